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
        GameBoot.RegisterTemplates();
        var logged = new List<string>();
        void Collect(LogSeverity s, string line) { if (s >= LogSeverity.Warning) logged.Add(line); }
        EngineLog.LineWritten += Collect;
        SceneObject? template;
        try { template = Resources.Load<SceneObject>(LevelCatalog.TemplatePath(kind, index)); }
        finally { EngineLog.LineWritten -= Collect; }
        Assert.True(template is not null, "no template; logged:\n" + string.Join('\n', logged));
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
    // A room 7 × 7 cells with a roof and a west wall whose face is at x = -1.6.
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
    public void A_lamp_is_baked_into_the_lightmaps_lights_what_moves_and_keeps_its_lantern_out_of_the_bake()
    {
        using var rt = new Runtime();
        LampBuilder.Register();
        var (_, darkLight) = Build("object Lamp id=lamp at=-1.6,1.6,0 rot=90 intensity=0 model=Lantern");
        var (lit, litLight) = Build("object Lamp id=lamp at=-1.6,1.6,0 rot=90 color=#FFC080 range=5 model=Lantern");
        Assert.True(litLight > darkLight * 1.05, $"lamp adds {litLight - darkLight} to {darkLight}");

        var light = lit.GetComponentInChildren<Light>()!;
        Assert.Equal(LightType.Point, light.Type);
        Assert.Equal(LightBakeType.Mixed, light.BakeType);
        Assert.Equal(5f, light.Range);
        // On the west wall facing east: the light stands out from the bracket, where the lantern's glass is.
        Assert.InRange(light.Transform.Position.X, -1.4f, -1.1f);
        // The lantern is a loose item of the level, not static geometry the bake would shade the light with.
        var items = lit.GetComponent<Level>()!.Items!;
        Assert.Contains(items.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Transform.Parent?.SceneObject.Name is "lamp" or "Lantern");
    }

    // A headless game run leaves out what only a window shows; what play stands on, walks by and finds by id stays.
    [Fact]
    public void A_build_without_drawing_keeps_the_colliders_and_the_placed_lamps_but_no_meshes_or_lights()
    {
        using var rt = new Runtime();
        LampBuilder.Register();
        const string lamp = "object Lamp id=lamp at=-1.6,1.6,0 rot=90 color=#FFC080 range=5 model=Lantern";
        var (whole, _) = Build(lamp);
        var level = LevelFile.Parse(Room(lamp), "challenge-01.lvl").Level!;
        SceneObject bare;
        LevelBuilder.SkipDrawing = true;
        try { bare = LevelBuilder.Build(level); }
        finally { LevelBuilder.SkipDrawing = false; }

        var geometry = bare.Transform.Find("Geometry")!.SceneObject;
        Assert.Empty(geometry.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Empty(bare.GetComponentsInChildren<Light>(true));
        Assert.Equal(whole.GetComponentsInChildren<BoxCollider>(true).Length, bare.GetComponentsInChildren<BoxCollider>(true).Length);
        Assert.Equal(whole.GetComponent<Level>()!._navigationBoxes.Length, bare.GetComponent<Level>()!._navigationBoxes.Length);
        Assert.NotNull(bare.GetComponent<Level>()!.Items!.Transform.FindDeep("lamp"));
    }
}

public class ShippedBuildersTests
{
    [Fact]
    public void Every_object_type_the_shipped_levels_place_has_a_builder()
    {
        using var rt = new Runtime();
        GameBoot.RegisterTemplates();
        var missing = new List<string>();
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var level = LevelFile.ParseFile(Path.Combine(LevelCatalog.DefaultDirectory, LevelCatalog.FileName(kind, index))).Level!;
            foreach (var o in level.Objects)
                if (!LevelBuilder.IsRegistered(o.Type)) missing.Add($"{level.FileName}:{o.Line}: {o.Type}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // The warm-up builds a level's objects on a worker while the main thread runs: nothing may reach the scene,
    // the runtime's lists or the log's errors, in any of the shipped levels.
    [Fact]
    public void Warming_a_levels_objects_on_a_worker_leaves_the_scene_and_the_log_as_they_were()
    {
        using var rt = new Runtime();
        GameBoot.RegisterTemplates();
        EngineLog.ResetCounters();
        int roots = rt.Scenes.AllRoots().Count();
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var level = LevelCatalog.Load(kind, index).Level!;
            Exception? failure = null;
            var worker = new Thread(() => { try { LevelBuilder.WarmObjects(level); } catch (Exception e) { failure = e; } });
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(60)), $"warming {kind} {index} did not finish");
            Assert.Null(failure);
        }
        rt.Tick(1f / 60f);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(roots, rt.Scenes.AllRoots().Count());
    }

    // The start-up warm-up runs on a worker with no runtime of its own: it must reach its end on a shipped level
    // (a step that needs the engine's runtime or a missing file would stop it, and the first build would be slow again).
    [Fact]
    public void The_start_up_warm_up_runs_to_its_end_off_the_main_thread()
    {
        LevelWarmUp.Start();
        LevelWarmUp.Wait();
        Assert.True(LevelWarmUp.Completed);
    }
}
