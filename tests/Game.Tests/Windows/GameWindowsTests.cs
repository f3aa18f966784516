using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Windows;

public sealed class GameWindowsTests
{
    [Fact]
    public void The_game_starts_builds_its_window_manager_and_covers_and_uncovers_the_opening_without_an_error()
    {
        using var h = GameHarness.Boot();
        var manager = h.Get<MenuManager>()!;
        Assert.Equal("[MenuManager]", manager.SceneObject.Name);
        Assert.Equal(new[] { MenuCanvasType.CanvasScreen, MenuCanvasType.CanvasUnder, MenuCanvasType.CanvasWindow, MenuCanvasType.CanvasOver },
            manager._menuCanvas.Select(c => c.Type));
        Assert.Equal(new[] { 0, 10, 20, 30 }, manager._menuCanvas.Select(c => c.GetComponent<Canvas>()!.SortOrder));
        var kept = h.Runtime.Scenes.Kept.RootObjects.Select(o => o.Name).ToList();
        Assert.Contains("[SceneManager]", kept);
        Assert.Contains("[MenuManager]", kept);
        Assert.IsAssignableFrom<ISceneManager>(Game.SceneManager);

        var cover = TransitionWindow.Instance;
        // The level manager's first build lifts the cover from its covering frame.
        Assert.Equal(TransitionWindow.State.Out, cover.CurrentState);
        h.Until(() => !cover.SceneObject.ActiveSelf, 2f, "the cover to go");
        h.Frames(10);
        Assert.Equal(1, h.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [SkippableFact]
    public void A_screenshot_taken_during_the_opening_transition_shows_the_cover()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests under xvfb-run.");
        var dir = GameProcess.TempDir("cover");
        var shot = Path.Combine(dir, "cover.png");
        // The first frames show the loading screen while the game scene loads; then the cover stands over the menu
        // being built and lifts one picture per frame at most, so a few frames later most of the screen is covered.
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--frames", "8", "--screenshot", shot, "--save-dir", dir);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = ImageFiles.Load(shot)!;
        // The face colour of the cover's blocks.
        int cover = image.Pixels.Count(p => p.R == 36 && p.G == 42 && p.B == 68);
        Assert.True(cover > image.Pixels.Length / 20, $"only {cover} cover pixels in the frame");
    }
}
