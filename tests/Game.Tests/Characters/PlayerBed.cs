using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game.Tests.Characters;

/// <summary>
/// The real game booted headless, its backdrop cleared, a flat floor (top at y = 0) and the player template
/// spawned on it with input allowed: movement in isolation from any level's layout.
/// </summary>
internal sealed class PlayerBed : IDisposable
{
    public const float STEP = 0.02f;

    public readonly GameHarness H;
    public readonly LevelManager Manager;
    public readonly NoobCharacter Noob;

    public PlayerBed(Vector3? spawn = null, string[]? args = null)
    {
        H = GameHarness.Boot(null, args ?? Array.Empty<string>());
        Manager = H.Get<LevelManager>()!;
        Manager.Clear();
        Block(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "Floor");
        var template = Resources.Load<SceneObject>(NoobTemplates.NOOB_CHARACTER_PATH)!;
        var player = SceneObject.Instantiate(template, null, spawn ?? Vector3.Zero, Quaternion.Identity, true);
        Noob = player.GetComponent<NoobCharacter>()!;
        Noob.Initialize();
        Manager.SetInputEnable(true);
        Steps(5);
    }

    /// <summary>A solid box of level geometry.</summary>
    public BoxCollider Block(Vector3 center, Vector3 size, string name = "Block")
    {
        var o = new SceneObject(name) { Layer = (int)Layers.Surface };
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            H.Runtime.Tick(STEP);
            H.Runtime.Render();
        }
    }

    public void Dispose() => H.Dispose();
}
