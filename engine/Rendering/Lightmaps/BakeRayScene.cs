/*
 * Turns a flat list of triangle corners into a grid index and answers two questions about a ray:
 * whether it is blocked, and how far off its first hit lies. The constructor sizes the grid from
 * the triangles' bounds and packs the cells' triangle numbers into one array. Both queries go
 * through Cast, which clips the ray with Slab, picks the starting cell with CellOf and steps
 * onward by the distances from Boundary, testing triangles with Hit. A miss comes back as the
 * caller's own maxT, so a hit is recognised by being smaller.
 */
using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// The bake's view of the level: world-space triangles sorted into a uniform grid of cells, walked cell
/// by cell along a ray. Read-only once built, so many threads may cast at once.
/// </summary>
internal sealed class BakeRayScene
{
    /// <summary>
    /// Hits at or below this distance are dropped, so a ray that starts on a surface does not hit
    /// that same surface.
    /// </summary>
    private const float T_MIN = 1e-4f;
    private const int MAX_CELLS_PER_AXIS = 256;

    private readonly Vector3[] _v0;
    private readonly Vector3[] _e1;
    private readonly Vector3[] _e2;
    /// <summary>
    /// Cell ci owns _cellTris from _cellStart[ci] up to, but not including, _cellStart[ci + 1]; the
    /// array has one entry more than there are cells so the last cell has an end too.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellTris;
    private readonly Vector3 _min;
    private readonly Vector3 _max;
    private readonly float _cell;
    private readonly int _nx, _ny, _nz;

    /// <summary>
    /// Takes three corners per triangle; one or two left over at the end are ignored by the integer
    /// division.
    /// </summary>
    public BakeRayScene(IReadOnlyList<Vector3> corners, float cellSize)
    {
        int n = corners.Count / 3;
        TriangleCount = n;
        _v0 = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            Vector3 a = corners[i * 3], b = corners[i * 3 + 1], c = corners[i * 3 + 2];
            _v0[i] = a;
            _e1[i] = b - a;
            _e2[i] = c - a;
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        // With no triangles the bounds still hold their inverted start values, which would give a
        // negative size.
        if (n == 0) min = max = Vector3.Zero;
        // A little room round the geometry, so faces on the outer boundary sit inside a cell.
        min -= new Vector3(0.01f);
        max += new Vector3(0.01f);
        var size = max - min;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // Cells grow when the level is too long for the cap: 512 units at a cellSize of 1 gives
        // cells of 2.
        _cell = MathF.Max(cellSize, longest / MAX_CELLS_PER_AXIS);
        _nx = Math.Max(1, (int)MathF.Ceiling(size.X / _cell));
        _ny = Math.Max(1, (int)MathF.Ceiling(size.Y / _cell));
        _nz = Math.Max(1, (int)MathF.Ceiling(size.Z / _cell));
        _min = min;
        // Rounded up to whole cells, so the box rays are clipped to matches the cells exactly.
        _max = min + new Vector3(_nx, _ny, _nz) * _cell;

        // Two passes: count the triangles of each cell, then fill one flat array.
        int cells = _nx * _ny * _nz;
        var counts = new int[cells + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? new int[cells] : null;
            // Pass two advances a copy of the starts as it writes, leaving counts intact to become
            // _cellStart.
            if (pass == 1) Array.Copy(counts, fill!, cells);
            for (int i = 0; i < n; i++)
            {
                Vector3 a = _v0[i], b = a + _e1[i], c = a + _e2[i];
                // A triangle is listed in each cell its slightly widened bounding box touches, so
                // one lying on a cell border is found from both sides.
                CellOf(Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(1e-4f), out int x0, out int y0, out int z0);
                CellOf(Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(1e-4f), out int x1, out int y1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int y = y0; y <= y1; y++)
                        for (int x = x0; x <= x1; x++)
                        {
                            int ci = (z * _ny + y) * _nx + x;
                            if (pass == 0) counts[ci + 1]++;
                            else _cellTris![fill![ci]++] = i;
                        }
            }
            if (pass == 0)
            {
                // Running sum turns counts into starts: cells holding 2, 0 and 3 triangles are
                // stored as 0, 2, 0, 3 and become 0, 2, 2, 5.
                for (int k = 0; k < cells; k++) counts[k + 1] += counts[k];
                _cellTris = new int[counts[cells]];
            }
        }
        _cellStart = counts;
        _cellTris ??= Array.Empty<int>();
    }

    public int TriangleCount { get; }

