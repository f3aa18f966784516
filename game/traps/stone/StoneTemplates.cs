/*
 * Builds the push-stone puzzle's objects out of boxes and registers their builders under the paths
 * that StoneTrapMaster loads by default. BuildBase makes both kinds of tile, while BuildStone
 * assembles the stone, its solid body and its push zones and wires them to one StoneTrap
 * component. The builders draw with materials from a shared cache that is emptied when the current
 * Runtime changes. Tile size comes from StoneTrap.SIZE, which is also the length of a slide, so
 * the two stay in step.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The tiles and the stone of the push-stone puzzle as run-time templates: a plain tile, the marked tile a stone starts
/// on, and the stone with its two looks, its outline, its body and the four zones that tell which way it may go.
/// </summary>
public static class StoneTemplates
{
    public const string BASE_PATH = "Templates/Traps/StoneTrapBase1";
    public const string STONE_BASE_PATH = "Templates/Traps/StoneTrapBase2";
    public const string STONE_PATH = "Templates/Traps/StoneTrap";

    /// <summary>The stone's block: a little narrower than its tile, so two stones side by side show a seam.</summary>
    public const float STONE_WIDTH = 1.1f;
    public const float STONE_HEIGHT = 1.2f;
    /// <summary>How deep behind a face the player must stand to push it, and how much of the face's width counts.</summary>
    public const float ZONE_DEPTH = 0.9f;
    public const float ZONE_WIDTH = 1.0f;

    private static Vector3 V3(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Builds nothing itself: each path gets a function that makes a new template when it is
    /// called.
    /// </summary>
    public static void Register()
    {
        Resources.Register(BASE_PATH, () => BuildBase("StoneTrapBase1", false));
        Resources.Register(STONE_BASE_PATH, () => BuildBase("StoneTrapBase2", true));
        Resources.Register(STONE_PATH, BuildStone);
    }

    /// <summary>
    /// These properties go through the cache on every read instead of holding a material, so a
    /// change of Runtime is noticed. Keys must differ, or two properties would share whichever
    /// material was made first.
    /// </summary>
    private static Material Tile => Material("Stone Tile", () => new Material("Stone Tile", Color.FromHex("#E8E0CE"), TextureLibrary.Get("cobble")) { Emission = new Color(0.12f, 0.12f, 0.12f) });
    private static Material Grout => Material("Stone Grout", () => new Material("Stone Grout", Color.FromHex("#5E584E")));
    private static Material Block => Material("Stone Block", () => new Material("Stone Block", Color.FromHex("#D8D4CA"), TextureLibrary.Get("stone")) { Emission = new Color(0.32f, 0.32f, 0.32f) });
    private static Material BlockDark => Material("Stone Block Dark", () => new Material("Stone Block Dark", Color.FromHex("#9C968C"), TextureLibrary.Get("stone")) { Emission = new Color(0.22f, 0.22f, 0.22f) });
    private static Material Moss => Material("Stone Moss", () => new Material("Stone Moss", Color.FromHex("#7CB050"), TextureLibrary.Get("grass")) { Emission = new Color(0.05f, 0.1f, 0.03f) });
    private static Material RuneOn => Material("Stone Rune On", () => new Material("Stone Rune On", Color.FromHex("#7FF4FF")) { Unlit = true });
    private static Material RuneOff => Material("Stone Rune Off", () => new Material("Stone Rune Off", Color.FromHex("#3A3F46")));

    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// The Runtime the cached materials were made under; null also stands for having none, so the
    /// cache works without a Runtime too.
    /// </summary>
    private static Runtime? _owner;

    private static Material Material(string key, Func<Material> make)
    {
        // The lock covers the owner check, the clearing and the insert together, so no caller gets
        // a material of the previous Runtime from a half-switched cache.
        lock (_cache)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            // Only the latest owner is remembered: going from one Runtime to another and back
            // clears the cache twice.
            if (!ReferenceEquals(rt, _owner))
            {
                _cache.Clear();
                _owner = rt;
            }
            // The entry is stored after make returns, so a make that throws leaves nothing behind
            // and the next read tries again.
            if (!_cache.TryGetValue(key, out var m)) _cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A flagstone set into the floor; the one a stone starts on carries a ring of the stone's rune colour.</summary>
    private static SceneObject BuildBase(string name, bool withStone)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = (int)Layers.Props;
        const float s = StoneTrap.SIZE;
        var batch = new BoxBatch { Tile = 0.6f };
        // The grout fills the whole 1.2 square and the tile above it is 1.12 wide, leaving a 0.04
        // rim that joins the neighbour's into a 0.08 joint.
        batch.Add(Grout, V3(0, 0.005f, 0), V3(s, 0.01f, s))
            .Add(Tile, V3(0, 0.02f, 0), V3(s - 0.08f, 0.04f, s - 0.08f));
        if (withStone)
        {
            // With s = 1.2, r is 0.5, so the bars lie inside the tile's edge at 0.56. They span
            // heights 0.039 to 0.045, sunk slightly into the tile's top at 0.04 to leave no gap.
            float r = s * 0.5f - 0.1f;
            batch.Add(BlockDark, V3(0, 0.042f, r), V3(2f * r, 0.006f, 0.05f))
                .Add(BlockDark, V3(0, 0.042f, -r), V3(2f * r, 0.006f, 0.05f))
                .Add(BlockDark, V3(r, 0.042f, 0), V3(0.05f, 0.006f, 2f * r))
                .Add(BlockDark, V3(-r, 0.042f, 0), V3(0.05f, 0.006f, 2f * r));
        }
        batch.Build(root.Transform, "Tile");
        return root;
    }

    private static SceneObject BuildStone()
    {
        var root = SceneObject.CreateTemplate("StoneTrap");
        root.Layer = (int)Layers.Item;
        var stone = root.AddComponent<StoneTrap>();
        var body = root.AddComponent<Rigidbody>();
        // StoneTrap moves the stone itself through TrapMover, so forces and gravity must not carry
        // it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;

        // The looks sit under their own child, so the outline can target them apart from the
        // collider and zones.
        var visual = new SceneObject("Visual", root.Transform) { Layer = root.Layer };
        const float w = STONE_WIDTH, h = STONE_HEIGHT;
        var block = new BoxBatch { Tile = 0.55f };
        // The dark bands are slightly wider than the block, so their sides stand proud of its
        // faces instead of coinciding with them.
        block.Add(Block, V3(0, h * 0.5f, 0), V3(w, h, w))
            .Add(BlockDark, V3(0, 0.06f, 0), V3(w + 0.02f, 0.12f, w + 0.02f))
            .Add(BlockDark, V3(0, h - 0.04f, 0), V3(w + 0.01f, 0.08f, w + 0.01f))
            .Add(Moss, V3(-w * 0.25f, h + 0.01f, w * 0.2f), V3(w * 0.4f, 0.03f, w * 0.35f))
            .Add(Moss, V3(w * 0.3f, h + 0.01f, -w * 0.25f), V3(w * 0.25f, 0.025f, w * 0.3f));
        block.Build(visual.Transform, "Block");
        var on = new SceneObject("On", visual.Transform) { Layer = root.Layer };
        Runes(on.Transform, RuneOn);
        var off = new SceneObject("Off", visual.Transform) { Layer = root.Layer };
        Runes(off.Transform, RuneOff);
        // Matches the untouched look that StoneTrap.Awake sets; ShowLook later keeps exactly one
        // of the pair active.
        off.SetActive(false);

        var outlineObject = new SceneObject("Outline", root.Transform) { Layer = root.Layer };
        var outline = outlineObject.AddComponent<Outline>();
        outline.Target = visual;
        outline.Color = new Color(1f, 1f, 0.92f);
        outline.Width = 0.03f;
        // Hidden until StoneTrap.Select accepts the player's aim.
        outlineObject.SetActive(false);

        var solid = new SceneObject("Body", root.Transform) { Layer = (int)Layers.Item, Tag = Tags.ITEM };
        var box = solid.AddComponent<BoxCollider>();
        box.Size = V3(w, h, w);
        // The root lies at floor level, so the box is raised by half its height to span 0 to 1.2.
        box.Center = V3(0, h * 0.5f, 0);
        // Passes select and interact calls on this child to the stone on the root.
        solid.AddComponent<StoneTrapCollider>()._stoneTrap = stone;

        // The zone for pushing one way lies behind the opposite face.
        float reach = w * 0.5f + ZONE_DEPTH * 0.5f;
        // Here reach is 0.55 + 0.45 = 1.0, so the zone runs from the face at 0.55 out to 1.45.
        // Sides must agree with StoneTrap.PushDirection, where a strike on the −X face gives
        // Right; otherwise Interact ignores the strike.
        Zone(root, stone, Direction.Right, V3(-reach, 0, 0), V3(ZONE_DEPTH, 1.6f, ZONE_WIDTH));
        Zone(root, stone, Direction.Left, V3(reach, 0, 0), V3(ZONE_DEPTH, 1.6f, ZONE_WIDTH));
        // Bottom slides towards −Z, so its zone is on +Z; depth and width swap axes here.
        Zone(root, stone, Direction.Bottom, V3(0, 0, reach), V3(ZONE_WIDTH, 1.6f, ZONE_DEPTH));
        Zone(root, stone, Direction.Top, V3(0, 0, -reach), V3(ZONE_WIDTH, 1.6f, ZONE_DEPTH));

        // The master is not set here: StoneTrapMaster hands itself over through Initialize, and
        // until then a push is refused.
        stone._transform = root.Transform;
        stone._rigidbody = body;
        stone._stoneOn = on;
        stone._stoneOff = off;
        stone._outline = outlineObject;
        stone._audioSource = audio;
        stone._moveSound = TrapSounds.StoneMove;
        stone._cancelSound = TrapSounds.StoneCancel;
        return root;
    }

    /// <summary>An arrow-like rune on each side face: they glow while the stone can still be pushed.</summary>
    private static void Runes(Transform parent, Material material)
    {
        // At 0.556 from the centre, a rune 0.012 thick starts exactly on the block's face at 0.55.
        const float h = STONE_HEIGHT, o = STONE_WIDTH * 0.5f + 0.006f;
        var batch = new BoxBatch();
        // Each pair is a face's outward direction and the horizontal direction running along it.
        foreach (var (dir, along) in new[] { (V3(1, 0, 0), V3(0, 0, 1)), (V3(-1, 0, 0), V3(0, 0, 1)), (V3(0, 0, 1), V3(1, 0, 0)), (V3(0, 0, -1), V3(1, 0, 0)) })
        {
            var c = dir * o + V3(0, h * 0.5f, 0);
            // Abs keeps the thickness positive on the −X and −Z faces, since this is part of a box
            // size.
            var flat = V3(MathF.Abs(dir.X) * 0.012f, 0, MathF.Abs(dir.Z) * 0.012f);
            batch.Add(material, c + V3(0, 0.12f, 0), flat + along * 0.42f + V3(0, 0.06f, 0));
            batch.Add(material, c - V3(0, 0.12f, 0), flat + along * 0.42f + V3(0, 0.06f, 0));
            batch.Add(material, c, flat + along * 0.06f + V3(0, 0.3f, 0));
            // The side posts are 0.18 high and fit exactly between the two bars, whose inner edges
            // lie 0.09 above and below the centre.
            batch.Add(material, c + along * 0.18f, flat + along * 0.06f + V3(0, 0.18f, 0));
            batch.Add(material, c - along * 0.18f, flat + along * 0.06f + V3(0, 0.18f, 0));
        }
        batch.Build(parent, "Runes");
    }

    private static void Zone(SceneObject root, StoneTrap stone, Direction direction, Vector3 position, Vector3 size)
    {
        var zone = new SceneObject("Zone" + direction, root.Transform) { Layer = (int)Layers.Trigger };
        zone.Transform.LocalPosition = position;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // The position is at floor level, so a 1.6 high zone is raised by 0.8 to stand on it.
        box.Center = V3(0, size.Y * 0.5f, 0);
        var collider = zone.AddComponent<StoneTrapDirectionCollider>();
        collider._direction = direction;
        collider._stoneTrap = stone;
    }
}
