/*
 * Turns a textual processor chain into an array of objects that each map one Vector2 to another.
 * ParseChain cuts the text at top-level commas; ParseOne takes each item apart with ParseCall and
 * builds the matching processor, while a ParamReader converts its parameters and supplies
 * defaults. Failures travel back as an error string, and one bad item discards the whole chain.
 * The processors hold no state between calls, so a parsed array can be reused; running them in
 * order is up to the caller.
 */
using System.Globalization;
using System.Numerics;

namespace Morvane.Engine.Input.Actions;

/// <summary>A step of a processor chain: turns a binding's (or action's) value into another.</summary>
internal abstract class Processor
{
    public abstract Vector2 Process(Vector2 v);

    /// <summary>
    /// Reads "InvertVector2(invertX=false),ScaleVector2(x=0.05,y=0.05)". Commas split processors only outside
    /// parentheses; numbers use the invariant culture whatever the machine's locale.
    /// </summary>
    public static Processor[] ParseChain(string? text, out string error)
    {
        error = "";
        // Blank text is a valid chain with no steps. A failure also returns an empty array, so
        // only a non-empty error tells the two apart.
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<Processor>();
        var list = new List<Processor>();
        foreach (var item in SplitTopLevel(text))
        {
            var p = ParseOne(item.Trim(), out error);
            if (p is null) return Array.Empty<Processor>();
            list.Add(p);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Cuts at commas met at depth 0: "A(x=1,y=2),B" gives "A(x=1,y=2)" and "B". The text after the
    /// last comma is added even when empty, so a trailing comma yields an item that ParseCall
    /// rejects for having no name.
    /// </summary>
    internal static List<string> SplitTopLevel(string text)
    {
        var parts = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (c == ',' && depth == 0)
            {
                parts.Add(text[start..i]);
                start = i + 1;
            }
        }
        parts.Add(text[start..]);
        return parts;
    }

    /// <summary>Splits "Name(a=1,b=true)" into the name and its parameters.</summary>
    internal static bool ParseCall(string item, out string name, out Dictionary<string, string> args, out string error)
    {
        error = "";
        args = new Dictionary<string, string>(StringComparer.Ordinal);
        int open = item.IndexOf('(');
        if (open < 0)
        {
            name = item;
        }
        else
        {
            name = item[..open].Trim();
            if (!item.EndsWith(')'))
            {
                error = $"'{item}' is missing its closing ')'";
                return false;
            }
            var inner = item[(open + 1)..^1];
            // "Name()" means no parameters; without this test, Split would return one empty pair
            // and fail it as not name=value.
            if (inner.Trim().Length > 0)
            {
                foreach (var pair in inner.Split(','))
                {
                    int eq = pair.IndexOf('=');
                    // Covers both a missing '=' (-1) and nothing before it (0).
                    if (eq <= 0)
                    {
                        error = $"'{pair.Trim()}' in '{item}' is not name=value";
                        return false;
                    }
                    // The indexer lets a repeated name overwrite the earlier value.
                    args[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
                }
            }
        }
        if (name.Length == 0)
        {
            error = $"'{item}' has no name";
            return false;
        }
        return true;
    }

    private static Processor? ParseOne(string item, out string error)
    {
        if (!ParseCall(item, out var name, out var args, out error)) return null;
        var reader = new ParamReader(name, args);
        // Only the matching arm runs, so the reader records just the parameters that processor
        // asks for. Invert and Scale change X and leave Y as it is.
        Processor? p = name switch
        {
            "InvertVector2" => new InvertVector2(reader.Bool("invertX", true), reader.Bool("invertY", true)),
            "ScaleVector2" => new ScaleVector2(new Vector2(reader.Float("x", 1f), reader.Float("y", 1f))),
            "NormalizeVector2" => new NormalizeVector2(),
            "Invert" => new ScaleVector2(new Vector2(-1f, 1f)),
            "Scale" => new ScaleVector2(new Vector2(reader.Float("factor", 1f), 1f)),
            "StickDeadzone" => new StickDeadzone(reader.Float("min", 0.125f), reader.Float("max", 0.925f)),
            _ => null
        };
        if (p is null)
        {
            error = $"unknown processor '{name}' (known: InvertVector2, ScaleVector2, NormalizeVector2, Invert, Scale, StickDeadzone)";
            return null;
        }
        // Both checks need the switch to have run first, since reading the parameters is what
        // fills Error and the used names.
        if (reader.Error is not null) { error = reader.Error; return null; }
        if (reader.Unused() is { } extra) { error = $"processor '{name}' has no parameter '{extra}'"; return null; }
        return p;
    }

    internal sealed class ParamReader(string owner, Dictionary<string, string> args)
    {
        private readonly HashSet<string> _used = new(StringComparer.Ordinal);

        public string? Error { get; private set; }

        public float Float(string key, float fallback)
        {
            _used.Add(key);
            if (!args.TryGetValue(key, out var s)) return fallback;
            // IsFinite turns away "NaN" and "Infinity", which TryParse accepts.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
            // Keeps the first error. The fallback lets construction finish, and ParseOne then
            // drops the result.
            Error ??= $"'{owner}': {key}={s} is not a number";
            return fallback;
        }

        public bool Bool(string key, bool fallback)
        {
            _used.Add(key);
            if (!args.TryGetValue(key, out var s)) return fallback;
            if (bool.TryParse(s, out var b)) return b;
            if (s == "0") return false;
            if (s == "1") return true;
            Error ??= $"'{owner}': {key}={s} is not true or false";
            return fallback;
        }

        public string? Unused()
        {
            foreach (var k in args.Keys) if (!_used.Contains(k)) return k;
            return null;
        }
    }
}

internal sealed class InvertVector2(bool x, bool y) : Processor
{
    public override Vector2 Process(Vector2 v) => new(x ? -v.X : v.X, y ? -v.Y : v.Y);
}

internal sealed class ScaleVector2(Vector2 k) : Processor
{
    public override Vector2 Process(Vector2 v) => v * k;
}

internal sealed class NormalizeVector2 : Processor
{
    public override Vector2 Process(Vector2 v)
    {
        float len = v.Length();
        // Avoids dividing by a zero or tiny length.
        return len > 1e-6f ? v / len : Vector2.Zero;
    }
}

internal sealed class StickDeadzone(float min, float max) : Processor
{
    public override Vector2 Process(Vector2 v)
    {
        float len = v.Length();
        // The second test matters when min is 0: a centred stick would otherwise divide by zero
        // below.
        if (len < min || len < 1e-6f) return Vector2.Zero;
        // Rescales min..max to 0..1. With 0.125 and 0.925, a length of 0.525 gives 0.4 / 0.8 =
        // 0.5. The floor on the divisor covers max at or below min.
        float t = Math.Clamp((len - min) / MathF.Max(max - min, 1e-6f), 0f, 1f);
        return v / len * t;
    }
}
