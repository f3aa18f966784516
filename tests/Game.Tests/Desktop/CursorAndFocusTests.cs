using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Platform;
using Morvane.Framework;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>
/// The cursor is held for mouse look only while the player steers; anything over play frees it the moment it opens.
/// Losing the window's focus, or the gamepad, in play opens the pause menu and silences the music.
/// </summary>
public sealed class CursorAndFocusTests
{
    private static RawInput Raw => InputModule.Current.Raw;

    /// <summary>Level 1 started from the main screen, the cover lifted, the player steering.</summary>
    private static (GameHarness h, LevelManager m) InPlay(params string[] args)
    {
        var (h, _) = ScreenDriver.AtMainScreen(args);
        GameBoot.RegisterScriptSteps();
        h.Play("press MainScreenView/StartButton");
        var m = h.Get<LevelManager>()!;
        h.Until(() => m.MenuState == MenuState.Gameplay && m.GameplayState == GameplayState.Started, 5f, "play");
        h.UntilUncovered();
        h.Seconds(0.6f);
        return (h, m);
    }

    private static bool Locked => Cursor.LockState == CursorLockMode.Locked && !Cursor.Visible && InputModule.Current.Mouse.CursorLocked;

    public static TheoryData<string> Situations => new() { "play", "pause menu", "defeat", "unlocking", "ad error", "focus lost", "end of level" };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_cursor_is_locked_only_while_the_player_steers(string situation)
    {
        var (h, m) = InPlay();
        using var run = h;
        Assert.True(Locked, "not locked in play");
        var menus = h.Get<MenuManager>()!;
        switch (situation)
        {
            case "pause menu":
                Raw.SetKey(Key.Escape, true);
                h.Frames(1);
                Raw.SetKey(Key.Escape, false);
                break;
            case "defeat": m.CharacterAssets!.NoobCharacter!.Damage(false, Shake.Damage); break;
            case "unlocking": menus.ShowWindow<UnlockingScreenView>(); break;
            case "ad error": menus.ShowWindow<AdvertisingScreenView>(); break;
            case "focus lost": Application.RaiseFocusChanged(false); break;
            case "end of level": m.EndLevel(); break;
        }
        // At once, not when the window's slide has ended.
        h.Frames(1);
        Assert.Equal(situation == "play", Locked);
    }

    [Fact]
    public void Losing_focus_in_play_opens_the_pause_menu_and_quiets_the_music_until_focus_is_back()
    {
        var (h, m) = InPlay();
        using var run = h;
        var audio = h.Get<AudioSystem>()!._music!;
        Assert.False(audio.Mute);

        Application.RaiseFocusChanged(false);
        h.Frames(1);
        Assert.True(m.IsMenu);
        Assert.True(audio.Mute);

        // Back: the music plays on; the game stays paused until the player resumes.
        Application.RaiseFocusChanged(true);
        h.Seconds(0.5f);
        Assert.False(audio.Mute);
        Assert.True(m.IsMenu);
        Assert.False(Locked);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Unplugging_the_gamepad_in_play_pauses_and_the_music_stays_quiet_until_play_resumes()
    {
        var (h, m) = InPlay();
        using var run = h;
        var audio = h.Get<AudioSystem>()!._music!;
        Raw.GamepadConnected = true;
        h.Frames(2);
        Assert.False(m.IsMenu);

        Raw.GamepadConnected = false;
        h.Frames(2);
        Assert.True(m.IsMenu);
        Assert.True(audio.Mute);

        // The pause menu's OK (the gamepad is gone: Escape) lets play and the music go on.
        h.UntilInput<MenuScreenView>(v => v.IsInput);
        Raw.SetKey(Key.Escape, true);
        h.Frames(1);
        Raw.SetKey(Key.Escape, false);
        h.Until(() => !m.IsMenu, 2f, "the pause menu to close");
        h.Frames(2);
        Assert.False(audio.Mute);
        Assert.True(Locked);
    }

    [Fact]
    public void Losing_focus_in_the_menus_only_quiets_the_music()
    {
        var (h, _) = ScreenDriver.AtMainScreen();
        using var run = h;
        var m = h.Get<LevelManager>()!;
        Application.RaiseFocusChanged(false);
        h.Frames(2);
        Assert.False(m.IsMenu);
        Assert.True(h.Get<AudioSystem>()!._music!.Mute);
        Assert.False(Locked);
    }
}
