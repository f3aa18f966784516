/*
 * Plays one fresh game from the splash to the level list in a single pass. Each step starts from
 * the state the last one left, so the order matters. Clicks are followed by waits for a level
 * state, the cover or a window taking input, and only then are the windows compared. OpenPauseMenu
 * serves both visits to the pause menu, once for replay and once for leaving.
 */
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game.Tests.Screens;

/// <summary>A fresh game driven through its screens by clicks, with the run report's windows checked at each step.</summary>
public sealed class ScreenScenarioTests
{
    [Fact]
    public void From_the_splash_through_a_level_its_pause_menu_replay_and_levels_to_the_level_list()
    {
        using var h = GameHarness.StartWithSplash();
        h.Frames(3);
        Assert.Equal(new[] { "SplashScreenView" }, h.ReportedWindows());

        h.Until(() => h.Runtime.Scenes.ActiveScene.BuildIndex == (int)SceneIndex.GameScene, 5f, "the game scene");
        h.UntilUncovered();
        var main = h.UntilInput<MainScreenView>(m => m.IsInput);
        Assert.Equal(new[] { "MainScreenView" }, h.ReportedWindows());

        var levelManager = h.Get<LevelManager>()!;
        h.Click(main.Shown<Button>("DesktopStartButton"));
        h.Until(() => levelManager.MenuState == MenuState.Gameplay, 5f, "level 1");
        h.UntilUncovered();
        Assert.Equal((1, GameplayType.Level), (levelManager.LevelIndex, levelManager.GameplayType));
        Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());

        var menu = OpenPauseMenu(h);
        Assert.Equal(new[] { "GameplayScreenView", "MenuScreenView" }, h.ReportedWindows());
        Assert.Equal(0f, Time.TimeScale);

        // Replay: an interstitial first, then the same level behind the cover.
        h.UntilAdsReady();
        h.Click(menu.Shown<Button>("ReplayButton"));
        h.CloseAdCard();
        // Gameplay alone could still be the old level's state; the cover on its way out as well
        // shows that the rebuild is done.
        h.Until(() => levelManager.MenuState == MenuState.Gameplay && TransitionWindow.Instance.CurrentState == TransitionWindow.State.Out, 5f, "the level rebuilt");
        h.UntilUncovered();
        Assert.Equal(1, levelManager.LevelIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());

        menu = OpenPauseMenu(h);
        Assert.Equal(new[] { "GameplayScreenView", "MenuScreenView" }, h.ReportedWindows());
        // Waited for again, since the replay used an advertisement and CloseAdCard fails if no
        // card appears within ten seconds.
        h.UntilAdsReady();
        h.Click(menu.Shown<Button>("LevelsButton"));
        h.CloseAdCard();
        var levels = h.UntilInput<LevelsScreenView>(l => l.IsInput);
        h.UntilUncovered();
        Assert.Equal((0, MenuState.Levels), (levelManager.LevelIndex, levelManager.MenuState));
        Assert.Equal(new[] { "LevelsScreenView" }, h.ReportedWindows());
        Assert.True(levels.Shown<Button>("Level1").Interactable);
        Assert.Equal(0, EngineLog.ErrorCount);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    private static MenuScreenView OpenPauseMenu(GameHarness h)
    {
        // It is enough here that the gameplay screen is active. The wait after the escape keeps
        // the caller from clicking before the menu takes input.
        h.UntilInput<GameplayScreenView>(_ => true);
        h.Play("tap escape");
        return h.UntilInput<MenuScreenView>(m => m.IsInput);
    }
}
