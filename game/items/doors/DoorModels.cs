using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>What a door model builder made: the root, the moving leaf and, for the padlock, its outline and animator.</summary>
public sealed class DoorModel
{
    internal DoorModel(SceneObject root, SceneObject visual)
    {
        Root = root;
        Visual = visual;
    }

    public SceneObject Root { get; }
    public SceneObject Visual { get; }
    /// <summary>The rising door's leaf, with its blocking collider.</summary>
    public Transform? Leaf { get; internal set; }
    public BoxCollider? Collider { get; internal set; }
    public SceneObject? Outline { get; internal set; }
    public Animator? Animator { get; internal set; }
}

/// <summary>
/// Blocky models of the rising doors and the padlock. A rising door's origin is the bottom-left corner of its 1.6-wide
/// opening, +Z facing into the level, its leaf in the middle plane of a wall one cell thick, so the raised leaf slides
/// into the wall above the opening.
/// </summary>
public static class DoorModels
{
    public const float WIDTH = 1.6f;
    public const string LEAF = "Leaf";
    public const string SHACKLE = "Visual/Shackle";

    // Padlock clips: "State" 0 shut, 1 springs open and drops away.
    public const string SHUT = "Shut";
    public const string OPEN = "Open";
    public const float PADLOCK_OPEN_TIME = 0.7f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Height of the opening (and of the leaf) of a door type: the tall type D fills six cells, the others three.</summary>
    public static float OpeningHeight(DoorItem3.Type type) => type == DoorItem3.Type.D ? 4.8f : 2.4f;

    /// <summary>
    /// A rising door of <paramref name="type"/>: A planks banded in iron, B an iron portcullis, C a carved stone slab,
    /// D a tall gate; a stone trim frames the opening on both faces of the wall.
    /// </summary>
    public static DoorModel RisingDoor(Transform parent, DoorItem3.Type type)
    {
        var root = parent.SceneObject;
        var visual = new SceneObject("Visual", parent) { Layer = root.Layer };
        var m = new DoorModel(root, visual);
        float h = OpeningHeight(type);
        const float trim = 0.12f;
        // The lintel reaches a few millimetres below the opening's top: flush with it, which face showed depended on draw order.
        const float SEAT = 0.004f;
        var frame = new BoxBatch { Tile = 0.8f };
        foreach (float z in new[] { 0.42f, -0.42f })
        {
            frame.Add(DoorMaterials.Trim, V(-trim * 0.5f, h * 0.5f, z), V(trim, h, 0.05f))
                 .Add(DoorMaterials.Trim, V(WIDTH + trim * 0.5f, h * 0.5f, z), V(trim, h, 0.05f))
                 .Add(DoorMaterials.Trim, V(WIDTH * 0.5f, h + (trim - SEAT) * 0.5f, z), V(WIDTH + 2f * trim + 0.06f, trim + SEAT, 0.06f));
        }
        frame.Build(visual.Transform, "Frame");

        var leaf = new SceneObject(LEAF, parent) { Layer = root.Layer };
        var batch = new BoxBatch { Tile = 0.8f };
        const float x0 = 0.02f, x1 = WIDTH - 0.02f, w = x1 - x0, cx = WIDTH * 0.5f;
        switch (type)
        {
            case DoorItem3.Type.B:
                for (float x = x0 + 0.05f; x < x1; x += 0.2f) batch.Add(DoorMaterials.Iron, V(x, h * 0.5f, 0), V(0.06f, h - 0.02f, 0.06f));
                for (float y = 0.3f; y < h; y += 0.5f) batch.Add(DoorMaterials.Iron, V(cx, y, 0), V(w, 0.07f, 0.1f));
                for (float x = x0 + 0.05f; x < x1; x += 0.2f) batch.Add(DoorMaterials.Steel, V(x, 0.02f, 0), V(0.04f, 0.04f, 0.04f));
                break;
            case DoorItem3.Type.C:
                batch.Add(DoorMaterials.Slab, V(cx, h * 0.5f, 0), V(w, h - 0.01f, 0.16f));
                foreach (float z in new[] { 0.085f, -0.085f })
                {
                    batch.Add(DoorMaterials.SlabDark, V(cx, h - 0.2f, z), V(w - 0.3f, 0.06f, 0.02f))
                         .Add(DoorMaterials.SlabDark, V(cx, 0.2f, z), V(w - 0.3f, 0.06f, 0.02f))
                         .Add(DoorMaterials.SlabDark, V(x0 + 0.15f, h * 0.5f, z), V(0.06f, h - 0.34f, 0.02f))
                         .Add(DoorMaterials.SlabDark, V(x1 - 0.15f, h * 0.5f, z), V(0.06f, h - 0.34f, 0.02f))
                         .Add(DoorMaterials.Rune, V(cx, h * 0.55f, z), V(0.3f, 0.3f, 0.02f));
                }
                break;
            default:
                batch.Add(DoorMaterials.Planks, V(cx, h * 0.5f, 0), V(w, h - 0.01f, 0.12f));
                for (float y = 0.35f; y < h; y += type == DoorItem3.Type.D ? 0.9f : 0.85f)
                    batch.Add(DoorMaterials.Iron, V(cx, y, 0), V(w, 0.1f, 0.15f));
                for (float y = 0.35f; y < h; y += type == DoorItem3.Type.D ? 0.9f : 0.85f)
                    foreach (float x in new[] { x0 + 0.12f, cx, x1 - 0.12f })
                        foreach (float z in new[] { 0.08f, -0.08f })
                            batch.Add(DoorMaterials.Steel, V(x, y, z), V(0.05f, 0.05f, 0.02f));
                break;
        }
        batch.Build(leaf.Transform, "Leaf");
        var box = leaf.AddComponent<BoxCollider>();
        box.Size = V(WIDTH, h, 0.2f);
        box.Center = V(cx, h * 0.5f, 0f);
        m.Leaf = leaf.Transform;
        m.Collider = box;
        return m;
    }

