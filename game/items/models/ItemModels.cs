using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>What an item model builder made: the root and the parts item components will want to reach.</summary>
public sealed class ItemModel
{
    internal ItemModel(SceneObject root, SceneObject visual)
    {
        Root = root;
        Visual = visual;
    }

    public SceneObject Root { get; }

    /// <summary>The visible model (hidden when a pickup is taken); pickup clips animate it.</summary>
    public SceneObject Visual { get; }

    /// <summary>The highlight shown while the item is aimed at: an inactive child with an <see cref="Engine.Effects.Outline"/>.</summary>
    public SceneObject? Outline { get; internal set; }

    public ParticleSystem? Sparkle { get; internal set; }
    public Animator? Animator { get; internal set; }
    public ParticleSystem? Flame { get; internal set; }
    /// <summary>The held torch's own light, off until it burns.</summary>
    public Light? FlameLight { get; internal set; }
    public TrailRenderer? Trail { get; internal set; }

    /// <summary>The crossbow's arrow lying ready on the stock.</summary>
    public SceneObject? LoadedArrow { get; internal set; }
}

/// <summary>
/// Blocky models of the pickups, the weapons and the exit door, built from boxes in code. Each factory makes a fresh tree
/// under <c>parent</c> (the scene root when null) with its outline, effects and animator ready; they hold no game logic.
/// Models stand on their origin and face +Z.
/// </summary>
public static class ItemModels
{
    public const string VISUAL = "Visual";
    public const string OUTLINE = "Outline";
    public const string LEAVES = VISUAL + "/Leaves";
    public const string LEFT_LEAF = LEAVES + "/LeftLeaf";
    public const string RIGHT_LEAF = LEAVES + "/RightLeaf";
    public const string LEFT_LIMB = VISUAL + "/LeftLimb";
    public const string RIGHT_LIMB = VISUAL + "/RightLimb";
    public const string LEFT_STRING = LEFT_LIMB + "/String";
    public const string RIGHT_STRING = RIGHT_LIMB + "/String";
    public const string LOADED_ARROW = "Arrow";
    public const string FLAG = "Flag";
    public const string FLAG_CLOTH = "Cloth";
    public const string PAD = "Pad";
    public const string PULSE = "Pulse";

    /// <summary>Seconds a pickup takes to rise out of its container, by kind (the key and coins rise slower).</summary>
    public const float KEY_RISE_TIME = 0.5f;
    public const float TOOL_RISE_TIME = 0.2f;

    /// <summary>The exit door's opening: 1.6 wide (two grid cells), 2.4 high, its origin at the bottom-left corner of the opening.</summary>
    public const float DOOR_WIDTH = 1.6f;
    public const float DOOR_HEIGHT = 2.4f;

    /// <summary>The burning torch's light in the hand: warm, reaching a small room around the player.</summary>
    public static readonly Color TORCH_LIGHT = new(1f, 0.62f, 0.3f);
    public const float TORCH_LIGHT_RANGE = 7f;
    public const float TORCH_LIGHT_INTENSITY = 1.3f;

    private static Vector3 V3(float x, float y, float z) => new(x, y, z);

    // --- Pickups -----------------------------------------------------------------------------------------------

    /// <summary>The golden key: a square ring, a shaft and two teeth, standing upright.</summary>
    public static ItemModel Key(Transform? parent = null)
    {
        var m = Pickup("Key", parent, KEY_RISE_TIME, 0.3f);
        var v = m.Visual.Transform;
        var gold = ItemMaterials.Gold;
        var dark = ItemMaterials.GoldDark;
        new BoxBatch()
            .Add(gold, V3(0, 0.235f, 0), V3(0.24f, 0.07f, 0.06f))
            .Add(gold, V3(0, 0.065f, 0), V3(0.24f, 0.07f, 0.06f))
            .Add(gold, V3(-0.085f, 0.15f, 0), V3(0.07f, 0.10f, 0.06f))
            .Add(gold, V3(0.085f, 0.15f, 0), V3(0.07f, 0.10f, 0.06f))
            .Add(gold, V3(0, -0.13f, 0), V3(0.06f, 0.32f, 0.06f))
            .Add(dark, V3(0, 0.0f, 0), V3(0.11f, 0.04f, 0.08f))
            .Add(dark, V3(0.07f, -0.26f, 0), V3(0.09f, 0.05f, 0.05f))
            .Add(dark, V3(0.06f, -0.16f, 0), V3(0.07f, 0.045f, 0.05f))
            .Add(ItemMaterials.GoldLight, V3(0, 0.15f, 0.036f), V3(0.05f, 0.05f, 0.02f))
            .Build(v, "Key");
        return Finish(m);
    }

