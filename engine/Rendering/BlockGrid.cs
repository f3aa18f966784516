using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Level blocks on a regular grid, turned into lean merged meshes: faces between two solid blocks are
/// dropped, coplanar neighbouring faces of one material are joined into larger quads, and corners
/// next to other blocks get darker vertex colours (soft baked shading). A see-through block
/// (water) hides its faces against its own kind only, so what lies under the water still shows.
/// </summary>
public sealed class BlockGrid
{
    private readonly List<(int x, int y, int z, int sx, int sy, int sz, int material)> _boxes = new();
    private readonly List<Material> _materials = new();
    private readonly Dictionary<Material, int> _materialIndex = new();

    public BlockGrid(float cellSize = MeshBuilder.TILE, Vector3 origin = default)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), $"Cell size must be positive, got {cellSize}.");
        CellSize = cellSize;
        Origin = origin;
    }

    public float CellSize { get; }

    /// <summary>World position of the corner of cell (0, 0, 0).</summary>
    public Vector3 Origin { get; }

    /// <summary>Darken corners next to other blocks (off: flat vertex colours).</summary>
    public bool AmbientOcclusion { get; set; } = true;

    /// <summary>World size of one texture repeat.</summary>
    public float TextureTile { get; set; } = MeshBuilder.TILE;

    public int BoxCount => _boxes.Count;

    /// <summary>Faces that were left out because a neighbour hides them (after the last build).</summary>
    public int HiddenFaces { get; private set; }

    /// <summary>Cell faces that were kept (before joining into larger quads).</summary>
    public int VisibleFaces { get; private set; }

    /// <summary>One cell.</summary>
    public void Add(int x, int y, int z, Material material) => AddBox(x, y, z, 1, 1, 1, material);

    /// <summary>A box of cells from (x, y, z) spanning (sx, sy, sz) cells. Later boxes overwrite earlier ones where they overlap.</summary>
    public void AddBox(int x, int y, int z, int sx, int sy, int sz, Material material)
    {
        if (sx <= 0 || sy <= 0 || sz <= 0) throw new ArgumentOutOfRangeException(nameof(sx), $"Block size must be at least one cell each way, got {sx}x{sy}x{sz}.");
        if (!_materialIndex.TryGetValue(material, out int mi))
        {
            if (_materials.Count >= ushort.MaxValue - 1) throw new InvalidOperationException("Too many block materials.");
            mi = _materials.Count;
            _materials.Add(material);
            _materialIndex[material] = mi;
        }
        _boxes.Add((x, y, z, sx, sy, sz, mi));
    }

    /// <summary>
    /// A box given in world units (centre and size). False, with nothing added, when it does not sit on
    /// whole cells; the caller then builds it as an ordinary mesh.
    /// </summary>
    public bool TryAddWorldBox(Vector3 center, Vector3 size, Material material)
    {
        var min = (center - size * 0.5f - Origin) / CellSize;
        var cells = size / CellSize;
        if (!Whole(min.X, out int x) || !Whole(min.Y, out int y) || !Whole(min.Z, out int z)) return false;
        if (!Whole(cells.X, out int sx) || !Whole(cells.Y, out int sy) || !Whole(cells.Z, out int sz)) return false;
        if (sx <= 0 || sy <= 0 || sz <= 0) return false;
        AddBox(x, y, z, sx, sy, sz, material);
        return true;
    }

    private static bool Whole(float v, out int i)
    {
        i = (int)MathF.Round(v);
        return MathF.Abs(v - i) < 1e-3f;
    }

    /// <summary>Builds the meshes and puts one renderer per material (more if a mesh fills up) under <paramref name="parent"/>.</summary>
    public StaticBatchResult Build(SceneObject parent, string prefix = "Blocks")
    {
        var result = new StaticBatchResult();
        foreach (var (material, builder, part) in BuildMeshes())
            StaticBatcher.Emit(parent, builder, material, parent.Layer, part, result, prefix);
        result.SourceRenderers = _boxes.Count;
        return result;
    }

    /// <summary>The merged geometry by material (world positions relative to the parent the result goes under).</summary>
    public List<(Material material, MeshBuilder builder, int part)> BuildMeshes()
    {
        var output = new List<(Material, MeshBuilder, int)>();
        HiddenFaces = VisibleFaces = 0;
        if (_boxes.Count == 0) return output;

        // Dense cells over the bounding box, with a border of empty cells so neighbours never fall outside.
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        foreach (var b in _boxes)
        {
            x0 = Math.Min(x0, b.x); y0 = Math.Min(y0, b.y); z0 = Math.Min(z0, b.z);
            x1 = Math.Max(x1, b.x + b.sx); y1 = Math.Max(y1, b.y + b.sy); z1 = Math.Max(z1, b.z + b.sz);
        }
        int nx = x1 - x0 + 2, ny = y1 - y0 + 2, nz = z1 - z0 + 2;
        long total = (long)nx * ny * nz;
        if (total > 64_000_000) throw new InvalidOperationException($"The block grid spans {nx}x{ny}x{nz} cells, more than a level should.");
        var cells = new ushort[total];
        foreach (var b in _boxes)
            for (int z = b.z; z < b.z + b.sz; z++)
                for (int y = b.y; y < b.y + b.sy; y++)
                    for (int x = b.x; x < b.x + b.sx; x++)
                        cells[Index(x - x0 + 1, y - y0 + 1, z - z0 + 1, nx, ny)] = (ushort)(b.material + 1);

        var opaque = new bool[_materials.Count + 1];
        for (int i = 0; i < _materials.Count; i++) opaque[i + 1] = !_materials[i].IsBlended;

        var builders = new MeshBuilder?[_materials.Count];
        var parts = new int[_materials.Count];
        var grid = new Grid(cells, nx, ny, nz, opaque);
        // The grid's cell (1,1,1) is cell (x0,y0,z0) of the level.
        var cellOrigin = Origin + new Vector3(x0 - 1, y0 - 1, z0 - 1) * CellSize;

        for (int f = 0; f < 6; f++)
            Sweep((BoxFaces)(1 << f), grid, cellOrigin, builders, parts, output);

        for (int i = 0; i < builders.Length; i++)
            if (builders[i] is { IndexCount: > 0 } b) output.Add((_materials[i], b, parts[i]));
        return output;
    }

    private static int Index(int x, int y, int z, int nx, int ny) => (z * ny + y) * nx + x;

    private readonly struct Grid
    {
        public readonly ushort[] Cells;
        public readonly int Nx, Ny, Nz;
        public readonly bool[] Opaque;

        public Grid(ushort[] cells, int nx, int ny, int nz, bool[] opaque)
        {
            Cells = cells; Nx = nx; Ny = ny; Nz = nz; Opaque = opaque;
        }

        public ushort At(int x, int y, int z)
        {
            if (x < 0 || y < 0 || z < 0 || x >= Nx || y >= Ny || z >= Nz) return 0;
            return Cells[(z * Ny + y) * Nx + x];
        }

        public bool Solid(int x, int y, int z) => Opaque[At(x, y, z)];
    }

    // Face directions: the axis the normal runs along, its sign, and the two axes of the face plane.
    private static void Axes(BoxFaces face, out int d, out int sign, out int u, out int v)
    {
        switch (face)
        {
            case BoxFaces.PosX: d = 0; sign = 1; break;
            case BoxFaces.NegX: d = 0; sign = -1; break;
            case BoxFaces.PosY: d = 1; sign = 1; break;
            case BoxFaces.NegY: d = 1; sign = -1; break;
            case BoxFaces.PosZ: d = 2; sign = 1; break;
            default: d = 2; sign = -1; break;
        }
        u = (d + 1) % 3;
        v = (d + 2) % 3;
    }

    /// <summary>One direction: per slice, a mask of visible faces keyed by material and corner shade, joined greedily into rectangles.</summary>
    private void Sweep(BoxFaces face, in Grid g, Vector3 cellOrigin, MeshBuilder?[] builders, int[] parts, List<(Material, MeshBuilder, int)> output)
    {
        Axes(face, out int d, out int sign, out int u, out int v);
        Span<int> size = stackalloc int[] { g.Nx, g.Ny, g.Nz };
        int nu = size[u], nv = size[v], nd = size[d];
        var mask = new int[nu * nv];
        Span<int> p = stackalloc int[3];
        Span<int> q = stackalloc int[3];

        for (int slice = 0; slice < nd; slice++)
        {
            bool any = false;
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    p[d] = slice; p[u] = i; p[v] = j;
                    int key = 0;
                    ushort m = g.At(p[0], p[1], p[2]);
                    if (m != 0)
                    {
                        q[0] = p[0]; q[1] = p[1]; q[2] = p[2];
                        q[d] += sign;
                        ushort n = g.At(q[0], q[1], q[2]);
                        bool hidden = n != 0 && (g.Opaque[n] || n == m);
                        if (hidden) HiddenFaces++;
                        else
                        {
                            VisibleFaces++;
                            int ao = AmbientOcclusion ? CornerShades(g, q, d, u, v) : 0xFF;
                            key = m | (ao << 16);
                            any = true;
                        }
                    }
                    mask[j * nu + i] = key;
                }
            if (!any) continue;

            // Greedy: grow a rectangle along u, then along v, while the keys match. Shaded faces stay single.
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu;)
                {
                    int key = mask[j * nu + i];
                    if (key == 0) { i++; continue; }
                    bool flat = (key >> 16) == 0xFF;
                    int w = 1;
                    if (flat) while (i + w < nu && mask[j * nu + i + w] == key) w++;
                    int h = 1;
                    if (flat)
                    {
                        while (j + h < nv)
                        {
                            bool row = true;
                            for (int k = 0; k < w; k++)
                                if (mask[(j + h) * nu + i + k] != key) { row = false; break; }
                            if (!row) break;
                            h++;
                        }
                    }
                    for (int jj = 0; jj < h; jj++)
                        for (int ii = 0; ii < w; ii++)
                            mask[(j + jj) * nu + i + ii] = 0;

                    EmitQuad(face, d, u, v, slice, i, j, w, h, key, cellOrigin, builders, parts, output);
                    i += w;
                }
        }
    }

    /// <summary>
    /// Shade of each corner of a face (0 darkest .. 3 open), packed 2 bits each in the order
    /// (u0,v0), (u1,v0), (u1,v1), (u0,v1); <paramref name="front"/> is the cell the face looks into.
    /// </summary>
    private static int CornerShades(in Grid g, ReadOnlySpan<int> front, int d, int u, int v)
    {
        int packed = 0;
        Span<int> c = stackalloc int[3];
        for (int k = 0; k < 4; k++)
        {
            int su = k == 1 || k == 2 ? 1 : -1;
            int sv = k >= 2 ? 1 : -1;
            c[0] = front[0]; c[1] = front[1]; c[2] = front[2];
            c[u] += su;
            bool side1 = g.Solid(c[0], c[1], c[2]);
            c[v] += sv;
            bool corner = g.Solid(c[0], c[1], c[2]);
            c[u] -= su;
            bool side2 = g.Solid(c[0], c[1], c[2]);
            int ao = side1 && side2 ? 0 : 3 - ((side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0));
            packed |= ao << (k * 2);
        }
        return packed;
    }

    private static readonly byte[] SHADE = { 105, 150, 200, 255 };

    private void EmitQuad(BoxFaces face, int d, int u, int v, int slice, int i, int j, int w, int h, int key,
        Vector3 cellOrigin, MeshBuilder?[] builders, int[] parts, List<(Material, MeshBuilder, int)> output)
    {
        int material = (key & 0xFFFF) - 1;
        int ao = key >> 16;
        var b = builders[material] ??= new MeshBuilder();
        if (b.RemainingVertices < 4)
        {
            output.Add((_materials[material], b, parts[material]++));
            b = builders[material] = new MeshBuilder();
        }
        Span<float> lo = stackalloc float[3];
        Span<float> hi = stackalloc float[3];
        lo[d] = slice; hi[d] = slice + 1;
        lo[u] = i; hi[u] = i + w;
        lo[v] = j; hi[v] = j + h;
        var min = cellOrigin + new Vector3(lo[0], lo[1], lo[2]) * CellSize;
        var max = cellOrigin + new Vector3(hi[0], hi[1], hi[2]) * CellSize;

        MeshBuilder.FaceCorners(face, min, max, out var ca, out var cb, out var cc, out var cd, out _);
        Color32 Shade(Vector3 corner)
        {
            if (ao == 0xFF) return new Color32(255, 255, 255);
            // Which corner of the (single-cell) face this is, in the order CornerShades packed them.
            float cu = corner[u], cv = corner[v];
            float midU = (min[u] + max[u]) * 0.5f, midV = (min[v] + max[v]) * 0.5f;
            int k = cu < midU ? (cv < midV ? 0 : 3) : (cv < midV ? 1 : 2);
            byte s = SHADE[(ao >> (k * 2)) & 3];
            return new Color32(s, s, s);
        }
        float tile = TextureTile > 0f ? TextureTile : CellSize;
        b.AddBoxFace(face, min, max, Shade(ca), Shade(cb), Shade(cc), Shade(cd), tile);
    }
}
