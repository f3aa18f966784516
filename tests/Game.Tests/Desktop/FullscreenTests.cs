using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;
using Morvane.Framework;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>F11 and Alt+Enter switch fullscreen, the save remembers it, and the switch presses nothing else.</summary>
public sealed class FullscreenTests
{
    private static RawInput Raw => InputModule.Current.Raw;

    private static void Press(GameHarness h, params Key[] keys)
    {
        foreach (var k in keys) Raw.SetKey(k, true);
        h.Frames(1);
        foreach (var k in keys) Raw.SetKey(k, false);
        h.Frames(2);
    }

    [Fact]
    public void F11_and_alt_enter_switch_fullscreen_the_settings_follow_and_the_focused_button_is_not_pressed()
    {
        var (h, main) = ScreenDriver.AtMainScreen();
        using var run = h;
        var storage = h.Get<StorageSystem>()!;
        Assert.False(AppWindow.IsFullscreen);

        Press(h, Key.F11);
        Assert.True(AppWindow.IsFullscreen);
        Assert.True(storage.Fullscreen);

        // The focus on the start button: Alt+Enter switches back and does not start a level.
        Press(h, Key.DownArrow);
        Assert.Same(main._desktopStartButton!.SceneObject, EventSystem.Current.FocusedSelectable?.SceneObject);
        Press(h, Key.LeftAlt, Key.Enter);
        Assert.False(AppWindow.IsFullscreen);
        Assert.False(storage.Fullscreen);
        h.Seconds(1f);
        Assert.Equal(MenuState.Loading, h.Get<LevelManager>()!.MenuState);
        Assert.True(main.IsActive);

        // The settings' switch does the same.
        var settings = h.Get<MenuManager>()!.ShowWindow<SettingsScreenView>()!;
        h.UntilInput<SettingsScreenView>(s => s.IsInput);
        h.Click(settings._desktopFullscreenButton!);
        Assert.True(AppWindow.IsFullscreen);
        Assert.True(storage.Fullscreen);
        AppWindow.SetFullscreen(false);
    }
}
