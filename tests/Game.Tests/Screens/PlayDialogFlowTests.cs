/*
 * Follows the dialogs over a running level (defeat, pause and the advertising error) to the place
 * each button leads. Tests enter a level through ScreenDriver.InLevel and name with --ads how
 * advertisements answer where it matters. The two table-driven tests of the defeat and pause
 * buttons keep a fixed order: click, close the card, let time pass, wait for the cover to lift,
 * then check. The last column of their tables names the end and selects the checks. Outcomes are
 * read from the reported windows, LevelManager, the saves and Time.TimeScale.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

/// <summary>The defeat window and the pause menu through the advertising stand-in answering ok, fail and none.</summary>
public sealed class PlayDialogFlowTests
{
    /// <summary>
    /// Only Continue depends on the advertisement: on fail or none it ends in the error window,
    /// while replay and the list go ahead regardless. An end that is none of the three words is the
    /// name of the window expected, checked in the default branch.
    /// </summary>
    public static TheoryData<string, string, GameplayType, string> DefeatCases() => new()
    {
        // button, how the stand-in answers, where the player died, where it ends
        { "ContinueButton", "ok", GameplayType.Level, "play" },
        { "ContinueButton", "fail", GameplayType.Level, "ad error" },
        { "ContinueButton", "none", GameplayType.Level, "ad error" },
        { "ReplayButton", "ok", GameplayType.Level, "replayed" },
        { "ReplayButton", "fail", GameplayType.Level, "replayed" },
        { "ReplayButton", "none", GameplayType.Challenge, "replayed" },
        { "LevelsButton", "ok", GameplayType.Level, "LevelsScreenView" },
        { "LevelsButton", "none", GameplayType.Level, "LevelsScreenView" },
        { "LevelsButton", "fail", GameplayType.Challenge, "ChallengesScreenView" },
    };

    [Theory]
    [MemberData(nameof(DefeatCases))]
    public void The_defeat_window_continues_replays_or_leaves_for_the_list(string button, string ads, GameplayType type, string end)
    {
        var (h, levelManager) = ScreenDriver.InLevel(2, type, "--ads", ads);
        using var _ = h;
        // Held from before the death, so that continuing can be shown to revive this same
        // character. A replay builds the level anew, and its check reads the character again.
        var noob = levelManager.CharacterAssets!.NoobCharacter!;
        h.Die();
        var defeat = h.Window<DefeatScreenView>();
        Assert.True(levelManager.IsDefeat);
        Assert.False(levelManager.IsInputEnabled);

        h.Click(defeat.Shown<Button>(button == "ContinueButton" ? "EnglishContinueButton" : button));
        // Returns at once unless the answer is ok. With ok it waits up to ten seconds for a card,
        // so a button that showed no advertisement would fail here.
        h.CloseAdCard();
        h.Seconds(1.5f);
        h.UntilUncovered();
        switch (end)
        {
            case "play":
                Assert.False(noob.IsDeath);
                Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());
                Assert.Equal(GameplayState.Started, levelManager.GameplayState);
                Assert.True(levelManager.IsInputEnabled);
                break;
            case "ad error":
                Assert.True(noob.IsDeath);
                // The defeat window stays listed beneath the error and still takes input; the
                // character stays dead.
                Assert.Equal(new[] { "GameplayScreenView", "DefeatScreenView", "AdvertisingScreenView" }, h.ReportedWindows());
                Assert.True(defeat.IsInput);
                break;
            case "replayed":
                Assert.Equal((2, type, MenuState.Gameplay), (levelManager.LevelIndex, levelManager.GameplayType, levelManager.MenuState));
                Assert.False(levelManager.CharacterAssets!.NoobCharacter!.IsDeath);
                Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());
                break;
            default:
                Assert.Equal((0, MenuState.Levels), (levelManager.LevelIndex, levelManager.MenuState));
                Assert.Equal(new[] { end }, h.ReportedWindows());
                break;
        }
        // Only a refused Continue may leave the defeat in force; for every other end this fails if
        // IsDefeat is still set.
        Assert.False(levelManager.IsDefeat && end != "ad error");
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void Continue_pressed_twice_asks_for_one_rewarded_video_and_logs_the_closed_gate()
    {
        var (h, _) = ScreenDriver.InLevel(2, GameplayType.Level, "--ads", "ok");
        using var __ = h;
        h.Die();
        var defeat = h.Window<DefeatScreenView>();
        var lines = new List<string>();
        // The log event is static, so the handler comes off in the finally block even if a step
        // throws.
        EngineLog.LineWritten += Collect;
        try
        {
            // Both in one frame, before the advertisement's card covers the window.
            var button = defeat.Shown<Button>("EnglishContinueButton");
            // Press is called directly because Click plays a script over several frames, too slow
            // for two presses in the same frame.
            button.Press();
            button.Press();
            h.Frames(2);
        }
        finally { EngineLog.LineWritten -= Collect; }
        Assert.Equal(1, lines.Count(l => l.Contains("ShowRewarded")));
        // The first press closes the gate; the second only leaves this line, with the flag read as
        // False.
        Assert.Contains("[Morvane] [DefeatScreenView] OnContinueButtonClick _isInput False", lines);

        void Collect(LogSeverity severity, string text) => lines.Add(text);
    }

    public static TheoryData<string, string, string> PauseCases() => new()
    {
        // button, how the stand-in answers, where it ends
        { "ReplayButton", "ok", "level 4" },
        { "ReplayButton", "none", "level 4" },
        { "LevelsButton", "fail", "LevelsScreenView" },
        { "LevelsButton", "ok", "LevelsScreenView" },
        { "EnglishSkipButton", "ok", "level 5" },
        { "EnglishSkipButton", "fail", "ad error" },
        { "EnglishSkipButton", "none", "ad error" },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void The_pause_menu_replays_leaves_or_skips_the_level(string button, string ads, string end)
    {
        var (h, levelManager) = ScreenDriver.InLevel(4, GameplayType.Level, "--ads", ads);
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        // The baseline: a finished skip must raise this to 5, a refused one must leave it at 4.
        Assert.Equal(4, store.UnlockedLevelIndex);
        h.Play("tap escape");
        var menu = h.UntilInput<MenuScreenView>(m => m.IsInput);
        Assert.True(menu.IsSkip);
        Assert.Equal(0f, Time.TimeScale);

        h.Click(menu.Shown<Button>(button));
        h.CloseAdCard();
        h.Seconds(1.5f);
        h.UntilUncovered();
        // A refused skip leaves the menu open, so the checks below, for a closed menu and running
        // time, do not apply.
        if (end == "ad error")
        {
            Assert.Equal(new[] { "GameplayScreenView", "MenuScreenView", "AdvertisingScreenView" }, h.ReportedWindows());
            Assert.True(menu.IsInput);
            Assert.Equal(4, store.UnlockedLevelIndex);
            return;
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(levelManager.IsMenu);
        // StartsWith heeds case, so "LevelsScreenView" does not match.
        if (end.StartsWith("level"))
        {
            // Drops the six characters of "level ", so "level 5" gives 5.
            int level = int.Parse(end[6..]);
            Assert.Equal((level, MenuState.Gameplay), (levelManager.LevelIndex, levelManager.MenuState));
            Assert.Equal(level, store.UnlockedLevelIndex);
            Assert.Equal(new[] { "GameplayScreenView" }, h.ReportedWindows());
        }
        else
        {
            Assert.Equal(MenuState.Levels, levelManager.MenuState);
            Assert.Equal(new[] { end }, h.ReportedWindows());
        }
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void Dying_with_the_pause_menu_open_closes_it_at_once_and_the_defeat_window_takes_over()
    {
        var (h, levelManager) = ScreenDriver.InLevel(2, GameplayType.Level);
        using var _ = h;
        h.Play("tap escape");
        h.UntilInput<MenuScreenView>(m => m.IsInput);
        // Damage is called here rather than Die, which would run frames until the defeat window
        // takes input; the next three checks need the state right after the blow.
        levelManager.CharacterAssets!.NoobCharacter!.Damage(false, Shake.Fall);
        Assert.False(h.Window<MenuScreenView>().IsActive);
        Assert.False(levelManager.IsMenu);
        Assert.False(levelManager.IsInputEnabled);
        h.UntilInput<DefeatScreenView>(d => d.IsInput);
        Assert.Equal(new[] { "GameplayScreenView", "DefeatScreenView" }, h.ReportedWindows());
    }

    /// <summary>
    /// OK returns input in one case, a phone with play beneath. With the pause menu or the defeat
    /// window beneath it stays off, and so it does over desktop play.
    /// </summary>
    public static TheoryData<bool, string, bool> AdErrorCases() => new()
    {
        // phone, the window beneath, player input after OK
        { true, "play", true },
        { true, "pause menu", false },
        { true, "defeat", false },
        { false, "play", false },
    };

    [Theory]
    [MemberData(nameof(AdErrorCases))]
    public void The_ad_error_OK_gives_the_player_input_back_on_a_phone_only_over_live_play(bool phone, string beneath, bool input)
    {
        var args = phone ? new[] { "--ads", "none", "--phone" } : new[] { "--ads", "none" };
        var (h, levelManager) = ScreenDriver.InLevel(2, GameplayType.Level, args);
        using var _ = h;
        var menu = h.Get<MenuManager>()!;
        switch (beneath)
        {
            case "pause menu":
                menu.ShowWindow<MenuScreenView>();
                levelManager.SetCharacterPause(true);
                var pause = h.UntilInput<MenuScreenView>(m => m.IsInput);
                h.Click(pause.Shown<Button>("EnglishSkipButton"));
                break;
            case "defeat":
                h.Die();
                // With --ads none there is no card to close, so the error follows the click
                // directly.
                h.Click(h.Window<DefeatScreenView>().Shown<Button>("EnglishContinueButton"));
                break;
            default:
                // As a failed skip from the gameplay screen leaves it: input off, the error on top.
                levelManager.SetInputEnable(false);
                menu.ShowWindow<AdvertisingScreenView>();
                break;
        }
        var error = h.UntilInput<AdvertisingScreenView>(e => e.IsInput);
        // Input is off before OK in every case, so a true afterwards is the work of the button.
        Assert.False(levelManager.IsInputEnabled);
        h.Click(error.Shown<Button>("OkButton"));
        h.Seconds(0.5f);
        Assert.False(error.IsActive);
        Assert.Equal(input, levelManager.IsInputEnabled);
        // Time stays stopped under the pause menu and runs again over play.
        Assert.Equal(beneath == "pause menu" ? 0f : 1f, Time.TimeScale);
    }
}
