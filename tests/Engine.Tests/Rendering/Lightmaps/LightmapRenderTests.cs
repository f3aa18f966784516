/*
 * Checks when a renderer is drawn with a lightmap, how baked draws are batched, and how scene
 * loading treats the lightmap list. Scene installs a RecordingGraphics in a new Runtime and adds a
 * camera; Put adds boxes with a chosen lightmap index and placement. After rt.Render the tests
 * read the recorded draws instead of pixels. The lightmaps and the baked light switch are set
 * through static classes, so a test sets them after its Runtime exists and before it renders.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering.Lightmaps;

public class LightmapRenderTests
{
    /// <summary>Records each draw and the lightmap it came with (null: drawn without one).</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        /// <summary>
        /// Holds the draws of the latest scene only, because BeginScene clears it.
        /// </summary>
        public readonly List<(Mesh mesh, Material material, LightmapDraw? lightmap)> Draws = new();
        public bool IsAvailable => true;
        public int Width => 1280;
        public int Height => 720;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) { }
        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void BeginScene(in SceneView view) => Draws.Clear();
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => Draws.Add((mesh, material, null));
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, in LightmapDraw lightmap) => Draws.Add((mesh, material, lightmap));
        public void EndScene() { }
    }

    /// <summary>
    /// The caller owns the returned Runtime and must dispose it. The camera stands 5 units back on
    /// -Z and looks along +Z at the boxes near the origin.
    /// </summary>
    private static (Runtime rt, RecordingGraphics g) Scene()
    {
        var rt = new Runtime();
        var g = new RecordingGraphics();
        rt.Graphics = g;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        return (rt, g);
    }

    private static Mesh BoxWithUv2()
    {
        var mesh = MeshBuilder.Box(new Vector3(1f));
        var uv2 = mesh.EnsureUv2();
        // Runs through the four unit corners, (0,0), (1,0), (0,1), (1,1), and starts again with
        // each group of four vertices.
        for (int i = 0; i < mesh.VertexCount; i++) uv2[i] = new Vector2(i % 2, i / 2 % 2);
        return mesh;
    }

    private static MeshRenderer Put(Mesh mesh, Material material, int lightmap, Vector4 scaleOffset, float x = 0f)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.LightmapIndex = lightmap;
        r.LightmapScaleOffset = scaleOffset;
        return r;
    }

    /// <summary>
    /// One row can take its lightmap; each of the others breaks a single condition. The strings are
    /// matched by name in the test, so a renamed row must be renamed there too.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "baked", true },
        { "no lightmap", false },
        { "index past the list", false },
        { "baked light switched off", false },
        { "unlit material", false },
        { "mesh without lightmap coordinates", false }
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_renderer_draws_with_its_lightmap_only_when_it_can_take_one(string situation, bool lightmapped)
    {
        var (rt, g) = Scene();
        using var _ = rt;
        // Batching would fold the placement into the vertices, and the renderer's own ScaleOffset
        // could not be compared.
        RenderModule.Of(rt).DynamicBatching = false;
        var map = new Texture(8, 8, "map");
        // The wanted map sits at index 1, so a draw that wrongly took the first entry would be
        // noticed.
        LightmapSettings.Lightmaps = new[] { new LightmapData { Color = new Texture(8, 8, "other") }, new LightmapData { Color = map } };
        var material = new Material("stone") { Unlit = situation == "unlit material" };
        var mesh = situation == "mesh without lightmap coordinates" ? MeshBuilder.Box(new Vector3(1f)) : BoxWithUv2();
        // The list has two entries, so 2 is the first index past its end.
        int index = situation switch { "no lightmap" => -1, "index past the list" => 2, _ => 1 };
        RenderSettings.BakedLight = situation != "baked light switched off";
        var st = new Vector4(0.5f, 0.25f, 0.5f, 0f);
        Put(mesh, material, index, st);

        rt.Render();

        // The box must still be drawn once when it can't take a lightmap; only the lightmap is
        // dropped.
        var draw = Assert.Single(g.Draws);
        Assert.Equal(lightmapped, draw.lightmap.HasValue);
        if (lightmapped)
        {
            Assert.Same(map, draw.lightmap!.Value.Color);
            Assert.Equal(st, draw.lightmap.Value.ScaleOffset);
        }
    }

    [Fact]
    public void Small_baked_draws_join_per_lightmap_with_their_coordinates_placed_in_it()
    {
        var (rt, g) = Scene();
        using var _ = rt;
        LightmapSettings.Lightmaps = new[] { new LightmapData { Color = new Texture(8, 8, "map") } };
        var material = new Material("stone");
        var mesh = BoxWithUv2();
        Put(mesh, material, 0, new Vector4(0.5f, 0.5f, 0f, 0f), -1f);
        Put(mesh, material, 0, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), 1f);
        // Shares mesh and material with the baked boxes, so only the missing lightmap keeps it out
        // of their batch.
        Put(mesh, material, -1, new Vector4(1f, 1f, 0f, 0f), 0f);

        rt.Render();

        // One draw for the two joined boxes and one for the box without a lightmap.
        Assert.Equal(2, g.Draws.Count);
        var baked = Assert.Single(g.Draws, d => d.lightmap.HasValue);
        // The joined mesh already has each placement in its coordinates, so the draw must carry
        // the neutral one or they would be placed twice.
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), baked.lightmap!.Value.ScaleOffset);
        var uv2 = baked.mesh.Uv2!;
        Assert.Equal(2 * mesh.VertexCount, baked.mesh.VertexCount);
        var halves = new[] { new Vector2(0f), new Vector2(0.5f) };
        // Each box's coordinates were scaled and moved into its own quarter of the lightmap.
        var firstOffsets = Enumerable.Range(0, mesh.VertexCount).Select(i => uv2[i] - mesh.Uv2![i] * 0.5f).Distinct().ToList();
        // Taking away the scaled source coordinates leaves the offset. For the box at 0.5, (1, 0)
        // becomes (1, 0.5), and less (0.5, 0) that is (0.5, 0.5). A single distinct value means
        // all its vertices moved alike.
        var secondOffsets = Enumerable.Range(0, mesh.VertexCount).Select(i => uv2[mesh.VertexCount + i] - mesh.Uv2![i] * 0.5f).Distinct().ToList();
        Assert.Single(firstOffsets);
        Assert.Single(secondOffsets);
        // Sorted because the order in which the boxes join doesn't matter here.
        Assert.Equal(halves.OrderBy(h => h.X), new[] { firstOffsets[0], secondOffsets[0] }.OrderBy(h => h.X));
    }

    [Fact]
    public void Loading_a_scene_starts_an_empty_lightmap_list_that_its_build_may_fill()
    {
        using var rt = new Runtime();
        var own = new LightmapData { Color = new Texture(4, 4, "scene B") };
        rt.Scenes.SetBuildList(
            new SceneDefinition("A", _ => { }),
            new SceneDefinition("B", _ => LightmapSettings.Lightmaps = new[] { own }));
        rt.Scenes.LoadSceneImmediate(0);
        // Set after the load, these play the part of values left over when the next scene starts.
        LightmapSettings.Lightmaps = new[] { new LightmapData { Color = new Texture(4, 4, "scene A") } };
        LightmapSettings.Mode = LightmapsMode.Directional;

        rt.Scenes.LoadSceneImmediate(0);
        Assert.Empty(LightmapSettings.Lightmaps);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.Mode);

        rt.Scenes.LoadSceneImmediate(1);
        // The list has to be emptied before the scene's build runs; clearing it afterwards would
        // lose what the build assigned.
        Assert.Same(own, Assert.Single(LightmapSettings.Lightmaps));
    }
}
