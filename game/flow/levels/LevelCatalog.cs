using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Which level files exist, what they are called on disk and under which resource paths they load:
/// the menu backdrop (index 0), story levels 1 … 11 and challenges 1 … 6.
/// </summary>
public static class LevelCatalog
{
    public const int CHALLENGES_COUNT = 6;
    public const string DATA_PREFIX = "Levels/";

    /// <summary>Where the game finds its level files: assets/levels beside the executable, unless <see cref="DirectoryOverride"/> says otherwise.</summary>
    public static string DefaultDirectory => DirectoryOverride ?? Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    /// <summary>Another folder to read the level files from (tests of broken files); null for the built-in one.</summary>
    public static string? DirectoryOverride { get; set; }


    /// <summary>Every level template the game expects: the backdrop, the story levels, then the challenges.</summary>
    public static IEnumerable<(LevelKind Kind, int Index)> All()
    {
        yield return (LevelKind.Menu, 0);
        for (int i = 1; i <= Levels.STORY_LEVELS_COUNT; i++) yield return (LevelKind.Story, i);
        for (int i = 1; i <= CHALLENGES_COUNT; i++) yield return (LevelKind.Challenge, i);
    }

    public static string FileName(LevelKind kind, int index) => Stem(kind, index) + LevelFile.EXTENSION;

    /// <summary>"menu", "level-03", "challenge-06".</summary>
    public static string Stem(LevelKind kind, int index) => kind switch
    {
        LevelKind.Menu => "menu",
        LevelKind.Story => $"level-{index:00}",
        _ => $"challenge-{index:00}",
    };

    /// <summary>The resource path of the built level template ("Templates/Levels/Level3").</summary>
    public static string TemplatePath(LevelKind kind, int index) => kind switch
    {
        LevelKind.Menu => "Templates/Levels/Menu",
        LevelKind.Story => $"Templates/Levels/Level{index}",
        _ => $"Templates/Challenges/Challenge{index}",
    };

    /// <summary>The resource path of the parsed file ("Levels/level-03"), answered by <see cref="InstallProvider"/>.</summary>
    public static string DataPath(LevelKind kind, int index) => DATA_PREFIX + Stem(kind, index);

    /// <summary>What a file name says the file holds, or null for a name outside the scheme.</summary>
    public static (LevelKind Kind, int Index)? FromFileName(string fileName)
    {
        // "menu.lvl", "level-NN.lvl" or "challenge-NN.lvl", read by hand: a pattern's first use cost the start-up.
        var name = Path.GetFileName(fileName.AsSpan());
        if (name.SequenceEqual("menu.lvl")) return (LevelKind.Menu, 0);
        LevelKind kind;
        if (name.StartsWith("level-")) { kind = LevelKind.Story; name = name["level-".Length..]; }
        else if (name.StartsWith("challenge-")) { kind = LevelKind.Challenge; name = name["challenge-".Length..]; }
        else return null;
        if (name.Length != 6 || !char.IsAsciiDigit(name[0]) || !char.IsAsciiDigit(name[1]) || !name[2..].SequenceEqual(".lvl")) return null;
        return (kind, (name[0] - '0') * 10 + (name[1] - '0'));
    }

    /// <summary>Reads and validates one level from <paramref name="directory"/> (default: <see cref="DefaultDirectory"/>).</summary>
    public static LevelResult Load(LevelKind kind, int index, string? directory = null) =>
        LevelFile.Load(Path.Combine(directory ?? DefaultDirectory, FileName(kind, index)));

    /// <summary>
    /// Lets <c>Resources.Load&lt;LevelData&gt;("Levels/level-03")</c> read level files from
    /// <paramref name="directory"/>. A file that fails validation logs each problem as an error and loads as nothing.
    /// <paramref name="buildable"/> tells which object types the game can build; a level placing another fails.
    /// </summary>
    public static void InstallProvider(string? directory = null, Func<string, bool>? buildable = null)
    {
        // The default folder is looked up at each load (it may be overridden); its one provider is added once.
        if (directory is null)
        {
            _defaultBuildable = buildable;
            Resources.AddProvider(LoadFromDefaultDirectory);
        }
        else Resources.AddProvider(path => LoadFrom(directory, path, buildable, reportMissing: false));
    }

    private static Func<string, bool>? _defaultBuildable;

    private static object? LoadFromDefaultDirectory(string path) => LoadFrom(DefaultDirectory, path, _defaultBuildable, reportMissing: true);

    private static LevelData? LoadFrom(string directory, string path, Func<string, bool>? buildable, bool reportMissing)
    {
        if (!path.StartsWith(DATA_PREFIX, StringComparison.Ordinal)) return null;
        var name = path[DATA_PREFIX.Length..] + LevelFile.EXTENSION;
        var file = Path.Combine(directory, name);
        if (!File.Exists(file))
        {
            // A file of the game's own scheme must be there; other names may be answered by another provider.
            if (reportMissing && FromFileName(name) is not null) EngineLog.Error($"[LevelFile] {name}: no such level file; looked for '{Path.GetFullPath(file)}'.");
            return null;
        }
        var result = LevelFile.Load(file, buildable: buildable);
        foreach (var e in result.Errors) EngineLog.Error($"[LevelFile] {e}");
        return result.Level;
    }
}
