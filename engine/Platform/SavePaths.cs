namespace Morvane.Engine.Platform;

/// <summary>
/// Where progress, settings and the log live: the user's config folder (XDG_CONFIG_HOME or ~/.config on Linux,
/// %APPDATA% on Windows, ~/Library/Application Support on macOS) in a folder named after the game,
/// unless the command line's save directory overrides it.
/// </summary>
public static class SavePaths
{
    public const string GAME_FOLDER_NAME = "MorvaneNoob";
    public const string LOG_FILE_NAME = "morvane.log";

    /// <summary>A log larger than this is moved aside at start-up (one old copy is kept).</summary>
    public const long MAX_LOG_BYTES = 4L * 1024 * 1024;

    private static string? _directory;

    /// <summary>The save folder in use: the override when one is set, otherwise <see cref="DefaultDirectory"/>.</summary>
    public static string Directory => _directory ?? DefaultDirectory();

    public static string LogPath => Path.Combine(Directory, LOG_FILE_NAME);

    /// <summary>Uses <paramref name="directory"/> for saves and the log (the save-directory option); null goes back to the default.</summary>
    public static void SetDirectory(string? directory)
        => _directory = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    /// <summary>The platform's config folder for this game.</summary>
    public static string DefaultDirectory()
    {
        string os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
        return DefaultDirectory(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The config folder for <paramref name="os"/> ("linux", "windows", "macos") given an environment and a home folder.</summary>
    public static string DefaultDirectory(string os, Func<string, string?> env, string home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string root = os switch
        {
            "windows" => NonEmpty(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            "macos" => Path.Combine(home, "Library", "Application Support"),
            // A relative XDG_CONFIG_HOME is invalid by the XDG rules and is ignored.
            _ => NonEmpty(env("XDG_CONFIG_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config"),
        };
        return Path.Combine(root, GAME_FOLDER_NAME);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>Opens the engine log beside the saves, first moving a log that has grown too large to "morvane.log.1".</summary>
    public static void OpenLog()
    {
        var path = LogPath;
        RotateIfLarge(path, MAX_LOG_BYTES);
        EngineLog.OpenFile(path);
    }

    /// <summary>Moves <paramref name="path"/> to path + ".1" (replacing an older copy) when it is larger than <paramref name="maxBytes"/>.</summary>
    public static void RotateIfLarge(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= maxBytes) return;
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is a convenience: keep appending to the big file rather than fail the start.
            Console.Error.WriteLine($"Cannot rotate the log file '{path}': {e.Message}");
        }
    }
}
