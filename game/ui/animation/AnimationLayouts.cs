/*
 * Turns the JSON settings of the interface animations into layout records that are fetched by
 * name. Load finds the file and hands its text to Parse, which fills one instance through Read;
 * curves and backgrounds are read first because later entries refer to them by name. A bad field
 * goes through Error, which stores and logs a message, and a fallback value takes its place. The
 * lookups Window, Screen, Banner and Button do the same for an unknown name and store the
 * fallback, so a lookup can change the instance. The ApplyTo methods copy a layout into an
 * animation's fields.
 */
using System.Globalization;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>A dialog window's slide: curve, times, off-screen heights and the background frames.</summary>
public sealed record WindowAnimationLayout(
    string Window,
    AnimationCurve Curve,
    float ShowTime,
    float HideTime,
    int DesktopWindowY,
    int MobileWindowY,
    Sprite[] BackgroundSprites,
    int[] ShowSpriteIndexes,
    int[] HideSpriteIndexes)
{
    /// <summary>Gives a window's animation these values; the window's template sets the rect and the background image.</summary>
    public void ApplyTo(WindowAnimation animation)
    {
        animation._animationCurve = Curve;
        animation._showTime = ShowTime;
        animation._hideTime = HideTime;
        animation._desktopWindowY = DesktopWindowY;
        animation._mobileWindowY = MobileWindowY;
        // Windows that name the same background hold the same array, and it is passed on by
        // reference, so writing to an element here would show in all of them.
        animation._backgroundSprites = BackgroundSprites;
        animation._showSpriteIndexes = ShowSpriteIndexes;
        animation._hideSpriteIndexes = HideSpriteIndexes;
    }
}

/// <summary>A menu screen's slide curves (the main screen has two, the others one).</summary>
public sealed record ScreenAnimationLayout(string Window, AnimationCurve CurveA, AnimationCurve CurveB)
{
    public void ApplyTo(MainScreenAnimation animation)
    {
        animation._animationCurveA = CurveA;
        animation._animationCurveB = CurveB;
    }

    /// <summary>
    /// Takes CurveA only; a "curveB" in the file is still read and checked for such a screen but
    /// has no effect here.
    /// </summary>
    public void ApplyTo(PagesScreenAnimation animation) => animation._animationCurve = CurveA;
}

/// <summary>A looping button's frame rate and how many sprites its cycle has (sprite 0 at rest).</summary>
public sealed record ButtonAnimationLayout(string Button, int FrameRate, int SpriteCount);

/// <summary>The transition cover's frame count and rate.</summary>
public sealed record TransitionLayout(int FrameRate, int Frames);

/// <summary>
/// The layout values of every interface animation, read from "assets/ui/animations.json" and checked as they
/// are read. A bad entry is reported with the file, the window and the field, and replaced by safe values, so a
/// broken layout never stops the game.
/// </summary>
public sealed class AnimationLayouts
{
    public const string RESOURCE_PATH = "Layouts/UIAnimations";
    public const string FILE_NAME = "animations.json";

    /// <summary>
    /// A straight line from 0 to 1, which meets the end-point rule that CurveField sets for easing
    /// curves.
    /// </summary>
    private static readonly AnimationCurve _fallbackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private static readonly TransitionLayout _fallbackTransition = new(20, 10);

    private readonly Dictionary<string, WindowAnimationLayout> _windows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScreenAnimationLayout> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationCurve> _banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonAnimationLayout> _buttons = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();
    private readonly string _source;

    private AnimationLayouts(string source) => _source = source;

    /// <summary>Every problem found while reading, in the order found (each also logged as an error).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>
    /// Starts as the fallback, so it holds a usable value even when the file is missing or Read
    /// returns early.
    /// </summary>
    public TransitionLayout Transition { get; private set; } = _fallbackTransition;

    /// <summary>
    /// These are live views of the dictionaries: a name that was looked up without a layout appears
    /// here afterwards. Looking up an unknown name while enumerating adds a key and breaks the
    /// enumeration.
    /// </summary>
    public IEnumerable<string> WindowNames => _windows.Keys;
    public IEnumerable<string> ScreenNames => _screens.Keys;
    public IEnumerable<string> ButtonNames => _buttons.Keys;

