/*
 * Checks one parsed level against the rules of play and returns the problems as text messages,
 * gathering them instead of stopping at the first. Validate makes a fresh Checker, and its Run
 * method calls one group of rules after another, all appending to the shared Errors list. Order
 * matters in Run: ids are collected before links are resolved, and the size of the geometry is
 * checked before its grid is built. When the grid is refused, the geometry is null and the tests
 * for floors and walls are skipped while the others still run. The walk through the level comes
 * last and only when the list is still empty.
 */
using System.Numerics;

namespace Morvane.Game;

/// <summary>
/// The rules a level must keep to be playable: what its kind needs (exit door, key, coins, save point at
/// the spawn), objects that match the catalog, links that resolve to the right types, and a spawn point
/// and pickups that stand on floors and out of walls. Each message names the file, the line, the object
/// and the field.
/// </summary>
public static class LevelValidator
{
    /// <summary>How far above a floor the spawn point may float and still count as standing on it.</summary>
    public const float STAND_TOLERANCE = 0.35f;
    /// <summary>Free height the player needs above the spawn point.</summary>
    public const float PLAYER_HEIGHT = 1.7f;
    /// <summary>
    /// Largest horizontal distance between the spawn point and a save point that counts as being at
    /// it; the height difference has its own limit in SavePointAtSpawn.
    /// </summary>
    public const float SAVE_POINT_REACH = 0.8f;
    /// <summary>Geometry larger than this many cells in its bounds is refused (a typo, not a level).</summary>
    public const int MAX_GRID_CELLS = 4_000_000;

    /// <summary>
    /// Every problem of the level. <paramref name="reachability"/> also walks the level from the spawn to its
    /// key, coins and exit door (slower: the shipped files are walked by the tests, not at every start).
    /// <paramref name="buildable"/>, when given, tells which object types the game can build: any other is an error.
    /// </summary>
    public static IReadOnlyList<string> Validate(LevelData level, bool reachability = false, Func<string, bool>? buildable = null)
    {
        // A new Checker for each call keeps messages of different levels apart. The caller gets
        // the checker's own list, not a copy.
        var v = new Checker(level, buildable);
        v.Run(reachability);
        return v.Errors;
    }

    /// <summary>
    /// Carries the level and its messages through a single Run; a second Run would add the same
    /// messages again, since Errors is never cleared.
    /// </summary>
    private sealed class Checker
    {
        private readonly LevelData _level;
        private readonly string _file;
        /// <summary>
        /// Null means that the caller does not care what the game can build, so that test is
        /// skipped.
        /// </summary>
        private readonly Func<string, bool>? _buildable;
        /// <summary>
        /// Messages stand in the order the rules ran, not by line number. An empty list means the
        /// level passed.
        /// </summary>
        public readonly List<string> Errors = new();

        public Checker(LevelData level, Func<string, bool>? buildable)
        {
            _level = level;
            _file = level.FileName;
            _buildable = buildable;
        }

        public void Run(bool reachability)
        {
            Header();
            // Collected before any fields are checked, because a link may name an object that is
            // placed further down in the file.
            var ids = Ids();
            foreach (var o in _level.Objects) ObjectFields(o, ids);
            // Build runs only after the bounds check has accepted the size. A null geometry tells
            // the later rules to leave out their floor and wall tests.
            LevelGeometry? geometry = GeometryBounds() ? LevelGeometry.Build(_level) : null;
            KindRules(geometry);
            Pickups(geometry);
            SpawnTraps();
            Puzzles();
            Platforms();
            TrapTimes();
            ButtonGroups();
            Weapons();
            // Walking the level only means something once the rest of it holds.
            if (reachability && geometry is not null && Errors.Count == 0) Errors.AddRange(LevelReachability.Check(_level, geometry));
        }

