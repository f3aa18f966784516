using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>One platform's variant of a dialog: its panel object, rect and background image.</summary>
internal readonly record struct DialogPanel(SceneObject Object, UIRect Rect, Image Image)
{
    public Transform Transform => Object.Transform;
}

/// <summary>
/// The shape every dialog shares: a dimming layer that catches the pointer, and above it the sliding window
/// holding a desktop and a phone panel. Sizes are canvas units; the phone panels are larger.
/// </summary>
internal static class DialogKit
{
    /// <summary>How much larger the phone layouts draw their widgets.</summary>
    public const float PHONE = 1.3f;

    public const float TITLE_SIZE = 60f;
    public const float TEXT_SIZE = 46f;

    /// <summary>The dialog's root with its view component, the dimmer and the sliding window.</summary>
    public static (SceneObject root, T view, WindowAnimation animation, Transform window) Dialog<T>(string name, MenuCanvasType canvas, WindowState state)
        where T : Component, IWindow, new()
    {
        var root = ScreenKit.Root(name);
        var view = root.AddComponent<T>();
        SetWindowFields(view, canvas, state);
        var (animation, window) = Slide(root.Transform, name);
        return (root, view, animation, window);
    }

    /// <summary>A dimmer and a sliding window rect under <paramref name="parent"/>, with the named slide layout.</summary>
    public static (WindowAnimation animation, Transform window) Slide(Transform parent, string layout)
    {
        var dimmer = ScreenKit.Dimmer(parent);
        var window = ScreenKit.Rect("Window", parent, ScreenKit.Center, Vector2.Zero, new Vector2(10f, 10f));
        var animation = parent.SceneObject.AddComponent<WindowAnimation>();
        AnimationLayouts.Current.Window(layout).ApplyTo(animation);
        animation._backgroundImage = dimmer;
        animation._windowRectTransform = window;
        if (animation._backgroundSprites.Length > 0) dimmer.Sprite = animation._backgroundSprites[0];
        else dimmer.Color = new Color(0f, 0f, 0f, 0.55f);
        return (animation, window.Transform);
    }

    public static void SetWindowFields(Component view, MenuCanvasType canvas, WindowState state)
    {
        // Every window class derives from Window<T>; the two fields are the template's settings.
        var type = view.GetType();
        while (type is not null && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Window<>))) type = type.BaseType;
        if (type is null) throw new InvalidOperationException($"{view.GetType().Name} is not a window.");
        type.GetField("_menuCanvasType")!.SetValue(view, canvas);
        type.GetField("_windowState")!.SetValue(view, state);
    }

    /// <summary>A panel of the window, centred, with the story-level look.</summary>
    public static DialogPanel Panel(Transform window, string name, Vector2 size)
    {
        var image = ScreenKit.Panel(name, window, ScreenArt.MenuPanel, ScreenKit.Center, Vector2.Zero, size);
        return new DialogPanel(image.SceneObject, image.Rect, image);
    }

    /// <summary>The title on a gold plate riding the panel's top edge.</summary>
    public static Shadowed Title(Transform panel, string text, float width, float scale = 1f)
    {
        var plate = ScreenKit.Panel("TitlePlate", panel, ScreenArt.Get("panel.title"), ScreenKit.Top, new Vector2(0f, 52f * scale), new Vector2(width, 120f * scale));
        plate.RaycastTarget = false;
        return ScreenKit.Label("Title", plate.Transform, text, TITLE_SIZE * scale, ScreenKit.LightText, ScreenKit.Center, new Vector2(0f, 8f * scale), new Vector2(width, 100f * scale));
    }

    /// <summary>A message of a few lines in the panel.</summary>
    public static Shadowed Message(Transform panel, string text, Vector2 position, Vector2 size, float scale = 1f)
        => ScreenKit.Label("Message", panel, text, TEXT_SIZE * scale, ScreenKit.LightText, ScreenKit.Top, position, size);

    /// <summary>A square button with an icon, for the rows at a dialog's foot.</summary>
    public static Button IconButton(string name, Transform parent, ButtonColor color, string icon, Vector2 anchor, Vector2 position, float side)
        => ScreenKit.IconButton(name, parent, color, ScreenArt.Icon(icon), anchor, position, new Vector2(side, side), 0.6f);

    /// <summary>A wide button with an icon on the left and a caption picture beside it.</summary>
    public static Button CaptionPictureButton(string name, Transform parent, ButtonColor color, string icon, Sprite picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = ScreenKit.Button(name, parent, color, anchor, position, size);
        var content = ScreenKit.Rect("Content", b.Transform, ScreenKit.Center, new Vector2(0f, 4f), size);
        float iconSide = size.Y * 0.62f;
        float h = size.Y * 0.5f;
        float w = h * picture.Width / MathF.Max(1f, picture.Height);
        float total = iconSide + 14f + w;
        ScreenKit.Picture("Icon", content.Transform, ScreenArt.Icon(icon), ScreenKit.Center, new Vector2(-total / 2f + iconSide / 2f, 0f), new Vector2(iconSide, iconSide));
        ScreenKit.Picture("Caption", content.Transform, picture, ScreenKit.Center, new Vector2(total / 2f - w / 2f, 0f), new Vector2(w, h));
        ScreenKit.Sink(b, content);
        return b;
    }

    /// <summary>A look-sensitivity row: the crosshair picture and the slider, with the click on release.</summary>
    public static Slider LookRow(Transform panel, float y, float width, float scale)
    {
        float icon = 100f * scale;
        var row = ScreenKit.Rect("LookRow", panel, ScreenKit.Top, new Vector2(0f, y), new Vector2(width, icon));
        ScreenKit.Picture("LookIcon", row.Transform, ScreenArt.Get("hud.crosshair.0"), ScreenKit.Left, Vector2.Zero, new Vector2(icon, icon));
        var slider = ScreenKit.Slider("LookSlider", row.Transform, ScreenKit.Right, Vector2.Zero,
            new Vector2(width - icon - 30f * scale, 34f * scale), 76f * scale);
        slider.SceneObject.AddComponent<LookSlider>();
        return slider;
    }
}
