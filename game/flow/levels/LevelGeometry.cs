using System.Numerics;

namespace Morvane.Game;

/// <summary>An axis-aligned box in world units; <see cref="Material"/> indexes the level's palette.</summary>
public readonly record struct WorldBox(Vector3 Min, Vector3 Max, int Material)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 HalfExtents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>One filled grid cell; it spans [index × 0.8, (index + 1) × 0.8) on each axis.</summary>
public readonly record struct BlockCell(int X, int Y, int Z, int Material);

/// <summary>
/// The static geometry of a level, resolved: the grid of filled cells after every box and clear line
/// in file order, plus the freeform props. Pure data, built once per level; the colliders, the
/// navigation grid and the meshes are made from it.
/// </summary>
public sealed class LevelGeometry
{
    public const float CELL = LevelFile.CELL_SIZE;

    private readonly short[] _cells; // palette index + 1; 0 = empty
    private readonly bool[] _solidMaterial;

    private LevelGeometry(LevelData level, int minX, int minY, int minZ, int sizeX, int sizeY, int sizeZ)
    {
        Level = level;
        MinX = minX;
        MinY = minY;
        MinZ = minZ;
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        _cells = new short[sizeX * sizeY * sizeZ];
        _solidMaterial = new bool[level.Materials.Count];
        for (int i = 0; i < _solidMaterial.Length; i++) _solidMaterial[i] = level.Materials[i].Solid;
    }

