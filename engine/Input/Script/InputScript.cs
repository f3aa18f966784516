/*
 * Reads input script text into a list of steps that ScriptPlayer later runs. Parse strips
 * comments, splits each remaining line into words and wraps them in a ScriptArgs, whose readers
 * check the arguments and raise errors carrying the file and line. ParseStep picks the step class
 * by name and hands names it does not know to ScriptPlayer's registry, so extra steps must be
 * registered before parsing. The first bad line throws, so no partly read script is returned.
 */
using System.Globalization;
using System.Numerics;

namespace Morvane.Engine.Input.Script;

/// <summary>A script line that could not be read; the message names the file and line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string file, int line, string message) : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}

/// <summary>The words of one script line after the step name, with typed readers that explain what is wrong.</summary>
public sealed class ScriptArgs
{
    private readonly string[] _words;

    internal ScriptArgs(string step, string[] words, string file, int line, string text)
    {
        Step = step;
        _words = words;
        File = file;
        Line = line;
        Text = text;
    }

    public string Step { get; }
    public string File { get; }
    public int Line { get; }

    /// <summary>The whole line as written (without its comment).</summary>
    public string Text { get; }

    public int Count => _words.Length;

    /// <summary>
    /// The index counts from 0 but the message counts from 1: Word(0) with no words reports
    /// argument 1.
    /// </summary>
    public string Word(int i) => i < _words.Length ? _words[i] : throw Fail($"'{Step}' needs argument {i + 1}");

    /// <summary>The largest number a step takes (window pixels, world units, seconds): beyond it is a typo.</summary>
    public const float MAX_NUMBER = 1_000_000f;

    public float Float(int i)
    {
        var w = Word(i);
        // The invariant culture makes "1.5" read the same on every machine. IsFinite is needed
        // because NaN and Infinity parse successfully.
        if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Fail($"'{Step}': argument {i + 1} '{w}' is not a number");
        if (MathF.Abs(v) > MAX_NUMBER) throw Fail($"'{Step}': argument {i + 1} '{w}' is beyond ±{MAX_NUMBER:0}");
        return v;
    }

    public int Int(int i)
    {
        var w = Word(i);
        // A sign is accepted, so callers that need a minimum check it themselves; "1.5" or a value
        // outside the int range fails.
        if (int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw Fail($"'{Step}': argument {i + 1} '{w}' is not a whole number");
    }

    /// <summary>Argument i as a number when present, else <paramref name="fallback"/>.</summary>
    public float OptionalFloat(int i, float fallback) => i < _words.Length ? Float(i) : fallback;

    public void Expect(int min, int max, string usage)
    {
        if (_words.Length < min || _words.Length > max) throw Fail($"'{Step}' takes {usage}, got {_words.Length} argument(s)");
    }

    public InputScriptException Fail(string message) => new(File, Line, message);
}

/// <summary>
/// An input script: one step a line, run in order, each finished before the next starts; '#' starts a comment.
/// Step names other than the built-in raw steps come from <see cref="ScriptPlayer.RegisterStep"/>.
/// </summary>
public sealed class InputScript
{
    private InputScript(string file, List<ScriptStep> steps)
    {
        FileName = file;
        Steps = steps;
    }

    public string FileName { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script file; an unreadable file or a bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot read the input script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            // A '#' ends the line wherever it stands, even inside a word: "tap w#x" becomes "tap
            // w".
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            // Skipped lines still advance n, so reported line numbers match the file.
            if (line.Length == 0) continue;
            // A null separator splits on any white space, so tabs and repeated spaces work.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var name = words[0].ToLowerInvariant();
            var args = new ScriptArgs(name, words[1..], fileName, n + 1, line);
            var step = ParseStep(name, args);
            // ParseStep builds steps without their ScriptArgs; it has to be attached before
            // playback because Line, Text and ToString read it.
            step.Args = args;
            steps.Add(step);
        }
        return new InputScript(fileName, steps);
    }

