namespace Morvane.Engine;

public enum LogSeverity { Info, Warning, Error }

/// <summary>
/// The engine's log: every line goes to stderr and to the log file (when one is open), with its severity.
/// Errors are counted, so a run can exit non-zero when anything went wrong.
/// </summary>
public static class EngineLog
{
    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private static int _errors;
    private static int _warnings;

    /// <summary>Raised for every line (any thread). Tests and the debug overlay listen here.</summary>
    public static event Action<LogSeverity, string>? LineWritten;

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest severity written to stderr (the file gets everything).</summary>
    public static LogSeverity ConsoleLevel { get; set; } = LogSeverity.Info;

    public static int ErrorCount => Volatile.Read(ref _errors);
    public static int WarningCount => Volatile.Read(ref _warnings);
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Exception(Exception e, string? context = null)
        => Write(LogSeverity.Error, (context is null ? "" : context + ": ") + e);

    public static void Write(LogSeverity severity, string message) => Write(severity, message, null);

    /// <summary>A line about one object: the console and the file name it after the text; listeners get the bare text.</summary>
    public static void Write(LogSeverity severity, string message, EngineObject? context)
    {
        if (severity == LogSeverity.Error) Interlocked.Increment(ref _errors);
        else if (severity == LogSeverity.Warning) Interlocked.Increment(ref _warnings);
        string tag = severity switch { LogSeverity.Warning => "WARN ", LogSeverity.Error => "ERROR", _ => "INFO " };
        string line = context is null
            ? $"{DateTime.Now:HH:mm:ss.fff} {tag} {message}"
            : $"{DateTime.Now:HH:mm:ss.fff} {tag} {message} (on {context})";
        lock (_gate)
        {
            if (WriteToConsole && severity >= ConsoleLevel) Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(severity, message);
    }

    /// <summary>Opens (appends to) the log file; a failure is reported on stderr and the game goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot open the log file '{path}': {e.Message}");
                _file = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>Forgets the counters (a new run in the same process, as tests do).</summary>
    public static void ResetCounters()
    {
        Interlocked.Exchange(ref _errors, 0);
        Interlocked.Exchange(ref _warnings, 0);
    }
}