    public LevelData Level { get; }
    /// <summary>Cell bounds of every box line (cleared cells included).</summary>
    public int MinX { get; }
    public int MinY { get; }
    public int MinZ { get; }
    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }
    public IReadOnlyList<WorldBox> Props { get; private set; } = Array.Empty<WorldBox>();

    public static LevelGeometry Build(LevelData level)
    {
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (var op in level.Geometry)
        {
            if (op.Kind != GeometryOpKind.Box) continue;
            minX = Math.Min(minX, op.CellMin.X); minY = Math.Min(minY, op.CellMin.Y); minZ = Math.Min(minZ, op.CellMin.Z);
            maxX = Math.Max(maxX, op.CellMax.X); maxY = Math.Max(maxY, op.CellMax.Y); maxZ = Math.Max(maxZ, op.CellMax.Z);
        }
        if (minX == int.MaxValue) minX = minY = minZ = maxX = maxY = maxZ = 0;
        var g = new LevelGeometry(level, minX, minY, minZ, maxX - minX + 1, maxY - minY + 1, maxZ - minZ + 1);
        var props = new List<WorldBox>();
        foreach (var op in level.Geometry)
        {
            if (op.Kind == GeometryOpKind.Prop)
            {
                props.Add(new WorldBox(op.WorldMin, op.WorldMax, op.Material));
                continue;
            }
            short value = (short)(op.Kind == GeometryOpKind.Box ? op.Material + 1 : 0);
            int x0 = Math.Max(op.CellMin.X, minX), x1 = Math.Min(op.CellMax.X, maxX);
            int y0 = Math.Max(op.CellMin.Y, minY), y1 = Math.Min(op.CellMax.Y, maxY);
            int z0 = Math.Max(op.CellMin.Z, minZ), z1 = Math.Min(op.CellMax.Z, maxZ);
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        g._cells[g.Index(x, y, z)] = value;
        }
        g.Props = props;
        return g;
    }

    /// <summary>The palette index of cell (x, y, z), or −1 when it is empty or outside the grid.</summary>
    public int MaterialAt(int x, int y, int z)
    {
        if (!InGrid(x, y, z)) return -1;
        return _cells[Index(x, y, z)] - 1;
    }

    public bool IsSolidCell(int x, int y, int z)
    {
        int m = MaterialAt(x, y, z);
        return m >= 0 && _solidMaterial[m];
    }

    /// <summary>Whether a world point lies inside solid geometry (cells or props).</summary>
    public bool IsSolid(Vector3 p)
    {
        if (IsSolidCell(CellOf(p.X), CellOf(p.Y), CellOf(p.Z))) return true;
        foreach (var b in Props)
            if (_solidMaterial[b.Material] && b.Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// The top of the highest solid surface under the vertical line at (x, z) whose top is at or below
    /// <paramref name="maxY"/>, or null when there is none.
    /// </summary>
    public float? SupportHeight(float x, float z, float maxY)
    {
        float? best = null;
        int cx = CellOf(x), cz = CellOf(z);
        int top = Math.Min(MinY + SizeY - 1, CellOf(maxY) );
        for (int y = top; y >= MinY; y--)
        {
            if (!IsSolidCell(cx, y, cz)) continue;
            float h = (y + 1) * CELL;
            if (h > maxY + 1e-4f) continue;
            best = h;
            break;
        }
        foreach (var b in Props)
        {
            if (!_solidMaterial[b.Material]) continue;
            if (x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z) continue;
            if (b.Max.Y > maxY + 1e-4f) continue;
            if (best is null || b.Max.Y > best.Value) best = b.Max.Y;
        }
        return best;
    }

    /// <summary>Every filled cell with its material, for meshing (faces between two filled cells can be skipped).</summary>
    public List<BlockCell> Cells()
    {
        var list = new List<BlockCell>();
        for (int y = 0; y < SizeY; y++)
            for (int z = 0; z < SizeZ; z++)
                for (int x = 0; x < SizeX; x++)
                {
                    int v = _cells[(y * SizeZ + z) * SizeX + x];
                    if (v != 0) list.Add(new BlockCell(x + MinX, y + MinY, z + MinZ, v - 1));
                }
        return list;
    }

    /// <summary>
    /// Solid geometry as few boxes as a greedy merge finds, materials ignored, plus the solid props:
    /// what the physics world and the navigation baker need. <see cref="WorldBox.Material"/> is the
    /// material of the box's first cell.
    /// </summary>
    public List<WorldBox> ColliderBoxes()
    {
        var boxes = Merge(solidOnly: true);
        foreach (var p in Props)
            if (_solidMaterial[p.Material]) boxes.Add(p);
        return boxes;
    }

    /// <summary>Filled cells merged into boxes of one material each (solid or not), plus every prop: for meshing.</summary>
    public List<WorldBox> MaterialBoxes()
    {
        var boxes = Merge(solidOnly: false);
        boxes.AddRange(Props);
        return boxes;
    }

    public static int CellOf(float world) => (int)MathF.Floor(world / CELL);

    private bool InGrid(int x, int y, int z) =>
        x >= MinX && y >= MinY && z >= MinZ && x < MinX + SizeX && y < MinY + SizeY && z < MinZ + SizeZ;

    private int Index(int x, int y, int z) => ((y - MinY) * SizeZ + (z - MinZ)) * SizeX + (x - MinX);

    // Greedy merge: grow along x, then z, then y while every cell matches and is unclaimed.
    private List<WorldBox> Merge(bool solidOnly)
    {
        var boxes = new List<WorldBox>();
        var used = new bool[_cells.Length];
        int Key(int i)
        {
            int v = _cells[i];
            if (v == 0) return 0;
            if (solidOnly) return _solidMaterial[v - 1] ? 1 : 0;
            return v;
        }
        int At(int x, int y, int z) => (y * SizeZ + z) * SizeX + x;

        for (int y = 0; y < SizeY; y++)
            for (int z = 0; z < SizeZ; z++)
                for (int x = 0; x < SizeX; x++)
                {
                    int start = At(x, y, z);
                    int key = Key(start);
                    if (key == 0 || used[start]) continue;
                    bool Free(int i) => !used[i] && Key(i) == key;

                    int x1 = x;
                    while (x1 + 1 < SizeX && Free(At(x1 + 1, y, z))) x1++;
                    int z1 = z;
                    while (z1 + 1 < SizeZ && RowFree(x, x1, y, z1 + 1)) z1++;
                    int y1 = y;
                    while (y1 + 1 < SizeY && LayerFree(x, x1, y1 + 1, z, z1)) y1++;

                    for (int yy = y; yy <= y1; yy++)
                        for (int zz = z; zz <= z1; zz++)
                            for (int xx = x; xx <= x1; xx++)
                                used[At(xx, yy, zz)] = true;
                    var min = new Vector3(x + MinX, y + MinY, z + MinZ) * CELL;
                    var max = new Vector3(x1 + 1 + MinX, y1 + 1 + MinY, z1 + 1 + MinZ) * CELL;
                    boxes.Add(new WorldBox(min, max, _cells[start] - 1));

                    bool RowFree(int xa, int xb, int yy, int zz)
                    {
                        for (int xx = xa; xx <= xb; xx++)
                            if (!Free(At(xx, yy, zz))) return false;
                        return true;
                    }
                    bool LayerFree(int xa, int xb, int yy, int za, int zb)
                    {
                        for (int zz = za; zz <= zb; zz++)
                            if (!RowFree(xa, xb, yy, zz)) return false;
                        return true;
                    }
                }
        return boxes;
    }
}
