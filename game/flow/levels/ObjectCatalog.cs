/*
 * Describes what a level file may place: each object type, its configurable fields, and how each
 * field's text is checked. The catalogue is built once, when its static fields initialise: Build
 * calls small helpers that each make a FieldSchema, ObjectSchema indexes those by name, and the
 * catalogue indexes the schemas by type. A caller goes from Find(type) to Field(name) to
 * CheckSyntax(raw), and a null at either lookup means the name is unknown. CheckSyntax judges one
 * value on its own and returns a message or null. The reach of floats and vectors is left to
 * LevelValues.RangeProblem.
 */
namespace Morvane.Game;

/// <summary>
/// Selects the case in FieldSchema.CheckSyntax and, for Float, Floats and Vector, in
/// LevelValues.RangeProblem. Both return null for a kind they have no case for, so a new member
/// passes unchecked until a case is added.
/// </summary>
public enum FieldKind
{
    /// <summary>
    /// Digits with an optional leading sign; "3.0" and " 3" are refused. The bounds come from
    /// FieldSchema.Min and FieldSchema.Max.
    /// </summary>
    Int,
    /// <summary>
    /// A finite number with a point as decimal mark; an exponent such as "1e3" is allowed.
    /// </summary>
    Float,
    /// <summary>
    /// Written in lower case as true, yes, false or no; "True" is refused.
    /// </summary>
    Bool,
    /// <summary>Free text, quoted when it holds blanks.</summary>
    Text,
    /// <summary>"x,y,z" in world units.</summary>
    Vector,
    /// <summary>"#RRGGBB".</summary>
    Colour,
    /// <summary>One of <see cref="FieldSchema.Choices"/>.</summary>
    Choice,
    /// <summary>The id of one object of a type in <see cref="FieldSchema.LinkTypes"/>.</summary>
    Link,
    /// <summary>Comma-separated ids, each of a type in <see cref="FieldSchema.LinkTypes"/>.</summary>
    Links,
    /// <summary>Comma-separated numbers.</summary>
    Floats,
    /// <summary>Rows of cell characters from <see cref="FieldSchema.Choices"/>[0], separated by '/'.</summary>
    Grid,
}

