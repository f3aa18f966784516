using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Framework;

namespace Morvane.Game.Tests;

/// <summary>Runs the real game in-process, headless, with a fresh save folder, one frame at a time.</summary>
internal sealed class GameHarness : IDisposable
{
    private GameHarness(Runtime rt, string saveDir)
    {
        Runtime = rt;
        SaveDir = saveDir;
    }

    public Runtime Runtime { get; }
    public string SaveDir { get; }

    public static GameHarness Boot(string? saveDir = null, params string[] args)
    {
        var h = Start(saveDir, args);
        // Start-up scene, then the game scene's load: ready once the level manager has woken.
        h.Until(() => h.Runtime.Scenes.ActiveScene.BuildIndex == (int)SceneIndex.GameScene && h.Runtime.FindObjectOfType<LevelManager>() is not null,
            5f, "the game scene");
        return h;
    }

    /// <summary>The game started, before its first frame (the start-up scene is still ahead).</summary>
    public static GameHarness Start(string? saveDir = null, params string[] args)
    {
        EngineLog.ResetCounters();
        saveDir ??= GameProcess.TempDir("save");
        var all = new List<string> { "--headless", "--save-dir", saveDir, "--seed", "1" };
        all.AddRange(args);
        var options = GameOptions.Parse(all);
        Assert.Null(options.Error);
        var rt = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        rt.Graphics = new NullGraphics();
        GameBoot.Start(rt, options);
        return new GameHarness(rt, saveDir);
    }

    /// <summary>A game whose start-up scene lists the studio's splash, which then plays before the game scene loads.</summary>
    public static GameHarness StartWithSplash(string? saveDir = null, params string[] args)
    {
        var h = Start(saveDir, args);
        // Before the first frame, where the start-up scene reads its configuration.
        Resources.Register(SceneLoader.ScenesLibraryPath, () => MenuContent.BuildScenesLibrary(splashAtStart: true));
        return h;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick(HeadlessHost.FRAME_TIME);
            Runtime.Render();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / HeadlessHost.FRAME_TIME));

    /// <summary>Frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 10f, string what = "the condition")
    {
        int max = (int)(maxSeconds / HeadlessHost.FRAME_TIME);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            Frames(1);
        }
        Assert.Fail($"Timed out after {maxSeconds} s waiting for {what}.");
    }

    public T? Get<T>() where T : class => Injector.GetVariable<T>();

    public void Dispose()
    {
        Morvane.Engine.Platform.Preferences.Current.Flush();
        Runtime.Dispose();
        Injector.GetObjects().Clear();
        EngineLog.CloseFile();
    }
}
