using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>What an enemy model builder made: the joints the clips move and the parts the enemy components need.</summary>
public sealed class EnemyModel
{
    internal EnemyModel(SceneObject root) => Root = root;

    /// <summary>The "Model" object under the enemy; every joint path of the clips starts below it.</summary>
    public SceneObject Root { get; }

    /// <summary>The skull or head that carries the "Head" collider.</summary>
    public SceneObject Head { get; internal set; } = null!;

    public BoxCollider HeadCollider { get; internal set; } = null!;

    /// <summary>Skeleton: the loose bones (inactive), the loose skull at <see cref="SkeletonCharacter._DEATH_HEAD_INDEX"/>.</summary>
    public SceneObject[] LoosePieces { get; internal set; } = Array.Empty<SceneObject>();

    /// <summary>Zombie: the jointed bones of the ragdoll, their bodies and colliders.</summary>
    public SceneObject[] Bones { get; internal set; } = Array.Empty<SceneObject>();
    public Rigidbody[] Bodies { get; internal set; } = Array.Empty<Rigidbody>();
    public Collider[] BoneColliders { get; internal set; } = Array.Empty<Collider>();
    public BallSocketJoint[] Joints { get; internal set; } = Array.Empty<BallSocketJoint>();

    /// <summary>Every visible part (for fading).</summary>
    public MeshRenderer[] Renderers { get; internal set; } = Array.Empty<MeshRenderer>();
}

/// <summary>
/// Blocky enemies built from boxes, standing on their origin and facing +Z, with their joints (hips, chest, head,
/// shoulders, elbows, hips, knees) as the pivots the clips turn. The skeleton is thin white bones round dark gaps,
/// the zombie a hunched green figure in torn clothes: different shapes at a glance, even in the dark.
/// </summary>
public static class EnemyModels
{
    public const string MODEL = "Model";
    public const string HIPS = "Hips";
    public const string CHEST = HIPS + "/Chest";
    public const string HEAD = CHEST + "/Head";
    public const string LEFT_ARM = CHEST + "/LeftArm";
    public const string RIGHT_ARM = CHEST + "/RightArm";
    public const string LEFT_FOREARM = LEFT_ARM + "/LeftForearm";
    public const string RIGHT_FOREARM = RIGHT_ARM + "/RightForearm";
    public const string LEFT_LEG = HIPS + "/LeftLeg";
    public const string RIGHT_LEG = HIPS + "/RightLeg";
    public const string LEFT_SHIN = LEFT_LEG + "/LeftShin";
    public const string RIGHT_SHIN = RIGHT_LEG + "/RightShin";

    /// <summary>Height of the skeleton's skull centre and of the zombie's head centre: where a headshot is aimed.</summary>
    public const float SKELETON_HEAD_HEIGHT = 1.58f;
    public const float ZOMBIE_HEAD_HEIGHT = 1.62f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Boxes of one part in its joint's space.</summary>
    private sealed class Part
    {
        public readonly List<(Material material, Vector3 center, Vector3 size)> Boxes = new();

        public Part Add(Material m, Vector3 center, Vector3 size)
        {
            Boxes.Add((m, center, size));
            return this;
        }

        /// <summary>A box and its mirror image across the joint's X = 0 plane.</summary>
        public Part Pair(Material m, Vector3 center, Vector3 size) => Add(m, center, size).Add(m, V(-center.X, center.Y, center.Z), size);

