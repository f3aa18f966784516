/*
 * Loads the level the options name, draws it as a map and saves that as a PNG; the result is false
 * only when loading or saving fails, so a run without a map path counts as success.
 */
using Morvane.Engine;
using Morvane.Engine.Hosting;

namespace Morvane.Game;

/// <summary>--map: a top-down picture of a level with its spawn, save points, key, coins and door marked.</summary>
public static class LevelMapWriter
{
    public static bool Write(GameOptions options)
    {
        if (options.MapPath is null) return true;
        // A challenge number wins over a level number; with neither, story level 1 is drawn.
        var (kind, index) = options.Challenge is int c ? (LevelKind.Challenge, c) : (LevelKind.Story, options.Level ?? 1);
        var result = LevelCatalog.Load(kind, index);
        if (!result.Ok)
        {
            foreach (var e in result.Errors) EngineLog.Error(e);
            return false;
        }
        var picture = LevelMapImage.Render(LevelMap.Build(result.Level!), scale: 8);
        if (!ImageFiles.SavePng(picture, options.MapPath)) return false;
        EngineLog.Info($"[LevelMapWriter] Map of {result.Level!.FileName} saved to '{Path.GetFullPath(options.MapPath)}'.");
        return true;
    }
}
