/*
 * Resolves one absolute folder for saves and opens the log inside it; Prepare must run before
 * Directory is read, which is empty until then.
 */
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>The folder of saves and the log: --save-dir, or the user's config folder.</summary>
public static class SaveLocation
{
    public const string FOLDER_NAME = "MorvaneNoob";
    public const string LOG_FILE = "morvane.log";

    public static string Directory { get; private set; } = "";

    public static void Prepare(string? overrideDir)
    {
        // Made absolute here, so a later change of working directory does not move it.
        Directory = Path.GetFullPath(overrideDir ?? DefaultDirectory());
        try
        {
            // Qualified because the Directory property hides the class of that name.
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot create the save folder '{Directory}': {e.Message}. Progress will not be kept.");
            // Directory stays set, but no log file is opened in a folder that could not be made.
            return;
        }
        EngineLog.OpenFile(Path.Combine(Directory, LOG_FILE));
    }

    public static string DefaultDirectory()
    {
        // When not empty, this wins on Windows and macOS too: /tmp/cfg gives /tmp/cfg/MorvaneNoob.
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : OperatingSystem.IsMacOS() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, FOLDER_NAME);
    }
}
