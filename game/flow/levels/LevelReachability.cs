/*
 * Judges a level's layout by flooding outwards from the spawn over a grid of standing spots. Check
 * builds a Map, whose constructor gathers what the placed objects add, sizes the grid and lists
 * the spots of every column; Flood then marks what walking, jumping, riding and portals lead to.
 * Reaches and NearestReached read those marks, so they mean something only after Flood has run.
 * Solid cells and props block the body, while moving surfaces offer places to stand but block
 * nothing.
 */
using System.Numerics;

namespace Morvane.Game;

/// <summary>
/// Whether the player can get from the spawn to the key, every coin and the exit door: a walk over the
/// level's standing places, sampled every <see cref="SAMPLE"/> metres, with the player's real step, jump and
/// springboard jump, riding what moves (platforms, elevators, columns) and passing through portals. Doors,
/// barriers, enemies and traps are taken as passable: this checks the layout, not the puzzles.
/// </summary>
public static class LevelReachability
{
    public const float SAMPLE = 0.4f;

    private const float STEP = NoobTemplates.STEP_OFFSET;
    private const float HEAD_ROOM = NoobTemplates.CONTROLLER_HEIGHT;
    /// <summary>How much nearer the edges a player stands than the sampled places next to them, at take-off and landing together.</summary>
    private const float EDGE_SLACK = SAMPLE;
    /// <summary>A pickup is taken by walking into it or by the ray from the eye.</summary>
    private const float TOUCH = 0.9f;
    private const float EYE_REACH = NoobCharacter.REACH + 0.3f;

    /// <summary>Every target that cannot be reached, as "file:line: Type 'id': …".</summary>
    public static List<string> Check(LevelData level, LevelGeometry geometry)
    {
        var problems = new List<string>();
        // An empty result here means the level was not checked: a menu or a level without a spawn
        // yields no problems.
        if (!level.HasSpawn || level.Kind == LevelKind.Menu) return problems;
        var map = new Map(level, geometry);
        // The tolerance lets a spawn point sunk up to 0.4 into the floor still find that floor.
        int start = map.SpotUnder(level.Spawn, 0.4f);
        if (start < 0)
        {
            problems.Add($"{level.FileName}:{level.SpawnLine}: spawn: no standing place under {LevelValues.Format(level.Spawn)}");
            return problems;
        }
        map.Flood(start);

        // Maps an item's id to the container that holds it, because such a pickup is fetched at
        // the container and not at its own position. If two containers name the same item, the
        // later one wins.
        var holders = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
        foreach (var c in level.OfTypes(ObjectCatalog.Containers))
            if (c.Has("item")) holders[c.Raw("item")] = c;

        foreach (var o in level.Objects)
        {
            // The aim point is lifted off the object's origin: for a door it is 0.8 along, 1.2 up
            // and 0.3 out, turned with the door; for a pickup it is slightly above its base or its
            // holder's.
            Vector3 target;
            if (o.Type == ObjectCatalog.EXIT_DOOR)
                target = o.Position + Vector3.Transform(new Vector3(0.8f, 1.2f, 0.3f), o.Rotation);
            else if (o.Type is ObjectCatalog.KEY or ObjectCatalog.COIN)
                target = holders.TryGetValue(o.Id, out var holder) ? holder.Position + new Vector3(0f, 0.5f, 0f) : o.Position + new Vector3(0f, 0.2f, 0f);
            else continue;
            if (map.Reaches(target)) continue;
            float near = map.NearestReached(target);
            string hint = float.IsFinite(near) ? $"; the nearest reachable ground is {near:0.0} m away" : "";
            problems.Add($"{level.FileName}:{o.Line}: {o.Type} '{o.Id}': cannot be reached from the spawn{hint}");
        }
        return problems;
    }

    /// <summary>A place to stand: a column of the sample grid, the height of the floor, and what it rides on (−1: nothing that moves).</summary>
    private readonly record struct Spot(int Column, float Height, int Group);

    /// <summary>A surface something can stand on, in world units; spots on the same moving thing share a group.</summary>
    private readonly record struct Surface(Vector3 Min, Vector3 Max, int Group);

