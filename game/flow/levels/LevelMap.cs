using System.Numerics;
using System.Text;

namespace Morvane.Game;

public enum MapMarkKind { Spawn, SavePoint, Key, Coin, ExitDoor }

/// <summary>A marked place on the map: pixel column and row, the world position and a short label ("coin 2").</summary>
public readonly record struct MapMark(MapMarkKind Kind, int Column, int Row, Vector3 Position, string Label);

/// <summary>
/// A top-down view of a level: for every pixel the top of the highest solid surface (cells and props) at
/// or below a cut height, seen through roofs (a surface over a floor with room to stand, up to a storey below, is left out), the palette
/// index of that surface, and the marked spawn, save points, key, coins and exit door. Column 0 is the level's −X edge and row 0 its +Z edge, so +Z is up in an image.
/// </summary>
public sealed class LevelMap
{
    /// <summary>Open height under a surface above which a player stands: what lies over such a floor is a roof to see through.</summary>
    private const float HEAD_ROOM = NoobTemplates.CONTROLLER_HEIGHT;
    /// <summary>The tallest room a roof covers; a ledge higher over the ground is a place of its own.</summary>
    private const float STOREY = 6.4f;

    private readonly float[] _heights;
    private readonly int[] _materials;

    private LevelMap(LevelData level, int columns, int rows, float originX, float originZ, float pixelSize, List<MapMark> marks)
    {
        Level = level;
        Columns = columns;
        Rows = rows;
        OriginX = originX;
        OriginZ = originZ;
        PixelSize = pixelSize;
        _heights = new float[columns * rows];
        _materials = new int[columns * rows];
        Marks = marks;
    }

    public LevelData Level { get; }
    public int Columns { get; }
    public int Rows { get; }
    /// <summary>World x of the left edge and world z of the top edge.</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public float PixelSize { get; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }
    public IReadOnlyList<MapMark> Marks { get; }

    /// <summary>Surface height at a pixel, or NaN where nothing lies below the cut.</summary>
    public float Height(int column, int row) => _heights[row * Columns + column];

    /// <summary>Palette index of the surface at a pixel, or −1.</summary>
    public int Material(int column, int row) => _materials[row * Columns + column];

    public LevelMaterial? MaterialOf(int column, int row)
    {
        int m = Material(column, row);
        return m < 0 ? null : Level.Materials[m];
    }

    /// <summary>World point (x, z) at the centre of a pixel.</summary>
    public Vector2 WorldAt(int column, int row) =>
        new(OriginX + (column + 0.5f) * PixelSize, OriginZ - (row + 0.5f) * PixelSize);