    /// <summary>The coin: a thick gold disc stepped out of rows of blocks, a raised star on both faces.</summary>
    public static ItemModel Coin(Transform? parent = null)
    {
        var m = Pickup("Coin", parent, KEY_RISE_TIME, 0.25f);
        var batch = new BoxBatch();
        const float cell = 0.05f, radius = 0.19f, thick = 0.06f;
        for (int row = -3; row <= 3; row++)
        {
            float y = row * cell;
            float half = MathF.Sqrt(MathF.Max(0f, radius * radius - y * y));
            float w = MathF.Max(cell, MathF.Round(half * 2f / cell) * cell);
            batch.Add(ItemMaterials.Gold, V3(0, y, 0), V3(w, cell, thick));
            // The rim: the outer blocks of each row a shade darker.
            batch.Add(ItemMaterials.GoldDark, V3(-w * 0.5f + cell * 0.25f, y, 0), V3(cell * 0.5f + 0.002f, cell + 0.002f, thick + 0.004f));
            batch.Add(ItemMaterials.GoldDark, V3(w * 0.5f - cell * 0.25f, y, 0), V3(cell * 0.5f + 0.002f, cell + 0.002f, thick + 0.004f));
        }
        foreach (float z in new[] { thick * 0.5f + 0.008f, -thick * 0.5f - 0.008f })
        {
            var star = ItemMaterials.GoldLight;
            batch.Add(star, V3(0, 0.01f, z), V3(0.05f, 0.2f, 0.016f));
            batch.Add(star, V3(0, 0.03f, z), V3(0.2f, 0.05f, 0.016f));
            batch.Add(star, V3(-0.045f, -0.06f, z), V3(0.05f, 0.08f, 0.016f));
            batch.Add(star, V3(0.045f, -0.06f, z), V3(0.05f, 0.08f, 0.016f));
        }
        batch.Build(m.Visual.Transform, "Coin");
        return Finish(m);
    }

    /// <summary>An unlit torch lying ready to be taken, standing on its handle.</summary>
    public static ItemModel Torch(Transform? parent = null)
    {
        var m = Pickup("Torch", parent, TOOL_RISE_TIME, 0.3f);
        BuildTorch(m.Visual.Transform, V3(0, -0.2f, 0));
        return Finish(m);
    }

    /// <summary>The crossbow as a pickup: string relaxed, no arrow on it.</summary>
    public static ItemModel Crossbow(Transform? parent = null)
    {
        var m = Pickup("Crossbow", parent, TOOL_RISE_TIME, 0.4f);
        var pose = new SceneObject("Pose", m.Visual.Transform);
        pose.Transform.LocalRotation = MathX.Euler(0f, 30f, 0f);
        BuildCrossbow(pose.Transform, out var arrow);
        arrow.SetActive(false);
        return Finish(m);
    }

    /// <summary>A bundle of three arrows tied with a leather band, standing point up.</summary>
    public static ItemModel Arrows(Transform? parent = null)
    {
        var m = Pickup("Arrows", parent, TOOL_RISE_TIME, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            var a = new SceneObject("Arrow" + (i + 1), m.Visual.Transform);
            a.Transform.LocalPosition = V3((i - 1) * 0.06f, 0.02f, 0);
            a.Transform.LocalRotation = MathX.Euler(-90f, 0f, (i - 1) * -10f);
            BuildArrow(a.Transform);
        }
        new BoxBatch().Add(ItemMaterials.Leather, V3(0, -0.02f, 0), V3(0.2f, 0.06f, 0.08f)).Build(m.Visual.Transform, "Band");
        return Finish(m);
    }

