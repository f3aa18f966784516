using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>Colours of a blocky figure's parts.</summary>
public sealed record FigureStyle(Color Head, Color Torso, Color Arms, Color Legs, Color? Face = null)
{
    /// <summary>Yellow head and arms, blue shirt, green trousers: the player's figure.</summary>
    public static FigureStyle Player => new(new Color(0.96f, 0.80f, 0.25f), new Color(0.22f, 0.55f, 0.85f), new Color(0.96f, 0.80f, 0.25f), new Color(0.25f, 0.62f, 0.30f), new Color(0.1f, 0.1f, 0.1f));
    public static FigureStyle Zombie => new(new Color(0.45f, 0.70f, 0.35f), new Color(0.25f, 0.55f, 0.60f), new Color(0.45f, 0.70f, 0.35f), new Color(0.30f, 0.25f, 0.55f), new Color(0.12f, 0.05f, 0.05f));
    public static FigureStyle Skeleton => new(new Color(0.88f, 0.87f, 0.82f), new Color(0.80f, 0.79f, 0.74f), new Color(0.86f, 0.85f, 0.80f), new Color(0.78f, 0.77f, 0.72f), new Color(0.15f, 0.15f, 0.15f));
}

/// <summary>
/// Builds figures out of boxes. Each part is a child object standing at its joint (shoulder, hip, neck)
/// with a <see cref="MeshRenderer"/>, its box hanging from that point, so rotating the part's
/// transform swings it the way an animation expects.
/// </summary>
public static class BlockyModel
{
    public const string HEAD = "Head";
    public const string TORSO = "Torso";
    public const string LEFT_ARM = "LeftArm";
    public const string RIGHT_ARM = "RightArm";
    public const string LEFT_LEG = "LeftLeg";
    public const string RIGHT_LEG = "RightLeg";

    private static readonly Dictionary<(Vector3 size, Vector3 offset), Mesh> _boxes = new();
    private static readonly Dictionary<(Color color, Texture? texture, bool unlit), Material> _materials = new();
    private static Runtime? _materialsOwner;

    /// <summary>
    /// The shared material for a part colour: figures of one style share materials, so they draw together.
    /// Recolour one figure through its renderers' own copies (<see cref="MeshRenderer.Material"/>).
    /// </summary>
    public static Material PartMaterial(Color color, Texture? texture = null, bool unlit = false)
    {
        lock (_materials)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            if (!ReferenceEquals(rt, _materialsOwner))
            {
                _materials.Clear();
                _materialsOwner = rt;
            }
            if (!_materials.TryGetValue((color, texture, unlit), out var m))
            {
                var c = color.ToColor32();
                m = new Material($"Figure #{c.R:X2}{c.G:X2}{c.B:X2}", color, texture) { Unlit = unlit };
                _materials[(color, texture, unlit)] = m;
            }
            return m;
        }
    }

    /// <summary>A box mesh of this size, centred at <paramref name="offset"/> from its origin; equal boxes share one mesh.</summary>
    public static Mesh BoxMesh(Vector3 size, Vector3 offset = default)
    {
        lock (_boxes)
        {
            if (_boxes.TryGetValue((size, offset), out var m)) return m;
            // Figures are small; one texture repeat over the part reads better than grid-sized tiles.
            m = MeshBuilder.Box(size, offset, BoxFaces.All, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), $"Box {size}");
            _boxes[(size, offset)] = m;
            return m;
        }
    }

    /// <summary>
    /// Adds a part: a child object at <paramref name="joint"/> (local to <paramref name="parent"/>) whose box of
    /// <paramref name="size"/> is centred <paramref name="offset"/> away from the joint.
    /// </summary>
    public static SceneObject AddPart(Transform parent, string name, Vector3 joint, Vector3 size, Vector3 offset, Material material)
    {
        var part = new SceneObject(name, parent);
        part.Layer = parent.SceneObject.Layer;
        part.Transform.LocalPosition = joint;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = BoxMesh(size, offset);
        r.SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// A standing figure <paramref name="height"/> units tall with its feet at the root's origin, facing +Z:
    /// children Head, Torso, LeftArm, RightArm, LeftLeg, RightLeg (arms and legs pivot at shoulder and hip).
    /// Parts of one colour share a material (see <see cref="PartMaterial"/>); pass <paramref name="texture"/> to texture them all.
    /// </summary>
    public static SceneObject Humanoid(string name, FigureStyle style, float height = 1.6f, Transform? parent = null, Texture? texture = null)
    {
        var root = new SceneObject(name, parent);
        BuildHumanoid(root.Transform, style, height, texture);
        return root;
    }

    /// <summary>Builds the parts of a humanoid under an existing object (a template root, say).</summary>
    public static void BuildHumanoid(Transform root, FigureStyle style, float height = 1.6f, Texture? texture = null)
    {
        float k = height / 1.6f;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * k;
        Material M(Color c) => PartMaterial(c, texture);

        var legs = M(style.Legs);
        var arms = M(style.Arms);
        AddPart(root, LEFT_LEG, V(-0.1f, 0.6f, 0f), V(0.2f, 0.6f, 0.2f), V(0f, -0.3f, 0f), legs);
        AddPart(root, RIGHT_LEG, V(0.1f, 0.6f, 0f), V(0.2f, 0.6f, 0.2f), V(0f, -0.3f, 0f), legs);
        AddPart(root, TORSO, V(0f, 0.6f, 0f), V(0.4f, 0.6f, 0.2f), V(0f, 0.3f, 0f), M(style.Torso));
        AddPart(root, LEFT_ARM, V(-0.3f, 1.15f, 0f), V(0.2f, 0.6f, 0.2f), V(0f, -0.25f, 0f), arms);
        AddPart(root, RIGHT_ARM, V(0.3f, 1.15f, 0f), V(0.2f, 0.6f, 0.2f), V(0f, -0.25f, 0f), arms);
        var head = AddPart(root, HEAD, V(0f, 1.2f, 0f), V(0.4f, 0.4f, 0.4f), V(0f, 0.2f, 0f), M(style.Head));
        if (style.Face is { } face)
        {
            // Eyes and a mouth as thin boxes just in front of the head (+Z is the face).
            var f = PartMaterial(face, null, unlit: true);
            AddPart(head.Transform, "LeftEye", V(-0.08f, 0.24f, 0.2f), V(0.06f, 0.08f, 0.02f), Vector3.Zero, f);
            AddPart(head.Transform, "RightEye", V(0.08f, 0.24f, 0.2f), V(0.06f, 0.08f, 0.02f), Vector3.Zero, f);
            AddPart(head.Transform, "Mouth", V(0f, 0.1f, 0.2f), V(0.16f, 0.03f, 0.02f), Vector3.Zero, f);
        }
    }
}