/// <summary>One configurable field of a placed object type.</summary>
public sealed class FieldSchema
{
    /// <summary>
    /// The key in ObjectSchema's index, matched by exact case. The name "size" also carries a rule:
    /// RangeProblem demands more than 0 on every axis of a vector called that.
    /// </summary>
    public required string Name { get; init; }
    public required FieldKind Kind { get; init; }
    /// <summary>
    /// CheckSyntax does not look at this flag, because it is handed a value and cannot tell that a
    /// field was left out.
    /// </summary>
    public bool Required { get; init; }
    /// <summary>The value a left-out field reads as, written as in a file.</summary>
    public string Default { get; init; } = "";
    /// <summary>
    /// Holds the allowed words for a Choice, one per entry. For a Grid it holds a single string
    /// whose characters are the allowed cells.
    /// </summary>
    public IReadOnlyList<string> Choices { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Names of object types, which must match ObjectSchema.Type exactly. CheckSyntax does not read
    /// them: matching an id to its object needs the other objects of the level.
    /// </summary>
    public IReadOnlyList<string> LinkTypes { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Inclusive, like Max, and read for the Int kind alone.
    /// </summary>
    public int Min { get; init; } = int.MinValue;
    public int Max { get; init; } = int.MaxValue;

    /// <summary>Why <paramref name="raw"/> is not a value of this field, or null when it is.</summary>
    public string? CheckSyntax(string raw)
    {
        // Each case tests form only, except Int, which also tests its bounds here because
        // RangeProblem has no case for it.
        switch (Kind)
        {
            case FieldKind.Int:
                // A number too large for an int, such as 3000000000, also fails to parse and gets
                // this message rather than the range one.
                if (!LevelValues.TryInt(raw, out var i)) return $"expected a whole number, got '{raw}'";
                // The coin's number runs from 1 to 3, so "4" parses and then yields "must be 1 …
                // 3, got 4". The "at least" wording is for a field whose Max was left at
                // int.MaxValue, where printing the limit would tell the reader nothing.
                if (i < Min || i > Max)
                    return Max == int.MaxValue ? $"must be at least {Min}, got {i}" : $"must be {Min} … {Max}, got {i}";
                return null;
            case FieldKind.Float:
                // TryFloat refuses NaN and infinity. "1e6" passes here and is caught later by
                // RangeProblem, whose limit is ±100000.
                return LevelValues.TryFloat(raw, out _) ? null : $"expected a number, got '{raw}'";
            case FieldKind.Bool:
                return LevelValues.ParseBool(raw) is null ? $"expected true or false, got '{raw}'" : null;
            case FieldKind.Text:
                return null;
            case FieldKind.Vector:
                // Needs exactly three numbers, so "1,2" fails. "1.6,0,1.6" is well formed even for
                // a size; RangeProblem is what turns down the 0.
                return LevelValues.ParseVector(raw) is null ? $"expected x,y,z, got '{raw}'" : null;
            case FieldKind.Colour:
                // Needs "#" and six hex digits, seven characters in all; the short form "#FFF" is
                // refused.
                return LevelValues.ParseColor(raw) is null ? $"expected a colour #RRGGBB, got '{raw}'" : null;
            case FieldKind.Choice:
                // Compares exact text, so "red" does not match "Red". An empty value fails unless
                // "" is itself a choice, which matters for fields whose Default is "".
                foreach (var c in Choices)
                    if (c == raw) return null;
                return $"expected one of {string.Join(", ", Choices)}, got '{raw}'";
            case FieldKind.Link:
                // A comma is the list separator, so it is the one sign of a wrong shape visible
                // here. An empty value passes and stands for no link.
                return raw.Contains(',') ? $"expected one id, got the list '{raw}'" : null;
            case FieldKind.Links:
                // An empty value splits into no parts and passes as an empty list. "a,,b" splits
                // into three parts and fails on the middle one, and a trailing comma fails the
                // same way.
                foreach (var part in LevelValues.SplitList(raw))
                    if (part.Length == 0) return $"has an empty entry in '{raw}'";
                return null;
            case FieldKind.Floats:
                // An empty value is an empty list and passes, but "0.5,,1" fails because its
                // middle part is no number.
                foreach (var part in LevelValues.SplitList(raw))
                    if (!LevelValues.TryFloat(part, out _)) return $"expected numbers separated by commas, got '{raw}'";
                return null;
            case FieldKind.Grid:
                // Needs Choices to hold one string, or the index throws. With cells "ox.", the
                // value "oxo/o.o" passes and "oxs" is reported at 's'. Characters alone are
                // compared; row lengths play no part.
                foreach (var ch in raw)
                    if (ch != '/' && !Choices[0].Contains(ch))
                        return $"grid cells are '{Choices[0]}' with rows split by '/', got '{ch}'";
                return null;
        }
        // Reached only by a kind without a case above, which then counts as valid.
        return null;
    }
}

/// <summary>A placed object type: its name in level files, the game component it becomes and its fields.</summary>
public sealed class ObjectSchema
{
    /// <summary>
    /// Indexes the same FieldSchema objects that Fields lists, for lookup by name.
    /// </summary>
    private readonly Dictionary<string, FieldSchema> _fields;

    /// <summary>
    /// Keeps the given array as Fields, in its declared order, and indexes it with exact case. Two
    /// fields of one name make ToDictionary throw; as the catalogue builds its schemas during
    /// static initialisation, that would break all use of its static fields, not just this type.
    /// </summary>
    public ObjectSchema(string type, string component, string summary, FieldSchema[] fields)
    {
        Type = type;
        Component = component;
        Summary = summary;
        Fields = fields;
        _fields = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public string Type { get; }
    /// <summary>The component the level builder puts on the object.</summary>
    public string Component { get; }
    public string Summary { get; }
    public IReadOnlyList<FieldSchema> Fields { get; }

    /// <summary>
    /// Returns null for a name this type does not have, including one that differs only in case.
    /// </summary>
    public FieldSchema? Field(string name) => _fields.TryGetValue(name, out var f) ? f : null;
}

/// <summary>Every object type a level file may place, with its fields.</summary>
public static class ObjectCatalog
{
    /// <summary>
    /// These constants are the text a level file writes, so changing a value changes which files
    /// are understood. The schemas and lists below share them, which keeps both sides in step;
    /// types without a constant are spelled out in each place and must be kept equal by hand.
    /// </summary>
    public const string EXIT_DOOR = "ExitDoor";
    public const string SAVE_POINT = "SavePoint";
    public const string KEY = "Key";
    public const string COIN = "Coin";
    public const string CRATE = "Crate";
    public const string PORTAL = "Portal";
    public const string SPRINGBOARD = "Springboard";
    public const string CRUMBLING_PLATFORM = "CrumblingPlatform";
    public const string SPAWN_TRAP = "SpawnTrap";
    public const string DEBUG_PANEL = "DebugPanel";

    /// <summary>Pickups that a container can reveal.</summary>
    public static readonly string[] Showables = { KEY, COIN, "Torch", "Crossbow", "Arrows" };
    /// <summary>Containers whose "item" field holds a pickup.</summary>
    public static readonly string[] Containers = { "Cabinet", "Cache", "Flag", "Toilet", "Chest", CRATE };
    /// <summary>
    /// The types accepted by the "enemies" fields of RisingDoor, TrapDoor and the spawn trap. A new
    /// enemy needs an entry here as well as a schema from Enemy, or those fields will not list it
    /// as a link type.
    /// </summary>
    public static readonly string[] Enemies = { "Skeleton", "Zombie" };
    /// <summary>Things buttons drive (move forward, move backward, stop).</summary>
    public static readonly string[] Operables =
        { "RisingDoor", "TrapDoor", "OperableColumn", "Compass", "FallingPlatform", "ControlPlatform", "Elevator" };

    /// <summary>Objects that stand in open space on a floor, so their point must not be inside solid geometry.</summary>
    public static readonly string[] StandsOnFloor =
        { SAVE_POINT, "Skeleton", "Zombie", "Waypoint", PORTAL, "PortalExit", SPRINGBOARD, "MetalBox", "CryingNoob" };

    /// <summary>Pickup types that stay invisible until their container shows them.</summary>
    public static readonly string[] HiddenPickupTypes = { "HiddenStop", "HiddenMove", "Box" };

    /// <summary>
    /// Must contain every name in HiddenPickupTypes, since this list decides what the "type" field
    /// of a pickup accepts.
    /// </summary>
    private static readonly string[] PICKUP_TYPES = { "Idle", "Masked", "HiddenStop", "HiddenMove", "Box" };
    /// <summary>
    /// Shared by the barriers and the buttons that carry a state of the same colours, so both sides
    /// use the same spelling.
    /// </summary>
    private static readonly string[] RED_GREEN = { "Red", "Green" };
    /// <summary>
    /// For platforms that may also travel vertically. JoystickButton spells out its own X and Z,
    /// because a mobile platform is driven along those two alone.
    /// </summary>
    private static readonly string[] AXES = { "X", "Y", "Z" };
    private static readonly string[] PLATFORM_STYLES = { "Wood", "Metal", "Stone" };
    /// <summary>Where a button stands; left out, a button on a floor gets a pedestal and one placed higher is on a wall.</summary>
    private static readonly string[] MOUNTS = { "Wall", "Pedestal", "Floor" };

    /// <summary>
    /// Must stay below the arrays above. Static fields initialise in textual order, so if this came
    /// first Build would store null for Choices and LinkTypes without failing, and the error would
    /// show only when a value is checked.
    /// </summary>
    private static readonly Dictionary<string, ObjectSchema> _schemas = Build();

    /// <summary>
    /// Exposes the built schemas themselves, not copies.
    /// </summary>
    public static IEnumerable<ObjectSchema> All => _schemas.Values;

    /// <summary>
    /// Matches by exact case and returns null for an unknown type, so "key" does not find "Key".
    /// </summary>
    public static ObjectSchema? Find(string type) => _schemas.TryGetValue(type, out var s) ? s : null;

    /// <summary>
    /// Lists each type once, then indexes the list. Fields shared by several types come from the
    /// helpers below, so a change in a helper reaches all types that use it.
    /// </summary>
    private static Dictionary<string, ObjectSchema> Build()
    {
        // Arguments run type, component, summary, fields. Defaults are written as file text, so
        // "0,0.4,0" is read by the same parser as a value from a level. Type names in Link and
        // Links are plain strings that nothing here compares with the listed types; a misspelt one
        // compiles and gives a link that no object fits.
        var list = new List<ObjectSchema>
        {
            // Figures, camera, light.
            new("CryingNoob", "CryingNoobCharacter", "the crying figure of the menu backdrop", []),
            new("MenuCamera", "MenuCameraPoint", "where the menu backdrop is seen from; with a focus it turns to show it at frame (x,y fractions of a wide screen from the top-left) or portraitFrame on a tall one",
                [Float("pitch", "0"), Link("focus", "CryingNoob"), Vector("frame", "0.5,0.5,0"), Vector("portraitFrame", "0.5,0.5,0")]),
            new("Lamp", "Light", "a point light baked into the level and lighting what moves near it, bare or held by a wall torch or a lantern (facing out of the wall along rot)",
                [Colour("color", "#FFE0B0"), Float("range", "6"), Float("intensity", "1"),
                 Choice("model", new[] { "None", "Torch", "Lantern" }, "None")]),

            // Pickups and the save point.
            Pickup(KEY, "KeyItem", "the key that opens the exit door"),
            new(COIN, "CoinItem", "one of the level's three coins",
                [Int("number", 1, 3, required: true), Choice("type", PICKUP_TYPES, "Idle")]),
            Pickup("Torch", "TorchItem", "the torch"),
            Pickup("Crossbow", "CrossbowItem", "the crossbow, with five arrows"),
            Pickup("Arrows", "ArrowsItem", "five arrows"),
            new(SAVE_POINT, "SaveItem", "where the player re-enters after a defeat", [Vector("size", "1.6,2,1.6")]),

            // Doors and containers.
            new(EXIT_DOOR, "DoorItem1", "the exit door; the doorway spans local x 0 … 1.6, local +Z faces into the level", []),
            new("RisingDoor", "DoorItem3", "a door that rises out of the way",
                [Choice("type", new[] { "A", "B", "C", "D" }, "A"), Bool("opened"), Links("enemies", Enemies)]),
            new("TrapDoor", "DoorItem4", "a trap-room door: open, shuts behind the player, reopens when the room is cleared",
                [Links("doors", "TrapDoor"), Link("spawner", SPAWN_TRAP), Links("enemies", Enemies),
                 Links("crumbling", CRUMBLING_PLATFORM)]),
            new("TrapDoorTrigger", "DoorItemCollider4", "the trigger inside a trap room that shuts its door",
                [Link("door", "TrapDoor", required: true), Vector("size", "1.6,2.4,1.6")]),
            Container("Cabinet", "CabinetItem"),
            Container("Cache", "CacheItem"),
            Container("Flag", "FlagItem"),
            Container("Toilet", "ToiletItem"),
            new("Chest", "ChestItem", "a chest; a locked one opens through a rewarded advertisement",
                [Link("item", Showables), Vector("spot", "0,0.4,0"), Bool("locked"), Bool("empty")]),
            new("Padlock", "LockItem1", "a padlock holding a rising door shut",
                [Link("door", "RisingDoor", required: true)]),
            new(CRATE, "BoxItem", "a breakable wooden box (three blows)",
                [Link("item", Showables), Bool("kinematic", "true")]),
            new("Sink", "SinkItem", "a sink that toggles its water", []),
            new("MetalBox", "MetalBoxItem", "a heavy box to carry, drop and throw", []),

            // Buttons.
            new("Button", "ButtonItem", "a simple button or floor switch (mount=Floor: stepping on it presses it)",
                [Links("items", Operables), Choice("mount", MOUNTS, "")]),
            new("BarrierButton", "BarrierButtonItem", "colour switch of the barriers",
                [Bool("master"), Choice("state", RED_GREEN, "Red"), Links("buttons", "BarrierButton"),
                 Links("barriers", "Barrier"), Choice("mount", MOUNTS, "")]),
            new("ControlButton", "ControlButtonItem", "three-way control of a driven platform; the first press runs it the other way from state",
                [Bool("master"), Choice("state", new[] { "Off", "Red", "Green" }, "Red"),
                 Links("buttons", "ControlButton"), Links("items", Operables), Choice("mount", MOUNTS, "")]),
            new("ElevatorButton", "ElevatorButtonItem", "call button of an elevator",
                [Choice("direction", new[] { "Top", "Bottom" }, "", required: true),
                 Link("item", "Elevator", required: true), Bool("mounted", "true")]),
            new("FlameButton", "FlameButtonItem", "a brazier lit with the torch",
                [Bool("master"), Choice("type", new[] { "Const", "Switch", "Timer" }, "Switch"),
                 Int("time", 1, 600, def: "10"), Links("buttons", "FlameButton"), Links("items", Operables)]),
            new("GoldButton", "GoldButtonItem", "one press per move",
                [Link("item", Operables, required: true), Choice("mount", MOUNTS, "")]),
            new("JoystickButton", "JoystickButtonItem", "one direction of a mobile platform's two-button drive",
                [Choice("direction", new[] { "Forward", "Backward" }, "", required: true),
                 Choice("axis", new[] { "X", "Z" }, "", required: true), Link("partner", "JoystickButton"),
                 Link("item", "MobilePlatform", required: true), Bool("mounted", "true")]),
            new("PowerButton", "PowerButtonItem", "all of the group must be switched on once",
                [Bool("master"), Links("buttons", "PowerButton"), Links("items", Operables), Choice("mount", MOUNTS, "")]),
            new("PressureButton", "PressureButtonItem", "a floor plate held down by the player or a box",
                [Bool("master"), Links("buttons", "PressureButton"), Links("items", Operables)]),
            new("SwitchButton", "SwitchButtonItem", "a toggle; all of the group green opens",
                [Bool("master"), Bool("broken"), Choice("state", RED_GREEN, "Red"), Links("buttons", "SwitchButton"),
                 Links("items", Operables), Choice("mount", MOUNTS, "")]),
            new("ButtonPuzzle", "PuzzleButtonMaster", "grid of buttons that flip their neighbours: o button, x pressed by the scramble, . hole",
                [Grid("grid", "ox.", required: true), Float("step", "0.8"), Links("items", Operables)]),
            new("StonePuzzle", "StoneTrapMaster", "push-stone grid: o tile, s tile with a stone, . nothing",
                [Grid("grid", "os.", required: true)]),

            // Traps.
            new("Blade", "BladeTrap", "a swinging or spinning blade",
                [Choice("type", new[] { "Type1", "Type2" }, "Type1"), Bool("spin"), Float("velocity", "180"),
                 Float("offset", "0"), Float("stop", "1"), Float("move", "1"), Float("left", "-60"), Float("right", "60"),
                 Float("length", "2.4"), Curve()]),
            Shuttle("Saw", "SawTrap", "a saw sliding along a slot", 3),
            Shuttle("Roller", "RollerTrap", "a roller rolling along a track", 1, Float("length", "1.6")),
            new("Column", "ColumnTrap", "a column sinking and rising on a rhythm",
                [Int("segments", 1, 100, required: true), Float("offset", "0"), Float("stop", "1"), Float("move", "1"),
                 Vector("size", "0.8,2.4,0.8"), Curve()]),
            TwoPhase("Spikes", "SpikeTrap", "spikes that come up on a rhythm"),
            TwoPhase("Grill", "GrillTrap", "a flame grill on a rhythm"),
            new("Lava", "LavaTrap", "a lava trigger, always deadly", [Vector("size", "", required: true)]),
            new("OperableColumn", "OperableColumnTrap", "a column driven by buttons or a compass",
                [Bool("single"), Float("bottom", "-2.4"), Float("velocity", "1.6"),
                 Choice("state", new[] { "StopTop", "MoveDown", "StopBottom", "MoveUp", "Stop" }, "StopTop"),
                 Vector("size", "0.8,2.4,0.8")]),
            new("Compass", "CompassTrap", "a turnable selector raising some arms of columns",
                [Choice("shape", new[] { "Line", "Beam", "Corner" }, "Line"),
                 Choice("state", new[] { "Right", "Bottom", "Left", "Top" }, "Right"),
                 Int("depth", -20, 0, def: "-3"), Int("velocity", 1, 20, def: "2"),
                 Links("rightArm", "OperableColumn"), Links("bottomArm", "OperableColumn"),
                 Links("leftArm", "OperableColumn"), Links("topArm", "OperableColumn")]),
            new("Barrier", "BarrierTrap", "a coloured barrier wall driven by barrier buttons",
                [Choice("color", RED_GREEN, "", required: true), Bool("sound"), Vector("size", "1.6,2.4,0.4")]),
            new(SPAWN_TRAP, "SpawnTrap", "releases hidden enemies one after another",
                [Links("enemies", Enemies, required: true), Floats("intervals", required: true)]),

            // Platforms.
            new("Platform", "PlatformTrap", "a shuttle platform on a fixed rhythm",
                [Choice("axis", AXES, "", required: true), Int("segments", 1, 100, required: true),
                 Float("offset", "0"), Float("stop", "1"), Float("move", "2"), PlatformSize(), Style("Wood")]),
            new("ControlPlatform", "ControlPlatform", "a platform driven by control buttons",
                [Choice("axis", AXES, "", required: true), Int("end", 1, 100, required: true),
                 Int("start", 0, 100, def: "0"), Float("velocity", "1.6"), PlatformSize(), Style("Metal")]),
            new("Elevator", "Elevator", "a lift driven by its call buttons between its sensors",
                [Float("velocity", "1.6"), PlatformSize("2.4,0.4,2.4"),
                 Choice("rails", new[] { "None", "X", "Z" }, "None")]),
            new("ElevatorSensor", "ElevatorCollider", "end-of-travel sensor of an elevator: the lift stops with its underside at this height",
                [Choice("direction", new[] { "Top", "Bottom" }, "", required: true),
                 Link("button", "ElevatorButton", required: true)]),
            new("MobilePlatform", "MobilePlatform", "a platform driven along X and Z by joystick buttons",
                [Float("velocity", "1.6"), PlatformSize("2.4,0.4,2.4")]),
            new("AxisSensor", "AxisPlatformCollider", "end-of-travel sensor of a mobile platform's drive: its centre stops here",
                [Link("button", "JoystickButton", required: true)]),
            new("FallingPlatform", "FallingPlatformTrap", "a platform that sinks under the player",
                [Int("max", 1, 100, required: true), Int("start", 0, 100, def: "0"), Float("velocity", "1.6"),
                 Bool("popup"), Links("partners", "FallingPlatform"), PlatformSize(), Style("Wood")]),
            new(CRUMBLING_PLATFORM, "CrumblingPlatformTrap", "a platform that gives way 0.6 s after 0.6 s of standing",
                [PlatformSize()]),
            new("GhostPlatform", "GhostPlatformTrap", "a platform that exists for a while after being lit",
                [PlatformSize()]),
            new(SPRINGBOARD, "SpringboardTrap", "launches the player with the long jump", []),
            new(PORTAL, "PortalTrap", "puts the player at its exit", [Link("exit", "PortalExit", required: true)]),
            new("PortalExit", "portal destination", "where a portal puts the player, facing its rot", []),

            // Enemies.
            Enemy("Skeleton", "SkeletonCharacter"),
            Enemy("Zombie", "ZombieCharacter"),
            new("Waypoint", "patrol waypoint", "a point enemies patrol between", []),

            // Level-building aids.
            new(DEBUG_PANEL, "DebugCanvas", "an in-world panel of five debug lines over its point; built only with --debug",
                [Bool("visible", "true")]),
        };
        // Throws on a type listed twice, so a copied entry that was not renamed shows up at first
        // use instead of silently replacing the earlier one.
        return list.ToDictionary(s => s.Type, StringComparer.Ordinal);
    }

    /// <summary>
    /// For pickups whose one setting is how they appear. Coin does not use it, because it also
    /// needs its required number.
    /// </summary>
    private static ObjectSchema Pickup(string type, string component, string summary) =>
        new(type, component, summary, [Choice("type", PICKUP_TYPES, "Idle")]);

    /// <summary>
    /// For containers with nothing but an item and its spot. Chest and Crate are containers too but
    /// have other fields, so a change here does not reach them. A new type must also be added to
    /// Containers.
    /// </summary>
    private static ObjectSchema Container(string type, string component) =>
        new(type, component, "a container that reveals its item when opened",
            [Link("item", Showables), Vector("spot", "0,0.4,0")]);

    /// <summary>
    /// The minimum is a parameter because the types differ: with segments 2 a Saw is refused ("must
    /// be 3 … 100, got 2") while a Roller is accepted. Extra fields are appended after the common
    /// five, so Roller ends up with six; their names must not repeat a common one, or the
    /// ObjectSchema constructor throws.
    /// </summary>
    private static ObjectSchema Shuttle(string type, string component, string summary, int minSegments, params FieldSchema[] more) =>
        new(type, component, summary,
            [Int("segments", minSegments, 100, required: true), Float("offset", "0"), Float("stop", "1"), Float("move", "1"), Curve(), .. more]);

    /// <summary>
    /// These traps have off and on in place of the stop and move of the shuttles, and neither
    /// segments nor a curve.
    /// </summary>
    private static ObjectSchema TwoPhase(string type, string component, string summary) =>
        new(type, component, summary, [Float("offset", "0"), Float("off", "1"), Float("on", "1"), Vector("size", "1.6,0.6,1.6")]);

    /// <summary>How a shuttle trap moves between its ends: at an even speed, or easing in and out.</summary>
    private static FieldSchema Curve() => Choice("curve", new[] { TrapCurves.LINEAR, TrapCurves.SMOOTH }, TrapCurves.SMOOTH);

    /// <summary>
    /// Gives both enemy types the same fields and defaults. Points is the one field a level must
    /// write out.
    /// </summary>
    private static ObjectSchema Enemy(string type, string component) =>
        new(type, component, "an enemy patrolling its waypoints",
            [Bool("spawn"), Float("chase", "6"), Float("stopChase", "12"), Links("points", "Waypoint", required: true)]);

    /// <summary>
    /// Elevator and MobilePlatform pass a wider default, 2.4 instead of 1.6 on X and Z. The field
    /// is called "size", so RangeProblem holds it above 0 on each axis.
    /// </summary>
    private static FieldSchema PlatformSize(string def = "1.6,0.4,1.6") => Vector("size", def);

    /// <summary>What a platform is made of: planks, a steel plate or dressed stone.</summary>
    private static FieldSchema Style(string def) => Choice("style", PLATFORM_STYLES, def);

    /// <summary>
    /// The default "0" may lie outside the bounds. That is harmless for a required field such as
    /// the coin's number (1 … 3), but an optional field with a minimum above 0 has to pass its own,
    /// as the flame button's time (1 … 600) does with "10".
    /// </summary>
    private static FieldSchema Int(string name, int min, int max, bool required = false, string def = "0") =>
        new() { Name = name, Kind = FieldKind.Int, Min = min, Max = max, Required = required, Default = def };

    /// <summary>
    /// Sets no bounds of its own, so negative values are allowed, as the blade's left of -60 needs.
    /// It has no required option, so each such field must have a default.
    /// </summary>
    private static FieldSchema Float(string name, string def) => new() { Name = name, Kind = FieldKind.Float, Default = def };

    /// <summary>
    /// The default is text, so it has to be a word ParseBool knows.
    /// </summary>
    private static FieldSchema Bool(string name, string def = "false") => new() { Name = name, Kind = FieldKind.Bool, Default = def };

    /// <summary>
    /// Only a required vector should be given "" as default, as Lava does: "" does not parse as
    /// x,y,z.
    /// </summary>
    private static FieldSchema Vector(string name, string def, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Vector, Default = def, Required = required };

    private static FieldSchema Colour(string name, string def) => new() { Name = name, Kind = FieldKind.Colour, Default = def };

    /// <summary>
    /// Stores the array itself, so types that pass RED_GREEN or MOUNTS share one list. A default of
    /// "" is not among the choices: for an optional mount it marks that nothing was chosen, and
    /// code that reads it must handle that case before treating the value as a choice.
    /// </summary>
    private static FieldSchema Choice(string name, string[] choices, string def, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Choice, Choices = choices, Default = def, Required = required };

    /// <summary>
    /// Wraps the single type in an array, so both overloads fill LinkTypes alike.
    /// </summary>
    private static FieldSchema Link(string name, string type, bool required = false) => Link(name, new[] { type }, required);

    /// <summary>
    /// Sets no default, so a left-out link reads as "", meaning no object.
    /// </summary>
    private static FieldSchema Link(string name, string[] types, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Link, LinkTypes = types, Required = required };

    private static FieldSchema Links(string name, string type, bool required = false) => Links(name, new[] { type }, required);

    /// <summary>
    /// A left-out list reads as "", which SplitList turns into an empty list rather than a list
    /// with one empty id.
    /// </summary>
    private static FieldSchema Links(string name, string[] types, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Links, LinkTypes = types, Required = required };

    private static FieldSchema Floats(string name, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Floats, Required = required };

    /// <summary>
    /// Passes the cell characters as one string, the form CheckSyntax expects at Choices[0]. A '/'
    /// cannot serve as a cell, since it separates rows.
    /// </summary>
    private static FieldSchema Grid(string name, string cells, bool required = false) =>
        new() { Name = name, Kind = FieldKind.Grid, Choices = new[] { cells }, Required = required };
}
