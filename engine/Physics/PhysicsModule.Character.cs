/*
 * Moves a character controller's upright capsule against the physics world: it sweeps for the
 * first obstacle, probes the surface under a point and pushes the capsule out of overlaps. All
 * three use BlocksController to decide what is solid. The sweep and the probe pass stored
 * delegates to Jitter's tree, so InitControllerQueries must run first and the shared _sweep fields
 * they read must be filled before each cast. Jitter's capsule normals point towards the obstacle,
 * so sweep and overlap results are negated to face the capsule.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

/// <summary>A character controller's sweep result: the surface normal faces the capsule.</summary>
internal readonly struct ControllerSweepHit
{
    public ControllerSweepHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }
    public float Distance { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}

// Capsule sweeps and overlap resolution for character controllers.
public sealed partial class PhysicsModule
{
    private const float EPA_THRESHOLD = 0.01f;

    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.RayCastFilterPre _probePre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Set just before a cast and cleared when the tree returns; the filters use it without a null
    /// check.
    /// </summary>
    private CharacterController? _sweepOwner;
    private SupportPrimitives.Capsule _sweepCapsule;
    private JVector _sweepOrigin, _sweepDir;
    private readonly List<IDynamicTreeProxy> _controllerCandidates = new();

    private void InitControllerQueries()
    {
        _sweepPre = proxy => proxy is RigidBodyShape s && ByShape.TryGetValue(s.ShapeId, out var c) && BlocksController(_sweepOwner!, c);
        _probePre = proxy => proxy is RigidBodyShape s && ByShape.TryGetValue(s.ShapeId, out var c) && BlocksController(_sweepOwner!, c);
        _sweepPost = result =>
        {
            // A positive distance or a non-zero normal is an ordinary hit; both zero means the
            // capsule began inside the shape.
            if (result.Lambda > 0f || result.Normal.LengthSquared() > 0f) return true;
            // Starting inside a shape: it blocks only a move further into it.
            if (result.Entity is not RigidBodyShape s) return false;
            var b = s.RigidBody;
            if (!NarrowPhase.MprEpa(in _sweepCapsule, s, JQuaternion.Identity, b.Orientation, in _sweepOrigin, b.Position,
                    out _, out _, out var n, out _, EPA_THRESHOLD)) return false;
            // The normal points from the capsule into the shape, so a positive dot product means
            // going deeper. Moves outward or along the surface pass, otherwise an overlapping
            // capsule could not get free.
            return JVector.Dot(_sweepDir, n) > 0f;
        };
    }

    /// <summary>
    /// The MoverRoot test skips colliders that move with this controller, which would otherwise
    /// block it with its own parts.
    /// </summary>
    internal bool BlocksController(CharacterController cc, Collider c)
        => !ReferenceEquals(c, cc) && !c.IsTrigger && !ReferenceEquals(c.MoverRoot, cc.Transform)
           && LayersCollide(cc.SceneObject.Layer, c.SceneObject.Layer) && !IsIgnored(cc, c);

    /// <summary>Sweeps the controller's capsule from <paramref name="center"/> along unit <paramref name="dir"/>.</summary>
    internal bool SweepController(CharacterController cc, Vector3 center, Vector3 dir, float distance, out ControllerSweepHit hit)
    {
        hit = default;
        if (distance <= 0f) return false;
        _sweepOwner = cc;
        // Same dimensions as the cast below, because the post filter and the overlap branch test
        // this copy at the start position.
        _sweepCapsule = SupportPrimitives.CreateCapsule(cc.Radius, cc.HalfLength);
        _sweepOrigin = center.ToJ();
        _sweepDir = dir.ToJ();
        // Identity keeps the capsule upright along Y however the object is turned.
        var q = JQuaternion.Identity;
        bool found = World.DynamicTree.SweepCastCapsule(cc.Radius, cc.HalfLength, in q, in _sweepOrigin, in _sweepDir, distance,
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _sweepOwner = null;
        if (!found || proxy is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var c)) return false;
        Vector3 n, point;
        // A start in overlap yields no usable normal from the sweep, so a penetration test at the
        // start position supplies normal and point, and the distance becomes 0.
        if (normal.LengthSquared() == 0f)
        {
            var b = s.RigidBody;
            NarrowPhase.MprEpa(in _sweepCapsule, s, JQuaternion.Identity, b.Orientation, in _sweepOrigin, b.Position,
                out _, out var pb, out var nn, out _, EPA_THRESHOLD);
            n = -nn.ToN();
            point = pb.ToN();
            lambda = 0f;
        }
        else
        {
            // Jitter's normal points from the capsule to the obstacle.
            n = -normal.ToN();
            point = pointB.ToN();
        }
        float len = n.Length();
        // A near-zero normal can't be normalised; facing back along the move still gives callers a
        // unit vector.
        n = len > 1e-6f ? n / len : -dir;
        hit = new ControllerSweepHit(c, lambda, point, n);
        return true;
    }

    /// <summary>
    /// Normal of the surface just below <paramref name="point"/>, a little towards <paramref name="inward"/>: tells the
    /// top face of a step from the rounded normal the capsule reports when it rests on the step's edge.
    /// </summary>
    internal bool ProbeSurface(CharacterController cc, Vector3 point, Vector3 inward, out Vector3 normal)
    {
        normal = default;
        // The ray starts 0.05 above the point and runs 0.1 down, so it covers heights from 0.05
        // above to 0.05 below. The 0.02 shift inward moves it off the edge and onto the face.
        var origin = (point + inward * 0.02f + new Vector3(0f, 0.05f, 0f)).ToJ();
        _sweepOwner = cc;
        bool found = World.DynamicTree.RayCast(origin, -JVector.UnitY, 0.1f, _probePre, _rayPost, out _, out var n, out _);
        _sweepOwner = null;
        if (!found) return false;
        normal = n.ToN();
        return true;
    }

    /// <summary>Pushes the capsule out of everything it overlaps (a platform that moved into it, say).</summary>
    internal CollisionFlags ResolveControllerOverlaps(CharacterController cc, ref Vector3 center)
    {
        var flags = CollisionFlags.None;
        var capsule = SupportPrimitives.CreateCapsule(cc.Radius, cc.HalfLength);
        float skin = cc.SkinWidth;
        // Half extents of the upright capsule, caps included, plus a 0.01 margin.
        var ext = new Vector3(cc.Radius, cc.HalfLength + cc.Radius, cc.Radius) + new Vector3(0.01f);
        var tree = World.DynamicTree;
        // Leaving one collider can push the capsule into another, as in a corner, so passes repeat
        // until nothing moves. Four is the limit, and some overlap may remain after it.
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
            _controllerCandidates.Clear();
            var sink = new ProxySink { List = _controllerCandidates };
            tree.Query(ref sink, in box);
            bool moved = false;
            for (int i = 0; i < _controllerCandidates.Count; i++)
            {
                if (_controllerCandidates[i] is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var c) || !BlocksController(cc, c)) continue;
                var b = s.RigidBody;
                // Read again for each candidate, since an earlier push in this pass may have moved
                // the centre.
                var o = center.ToJ();
                if (!NarrowPhase.MprEpa(in capsule, s, JQuaternion.Identity, b.Orientation, in o, b.Position,
                        out _, out var pb, out var n, out float depth, EPA_THRESHOLD) || depth <= 1e-4f) continue;
                var push = -n.ToN();
                // Adding the skin leaves a gap instead of bare contact: depth 0.03 with skin 0.02
                // moves the capsule 0.05.
                center += push * (depth + skin);
                moved = true;
                // The push is opposite to the obstacle's side, so an upward push means Below. The
                // 0.5 limit is 60 degrees from vertical: (0, 0.8, 0.6) gives Below, (1, 0, 0)
                // gives Sides.
                var f = push.Y > 0.5f ? CollisionFlags.Below : push.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                flags |= f;
                cc.AddHit(c, pb.ToN(), push, Vector3.Zero, 0f);
            }
            if (!moved) break;
        }
        return flags;
    }
}
