using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game.Tests.Building;

public class LevelBuilderTests
{
    public static TheoryData<LevelKind, int> AllLevels()
    {
        var data = new TheoryData<LevelKind, int>();
        foreach (var (k, i) in LevelCatalog.All()) data.Add(k, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_builds_and_its_spawn_stands_on_a_collider(LevelKind kind, int index)
    {
        using var rt = new Runtime();
        EngineLog.ResetCounters();
        LevelBuilder.RegisterTemplates();
        var template = Resources.Load<SceneObject>(LevelCatalog.TemplatePath(kind, index));
        Assert.NotNull(template);
        var instance = SceneObject.Instantiate(template!);
        rt.Tick(1f / 60f);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.NotNull(instance.GetComponent<Level>());
        Assert.NotEmpty(instance.GetComponentsInChildren<MeshRenderer>());
        Assert.True(NavigationModule.Current.Surface is not null, $"no nav: boxes {instance.GetComponent<Level>()!._navigationBoxes.Length}, awake errors {EngineLog.ErrorCount}, exc {rt.ExceptionCount}");

        var level = LevelCatalog.Load(kind, index).Level!;
        var from = level.Spawn + new Vector3(0f, 1f, 0f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 3f), $"nothing under the spawn of {level.FileName}");
        Assert.InRange(hit.Point.Y, level.Spawn.Y - 0.05f, level.Spawn.Y + 0.05f);

        EngineObject.Destroy(instance);
        rt.Tick(1f / 60f);
        Assert.Null(NavigationModule.Current.Surface);
        Assert.False(Physics.Raycast(from, -Vector3.UnitY, out _, 3f));
    }
}

public class LampTests
{
    // A room 4 × 4 cells with a roof; the lamp is placed 0.8 m from the west wall, whose face is at x = -1.6.
    private static string Room(string lamp) => $"""
        challenge 1
        name "Test"
        spawn at=0,0,0
        box stone -3 -1 -3 3 -1 3
        box stone -3 0 -3 -3 3 3
        box stone -3 3 -3 3 3 3
        object SavePoint id=save at=0,0,0
        object Key id=key at=1.2,0,1.2
        object ExitDoor id=exit at=-0.8,0,-1.6
        {lamp}
        """;

    private static (SceneObject template, double brightness) Build(string lamp)
    {
        var parsed = LevelFile.Parse(Room(lamp), "challenge-01.lvl");
        Assert.Empty(parsed.Errors);
        var template = LevelBuilder.Build(parsed.Level!);
        double sum = 0;
        foreach (var map in template.GetComponent<TemplateLightmapData>()!.Lightmaps)
            foreach (var p in map.Pixels) sum += p.R + p.G + p.B;
        return (template, sum);
    }

    [Fact]
    public void A_lamp_is_baked_into_the_lightmaps_and_hangs_its_lantern_on_the_nearest_wall()
    {
        using var rt = new Runtime();
        LampBuilders.Register();
        var (dark, darkLight) = Build("object Lamp id=lamp at=-0.8,1.6,0 intensity=0");
        var (lit, litLight) = Build("object Lamp id=lamp at=-0.8,1.6,0 color=#FFC080 range=5");
        Assert.True(litLight > darkLight * 1.05, $"lamp adds {litLight - darkLight} to {darkLight}");

        var light = lit.GetComponentInChildren<Light>()!;
        Assert.Equal(LightType.Point, light.Type);
        Assert.Equal(LightBakeType.Mixed, light.BakeType);
        Assert.Equal(5f, light.Range);
        // The west wall's face is at x = -1.6: the lamp moves onto a bracket just off it, light and lantern,
        // and the lantern casts no baked shadow.
        Assert.InRange(light.Transform.Position.X, -1.5f, -1.25f);
        Assert.Equal(new Vector2(1.6f, 0f), new Vector2(light.Transform.Position.Y, light.Transform.Position.Z));
        Assert.NotNull(light.SceneObject.Transform.Find("Lantern"));
        foreach (var r in light.SceneObject.GetComponentsInChildren<MeshRenderer>()) Assert.False(r.IsStatic);
        Assert.NotNull(dark);
    }
}
