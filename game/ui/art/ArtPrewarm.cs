using Morvane.Engine;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// The start-up art drawn on worker threads while the window opens: the sprite atlas and the caption atlas. Drawing
/// them leaves tens of megabytes behind (each picture drawn on its own, then packed; the fonts' atlases kept for
/// painting words): once both are done, the last to finish lets the painting atlases go and has that garbage
/// collected and its memory given back, before the game has anything else in memory to move.
/// </summary>
public static class ArtPrewarm
{
    private static int _started;

    /// <summary>Starts both atlases once per process (a second call, or a second run in the same process, does nothing).</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        if (ArtDrawing.SizesOnly)
        {
            // Sized, not drawn: little garbage and no pixels to upload, so both at once and nothing to collect. The
            // frame that first needs them waits for the slower only.
            ThreadPool.QueueUserWorkItem(_ => _ = GameSprites.Atlas);
            ThreadPool.QueueUserWorkItem(_ => _ = CaptionPictures.Atlas);
            return;
        }
        // One after the other (each draws on all cores): the pictures of the first are collected before the second
        // draws its own, so the two piles of garbage never stand side by side at the process's busiest moment.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            _ = GameSprites.Atlas;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            _ = CaptionPictures.Atlas;
            Finished();
        });
    }

    private static void Finished()
    {
        UIFont.DefaultBold.ReleasePaintAtlases();
        UIFont.Default.ReleasePaintAtlases();
        // In a window the atlases go on the device first (their pixels are let go then), so the collection takes
        // those tens of megabytes too, instead of a level's first frame uploading them next to its own garbage.
        var rt = Runtime.HasCurrent ? Runtime.Current : null;
        if (rt is null || rt.IsHeadless)
        {
            Collect();
            return;
        }
        // One atlas at a time: each one's pixels are collected before the next goes up, so the two CPU copies and the
        // two device copies never stand side by side (the start-up's highest resident size was there).
        rt.MainThread.Enqueue(() =>
        {
            rt.Graphics.Preload(GameSprites.Atlas.Texture);
            Collect();
            rt.Graphics.Preload(CaptionPictures.Atlas.Texture);
            Collect();
        });
    }

    private static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
