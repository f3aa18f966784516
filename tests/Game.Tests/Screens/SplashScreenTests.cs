/*
 * Follows the game from its start to the main menu along two ways. GameHarness.Start goes straight
 * to the game scene under a cover, while StartWithSplash shows the splash first and changes the
 * scene behind a cover that closes over it. The static TransitionWindow.Instance holds the cover's
 * state, In while it closes and Out while it lifts. Moments are read from Time.UnscaledTime and
 * checked as ranges, because they fall on frames.
 */
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

public sealed class SplashScreenTests
{
    [Fact]
    public void By_default_the_first_frames_load_the_game_scene_under_the_cover_and_the_main_menu_takes_input_once_it_lifts()
    {
        using var h = GameHarness.Start();
        // No moment of its own first: the game scene stands within the first frames.
        h.Until(() => h.Runtime.Scenes.ActiveScene.BuildIndex == (int)SceneIndex.GameScene && h.Get<LevelManager>() is not null, 0.15f, "the game scene");
        Assert.DoesNotContain("SplashScreenView", h.ReportedWindows());
        // The first picture is a finished one: the cover over the menu being built, never a bare window.
        Assert.True(TransitionWindow.IsShown);
        Assert.Equal(TransitionWindow.State.Out, TransitionWindow.Instance.CurrentState);
        var main = h.Window<MainScreenView>();
        Assert.False(main.IsInput);
        // Taken while the menu already exists but refuses input, so the range below spans the rest
        // of the lift and the wait for input.
        float started = Time.UnscaledTime;
        h.UntilUncovered();
        h.UntilInput<MainScreenView>(m => m.IsInput);
        Assert.InRange(Time.UnscaledTime - started, 0.4f, 1.0f);
        Assert.Equal(new[] { "MainScreenView" }, h.ReportedWindows());
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void The_splash_covers_the_screen_after_four_tenths_of_a_second_and_loads_the_game_scene_once_covered()
    {
        using var h = GameHarness.StartWithSplash();
        var cover = TransitionWindow.Instance;
        h.Frames(2);
        Assert.Equal(new[] { "SplashScreenView" }, h.ReportedWindows());
        float started = 0f;
        // The condition stores the time at each poll, so when it turns true `started` holds the
        // frame in which the cover began. The range below reads it as time since the start, which
        // relies on the clock beginning at 0.
        h.Until(() => { started = Time.UnscaledTime; return cover.CurrentState == TransitionWindow.State.In; }, 1f, "the cover");
        Assert.InRange(started, 0.38f, 0.45f);
        // The cover has only begun to close, so the startup scene must still be the active one.
        Assert.Equal((int)SceneIndex.StartupScene, h.Runtime.Scenes.ActiveScene.BuildIndex);

        // Measured from the start of the cover, ten frames at twenty a second make 0.5 s, and the
        // range leaves room for the load.
        h.Until(() => h.Runtime.Scenes.ActiveScene.BuildIndex == (int)SceneIndex.GameScene, 2f, "the game scene");
        // Ten frames of the wipe at twenty a second.
        Assert.InRange(Time.UnscaledTime - started, 0.48f, 0.62f);
        h.UntilUncovered();
        Assert.Equal(new[] { "MainScreenView" }, h.ReportedWindows());
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void A_splash_hidden_before_its_moment_starts_no_cover()
    {
        using var h = GameHarness.StartWithSplash();
        // Six frames have to end before the splash's moment at 0.4 s. The 1.2 s that follow run
        // well past it, so a cover still pending would have started by then.
        h.Frames(6);
        h.Get<MenuManager>()!.HideWindow<SplashScreenView>();
        h.Seconds(1.2f);
        Assert.False(TransitionWindow.Instance.SceneObject.ActiveSelf);
        Assert.Equal((int)SceneIndex.StartupScene, h.Runtime.Scenes.ActiveScene.BuildIndex);
    }
}
