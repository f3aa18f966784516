/*
 * Turns box, sphere, capsule and point-cloud settings into Jitter collision shapes. Setters don't
 * build anything: they store the value and call Rebuild, which marks a registered or pending
 * collider for the physics module. CreateShape later combines the stored fields with the world
 * scale, and that is where negative and tiny sizes are handled. The shape is built around its own
 * origin, so LocalCenter and ShapeRotation carry the offset and turn that GetShapePose applies.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

// The smallest extent a shape may have; Jitter rejects zero-sized shapes.
internal static class ShapeLimits
{
    public const float MIN_EXTENT = 1e-4f;
    public static float Max(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public Vector3 Size { get => _size; set { _size = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Absolute values keep mirrored scales usable: size (1, 2, 1) at scale (-2, 1, 0) gives a
        // box of 2 by 2 by 0.0001.
        var s = JitterMath.Abs(_size * scale);
        return new BoxShape(MathF.Max(s.X, ShapeLimits.MIN_EXTENT), MathF.Max(s.Y, ShapeLimits.MIN_EXTENT), MathF.Max(s.Z, ShapeLimits.MIN_EXTENT));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// A sphere can't stretch per axis, so radius 0.5 at scale (1, -3, 2) becomes 1.5.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale)
        => new SphereShape(MathF.Max(MathF.Abs(_radius) * ShapeLimits.Max(scale), ShapeLimits.MIN_EXTENT));
}

public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2
}

/// <summary>A capsule of total <see cref="Height"/> (end caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }
    public float Height { get => _height; set { _height = value; Rebuild(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// Jitter's capsule lies along Y. A turn of -90 degrees about Z takes +Y to +X, and 90 degrees
    /// about X takes +Y to +Z.
    /// </summary>
    internal override Quaternion ShapeRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Scale is in object axes, before ShapeRotation, so the axis chosen here must match the
        // turn chosen there.
        var a = JitterMath.Abs(scale);
        (float axis, float side) = _direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z))
        };
        float r = MathF.Max(MathF.Abs(_radius) * side, ShapeLimits.MIN_EXTENT);
        float h = MathF.Abs(_height) * axis;
        // Jitter takes the length without the caps: radius 0.5 and height 2 at scale 1 leave 1. A
        // height below two radii clamps to 0, giving a sphere.
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}

/// <summary>The convex hull of <see cref="Points"/> (object-local, interior points allowed). Use for ramps, wedges and blocky props.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>
    /// The array is held without a copy, so editing its elements in place triggers no rebuild;
    /// assign the property again. Null becomes an empty array, which CreateShape rejects.
    /// </summary>
    public Vector3[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector3>(); Rebuild(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_points.Length < 4)
            throw new InvalidOperationException($"a convex hull needs at least 4 points, got {_points.Length}");
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_points[i] * scale).ToJ();
        try
        {
            return new PointCloudShape(pts);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Four or more points can still be flat; rethrowing gives callers the same exception
            // type as the count check above.
            throw new InvalidOperationException($"the hull points enclose no volume ({e.Message})", e);
        }
    }
}