    /// <summary>
    /// Holds the sample grid, the spots on it and the flood's marks for one level. Spots are
    /// referred to by their index in _spots, and −1 stands for no spot.
    /// </summary>
    private sealed class Map
    {
        private readonly LevelData _level;
        private readonly LevelGeometry _geometry;
        private readonly float _originX, _originZ;
        private readonly int _columnsX, _columnsZ;
        /// <summary>
        /// Indexed by column; an entry stays null where no solid prop covers the column's centre,
        /// so readers test for null.
        /// </summary>
        private readonly List<WorldBox>[] _propsByColumn;
        private readonly List<Surface> _surfaces = new();
        private readonly List<Surface>[] _surfacesByColumn;
        private readonly List<(Vector3 Min, Vector3 Max)> _deadly = new();
        private readonly List<(Vector3 Centre, float Radius)> _springboards = new();
        private readonly List<(Vector3 Portal, Vector3 Exit)> _portals = new();
        private readonly List<Spot> _spots = new();
        /// <summary>
        /// The spots of column c are the run of _columnCount[c] entries in _spots from
        /// _columnStart[c], in rising height. Searches that keep the last match rely on that order
        /// to get the highest.
        /// </summary>
        private readonly int[] _columnStart;
        private readonly int[] _columnCount;
        /// <summary>
        /// Parallel to _spots, and set through Visit.
        /// </summary>
        private readonly bool[] _reached;
        /// <summary>
        /// Lists the spot indexes of each moving group, so that reaching one of them reaches the
        /// whole ride.
        /// </summary>
        private readonly Dictionary<int, List<int>> _groups = new();
        private int _groupCount;

