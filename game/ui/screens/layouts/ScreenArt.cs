using System.Runtime.CompilerServices;
using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>The colours of the screens' buttons.</summary>
internal enum ButtonColor { Green, Blue, Orange, Red, Purple, Yellow }

/// <summary>
/// Every picture the screen layouts use, by what it shows. One place decides how each is drawn, so the
/// layouts never depend on how the pictures are made. Built once per runtime, on first use.
/// </summary>
internal sealed class ScreenArt
{
    private static readonly ConditionalWeakTable<Runtime, ScreenArt> _perRuntime = new();

    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite[]> _sets = new(StringComparer.Ordinal);

    public static ScreenArt Current => _perRuntime.GetValue(Runtime.Current, _ => new ScreenArt());

    public static readonly Color32 Outline = new(38, 34, 52);
    public static readonly Color32 IconWhite = new(255, 255, 255);
    public static readonly Color Cream = Color.FromBytes(255, 244, 214);
    public static readonly Color Ink = Color.FromBytes(58, 40, 26);

    private static (Color face, Color edge) Colors(ButtonColor c) => c switch
    {
        ButtonColor.Green => (Color.FromBytes(92, 204, 74), Color.FromBytes(48, 132, 44)),
        ButtonColor.Blue => (Color.FromBytes(64, 158, 240), Color.FromBytes(36, 100, 176)),
        ButtonColor.Orange => (Color.FromBytes(255, 158, 46), Color.FromBytes(196, 102, 20)),
        ButtonColor.Red => (Color.FromBytes(236, 76, 70), Color.FromBytes(160, 40, 40)),
        ButtonColor.Purple => (Color.FromBytes(160, 96, 232), Color.FromBytes(104, 56, 168)),
        _ => (Color.FromBytes(255, 210, 60), Color.FromBytes(196, 144, 20))
    };

    private Sprite Cached(string key, Func<Sprite> make)
    {
        if (!_cache.TryGetValue(key, out var s)) _cache[key] = s = make();
        return s;
    }

    private Sprite[] CachedSet(string key, Func<Sprite[]> make)
    {
        if (!_sets.TryGetValue(key, out var s)) _sets[key] = s = make();
        return s;
    }

    /// <summary>A dialog window's background: [0] the story level look, [1] the challenge look.</summary>
    public Sprite[] WindowPanels => CachedSet("panels", () => new[] { Panel("panel_level", Color.FromBytes(255, 236, 196), Color.FromBytes(196, 140, 82)), Panel("panel_challenge", Color.FromBytes(232, 220, 255), Color.FromBytes(140, 100, 210)) });

    /// <summary>The panel of the menus outside play.</summary>
    public Sprite MenuPanel => WindowPanels[0];

    /// <summary>A page frame of the levels and challenges lists.</summary>
    public Sprite PagePanel => Cached("page", () => Panel("panel_page", Color.FromBytes(255, 236, 196), Color.FromBytes(196, 140, 82)));

