using System.Numerics;

namespace Morvane.Engine.Navigation;

/// <summary>
/// A walkable grid baked from a level's static boxes: every column of cells may hold several
/// surfaces (a floor and a bridge above it), each a node with a height. Nodes link to their eight
/// neighbours when the height difference is a step an agent can take. Obstacles block nodes while
/// they are on. Paths are A* over the links, straightened where a line of walkable cells allows.
/// </summary>
public sealed partial class NavSurface
{
    private const float MERGE_GAP = 0.01f;
    private const float SQRT2 = 1.41421356f;

    // Directions: four sides first, then the diagonals, each diagonal made of two sides.
    internal static readonly int[] DX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DZ = { 0, 1, 0, -1, 1, 1, -1, -1 };
    private static readonly int[] SIDE_A = { 0, 2, 2, 0 };
    private static readonly int[] SIDE_B = { 1, 1, 3, 3 };

    private readonly int[] _columnStart;   // nodes of column c: [_columnStart[c], _columnStart[c + 1])
    private readonly float[] _height;
    private readonly int[] _nodeColumn;
    private readonly int[] _links;         // node * 8 + direction → node, or -1
    private readonly bool[] _walkable;     // after keeping the agent radius from edges
    private readonly int[] _blocked;       // obstacles covering the node
    private readonly int[] _region;        // walkable nodes joined by links share a region; -1 elsewhere

