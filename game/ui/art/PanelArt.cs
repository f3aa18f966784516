using Morvane.Engine;
using Morvane.Engine.UI;
using static Morvane.Game.Shapes;

namespace Morvane.Game;

/// <summary>A button's four looks.</summary>
internal enum ButtonLook { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Window panels, buttons, sliders, switches and bullets, drawn in pixels so their 9-slice borders are exact.
/// Every one keeps its ink outline inside the texture, so slices tile without seams.
/// </summary>
internal static class PanelArt
{
    public const int OUTLINE = 5;
    public const int EDGE = 12;
    public const int PRESSED_EDGE = 4;

    /// <summary>A blocky button: ink outline, a darker bottom edge that gives it depth, a face lit from above.</summary>
    public static Picture Button(int w, int h, Color face, Color edge, ButtonLook look, float radius = 24f)
    {
        if (look == ButtonLook.Disabled)
        {
            face = ArtStyle.Gray;
            edge = ArtStyle.GrayDark;
        }
        else if (look == ButtonLook.Highlighted) face = ArtStyle.Lighter(face, 0.18f);
        else if (look == ButtonLook.Pressed) face = ArtStyle.Darker(face, 0.08f);
        int depth = look == ButtonLook.Pressed ? PRESSED_EDGE : EDGE;
        float top = EDGE - depth; // a pressed face sits lower: the button keeps its height on screen
        float o = OUTLINE;
        float r = radius;
        var p = new Picture(w, h).Outline(0f).NoShadow();
        p.Body(Rect(0, top, w, h, r), ArtStyle.Ink, 0f);
        p.Body(Rect(o, top + o, w - o, h - o, r - o), edge, 0f);
        var faceShape = Rect(o, top + o, w - o, h - o - depth, r - o);
        p.Body(faceShape, face, 0.9f);
        p.Detail(Intersect(faceShape, Rect(o + 8, top + o + 5, w - o - 8, top + o + 11, 3)), ArtStyle.White with { A = 0.35f });
        return p;
    }

    public static SpriteBorder ButtonBorder(float radius = 24f)
        => new(radius + OUTLINE, radius + OUTLINE + EDGE, radius + OUTLINE, radius + OUTLINE + EDGE);

    /// <summary>A dialog window: ink rim, a light frame, a dark line and the body with a shadow under its top edge.</summary>
    public static Picture Window(int size, Color body, Color frame)
    {
        float s = size;
        var p = new Picture(s, s).Outline(0f).NoShadow();
        p.Body(Rect(0, 0, s, s, 30), ArtStyle.Ink, 0f);
        p.Body(Rect(5, 5, s - 5, s - 5, 25), frame, 0.8f);
        p.Body(Rect(15, 15, s - 15, s - 15, 17), ArtStyle.Darker(body, 0.45f), 0f);
        var inner = Rect(18, 18, s - 18, s - 18, 14);
        p.Body(inner, body, 0f);
        p.Detail(Intersect(inner, Rect(0, 0, s, 26)), ArtStyle.Darker(body, 0.25f));
        p.Detail(Rect(12, 8, s - 12, 11, 2), ArtStyle.White with { A = 0.45f });
        return p;
    }

    public const float WINDOW_BORDER = 40f;

    /// <summary>A window's frame alone, hollow: the rim for page frames and pictures set inside it.</summary>
    public static Picture Frame(int size, Color frame)
    {
        float s = size;
        var ring = Cut(Rect(0, 0, s, s, 30), Rect(18, 18, s - 18, s - 18, 14));
        var p = new Picture(s, s).Outline(0f).NoShadow();
        p.Body(ring, ArtStyle.Ink, 0f);
        p.Body(Cut(Rect(5, 5, s - 5, s - 5, 25), Rect(14, 14, s - 14, s - 14, 17)), frame, 0.8f);
        p.Detail(Rect(12, 8, s - 12, 11, 2), ArtStyle.White with { A = 0.45f });
        return p;
    }

    /// <summary>A sunken area inside a window (lists, text boxes, sliders' rows).</summary>
    public static Picture Inset(int size, Color body)
    {
        float s = size;
        var p = new Picture(s, s).Outline(0f).NoShadow();
        p.Body(Rect(0, 0, s, s, 14), ArtStyle.Ink with { A = 0.7f }, 0f);
        var inner = Rect(3, 3, s - 3, s - 3, 11);
        p.Body(inner, body, 0f);
        p.Detail(Intersect(inner, Rect(0, 0, s, 9)), Color.Black with { A = 0.22f });
        return p;
    }

