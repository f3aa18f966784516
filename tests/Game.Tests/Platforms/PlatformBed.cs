using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Platforms;

/// <summary>
/// The player on its test floor plus platforms built by the real level builder from level-file lines, so each test
/// states its layout the way a level does.
/// </summary>
internal sealed class PlatformBed : IDisposable
{
    private const string HEADER = """
        challenge 1
        name "Bed"
        spawn at=0,0,0
        """;

    public readonly PlayerBed Player;
    public SceneObject? Level;

    public PlatformBed(Vector3? spawn = null) => Player = new PlayerBed(spawn);

    public NoobCharacter Noob => Player.Noob;

    /// <summary>Builds <paramref name="lines"/> (objects, geometry) as a level and puts it in the scene.</summary>
    public SceneObject Build(string lines)
    {
        var parsed = LevelFile.Parse(HEADER + "\n" + lines + "\n", "challenge-01.lvl");
        Assert.Empty(parsed.Errors);
        var template = LevelBuilder.Build(parsed.Level!);
        Level = SceneObject.Instantiate(template);
        Level.GetComponent<Level>()!.Initialize();
        Steps(1);
        return Level;
    }

    /// <summary>The component <typeparamref name="T"/> on the object built for <paramref name="id"/>.</summary>
    public T Get<T>(string id) where T : class
    {
        var o = Level!.Transform.FindDeep(id) ?? throw new InvalidOperationException($"no object '{id}'");
        return o.SceneObject.GetComponent<T>() ?? o.SceneObject.GetComponentInChildren<T>()
            ?? throw new InvalidOperationException($"'{id}' has no {typeof(T).Name}");
    }

    public Transform Part(string id) => Level!.Transform.FindDeep(id)!.Find(PlatformBuilders.PART) ?? Level.Transform.FindDeep(id)!;

    /// <summary>A metal box dropped at <paramref name="at"/>.</summary>
    public MetalBoxItem Box(Vector3 at)
    {
        var template = Resources.Load<SceneObject>(ItemTemplates.METAL_BOX_PATH)!;
        return SceneObject.Instantiate(template, null, at, Quaternion.Identity, true).GetComponent<MetalBoxItem>()!;
    }

    /// <summary>Puts the player at <paramref name="feet"/>, standing still.</summary>
    public void Put(Vector3 feet)
    {
        Noob.MovePortal(At(feet));
        Steps(1);
    }

    private Transform? _mark;

    private Transform At(Vector3 p)
    {
        _mark ??= new SceneObject("Mark").Transform;
        _mark.Position = p;
        _mark.Rotation = Quaternion.Identity;
        return _mark;
    }

    public void Steps(int n) => Player.Steps(n);

    public void Seconds(float s) => Steps((int)MathF.Ceiling(s / PlayerBed.STEP));

    public void Dispose() => Player.Dispose();
}
