using System.Numerics;

namespace Morvane.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain colour without one) drawn into the element's rect: stretched, 9-sliced, or
/// filled part-way. A button's state picture goes to <see cref="OverrideSprite"/>, so <see cref="Sprite"/> stays the normal picture.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn instead of <see cref="Sprite"/> when set (button states).</summary>
    public Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the rect shown with <see cref="ImageType.Filled"/>, from the left (or bottom).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fill from the right (or top) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Simple images keep the sprite's aspect, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per border texel for sliced drawing.</summary>
    public float BorderScale { get; set; } = 1f;

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the element to the sprite's texel size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.Width);
        Rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.Height);
    }

    public override void Draw(IGraphics g, in UIDrawContext ctx)
    {
        var color = EffectiveColor(ctx);
        if (color.A <= 0.001f) return;
        var r = ctx.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var sprite = ActiveSprite;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsEmpty:
                DrawSliced(g, sprite, r, ctx.PixelsPerUnit, color);
                break;
            case ImageType.Filled:
                DrawFilled(g, sprite, r, color);
                break;
            default:
                if (PreserveAspect && sprite is not null) r = FitAspect(r, sprite);
                g.DrawQuad(sprite?.Texture, sprite?.Rect ?? default, r, color);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Sprite s)
    {
        float aspect = s.Width / MathF.Max(s.Height, 1e-6f);
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    private void DrawFilled(IGraphics g, Sprite? s, RectF r, Color color)
    {
        float t = Math.Clamp(FillAmount, 0f, 1f);
        if (t <= 0f) return;
        var src = s?.Rect ?? default;
        RectF dst;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * t, sw = src.Width * t;
            dst = FillFromEnd ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
            src = FillFromEnd ? new RectF(src.XMax - sw, src.Y, sw, src.Height) : new RectF(src.X, src.Y, sw, src.Height);
        }
        else
        {
            // From the bottom up on screen: the bottom of the sprite is its last rows.
            float h = r.Height * t, sh = src.Height * t;
            dst = FillFromEnd ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
            src = FillFromEnd ? new RectF(src.X, src.Y, src.Width, sh) : new RectF(src.X, src.YMax - sh, src.Width, sh);
        }
        g.DrawQuad(s?.Texture, src, dst, color);
    }

    private void DrawSliced(IGraphics g, Sprite s, RectF r, Vector2 ppu, Color color)
    {
        var b = s.Border;
        var src = s.Rect;
        // Border sizes in window pixels, shrunk together when the rect is too small for them.
        float l = b.Left * BorderScale * ppu.X, rt = b.Right * BorderScale * ppu.X;
        float tp = b.Top * BorderScale * ppu.Y, bt = b.Bottom * BorderScale * ppu.Y;
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (tp + bt > r.Height && tp + bt > 0) { float k = r.Height / (tp + bt); tp *= k; bt *= k; }

        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + tp, r.YMax - bt, r.YMax };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.Left, src.XMax - b.Right, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + b.Top, src.YMax - b.Bottom, src.YMax };
        for (int j = 0; j < 3; j++)
        {
            float h = dy[j + 1] - dy[j];
            if (h <= 0.01f) continue;
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i];
                if (w <= 0.01f) continue;
                g.DrawQuad(s.Texture, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new RectF(dx[i], dy[j], w, h), color);
            }
        }
    }
}