    // --- Save point -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The save point: a stone slab with a glowing pad and a red flag that waves; "Activate" flashes the pad and turns the
    /// flag green. Its animator plays the idle wave from the start ("State" 1 activates).
    /// </summary>
    public static ItemModel SavePoint(Transform? parent = null)
    {
        var root = new SceneObject("SavePoint", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        var v = visual.Transform;
        new BoxBatch()
            .Add(ItemMaterials.Stone, V3(0, 0.05f, 0), V3(0.8f, 0.1f, 0.8f))
            .Add(ItemMaterials.Iron, V3(-0.32f, 0.6f, -0.32f), V3(0.05f, 1.1f, 0.05f))
            .Add(ItemMaterials.Gold, V3(-0.32f, 1.17f, -0.32f), V3(0.08f, 0.05f, 0.08f))
            .Build(v, "Base");
        var pad = new SceneObject(PAD, root.Transform);
        pad.Transform.LocalPosition = V3(0, 0.1f, 0);
        new BoxBatch().Add(ItemMaterials.PadGlow, V3(0, 0.005f, 0), V3(0.56f, 0.02f, 0.56f)).Build(pad.Transform, "Glow");

        var flag = new SceneObject(FLAG, root.Transform);
        flag.Transform.LocalPosition = V3(-0.32f, 1.1f, -0.32f);
        var cloth = BlockyModel.AddPart(flag.Transform, FLAG_CLOTH, Vector3.Zero, V3(0.38f, 0.24f, 0.02f), V3(0.215f, -0.12f, 0), ItemMaterials.FlagRed);

        var pulse = new SceneObject(PULSE, root.Transform);
        pulse.Transform.LocalPosition = V3(0, 0.1f, 0);
        new BoxBatch()
            .Add(ItemMaterials.PadGlow, V3(0, 0, 0.3f), V3(0.62f, 0.03f, 0.03f))
            .Add(ItemMaterials.PadGlow, V3(0, 0, -0.3f), V3(0.62f, 0.03f, 0.03f))
            .Add(ItemMaterials.PadGlow, V3(0.3f, 0, 0), V3(0.03f, 0.03f, 0.58f))
            .Add(ItemMaterials.PadGlow, V3(-0.3f, 0, 0), V3(0.03f, 0.03f, 0.58f))
            .Build(pulse.Transform, "Ring");
        pulse.SetActive(false);

        ItemEffects.Motes(pad.Transform);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(ItemClips.SavePointIdle).AddClip(ItemClips.SavePointActivate);
        animator.MapInteger(ItemClips.STATE, 0, ItemClips.IDLE);
        animator.MapInteger(ItemClips.STATE, 1, ItemClips.ACTIVATE);
        animator.DefaultClip = ItemClips.IDLE;
        m.Animator = animator;
        return m;
    }

    // --- Weapons and the box -----------------------------------------------------------------------------------

    /// <summary>
    /// The crossbow held in hand, pointing along +Z, with an arrow lying ready on the stock. Its animator plays the state clips:
    /// "State" 0 discharged, 1 charging, 2 charged, 3 shot.
    /// </summary>
    public static ItemModel CrossbowWeapon(Transform? parent = null)
    {
        var root = new SceneObject("CrossbowWeapon", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        BuildCrossbow(visual.Transform, out var arrow);
        m.LoadedArrow = arrow;
        var animator = root.AddComponent<Animator>();
        string[] names = { ItemClips.DISCHARGED, ItemClips.CHARGING, ItemClips.CHARGED, ItemClips.SHOT };
        for (int s = 0; s < 4; s++)
        {
            animator.AddClip(ItemClips.Crossbow(s));
            animator.MapInteger(ItemClips.STATE, s, names[s]);
        }
        animator.DefaultClip = ItemClips.DISCHARGED;
        m.Animator = animator;
        return m;
    }

    /// <summary>The torch held in hand, its flame burning when <paramref name="lit"/>.</summary>
    public static ItemModel TorchWeapon(Transform? parent = null, bool lit = false)
    {
        var root = new SceneObject("TorchWeapon", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        m.Flame = BuildTorch(visual.Transform, Vector3.Zero, lit);
        // A live light, not a baked one: it goes where the player carries it and lights the dark rooms round them.
        var glow = new SceneObject("FlameLight", visual.Transform);
        glow.Transform.LocalPosition = V3(0, 0.66f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.BakeType = LightBakeType.Realtime;
        light.Color = TORCH_LIGHT;
        light.Range = TORCH_LIGHT_RANGE;
        light.Intensity = TORCH_LIGHT_INTENSITY;
        light.Enabled = lit;
        m.FlameLight = light;
        return m;
    }

    /// <summary>A flying arrow along +Z with its trail behind it.</summary>
    public static ItemModel Arrow(Transform? parent = null)
    {
        var root = new SceneObject("ArrowWeapon", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        BuildArrow(visual.Transform);
        m.Trail = ItemEffects.Trail(root.Transform, V3(0, 0, -0.2f));
        return m;
    }

    /// <summary>The heavy metal box: a riveted steel crate, 0.6 on a side, standing on its origin, with its outline ready.</summary>
    public static ItemModel MetalBox(Transform? parent = null)
    {
        var root = new SceneObject("MetalBox", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        const float s = 0.6f, band = 0.07f, h = s * 0.5f;
        var batch = new BoxBatch { Tile = 0.3f };
        batch.Add(ItemMaterials.Steel, V3(0, h, 0), V3(s - 0.02f, s - 0.02f, s - 0.02f));
        var iron = ItemMaterials.Iron;
        // The twelve edges.
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                float p = a * (h - band * 0.5f), q = b * (h - band * 0.5f);
                batch.Add(iron, V3(0, h + p, q), V3(s, band, band));
                batch.Add(iron, V3(p, h, q), V3(band, s, band));
                batch.Add(iron, V3(p, h + q, 0), V3(band, band, s));
            }
        // Four rivets on each face.
        var silver = ItemMaterials.Silver;
        float r = h - band - 0.04f;
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
            {
                batch.Add(silver, V3(i * r, h + j * r, h), V3(0.04f, 0.04f, 0.02f));
                batch.Add(silver, V3(i * r, h + j * r, -h), V3(0.04f, 0.04f, 0.02f));
                batch.Add(silver, V3(h, h + i * r, j * r), V3(0.02f, 0.04f, 0.04f));
                batch.Add(silver, V3(-h, h + i * r, j * r), V3(0.02f, 0.04f, 0.04f));
                batch.Add(silver, V3(i * r, s, j * r), V3(0.04f, 0.02f, 0.04f));
                batch.Add(silver, V3(i * r, 0, j * r), V3(0.04f, 0.02f, 0.04f));
            }
        batch.Build(visual.Transform, "Crate");
        m.Outline = AddOutline(root, visual);
        return m;
    }

    // --- The exit door -------------------------------------------------------------------------------------------

    /// <summary>
    /// The exit door: a stone frame with a green lamp over two plank leaves banded in iron, a gold lock plate on the right
    /// leaf, and daylight beyond. Its origin is the bottom-left corner of the 1.6 × 2.4 opening; the player comes from +Z and
    /// the leaves swing away, towards −Z. The animator holds it closed ("State" 0) and opens it ("State" 1); "Rattle" is the
    /// locked try.
    /// </summary>
    public static ItemModel ExitDoor(Transform? parent = null)
    {
        var root = new SceneObject("ExitDoor", parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        const float w = DOOR_WIDTH, h = DOOR_HEIGHT, post = 0.24f, depth = 0.4f;
        new BoxBatch { Tile = 0.8f }
            .Add(ItemMaterials.Stone, V3(-post * 0.5f, (h + 0.3f) * 0.5f, 0), V3(post, h + 0.3f, depth))
            .Add(ItemMaterials.Stone, V3(w + post * 0.5f, (h + 0.3f) * 0.5f, 0), V3(post, h + 0.3f, depth))
            .Add(ItemMaterials.Stone, V3(w * 0.5f, h + 0.15f, 0), V3(w + 2f * post + 0.08f, 0.3f, depth + 0.04f))
            .Add(ItemMaterials.Stone, V3(w * 0.5f, 0.025f, 0.05f), V3(w, 0.05f, depth + 0.1f))
            .Build(visual.Transform, "Frame");
        new BoxBatch()
            .Add(ItemMaterials.Iron, V3(w * 0.5f, h + 0.15f, depth * 0.5f + 0.03f), V3(0.5f, 0.2f, 0.04f))
            .Add(ItemMaterials.ExitLamp, V3(w * 0.5f, h + 0.15f, depth * 0.5f + 0.055f), V3(0.38f, 0.1f, 0.02f))
            .Build(visual.Transform, "Lamp");

        var leaves = new SceneObject("Leaves", visual.Transform);
        var left = new SceneObject("LeftLeaf", leaves.Transform);
        BuildLeaf(left.Transform, +1f, false);
        var right = new SceneObject("RightLeaf", leaves.Transform);
        right.Transform.LocalPosition = V3(w, 0, 0);
        BuildLeaf(right.Transform, -1f, true);

        // What the opened door shows: light outside, past the reach of the swinging leaves; not part of the highlight.
        new BoxBatch().Add(ItemMaterials.DaylightBeyond, V3(w * 0.5f, h * 0.5f, -0.95f), V3(w + 0.4f, h + 0.2f, 0.02f)).Build(root.Transform, "Daylight");

        m.Outline = AddOutline(root, visual);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(ItemClips.DoorClosed).AddClip(ItemClips.DoorOpen).AddClip(ItemClips.DoorRattle);
        animator.MapInteger(ItemClips.STATE, ItemClips.CLOSED_STATE, ItemClips.CLOSED);
        animator.MapInteger(ItemClips.STATE, ItemClips.OPEN_STATE, ItemClips.OPEN);
        m.Animator = animator;
        return m;
    }

    /// <summary>A leaf hanging from its hinge at the parent's origin, reaching towards +X (<paramref name="side"/> 1) or −X.</summary>
    private static void BuildLeaf(Transform hinge, float side, bool withLock)
    {
        const float w = DOOR_WIDTH * 0.5f, h = DOOR_HEIGHT, t = 0.1f;
        // The leaves overlap a hair where they meet, so no light shows through the seam; the right one sits a hair thinner
        // so their faces never fight.
        float lw = w + 0.004f;
        float cx = side * (lw * 0.5f);
        var batch = new BoxBatch { Tile = 0.8f };
        batch.Add(ItemMaterials.Planks, V3(cx, h * 0.5f, 0), V3(lw, h - 0.01f, withLock ? t - 0.006f : t));
        foreach (float y in new[] { 0.45f, 1.95f })
        {
            batch.Add(ItemMaterials.Iron, V3(cx, y, 0), V3(w, 0.09f, t + 0.03f));
            batch.Add(ItemMaterials.Silver, V3(side * 0.08f, y, t * 0.5f + 0.02f), V3(0.04f, 0.04f, 0.02f));
            batch.Add(ItemMaterials.Silver, V3(side * (w - 0.1f), y, t * 0.5f + 0.02f), V3(0.04f, 0.04f, 0.02f));
        }
        // A ring handle near the middle of the doorway.
        float hx = side * (w - 0.16f);
        batch.Add(ItemMaterials.Iron, V3(hx, 1.15f, t * 0.5f + 0.03f), V3(0.06f, 0.06f, 0.05f));
        batch.Add(ItemMaterials.Iron, V3(hx, 1.02f, t * 0.5f + 0.06f), V3(0.14f, 0.03f, 0.03f));
        batch.Add(ItemMaterials.Iron, V3(hx - 0.055f, 1.08f, t * 0.5f + 0.06f), V3(0.03f, 0.12f, 0.03f));
        batch.Add(ItemMaterials.Iron, V3(hx + 0.055f, 1.08f, t * 0.5f + 0.06f), V3(0.03f, 0.12f, 0.03f));
        if (withLock)
        {
            float lx = side * (w - 0.08f);
            batch.Add(ItemMaterials.Gold, V3(lx, 1.3f, t * 0.5f + 0.015f), V3(0.12f, 0.2f, 0.03f));
            batch.Add(ItemMaterials.Ink, V3(lx, 1.33f, t * 0.5f + 0.032f), V3(0.035f, 0.035f, 0.01f));
            batch.Add(ItemMaterials.Ink, V3(lx, 1.28f, t * 0.5f + 0.032f), V3(0.015f, 0.06f, 0.01f));
        }
        batch.Build(hinge, "Leaf");
    }

    // --- Shared pieces ---------------------------------------------------------------------------------------------

    /// <summary>A pickup's root: the visible model, its outline, its sparkle and the animator with the four pickup clips.</summary>
    private static ItemModel Pickup(string name, Transform? parent, float riseTime, float sparkleRadius)
    {
        var root = new SceneObject(name, parent);
        var visual = new SceneObject(VISUAL, root.Transform);
        var m = new ItemModel(root, visual);
        m.Sparkle = ItemEffects.Sparkle(root.Transform, sparkleRadius);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(ItemClips.Rise(riseTime)).AddClip(ItemClips.Pop).AddClip(ItemClips.Idle).AddClip(ItemClips.Take);
        animator.MapInteger(ItemClips.STATE, ItemClips.RISE_STATE, ItemClips.RISE);
        animator.MapInteger(ItemClips.STATE, ItemClips.POP_STATE, ItemClips.POP, 0.05f);
        animator.MapInteger(ItemClips.STATE, ItemClips.IDLE_STATE, ItemClips.IDLE, 0.1f);
        animator.MapInteger(ItemClips.STATE, ItemClips.TAKE_STATE, ItemClips.TAKE);
        m.Animator = animator;
        return m;
    }

    /// <summary>Adds the outline once the parts exist (it collects their renderers when it is switched on).</summary>
    private static ItemModel Finish(ItemModel m)
    {
        m.Outline = AddOutline(m.Root, m.Visual);
        return m;
    }

    private static SceneObject AddOutline(SceneObject root, SceneObject target)
    {
        var so = new SceneObject(OUTLINE, root.Transform) { Layer = root.Layer };
        var outline = so.AddComponent<Outline>();
        outline.Target = target;
        outline.Color = new Color(1f, 1f, 0.92f);
        outline.Width = 0.02f;
        so.SetActive(false);
        return so;
    }

    private static ParticleSystem BuildTorch(Transform parent, Vector3 foot, bool lit = false)
    {
        new BoxBatch()
            .Add(ItemMaterials.Wood, foot + V3(0, 0.22f, 0), V3(0.07f, 0.44f, 0.07f))
            .Add(ItemMaterials.Cloth, foot + V3(0, 0.42f, 0), V3(0.1f, 0.08f, 0.1f))
            .Add(ItemMaterials.Iron, foot + V3(0, 0.47f, 0), V3(0.13f, 0.03f, 0.13f))
            .Add(ItemMaterials.Coal, foot + V3(0, 0.53f, 0), V3(0.11f, 0.1f, 0.11f))
            .Build(parent, "Torch");
        var flameAt = new SceneObject("FlameAt", parent);
        flameAt.Transform.LocalPosition = foot + V3(0, 0.58f, 0);
        return ItemEffects.Flame(flameAt.Transform, lit);
    }

    /// <summary>An arrow 0.5 long along +Z centred on the parent: wooden shaft, steel head, red fletching.</summary>
    private static void BuildArrow(Transform parent)
    {
        new BoxBatch()
            .Add(ItemMaterials.Wood, V3(0, 0, 0), V3(0.024f, 0.024f, 0.44f))
            .Add(ItemMaterials.Steel, V3(0, 0, 0.235f), V3(0.05f, 0.05f, 0.05f))
            .Add(ItemMaterials.Steel, V3(0, 0, 0.275f), V3(0.026f, 0.026f, 0.04f))
            .Add(ItemMaterials.Feather, V3(0, 0, -0.18f), V3(0.09f, 0.006f, 0.1f))
            .Add(ItemMaterials.Feather, V3(0, 0, -0.18f), V3(0.006f, 0.09f, 0.1f))
            .Build(parent, "Arrow");
    }

    /// <summary>The crossbow's parts along +Z: stock, butt, trigger, two limbs that pivot at the front and a string in two halves.</summary>
    private static void BuildCrossbow(Transform parent, out SceneObject arrow)
    {
        new BoxBatch()
            .Add(ItemMaterials.Wood, V3(0, 0, 0.02f), V3(0.08f, 0.07f, 0.56f))
            .Add(ItemMaterials.DarkWood, V3(0, -0.02f, -0.3f), V3(0.1f, 0.13f, 0.16f))
            .Add(ItemMaterials.Iron, V3(0, -0.07f, -0.08f), V3(0.025f, 0.08f, 0.03f))
            .Add(ItemMaterials.Iron, V3(0, 0.02f, 0.27f), V3(0.12f, 0.07f, 0.06f))
            .Build(parent, "Stock");
        foreach (var (name, side) in new[] { ("LeftLimb", -1f), ("RightLimb", 1f) })
        {
            var limb = new SceneObject(name, parent);
            limb.Transform.LocalPosition = V3(side * 0.04f, 0.03f, 0.25f);
            limb.Transform.LocalRotation = MathX.Euler(0f, side * 12f, 0f);
            new BoxBatch()
                .Add(ItemMaterials.DarkWood, V3(side * 0.16f, 0, 0), V3(0.32f, 0.04f, 0.05f))
                .Add(ItemMaterials.Iron, V3(side * 0.31f, 0, 0), V3(0.03f, 0.05f, 0.06f))
                .Build(limb.Transform, "Limb");
            var str = new SceneObject("String", limb.Transform);
            str.Transform.LocalPosition = V3(side * 0.32f, 0, 0);
            str.Transform.LocalRotation = MathX.Euler(0f, side * -12f, 0f);
            new BoxBatch().Add(ItemMaterials.String, V3(-side * 0.1765f, 0, 0), V3(0.353f, 0.012f, 0.012f)).Build(str.Transform, "Cord");
        }
        arrow = new SceneObject(LOADED_ARROW, parent);
        arrow.Transform.LocalPosition = V3(0, 0.055f, 0.24f);
        BuildArrow(arrow.Transform);
    }
}
