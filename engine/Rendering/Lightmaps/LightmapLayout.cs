using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// A mesh's own lightmap layout: every flat piece of the mesh (its connected triangles; our meshes give
/// each face its own four corners) becomes a rectangle of texels with a one-texel border, and the
/// rectangles are packed in rows into one block of <see cref="Width"/> × <see cref="Height"/> texels.
/// <see cref="Mesh.Uv2"/> then runs 0..1 over that block.
/// </summary>
internal sealed class LightmapLayout
{
    /// <summary>A flat piece: its plane in the mesh's space and where its texels lie in the layout.</summary>
    public struct Chart
    {
        /// <summary>Mesh-space point of texel-space (0, 0) of the interior, and the unit axes of the plane.</summary>
        public Vector3 Origin, AxisU, AxisV, Normal;
        /// <summary>Mesh-space length covered along each axis.</summary>
        public float SizeU, SizeV;
        /// <summary>Interior texels each way (the border adds one on every side).</summary>
        public int TexelsU, TexelsV;
        /// <summary>Corner of the chart's rectangle (border included) in the layout.</summary>
        public int X, Y;
        public int RectWidth => TexelsU + 2;
        public int RectHeight => TexelsV + 2;
    }

    private LightmapLayout(Chart[] charts, int width, int height)
    {
        Charts = charts;
        Width = width;
        Height = height;
    }