    private NavSurface(NavBuildSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] height, int[] nodeColumn)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        _columnStart = columnStart;
        _height = height;
        _nodeColumn = nodeColumn;
        int n = height.Length;
        _links = new int[n * 8];
        _walkable = new bool[n];
        _blocked = new int[n];
        _region = new int[n];
        InitSearch(n);
    }

    /// <summary>
    /// A surface of its own with the same nodes, links and carving as this one (the grid's fixed parts are shared):
    /// a baked surface kept as a level's original hands each play of the level a fresh copy instead of a new bake.
    /// </summary>
    public NavSurface Copy()
    {
        var copy = new NavSurface(Settings, OriginX, OriginZ, Width, Depth, _columnStart, _height, _nodeColumn);
        Array.Copy(_links, copy._links, _links.Length);
        Array.Copy(_walkable, copy._walkable, _walkable.Length);
        Array.Copy(_blocked, copy._blocked, _blocked.Length);
        Array.Copy(_region, copy._region, _region.Length);
        copy.WalkableCount = WalkableCount;
        copy.CarveVersion = CarveVersion;
        copy.RegionCount = RegionCount;
        return copy;
    }

    public NavBuildSettings Settings { get; }
    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public int NodeCount => _height.Length;

    /// <summary>Nodes an agent may stand on, obstacles aside.</summary>
    public int WalkableCount { get; private set; }

    /// <summary>Bumped whenever obstacles block or free nodes; agents re-plan when it moves.</summary>
    public int CarveVersion { get; private set; }

    // --- Baking ------------------------------------------------------------------

    private struct Span
    {
        public int Column;
        public float Min;
        public float Max;
        public bool Walkable;
    }

    /// <summary>
    /// Bakes a surface. <paramref name="walkable"/> are the solid static boxes whose tops can be walked on;
    /// <paramref name="blocking"/> are solids whose tops cannot (they still block what lies under and beside them).
    /// </summary>
    public static NavSurface Bake(IReadOnlyList<NavBox> walkable, IReadOnlyList<NavBox>? blocking = null,
        IReadOnlyList<NavTriangle>? triangles = null, NavBuildSettings? settings = null)
    {
        settings ??= new NavBuildSettings();
        Validate(settings);
        blocking ??= Array.Empty<NavBox>();
        triangles ??= Array.Empty<NavTriangle>();

        var solids = new List<(NavBox box, bool walkable)>(walkable.Count + blocking.Count);
        AddBoxes(walkable, true, "walkable", solids);
        AddBoxes(blocking, false, "blocking", solids);

        // The grid covers what can be walked on, plus a cell of margin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var (box, isWalkable) in solids)
        {
            if (!isWalkable) continue;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            any = true;
        }
        foreach (var t in triangles)
        {
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
            any = true;
        }
        float cell = settings.CellSize;
        if (!any)
        {
            EngineLog.Warning("NavSurface: nothing walkable to bake; the surface is empty.");
            return Empty(settings);
        }
        float originX = MathF.Floor(min.X / cell) * cell - cell;
        float originZ = MathF.Floor(min.Z / cell) * cell - cell;
        int width = (int)MathF.Ceiling((max.X - originX) / cell - 1e-3f) + 1;
        int depth = (int)MathF.Ceiling((max.Z - originZ) / cell - 1e-3f) + 1;
        if ((long)width * depth > settings.MaxColumns)
        {
            EngineLog.Error($"NavSurface: the walkable geometry spans {width} × {depth} cells of {cell} m " +
                            $"(from ({min.X:0.##}, {min.Z:0.##}) to ({max.X:0.##}, {max.Z:0.##})), more than {settings.MaxColumns}; the surface is empty.");
            return Empty(settings);
        }

        var spans = new List<Span>();
        foreach (var (box, isWalkable) in solids) RasterizeBox(box, isWalkable, originX, originZ, width, depth, cell, spans);
        foreach (var t in triangles) RasterizeTriangle(t, settings, originX, originZ, width, depth, spans);
        spans.Sort(static (a, b) => a.Column != b.Column ? a.Column.CompareTo(b.Column) : a.Min.CompareTo(b.Min));

        // Merge the spans of each column into solid intervals; a walkable top with headroom is a node.
        var columnStart = new int[width * depth + 1];
        var heights = new List<float>();
        var nodeColumn = new List<int>();
        int s = 0;
        for (int c = 0; c < width * depth; c++)
        {
            columnStart[c] = heights.Count;
            if (s >= spans.Count || spans[s].Column != c) continue;
            float curMin = spans[s].Min, curMax = spans[s].Max;
            bool top = spans[s].Walkable;
            s++;
            while (true)
            {
                bool more = s < spans.Count && spans[s].Column == c;
                if (more && spans[s].Min <= curMax + MERGE_GAP)
                {
                    if (spans[s].Max > curMax + 1e-4f) { curMax = spans[s].Max; top = spans[s].Walkable; }
                    else if (spans[s].Max >= curMax - 1e-4f) top &= spans[s].Walkable;
                    s++;
                    continue;
                }
                float ceiling = more ? spans[s].Min : float.MaxValue;
                if (top && ceiling - curMax >= settings.AgentHeight)
                {
                    heights.Add(curMax);
                    nodeColumn.Add(c);
                }
                if (!more) break;
                curMin = spans[s].Min;
                curMax = spans[s].Max;
                top = spans[s].Walkable;
                s++;
            }
        }
        columnStart[width * depth] = heights.Count;

        var surface = new NavSurface(settings, originX, originZ, width, depth, columnStart, heights.ToArray(), nodeColumn.ToArray());
        surface.Link();
        surface.Erode();
        surface.FindRegions();
        if (surface.WalkableCount == 0) EngineLog.Warning("NavSurface: the baked surface has no walkable cell (too narrow for the agent radius?).");
        return surface;
    }

    private static NavSurface Empty(NavBuildSettings settings)
        => new(settings, 0f, 0f, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<int>());

    private static void Validate(NavBuildSettings s)
    {
        if (!(s.CellSize >= 0.05f) || !(s.CellSize <= 10f)) throw new ArgumentException($"NavBuildSettings.CellSize must be between 0.05 and 10 m, not {s.CellSize}.");
        if (!(s.AgentRadius >= 0f)) throw new ArgumentException($"NavBuildSettings.AgentRadius must not be negative ({s.AgentRadius}).");
        if (!(s.AgentHeight > 0f)) throw new ArgumentException($"NavBuildSettings.AgentHeight must be above zero ({s.AgentHeight}).");
        if (!(s.StepHeight >= 0f)) throw new ArgumentException($"NavBuildSettings.StepHeight must not be negative ({s.StepHeight}).");
    }

    private static void AddBoxes(IReadOnlyList<NavBox> boxes, bool walkable, string kind, List<(NavBox, bool)> into)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!b.IsFinite)
            {
                EngineLog.Warning($"NavSurface: {kind} box {i} has a non-finite corner ({b.Min} – {b.Max}); skipped.");
                continue;
            }
            into.Add((b.Ordered, walkable));
        }
    }

    /// <summary>Columns whose cell the box overlaps (so walls thinner than a cell still block).</summary>
    private static void RasterizeBox(NavBox box, bool walkable, float originX, float originZ, int width, int depth, float cell, List<Span> into)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - originX) / cell + 1e-3f));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling((box.Max.X - originX) / cell - 1e-3f) - 1);
        int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - originZ) / cell + 1e-3f));
        int z1 = Math.Min(depth - 1, (int)MathF.Ceiling((box.Max.Z - originZ) / cell - 1e-3f) - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                into.Add(new Span { Column = z * width + x, Min = box.Min.Y, Max = box.Max.Y, Walkable = walkable });
    }

    private static void RasterizeTriangle(NavTriangle t, NavBuildSettings settings, float originX, float originZ, int width, int depth, List<Span> into)
    {
        float cell = settings.CellSize;
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        float len = n.Length();
        if (len < 1e-8f) return;
        float cosSlope = MathF.Abs(n.Y) / len;
        bool walkable = cosSlope >= MathF.Cos(settings.MaxSlope * MathX.Deg2Rad) - 1e-5f;
        // Signed area in XZ; a vertical triangle covers no column.
        float area = (t.B.X - t.A.X) * (t.C.Z - t.A.Z) - (t.C.X - t.A.X) * (t.B.Z - t.A.Z);
        if (MathF.Abs(area) < 1e-8f) return;
        float minX = MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)), maxX = MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X));
        float minZ = MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)), maxZ = MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z));
        int x0 = Math.Max(0, (int)MathF.Floor((minX - originX) / cell - 0.5f));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling((maxX - originX) / cell - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - originZ) / cell - 0.5f));
        int z1 = Math.Min(depth - 1, (int)MathF.Ceiling((maxZ - originZ) / cell - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float pz = originZ + (z + 0.5f) * cell;
            for (int x = x0; x <= x1; x++)
            {
                float px = originX + (x + 0.5f) * cell;
                float w0 = ((t.B.X - px) * (t.C.Z - pz) - (t.C.X - px) * (t.B.Z - pz)) / area;
                float w1 = ((t.C.X - px) * (t.A.Z - pz) - (t.A.X - px) * (t.C.Z - pz)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                float y = w0 * t.A.Y + w1 * t.B.Y + w2 * t.C.Y;
                into.Add(new Span { Column = z * width + x, Min = y - 0.05f, Max = y, Walkable = walkable });
            }
        }
    }

    private void Link()
    {
        float step = Settings.StepHeight + 1e-4f;
        int n = NodeCount;
        for (int i = 0; i < n; i++)
        {
            int c = _nodeColumn[i];
            int x = c % Width, z = c / Width;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + DX[d], nz = z + DZ[d];
                _links[i * 8 + d] = nx < 0 || nz < 0 || nx >= Width || nz >= Depth ? -1 : ClosestInColumn(nz * Width + nx, _height[i], step);
            }
        }
        // A diagonal only where both sides lead to the same node: no cutting round corners or between layers.
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                int a = _links[i * 8 + SIDE_A[k]], b = _links[i * 8 + SIDE_B[k]];
                int diagonal = -1;
                if (a >= 0 && b >= 0)
                {
                    int viaA = _links[a * 8 + SIDE_B[k]], viaB = _links[b * 8 + SIDE_A[k]];
                    if (viaA >= 0 && viaA == viaB && MathF.Abs(_height[viaA] - _height[i]) <= step) diagonal = viaA;
                }
                _links[i * 8 + 4 + k] = diagonal;
            }
        }
    }

    private int ClosestInColumn(int column, float height, float tolerance)
    {
        int best = -1;
        float bestDh = tolerance;
        for (int j = _columnStart[column]; j < _columnStart[column + 1]; j++)
        {
            float dh = MathF.Abs(_height[j] - height);
            if (dh <= bestDh) { bestDh = dh; best = j; }
        }
        return best;
    }

    /// <summary>Keeps agents' centres at least their radius from any wall or drop.</summary>
    private void Erode()
    {
        int n = NodeCount;
        var dist = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool edge = _links[i * 8] < 0 || _links[i * 8 + 1] < 0 || _links[i * 8 + 2] < 0 || _links[i * 8 + 3] < 0;
            dist[i] = edge ? 0f : float.MaxValue;
        }
        float radius = Settings.AgentRadius;
        // Distance in cells from the nearest edge node; only distances below the radius matter.
        int passes = (int)MathF.Ceiling(radius / CellSize) + 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < n; i++)
            {
                for (int d = 0; d < 8; d++)
                {
                    int m = _links[i * 8 + d];
                    if (m < 0) continue;
                    float via = dist[m] + (d < 4 ? 1f : SQRT2);
                    if (via < dist[i]) dist[i] = via;
                }
            }
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            bool ok = dist[i] == float.MaxValue || CellSize * (0.5f + dist[i]) >= radius - 1e-4f;
            _walkable[i] = ok;
            if (ok) count++;
        }
        WalkableCount = count;
    }

    /// <summary>
    /// Numbers the islands of walkable nodes, so a destination is looked for where the agent can get to
    /// and a search never floods the whole level to learn that an island is out of reach.
    /// </summary>
    private void FindRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        int region = 0;
        for (int i = 0; i < NodeCount; i++)
        {
            if (!_walkable[i] || _region[i] >= 0) continue;
            _region[i] = region;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int m = _links[n * 8 + d];
                    if (m < 0 || !_walkable[m] || _region[m] >= 0) continue;
                    _region[m] = region;
                    stack.Push(m);
                }
            }
            region++;
        }
        RegionCount = region;
    }

    /// <summary>Separate islands of walkable ground.</summary>
    public int RegionCount { get; private set; }

    internal int RegionOf(int node) => _region[node];

    // --- Nodes -------------------------------------------------------------------

    internal bool Usable(int node) => node >= 0 && _walkable[node] && _blocked[node] == 0;

    internal float HeightOf(int node) => _height[node];

    public Vector3 NodePosition(int node)
    {
        int c = _nodeColumn[node];
        return new Vector3(OriginX + (c % Width + 0.5f) * CellSize, _height[node], OriginZ + (c / Width + 0.5f) * CellSize);
    }

    internal int ColumnAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / CellSize);
        int cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return -1;
        return cz * Width + cx;
    }

    /// <summary>The usable node under <paramref name="p"/> whose height is within <paramref name="tolerance"/> of it, nearest first.</summary>
    internal int UsableNodeAt(Vector3 p, float tolerance)
    {
        int c = ColumnAt(p.X, p.Z);
        if (c < 0) return -1;
        int best = -1;
        float bestDh = tolerance;
        for (int j = _columnStart[c]; j < _columnStart[c + 1]; j++)
        {
            if (!Usable(j)) continue;
            float dh = MathF.Abs(_height[j] - p.Y);
            if (dh <= bestDh) { bestDh = dh; best = j; }
        }
        return best;
    }

    internal int Link(int node, int direction) => _links[node * 8 + direction];

    /// <summary>Is there a surface an agent may stand on within <paramref name="tolerance"/> of this height?</summary>
    public bool IsWalkable(Vector3 point, float tolerance = 0.1f) => UsableNodeAt(point, tolerance) >= 0;

    /// <summary>The nearest point an agent may stand on, within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) => SamplePosition(point, maxDistance, -1, out hit);

    /// <summary>As <see cref="SamplePosition(Vector3, float, out NavHit)"/>, only on the island <paramref name="region"/> (any when negative).</summary>
    internal bool SamplePosition(Vector3 point, float maxDistance, int region, out NavHit hit)
    {
        hit = default;
        hit.Node = -1;
        if (NodeCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        float px = (point.X - OriginX) / CellSize, pz = (point.Z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(px), cz = (int)MathF.Floor(pz);
        int r = (int)MathF.Ceiling(maxDistance / CellSize);
        int xMin = Math.Max(0, cx - r), xMax = Math.Min(Width - 1, cx + r);
        int zMin = Math.Max(0, cz - r), zMax = Math.Min(Depth - 1, cz + r);
        float best = maxDistance * maxDistance;
        int bestNode = -1;
        Vector3 bestPos = default;
        const float INSET = 1e-3f;
        for (int z = zMin; z <= zMax; z++)
        {
            float z0 = OriginZ + z * CellSize;
            float qz = Math.Clamp(point.Z, z0 + INSET, z0 + CellSize - INSET);
            for (int x = xMin; x <= xMax; x++)
            {
                float x0 = OriginX + x * CellSize;
                float qx = Math.Clamp(point.X, x0 + INSET, x0 + CellSize - INSET);
                float flat = (qx - point.X) * (qx - point.X) + (qz - point.Z) * (qz - point.Z);
                if (flat > best) continue;
                int c = z * Width + x;
                for (int j = _columnStart[c]; j < _columnStart[c + 1]; j++)
                {
                    if (!Usable(j) || (region >= 0 && _region[j] != region)) continue;
                    float dy = _height[j] - point.Y;
                    float d2 = flat + dy * dy;
                    if (d2 > best) continue;
                    best = d2;
                    bestNode = j;
                    bestPos = new Vector3(qx, _height[j], qz);
                }
            }
        }
        if (bestNode < 0) return false;
        hit.Position = bestPos;
        hit.Distance = MathF.Sqrt(best);
        hit.Node = bestNode;
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the surface.
    /// True when something (a wall, a drop, an obstacle, the end of the surface) stops it; the hit then
    /// holds the last walkable point; false when the end is reached.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        hit.Node = -1;
        int start = UsableNodeAt(from, Settings.StepHeight + 0.05f);
        if (start < 0)
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        bool reached = Traverse(start, from, to, -1, out int last, out float t);
        var p = Vector3.Lerp(from, to, t);
        hit.Position = new Vector3(p.X, _height[last], p.Z);
        hit.Distance = Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(p.X, 0, p.Z));
        hit.Node = last;
        hit.Hit = !reached;
        return !reached;
    }

    /// <summary>
    /// Follows the line cell by cell through links to usable nodes. Reaching the end column on
    /// <paramref name="target"/> (any node when negative) succeeds; <paramref name="stoppedAt"/> is the share of the line covered.
    /// </summary>
    internal bool Traverse(int node, Vector3 from, Vector3 to, int target, out int last, out float stoppedAt)
    {
        float x0 = (from.X - OriginX) / CellSize, z0 = (from.Z - OriginZ) / CellSize;
        float x1 = (to.X - OriginX) / CellSize, z1 = (to.Z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(x0), cz = (int)MathF.Floor(z0);
        int tx = (int)MathF.Floor(x1), tz = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.MaxValue;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.MaxValue;
        float tMaxX = sx > 0 ? (cx + 1 - x0) / dx : sx < 0 ? (x0 - cx) / -dx : float.MaxValue;
        float tMaxZ = sz > 0 ? (cz + 1 - z0) / dz : sz < 0 ? (z0 - cz) / -dz : float.MaxValue;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        last = node;
        stoppedAt = 1f;
        int guard = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            int next;
            float t;
            if (tMaxX < tMaxZ - 1e-6f)
            {
                t = tMaxX;
                next = Step(node, dirX);
                cx += sx;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - 1e-6f)
            {
                t = tMaxZ;
                next = Step(node, dirZ);
                cz += sz;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Through a corner: both cells beside it must be open and lead to the same node.
                t = tMaxX;
                int a = Step(node, dirX), b = Step(node, dirZ);
                next = a >= 0 && b >= 0 ? Step(a, dirZ) : -1;
                if (next >= 0 && Step(b, dirX) != next) next = -1;
                cx += sx;
                cz += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (next < 0)
            {
                stoppedAt = MathX.Clamp01(t);
                return false;
            }
            node = next;
            last = node;
        }
        return (cx == tx && cz == tz) && (target < 0 || node == target);
    }

    private int Step(int node, int direction)
    {
        int m = _links[node * 8 + direction];
        return Usable(m) ? m : -1;
    }

    // --- Obstacles -----------------------------------------------------------------

    /// <summary>Nodes a box blocks: their centre within the box widened by the agent radius, the box within the agent's height above them.</summary>
    internal void CollectBlocked(NavBox box, List<int> into)
    {
        into.Clear();
        if (NodeCount == 0) return;
        float r = Settings.AgentRadius;
        int x0 = Math.Max(0, (int)MathF.Ceiling((box.Min.X - r - OriginX) / CellSize - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((box.Max.X + r - OriginX) / CellSize - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((box.Min.Z - r - OriginZ) / CellSize - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((box.Max.Z + r - OriginZ) / CellSize - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * Width + x;
                for (int j = _columnStart[c]; j < _columnStart[c + 1]; j++)
                {
                    float h = _height[j];
                    if (box.Max.Y > h + 0.01f && box.Min.Y < h + Settings.AgentHeight) into.Add(j);
                }
            }
        }
    }

    internal void ChangeBlocked(List<int> nodes, int delta)
    {
        if (nodes.Count == 0) return;
        for (int i = 0; i < nodes.Count; i++) _blocked[nodes[i]] = Math.Max(0, _blocked[nodes[i]] + delta);
        CarveVersion++;
    }
}
