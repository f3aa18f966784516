using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>
/// Immediate-mode labels for debugging: call <see cref="Label(RectF, string)"/> every frame the label should show;
/// it is drawn on top of every canvas, in window pixels, for that frame only.
/// </summary>
public static class DebugOverlay
{
    /// <summary>Text size of the labels in window pixels.</summary>
    public static float FontSize { get; set; } = 18f;

    public static Color TextColor { get; set; } = Color.White;

    public static void Label(RectF rect, string text) => Label(rect, text, TextColor);

    public static void Label(RectF rect, string text, Color color) => Label(rect, text, color, FontSize);

    /// <summary>A label at its own text size in window pixels.</summary>
    public static void Label(RectF rect, string text, Color color, float fontSize)
    {
        if (!Runtime.HasCurrent || string.IsNullOrEmpty(text)) return;
        UIModule.Current.DebugLabels.Add(rect, text, color, fontSize);
    }

    /// <summary>Labels queued for this frame.</summary>
    public static int PendingCount => Runtime.HasCurrent ? Runtime.Current.FindModule<UIModule>()?.DebugLabels.Count ?? 0 : 0;
}

internal sealed class DebugLabels
{
    private readonly List<(RectF rect, string text, Color color, float size)> _labels = new();
    private readonly List<TextLayout> _layouts = new();

    public int Count => _labels.Count;

    public void Add(RectF rect, string text, Color color, float size) => _labels.Add((rect, text, color, size));

    /// <summary>Labels last one frame: the ones of the previous frame go when the next one starts.</summary>
    public void BeginFrame() => _labels.Clear();

    public void Draw(IGraphics g)
    {
        if (_labels.Count == 0) return;
        var font = UIFont.Default;
        for (int i = 0; i < _labels.Count; i++)
        {
            while (_layouts.Count <= i) _layouts.Add(new TextLayout());
            var (rect, text, color, size) = _labels[i];
            var layout = _layouts[i];
            layout.Update(text, font, size, new Vector2(rect.Width, rect.Height), TextAnchor.UpperLeft);
            // A dark copy one pixel off keeps the label readable over any background.
            layout.Draw(g, new RectF(rect.X + 1, rect.Y + 1, rect.Width, rect.Height), Vector2.One, new Color(0, 0, 0, 0.8f * color.A));
            layout.Draw(g, rect, Vector2.One, color);
        }
    }
}
