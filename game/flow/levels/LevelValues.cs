using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>How the values of a level file are written. Numbers are always in the invariant culture.</summary>
internal static class LevelValues
{
    /// <summary>A world coordinate stays within the reach of the cell grid (±128 cells of 0.8).</summary>
    public const float MAX_COORDINATE = LevelFile.MAX_CELL * LevelFile.CELL_SIZE;

    /// <summary>Every other number (angles, times, speeds, distances, light) stays within ±this.</summary>
    public const float MAX_NUMBER = 100_000f;

    /// <summary>
    /// Why a value that reads as its kind is still no value a level can use (out of range, or a size that is not
    /// positive), or null. The same rule for every field of a kind, whatever the object.
    /// </summary>
    public static string? RangeProblem(FieldKind kind, string field, string raw)
    {
        switch (kind)
        {
            case FieldKind.Float:
                return TryFloat(raw, out var f) && MathF.Abs(f) > MAX_NUMBER ? $"{raw} is beyond ±{Format(MAX_NUMBER)}" : null;
            case FieldKind.Floats:
                foreach (var part in SplitList(raw))
                    if (TryFloat(part, out var g) && MathF.Abs(g) > MAX_NUMBER) return $"{part} is beyond ±{Format(MAX_NUMBER)}";
                return null;
            case FieldKind.Vector:
                if (ParseVector(raw) is not { } v) return null;
                if (CoordinateProblem(v) is { } far) return far;
                if (field == "size" && (v.X <= 0f || v.Y <= 0f || v.Z <= 0f)) return $"a size is more than 0 on every axis, got {raw}";
                return null;
        }
        return null;
    }

    /// <summary>Why a world point is out of the level's reach, or null.</summary>
    public static string? CoordinateProblem(Vector3 p) =>
        MathF.Abs(p.X) > MAX_COORDINATE || MathF.Abs(p.Y) > MAX_COORDINATE || MathF.Abs(p.Z) > MAX_COORDINATE
            ? $"{Format(p)} is beyond ±{Format(MAX_COORDINATE)} on an axis"
            : null;

    /// <summary>Why an angle or other plain number is out of range, or null.</summary>
    public static string? NumberProblem(float v) => MathF.Abs(v) > MAX_NUMBER ? $"{Format(v)} is beyond ±{Format(MAX_NUMBER)}" : null;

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
