using System.Runtime.CompilerServices;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// A drawing of layered shapes in a design space (a 100 × 100 box unless told otherwise), rendered to a texture
/// of any size in the house look: a soft drop shadow and a dark outline round the whole silhouette, each body
/// layer lit from above, details drawn flat on top.
/// </summary>
internal sealed class Picture
{
    private readonly List<Layer> _layers = new();
    private float _outline = ArtStyle.OUTLINE;
    private float _shadowX, _shadowY = ArtStyle.SHADOW_OFFSET;
    private float _shadowAlpha = ArtStyle.SHADOW_ALPHA;
    private Color _ink = ArtStyle.Ink;

    public Picture(float width = 100f, float height = 100f)
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }

    private enum LayerKind { Body, Detail, Glow }

    private readonly record struct Layer(Sdf Shape, Color Color, LayerKind Kind, float Shade);

    /// <summary>A body part: it is outlined and shaded lighter at the top.</summary>
    public Picture Body(Sdf shape, Color color, float shade = 1f)
    {
        _layers.Add(new Layer(shape, color, LayerKind.Body, shade));
        return this;
    }

    /// <summary>A flat mark inside the silhouette (stripes, holes, highlights); not outlined.</summary>
    public Picture Detail(Sdf shape, Color color)
    {
        _layers.Add(new Layer(shape, color, LayerKind.Detail, 0f));
        return this;
    }

    /// <summary>A soft halo: full colour inside, fading out over <paramref name="softness"/> units outside.</summary>
    public Picture Glow(Sdf shape, Color color, float softness)
    {
        _layers.Add(new Layer(shape, color, LayerKind.Glow, MathF.Max(softness, 0.01f)));
        return this;
    }

    /// <summary>Outline thickness in design units (0: none).</summary>
    public Picture Outline(float width, Color? ink = null)
    {
        _outline = width;
        if (ink is { } c) _ink = c;
        return this;
    }

    public Picture Shadow(float dx, float dy, float alpha = ArtStyle.SHADOW_ALPHA)
    {
        _shadowX = dx;
        _shadowY = dy;
        _shadowAlpha = alpha;
        return this;
    }

    public Picture NoShadow() => Shadow(0f, 0f, 0f);

    /// <summary>A copy with every shape scaled by <paramref name="k"/> about (cx, cy), turned by <paramref name="degrees"/> and moved.</summary>
    public Picture Transformed(float k, float cx = 50f, float cy = 50f, float degrees = 0f, float dx = 0f, float dy = 0f)
    {
        var p = new Picture(Width, Height) { _outline = _outline * k, _shadowX = _shadowX * k, _shadowY = _shadowY * k, _shadowAlpha = _shadowAlpha, _ink = _ink };
        foreach (var l in _layers)
        {
            var s = Shapes.Scale(l.Shape, k, cx, cy);
            if (degrees != 0f) s = Shapes.Rotate(s, degrees, cx, cy);
            if (dx != 0f || dy != 0f) s = Shapes.Move(s, dx, dy);
            p._layers.Add(l with { Shape = s, Shade = l.Kind == LayerKind.Glow ? l.Shade * k : l.Shade });
        }
        return p;
    }

    /// <summary>A copy whose colours are all multiplied by <paramref name="tint"/> (dimmed, greyed, faded looks).</summary>
    public Picture Tinted(Color tint)
    {
        var p = new Picture(Width, Height) { _outline = _outline, _shadowX = _shadowX, _shadowY = _shadowY, _shadowAlpha = _shadowAlpha * tint.A, _ink = _ink * tint };
        foreach (var l in _layers) p._layers.Add(l with { Color = l.Color * tint });
        return p;
    }

    /// <summary>A left–right mirror about the design box's centre line.</summary>
    public Picture Mirrored()
    {
        var p = new Picture(Width, Height) { _outline = _outline, _shadowX = -_shadowX, _shadowY = _shadowY, _shadowAlpha = _shadowAlpha, _ink = _ink };
        foreach (var l in _layers) p._layers.Add(l with { Shape = Shapes.MirrorX(l.Shape, Width * 0.5f) });
        return p;
    }

    /// <summary>Drops the light-from-above shading of every body layer (flat silhouettes).</summary>
    public Picture Unshaded()
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Kind == LayerKind.Body) _layers[i] = _layers[i] with { Shade = 0f };
        return this;
    }

    /// <summary>Adds the layers of <paramref name="other"/> on top of this picture's.</summary>
    public Picture With(Picture other)
    {
        _layers.AddRange(other._layers);
        return this;
    }

    /// <summary>Renders at <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/>, the design box fitted and centred.</summary>
    public Texture Render(int pixelWidth, int pixelHeight, string name)
    {
        var t = new Texture(pixelWidth, pixelHeight, name) { PointFilter = false, Repeat = false };
        RenderInto(t);
        t.MarkChanged();
        return t;
    }

    public Texture Render(int size, string name) => Render(size, (int)MathF.Round(size * Height / Width), name);

    /// <summary>Draws over what the texture already holds.</summary>
    public void RenderInto(Texture t)
    {
        if (ArtDrawing.SizesOnly) return;
        float k = MathF.Min(t.Width / Width, t.Height / Height); // pixels per design unit
        float ox = (t.Width - Width * k) * 0.5f, oy = (t.Height - Height * k) * 0.5f;
        var job = new Job(this, k, ox, oy);
        // Work in tiles and skip those no shape comes near: most of an icon's box is empty.
        const int TILE = 8;
        float margin = TILE * 0.75f + 2f; // half the tile's diagonal plus a pixel of edge blur, in pixels
        for (int ty = 0; ty < t.Height; ty += TILE)
            for (int tx = 0; tx < t.Width; tx += TILE)
            {
                float cu = (tx + TILE * 0.5f - ox) / k, cv = (ty + TILE * 0.5f - oy) / k;
                if (!job.Gather(cu, cv, margin / k)) continue;
                job.Tile(t, tx, ty, Math.Min(tx + TILE, t.Width), Math.Min(ty + TILE, t.Height));
            }
    }

    /// <summary>One rendering: the layers unpacked into arrays so the per-pixel loop touches only what it needs.</summary>
    private sealed class Job
    {
        public readonly Sdf[] Shapes;
        private readonly int[] _active;
        private int _activeCount;
        private readonly LayerKind[] _kinds;
        private readonly Color[] _colors;
        private readonly Color[] _rowColors;
        private readonly float[] _shades;
        private readonly float[] _dist;
        private readonly Picture _p;
        private readonly float _k, _ox, _oy, _shadowReach;
        public readonly float Reach;

        public Job(Picture p, float k, float ox, float oy)
        {
            _p = p;
            _k = k;
            _ox = ox;
            _oy = oy;
            int n = p._layers.Count;
            Shapes = new Sdf[n];
            _kinds = new LayerKind[n];
            _colors = new Color[n];
            _rowColors = new Color[n];
            _shades = new float[n];
            _dist = new float[n];
            _active = new int[n];
            _shadowReach = p._shadowAlpha > 0f ? MathF.Sqrt(p._shadowX * p._shadowX + p._shadowY * p._shadowY) : 0f;
            Reach = p._outline + _shadowReach;
            for (int i = 0; i < n; i++)
            {
                var l = p._layers[i];
                Shapes[i] = l.Shape;
                _kinds[i] = l.Kind;
                _colors[i] = l.Color;
                _shades[i] = l.Shade;
                if (l.Kind == LayerKind.Glow) Reach = MathF.Max(Reach, l.Shade);
            }
        }

        /// <summary>
        /// Picks the layers that can touch a tile centred at (u, v) with a half-diagonal of <paramref name="slack"/> design
        /// units; false when none can. A layer farther than its reach (outline, shadow or glow) cannot change any pixel there.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Gather(float u, float v, float slack)
        {
            _activeCount = 0;
            for (int i = 0; i < Shapes.Length; i++)
                if (Shapes[i](u, v) - Reach <= slack) _active[_activeCount++] = i;
            return _activeCount > 0;
        }

        private float SilhouetteAt(float u, float v)
        {
            float d = float.MaxValue;
            for (int j = 0; j < _activeCount; j++)
            {
                int i = _active[j];
                if (_kinds[i] == LayerKind.Body) d = MathF.Min(d, Shapes[i](u, v));
            }
            return d;
        }

        // Drawing runs once, at start-up, before the tiered compiler would have optimised it: ask for full optimisation now.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Tile(Texture t, int x0, int y0, int x1, int y1)
        {
            var p = _p;
            float k = _k, inv = 1f / k, outline = p._outline;
            int n = Shapes.Length;
            var dist = _dist;
            var ink = p._ink;
            float pixel = 1f / k;
            for (int py = y0; py < y1; py++)
            {
                float v = (py + 0.5f - _oy) * inv;
                float shadeT = Math.Clamp(v / p.Height, 0f, 1f);
                for (int i = 0; i < n; i++)
                    _rowColors[i] = _kinds[i] == LayerKind.Body ? ArtStyle.Shade(_colors[i], shadeT, _shades[i]) : _colors[i];
                for (int px = x0; px < x1; px++)
                {
                    float u = (px + 0.5f - _ox) * inv;
                    float silhouette = float.MaxValue;
                    for (int j = 0; j < _activeCount; j++)
                    {
                        int i = _active[j];
                        float d = Shapes[i](u, v);
                        dist[i] = d;
                        if (_kinds[i] == LayerKind.Body && d < silhouette) silhouette = d;
                    }
                    var under = t[px, py];
                    var c = under.A == 0 ? Color.Clear : under.ToColor();
                    bool touched = false;
                    // Distances grow by at most one unit per unit moved, so far from the outline no shadow can land here.
                    if (_shadowReach > 0f && silhouette - outline <= _shadowReach + pixel)
                    {
                        float a = Coverage((SilhouetteAt(u - p._shadowX, v - p._shadowY) - outline) * k) * p._shadowAlpha;
                        if (a > 0f) { c = Over(c, ArtStyle.ShadowColor, a); touched = true; }
                    }
                    for (int j = 0; j < _activeCount; j++)
                    {
                        int i = _active[j];
                        if (_kinds[i] != LayerKind.Glow) continue;
                        float g = dist[i] <= 0f ? 1f : MathF.Max(0f, 1f - dist[i] / _shades[i]);
                        if (g > 0f) { c = Over(c, _colors[i], g * g * _colors[i].A); touched = true; }
                    }
                    if (outline > 0f && silhouette - outline < pixel)
                    {
                        float a = Coverage((silhouette - outline) * k);
                        if (a > 0f) { c = Over(c, ink, a * ink.A); touched = true; }
                    }
                    for (int j = 0; j < _activeCount; j++)
                    {
                        int i = _active[j];
                        if (_kinds[i] == LayerKind.Glow || dist[i] * k >= 0.5f) continue;
                        var col = _rowColors[i];
                        c = Over(c, col, Coverage(dist[i] * k) * col.A);
                        touched = true;
                    }
                    if (touched) t[px, py] = c.ToColor32();
                }
            }
        }
    }

    /// <summary>Share of a pixel covered by a shape whose edge is <paramref name="pixelDistance"/> pixels away.</summary>
    public static float Coverage(float pixelDistance) => Math.Clamp(0.5f - pixelDistance, 0f, 1f);

    /// <summary>Straight-alpha "over": <paramref name="top"/> at opacity <paramref name="alpha"/> onto <paramref name="under"/>.</summary>
    public static Color Over(Color under, Color top, float alpha)
    {
        if (alpha <= 0f) return under;
        float a = alpha + under.A * (1f - alpha);
        if (a <= 1e-6f) return Color.Clear;
        float wu = under.A * (1f - alpha) / a, wt = alpha / a;
        return new Color(under.R * wu + top.R * wt, under.G * wu + top.G * wt, under.B * wu + top.B * wt, a);
    }
}