    /// <summary>
    /// Clamped, so a point on or just past the grid's faces still gets a valid border cell.
    /// </summary>
    private void CellOf(Vector3 p, out int x, out int y, out int z)
    {
        var c = (p - _min) / _cell;
        x = Math.Clamp((int)MathF.Floor(c.X), 0, _nx - 1);
        y = Math.Clamp((int)MathF.Floor(c.Y), 0, _ny - 1);
        z = Math.Clamp((int)MathF.Floor(c.Z), 0, _nz - 1);
    }

    /// <summary>Whether anything lies on the ray from <paramref name="origin"/> along unit <paramref name="dir"/> within <paramref name="maxT"/>.</summary>
    public bool Occluded(Vector3 origin, Vector3 dir, float maxT) => Cast(origin, dir, maxT, true) < maxT;

    /// <summary>Distance to the first thing on the ray, or <paramref name="maxT"/> when nothing is nearer.</summary>
    public float Nearest(Vector3 origin, Vector3 dir, float maxT) => Cast(origin, dir, maxT, false);

    /// <summary>
    /// With anyHit the first hit found is returned, which may not be the nearest; that is enough
    /// for Occluded.
    /// </summary>
    private float Cast(Vector3 o, Vector3 d, float maxT, bool anyHit)
    {
        if (TriangleCount == 0) return maxT;
        // Clip the ray to the grid's box.
        float t0 = 0f, t1 = maxT;
        if (!Slab(o.X, d.X, _min.X, _max.X, ref t0, ref t1) || !Slab(o.Y, d.Y, _min.Y, _max.Y, ref t0, ref t1) || !Slab(o.Z, d.Z, _min.Z, _max.Z, ref t0, ref t1))
            return maxT;

        CellOf(o + d * t0, out int x, out int y, out int z);
        int stepX = d.X >= 0 ? 1 : -1, stepY = d.Y >= 0 ? 1 : -1, stepZ = d.Z >= 0 ? 1 : -1;
        float nextX = Boundary(o.X, d.X, _min.X, x, stepX), nextY = Boundary(o.Y, d.Y, _min.Y, y, stepY), nextZ = Boundary(o.Z, d.Z, _min.Z, z, stepZ);
        // Ray distance between two borders on this axis; infinite when the ray does not move along
        // it.
        float dX = d.X != 0f ? _cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float dY = d.Y != 0f ? _cell / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dZ = d.Z != 0f ? _cell / MathF.Abs(d.Z) : float.PositiveInfinity;

        float best = maxT;
        while (true)
        {
            int ci = (z * _ny + y) * _nx + x;
            float cellExit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            for (int k = _cellStart[ci], end = _cellStart[ci + 1]; k < end; k++)
            {
                float t = Hit(_cellTris[k], o, d, best);
                if (t < best)
                {
                    if (anyHit) return t;
                    best = t;
                }
            }
            // The nearest hit inside this cell cannot be beaten by a later cell.
            if (best <= cellExit || cellExit > t1) return best;
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                if (x < 0 || x >= _nx) return best;
                nextX += dX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                if (y < 0 || y >= _ny) return best;
                nextY += dY;
            }
            else
            {
                z += stepZ;
                if (z < 0 || z >= _nz) return best;
                nextZ += dZ;
            }
        }
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab never crosses its planes, so it passes only if it already
        // runs between them, and t0 and t1 stay as they are.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float ta = (lo - o) * inv, tb = (hi - o) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    /// <summary>Ray parameter where the ray leaves cell <paramref name="i"/> along one axis.</summary>
    private float Boundary(float o, float d, float min, int i, int step)
    {
        if (d == 0f) return float.PositiveInfinity;
        // Moving up leaves through the cell's upper edge, moving down through its lower: with min
        // 0 and cells of 2, cell 3 is left at 8 or at 6.
        float edge = min + (i + (step > 0 ? 1 : 0)) * _cell;
        return (edge - o) / d;
    }

    /// <summary>Both-sided ray / triangle test; the hit distance, or <paramref name="maxT"/> when it misses.</summary>
    private float Hit(int i, Vector3 o, Vector3 d, float maxT)
    {
        var e1 = _e1[i];
        var e2 = _e2[i];
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle or the triangle has no area;
        // dividing by it would be meaningless.
        if (MathF.Abs(det) < 1e-12f) return maxT;
        float inv = 1f / det;
        var s = o - _v0[i];
        // u and v are the hit point's weights along the two edges; it is inside while neither is
        // negative and their sum is at most 1.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return maxT;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return maxT;
        float t = Vector3.Dot(e2, q) * inv;
        return t > T_MIN && t < maxT ? t : maxT;
    }
}
