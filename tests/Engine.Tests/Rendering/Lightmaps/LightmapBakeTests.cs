/*
 * Bakes small block levels and checks the light that ends up in the texels. Level builds a floor
 * plus whatever a test adds, LightmapBaker.Bake turns it into lightmaps and per-renderer
 * placements, and LightAt goes from a world point through triangle, Uv2 and ScaleOffset to a
 * texel. Brightness tests compare places within one bake rather than fixed values, so they hold
 * when the overall light level changes. Other tests cover repeatability, the packing of rectangles
 * and rejected settings. A Runtime has to be open before the level is built.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering.Lightmaps;

public class LightmapBakeTests
{
    private const float CELL = MeshBuilder.TILE;

    /// <summary>Sun straight down, so a block shades only what lies under it.</summary>
    private static LightBakeSettings Overhead() => new() { SunDirection = -Vector3.UnitY };

    /// <summary>A 12×12 floor whose top is at y = 0, plus whatever <paramref name="add"/> puts on it.</summary>
    private static SceneObject Level(Action<BlockGrid, Material> add)
    {
        var root = new SceneObject("Level");
        var stone = new Material("stone");
        var grid = new BlockGrid();
        grid.AddBox(0, -1, 0, 12, 1, 12, stone);
        add(grid, stone);
        grid.Build(root);
        return root;
    }

    /// <summary>Brightness (R+G+B) of the lightmap texel under a world point on a face with the given normal.</summary>
    private static int LightAt(LightmapBakeResult bake, Vector3 point, Vector3 normal)
    {
        // Searches the baked renderers for the triangle that holds the point, then follows its
        // lightmap coordinates to a texel. The first match is returned, so test points should lie
        // on one visible face only.
        foreach (var b in bake.Renderers)
        {
            var mesh = b.Renderer.Mesh!;
            var m = b.Renderer.Transform.LocalToWorld;
            for (int k = 0; k < mesh.IndexCount; k += 3)
            {
                int i0 = mesh.Indices[k], i1 = mesh.Indices[k + 1], i2 = mesh.Indices[k + 2];
                Vector3 a = Vector3.Transform(mesh.Positions[i0], m), c1 = Vector3.Transform(mesh.Positions[i1], m), c2 = Vector3.Transform(mesh.Positions[i2], m);
                // The normal comes from the winding, so a triangle wound inwards would not be
                // found from outside.
                var n = Vector3.Normalize(Vector3.Cross(c1 - a, c2 - a));
                // Allows about 8 degrees between the normals and a millimetre-sized gap (1e-3
                // units) between point and plane. This keeps a slab's underside apart from its
                // top.
                if (Vector3.Dot(n, normal) < 0.99f || MathF.Abs(Vector3.Dot(point - a, n)) > 1e-3f) continue;
                // Barycentric coordinates of the point in the triangle.
                Vector3 e1 = c1 - a, e2 = c2 - a, d = point - a;
                float d11 = Vector3.Dot(e1, e1), d12 = Vector3.Dot(e1, e2), d22 = Vector3.Dot(e2, e2);
                // Solves d = v * e1 + w * e2. With e1 = (1, 0, 0), e2 = (0, 0, 1) and d = (0.25,
                // 0, 0.5), den is 1, v is 0.25 and w is 0.5, which leaves 0.25 for corner a.
                float p1 = Vector3.Dot(d, e1), p2 = Vector3.Dot(d, e2), den = d11 * d22 - d12 * d12;
                float v = (d22 * p1 - d12 * p2) / den, w = (d11 * p2 - d12 * p1) / den;
                // The small slack accepts points on an edge shared by two triangles, which
                // rounding could otherwise push out of both.
                if (v < -1e-4f || w < -1e-4f || v + w > 1f + 1e-4f) continue;
                var uv = mesh.Uv2![i0] * (1f - v - w) + mesh.Uv2[i1] * v + mesh.Uv2[i2] * w;
                // Scale is in X and Y, offset in Z and W: a uv of 0.5 with scale 0.25 and offset
                // 0.5 lands at 0.625 of the lightmap.
                uv = uv * new Vector2(b.ScaleOffset.X, b.ScaleOffset.Y) + new Vector2(b.ScaleOffset.Z, b.ScaleOffset.W);
                var tex = bake.Lightmaps[b.LightmapIndex].Color!;
                var px = tex[(int)(uv.X * tex.Width), (int)(uv.Y * tex.Height)];
                return px.R + px.G + px.B;
            }
        }
        // Failing here keeps a mistyped test point from passing as a dark one.
        throw new InvalidOperationException($"No baked face at {point} facing {normal}.");
    }

    [Fact]
    public void Floor_under_an_overhang_is_darker_than_floor_in_open_sun()
    {
        using var rt = new Runtime();
        // A slab 1.6 high over cells 3..5; its shadow falls straight down.
        var level = Level((g, m) => g.AddBox(3, 2, 3, 3, 1, 3, m));
        var bake = LightmapBaker.Bake(level, Overhead());

        // The point lies under the middle of the slab, cells 3 to 5; the open one is 3.5 cells
        // past its edge at cell 6.
        int shaded = LightAt(bake, new Vector3(4.5f * CELL, 0f, 4.5f * CELL), Vector3.UnitY);
        int open = LightAt(bake, new Vector3(9.5f * CELL, 0f, 9.5f * CELL), Vector3.UnitY);
        // The slab starts at cell height 2 and is one cell thick, so its top is at 3 cells.
        int slabTop = LightAt(bake, new Vector3(4.5f * CELL, 3f * CELL, 4.5f * CELL), Vector3.UnitY);

        Assert.True(shaded < open * 0.75f, $"shaded {shaded}, open {open}");
        // The slab top has the same clear sky and sun as the open floor. The slack of 6 is on the
        // sum of three channels, about 2 each.
        Assert.True(Math.Abs(slabTop - open) <= 6, $"slab top {slabTop}, open floor {open}");
    }

    [Fact]
    public void Floor_beside_a_block_is_darker_than_mid_floor_and_the_corner_of_two_blocks_darker_still()
    {
        using var rt = new Runtime();
        var level = Level((g, m) =>
        {
            g.Add(5, 0, 5, m);
            g.Add(5, 0, 6, m);
            g.Add(4, 0, 6, m);
        });
        // A vertical sun casts no shadow beside a block, so the darkening checked below must come
        // from the other light the blocks hide.
        var bake = LightmapBaker.Bake(level, Overhead());

        int open = LightAt(bake, new Vector3(1.5f * CELL, 0f, 1.5f * CELL), Vector3.UnitY);
        // Just in front of the block at (5, 5), by its -x face.
        int beside = LightAt(bake, new Vector3(5f * CELL - 0.1f, 0f, 5.5f * CELL), Vector3.UnitY);
        // The inside corner between the blocks at (5, 5), (5, 6) and (4, 6).
        int corner = LightAt(bake, new Vector3(5f * CELL - 0.1f, 0f, 6f * CELL - 0.1f), Vector3.UnitY);

        Assert.True(beside < open * 0.95f, $"beside {beside}, open {open}");
        Assert.True(corner < beside, $"corner {corner}, beside {beside}");
    }

    [Fact]
    public void A_baked_point_light_brightens_what_it_reaches_but_not_behind_a_wall()
    {
        using var rt = new Runtime();
        // The wall fills cell 6 in x, three cells high, and runs the full depth of the floor, so
        // light can't pass around its ends above the floor.
        var level = Level((g, m) => g.AddBox(6, 0, 0, 1, 3, 12, m));
        var lamp = new SceneObject("Lamp", level.Transform).AddComponent<Light>();
        lamp.Transform.Position = new Vector3(4f * CELL, 1f, 6f * CELL);
        lamp.Type = LightType.Point;
        lamp.Range = 6f;
        lamp.Intensity = 2f;
        lamp.BakeType = LightBakeType.Baked;
        var settings = Overhead();
        // Without sun, the differences between the three points come from the lamp and are not
        // drowned by daylight.
        settings.SunColor = Color.Black;

        var bake = LightmapBaker.Bake(level, settings);

        int near = LightAt(bake, new Vector3(4.5f * CELL, 0f, 6.5f * CELL), Vector3.UnitY);
        // About 3.8 units from the lamp and so within its range of 6; the wall is what keeps this
        // point dark.
        int behindWall = LightAt(bake, new Vector3(8.5f * CELL, 0f, 6.5f * CELL), Vector3.UnitY);
        // About 5.3 units away, still in range with a clear line to the lamp, so this checks the
        // falloff with distance.
        int far = LightAt(bake, new Vector3(0.5f * CELL, 0f, 0.5f * CELL), Vector3.UnitY);
        Assert.True(near > far * 2, $"near {near}, far {far}");
        Assert.True(behindWall < near / 2, $"behind the wall {behindWall}, near {near}");
        Assert.Same(lamp, Assert.Single(bake.Lights));
        // The bake also records its outcome on the light itself, besides listing it in the result.
        Assert.True(lamp.Baking.IsBaked);
        Assert.Equal(LightBakeType.Baked, lamp.Baking.BakeType);
    }

    [Fact]
    public void The_same_level_bakes_to_the_same_pixels_and_placements()
    {
        // Each run has its own Runtime and freshly built level, so the second bake can't reuse
        // anything the first left on its meshes.
        LightmapBakeResult BakeOnce()
        {
            using var rt = new Runtime();
            var level = Level((g, m) =>
            {
                g.AddBox(3, 2, 3, 3, 1, 3, m);
                g.AddBox(8, 0, 2, 2, 2, 1, new Material("wood"));
            });
            return LightmapBaker.Bake(level, new LightBakeSettings());
        }

        var a = BakeOnce();
        var b = BakeOnce();
        Assert.Equal(a.Lightmaps.Length, b.Lightmaps.Length);
        for (int i = 0; i < a.Lightmaps.Length; i++)
            Assert.True(a.Lightmaps[i].Color!.Pixels.AsSpan().SequenceEqual(b.Lightmaps[i].Color!.Pixels), $"lightmap {i} differs");
        // Compared in order, so renderers must also be listed in the same sequence each time.
        Assert.Equal(a.Renderers.Select(r => (r.LightmapIndex, r.ScaleOffset)), b.Renderers.Select(r => (r.LightmapIndex, r.ScaleOffset)));
    }

    [Fact]
    public void Faces_get_their_own_texels_and_renderers_their_own_rectangles()
    {
        using var rt = new Runtime();
        var level = Level((g, m) =>
        {
            g.AddBox(3, 0, 3, 2, 3, 2, new Material("wood"));
            g.AddBox(8, 0, 8, 1, 1, 1, new Material("brick"));
        });
        // A small maximum size forces more than one lightmap.
        var bake = LightmapBaker.Bake(level, new LightBakeSettings { TexelsPerUnit = 10f, MinAtlasSize = 64, MaxAtlasSize = 128 });
        Assert.True(bake.Lightmaps.Length > 1);

        var rects = new List<(int map, float x0, float y0, float x1, float y1, string what)>();
        foreach (var b in bake.Renderers)
        {
            var mesh = b.Renderer.Mesh!;
            // Width serves for both axes below, which relies on lightmaps being square.
            var size = bake.Lightmaps[b.LightmapIndex].Color!.Width;
            // Our block meshes are quads of four vertices: one chart each.
            for (int q = 0; q < mesh.VertexCount; q += 4)
            {
                // Starts inverted so that the first corner sets both bounds.
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                for (int k = q; k < q + 4; k++)
                {
                    var uv = mesh.Uv2![k];
                    // Coordinates must fill no more than the unit square before scaling, or a
                    // chart would leave its renderer's rectangle.
                    Assert.InRange(uv.X, 0f, 1f);
                    Assert.InRange(uv.Y, 0f, 1f);
                    var t = (uv * new Vector2(b.ScaleOffset.X, b.ScaleOffset.Y) + new Vector2(b.ScaleOffset.Z, b.ScaleOffset.W)) * size;
                    lo = Vector2.Min(lo, t);
                    hi = Vector2.Max(hi, t);
                }
                rects.Add((b.LightmapIndex, lo.X, lo.Y, hi.X, hi.Y, $"{b.Renderer.Name} quad {q / 4}"));
            }
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (p, q) = (rects[i], rects[j]);
                // Two rectangles overlap only if they do on both axes. Touching edges pass: 0..8
                // and 8..16 fail the test 8 < 8 - 0.001.
                bool overlap = p.map == q.map && p.x0 < q.x1 - 1e-3f && q.x0 < p.x1 - 1e-3f && p.y0 < q.y1 - 1e-3f && q.y0 < p.y1 - 1e-3f;
                Assert.False(overlap, $"{p.what} and {q.what} share texels");
            }
    }

    [Fact]
    public void Bad_settings_name_what_is_wrong()
    {
        using var rt = new Runtime();
        var level = Level((_, _) => { });
        // Zero texels per unit is refused with an exception that carries the setting's name, so
        // the caller can tell which value to change.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LightmapBaker.Bake(level, new LightBakeSettings { TexelsPerUnit = 0f }));
        Assert.Contains("TexelsPerUnit", e.Message);
    }
}
