namespace Morvane.Engine.UI;

/// <summary>Widths of a 9-slice sprite's fixed edges, in texels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None = default;
    public SpriteBorder(float all) : this(all, all, all, all) { }
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>A region of a texture (texels, Y down from the top row) with optional 9-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, SpriteBorder border = default, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Rect { get; }
    public SpriteBorder Border { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite FromTexture(Texture texture, SpriteBorder border = default)
        => new(texture, new RectF(0, 0, texture.Width, texture.Height), border, texture.Name);

    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height}";
}

/// <summary>Sprites packed into one texture at start-up.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    internal SpriteAtlas(Texture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    public Texture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    /// <summary>The sprite of that name; a missing one is logged and null.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        EngineLog.Warning($"[SpriteAtlas] No sprite '{name}' in atlas '{Texture.Name}'.");
        return null;
    }

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);
}

/// <summary>
/// Packs pictures drawn in code into one atlas texture: rows of sprites sorted by height, each with a
/// padding whose edge texels repeat the sprite's border so bilinear sampling never bleeds a neighbour in.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    private readonly List<(string name, Texture pixels, SpriteBorder border)> _items = new();

    public int Padding { get; set; } = 2;
    public int MaxSize { get; set; } = 4096;

    public SpriteAtlasBuilder Add(string name, Texture pixels, SpriteBorder border = default)
    {
        foreach (var it in _items)
            if (it.name == name) throw new ArgumentException($"Sprite '{name}' is added to the atlas twice.", nameof(name));
        _items.Add((name, pixels, border));
        return this;
    }

    public SpriteAtlas Build(string name = "UIAtlas")
    {
        var order = new List<int>();
        for (int i = 0; i < _items.Count; i++) order.Add(i);
        order.Sort((a, b) => _items[b].pixels.Height.CompareTo(_items[a].pixels.Height));

        int pad = Padding;
        long area = 0;
        int widest = 1;
        foreach (var it in _items)
        {
            area += (long)(it.pixels.Width + 2 * pad) * (it.pixels.Height + 2 * pad);
            widest = Math.Max(widest, it.pixels.Width + 2 * pad);
        }
        int width = 64;
        while (width < widest || (long)width * width < area) width *= 2;
        int[] xs = new int[_items.Count], ys = new int[_items.Count];
        int height;
        while (true)
        {
            height = Pack(order, width, xs, ys);
            if (height <= width || width >= MaxSize) break;
            width *= 2;
        }
        // As tall as the packed rows (a multiple of 4), not the next power of two: the device takes any height.
        int texH = (height + 3) & ~3;
        if (width > MaxSize || texH > MaxSize)
            throw new InvalidOperationException($"Sprite atlas '{name}' needs {width}x{texH}, more than {MaxSize}.");

        // Packed atlases never change once built: the device keeps the only copy.
        var tex = new Texture(width, Math.Max(texH, 1), name) { PointFilter = false, Repeat = false, KeepPixelsAfterUpload = false };
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < _items.Count; i++)
        {
            var (sname, src, border) = _items[i];
            int x0 = xs[i] + pad, y0 = ys[i] + pad;
            for (int y = -pad; y < src.Height + pad; y++)
            {
                int sy = Math.Clamp(y, 0, src.Height - 1);
                for (int x = -pad; x < src.Width + pad; x++)
                {
                    int sx = Math.Clamp(x, 0, src.Width - 1);
                    tex[x0 + x, y0 + y] = src[sx, sy];
                }
            }
            sprites[sname] = new Sprite(tex, new RectF(x0, y0, src.Width, src.Height), border, sname);
        }
        tex.MarkChanged();
        return new SpriteAtlas(tex, sprites);
    }

    private int Pack(List<int> order, int width, int[] xs, int[] ys)
    {
        int x = 0, y = 0, row = 0, pad = Padding;
        foreach (int i in order)
        {
            int w = _items[i].pixels.Width + 2 * pad, h = _items[i].pixels.Height + 2 * pad;
            if (x + w > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            xs[i] = x;
            ys[i] = y;
            x += w;
            row = Math.Max(row, h);
        }
        return y + row;
    }
}
