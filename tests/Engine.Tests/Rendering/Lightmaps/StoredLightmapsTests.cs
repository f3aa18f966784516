/*
 * Checks that a bake written to bytes comes back unchanged, and is turned down when it is stale or
 * damaged. LightmapBaker.Prepare gathers a level and its settings into an input; Store bakes to
 * bytes through StoredLightmaps.Write, Read parses them, and Load applies them to a newly prepared
 * input. The two failures differ: Read throws InvalidDataException for a broken file, while Load
 * returns null and a problem text when the file belongs to other input.
 */
using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering.Lightmaps;

public class StoredLightmapsTests
{
    /// <summary>A floor with a slab and a pillar on it; <paramref name="pillarX"/> moves the pillar.</summary>
    private static SceneObject Level(int pillarX = 8)
    {
        var root = new SceneObject("Level");
        var stone = new Material("stone");
        var grid = new BlockGrid();
        grid.AddBox(0, -1, 0, 12, 1, 12, stone);
        grid.AddBox(3, 2, 3, 3, 1, 3, stone);
        grid.AddBox(pillarX, 0, 2, 1, 3, 1, new Material("wood"));
        grid.Build(root);
        return root;
    }

    /// <summary>
    /// The input is written along with the bake, which lets a later Load tell whether the level or
    /// settings have changed.
    /// </summary>
    private static byte[] Store(LightmapBakeInput input, LightmapBakeResult bake)
    {
        using var m = new MemoryStream();
        StoredLightmaps.Write(m, input, bake);
        return m.ToArray();
    }

    private static StoredLightmaps Read(byte[] file) => StoredLightmaps.Read(new MemoryStream(file));

    [Fact]
    public void A_stored_bake_loads_back_as_the_same_texels_rectangles_and_lightmap_coordinates()
    {
        byte[] file;
        LightmapBakeResult baked;
        Vector2[][] uv2;
        using (var rt = new Runtime())
        {
            var input = LightmapBaker.Prepare(Level(), new LightBakeSettings());
            baked = input.Bake();
            file = Store(input, baked);
            // The range makes a copy, so these values outlive the first Runtime. Cutting at
            // VertexCount leaves out any spare room at the end of the array.
            uv2 = baked.Renderers.Select(r => r.Renderer.Mesh!.Uv2![..r.Renderer.Mesh!.VertexCount]).ToArray();
        }

        // A fresh build of the same level, as a game start would make it: nothing baked on it yet.
        using var rt2 = new Runtime();
        var fresh = LightmapBaker.Prepare(Level(), new LightBakeSettings());
        var loaded = fresh.Load(Read(file), out var problem);

        Assert.Null(problem);
        Assert.NotNull(loaded);
        Assert.Equal(baked.Lightmaps.Length, loaded!.Lightmaps.Length);
        for (int i = 0; i < baked.Lightmaps.Length; i++)
            Assert.True(baked.Lightmaps[i].Color!.Pixels.AsSpan().SequenceEqual(loaded.Lightmaps[i].Color!.Pixels), $"lightmap {i} differs");
        Assert.Equal(baked.Renderers.Select(r => (r.LightmapIndex, r.ScaleOffset)), loaded.Renderers.Select(r => (r.LightmapIndex, r.ScaleOffset)));
        // Load must also put the lightmap coordinates on the new meshes, since the rectangles are
        // of no use without them.
        for (int i = 0; i < uv2.Length; i++)
            Assert.Equal(uv2[i], loaded.Renderers[i].Renderer.Mesh!.Uv2![..uv2[i].Length]);
        // Smooth light compresses well: far below the raw texels.
        Assert.True(file.Length < baked.Lightmaps.Sum(l => l.Color!.Width * l.Color.Height) / 4, $"{file.Length} bytes");
    }

    /// <summary>
    /// Each row changes one thing. The first leaves the settings alone and moves the pillar from
    /// cell 8 to 9; the others keep it at 8.
    /// </summary>
    public static TheoryData<string, Action<LightBakeSettings>, int> Changes() => new()
    {
        { "a block moved", _ => { }, 9 },
        { "the sun turned", s => s.SunDirection = new Vector3(0.3f, -1f, 0.2f), 8 },
        { "finer texels", s => s.TexelsPerUnit = 6f, 8 },
        { "more occlusion rays", s => s.AmbientRays = 16, 8 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_stored_bake_of_other_input_is_refused_as_stale(string what, Action<LightBakeSettings> change, int pillarX)
    {
        using var rt = new Runtime();
        var input = LightmapBaker.Prepare(Level(), new LightBakeSettings());
        var file = Store(input, input.Bake());

        var settings = new LightBakeSettings();
        change(settings);
        var other = LightmapBaker.Prepare(Level(pillarX), settings);
        // Staleness is an expected outcome, so it is reported by a null result and a reason, not
        // by an exception.
        Assert.Null(other.Load(Read(file), out var problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    [Fact]
    public void A_baked_light_moved_makes_the_stored_bake_stale()
    {
        using var rt = new Runtime();
        var level = Level();
        var lamp = new SceneObject("Lamp", level.Transform).AddComponent<Light>();
        lamp.BakeType = LightBakeType.Baked;
        lamp.Transform.Position = new Vector3(2f, 1f, 2f);
        var input = LightmapBaker.Prepare(level, new LightBakeSettings());
        var file = Store(input, input.Bake());

        lamp.Transform.Position = new Vector3(2f, 1.5f, 2f);
        Assert.Null(LightmapBaker.Prepare(level, new LightBakeSettings()).Load(Read(file), out _));
        // Back in its old place the lamp matches again, so the check goes by the light's values
        // and not by whether it was ever touched.
        lamp.Transform.Position = new Vector3(2f, 1f, 2f);
        Assert.NotNull(LightmapBaker.Prepare(level, new LightBakeSettings()).Load(Read(file), out _));
    }

    /// <summary>
    /// The byte positions follow the layout that StoredLightmaps.Write produces, such as the
    /// version at byte 4 and a rectangle field at bytes 46 and 47. A change of format means moving
    /// them. The last column is a word the error message must contain.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage() => new()
    {
        { "empty", _ => Array.Empty<byte>(), "header" },
        { "foreign", f => "PNG...."u8.ToArray().Concat(f).ToArray(), "LMAP" },
        { "newer format", f => { var c = (byte[])f.Clone(); c[4] = 99; return c; }, "version" },
        { "cut in the table", f => f[..50], "renderer table" },
        { "cut in the texels", f => f[..(f.Length - 40)], "texels" },
        { "a texel byte flipped", f => { var c = (byte[])f.Clone(); c[^30] ^= 0x5A; return c; }, "texels" },
        { "a rectangle out of its lightmap", f => { var c = (byte[])f.Clone(); c[44 + 2] = 0xFF; c[44 + 3] = 0xFF; return c; }, "outside" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_saying_what_is_wrong(string what, Func<byte[], byte[]> damage, string expected)
    {
        using var rt = new Runtime();
        var input = LightmapBaker.Prepare(Level(), new LightBakeSettings());
        var file = damage(Store(input, input.Bake()));
        // The damage must show while reading, before the file is matched against any level.
        var e = Assert.Throws<InvalidDataException>(() => Read(file));
        Assert.True(e.Message.Contains(expected, StringComparison.OrdinalIgnoreCase), $"{what}: {e.Message}");
    }
}
