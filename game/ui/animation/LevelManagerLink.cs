using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Finds the level manager without an error line when there is none: interface animations also run before the
/// game scene exists (the splash covers the screen before it loads), and a missing manager reads as "not paused".
/// </summary>
internal static class LevelManagerLink
{
    public static LevelManager? Find()
    {
        if (Injector.GetObjects().TryGetValue(typeof(LevelManager), out var bound) && bound is LevelManager manager && manager)
            return manager;
        return null;
    }

    /// <summary>The cached manager while it lives, else a fresh lookup (the game scene may have been loaded again).</summary>
    public static LevelManager? Refresh(ref LevelManager? cached)
    {
        if (!cached) cached = Find();
        return cached;
    }
}
