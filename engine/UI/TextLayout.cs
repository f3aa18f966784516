/*
 * Turns a string into positioned glyphs in two passes: one splits it into line spans with measured
 * widths, the other aligns those spans in the box and records a glyph index and position for each
 * character. Update runs both passes when an input differs and must come before Draw or any line
 * query, which only read the stored result. Positions are in layout units, so Draw can scale the
 * same layout to another pixel density without breaking lines again.
 */
using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>
/// Lines and glyph positions of one piece of text in a box, kept until the text, font, size, box or
/// alignment changes, so drawing an unchanged label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<LineSpan> _lines = new();
    private string _text = "";
    private UIFont? _font;
    private float _size, _width, _height, _spacing;
    private TextAnchor _align;
    private HorizontalWrapMode _wrap;
    private VerticalWrapMode _vwrap;
    private bool _valid;

    /// <summary>
    /// Counts lines after breaking, including those Truncate leaves without glyphs.
    /// </summary>
    public int LineCount => _lines.Count;

    /// <summary>Height of the laid-out lines in the layout's units.</summary>
    public float Height => _lines.Count * _size * _spacing;

    public string LineText(int i) => _text.Substring(_lines[i].Start, _lines[i].End - _lines[i].Start);

    public float LineWidth(int i) => _lines[i].Width;

    /// <summary>Lays out <paramref name="text"/> in a box of <paramref name="box"/> units (Y down from the top-left).</summary>
    public void Update(string text, UIFont font, float size, Vector2 box, TextAnchor align,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vwrap = VerticalWrapMode.Overflow, float spacing = 1f)
    {
        // Text is compared by reference, so an equal string in another instance is laid out again.
        // The stored box stays as it was on a skip, so small size drifts add up until they pass
        // 0.01.
        if (_valid && ReferenceEquals(_text, text) && _font == font && _size == size && _align == align && _wrap == wrap
            && _vwrap == vwrap && _spacing == spacing && MathF.Abs(_width - box.X) < 0.01f && MathF.Abs(_height - box.Y) < 0.01f)
            return;
        _valid = true;
        _text = text;
        _font = font;
        _size = size;
        _align = align;
        _wrap = wrap;
        _vwrap = vwrap;
        _spacing = spacing;
        _width = box.X;
        _height = box.Y;
        // Lines come first: placing glyphs needs their spans and widths.
        BreakLines(box.X);
        PlaceGlyphs(box);
    }

    /// <summary>
    /// Draws the laid-out glyphs into a window rect; <paramref name="ppu"/> is window pixels per layout unit.
    /// <paramref name="onCpu"/>: the device reads the glyph pixels itself (text painted into a picture).
    /// </summary>
    public void Draw(IGraphics g, RectF rect, Vector2 ppu, Color color, bool onCpu = false)
    {
        if (_font is null || _glyphs.Count == 0) return;
        float pixelSize = _size * ppu.Y;
        if (pixelSize < 1f) return;
        var atlas = _font.AtlasFor(pixelSize, onCpu);
        // The atlas may be built at another size than asked, so k rescales its glyphs: 51.2 pixels
        // drawn from a 56 atlas gives about 0.914.
        float k = pixelSize / atlas.Size;
        var tex = atlas.Texture;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var pg = _glyphs[i];
            var src = atlas.Rects[pg.Glyph];
            if (src.Width <= 0 || src.Height <= 0) continue;
            var off = atlas.Offsets[pg.Glyph];
            // Layout positions scale by ppu but glyph offsets are atlas pixels, so they scale by
            // k. Rounding puts the quad's corner on a whole pixel.
            float x = MathF.Round(rect.X + pg.X * ppu.X + off.x * k);
            float y = MathF.Round(rect.Y + pg.Y * ppu.Y + off.y * k);
            g.DrawQuad(tex, src, new RectF(x, y, src.Width * k, src.Height * k), color);
        }
    }

    private void BreakLines(float maxWidth)
    {
        _lines.Clear();
        var s = _text;
        var font = _font!;
        bool wrap = _wrap == HorizontalWrapMode.Wrap;
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                PushLine(lineStart, i);
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = font.Advance(c, _size);
            // Requiring i > lineStart gives a wrapped line at least one character even in a box
            // narrower than a glyph. Spaces never trigger a wrap; they hang past the edge.
            if (wrap && c != ' ' && i > lineStart && x + adv > maxWidth + 0.01f)
            {
                if (lastSpace >= lineStart)
                {
                    // The space itself falls between the lines. With advances of 10 and a width of
                    // 40, "ab cd" overflows at 'd': "ab" is pushed and x restarts at 10 for the
                    // carried 'c'.
                    PushLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    x = font.MeasureLine(s.AsSpan(lineStart, i - lineStart), _size);
                }
                else
                {
                    PushLine(lineStart, i);
                    lineStart = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        // Runs even for empty text or after a final line break, so there is at least one line.
        PushLine(lineStart, s.Length);
    }

    private void PushLine(int start, int end)
    {
        // Trailing spaces stay in the span but not in the width, so they don't shift centred or
        // right-aligned text.
        int trimmed = end;
        while (trimmed > start && _text[trimmed - 1] == ' ') trimmed--;
        float w = _font!.MeasureLine(_text.AsSpan(start, trimmed - start), _size);
        _lines.Add(new LineSpan(start, end, w));
    }

    private void PlaceGlyphs(Vector2 box)
    {
        _glyphs.Clear();
        var font = _font!;
        float lineHeight = _size * _spacing;
        float scale = _size / UIFont.REFERENCE_SIZE;
        int count = _lines.Count;
        // The last line needs only _size, not its spacing: size 20, spacing 1.5 and height 80 fit
        // 3 lines (20 + 30 + 30).
        if (_vwrap == VerticalWrapMode.Truncate && lineHeight > 0)
            count = Math.Min(count, Math.Max(0, (int)MathF.Floor((box.Y - _size + lineHeight + 0.01f) / lineHeight)));
        float blockHeight = count * lineHeight - (lineHeight - _size);
        // Relies on the order of TextAnchor, three columns per row: MiddleRight is 5, giving row
        // 1, column 2.
        int row = (int)_align / 3, col = (int)_align % 3;
        float top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) / 2f, _ => box.Y - blockHeight };
        for (int li = 0; li < count; li++)
        {
            var line = _lines[li];
            float x = col switch { 0 => 0f, 1 => (box.X - line.Width) / 2f, _ => box.X - line.Width };
            float y = top + li * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                int g = font.GlyphFor(_text[i]);
                if (g < 0) continue;
                _glyphs.Add(new PlacedGlyph(g, x, y));
                // Same scaling as UIFont.Advance, so placed glyphs agree with the measured line
                // width.
                x += font.Metrics(g).Advance * scale;
            }
        }
    }

    private readonly record struct PlacedGlyph(int Glyph, float X, float Y);
    private readonly record struct LineSpan(int Start, int End, float Width);
}