    public Chart[] Charts { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Lays out <paramref name="mesh"/> at <paramref name="texelsPerUnit"/> (world units, as placed by
    /// <paramref name="localToWorld"/>), halving the density until the block fits <paramref name="maxSize"/>,
    /// and writes the mesh's lightmap coordinates.
    /// </summary>
    public static LightmapLayout Build(Mesh mesh, in Matrix4x4 localToWorld, float texelsPerUnit, int maxSize)
    {
        var pieces = FindPieces(mesh);
        float density = texelsPerUnit;
        while (true)
        {
            var layout = Pack(mesh, pieces, localToWorld, density, maxSize);
            if (layout is not null)
            {
                layout.WriteUv2(mesh, pieces);
                if (density < texelsPerUnit)
                    EngineLog.Warning($"Lightmap bake: mesh '{mesh.Name}' is too large for a {maxSize} px lightmap at {texelsPerUnit} texels per unit; baked at {density}.");
                return layout;
            }
            density *= 0.5f;
            if (density < texelsPerUnit / 1024f)
                throw new InvalidOperationException($"Lightmap bake: mesh '{mesh.Name}' has too many faces ({pieces.Count}) for a {maxSize} px lightmap.");
        }
    }

    /// <summary>Triangles grouped into connected pieces (sharing vertices), in the order they first appear.</summary>
    private static List<List<int>> FindPieces(Mesh mesh)
    {
        int nv = mesh.VertexCount;
        var parent = new int[nv];
        for (int i = 0; i < nv; i++) parent[i] = i;
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        var idx = mesh.Indices;
        for (int k = 0; k + 2 < mesh.IndexCount; k += 3)
        {
            int a = Find(idx[k]), b = Find(idx[k + 1]), c = Find(idx[k + 2]);
            if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
            a = Find(a);
            c = Find(c);
            if (a != c) parent[Math.Max(a, c)] = Math.Min(a, c);
        }
        var byRoot = new Dictionary<int, List<int>>();
        var pieces = new List<List<int>>();
        for (int k = 0; k + 2 < mesh.IndexCount; k += 3)
        {
            int root = Find(idx[k]);
            if (!byRoot.TryGetValue(root, out var list))
            {
                byRoot[root] = list = new List<int>();
                pieces.Add(list);
            }
            list.Add(k);
        }
        return pieces;
    }

    private static LightmapLayout? Pack(Mesh mesh, List<List<int>> pieces, in Matrix4x4 m, float density, int maxSize)
    {
        var charts = new Chart[pieces.Count];
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        long area = 0;
        int widest = 0;
        for (int c = 0; c < pieces.Count; c++)
        {
            // The plane of the first well-formed triangle, its first edge as the u axis (a side of a quad).
            Vector3 origin = pos[idx[pieces[c][0]]], n = Vector3.UnitY, u = Vector3.UnitX;
            foreach (int k in pieces[c])
            {
                Vector3 a = pos[idx[k]], b = pos[idx[k + 1]], cc = pos[idx[k + 2]];
                var cross = Vector3.Cross(b - a, cc - a);
                if (cross.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(cross);
                var e = b - a;
                u = Vector3.Normalize(e - n * Vector3.Dot(e, n));
                origin = a;
                break;
            }
            var v = Vector3.Cross(n, u);
            float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
            foreach (int k in pieces[c])
                for (int j = 0; j < 3; j++)
                {
                    var d = pos[idx[k + j]] - origin;
                    float su = Vector3.Dot(d, u), sv = Vector3.Dot(d, v);
                    minU = MathF.Min(minU, su); maxU = MathF.Max(maxU, su);
                    minV = MathF.Min(minV, sv); maxV = MathF.Max(maxV, sv);
                }
            float sizeU = maxU - minU, sizeV = maxV - minV;
            float worldU = sizeU * Vector3.TransformNormal(u, m).Length();
            float worldV = sizeV * Vector3.TransformNormal(v, m).Length();
            int tu = Math.Clamp((int)MathF.Ceiling(worldU * density - 1e-3f), 1, maxSize - 2);
            int tv = Math.Clamp((int)MathF.Ceiling(worldV * density - 1e-3f), 1, maxSize - 2);
            charts[c] = new Chart
            {
                Origin = origin + u * minU + v * minV,
                AxisU = u,
                AxisV = v,
                Normal = n,
                SizeU = sizeU,
                SizeV = sizeV,
                TexelsU = tu,
                TexelsV = tv
            };
            area += (long)(tu + 2) * (tv + 2);
            widest = Math.Max(widest, tu + 2);
        }

        // Rows of charts, tallest first, in a block about as wide as it is tall.
        int width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.1f)));
        if (width > maxSize) width = maxSize;
        var order = new int[charts.Length];
        var keys = new long[charts.Length];
        for (int i = 0; i < charts.Length; i++) keys[i] = LightmapBaker.TallestFirst(charts[i].RectHeight, charts[i].RectWidth, i);
        LightmapBaker.SortedOrder(keys, order);
        int x = 0, y = 0, row = 0, used = 0;
        foreach (int i in order)
        {
            ref var ch = ref charts[i];
            if (x + ch.RectWidth > width)
            {
                y += row;
                x = row = 0;
            }
            ch.X = x;
            ch.Y = y;
            x += ch.RectWidth;
            used = Math.Max(used, x);
            row = Math.Max(row, ch.RectHeight);
        }
        int height = y + row;
        if (height > maxSize) return null;
        return new LightmapLayout(charts, Math.Max(1, used), Math.Max(1, height));
    }

    private void WriteUv2(Mesh mesh, List<List<int>> pieces)
    {
        var uv2 = mesh.EnsureUv2();
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        for (int c = 0; c < Charts.Length; c++)
        {
            var ch = Charts[c];
            foreach (int k in pieces[c])
                for (int j = 0; j < 3; j++)
                {
                    int vi = idx[k + j];
                    var d = pos[vi] - ch.Origin;
                    float fu = ch.SizeU > 1e-6f ? Vector3.Dot(d, ch.AxisU) / ch.SizeU : 0.5f;
                    float fv = ch.SizeV > 1e-6f ? Vector3.Dot(d, ch.AxisV) / ch.SizeV : 0.5f;
                    uv2[vi] = new Vector2((ch.X + 1 + fu * ch.TexelsU) / Width, (ch.Y + 1 + fv * ch.TexelsV) / Height);
                }
        }
        mesh.MarkChanged();
    }
}
