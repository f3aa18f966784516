using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Morvane.Engine.Physics;

/// <summary>Where the last <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4
}

/// <summary>Components on a controller's object implement this to hear what its moves run into.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}

/// <summary>
/// One thing a controller's move ran into. The same instance is reused for every report of that controller:
/// copy what you need, do not keep it.
/// </summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller) => Controller = controller;

    public CharacterController Controller { get; }
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the contact, facing the controller.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Direction of the part of the move that made the contact (zero when pushed out of an overlap).</summary>
    public Vector3 MoveDirection { get; internal set; }

    public float MoveLength { get; internal set; }
}

/// <summary>
/// An upright capsule moved by game code with <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and is never moved by physics on its own.
/// Dynamic bodies bump into it but it never pushes them; triggers see it like any collider. Setting the
/// transform's position teleports it. The capsule keeps <see cref="SkinWidth"/> of air between itself and what it stands on.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MAX_HITS = 8;
    private const int MAX_SLIDES = 4;

    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.08f;

    private struct PendingHit
    {
        public Collider Collider;
        public Vector3 Point, Normal, Direction;
        public float Length;
    }

    private PendingHit[] _hits = new PendingHit[MAX_HITS];
    private int _hitCount;
    private ControllerColliderHit? _report;

    public float Radius { get => _radius; set { _radius = MathF.Max(0.01f, value); Rebuild(); } }

    /// <summary>Total height, end caps included (never less than two radii).</summary>
    public float Height { get => _height; set { _height = value; Rebuild(); } }

    /// <summary>Capsule centre relative to the object's position (rotated with the object).</summary>
    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }

    public float StepOffset { get => _stepOffset; set => _stepOffset = MathF.Max(0f, value); }

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit { get => _slopeLimit; set => _slopeLimit = Math.Clamp(value, 0f, 90f); }

    /// <summary>Gap kept between the capsule and the surfaces it rests against.</summary>
    public float SkinWidth { get => _skinWidth; set => _skinWidth = MathF.Max(0.001f, value); }

    /// <summary>The last move ended on something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last <see cref="Move"/> divided by <see cref="Time.DeltaTime"/>.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Raised for each collider the last move ran into (after the move, once per collider).</summary>
    public event Action<ControllerColliderHit>? ColliderHit;

    internal float HalfLength => MathF.Max(0f, _height * 0.5f - _radius);

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleShape(_radius, 2f * HalfLength);

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position + Vector3.Transform(_center, t.Rotation);
        rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this step), sliding along what it hits.
    /// Does nothing while the controller is disabled.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || Module is null) return CollisionFlags.None;
        var m = Module;
        m.Flush();
        if (!Registered) return CollisionFlags.None;

        _hitCount = 0;
        GetShapePose(out var start, out _);
        var pos = start;
        var flags = m.ResolveControllerOverlaps(this, ref pos);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool canStep = IsGrounded && _stepOffset > 0f && vertical <= 0f && horizontal.LengthSquared() > 1e-12f;
        float stepLimit = pos.Y - HalfLength - _radius + _stepOffset;
        var basePos = pos;
        var baseFlags = flags;
        int baseHits = _hitCount;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            pos = basePos;
            flags = baseFlags;
            _hitCount = baseHits;
            float lifted = canStep ? Lift(m, ref pos, _stepOffset) : 0f;
            if (horizontal.LengthSquared() > 1e-12f) Slide(m, ref pos, horizontal, stepLimit, ref flags);
            bool walkable = true;
            if (vertical > 0f) Slide(m, ref pos, new Vector3(0f, vertical, 0f), float.PositiveInfinity, ref flags);
            else if (-vertical + lifted > 0f) walkable = Fall(m, ref pos, -vertical + lifted, canStep ? _stepOffset : 0f, stepLimit, ref flags);
            // A step that ends on ground too steep to stand on was not a step.
            if (canStep && lifted > 0f && !walkable)
            {
                canStep = false;
                continue;
            }
            break;
        }

        var delta = pos - start;
        var t = Transform;
        bool teleported = t.Version != SyncedVersion;
        if (delta != Vector3.Zero) t.Position += delta;
        // Moving the body wakes what rests on it, so leave it alone when standing still.
        if (delta != Vector3.Zero || teleported) Body!.Position = pos.ToJ();
        SyncedVersion = t.Version;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        // A zero move tests nothing, so it keeps what the last real move found.
        if (motion != Vector3.Zero || delta != Vector3.Zero)
        {
            CollisionFlags = flags;
            IsGrounded = (flags & CollisionFlags.Below) != 0;
        }
        Report();
        return flags;
    }

    private float CosSlope => MathF.Cos(_slopeLimit * MathX.Deg2Rad);

    // Raises the capsule by up to height before a step, stopping under ceilings.
    private float Lift(PhysicsModule m, ref Vector3 pos, float height)
    {
        float rise = height;
        if (m.SweepController(this, pos, Vector3.UnitY, height + _skinWidth, out var hit))
            rise = Math.Clamp(hit.Distance - _skinWidth, 0f, height);
        pos.Y += rise;
        return rise;
    }

    // Collide and slide: move, and on a hit slide the rest of the motion along the surface.
    private void Slide(PhysicsModule m, ref Vector3 pos, Vector3 motion, float stepLimit, ref CollisionFlags flags)
    {
        bool side = float.IsFinite(stepLimit);
        float cosSlope = CosSlope;
        var remaining = motion;
        Span<Vector3> planes = stackalloc Vector3[3];
        int planeCount = 0;
        for (int i = 0; i < MAX_SLIDES; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!m.SweepController(this, pos, dir, dist + _skinWidth, out var hit))
            {
                pos += remaining;
                break;
            }
            float advance = Math.Clamp(hit.Distance - _skinWidth, 0f, dist);
            pos += dir * advance;
            remaining = dir * (dist - advance);
            AddHit(hit.Collider, hit.Point, hit.Normal, dir, dist);

            var n = hit.Normal;
            if (side)
            {
                if (n.Y >= cosSlope && hit.Point.Y <= stepLimit) flags |= CollisionFlags.Below;
                else
                {
                    flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                    // Too steep or too high to climb: treat it as an upright wall.
                    n.Y = 0f;
                    float len = n.Length();
                    if (len < 1e-4f) break;
                    n /= len;
                }
            }
            else flags |= n.Y < 0f ? CollisionFlags.Above : CollisionFlags.Sides;

            remaining -= n * Vector3.Dot(remaining, n);
            for (int k = 0; k < planeCount; k++)
            {
                if (Vector3.Dot(remaining, planes[k]) >= -1e-5f) continue;
                // Wedged between two surfaces: follow their crease, or stop in a corner.
                var crease = Vector3.Cross(planes[k], n);
                float cl = crease.Length();
                remaining = cl < 1e-4f ? Vector3.Zero : crease / cl * Vector3.Dot(remaining, crease / cl);
                break;
            }
            if (planeCount < planes.Length) planes[planeCount++] = n;
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
    }

    // Moves down by distance, snapping up to snap further onto walkable ground. False when it ends on steep ground
    // (the rim of a step counts as ground only up to stepLimit).
    private bool Fall(PhysicsModule m, ref Vector3 pos, float distance, float snap, float stepLimit, ref CollisionFlags flags)
    {
        float cosSlope = CosSlope;
        var remaining = new Vector3(0f, -distance, 0f);
        bool walkable = true;
        for (int i = 0; i < MAX_SLIDES; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            float reach = dist + _skinWidth + (i == 0 ? snap : 0f);
            if (!m.SweepController(this, pos, dir, reach, out var hit))
            {
                pos += remaining;
                break;
            }
            bool flat = hit.Normal.Y >= cosSlope || (hit.Point.Y <= stepLimit && IsWalkableEdge(m, pos, hit, cosSlope));
            if (hit.Distance > dist + _skinWidth && !flat)
            {
                // Only steep ground within snapping reach: just fall.
                pos += remaining;
                break;
            }
            AddHit(hit.Collider, hit.Point, hit.Normal, dir, dist);
            flags |= CollisionFlags.Below;
            if (flat)
            {
                // Land one skin above the ground, also lifting back out of a thinner gap.
                float advance = MathF.Min(hit.Distance - _skinWidth, dist + snap);
                pos += dir * MathF.Max(advance, -_skinWidth);
                walkable = true;
                break;
            }
            walkable = false;
            float step = Math.Clamp(hit.Distance - _skinWidth, 0f, dist);
            pos += dir * step;
            remaining = dir * (dist - step);
            // Slide down the steep face.
            remaining -= hit.Normal * Vector3.Dot(remaining, hit.Normal);
            if (remaining.Y >= 0f) break;
        }
        return walkable;
    }

    // Resting on the rim of a step the capsule sees a slanted normal; what counts is the face under the rim.
    private bool IsWalkableEdge(PhysicsModule m, Vector3 center, in ControllerSweepHit hit, float cosSlope)
    {
        if (hit.Normal.Y <= 0f) return false;
        var inward = new Vector3(hit.Point.X - center.X, 0f, hit.Point.Z - center.Z);
        float len = inward.Length();
        inward = len > 1e-4f ? inward / len : Vector3.Zero;
        return m.ProbeSurface(this, hit.Point, inward, out var n) && n.Y >= cosSlope;
    }

    internal void AddHit(Collider collider, Vector3 point, Vector3 normal, Vector3 direction, float length)
    {
        for (int i = 0; i < _hitCount; i++)
            if (ReferenceEquals(_hits[i].Collider, collider)) return;
        if (_hitCount == _hits.Length) return;
        _hits[_hitCount++] = new PendingHit { Collider = collider, Point = point, Normal = normal, Direction = direction, Length = length };
    }

    private void Report()
    {
        int count = _hitCount;
        _hitCount = 0;
        if (count == 0) return;
        var comps = SceneObject.Components;
        bool anyHandler = ColliderHit is not null;
        for (int i = 0; i < comps.Count && !anyHandler; i++) anyHandler = comps[i] is IControllerColliderHitHandler;
        if (!anyHandler) return;
        _report ??= new ControllerColliderHit(this);
        for (int h = 0; h < count; h++)
        {
            ref var p = ref _hits[h];
            if (!p.Collider) continue;
            _report.Collider = p.Collider;
            _report.Point = p.Point;
            _report.Normal = p.Normal;
            _report.MoveDirection = p.Direction;
            _report.MoveLength = p.Length;
            try { ColliderHit?.Invoke(_report); }
            catch (Exception e) { Runtime.Current.Report(e, this); }
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IControllerColliderHitHandler handler || !comps[i].IsActiveAndEnabled) continue;
                try { handler.OnControllerColliderHit(_report); }
                catch (Exception e) { Runtime.Current.Report(e, comps[i]); }
            }
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsGrounded = false;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _hits = new PendingHit[MAX_HITS];
        _hitCount = 0;
        _report = null;
        IsGrounded = false;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
    }
}
