/*
 * Checks how a template carries its baked lighting along and applies it to its instances. Template
 * builds a root with two renderers and a light, and fills its TemplateLightmapData through a
 * callback. Instantiating it adds the lightmaps to the global LightmapSettings list and points the
 * instance's renderers at the right entries. The list is shared state, so tests set or read it
 * after creating their own Runtime. The last test takes its data from a real bake, not from
 * handwritten entries.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Framework.Tests.Lightmaps;

public sealed class TemplateLightmapDataTests
{
    /// <summary>
    /// Two different values, so an entry applied to the wrong renderer is noticed.
    /// </summary>
    private static readonly Vector4 ST0 = new(0.5f, 0.5f, 0f, 0f);
    private static readonly Vector4 ST1 = new(0.25f, 0.5f, 0.5f, 0.25f);

    private static Texture Map(string name) => new(4, 4, name);

    /// <summary>A template root with two lit renderers and a light; the component gets what <paramref name="set"/> gives it.</summary>
    private static SceneObject Template(Action<TemplateLightmapData, MeshRenderer[], Light> set)
    {
        var root = SceneObject.CreateTemplate("Lit");
        var material = new Material("stone");
        var renderers = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            // The names Part0 and Part1 are what the Part helper searches for in an instance.
            var r = new SceneObject("Part" + i, root.Transform).AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            r.SharedMaterial = material;
            renderers[i] = r;
        }
        var light = new SceneObject("Lamp", root.Transform).AddComponent<Light>();
        set(root.AddComponent<TemplateLightmapData>(), renderers, light);
        return root;
    }

    private static TemplateLightmapData.RendererInfo Entry(MeshRenderer r, int index, Vector4 st) =>
        new() { Renderer = r, LightmapIndex = index, LightmapOffsetScale = st };

    /// <summary>
    /// Looks the renderer up by child name, because an instance has its own renderers and not those
    /// the entries were written with. A missing child fails the test right here.
    /// </summary>
    private static MeshRenderer Part(SceneObject instance, int i) => instance.Transform.Find("Part" + i)!.SceneObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Without_renderer_entries_the_lightmap_list_is_left_alone()
    {
        using var rt = new Runtime();
        // The list and the mode start with values of their own, so any change made by the instance
        // would show.
        var existing = new LightmapData { Color = Map("scene") };
        LightmapSettings.Lightmaps = new[] { existing };
        LightmapSettings.Mode = LightmapsMode.Directional;
        // There is a lightmap but no renderer entry, so nothing would use it and it must not be
        // added.
        var template = Template((c, _, _) => c.SetData(null, new[] { Map("a") }, null, null, null));

        SceneObject.Instantiate(template);

        Assert.Same(existing, Assert.Single(LightmapSettings.Lightmaps));
        Assert.Equal(LightmapsMode.Directional, LightmapSettings.Mode);
    }

    [Fact]
    public void Two_instances_add_the_templates_lightmaps_once_and_light_their_own_renderers()
    {
        using var rt = new Runtime();
        Texture a = Map("a"), b = Map("b");
        var template = Template((c, r, _) => c.SetData(new[] { Entry(r[0], 0, ST0), Entry(r[1], 1, ST1) }, new[] { a, b }, null, null, null));

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);

        // The second instance finds both maps in the list and uses them again, so there are two
        // entries and not four.
        Assert.Equal(new[] { a, b }, LightmapSettings.Lightmaps.Select(l => l.Color));
        foreach (var instance in new[] { first, second })
        {
            Assert.Equal(0, Part(instance, 0).LightmapIndex);
            Assert.Equal(1, Part(instance, 1).LightmapIndex);
            Assert.Equal(ST1, Part(instance, 1).LightmapScaleOffset);
        }
        // The template itself stays as it was recorded.
        Assert.Equal(-1, Part(template, 0).LightmapIndex);
    }

    /// <summary>
    /// Each template here has two lightmaps, a and b. Two direction maps match that number and one
    /// does not. In the last case the number matches but the second map is null.
    /// </summary>
    public static TheoryData<string, int, bool, LightmapsMode> DirectionCases => new()
    {
        { "one per lightmap", 2, false, LightmapsMode.Directional },
        { "fewer than lightmaps", 1, false, LightmapsMode.NonDirectional },
        { "one per lightmap, one missing", 2, true, LightmapsMode.NonDirectional }
    };

    [Theory]
    [MemberData(nameof(DirectionCases))]
    public void Direction_maps_count_only_when_there_is_one_for_every_lightmap(string situation, int dirCount, bool oneMissing, LightmapsMode mode)
    {
        using var rt = new Runtime();
        // The null stands at index 1, which pairs it with lightmap b.
        var dirs = Enumerable.Range(0, dirCount).Select(i => oneMissing && i == 1 ? null! : Map("dir" + i)).ToArray();
        var template = Template((c, r, _) => c.SetData(new[] { Entry(r[0], 0, ST0) }, new[] { Map("a"), Map("b") }, dirs, null, null));

        SceneObject.Instantiate(template);

        var maps = LightmapSettings.Lightmaps;
        Assert.Equal(mode, LightmapSettings.Mode);
        // Direction maps are handed out only if there are as many as lightmaps. With the second
        // one missing, a still gets its map and b gets none, yet the mode remains NonDirectional.
        bool parallel = dirCount == 2;
        Assert.True(maps.All(m => (m.Direction is not null) == (parallel && !(oneMissing && m.Color!.Name == "b"))), situation);
        Assert.True(maps.All(m => m.ShadowMask is null));
    }

    [Fact]
    public void Entries_are_remapped_to_where_their_lightmaps_sit_in_the_combined_list()
    {
        using var rt = new Runtime();
        using var log = new LogCapture();
        Texture a = Map("a"), b = Map("b"), x = Map("x");
        // "a" is already listed twice: the last entry counts.
        LightmapSettings.Lightmaps = new[] { new LightmapData { Color = a }, new LightmapData { Color = x }, new LightmapData { Color = a } };
        // The first renderer uses the template's map 0, which is b, and the second uses map 1,
        // which is a. The third entry names map 7 of a template that has two, and it names the
        // second renderer again, so wrongly applying it would overwrite good values.
        var template = Template((c, r, light) => c.SetData(
            new[] { Entry(r[0], 0, ST0), Entry(r[1], 1, ST1), Entry(r[1], 7, ST0) },
            new[] { b, a }, null, null,
            new[] { new TemplateLightmapData.LightInfo { Light = light, LightmapBakeType = (int)LightBakeType.Mixed, MixedLightingMode = (int)MixedLightingMode.Shadowmask } }));

        var instance = SceneObject.Instantiate(template);

        // Only b is new and goes to the end. The template's index 0 therefore becomes 3, and its
        // index 1 becomes 2, the later of the two places where a was listed.
        Assert.Equal(new[] { a, x, a, b }, LightmapSettings.Lightmaps.Select(l => l.Color));
        Assert.Equal(3, Part(instance, 0).LightmapIndex);
        Assert.Equal(ST0, Part(instance, 0).LightmapScaleOffset);
        Assert.Equal(2, Part(instance, 1).LightmapIndex);
        // Still ST1: the rejected entry, which carried ST0, changed nothing.
        Assert.Equal(ST1, Part(instance, 1).LightmapScaleOffset);
        // The entry pointing past the template's lightmaps is reported and skipped.
        Assert.Contains(log.Lines, l => l.Severity == LogSeverity.Error && l.Text.Contains("Part1") && l.Text.Contains("lightmap 7"));
        var baking = instance.GetComponentInChildren<Light>()!.Baking;
        Assert.True(baking.IsBaked);
        Assert.Equal(LightBakeType.Mixed, baking.BakeType);
        Assert.Equal(MixedLightingMode.Shadowmask, baking.MixedMode);
        // The LightInfo above sets neither a light index nor a mask channel, and both come out as
        // 0.
        Assert.Equal(0, baking.ProbeOcclusionLightIndex);
        Assert.Equal(0, baking.OcclusionMaskChannel);
    }

    [Fact]
    public void After_a_scene_load_an_enabled_instance_puts_its_lightmaps_back()
    {
        using var rt = new Runtime();
        rt.Scenes.SetBuildList(new SceneDefinition("Game", _ => { }));
        Texture a = Map("a");
        var template = Template((c, r, _) => c.SetData(new[] { Entry(r[0], 0, ST0) }, new[] { a }, null, null, null));
        var kept = SceneObject.Instantiate(template);
        // Without this the instance would go away with the old scene, and nothing would be left to
        // restore its lightmap.
        EngineObject.KeepAcrossLoads(kept);

        rt.Scenes.LoadSceneImmediate(0);
        // Loading a scene empties the list, as the second load below shows, so this entry was put
        // back by the enabled component.
        Assert.Same(a, Assert.Single(LightmapSettings.Lightmaps).Color);

        // Disabled, the component no longer reacts to the load, and the list stays empty.
        kept.GetComponent<TemplateLightmapData>()!.Enabled = false;
        rt.Scenes.LoadSceneImmediate(0);
        Assert.Empty(LightmapSettings.Lightmaps);
    }

    [Fact]
    public void A_recorded_bake_lights_every_instance_of_a_level_template()
    {
        using var rt = new Runtime();
        var template = SceneObject.CreateTemplate("Level");
        var grid = new BlockGrid();
        grid.AddBox(0, -1, 0, 8, 1, 8, new Material("grass"));
        grid.AddBox(2, 0, 2, 2, 2, 2, new Material("stone"));
        grid.Build(template);
        // These are the template's own renderers. They are compared with the instance's by
        // position further down, so cloning has to keep their order.
        var parts = template.GetComponentsInChildren<MeshRenderer>();
        // A renderer outside the template cannot travel with it.
        var stray = new SceneObject("Elsewhere").AddComponent<MeshRenderer>();
        stray.Mesh = MeshBuilder.Box(Vector3.One);
        stray.SharedMaterial = new Material("wood");
        // The stray renderer is baked together with the level, so the result holds an entry that
        // Record cannot store in the template.
        var bake = LightmapBaker.Bake(parts.Append(stray).ToList(), new LightBakeSettings());
        // The capture spans only the Record call, so the warning must come from there.
        using (var log = new LogCapture())
        {
            TemplateLightmapData.Record(template, bake);
            Assert.Contains(log.Lines, l => l.Severity == LogSeverity.Warning && l.Text.Contains("Elsewhere"));
        }
        // Recording stores the data in the template alone; the global list changes when an
        // instance is made.
        Assert.Empty(LightmapSettings.Lightmaps);

        var instance = SceneObject.Instantiate(template);

        Assert.Equal(bake.Lightmaps.Select(l => l.Color), LightmapSettings.Lightmaps.Select(l => l.Color));
        var lit = instance.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(parts.Length, lit.Length);
        for (int i = 0; i < lit.Length; i++)
        {
            // The bake refers to the template's renderers, so the entry is found through parts and
            // compared with the instance's renderer at the same position. Single also demands
            // exactly one entry for each part.
            var recorded = bake.Renderers.Single(r => r.Renderer == parts[i]);
            Assert.Equal(recorded.LightmapIndex, lit[i].LightmapIndex);
            Assert.Equal(recorded.ScaleOffset, lit[i].LightmapScaleOffset);
        }
    }
}
