using System.Collections;
using Morvane.Engine;
using Morvane.Engine.Effects;

namespace Morvane.Game;

/// <summary>
/// Work that play would otherwise do at first use, done where a level's build ends, behind the cover: the templates
/// a level's play spawns from (the arrow and the impacts of arrows, boxes and blows) are built once, so the first
/// shot or hit only clones them. Code the ahead-of-time image cannot hold and only play reaches is compiled on a
/// worker, once per process.
/// </summary>
public static class PlayWarmUp
{
    private static int _compiled;

    public static void Run(SceneObject? level, NoobCharacter? player)
    {
        StartCompiling();
        if (level is null) return;
        bool arrows = player?.GetComponentInChildren<CrossbowWeapon>(true) is { IsActive: true }
            || level.GetComponentInChildren<CrossbowItem>(true) is not null
            || level.GetComponentInChildren<ArrowsItem>(true) is not null;
        if (arrows)
        {
            var arrow = Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH);
            if (arrow?.GetComponent<ArrowWeapon>() is { } weapon) Load(weapon._hitEffectTemplate);
        }
        foreach (var enemy in level.GetComponentsInChildren<EnemyCharacter>(true)) Load(enemy._hitEffectTemplate);
        if (level.GetComponentInChildren<MetalBoxItem>(true) is { } box) Load(box._hitEffectTemplate);
        if (level.GetComponentInChildren<AnimatedButtonItem>(true) is { } button) Load(button._hitEffectTemplate);
    }

    // Built on first load and cached from then on.
    private static void Load(string path)
    {
        if (path.Length == 0 || Resources.Cached(path) is not null || !Resources.Exists(path)) return;
        Resources.Load<SceneObject>(path);
    }

    private static void StartCompiling()
    {
        if (Interlocked.Exchange(ref _compiled, 1) != 0) return;
        Task.Run(CompileClonedLists);
    }

    // The cloner copies a list through its non-generic interface; over a struct those methods are compiled on first
    // call, which was inside the first impact's frame.
    private static void CompileClonedLists()
    {
        IList bursts = new List<ParticleBurst> { new(0f, 1) };
        IList copy = new List<ParticleBurst>();
        foreach (var b in bursts) copy.Add(b);
    }
}
