using System.Numerics;

namespace Morvane.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Overflow, Truncate }

/// <summary>
/// A text label: the font at <see cref="FontSize"/> canvas units (the height of a line), aligned in the rect,
/// broken at line breaks and wrapped at spaces (or inside a word too long for the line).
/// Labels do not catch pointers unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private UIFont? _font;
    private TextLayout _layout = new();

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public UIFont Font
    {
        get => _font ??= UIFont.Default;
        set => _font = value;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float best = 0f, w = 0f;
            var font = Font;
            foreach (var c in _value)
            {
                if (c == '\n') { best = MathF.Max(best, w); w = 0f; continue; }
                w += font.Advance(c, FontSize);
            }
            return MathF.Max(best, w);
        }
    }

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => LaidOut().Height;

    /// <summary>Lines after wrapping at the current width.</summary>
    public int LineCount => LaidOut().LineCount;

    /// <summary>The text of line <paramref name="i"/> after wrapping (allocates; for tests and tools).</summary>
    public string GetLine(int i) => LaidOut().LineText(i);

    private TextLayout LaidOut()
    {
        _layout.Update(_value, Font, FontSize, Rect.Size, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing);
        return _layout;
    }

    public override void Draw(IGraphics g, in UIDrawContext ctx)
    {
        var color = EffectiveColor(ctx);
        if (color.A <= 0.001f || _value.Length == 0) return;
        var ppu = ctx.PixelsPerUnit;
        var r = ctx.Rect;
        var box = new Vector2(r.Width / MathF.Max(ppu.X, 1e-6f), r.Height / MathF.Max(ppu.Y, 1e-6f));
        _layout.Update(_value, Font, FontSize, box, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing);
        _layout.Draw(g, r, ppu, color);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _layout = new TextLayout();
    }
}
