/*
 * Steps each registered animator once per frame, in list order. An animator stores its own list
 * index in ModuleSlot, so Unregister finds it without a search and leaves a null there instead of
 * shifting the rest. That keeps indices steady while PostUpdate walks the list, even when a tick
 * disables animators; Compact closes the gaps after the walk.
 */
namespace Morvane.Engine.Animation;

/// <summary>Steps every enabled animator after Update and the routines, so poses reflect this frame's parameters.</summary>
public sealed class AnimationModule : EngineModule
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    public override int Order => 100;

    /// <summary>Animators being stepped (for diagnostics).</summary>
    public int Count => _animators.Count - _holes;

    internal void Register(Animator animator)
    {
        if (animator.ModuleSlot >= 0) return;
        animator.ModuleSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int slot = animator.ModuleSlot;
        if (slot < 0 || slot >= _animators.Count || !ReferenceEquals(_animators[slot], animator)) return;
        _animators[slot] = null;
        animator.ModuleSlot = -1;
        _holes++;
    }

    public override void PostUpdate()
    {
        // Animators enabled by an event this frame start on the next one.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Tick(); }
            catch (Exception e) { Runtime.Report(e, a); }
        }
        if (_holes > 0) Compact();
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        if (obj is Animator a) Unregister(a);
    }

    /// <summary>
    /// Slides live animators down in order and rewrites their slots: [A, null, C] becomes [A, C],
    /// and C's slot goes from 2 to 1. Unregister depends on slot and index agreeing.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.ModuleSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
