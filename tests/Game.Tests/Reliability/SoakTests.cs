using System.Globalization;
using Morvane.Bench;
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Engine.Input;
using Morvane.Engine.UI;
using Morvane.Framework;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Reliability;

/// <summary>Seeded monkey play of the real game, and the stuck states it found.</summary>
public class SoakTests
{
    [Fact]
    public void Forty_minutes_of_seeded_monkey_play_end_with_no_exception_error_or_stuck_state()
    {
        var work = GameProcess.TempDir("soak");
        // Long enough that the monkey reaches several levels however the workers' timing falls (at 20 minutes it
        // sometimes stayed in levels 1 and 2); headless, this is about 15 s of wall time.
        var r = Soak.Run(GameProcess.GameDll, minutes: 40, seed: 11, work, seededProgress: true);

        Assert.True(r.ExitCode == 0 && r.Exceptions == 0 && r.Errors == 0 && r.Stuck == 0,
            $"exit {r.ExitCode}, {r.Exceptions} exception(s), {r.Errors} error(s), {r.Stuck} stuck:\n{string.Join("\n", r.ErrorLines)}");
        // It played through the menus into several levels, and told how memory went every minute.
        Assert.True(r.Levels.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length >= 3, "levels played: " + r.Levels);
        Assert.Contains("MainScreenView", r.Windows);
        Assert.Equal(40, r.Memory.Count);
    }

    [Fact]
    public void A_hit_with_the_cursor_locked_presses_no_button_beneath_it()
    {
        var (h, levelManager) = ScreenDriver.InLevel(3, GameplayType.Level);
        using var _ = h;
        Assert.True(InputModule.Current.Mouse.CursorLocked);
        // The hidden cursor happens to rest on the gameplay screen's skip button.
        var skip = h.Window<GameplayScreenView>().Shown<Button>("SkipButton");
        var c = UIRect.Of(skip.SceneObject).WorldRect.Center;
        h.Play(string.Create(CultureInfo.InvariantCulture, $"click {c.X:0} {c.Y:0}"));
        h.Seconds(0.5f);

        Assert.Null(h.Runtime.GetModule<AdvertisingStandIn>().Card);
        Assert.Equal((3, MenuState.Gameplay), (levelManager.LevelIndex, levelManager.MenuState));
    }

    [Fact]
    public void A_death_under_the_cover_of_a_rebuild_leaves_no_defeat_window_over_the_next_level()
    {
        var (h, levelManager) = ScreenDriver.InLevel(3, GameplayType.Level);
        using var _ = h;
        var menu = h.Get<MenuManager>()!;
        TransitionWindow.Instance.TransitionIn(() =>
        {
            menu.ShowWindow<GameplayScreenView>();
            levelManager.Clear();
            levelManager.Create(4, GameplayType.Level, MenuState.Gameplay, false);
            levelManager.SetCharacterPause(false);
        });
        // Time runs on while the cover comes down: the old level's player falls.
        levelManager.CharacterAssets!.NoobCharacter!.Damage(false, Shake.Fall);
        h.Until(() => levelManager.LevelIndex == 4, 5f, "level 4");
        h.UntilUncovered();
        h.Seconds(1f);

        Assert.False(levelManager.IsDefeat);
        Assert.False(h.Window<DefeatScreenView>().IsActive);
        Assert.True(levelManager.IsInputEnabled);
        Assert.True(InputModule.Current.Mouse.CursorLocked);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void Levels_and_Replay_pressed_in_one_frame_on_the_defeat_window_ask_for_one_advertisement()
    {
        var (h, _) = ScreenDriver.InLevel(2, GameplayType.Level);
        using var __ = h;
        h.Die();
        var defeat = h.Window<DefeatScreenView>();
        int asked = 0;
        void Count(LogSeverity s, string line) { if (line.Contains("ShowInterstitial")) asked++; }
        EngineLog.LineWritten += Count;
        try
        {
            defeat.Shown<Button>("ReplayButton").Press();
            defeat.Shown<Button>("LevelsButton").Press();
            h.Frames(2);
        }
        finally { EngineLog.LineWritten -= Count; }
        Assert.Equal(1, asked);
    }
}
