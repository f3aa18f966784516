using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Morvane.Engine.Platform;

/// <summary>
/// The persistent key-value store for progress and settings: strings under string keys, kept in one JSON file
/// ("preferences.json") in the save folder. Changes live in memory until <see cref="Flush"/>, which writes a temporary
/// file beside the real one, forces it to disk, renames it over the old file and forces the folder to disk, so a crash
/// or a power cut at any moment leaves either the old or the new file, never a torn one. A damaged file keeps every
/// value that can be read and is kept aside as it was; a file that cannot be read at all (permissions, a lock, not a
/// plain file) is left alone and the session plays on defaults without saving over it.
/// </summary>
public sealed class Preferences
{
    public const string FILE_NAME = "preferences.json";
    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";
    /// <summary>A save is a few kilobytes; past this a file is not read any further.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private static Preferences? _current;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // The file could not be read: play on in memory and never write over it.
    private bool _readOnly;
    private bool _readOnlyWarned;
    // The file as read at start, until it is first saved over: kept aside when the game finds a value it cannot use.
    private byte[]? _original;

    static Preferences()
    {
        // A normal exit never loses a change, even if the host forgot to flush.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _current?.Flush();
    }

    private Preferences(string directory)
    {
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FILE_NAME);
    }

    /// <summary>The store the game uses, opened in <see cref="SavePaths.Directory"/> on first use (or set by the host).</summary>
    public static Preferences Current
    {
        get => _current ??= Open(SavePaths.Directory);
        set => _current = value;
    }

    /// <summary>Opens the store kept in <paramref name="directory"/> (created on the first flush). Never throws for a bad file.</summary>
    public static Preferences Open(string directory)
    {
        var prefs = new Preferences(directory);
        prefs.Load();
        return prefs;
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>True when there are changes not yet on disk.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>What was wrong with the file at start (damaged, unreadable), or null when it read cleanly or did not exist.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>How many values were read from the file at start (after repairs).</summary>
    public int LoadedCount { get; private set; }

    /// <summary>Why the last save failed, or null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when the file could not be read at start: changes live in memory only and the file is left alone.</summary>
    public bool IsReadOnly
    {
        get { lock (_gate) return _readOnly; }
    }

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    /// <summary>Called after the temporary file is on disk and before it replaces the real one (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>The value as an integer written in plain decimal; the default when missing or not a number.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The value as a float, read in the invariant culture whatever the machine's locale; a decimal comma
    /// (written by hand or by a locale-bound writer) is accepted too. The default when missing or not a number.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        var text = GetString(key, "");
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        if (text.Contains(',') && float.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out v)) return v;
        return defaultValue;
    }

    /// <summary>Writes the shortest text that reads back to the same float, in the invariant culture.</summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key (the change reaches the disk on the next flush).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && !_dirty) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>The keys, in the order they were first written.</summary>
    public string[] Keys()
    {
        lock (_gate) return _values.Keys.ToArray();
    }

    /// <summary>
    /// Writes pending changes to disk. Returns false when the disk refuses (a read-only or full folder): the changes
    /// stay in memory, <see cref="SaveProblem"/> says why, and the next flush tries again. The first failure of a run
    /// of failures is logged as a warning, and the first success after it as a line of its own. A store whose file
    /// could not be read (<see cref="IsReadOnly"/>) never writes, so the file it could not read is never replaced.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_readOnly)
            {
                if (!_readOnlyWarned)
                    EngineLog.Warning($"[Preferences] Not saving to '{FilePath}': the file could not be read at start, so it is left as it is. Changes made now last until the game closes.");
                _readOnlyWarned = true;
                return false;
            }
            string temp = FilePath + TEMP_SUFFIX;
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, _writerOptions))
                    {
                        writer.WriteStartObject();
                        foreach (var pair in _values) writer.WriteString(pair.Key, pair.Value);
                        writer.WriteEndObject();
                    }
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke(temp);
                File.Move(temp, FilePath, overwrite: true);
                // The rename lives in the folder: flush it too, so a power cut cannot bring the old file back.
                PosixFiles.FlushDirectory(Directory);
                _dirty = false;
                _original = null;
                if (SaveProblem is not null)
                {
                    EngineLog.Info($"[Preferences] Saved to '{FilePath}' again.");
                    SaveProblem = null;
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (SaveProblem is null)
                    EngineLog.Warning($"[Preferences] Could not save '{FilePath}': {e.Message} The changes are kept in memory and saving is tried again.");
                SaveProblem = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// Keeps a copy of the file as it was read at start beside it ("preferences.json.corrupt-…"), once: the game calls
    /// this when a value it read cannot be used, before the fixed value replaces it. Returns the copy's file name, or
    /// null when there is nothing to keep (already kept, or the file has been saved over since).
    /// </summary>
    public string? SetAsideOriginal(string reason)
    {
        lock (_gate)
        {
            if (_original is null) return null;
            var bytes = _original;
            _original = null;
            var aside = AsidePath();
            try
            {
                File.WriteAllBytes(aside, bytes);
                EngineLog.Warning($"[Preferences] '{FilePath}': {reason}. The file as it was is kept as '{Path.GetFileName(aside)}'.");
                return Path.GetFileName(aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"[Preferences] '{FilePath}': {reason}. No copy of it could be kept ({e.Message}).");
                return null;
            }
        }
    }

    // --- Loading ---------------------------------------------------------------

    private void Load()
    {
        // A temporary file means a write was cut short before its rename: the real file is still the truth.
        string temp = FilePath + TEMP_SUFFIX;
        if (File.Exists(temp))
        {
            EngineLog.Info($"[Preferences] Ignoring the unfinished save '{temp}'.");
            TryDelete(temp);
        }
        if (System.IO.Directory.Exists(FilePath))
        {
            FolderInPlace();
            return;
        }
        if (!File.Exists(FilePath)) return;
        if (!PosixFiles.IsPlainFile(FilePath))
        {
            Unreadable("it is not a plain file (a pipe, a socket or a device)");
            return;
        }

        byte[] bytes;
        long length;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = stream.Length;
            bytes = new byte[(int)Math.Min(length, MAX_FILE_BYTES)];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A good save can be unreadable for a moment (permissions, another program's lock): never treat that as damage.
            Unreadable(e.Message);
            return;
        }

        var problems = new List<string>();
        if (length > MAX_FILE_BYTES)
            problems.Add($"it is {length / (1024 * 1024)} MB, far more than a save; only its first {MAX_FILE_BYTES / (1024 * 1024)} MB were read");
        ParseInto(bytes, _values, problems);
        LoadedCount = _values.Count;
        if (problems.Count == 0)
        {
            _original = bytes;
            return;
        }
        LoadProblem = Summary(problems);
        if (_values.Count == 0)
        {
            MoveAside(LoadProblem);
            return;
        }
        // Part of it was read: keep a copy as it was, and replace it at once with what could be read.
        _original = bytes;
        SetAsideOriginal($"is damaged ({LoadProblem}); {_values.Count} value(s) were read and kept");
        _dirty = true;
        Flush();
    }

    private void Unreadable(string reason)
    {
        _readOnly = true;
        LoadProblem = reason;
        EngineLog.Warning($"[Preferences] '{FilePath}' could not be read ({reason}). It is left as it is and not saved over; the settings start from their defaults for this session.");
    }

    private void FolderInPlace()
    {
        const string reason = "it is a folder, not a file";
        LoadProblem = reason;
        var aside = AsidePath();
        try
        {
            System.IO.Directory.Move(FilePath, aside);
            EngineLog.Warning($"[Preferences] '{FilePath}' could not be read ({reason}). It was moved to '{Path.GetFileName(aside)}' and the settings start from their defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            EngineLog.Warning($"[Preferences] '{FilePath}' could not be read ({reason}) nor moved aside ({e.Message}). The settings start from their defaults and are not saved.");
        }
    }

    private static readonly JsonReaderOptions _readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// Reads every key and text value it can from <paramref name="bytes"/> into <paramref name="values"/>, and says
    /// in <paramref name="problems"/> what was wrong. A file cut short keeps every pair completed before the cut; past
    /// a damaged stretch reading goes on at the next line (the store writes one pair a line).
    /// </summary>
    internal static void ParseInto(ReadOnlySpan<byte> bytes, Dictionary<string, string> values, List<string> problems)
    {
        // Editors on some systems put a byte-order mark in front.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (IsBlank(bytes))
        {
            problems.Add("it is empty");
            return;
        }
        // One writable copy: resuming at a line puts a '{' over the line break before it.
        var buffer = bytes.ToArray();
        int from = 0;
        for (int resumes = 0; resumes <= MAX_RESUMES; resumes++)
        {
            int lineBase = from == 0 ? 0 : bytes[..(from + 1)].Count((byte)'\n');
            int errorAt = ReadObject(buffer.AsSpan(from), lineBase, values, problems);
            if (errorAt < 0) return;
            int next = NextLineStart(buffer, from + errorAt);
            if (next <= from + 1) next = NextLineStart(buffer, from + 1);
            if (next < 0 || next >= buffer.Length) return;
            from = next - 1;
            buffer[from] = (byte)'{';
        }
    }

    private const int MAX_RESUMES = 200;

    // Reads one object; returns -1 when done (closed, cut short or not an object), else where the damage starts.
    private static int ReadObject(ReadOnlySpan<byte> span, int lineBase, Dictionary<string, string> values, List<string> problems)
    {
        var reader = new Utf8JsonReader(span, isFinalBlock: false, new JsonReaderState(_readerOptions));
        try
        {
            if (!reader.Read())
            {
                problems.Add("it is cut short");
                return -1;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"expected a JSON object of keys and values, found {Describe(reader.TokenType)}");
                return -1;
            }
            while (true)
            {
                if (!reader.Read())
                {
                    problems.Add("it ends before its closing brace (cut short)");
                    return -1;
                }
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (!IsBlank(span[(int)reader.BytesConsumed..])) problems.Add("there is text after its closing brace");
                    return -1;
                }
                long nameAt = reader.TokenStartIndex;
                string? name = Text(ref reader);
                if (!reader.Read())
                {
                    problems.Add("it is cut short after a key");
                    return -1;
                }
                string? value = null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        value = Text(ref reader);
                        if (value is null && name is not null) problems.Add($"the value of \"{Printable(name)}\" is not valid UTF-8 text");
                        break;
                    // Hand-edited files may hold bare numbers and booleans; keep them as the text the game would write.
                    case JsonTokenType.Number: value = Encoding.UTF8.GetString(reader.ValueSpan); break;
                    case JsonTokenType.True: value = "True"; break;
                    case JsonTokenType.False: value = "False"; break;
                    case JsonTokenType.Null:
                        if (name is not null) problems.Add($"\"{Printable(name)}\" holds null, not a text");
                        break;
                    default:
                        if (name is not null) problems.Add($"\"{Printable(name)}\" holds {Describe(reader.TokenType)}, not a text; it is ignored");
                        if (!reader.TrySkip())
                        {
                            problems.Add("it is cut short");
                            return -1;
                        }
                        break;
                }
                if (name is null)
                {
                    problems.Add($"a key on line {lineBase + LineOf(span, nameAt)} is not valid UTF-8 text");
                    continue;
                }
                if (value is null) continue;
                if (!values.TryAdd(name, value))
                {
                    problems.Add($"\"{Printable(name)}\" is given twice; the last one is kept");
                    values[name] = value;
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON on line {lineBase + (e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)}");
            return Math.Max(1, (int)reader.BytesConsumed);
        }
    }

    private static int LineOf(ReadOnlySpan<byte> span, long index) => span[..(int)Math.Min(index, span.Length)].Count((byte)'\n') + 1;

    private static string? Text(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };

    private static int NextLineStart(byte[] buffer, int from)
    {
        if (from >= buffer.Length) return -1;
        int nl = buffer.AsSpan(from).IndexOf((byte)'\n');
        return nl < 0 ? -1 : from + nl + 1;
    }

    private static bool IsBlank(ReadOnlySpan<byte> s)
    {
        foreach (var b in s)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }

    // Keys come from a file that may be damaged: keep log lines printable and short.
    private static string Printable(string s)
    {
        var chars = (s.Length > 60 ? s[..60] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private static string Summary(List<string> problems)
    {
        const int shown = 4;
        if (problems.Count <= shown) return string.Join("; ", problems);
        return string.Join("; ", problems.GetRange(0, shown)) + $"; and {problems.Count - shown} more";
    }

    private string AsidePath()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + CORRUPT_SUFFIX + stamp;
        for (int n = 2; File.Exists(aside) || System.IO.Directory.Exists(aside); n++)
            aside = FilePath + CORRUPT_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    private void MoveAside(string reason)
    {
        string aside = AsidePath();
        try
        {
            File.Move(FilePath, aside);
            EngineLog.Warning($"[Preferences] '{FilePath}' could not be read ({reason}). It was moved to '{Path.GetFileName(aside)}' and the settings start from their defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[Preferences] '{FilePath}' could not be read ({reason}) nor moved aside ({e.Message}). The settings start from their defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public override string ToString()
    {
        var sb = new StringBuilder("Preferences '").Append(FilePath).Append("' (");
        lock (_gate) sb.Append(_values.Count).Append(" keys").Append(_dirty ? ", unsaved" : "");
        return sb.Append(')').ToString();
    }
}
