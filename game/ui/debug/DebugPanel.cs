using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;
using static Morvane.Game.Shapes;

namespace Morvane.Game;

/// <summary>
/// The in-world debug panel a level file places: a window-framed board standing at eye height over its point,
/// a "DEBUG" caption with the object's id, an eye button that shows and hides five lines on a dark screen.
/// Its pictures are drawn in code like the rest of the interface art.
/// </summary>
public static class DebugPanel
{
    /// <summary>Board size in canvas units, and metres per unit: a board 1.8 m wide.</summary>
    public static readonly Vector2 SIZE = new(600f, 330f);
    public const float METRES_PER_UNIT = 0.003f;
    /// <summary>Height of the board's centre above the placed point.</summary>
    public const float HEIGHT = 1.6f;

    public const int LINES = 5;
    private const float _LINE_HEIGHT = 40f;
    private const float _FONT_SIZE = 30f;
    private const float _BUTTON_SIZE = 76f;
    private static readonly Color _LINE_COLOR = new(0.72f, 1f, 0.76f);

    private static readonly Lazy<SpriteAtlas> _art = new(BuildArt, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The button's two looks: [0] lines hidden (a shut eye), [1] lines shown (an open eye).</summary>
    public static Sprite[] ButtonSprites() => new[] { Art("debug.button.off"), Art("debug.button.on") };

    /// <summary>Builds the board under <paramref name="root"/>, which stands on the placed point; returns its panel.</summary>
    public static DebugCanvas Build(SceneObject root, string id, bool visible)
    {
        var board = new SceneObject("Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0f, HEIGHT, 0f);
        var canvas = board.AddComponent<WorldCanvas>();
        canvas.Size = SIZE;
        canvas.MetresPerUnit = METRES_PER_UNIT;
        var t = board.Transform;

        var frame = UIBuild.Stretched("Frame", t).SceneObject.AddComponent<Image>();
        frame.Sprite = GameSprites.Get("panel.window");
        frame.Type = ImageType.Sliced;
        frame.BorderScale = 0.75f;
        frame.RaycastTarget = false;

        var caption = Art("debug.caption");
        UIBuild.Image("Caption", t, caption, new Vector2(0f, 1f), new Vector2(26f, -18f), new Vector2(caption.Width, caption.Height))
            .RaycastTarget = false;
        UIBuild.Label("Id", t, id, _FONT_SIZE, ArtStyle.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(0f, 1f), new Vector2(40f + caption.Width, -24f), new Vector2(SIZE.X - caption.Width - 170f, 48f));

        var sprites = ButtonSprites();
        var button = UIBuild.Button("Button", t, sprites[0], new Vector2(1f, 1f), new Vector2(-22f, -12f), new Vector2(_BUTTON_SIZE, _BUTTON_SIZE));
        button.Transition = SelectableTransition.ColorTint;

        var screen = UIBuild.Stretched("Screen", t);
        screen.SizeDelta = new Vector2(-44f, -122f);
        screen.AnchoredPosition = new Vector2(0f, -40f);
        var inset = screen.SceneObject.AddComponent<Image>();
        inset.Sprite = GameSprites.Get("panel.inset");
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        screen.SceneObject.AddComponent<RectMask>();

        var lines = new Text[LINES];
        for (int i = 0; i < LINES; i++)
        {
            var r = UIBuild.Element($"Line{i + 1}", screen.Transform, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
            r.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -10f - i * _LINE_HEIGHT);
            r.SizeDelta = new Vector2(-32f, _LINE_HEIGHT);
            var text = r.SceneObject.AddComponent<Text>();
            text.FontSize = _FONT_SIZE;
            text.Color = _LINE_COLOR;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            lines[i] = text;
        }

        var panel = board.AddComponent<DebugCanvas>();
        panel._button = button;
        panel._sprites = sprites;
        panel._text1 = lines[0];
        panel._text2 = lines[1];
        panel._text3 = lines[2];
        panel._text4 = lines[3];
        panel._text5 = lines[4];
        panel._isVisible = visible;
        return panel;
    }

    private static Sprite Art(string name)
    {
        if (_art.Value.TryGet(name, out var s)) return s;
        EngineLog.Error($"[DebugPanel] No picture called '{name}'.");
        return GameSprites.Missing;
    }

    private static SpriteAtlas BuildArt()
    {
        var builder = new SpriteAtlasBuilder { Padding = 2 };
        builder.Add("debug.button.off", PanelArt.IconButton(112, ArtStyle.Gray, ArtStyle.GrayDark, ButtonLook.Normal, ShutEye(), "debug.button.off", 0.66f));
        builder.Add("debug.button.on", PanelArt.IconButton(112, ArtStyle.Green, ArtStyle.GreenDark, ButtonLook.Normal, OpenEye(), "debug.button.on", 0.66f));
        builder.Add("debug.caption", TextArt.Render("DEBUG", CaptionStyle.Badge, "debug.caption"));
        return builder.Build("DebugPanel");
    }

    // The eye, in the icons' 100 × 100 design box: a lens of two circles, an iris and a glint.
    private static Sdf Lens() => Intersect(Circle(50, 14, 50), Circle(50, 86, 50));

    private static Picture OpenEye() => new Picture()
        .Body(Lens(), ArtStyle.White)
        .Detail(Circle(50, 50, 14), ArtStyle.Ink)
        .Detail(Circle(55, 45, 4.5f), ArtStyle.White);

    private static Picture ShutEye() => new Picture()
        .Body(Intersect(Lens(), Rect(0, 50, 100, 100)), ArtStyle.White)
        .Body(Union(Line(30, 62, 24, 74, 6), Line(50, 66, 50, 80, 6), Line(70, 62, 76, 74, 6)), ArtStyle.White);
}