    private static ScriptStep ParseStep(string name, ScriptArgs a)
    {
        switch (name)
        {
            case "wait":
            {
                a.Expect(1, 1, "a frame count (wait 30) or seconds (wait 1.5s)");
                var w = a.Word(0);
                if (w.EndsWith('s') || w.EndsWith('S'))
                {
                    // Takes "1.5s" as 1.5. The negated comparison also rejects NaN, for which sec
                    // < 0 would be false; infinity fails the upper limit.
                    if (!float.TryParse(w[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec >= 0f) || sec > ScriptArgs.MAX_NUMBER)
                        throw a.Fail($"'wait': '{w}' is not a number of seconds from 0 to {ScriptArgs.MAX_NUMBER:0}");
                    return new WaitSecondsStep(sec);
                }
                int frames = a.Int(0);
                // Zero is allowed and finishes in the frame it starts; 2 delays the next step by
                // two frames.
                if (frames < 0) throw a.Fail("'wait': the frame count cannot be negative");
                return new WaitFramesStep(frames);
            }
            case "down":
            case "up":
                a.Expect(1, 1, "one key name");
                return new KeyStep(ParseControl(a, 0), name == "down");
            case "tap":
                a.Expect(1, 1, "one key name");
                // A hold of one frame: down on frame 0, up on frame 1, and the next step starts on
                // frame 2.
                return new HoldStep(ParseControl(a, 0), 1);
            case "hold":
            {
                a.Expect(2, 2, "a key name and a frame count");
                int frames = a.Int(1);
                // HoldStep releases when its frame equals this count, but frame 0 is the press, so
                // a count of 0 would leave the key down.
                if (frames < 1) throw a.Fail("'hold': the frame count must be at least 1");
                return new HoldStep(ParseControl(a, 0), frames);
            }
            case "move":
                a.Expect(2, 2, "DX DY in window pixels");
                return new MoveStep(new Vector2(a.Float(0), a.Float(1)));
            case "click":
                a.Expect(2, 2, "X Y in window pixels");
                return new ClickStep(new Vector2(a.Float(0), a.Float(1)));
            case "mdown":
            case "mup":
                a.Expect(2, 2, "X Y in window pixels");
                return new MouseButtonStep(new Vector2(a.Float(0), a.Float(1)), name == "mdown");
            case "fdown":
            case "fmove":
                a.Expect(3, 3, "a finger id and X Y in window pixels");
                // Both names build the same step, since SetTouch moves a finger that is already
                // down and places one that is not.
                return new FingerStep(a.Int(0), new Vector2(a.Float(1), a.Float(2)), true);
            case "fup":
                a.Expect(1, 1, "a finger id");
                return new FingerStep(a.Int(0), default, false);
            case "quit":
                a.Expect(0, 0, "no arguments");
                return new QuitStep();
            default:
                // Reached only after the built-in names, so registering "wait" or "tap" does not
                // replace the built-in step.
                var routine = ScriptPlayer.CreateRegistered(name, a);
                if (routine is null) throw a.Fail($"unknown step '{name}'");
                return new RoutineStep(routine);
        }
    }

    private static ScriptControl ParseControl(ScriptArgs a, int i)
    {
        var w = a.Word(i);
        // The "mouse" prefix keeps the two name sets apart: "mouse_left" is the button, while
        // plain "left" is the arrow key.
        if (KeyNames.TryParseMouseButton(w, out var b)) return new ScriptControl(Key.None, b, true);
        if (KeyNames.TryParse(w, out var k)) return new ScriptControl(k, MouseButton.Left, false);
        throw a.Fail($"unknown key '{w}'");
    }
}

/// <summary>A key or a mouse button named in a script.</summary>
public readonly record struct ScriptControl(Key Key, MouseButton Button, bool IsMouse)
{
    /// <summary>
    /// IsMouse decides which field counts; the other holds a filler value from ParseControl and is
    /// ignored.
    /// </summary>
    public void Set(RawInput raw, bool down)
    {
        if (IsMouse) raw.SetMouseButton(Button, down);
        else raw.SetKey(Key, down);
    }
}
