/*
 * Holds the registered virtual cameras and brains in two lists and drives them from
 * PostLateUpdate. Each object keeps its own list index in ModuleSlot, with -1 meaning
 * unregistered, so removal needs no search. Removal leaves a null behind, which the loops skip
 * until the pass ends by closing the gaps and renumbering the slots.
 */
namespace Morvane.Engine.Cameras;

/// <summary>
/// After LateUpdate (when players have turned their views and carts have moved): every active virtual
/// camera takes its pose, then every brain copies the live one.
/// </summary>
public sealed class CameraRigModule : EngineModule
{
    private readonly List<VirtualCamera?> _cameras = new();
    private readonly List<CameraBrain?> _brains = new();
    private long _activations;
    private bool _holes;

    public override int Order => 200;

    /// <summary>The highest-priority active virtual camera; of equals, the one activated last.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c is null) continue;
                // With priorities 10, 10 and 5 and activation orders 3, 7 and 9, the second camera
                // wins.
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
            }
            return best;
        }
    }

    internal void Register(VirtualCamera camera)
    {
        // Renewed before the duplicate check, so registering again moves a camera ahead of its
        // equals without adding a second entry.
        camera.ActivationOrder = ++_activations;
        if (camera.ModuleSlot >= 0) return;
        camera.ModuleSlot = _cameras.Count;
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera)
    {
        int s = camera.ModuleSlot;
        if (s < 0 || s >= _cameras.Count || !ReferenceEquals(_cameras[s], camera)) return;
        // Nulling instead of removing keeps the other slots valid, even if this happens during a
        // PostLateUpdate loop.
        _cameras[s] = null;
        camera.ModuleSlot = -1;
        _holes = true;
    }

    internal void Register(CameraBrain brain)
    {
        if (brain.ModuleSlot >= 0) return;
        brain.ModuleSlot = _brains.Count;
        _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain)
    {
        int s = brain.ModuleSlot;
        // A repeated call, such as OnDisable followed by ObjectDestroyed, stops here.
        if (s < 0 || s >= _brains.Count || !ReferenceEquals(_brains[s], brain)) return;
        _brains[s] = null;
        brain.ModuleSlot = -1;
        _holes = true;
    }

    public override void PostLateUpdate()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c is null) continue;
            // Caught per camera, so one failure does not keep the rest from updating.
            try { c.UpdatePose(); }
            catch (Exception e) { Runtime.Report(e, c); }
        }
        // Picked once after the poses, so every brain gets the same camera; null makes a brain
        // drop its active one.
        var live = LiveCamera;
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b is null) continue;
            try { b.Apply(live); }
            catch (Exception e) { Runtime.Report(e, b); }
        }
        if (_holes) Compact();
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        if (obj is VirtualCamera c) Unregister(c);
        else if (obj is CameraBrain b) Unregister(b);
    }

    private void Compact()
    {
        _holes = false;
        int w = 0;
        for (int r = 0; r < _cameras.Count; r++)
        {
            var c = _cameras[r];
            if (c is null) continue;
            c.ModuleSlot = w;
            // w never passes r, so no unread entry is overwritten: [A, null, C] becomes [A, C, C],
            // and the tail is cut.
            _cameras[w++] = c;
        }
        _cameras.RemoveRange(w, _cameras.Count - w);
        w = 0;
        for (int r = 0; r < _brains.Count; r++)
        {
            var b = _brains[r];
            if (b is null) continue;
            b.ModuleSlot = w;
            _brains[w++] = b;
        }
        _brains.RemoveRange(w, _brains.Count - w);
    }
}
