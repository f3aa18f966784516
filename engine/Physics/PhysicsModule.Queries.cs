/*
 * Answers ray casts, sphere and box overlap tests and closest-point requests against the physics
 * world. The ray and overlap methods go through BeginQuery, which registers pending components and
 * stores the layer mask and trigger choice in fields that Accepts reads for each candidate. A
 * nearest-hit ray runs inside the tree with two filter delegates, while RaycastAll and the overlap
 * tests gather candidates in a shared list and test them shape by shape. Since that state is
 * shared, one query must finish before the next begins on the same module.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

// Ray casts and overlap tests against the world as of the last step or sync.
public sealed partial class PhysicsModule
{
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private int _queryMask;
    private bool _queryTriggers;

    private void InitQueries()
    {
        // Reads the mask and trigger fields through Accepts at call time, so one delegate made at
        // construction serves queries with different settings.
        _rayPre = proxy => proxy is RigidBodyShape s && ByShape.TryGetValue(s.ShapeId, out var c) && Accepts(c);
        // A ray that starts inside a shape does not hit it.
        _rayPost = result => result.Normal.LengthSquared() > 0f;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        // Registers newly enabled components only. It does not push moved transforms to existing
        // bodies; SyncTransforms does that.
        Flush();
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers
        };
    }

    /// <summary>
    /// Layer 3 tests bit 1 &lt;&lt; 3 = 8, so a mask of 8 accepts that layer alone.
    /// </summary>
    private bool Accepts(Collider c) => (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also turns away a NaN distance, and the length check keeps the
        // division below from blowing up on a zero direction.
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        BeginQuery(layerMask, triggers);
        var tree = World.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var c)) return false;
        // The direction has unit length, so lambda is the distance in world units and also serves
        // as the hit's distance.
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || results.Length == 0) return 0;
        var dir = direction / len;
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryCandidates.Clear();
        var sink = new ProxySink { List = _queryCandidates };
        World.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var c) || !Accepts(c)) continue;
            // A zero normal means the ray began inside the shape, the same rule _rayPost applies
            // to single casts.
            if (!s.RayCast(in o, in d, out var normal, out float lambda) || normal.LengthSquared() == 0f || lambda > maxDistance) continue;
            var h = new RaycastHit(c, origin + dir * lambda, normal.ToN(), lambda);
            // Keep the nearest hits, sorted.
            int at = count < results.Length ? count++ : results.Length;
            // With room for two and hits at 3 and 7, a new hit at 5 passes this check, shifts
            // nothing and overwrites the 7. A new hit at 8 is skipped here.
            if (at == results.Length && lambda >= results[at - 1].Distance) continue;
            if (at == results.Length) at--;
            while (at > 0 && results[at - 1].Distance > lambda)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = h;
        }
        return count;
    }

    internal int OverlapSphere(Vector3 center, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction triggers)
    {
        BeginQuery(layerMask, triggers);
        // A negative radius counts as zero, and the sphere itself keeps a tiny minimum size, so a
        // zero radius acts almost as a point test.
        var r = MathF.Max(radius, 0f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(r, 1e-5f));
        return Overlap(in sphere, JQuaternion.Identity, center.ToJ(), box, results);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[]? results, int layerMask, QueryTriggerInteraction triggers)
    {
        BeginQuery(layerMask, triggers);
        // Negative extents are mirrored and flat ones get a minimum thickness, so the box has
        // volume along each axis.
        var half = Vector3.Max(JitterMath.Abs(halfExtents), new Vector3(1e-5f));
        orientation = Quaternion.Normalize(orientation);
        var ext = JitterMath.RotatedExtents(half, orientation);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        var prim = SupportPrimitives.CreateBox(half.ToJ());
        return Overlap(in prim, orientation.ToJ(), center.ToJ(), box, results);
    }

    /// <summary>Counts (and with <paramref name="results"/>, lists) accepted colliders overlapping the query shape; without a list it stops at the first.</summary>
    private int Overlap<T>(in T shape, JQuaternion orientation, JVector position, JBoundingBox box, Collider[]? results) where T : ISupportMappable
    {
        _queryCandidates.Clear();
        var sink = new ProxySink { List = _queryCandidates };
        World.DynamicTree.Query(ref sink, in box);
        int count = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var c) || !Accepts(c)) continue;
            // Registered colliders have a body: Register sets it before filling ByShape, and
            // Detach removes the entry before clearing it.
            var b = c.Body!;
            if (!NarrowPhase.Overlap(in shape, s, in orientation, b.Orientation, in position, b.Position)) continue;
            if (results is null) return 1;
            if (count < results.Length) results[count] = c;
            count++;
            // A non-empty array ends the scan once full, so the count then never exceeds its
            // length.
            if (count == results.Length) break;
        }
        return count;
    }

    /// <summary>
    /// The collider must be registered already, as nothing is flushed here. When Distance returns
    /// false, the point itself comes back unchanged.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        var b = c.Body!;
        var p = SupportPrimitives.CreatePoint();
        if (NarrowPhase.Distance(in p, c.Shape!, JQuaternion.Identity, b.Orientation, point.ToJ(), b.Position, out _, out var onShape, out _, out _))
            return onShape.ToN();
        return point;
    }
}
