using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>How the values of a level file are written. Numbers are always in the invariant culture.</summary>
internal static class LevelValues
{
    public static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool? ParseBool(string s) => s switch
    {
        "true" or "yes" => true,
        "false" or "no" => false,
        _ => null,
    };

    /// <summary>"x,y,z".</summary>
    public static Vector3? ParseVector(string s)
    {
        var p = s.Split(',');
        if (p.Length != 3) return null;
        if (!TryFloat(p[0], out var x) || !TryFloat(p[1], out var y) || !TryFloat(p[2], out var z)) return null;
        return new Vector3(x, y, z);
    }

    /// <summary>"#RRGGBB".</summary>
    public static Color? ParseColor(string s)
    {
        if (s.Length != 7 || s[0] != '#') return null;
        for (int i = 1; i < 7; i++)
            if (!Uri.IsHexDigit(s[i])) return null;
        return Color.FromHex(s);
    }

    /// <summary>"a,b,c" → [a, b, c]; an empty value is an empty list.</summary>
    public static IReadOnlyList<string> SplitList(string s) =>
        s.Length == 0 ? Array.Empty<string>() : s.Split(',');

    public static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Format(Vector3 v) => $"{Format(v.X)},{Format(v.Y)},{Format(v.Z)}";
}
