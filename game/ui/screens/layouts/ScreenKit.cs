using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>A title: its label and the shadow label with the same text beneath it.</summary>
internal readonly record struct Shadowed(Text Text, Text Shadow)
{
    public void Set(string value)
    {
        Text.Value = value;
        Shadow.Value = value;
    }
}

/// <summary>A caption button's four labels: text and shadow of its normal and of its pressed picture.</summary>
internal readonly record struct CaptionLabels(Text NormalText, Text NormalShadow, Text PressedText, Text PressedShadow);

/// <summary>Building blocks of the screen layouts, in canvas units of the 1920 × 1080 reference (Y up).</summary>
internal static class ScreenKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color TitleColor = Color.FromBytes(255, 214, 64);
    public static readonly Color LightText = Color.White;
    public static readonly Color DarkText = Color.FromBytes(74, 48, 28);
    public static readonly Color Shadow = new(0.1f, 0.07f, 0.15f, 0.75f);
    public static readonly Vector2 ShadowOffset = new(4f, -5f);

    /// <summary>Pixels a pressed button's content moves down.</summary>
    public const int PRESS_DEPTH = 6;

    /// <summary>The root of a window template: stretched over its canvas, on the interface layer when finished.</summary>
    public static SceneObject Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        UIRect.Of(root).FillParent();
        return root;
    }

    /// <summary>Ends a template: everything on the interface layer, as the pointer checks over menus expect.</summary>
    public static SceneObject Finish(SceneObject root)
    {
        MenuContent.SetLayer(root, LayerNames.UI);
        return root;
    }

    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => UIBuild.Element(name, parent, anchor, position, size);

    public static UIRect Stretch(string name, Transform parent) => UIBuild.Stretched(name, parent);

    /// <summary>An object of its own (a layout, a row, a panel) with a rect of the given size.</summary>
    public static SceneObject Group(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => Rect(name, parent, anchor, position, size).SceneObject;

    /// <summary>A full-screen layer that dims what lies beneath and catches every pointer.</summary>
    public static Image Dimmer(Transform parent)
    {
        var image = Stretch("Dimmer", parent).SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.RaycastTarget = true;
        return image;
    }

    public static Image Panel(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UIBuild.Image(name, parent, sprite, anchor, position, size);
        image.RaycastTarget = true;
        image.BorderScale = 1f;
        return image;
    }

    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UIBuild.Image(name, parent, sprite, anchor, position, size);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A label with its shadow, both filling a box.</summary>
    public static Shadowed Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var box = Rect(name + "Box", parent, anchor, position, size);
        var (label, shadow) = UIBuild.ShadowedLabel(name, box.Transform, text, fontSize, color, Shadow, ShadowOffset, align, UIFont.DefaultBold);
        label.HorizontalOverflow = shadow.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return new Shadowed(label, shadow);
    }

    /// <summary>A plain label without shadow (long texts).</summary>
    public static Text Body(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor align = TextAnchor.UpperCenter)
    {
        var t = UIBuild.Label(name, parent, text, fontSize, color, align, anchor, position, size, UIFont.DefaultBold);
        t.LineSpacing = 1.08f;
        return t;
    }

    /// <summary>A block button with sprite swap between its normal and pressed pictures.</summary>
    public static Button Button(string name, Transform parent, Sprite[] pictures, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = UIBuild.Button(name, parent, pictures[0], anchor, position, size);
        b.Transition = SelectableTransition.SpriteSwap;
        // Four looks (normal, highlighted, pressed, disabled) or two (normal, pressed); a missing look shows the normal one.
        if (pictures.Length >= 4)
        {
            b.HighlightedSprite = pictures[1];
            b.PressedSprite = pictures[2];
            b.DisabledSprite = pictures[3];
        }
        else b.PressedSprite = pictures.Length > 1 ? pictures[1] : pictures[0];
        b.TargetGraphic!.RaycastTarget = true;
        return b;
    }

    /// <summary>A coloured block button.</summary>
    public static Button Button(string name, Transform parent, ButtonColor color, Vector2 anchor, Vector2 position, Vector2 size)
        => Button(name, parent, ScreenArt.Button(color), anchor, position, size);

    /// <summary>A block button with an icon that sinks with the button while it is held.</summary>
    public static Button IconButton(string name, Transform parent, ButtonColor color, Sprite icon, Vector2 anchor, Vector2 position, Vector2 size, float iconShare = 0.62f)
    {
        var b = Button(name, parent, color, anchor, position, size);
        AddIcon(b, icon, iconShare);
        return b;
    }

    /// <summary>An icon over a button, moved down while the button is held.</summary>
    public static Image AddIcon(Button button, Sprite icon, float share = 0.62f, Vector2 offset = default)
    {
        var rect = button.GetComponent<UIRect>()!;
        float side = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) * share;
        var content = Rect("Content", button.Transform, Center, new Vector2(0f, 3f), rect.SizeDelta);
        var image = Picture("Icon", content.Transform, icon, Center, offset, new Vector2(side, side));
        Sink(button, content);
        return image;
    }

    /// <summary>Moves <paramref name="content"/> down by a few units while the button is held.</summary>
    public static ButtonTextHandler Sink(Button button, UIRect content, SceneObject? normal = null, SceneObject? pressed = null)
    {
        var handler = button.SceneObject.AddComponent<ButtonTextHandler>();
        handler._rectTransform = content;
        handler._pressedPositionY = PRESS_DEPTH;
        handler._normalText = normal;
        handler._pressedText = pressed;
        return handler;
    }

    /// <summary>
    /// A caption on a button as its normal and its pressed label (each a text with its shadow); the pressed one
    /// sits lower and replaces the normal one while the button is held.
    /// </summary>
    public static CaptionLabels Caption(Button button, string text, float fontSize, Vector2 offset = default, float width = 0f)
    {
        var rect = button.GetComponent<UIRect>()!;
        var size = new Vector2(width > 0f ? width : rect.SizeDelta.X, rect.SizeDelta.Y);
        var normal = Group("Normal", button.Transform, Center, offset + new Vector2(0f, 3f), size);
        var pressed = Group("Pressed", button.Transform, Center, offset + new Vector2(0f, 3f - PRESS_DEPTH), size);
        var n = UIBuild.ShadowedLabel("Text", normal.Transform, text, fontSize, LightText, Shadow, ShadowOffset, TextAnchor.MiddleCenter, UIFont.DefaultBold);
        var p = UIBuild.ShadowedLabel("Text", pressed.Transform, text, fontSize, LightText, Shadow, ShadowOffset, TextAnchor.MiddleCenter, UIFont.DefaultBold);
        foreach (var t in new[] { n.text, n.shadow, p.text, p.shadow }) t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var handler = button.SceneObject.AddComponent<ButtonTextHandler>();
        handler._normalText = normal;
        handler._pressedText = pressed;
        pressed.SetActive(false);
        return new CaptionLabels(n.text, n.shadow, p.text, p.shadow);
    }

    /// <summary>A horizontal slider with a track, a fill and a round knob.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float knob)
    {
        var s = UIBuild.Slider(name, parent, ScreenArt.Get("slider.track"), ScreenArt.Get("slider.fill"), ScreenArt.Get("slider.knob"), anchor, position, size, knob);
        s.Colors = ColorBlock.Default;
        s.MinValue = 0f;
        s.MaxValue = 1f;
        return s;
    }

    /// <summary>The text of a language: "en" or "ru"; null for any other value, which leaves the layout's text.</summary>
    public static string? ByLanguage(string? language, string english, string russian) => language switch
    {
        SavesData.Language.ENGLISH => english,
        SavesData.Language.RUSSIAN => russian,
        _ => null
    };
}
