using Morvane.Engine;

namespace Morvane.Game;

/// <summary>Registers the build list and the resources, then opens the start-up scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime rt, GameOptions options)
    {
        SaveLocation.Prepare(options.SaveDir);
        rt.TargetFrameRate = 60;
        rt.Scenes.SetBuildList(new SceneDefinition("Demo", DemoScene.Build));
        rt.Scenes.LoadSceneImmediate(0);
    }
}
