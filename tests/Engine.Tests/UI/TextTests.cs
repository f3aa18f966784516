/*
 * Checks how text is measured, wrapped and drawn with the built-in fonts. Two tests ask UIFont
 * directly about glyph coverage, advances and atlas pixels. The other two put a label on a
 * UITestBed canvas, then read its laid-out lines or render it into RecordingGraphics and examine
 * the rectangles. Expected widths come from the font's own measurements or from the label's box,
 * so no glyph width is written down here.
 */
using System.Numerics;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_game_font_has_english_and_russian_glyphs()
    {
        var font = UIFont.Default;
        Assert.False(font.IsEmpty);
        foreach (var c in "AZaz09?!ЁЖЩЪЫЭЮЯёжщъыэюяІЇ«»—…№éü")
            Assert.True(font.HasGlyph(c), $"missing glyph '{c}' (U+{(int)c:X4})");
        // The set must lack this character, because the fallback check below measures it as an
        // unknown one.
        Assert.False(font.HasGlyph('\u4E2D'));
        // Advances differ from glyph to glyph; a font that gave each character the same width
        // would fail here.
        Assert.True(font.Advance('Ж', 32) > font.Advance('i', 32));
        // A character outside the set draws as '?', so layout never drops it silently.
        Assert.Equal(font.Advance('?', 32), font.Advance('\u4E2D', 32));
        Assert.True(UIFont.DefaultBold.MeasureLine("Играть", 40) > UIFont.Default.MeasureLine("Играть", 40));
    }

    [Fact]
    public void A_font_limited_to_a_few_strings_draws_them_as_the_full_font_does_from_a_far_smaller_atlas()
    {
        var full = UIFont.DefaultBold;
        var limited = full.Limited("Advertisement", "0123456789×");
        foreach (var s in new[] { "Advertisement", "9", "×" })
            Assert.Equal(full.MeasureLine(s, 72), limited.MeasureLine(s, 72), 3);
        Assert.True(limited.HasGlyph('×'));
        // Anything else is the '?' of layout, as an unknown character is in the full font.
        Assert.False(limited.HasGlyph('Z'));
        Assert.Equal(full.Advance('?', 72), limited.Advance('Z', 72), 3);

        // Both atlases are requested with onCpu, since the loop below reads their pixels.
        var big = full.AtlasFor(96, onCpu: true);
        var small = limited.AtlasFor(96, onCpu: true);
        // The cast to long comes before the multiplication because the product can pass the int
        // range: 16384 × 16384 × 10 is about 2.7 billion.
        Assert.True((long)small.Texture.Width * small.Texture.Height * 10 < (long)big.Texture.Width * big.Texture.Height,
            $"limited atlas {small.Texture.Width}x{small.Texture.Height}, full {big.Texture.Width}x{big.Texture.Height}");
        // The same glyph pictures, pixel for pixel.
        foreach (var c in "A×7")
        {
            // A glyph number belongs to the font that gave it, so each atlas is indexed through
            // its own font. Sizes are compared before pixels, or the loop could run into a
            // neighbouring glyph.
            var a = big.Rects[full.GlyphFor(c)];
            var b = small.Rects[limited.GlyphFor(c)];
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            for (int y = 0; y < (int)a.Height; y++)
                for (int x = 0; x < (int)a.Width; x++)
                    Assert.Equal(big.Texture[(int)a.X + x, (int)a.Y + y], small.Texture[(int)b.X + x, (int)b.Y + y]);
        }
    }

    [Fact]
    public void Wraps_at_spaces_keeps_line_breaks_and_splits_words_too_long_for_a_line()
    {
        using var bed = new UITestBed(1920, 1080);
        // The box is 400 units wide and the text 40 units high; the width limits and the height
        // check below rest on these two numbers.
        var t = UIBuild.Label("Label", bed.Canvas.Transform, "", 40, Color.White, TextAnchor.UpperLeft, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        float space = t.Font.Advance(' ', 40);

        t.Value = "Настройки\nPlay";
        Assert.Equal(2, t.LineCount);
        // With several lines the preferred width is that of the widest one, not their sum.
        Assert.Equal(MathF.Max(t.Font.MeasureLine("Настройки", 40), t.Font.MeasureLine("Play", 40)), t.PreferredWidth, 3);

        t.Value = "один два три четыре пять шесть семь восемь";
        Assert.True(t.LineCount > 1);
        for (int i = 0; i < t.LineCount; i++)
        {
            // A line may keep the space it was broken at, and that space does not count against
            // the width.
            var line = t.GetLine(i).TrimEnd();
            Assert.True(t.Font.MeasureLine(line, 40) <= 400.01f, $"line '{line}' is too wide");
            Assert.False(line.StartsWith(' '));
        }
        // Lines stack at exactly the font size, so three lines would be 120 units high.
        Assert.Equal(t.LineCount * 40f, t.PreferredHeight, 3);
        // Joining the lines with single spaces must give the input back, which shows that no word
        // was lost, repeated or split.
        Assert.Equal("один два три четыре пять шесть семь восемь", string.Join(" ", Enumerable.Range(0, t.LineCount).Select(t.GetLine).Select(l => l.TrimEnd())));

        // Forty wide letters without a space leave no place to wrap, so the word itself has to be
        // cut.
        t.Value = new string('Ш', 40);
        Assert.True(t.LineCount > 2);
        Assert.True(t.Font.MeasureLine(t.GetLine(0), 40) <= 400.01f);

        // Changing the overflow mode lays out the current text again without Value being set.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
        Assert.True(space > 0);
    }

    [Fact]
    public void Draws_glyph_quads_inside_the_rect_with_alignment()
    {
        using var bed = new UITestBed(1280, 720);
        var t = UIBuild.Label("Label", bed.Canvas.Transform, "Играть", 60, Color.White, TextAnchor.MiddleRight, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
        var g = new RecordingGraphics(1280, 720);
        // The recorder has the same size as the bed's window, so the canvas scale stays 1280 /
        // 1920 = 2/3.
        bed.Rt.Graphics = g;
        bed.Rt.Render();
        // One quad for each of the six letters.
        Assert.Equal(6, g.Quads.Count);
        var rect = t.Rect.WorldRect;
        foreach (var q in g.Quads)
        {
            Assert.InRange(q.X, rect.X, rect.XMax + 1);
            Assert.InRange(q.Y, rect.Y, rect.YMax);
        }
        // Right-aligned: the last glyph ends near the right edge; glyph height follows 60 units at 2/3 scale.
        Assert.InRange(g.Quads.Max(q => q.XMax), rect.XMax - 6, rect.XMax + 1);
        // 60 units at 2/3 scale are 40 pixels, the upper limit for a glyph's height.
        Assert.InRange(g.Quads.Max(q => q.Height), 20, 40);
    }

    private sealed class RecordingGraphics(int w, int h) : IGraphics
    {
        public readonly List<RectF> Quads = new();
        public bool IsAvailable => true;
        public int Width => w;
        public int Height => h;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        /// <summary>
        /// Quads without a texture are left out, so plain fills cannot disturb the glyph count.
        /// Rotated quads come through here too and are stored with their unrotated rectangle.
        /// </summary>
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) { if (texture is not null) Quads.Add(dest); }
        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) => DrawQuad(texture, source, dest, tint);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
