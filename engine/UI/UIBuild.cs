using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>Short-hands for building interface trees in code (templates, galleries, tests).</summary>
public static class UIBuild
{
    /// <summary>A root canvas with its sort order (higher draws on top).</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        UIRect.Of(so).FillParent();
        return c;
    }

    /// <summary>An empty element anchored at a point of its parent (anchor and pivot both there).</summary>
    public static UIRect Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<UIRect>();
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static UIRect Stretched(string name, Transform parent)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<UIRect>();
        r.FillParent();
        return r;
    }

    public static Image Image(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var r = Element(name, parent, anchor, position, size);
        var img = r.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite is not null && !sprite.Border.IsEmpty) img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, TextAnchor align, Vector2 anchor, Vector2 position, Vector2 size, UIFont? font = null)
    {
        var r = Element(name, parent, anchor, position, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        if (font is not null) t.Font = font;
        return t;
    }

    /// <summary>A title: a shadow label drawn first, offset down-right, then the label itself, both stretched over <paramref name="parent"/>.</summary>
    public static (Text text, Text shadow) ShadowedLabel(string name, Transform parent, string text, float fontSize, Color color, Color shadowColor, Vector2 shadowOffset, TextAnchor align = TextAnchor.MiddleCenter, UIFont? font = null)
    {
        var shadowRect = Stretched(name + "Shadow", parent);
        shadowRect.AnchoredPosition = shadowOffset;
        var shadow = shadowRect.SceneObject.AddComponent<Text>();
        var labelRect = Stretched(name, parent);
        var label = labelRect.SceneObject.AddComponent<Text>();
        foreach (var t in new[] { shadow, label })
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            if (font is not null) t.Font = font;
        }
        shadow.Color = shadowColor;
        label.Color = color;
        return (label, shadow);
    }

    /// <summary>A sprite-swap button with its image; the label (optional) is a child stretched over it.</summary>
    public static Button Button(string name, Transform parent, Sprite? normal, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, normal, anchor, position, size);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>A horizontal slider: background track, a fill area with the fill, a handle area with the handle.</summary>
    public static Slider Slider(string name, Transform parent, Sprite? track, Sprite? fill, Sprite? handle, Vector2 anchor, Vector2 position, Vector2 size, float handleSize)
    {
        var root = Element(name, parent, anchor, position, size);
        var bg = Stretched("Background", root.Transform).SceneObject.AddComponent<Image>();
        bg.Sprite = track;
        if (track is not null && !track.Border.IsEmpty) bg.Type = ImageType.Sliced;

        var fillArea = Stretched("Fill Area", root.Transform);
        var fillRect = Stretched("Fill", fillArea.Transform);
        var fillImg = fillRect.SceneObject.AddComponent<Image>();
        fillImg.Sprite = fill;
        if (fill is not null && !fill.Border.IsEmpty) fillImg.Type = ImageType.Sliced;
        fillImg.RaycastTarget = false;

        var handleArea = Stretched("Handle Slide Area", root.Transform);
        handleArea.SizeDelta = new Vector2(-handleSize, 0f);
        var handleRect = Stretched("Handle", handleArea.Transform);
        handleRect.SizeDelta = new Vector2(handleSize, handleSize - size.Y);
        var handleImg = handleRect.SceneObject.AddComponent<Image>();
        handleImg.Sprite = handle;

        var s = root.SceneObject.AddComponent<Slider>();
        s.FillRect = fillRect;
        s.HandleRect = handleRect;
        s.TargetGraphic = handleImg;
        s.UpdateVisuals();
        return s;
    }
}
