using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Engine.UI;
using static Morvane.Game.Shapes;

namespace Morvane.Game;

/// <summary>How a picture of words looks: size, fill (top to bottom), outline, shadow and an optional plate behind it.</summary>
internal sealed record CaptionStyle(int FontSize, Color Top, Color Bottom, float Outline, float Shadow, bool Plate = false, float LineSpacing = 1.05f)
{
    /// <summary>The game's title: large gold letters with a heavy outline.</summary>
    public static readonly CaptionStyle Title = new(96, ArtStyle.GoldLight, ArtStyle.Orange, 9f, 8f);

    /// <summary>Words on buttons and window headings: white, outlined, shadowed.</summary>
    public static readonly CaptionStyle Button = new(48, ArtStyle.White, ArtStyle.Paper, 5f, 4f);

    /// <summary>Gameplay hints and key prompts: white words on a dark see-through plate.</summary>
    public static readonly CaptionStyle Hint = new(40, ArtStyle.White, ArtStyle.Paper, 3f, 3f, Plate: true);

    /// <summary>Small labels (language badges).</summary>
    public static readonly CaptionStyle Badge = new(40, ArtStyle.White, ArtStyle.Paper, 4f, 3f);
}

/// <summary>Turns text into a styled picture with the bundled bold font.</summary>
internal static class TextArt
{

    private const int PLATE_PAD_X = 26, PLATE_PAD_Y = 12;
    private const int PLATE_SIZE = 64, PLATE_BORDER = 24;

    // Every hint sits on the same rounded plate: draw it once, stretch its middle to each caption's size.
    private static readonly Lazy<Texture> _plate = new(() =>
    {
        const float s = PLATE_SIZE, r = 22f;
        return new Picture(s, s).Outline(0f).NoShadow()
            .Body(Rect(0, 0, s, s, r), ArtStyle.Ink with { A = 0.62f }, 0f)
            .Detail(Cut(Rect(3, 3, s - 3, s - 3, r - 3), Rect(6, 6, s - 6, s - 6, r - 6)), ArtStyle.White with { A = 0.16f })
            .Render(PLATE_SIZE, PLATE_SIZE, "caption-plate");
    });

    public static Texture Render(string text, CaptionStyle style, string name, UIFont? font = null)
    {
        font ??= UIFont.DefaultBold;
        int pad = (int)MathF.Ceiling(style.Outline + style.Shadow) + 2;
        int ox = style.Plate ? PLATE_PAD_X : 0, oy = style.Plate ? PLATE_PAD_Y : 0;
        if (!ArtDrawing.SizesOnly) return Paint(text, style, name, font, pad, ox, oy);
        var (mw, mh) = TextPainter.Measure(text, font, style.FontSize, pad, style.LineSpacing);
        return TextureOps.Empty(mw + 2 * ox, mh + 2 * oy, name);
    }

    // Runs once per caption at start-up, before tiered compilation would optimise it (so never ahead of time
    // either: kept apart from the sizing, which a headless start runs alone).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture Paint(string text, CaptionStyle style, string name, UIFont font, int pad, int ox, int oy)
    {
        var mask = TextPainter.Draw(text, font, style.FontSize, pad, style.LineSpacing);
        var outline = style.Outline > 0f ? mask.Dilated(style.Outline) : mask;
        int shadow = (int)MathF.Round(style.Shadow);
        int w = mask.Width + 2 * ox, h = mask.Height + 2 * oy;
        var t = TextureOps.Empty(w, h, name);
        if (style.Plate) TextureOps.NineSlice(_plate.Value, PLATE_BORDER, t);
        for (int y = 0; y < mask.Height; y++)
        {
            var fill = Color.Lerp(style.Top, style.Bottom, Math.Clamp((y - pad) / (float)Math.Max(1, mask.Height - 2 * pad), 0f, 1f));
            for (int x = 0; x < mask.Width; x++)
            {
                float s = outline[x, y - shadow];
                if (s <= 0f && outline[x, y] <= 0f) continue; // nothing of the words reaches this pixel
                var c = t[x + ox, y + oy].ToColor();
                if (s > 0f && shadow > 0) c = Picture.Over(c, ArtStyle.ShadowColor, s * 0.45f);
                float o = outline[x, y];
                if (o > 0f && style.Outline > 0f) c = Picture.Over(c, ArtStyle.Ink, o);
                float f = mask[x, y];
                if (f > 0f) c = Picture.Over(c, fill, f);
                t[x + ox, y + oy] = c.ToColor32();
            }
        }
        t.MarkChanged();
        return t;
    }
}
