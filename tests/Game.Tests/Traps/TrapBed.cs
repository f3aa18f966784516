using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game.Tests.Traps;

/// <summary>
/// A bare runtime (no game booted) holding a small level built by the real level builder from a few object lines on a
/// floor whose top is y = 0, and, when asked, a stand-in for the player: an upright controller tagged "Noob" that writes
/// down every blow it takes.
/// </summary>
internal sealed class TrapBed : IDisposable
{
    public const float STEP = 0.02f;

    public readonly Runtime Runtime;
    public readonly SceneObject Level;

    public TrapBed(string objects)
    {
        Runtime = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 1 });
        Runtime.Clock.MaximumDeltaTime = 1f;
        TrapBuilders.Register();
        var text = $"""
            level 4
            name "Sawmill"
            spawn at=0,0,0
            box stone -10 -1 -10 10 -1 10
            {objects}
            """;
        var parsed = LevelFile.Parse(text, "level-04.lvl");
        Assert.True(parsed.Level is not null, string.Join("\n", parsed.Errors));
        Level = SceneObject.Instantiate(LevelBuilder.Build(parsed.Level!));
    }

    /// <summary>The component <typeparamref name="T"/> of the placed object <paramref name="id"/>.</summary>
    public T Get<T>(string id) where T : class
    {
        foreach (var o in Level.SelfAndDescendants())
            if (o.Name == id && o.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"No {typeof(T).Name} on '{id}'.");
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(STEP);
    }

    public void Seconds(float s) => Steps((int)MathF.Ceiling(s / STEP - 1e-3f));

    /// <summary>A stand-in for the player with its feet at <paramref name="feet"/>.</summary>
    public Victim Player(Vector3 feet, string tag = Tags.NOOB)
    {
        var o = new SceneObject(tag == Tags.NOOB ? "Player" : "Other") { Tag = tag, Layer = (int)Layers.Noob };
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = NoobTemplates.CONTROLLER_RADIUS;
        cc.Height = NoobTemplates.CONTROLLER_HEIGHT;
        cc.Center = new Vector3(0f, NoobTemplates.CONTROLLER_HEIGHT * 0.5f, 0f);
        o.Transform.Position = feet + new Vector3(0f, cc.SkinWidth, 0f);
        return o.AddComponent<Victim>();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes down each blow: the shake it came with.</summary>
internal sealed class Victim : Component, IDamagable
{
    public readonly List<Shake> Blows = new();

    public void Damage(bool isHead, Shake shake) => Blows.Add(shake);
}
