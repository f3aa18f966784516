/*
 * Builds the containers, fixtures and wooden box out of boxes, and the templates a breaking box
 * spawns. A public builder takes the caller's root, lets Begin tag it and add a "Visual" child,
 * fills that child with geometry, adds colliders and, where something opens, an Animator, and
 * makes the outline last. It returns a ContainerModel whose parts the caller wires to the
 * component. The templates travel another way: Register ties their builders to resource paths, and
 * BoxItem and BoardItem load them by those paths when a box or board breaks. Object names such as
 * "Visual/Lid" double as animation paths, so the two must change together.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>What a container model builder made: the parts its component is wired to.</summary>
public sealed class ContainerModel
{
    /// <summary>
    /// Root and Visual exist from the start because Begin makes them; the remaining parts are
    /// filled in as a builder goes along, and those a model lacks stay null.
    /// </summary>
    internal ContainerModel(SceneObject root, SceneObject visual)
    {
        Root = root;
        Visual = visual;
    }

    public SceneObject Root { get; }
    public SceneObject Visual { get; }
    /// <summary>
    /// Null only while a builder is at work: Finish, or Sink itself, sets it before the model is
    /// returned.
    /// </summary>
    public SceneObject Outline { get; internal set; } = null!;
    /// <summary>
    /// Stays null for the sink and the wooden box, whose builders never call Animate.
    /// </summary>
    public Animator? Animator { get; internal set; }
    /// <summary>The closed container's collider, on the root (tagged "Item").</summary>
    public BoxCollider? ClosedCollider { get; internal set; }
    /// <summary>The toilet's lid collider object, the chest's open body and lid colliders.</summary>
    public SceneObject? Lid { get; internal set; }
    /// <summary>
    /// Set only by Chest. Both colliders are built enabled; ChestItem.SetOpenColliders keeps them
    /// off while the chest is closed and swaps them with the closed collider when it opens.
    /// </summary>
    public BoxCollider? OpenColliderA { get; internal set; }
    public BoxCollider? OpenColliderB { get; internal set; }
    /// <summary>The toilet's bowl and the sink's basin: second colliders that answer for the item.</summary>
    public SceneObject? Second { get; internal set; }
    /// <summary>
    /// Set only by Crate, whose single renderer lets BoxItem show damage by swapping one material.
    /// </summary>
    public MeshRenderer? Renderer { get; internal set; }
    /// <summary>
    /// Set only by Sink, as is Splash. The builder leaves the water active, so showing and hiding
    /// it is up to whoever holds the model.
    /// </summary>
    public SceneObject? Water { get; internal set; }
    public ParticleSystem? Splash { get; internal set; }
}

/// <summary>
/// Blocky models of the containers and fixtures: cabinet, cache, flag, toilet, chest, sink and the breakable wooden box
/// with the boards it bursts into. Each stands on its origin and faces +Z; wall pieces (cache, flag) have their origin on
/// the wall at their middle. "State" 1 of their animators opens them.
/// </summary>
public static class ContainerModels
{
    /// <summary>
    /// BoxItem takes this path and the next as the defaults of its template fields, and Register
    /// must use the same ones, or a blow finds no template and spawns nothing.
    /// </summary>
    public const string BROKEN_BOX_PATH = "Templates/Items/BrokenBox";
    public const string WOOD_HIT_EFFECT_PATH = "Templates/Items/WoodHitEffect";
    /// <summary>
    /// Only a prefix: Register and Board append "1A", "1B", "2A" or "2B" to get a full path.
    /// </summary>
    public const string BOARD_HALF_PATH = "Templates/Items/BoardHalf";

    public const string CLOSED = "Closed";
    public const string OPEN = "Open";
    /// <summary>
    /// Seconds an opening takes, shared by the doors, the banner and the chest's lid; the toilet's
    /// lid has its own shorter time of 0.45.
    /// </summary>
    public const float OPEN_TIME = 0.6f;

    /// <summary>The wooden box: a 0.7 cube standing on its origin.</summary>
    public const float CRATE_SIZE = 0.7f;
    /// <summary>
    /// Has to match what BuildBrokenBox lays out: four sides of two rows plus two boards on top, 4
    /// × 2 + 2 = 10. The loops there do not read it, so change both together.
    /// </summary>
    public const int BOARD_COUNT = 10;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static TrackKey<Vector3> K(float t, Vector3 v) => new(t, v);

    /// <summary>
    /// Has to run before the first box is hit, since BoxItem and BoardItem reach these builders
    /// only through Resources.Load.
    /// </summary>
    public static void Register()
    {
        Resources.Register(BROKEN_BOX_PATH, BuildBrokenBox);
        Resources.Register(WOOD_HIT_EFFECT_PATH, BuildWoodHitEffect);
        foreach (var half in new[] { "1A", "1B", "2A", "2B" })
        {
            // The lambda captures this copy, so each path builds its own half whenever the builder
            // is called.
            var h = half;
            Resources.Register(BOARD_HALF_PATH + h, () => BuildBoardHalf(h));
        }
    }

    // --- Cabinet ---------------------------------------------------------------------------------------------------

    /// <summary>A wooden cupboard 0.8 wide, 1.4 high, 0.5 deep with a shelf at 0.6 and two doors that swing out.</summary>
    public static ContainerModel Cabinet(SceneObject root)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        // Width, height, depth and board thickness in metres; the geometry, the solid body and the
        // aiming collider below are all worked out from them.
        const float w = 0.8f, h = 1.4f, d = 0.5f, t = 0.04f;
        new BoxBatch { Tile = 0.6f }
            .Add(ContainerMaterials.Wood, V(-w * 0.5f + t * 0.5f, h * 0.5f, 0), V(t, h, d))
            .Add(ContainerMaterials.Wood, V(w * 0.5f - t * 0.5f, h * 0.5f, 0), V(t, h, d))
            .Add(ContainerMaterials.Wood, V(0, h - t * 0.5f, 0), V(w + 0.04f, t, d + 0.04f))
            .Add(ContainerMaterials.DarkWood, V(0, 0.05f, 0), V(w, 0.1f, d))
            .Add(ContainerMaterials.DarkWood, V(0, h * 0.5f, -d * 0.5f + 0.01f), V(w - 2 * t, h, 0.02f))
            .Add(ContainerMaterials.Wood, V(0, 0.6f, 0), V(w - 2 * t, 0.03f, d - 0.04f))
            .Add(ContainerMaterials.Shadow, V(0, 0.82f, -d * 0.5f + 0.025f), V(w - 2 * t, 0.4f, 0.005f))
            .Build(v, "Carcass");
        // One pass builds both doors as mirror images: side is -1 on the left and 1 on the right,
        // and multiplying by it flips the hinge and door positions.
        foreach (var (name, side) in new[] { ("LeftDoor", -1f), ("RightDoor", 1f) })
        {
            var hinge = new SceneObject(name, v) { Layer = root.Layer };
            // The hinge sits on the cupboard's outer edge and the door is drawn from there towards
            // the middle, so turning the hinge swings the door about its edge and not about its
            // centre.
            hinge.Transform.LocalPosition = V(side * w * 0.5f, 0.1f, d * 0.5f + 0.02f);
            // Each door is 0.395 wide, which leaves a gap of 1 cm between them when shut. At 1.25
            // high from a hinge at 0.1 it ends at 1.35, just under the top board, whose underside
            // is at 1.36.
            float dw = w * 0.5f - 0.005f, dh = h - 0.15f;
            new BoxBatch { Tile = 0.6f }
                .Add(ContainerMaterials.Paint, V(-side * dw * 0.5f, dh * 0.5f, 0), V(dw, dh, 0.03f))
                .Add(ContainerMaterials.PaintDark, V(-side * dw * 0.5f, dh * 0.5f, 0.018f), V(dw - 0.1f, dh - 0.14f, 0.01f))
                .Add(ContainerMaterials.Brass, V(-side * (dw - 0.06f), dh * 0.52f, 0.03f), V(0.03f, 0.1f, 0.03f))
                .Build(hinge.Transform, "Door");
        }
        // Two sides, the top, a solid block from the floor to the shelf at 0.6, and the back. The
        // space above the shelf stays free of colliders, so an item there is not shut in once the
        // closed collider goes.
        AddBody(root, (V(-w * 0.5f + t * 0.5f, h * 0.5f, 0), V(t, h, d)), (V(w * 0.5f - t * 0.5f, h * 0.5f, 0), V(t, h, d)),
            (V(0, h - t * 0.5f, 0), V(w, t, d)), (V(0, 0.3f, 0), V(w, 0.6f, d)), (V(0, h * 0.5f, -d * 0.5f + 0.01f), V(w, h, 0.02f)));
        // Slightly larger than the body, reaching from -0.26 to 0.30 in depth, so that it encloses
        // the carcass and the door panels. ContainerItem switches it off on opening.
        Closed(m, V(0, h * 0.5f, 0.02f), V(w + 0.04f, h + 0.02f, d + 0.06f));
        // The doors are mirrored, so their yaws need opposite signs for both to swing out to the
        // front. The paths must match the hinge names above.
        Animate(m, new EulerRotationTrack("Visual/LeftDoor", Swing(-105f)), new EulerRotationTrack("Visual/RightDoor", Swing(105f)));
        return Finish(m);
    }

    // --- Cache -----------------------------------------------------------------------------------------------------

    /// <summary>A little wall cupboard 0.7 square, 0.45 deep, its door hinged on the left; its origin on the wall at its middle.</summary>
    public static ContainerModel Cache(SceneObject root)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        const float w = 0.7f, d = 0.45f, t = 0.04f, hw = w * 0.5f;
        new BoxBatch { Tile = 0.5f }
            .Add(ContainerMaterials.DarkWood, V(-hw + t * 0.5f, 0, d * 0.5f), V(t, w, d))
            .Add(ContainerMaterials.DarkWood, V(hw - t * 0.5f, 0, d * 0.5f), V(t, w, d))
            .Add(ContainerMaterials.DarkWood, V(0, hw - t * 0.5f, d * 0.5f), V(w, t, d))
            .Add(ContainerMaterials.DarkWood, V(0, -hw + t * 0.5f, d * 0.5f), V(w, t, d))
            .Add(ContainerMaterials.Shadow, V(0, 0, 0.015f), V(w - 2 * t, w - 2 * t, 0.01f))
            .Add(ContainerMaterials.Iron, V(0, -hw - 0.03f, d * 0.5f), V(w * 0.8f, 0.06f, 0.06f))
            .Build(v, "Box");
        var hinge = new SceneObject("Door", v) { Layer = root.Layer };
        // Hinged at the left edge, in front of the box; the door's geometry is shifted by half the
        // width so that it covers the opening when shut.
        hinge.Transform.LocalPosition = V(-hw, 0, d + 0.015f);
        new BoxBatch { Tile = 0.5f }
            .Add(ContainerMaterials.Wood, V(hw, 0, 0), V(w - 0.01f, w - 0.01f, 0.03f))
            .Add(ContainerMaterials.Iron, V(0.1f, 0.22f, 0.02f), V(0.16f, 0.04f, 0.02f))
            .Add(ContainerMaterials.Iron, V(0.1f, -0.22f, 0.02f), V(0.16f, 0.04f, 0.02f))
            .Add(ContainerMaterials.Brass, V(w - 0.08f, 0, 0.03f), V(0.04f, 0.04f, 0.04f))
            .Build(hinge.Transform, "Door");
        // Four walls only. The front is left to the closed collider, so the inside can be reached
        // after opening.
        AddBody(root, (V(-hw + t * 0.5f, 0, d * 0.5f), V(t, w, d)), (V(hw - t * 0.5f, 0, d * 0.5f), V(t, w, d)),
            (V(0, hw - t * 0.5f, d * 0.5f), V(w, t, d)), (V(0, -hw + t * 0.5f, d * 0.5f), V(w, t, d)));
        Closed(m, V(0, 0, d * 0.5f + 0.01f), V(w + 0.02f, w + 0.02f, d + 0.04f));
        Animate(m, new EulerRotationTrack("Visual/Door", Swing(-110f)));
        return Finish(m);
    }

    // --- Flag ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// A banner hanging from an iron rod over a stone niche in the wall; it rolls up to show the niche. Origin on the wall
    /// at the niche's middle; the niche's ledge is at −0.3.
    /// </summary>
    public static ContainerModel Flag(SceneObject root)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        new BoxBatch { Tile = 0.4f }
            .Add(ContainerMaterials.Stone, V(0, -0.33f, 0.18f), V(0.7f, 0.06f, 0.36f))
            .Add(ContainerMaterials.Stone, V(-0.33f, 0.05f, 0.18f), V(0.06f, 0.7f, 0.36f))
            .Add(ContainerMaterials.Stone, V(0.33f, 0.05f, 0.18f), V(0.06f, 0.7f, 0.36f))
            .Add(ContainerMaterials.Stone, V(0, 0.42f, 0.18f), V(0.72f, 0.06f, 0.36f))
            .Add(ContainerMaterials.Shadow, V(0, 0.05f, 0.01f), V(0.6f, 0.7f, 0.01f))
            .Build(v, "Niche");
        new BoxBatch()
            .Add(ContainerMaterials.Iron, V(0, 0.56f, 0.4f), V(1.0f, 0.04f, 0.04f))
            .Add(ContainerMaterials.Brass, V(-0.52f, 0.56f, 0.4f), V(0.06f, 0.07f, 0.07f))
            .Add(ContainerMaterials.Brass, V(0.52f, 0.56f, 0.4f), V(0.06f, 0.07f, 0.07f))
            .Add(ContainerMaterials.Iron, V(-0.45f, 0.56f, 0.2f), V(0.03f, 0.03f, 0.4f))
            .Add(ContainerMaterials.Iron, V(0.45f, 0.56f, 0.2f), V(0.03f, 0.03f, 0.4f))
            .Build(v, "Rod");
        var cloth = new SceneObject("Cloth", v) { Layer = root.Layer };
        // The pivot is at the cloth's top edge, just below the rod, and the cloth hangs down from
        // it. Shrinking its height therefore draws it upwards instead of towards its middle.
        cloth.Transform.LocalPosition = V(0, 0.54f, 0.42f);
        new BoxBatch()
            .Add(ContainerMaterials.Banner, V(0, -0.6f, 0), V(0.84f, 1.2f, 0.02f))
            .Add(ContainerMaterials.BannerTrim, V(0, -1.2f, 0), V(0.84f, 0.06f, 0.03f))
            .Add(ContainerMaterials.BannerTrim, V(-0.4f, -0.6f, 0), V(0.04f, 1.2f, 0.025f))
            .Add(ContainerMaterials.BannerTrim, V(0.4f, -0.6f, 0), V(0.04f, 1.2f, 0.025f))
            .Add(ContainerMaterials.BannerTrim, V(0, -0.55f, 0.012f), V(0.28f, 0.28f, 0.01f))
            .Add(ContainerMaterials.Banner, V(0, -0.55f, 0.018f), V(0.16f, 0.16f, 0.01f))
            .Add(ContainerMaterials.BannerTrim, V(-0.28f, -1.3f, 0), V(0.04f, 0.14f, 0.02f))
            .Add(ContainerMaterials.BannerTrim, V(0, -1.3f, 0), V(0.04f, 0.14f, 0.02f))
            .Add(ContainerMaterials.BannerTrim, V(0.28f, -1.3f, 0), V(0.04f, 0.14f, 0.02f))
            .Build(cloth.Transform, "Cloth");
        var roll = new SceneObject("Roll", v) { Layer = root.Layer };
        roll.Transform.LocalPosition = V(0, 0.54f, 0.42f);
        new BoxBatch().Add(ContainerMaterials.Banner, V(0, -0.04f, 0), V(0.86f, 0.08f, 0.08f)).Build(roll.Transform, "Roll");
        // Starts as thin as the first key of its track, so the roll does not show below the rod
        // while the banner hangs. Its full width is kept, as only its thickness grows.
        roll.Transform.LocalScale = V(1f, 0.01f, 0.01f);
        // Only the ledge is solid; an item can rest on its top at -0.33 + 0.03 = -0.3.
        AddBody(root, (V(0, -0.33f, 0.18f), V(0.7f, 0.06f, 0.36f)));
        Closed(m, V(0, -0.1f, 0.38f), V(0.9f, 1.35f, 0.12f));
        // The cloth shrinks while the roll grows over the same time. At a scale of 0.04 the cloth
        // and its fringe, 1.37 long, measure about 0.055, which fits inside the 0.08 high roll
        // that now covers them.
        Animate(m,
            new ScaleTrack("Visual/Cloth", new[] { K(0f, Vector3.One), K(OPEN_TIME, V(1f, 0.04f, 1f)) }, Interpolation.Smooth),
            new ScaleTrack("Visual/Roll", new[] { K(0f, V(1f, 0.01f, 0.01f)), K(OPEN_TIME, Vector3.One) }, Interpolation.Smooth));
        return Finish(m);
    }

    // --- Toilet ----------------------------------------------------------------------------------------------------

    /// <summary>A white toilet with its cistern at the back and a lid that lifts; the bowl's top is at 0.42.</summary>
    public static ContainerModel Toilet(SceneObject root)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        new BoxBatch { Tile = 0.5f }
            .Add(ContainerMaterials.Porcelain, V(0, 0.12f, 0.02f), V(0.26f, 0.24f, 0.34f))
            .Add(ContainerMaterials.Porcelain, V(0, 0.32f, 0.04f), V(0.4f, 0.18f, 0.48f))
            .Add(ContainerMaterials.Water, V(0, 0.405f, 0.06f), V(0.28f, 0.01f, 0.3f))
            .Add(ContainerMaterials.PorcelainShade, V(0, 0.41f, 0.04f), V(0.42f, 0.02f, 0.5f))
            .Add(ContainerMaterials.Porcelain, V(0, 0.62f, -0.24f), V(0.44f, 0.42f, 0.18f))
            .Add(ContainerMaterials.PorcelainShade, V(0, 0.845f, -0.24f), V(0.46f, 0.03f, 0.2f))
            .Add(ContainerMaterials.Steel, V(0.14f, 0.8f, -0.14f), V(0.08f, 0.03f, 0.03f))
            .Build(v, "Bowl");
        var lid = new SceneObject("Lid", v) { Layer = root.Layer };
        lid.Transform.LocalPosition = V(0, 0.425f, -0.2f);
        new BoxBatch()
            .Add(ContainerMaterials.Porcelain, V(0, 0.015f, 0.24f), V(0.4f, 0.03f, 0.48f))
            .Add(ContainerMaterials.PorcelainShade, V(0, 0.032f, 0.24f), V(0.3f, 0.005f, 0.36f))
            .Build(lid.Transform, "Lid");
        // The lid's collider leaves with the opening; the bowl keeps answering for the toilet.
        var lidCollider = new SceneObject("LidCollider", root.Transform) { Tag = Tags.ITEM, Layer = root.Layer };
        // Reaches from 0.42 to 0.48 in height, right on top of the bowl's box, so the closed lid
        // is hit first from above and the bowl can be aimed at once this object is inactive.
        var lidBox = lidCollider.AddComponent<BoxCollider>();
        lidBox.Center = V(0, 0.45f, 0.04f);
        lidBox.Size = V(0.44f, 0.06f, 0.52f);
        // Carries two boxes, bowl and cistern, so that one component on this object can answer for
        // both. They stay after the opening and keep the toilet solid, which is why there is no
        // AddBody here.
        var bowl = new SceneObject("BowlCollider", root.Transform) { Tag = Tags.ITEM, Layer = root.Layer };
        var bowlBox = bowl.AddComponent<BoxCollider>();
        bowlBox.Center = V(0, 0.21f, 0.04f);
        bowlBox.Size = V(0.4f, 0.42f, 0.48f);
        var tank = bowl.AddComponent<BoxCollider>();
        tank.Center = V(0, 0.62f, -0.24f);
        tank.Size = V(0.44f, 0.46f, 0.18f);
        // ClosedCollider stays null for the toilet: ToiletItem overrides both collider methods and
        // deactivates a whole object instead.
        m.Lid = lidCollider;
        m.Second = bowl;
        // A negative turn about X lifts the front edge of the lid, which points to +Z, up and a
        // little past upright.
        Animate(m, new EulerRotationTrack("Visual/Lid", new[] { K(0f, Vector3.Zero), K(0.45f, V(-100f, 0, 0)) }, Interpolation.Smooth));
        return Finish(m);
    }

    // --- Chest -----------------------------------------------------------------------------------------------------

    /// <summary>A wooden chest banded in iron, 0.9 × 0.45 × 0.55 with a lid hinged at the back; a locked one wears a padlock.</summary>
    public static ContainerModel Chest(SceneObject root, bool locked)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        const float w = 0.9f, h = 0.45f, d = 0.55f;
        // The body is one solid block. A dark sheet whose top lies 2 mm above the wood makes it
        // look hollow, and the raised height keeps the two surfaces from flickering against each
        // other.
        var body = new BoxBatch { Tile = 0.45f }
            .Add(ContainerMaterials.ChestWood, V(0, h * 0.5f, 0), V(w, h, d))
            .Add(ContainerMaterials.Shadow, V(0, h + 0.001f, 0), V(w - 0.08f, 0.002f, d - 0.08f));
        // Add changes the batch itself, so its result can be dropped in these loops; nothing is
        // made until Build at the end of the chain.
        foreach (float x in new[] { -w * 0.5f + 0.08f, w * 0.5f - 0.08f })
            body.Add(ContainerMaterials.Iron, V(x, h * 0.5f, 0), V(0.07f, h + 0.01f, d + 0.02f));
        foreach (float x in new[] { -w * 0.5f, w * 0.5f })
            foreach (float z in new[] { -d * 0.5f, d * 0.5f })
                body.Add(ContainerMaterials.Iron, V(x, 0.04f, z), V(0.06f, 0.08f, 0.06f));
        body.Add(ContainerMaterials.Brass, V(0, h - 0.08f, d * 0.5f + 0.01f), V(0.12f, 0.14f, 0.02f))
            .Add(ContainerMaterials.Keyhole, V(0, h - 0.09f, d * 0.5f + 0.022f), V(0.025f, 0.05f, 0.005f))
            .Build(v, "Body");
        var lid = new SceneObject("Lid", v) { Layer = root.Layer };
        // The pivot is on the top back edge and the lid reaches forward from it by the chest's
        // depth, so it tips backwards when it opens.
        lid.Transform.LocalPosition = V(0, h, -d * 0.5f);
        var lidBatch = new BoxBatch { Tile = 0.45f }
            .Add(ContainerMaterials.ChestWood, V(0, 0.05f, d * 0.5f), V(w + 0.02f, 0.1f, d + 0.02f))
            .Add(ContainerMaterials.ChestWood, V(0, 0.13f, d * 0.5f), V(w + 0.02f, 0.06f, d - 0.14f));
        foreach (float x in new[] { -w * 0.5f + 0.08f, w * 0.5f - 0.08f })
        {
            lidBatch.Add(ContainerMaterials.Iron, V(x, 0.05f, d * 0.5f), V(0.07f, 0.11f, d + 0.03f));
            lidBatch.Add(ContainerMaterials.Iron, V(x, 0.13f, d * 0.5f), V(0.07f, 0.07f, d - 0.13f));
        }
        lidBatch.Add(ContainerMaterials.Brass, V(0, 0.0f, d + 0.02f), V(0.1f, 0.08f, 0.02f)).Build(lid.Transform, "Lid");
        var padlock = new SceneObject("Lock", v) { Layer = root.Layer };
        padlock.Transform.LocalPosition = V(0, h - 0.2f, d * 0.5f + 0.06f);
        new BoxBatch()
            .Add(ContainerMaterials.Brass, V(0, 0, 0), V(0.16f, 0.14f, 0.06f))
            .Add(ContainerMaterials.Steel, V(-0.045f, 0.1f, 0), V(0.025f, 0.07f, 0.025f))
            .Add(ContainerMaterials.Steel, V(0.045f, 0.1f, 0), V(0.025f, 0.07f, 0.025f))
            .Add(ContainerMaterials.Steel, V(0, 0.135f, 0), V(0.115f, 0.025f, 0.025f))
            .Add(ContainerMaterials.Keyhole, V(0, -0.01f, 0.031f), V(0.025f, 0.05f, 0.005f))
            .Build(padlock.Transform, "Lock");
        // The padlock is built for unlocked chests too and only hidden, so the "Visual/Lock" track
        // finds its object either way.
        padlock.SetActive(locked);
        // Colliders for the open chest: the body, and an upright slab for the raised lid. The
        // lid's depth of 0.55 becomes the slab's height, from 0.45 to 1.0, behind the body. The
        // object gets no "Item" tag.
        var open = new SceneObject("Open", root.Transform) { Layer = (int)Layers.Props };
        var a = open.AddComponent<BoxCollider>();
        a.Center = V(0, h * 0.5f, 0);
        a.Size = V(w, h, d);
        var b = open.AddComponent<BoxCollider>();
        b.Center = V(0, h + d * 0.5f, -d * 0.5f - 0.06f);
        b.Size = V(w, d, 0.14f);
        m.OpenColliderA = a;
        m.OpenColliderB = b;
        // Covers body and lid from 0 to 0.62; the lid's iron bands end at 0.615.
        Closed(m, V(0, (h + 0.17f) * 0.5f, 0.01f), V(w + 0.04f, h + 0.17f, d + 0.1f));
        // The lid first lifts by 8 degrees in a tenth of a second, then swings back to 105. The
        // padlock vanishes at the very start, before the lid moves.
        Animate(m,
            new EulerRotationTrack("Visual/Lid", new[] { K(0f, Vector3.Zero), K(0.1f, V(-8f, 0, 0)), K(OPEN_TIME, V(-105f, 0, 0)) }, Interpolation.Smooth),
            new ActiveTrack("Visual/Lock", new TrackKey<bool>(0f, false)));
        return Finish(m);
    }

    // --- Sink ------------------------------------------------------------------------------------------------------

    /// <summary>A sink on a cupboard, 0.7 × 0.86 × 0.5, with a tap whose water runs into the basin when opened.</summary>
    public static ContainerModel Sink(SceneObject root)
    {
        var m = Begin(root);
        var v = m.Visual.Transform;
        new BoxBatch { Tile = 0.5f }
            .Add(ContainerMaterials.Paint, V(0, 0.38f, 0), V(0.7f, 0.76f, 0.5f))
            .Add(ContainerMaterials.PaintDark, V(-0.17f, 0.4f, 0.255f), V(0.3f, 0.6f, 0.01f))
            .Add(ContainerMaterials.PaintDark, V(0.17f, 0.4f, 0.255f), V(0.3f, 0.6f, 0.01f))
            .Add(ContainerMaterials.Brass, V(-0.05f, 0.55f, 0.265f), V(0.03f, 0.08f, 0.02f))
            .Add(ContainerMaterials.Brass, V(0.05f, 0.55f, 0.265f), V(0.03f, 0.08f, 0.02f))
            .Add(ContainerMaterials.Porcelain, V(0, 0.81f, 0), V(0.74f, 0.1f, 0.54f))
            .Add(ContainerMaterials.PorcelainShade, V(0, 0.861f, 0.03f), V(0.5f, 0.004f, 0.34f))
            .Add(ContainerMaterials.Shadow, V(0, 0.864f, 0.03f), V(0.06f, 0.004f, 0.06f))
            .Build(v, "Cupboard");
        new BoxBatch()
            .Add(ContainerMaterials.Steel, V(0, 0.96f, -0.2f), V(0.05f, 0.2f, 0.05f))
            .Add(ContainerMaterials.Steel, V(0, 1.05f, -0.12f), V(0.05f, 0.05f, 0.2f))
            .Add(ContainerMaterials.Steel, V(0, 1.02f, -0.03f), V(0.04f, 0.04f, 0.04f))
            .Add(ContainerMaterials.Steel, V(-0.11f, 0.92f, -0.2f), V(0.04f, 0.06f, 0.04f))
            .Add(ContainerMaterials.TapRed, V(-0.11f, 0.96f, -0.2f), V(0.09f, 0.03f, 0.03f))
            .Add(ContainerMaterials.Steel, V(0.11f, 0.92f, -0.2f), V(0.04f, 0.06f, 0.04f))
            .Add(ContainerMaterials.TapBlue, V(0.11f, 0.96f, -0.2f), V(0.09f, 0.03f, 0.03f))
            .Build(v, "Tap");
        // Water and splash hang on the root and not on Visual, so they are not part of what is
        // handed to AddOutline. The stream runs from the spout down to the basin, and the thin
        // puddle tops the drain by 2 mm so that it shows above it.
        var water = new SceneObject("Water", root.Transform) { Layer = root.Layer };
        new BoxBatch()
            .Add(ContainerMaterials.Stream, V(0, 0.93f, -0.03f), V(0.025f, 0.17f, 0.025f))
            .Add(ContainerMaterials.Stream, V(0, 0.866f, 0.03f), V(0.2f, 0.004f, 0.14f))
            .Build(water.Transform, "Water");
        m.Water = water;
        var splashAt = new SceneObject("Splash", root.Transform) { Layer = root.Layer };
        splashAt.Transform.LocalPosition = V(0, 0.87f, -0.03f);
        m.Splash = Splash(splashAt.Transform);
        // The tap itself is the sink's own collider; the cupboard answers for it.
        var tap = root.AddComponent<BoxCollider>();
        tap.Center = V(0, 1.0f, -0.15f);
        tap.Size = V(0.3f, 0.2f, 0.2f);
        m.ClosedCollider = tap;
        root.Tag = Tags.ITEM;
        // Reaches from the floor to 0.86 and also serves as the solid cupboard. The tap's own box
        // begins at 0.9, so the two do not overlap.
        var basin = new SceneObject("Basin", root.Transform) { Tag = Tags.ITEM, Layer = root.Layer };
        var basinBox = basin.AddComponent<BoxCollider>();
        basinBox.Center = V(0, 0.43f, 0);
        basinBox.Size = V(0.74f, 0.86f, 0.54f);
        m.Second = basin;
        // Does what Finish does; the sink sets its parts by hand because its closed collider is
        // the tap and not a box around the whole model.
        m.Outline = ButtonModels.AddOutline(root, m.Visual);
        return m;
    }

    // --- The wooden box ------------------------------------------------------------------------------------------

    /// <summary>The wooden box: one cube whose material shows its damage (whole, cracked, split), with its collider tagged "Box".</summary>
    public static ContainerModel Crate(SceneObject root)
    {
        var m = Begin(root);
        // Must follow Begin, which tags every root as an item.
        root.Tag = Tags.BOX;
        var mesh = new SceneObject("Crate", m.Visual.Transform) { Layer = root.Layer };
        var r = mesh.AddComponent<MeshRenderer>();
        // The mesh is raised by half its size, so the cube stands on its origin as the collider
        // below does.
        r.Mesh = BlockyModel.BoxMesh(V(CRATE_SIZE, CRATE_SIZE, CRATE_SIZE), V(0, CRATE_SIZE * 0.5f, 0));
        r.SharedMaterial = ContainerMaterials.Crate(0);
        m.Renderer = r;
        // Exactly the size of the cube, with no separate body: when BoxItem disables it on the
        // last blow, nothing solid is left in the way of the boards.
        Closed(m, V(0, CRATE_SIZE * 0.5f, 0), V(CRATE_SIZE, CRATE_SIZE, CRATE_SIZE));
        return Finish(m);
    }

    /// <summary>Whole, cracked and split looks of the wooden box.</summary>
    public static Material[] CrateMaterials() => new[] { ContainerMaterials.Crate(0), ContainerMaterials.Crate(1), ContainerMaterials.Crate(2) };

    // The broken box: ten boards where its faces were, flying out and up.
    private static SceneObject BuildBrokenBox()
    {
        var root = SceneObject.CreateTemplate("BrokenBox");
        // A board is 0.34 wide, so two of them with a 2 cm gap fill the 0.7 side: 0.34 + 0.02 +
        // 0.34.
        const float s = CRATE_SIZE, half = s * 0.5f, bw = s * 0.5f - 0.01f, t = 0.05f;
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var rot = MathX.Euler(0, yaw, 0);
            for (int row = 0; row < 2; row++)
            {
                // Position and velocity are written for the +Z face and turned by the same yaw, so
                // a board always flies away from the face it covers. The lower row is centred at
                // 0.17 and the upper at 0.53.
                var local = Vector3.Transform(V(0, bw * 0.5f + row * (bw + 0.02f), half - t * 0.5f), rot);
                // Still in the box's frame; BoardItem turns it into world space when it leaves the
                // root. The upper row rises faster, at 2.0 against 1.2.
                var velocity = Vector3.Transform(V(Rng.Range(-0.4f, 0.4f), 1.2f + row * 0.8f, 1.6f), rot);
                // Marks every other board in a chequered order, four of the eight. The mark only
                // permits a split, as BoardItem then draws a chance of one half.
                Board(root.Transform, "Board" + ++n, local, rot, velocity, broken: (side + row) % 2 == 0);
            }
        }
        for (int i = 0; i < 2; i++)
        {
            // Tips a board flat. The extra quarter turn about Z, applied first, makes its length
            // run front to back, so the two lie side by side at x -0.18 and 0.18.
            var rot = MathX.Euler(90f, 0, 0);
            // Each top board drifts to the side it lies on. This is not turned by rot, which only
            // sets how the board lies.
            var velocity = V((i == 0 ? -1 : 1) * 0.8f, 2.6f, Rng.Range(-0.5f, 0.5f));
            Board(root.Transform, "Board" + ++n, V((i - 0.5f) * (bw + 0.02f), s - t * 0.5f, 0), rot * MathX.Euler(0, 0, 90f), velocity, broken: i == 0);
        }
        return root;
    }

    private static void Board(Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 velocity, bool broken)
    {
        var o = new SceneObject(name, parent) { Layer = (int)Layers.Fragment };
        o.Transform.SetLocalPose(position, rotation);
        var board = AddBoard(o, V(CRATE_SIZE - 0.02f, CRATE_SIZE * 0.5f - 0.01f, 0.05f));
        // BoardItem reads these two fields once, in Awake, so they belong on the template; setting
        // them on a board that has already spawned would come too late.
        board._velocity = velocity;
        board._isBroken = broken;
        // Halves are used in pairs: Split loads either 1A with 1B or 2A with 2B, whose lengths fit
        // each other. An unbroken board never reads these paths.
        board._board1ATemplate = BOARD_HALF_PATH + "1A";
        board._board1BTemplate = BOARD_HALF_PATH + "1B";
        board._board2ATemplate = BOARD_HALF_PATH + "2A";
        board._board2BTemplate = BOARD_HALF_PATH + "2B";
    }

    // A half of a board: broken across the middle (1) or off centre (2); A is the left piece, B the right. Its origin is
    // the whole board's centre, so it appears exactly where that part of the board was.
    private static SceneObject BuildBoardHalf(string which)
    {
        // Expects two characters, the kind of break and then the piece. Anything but '1' counts as
        // the off-centre break, and anything but 'A' as the right piece.
        var root = SceneObject.CreateTemplate("BoardHalf" + which);
        root.Layer = (int)Layers.Fragment;
        float full = CRATE_SIZE - 0.02f;
        float cut = which[0] == '1' ? 0.5f : 0.62f;
        // A centimetre is taken off each piece at the break. For kind 2 the left piece is 0.68 ×
        // 0.62 - 0.01 = 0.4116 long and the right 0.2484, leaving a gap of 2 cm.
        float length = which[1] == 'A' ? full * cut - 0.01f : full * (1f - cut) - 0.01f;
        // Lines the piece up with the outer end of the whole board. Piece 1A, 0.33 long, is
        // centred at -0.175 and so covers -0.34 to -0.01.
        float center = which[1] == 'A' ? -full * 0.5f + length * 0.5f : full * 0.5f - length * 0.5f;
        var board = AddBoard(root, V(length, CRATE_SIZE * 0.5f - 0.01f, 0.05f), V(center, 0, 0));
        // Keeps the half under the parent it was spawned in. _isBroken stays false, so a half
        // never splits again.
        board._isHalf = true;
        return root;
    }

    /// <summary>
    /// The offset moves mesh and collider alike; giving it to just one of them would let a half
    /// collide away from where it is seen.
    /// </summary>
    private static BoardItem AddBoard(SceneObject o, Vector3 size, Vector3 offset = default)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = BlockyModel.BoxMesh(size, offset);
        r.SharedMaterial = ContainerMaterials.Board;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = offset;
        // BoardItem looks this body up to set its velocity and skips that step when there is none,
        // so without it a board would not fly off.
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Drag = 0.2f;
        body.AngularDrag = 0.5f;
        var board = o.AddComponent<BoardItem>();
        board._meshRenderer = r;
        return board;
    }

    private static SceneObject BuildWoodHitEffect()
    {
        var root = SceneObject.CreateTemplate("WoodHitEffect");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        // All splinters come from this one burst at the start, as the steady rate is zero.
        // MaxParticles must not drop below its 14, or some would be missing.
        ps.Bursts.Add(new ParticleBurst(0f, 14));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartLifetime = new MinMax(0.3f, 0.7f);
        ps.StartSpeed = new MinMax(0.8f, 2.2f);
        ps.StartSize = new MinMax(0.03f, 0.07f);
        ps.StartColor = Color.FromHex("#C98A52");
        ps.StartColorAlt = Color.FromHex("#8A5A34");
        ps.EndColor = new Color(0.55f, 0.4f, 0.25f, 0f);
        ps.GravityModifier = 1.2f;
        ps.Drag = 1.5f;
        // In world space the splinters keep to their own paths even if the effect's object moves.
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 14;
        // Longer than the longest splinter life of 0.7 seconds; keep it so if the lifetimes are
        // raised.
        root.AddComponent<ParticleEffect>()._time = 0.8f;
        return root;
    }

    private static ParticleSystem Splash(Transform parent)
    {
        // Added to the given object itself, not to a new child, so its place is the emitter's
        // place.
        var ps = parent.SceneObject.AddComponent<ParticleSystem>();
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.03f;
        ps.RateOverTime = 30f;
        ps.StartLifetime = new MinMax(0.15f, 0.35f);
        ps.StartSpeed = new MinMax(0.3f, 0.7f);
        ps.StartSize = new MinMax(0.02f, 0.04f);
        ps.StartColor = new Color(0.75f, 0.9f, 1f, 0.9f);
        ps.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        ps.GravityModifier = 1f;
        // Thirty a second living at most 0.35 seconds makes about 11 at once, so this limit leaves
        // room to spare.
        ps.MaxParticles = 20;
        // Stays still until something plays it through the model's Splash.
        ps.PlayOnAwake = false;
        return ps;
    }

    // --- Shared pieces ---------------------------------------------------------------------------------------------

    private static ContainerModel Begin(SceneObject root)
    {
        // Tag and layer are set before anything is added, because the builders copy root.Layer
        // into the parts they make.
        root.Tag = Tags.ITEM;
        root.Layer = (int)Layers.Props;
        // The name is the first step of the animation paths, as in "Visual/Door"; renaming it
        // would leave the tracks without a target.
        var visual = new SceneObject("Visual", root.Transform) { Layer = root.Layer };
        return new ContainerModel(root, visual);
    }

    private static void Closed(ContainerModel m, Vector3 center, Vector3 size)
    {
        // Sits on the root so that a hit meets the root's tag. Opening disables this collider
        // alone, and the root stays active with its animator and body.
        var box = m.Root.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        m.ClosedCollider = box;
    }

    // Solid, unaimable parts that stay when the container opens, so the player cannot walk through an open cupboard.
    private static void AddBody(SceneObject root, params (Vector3 center, Vector3 size)[] boxes)
    {
        // One child holds all the boxes and carries no "Item" tag, in contrast to the root.
        var body = new SceneObject("Body", root.Transform) { Layer = (int)Layers.Props };
        foreach (var (c, s) in boxes)
        {
            var box = body.AddComponent<BoxCollider>();
            box.Center = c;
            box.Size = s;
        }
    }

    /// <summary>
    /// Starts with a small nudge of 4% of the turn, then swings the rest of the way: for -105 that
    /// is -4.2 degrees at 0.08 seconds and -105 at OPEN_TIME. The zero first key doubles as the
    /// closed pose.
    /// </summary>
    private static TrackKey<Vector3>[] Swing(float yaw) =>
        new[] { K(0f, Vector3.Zero), K(0.08f, V(0, yaw * 0.04f, 0)), K(OPEN_TIME, V(0, yaw, 0)) };

    /// <summary>
    /// Makes both clips from the opening tracks alone, so a builder never describes the closed
    /// state. Paths start below the root, where the Animator sits.
    /// </summary>
    private static void Animate(ContainerModel m, params AnimationTrack[] open)
    {
        var openClip = new AnimationClip(OPEN);
        var closedClip = new AnimationClip(CLOSED);
        foreach (var track in open)
        {
            openClip.Add(track);
            var first = FirstPose(track);
            // A track without a first pose is left out of the closed clip. For the chest's padlock
            // this matters: its only key is false, and holding it would hide the lock on a closed,
            // locked chest.
            if (first is not null) closedClip.Add(first);
        }
        var animator = m.Root.AddComponent<Animator>();
        animator.AddClip(closedClip).AddClip(openClip);
        // The numbers are those of the State enums in ContainerItem and ChestItem, which send them
        // under the same "State" name; a change must be made on both sides.
        animator.MapInteger("State", 0, CLOSED);
        animator.MapInteger("State", 1, OPEN);
        animator.DefaultClip = CLOSED;
        m.Animator = animator;
    }

    // The closed pose: the first key of each opening track, held.
    private static AnimationTrack? FirstPose(AnimationTrack track) => track switch
    {
        EulerRotationTrack r => new EulerRotationTrack(r.Path, r.Keys[0]),
        ScaleTrack s => new ScaleTrack(s.Path, s.Keys[0]),
        PositionTrack p => new PositionTrack(p.Path, p.Keys[0]),
        _ => null
    };

    /// <summary>
    /// Comes last in a builder, when the geometry under Visual is complete, since the outline is
    /// made from that object. The components hide it again in Awake.
    /// </summary>
    private static ContainerModel Finish(ContainerModel m)
    {
        m.Outline = ButtonModels.AddOutline(m.Root, m.Visual);
        return m;
    }
}
