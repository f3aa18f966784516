/*
 * Turns the button entries of a level into scene objects in two phases. Register ties each type
 * name to a build method, which LevelBuilder calls with the placed entry and the shared build
 * context. That method places the object, has a factory method add its model and component, and
 * queues the links to other objects with WhenDone. The links wait because an entry may name an
 * object that is built after it. The factories take plain values instead of a level entry, so they
 * leave the links to the caller.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// How the buttons placed in level files become scene objects: simple, control, gold, power and switch buttons,
/// braziers, floor plates and the button puzzle, with their groups and the things they drive linked by id.
/// </summary>
public static class ButtonBuilders
{
    /// <summary>What presses a floor plate: the player's body, the metal box and other props, enemies.</summary>
    public static int PlateMask => LayerMask.GetMask((int)Layers.Noob, (int)Layers.Props, (int)Layers.Enemy);

    /// <summary>
    /// The names are the contract with the level data: an entry reaches its build method by this
    /// string, so renaming one here means renaming it in the levels too. It has to run before a
    /// level that uses these names is built.
    /// </summary>
    public static void Register()
    {
        PuzzleBuilder.Register();
        LevelBuilder.Register("Button", BuildButton);
        LevelBuilder.Register("ControlButton", BuildControl);
        LevelBuilder.Register("GoldButton", BuildGold);
        LevelBuilder.Register("PowerButton", BuildPower);
        LevelBuilder.Register("SwitchButton", BuildSwitch);
        LevelBuilder.Register("FlameButton", BuildFlame);
        LevelBuilder.Register("PressureButton", BuildPressure);
        LevelBuilder.Register("ButtonPuzzle", BuildPuzzle);
    }

    // --- Kinds ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildButton(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        // Mount is worked out from the entry's position before the model is built, since the
        // model's shape and the floor trigger both depend on it.
        var button = SimpleButton(o, Mount(p, c));
        Operables(c, p, "items", items => button._items = items);
        return o;
    }

    /// <summary>A simple button; on the floor it also has the trigger that the player's feet press.</summary>
    public static ButtonItem SimpleButton(SceneObject o, ButtonMount mount)
    {
        // The colours listed here are the ones fetched with Cap below, so a cap added to or
        // dropped from one place has to change in the other as well.
        var model = ButtonModels.Build(o, mount, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<ButtonItem>();
        button._buttonOff = model.Cap(CapColor.Red);
        button._buttonOn = model.Cap(CapColor.Green);
        button._outline = model.Outline;
        button._audioSource = model.AudioSource;
        button._onSound = ButtonSounds.SwitchOn;
        button._animator = model.Animator;
        // Mount's own guess gives only Pedestal or Wall, so a button from a level gets this
        // trigger only when its entry names the Floor mount.
        if (mount == ButtonMount.Floor)
        {
            var trigger = new SceneObject("Trigger", o.Transform) { Tag = Tags.BUTTON, Layer = (int)Layers.Trigger };
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // In the trigger's own space the box runs from 0.1 to 0.4 in height (0.25 plus or
            // minus 0.15) and 0.3 to each side of the middle.
            box.Center = new Vector3(0f, 0.25f, 0f);
            box.Size = new Vector3(0.6f, 0.3f, 0.6f);
            // The trigger is a separate child object, so its collider component needs this
            // reference to reach the button on the parent.
            trigger.AddComponent<ButtonItemCollider>()._buttonItem2 = button;
        }
        return button;
    }

    private static SceneObject BuildControl(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var button = Control(o, Mount(p, c), p.Choice<ButtonState>("state"), p.Bool("master"));
        Group<ControlButtonItem>(c, p, "buttons", g => button._buttonItems = g);
        Operables(c, p, "items", items => button._items = items);
        return o;
    }

    /// <summary>
    /// The starting state and the master flag are only stored on the component here; the caps are
    /// handed over as built, whatever the state.
    /// </summary>
    public static ControlButtonItem Control(SceneObject o, ButtonMount mount, ButtonState state, bool master)
    {
        var model = ButtonModels.Build(o, mount, CapColor.Off, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<ControlButtonItem>();
        ButtonModels.Wire(button, model);
        button._offButton = model.Cap(CapColor.Off);
        button._redButton = model.Cap(CapColor.Red);
        button._greenButton = model.Cap(CapColor.Green);
        button._currentButtonState = state;
        button._isMaster = master;
        return button;
    }

    private static SceneObject BuildGold(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var button = Gold(o, Mount(p, c));
        string? id = p.Link("item");
        // A gold button drives a single item, so it skips Operables. The lookup is queued even
        // when the entry has no link, and the field then takes whatever Find returns for a null
        // id.
        c.WhenDone(_ => button._item = DoorBuilders.Find<OperableItem>(c, id));
        return o;
    }

    public static GoldButtonItem Gold(SceneObject o, ButtonMount mount)
    {
        var model = ButtonModels.Build(o, mount, CapColor.Gold, CapColor.GoldOff);
        var button = o.AddComponent<GoldButtonItem>();
        ButtonModels.Wire(button, model);
        button._goldButtonOn = model.Cap(CapColor.Gold);
        button._goldButtonOff = model.Cap(CapColor.GoldOff);
        return button;
    }

    private static SceneObject BuildPower(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var button = Power(o, Mount(p, c), p.Bool("master"));
        Group<PowerButtonItem>(c, p, "buttons", g => button._powerButtonItems = g);
        Operables(c, p, "items", items => button._items = items);
        return o;
    }

    public static PowerButtonItem Power(SceneObject o, ButtonMount mount, bool master)
    {
        var model = ButtonModels.Build(o, mount, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<PowerButtonItem>();
        ButtonModels.Wire(button, model);
        button._redButton = model.Cap(CapColor.Red);
        button._greenButton = model.Cap(CapColor.Green);
        button._isMaster = master;
        return button;
    }

    private static SceneObject BuildSwitch(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var button = Switch(o, Mount(p, c), p.Choice<SwitchButtonState>("state"), p.Bool("master"), p.Bool("broken"));
        Group<SwitchButtonItem>(c, p, "buttons", g => button._switchButtonItems = g);
        Operables(c, p, "items", items => button._items = items);
        return o;
    }

    public static SwitchButtonItem Switch(SceneObject o, ButtonMount mount, SwitchButtonState state, bool master, bool broken)
    {
        var model = ButtonModels.Build(o, mount, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<SwitchButtonItem>();
        ButtonModels.Wire(button, model);
        button._hitSound = ButtonSounds.SwitchOn;
        button._errorSound = ButtonSounds.Error;
        button._redButton = model.Cap(CapColor.Red);
        button._greenButton = model.Cap(CapColor.Green);
        button._buttonState = state;
        button._isMaster = master;
        button._isBroken = broken;
        return button;
    }

    private static SceneObject BuildFlame(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var brazier = Brazier(o, p.Choice<FlameButtonItem.Type>("type"), p.Int("time"), p.Bool("master"));
        Group<FlameButtonItem>(c, p, "buttons", g => brazier._flameButtonItems = g);
        Operables(c, p, "items", items => brazier._items = items);
        return o;
    }

    public static FlameButtonItem Brazier(SceneObject o, FlameButtonItem.Type type, int time, bool master)
    {
        // A brazier has its own model and takes no mount, so a "mount" field on a FlameButton
        // entry is not read here.
        var model = ButtonModels.Brazier(o);
        var brazier = o.AddComponent<FlameButtonItem>();
        brazier._buttonOff = model.Off;
        brazier._buttonOn = model.On;
        brazier._buttonOutline = model.Outline;
        brazier._effectTransform = model.Effect;
        brazier._audioSource = model.AudioSource;
        brazier._onFlameSound = ButtonSounds.FlameOn;
        brazier._offFlameSound = ButtonSounds.FlameOff;
        brazier._type = type;
        brazier._time = time;
        brazier._isMaster = master;
        return brazier;
    }

    private static SceneObject BuildPressure(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var plate = Pressure(o, p.Bool("master"));
        Group<PressureButtonItem>(c, p, "buttons", g => plate._pressureButtonItems = g);
        Operables(c, p, "items", items => plate._items = items);
        return o;
    }

    public static PressureButtonItem Pressure(SceneObject o, bool master)
    {
        var model = ButtonModels.PressurePlate(o);
        var plate = o.AddComponent<PressureButtonItem>();
        plate._buttonOff = model.Off;
        // The mask is copied into the plate at build time; what can press it is decided in
        // PlateMask alone.
        plate._layerMask = PlateMask;
        plate._audioSource = model.AudioSource;
        plate._onSound = ButtonSounds.PlateUp;
        plate._offSound = ButtonSounds.PlateDown;
        plate._transform = model.Effect;
        plate._isMaster = master;
        return plate;
    }

    private static SceneObject BuildPuzzle(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        // One entry yields the whole grid. The items are linked to the master that Puzzle returns,
        // and there is no "buttons" group to resolve as with the other linked kinds.
        var master = PuzzleBuilder.Puzzle(o, p.Grid("grid"), p.Float("step"));
        Operables(c, p, "items", items => master._items = items);
        return o;
    }

    // --- Shared --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The mount the level asks for; left out, a button standing on a floor gets a pedestal and one placed higher up
    /// is a wall button.
    /// </summary>
    private static ButtonMount Mount(PlacedObject p, LevelBuildContext c)
    {
        // An explicit choice wins, and no floor is looked up for it.
        if (p.Has("mount")) return p.Choice<ButtonMount>("mount");
        // Looked for a hand's breadth in front, so a button on a wall does not find the wall itself.
        var probe = p.Position + Vector3.Transform(new Vector3(0f, 0f, 0.2f), p.Rotation);
        // With no support found the floor counts as minus infinity, so the height below becomes
        // infinite and the button goes on the wall.
        float floor = c.Geometry.SupportHeight(probe.X, probe.Z, p.Position.Y + 0.05f) ?? float.NegativeInfinity;
        // Over a floor at 0, a button at 0.2 gets a pedestal and one at 1.2 a wall mount; a floor
        // slightly above the button gives a negative height and so a pedestal.
        return p.Position.Y - floor <= 0.3f ? ButtonMount.Pedestal : ButtonMount.Wall;
    }

    /// <summary>
    /// The ids are read at once but resolved later. With no ids the setter is never called and the
    /// component keeps its initial value; with ids that all fail to resolve it receives an empty
    /// array.
    /// </summary>
    private static void Operables(LevelBuildContext c, PlacedObject p, string field, Action<OperableItem[]> set)
    {
        var ids = p.Links(field);
        if (ids.Count == 0) return;
        c.WhenDone(_ => set(Resolve<OperableItem>(c, ids)));
    }

    /// <summary>
    /// Does for buttons of one kind what Operables does for driven items; T is the component type
    /// looked for on each linked object.
    /// </summary>
    private static void Group<T>(LevelBuildContext c, PlacedObject p, string field, Action<T[]> set) where T : class
    {
        var ids = p.Links(field);
        if (ids.Count == 0) return;
        c.WhenDone(_ => set(Resolve<T>(c, ids)));
    }

    /// <summary>
    /// Keeps the order of the ids and any repeats, but drops those Find has no match for: "a, x, b"
    /// with x unmatched gives two entries, so a position in the result need not match the position
    /// in the level's list.
    /// </summary>
    private static T[] Resolve<T>(LevelBuildContext c, IReadOnlyList<string> ids) where T : class
    {
        var list = new List<T>(ids.Count);
        foreach (var id in ids)
            if (DoorBuilders.Find<T>(c, id) is { } found) list.Add(found);
        return list.ToArray();
    }
}
