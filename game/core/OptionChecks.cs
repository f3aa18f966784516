using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// What the command line asks for that can only be checked on the machine, checked before the first frame: the save
/// folder and every output file can be written, and the level asked for with --level or --challenge reads cleanly. A
/// run that would fail at its end, or quietly save nothing, fails at once instead (exit code 2).
/// </summary>
public static class OptionChecks
{
    /// <summary>Why the run cannot start with these options, or null when it can.</summary>
    public static string? Check(GameOptions o)
    {
        if (o.SaveDir is not null && FolderProblem(o.SaveDir) is { } saves)
            return $"--save-dir '{o.SaveDir}': {saves}.";
        var output = OutputProblem("--screenshot", o.ScreenshotPath) ?? OutputProblem("--map", o.MapPath) ?? OutputProblem("--report", o.ReportPath);
        if (output is not null) return output;
        if (o.Level is int level) return LevelProblem(LevelKind.Story, level, "--level");
        if (o.Challenge is int challenge) return LevelProblem(LevelKind.Challenge, challenge, "--challenge");
        return null;
    }

    private static string? OutputProblem(string flag, string? path)
    {
        if (path is null) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} '{path}': not a usable file name ({e.Message}).";
        }
        if (Directory.Exists(full)) return $"{flag} '{path}': is a folder; give a file name.";
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && FolderProblem(folder) is { } problem) return $"{flag} '{path}': {problem}.";
        return null;
    }

    /// <summary>Why nothing can be written in <paramref name="folder"/> (created when missing), or null when it can.</summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full)) return "is a file, not a folder";
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    private static string? LevelProblem(LevelKind kind, int index, string flag)
    {
        var result = LevelCatalog.Load(kind, index);
        if (result.Ok) return null;
        return $"{flag} {index}: {LevelCatalog.FileName(kind, index)} cannot be played:\n  " + string.Join("\n  ", result.Errors);
    }
}