        private void Header()
        {
            // A file name the catalog does not recognise gives null, and the comparison of kind
            // and number is then skipped.
            var expected = LevelCatalog.FromFileName(_file);
            if (expected is { } e && (e.Kind != _level.Kind || e.Index != _level.Index))
                LevelError(_level.HeaderLine, $"the header says {Describe(_level.Kind, _level.Index)} but the file name says {Describe(e.Kind, e.Index)}");
            if (_level.Name.Length == 0)
            {
                LevelError(0, "no name line; write name \"…\"");
            }
            else if (_level.Kind == LevelKind.Story && _level.Index >= 1 && _level.Index <= Levels.STORY_LEVELS_COUNT)
            {
                // Level numbers start at 1 and table rows at 0, hence the minus one. The title may
                // be the bare name or carry the number: for level 3 named "Mill", both "Mill" and
                // "3. Mill" match.
                var title = Levels.LevelNumberText[_level.Index - 1, Levels.ENGLISH];
                if (title != _level.Name && title != $"{_level.Index}. {_level.Name}")
                    LevelError(_level.NameLine, $"name \"{_level.Name}\" does not match the level table's \"{title}\"");
            }
        }

        /// <summary>
        /// Maps each id written in the file to its object, as the lookup for link checks. Objects
        /// without an explicit id are left out, so a link can't resolve to them. Comparison is
        /// ordinal, so case counts.
        /// </summary>
        private Dictionary<string, PlacedObject> Ids()
        {
            var ids = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
            foreach (var o in _level.Objects)
            {
                if (!o.HasExplicitId) continue;
                // TryAdd leaves the first holder in place, so later links resolve to that one and
                // the message can point to its line.
                if (!ids.TryAdd(o.Id, o))
                    ObjectError(o, "id", $"already used by the {ids[o.Id].Type} on line {ids[o.Id].Line}");
            }
            return ids;
        }

        /// <summary>
        /// Checks one object against its schema in two passes: first the fields that were written,
        /// then the required ones that were not.
        /// </summary>
        private void ObjectFields(PlacedObject o, Dictionary<string, PlacedObject> ids)
        {
            var schema = o.Schema;
            if (schema is null)
            {
                ObjectError(o, null, $"unknown object type '{o.Type}'");
                // Without a schema there is nothing to compare the fields with, so an unknown type
                // gives a single error.
                return;
            }
            if (_buildable is not null && !_buildable(o.Type))
                ObjectError(o, null, $"the game has no builder for '{o.Type}' objects, so it would be left out of the level");
            foreach (var (name, raw) in o.Fields)
            {
                var field = schema.Field(name);
                if (field is null)
                {
                    ObjectError(o, name, $"unknown field (a {o.Type} takes {FieldList(schema)})");
                    continue;
                }
                // The range is looked at only when the syntax is good, so a field gets at most one
                // of the two messages.
                var problem = field.CheckSyntax(raw) ?? LevelValues.RangeProblem(field.Kind, name, raw);
                if (problem is not null)
                {
                    ObjectError(o, name, problem);
                    continue;
                }
                if (field.Kind is FieldKind.Link or FieldKind.Links)
                {
                    // Single links and lists take the same path. Each target must exist among the
                    // explicit ids and be of a type this field accepts.
                    foreach (var target in LevelValues.SplitList(raw))
                    {
                        if (!ids.TryGetValue(target, out var t))
                            ObjectError(o, name, $"links to '{target}', which is not in the level");
                        else if (!field.LinkTypes.Contains(t.Type))
                            ObjectError(o, name, $"links to the {t.Type} '{target}'; expected {OneOf(field.LinkTypes)}");
                    }
                }
            }
            // Walks the schema instead of the object, since a missing field can't turn up among
            // the written ones. An empty value counts as missing.
            foreach (var field in schema.Fields)
            {
                if (!field.Required) continue;
                if (!o.Fields.TryGetValue(field.Name, out var raw) || raw.Length == 0)
                    ObjectError(o, field.Name, "missing; it is required");
            }
        }

