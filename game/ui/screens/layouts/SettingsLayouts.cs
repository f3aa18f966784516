using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The templates of the settings window and the language, reset and credits windows it opens.</summary>
internal static class SettingsLayouts
{
    public const string SETTINGS = "SettingsScreenView";
    public const string LANGUAGE = "LanguageScreenView";
    public const string RESET = "ResetScreenView";
    public const string CREDITS = "CreditsScreenView";

    public static SceneObject BuildSettings()
    {
        var (root, view, animation, window) = DialogKit.Dialog<SettingsScreenView>(SETTINGS, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        var d = SettingsPanel(window, "DesktopWindow", new Vector2(700f, 830f), 1f);
        var m = SettingsPanel(window, "MobileWindow", new Vector2(860f, 1080f), DialogKit.PHONE);
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._mobileWindow) = (d.panel.Object, m.panel.Object);
        (view._desktopSettingsText, view._desktopSettingsShadow, view._mobileSettingsText, view._mobileSettingsShadow) = (d.title.Text, d.title.Shadow, m.title.Text, m.title.Shadow);
        (view._desktopLookSlider, view._desktopMusicButton, view._desktopSoundsButton) = (d.look, d.music, d.sounds);
        (view._desktopLanguageButton, view._desktopCreditsButton, view._desktopResetButton, view._desktopOkButton) = (d.language, d.credits, d.reset, d.ok);
        (view._mobileLookSlider, view._mobileMusicButton, view._mobileSoundsButton) = (m.look, m.music, m.sounds);
        (view._mobileLanguageButton, view._mobileCreditsButton, view._mobileResetButton, view._mobileOkButton) = (m.language, m.credits, m.reset, m.ok);
        view._desktopMusicButtonSprites = ScreenArt.Switch("music");
        view._desktopSoundsButtonSprites = ScreenArt.Switch("sounds");
        view._mobileMusicButtonSprites = ScreenArt.Switch("music");
        view._mobileSoundsButtonSprites = ScreenArt.Switch("sounds");
        return ScreenKit.Finish(root);
    }

