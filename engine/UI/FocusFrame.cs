namespace Morvane.Engine.UI;

/// <summary>
/// The frame around the element the keyboard or gamepad has focused: a dark rim under a warm gold line, a little
/// outside the element and gently breathing, so it reads on light and dark pictures alike.
/// </summary>
internal static class FocusFrame
{
    public static readonly Color Line = new(1f, 0.84f, 0.25f);
    public static readonly Color Rim = new(0.08f, 0.05f, 0.12f, 0.85f);

    public static void Draw(IGraphics g, RectF r, float pixelsPerUnit, float alpha)
    {
        float unit = MathF.Max(1f, pixelsPerUnit);
        float gap = MathF.Round(6f * unit), line = MathF.Max(2f, MathF.Round(6f * unit)), rim = MathF.Max(1f, MathF.Round(3f * unit));
        float pulse = 0.8f + 0.2f * MathF.Sin(Time.UnscaledTime * 6f);
        var outer = new RectF(r.X - gap - line - rim, r.Y - gap - line - rim, r.Width + 2f * (gap + line + rim), r.Height + 2f * (gap + line + rim));
        Ring(g, outer, line + 2f * rim, Rim with { A = Rim.A * alpha });
        var inner = new RectF(outer.X + rim, outer.Y + rim, outer.Width - 2f * rim, outer.Height - 2f * rim);
        Ring(g, inner, line, Line with { A = alpha * pulse });
    }

    private static void Ring(IGraphics g, RectF r, float t, Color c)
    {
        g.DrawQuad(null, default, new RectF(r.X, r.Y, r.Width, t), c);
        g.DrawQuad(null, default, new RectF(r.X, r.YMax - t, r.Width, t), c);
        g.DrawQuad(null, default, new RectF(r.X, r.Y + t, t, r.Height - 2f * t), c);
        g.DrawQuad(null, default, new RectF(r.XMax - t, r.Y + t, t, r.Height - 2f * t), c);
    }
}