        public (Vector3 center, Vector3 size) Bounds
        {
            get
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var (_, c, s) in Boxes)
                {
                    min = Vector3.Min(min, c - s * 0.5f);
                    max = Vector3.Max(max, c + s * 0.5f);
                }
                return ((min + max) * 0.5f, max - min);
            }
        }

        /// <summary>The part's meshes under <paramref name="parent"/>, moved by <paramref name="shift"/>.</summary>
        public List<MeshRenderer> Build(Transform parent, string name, Vector3 shift = default)
        {
            var batch = new BoxBatch { Tile = 0.3f };
            foreach (var (m, c, s) in Boxes) batch.Add(m, c + shift, s);
            return batch.Build(parent, name);
        }
    }

    private static Transform Joint(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    // --- Skeleton ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A skeleton 1.72 tall: pelvis, ribcage of separate ribs, skull with glowing sockets, two-piece arms and legs.
    /// Each bone has an inactive loose copy at its own pose (index 10 the skull) for when it falls apart.
    /// </summary>
    public static EnemyModel Skeleton(Transform parent)
    {
        var root = new SceneObject(MODEL, parent) { Layer = parent.SceneObject.Layer };
        var model = new EnemyModel(root);
        var bone = EnemyMaterials.Bone;
        var shade = EnemyMaterials.BoneShade;
        var renderers = new List<MeshRenderer>();
        var loose = new SceneObject[11];

        var hips = Joint(root.Transform, HIPS, V(0f, 0.88f, 0f));
        var pelvis = new Part()
            .Add(bone, V(0f, 0f, 0f), V(0.30f, 0.12f, 0.16f))
            .Pair(shade, V(0.12f, -0.04f, 0f), V(0.09f, 0.08f, 0.10f))
            .Add(shade, V(0f, 0.11f, -0.04f), V(0.07f, 0.12f, 0.07f));
        Bone(hips, pelvis, renderers, loose, 1);

        var chest = Joint(hips, "Chest", V(0f, 0.2f, 0f));
        var ribs = new Part()
            .Add(shade, V(0f, 0.15f, -0.10f), V(0.07f, 0.34f, 0.06f))
            .Add(bone, V(0f, 0.19f, 0.10f), V(0.05f, 0.22f, 0.04f))
            .Add(bone, V(0f, 0.31f, 0.01f), V(0.46f, 0.05f, 0.14f));
        for (int k = 0; k < 4; k++)
        {
            float y = 0.05f + 0.065f * k;
            float w = 0.36f - 0.02f * (3 - k);
            ribs.Pair(bone, V(w * 0.3f + 0.02f, y, 0.10f), V(w * 0.42f, 0.035f, 0.035f))
                .Pair(bone, V(w * 0.5f, y, 0f), V(0.035f, 0.035f, 0.2f))
                .Add(bone, V(0f, y, -0.1f), V(w, 0.035f, 0.03f));
        }
        Bone(chest, ribs, renderers, loose, 0);

        // The skull sits on the neck joint; the living skull and its loose copy are siblings, so hiding one leaves the other.
        var head = Joint(chest, "Head", V(0f, 0.34f, 0f));
        var skull = new Part()
            .Add(bone, V(0f, 0.18f, 0f), V(0.30f, 0.22f, 0.30f))
            .Add(bone, V(0f, 0.06f, 0.03f), V(0.24f, 0.06f, 0.24f))
            .Add(shade, V(0f, 0.015f, 0.07f), V(0.2f, 0.04f, 0.16f))
            .Add(shade, V(0f, -0.005f, -0.03f), V(0.06f, 0.05f, 0.06f))
            .Pair(EnemyMaterials.Socket, V(0.07f, 0.15f, 0.151f), V(0.085f, 0.075f, 0.01f))
            .Pair(EnemyMaterials.RedGlow, V(0.07f, 0.145f, 0.157f), V(0.03f, 0.03f, 0.01f))
            .Add(EnemyMaterials.Socket, V(0f, 0.095f, 0.151f), V(0.045f, 0.04f, 0.01f))
            .Add(shade, V(0f, 0.045f, 0.152f), V(0.16f, 0.02f, 0.01f));
        var living = new SceneObject("Skull", head) { Layer = head.SceneObject.Layer };
        renderers.AddRange(skull.Build(living.Transform, "Bone"));
        model.Head = living;
        model.HeadCollider = HeadCollider(living, V(0f, 0.15f, 0.01f), V(0.32f, 0.32f, 0.34f));
        loose[SkeletonCharacter._DEATH_HEAD_INDEX] = Loose(head, skull, "LooseSkull");

        Arm(chest, "LeftArm", -1f, renderers, loose, 2);
        Arm(chest, "RightArm", 1f, renderers, loose, 4);
        Leg(hips, "LeftLeg", -1f, renderers, loose, 6);
        Leg(hips, "RightLeg", 1f, renderers, loose, 8);

        model.LoosePieces = loose;
        model.Renderers = renderers.ToArray();
        return model;
    }

    private static void Arm(Transform chest, string name, float side, List<MeshRenderer> renderers, SceneObject[] loose, int index)
    {
        var bone = EnemyMaterials.Bone;
        var shade = EnemyMaterials.BoneShade;
        var shoulder = Joint(chest, name, V(0.27f * side, 0.28f, 0f));
        Bone(shoulder, new Part()
            .Add(bone, V(0f, -0.14f, 0f), V(0.06f, 0.28f, 0.06f))
            .Add(shade, V(0f, 0f, 0f), V(0.09f, 0.08f, 0.09f)), renderers, loose, index);
        var elbow = Joint(shoulder, side < 0f ? "LeftForearm" : "RightForearm", V(0f, -0.29f, 0f));
        Bone(elbow, new Part()
            .Add(bone, V(0f, -0.13f, 0f), V(0.05f, 0.26f, 0.05f))
            .Add(shade, V(0f, 0f, 0f), V(0.07f, 0.06f, 0.07f))
            .Add(bone, V(0f, -0.30f, 0.01f), V(0.08f, 0.09f, 0.04f))
            .Add(shade, V(0f, -0.37f, 0.015f), V(0.07f, 0.05f, 0.03f)), renderers, loose, index + 1);
    }

    private static void Leg(Transform hips, string name, float side, List<MeshRenderer> renderers, SceneObject[] loose, int index)
    {
        var bone = EnemyMaterials.Bone;
        var shade = EnemyMaterials.BoneShade;
        var hip = Joint(hips, name, V(0.1f * side, -0.03f, 0f));
        Bone(hip, new Part().Add(bone, V(0f, -0.2f, 0f), V(0.07f, 0.40f, 0.07f)), renderers, loose, index);
        var knee = Joint(hip, side < 0f ? "LeftShin" : "RightShin", V(0f, -0.40f, 0f));
        Bone(knee, new Part()
            .Add(bone, V(0f, -0.2f, 0f), V(0.06f, 0.39f, 0.06f))
            .Add(shade, V(0f, 0f, 0.01f), V(0.08f, 0.07f, 0.08f))
            .Add(bone, V(0f, -0.42f, 0.05f), V(0.09f, 0.05f, 0.18f)), renderers, loose, index + 1);
    }

    // A bone's visible meshes on its joint, and its inactive loose copy beside them.
    private static void Bone(Transform joint, Part part, List<MeshRenderer> renderers, SceneObject[] loose, int index)
    {
        renderers.AddRange(part.Build(joint, "Bone"));
        loose[index] = Loose(joint, part, "Loose");
    }

    /// <summary>A loose bone: centred on its own pose so it tumbles about its middle, on the fragments' layer.</summary>
    private static SceneObject Loose(Transform joint, Part part, string name)
    {
        var (center, size) = part.Bounds;
        var o = new SceneObject(name, joint) { Layer = (int)Layers.Fragment };
        o.Transform.LocalPosition = center;
        part.Build(o.Transform, "Mesh", -center);
        foreach (var child in o.Transform.Children) child.SceneObject.Layer = o.Layer;
        var box = o.AddComponent<BoxCollider>();
        // Thin bones get a little thickness, so they rest on the floor instead of slipping into it.
        box.Size = Vector3.Max(size, new Vector3(0.06f));
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.AngularDrag = 0.4f;
        body.Drag = 0.05f;
        o.SetActive(false);
        return o;
    }

    private static BoxCollider HeadCollider(SceneObject head, Vector3 center, Vector3 size)
    {
        var o = head;
        o.Tag = Tags.HEAD;
        o.Layer = (int)Layers.Enemy;
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    // --- Zombie -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A zombie 1.8 tall: green skin, a torn shirt with one sleeve ripped off, ragged trousers, sunken glowing eyes and an
    /// open mouth. Its bones carry kinematic bodies joined by ball-socket joints (colliders off) for the ragdoll.
    /// </summary>
    public static EnemyModel Zombie(Transform parent)
    {
        var root = new SceneObject(MODEL, parent) { Layer = parent.SceneObject.Layer };
        var model = new EnemyModel(root);
        var skin = EnemyMaterials.Skin;
        var skinDark = EnemyMaterials.SkinDark;
        var shirt = EnemyMaterials.Shirt;
        var shirtDark = EnemyMaterials.ShirtDark;
        var trousers = EnemyMaterials.Trousers;
        var trousersDark = EnemyMaterials.TrousersDark;
        var blood = EnemyMaterials.Blood;
        var renderers = new List<MeshRenderer>();
        var ragdoll = new Ragdoll();

        var hips = Joint(root.Transform, HIPS, V(0f, 0.84f, 0f));
        renderers.AddRange(new Part()
            .Add(trousers, V(0f, 0f, 0f), V(0.40f, 0.16f, 0.22f))
            .Add(EnemyMaterials.Shoe, V(0f, 0.07f, 0f), V(0.41f, 0.04f, 0.23f))
            .Build(hips, "Part"));
        ragdoll.Add(hips, null, V(0f, 0f, 0f), V(0.40f, 0.2f, 0.22f), 3f);

        var chest = Joint(hips, "Chest", V(0f, 0.08f, 0f));
        renderers.AddRange(new Part()
            .Add(shirt, V(0f, 0.27f, 0f), V(0.44f, 0.50f, 0.24f))
            // Rips in the shirt showing the skin, a dark stain, tatters hanging over the belt.
            .Add(skin, V(0.1f, 0.17f, 0.121f), V(0.11f, 0.09f, 0.01f))
            .Add(skinDark, V(-0.12f, 0.37f, 0.121f), V(0.07f, 0.11f, 0.01f))
            .Add(skin, V(0.15f, 0.31f, -0.121f), V(0.1f, 0.12f, 0.01f))
            .Add(shirtDark, V(-0.04f, 0.06f, 0.122f), V(0.26f, 0.06f, 0.01f))
            .Add(blood, V(-0.13f, 0.2f, 0.122f), V(0.06f, 0.08f, 0.01f))
            .Add(shirt, V(-0.15f, -0.03f, 0.09f), V(0.09f, 0.09f, 0.05f))
            .Add(shirtDark, V(0.12f, -0.02f, 0.09f), V(0.12f, 0.07f, 0.05f))
            .Add(shirt, V(0.05f, -0.04f, -0.09f), V(0.16f, 0.08f, 0.05f))
            .Build(chest, "Part"));
        ragdoll.Add(chest, hips, V(0f, 0.27f, 0f), V(0.44f, 0.50f, 0.24f), 3f);

        var head = Joint(chest, "Head", V(0f, 0.52f, 0.03f));
        renderers.AddRange(new Part()
            .Add(skin, V(0f, 0.17f, 0.02f), V(0.34f, 0.34f, 0.34f))
            .Add(EnemyMaterials.Hair, V(0f, 0.345f, 0f), V(0.35f, 0.04f, 0.35f))
            .Add(EnemyMaterials.Hair, V(-0.1f, 0.29f, -0.16f), V(0.15f, 0.12f, 0.04f))
            .Add(skinDark, V(0f, 0.24f, 0.191f), V(0.26f, 0.04f, 0.01f))
            .Pair(EnemyMaterials.Mouth, V(0.08f, 0.2f, 0.191f), V(0.085f, 0.065f, 0.01f))
            .Pair(EnemyMaterials.YellowGlow, V(0.08f, 0.195f, 0.197f), V(0.03f, 0.03f, 0.01f))
            .Add(EnemyMaterials.Mouth, V(0f, 0.075f, 0.191f), V(0.17f, 0.07f, 0.01f))
            .Add(EnemyMaterials.Teeth, V(0f, 0.1f, 0.196f), V(0.13f, 0.018f, 0.01f))
            .Add(blood, V(0.13f, 0.28f, 0.12f), V(0.09f, 0.06f, 0.1f))
            .Build(head, "Part"));
        ragdoll.Add(head, chest, V(0f, 0.17f, 0.02f), V(0.34f, 0.34f, 0.34f), 1f);
        // The hit volume is a child of its own, so it can be switched off alone when the zombie dies.
        var headHit = new SceneObject("HeadHit", head) { Layer = (int)Layers.Enemy };
        model.Head = headHit;
        model.HeadCollider = HeadCollider(headHit, V(0f, 0.17f, 0.02f), V(0.36f, 0.36f, 0.36f));

        // The left sleeve is whole; the right one is torn off at the shoulder.
        var leftArm = Joint(chest, "LeftArm", V(-0.3f, 0.46f, 0f));
        renderers.AddRange(new Part()
            .Add(shirt, V(0f, -0.11f, 0f), V(0.17f, 0.24f, 0.17f))
            .Add(shirtDark, V(0f, -0.22f, 0.02f), V(0.175f, 0.04f, 0.12f))
            .Add(skin, V(0f, -0.26f, 0f), V(0.14f, 0.1f, 0.14f))
            .Build(leftArm, "Part"));
        ragdoll.Add(leftArm, chest, V(0f, -0.15f, 0f), V(0.16f, 0.3f, 0.16f), 0.8f);
        var rightArm = Joint(chest, "RightArm", V(0.3f, 0.46f, 0f));
        renderers.AddRange(new Part()
            .Add(skin, V(0f, -0.15f, 0f), V(0.14f, 0.3f, 0.14f))
            .Add(shirt, V(0f, -0.04f, 0f), V(0.17f, 0.1f, 0.17f))
            .Add(shirtDark, V(0.02f, -0.1f, 0.05f), V(0.08f, 0.05f, 0.08f))
            .Add(blood, V(0.072f, -0.2f, 0f), V(0.01f, 0.06f, 0.05f))
            .Build(rightArm, "Part"));
        ragdoll.Add(rightArm, chest, V(0f, -0.15f, 0f), V(0.16f, 0.3f, 0.16f), 0.8f);
        foreach (var (arm, name) in new[] { (leftArm, "LeftForearm"), (rightArm, "RightForearm") })
        {
            var elbow = Joint(arm, name, V(0f, -0.30f, 0f));
            renderers.AddRange(new Part()
                .Add(skin, V(0f, -0.13f, 0f), V(0.13f, 0.28f, 0.13f))
                .Add(skinDark, V(0f, -0.31f, 0.01f), V(0.14f, 0.1f, 0.11f))
                .Add(skinDark, V(0f, -0.38f, 0.03f), V(0.12f, 0.05f, 0.06f))
                .Build(elbow, "Part"));
            ragdoll.Add(elbow, arm, V(0f, -0.18f, 0f), V(0.14f, 0.38f, 0.14f), 0.6f);
        }

        foreach (var (side, name, shinName) in new[] { (-1f, "LeftLeg", "LeftShin"), (1f, "RightLeg", "RightShin") })
        {
            var hip = Joint(hips, name, V(0.11f * side, -0.06f, 0f));
            renderers.AddRange(new Part()
                .Add(trousers, V(0f, -0.2f, 0f), V(0.18f, 0.40f, 0.2f))
                .Add(trousersDark, V(0.05f * side, -0.28f, 0.101f), V(0.06f, 0.09f, 0.01f))
                .Build(hip, "Part"));
            ragdoll.Add(hip, hips, V(0f, -0.2f, 0f), V(0.18f, 0.40f, 0.2f), 1.2f);
            var knee = Joint(hip, shinName, V(0f, -0.40f, 0f));
            renderers.AddRange(new Part()
                .Add(trousers, V(0f, -0.09f, 0f), V(0.17f, 0.18f, 0.19f))
                .Add(trousersDark, V(0.03f * side, -0.2f, 0f), V(0.11f, 0.05f, 0.19f))
                .Add(trousersDark, V(-0.05f * side, -0.195f, 0.03f), V(0.06f, 0.04f, 0.13f))
                .Add(skin, V(0f, -0.26f, 0f), V(0.13f, 0.16f, 0.13f))
                .Add(EnemyMaterials.Shoe, V(0f, -0.34f, 0.04f), V(0.16f, 0.08f, 0.26f))
                .Build(knee, "Part"));
            ragdoll.Add(knee, hip, V(0f, -0.19f, 0.02f), V(0.16f, 0.38f, 0.2f), 0.8f);
        }

        model.Bones = ragdoll.Bones.ToArray();
        model.Bodies = ragdoll.Bodies.ToArray();
        model.BoneColliders = ragdoll.Colliders.ToArray();
        model.Joints = ragdoll.Joints.ToArray();
        model.Renderers = renderers.ToArray();
        return model;
    }

    /// <summary>The zombie's bones as kinematic bodies, each to be pinned at its joint to its parent bone's body.</summary>
    private sealed class Ragdoll
    {
        public readonly List<SceneObject> Bones = new();
        public readonly List<Rigidbody> Bodies = new();
        public readonly List<Collider> Colliders = new();
        public readonly List<BallSocketJoint> Joints = new();

        public void Add(Transform bone, Transform? parent, Vector3 center, Vector3 size, float mass)
        {
            var o = bone.SceneObject;
            var box = o.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = size;
            box.Enabled = false;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.IsKinematic = true;
            body.Drag = 0.2f;
            body.AngularDrag = 1.5f;
            if (parent is not null)
            {
                var joint = o.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = parent.SceneObject.GetComponent<Rigidbody>();
                joint.Anchor = Vector3.Zero;
                // Two kinematic bodies have nothing to solve: the joints join in when the bodies go limp.
                joint.Enabled = false;
                Joints.Add(joint);
            }
            Bones.Add(o);
            Bodies.Add(body);
            Colliders.Add(box);
        }
    }
}
