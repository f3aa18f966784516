using Morvane.Engine;
using static Morvane.Game.Shapes;

namespace Morvane.Game;

/// <summary>The heads-up pictures: crosshair, hit marks, the red overlay, loot frames, weapon slots, the banner and the phone controls.</summary>
internal static class HudArt
{
    public const int CROSSHAIR_FRAMES = 6;
    public const int HIT_FRAMES = 6;
    public const int OVERLAY_FRAMES = 5;
    public const int LOOT_FRAMES = 11;

    /// <summary>
    /// Crosshair frame <paramref name="i"/> of <see cref="CROSSHAIR_FRAMES"/>: frame 0 is the resting cross of four ticks
    /// round a dot; the ticks close in and a gold ring grows until the last frame, the "on target" look.
    /// </summary>
    public static Picture Crosshair(int i)
    {
        float k = i / (float)(CROSSHAIR_FRAMES - 1);
        float gap = 14f - 7f * k, len = 13f - 4f * k;
        var p = new Picture().Outline(4f).Shadow(0, 2, 0.25f);
        var tick = ArtStyle.Lighter(ArtStyle.Gold, 1f - k);
        p.Body(Box(50, 50 - gap - len * 0.5f, 6, len, 3), tick, 0f);
        p.Body(Box(50, 50 + gap + len * 0.5f, 6, len, 3), tick, 0f);
        p.Body(Box(50 - gap - len * 0.5f, 50, len, 6, 3), tick, 0f);
        p.Body(Box(50 + gap + len * 0.5f, 50, len, 6, 3), tick, 0f);
        p.Body(Circle(50, 50, 3.5f + 1.5f * k), tick, 0f);
        if (k > 0f) p.Body(Ring(50, 50, 8f + 22f * k, 4f + 2f * k), ArtStyle.Gold with { A = 0.4f + 0.6f * k }, 0f);
        return p;
    }

    /// <summary>
    /// Hit mark frame <paramref name="i"/>: four strokes burst out from the struck point and fade. The head look is red,
    /// larger and ringed, so a head shot reads at a glance.
    /// </summary>
    public static Picture HitMark(int i, bool head)
    {
        float k = i / (float)(HIT_FRAMES - 1);
        float inner = 10f + 14f * k, outer = inner + (head ? 20f : 15f) * (1f - 0.4f * k);
        float fade = 1f - k * 0.85f;
        var color = (head ? ArtStyle.Red : ArtStyle.White) with { A = fade };
        var p = new Picture().Outline(4f, ArtStyle.Ink with { A = fade }).NoShadow();
        for (int q = 0; q < 4; q++)
        {
            float a = (45f + 90f * q) * MathF.PI / 180f;
            float sx = MathF.Sin(a), sy = -MathF.Cos(a);
            p.Body(Line(50 + sx * inner, 50 + sy * inner, 50 + sx * outer, 50 + sy * outer, head ? 8f : 6f), color, 0f);
        }
        if (head) p.Body(Ring(50, 50, 8f + 26f * k, 4f), ArtStyle.Red with { A = fade * 0.8f }, 0f);
        return p;
    }