    /// <param name="pixelSize">World units per pixel; 0.4 shows half cells, so 0.3 steps and props read.</param>
    /// <param name="cutHeight">Ignore anything whose top is above this (roofs, lintels).</param>
    public static LevelMap Build(LevelData level, float pixelSize = 0.4f, float cutHeight = float.PositiveInfinity)
    {
        var g = LevelGeometry.Build(level);
        float minX = g.MinX * LevelGeometry.CELL, maxX = (g.MinX + g.SizeX) * LevelGeometry.CELL;
        float minZ = g.MinZ * LevelGeometry.CELL, maxZ = (g.MinZ + g.SizeZ) * LevelGeometry.CELL;
        foreach (var p in g.Props)
        {
            minX = MathF.Min(minX, p.Min.X); maxX = MathF.Max(maxX, p.Max.X);
            minZ = MathF.Min(minZ, p.Min.Z); maxZ = MathF.Max(maxZ, p.Max.Z);
        }
        int columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / pixelSize - 1e-3f));
        int rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / pixelSize - 1e-3f));
        var map = new LevelMap(level, columns, rows, minX, maxZ, pixelSize, new List<MapMark>());

        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        float top = MathF.Min(cutHeight, (g.MinY + g.SizeY) * LevelGeometry.CELL + 1000f);
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                var w = map.WorldAt(col, row);
                float h = float.NaN;
                int material = -1;
                int cx = LevelGeometry.CellOf(w.X), cz = LevelGeometry.CellOf(w.Y);
                for (int y = g.MinY + g.SizeY - 1; y >= g.MinY; y--)
                {
                    int m = g.MaterialAt(cx, y, cz);
                    if (m < 0 || (y + 1) * LevelGeometry.CELL > top + 1e-4f) continue;
                    // A roof, a lintel or an overhang: a floor with room to stand lies under it, so the map shows that.
                    int under = y;
                    while (under > g.MinY && g.MaterialAt(cx, under - 1, cz) >= 0) under--;
                    int floor = under - 1;
                    while (floor >= g.MinY && g.MaterialAt(cx, floor, cz) < 0) floor--;
                    float room = (under - 1 - floor) * LevelGeometry.CELL;
                    if (floor >= g.MinY && room >= HEAD_ROOM && room <= STOREY)
                    {
                        y = floor + 1;
                        continue;
                    }
                    h = (y + 1) * LevelGeometry.CELL;
                    material = m;
                    break;
                }
                foreach (var p in g.Props)
                {
                    if (w.X < p.Min.X || w.X > p.Max.X || w.Y < p.Min.Z || w.Y > p.Max.Z || p.Max.Y > top + 1e-4f) continue;
                    // Beams, hoods and canopies overhead, likewise.
                    if (!float.IsNaN(h) && p.Min.Y - h >= HEAD_ROOM && p.Min.Y - h <= STOREY) continue;
                    if (float.IsNaN(h) || p.Max.Y > h)
                    {
                        h = p.Max.Y;
                        material = p.Material;
                    }
                }
                map._heights[row * columns + col] = h;
                map._materials[row * columns + col] = material;
                if (!float.IsNaN(h))
                {
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            }
        map.MinHeight = float.IsInfinity(lo) ? 0f : lo;
        map.MaxHeight = float.IsInfinity(hi) ? 0f : hi;

        var marks = (List<MapMark>)map.Marks;
        if (level.HasSpawn) marks.Add(map.Mark(MapMarkKind.Spawn, level.Spawn, "spawn"));
        foreach (var o in level.Objects)
        {
            switch (o.Type)
            {
                case ObjectCatalog.SAVE_POINT: marks.Add(map.Mark(MapMarkKind.SavePoint, o.Position, "save")); break;
                case ObjectCatalog.KEY: marks.Add(map.Mark(MapMarkKind.Key, o.Position, "key")); break;
                case ObjectCatalog.COIN: marks.Add(map.Mark(MapMarkKind.Coin, o.Position, $"coin {o.Raw("number")}")); break;
                case ObjectCatalog.EXIT_DOOR:
                    // Mark the middle of the doorway rather than its corner.
                    var mid = o.Position + Vector3.Transform(new Vector3(0.8f, 0f, 0f), o.Rotation);
                    marks.Add(map.Mark(MapMarkKind.ExitDoor, mid, "door"));
                    break;
            }
        }
        return map;
    }

    /// <summary>
    /// A text picture, one character per pixel: '.' nothing, '0'–'9' height from low to high, and marks
    /// S spawn, K key, 1–3 coins, D door (save points are left out; one stands on the spawn).
    /// </summary>
    public string ToAscii()
    {
        var grid = new char[Rows, Columns];
        float span = MathF.Max(MaxHeight - MinHeight, 1e-3f);
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                float h = Height(col, row);
                grid[row, col] = float.IsNaN(h) ? '.' : (char)('0' + (int)MathF.Round((h - MinHeight) / span * 9f));
            }
        foreach (var m in Marks)
        {
            char c = m.Kind switch
            {
                MapMarkKind.Spawn => 'S',
                MapMarkKind.Key => 'K',
                MapMarkKind.Coin => m.Label[^1],
                MapMarkKind.ExitDoor => 'D',
                _ => '\0',
            };
            if (c != '\0' && m.Column >= 0 && m.Row >= 0 && m.Column < Columns && m.Row < Rows) grid[m.Row, m.Column] = c;
        }
        var sb = new StringBuilder();
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++) sb.Append(grid[row, col]);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private MapMark Mark(MapMarkKind kind, Vector3 p, string label)
    {
        int col = (int)MathF.Floor((p.X - OriginX) / PixelSize);
        int row = (int)MathF.Floor((OriginZ - p.Z) / PixelSize);
        return new MapMark(kind, col, row, p, label);
    }
}
