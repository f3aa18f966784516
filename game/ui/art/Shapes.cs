using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morvane.Game;

/// <summary>A shape as a signed distance (negative inside) from a point of the picture's design space (x right, y down).</summary>
internal delegate float Sdf(float x, float y);

/// <summary>
/// The shapes interface pictures are built from. Working on distances rather than pixels lets one drawing
/// render crisp at any size, and gives outlines and shadows for free (a distance offset, a point offset).
/// </summary>
internal static class Shapes
{
    public static Sdf Rect(float x0, float y0, float x1, float y1, float radius = 0f)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float r = MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        float hx = (x1 - x0) * 0.5f - r, hy = (y1 - y0) * 0.5f - r;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };
    }

    /// <summary>A rectangle given by its centre and size.</summary>
    public static Sdf Box(float cx, float cy, float w, float h, float radius = 0f)
        => Rect(cx - w * 0.5f, cy - h * 0.5f, cx + w * 0.5f, cy + h * 0.5f, radius);

    public static Sdf Circle(float cx, float cy, float r)
        => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A ring of centre line radius <paramref name="r"/> and thickness <paramref name="width"/>.</summary>
    public static Sdf Ring(float cx, float cy, float r, float width)
        => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f;

    /// <summary>A stroke with round caps.</summary>
    public static Sdf Line(float x0, float y0, float x1, float y1, float width)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        float half = width * 0.5f;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f);
            float ex = x - x0 - dx * t, ey = y - y0 - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - half;
        };
    }

    /// <summary>A polyline of round-capped strokes.</summary>
    public static Sdf Path(float width, params Vector2[] points)
    {
        var parts = new Sdf[points.Length - 1];
        for (int i = 0; i + 1 < points.Length; i++) parts[i] = Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, width);
        return Union(parts);
    }

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    public static Sdf Polygon(params Vector2[] p)
    {
        var pts = (Vector2[])p.Clone();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var q = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var e = pts[i] - a;
                var w = q - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, (w - e * t).LengthSquared());
                if ((pts[i].Y > y) != (a.Y > y) && x < a.X + (pts[i].X - a.X) * (y - a.Y) / (pts[i].Y - a.Y))
                    inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        };
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up (turned by <paramref name="degrees"/>).</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points = 5, float degrees = 0f)
        => Polygon(StarPoints(cx, cy, outer, inner, points, degrees));

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float degrees = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (degrees + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
        }
        return pts;
    }

    /// <summary>Part of a ring between two compass angles (0 up, clockwise), with round caps.</summary>
    public static Sdf Arc(float cx, float cy, float r, float width, float fromDeg, float toDeg)
    {
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        var p0 = new Vector2(cx + MathF.Sin(a0) * r, cy - MathF.Cos(a0) * r);
        var p1 = new Vector2(cx + MathF.Sin(a1) * r, cy - MathF.Cos(a1) * r);
        float half = width * 0.5f;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float ang = MathF.Atan2(x - cx, -(y - cy));
            if (ang < a0) ang += 2f * MathF.PI;
            if (ang >= a0 && ang <= a1)
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
            float d0 = Vector2.Distance(new Vector2(x, y), p0), d1 = Vector2.Distance(new Vector2(x, y), p1);
            return MathF.Min(d0, d1) - half;
        };
    }

    public static Sdf Union(params Sdf[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out of it.</summary>
    public static Sdf Cut(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape grown (positive) or shrunk by <paramref name="amount"/>.</summary>
    public static Sdf Grow(Sdf a, float amount) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) - amount;

    public static Sdf Move(Sdf a, float dx, float dy) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x - dx, y - dy);

    /// <summary>Scaled about a point (distances scale too, so outlines stay even).</summary>
    public static Sdf Scale(Sdf a, float k, float cx, float cy)
    {
        if (k <= 1e-4f) return (_, _) => float.MaxValue;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(cx + (x - cx) / k, cy + (y - cy) / k) * k;
    }

    /// <summary>Turned clockwise on screen about a point.</summary>
    public static Sdf Rotate(Sdf a, float degrees, float cx, float cy)
    {
        float r = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    /// <summary>Mirrored left to right about the vertical line x = <paramref name="axis"/>.</summary>
    public static Sdf MirrorX(Sdf a, float axis) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(2f * axis - x, y);
}