    /// <summary>
    /// The red death overlay, frame <paramref name="i"/>: a red vignette that floods in from the edges. Drawn small:
    /// it is stretched over the screen and bilinear filtering keeps it smooth.
    /// </summary>
    public static Texture RedOverlay(int i, string name)
    {
        const int w = 192, h = 108;
        float k = (i + 1) / (float)OVERLAY_FRAMES;
        var t = TextureOps.Empty(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                float edge = SmoothStep(0.55f - 0.45f * k, 1.0f, r);
                float a = MathF.Min(1f, 0.18f * k + edge * (0.45f + 0.45f * k));
                t[x, y] = new Color(0.78f, 0.03f, 0.05f, a).ToColor32();
            }
        t.MarkChanged();
        return t;
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // The pop of a collected item: it swells past its size and settles.
    private static readonly float[] _lootScale = { 0f, 0.25f, 0.5f, 0.78f, 1.05f, 1.25f, 1.3f, 1.18f, 1.08f, 1.02f, 1f };

    /// <summary>
    /// Loot frame <paramref name="i"/> of <see cref="LOOT_FRAMES"/>: 0 is the empty slot, 1 … 10 the item popping in
    /// over a white flash, 10 the collected look that stays.
    /// </summary>
    public static Texture Loot(int i, Picture full, Picture empty, string name, int size = 96)
    {
        var t = TextureOps.Empty(size, size, name);
        // Every frame sits on a dark glass disc with a light rim, so the icon reads against a bright sky and a
        // black ceiling alike.
        LootBacking().RenderInto(t);
        if (i < 10) empty.Transformed(0.9f).RenderInto(t);
        if (i > 0)
        {
            float flash = i >= 3 && i <= 8 ? 1f - MathF.Abs(i - 5f) / 3.5f : 0f;
            if (flash > 0f)
            {
                var burst = new Picture().Outline(0f).NoShadow()
                    .Glow(Circle(50, 50, 10f + 14f * flash), ArtStyle.White with { A = 0.8f * flash }, 22f);
                for (int r = 0; r < 8; r++)
                {
                    float a = r * 45f * MathF.PI / 180f, r0 = 24f + 12f * (i - 3) / 5f, r1 = r0 + 12f;
                    burst.Detail(Line(50 + MathF.Sin(a) * r0, 50 - MathF.Cos(a) * r0, 50 + MathF.Sin(a) * r1, 50 - MathF.Cos(a) * r1, 4f),
                        ArtStyle.GoldLight with { A = flash });
                }
                burst.RenderInto(t);
            }
            full.Transformed(_lootScale[i] * 0.9f).RenderInto(t);
        }
        t.MarkChanged();
        return t;
    }

    private static Picture LootBacking() => new Picture().Outline(0f).NoShadow()
        .Body(Circle(50, 50, 47), ArtStyle.Ink with { A = 0.5f }, 0f)
        .Detail(Ring(50, 50, 45.5f, 3f), ArtStyle.White with { A = 0.55f });

    /// <summary>A weapon slot: a dark glass square, or lit and framed in gold when the weapon is in hand.</summary>
    public static Texture WeaponSlot(Picture icon, bool selected, string name)
    {
        const int s = 112;
        var p = new Picture(s, s).Outline(0f).NoShadow();
        if (selected)
        {
            p.Body(Rect(0, 0, s, s, 22), ArtStyle.Ink, 0f);
            p.Body(Rect(4, 4, s - 4, s - 4, 18), ArtStyle.Gold, 0.8f);
            p.Body(Rect(11, 11, s - 11, s - 11, 12), ArtStyle.Lighter(ArtStyle.PanelBody, 0.25f) with { A = 0.95f }, 0f);
        }
        else
        {
            p.Body(Rect(6, 6, s - 6, s - 6, 18), ArtStyle.Ink with { A = 0.55f }, 0f);
            p.Detail(Cut(Rect(6, 6, s - 6, s - 6, 18), Rect(10, 10, s - 10, s - 10, 14)), ArtStyle.White with { A = 0.3f });
        }
        var t = p.Render(s, s, name);
        int iconSize = selected ? 92 : 80;
        var art = selected ? icon : icon.Tinted(new Color(0.82f, 0.82f, 0.88f, 0.9f));
        TextureOps.BlitCentred(t, art.Render(iconSize, iconSize, name + "-icon"));
        t.MarkChanged();
        return t;
    }

    /// <summary>The level banner plate (whole, or its left or right half with an open inner end).</summary>
    public static Picture Banner(int w, int h, int side)
    {
        float x0 = side > 0 ? -40 : 0, x1 = side < 0 ? w + 40 : w;
        var p = new Picture(w, h).Outline(0f).NoShadow();
        p.Body(Rect(x0, 0, x1, h, 20), ArtStyle.Ink, 0f);
        p.Body(Rect(x0 + 5, 5, x1 - 5, h - 5, 15), ArtStyle.Gold, 0.8f);
        var body = Rect(x0 + 11, 11, x1 - 11, h - 11, 10);
        p.Body(body, ArtStyle.PanelBody, 0f);
        p.Detail(Intersect(body, Rect(-100, 0, w + 100, 18)), ArtStyle.Darker(ArtStyle.PanelBody, 0.25f));
        return p;
    }

    /// <summary>A key cap for the key prompts ("E", "Q" and the like are written on it by the prompt pictures).</summary>
    public static Picture KeyCap(int size)
    {
        float s = size;
        var p = new Picture(s, s).Outline(0f).NoShadow();
        p.Body(Rect(0, 0, s, s, 12), ArtStyle.Ink, 0f);
        p.Body(Rect(4, 4, s - 4, s - 4, 9), ArtStyle.Steel, 0f);
        p.Body(Rect(4, 4, s - 4, s - 10, 9), ArtStyle.Paper, 0.6f);
        return p;
    }

    /// <summary>The phone joystick's base: a see-through disc with a rim and four direction notches.</summary>
    public static Picture JoystickBase(bool pressed)
    {
        var rim = pressed ? ArtStyle.Gold : ArtStyle.White with { A = 0.7f };
        var p = new Picture().Outline(2.5f, ArtStyle.Ink with { A = 0.6f }).NoShadow();
        p.Body(Circle(50, 50, 46), ArtStyle.Ink with { A = pressed ? 0.5f : 0.35f }, 0f);
        p.Detail(Ring(50, 50, 44, 3.5f), rim);
        p.Detail(Ring(50, 50, 20, 1.5f), rim with { A = rim.A * 0.4f });
        for (int q = 0; q < 4; q++)
            p.Detail(Rotate(Grow(Polygon(new(50, 9), new(57, 18), new(43, 18)), 1f), q * 90f, 50, 50), rim);
        return p;
    }

    /// <summary>A round phone button with a white icon.</summary>
    public static Texture TouchButton(Color face, Picture icon, string name)
    {
        const int s = 160;
        var t = new Picture().Outline(3f, ArtStyle.Ink with { A = 0.7f }).NoShadow()
            .Body(Circle(50, 50, 46), face with { A = 0.85f }, 0.8f)
            .Detail(Ring(50, 50, 41, 3f), ArtStyle.White with { A = 0.45f })
            .Render(s, s, name);
        TextureOps.BlitCentred(t, icon.Render(92, 92, name + "-icon"));
        t.MarkChanged();
        return t;
    }

    private const int START_W = 360, START_H = 140;

    // Every frame of the start button shares its body; draw it once.
    private static readonly Lazy<Texture> _startBody = new(() =>
        PanelArt.Button(START_W, START_H, ArtStyle.Green, ArtStyle.GreenDark, ButtonLook.Normal, 30f).Render(START_W, START_H, "start-body"));

    /// <summary>
    /// Frame <paramref name="i"/> of the big start button: frame 0 rests, then a glint sweeps across the face.
    /// </summary>
    public static Texture StartButton(int i, int frames, string name)
    {
        const int w = START_W, h = START_H;
        // Sized only: never the shared body, which a process drawing its art must get drawn.
        var t = ArtDrawing.SizesOnly ? TextureOps.Empty(w, h, name) : TextureOps.Copy(_startBody.Value, name);
        if (i > 0)
        {
            float x = -10f + (w + 40f) * (i - 1) / (frames - 2f);
            var face = Rect(PanelArt.OUTLINE, PanelArt.OUTLINE, w - PanelArt.OUTLINE, h - PanelArt.OUTLINE - PanelArt.EDGE, 25);
            new Picture(w, h).Outline(0f).NoShadow()
                .Detail(Intersect(face, Polygon(new(x, 0), new(x + 40, 0), new(x - 10, h), new(x - 50, h))), ArtStyle.White with { A = 0.5f })
                .Detail(Intersect(face, Polygon(new(x + 52, 0), new(x + 62, 0), new(x + 12, h), new(x + 2, h))), ArtStyle.White with { A = 0.35f })
                .RenderInto(t);
            t.MarkChanged();
        }
        return t;
    }

    /// <summary>Frame <paramref name="i"/> of the rate button: the star rests, then swells and rocks.</summary>
    public static Texture RateButton(int i, int frames, string name)
    {
        float k = i == 0 ? 0f : MathF.Sin(MathF.PI * i / (frames - 1f));
        var star = IconArt.Rate().Transformed(1f + 0.22f * k, 50, 50, 14f * MathF.Sin(2f * MathF.PI * i / (frames - 1f)));
        return PanelArt.IconButton(120, ArtStyle.Blue, ArtStyle.BlueDark, ButtonLook.Normal, star, name);
    }

    /// <summary>Frame <paramref name="i"/> of the "More Games" button: the gamepad's buttons light up in turn.</summary>
    public static Texture MoreGamesButton(int i, string name)
        => PanelArt.IconButton(120, ArtStyle.Orange, ArtStyle.OrangeDark, ButtonLook.Normal, IconArt.MoreGames(i - 1), name);

    /// <summary>A level or challenge button: square, a colour per state, the locked one grey with a padlock.</summary>
    public static Texture LevelButton(Color face, Color edge, ButtonLook look, bool locked, string name)
    {
        const int s = 128;
        if (locked) return PanelArt.IconButton(s, ArtStyle.Gray, ArtStyle.GrayDark, ButtonLook.Normal, IconArt.Lock(), name, 0.5f);
        return PanelArt.Button(s, s, face, edge, look, 26f).Render(s, s, name);
    }
}
