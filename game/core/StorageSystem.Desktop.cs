using System.Globalization;

namespace Morvane.Game;

// The settings of a desktop game: field of view, inverted look, fullscreen and the player's keys. Saves from before
// these settings have none of the keys and read the defaults.
public sealed partial class StorageSystem
{
    public float FieldOfView { get; private set; } = SavesData.Default.FIELD_OF_VIEW;
    public bool InvertLook { get; private set; } = SavesData.Default.INVERT_LOOK;
    public bool Fullscreen { get; private set; } = SavesData.Default.FULLSCREEN;
    public KeyBindings KeyBindings { get; private set; } = new();

    /// <summary>Degrees, brought into 60 … 110.</summary>
    public void SetFieldOfView(float degrees)
    {
        FieldOfView = ClampFieldOfView(degrees);
        Set(SavesData.Keys.FIELD_OF_VIEW, FloatText(FieldOfView));
    }

    public void SetInvertLook(bool flag)
    {
        InvertLook = flag;
        Set(SavesData.Keys.INVERT_LOOK, BoolText(flag));
    }

    public void SetFullscreen(bool flag)
    {
        if (Fullscreen == flag) return;
        Fullscreen = flag;
        Set(SavesData.Keys.FULLSCREEN, BoolText(flag));
    }

    /// <summary>Stores every command's key (the controls window hands over its edited copy).</summary>
    public void SetKeyBindings(KeyBindings bindings)
    {
        KeyBindings = bindings.Clone();
        foreach (var slot in KeyBindings.Slots)
            Prefs().SetString(SavesData.PREFIX + slot.Key, KeyBindings.PathOf(slot.Id));
        Save();
    }

    public static float ClampFieldOfView(float degrees)
        => float.IsFinite(degrees) ? (float)Clamp(SavesData.Keys.FIELD_OF_VIEW, degrees) : SavesData.Default.FIELD_OF_VIEW;

    private void ReadDesktopSettings()
    {
        // Brought into its range (SavesData.Limits) as it is read.
        FieldOfView = ReadFloat(SavesData.Keys.FIELD_OF_VIEW, SavesData.Default.FIELD_OF_VIEW);
        InvertLook = ReadBool(SavesData.Keys.INVERT_LOOK, SavesData.Default.INVERT_LOOK);
        Fullscreen = ReadBool(SavesData.Keys.FULLSCREEN, SavesData.Default.FULLSCREEN);
        KeyBindings = ReadKeyBindings();
    }

    // A key the save does not have is the default and is not written: an older save stays as it was until a key changes.
    private static KeyBindings ReadKeyBindings()
    {
        var prefs = Prefs();
        var stored = new string?[KeyBindings.Slots.Length];
        for (int i = 0; i < stored.Length; i++)
        {
            string full = SavesData.PREFIX + KeyBindings.Slots[i].Key;
            stored[i] = prefs.HasKey(full) ? prefs.GetString(full, "") : null;
        }
        var mended = new List<string>();
        var bindings = KeyBindings.FromStored(stored, mended);
        if (mended.Count > 0)
        {
            Morvane.Framework.Log.PrintWarning($"[StorageSystem] Stored keys {string.Join(", ", mended.ConvertAll(k => "'" + SavesData.PREFIX + k + "'"))} were not valid or clashed; using the defaults for them.");
            foreach (var slot in KeyBindings.Slots)
                if (prefs.HasKey(SavesData.PREFIX + slot.Key)) prefs.SetString(SavesData.PREFIX + slot.Key, bindings.PathOf(slot.Id));
        }
        return bindings;
    }

    private static Morvane.Engine.Platform.Preferences Prefs() => Morvane.Engine.Platform.Preferences.Current;
}
