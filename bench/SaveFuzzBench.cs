/*
 * Checks that the save store starts on damaged preferences files without crashing, losing a
 * readable value or staying silent where a warning is due. For each category, RunCategory has the
 * store write a genuine file, Generate derives the cases from its bytes, and Start runs them one
 * by one in their own folders. Each case carries its own expectations, and the wanted texts come
 * from Normalize and Accepts, which restate the game's rules apart from the store. Cases must run
 * in turn, because Preferences.Current, the language override and the log event are static state
 * shared by the starts.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Generated bad save files, each started on: a real file cut at every length, random bytes, wrong types and
/// out-of-range or huge values for every key, unknown, duplicated and broken keys, deep nesting, a huge file, a folder,
/// a pipe and a lock in its place. Counts crashes and readable values that did not survive the start.
/// </summary>
public sealed class SaveFuzzBench : IBenchmark
{
    public string Name => "savefuzz";
    public string Description => "start the save store on every generated bad preferences file; count crashes and lost readable values";

    public void Run(string[] args)
    {
        EngineLog.WriteToConsole = false;
        // The process id keeps two runs at the same time out of each other's folders.
        var work = Path.Combine(Path.GetTempPath(), "morvane-savefuzz-" + Environment.ProcessId);
        var results = new List<SaveFuzz.Outcome>();
        foreach (var category in SaveFuzz.Categories)
        {
            var outcomes = SaveFuzz.RunCategory(category, work);
            results.AddRange(outcomes);
            // Can exceed crashes plus cases with losses: a missing warning, a bad file not set
            // aside or a file not left alone also fails a case.
            int bad = outcomes.Count(o => !o.Passed);
            Console.WriteLine($"{category,-14} {outcomes.Count,5} cases: {outcomes.Sum(o => o.Crashed ? 1 : 0)} crashes, " +
                              $"{outcomes.Sum(o => o.Lost.Count)} lost values, {bad} failing");
            foreach (var o in outcomes.Where(o => !o.Passed).Take(3)) Console.WriteLine("    " + o.Describe());
        }
        int crashes = results.Count(o => o.Crashed), lost = results.Sum(o => o.Lost.Count);
        int readable = results.Sum(o => o.Readable);
        Console.WriteLine();
        Console.WriteLine($"{results.Count} cases; {readable} readable values in them; {results.Count(o => o.Passed)} cases passed every check");
        Console.WriteLine($"savefuzz: {crashes} crashes, {lost} lost readable values");
    }
}

public static partial class SaveFuzz
{
    /// <summary>
    /// Each name must match a case label in Generate; a name without one produces an empty list,
    /// not an error.
    /// </summary>
    public static readonly string[] Categories =
    {
        "truncated", "random", "splice", "wrong-type", "out-of-range", "bad-utf8", "unknown-keys", "duplicates",
        "deep-nesting", "huge", "folder", "pipe", "locked",
    };

    /// <summary>One bad save: how to put it on disk, what of it is readable, and what the start must say.</summary>
    /// <param name="LeftAlone">For a file that cannot be read: whether it is still there as it was, after the start.</param>
    public sealed record Case(string Category, string Name, Action<string> Setup, IReadOnlyList<(string Key, string Text)> Readable,
        bool Warns, bool SetsAside, Func<string, bool>? LeftAlone = null, Action<string>? Cleanup = null);

    public sealed record Outcome(Case Case, bool Crashed, string? Crash, bool Warned, bool SetAside, bool LeftAlone, IReadOnlyList<string> Lost)
    {
        public int Readable => Case.Readable.Count;
        /// <summary>
        /// The expectations work one way only: a case that requires a warning fails without it, but
        /// an unexpected warning or set-aside file does not fail a case that requires none.
        /// </summary>
        public bool Passed => !Crashed && Lost.Count == 0 && (!Case.Warns || Warned) && (!Case.SetsAside || SetAside) && (Case.LeftAlone is null || LeftAlone);

        public string Describe() =>
            $"{Case.Name}: " + (Crashed ? "crashed: " + Crash : "") +
            (Lost.Count > 0 ? $"lost {string.Join(", ", Lost.Take(4))}" : "") +
            (Case.Warns && !Warned ? " no warning" : "") + (Case.SetsAside && !SetAside ? " not set aside" : "") +
            (Case.LeftAlone is not null && !LeftAlone ? " not left alone" : "");
    }

    // --- The real file ----------------------------------------------------------------------------------------

    /// <summary>A save as the game writes it after some play: settings changed, coins taken, levels opened.</summary>
    public static byte[] RealFile(string work)
    {
        var dir = Path.Combine(work, "real");
        // Leftovers from an earlier category would be loaded by the store and mix into the new
        // file, so the folder goes first.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using (new Runtime(new RuntimeOptions { Headless = true }))
        {
            Preferences.Current = Preferences.Open(dir);
            StorageSystem.FirstRunLanguageOverride = "ru";
            var s = new SceneObject("[StorageSystem]").AddComponent<StorageSystem>();
            s.Initialize(null);
            s.SetLook(0.35f);
            s.SetMusic(false);
            // Gives the levels different coin numbers: levels 1 to 4 take coins 2, 3, 1 and 2.
            for (int level = 1; level <= 4; level++) s.AddCoin(level, level % 3 + 1);
            s.SetUnlock(1);
            s.SetUnlockedLevelIndex(7);
            s.IncrementUnlockedChallengeIndex();
        }
        // Read only after the using block has disposed the runtime, so the bytes are those left
        // once the store's session is over.
        return File.ReadAllBytes(Path.Combine(dir, Preferences.FILE_NAME));
    }

    /// <summary>Every key and text of a file the store wrote, with the offset just past the text's closing quote.</summary>
    public static List<(string Key, string Text, int End)> Pairs(byte[] file)
    {
        var list = new List<(string, string, int)>();
        var text = Encoding.UTF8.GetString(file);
        // End is counted in UTF-8 bytes, not characters, because the cases cut and compare at byte
        // offsets; any non-ASCII text would make the two differ.
        foreach (Match m in PairLine().Matches(text))
            list.Add((m.Groups[1].Value, m.Groups[2].Value, Encoding.UTF8.GetByteCount(text.AsSpan(0, m.Index + m.Length))));
        return list;
    }

    /// <summary>
    /// Matches one pair at the start of a line, with exactly one space after the colon. A key or
    /// value containing a quote or a backslash does not match, so such a pair would be missing from
    /// the expectations.
    /// </summary>
    [GeneratedRegex("^\\s*\"([^\"\\\\]*)\": \"([^\"\\\\]*)\"", RegexOptions.Multiline)]
    private static partial Regex PairLine();

    // --- Cases --------------------------------------------------------------------------------------------------

    public static List<Case> Generate(string category, byte[] real)
    {
        var pairs = Pairs(real);
        var all = pairs.Select(p => (p.Key, p.Text)).ToList();
        var cases = new List<Case>();
        var rng = new Random(category.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        string text = Encoding.UTF8.GetString(real);
        // Returns a delegate rather than writing at once: the case's folder does not exist until
        // RunCategory reaches it.
        Action<string> Bytes(byte[] b) => dir => File.WriteAllBytes(Path.Combine(dir, Preferences.FILE_NAME), b);
        Action<string> Text(string t) => Bytes(Encoding.UTF8.GetBytes(t));
        List<(string, string)> Except(string key) => all.Where(p => p.Key != key).ToList();

        switch (category)
        {
            case "truncated":
                // Starts at 0, the empty file, and stops one byte short of the whole, so the
                // undamaged file is never a case.
                for (int n = 0; n < real.Length; n++)
                {
                    int cut = n;
                    // A pair counts once its closing quote is inside the cut: with End 40 it is
                    // readable at cut 40 but not at cut 39.
                    var readable = pairs.Where(p => p.End <= cut).Select(p => (p.Key, p.Text)).ToList();
                    cases.Add(new Case(category, $"cut at {cut} of {real.Length}", Bytes(real[..cut]), readable, true, true));
                }
                break;
            case "random":
                for (int i = 0; i < 200; i++)
                {
                    // The first hundred are 1 to 64 bytes long, the rest 1 to 8192; never empty,
                    // so b[0] below exists.
                    var b = new byte[1 + rng.Next(i < 100 ? 64 : 8192)];
                    rng.NextBytes(b);
                    // Half of them at least start like an object.
                    if (i % 2 == 0) b[0] = (byte)'{';
                    cases.Add(new Case(category, $"{b.Length} random bytes #{i}", Bytes(b), Array.Empty<(string, string)>(), true, true));
                }
                break;
            case "splice":
                for (int i = 0; i < 300; i++)
                {
                    // The damage covers 1 to 24 bytes and leaves the first two bytes and the last
                    // one as they were: at most Length - at - 1 bytes are replaced, so at + length
                    // stays at or below Length - 1.
                    int at = rng.Next(2, real.Length - 2), length = 1 + rng.Next(Math.Min(24, real.Length - at - 1));
                    var b = (byte[])real.Clone();
                    for (int j = at; j < at + length; j++) b[j] = (byte)rng.Next(256);
                    // What ended on a line before the damage is readable; the damage itself may read as anything.
                    int lineStart = text.LastIndexOf('\n', Math.Min(at, text.Length - 1));
                    var readable = pairs.Where(p => p.End <= lineStart).Select(p => (p.Key, p.Text)).ToList();
                    // Neither a warning nor setting aside is required, since random bytes may
                    // happen to leave a well-formed file.
                    cases.Add(new Case(category, $"{length} random bytes at {at}", Bytes(b), readable, false, false));
                }
                break;
            case "wrong-type":
                foreach (var (key, _) in all)
                {
                    // The third item is the text the store should make of the JSON value, or null
                    // when it has no usable text; a JSON true is expected to read as "True".
                    foreach (var (name, json, kept) in new (string, string, string?)[]
                             {
                                 ("an object", "{\"a\": 1}", null), ("a list", "[1, 2]", null), ("null", "null", null),
                                 ("a number", "123", "123"), ("a boolean", "true", "True"), ("a word", "\"gibberish\"", "gibberish"),
                             })
                    {
                        var readable = Except(key);
                        if (kept is not null) readable.Add((key, kept));
                        // A text that survives can still call for a warning: 123 under the look
                        // key reads as a number but lies above 1, while true under the music key
                        // is fine.
                        bool warns = kept is null || !Accepts(key, kept);
                        cases.Add(new Case(category, $"{key} holds {name}", Text(Replace(text, key, json)), readable, warns, warns));
                    }
                }
                break;
            case "out-of-range":
                foreach (var key in new[] { SavesData.Keys.LOOK, SavesData.Keys.UNLOCKED_LEVEL_INDEX, SavesData.Keys.UNLOCKED_CHALLENGE_INDEX, SavesData.Keys.NEW_CHALLENGES, SavesData.Keys.FIELD_OF_VIEW })
                {
                    var full = SavesData.PREFIX + key;
                    // The same text means different things per key: "12" clamps to 11 for the
                    // level index and to 60 for the field of view, " 5 " is accepted as a level,
                    // and "1e308" overflows a float and falls back to the default.
                    foreach (var value in new[] { "-1", "0", "-3", "12", "999", "1e30", "-1e30", "1e308", "2147483648", "-99999999999999999999", "NaN", "Infinity", "0x10", " 5 " })
                    {
                        var readable = Except(full);
                        readable.Add((full, value));
                        bool warns = !Accepts(full, value);
                        cases.Add(new Case(category, $"{full} = {value}", Text(Replace(text, full, "\"" + value + "\"")), readable, warns, warns));
                    }
                }
                break;
            case "bad-utf8":
                foreach (var (key, value) in all)
                {
                    // Byte offset of the key's opening quote. The sums below add key.Length to it,
                    // which holds for keys of one byte per character.
                    int keyAt = real.AsSpan().IndexOf(Encoding.UTF8.GetBytes("\"" + key + "\""));
                    // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte,
                    // so the key is invalid in its middle.
                    var inKey = Insert(real, keyAt + 1 + key.Length / 2, 0xC3, 0x28);
                    cases.Add(new Case(category, $"a bad byte in the key {key}", Bytes(inKey), Except(key), true, true));
                    // The 5 covers the key's two quotes, the colon, the space and the value's
                    // opening quote: a three-letter key quoted at 4 has its value at 12. The 0xFF
                    // inserted there occurs nowhere in valid UTF-8.
                    int valueAt = keyAt + key.Length + 5;
                    var inValue = Insert(real, valueAt, 0xFF);
                    cases.Add(new Case(category, $"a bad byte in the value of {key}", Bytes(inValue), Except(key), true, true));
                }
                break;
            case "unknown-keys":
                foreach (int count in new[] { 1, 10, 1000 })
                {
                    var extra = new List<(string, string)>();
                    // Alternates keys under the game's prefix with foreign ones; both kinds must
                    // come through the start unchanged and without a warning being required.
                    for (int i = 0; i < count; i++) extra.Add((i % 2 == 0 ? $"{SavesData.PREFIX}Future{i}" : $"other.tool.key{i}", $"value {i}"));
                    var readable = all.Concat(extra).ToList();
                    cases.Add(new Case(category, $"{count} unknown key(s)", Text(WithExtra(text, extra)), readable, false, false));
                }
                break;
            case "duplicates":
                foreach (var (key, value) in all.Where((_, i) => i % 4 == 0))
                {
                    // Picks the second text by what the key's name contains; for a plain flag it
                    // is the opposite, so "True" becomes "False".
                    string other = key.Contains("Look") ? "0.75" : key.Contains("Language") ? "en" : key.Contains("Index") || key.Contains("NewChallenges") ? "2" : value == "True" ? "False" : "True";
                    var readable = Except(key);
                    // The copy added at the end is the one expected to win, so the first text is
                    // dropped from the expectations.
                    readable.Add((key, other));
                    cases.Add(new Case(category, $"{key} given twice", Text(WithExtra(text, new List<(string, string)> { (key, other) })), readable, true, true));
                }
                break;
            case "deep-nesting":
                foreach (int depth in new[] { 65, 1000, 100_000 })
                {
                    string nested = new string('[', depth) + new string(']', depth);
                    cases.Add(new Case(category, $"a list {depth} deep at the end", Text(WithRaw(text, "\"deep\": " + nested, atEnd: true)), all, true, true));
                    // With the nest in front, the real pairs all come after it, so they survive
                    // only if reading gets past the nested list; at the end they have been read
                    // before it.
                    cases.Add(new Case(category, $"a list {depth} deep at the start", Text(WithRaw(text, "\"deep\": " + nested, atEnd: false)), all, true, true));
                }
                break;
            case "huge":
            {
                var padded = text[..text.LastIndexOf('}')] + new string(' ', 40 * 1024 * 1024) + "}";
                cases.Add(new Case(category, "40 MB of blanks before the closing brace", Text(padded), all, true, true));
                // The huge value itself is not among the readable pairs, so dropping it is no
                // loss; the genuine pairs before it must survive.
                var big = WithExtra(text, new List<(string, string)> { ("storage_data_Huge", new string('x', 30 * 1024 * 1024)) });
                cases.Add(new Case(category, "a 30 MB value at the end", Text(big), all, true, true));
                break;
            }
            case "folder":
                cases.Add(new Case(category, "a folder named preferences.json", dir =>
                {
                    var path = Path.Combine(dir, Preferences.FILE_NAME);
                    Directory.CreateDirectory(path);
                    // The genuine save inside is not expected to be read; the folder as a whole
                    // has to be moved aside.
                    File.WriteAllBytes(Path.Combine(path, "inside.txt"), real);
                }, Array.Empty<(string, string)>(), true, true));
                break;
            case "pipe":
                // On Windows the category has no cases. Elsewhere the pipe has no writer, so a
                // start that simply opened it for reading would wait, and it must still be a pipe
                // afterwards.
                if (!OperatingSystem.IsWindows())
                    cases.Add(new Case(category, "a named pipe named preferences.json", dir => MakeFifo(Path.Combine(dir, Preferences.FILE_NAME)),
                        Array.Empty<(string, string)>(), true, false, LeftAlone: dir => IsPipe(Path.Combine(dir, Preferences.FILE_NAME))));
                break;
            case "locked":
            {
                // Shared by the two delegates below: Setup opens the lock and Cleanup releases it.
                // Start runs Cleanup before LeftAlone, which could not read the file while
                // FileShare.None is held.
                FileStream? held = null;
                cases.Add(new Case(category, "a good file locked by another program", dir =>
                {
                    var path = Path.Combine(dir, Preferences.FILE_NAME);
                    File.WriteAllBytes(path, real);
                    held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                }, Array.Empty<(string, string)>(), true, false,
                    LeftAlone: dir => File.ReadAllBytes(Path.Combine(dir, Preferences.FILE_NAME)).AsSpan().SequenceEqual(real),
                    Cleanup: _ => held?.Dispose()));
                break;
            }
        }
        return cases;
    }

    /// <summary>
    /// Swaps a key's quoted value for raw JSON, so the caller supplies quotes for a text. The key
    /// must be present: a failed match has index and length 0, which would put the member before
    /// the opening brace.
    /// </summary>
    private static string Replace(string text, string key, string json)
    {
        var m = Regex.Match(text, "\"" + Regex.Escape(key) + "\": \"[^\"]*\"");
        return text[..m.Index] + "\"" + key + "\": " + json + text[(m.Index + m.Length)..];
    }

    /// <summary>
    /// Needs at least one pair, and inserts keys and texts unescaped, so they must hold no quotes
    /// or backslashes.
    /// </summary>
    private static string WithExtra(string text, List<(string Key, string Text)> extra)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in extra) sb.Append(",\n  \"").Append(k).Append("\": \"").Append(v).Append('"');
        // Drops the first ",\n", since WithRaw writes its own separator before the member.
        return WithRaw(text, sb.ToString(2, sb.Length - 2), atEnd: true);
    }

    /// <summary>
    /// Adds a ready-made member as the first or last of the outer object. The object must already
    /// have a member, or the added comma would break the JSON.
    /// </summary>
    private static string WithRaw(string text, string member, bool atEnd)
    {
        if (atEnd)
        {
            int close = text.LastIndexOf('}');
            return text[..close].TrimEnd() + ",\n  " + member + "\n}";
        }
        int open = text.IndexOf('{');
        return text[..(open + 1)] + "\n  " + member + "," + text[(open + 1)..];
    }

    /// <summary>
    /// Builds a new array, because the genuine bytes are shared by the other cases: inserting 9 at
    /// 1 into 1, 2, 3 gives 1, 9, 2, 3.
    /// </summary>
    private static byte[] Insert(byte[] b, int at, params byte[] bytes)
    {
        var r = new byte[b.Length + bytes.Length];
        b.AsSpan(0, at).CopyTo(r);
        bytes.CopyTo(r, at);
        b.AsSpan(at).CopyTo(r.AsSpan(at + bytes.Length));
        return r;
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path)!;
        // The pipe has to exist before the store looks into the folder.
        p.WaitForExit();
    }

    /// <summary>
    /// What a readable text of a key becomes once the game has read it: a setting or progress value brought into
    /// its range, a text it cannot use replaced by the default, anything else kept as it is.
    /// </summary>
    public static string Normalize(string key, string text)
    {
        if (!key.StartsWith(SavesData.PREFIX, StringComparison.Ordinal)) return text;
        var name = key[SavesData.PREFIX.Length..];
        switch (name)
        {
            case SavesData.Keys.LOOK:
                // "12" becomes "1" and "-3" becomes "0", but "NaN" takes the default: only a
                // readable number is clamped.
                return ReadFloat(text, out var f)
                    ? Math.Clamp(f, 0f, 1f).ToString(CultureInfo.InvariantCulture)
                    : SavesData.Default.LOOK.ToString(CultureInfo.InvariantCulture);
            case SavesData.Keys.FIELD_OF_VIEW:
                return ReadFloat(text, out var fov)
                    ? Math.Clamp(fov, 60f, 110f).ToString(CultureInfo.InvariantCulture)
                    : SavesData.Default.FIELD_OF_VIEW.ToString(CultureInfo.InvariantCulture);
            case SavesData.Keys.UNLOCKED_LEVEL_INDEX or SavesData.Keys.UNLOCKED_CHALLENGE_INDEX or SavesData.Keys.NEW_CHALLENGES:
            {
                int def = name == SavesData.Keys.NEW_CHALLENGES ? SavesData.Default.NEW_CHALLENGES : 1;
                // A number too big for an int does not parse, so "2147483648" gives the default 1
                // for the level index, whereas "999" clamps to 11.
                return int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)
                    ? Math.Clamp(i, Range(name).Min, Range(name).Max).ToString(CultureInfo.InvariantCulture)
                    : def.ToString(CultureInfo.InvariantCulture);
            }
            case SavesData.Keys.LANGUAGE:
                return text is "en" or "ru" ? text : SavesData.Default.LANGUAGE;
            case SavesData.Keys.IS_FIRST_SESSION:
                // Read, then the first-run step marks it done.
                return "False";
        }
        bool isFlag = name.StartsWith(SavesData.Keys.COINS, StringComparison.Ordinal) || name.StartsWith(SavesData.Keys.UNLOCKS, StringComparison.Ordinal)
                      || name is SavesData.Keys.MUSIC or SavesData.Keys.SOUNDS or SavesData.Keys.INVERT_LOOK or SavesData.Keys.FULLSCREEN;
        // A name that only looks like a flag, such as a coin index past the last one, is not the
        // game's and keeps its text.
        if (!isFlag || !IsGameKey(name)) return text;
        if (bool.TryParse(text.Trim(), out var b)) return StorageSystem.BoolText(b);
        // The defaults for unreadable flags: music, sounds and the first unlock are on, everything
        // else is off.
        return name == SavesData.Keys.UNLOCKS + "0" || name is SavesData.Keys.MUSIC or SavesData.Keys.SOUNDS ? "True" : "False";
    }

    /// <summary>Whether the game takes the text as it is: it reads as its type and lies in its range.</summary>
    public static bool Accepts(string key, string text)
    {
        if (!key.StartsWith(SavesData.PREFIX, StringComparison.Ordinal)) return true;
        var name = key[SavesData.PREFIX.Length..];
        // Decides which cases need a warning and, in Holds, whether a stored text is usable.
        // Numbers and flags are trimmed before reading but the language is not, so " 5 " passes as
        // a level and " en " fails.
        return name switch
        {
            SavesData.Keys.LOOK => ReadFloat(text, out var f) && f >= 0f && f <= 1f,
            SavesData.Keys.FIELD_OF_VIEW => ReadFloat(text, out var fov) && fov >= 60f && fov <= 110f,
            SavesData.Keys.UNLOCKED_LEVEL_INDEX or SavesData.Keys.UNLOCKED_CHALLENGE_INDEX or SavesData.Keys.NEW_CHALLENGES =>
                int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) && i >= Range(name).Min && i <= Range(name).Max,
            SavesData.Keys.LANGUAGE => text is "en" or "ru",
            SavesData.Keys.IS_FIRST_SESSION => bool.TryParse(text.Trim(), out _),
            _ => !IsGameKey(name) || bool.TryParse(text.Trim(), out _),
        };
    }

    // What the game can use, written out here rather than taken from the code under test: story levels 1 … 11
    // (11: all finished), challenges 1 … 7 (7: all finished), the new-challenges mark 0 … 6.
    private static (int Min, int Max) Range(string name) => name switch
    {
        SavesData.Keys.UNLOCKED_LEVEL_INDEX => (1, 11),
        SavesData.Keys.UNLOCKED_CHALLENGE_INDEX => (1, 7),
        _ => (0, 6),
    };

    // A finite float in the invariant culture, or with a decimal comma.
    private static bool ReadFloat(string text, out float value)
    {
        var t = text.Trim();
        // "0,5" becomes "0.5". A text with both signs, such as "1,234.5", stays as it is and then
        // fails, since NumberStyles.Float allows no thousands separators.
        if (t.Contains(',') && !t.Contains('.')) t = t.Replace(',', '.');
        // Parsing can succeed with infinity or NaN, which the finite check turns down; callers use
        // value only when the result is true.
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private static bool IsGameKey(string name)
    {
        if (name is SavesData.Keys.MUSIC or SavesData.Keys.SOUNDS or SavesData.Keys.INVERT_LOOK or SavesData.Keys.FULLSCREEN) return true;
        // Comparing with the rebuilt name admits just the plain spelling of an index: "07" or "+7"
        // parses to 7 but is not a key the game uses.
        if (name.StartsWith(SavesData.Keys.COINS, StringComparison.Ordinal))
            return int.TryParse(name[SavesData.Keys.COINS.Length..], out var c) && c >= 0 && c < Pages.SAVE_COINS_COUNT && name == SavesData.Keys.COINS + c;
        return name == SavesData.Keys.UNLOCKS + "0" || name == SavesData.Keys.UNLOCKS + "1";
    }

    // --- Running ------------------------------------------------------------------------------------------------

    /// <summary>Generates and starts every case of a category in its own fresh folder under <paramref name="work"/>.</summary>
    public static List<Outcome> RunCategory(string category, string work)
    {
        var real = RealFile(work);
        var outcomes = new List<Outcome>();
        int n = 0;
        foreach (var c in Generate(category, real))
        {
            // Numbered folders rather than case names, which contain spaces and other characters
            // unfit for a path.
            var dir = Path.Combine(work, category, (n++).ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            outcomes.Add(Start(c, dir));
            Directory.Delete(dir, true);
        }
        return outcomes;
    }

    /// <summary>Starts the save store on one case, as the game does, and checks what survived.</summary>
    public static Outcome Start(Case c, string dir)
    {
        // Runs outside the try, so a failure to build the case stops the run instead of being
        // counted as a crash of the store.
        c.Setup(dir);
        int warnings = 0;
        // Counts warnings only, not other severities, and atomically, in case lines are logged
        // from more than one thread.
        void Count(LogSeverity s, string _) { if (s == LogSeverity.Warning) Interlocked.Increment(ref warnings); }
        EngineLog.LineWritten += Count;
        var lost = new List<string>();
        try
        {
            // Belongs to the try block, so the runtime is disposed before the finally runs, and an
            // exception from disposing it also counts as a crash.
            using var rt = new Runtime(new RuntimeOptions { Headless = true });
            Preferences.Current = Preferences.Open(dir);
            // Differs from the "ru" used in RealFile, so a start that forgot the saved language
            // and took the first-run one would show up as a loss.
            StorageSystem.FirstRunLanguageOverride = "en";
            var store = new SceneObject("[StorageSystem]").AddComponent<StorageSystem>();
            store.Initialize(null);
            var prefs = Preferences.Current;
            // Must come before the second Open below, which reads the folder afresh to see what a
            // next start would find.
            prefs.Flush();
            // Every readable value is in the store, as the game uses it, and (unless the file was left alone) on disk.
            var onDisk = prefs.IsReadOnly ? null : Preferences.Open(dir);
            foreach (var (key, text) in c.Readable)
            {
                var want = Normalize(key, text);
                // Asks three places: the store in memory, the reopened file unless the store is
                // read-only, and the game's own field. A key without a field gives null there and
                // passes that check.
                bool kept = Holds(prefs, key, want) && (onDisk is null || Holds(onDisk, key, want)) && (GameValue(store, key) ?? want) == want;
                if (!kept) lost.Add($"{key}='{Short(text)}' (now '{Short(prefs.GetString(key, "<missing>"))}')");
            }
        }
        catch (Exception e)
        {
            // After a crash the folder is not examined, so set aside and left alone are reported
            // as false.
            return new Outcome(c, true, e.GetType().Name + ": " + e.Message, warnings > 0, false, false, lost);
        }
        finally
        {
            // The event is static: a handler left attached would go on counting the warnings of
            // later cases.
            EngineLog.LineWritten -= Count;
            c.Cleanup?.Invoke(dir);
        }
        // Lists entries of either kind, because in the folder case it is a directory that was
        // moved; the trailing wildcard accepts whatever follows the suffix.
        bool aside = Directory.GetFileSystemEntries(dir, Preferences.FILE_NAME + Preferences.CORRUPT_SUFFIX + "*").Length > 0;
        bool leftAlone = c.LeftAlone?.Invoke(dir) ?? false;
        return new Outcome(c, false, null, warnings > 0, aside, leftAlone, lost);
    }

    private static bool IsPipe(string path)
    {
        // Asks the test command for the file's type rather than opening the path, which could
        // block on a pipe.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("test", new[] { "-p", path }))!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    // The store holds the value the game uses: that very text, or one the game reads the same way.
    private static bool Holds(Preferences prefs, string key, string want)
    {
        if (!prefs.HasKey(key)) return false;
        var actual = prefs.GetString(key);
        // For the look key and a wanted "1", a stored "1.0" holds. A stored "12" does not,
        // although it also normalizes to "1": a value out of range must have been replaced, not
        // merely read leniently.
        return actual == want || (Accepts(key, actual) && Normalize(key, actual) == want);
    }

    // The text of what the save store's own field holds for a key, or null for keys it has no field for.
    private static string? GameValue(StorageSystem s, string key)
    {
        // The result is compared with Normalize's text character by character, so both must format
        // values alike.
        if (!key.StartsWith(SavesData.PREFIX, StringComparison.Ordinal)) return null;
        var name = key[SavesData.PREFIX.Length..];
        switch (name)
        {
            case SavesData.Keys.LOOK: return StorageSystem.FloatText(s.Look);
            case SavesData.Keys.MUSIC: return StorageSystem.BoolText(s.Music);
            case SavesData.Keys.SOUNDS: return StorageSystem.BoolText(s.Sounds);
            case SavesData.Keys.LANGUAGE: return s.Language;
            case SavesData.Keys.IS_FIRST_SESSION: return StorageSystem.BoolText(s.IsFirstSession);
            case SavesData.Keys.UNLOCKED_LEVEL_INDEX: return StorageSystem.IntText(s.UnlockedLevelIndex);
            case SavesData.Keys.UNLOCKED_CHALLENGE_INDEX: return StorageSystem.IntText(s.UnlockedChallengeIndex);
            case SavesData.Keys.NEW_CHALLENGES: return StorageSystem.IntText(s.NewChallenges);
            case SavesData.Keys.FIELD_OF_VIEW: return StorageSystem.FloatText(s.FieldOfView);
            case SavesData.Keys.INVERT_LOOK: return StorageSystem.BoolText(s.InvertLook);
            case SavesData.Keys.FULLSCREEN: return StorageSystem.BoolText(s.Fullscreen);
        }
        // From here on the name is a coin key with a plain index within SAVE_COINS_COUNT, or one
        // of the two unlock keys, so the suffix parses.
        if (!IsGameKey(name)) return null;
        if (name.StartsWith(SavesData.Keys.COINS, StringComparison.Ordinal))
            return StorageSystem.BoolText(s.Coins[int.Parse(name[SavesData.Keys.COINS.Length..], CultureInfo.InvariantCulture)]);
        // The last character is "0" or "1", and subtracting '0' turns it into the index.
        return StorageSystem.BoolText(s.Unlocks[name[^1] - '0']);
    }

    private static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s;
}