    /// <summary>The layouts registered under <see cref="RESOURCE_PATH"/>.</summary>
    public static AnimationLayouts Current => Resources.Load<AnimationLayouts>(RESOURCE_PATH) ?? Parse("{}", "(none)");

    /// <summary>Reads the layouts file of the game's data folder.</summary>
    public static AnimationLayouts Load()
    {
        var path = FindFile();
        if (path is null)
        {
            // No path is known here, so messages carry a relative name. The instance stays empty,
            // and each later lookup supplies its own fallback.
            var missing = new AnimationLayouts("ui/" + FILE_NAME);
            missing.Error($"the file was not found beside the program or above '{Directory.GetCurrentDirectory()}'; every animation uses safe values");
            return missing;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var unreadable = new AnimationLayouts(path);
            unreadable.Error($"cannot be read: {e.Message}");
            return unreadable;
        }
        return Parse(text, path);
    }

    /// <summary>Reads layouts from JSON text; <paramref name="source"/> names it in messages.</summary>
    public static AnimationLayouts Parse(string json, string source)
    {
        var layouts = new AnimationLayouts(source);
        try
        {
            // The whole text is checked before Read starts, so a syntax error leaves the layouts
            // empty rather than half filled. The document is disposed when this block ends, so
            // Read must copy out what it keeps and may not store a JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            layouts.Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            layouts.Error($"is not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        return layouts;
    }

    /// <summary>
    /// Storing the fallback means that a missing name is reported once; the next call finds it in
    /// the dictionary and returns the same record. Names match by exact case.
    /// </summary>
    public WindowAnimationLayout Window(string name)
    {
        if (_windows.TryGetValue(name, out var layout)) return layout;
        Error($"window '{name}': no layout; safe values are used");
        return _windows[name] = FallbackWindow(name);
    }

    public ScreenAnimationLayout Screen(string name)
    {
        if (_screens.TryGetValue(name, out var layout)) return layout;
        Error($"window '{name}': no layout; safe values are used");
        return _screens[name] = new ScreenAnimationLayout(name, _fallbackCurve, _fallbackCurve);
    }

    public AnimationCurve Banner(string name)
    {
        if (_banners.TryGetValue(name, out var curve)) return curve;
        Error($"banner '{name}': no layout; safe values are used");
        // Rises from 0 to 1 at the halfway point and returns to 0, the same keys that Fallback
        // gives for a fade curve.
        return _banners[name] = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    }

    public ButtonAnimationLayout Button(string name)
    {
        if (_buttons.TryGetValue(name, out var layout)) return layout;
        Error($"button '{name}': no layout; safe values are used");
        // The same 10 and 2 that Read uses for bad button fields; change them together.
        return _buttons[name] = new ButtonAnimationLayout(name, 10, 2);
    }

    // --- Reading -------------------------------------------------------------------

    private sealed class Background
    {
        public required Sprite[] Sprites;
    }

    /// <summary>
    /// An entry with bad fields is still registered with fallbacks, so looking it up later reports
    /// nothing more. When a section repeats a name, the later entry replaces the earlier one.
    /// </summary>
    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("the top level must be an object");
            return;
        }
        var curves = ReadCurves(root);
        var backgrounds = ReadBackgrounds(root);
        foreach (var (name, entry) in Entries(root, "windows"))
            _windows[name] = ReadWindow(name, entry, curves, backgrounds);
        foreach (var (name, entry) in Entries(root, "screens"))
        {
            string where = $"window '{name}'";
            // "curveA" wins when both spellings are present. With neither, the error names
            // "curve", since that is the field then asked for.
            var a = CurveField(entry, where, entry.TryGetProperty("curveA", out _) ? "curveA" : "curve", curves, easing: true);
            // A missing "curveB" is no error and reuses the first curve, while one that is present
            // but bad is reported and becomes the straight line.
            var b = entry.TryGetProperty("curveB", out _) ? CurveField(entry, where, "curveB", curves, easing: true) : a;
            _screens[name] = new ScreenAnimationLayout(name, a, b);
        }
        foreach (var (name, entry) in Entries(root, "banners"))
            _banners[name] = CurveField(entry, $"banner '{name}'", "curve", curves, easing: false);
        foreach (var (name, entry) in Entries(root, "buttons"))
        {
            string where = $"button '{name}'";
            int rate = PositiveInt(entry, where, "frameRate", 10);
            int sprites = IntField(entry, where, "sprites", 2);
            // Sprite 0 is the resting picture, so a cycle needs at least one more. PositiveInt
            // would let 1 through, hence the separate check; 1, 0 and negative counts all become
            // 2.
            if (sprites < 2)
            {
                Error($"{where}, field 'sprites': a button cycle needs at least two sprites, got {sprites}");
                sprites = 2;
            }
            _buttons[name] = new ButtonAnimationLayout(name, rate, sprites);
        }
        // The transition is one object, not a section of named entries, so it is read directly
        // instead of through Entries.
        if (root.TryGetProperty("transition", out var transition))
        {
            const string where = "transition window";
            int rate = PositiveInt(transition, where, "frameRate", _fallbackTransition.FrameRate);
            int frames = IntField(transition, where, "frames", _fallbackTransition.Frames);
            // A count that is too low returns to the full fallback, not to the minimum: 1 becomes
            // 10.
            if (frames < 2)
            {
                Error($"{where}, field 'frames': the cover needs at least two frames, got {frames}");
                frames = _fallbackTransition.Frames;
            }
            Transition = new TransitionLayout(rate, frames);
        }
        else Error("transition window: no layout; safe values are used");
    }

    private Dictionary<string, AnimationCurve> ReadCurves(JsonElement root)
    {
        var curves = new Dictionary<string, AnimationCurve>(StringComparer.Ordinal);
        foreach (var (name, entry) in Entries(root, "curves"))
        {
            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 2)
            {
                Error($"curve '{name}': must be a list of at least two keys [time, value, in-slope, out-slope]");
                continue;
            }
            var keys = new List<Keyframe>();
            bool ok = true;
            foreach (var key in entry.EnumerateArray())
            {
                // The order of the tests matters: GetArrayLength throws on anything but an array,
                // and AllNumbers must pass before GetSingle is called below. Three numbers are
                // rejected, because a slope on one side only has no meaning here.
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4) || !AllNumbers(key))
                {
                    // The number of keys accepted so far is also the zero-based position of the
                    // bad one.
                    Error($"curve '{name}', key {keys.Count}: must be [time, value] or [time, value, in-slope, out-slope]");
                    ok = false;
                    break;
                }
                var n = key.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                keys.Add(n.Length == 4 ? new Keyframe(n[0], n[1], n[2], n[3]) : new Keyframe(n[0], n[1]));
            }
            // One bad key drops the whole curve. Each field that names it then reports an unknown
            // curve too and falls back, so one mistake can give several errors.
            if (ok) curves[name] = new AnimationCurve(keys.ToArray());
        }
        return curves;
    }

    private Dictionary<string, Background> ReadBackgrounds(JsonElement root)
    {
        var backgrounds = new Dictionary<string, Background>(StringComparer.Ordinal);
        foreach (var (name, entry) in Entries(root, "backgrounds"))
        {
            string where = $"background '{name}'";
            // DimmerFrames throws below one frame; PositiveInt with a fallback of 1 keeps that
            // from happening.
            int frames = PositiveInt(entry, where, "frames", 1);
            float alpha = FloatField(entry, where, "alpha", 0.6f);
            if (alpha < 0f || alpha > 1f)
            {
                Error($"{where}, field 'alpha': must be within 0 … 1, got {Text(alpha)}");
                // Out-of-range values move to the nearest limit, so 1.5 becomes 1 and not the
                // default 0.6.
                alpha = Math.Clamp(alpha, 0f, 1f);
            }
            // The sprites are built once per background, whether or not a window names it. With 4
            // frames and alpha 0.6 their opacities are 0, 0.2, 0.4 and 0.6.
            backgrounds[name] = new Background { Sprites = AnimationSprites.DimmerFrames(frames, alpha) };
        }
        return backgrounds;
    }

    private WindowAnimationLayout ReadWindow(string name, JsonElement entry, Dictionary<string, AnimationCurve> curves, Dictionary<string, Background> backgrounds)
    {
        string where = $"window '{name}'";
        // Supplies a default for each field on its own, so one bad field does not discard the good
        // ones.
        var fallback = FallbackWindow(name);
        var curve = CurveField(entry, where, "curve", curves, easing: true);
        float show = PositiveFloat(entry, where, "showTime", fallback.ShowTime);
        float hide = PositiveFloat(entry, where, "hideTime", fallback.HideTime);
        int desktopY = IntField(entry, where, "desktopWindowY", fallback.DesktopWindowY);
        int mobileY = IntField(entry, where, "mobileWindowY", fallback.MobileWindowY);
        var sprites = Array.Empty<Sprite>();
        int[] showIndexes = Array.Empty<int>(), hideIndexes = Array.Empty<int>();
        // A missing or null background is a valid choice and is not reported.
        if (entry.TryGetProperty("background", out var bg) && bg.ValueKind != JsonValueKind.Null)
        {
            string? bgName = bg.ValueKind == JsonValueKind.String ? bg.GetString() : null;
            if (bgName is null || !backgrounds.TryGetValue(bgName, out var background))
                Error($"{where}, field 'background': no background named '{bg}'; the window slides without one");
            else
            {
                // Both lists are read before either is judged, so mistakes in both are reported in
                // one run.
                showIndexes = IndexList(entry, where, "showSpriteIndexes", background.Sprites.Length);
                hideIndexes = IndexList(entry, where, "hideSpriteIndexes", background.Sprites.Length);
                if (showIndexes.Length > 0 && hideIndexes.Length > 0) sprites = background.Sprites;
            }
        }
        // Sprites and both index lists are either all filled or all empty. If the show list is [0,
        // 1] but the hide list names a frame that does not exist, all three are empty and the
        // window slides without a background.
        return new WindowAnimationLayout(name, curve, show, hide, desktopY, mobileY, sprites,
            sprites.Length > 0 ? showIndexes : Array.Empty<int>(), sprites.Length > 0 ? hideIndexes : Array.Empty<int>());
    }

    /// <summary>
    /// Serves both as the whole layout of an unknown window and as the field defaults in
    /// ReadWindow. Both times must stay above zero, as PositiveFloat returns them unchecked.
    /// </summary>
    private static WindowAnimationLayout FallbackWindow(string name)
        => new(name, _fallbackCurve, 0.25f, 0.25f, 1100, 1100, Array.Empty<Sprite>(), Array.Empty<int>(), Array.Empty<int>());

    // --- Fields ----------------------------------------------------------------------

    private IEnumerable<(string name, JsonElement entry)> Entries(JsonElement root, string section)
    {
        // A missing section simply yields nothing; only one of the wrong kind is reported.
        if (!root.TryGetProperty(section, out var obj)) yield break;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Error($"section '{section}': must be an object of named entries");
            yield break;
        }
        foreach (var p in obj.EnumerateObject())
        {
            // Arrays pass as well because a curve is a list of keys.
            if (p.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
            {
                Error($"{section} '{p.Name}': must be an object");
                continue;
            }
            yield return (p.Name, p.Value);
        }
    }

    private AnimationCurve CurveField(JsonElement entry, string where, string field, Dictionary<string, AnimationCurve> curves, bool easing)
    {
        if (!entry.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String)
        {
            Error($"{where}, field '{field}': missing (the name of a curve)");
            return Fallback(easing);
        }
        var name = v.GetString()!;
        if (!curves.TryGetValue(name, out var curve))
        {
            Error($"{where}, field '{field}': no curve named '{name}'");
            return Fallback(easing);
        }
        // Tests the curve's values at 0 and 1, not its keys, with a tolerance of 0.0001. The
        // middle is not checked, so an easing curve may overshoot 1 on its way. One that ends at
        // 0.9 is rejected.
        float start = curve.Evaluate(0f), end = curve.Evaluate(1f);
        if (easing && (MathF.Abs(start) > 1e-4f || MathF.Abs(end - 1f) > 1e-4f))
        {
            Error($"{where}, field '{field}': the curve '{name}' must run from 0 at 0 to 1 at 1, it runs from {Text(start)} to {Text(end)}");
            return Fallback(easing);
        }
        if (!easing && (MathF.Abs(start) > 1e-4f || MathF.Abs(end) > 1e-4f))
        {
            Error($"{where}, field '{field}': the fade curve '{name}' must start and end at 0 (hidden), it runs from {Text(start)} to {Text(end)}");
            return Fallback(easing);
        }
        return curve;
    }

    /// <summary>
    /// The replacement has to match the kind asked for: a straight line would leave a fade at 1 at
    /// its end, not hidden.
    /// </summary>
    private static AnimationCurve Fallback(bool easing)
        => easing ? _fallbackCurve : new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>
    /// An empty result means failure and nothing else, since an empty list in the file is rejected
    /// too; ReadWindow relies on this. Order and repeats are free, so [0, 0, 1] is valid.
    /// </summary>
    private int[] IndexList(JsonElement entry, string where, string field, int spriteCount)
    {
        if (!entry.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
        {
            Error($"{where}, field '{field}': must be a list of at least one frame index");
            return Array.Empty<int>();
        }
        var list = new int[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 1.5 or a value too large for an int. With 4 sprites, 3 is the highest
            // index accepted.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int index) || index < 0 || index >= spriteCount)
            {
                Error($"{where}, field '{field}', entry {i}: must be a frame index from 0 to {spriteCount - 1}, got {e}");
                // One bad entry discards the list, so no partly filled array gets out.
                return Array.Empty<int>();
            }
            list[i++] = index;
        }
        return list;
    }

    /// <summary>
    /// The fallback must itself be above zero. A missing field then comes back from FloatField as
    /// the fallback, already reported, and passes the test without a second error.
    /// </summary>
    private float PositiveFloat(JsonElement entry, string where, string field, float fallback)
    {
        float v = FloatField(entry, where, field, fallback);
        if (v > 0f) return v;
        Error($"{where}, field '{field}': must be above zero, got {Text(v)}");
        return fallback;
    }

    private int PositiveInt(JsonElement entry, string where, string field, int fallback)
    {
        int v = IntField(entry, where, field, fallback);
        if (v > 0) return v;
        Error($"{where}, field '{field}': must be above zero, got {v}");
        return fallback;
    }

    private float FloatField(JsonElement entry, string where, string field, float fallback)
    {
        // IsFinite rejects numbers such as 1e40 that overflow a float to infinity.
        if (entry.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        Error($"{where}, field '{field}': missing or not a number");
        return fallback;
    }

    private int IntField(JsonElement entry, string where, string field, int fallback)
    {
        // A fraction such as 2.5 is refused, not rounded, and the fallback is used.
        if (entry.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Error($"{where}, field '{field}': missing or not a whole number");
        return fallback;
    }

    private static bool AllNumbers(JsonElement array)
    {
        // An empty array passes, so the caller checks the length first.
        foreach (var e in array.EnumerateArray())
            if (e.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every system, so 0.25 never prints as "0,25".
    /// </summary>
    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void Error(string message)
    {
        // The full stop is added here, so messages are passed without one.
        var line = $"[AnimationLayouts] '{_source}': {message}.";
        _errors.Add(line);
        Log.PrintError(line);
    }

    private static string? FindFile()
    {
        // The copy in the data folder wins over any found by the search below.
        var beside = Path.Combine(Application.DataPath, "ui", FILE_NAME);
        if (File.Exists(beside)) return beside;
        // Climbs from the working directory to the root, and the nearest match wins: from /a/b it
        // tries /a/b/assets/ui, then /a/assets/ui, then /assets/ui.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "ui", FILE_NAME);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
