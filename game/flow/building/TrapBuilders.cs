/*
 * Maps the type names of placed objects to functions that LevelBuilder can call once Register has
 * run. Each function places an object under its id, adds the game component that drives it and
 * fills that component's fields from the placed object's settings; most also hang models and
 * colliders on it. Colliders that must follow a moving part sit on a child of that part and point
 * back to the component on the placed object. References between placed objects wait for a
 * WhenDone callback, where Resolve turns ids into components. The class keeps no state of its own;
 * what is built lives in the scene objects.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// How the damage traps and the stone puzzle placed in level files become scene objects: models, trigger volumes,
/// kinematic bodies for the parts that move and stand, and the links between compasses and their columns.
/// </summary>
public static class TrapBuilders
{
    /// <summary>
    /// The strings are lookup keys, so renaming one here cuts off the level data that uses the old
    /// name, while renaming a builder method is harmless.
    /// </summary>
    public static void Register()
    {
        StoneTemplates.Register();
        LevelBuilder.Register("Blade", BuildBlade);
        LevelBuilder.Register("Saw", BuildSaw);
        LevelBuilder.Register("Roller", BuildRoller);
        LevelBuilder.Register("Column", BuildColumn);
        LevelBuilder.Register("Spikes", BuildSpikes);
        LevelBuilder.Register("Grill", BuildGrill);
        LevelBuilder.Register("Lava", BuildLava);
        LevelBuilder.Register("OperableColumn", BuildOperableColumn);
        LevelBuilder.Register("Compass", BuildCompass);
        LevelBuilder.Register("Barrier", BuildBarrier);
        LevelBuilder.Register("StonePuzzle", BuildStonePuzzle);
        LevelBuilder.Register("BarrierButton", BuildBarrierButton);
    }

    // --- Shuttles -------------------------------------------------------------------------------------------------

    private static SceneObject BuildBlade(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var type = p.Choice<BladeTrap.Type>("type");
        // The model decides where its own cutting part is, so the centre and size of the trigger
        // come back with the pivot instead of being worked out again here.
        var (pivot, center, size) = TrapModels.Blade(o.Transform, type == BladeTrap.Type.Type1, p.Float("length"));
        var blade = o.AddComponent<BladeTrap>();
        blade._transform = pivot;
        blade._type = type;
        blade._isRotation = p.Bool("spin");
        blade._velocity = p.Float("velocity");
        blade._leftAngle = p.Float("left");
        blade._rightAngle = p.Float("right");
        Timing(blade, p);
        blade._audioSource = Audio(o);
        blade._hitSound = TrapSounds.Slash;
        // Parented to the pivot, the trigger follows the blade's motion, and its centre is read in
        // the pivot's local space. The blade component stays on the placed object, so the collider
        // component needs this reference to reach it.
        Hurt(pivot, center, size).AddComponent<BladeTrapCollider>()._bladeTrap = blade;
        return o;
    }

    private static SceneObject BuildSaw(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        int segments = p.Int("segments");
        // The model takes a length in world units, while the trap below keeps the plain segment
        // count; three segments give the model 3 * CELL. Change both together, or the visible
        // length and the count will disagree.
        var (carriage, disc) = TrapModels.Saw(o.Transform, segments * LevelGeometry.CELL);
        var saw = o.AddComponent<SawTrap>();
        saw._transform = carriage;
        saw._discTransform = disc;
        saw._segments = segments;
        Timing(saw, p);
        saw._audioSource = Audio(o);
        saw._hitSound = TrapSounds.SawHit;
        // The box hangs from the carriage and not from the disc, so it travels with the saw but
        // does not turn when the disc does. It is lifted by 0.05 and is 1.6 radii high against 2
        // radii wide: with a radius of 0.5 it would measure 1.0 by 0.8.
        var hurt = Hurt(carriage, new Vector3(0f, 0.05f, 0f), new Vector3(TrapModels.SAW_RADIUS * 2f, TrapModels.SAW_RADIUS * 1.6f, 0.24f));
        hurt.AddComponent<SawTrapCollider>()._sawTrap = saw;
        return o;
    }

    private static SceneObject BuildRoller(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        int segments = p.Int("segments");
        float length = p.Float("length");
        var log = TrapModels.Roller(o.Transform, length, segments * LevelGeometry.CELL);
        var roller = o.AddComponent<RollerTrap>();
        roller._transform = log;
        roller._segments = segments;
        Timing(roller, p);
        roller._audioSource = Audio(o);
        roller._moveSound = TrapSounds.Rumble;
        roller._hitSound = TrapSounds.Crush;
        // A capsule along the axis: the same shape whatever the roller's turn.
        var hurt = new SceneObject("Hurt", log) { Layer = (int)Layers.Trigger };
        var capsule = hurt.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Direction = CapsuleDirection.Z;
        // The trigger reaches 0.06 beyond the roller's radius, so contact registers slightly
        // before the surface itself is met.
        capsule.Radius = TrapModels.ROLLER_RADIUS + 0.06f;
        // The height is kept at or above the diameter, the least that leaves room for the two
        // round ends. With a capsule radius of 0.5, a length of 0.6 becomes 1.0, while a length of
        // 3 stays 3. The radius must be set first, as it is read here.
        capsule.Height = MathF.Max(length, capsule.Radius * 2f);
        hurt.AddComponent<RollerTrapCollider>()._rollerTrap = roller;
        return o;
    }

    private static SceneObject BuildColumn(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        // Collider, body and model all go on a child part, so the part can move while the placed
        // object, which holds the component and the sound source, keeps the position from the
        // level.
        var (moving, body) = Solid(o, "Column", size);
        TrapModels.Column(moving, size);
        var column = o.AddComponent<ColumnTrap>();
        column._transform = moving;
        column._rigidbody = body;
        column._segments = p.Int("segments");
        Timing(column, p);
        column._audioSource = Audio(o);
        column._moveSound = TrapSounds.Grind;
        return o;
    }

    /// <summary>
    /// Fills the fields that blade, saw, roller and column share through ShuttleTrap. The curve is
    /// chosen by name, and TrapCurves turns that name into the curve itself.
    /// </summary>
    private static void Timing(ShuttleTrap trap, PlacedObject p)
    {
        trap._offsetTime = p.Float("offset");
        trap._stopTime = p.Float("stop");
        trap._moveTime = p.Float("move");
        trap._animationCurve = TrapCurves.Make(p.Choice("curve"));
    }

    // --- Contact traps --------------------------------------------------------------------------------------------

    private static SceneObject BuildSpikes(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        var animator = TrapModels.Spikes(o, size);
        // Replaces the Trap layer set by Trap(), because here the trigger box sits on the placed
        // object itself and not on a child.
        o.Layer = (int)Layers.Trigger;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The footprint loses 0.05 on each side, so standing right at the edge does not count as
        // contact; the height is not reduced. No side falls below 0.1: a width of 2 gives 1.9, and
        // a width of 0.15 gives 0.1 instead of 0.05.
        box.Size = new Vector3(MathF.Max(0.1f, size.X - 0.1f), MathF.Max(0.1f, size.Y), MathF.Max(0.1f, size.Z - 0.1f));
        // Half the clamped height puts the bottom of the box on the origin, so the size has to be
        // assigned before this line.
        box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
        var spikes = o.AddComponent<SpikeTrap>();
        spikes._animator = animator;
        spikes._boxCollider = box;
        TwoPhase(p, out spikes._offsetTime, out spikes._offTime, out spikes._onTime);
        spikes._audioSource = Audio(o);
        spikes._spikeMoveSound = TrapSounds.SpikeMove;
        spikes._spikeHitSound = TrapSounds.SpikeHit;
        return o;
    }

    private static SceneObject BuildGrill(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        var (flames, glow) = TrapModels.Grill(o.Transform, size);
        // The trigger gets a child of its own, which leaves the placed object on the Trap layer;
        // the collider component added below links the child back to the grill.
        var hurt = new SceneObject("Heat", o.Transform) { Layer = (int)Layers.Trigger };
        var box = hurt.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(MathF.Max(0.1f, size.X - 0.1f), MathF.Max(0.1f, size.Y), MathF.Max(0.1f, size.Z - 0.1f));
        box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
        var grill = o.AddComponent<GrillTrap>();
        grill._boxCollider = box;
        grill._particleSystem = flames;
        grill._glowRenderers = glow;
        TwoPhase(p, out grill._offsetTime, out grill._offTime, out grill._onTime);
        grill._audioSource = Audio(o);
        grill._onFlameSound = TrapSounds.Flame;
        hurt.AddComponent<GrillTrapCollider>()._grillTrap = grill;
        return o;
    }

    private static SceneObject BuildLava(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        var glow = TrapModels.Lava(o.Transform, size);
        o.Layer = (int)Layers.Trigger;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Unlike the spikes and the grill, lava keeps its full footprint. Only sides under 0.1 are
        // raised, so a size of (4, 0, 4) becomes (4, 0.1, 4) with its centre at a height of 0.05.
        box.Size = Vector3.Max(size, new Vector3(0.1f));
        box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
        var lava = o.AddComponent<LavaTrap>();
        lava._glowRenderer = glow;
        lava._audioSource = Audio(o);
        lava._hitSound = TrapSounds.Sizzle;
        return o;
    }

    /// <summary>
    /// Out parameters let one reader write straight into the fields of two component types, the
    /// spikes and the grill.
    /// </summary>
    private static void TwoPhase(PlacedObject p, out float offset, out float off, out float on)
    {
        offset = p.Float("offset");
        off = p.Float("off");
        on = p.Float("on");
    }

    // --- Driven columns, the compass, barriers --------------------------------------------------------------------

    private static SceneObject BuildOperableColumn(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        var (moving, body) = Solid(o, "Column", size);
        TrapModels.OperableColumn(moving, size);
        // The component goes on the placed object, not on the moving child, because Resolve asks
        // the object it finds by id for it.
        var column = o.AddComponent<OperableColumnTrap>();
        column._transform = moving;
        column._rigidbody = body;
        column._isSingle = p.Bool("single");
        column._bottomPositionY = p.Float("bottom");
        column._velocity = p.Float("velocity");
        column._state = p.Choice<OperableColumnTrap.State>("state");
        column._audioSource = Audio(o);
        column._moveSound = TrapSounds.Grind;
        return o;
    }

    private static SceneObject BuildCompass(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var (turning, line, beam, corner) = TrapModels.Compass(o.Transform);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.72f, 1.2f);
        box.Center = new Vector3(0f, 0.36f, 0f);
        var compass = o.AddComponent<CompassTrap>();
        compass._transformCompass = turning;
        compass._lineCompass = line;
        compass._beamCompass = beam;
        compass._cornerCompass = corner;
        compass._shape = p.Choice<CompassTrap.Shape>("shape");
        compass._state = p.Choice<CompassTrap.State>("state");
        // Depth and velocity are read as whole numbers here, whereas the operable column reads its
        // bottom and velocity as floats.
        compass._bottomPositionY = p.Int("depth");
        compass._velocity = p.Int("velocity");
        compass._audioSource = Audio(o);
        compass._moveSound = TrapSounds.Ratchet;
        // A linked column may be placed after the compass, so its id can only be looked up once
        // the build is done. Until this callback runs, the four arrays have not been filled from
        // the links.
        c.WhenDone(_ =>
        {
            compass._rightTraps = Resolve<OperableColumnTrap>(c, p.Links("rightArm"));
            compass._bottomTraps = Resolve<OperableColumnTrap>(c, p.Links("bottomArm"));
            compass._leftTraps = Resolve<OperableColumnTrap>(c, p.Links("leftArm"));
            compass._topTraps = Resolve<OperableColumnTrap>(c, p.Links("topArm"));
        });
        return o;
    }

    private static SceneObject BuildBarrier(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var size = p.Vector("size");
        var (wall, body) = Solid(o, "Wall", size);
        var (frame, panel) = TrapModels.Barrier(o.Transform, wall, size);
        // The obstacle is added to the wall part, not to the placed object, so it goes along when
        // the wall moves. Its centre is raised by half the height to match the wall's collider.
        var obstacle = wall.SceneObject.AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        obstacle.Size = size;
        var barrier = o.AddComponent<BarrierTrap>();
        barrier._transform = wall;
        barrier._rigidbody = body;
        barrier._baseMeshRenderer = frame;
        barrier._barrierMeshRenderer = panel;
        // Both arrays are indexed by the numeric value of BarrierButtonState, so red must stay at
        // 0 and green at 1 in each. Reordering the enum or one array would give barriers the wrong
        // colour.
        barrier._materials = new[] { TrapMaterials.BarrierRed, TrapMaterials.BarrierGreen };
        barrier._baseMaterials = new[] { TrapMaterials.BarrierRedFrame, TrapMaterials.BarrierGreenFrame };
        barrier._navigationObstacle = obstacle;
        barrier._type = p.Choice<BarrierButtonState>("color");
        barrier._isSound = p.Bool("sound");
        barrier._audioSource = Audio(o);
        barrier._moveSound = TrapSounds.Hum;
        // The template already wears its colour (a preview or a map shows it right before anything wakes).
        int i = (int)barrier._type;
        panel.SharedMaterial = barrier._materials[i];
        frame.SharedMaterial = barrier._baseMaterials[i];
        return o;
    }

    private static SceneObject BuildBarrierButton(PlacedObject p, LevelBuildContext c)
    {
        // Placed directly and not through Trap(), so the button is not put on the Trap layer.
        var o = c.Place(p, p.Id);
        // An explicit mount wins. Otherwise solid geometry 0.1 below the position, or a height
        // under 0.1, means a pedestal, and anything else a wall mount. A button at height 1.5 over
        // empty space goes on the wall; one at 0.05 gets a pedestal even with nothing solid
        // beneath it.
        var mount = p.Has("mount") ? p.Choice<ButtonMount>("mount")
            : c.Geometry.IsSolid(p.Position - new Vector3(0f, 0.1f, 0f)) || p.Position.Y < 0.1f ? ButtonMount.Pedestal : ButtonMount.Wall;
        var button = BarrierButton(o, mount, p.Choice<BarrierButtonState>("state"), p.Bool("master"));
        var buttons = p.Links("buttons");
        var barriers = p.Links("barriers");
        // Buttons and barriers can refer to objects placed later, so the ids are read now but
        // resolved only after the build.
        c.WhenDone(_ =>
        {
            button._buttonItems = Resolve<BarrierButtonItem>(c, buttons);
            button._barrierTraps = Resolve<BarrierTrap>(c, barriers);
        });
        return o;
    }

    /// <summary>
    /// Turns any given scene object into a barrier button without needing level data. It leaves the
    /// lists of linked buttons and barriers alone, so a caller that wants links has to set them, as
    /// BuildBarrierButton does.
    /// </summary>
    public static BarrierButtonItem BarrierButton(SceneObject o, ButtonMount mount, BarrierButtonState state, bool master)
    {
        var model = ButtonModels.Build(o, mount, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<BarrierButtonItem>();
        ButtonModels.Wire(button, model);
        // The caps are looked up by the same two colours passed to Build above; keep both places
        // in step.
        button._redButton = model.Cap(CapColor.Red);
        button._greenButton = model.Cap(CapColor.Green);
        button._buttonState = state;
        button._isMaster = master;
        return button;
    }

    /// <summary>
    /// Keeps the order of the ids and silently skips those that are unknown or whose object lacks a
    /// T. The array can therefore be shorter than the list: three ids with one unknown give two
    /// entries, and no match gives an empty array, not null.
    /// </summary>
    private static T[] Resolve<T>(LevelBuildContext c, IReadOnlyList<string> ids) where T : class
    {
        var list = new List<T>(ids.Count);
        foreach (var id in ids)
            if (c.ById.TryGetValue(id, out var o) && o.GetComponent<T>() is { } found) list.Add(found);
        return list.ToArray();
    }

    // --- The stone puzzle -----------------------------------------------------------------------------------------

    private static SceneObject BuildStonePuzzle(PlacedObject p, LevelBuildContext c)
    {
        var o = Trap(p, c);
        var master = o.AddComponent<StoneTrapMaster>();
        // The whole puzzle is handed over as a parsed matrix; no models or colliders are made at
        // this point.
        master._matrix = StoneTrapMaster.Matrix.Parse(p.Grid("grid"));
        return o;
    }

    // --- Parts ----------------------------------------------------------------------------------------------------

    private static SceneObject Trap(PlacedObject p, LevelBuildContext c)
    {
        // The layer is set on this object alone, so child parts made by the builders choose their
        // own. Builders that put a trigger on the object itself change the layer afterwards.
        var o = c.Place(p, p.Id);
        o.Layer = (int)Layers.Trap;
        return o;
    }

    /// <summary>A moving solid part standing on the trap's origin: a box of <paramref name="size"/> on a kinematic body.</summary>
    private static (Transform part, Rigidbody body) Solid(SceneObject o, string name, Vector3 size)
    {
        var part = new SceneObject(name, o.Transform) { Layer = (int)Layers.Trap };
        var box = part.AddComponent<BoxCollider>();
        // A side under 0.05 is raised to it, so a flat part still has a volume to collide with.
        // The centre below uses the raised height: a height of 0 becomes 0.05, centred at 0.025.
        box.Size = Vector3.Max(size, new Vector3(0.05f));
        box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
        var body = part.AddComponent<Rigidbody>();
        // A kinematic body is moved by code and not by forces, so hits and gravity do not push the
        // part off its course.
        body.IsKinematic = true;
        body.UseGravity = false;
        return (part.Transform, body);
    }

    /// <summary>A trigger box under <paramref name="parent"/> on the layer of triggers, so the player's ray passes through it.</summary>
    private static SceneObject Hurt(Transform parent, Vector3 center, Vector3 size)
    {
        var hurt = new SceneObject("Hurt", parent) { Layer = (int)Layers.Trigger };
        // The offset goes into the child's transform and the box stays centred on the child,
        // whereas Solid keeps its child at the origin and shifts the box.
        hurt.Transform.LocalPosition = center;
        var box = hurt.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return hurt;
    }

    /// <summary>
    /// Sets up only the source. The clips are kept in fields of the trap component, which each
    /// builder assigns itself.
    /// </summary>
    private static AudioSource Audio(SceneObject o)
    {
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        return audio;
    }
}
