/*
 * Builds the dialogs that appear over play, each as a complete object tree whose parts are written
 * into the fields of its view. The Build methods share one path: DialogKit supplies the root,
 * view, animation and window, a helper fills one or two panels, the references are stored, and
 * ScreenKit.Finish closes the tree. Defeat has a panel helper of its own, while the other dialogs
 * use MessagePanel, and unlocking also uses TwoButtons; the settings layouts call both of these
 * too. Dialogs with a desktop and a mobile panel start with the mobile one inactive, and the
 * reward has a single panel for both.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The templates of the dialogs over play: defeat, unlocking, ad error and reward.</summary>
internal static class PlayDialogLayouts
{
    /// <summary>
    /// Each value equals the name of the view class that its Build method hands to
    /// DialogKit.Dialog.
    /// </summary>
    public const string DEFEAT = "DefeatScreenView";
    public const string UNLOCKING = "UnlockingScreenView";
    public const string ADVERTISING = "AdvertisingScreenView";
    public const string REWARD = "RewardScreenView";

    public static SceneObject BuildDefeat()
    {
        var (root, view, animation, window) = DialogKit.Dialog<DefeatScreenView>(DEFEAT, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        // The sizes are given ready for each variant, while the last argument scales what lies
        // inside. The desktop panel is 666 wide, which leaves 33 on either side of the widest
        // button, the Russian one of 600.
        var d = DefeatPanel(window, "DesktopWindow", new Vector2(666f, 640f), 1f);
        var m = DefeatPanel(window, "MobileWindow", new Vector2(756f, 780f), DialogKit.PHONE);
        // Desktop and mobile panels share the window, so one has to be inactive whenever the other
        // is shown.
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._desktopWindowRectTransform, view._desktopWindowImage) = (d.panel.Object, d.panel.Rect, d.panel.Image);
        (view._mobileWindow, view._mobileWindowRectTransform, view._mobileWindowImage) = (m.panel.Object, m.panel.Rect, m.panel.Image);
        view._desktopWindowSprites = ScreenArt.WindowPanels;
        view._mobileWindowSprites = ScreenArt.WindowPanels;
        (view._desktopDefeatText, view._desktopDefeatShadow, view._mobileDefeatText, view._mobileDefeatShadow) = (d.title.Text, d.title.Shadow, m.title.Text, m.title.Shadow);
        (view._englishDesktopPanel, view._russianDesktopPanel, view._englishMobilePanel, view._russianMobilePanel) = (d.english, d.russian, m.english, m.russian);
        (view._englishDesktopContinueButton, view._russianDesktopContinueButton) = (d.englishContinue, d.russianContinue);
        (view._englishMobileContinueButton, view._russianMobileContinueButton) = (m.englishContinue, m.russianContinue);
        (view._desktopLevelsButton, view._desktopReplayButton, view._mobileLevelsButton, view._mobileReplayButton) = (d.levels, d.replay, m.levels, m.replay);
        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// Fills one defeat panel and returns its parts for BuildDefeat to store. The title, heart and
    /// continue button are measured from the top edge, the two square buttons from the foot, so a
    /// taller panel only widens the space between them.
    /// </summary>
    private static (DialogPanel panel, Shadowed title, SceneObject english, SceneObject russian, Button englishContinue, Button russianContinue, Button levels, Button replay)
        DefeatPanel(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.DEFEAT_ENGLISH, 400f * k, k);
        ScreenKit.Picture("BrokenHeart", t, ScreenArt.Icon("heart"), ScreenKit.Top, new Vector2(0f, -90f * k), new Vector2(130f, 130f) * k);
        var englishSize = new Vector2(500f, 130f) * k;
        var russianSize = new Vector2(600f, 130f) * k;
        // The English and the Russian group share this position, and each holds its own button
        // with a caption picture. The Russian group is switched off below, so the template starts
        // in English and showing one group means hiding the other.
        var english = ScreenKit.Group("EnglishContinuePanel", t, ScreenKit.Top, new Vector2(0f, -250f * k), englishSize);
        var englishContinue = DialogKit.CaptionPictureButton("EnglishContinueButton", english.Transform, ButtonColor.Green, "video", ScreenArt.Caption("continue", "en"), ScreenKit.Center, Vector2.Zero, englishSize);
        var russian = ScreenKit.Group("RussianContinuePanel", t, ScreenKit.Top, new Vector2(0f, -250f * k), russianSize);
        var russianContinue = DialogKit.CaptionPictureButton("RussianContinueButton", russian.Transform, ButtonColor.Green, "video", ScreenArt.Caption("continue", "ru"), ScreenKit.Center, Vector2.Zero, russianSize);
        russian.SetActive(false);
        float side = 150f * k;
        // Centres at -100 * k and 100 * k with a side of 150 * k leave 50 * k between the buttons.
        var levels = DialogKit.IconButton("LevelsButton", t, ButtonColor.Blue, "levels", ScreenKit.Bottom, new Vector2(-100f * k, 50f * k), side);
        var replay = DialogKit.IconButton("ReplayButton", t, ButtonColor.Orange, "replay", ScreenKit.Bottom, new Vector2(100f * k, 50f * k), side);
        // The default focus is on replay and not on continue, so the focus does not depend on
        // which language group is active.
        replay.IsDefaultFocus = true;
        return (panel, title, english, russian, englishContinue, russianContinue, levels, replay);
    }

    /// <summary>
    /// The title labels of this dialog go into the view's fields named Reset, and the message
    /// labels into those named Message. Nothing here concerns deleting saves.
    /// </summary>
    public static SceneObject BuildUnlocking()
    {
        var (root, view, animation, window) = DialogKit.Dialog<UnlockingScreenView>(UNLOCKING, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        // Both variants get the same English texts and the same icon; they differ in size and
        // scale alone.
        var d = MessagePanel(window, "DesktopWindow", new Vector2(640f, 620f), 1f, LanguagesData.UNLOCKING_ENGLISH, LanguagesData.UNLOCKING_MESSAGE_ENGLISH, "chest");
        var m = MessagePanel(window, "MobileWindow", new Vector2(780f, 760f), DialogKit.PHONE, LanguagesData.UNLOCKING_ENGLISH, LanguagesData.UNLOCKING_MESSAGE_ENGLISH, "chest");
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._desktopWindowImage, view._mobileWindow, view._mobileWindowImage) = (d.panel.Object, d.panel.Image, m.panel.Object, m.panel.Image);
        view._desktopWindowSprites = ScreenArt.WindowPanels;
        view._mobileWindowSprites = ScreenArt.WindowPanels;
        (view._desktopResetText, view._desktopResetShadow, view._desktopMessageText, view._desktopMessageShadow) = (d.title.Text, d.title.Shadow, d.message.Text, d.message.Shadow);
        (view._mobileResetText, view._mobileResetShadow, view._mobileMessageText, view._mobileMessageShadow) = (m.title.Text, m.title.Shadow, m.message.Text, m.message.Shadow);
        (view._desktopCancelButton, view._desktopUnlockButton) = TwoButtons(d.panel.Transform, 1f, ("CancelButton", ButtonColor.Red, "close"), ("UnlockButton", ButtonColor.Green, "video"));
        (view._mobileCancelButton, view._mobileUnlockButton) = TwoButtons(m.panel.Transform, DialogKit.PHONE, ("CancelButton", ButtonColor.Red, "close"), ("UnlockButton", ButtonColor.Green, "video"));
        // TwoButtons sets no default focus, so it is chosen here, after the fields have been
        // filled. Both variants need it because either may be the active one.
        view._desktopUnlockButton.IsDefaultFocus = view._mobileUnlockButton.IsDefaultFocus = true;
        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// Uses CanvasOver, where defeat and unlocking use CanvasWindow. It has a single button, so it
    /// places OK itself, in the middle of the foot, instead of calling TwoButtons.
    /// </summary>
    public static SceneObject BuildAdvertising()
    {
        var (root, view, animation, window) = DialogKit.Dialog<AdvertisingScreenView>(ADVERTISING, MenuCanvasType.CanvasOver, WindowState.Hide);
        view._windowAnimation = animation;
        var d = MessagePanel(window, "DesktopWindow", new Vector2(660f, 600f), 1f, LanguagesData.ADS_ERROR_ENGLISH, LanguagesData.ADS_ERROR_MESSAGE_ENGLISH, "video");
        var m = MessagePanel(window, "MobileWindow", new Vector2(800f, 740f), DialogKit.PHONE, LanguagesData.ADS_ERROR_ENGLISH, LanguagesData.ADS_ERROR_MESSAGE_ENGLISH, "video");
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._desktopWindowImage, view._mobileWindow, view._mobileWindowImage) = (d.panel.Object, d.panel.Image, m.panel.Object, m.panel.Image);
        view._desktopWindowSprites = ScreenArt.WindowPanels;
        view._mobileWindowSprites = ScreenArt.WindowPanels;
        (view._desktopErrorText, view._desktopErrorShadow, view._desktopErrorMessageText, view._desktopErrorMessageShadow) = (d.title.Text, d.title.Shadow, d.message.Text, d.message.Shadow);
        (view._mobileErrorText, view._mobileErrorShadow, view._mobileErrorMessageText, view._mobileErrorMessageShadow) = (m.title.Text, m.title.Shadow, m.message.Text, m.message.Shadow);
        view._desktopOkButton = DialogKit.IconButton("OkButton", d.panel.Transform, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 50f), 150f);
        // The same 50 and 150 as on the desktop, multiplied by the phone scale, because IconButton
        // receives finished values and the panel's scale was used only inside MessagePanel.
        view._mobileOkButton = DialogKit.IconButton("OkButton", m.panel.Transform, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 50f * DialogKit.PHONE), 150f * DialogKit.PHONE);
        view._desktopOkButton.IsDefaultFocus = view._mobileOkButton.IsDefaultFocus = true;
        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// The only dialog here with one panel and with WindowState.Template; the others pass Hide. No
    /// background pictures are stored in the view, so the panel keeps the look DialogKit gave it.
    /// </summary>
    public static SceneObject BuildReward()
    {
        var (root, view, animation, window) = DialogKit.Dialog<RewardScreenView>(REWARD, MenuCanvasType.CanvasOver, WindowState.Template);
        view._windowAnimation = animation;
        var p = MessagePanel(window, "Window", new Vector2(700f, 640f), 1.1f, LanguagesData.REWARD_ENGLISH, LanguagesData.REWARD_MESSAGE_ENGLISH, "star");
        (view._rewardText, view._rewardShadow, view._rewardMessageText, view._rewardMessageShadow) = (p.title.Text, p.title.Shadow, p.message.Text, p.message.Shadow);
        // 55 and 165 are the usual 50 and 150 times the panel's scale of 1.1. They are written
        // out, so they must be changed together with that scale.
        view._okButton = DialogKit.IconButton("OkButton", p.panel.Transform, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 55f), 165f);
        view._okButton.IsDefaultFocus = true;
        return ScreenKit.Finish(root);
    }

    /// <summary>A panel with a title, a picture and a message of a few lines; the buttons stand on its foot.</summary>
    internal static (DialogPanel panel, Shadowed title, Shadowed message) MessagePanel(Transform window, string name, Vector2 size, float k, string title, string message, string? icon)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var heading = DialogKit.Title(t, title, 440f * k, k);
        // Tracks where the next part goes, so the message moves up when there is no picture. At k
        // = 1 the picture is at -80 and the message at -210; with a null icon the message is at
        // -80.
        float top = -80f * k;
        if (icon is not null)
        {
            ScreenKit.Picture("Picture", t, ScreenArt.Icon(icon), ScreenKit.Top, new Vector2(0f, top), new Vector2(120f, 120f) * k);
            // The step is the picture's height of 120 * k plus 10 * k of space.
            top -= 130f * k;
        }
        // The width comes from the panel's finished size, so the margin of 60 is not scaled: a
        // panel 640 wide gives a message box of 580 in either variant's terms. The height of 170 *
        // k does not follow the text's length.
        var text = DialogKit.Message(t, message, new Vector2(0f, top), new Vector2(size.X - 60f, 170f * k), k);
        return (panel, heading, text);
    }

    /// <summary>Two square buttons on the panel's foot, left and right of its middle.</summary>
    internal static (Button left, Button right) TwoButtons(Transform panel, float k, (string name, ButtonColor color, string icon) left, (string name, ButtonColor color, string icon) right)
    {
        // Centres at -110 * k and 110 * k with this side leave a gap of 70 * k. The pair is
        // returned in the order of the arguments, which callers rely on when they unpack it, and
        // the default focus is left to them.
        float side = 150f * k;
        var a = DialogKit.IconButton(left.name, panel, left.color, left.icon, ScreenKit.Bottom, new Vector2(-110f * k, 50f * k), side);
        var b = DialogKit.IconButton(right.name, panel, right.color, right.icon, ScreenKit.Bottom, new Vector2(110f * k, 50f * k), side);
        return (a, b);
    }
}
