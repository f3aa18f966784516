using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>The colours of the generic buttons.</summary>
internal enum ButtonColor { Green, Orange, Blue, Red, Purple, Gold }

/// <summary>
/// The pictures the screen layouts use, by what they show, taken from the game's sprite atlas and its caption
/// pictures.
/// </summary>
internal static class ScreenArt
{

    public static Sprite Get(string name) => GameSprites.Get(name);

    /// <summary>A dialog window's background: [0] the story level look, [1] the challenge look.</summary>
    public static Sprite[] WindowPanels => new[] { Get("panel.window"), Get("panel.window.challenge") };

    public static Sprite MenuPanel => Get("panel.window");

    public static Sprite Inset => Get("panel.inset");

    private static string ColorName(ButtonColor c) => GameSprites.BUTTON_COLORS[(int)c];

    /// <summary>A big generic button's looks: normal, highlighted, pressed, disabled.</summary>
    public static Sprite[] Button(ButtonColor color) => GameSprites.ButtonStates("button.big." + ColorName(color));

    /// <summary>A small square generic button's looks: normal, highlighted, pressed, disabled.</summary>
    public static Sprite[] SmallButton(ButtonColor color) => GameSprites.ButtonStates("button.small." + ColorName(color));

    /// <summary>A button whose icon is part of the picture: normal and pressed.</summary>
    public static Sprite[] IconButton(string name) => new[] { Get(name + ".normal"), Get(name + ".pressed") };

    public static Sprite Icon(string name) => Get("icon." + name);

    /// <summary>A switch: on-normal, on-pressed, off-normal, off-pressed.</summary>
    public static Sprite[] Switch(string what) => new[]
    {
        Get($"button.{what}.on.normal"), Get($"button.{what}.on.pressed"), Get($"button.{what}.off.normal"), Get($"button.{what}.off.pressed")
    };

    /// <summary>A level or challenge button: finished normal, finished pressed, current normal, current pressed.</summary>
    public static Sprite[] EntryButton(string kind) => new[]
    {
        Get($"button.{kind}.finished.normal"), Get($"button.{kind}.finished.pressed"), Get($"button.{kind}.current.normal"), Get($"button.{kind}.current.pressed")
    };

    public static Sprite EntryLocked(string kind) => Get($"button.{kind}.locked");

    public static Sprite[] Bullets => new[] { Get("bullet.off"), Get("bullet.on") };

    public static Sprite[] LanguagePanels => new[] { Get("panel.language.off"), Get("panel.language.on") };

    public static Sprite White => Get("white");

    /// <summary>Frames of a looping button: frame 0 rests, the others cycle.</summary>
    public static Sprite[] Frames(string prefix, int count) => GameSprites.Frames(prefix, count);

    /// <summary>The game's title as a picture: [0] English, [1] Russian.</summary>
    public static Sprite[] GameTitle => CaptionPictures.Pair("title");

    /// <summary>A caption picture of the language, "en" or "ru".</summary>
    public static Sprite Caption(string id, string language) => CaptionPictures.Get(id, language);
}
