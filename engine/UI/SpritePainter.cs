namespace Morvane.Engine.UI;

/// <summary>
/// Draws interface pictures in code: rounded panels, blocky buttons with a darker bottom edge, round knobs.
/// Edges are anti-aliased from the exact distance to the shape, so they stay smooth when scaled.
/// </summary>
public static class SpritePainter
{
    /// <summary>A rounded rectangle with an optional outline.</summary>
    public static Texture RoundedRect(int width, int height, float radius, Color fill, Color outline = default, float outlineWidth = 0f, string name = "rounded")
    {
        var t = new Texture(width, height, name) { PointFilter = false, Repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, 0, 0, width, height, radius);
                var c = fill;
                if (outlineWidth > 0f)
                {
                    float inner = Coverage(d + outlineWidth);
                    c = Color.Lerp(outline, fill, inner);
                }
                t[x, y] = (c with { A = c.A * Coverage(d) }).ToColor32();
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// A bright block button: a face with a light top edge over a darker bottom edge of <paramref name="edge"/> texels
    /// (a pressed button passes a thinner edge, so its face sits lower).
    /// </summary>
    public static Texture BlockButton(int width, int height, float radius, Color face, Color edgeColor, int edge, Color outline, float outlineWidth = 3f, string name = "button")
    {
        var t = new Texture(width, height, name) { PointFilter = false, Repeat = false };
        int faceTop = Math.Max(0, 8 - edge);
        var light = Color.Lerp(face, Color.White, 0.35f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float outer = RoundedBoxDistance(px, py, 0, faceTop, width, height, radius);
                float faceD = RoundedBoxDistance(px, py, outlineWidth, faceTop + outlineWidth, width - outlineWidth, height - outlineWidth - edge, MathF.Max(1f, radius - outlineWidth));
                float edgeD = RoundedBoxDistance(px, py, outlineWidth, faceTop + outlineWidth, width - outlineWidth, height - outlineWidth, MathF.Max(1f, radius - outlineWidth));
                var c = outline;
                c = Color.Lerp(c, edgeColor, Coverage(edgeD));
                var f = face;
                // A soft highlight band along the top of the face.
                float top = py - (faceTop + outlineWidth);
                if (top < 6f) f = Color.Lerp(light, face, top / 6f);
                c = Color.Lerp(c, f, Coverage(faceD));
                t[x, y] = (c with { A = Coverage(outer) }).ToColor32();
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A filled circle with an outline.</summary>
    public static Texture Circle(int diameter, Color fill, Color outline, float outlineWidth, string name = "circle")
    {
        float r = diameter / 2f;
        var t = new Texture(diameter, diameter, name) { PointFilter = false, Repeat = false };
        var light = Color.Lerp(fill, Color.White, 0.4f);
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                var f = Color.Lerp(light, fill, Math.Clamp((dy + r * 0.6f) / r, 0f, 1f));
                var c = Color.Lerp(outline, f, Coverage(d + outlineWidth));
                t[x, y] = (c with { A = c.A * Coverage(d) }).ToColor32();
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A plain white square (tints, dimmers, fills).</summary>
    public static Texture White(int size = 4)
    {
        var t = new Texture(size, size, "white") { PointFilter = false, Repeat = false };
        t.Fill(new Color32(255, 255, 255, 255));
        t.MarkChanged();
        return t;
    }

    /// <summary>Signed distance from a point to a rounded box (negative inside).</summary>
    public static float RoundedBoxDistance(float px, float py, float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        float hx = (x1 - x0) / 2f - radius, hy = (y1 - y0) / 2f - radius;
        float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