        /// <summary>
        /// Returns true when the grid may be built. Measures the block enclosing all boxes, so
        /// empty space between distant boxes counts too: two single cells 1000 apart on every axis
        /// span 1001 × 1001 × 1001 cells and are refused.
        /// </summary>
        private bool GeometryBounds()
        {
            // The limits start reversed, so the first box replaces all of them.
            long minX = long.MaxValue, minY = long.MaxValue, minZ = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue, maxZ = long.MinValue;
            foreach (var op in _level.Geometry)
            {
                if (op.Kind != GeometryOpKind.Box) continue;
                minX = Math.Min(minX, op.CellMin.X); maxX = Math.Max(maxX, op.CellMax.X);
                minY = Math.Min(minY, op.CellMin.Y); maxY = Math.Max(maxY, op.CellMax.Y);
                minZ = Math.Min(minZ, op.CellMin.Z); maxZ = Math.Max(maxZ, op.CellMax.Z);
            }
            // An untouched minimum means there was no box, so there is no span to measure.
            if (minX == long.MaxValue) return true;
            // The end cells are both counted, hence the plus one: cells 0 to 9 make 10. A span of
            // 200 × 100 × 200 is exactly 4,000,000 and still passes.
            long cells = (maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
            if (cells <= MAX_GRID_CELLS) return true;
            LevelError(0, $"the geometry spans {cells} cells; at most {MAX_GRID_CELLS} are allowed");
            return false;
        }

        /// <summary>
        /// Applies what depends on the kind of level. A menu needs no door, key or spawn, but a
        /// spawn it does have must still stand on a floor. Geometry may be null; only the standing
        /// tests need it.
        /// </summary>
        private void KindRules(LevelGeometry? geometry)
        {
            bool playable = _level.Kind != LevelKind.Menu;
            var doors = _level.OfType(ObjectCatalog.EXIT_DOOR);
            if (playable && doors.Count == 0) LevelError(0, "no ExitDoor; a level needs exactly one");
            if (!playable && doors.Count > 0) ObjectError(doors[0], null, "the menu backdrop has no exit door");
            // Starts at the second door so that each extra one is reported against the first; with
            // no door or one, the loop does nothing.
            for (int i = 1; i < doors.Count; i++)
                ObjectError(doors[i], null, $"a second ExitDoor; the first is on line {doors[0].Line}");

            var keys = _level.OfType(ObjectCatalog.KEY);
            if (playable && keys.Count == 0) LevelError(0, "no Key; the exit door opens only with one");
            // Not limited to playable levels: a menu may do without a key, but a second one is an
            // error there too.
            for (int i = 1; i < keys.Count; i++)
                ObjectError(keys[i], null, $"a second Key; the first is on line {keys[0].Line}");

            Coins();

            if (playable)
            {
                // Story levels within the table have their own spawn point. Other playable levels,
                // including a story number outside the table, are held to the challenge spawn.
                var expected = _level.Kind == LevelKind.Story && _level.Index >= 1 && _level.Index <= Levels.STORY_LEVELS_COUNT
                    ? Levels.StorySpawn(_level.Index)
                    : Levels.ChallengeSpawn;
                if (!_level.HasSpawn)
                    LevelError(0, $"no spawn line; write spawn at={LevelValues.Format(expected)}");
                else if (Vector3.Distance(_level.Spawn, expected) > 1e-3f)
                    LevelError(_level.SpawnLine, $"spawn, field 'at': {LevelValues.Format(_level.Spawn)} is not the level table's {LevelValues.Format(expected)}");
            }
            // A playable level without a spawn has been reported above, and there is no point to
            // test.
            if (_level.HasSpawn)
            {
                if (geometry is not null) SpawnStands(geometry);
                if (playable) SavePointAtSpawn();
            }
            if (geometry is not null)
                foreach (var door in doors) DoorStands(door, geometry);
        }

        /// <summary>
        /// Story levels 1 to 10 need coins 1, 2 and 3, once each. With coins 1, 1 and 3, the second
        /// 1 is reported as a duplicate and 2 as missing.
        /// </summary>
        private void Coins()
        {
            var coins = _level.OfType(ObjectCatalog.COIN);
            bool wantsCoins = _level.Kind == LevelKind.Story && _level.Index >= 1 && _level.Index <= 10;
            if (!wantsCoins)
            {
                foreach (var c in coins)
                    ObjectError(c, null, $"coins belong to story levels 1 … 10 only, not to {Describe(_level.Kind, _level.Index)}");
                return;
            }
            // Indexed directly by coin number, so slot 0 is not looked at in the final count. This
            // relies on the field's syntax check letting through only numbers from 0 to 3.
            var seen = new PlacedObject?[4];
            foreach (var c in coins)
            {
                // A number that fails the syntax check is not converted; its coin fills no slot,
                // so a missing coin is reported as well.
                if (c.Schema!.Field("number")!.CheckSyntax(c.Raw("number")) is not null) continue;
                int n = c.Int("number");
                if (seen[n] is { } first) ObjectError(c, "number", $"coin {n} is already on line {first.Line}");
                else seen[n] = c;
            }
            for (int n = 1; n <= 3; n++)
                if (seen[n] is null) LevelError(0, $"no Coin with number={n}; a story level has coins 1, 2 and 3");
        }

        private void SpawnStands(LevelGeometry g)
        {
            var s = _level.Spawn;
            if (!Stands(g, s))
            {
                // Without a floor the headroom test is skipped, which leaves one message for the
                // spawn position.
                LevelError(_level.SpawnLine, $"spawn, field 'at': {LevelValues.Format(s)} does not stand on a floor");
                return;
            }
            // Samples a single vertical line at 0.1, 0.5, 0.9, 1.3 and 1.7 above the spawn. The
            // first sample is raised off the floor the player stands on, and the extra 0.001 keeps
            // float rounding from dropping the last.
            for (float h = 0.1f; h <= PLAYER_HEIGHT + 1e-3f; h += 0.4f)
            {
                if (g.IsSolid(new Vector3(s.X, s.Y + h, s.Z)))
                {
                    LevelError(_level.SpawnLine, $"spawn, field 'at': {LevelValues.Format(s)} has solid geometry within {LevelValues.Format(PLAYER_HEIGHT)} above it");
                    return;
                }
            }
        }

        private void SavePointAtSpawn()
        {
            foreach (var sp in _level.SavePoints)
            {
                var d = sp.Position - _level.Spawn;
                // Horizontal distance and height are limited separately. A save point 0.6 to the
                // side and 0.4 higher passes; 0.6 to the side and 0.6 higher does not. One match
                // is enough.
                if (MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= SAVE_POINT_REACH && MathF.Abs(d.Y) <= 0.5f) return;
            }
            LevelError(_level.SpawnLine, $"no SavePoint at the spawn point {LevelValues.Format(_level.Spawn)} (within {LevelValues.Format(SAVE_POINT_REACH)})");
        }

        /// <summary>
        /// Probes two points in the door's own space, so the result follows the way the door is
        /// turned.
        /// </summary>
        private void DoorStands(PlacedObject door, LevelGeometry g)
        {
            var front = DoorPoint(door, 0.8f, 0f, 0.4f);
            // Null means no floor was found under the point. For a door at height 2.0, a floor at
            // 1.7 is close enough, while one at 1.6 is 0.4 below and fails.
            var floor = g.SupportHeight(front.X, front.Z, door.Position.Y + 0.05f);
            if (floor is null || door.Position.Y - floor.Value > STAND_TOLERANCE)
                ObjectError(door, "at", "the ground in front of the doorway (local 0.8,0,0.4) is not a floor");
            // Tests a point 1.0 up and 0.8 ahead along local +Z. A door turned the wrong way puts
            // this point in the wall behind it.
            if (g.IsSolid(DoorPoint(door, 0.8f, 1.0f, 0.8f)))
                ObjectError(door, "rot", "the door faces into solid geometry (local +Z must point into the level)");
        }

        /// <summary>
        /// Turns a point from door space into level space. The rotation is applied before the
        /// position is added; the other way round, the door's position would be rotated too.
        /// </summary>
        private static Vector3 DoorPoint(PlacedObject door, float x, float y, float z) =>
            door.Position + Vector3.Transform(new Vector3(x, y, z), door.Rotation);

        /// <summary>
        /// Matches pickups with the containers that hold them, then tests positions. The container
        /// rules need no geometry and run even when it is null.
        /// </summary>
        private void Pickups(LevelGeometry? geometry)
        {
            // Maps the id of an item to the container holding it. It must be complete before the
            // pickups are checked, and the first holder stays when two claim the same item.
            var holders = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
            foreach (var c in _level.OfTypes(ObjectCatalog.Containers))
            {
                if (!c.Has("item")) continue;
                var id = c.Raw("item");
                if (holders.TryGetValue(id, out var other))
                    ObjectError(c, "item", $"'{id}' is already held by the {other.Type} '{other.Id}' on line {other.Line}");
                else holders[id] = c;
            }
            foreach (var p in _level.OfTypes(ObjectCatalog.Showables))
            {
                var type = p.Raw("type");
                bool hidden = ObjectCatalog.HiddenPickupTypes.Contains(type);
                // Leaves holder null when no container names this pickup, which is normal for a
                // visible one.
                holders.TryGetValue(p.Id, out var holder);
                if (hidden && holder is null)
                    ObjectError(p, "type", $"a {type} pickup shows only from a container, and no container has item={p.Id}");
                else if (type == "Box" && holder is not null && holder.Type != ObjectCatalog.CRATE)
                    ObjectError(p, "type", $"a Box pickup waits inside a Crate, but the {holder.Type} '{holder.Id}' holds it");
                // A hidden pickup comes out of its container, so its own position isn't tested.
                // The probe is lifted by 0.1 so that resting on a floor does not read as being
                // inside it.
                if (!hidden && geometry is not null && geometry.IsSolid(p.Position + new Vector3(0f, 0.1f, 0f)))
                    ObjectError(p, "at", $"{LevelValues.Format(p.Position)} is inside solid geometry");
            }
            if (geometry is null) return;
            foreach (var o in _level.Objects)
            {
                // These types must be clear of solid geometry, but only save points must also have
                // a floor close below.
                if (!ObjectCatalog.StandsOnFloor.Contains(o.Type)) continue;
                if (geometry.IsSolid(o.Position + new Vector3(0f, 0.1f, 0f)))
                    ObjectError(o, "at", $"{LevelValues.Format(o.Position)} is inside solid geometry");
                else if (o.Type == ObjectCatalog.SAVE_POINT && !Stands(geometry, o.Position))
                    ObjectError(o, "at", $"{LevelValues.Format(o.Position)} does not stand on a floor");
            }
        }

        /// <summary>
        /// True when a floor is found at most STAND_TOLERANCE below the point. At height 1.3, a
        /// floor at 1.0 passes and one at 0.9 does not. The spawn and the save points share this
        /// test.
        /// </summary>
        private static bool Stands(LevelGeometry g, Vector3 p)
        {
            var floor = g.SupportHeight(p.X, p.Z, p.Y + 0.05f);
            return floor is not null && p.Y - floor.Value <= STAND_TOLERANCE;
        }

        /// <summary>
        /// Each enemy needs its own interval, so the two counts must be equal.
        /// </summary>
        private void SpawnTraps()
        {
            foreach (var t in _level.OfType(ObjectCatalog.SPAWN_TRAP))
            {
                // Unreadable intervals can't be counted or compared, so the trap is passed over
                // here.
                if (t.Schema!.Field("intervals")!.CheckSyntax(t.Raw("intervals")) is not null) continue;
                int enemies = t.Links("enemies").Count;
                var intervals = t.Floats("intervals");
                if (intervals.Count != enemies)
                    ObjectError(t, "intervals", $"has {intervals.Count} entries for {enemies} enemies; give one interval per enemy");
                // Runs even when the counts differ, so negative intervals are reported in the same
                // go.
                foreach (var i in intervals)
                    if (i < 0f) ObjectError(t, "intervals", $"an interval of {LevelValues.Format(i)} s; intervals are 0 or more");
            }
        }

        /// <summary>
        /// The types differ in their fields; each test below first asks the schema whether the
        /// field exists, so one list serves them all.
        /// </summary>
        private static readonly string[] _platformTypes =
            { "Platform", "ControlPlatform", "Elevator", "MobilePlatform", "FallingPlatform", ObjectCatalog.CRUMBLING_PLATFORM, "GhostPlatform" };

        // Platforms that would never move, move backwards or have no body; joystick pairs that drive different things.
        private void Platforms()
        {
            foreach (var o in _level.OfTypes(_platformTypes))
            {
                var schema = o.Schema!;
                // Written as "not more than 0" instead of "0 or less" so that NaN is refused too.
                // The size test below does the same.
                if (schema.Field("velocity") is { } v && v.CheckSyntax(o.Raw("velocity")) is null && !(o.Float("velocity") > 0f))
                    ObjectError(o, "velocity", $"must be more than 0 units a second, got {o.Raw("velocity")}");
                if (schema.Field("size") is { } sz && sz.CheckSyntax(o.Raw("size")) is null)
                {
                    var size = o.Vector("size");
                    if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                        ObjectError(o, "size", $"every side must be more than 0, got {o.Raw("size")}");
                }
                foreach (var time in new[] { "stop", "move", "offset" })
                    if (schema.Field(time) is { } t && t.CheckSyntax(o.Raw(time)) is null && o.Float(time) < 0f)
                        ObjectError(o, time, $"a time of {o.Raw(time)} s; times are 0 or more");
            }
            foreach (var button in _level.OfType("JoystickButton"))
            {
                // A button without a partner, or whose link doesn't lead to another
                // JoystickButton, forms no pair to compare.
                if (button.Link("partner") is not { } id || _level.Find(id) is not { Type: "JoystickButton" } partner) continue;
                // Partners must share platform and axis and differ in direction. Direction is
                // compared only once the first two agree, since it means little across different
                // axes.
                if (partner.Raw("item") != button.Raw("item") || partner.Raw("axis") != button.Raw("axis"))
                    ObjectError(button, "partner", $"'{id}' drives another platform or axis; partners drive one axis of one platform");
                else if (partner.Raw("direction") == button.Raw("direction"))
                    ObjectError(button, "partner", $"'{id}' drives the same way; partners drive the two ways of an axis");
            }
        }

        /// <summary>
        /// A grid can be well formed and still hold nothing to play with. Missing or malformed
        /// grids are passed over here.
        /// </summary>
        private void Puzzles()
        {
            foreach (var p in _level.OfType("ButtonPuzzle"))
                if (p.Has("grid") && p.Schema!.Field("grid")!.CheckSyntax(p.Raw("grid")) is null && p.Raw("grid").IndexOfAny(['o', 'x']) < 0)
                    ObjectError(p, "grid", "has no button (o or x)");
            foreach (var p in _level.OfType("StonePuzzle"))
                if (p.Has("grid") && p.Schema!.Field("grid")!.CheckSyntax(p.Raw("grid")) is null && !p.Raw("grid").Contains('s'))
                    ObjectError(p, "grid", "has no stone (s)");
        }

        /// <summary>
        /// Field names looked up on every object; those whose schema lacks the name are skipped.
        /// </summary>
        private static readonly string[] _TRAP_TIMES = { "offset", "stop", "move", "off", "on" };

        /// <summary>Rhythms run forwards: a negative hold, move or phase is a typo.</summary>
        private void TrapTimes()
        {
            foreach (var o in _level.Objects)
                foreach (var name in _TRAP_TIMES)
                {
                    // Only float fields that were actually written are tested. The null check on
                    // the schema matters because this loop also meets objects of unknown type.
                    if (o.Schema?.Field(name) is not { Kind: FieldKind.Float } || !o.Has(name)) continue;
                    // Unreadable values are left to the syntax check in ObjectFields, which has
                    // already run.
                    if (LevelValues.TryFloat(o.Raw(name), out var v) && v < 0f)
                        ObjectError(o, name, $"{LevelValues.Format(v)} s; times are 0 or more");
                }
        }

        // The crossbow is owned from the level after its own (challenges count by their number) or picked up; the torch
        // never comes into a challenge. Arrows nobody can shoot, or a torch a challenge does not allow, are mistakes.
        private void Weapons()
        {
            if (_level.Kind == LevelKind.Menu) return;
            // The comparison is strict: at the crossbow's own number, arrows still need a Crossbow
            // placed in the level; from the next number on they do not.
            bool crossbow = _level.Index > Indexes.LEVEL_CROSSBOW || _level.OfType("Crossbow").Count > 0;
            if (!crossbow)
                foreach (var a in _level.OfType("Arrows"))
                    ObjectError(a, null, $"no crossbow to shoot them here: it is owned from number {Indexes.LEVEL_CROSSBOW + 1} on, or place a Crossbow");
            if (_level.Kind == LevelKind.Challenge)
                foreach (var t in _level.OfType("Torch"))
                    ObjectError(t, null, "challenges are played without the torch");
        }

        // Only a master listens to its group: a group listed elsewhere is never counted, and a brazier master needs its list.
        private void ButtonGroups()
        {
            foreach (var o in _level.Objects)
            {
                // Both fields must exist in the schema for the type to form groups; unknown types
                // drop out here as well.
                if (o.Schema is not { } schema || schema.Field("master") is null || schema.Field("buttons") is null) continue;
                // A missing or unreadable value counts as not being a master.
                bool master = o.Has("master") && LevelValues.ParseBool(o.Raw("master")) == true;
                bool listed = o.Has("buttons") && o.Raw("buttons").Length > 0;
                // A master without a list is accepted for every type but FlameButton.
                if (listed && !master) ObjectError(o, "buttons", "only a master lists its group; add master=true");
                else if (master && !listed && o.Type == "FlameButton") ObjectError(o, "buttons", "a master brazier lists the braziers of its group (itself too)");
            }
        }

        /// <summary>
        /// Puts id, at and rot ahead of the schema's own fields, so that the hint for an unknown
        /// field names them too.
        /// </summary>
        private static string FieldList(ObjectSchema schema)
        {
            var names = new List<string> { "id", "at", "rot" };
            foreach (var f in schema.Fields) names.Add(f.Name);
            return string.Join(", ", names);
        }

        /// <summary>
        /// Gives "a Crate" for one type and "one of Crate, Key" for two.
        /// </summary>
        private static string OneOf(IReadOnlyList<string> types) =>
            types.Count == 1 ? $"a {types[0]}" : $"one of {string.Join(", ", types)}";

        private static string Describe(LevelKind kind, int index) => kind switch
        {
            LevelKind.Menu => "the menu backdrop",
            LevelKind.Story => $"story level {index}",
            _ => $"challenge {index}",
        };

        private void LevelError(int line, string message) =>
            Errors.Add(line > 0 ? $"{_file}:{line}: {message}" : $"{_file}: {message}");

        /// <summary>
        /// A null field means the problem concerns the object itself, and the field part is left
        /// out of the message.
        /// </summary>
        private void ObjectError(PlacedObject o, string? field, string message) =>
            Errors.Add(field is null
                ? $"{_file}:{o.Line}: {o.Type} '{o.Id}': {message}"
                : $"{_file}:{o.Line}: {o.Type} '{o.Id}', field '{field}': {message}");
    }
}