    /// <summary>
    /// The padlock: a brass body with a keyhole on an iron shackle, standing on its origin and facing +Z, hung on a hasp.
    /// "State" 1 springs the shackle and drops the lock away.
    /// </summary>
    public static DoorModel Padlock(Transform parent)
    {
        var root = parent.SceneObject;
        var visual = new SceneObject("Visual", parent) { Layer = root.Layer };
        var m = new DoorModel(root, visual);
        new BoxBatch()
            .Add(DoorMaterials.Iron, V(0, 0.24f, -0.02f), V(0.5f, 0.08f, 0.03f))
            .Add(DoorMaterials.Iron, V(-0.2f, 0.24f, -0.01f), V(0.05f, 0.12f, 0.04f))
            .Add(DoorMaterials.Iron, V(0.2f, 0.24f, -0.01f), V(0.05f, 0.12f, 0.04f))
            .Build(parent, "Hasp");
        new BoxBatch()
            .Add(DoorMaterials.Brass, V(0, 0, 0.02f), V(0.24f, 0.22f, 0.09f))
            .Add(DoorMaterials.BrassDark, V(0, 0.105f, 0.02f), V(0.26f, 0.03f, 0.1f))
            .Add(DoorMaterials.BrassDark, V(0, -0.105f, 0.02f), V(0.26f, 0.03f, 0.1f))
            .Add(DoorMaterials.Keyhole, V(0, 0.02f, 0.068f), V(0.05f, 0.05f, 0.01f))
            .Add(DoorMaterials.Keyhole, V(0, -0.03f, 0.068f), V(0.02f, 0.07f, 0.01f))
            .Build(visual.Transform, "Body");
        var shackle = new SceneObject("Shackle", visual.Transform) { Layer = root.Layer };
        new BoxBatch()
            .Add(DoorMaterials.Steel, V(-0.07f, 0.17f, 0.02f), V(0.035f, 0.12f, 0.035f))
            .Add(DoorMaterials.Steel, V(0.07f, 0.17f, 0.02f), V(0.035f, 0.12f, 0.035f))
            .Add(DoorMaterials.Steel, V(0, 0.245f, 0.02f), V(0.175f, 0.035f, 0.035f))
            .Build(shackle.Transform, "Shackle");
        m.Outline = ButtonModels.AddOutline(root, visual);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(PadlockShut).AddClip(PadlockOpen);
        animator.MapInteger("State", 0, SHUT);
        animator.MapInteger("State", 1, OPEN);
        animator.DefaultClip = SHUT;
        m.Animator = animator;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = V(0.34f, 0.5f, 0.16f);
        collider.Center = V(0, 0.06f, 0.04f);
        m.Collider = collider;
        return m;
    }

    private static readonly Lazy<AnimationClip> _shut = new(() => new AnimationClip(SHUT)
        .Add(new PositionTrack(SHACKLE, new TrackKey<Vector3>(0f, Vector3.Zero))));

    // The shackle springs up, the lock swings free and drops out of sight.
    private static readonly Lazy<AnimationClip> _open = new(() => new AnimationClip(OPEN)
        .Add(new PositionTrack(SHACKLE, new[] { new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.12f, V(0, 0.07f, 0)) }, Interpolation.Smooth))
        .Add(new PositionTrack("Visual", new[]
        {
            new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.2f, Vector3.Zero), new TrackKey<Vector3>(PADLOCK_OPEN_TIME, V(0, -0.9f, 0.15f))
        }, Interpolation.Smooth))
        .Add(new EulerRotationTrack("Visual", new[]
        {
            new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.2f, V(0, 0, 0)), new TrackKey<Vector3>(PADLOCK_OPEN_TIME, V(70f, 0, 25f))
        }, Interpolation.Smooth))
        .Add(new ActiveTrack("Visual", new TrackKey<bool>(0f, true), new TrackKey<bool>(PADLOCK_OPEN_TIME, false))));

    public static AnimationClip PadlockShut => _shut.Value;
    public static AnimationClip PadlockOpen => _open.Value;
}

/// <summary>The doors' materials, shared per runtime.</summary>
public static class DoorMaterials
{
    public static Material Iron => ItemMaterials.Iron;
    public static Material Steel => ItemMaterials.Steel;
    public static Material Planks => ItemMaterials.Planks;
    public static Material Trim => ButtonMaterials.Get("Door Trim", () => new Material("Door Trim", Color.FromHex("#8E8A82"), TextureLibrary.Get("stone")));
    public static Material Slab => ButtonMaterials.Get("Door Slab", () => new Material("Door Slab", Color.FromHex("#A7A298"), TextureLibrary.Get("stone")));
    public static Material SlabDark => ButtonMaterials.Get("Door Slab Dark", () => new Material("Door Slab Dark", Color.FromHex("#6C6860"), TextureLibrary.Get("stone")));
    public static Material Rune => ButtonMaterials.Get("Door Rune", () => new Material("Door Rune", Color.FromHex("#59D6FF")) { Emission = new Color(0.15f, 0.45f, 0.6f) });
    public static Material Brass => ButtonMaterials.Get("Door Brass", () => new Material("Door Brass", Color.FromHex("#D9A93A")) { Emission = new Color(0.12f, 0.08f, 0.01f) });
    public static Material BrassDark => ButtonMaterials.Get("Door Brass Dark", () => new Material("Door Brass Dark", Color.FromHex("#A67A22")));
    public static Material Keyhole => ItemMaterials.Ink;
}
