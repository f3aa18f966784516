using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game.Tests.Enemies;

/// <summary>
/// The real game booted headless, playing a small level built from text in place of story level 1: a walled room
/// 12 × 16 with its floor top at y = 0, the player at (1.2, 0, -1.2), and whatever enemies, waypoints and walls a test
/// adds. Levels start, die, reload and end through the level manager as in play.
/// </summary>
internal sealed class EnemyBed : IDisposable
{
    public const float FRAME = 1f / 60f;

    public static readonly Vector3 SPAWN = new(1.2f, 0f, -1.2f);

    private const string ROOM = """
        level 1
        name "Find key"
        spawn at=1.2,0,-1.2
        box stone -6 -1 -4 9 -1 16
        box brick -6 0 -4 -6 3 16
        box brick 9 0 -4 9 3 16
        box brick -6 0 -4 9 3 -4
        box brick -6 0 16 9 3 16
        object SavePoint id=save at=1.2,0,-1.2
        object Key id=key at=-3.6,0,-2.0
        object ExitDoor id=exit at=0.8,0,12.4 rot=180
        """;

    public readonly GameHarness H;
    public readonly LevelManager Manager;

    public EnemyBed(string objects)
    {
        H = GameHarness.Boot();
        Manager = H.Get<LevelManager>()!;
        var parsed = LevelFile.Parse(ROOM + "\n" + objects, "level-01.lvl");
        Assert.True(parsed.Level is not null && parsed.Errors.Count == 0, string.Join("\n", parsed.Errors));
        var level = parsed.Level!;
        Resources.Register(LevelCatalog.TemplatePath(LevelKind.Story, 1), () => LevelBuilder.Build(level));
        Start();
    }

    /// <summary>Builds the level for play, as a level chosen from the list would be.</summary>
    public void Start()
    {
        Injector.GetVariable<MenuManager>()?.ShowWindow<GameplayScreenView>();
        Manager.Clear();
        Manager.Create(1, GameplayType.Level, MenuState.Gameplay, false);
        Manager.SetCharacterPause(false);
        Frames(2);
    }

    public NoobCharacter Noob => H.Runtime.FindObjectOfType<CharacterAssets>()!.NoobCharacter!;

    public Level Level => H.Runtime.FindObjectOfType<LevelAssets>()!.Level!;

    /// <summary>The enemy placed with this id.</summary>
    public T Enemy<T>(string id) where T : EnemyCharacter
    {
        foreach (var e in Level._enemyCharacters)
            if (e != null && e.Name == id && e is T t) return t;
        throw new InvalidOperationException($"no {typeof(T).Name} '{id}' in the level");
    }

    public T Find<T>(string name) where T : Component
    {
        foreach (var c in Level.GetComponentsInChildren<T>(true))
            if (c.Name == name) return c;
        throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");
    }

    /// <summary>Puts the player at a point (feet), as a portal would.</summary>
    public void Teleport(Vector3 at)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = at;
        Noob.MovePortal(target.Transform);
        EngineObject.Destroy(target);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            H.Runtime.Tick(FRAME);
            H.Runtime.Render();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / FRAME));

    public void Until(Func<bool> condition, float maxSeconds, string what) => H.Until(condition, maxSeconds, what);

    public void Dispose()
    {
        // Story level 1 is the real one again for whoever boots next.
        LevelBuilder.RegisterTemplates();
        H.Dispose();
    }
}