    private static Sprite Panel(string name, Color face, Color rim)
    {
        var t = SpritePainter.RoundedRect(96, 96, 22f, face, Color.FromBytes(38, 34, 52), 5f, name);
        // A rim band inside the outline, like the edge of a tile.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float d = SpritePainter.RoundedBoxDistance(x + 0.5f, y + 0.5f, 5, 5, t.Width - 5, t.Height - 5, 17f);
                if (d > -9f && d < 0f && t[x, y].A > 200)
                {
                    var c = y > t.Height / 2 ? rim * 0.85f : rim;
                    t[x, y] = (c with { A = 1f }).ToColor32();
                }
            }
        t.MarkChanged();
        return Sprite.FromTexture(t, new SpriteBorder(30));
    }

    /// <summary>A block button: [0] normal, [1] pressed.</summary>
    public Sprite[] Button(ButtonColor color) => CachedSet("button_" + color, () =>
    {
        var (face, edge) = Colors(color);
        var normal = SpritePainter.BlockButton(80, 80, 18f, face, edge, 8, Color.FromBytes(38, 34, 52), 4f, "button_" + color);
        var pressed = SpritePainter.BlockButton(80, 80, 18f, (face * 0.92f) with { A = 1f }, edge, 3, Color.FromBytes(38, 34, 52), 4f, "button_" + color + "_pressed");
        return new[] { Sprite.FromTexture(normal, new SpriteBorder(26)), Sprite.FromTexture(pressed, new SpriteBorder(26)) };
    });

    /// <summary>The texture of a button's normal picture, for looping cycles drawn over it.</summary>
    public Texture ButtonTexture(ButtonColor color) => Button(color)[0].Texture;

    public Sprite Icon(PixelIcons.Kind kind) => Cached("icon_" + kind, () => PixelIcons.Sprite(kind, IconWhite));

    public Sprite Icon(PixelIcons.Kind kind, Color32 color) => Cached($"icon_{kind}_{color}", () => PixelIcons.Sprite(kind, color));

    /// <summary>A switch: on-normal, on-pressed, off-normal, off-pressed (the icon is a child of the button).</summary>
    public Sprite[] Switch(ButtonColor on) => CachedSet("switch_" + on, () =>
    {
        var a = Button(on);
        var off = Button(ButtonColor.Red);
        return new[] { a[0], a[1], off[0], off[1] };
    });

    /// <summary>A level or challenge button: finished normal, finished pressed, current normal, current pressed.</summary>
    public Sprite[] EntryButton => CachedSet("entry", () =>
    {
        var done = Button(ButtonColor.Green);
        var current = Button(ButtonColor.Orange);
        return new[] { done[0], done[1], current[0], current[1] };
    });

    /// <summary>The picture of a locked entry.</summary>
    public Sprite EntryLocked => Cached("entry_locked", () =>
    {
        var t = SpritePainter.BlockButton(80, 80, 18f, Color.FromBytes(150, 150, 164), Color.FromBytes(96, 96, 110), 8, Color.FromBytes(38, 34, 52), 4f, "entry_locked");
        return Sprite.FromTexture(t, new SpriteBorder(26));
    });

    public Sprite Coin => Cached("coin", () => Sprite.FromTexture(SpritePainter.Circle(48, Color.FromBytes(255, 206, 48), Color.FromBytes(150, 96, 20), 4f, "coin")));

    public Sprite CoinEmpty => Cached("coin_empty", () => Sprite.FromTexture(SpritePainter.Circle(48, Color.FromBytes(90, 80, 70, 110), Color.FromBytes(90, 70, 50, 180), 4f, "coin_empty")));

    public Sprite Badge => Cached("badge", () => Sprite.FromTexture(SpritePainter.Circle(48, Color.FromBytes(236, 60, 60), Color.FromBytes(255, 255, 255), 5f, "badge")));

    public Sprite SliderTrack => Cached("track", () => Sprite.FromTexture(SpritePainter.RoundedRect(48, 24, 12f, Color.FromBytes(90, 70, 60), Color.FromBytes(38, 34, 52), 3f, "track"), new SpriteBorder(12)));

    public Sprite SliderFill => Cached("fill", () => Sprite.FromTexture(SpritePainter.RoundedRect(48, 24, 12f, Color.FromBytes(92, 204, 74), Color.FromBytes(38, 34, 52), 3f, "fill"), new SpriteBorder(12)));

    public Sprite SliderKnob => Cached("knob", () => Sprite.FromTexture(SpritePainter.Circle(64, Color.FromBytes(255, 210, 60), Color.FromBytes(38, 34, 52), 5f, "knob")));

    /// <summary>Page bullets: [0] off, [1] on.</summary>
    public Sprite[] Bullets => CachedSet("bullets", () => new[]
    {
        Sprite.FromTexture(SpritePainter.Circle(32, Color.FromBytes(150, 130, 110), Color.FromBytes(38, 34, 52), 3f, "bullet_off")),
        Sprite.FromTexture(SpritePainter.Circle(32, Color.FromBytes(255, 210, 60), Color.FromBytes(38, 34, 52), 3f, "bullet_on"))
    });

    /// <summary>The language panels: [0] off, [1] on.</summary>
    public Sprite[] LanguagePanels => CachedSet("lang_panels", () => new[]
    {
        Sprite.FromTexture(SpritePainter.RoundedRect(64, 64, 16f, Color.FromBytes(0, 0, 0, 0), Color.FromBytes(0, 0, 0, 0), 0f, "lang_off"), new SpriteBorder(20)),
        Sprite.FromTexture(SpritePainter.RoundedRect(64, 64, 16f, Color.FromBytes(255, 210, 60, 255), Color.FromBytes(38, 34, 52), 5f, "lang_on"), new SpriteBorder(20))
    });

    /// <summary>A plain white square for tinted areas.</summary>
    public Sprite White => Cached("white", () => Sprite.FromTexture(SpritePainter.White()));

    /// <summary>The game's title as a picture per language: [0] English, [1] Russian.</summary>
    public Sprite[] GameTitle => CachedSet("title", () => new[] { White, White });
}