        public Map(LevelData level, LevelGeometry geometry)
        {
            _level = level;
            _geometry = geometry;
            // Must come first: the moving surfaces found here widen the bounds below, so a
            // platform that travels beyond the cells still gets columns.
            CollectObjects();

            var min = new Vector3(geometry.MinX, 0f, geometry.MinZ) * LevelGeometry.CELL;
            var max = new Vector3(geometry.MinX + geometry.SizeX, 0f, geometry.MinZ + geometry.SizeZ) * LevelGeometry.CELL;
            foreach (var p in geometry.Props) { min = Vector3.Min(min, p.Min); max = Vector3.Max(max, p.Max); }
            foreach (var s in _surfaces) { min = Vector3.Min(min, s.Min); max = Vector3.Max(max, s.Max); }
            _originX = min.X;
            _originZ = min.Z;
            _columnsX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / SAMPLE));
            _columnsZ = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / SAMPLE));
            int columns = _columnsX * _columnsZ;

            _propsByColumn = new List<WorldBox>[columns];
            // Props of a non-solid material widened the bounds above but are left out here, so
            // they neither block the body nor carry it.
            foreach (var p in geometry.Props)
                if (level.Materials[p.Material].Solid) AddToColumns(_propsByColumn, p.Min, p.Max, p);
            _surfacesByColumn = new List<Surface>[columns];
            foreach (var s in _surfaces) AddToColumns(_surfacesByColumn, s.Min, s.Max, s);

            _columnStart = new int[columns];
            _columnCount = new int[columns];
            var heights = new List<(float H, int Group)>();
            for (int c = 0; c < columns; c++)
            {
                heights.Clear();
                CandidateHeights(c, heights);
                // Rising order is what the duplicate test below and the searches through a column
                // depend on.
                heights.Sort((a, b) => a.H.CompareTo(b.H));
                _columnStart[c] = _spots.Count;
                float last = float.NegativeInfinity;
                int lastGroup = int.MinValue;
                foreach (var (h, group) in heights)
                {
                    // Merges near-equal floors of the same group, so 0.80 and 0.82 of static
                    // ground give one spot. A platform flush with the floor keeps a spot of its
                    // own, since losing it would cut the link to its ride.
                    if (MathF.Abs(h - last) < 0.05f && group == lastGroup) continue;
                    if (!Standable(c, h)) continue;
                    _spots.Add(new Spot(c, h, group));
                    last = h;
                    lastGroup = group;
                    if (group >= 0)
                    {
                        if (!_groups.TryGetValue(group, out var list)) _groups[group] = list = new List<int>();
                        list.Add(_spots.Count - 1);
                    }
                }
                _columnCount[c] = _spots.Count - _columnStart[c];
            }
            _reached = new bool[_spots.Count];
        }

        // --- What the placed objects add: moving surfaces, static platforms, deadly volumes, springboards, portals.

        private void CollectObjects()
        {
            foreach (var o in _level.Objects)
            {
                switch (o.Type)
                {
                    case "Platform":
                        // Travel offsets are relative to the placed position: 3 segments of a 0.8
                        // cell run from 0 to 2.4 along the axis.
                        Travel(o, o.Choice("axis"), 0f, o.Int("segments") * LevelGeometry.CELL);
                        break;
                    case "ControlPlatform":
                        Travel(o, o.Choice("axis"), 0f, o.Int("end") * LevelGeometry.CELL);
                        break;
                    case "FallingPlatform":
                        // Downward travel is given as a negative start and ends at 0, so the
                        // resting place is part of the ride.
                        Travel(o, "Y", -o.Int("max") * LevelGeometry.CELL, 0f);
                        break;
                    case "Column":
                        Travel(o, "Y", -o.Int("segments") * LevelGeometry.CELL, 0f);
                        break;
                    case "OperableColumn":
                        Travel(o, "Y", MathF.Min(0f, o.Float("bottom")), 0f);
                        break;
                    case "Elevator":
                        Elevator(o);
                        break;
                    case "MobilePlatform":
                        Mobile(o);
                        break;
                    case ObjectCatalog.CRUMBLING_PLATFORM:
                    case "GhostPlatform":
                        // Zero travel without a group gives one static top at the placed height.
                        Travel(o, "Y", 0f, 0f, moving: false);
                        break;
                    case "Lava":
                    {
                        var (lo, hi) = Footprint(o, o.Vector("size"));
                        _deadly.Add((lo, hi));
                        break;
                    }
                    case ObjectCatalog.SPRINGBOARD:
                        _springboards.Add((o.Position, 0.8f));
                        break;
                    case ObjectCatalog.PORTAL:
                        // A portal whose exit is unset or cannot be found adds no link.
                        if (o.Link("exit") is { } exit && _level.Find(exit) is { } e) _portals.Add((o.Position, e.Position));
                        break;
                }
            }
        }

        /// <summary>The box an object with a size occupies: its point is the centre of its underside.</summary>
        private static (Vector3 Min, Vector3 Max) Footprint(PlacedObject o, Vector3 size)
        {
            // Two neighbouring corners are turned and the larger absolute value taken per axis;
            // the other two corners mirror them. A size of 1.6 × 0.8 turned a quarter about the
            // vertical gives half extents 0.4 × 0.8. At other angles the box is larger than the
            // object.
            var half = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
            var a = Vector3.Transform(half, o.Rotation);
            var b = Vector3.Transform(new Vector3(half.X, 0f, -half.Z), o.Rotation);
            var extent = new Vector3(MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)), 0f, MathF.Max(MathF.Abs(a.Z), MathF.Abs(b.Z)));
            return (o.Position - extent, o.Position + extent + new Vector3(0f, size.Y, 0f));
        }

        /// <summary>A platform's top along its travel from <paramref name="from"/> to <paramref name="to"/> on its axis, one group.</summary>
        private void Travel(PlacedObject o, string axis, float from, float to, bool moving = true)
        {
            // The fixed size applies when neither the object nor its schema has a size field.
            var size = o.Has("size") || o.Schema?.Field("size") is not null ? o.Vector("size") : new Vector3(1.6f, 0.4f, 1.6f);
            var (lo, hi) = Footprint(o, size);
            int group = moving ? _groupCount++ : -1;
            var dir = axis switch
            {
                "X" => Vector3.Transform(Vector3.UnitX, o.Rotation),
                "Z" => Vector3.Transform(Vector3.UnitZ, o.Rotation),
                _ => Vector3.UnitY,
            };
            // The test looks at the turned direction, so a sideways axis tilted well upwards is
            // also handled as straight vertical travel.
            if (MathF.Abs(dir.Y) > 0.5f)
            {
                // Vertical travel: a stop at every grid step, all on the same ride.
                float a = MathF.Min(from, to), b = MathF.Max(from, to);
                // The small allowance keeps rounding in the repeated addition from dropping the
                // last stop. Travel from −1.6 to 0 gives stops at −1.6, −0.8 and 0.
                for (float y = a; y <= b + 1e-3f; y += LevelGeometry.CELL)
                    _surfaces.Add(new Surface(new Vector3(lo.X, hi.Y + y - 0.01f, lo.Z), new Vector3(hi.X, hi.Y + y, hi.Z), group));
                // Adds the upper end when the travel is not a whole number of cells: from −2 the
                // loop stops at −2, −1.2 and −0.4, and this supplies 0.
                if ((b - a) % LevelGeometry.CELL > 1e-3f)
                    _surfaces.Add(new Surface(new Vector3(lo.X, hi.Y + b - 0.01f, lo.Z), new Vector3(hi.X, hi.Y + b, hi.Z), group));
                return;
            }
            // Sideways travel becomes one strip covering both ends and everything between them, at
            // a single height, so it needs no separate stops.
            var p0 = dir * from;
            var p1 = dir * to;
            var min = Vector3.Min(lo + p0, lo + p1);
            var max = Vector3.Max(hi + p0, hi + p1);
            _surfaces.Add(new Surface(new Vector3(min.X, max.Y - 0.01f, min.Z), max, group));
        }

        private void Elevator(PlacedObject elevator)
        {
            // Sensors are tied to the elevator through its buttons, and their heights relative to
            // it set the range. Starting both ends at 0 keeps the placed height in the ride, and
            // leaves a single stop when no sensor is linked.
            float low = 0f, high = 0f;
            foreach (var button in _level.OfType("ElevatorButton"))
            {
                if (button.Link("item") != elevator.Id) continue;
                foreach (var sensor in _level.OfType("ElevatorSensor"))
                {
                    if (sensor.Link("button") != button.Id) continue;
                    float dy = sensor.Position.Y - elevator.Position.Y;
                    low = MathF.Min(low, dy);
                    high = MathF.Max(high, dy);
                }
            }
            Travel(elevator, "Y", low, high);
        }

        private void Mobile(PlacedObject mobile)
        {
            var size = mobile.Vector("size");
            var (lo, hi) = Footprint(mobile, size);
            var min = lo;
            var max = hi;
            foreach (var button in _level.OfType("JoystickButton"))
            {
                if (button.Link("item") != mobile.Id) continue;
                foreach (var sensor in _level.OfType("AxisSensor"))
                {
                    if (sensor.Link("button") != button.Id) continue;
                    var d = sensor.Position - mobile.Position;
                    // Only the sideways part of a sensor's offset counts; the height stays that of
                    // the platform. The result is the rectangle around the platform's box at its
                    // own place and at each linked sensor.
                    min = Vector3.Min(min, new Vector3(lo.X + d.X, min.Y, lo.Z + d.Z));
                    max = Vector3.Max(max, new Vector3(hi.X + d.X, max.Y, hi.Z + d.Z));
                }
            }
            _surfaces.Add(new Surface(new Vector3(min.X, max.Y - 0.01f, min.Z), max, _groupCount++));
        }

        // --- The sample grid.

        private void AddToColumns<T>(List<T>[] buckets, Vector3 min, Vector3 max, T item)
        {
            // The index range is clamped to the grid and may take in border columns whose centres
            // miss the box, which the test inside drops. A box from 0.3 to 1.1 past the origin
            // spans columns 0 to 2, with centres at 0.2, 0.6 and 1.0, and is added to 1 and 2.
            int i0 = Math.Max(0, (int)MathF.Floor((min.X - _originX) / SAMPLE));
            int i1 = Math.Min(_columnsX - 1, (int)MathF.Floor((max.X - _originX) / SAMPLE));
            int k0 = Math.Max(0, (int)MathF.Floor((min.Z - _originZ) / SAMPLE));
            int k1 = Math.Min(_columnsZ - 1, (int)MathF.Floor((max.Z - _originZ) / SAMPLE));
            for (int k = k0; k <= k1; k++)
                for (int i = i0; i <= i1; i++)
                {
                    // Only columns whose sample point lies over the box.
                    var (x, z) = ColumnPoint(k * _columnsX + i);
                    if (x < min.X || x > max.X || z < min.Z || z > max.Z) continue;
                    (buckets[k * _columnsX + i] ??= new List<T>()).Add(item);
                }
        }

        /// <summary>
        /// Columns are numbered row by row along x, so the remainder gives the x index and the
        /// quotient the z index. The half puts the point at the column's centre.
        /// </summary>
        private (float X, float Z) ColumnPoint(int column) =>
            (_originX + (column % _columnsX + 0.5f) * SAMPLE, _originZ + (column / _columnsX + 0.5f) * SAMPLE);

        /// <summary>
        /// The inverse of ColumnPoint for any point, or −1 outside the grid; callers must test for
        /// that before indexing.
        /// </summary>
        private int ColumnAt(float x, float z)
        {
            int i = (int)MathF.Floor((x - _originX) / SAMPLE), k = (int)MathF.Floor((z - _originZ) / SAMPLE);
            if (i < 0 || k < 0 || i >= _columnsX || k >= _columnsZ) return -1;
            return k * _columnsX + i;
        }

        private void CandidateHeights(int column, List<(float H, int Group)> heights)
        {
            var (x, z) = ColumnPoint(column);
            int cx = LevelGeometry.CellOf(x), cz = LevelGeometry.CellOf(z);
            var g = _geometry;
            // A cell offers a floor where it is solid and the one above is not. Room for the whole
            // body is left to Standable.
            for (int y = g.MinY; y < g.MinY + g.SizeY; y++)
                if (g.IsSolidCell(cx, y, cz) && !g.IsSolidCell(cx, y + 1, cz)) heights.Add(((y + 1) * LevelGeometry.CELL, -1));
            if (_propsByColumn[column] is { } props)
                foreach (var p in props) heights.Add((p.Max.Y, -1));
            if (_surfacesByColumn[column] is { } surfaces)
                foreach (var s in surfaces) heights.Add((s.Max.Y, s.Group));
        }

        /// <summary>Solid static geometry at this height of the column (cells and props).</summary>
        private bool Solid(int column, float y)
        {
            var (x, z) = ColumnPoint(column);
            if (_geometry.IsSolidCell(LevelGeometry.CellOf(x), LevelGeometry.CellOf(y), LevelGeometry.CellOf(z))) return true;
            // Both bounds are strict, so a point exactly on a prop's top is not inside it.
            if (_propsByColumn[column] is { } props)
                foreach (var p in props)
                    if (y > p.Min.Y && y < p.Max.Y) return true;
            return false;
        }

        private bool Deadly(int column, float y)
        {
            var (x, z) = ColumnPoint(column);
            foreach (var (lo, hi) in _deadly)
                if (x >= lo.X && x <= hi.X && z >= lo.Z && z <= hi.Z && y >= lo.Y - 0.05f && y <= hi.Y) return true;
            // Beside the placed lava boxes, cells of lava that is not solid kill as well. Solid
            // lava is treated as ground.
            int m = _geometry.MaterialAt(LevelGeometry.CellOf(x), LevelGeometry.CellOf(y), LevelGeometry.CellOf(z));
            return m >= 0 && _level.Materials[m].Surface == SurfaceKind.Lava && !_level.Materials[m].Solid;
        }

        private bool Standable(int column, float h)
        {
            // Probes begin 0.1 above the floor, so the floor itself does not count as an obstacle,
            // and the last one sits just under the head, which the 0.4 stride could otherwise
            // miss.
            if (Deadly(column, h + 0.1f)) return false;
            for (float dy = 0.1f; dy < HEAD_ROOM; dy += 0.4f)
                if (Solid(column, h + dy)) return false;
            return !Solid(column, h + HEAD_ROOM - 0.05f);
        }

        /// <summary>Nothing solid in the column from just above a step up to the head, standing at <paramref name="h"/>.</summary>
        private bool Clear(int column, float h)
        {
            // Starting above STEP ignores a ledge low enough to step onto; Standable, by contrast,
            // probes from the feet.
            for (float dy = STEP + 0.05f; dy < HEAD_ROOM; dy += 0.4f)
                if (Solid(column, h + dy)) return false;
            return !Solid(column, h + HEAD_ROOM - 0.05f);
        }

        public int SpotUnder(Vector3 p, float tolerance)
        {
            int c = ColumnAt(p.X, p.Z);
            if (c < 0) return -1;
            int best = -1;
            // The last match is the highest spot not above the point plus the tolerance. There is
            // no lower limit, so a point high in the air resolves to the floor far below it.
            for (int s = _columnStart[c]; s < _columnStart[c] + _columnCount[c]; s++)
                if (_spots[s].Height <= p.Y + tolerance) best = s;
            return best;
        }

        // --- The flood.

        public void Flood(int start)
        {
            // A breadth-first flood: a spot is marked as it enters the queue, so it is expanded
            // once.
            var queue = new Queue<int>();
            Visit(start, queue);
            while (queue.Count > 0)
            {
                int s = queue.Dequeue();
                var spot = _spots[s];
                bool edge = Walk(spot, queue);
                // Jump scans a wide block of columns, so it is tried just where walking meets a
                // drop or an obstacle, or where a springboard gives extra height.
                if (edge || OnSpringboard(spot)) Jump(spot, queue);
                Portal(spot, queue);
            }
        }

        private void Visit(int s, Queue<int> queue)
        {
            // Accepting −1 lets callers pass a failed search straight in. The mark is set before
            // the group is walked, and that is what ends the recursion between members of one
            // ride.
            if (s < 0 || _reached[s]) return;
            _reached[s] = true;
            queue.Enqueue(s);
            int group = _spots[s].Group;
            if (group >= 0 && _groups.TryGetValue(group, out var ride))
                foreach (var other in ride) Visit(other, queue);
        }

        /// <summary>Steps to the eight neighbours; true when some side is an edge (a drop, a wall, nothing).</summary>
        private bool Walk(Spot spot, Queue<int> queue)
        {
            bool edge = false;
            int ci = spot.Column % _columnsX, ck = spot.Column / _columnsX;
            for (int dk = -1; dk <= 1; dk++)
                for (int di = -1; di <= 1; di++)
                {
                    if (di == 0 && dk == 0) continue;
                    int ni = ci + di, nk = ck + dk;
                    if (ni < 0 || nk < 0 || ni >= _columnsX || nk >= _columnsZ) { edge = true; continue; }
                    // A diagonal step needs both columns beside it to be clear at the present
                    // height.
                    if (di != 0 && dk != 0 && (!Clear(ck * _columnsX + ni, spot.Height) || !Clear(nk * _columnsX + ci, spot.Height)))
                        continue; // no cutting corners through walls
                    int n = nk * _columnsX + ni;
                    int target = StepTarget(n, spot.Height);
                    if (target < 0) { edge = true; continue; }
                    // A drop of more than a step is still taken as a fall, but it also makes this
                    // an edge, so the gap gets a jump attempt too.
                    if (_spots[target].Height < spot.Height - STEP) edge = true;
                    Visit(target, queue);
                }
            return edge;
        }

        /// <summary>Where walking into column <paramref name="n"/> at height <paramref name="h"/> ends: stepped up, level, or fallen down safely.</summary>
        private int StepTarget(int n, float h)
        {
            int best = -1;
            for (int s = _columnStart[n]; s < _columnStart[n] + _columnCount[n]; s++)
                if (_spots[s].Height <= h + STEP + 1e-3f) best = s;
            if (best < 0) return -1;
            float th = _spots[best].Height;
            // Checked at the higher of the two levels: going down, the body must first pass over
            // the lip at the old height; going up, the head must fit above the new floor.
            if (!Clear(n, MathF.Max(h, th))) return -1;
            // Walking off an edge starts with no vertical speed, hence the 0.
            if (th < h && !SafeLanding(h - th, 0f)) return -1;
            return best;
        }

        /// <summary>
        /// The area is a square of half-width r around the springboard, within 0.5 of its height.
        /// </summary>
        private bool OnSpringboard(Spot spot)
        {
            var (x, z) = ColumnPoint(spot.Column);
            foreach (var (c, r) in _springboards)
                if (MathF.Abs(x - c.X) <= r && MathF.Abs(z - c.Z) <= r && MathF.Abs(spot.Height - c.Y) <= 0.5f) return true;
            return false;
        }

        private void Jump(Spot spot, Queue<int> queue)
        {
            float jump = OnSpringboard(spot) ? NoobCharacter.LONG_JUMP_HEIGHT : NoobCharacter.JUMP_HEIGHT;
            float g = NoobCharacter.GRAVITY, speed = NoobCharacter.WALK_SPEED;
            // The take-off speed that just peaks at the jump height. With g = 10 and a height of
            // 1.25, it is 5, and a level jump lasts 1 second.
            float v0 = MathF.Sqrt(2f * g * jump);
            float deepest = DeepestSafeDrop(v0);
            // The farthest any landing can be: full walking speed for the time up and then down to
            // the deepest drop that is survived. It bounds the block of columns scanned below.
            float range = speed * (v0 + MathF.Sqrt(v0 * v0 + 2f * g * deepest)) / g + EDGE_SLACK;
            int reach = (int)MathF.Ceiling(range / SAMPLE);
            var (x0, z0) = ColumnPoint(spot.Column);
            int ci = spot.Column % _columnsX, ck = spot.Column / _columnsX;
            for (int nk = Math.Max(0, ck - reach); nk <= Math.Min(_columnsZ - 1, ck + reach); nk++)
                for (int ni = Math.Max(0, ci - reach); ni <= Math.Min(_columnsX - 1, ci + reach); ni++)
                {
                    int n = nk * _columnsX + ni;
                    var (x1, z1) = ColumnPoint(n);
                    float d = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
                    if (d > range) continue;
                    for (int t = _columnStart[n]; t < _columnStart[n] + _columnCount[n]; t++)
                    {
                        if (_reached[t]) continue;
                        float rise = _spots[t].Height - spot.Height;
                        // Higher tops are out of reach even with the step added to the peak of the
                        // jump.
                        if (rise > jump + STEP) continue;
                        // With a rise, the step lets the feet catch the edge up to a step below the top.
                        float catchAt = rise > 0f ? rise - STEP : rise;
                        // Solves the flight for the moment the falling feet pass catchAt. A
                        // negative value means the peak stays below it, and must be rejected
                        // before the square root.
                        float disc = v0 * v0 - 2f * g * catchAt;
                        if (disc < 0f) continue;
                        float flight = (v0 + MathF.Sqrt(disc)) / g;
                        // The slack shortens the gap, not the flight: a sampled distance of 3.6
                        // needs a flight that covers 3.2.
                        if (MathF.Max(0f, d - EDGE_SLACK) > speed * flight) continue;
                        if (rise < 0f && !SafeLanding(-rise, v0)) continue;
                        // Left until last because it walks the arc, while the tests above are
                        // plain arithmetic.
                        if (!PathClear(spot, x0, z0, x1, z1, d, v0, _spots[t].Height)) continue;
                        Visit(t, queue);
                    }
                }
        }

        private static float DeepestSafeDrop(float v0)
        {
            float vMax = NoobCharacter.DEATH_FALL_SPEED, g = NoobCharacter.GRAVITY;
            // From v² = v0² + 2g·drop, solved for the drop that ends at the deadly speed, less a
            // 0.05 margin. The drop is measured from the take-off height, and the result is 0 when
            // v0 alone is that fast, so a level landing still passes.
            return MathF.Max(0f, (vMax * vMax - v0 * v0) / (2f * g) - 0.05f);
        }

        private static bool SafeLanding(float drop, float v0) => drop <= DeepestSafeDrop(v0);

        /// <summary>The body clears the geometry along a jump at full speed from one place to the other.</summary>
        private bool PathClear(Spot from, float x0, float z0, float x1, float z1, float d, float v0, float landing)
        {
            float g = NoobCharacter.GRAVITY, speed = NoobCharacter.WALK_SPEED;
            // Tests seven points between the ends; both ends are spots that Standable has already
            // passed.
            for (int i = 1; i < 8; i++)
            {
                float f = i / 8f;
                float time = f * d / speed;
                float feet = from.Height + v0 * time - 0.5f * g * time * time;
                // Held at the lower of the two floors, so a sample late in the arc does not sink
                // into the ground and fail the jump.
                feet = MathF.Max(feet, MathF.Min(from.Height, landing));
                int c = ColumnAt(x0 + (x1 - x0) * f, z0 + (z1 - z0) * f);
                if (c < 0) return false;
                // Probes just above step height and near the head. A block no higher than a step
                // above the feet does not stop the jump.
                if (Solid(c, feet + STEP + 0.05f) || Solid(c, feet + HEAD_ROOM - 0.1f)) return false;
            }
            return true;
        }

        private void Portal(Spot spot, Queue<int> queue)
        {
            if (_portals.Count == 0) return;
            var (x, z) = ColumnPoint(spot.Column);
            foreach (var (portal, exit) in _portals)
            {
                // Being near the portal is enough, and the link runs one way, from portal to exit.
                // If no floor lies under the exit, SpotUnder gives −1 and Visit ignores it.
                if (MathF.Abs(x - portal.X) > 0.8f || MathF.Abs(z - portal.Z) > 0.8f || MathF.Abs(spot.Height - portal.Y) > 1f) continue;
                Visit(SpotUnder(exit, 0.5f), queue);
            }
        }

        // --- Targets.

        public bool Reaches(Vector3 target)
        {
            // The radius takes in the eye's reach with some margin; the exact tests follow for
            // each spot.
            foreach (var s in NearbyReached(target, EYE_REACH + 0.5f))
            {
                var spot = _spots[s];
                var (x, z) = ColumnPoint(spot.Column);
                float dx = target.X - x, dz = target.Z - z;
                float flat = MathF.Sqrt(dx * dx + dz * dz);
                float up = target.Y - spot.Height;
                // By touch, the target may lie from 0.4 below the feet to 0.2 above the head.
                if (flat <= TOUCH && up >= -0.4f && up <= HEAD_ROOM + 0.2f) return true;
                float eye = target.Y - (spot.Height + NoobCharacter.EYE_HEIGHT);
                // By the ray, distance from the eye alone decides; for equal flat distance, a
                // target at eye height is the nearest.
                if (flat * flat + eye * eye <= EYE_REACH * EYE_REACH) return true;
            }
            return false;
        }

        public float NearestReached(Vector3 target)
        {
            // Stays infinite if nothing was reached, which Check tests before writing the hint.
            // Distance is taken from the feet, not the eye.
            float best = float.PositiveInfinity;
            for (int s = 0; s < _spots.Count; s++)
            {
                if (!_reached[s]) continue;
                var (x, z) = ColumnPoint(_spots[s].Column);
                var d = new Vector3(target.X - x, target.Y - _spots[s].Height, target.Z - z).Length();
                if (d < best) best = d;
            }
            return best;
        }

        private IEnumerable<int> NearbyReached(Vector3 p, float radius)
        {
            // Yields the reached spots in a square block of columns at any height, so it can
            // return spots beyond the radius and callers measure for themselves.
            int r = (int)MathF.Ceiling(radius / SAMPLE);
            int c = ColumnAt(p.X, p.Z);
            int ci, ck;
            if (c >= 0) { ci = c % _columnsX; ck = c / _columnsX; }
            else
            {
                // A target outside the grid is searched for from the nearest border column, since
                // it may still be within reach of a spot there.
                ci = Math.Clamp((int)MathF.Floor((p.X - _originX) / SAMPLE), 0, _columnsX - 1);
                ck = Math.Clamp((int)MathF.Floor((p.Z - _originZ) / SAMPLE), 0, _columnsZ - 1);
            }
            for (int k = Math.Max(0, ck - r); k <= Math.Min(_columnsZ - 1, ck + r); k++)
                for (int i = Math.Max(0, ci - r); i <= Math.Min(_columnsX - 1, ci + r); i++)
                {
                    int n = k * _columnsX + i;
                    for (int s = _columnStart[n]; s < _columnStart[n] + _columnCount[n]; s++)
                        if (_reached[s]) yield return s;
                }
        }
    }
}
