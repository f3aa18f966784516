/*
 * Loads the templates of the catalogued levels with baking forced on, so that light is computed
 * afresh, and catches the results in a callback that writes one file per level. Run sets both
 * static hooks on LevelLightmaps before the first load and clears them after the last. The names
 * written are collected on the way, and the clean-up at the end uses them to decide which old
 * files stay.
 */
using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Bakes every level's light and writes it into the repository's assets/lightmaps (or --out DIR), the files the
/// game ships and loads in place of a bake at run time. Run it after editing a level, its lamps, or the baker.
/// </summary>
public sealed class BakeLightmapsCommand : IBenchmark
{
    public string Name => "bake-lightmaps";
    public string Description => "bake every level's lightmaps into assets/lightmaps (--out DIR); prints each file's size";

    public void Run(string[] args)
    {
        int at = Array.IndexOf(args, "--out");
        // RepositoryRoot is asked only when --out has no value after it, so a run with --out DIR
        // also works outside the repository.
        string dir = at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.Combine(RepositoryRoot(), "assets", "lightmaps");
        Directory.CreateDirectory(dir);
        EngineLog.ConsoleLevel = LogSeverity.Warning;

        var written = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        using var rt = new Runtime();
        GameBoot.RegisterTemplates();
        LevelLightmaps.ForceBake = true;
        LevelLightmaps.Baked = (level, input, bake) =>
        {
            string name = LevelLightmaps.FileName(level);
            string path = Path.Combine(dir, name);
            // Written beside the target and moved over it once the stream is closed, so a write
            // that throws leaves the earlier file whole.
            string temp = path + ".tmp";
            using (var f = File.Create(temp)) StoredLightmaps.Write(f, input, bake);
            File.Move(temp, path, overwrite: true);
            long size = new FileInfo(path).Length;
            total += size;
            written.Add(name);
            string maps = string.Join(", ", bake.Lightmaps.Select(l => l.Color!.Width + " px"));
            Console.WriteLine($"{name,-20} {maps,-18} baked in {bake.Milliseconds,6:F0} ms, {size / 1024.0,7:F1} KiB");
        };
        var clock = Stopwatch.StartNew();
        try
        {
            // The loaded object is only tested for null; the file comes from the callback above.
            foreach (var (kind, index) in LevelCatalog.All())
                if (Resources.Load<SceneObject>(LevelCatalog.TemplatePath(kind, index)) is null)
                    Console.Error.WriteLine($"{LevelCatalog.FileName(kind, index)} could not be built; its lightmap is not written.");
        }
        finally
        {
            // Static state outlives this run, so it is reset even when a load throws.
            LevelLightmaps.ForceBake = false;
            LevelLightmaps.Baked = null;
        }
        // Files of levels that are gone would only sit in the repository.
        foreach (var old in Directory.GetFiles(dir, "*" + LevelLightmaps.EXTENSION))
            if (!written.Contains(Path.GetFileName(old)))
            {
                File.Delete(old);
                Console.WriteLine($"removed {Path.GetFileName(old)} (no such level)");
            }
        Console.WriteLine($"{written.Count} files in {dir}, {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"bake-lightmaps: {total / 1024.0:F0} KiB");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the current folder, not the program's own; Parent is null above the root,
        // which ends the loop.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Morvane.slnx"))) return d.FullName;
        throw new InvalidOperationException("Run bake-lightmaps from inside the repository (no Morvane.slnx above the current folder), or give --out DIR.");
    }
}