/// <summary>Small operations on finished textures: stacking pictures, fading, copying.</summary>
internal static class TextureOps
{
    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> with its top-left at (x, y), at an overall opacity.</summary>
    public static void Blit(Texture dst, Texture src, int x, int y, float opacity = 1f)
    {
        if (ArtDrawing.SizesOnly) return;
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= dst.Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if (dx < 0 || dx >= dst.Width) continue;
                var s = src[sx, sy];
                if (s.A == 0) continue;
                var sc = s.ToColor();
                dst[dx, dy] = Picture.Over(dst[dx, dy].ToColor(), sc, sc.A * opacity).ToColor32();
            }
        }
    }

    /// <summary>Draws <paramref name="src"/> centred on <paramref name="dst"/>, moved by (dx, dy).</summary>
    public static void BlitCentred(Texture dst, Texture src, int dx = 0, int dy = 0, float opacity = 1f)
        => Blit(dst, src, (dst.Width - src.Width) / 2 + dx, (dst.Height - src.Height) / 2 + dy, opacity);

    public static Texture Copy(Texture src, string name)
    {
        var t = new Texture(src.Width, src.Height, name) { PointFilter = src.PointFilter, Repeat = src.Repeat };
        Array.Copy(src.Pixels, t.Pixels, src.Pixels.Length);
        t.MarkChanged();
        return t;
    }

    /// <summary>An empty (transparent) sprite texture.</summary>
    public static Texture Empty(int width, int height, string name)
        => new(width, height, name) { PointFilter = false, Repeat = false };

    /// <summary>
    /// Fills <paramref name="dst"/> with <paramref name="src"/> stretched the 9-slice way: corners copied, edges and middle
    /// repeated from the source's middle row and column (a plate of one colour in the middle, so nothing blurs).
    /// </summary>
    public static void NineSlice(Texture src, int border, Texture dst)
    {
        if (ArtDrawing.SizesOnly) return;
        int bx = Math.Min(border, dst.Width / 2), by = Math.Min(border, dst.Height / 2);
        for (int y = 0; y < dst.Height; y++)
        {
            int sy = y < by ? y : y >= dst.Height - by ? src.Height - (dst.Height - y) : src.Height / 2;
            for (int x = 0; x < dst.Width; x++)
            {
                int sx = x < bx ? x : x >= dst.Width - bx ? src.Width - (dst.Width - x) : src.Width / 2;
                dst[x, y] = src[sx, sy];
            }
        }
        dst.MarkChanged();
    }
}
