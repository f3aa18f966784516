/*
 * Builds the pause menu as one object tree that holds a desktop and a phone panel in the same
 * window, and fills the fields of its view with the parts. Build takes the root, view, animation
 * and window from DialogKit, calls Variant for each panel and copies the returned tuple into the
 * matching desktop or mobile fields. Variant lays out the rows and calls BottomRow twice. Where
 * two parts share a place, one is switched off here, so the template starts with the desktop
 * panel, the English skip button and the row without the skip.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The pause menu's template: look slider, music and sounds switches, the skip button of each language and the
/// row of levels, replay and OK, once with the skip and once without. The top rows hang from the panel's top
/// edge and the bottom row stands on its foot, so the panel can change height.
/// </summary>
internal static class MenuScreenLayout
{
    public const string NAME = "MenuScreenView";

    public static SceneObject Build()
    {
        var (root, view, animation, window) = DialogKit.Dialog<MenuScreenView>(NAME, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;

        // The size is final: the factor after it, 1 here, scales the offsets and parts inside the
        // panel but not the panel itself. A change of factor therefore needs a matching change of
        // size.
        var desktop = Variant(window, "DesktopWindow", new Vector2(660f, 825f), 1f);
        // Drawn a little smaller and lower than the other dialogs, so its title plate leaves the HUD's key and coins
        // in view while the game stands paused.
        desktop.panel.Object.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        desktop.panel.Rect.AnchoredPosition = new Vector2(0f, -34f);
        view._desktopWindow = desktop.panel.Object;
        view._desktopWindowRectTransform = desktop.panel.Rect;
        view._desktopWindowImage = desktop.panel.Image;
        // WindowPanels and Switch make a new array on each call, so the desktop and the mobile
        // fields hold separate arrays and replacing an entry in one leaves the other as it was.
        view._desktopWindowSprites = ScreenArt.WindowPanels;
        (view._desktopMenuText, view._desktopMenuShadow) = (desktop.title.Text, desktop.title.Shadow);
        view._desktopLookSlider = desktop.look;
        view._desktopMusicButton = desktop.music;
        view._desktopSoundsButton = desktop.sounds;
        view._desktopMusicButtonSprites = ScreenArt.Switch("music");
        view._desktopSoundsButtonSprites = ScreenArt.Switch("sounds");
        view._englishDesktopPanel = desktop.englishPanel;
        view._russianDesktopPanel = desktop.russianPanel;
        view._englishDesktopSkipButton = desktop.englishSkip;
        view._russianDesktopSkipButton = desktop.russianSkip;
        // The two rows hold button objects of their own. With both variants that makes four OK
        // buttons, and a click handler has to be attached to each of them.
        view._trueSkipDesktop = desktop.withSkip.row;
        (view._trueSkipDesktopLevelsButton, view._trueSkipDesktopReplayButton, view._trueSkipDesktopOkButton) = (desktop.withSkip.levels, desktop.withSkip.replay, desktop.withSkip.ok);
        view._falseSkipDesktop = desktop.withoutSkip.row;
        (view._falseSkipDesktopLevelsButton, view._falseSkipDesktopReplayButton, view._falseSkipDesktopOkButton) = (desktop.withoutSkip.levels, desktop.withoutSkip.replay, desktop.withoutSkip.ok);

        var mobile = Variant(window, "MobileWindow", new Vector2(816f, 986f), DialogKit.PHONE);
        view._mobileWindow = mobile.panel.Object;
        view._mobileWindowRectTransform = mobile.panel.Rect;
        view._mobileWindowImage = mobile.panel.Image;
        view._mobileWindowSprites = ScreenArt.WindowPanels;
        (view._mobileMenuText, view._mobileMenuShadow) = (mobile.title.Text, mobile.title.Shadow);
        view._mobileLookSlider = mobile.look;
        view._mobileMusicButton = mobile.music;
        view._mobileSoundsButton = mobile.sounds;
        view._mobileMusicButtonSprites = ScreenArt.Switch("music");
        view._mobileSoundsButtonSprites = ScreenArt.Switch("sounds");
        view._englishMobilePanel = mobile.englishPanel;
        view._russianMobilePanel = mobile.russianPanel;
        view._englishMobileSkipButton = mobile.englishSkip;
        view._russianMobileSkipButton = mobile.russianSkip;
        view._trueSkipMobile = mobile.withSkip.row;
        (view._trueSkipMobileLevelsButton, view._trueSkipMobileReplayButton, view._trueSkipMobileOkButton) = (mobile.withSkip.levels, mobile.withSkip.replay, mobile.withSkip.ok);
        view._falseSkipMobile = mobile.withoutSkip.row;
        (view._falseSkipMobileLevelsButton, view._falseSkipMobileReplayButton, view._falseSkipMobileOkButton) = (mobile.withoutSkip.levels, mobile.withoutSkip.replay, mobile.withoutSkip.ok);
        // The phone window is the tallest dialog: drawn a little smaller, its title plate stays on a 16:9 screen.
        mobile.panel.Object.Transform.LocalScale = new Vector3(0.82f, 0.82f, 1f);
        // Both panels hang in the same window and would overlap, so one of them starts inactive.
        // Code that shows this one has to hide the desktop one.
        mobile.panel.Object.SetActive(false);

        // Comes last, when both variants are complete, because the layer is set on the tree as it
        // stands at this call.
        return ScreenKit.Finish(root);
    }

    private sealed record Row(SceneObject row, Button levels, Button replay, Button ok);

    /// <summary>
    /// Offsets from the top edge are negative because Y points up. At k = 1 the slider row is at
    /// -120, the switches at -250 and the skip button at -425.
    /// </summary>
    private static (DialogPanel panel, Shadowed title, Slider look, Button music, Button sounds, SceneObject englishPanel, SceneObject russianPanel,
        Button englishSkip, Button russianSkip, Row withSkip, Row withoutSkip) Variant(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.MENU_ENGLISH, 360f * k, k);
        var look = DialogKit.LookRow(t, -120f * k, 460f * k, k);
        float side = 150f * k;
        // The centres are 190 * k apart and each switch is 150 * k wide, which leaves a gap of 40
        // * k.
        var music = ScreenKit.Button("MusicButton", t, ScreenArt.Switch("music"), ScreenKit.Top, new Vector2(-95f * k, -250f * k), new Vector2(side, side));
        var sounds = ScreenKit.Button("SoundsButton", t, ScreenArt.Switch("sounds"), ScreenKit.Top, new Vector2(95f * k, -250f * k), new Vector2(side, side));
        var skipSize = new Vector2(480f, 120f) * k;
        // Both language groups sit at the same spot and differ in width, 480 against 560 at k = 1.
        // The button is a child of its group, so switching the group shows or hides it whole.
        var englishPanel = ScreenKit.Group("EnglishSkipPanel", t, ScreenKit.Top, new Vector2(0f, -425f * k), skipSize);
        var englishSkip = DialogKit.CaptionPictureButton("EnglishSkipButton", englishPanel.Transform, ButtonColor.Purple, "video", ScreenArt.Caption("skip", "en"), ScreenKit.Center, Vector2.Zero, skipSize);
        var russianSize = new Vector2(560f, 120f) * k;
        var russianPanel = ScreenKit.Group("RussianSkipPanel", t, ScreenKit.Top, new Vector2(0f, -425f * k), russianSize);
        var russianSkip = DialogKit.CaptionPictureButton("RussianSkipButton", russianPanel.Transform, ButtonColor.Purple, "video", ScreenArt.Caption("skip", "ru"), ScreenKit.Center, Vector2.Zero, russianSize);
        russianPanel.SetActive(false);
        var withSkip = BottomRow(t, "TrueSkipRow", k);
        var withoutSkip = BottomRow(t, "FalseSkipRow", k);
        // Both rows are built at the same place on the foot, so just one may be active at a time.
        withSkip.row.SetActive(false);
        return (panel, title, look, music, sounds, englishPanel, russianPanel, englishSkip, russianSkip, withSkip, withoutSkip);
    }

    private static Row BottomRow(Transform panel, string name, float k)
    {
        float side = 150f * k;
        // Anchored to the bottom edge, the row stays 48 * k above it whatever the panel's height.
        // Its three buttons of 150 at -185, 0 and 185 take up 520 of the 560 units at k = 1.
        var row = ScreenKit.Group(name, panel, ScreenKit.Bottom, new Vector2(0f, 48f * k), new Vector2(560f * k, side));
        var levels = DialogKit.IconButton("LevelsButton", row.Transform, ButtonColor.Blue, "levels", ScreenKit.Center, new Vector2(-185f * k, 0f), side);
        var replay = DialogKit.IconButton("ReplayButton", row.Transform, ButtonColor.Orange, "replay", ScreenKit.Center, Vector2.Zero, side);
        var ok = DialogKit.IconButton("OkButton", row.Transform, ButtonColor.Green, "check", ScreenKit.Center, new Vector2(185f * k, 0f), side);
        // Set in both rows, so OK has the default focus whichever row is shown.
        ok.IsDefaultFocus = true;
        return new Row(row, levels, replay, ok);
    }
}
