/*
 * Defines the keys and mouse buttons as small integers and translates between them and their text
 * names. The enum values double as array indexes, here and in RawInput and RaylibInputSource, so
 * their order matters. The static constructor fills two tables through Add: one from normalised
 * name to key, read by TryParse, and one from key to display name, read by NameOf. After that the
 * tables are only read.
 */
namespace Morvane.Engine.Input;

/// <summary>Keyboard keys the game can bind. Names (see <see cref="KeyNames"/>) are what scripts and control paths use.</summary>
public enum Key
{
    None,
    /// <summary>
    /// The letters, digits and function keys must each stay one unbroken ascending run, because
    /// KeyNames and RaylibInputSource.BuildMap work out their entries by subtracting the first key
    /// of the run.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backquote,
    Count
}

public enum MouseButton { Left, Right, Middle }

/// <summary>
/// Key names: lower-case in scripts ("w", "space", "escape", "1"), camel case in control paths
/// ("leftShift", "upArrow"). Lookup ignores case and underscores, so both spellings work everywhere.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> _byName = new(StringComparer.Ordinal);
    private static readonly string[] _names = new string[(int)Key.Count];

    /// <summary>
    /// A key that gets no Add here has a null NameOf and cannot be parsed.
    /// </summary>
    static KeyNames()
    {
        for (var k = Key.A; k <= Key.Z; k++) Add(((char)('a' + (k - Key.A))).ToString(), k);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) Add(((char)('0' + (k - Key.Digit0))).ToString(), k);
        // Key.F10 - Key.F1 is 9, so the name becomes "f10".
        for (var k = Key.F1; k <= Key.F12; k++) Add("f" + (1 + (k - Key.F1)), k);
        Add("space", Key.Space); Add("escape", Key.Escape); Add("enter", Key.Enter); Add("tab", Key.Tab);
        Add("backspace", Key.Backspace); Add("delete", Key.Delete); Add("insert", Key.Insert);
        Add("home", Key.Home); Add("end", Key.End); Add("pageUp", Key.PageUp); Add("pageDown", Key.PageDown);
        Add("leftShift", Key.LeftShift); Add("rightShift", Key.RightShift);
        Add("leftCtrl", Key.LeftCtrl); Add("rightCtrl", Key.RightCtrl);
        Add("leftAlt", Key.LeftAlt); Add("rightAlt", Key.RightAlt);
        Add("upArrow", Key.UpArrow); Add("downArrow", Key.DownArrow);
        Add("leftArrow", Key.LeftArrow); Add("rightArrow", Key.RightArrow);
        Add("minus", Key.Minus); Add("equals", Key.Equals); Add("comma", Key.Comma);
        Add("period", Key.Period); Add("slash", Key.Slash); Add("backquote", Key.Backquote);
        // Common aliases.
        _byName["esc"] = Key.Escape;
        // Aliases go into _byName alone, so "shift" parses as LeftShift while NameOf still gives
        // "leftShift". They skip Normalise and must be written lower-case without underscores.
        _byName["return"] = Key.Enter;
        _byName["shift"] = Key.LeftShift;
        _byName["ctrl"] = Key.LeftCtrl;
        _byName["alt"] = Key.LeftAlt;
        _byName["up"] = Key.UpArrow;
        _byName["down"] = Key.DownArrow;
        _byName["left"] = Key.LeftArrow;
        _byName["right"] = Key.RightArrow;
    }

    private static void Add(string name, Key key)
    {
        _names[(int)key] = name;
        _byName[Normalise(name)] = key;
    }

    private static string Normalise(string name) => name.Replace("_", "").ToLowerInvariant();

    public static bool TryParse(string name, out Key key)
    {
        // The empty check below comes before Normalise, which would throw on null. It can also
        // skip the lookup, so key needs a value beforehand.
        key = Key.None;
        return !string.IsNullOrEmpty(name) && _byName.TryGetValue(Normalise(name), out key);
    }

    /// <summary>The control-path name of a key ("w", "space", "leftShift").</summary>
    public static string NameOf(Key key) => key > Key.None && key < Key.Count ? _names[(int)key] : "none";

    /// <summary>Mouse buttons as scripts name them: mouse_left, mouse_right, mouse_middle.</summary>
    public static bool TryParseMouseButton(string name, out MouseButton button)
    {
        // The labels are in normalised form: "mouse_left" arrives as "mouseleft".
        switch (Normalise(name))
        {
            case "mouseleft": button = MouseButton.Left; return true;
            case "mouseright": button = MouseButton.Right; return true;
            case "mousemiddle": button = MouseButton.Middle; return true;
            default: button = MouseButton.Left; return false;
        }
    }
}
