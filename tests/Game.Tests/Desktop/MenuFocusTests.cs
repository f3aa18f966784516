using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>The menus with a gamepad or the keyboard only: the focus walks, submits and backs out.</summary>
public sealed class MenuFocusTests
{
    private static RawInput Raw => InputModule.Current.Raw;

    private static SceneObject? Focused => EventSystem.Current.FocusedSelectable?.SceneObject;

    private static void Pad(GameHarness h, GamepadButton button)
    {
        Raw.GamepadConnected = true;
        Raw.GamepadButtons[(int)button] = true;
        h.Frames(1);
        Raw.GamepadButtons[(int)button] = false;
        h.Frames(2);
    }

    private static void Tap(GameHarness h, Key key)
    {
        Raw.SetKey(key, true);
        h.Frames(1);
        Raw.SetKey(key, false);
        h.Frames(2);
    }

    [Fact]
    public void The_gamepad_walks_the_main_menu_into_the_settings_changes_one_and_backs_out()
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var run = h;
        Assert.Null(Focused);

        // The first press only shows the focus, on the start button.
        Pad(h, GamepadButton.DpadDown);
        Assert.Same(main._desktopStartButton!.SceneObject, Focused);
        Pad(h, GamepadButton.DpadDown);
        Assert.Same(main._desktopLevelsButton!.SceneObject, Focused);
        Pad(h, GamepadButton.DpadRight);
        Assert.Same(main._desktopChallengesButton!.SceneObject, Focused);
        Pad(h, GamepadButton.DpadUp);
        Assert.Same(main._desktopStartButton!.SceneObject, Focused);

        // To the column at the right edge and up to the settings.
        Pad(h, GamepadButton.DpadRight);
        for (int i = 0; i < 3 && Focused != main._desktopSettingsButton!.SceneObject; i++) Pad(h, GamepadButton.DpadUp);
        Assert.Same(main._desktopSettingsButton!.SceneObject, Focused);
        Pad(h, GamepadButton.South);

        // The settings window takes the focus as it opens: its first row, the look slider.
        var settings = h.UntilInput<SettingsScreenView>(s => s.IsInput);
        h.Frames(1);
        Assert.Same(settings._desktopLookSlider!.SceneObject, Focused);
        var storage = h.Get<StorageSystem>()!;
        float look = storage.Look;
        Pad(h, GamepadButton.DpadRight);
        Assert.Equal(look + 0.1f, storage.Look, 3);
        Pad(h, GamepadButton.DpadDown);
        Assert.NotSame(settings._desktopLookSlider!.SceneObject, Focused);

        // Back: the settings close and the main screen slides in again with the focus on it.
        Pad(h, GamepadButton.East);
        h.UntilInput<MainScreenView>(m => m.IsInput);
        h.Until(() => !settings.IsActive, 2f, "the settings to close");
        h.Frames(2);
        Assert.NotNull(Focused);
        Assert.True(Focused!.Transform.IsChildOf(main.Transform));
    }

    [Fact]
    public void The_keyboard_walks_the_pause_menu_and_escape_resumes_play()
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var run = h;
        Tap(h, Key.DownArrow);
        Tap(h, Key.Enter);
        var manager = h.Get<LevelManager>()!;
        h.Until(() => manager.MenuState == MenuState.Gameplay && manager.IsInputEnabled, 5f, "play");
        h.UntilUncovered();
        h.Seconds(0.5f);

        Tap(h, Key.Escape);
        var pause = h.UntilInput<MenuScreenView>(m => m.IsInput);
        h.Frames(1);
        Assert.True(manager.IsMenu);
        var ok = Focused;
        Assert.NotNull(ok);
        Tap(h, Key.LeftArrow);
        Assert.NotSame(ok, Focused);
        Assert.True(Focused!.Transform.IsChildOf(pause.Transform));

        Tap(h, Key.Escape);
        h.Until(() => !manager.IsMenu, 2f, "the pause menu to close");
        Assert.Equal(1f, Time.TimeScale);
    }
}
