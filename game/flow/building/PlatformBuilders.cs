/*
 * Registers one builder per object kind with LevelBuilder; a builder places its entry's root, adds
 * the models, colliders and game component the kind calls for, and fills the component's fields
 * from the entry. Whatever depends on other built objects is queued with c.WhenDone, whose
 * callbacks look up links in c.ById or add the finished part to the arrays of Level declared at
 * the end. Sensors also read their linked entries from the level data while being built, since the
 * platform's size and rotation decide where they stand. Layers are spread over child objects by
 * SetLayer, which has to run after the models are added. The broken-slab templates are the one
 * cache shared between builds, and a lock guards it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// How the platforms placed in level files become scene objects: shuttle, control, falling, crumbling and ghost
/// platforms, elevators and mobile platforms with their sensors and buttons, springboards and portals.
/// </summary>
public static class PlatformBuilders
{
    /// <summary>
    /// The child that moves in shuttle, control and falling platforms, while the root stays where
    /// the level file put it. Elevators and mobile platforms have no such child: their root itself
    /// moves.
    /// </summary>
    public const string PART = "Part";
    /// <summary>
    /// This name and CONTACT are more than labels: SetLayer compares against them to leave the
    /// trigger children on their own layer. A trigger child with another name would be moved to the
    /// slab's layer with the models.
    /// </summary>
    public const string CARRIER = "Carrier";
    public const string CONTACT = "Contact";

    /// <summary>How far above a platform's top its carrying trigger reaches (the feet stand a skin above it).</summary>
    public const float CARRY_HEIGHT = 0.35f;
    /// <summary>Half the thickness of the elevator sensor's box, which lies flat across the shaft.</summary>
    private const float SENSOR_HALF = 0.08f;

    /// <summary>
    /// The names are the object kinds that builders are looked up by, so each has to match what
    /// level files use. Run it before LevelWarmUp.BuildersRegistered is called, because the warm-up
    /// worker may build objects from that moment on.
    /// </summary>
    public static void Register()
    {
        LevelBuilder.Register("Platform", BuildShuttle);
        LevelBuilder.Register("ControlPlatform", BuildControl);
        LevelBuilder.Register("FallingPlatform", BuildFalling);
        LevelBuilder.Register(ObjectCatalog.CRUMBLING_PLATFORM, BuildCrumbling);
        LevelBuilder.Register("GhostPlatform", BuildGhost);
        LevelBuilder.Register("Elevator", BuildElevator);
        LevelBuilder.Register("ElevatorSensor", BuildElevatorSensor);
        LevelBuilder.Register("ElevatorButton", BuildElevatorButton);
        LevelBuilder.Register("MobilePlatform", BuildMobile);
        LevelBuilder.Register("AxisSensor", BuildAxisSensor);
        LevelBuilder.Register("JoystickButton", BuildJoystickButton);
        LevelBuilder.Register(ObjectCatalog.SPRINGBOARD, BuildSpringboard);
        LevelBuilder.Register(ObjectCatalog.PORTAL, BuildPortal);
        LevelBuilder.Register("PortalExit", BuildPortalExit);
    }

    // --- Moving slabs ---------------------------------------------------------------------------------------------

    /// <summary>A kinematic slab of <paramref name="size"/> (standing on its underside's centre) with its carrying trigger.</summary>
    private static (Rigidbody body, PlatformCollider carrier) MovingSlab(SceneObject part, Vector3 size)
    {
        part.Layer = (int)Layers.Trap;
        var solid = part.AddComponent<BoxCollider>();
        // The origin is at the underside, so the box is lifted by half its height: a slab 0.4 high
        // fills 0 to 0.4.
        solid.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        solid.Size = size;
        var body = part.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the slab moves only when its platform component moves
        // it and the weight of a rider does not push it down.
        body.IsKinematic = true;
        body.UseGravity = false;
        // The carrier trigger is made here, before the callers add their models and spread the
        // layer; it keeps the Trigger layer only because SetLayer passes over its name.
        var carrier = CarryTrigger(part, size).AddComponent<PlatformCollider>();
        return (body, carrier);
    }

    /// <summary>The trigger just above a slab's top that the player's feet and boxes on it stand in.</summary>
    private static SceneObject CarryTrigger(SceneObject part, Vector3 size, string name = CARRIER)
    {
        var o = new SceneObject(name, part.Transform) { Layer = (int)Layers.Trigger };
        var t = o.AddComponent<BoxCollider>();
        t.IsTrigger = true;
        // With CARRY_HEIGHT at 0.35 the box is 0.45 high and centred 0.125 above the top, so it
        // runs from 0.1 below the slab's top to exactly 0.35 above it. The part sunk into the slab
        // keeps contact when the feet sit slightly low.
        t.Center = new Vector3(0f, size.Y + CARRY_HEIGHT * 0.5f - 0.05f, 0f);
        t.Size = new Vector3(size.X, CARRY_HEIGHT + 0.1f, size.Z);
        return o;
    }

    private static AudioSource Source(SceneObject o)
    {
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        return audio;
    }

    private static void Look(SceneObject part, Vector3 size, PlatformStyle style, bool stripes = false)
    {
        // The slab's models arrive as children of the part, so the layer is spread after they
        // exist; in the other order they would keep the layer they were made with.
        PlatformModels.Slab(part.Transform, size, style, stripes);
        SetLayer(part, part.Layer);
    }

    private static SceneObject BuildShuttle(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var size = p.Vector("size");
        var part = new SceneObject(PART, root.Transform);
        var (body, carrier) = MovingSlab(part, size);
        Look(part, size, p.Choice<PlatformStyle>("style"));
        var trap = root.AddComponent<PlatformTrap>();
        // The component sits on the still root but is given the child's transform and body, so the
        // slab travels while the root marks its starting place. The sound source is on the child
        // too and moves with it.
        trap._transform = part.Transform;
        trap._rigidbody = body;
        trap._platformCollider = carrier;
        // An eased curve from 0 to 1 over a time of 0 to 1, so it describes the shape of a move;
        // the length of the move comes separately from the entry's "move" value.
        trap._animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        trap._audioSource = Source(part);
        trap._moveSound = PlatformSounds.Move;
        trap._axis = p.Choice<PlatformTrap.Axis>("axis");
        trap._segments = p.Int("segments");
        trap._offsetTime = p.Float("offset");
        trap._stopTime = p.Float("stop");
        trap._moveTime = p.Float("move");
        return root;
    }

    private static SceneObject BuildControl(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var size = p.Vector("size");
        var part = new SceneObject(PART, root.Transform);
        var (body, carrier) = MovingSlab(part, size);
        var style = p.Choice<PlatformStyle>("style");
        // Stripes are drawn on the metal style only; the other styles of a control platform stay
        // plain.
        Look(part, size, style, stripes: style == PlatformStyle.Metal);
        var platform = root.AddComponent<ControlPlatform>();
        platform._transform = part.Transform;
        platform._rigidbody = body;
        platform._platformCollider = carrier;
        platform._audioSource = Source(part);
        platform._moveSound = PlatformSounds.Move;
        platform._stopSound = PlatformSounds.Stop;
        platform._axis = p.Choice<ControlPlatform.Axis>("axis");
        platform._endSegment = p.Int("end");
        // The entry's "start" goes into _moveSegment, the component's running position, while
        // "end" is the limit it is given.
        platform._moveSegment = p.Int("start");
        platform._velocity = p.Float("velocity");
        return root;
    }

    private static SceneObject BuildFalling(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var size = p.Vector("size");
        // This repeats the body of MovingSlab instead of calling it, because the trigger here
        // carries a FallingPlatformTrapCollider and not the PlatformCollider that method adds.
        var part = new SceneObject(PART, root.Transform) { Layer = (int)Layers.Trap };
        var solid = part.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        solid.Size = size;
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Look(part, size, p.Choice<PlatformStyle>("style"));
        var collider = CarryTrigger(part, size).AddComponent<FallingPlatformTrapCollider>();
        var trap = root.AddComponent<FallingPlatformTrap>();
        // Trigger and trap point at each other, so both components must exist before either
        // reference can be set.
        collider._fallingPlatformTrap = trap;
        trap._transform = part.Transform;
        trap._rigidbody = body;
        trap._collider = collider;
        trap._audioSource = Source(part);
        trap._moveSound = PlatformSounds.Move;
        trap._stopSound = PlatformSounds.Stop;
        trap._maxDistanceSegment = p.Int("max");
        trap._moveDistanceSegment = p.Int("start");
        trap._velocity = p.Float("velocity");
        trap._isPopup = p.Bool("popup");
        var partners = p.Links("partners");
        // Partners are looked up once the objects are built, since a link may name a platform
        // placed later in the file. Without partners nothing is queued and _popupPlatforms keeps
        // its own initial value.
        if (partners.Count > 0)
            c.WhenDone(_ =>
            {
                var list = new List<FallingPlatformTrap>();
                // An id that names no built object, or one that is not a falling platform, is left
                // out, so the array can be shorter than the list in the level file.
                foreach (var id in partners)
                    if (c.ById.TryGetValue(id, out var o) && o.GetComponent<FallingPlatformTrap>() is { } f) list.Add(f);
                trap._popupPlatforms = list.ToArray();
            });
        return root;
    }

    // --- Static slabs ---------------------------------------------------------------------------------------------

    private static SceneObject BuildCrumbling(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        root.Layer = (int)Layers.Trap;
        var size = p.Vector("size");
        var renderers = PlatformModels.CrumblingSlab(root.Transform, size);
        // Runs after the slab's models are added, so that they share the Trap layer of the root
        // that holds the solid box.
        SetLayer(root, root.Layer);
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        solid.Size = size;
        // The same shape as a carrying trigger but named CONTACT; the trap keeps the whole object
        // in _collider, not just its box.
        var contact = CarryTrigger(root, size, CONTACT);
        var trap = root.AddComponent<CrumblingPlatformTrap>();
        contact.AddComponent<CrumblingPlatformCollider>()._crumblingPlatformTrap = trap;
        trap._meshRenderers = renderers.ToArray();
        trap._boxCollider = solid;
        trap._collider = contact;
        // Platforms of equal size get the same template object, so it must not be changed for one
        // of them.
        trap._destroyedCrumblingPlatformTemplate = FragmentsTemplate(size);
        trap._audioSource = Source(root);
        trap._contactSound = PlatformSounds.Crack;
        trap._destroySound = PlatformSounds.Break;
        trap._transform = root.Transform;
        // The trap joins the Level's array only in the callback, which is handed the Level;
        // LoadCrumblingPlatforms reaches just the traps added this way.
        c.WhenDone(level => level.AddCrumblingPlatform(trap));
        return root;
    }

    /// <summary>
    /// Keyed by runtime as well as size, so a template made under one runtime is not handed to the
    /// next. The warm-up worker can build levels beside the main thread, hence the lock around each
    /// use.
    /// </summary>
    private static readonly Dictionary<(Runtime?, Vector3), SceneObject> _fragments = new();

    /// <summary>The broken slab of one size: a root of loose pieces (made once per size and run).</summary>
    public static SceneObject FragmentsTemplate(Vector3 size)
    {
        var key = (Runtime.HasCurrent ? Runtime.Current : null, size);
        lock (_fragments)
        {
            // An entry counts only while its object still tests as true; otherwise a new template
            // is built and replaces it. The lock is held through the whole build, so two threads
            // asking for one size end up with the same template.
            if (_fragments.TryGetValue(key, out var cached) && cached) return cached;
            var root = SceneObject.CreateTemplate("DestroyedCrumblingPlatform");
            int i = 0;
            foreach (var (center, pieceSize) in PlatformModels.FragmentPieces(size))
            {
                var piece = new SceneObject("Fragment", root.Transform) { Layer = (int)Layers.Fragment };
                piece.Transform.LocalPosition = center;
                // The running number tells PlatformModels which piece of the slab this is. The
                // renderer may sit on an object of its own, so that object is put on the piece's
                // layer as well.
                var renderer = PlatformModels.Fragment(piece.Transform, pieceSize, i++);
                renderer.SceneObject.Layer = piece.Layer;
                // No centre is set, so the box lies around the piece's own origin, which was just
                // placed at the piece's centre. The body is left non-kinematic so the pieces can
                // fall and scatter.
                piece.AddComponent<BoxCollider>().Size = pieceSize;
                var body = piece.AddComponent<Rigidbody>();
                body.Mass = 0.5f;
                var fragment = piece.AddComponent<FragmentItem>();
                fragment._meshRenderer = renderer;
                fragment._rigidbody = body;
                fragment._audioSource = Source(piece);
                fragment._hitSound = PlatformSounds.FragmentHit;
            }
            _fragments[key] = root;
            return root;
        }
    }

    private static SceneObject BuildGhost(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        // Root and contact both carry the platform tag, so whichever of the two colliders is met,
        // its object reads as a platform.
        root.Tag = Tags.PLATFORM;
        root.Layer = (int)Layers.Ghost;
        var size = p.Vector("size");
        var renderers = PlatformModels.GhostSlab(root.Transform, size);
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        solid.Size = size;
        var contact = CarryTrigger(root, size, CONTACT);
        contact.Tag = Tags.PLATFORM;
        // The contact reaches round the sides too: a player standing in it while it appears holds it.
        contact.GetComponent<BoxCollider>()!.Center = new Vector3(0f, size.Y * 0.5f + CARRY_HEIGHT * 0.5f, 0f);
        // For a slab of height 0.4 the box runs from 0.05 below the underside to 0.4 above the
        // top, and stands out 0.05 on each side. It replaces the box CarryTrigger made, which
        // covers the top only.
        contact.GetComponent<BoxCollider>()!.Size = new Vector3(size.X + 0.1f, size.Y + CARRY_HEIGHT + 0.1f, size.Z + 0.1f);
        var animator = root.AddComponent<Animator>();
        PlatformModels.AddGhostClips(animator);
        var trap = root.AddComponent<GhostPlatformTrap>();
        contact.AddComponent<GhostPlatformCollider>()._ghostPlatformTrap = trap;
        trap._animator = animator;
        trap._audioSource = Source(root);
        trap._onSound = PlatformSounds.GhostOn;
        trap._body = root;
        trap._meshRenderers = renderers.ToArray();
        return root;
    }

    // --- Elevators and mobile platforms ---------------------------------------------------------------------------

    private static SceneObject BuildElevator(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var size = p.Vector("size");
        // The root itself is made the moving slab, so a button parented to it by a mounted link
        // rides along. This also sets the root's layer to Trap.
        var (body, carrier) = MovingSlab(root, size);
        Look(root, size, PlatformStyle.Metal, stripes: true);
        var rails = p.Choice("rails");
        if (rails != "None")
        {
            // Railings are built only when the choice is not "None"; "X" passes true and any other
            // value passes false.
            PlatformModels.Railings(root.Transform, size, rails == "X");
            // The railings came after Look had spread the layer, so it is spread again; the
            // Carrier child is passed over both times.
            SetLayer(root, root.Layer);
        }
        var motor = root.AddComponent<AxisPlatform>();
        motor._axis = AxisPlatform.Axis.Y;
        motor._velocity = p.Float("velocity");
        motor._audioSource = Source(root);
        motor._moveSound = PlatformSounds.Move;
        motor._stopSound = PlatformSounds.Stop;
        var elevator = root.AddComponent<Elevator>();
        elevator._rigidbody = body;
        elevator._axisPlatformY = motor;
        elevator._platformCollider = carrier;
        elevator._transform = root.Transform;
        return root;
    }

    private static SceneObject BuildMobile(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var size = p.Vector("size");
        var (body, carrier) = MovingSlab(root, size);
        Look(root, size, PlatformStyle.Metal, stripes: true);
        PlatformModels.DriveArrows(root.Transform, size);
        SetLayer(root, root.Layer);
        // One sound source serves both motors, so the platform has a single voice whichever axis
        // it moves along.
        var audio = Source(root);
        AxisPlatform Motor(AxisPlatform.Axis axis)
        {
            var m = root.AddComponent<AxisPlatform>();
            m._axis = axis;
            m._velocity = p.Float("velocity");
            m._audioSource = audio;
            m._moveSound = PlatformSounds.Move;
            m._stopSound = PlatformSounds.Stop;
            return m;
        }
        var mobile = root.AddComponent<MobilePlatform>();
        mobile._rigidbody = body;
        // Two AxisPlatform components sit on the same object, so asking it for an AxisPlatform
        // cannot tell them apart. The static Motor method goes through these two fields for that
        // reason.
        mobile._axisPlatformZ = Motor(AxisPlatform.Axis.Z);
        mobile._axisPlatformX = Motor(AxisPlatform.Axis.X);
        mobile._platformCollider = carrier;
        mobile._transform = root.Transform;
        return root;
    }

    /// <summary>The motor a button drives: the elevator's, or the mobile platform's of <paramref name="axis"/>.</summary>
    private static AxisPlatform? Motor(LevelBuildContext c, string? id, string axis = "Y")
    {
        // Null comes back when the link is absent, names no built object, or names one that is
        // neither kind of platform. For a mobile platform any axis but "X" gives the Z motor,
        // including the default "Y"; for an elevator the axis is ignored.
        if (id is null || !c.ById.TryGetValue(id, out var o)) return null;
        if (o.GetComponent<MobilePlatform>() is { } mobile) return axis == "X" ? mobile._axisPlatformX : mobile._axisPlatformZ;
        return o.GetComponent<Elevator>()?._axisPlatformY;
    }

    private static SceneObject BuildElevatorButton(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var model = ButtonModels.Build(root, ButtonMount.Pedestal, CapColor.Off, CapColor.Green);
        var button = root.AddComponent<ElevatorButtonItem>();
        ButtonModels.Wire(button, model);
        button._offButton = model.Cap(CapColor.Off);
        button._greenButton = model.Cap(CapColor.Green);
        button._direction = p.Choice<Direction>("direction");
        // The link and the mounted flag are read now and used in the callback, when the lift can
        // be found whatever its place in the file.
        var item = p.Link("item");
        bool mounted = p.Bool("mounted");
        c.WhenDone(_ =>
        {
            button._item = Motor(c, item);
            // A mounted button becomes a child of the lift and travels with it. This comes after
            // the lift's layers were spread, so the button's own layers are not overwritten.
            if (mounted && item is not null && c.ById.TryGetValue(item, out var lift)) root.Transform.SetParent(lift.Transform, true);
        });
        return root;
    }

    private static SceneObject BuildJoystickButton(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        var model = ButtonModels.Build(root, ButtonMount.Pedestal, CapColor.Off, CapColor.Green);
        var button = root.AddComponent<JoystickButtonItem>();
        ButtonModels.Wire(button, model);
        button._offButton = model.Cap(CapColor.Off);
        button._greenButton = model.Cap(CapColor.Green);
        button._direction = p.Choice<JoystickButtonItem.Direction>("direction");
        var item = p.Link("item");
        var axis = p.Choice("axis");
        var partner = p.Link("partner");
        bool mounted = p.Bool("mounted");
        c.WhenDone(_ =>
        {
            // Here the axis matters: the same mobile platform has an X and a Z motor, and the
            // button drives just the one its entry names.
            button._item = Motor(c, item, axis);
            // The link is one-way: this button learns of its partner, and the partner learns of
            // this one only if its own entry names it.
            if (partner is not null && c.ById.TryGetValue(partner, out var other)) button._button = other.GetComponent<JoystickButtonItem>();
            if (mounted && item is not null && c.ById.TryGetValue(item, out var platform)) root.Transform.SetParent(platform.Transform, true);
        });
        return root;
    }

    private static SceneObject BuildElevatorSensor(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var sensor = o.AddComponent<ElevatorCollider>();
        sensor._direction = p.Choice<Direction>("direction");
        sensor._transform = o.Transform;
        // The box lies flat across the shaft. The lift stops with its underside at the sensor's height: going up its
        // top meets the box's underside, going down its underside meets the box's top.
        var elevator = Linked(c.Level, p, "button", "item");
        float height = elevator?.Vector("size").Y ?? 0.4f;
        // Across the floor the elevator's position is used, so the sensor is centred on the lift
        // even when it was placed off to one side; only the height is the sensor's own.
        var at = elevator is null ? p.Position : new Vector3(elevator.Position.X, p.Position.Y, elevator.Position.Z);
        // For a sensor at height 5 and a lift 0.4 high, going up puts the box's centre at 5.48,
        // its underside at 5.4; going down puts it at 4.92, its top at 5.
        at.Y += sensor._direction == Direction.Top ? height + SENSOR_HALF : -SENSOR_HALF;
        // The quarter turn about X stands the box's local Z axis upright, which is what makes its
        // thin side vertical.
        o.Transform.SetLocalPose(at, (elevator?.Rotation ?? p.Rotation) * MathX.Euler(90f, 0f, 0f));
        var button = p.Link("button");
        c.WhenDone(_ =>
        {
            if (button is not null && c.ById.TryGetValue(button, out var b)) sensor._button = b.GetComponent<ElevatorButtonItem>();
        });
        return o;
    }

    private static SceneObject BuildAxisSensor(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var sensor = o.AddComponent<AxisPlatformCollider>();
        sensor._transform = o.Transform;
        var buttonPlaced = p.Link("button") is { } bid ? c.Level.Find(bid) : null;
        var mobile = Linked(c.Level, p, "button", "item");
        // Both the button and the platform are needed to work out the pose; if either link leads
        // nowhere the sensor stays where Place put it.
        if (buttonPlaced is not null && mobile is not null)
        {
            // The platform's centre stops at the sensor: the box stands just beyond its leading side, across the axis.
            var size = mobile.Vector("size");
            // Axis and direction belong to the button's entry, not the sensor's. Any axis but "X"
            // means Z, and any direction but "Forward" means the negative way.
            bool alongX = buttonPlaced.Choice("axis") == "X";
            float sign = buttonPlaced.Choice("direction") == "Forward" ? 1f : -1f;
            var axis = Vector3.Transform(alongX ? Vector3.UnitX : Vector3.UnitZ, mobile.Rotation);
            float half = (alongX ? size.X : size.Z) * 0.5f;
            // The sensor's own height is not used: the box is set at the middle of the platform's
            // side, so a sensor placed on the floor still meets it.
            var centre = new Vector3(p.Position.X, mobile.Position.Y + size.Y * 0.5f, p.Position.Z);
            // A platform 3 wide going forward along X has a half of 1.5, so the box's centre lies
            // 1.5 plus its own half depth past the sensor. Its near face then touches the
            // platform's side just as the platform's centre reaches the sensor.
            var at = centre + axis * sign * (half + AxisPlatformCollider.BoxHalfExtents.Z);
            // The box is deep along its local Z, so travel along X needs a turn of 90 degrees to
            // keep that depth in line with the movement.
            o.Transform.SetLocalPose(at, mobile.Rotation * MathX.Euler(0f, alongX ? 90f : 0f, 0f));
        }
        var button = p.Link("button");
        c.WhenDone(_ =>
        {
            if (button is not null && c.ById.TryGetValue(button, out var b)) sensor._button = b.GetComponent<JoystickButtonItem>();
        });
        return o;
    }

    /// <summary>The object a link of a linked object names (sensor → button → platform).</summary>
    private static PlacedObject? Linked(LevelData level, PlacedObject p, string first, string second)
    {
        // Follows two links through the level data, and gives null as soon as a link is absent or
        // names no entry.
        var a = p.Link(first) is { } id ? level.Find(id) : null;
        return a?.Link(second) is { } id2 ? level.Find(id2) : null;
    }

    // --- Springboards and portals ---------------------------------------------------------------------------------

    private static SceneObject BuildSpringboard(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        root.Layer = (int)Layers.Trigger;
        float s = PlatformModels.SPRINGBOARD_SIZE, h = PlatformModels.SPRINGBOARD_HEIGHT;
        // The solid body is a child so that it can be on the Trap layer while the root, which
        // holds the trigger, stays on the Trigger layer.
        var bodyObject = new SceneObject("Body", root.Transform) { Layer = (int)Layers.Trap };
        var (off, on) = PlatformModels.Springboard(bodyObject.Transform);
        SetLayer(bodyObject, bodyObject.Layer);
        var solid = bodyObject.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, h * 0.5f, 0f);
        solid.Size = new Vector3(s, h, s);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger runs from 0.05 inside the body's top to 0.25 above it, and is 0.05 narrower
        // on each side, so brushing past the edge does not reach it.
        trigger.Center = new Vector3(0f, h + 0.1f, 0f);
        trigger.Size = new Vector3(s - 0.1f, 0.3f, s - 0.1f);
        var spring = root.AddComponent<SpringboardTrap>();
        spring._audioSource = Source(root);
        spring._triggerSound = PlatformSounds.Spring;
        spring._springboardOff = off;
        spring._springboardOn = on;
        c.WhenDone(level => level.AddSpringboard(spring));
        return root;
    }

    private static SceneObject BuildPortal(PlacedObject p, LevelBuildContext c)
    {
        var root = c.Place(p, p.Id);
        root.Layer = (int)Layers.Trigger;
        var (_, motes) = PlatformModels.Portal(root.Transform);
        var animator = root.AddComponent<Animator>();
        PlatformModels.AddSwirlClip(animator);
        float half = PlatformModels.PORTAL_WIDTH * 0.5f, h = PlatformModels.PORTAL_HEIGHT;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, h * 0.5f, 0f);
        trigger.Size = new Vector3(PlatformModels.PORTAL_WIDTH, h, 0.3f);
        // The arch itself is solid: the way in is between its pillars.
        var stone = new SceneObject("Arch", root.Transform) { Layer = (int)Layers.Surface };
        foreach (float sx in new[] { -1f, 1f })
        {
            var pillar = stone.AddComponent<BoxCollider>();
            // A pillar is 0.36 wide and its centre is 0.18 outside the half width, so its inner
            // face lies exactly at the trigger's edge and the opening stays PORTAL_WIDTH wide.
            pillar.Center = new Vector3(sx * (half + 0.18f), (h + 0.4f) * 0.5f, 0f);
            pillar.Size = new Vector3(0.36f, h + 0.4f, 0.44f);
        }
        motes.SceneObject.Layer = root.Layer;
        var portal = root.AddComponent<PortalTrap>();
        portal._audioSource = Source(root);
        portal._moveSound = PlatformSounds.Portal;
        var exit = p.Link("exit");
        c.WhenDone(level =>
        {
            // The destination is the exit object's transform itself. The portal is added to the
            // level whether or not an exit was found.
            if (exit is not null && c.ById.TryGetValue(exit, out var e)) portal._transform = e.Transform;
            level.AddPortal(portal);
        });
        return root;
    }

    private static SceneObject BuildPortalExit(PlacedObject p, LevelBuildContext c)
    {
        // The exit needs no component: the portal that links to it uses only its transform.
        var o = c.Place(p, p.Id);
        PlatformModels.PortalExit(o.Transform);
        return o;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        // The whole subtree is walked, but a Carrier or Contact child is skipped with everything
        // under it, so that triggers are not turned into part of the slab's layer.
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.Name is not (CARRIER or CONTACT)) SetLayer(child.SceneObject, layer);
    }
}

// The level's platform parts: its crumbling platforms (restored after a defeat), portals and springboards.
public sealed partial class Level
{
    public CrumblingPlatformTrap[] _crumblingPlatformTraps = Array.Empty<CrumblingPlatformTrap>();
    public PortalTrap[] _portalTraps = Array.Empty<PortalTrap>();
    public SpringboardTrap[] _springboardTraps = Array.Empty<SpringboardTrap>();

    internal void AddCrumblingPlatform(CrumblingPlatformTrap trap) => Append(ref _crumblingPlatformTraps, trap);
    internal void AddPortal(PortalTrap trap) => Append(ref _portalTraps, trap);
    internal void AddSpringboard(SpringboardTrap trap) => Append(ref _springboardTraps, trap);

    private static void Append<T>(ref T[] list, T item)
    {
        // Resize puts a new, longer array in the field, which is why the list is passed by ref; an
        // array read from the field earlier does not show later additions. Each call copies the
        // whole list, which suits the few parts added while a level is built.
        Array.Resize(ref list, list.Length + 1);
        list[^1] = item;
    }

    /// <summary>
    /// Reaches only portals already appended, so it has to come after the build's WhenDone
    /// callbacks, which also set each portal's destination.
    /// </summary>
    partial void InitializePortals()
    {
        foreach (var portal in _portalTraps)
            if (portal != null) portal.Initialize();
    }

    partial void InitializeSpringboards()
    {
        foreach (var spring in _springboardTraps)
            if (spring != null) spring.Initialize();
    }

    partial void LoadCrumblingPlatforms()
    {
        foreach (var trap in _crumblingPlatformTraps)
            if (trap != null) trap.Load();
    }
}
