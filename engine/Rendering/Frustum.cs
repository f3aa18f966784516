using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>The six planes of a camera's view volume in world space, for culling by bounds.</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a world-to-clip matrix (row vectors, OpenGL depth -1..1).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3)
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    /// <summary>False only when the box lies wholly outside one plane (may keep a few boxes that are just out of view).</summary>
    public readonly bool Intersects(in Bounds b)
    {
        return Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);
    }

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        return d + r >= 0f;
    }

    public readonly bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));
}
