using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The levels' lightmaps baked ahead of time and shipped in assets/lightmaps (one "level-07.lmap" per level file,
/// written by the bench's bake-lightmaps command). A build reads its file on a worker while the geometry is made and
/// uses it when it was baked from the same input; a missing, stale or damaged file is logged once, naming the
/// file and why, and the level is baked at run time instead.
/// </summary>
public static class LevelLightmaps
{
    public const string COMMAND = "dotnet run --project bench -c Release -- bake-lightmaps";
    public const string EXTENSION = ".lmap";

    /// <summary>Where the files are read from (beside the executable unless set).</summary>
    public static string? DirectoryOverride { get; set; }

    public static string Directory => DirectoryOverride ?? Path.Combine(AppContext.BaseDirectory, "assets", "lightmaps");

    /// <summary>Set by the bake command: every level is baked and <see cref="Baked"/> is told, whatever is shipped.</summary>
    public static bool ForceBake { get; set; }

    /// <summary>Called after each run-time bake of a level with what it read and made (the bake command stores them).</summary>
    public static Action<LevelData, LightmapBakeInput, LightmapBakeResult>? Baked { get; set; }

    public static string FileName(LevelData level) => LevelCatalog.Stem(level.Kind, level.Index) + EXTENSION;

    public static string PathOf(LevelData level) => Path.Combine(Directory, FileName(level));

    /// <summary>
    /// Starts making the level's light from its shipped file on a worker, once <paramref name="read"/> has it: the bake
    /// when the file matches <paramref name="input"/>, else why not. Nothing is logged there; see <see cref="Warn"/>.
    /// </summary>
    public static Task<(LightmapBakeResult? bake, string? problem)> Match(Task<StoredLightmaps?> read, LightmapBakeInput input)
        => read.ContinueWith(t =>
        {
            if (ForceBake) return ((LightmapBakeResult?)null, (string?)null);
            if (t.IsFaulted)
            {
                var e = t.Exception!.GetBaseException();
                return (null, $"cannot be read ({e.Message})");
            }
            if (t.Result is not { } stored) return (null, "is missing");
            var bake = input.Load(stored, out var stale);
            return (bake, bake is null ? $"is stale ({stale})" : null);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>The one line saying that a level's shipped lightmap could not be used, and why.</summary>
    public static void Warn(LevelData level, string problem)
        => EngineLog.Warning($"[LevelBuilder] Lightmap assets/lightmaps/{FileName(level)} {problem}; the level's light is baked at run time. '{COMMAND}' writes it again.");

    /// <summary>Reads <paramref name="level"/>'s shipped file on a worker: null when there is none; a damaged one faults the task.</summary>
    public static Task<StoredLightmaps?> Read(LevelData level)
    {
        if (ForceBake) return Task.FromResult<StoredLightmaps?>(null);
        string path = PathOf(level);
        return Task.Run(() => File.Exists(path) ? StoredLightmaps.Read(path) : null);
    }
}