    private static (DialogPanel panel, Shadowed title, Slider look, Button music, Button sounds, Button language, Button credits, Button reset, Button ok)
        SettingsPanel(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.SETTINGS_ENGLISH, 440f * k, k);
        var look = DialogKit.LookRow(t, -120f * k, 480f * k, k);
        look.IsDefaultFocus = true;
        float side = 150f * k;
        var music = ScreenKit.Button("MusicButton", t, ScreenArt.Switch("music"), ScreenKit.Top, new Vector2(-95f * k, -250f * k), new Vector2(side, side));
        var sounds = ScreenKit.Button("SoundsButton", t, ScreenArt.Switch("sounds"), ScreenKit.Top, new Vector2(95f * k, -250f * k), new Vector2(side, side));
        var language = DialogKit.IconButton("LanguageButton", t, ButtonColor.Blue, "language", ScreenKit.Top, new Vector2(-185f * k, -430f * k), side);
        var credits = DialogKit.IconButton("CreditsButton", t, ButtonColor.Purple, "credits", ScreenKit.Top, new Vector2(0f, -430f * k), side);
        var reset = DialogKit.IconButton("ResetButton", t, ButtonColor.Red, "reset", ScreenKit.Top, new Vector2(185f * k, -430f * k), side);
        var ok = DialogKit.IconButton("OkButton", t, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 48f * k), side);
        return (panel, title, look, music, sounds, language, credits, reset, ok);
    }

    public static SceneObject BuildLanguage()
    {
        var (root, view, animation, window) = DialogKit.Dialog<LanguageScreenView>(LANGUAGE, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        var d = LanguagePanel(window, "DesktopWindow", new Vector2(680f, 560f), 1f);
        var m = LanguagePanel(window, "MobileWindow", new Vector2(840f, 700f), DialogKit.PHONE);
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._mobileWindow) = (d.panel.Object, m.panel.Object);
        (view._desktopLanguageText, view._desktopLanguageShadow, view._mobileLanguageText, view._mobileLanguageShadow) = (d.title.Text, d.title.Shadow, m.title.Text, m.title.Shadow);
        (view._desktopEnglishPanel, view._desktopRussianPanel, view._mobileEnglishPanel, view._mobileRussianPanel) = (d.englishPanel, d.russianPanel, m.englishPanel, m.russianPanel);
        (view._desktopEnglishButton, view._desktopRussianButton, view._desktopOkButton) = (d.english, d.russian, d.ok);
        (view._mobileEnglishButton, view._mobileRussianButton, view._mobileOkButton) = (m.english, m.russian, m.ok);
        view._desktopPanelSprites = ScreenArt.LanguagePanels;
        view._mobilePanelSprites = ScreenArt.LanguagePanels;
        return ScreenKit.Finish(root);
    }

    private static (DialogPanel panel, Shadowed title, Image englishPanel, Image russianPanel, Button english, Button russian, Button ok)
        LanguagePanel(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.LANGUAGE_ENGLISH, 420f * k, k);
        var (englishPanel, english) = LanguageChoice(t, "English", "flag.en", ScreenArt.Caption("english", "en"), new Vector2(-150f * k, -90f * k), k);
        var (russianPanel, russian) = LanguageChoice(t, "Russian", "flag.ru", ScreenArt.Caption("russian", "ru"), new Vector2(150f * k, -90f * k), k);
        var ok = DialogKit.IconButton("OkButton", t, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 48f * k), 150f * k);
        ok.IsDefaultFocus = true;
        return (panel, title, englishPanel, russianPanel, english, russian, ok);
    }

    /// <summary>A language's choice: the panel that lights up when it is chosen, and over it the flag button with its name.</summary>
    private static (Image panel, Button button) LanguageChoice(Transform parent, string name, string flag, Sprite picture, Vector2 position, float k)
    {
        var panel = ScreenKit.Panel(name + "Panel", parent, ScreenArt.LanguagePanels[0], ScreenKit.Top, position, new Vector2(270f, 250f) * k);
        panel.RaycastTarget = false;
        var button = ScreenKit.Button(name + "Button", panel.Transform, ButtonColor.Blue, ScreenKit.Center, new Vector2(0f, 4f * k), new Vector2(226f, 206f) * k);
        // The chosen language's button takes no click but keeps its colour; its lit panel says it is chosen.
        button.DisabledSprite = button.NormalSprite;
        var content = ScreenKit.Rect("Content", button.Transform, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(226f, 206f) * k);
        ScreenKit.Picture("Flag", content.Transform, ScreenArt.Icon(flag), ScreenKit.Center, new Vector2(0f, 24f * k), new Vector2(120f, 120f) * k);
        float h = 46f * k, w = h * picture.Width / MathF.Max(1f, picture.Height);
        ScreenKit.Picture("Name", content.Transform, picture, ScreenKit.Center, new Vector2(0f, -62f * k), new Vector2(w, h));
        ScreenKit.Sink(button, content);
        return (panel, button);
    }

    public static SceneObject BuildReset()
    {
        var (root, view, animation, window) = DialogKit.Dialog<ResetScreenView>(RESET, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        var d = PlayDialogLayouts.MessagePanel(window, "DesktopWindow", new Vector2(620f, 580f), 1f, LanguagesData.RESET_ENGLISH, LanguagesData.RESET_MESSAGE_ENGLISH, "reset");
        var m = PlayDialogLayouts.MessagePanel(window, "MobileWindow", new Vector2(780f, 720f), DialogKit.PHONE, LanguagesData.RESET_ENGLISH, LanguagesData.RESET_MESSAGE_ENGLISH, "reset");
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._mobileWindow) = (d.panel.Object, m.panel.Object);
        (view._desktopResetText, view._desktopResetShadow, view._desktopMessageText, view._desktopMessageShadow) = (d.title.Text, d.title.Shadow, d.message.Text, d.message.Shadow);
        (view._mobileResetText, view._mobileResetShadow, view._mobileMessageText, view._mobileMessageShadow) = (m.title.Text, m.title.Shadow, m.message.Text, m.message.Shadow);
        (view._desktopNoButton, view._desktopYesButton) = PlayDialogLayouts.TwoButtons(d.panel.Transform, 1f, ("NoButton", ButtonColor.Red, "close"), ("YesButton", ButtonColor.Green, "check"));
        (view._mobileNoButton, view._mobileYesButton) = PlayDialogLayouts.TwoButtons(m.panel.Transform, DialogKit.PHONE, ("NoButton", ButtonColor.Red, "close"), ("YesButton", ButtonColor.Green, "check"));
        // Deleting every save is never one careless press away.
        view._desktopNoButton.IsDefaultFocus = view._mobileNoButton.IsDefaultFocus = true;
        return ScreenKit.Finish(root);
    }

    public static SceneObject BuildCredits()
    {
        var (root, view, animation, window) = DialogKit.Dialog<CreditsScreenView>(CREDITS, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        var d = CreditsPanel(window, "DesktopWindow", new Vector2(900f, 760f), 1f);
        var m = CreditsPanel(window, "MobileWindow", new Vector2(1120f, 960f), DialogKit.PHONE);
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._mobileWindow) = (d.panel.Object, m.panel.Object);
        (view._desktopCreditsTitleText, view._desktopCreditsTitleShadow, view._desktopCreditsText) = (d.title.Text, d.title.Shadow, d.body);
        (view._mobileCreditsTitleText, view._mobileCreditsTitleShadow, view._mobileCreditsText) = (m.title.Text, m.title.Shadow, m.body);
        (view._desktopEmailButton, view._desktopOkButton, view._mobileEmailButton, view._mobileOkButton) = (d.email, d.ok, m.email, m.ok);
        return ScreenKit.Finish(root);
    }

    private static (DialogPanel panel, Shadowed title, Text body, Button email, Button ok) CreditsPanel(Transform window, string name, Vector2 size, float k)
    {
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.CREDITS_ENGLISH, 420f * k, k);
        var body = ScreenKit.Body("Body", t, LanguagesData.CREDITS_TEXT_ENGLISH, 40f * k, ScreenKit.LightText, ScreenKit.Top, new Vector2(0f, -88f * k), new Vector2(size.X - 80f * k, size.Y - 300f * k));
        var (email, ok) = PlayDialogLayouts.TwoButtons(t, k, ("EmailButton", ButtonColor.Blue, "mail"), ("OkButton", ButtonColor.Green, "check"));
        ok.IsDefaultFocus = true;
        return (panel, title, body, email, ok);
    }
}
