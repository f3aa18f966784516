/*
 * Builds a demonstration screen canvas that puts the toolkit's buttons, slider and labels side by
 * side. Build first calls BuildAtlas, which paints the sprites and packs them under string names,
 * then looks them up by those names, so a name changed in one method must change in the other. A
 * backdrop and a centred panel go in first, and everything else hangs from the panel with offsets
 * in canvas units, Y up. Four buttons are held in fixed states, while one more button and the
 * slider respond to input through listeners that rewrite their labels.
 */
using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>
/// A canvas showing every widget in its states, in English and Russian, for checking how the toolkit looks
/// at a given window size. Everything it shows is drawn in code.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// Mixes Latin and Cyrillic letters with guillemets, a dash, an ellipsis and a numero sign, so
    /// one label exercises glyphs from all of these.
    /// </summary>
    public const string PARAGRAPH =
        "The quick brown fox jumps over the lazy dog, then finds the key, opens the door and runs out into the light. " +
        "Съешь же ещё этих мягких французских булок, да выпей чаю — «быстро», № 7… Ёлки, щи, ЪЫЬ.";

    /// <summary>The sprites the gallery uses, packed into one atlas.</summary>
    public static SpriteAtlas BuildAtlas()
    {
        // These three colours make up the normal button; the highlighted one keeps only the
        // outline, the pressed one keeps edge and outline, and the disabled one uses none.
        var face = Color.FromHex("#FFB62E");
        var edge = Color.FromHex("#C46A10");
        var outline = Color.FromHex("#3A2410");
        // The pressed button passes 3 where the other buttons pass 10, which goes with the lowered
        // caption in Build.
        return new SpriteAtlasBuilder()
            .Add("panel", SpritePainter.RoundedRect(96, 96, 28, Color.FromHex("#2E3F5CF2"), Color.FromHex("#0F1828"), 4), new SpriteBorder(32))
            .Add("button", SpritePainter.BlockButton(96, 96, 18, face, edge, 10, outline), new SpriteBorder(26))
            .Add("button_hl", SpritePainter.BlockButton(96, 96, 18, Color.FromHex("#FFD36B"), Color.FromHex("#D88420"), 10, outline), new SpriteBorder(26))
            .Add("button_pressed", SpritePainter.BlockButton(96, 96, 18, Color.FromHex("#E89A1C"), edge, 3, outline), new SpriteBorder(26))
            .Add("button_disabled", SpritePainter.BlockButton(96, 96, 18, Color.FromHex("#9A9A9A"), Color.FromHex("#5E5E5E"), 10, Color.FromHex("#2A2A2A")), new SpriteBorder(26))
            .Add("track", SpritePainter.RoundedRect(64, 28, 14, Color.FromHex("#141C2B"), Color.FromHex("#0A0E16"), 3), new SpriteBorder(14))
            .Add("fill", SpritePainter.RoundedRect(64, 28, 14, Color.FromHex("#5BD24A"), Color.FromHex("#2C7A22"), 3), new SpriteBorder(14))
            .Add("knob", SpritePainter.Circle(72, Color.FromHex("#F2F2F2"), Color.FromHex("#3A3A3A"), 5))
            .Build("GalleryAtlas");
    }

    /// <summary>Builds the gallery canvas (sort order 0) in the active scene and returns it.</summary>
    public static Canvas Build()
    {
        // Each call paints and packs a new atlas, so two galleries do not share one.
        var atlas = BuildAtlas();
        var canvas = UIBuild.Canvas("WidgetGallery", 0);
        var root = canvas.Transform;

        // Created before the panel because UIModule draws earlier siblings first; added later, it
        // would cover the widgets.
        var bg = UIBuild.Stretched("Backdrop", root).SceneObject.AddComponent<Image>();
        bg.Color = Color.FromHex("#1B2433");

        var panel = UIBuild.Image("Panel", root, atlas.Get("panel"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 940));
        var p = panel.Transform;

        // Anchor (0.5, 1) is the panel's top centre, so a Y of -50 lies 50 units below its top
        // edge.
        var titleArea = UIBuild.Element("TitleArea", p, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(1300, 100));
        UIBuild.ShadowedLabel("Title", titleArea.Transform, "Widgets / Виджеты", 72, Color.White, new Color(0, 0, 0, 0.6f), new Vector2(4, -4), TextAnchor.MiddleCenter, UIFont.DefaultBold);

        // Captions and states pair up by index, and the loop below runs to a fixed 4, so a new
        // entry needs both arrays, the bound and the spacing changed.
        string[] captions = { "Play / Играть", "Settings / Настройки", "Levels / Уровни", "Locked / Закрыто" };
        SelectionState[] states = { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Disabled };
        for (int i = 0; i < 4; i++)
        {
            // X runs -540, -180, 180, 540; a step of 360 with a width of 340 leaves gaps of 20.
            var b = UIBuild.Button("Button" + i, p, atlas.Get("button"), new Vector2(0.5f, 1f), new Vector2(-540 + i * 360, -190), new Vector2(340, 120));
            b.HighlightedSprite = atlas.Get("button_hl");
            b.PressedSprite = atlas.Get("button_pressed");
            b.SelectedSprite = atlas.Get("button");
            b.DisabledSprite = atlas.Get("button_disabled");
            b.ForcedState = states[i];
            if (states[i] == SelectionState.Disabled) b.Interactable = false;
            // The area is stretched, so the offset moves it without resizing it: 4 up normally, 2
            // down when pressed, a drop of 6.
            var labelArea = UIBuild.Stretched("Caption", b.Transform);
            // The pressed face sits lower, so its caption does too.
            labelArea.AnchoredPosition = new Vector2(0, states[i] == SelectionState.Pressed ? -2 : 4);
            UIBuild.ShadowedLabel("Label", labelArea.Transform, captions[i], 30, Color.White, new Color(0.25f, 0.12f, 0, 0.7f), new Vector2(2, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);
            // A child of the panel, not of the button, so its X formula must match the button's to
            // stay lined up.
            var note = UIBuild.Label("State", p, states[i].ToString(), 24, new Color(1, 1, 1, 0.6f), TextAnchor.UpperCenter,
                new Vector2(0.5f, 1f), new Vector2(-540 + i * 360, -320), new Vector2(340, 30));
            note.Value = states[i].ToString();
        }

        // No ForcedState is set here, unlike the row above.
        var live = UIBuild.Button("LiveButton", p, atlas.Get("button"), new Vector2(0.5f, 1f), new Vector2(-380, -400), new Vector2(460, 110));
        live.HighlightedSprite = atlas.Get("button_hl");
        live.PressedSprite = atlas.Get("button_pressed");
        live.SelectedSprite = atlas.Get("button");
        live.DisabledSprite = atlas.Get("button_disabled");
        var (liveText, liveShadow) = UIBuild.ShadowedLabel("Label", UIBuild.Stretched("Caption", live.Transform).Transform, "Click me / Нажми", 34, Color.White,
            new Color(0.25f, 0.12f, 0, 0.7f), new Vector2(2, -3), TextAnchor.MiddleCenter, UIFont.DefaultBold);
        // The listener captures this local, so the count lives on after Build returns and each
        // gallery counts separately.
        int clicks = 0;
        live.OnClick.AddListener(() =>
        {
            clicks++;
            // Text and shadow are separate labels; updating only one would leave the old caption
            // showing behind or over the new.
            liveText.Value = liveShadow.Value = $"Clicked {clicks} / Нажато {clicks}";
        });

        var sliderLabel = UIBuild.Label("SliderLabel", p, "Look / Обзор: 0.50", 30, Color.White, TextAnchor.MiddleLeft,
            new Vector2(0.5f, 1f), new Vector2(300, -395), new Vector2(600, 40));
        var slider = UIBuild.Slider("Slider", p, atlas.Get("track"), atlas.Get("fill"), atlas.Get("knob"),
            new Vector2(0.5f, 1f), new Vector2(300, -460), new Vector2(600, 34), 64);
        // Raises no change event, so the label's hand-written 0.50 must match this value.
        slider.SetValueWithoutNotify(0.5f);
        slider.OnValueChanged.AddListener(v => sliderLabel.Value = $"Look / Обзор: {v:0.00}");

        // Anchored to the panel's bottom edge, so the positive Y of 110 lifts it upwards.
        var para = UIBuild.Label("Paragraph", p, PARAGRAPH, 34, new Color(0.92f, 0.94f, 1f), TextAnchor.UpperLeft,
            new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1300, 250));
        para.LineSpacing = 1.15f;

        var footer = UIBuild.Label("Footer", p, "Left · Centre · Right  «ёжик» — №1…", 26, new Color(1, 1, 1, 0.7f), TextAnchor.LowerRight,
            new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(800, 40));
        return canvas;
    }
}