    /// <summary>A see-through plate for hints and the lock panel.</summary>
    public static Picture Plate(int size, float alpha, float radius = 16f)
    {
        float s = size;
        return new Picture(s, s).Outline(0f).NoShadow()
            .Body(Rect(0, 0, s, s, radius), ArtStyle.Ink with { A = alpha }, 0f)
            .Detail(Cut(Rect(3, 3, s - 3, s - 3, radius - 3), Rect(6, 6, s - 6, s - 6, radius - 6)), ArtStyle.White with { A = 0.18f });
    }

    /// <summary>The language window's choice panel: dark when off, framed in gold with a tick when on.</summary>
    public static Texture LanguagePanel(bool on, string name)
    {
        const int s = 96;
        var p = new Picture(s, s).Outline(0f).NoShadow();
        if (on)
        {
            p.Body(Rect(0, 0, s, s, 20), ArtStyle.Ink, 0f);
            p.Body(Rect(4, 4, s - 4, s - 4, 16), ArtStyle.Gold, 0.8f);
            p.Body(Rect(11, 11, s - 11, s - 11, 11), ArtStyle.Lighter(ArtStyle.PanelBody, 0.18f), 0f);
        }
        else
        {
            p.Body(Rect(0, 0, s, s, 20), ArtStyle.Ink with { A = 0.6f }, 0f);
            p.Body(Rect(4, 4, s - 4, s - 4, 16), ArtStyle.InsetBody, 0f);
        }
        return p.Render(s, s, name);
    }

    /// <summary>A slider's track or fill: a pill with an ink rim.</summary>
    public static Picture Pill(int w, int h, Color fill, bool sunken)
    {
        float r = h * 0.5f;
        var p = new Picture(w, h).Outline(0f).NoShadow();
        p.Body(Rect(0, 0, w, h, r), ArtStyle.Ink, 0f);
        var inner = Rect(4, 4, w - 4, h - 4, r - 4);
        p.Body(inner, fill, sunken ? 0f : 0.9f);
        if (sunken) p.Detail(Intersect(inner, Rect(0, 0, w, 10)), Color.Black with { A = 0.3f });
        else p.Detail(Intersect(inner, Rect(10, 7, w - 10, 10, 2)), ArtStyle.White with { A = 0.4f });
        return p;
    }

    /// <summary>A round knob (slider handle, joystick thumb).</summary>
    public static Picture Knob(int size, Color fill, float ring = 5f)
    {
        float s = size, c = s * 0.5f;
        return new Picture(s, s).Outline(0f).NoShadow()
            .Body(Circle(c, c, c - 0.5f), ArtStyle.Ink, 0f)
            .Body(Circle(c, c, c - ring), fill, 1f)
            .Detail(Arc(c, c, c * 0.62f, s * 0.07f, -65, -15), ArtStyle.White with { A = 0.7f });
    }

    /// <summary>An on/off switch: a green pill with the knob right, or a grey one with the knob left.</summary>
    public static Texture Toggle(bool on, string name)
    {
        const int w = 128, h = 64;
        var t = Pill(w, h, on ? ArtStyle.Green : ArtStyle.GrayDark, !on).Render(w, h, name);
        var knob = Knob(56, ArtStyle.White).Render(56, 56, name + "-knob");
        TextureOps.Blit(t, knob, on ? w - 60 : 4, 4);
        t.MarkChanged();
        return t;
    }

    public static Picture Bullet(bool on)
    {
        var p = new Picture().Outline(6f).Shadow(0, 4);
        return on ? p.Body(Circle(50, 50, 36), ArtStyle.Gold) : p.Body(Circle(50, 50, 30), ArtStyle.InsetBody, 0f);
    }

    /// <summary>A button with an icon on its face (the icon follows the face down when pressed).</summary>
    public static Texture IconButton(int size, Color face, Color edge, ButtonLook look, Picture icon, string name, float iconScale = 0.62f)
    {
        var t = Button(size, size, face, edge, look).Render(size, size, name);
        int iconSize = (int)(size * iconScale);
        var art = look == ButtonLook.Disabled ? icon.Tinted(new Color(0.85f, 0.85f, 0.85f)) : icon;
        var iconTex = art.Render(iconSize, iconSize, name + "-icon");
        int drop = look == ButtonLook.Pressed ? EDGE - PRESSED_EDGE : 0;
        TextureOps.BlitCentred(t, iconTex, 0, drop - EDGE / 2);
        t.MarkChanged();
        return t;
    }
}
