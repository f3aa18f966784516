namespace Morvane.Engine;

/// <summary>Names of the 32 object layers, so code can ask for a layer by name ("UI") instead of a bare number.</summary>
public static class LayerNames
{
    public const int LAYER_COUNT = 32;
    public const int DEFAULT = 0;
    public const int UI = 5;

    private static readonly string[] _names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var names = new string[LAYER_COUNT];
        Array.Fill(names, "");
        names[DEFAULT] = "Default";
        names[UI] = "UI";
        return names;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LAYER_COUNT; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < LAYER_COUNT ? _names[layer] : "";

    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= LAYER_COUNT) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
        _names[layer] = name ?? "";
    }
}
