using System.Numerics;

namespace Morvane.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation surface to a destination: the path is found at once,
/// then followed every frame on game time, accelerating, braking to stop at <see cref="StoppingDistance"/>
/// and turning towards the direction of motion. Re-plans when obstacles change.
/// </summary>
public sealed class NavAgent : Component
{
    // Room for a long path from the start, so planning in play does not grow it.
    private List<Vector3> _corners = new(32);
    private int _corner;
    private bool _hasPath;
    private bool _hasDestination;
    private Vector3 _destination;
    private float _speed;
    private int _planVersion = -1;
    private NavSurface? _plannedOn;
    private bool _warnedNoSurface;
    private Vector3 _lastPosition;
    internal int ModuleSlot = -1;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turn rate towards the direction of motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Metres per second squared, speeding up and braking (0: top speed at once).</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end so as not to overshoot it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object towards where it walks (off when the owner aims it itself).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far off the surface a destination may lie; it is moved to the nearest point the agent can reach.</summary>
    public float DestinationSampleDistance { get; set; } = 2f;

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Where the agent was last sent (as asked, before moving it onto the surface).</summary>
    public Vector3 Destination => _destination;

    public bool HasPath => _hasPath;

    /// <summary>Path corners, starting where the path was planned.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Horizontal distance left along the path; 0 without one.</summary>
    public float RemainingDistance => _hasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>Plans a path at once. False (and no path) when the agent is disabled, off the surface, or nothing leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var surface = Runtime.Current.GetModule<NavigationModule>().Surface;
        if (surface is null)
        {
            if (!_warnedNoSurface) EngineLog.Warning($"NavAgent on '{Name}': no navigation surface is set; the destination is ignored.");
            _warnedNoSurface = true;
            return false;
        }
        _destination = target;
        _hasDestination = true;
        return Plan(surface);
    }

    /// <summary>Forgets the path and the destination.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        ClearPath();
    }

    /// <summary>Puts the agent on the surface at the nearest walkable point to <paramref name="position"/>, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        var surface = Runtime.Current.GetModule<NavigationModule>().Surface;
        if (surface is null || !surface.SamplePosition(position, StartSampleDistance(surface), out var hit)) return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    private static float StartSampleDistance(NavSurface surface) => MathF.Max(1f, surface.CellSize * 3f);

    private bool Plan(NavSurface surface)
    {
        _plannedOn = surface;
        _planVersion = surface.CarveVersion;
        if (!surface.SamplePosition(Transform.Position, StartSampleDistance(surface), out var start)
            || !surface.SamplePosition(_destination, DestinationSampleDistance, surface.RegionOf(start.Node), out var end)
            || !surface.FindPath(start.Node, start.Position, end.Node, end.Position, _corners))
        {
            ClearPath();
            return false;
        }
        _hasPath = true;
        _corner = 1;
        _lastPosition = Transform.Position;
        return true;
    }

    private void ClearPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _speed = 0f;
        Velocity = Vector3.Zero;
    }

    private float Remaining(Vector3 pos)
    {
        if (_corner >= _corners.Count) return 0f;
        float d = Flat(_corners[_corner] - pos);
        for (int i = _corner + 1; i < _corners.Count; i++) d += Flat(_corners[i] - _corners[i - 1]);
        return d;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>One frame of walking. Called by <see cref="NavigationModule"/>.</summary>
    internal void Step(NavSurface? surface, float dt)
    {
        if (surface is null) return;
        // Obstacles changed, the surface changed, or someone else moved the agent: the old path is stale.
        if (_hasDestination && (_planVersion != surface.CarveVersion || !ReferenceEquals(_plannedOn, surface)
                                || (_hasPath && Vector3.DistanceSquared(Transform.Position, _lastPosition) > 1e-4f)))
            Plan(surface);
        if (!_hasPath || IsStopped || dt <= 0f)
        {
            if (!_hasPath || IsStopped) { _speed = 0f; Velocity = Vector3.Zero; }
            return;
        }

        var pos = Transform.Position;
        float left = Remaining(pos) - StoppingDistance;
        if (left <= 1e-4f)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float target = Speed;
        if (AutoBraking && Acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * left));
        _speed = Acceleration > 0f && _speed < target ? MathX.MoveTowards(_speed, target, Acceleration * dt) : target;
        float step = MathF.Min(_speed * dt, left);

        var direction = Vector3.Zero;
        while (step > 1e-6f && _corner < _corners.Count)
        {
            var c = _corners[_corner];
            var flat = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
            float len = flat.Length();
            if (len <= step)
            {
                pos = c;
                step -= len;
                _corner++;
                if (len > 1e-6f) direction = flat / len;
                continue;
            }
            direction = flat / len;
            pos += direction * step;
            pos.Y += (c.Y - pos.Y) * (step / len);
            step = 0f;
        }
        // Stand on the surface under the new position (steps and bridges included).
        int node = surface.UsableNodeAt(pos, surface.Settings.StepHeight + 0.05f);
        if (node >= 0) pos.Y = surface.HeightOf(node);
        Transform.Position = pos;
        _lastPosition = Transform.Position;
        Velocity = direction * _speed;

        if (UpdateRotation && direction != Vector3.Zero)
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(direction), AngularSpeed * dt);
    }

    protected internal override void OnEnable() => Runtime.Current.GetModule<NavigationModule>().Register(this);

    protected internal override void OnDisable()
    {
        Runtime.Current.FindModule<NavigationModule>()?.Unregister(this);
        ResetPath();
    }

    protected internal override void OnCloned()
    {
        _corners = new List<Vector3>(32);
        _hasPath = false;
        _hasDestination = false;
        _plannedOn = null;
        _planVersion = -1;
        ModuleSlot = -1;
    }
}
