using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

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
