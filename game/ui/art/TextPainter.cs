using System.Numerics;
using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>A grey-level picture (0..1 per pixel): the coverage of drawn text.</summary>
internal sealed class Mask
{
    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        Values = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Values { get; }

    public float this[int x, int y]
    {
        get => x < 0 || y < 0 || x >= Width || y >= Height ? 0f : Values[y * Width + x];
        set => Values[y * Width + x] = value;
    }

    /// <summary>
    /// The mask grown by <paramref name="radius"/> pixels, with round corners: a two-pass nearest-edge sweep gives each
    /// pixel its distance to the shape in linear time, so thick outlines stay cheap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Dilated(float radius)
    {
        int w = Width, h = Height, n = w * h;
        var v = Values;
        // For every pixel: the squared distance to, and the coordinates of, the nearest edge pixel of the shape found so far.
        var best = new int[n];
        var nx = new short[n];
        var ny = new short[n];
        Array.Fill(best, int.MaxValue);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (v[i] < 0.5f) continue;
                bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1
                    || v[i - 1] < 0.5f || v[i + 1] < 0.5f || v[i - w] < 0.5f || v[i + w] < 0.5f;
                if (!edge) continue;
                best[i] = 0;
                nx[i] = (short)x;
                ny[i] = (short)y;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (y > 0)
                {
                    if (x > 0) Relax(i, i - w - 1, x, y, best, nx, ny);
                    Relax(i, i - w, x, y, best, nx, ny);
                    if (x < w - 1) Relax(i, i - w + 1, x, y, best, nx, ny);
                }
                if (x > 0) Relax(i, i - 1, x, y, best, nx, ny);
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                if (x < w - 1) Relax(i, i + 1, x, y, best, nx, ny);
                if (y < h - 1)
                {
                    if (x > 0) Relax(i, i + w - 1, x, y, best, nx, ny);
                    Relax(i, i + w, x, y, best, nx, ny);
                    if (x < w - 1) Relax(i, i + w + 1, x, y, best, nx, ny);
                }
            }
        var grown = new Mask(w, h);
        var g = grown.Values;
        for (int i = 0; i < n; i++)
        {
            float inside = v[i];
            float ring = inside >= 0.5f ? 1f : best[i] == int.MaxValue ? 0f : Math.Clamp(radius + 1f - MathF.Sqrt(best[i]), 0f, 1f);
            g[i] = MathF.Max(inside, ring);
        }
        return grown;
    }

    /// <summary>Takes over neighbour <paramref name="j"/>'s nearest edge pixel when it is nearer to (x, y) than this pixel's own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Relax(int i, int j, int x, int y, int[] best, short[] nx, short[] ny)
    {
        if (best[j] == int.MaxValue) return;
        int dx = x - nx[j], dy = y - ny[j];
        int d = dx * dx + dy * dy;
        if (d < best[i])
        {
            best[i] = d;
            nx[i] = nx[j];
            ny[i] = ny[j];
        }
    }
}

/// <summary>
/// Draws text with the game's font into a <see cref="Mask"/> on the CPU, using the engine's own text layout, so a
/// picture of a word looks exactly like the same word on a label. Works headless: the font is rasterised without a window.
/// </summary>
internal static class TextPainter
{
    /// <summary>
    /// The text (lines split at '\n', each centred) at <paramref name="pixelSize"/>, with <paramref name="pad"/> empty pixels
    /// round it for outlines and shadows. The size should be one the font keeps atlases for (16, 24, 32, 40, 48, 64, 96 …)
    /// so glyphs are copied one to one.
    /// </summary>
    public static Mask Draw(string text, UIFont font, int pixelSize, int pad, float lineSpacing = 1f)
    {
        var (boxW, boxH) = Box(text, font, pixelSize, lineSpacing);
        var mask = new Mask(boxW + 2 * pad, boxH + 2 * pad);
        var layout = new TextLayout();
        layout.Update(text, font, pixelSize, new Vector2(boxW, boxH), TextAnchor.MiddleCenter, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, lineSpacing);
        layout.Draw(new MaskGraphics(mask), new RectF(pad, pad, boxW, boxH), Vector2.One, Color.White, onCpu: true);
        return mask;
    }

    /// <summary>The size of the mask <see cref="Draw"/> makes, without drawing it.</summary>
    public static (int Width, int Height) Measure(string text, UIFont font, int pixelSize, int pad, float lineSpacing = 1f)
    {
        var (boxW, boxH) = Box(text, font, pixelSize, lineSpacing);
        return (boxW + 2 * pad, boxH + 2 * pad);
    }

    private static (int Width, int Height) Box(string text, UIFont font, int pixelSize, float lineSpacing)
    {
        var lines = text.Split('\n');
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, font.MeasureLine(l, pixelSize));
        return (Math.Max(1, (int)MathF.Ceiling(width)), Math.Max(1, (int)MathF.Ceiling(pixelSize * (1f + (lines.Length - 1) * lineSpacing))));
    }

    /// <summary>A drawing device that only records coverage: each glyph quad's alpha goes into the mask.</summary>
    private sealed class MaskGraphics : IGraphics
    {
        private readonly Mask _mask;

        public MaskGraphics(Mask mask) => _mask = mask;

        public bool IsAvailable => true;
        public int Width => _mask.Width;
        public int Height => _mask.Height;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void PushClip(RectF rect) { }
        public void PopClip() { }

        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint)
            => DrawQuad(texture, source, dest, tint);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint)
        {
            if (texture is null || dest.Width <= 0 || dest.Height <= 0) return;
            int x0 = Math.Max(0, (int)MathF.Floor(dest.X)), y0 = Math.Max(0, (int)MathF.Floor(dest.Y));
            int x1 = Math.Min(_mask.Width, (int)MathF.Ceiling(dest.XMax)), y1 = Math.Min(_mask.Height, (int)MathF.Ceiling(dest.YMax));
            float kx = source.Width / dest.Width, ky = source.Height / dest.Height;
            for (int y = y0; y < y1; y++)
            {
                int sy = Math.Clamp((int)(source.Y + (y + 0.5f - dest.Y) * ky), 0, texture.Height - 1);
                for (int x = x0; x < x1; x++)
                {
                    int sx = Math.Clamp((int)(source.X + (x + 0.5f - dest.X) * kx), 0, texture.Width - 1);
                    float a = texture[sx, sy].A / 255f * tint.A;
                    if (a > _mask[x, y]) _mask[x, y] = a;
                }
            }
        }
    }
}
