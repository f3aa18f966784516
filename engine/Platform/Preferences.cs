using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Morvane.Engine.Platform;

/// <summary>
/// The persistent key-value store for progress and settings: strings under string keys, kept in one JSON file
/// ("preferences.json") in the save folder. Changes live in memory until <see cref="Flush"/>, which writes a temporary
/// file beside the real one, forces it to disk and renames it over the old file, so a crash at any moment leaves either
/// the old or the new file, never a torn one. A file that cannot be read is moved aside and the game starts from defaults.
/// </summary>
public sealed class Preferences
{
    public const string FILE_NAME = "preferences.json";
    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private static Preferences? _current;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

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
    /// Writes pending changes to disk. Returns false (after a warning) when the disk refuses; the changes stay in memory
    /// and the next flush tries again.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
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
                _dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"[Preferences] Could not save '{FilePath}': {e.Message} The changes are kept in memory and saved on the next flush.");
                return false;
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
        if (!File.Exists(FilePath)) return;

        string reason;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, out reason)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        _values.Clear();
        MoveAside(reason);
    }

    private bool TryParse(byte[] bytes, out string reason)
    {
        reason = "";
        JsonDocument doc;
        // Editors on some systems put a byte-order mark in front.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object of keys and values, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                    // Hand-edited files may hold bare numbers and booleans; keep them as the text the game would write.
                    case JsonValueKind.Number: _values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: _values[p.Name] = "True"; break;
                    case JsonValueKind.False: _values[p.Name] = "False"; break;
                    case JsonValueKind.Null: break;
                    default:
                        EngineLog.Warning($"[Preferences] '{FilePath}': key \"{p.Name}\" holds a {p.Value.ValueKind}, not a text; it is ignored.");
                        break;
                }
            }
        }
        return true;
    }

    private void MoveAside(string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + CORRUPT_SUFFIX + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + CORRUPT_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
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
