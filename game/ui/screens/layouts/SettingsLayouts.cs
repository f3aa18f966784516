/*
 * Builds the settings window and the windows reached from it, each as an object tree whose parts
 * are stored in the fields of its view. DialogKit opens each tree, a panel helper fills it, and
 * ScreenKit.Finish closes it. Settings, language, reset and credits hold a desktop and a mobile
 * panel, with the mobile one inactive at first, while the controls window has a desktop panel
 * only. The settings panel derives its width from the number of buttons, and the controls window
 * takes its rows from KeyBindings.Slots. Reset, credits and controls borrow MessagePanel or
 * TwoButtons from PlayDialogLayouts.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The templates of the settings window and the language, reset and credits windows it opens.</summary>
internal static class SettingsLayouts
{
    /// <summary>
    /// Each value equals the name of the view class that its Build method hands to
    /// DialogKit.Dialog.
    /// </summary>
    public const string SETTINGS = "SettingsScreenView";
    public const string LANGUAGE = "LanguageScreenView";
    public const string RESET = "ResetScreenView";
    public const string CREDITS = "CreditsScreenView";
    public const string CONTROLS = "ControlsScreenView";

    public static SceneObject BuildSettings()
    {
        var (root, view, animation, window) = DialogKit.Dialog<SettingsScreenView>(SETTINGS, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        // The last argument decides whether the fullscreen and controls buttons exist. They come
        // back null for the mobile panel, so only the desktop results are stored in the view
        // below.
        var d = SettingsPanel(window, "DesktopWindow", 1f, true);
        var m = SettingsPanel(window, "MobileWindow", PHONE_SETTINGS, false);
        // Both panels share the window and would overlap if both were active.
        m.panel.Object.SetActive(false);
        (view._desktopWindow, view._mobileWindow) = (d.panel.Object, m.panel.Object);
        (view._desktopSettingsText, view._desktopSettingsShadow, view._mobileSettingsText, view._mobileSettingsShadow) = (d.title.Text, d.title.Shadow, m.title.Text, m.title.Shadow);
        (view._desktopLookSlider, view._desktopMusicButton, view._desktopSoundsButton) = (d.look, d.music, d.sounds);
        (view._desktopLanguageButton, view._desktopCreditsButton, view._desktopResetButton, view._desktopOkButton) = (d.language, d.credits, d.reset, d.ok);
        (view._mobileLookSlider, view._mobileMusicButton, view._mobileSoundsButton) = (m.look, m.music, m.sounds);
        (view._mobileLanguageButton, view._mobileCreditsButton, view._mobileResetButton, view._mobileOkButton) = (m.language, m.credits, m.reset, m.ok);
        (view._desktopFieldOfViewSlider, view._desktopFieldOfViewText, view._mobileFieldOfViewSlider, view._mobileFieldOfViewText) = (d.fov, d.fovText, m.fov, m.fovText);
        (view._desktopInvertLookButton, view._mobileInvertLookButton) = (d.invert, m.invert);
        (view._desktopFullscreenButton, view._desktopControlsButton) = (d.fullscreen, d.controls);
        view._desktopMusicButtonSprites = ScreenArt.Switch("music");
        view._desktopSoundsButtonSprites = ScreenArt.Switch("sounds");
        view._mobileMusicButtonSprites = ScreenArt.Switch("music");
        view._mobileSoundsButtonSprites = ScreenArt.Switch("sounds");
        // The inverted look switch has one set of pictures for both variants, unlike music and
        // sounds, which have one set each.
        view._invertLookButtonSprites = ScreenArt.Switch("invert");
        view._fullscreenButtonSprites = ScreenArt.Switch("fullscreen");
        return ScreenKit.Finish(root);
    }

    // The phone panel is drawn a little smaller than the other phone dialogs: it has two more rows.
    private const float PHONE_SETTINGS = 1.12f;

    /// <summary>
    /// Rows from the top: look sensitivity, field of view, the switches (music, sounds, inverted look and, on a
    /// desktop, fullscreen), and the windows it opens (language, credits, reset and, on a desktop, controls) with OK
    /// at the row's end, so the panel stays low enough for its title plate on a 16:9 screen.
    /// </summary>
    private static (DialogPanel panel, Shadowed title, Slider look, Slider fov, Text fovText, Button music, Button sounds, Button invert, Button? fullscreen,
        Button language, Button credits, Button reset, Button? controls, Button ok)
        SettingsPanel(Transform window, string name, float k, bool desktop)
    {
        // The step runs from centre to centre, so neighbouring buttons are 30 * k apart.
        float side = 150f * k, step = 180f * k;
        // The lower row has one button more than the switches: language, credits, reset, controls
        // and OK on a desktop, the same without controls on a phone. A new button in either row
        // has to be counted here, or the width and the centring will be off.
        int switches = desktop ? 4 : 3, buttons = switches + 1;
        // The lower row sets the panel's width, being the longer one. On a desktop it is 4 * 180 +
        // 150 = 870, and with the margin of 110 the panel is 980 wide. On a phone, at 1.12, it is
        // 3 * 201.6 + 168 = 772.8, and the panel is 896 wide.
        float widest = (buttons - 1) * step + side;
        var size = new Vector2(widest + 110f * k, 720f * k);
        var panel = DialogKit.Panel(window, name, size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.SETTINGS_ENGLISH, 440f * k, k);
        // Keeps the slider rows inside the panel and no longer than 620 * k. At the present sizes
        // the cap decides in both variants: 620 of a possible 860, and 694.4 of 761.6.
        float sliders = MathF.Min(size.X - 120f * k, 620f * k);
        var look = DialogKit.LookRow(t, -105f * k, sliders, k);
        // The default focus is on the first row and not on OK, which is the last button built.
        look.IsDefaultFocus = true;
        var (fov, fovText) = FieldOfViewRow(t, -215f * k, sliders, k);

        // Gives the centre of item i in a row of count items spread evenly about the middle. With
        // a step of 180, four items are at -270, -90, 90 and 270, and five at -360, -180, 0, 180
        // and 360. It scales y itself, so callers pass the plain number; the step is scaled
        // already.
        Vector2 At(int i, int count, float y) => new(-((count - 1) * step) / 2f + i * step, y * k);
        Vector2 box = new(side, side);
        var music = ScreenKit.Button("MusicButton", t, ScreenArt.Switch("music"), ScreenKit.Top, At(0, switches, -345f), box);
        var sounds = ScreenKit.Button("SoundsButton", t, ScreenArt.Switch("sounds"), ScreenKit.Top, At(1, switches, -345f), box);
        var invert = ScreenKit.Button("InvertLookButton", t, ScreenArt.Switch("invert"), ScreenKit.Top, At(2, switches, -345f), box);
        // Index 3 exists only when four switches were counted, so the condition here has to match
        // the one that set the count. The result is null on a phone.
        var fullscreen = desktop ? ScreenKit.Button("FullscreenButton", t, ScreenArt.Switch("fullscreen"), ScreenKit.Top, At(3, switches, -345f), box) : null;
        var language = DialogKit.IconButton("LanguageButton", t, ButtonColor.Blue, "language", ScreenKit.Top, At(0, buttons, -525f), side);
        var credits = DialogKit.IconButton("CreditsButton", t, ButtonColor.Purple, "credits", ScreenKit.Top, At(1, buttons, -525f), side);
        var reset = DialogKit.IconButton("ResetButton", t, ButtonColor.Red, "reset", ScreenKit.Top, At(2, buttons, -525f), side);
        // On a desktop this takes place 3 and OK place 4. On a phone it is null, and OK moves up
        // to place 3 because its index is taken from the count.
        var controls = desktop ? DialogKit.IconButton("ControlsButton", t, ButtonColor.Orange, "controls", ScreenKit.Top, At(3, buttons, -525f), side) : null;
        var ok = DialogKit.IconButton("OkButton", t, ButtonColor.Green, "check", ScreenKit.Top, At(buttons - 1, buttons, -525f), side);
        return (panel, title, look, fov, fovText, music, sounds, invert, fullscreen, language, credits, reset, controls, ok);
    }

    /// <summary>The field-of-view row: the eye, the slider over 60 … 110 degrees, and the value.</summary>
    private static (Slider slider, Text value) FieldOfViewRow(Transform panel, float y, float width, float k)
    {
        // The picture and the value have fixed widths, and the slider gets what is left of the
        // row.
        float icon = 100f * k, label = 110f * k;
        var row = ScreenKit.Rect("FieldOfViewRow", panel, ScreenKit.Top, new Vector2(0f, y), new Vector2(width, icon));
        ScreenKit.Picture("FieldOfViewIcon", row.Transform, ScreenArt.Icon("fov"), ScreenKit.Left, Vector2.Zero, new Vector2(icon, icon));
        // The 50 * k taken off is 30 before the slider and 20 after it. In a row of 620 at k = 1
        // the slider is 620 - 100 - 110 - 50 = 360 wide, from 130 to 490, and the value's box
        // starts at 510.
        var slider = ScreenKit.Slider("FieldOfViewSlider", row.Transform, ScreenKit.Left, new Vector2(icon + 30f * k, 0f),
            new Vector2(width - icon - label - 50f * k, 34f * k), 76f * k);
        // With the pivot at its left end, the slider's x is its left edge, as the width above
        // assumes.
        slider.GetComponent<UIRect>()!.Pivot = ScreenKit.Left;
        // ScreenKit.Slider sets a range of 0 to 1, so the degrees have to be assigned after it.
        slider.MinValue = SavesData.Range.FIELD_OF_VIEW_MIN;
        slider.MaxValue = SavesData.Range.FIELD_OF_VIEW_MAX;
        // Limits the slider to full degrees.
        slider.WholeNumbers = true;
        slider.SceneObject.AddComponent<LookSlider>();
        var value = ScreenKit.Body("FieldOfViewValue", row.Transform, "70°", 44f * k, ScreenKit.LightText, ScreenKit.Right, Vector2.Zero, new Vector2(label, icon), TextAnchor.MiddleRight);
        value.GetComponent<UIRect>()!.Pivot = ScreenKit.Right;
        return (slider, value);
    }

    /// <summary>
    /// The controls window (desktops only): two columns of commands with their keys, a hint under the title, a line
    /// for refusals, and the reset and OK buttons.
    /// </summary>
    public static SceneObject BuildControls()
    {
        var (root, view, animation, window) = DialogKit.Dialog<ControlsScreenView>(CONTROLS, MenuCanvasType.CanvasWindow, WindowState.Hide);
        view._windowAnimation = animation;
        // A fixed size, with one panel and no mobile twin. It does not grow with the number of
        // commands, so adding slots brings the last rows closer to the message line and the
        // buttons.
        var size = new Vector2(1240f, 900f);
        var panel = DialogKit.Panel(window, "DesktopWindow", size);
        var t = panel.Transform;
        var title = DialogKit.Title(t, LanguagesData.CONTROLS_ENGLISH, 480f, 1f);
        (view._titleText, view._titleShadow) = (title.Text, title.Shadow);
        // The with expression makes a copy, so the shared LightText colour keeps its own alpha.
        view._hintText = ScreenKit.Body("Hint", t, LanguagesData.CONTROLS_HINT_ENGLISH, 34f, ScreenKit.LightText with { A = 0.8f }, ScreenKit.Top, new Vector2(0f, -78f), new Vector2(size.X - 80f, 50f), TextAnchor.MiddleCenter);

        // Rounds up, so an odd count puts the extra command in the first column: 13 slots make 7
        // rows, with 7 commands on the left and 6 on the right.
        int count = KeyBindings.Slots.Length, rows = (count + 1) / 2;
        const float rowHeight = 86f, top = -150f, columnWidth = 560f, keyWidth = 290f;
        // The three arrays run parallel to KeyBindings.Slots: index i is the same command in all
        // of them. The view receives them in that order.
        var commands = new Text[count];
        var keys = new Button[count];
        var keyTexts = new Text[count];
        for (int i = 0; i < count; i++)
        {
            // Fills the first column from top to bottom before the second. With 7 rows, index 6 is
            // the last on the left and index 7 is column 1, row 0.
            int column = i / rows, row = i % rows;
            // Column centres lie at -290 and 290, so with a width of 560 the columns leave 20
            // between them.
            float x = (column == 0 ? -1f : 1f) * (columnWidth / 2f + 10f);
            var line = ScreenKit.Rect($"Command{i}", t, ScreenKit.Top, new Vector2(x, top - row * rowHeight), new Vector2(columnWidth, rowHeight - 10f));
            // The name is 560 - 290 - 20 = 250 wide and starts at 10, so it ends at 260, and the
            // key button starts at 270.
            commands[i] = ScreenKit.Body("Name", line.Transform, KeyBindings.Slots[i].English, 38f, ScreenKit.LightText, ScreenKit.Left,
                new Vector2(10f, 0f), new Vector2(columnWidth - keyWidth - 20f, rowHeight - 10f), TextAnchor.MiddleLeft);
            commands[i].GetComponent<UIRect>()!.Pivot = ScreenKit.Left;
            var key = ScreenKit.Button("Key", line.Transform, ButtonColor.Blue, ScreenKit.Right, Vector2.Zero, new Vector2(keyWidth, rowHeight - 12f));
            key.GetComponent<UIRect>()!.Pivot = ScreenKit.Right;
            // The text hangs from this rect and not from the button, because Sink moves the rect
            // down while the button is held and the text has to go with it.
            var content = ScreenKit.Rect("Content", key.Transform, ScreenKit.Center, new Vector2(0f, 3f), new Vector2(keyWidth - 20f, rowHeight - 12f));
            keyTexts[i] = ScreenKit.Body("Text", content.Transform, "W", 34f, ScreenKit.LightText, ScreenKit.Center, Vector2.Zero, new Vector2(keyWidth - 20f, rowHeight - 12f), TextAnchor.MiddleCenter);
            ScreenKit.Sink(key, content);
            keys[i] = key;
        }
        // Needs at least one slot, as an empty array would throw here.
        keys[0].IsDefaultFocus = true;
        (view._commandTexts, view._keyButtons, view._keyTexts) = (commands, keys, keyTexts);
        // Stands above the two buttons, which TwoButtons places 50 from the foot with a height of
        // 150.
        view._messageText = ScreenKit.Body("Message", t, "", 36f, ControlsScreenView.MessageColor, ScreenKit.Bottom, new Vector2(0f, 215f), new Vector2(size.X - 80f, 56f), TextAnchor.MiddleCenter);
        var (reset, ok) = PlayDialogLayouts.TwoButtons(t, 1f, ("ResetKeysButton", ButtonColor.Orange, "replay"), ("OkButton", ButtonColor.Green, "check"));
        (view._resetButton, view._okButton) = (reset, ok);
        return ScreenKit.Finish(root);
    }

    /// <summary>
    /// Both language choices stay visible, unlike the language groups of the play dialogs. The view
    /// gets their panel images along with the off and on pictures to put on them.
    /// </summary>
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
        // Each choice is 270 * k wide and the centres are 300 * k apart, which leaves 30 * k
        // between them. Each caption is requested in the language it names.
        var (englishPanel, english) = LanguageChoice(t, "English", "flag.en", ScreenArt.Caption("english", "en"), new Vector2(-150f * k, -90f * k), k);
        var (russianPanel, russian) = LanguageChoice(t, "Russian", "flag.ru", ScreenArt.Caption("russian", "ru"), new Vector2(150f * k, -90f * k), k);
        var ok = DialogKit.IconButton("OkButton", t, ButtonColor.Green, "check", ScreenKit.Bottom, new Vector2(0f, 48f * k), 150f * k);
        ok.IsDefaultFocus = true;
        return (panel, title, englishPanel, russianPanel, english, russian, ok);
    }

    /// <summary>A language's choice: the panel that lights up when it is chosen, and over it the flag button with its name.</summary>
    private static (Image panel, Button button) LanguageChoice(Transform parent, string name, string flag, Sprite picture, Vector2 position, float k)
    {
        // Starts with picture 0, the unlit one, for both languages, so no choice is marked in the
        // template.
        var panel = ScreenKit.Panel(name + "Panel", parent, ScreenArt.LanguagePanels[0], ScreenKit.Top, position, new Vector2(270f, 250f) * k);
        // ScreenKit.Panel lets an image catch the pointer. It is turned off here because the panel
        // is just a frame, 22 * k wider than the button on either side, and the button takes the
        // clicks.
        panel.RaycastTarget = false;
        var button = ScreenKit.Button(name + "Button", panel.Transform, ButtonColor.Blue, ScreenKit.Center, new Vector2(0f, 4f * k), new Vector2(226f, 206f) * k);
        // The chosen language's button takes no click but keeps its colour; its lit panel says it is chosen.
        button.DisabledSprite = button.NormalSprite;
        var content = ScreenKit.Rect("Content", button.Transform, ScreenKit.Center, new Vector2(0f, 4f), new Vector2(226f, 206f) * k);
        ScreenKit.Picture("Flag", content.Transform, ScreenArt.Icon(flag), ScreenKit.Center, new Vector2(0f, 24f * k), new Vector2(120f, 120f) * k);
        // Fixes the height and takes the width from the picture's proportions: at k = 1 a picture
        // of 200 by 50 is drawn 184 by 46. The lower limit of 1 prevents a division by zero when
        // the height is 0.
        float h = 46f * k, w = h * picture.Width / MathF.Max(1f, picture.Height);
        ScreenKit.Picture("Name", content.Transform, picture, ScreenKit.Center, new Vector2(0f, -62f * k), new Vector2(w, h));
        // The flag and the name are both children of content, so they sink together.
        ScreenKit.Sink(button, content);
        return (panel, button);
    }

    /// <summary>
    /// Uses the message panel and button pair of the play dialogs with the reset texts. No is
    /// passed first and so stands on the left, and the results are unpacked in the same order.
    /// </summary>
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
        // The scale passed here and the one for the mobile panel below also reach TwoButtons
        // through CreditsPanel, so the buttons grow with the text.
        var d = CreditsPanel(window, "DesktopWindow", new Vector2(900f, 760f), 1f);
        // Low and narrow enough for its title plate on a phone on its side and for a phone held upright.
        var m = CreditsPanel(window, "MobileWindow", new Vector2(950f, 812f), 1.1f);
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
        // The 300 * k taken off the height covers the 88 * k above the text and the 200 * k that
        // the buttons and their distance from the foot need, with 12 * k to spare. On the desktop
        // the text box is 820 by 460.
        var body = ScreenKit.Body("Body", t, LanguagesData.CREDITS_TEXT_ENGLISH, 40f * k, ScreenKit.LightText, ScreenKit.Top, new Vector2(0f, -88f * k), new Vector2(size.X - 80f * k, size.Y - 300f * k));
        var (email, ok) = PlayDialogLayouts.TwoButtons(t, k, ("EmailButton", ButtonColor.Blue, "mail"), ("OkButton", ButtonColor.Green, "check"));
        // OK gets the default focus in both variants, so the mail button has to be chosen on
        // purpose.
        ok.IsDefaultFocus = true;
        return (panel, title, body, email, ok);
    }
}
