using Morvane.Engine.Input;

namespace Morvane.Game;

/// <summary>The commands of the desktop scheme a player can move to other keys.</summary>
public enum BindingSlot
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Action, Hit, Weapon, Weapon1, Weapon2, Weapon3, Menu
}

/// <summary>
/// The player's keys for the desktop scheme: one keyboard key or mouse button per command, saved with the settings.
/// A key already doing another command is refused with the name of that command; the menus' own keys (F11 and Alt
/// for fullscreen, F3 for the debug overlay, Enter for pressing a focused button) are not offered.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>One command: the action it drives, the composite part (for the walking keys), its default control, its names.</summary>
    public readonly record struct Slot(BindingSlot Id, string Action, string? Part, string DefaultPath, string English, string Russian)
    {
        public string Key => "Binding" + Id;
        public string NameIn(string? language) => language == SavesData.Language.RUSSIAN ? Russian : English;
    }

    public static readonly Slot[] Slots =
    {
        new(BindingSlot.MoveForward, "Move", "up", "<Keyboard>/w", "Forward", "Вперёд"),
        new(BindingSlot.MoveBack, "Move", "down", "<Keyboard>/s", "Back", "Назад"),
        new(BindingSlot.MoveLeft, "Move", "left", "<Keyboard>/a", "Left", "Влево"),
        new(BindingSlot.MoveRight, "Move", "right", "<Keyboard>/d", "Right", "Вправо"),
        new(BindingSlot.Jump, "Jump", null, "<Keyboard>/space", "Jump", "Прыжок"),
        new(BindingSlot.Action, "Action", null, "<Keyboard>/e", "Use / take", "Взять"),
        new(BindingSlot.Hit, "Hit", null, "<Mouse>/leftButton", "Hit / shoot", "Удар"),
        new(BindingSlot.Weapon, "Weapon", null, "<Keyboard>/q", "Next weapon", "Оружие"),
        new(BindingSlot.Weapon1, "Weapon1", null, "<Keyboard>/1", "Hand", "Рука"),
        new(BindingSlot.Weapon2, "Weapon2", null, "<Keyboard>/2", "Crossbow", "Арбалет"),
        new(BindingSlot.Weapon3, "Weapon3", null, "<Keyboard>/3", "Torch", "Факел"),
        new(BindingSlot.Menu, "Menu", null, "<Keyboard>/escape", "Menu", "Меню"),
    };

    private static readonly Key[] _reserved = { Key.F11, Key.F3, Key.LeftAlt, Key.RightAlt, Key.Enter };

    private readonly string[] _paths = new string[Slots.Length];

    public KeyBindings() => ResetToDefaults();

    public static Slot SlotOf(BindingSlot id) => Slots[(int)id];

    public string PathOf(BindingSlot slot) => _paths[(int)slot];

    public bool IsDefault => Array.TrueForAll(Slots, s => _paths[(int)s.Id] == s.DefaultPath);

    public void ResetToDefaults()
    {
        foreach (var s in Slots) _paths[(int)s.Id] = s.DefaultPath;
    }

    public KeyBindings Clone()
    {
        var copy = new KeyBindings();
        Array.Copy(_paths, copy._paths, _paths.Length);
        return copy;
    }

    /// <summary>Why a rebinding was refused.</summary>
    public enum Refusal { None, InUse, Reserved, NotAKey }

    /// <summary>
    /// Gives <paramref name="slot"/> the control <paramref name="path"/>; refused when another command has it
    /// (<paramref name="holder"/> names that command), when the menus keep it, or when it is no key or mouse button.
    /// Giving a command the key it already has is accepted and changes nothing.
    /// </summary>
    public Refusal TryRebind(BindingSlot slot, string path, out BindingSlot holder)
    {
        holder = slot;
        if (!IsBindable(path)) return Refusal.NotAKey;
        if (IsReserved(path)) return Refusal.Reserved;
        foreach (var s in Slots)
        {
            if (s.Id == slot || !SamePath(_paths[(int)s.Id], path)) continue;
            holder = s.Id;
            return Refusal.InUse;
        }
        _paths[(int)slot] = Canonical(path);
        return Refusal.None;
    }

    /// <summary>
    /// The bindings a save holds (null where it holds none): a value that is no bindable key falls back to its
    /// default; if two commands end up on one key, every command goes back to its default. Notes what it mended.
    /// </summary>
    public static KeyBindings FromStored(IReadOnlyList<string?> stored, List<string>? mended = null)
    {
        var b = new KeyBindings();
        for (int i = 0; i < Slots.Length && i < stored.Count; i++)
        {
            var value = stored[i];
            if (value is null) continue;
            if (IsBindable(value) && !IsReserved(value)) b._paths[i] = Canonical(value);
            else mended?.Add(Slots[i].Key);
        }
        for (int i = 0; i < Slots.Length; i++)
            for (int j = i + 1; j < Slots.Length; j++)
                if (SamePath(b._paths[i], b._paths[j]))
                {
                    mended?.Add(Slots[j].Key);
                    b.ResetToDefaults();
                    return b;
                }
        return b;
    }

    // --- Controls as paths --------------------------------------------------------------------------------------

    public static string PathOf(Key key) => "<Keyboard>/" + KeyNames.NameOf(key);

    public static string PathOf(MouseButton button) => button switch
    {
        MouseButton.Right => "<Mouse>/rightButton",
        MouseButton.Middle => "<Mouse>/middleButton",
        _ => "<Mouse>/leftButton"
    };

    /// <summary>A keyboard key or a mouse button, named the way the action set names them.</summary>
    public static bool IsBindable(string path) => TryKey(path, out _) || TryMouse(path, out _);

    private static bool IsReserved(string path) => TryKey(path, out var key) && Array.IndexOf(_reserved, key) >= 0;

    private static bool SamePath(string a, string b) => string.Equals(Canonical(a), Canonical(b), StringComparison.Ordinal);

    private static string Canonical(string path)
    {
        if (TryKey(path, out var key)) return PathOf(key);
        if (TryMouse(path, out var button)) return PathOf(button);
        return path;
    }

    private static bool TryKey(string path, out Key key)
    {
        key = Key.None;
        const string prefix = "<Keyboard>/";
        return path.StartsWith(prefix, StringComparison.Ordinal) && KeyNames.TryParse(path[prefix.Length..], out key) && key != Key.None;
    }

    private static bool TryMouse(string path, out MouseButton button)
    {
        button = MouseButton.Left;
        switch (path)
        {
            case "<Mouse>/leftButton": button = MouseButton.Left; return true;
            case "<Mouse>/rightButton": button = MouseButton.Right; return true;
            case "<Mouse>/middleButton": button = MouseButton.Middle; return true;
            default: return false;
        }
    }

    /// <summary>How a control reads on a key cap: "W", "Space", "Esc", "Left click".</summary>
    public static string DisplayName(string path, string? language)
    {
        bool ru = language == SavesData.Language.RUSSIAN;
        if (TryMouse(path, out var button))
            return button switch
            {
                MouseButton.Right => ru ? "Правый клик" : "Right click",
                MouseButton.Middle => ru ? "Средний клик" : "Middle click",
                _ => ru ? "Левый клик" : "Left click"
            };
        if (!TryKey(path, out var key)) return path;
        return key switch
        {
            Key.Space => ru ? "Пробел" : "Space",
            Key.Escape => "Esc",
            Key.Tab => "Tab",
            Key.Backspace => "Backspace",
            Key.LeftShift => ru ? "Левый Shift" : "Left Shift",
            Key.RightShift => ru ? "Правый Shift" : "Right Shift",
            Key.LeftCtrl => ru ? "Левый Ctrl" : "Left Ctrl",
            Key.RightCtrl => ru ? "Правый Ctrl" : "Right Ctrl",
            Key.UpArrow => ru ? "Стрелка вверх" : "Up arrow",
            Key.DownArrow => ru ? "Стрелка вниз" : "Down arrow",
            Key.LeftArrow => ru ? "Стрелка влево" : "Left arrow",
            Key.RightArrow => ru ? "Стрелка вправо" : "Right arrow",
            Key.PageUp => "Page Up",
            Key.PageDown => "Page Down",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Backquote => "`",
            _ => Capitalised(KeyNames.NameOf(key))
        };
    }

    private static string Capitalised(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
}
