using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>Faces of an axis-aligned box, to build only the ones that can be seen.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1,
    NegX = 2,
    PosY = 4,
    NegY = 8,
    PosZ = 16,
    NegZ = 32,
    All = 63
}

/// <summary>
/// Collects vertices and triangles, then writes them into a <see cref="Mesh"/>.
/// Box faces get texture coordinates in world units (one texture repeat every <see cref="TILE"/>),
/// so textures line up across neighbouring blocks of the level grid.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>World size of one texture repeat: the level grid step.</summary>
    public const float TILE = 0.8f;

    private Vector3[] _positions = new Vector3[64];
    private Vector3[] _normals = new Vector3[64];
    private Vector2[] _uvs = new Vector2[64];
    private Color32[] _colors = new Color32[64];
    private ushort[] _indices = new ushort[96];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    private void Reserve(int vertices, int indices)
    {
        int nv = _vertexCount + vertices;
        if (nv > Mesh.MAX_VERTICES)
            throw new InvalidOperationException($"A mesh holds at most {Mesh.MAX_VERTICES} vertices; this one would need {nv}.");
        if (nv > _positions.Length)
        {
            int n = Math.Max(nv, _positions.Length * 2);
            Array.Resize(ref _positions, n);
            Array.Resize(ref _normals, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
        }
        int ni = _indexCount + indices;
        if (ni > _indices.Length) Array.Resize(ref _indices, Math.Max(ni, _indices.Length * 2));
    }

    /// <summary>Room for this many more vertices before the 16-bit index limit.</summary>
    public int RemainingVertices => Mesh.MAX_VERTICES - _vertexCount;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 color)
    {
        Reserve(1, 0);
        int i = _vertexCount++;
        _positions[i] = position;
        _normals[i] = normal;
        _uvs[i] = uv;
        _colors[i] = color;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Reserve(0, 3);
        _indices[_indexCount++] = (ushort)a;
        _indices[_indexCount++] = (ushort)b;
        _indices[_indexCount++] = (ushort)c;
    }

    /// <summary>
    /// A flat quad a-b-c-d (in order around its edge) facing <paramref name="normal"/>; the winding
    /// is fixed up to face the normal whichever way round the corners were given.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD,
        Color32 ca, Color32 cb, Color32 cc, Color32 cd)
    {
        Reserve(4, 6);
        int i = _vertexCount;
        Put(i, a, normal, uvA, ca);
        Put(i + 1, b, normal, uvB, cb);
        Put(i + 2, c, normal, uvC, cc);
        Put(i + 3, d, normal, uvD, cd);
        _vertexCount += 4;
        bool facing = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f;
        // Split along the diagonal with the brighter ends, so baked corner shading stays smooth.
        bool flip = Lum(ca) + Lum(cc) < Lum(cb) + Lum(cd);
        int s = _indexCount;
        _indexCount += 6;
        ushort i0 = (ushort)i, i1 = (ushort)(i + 1), i2 = (ushort)(i + 2), i3 = (ushort)(i + 3);
        if (!flip)
        {
            if (facing) Tri(s, i0, i1, i2, i0, i2, i3);
            else Tri(s, i0, i2, i1, i0, i3, i2);
        }
        else
        {
            if (facing) Tri(s, i1, i2, i3, i1, i3, i0);
            else Tri(s, i1, i3, i2, i1, i0, i3);
        }
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color32 color)
        => AddQuad(a, b, c, d, normal, uvA, uvB, uvC, uvD, color, color, color, color);

    private static int Lum(Color32 c) => c.R + c.G + c.B;

    private void Tri(int s, ushort a, ushort b, ushort c, ushort d, ushort e, ushort f)
    {
        _indices[s] = a; _indices[s + 1] = b; _indices[s + 2] = c;
        _indices[s + 3] = d; _indices[s + 4] = e; _indices[s + 5] = f;
    }

    private void Put(int i, Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        _positions[i] = p;
        _normals[i] = n;
        _uvs[i] = uv;
        _colors[i] = c;
    }

    /// <summary>
    /// An axis-aligned box. Texture coordinates come from the position plus <paramref name="uvOrigin"/>
    /// (pass the box's world offset so neighbouring boxes tile seamlessly), one repeat per <paramref name="tile"/> units.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, BoxFaces faces = BoxFaces.All, Color32? color = null, float tile = TILE, Vector3 uvOrigin = default)
    {
        var col = color ?? new Color32(255, 255, 255);
        var h = size * 0.5f;
        var min = center - h;
        var max = center + h;
        for (int f = 0; f < 6; f++)
        {
            var face = (BoxFaces)(1 << f);
            if ((faces & face) == 0) continue;
            AddBoxFace(face, min, max, col, tile, uvOrigin);
        }
    }

    /// <summary>One face of the box min..max (also used by the block grid for merged faces).</summary>
    public void AddBoxFace(BoxFaces face, Vector3 min, Vector3 max, Color32 color, float tile = TILE, Vector3 uvOrigin = default)
        => AddBoxFace(face, min, max, color, color, color, color, tile, uvOrigin);

    /// <summary>
    /// One face with a colour per corner. Corners go round the face in the order of
    /// <see cref="FaceCorners"/>, so callers can shade corners (ambient occlusion).
    /// </summary>
    public void AddBoxFace(BoxFaces face, Vector3 min, Vector3 max, Color32 c0, Color32 c1, Color32 c2, Color32 c3, float tile = TILE, Vector3 uvOrigin = default)
    {
        FaceCorners(face, min, max, out var a, out var b, out var c, out var d, out var n);
        float k = tile > 0f ? 1f / tile : 1f;
        AddQuad(a, b, c, d, n, FaceUv(face, a + uvOrigin, k), FaceUv(face, b + uvOrigin, k), FaceUv(face, c + uvOrigin, k), FaceUv(face, d + uvOrigin, k), c0, c1, c2, c3);
    }

    /// <summary>The four corners of a box face, going round it, and its outward normal.</summary>
    public static void FaceCorners(BoxFaces face, Vector3 min, Vector3 max, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 normal)
    {
        switch (face)
        {
            case BoxFaces.PosX:
                a = new(max.X, min.Y, min.Z); b = new(max.X, max.Y, min.Z); c = new(max.X, max.Y, max.Z); d = new(max.X, min.Y, max.Z);
                normal = Vector3.UnitX; break;
            case BoxFaces.NegX:
                a = new(min.X, min.Y, max.Z); b = new(min.X, max.Y, max.Z); c = new(min.X, max.Y, min.Z); d = new(min.X, min.Y, min.Z);
                normal = -Vector3.UnitX; break;
            case BoxFaces.PosY:
                a = new(min.X, max.Y, min.Z); b = new(min.X, max.Y, max.Z); c = new(max.X, max.Y, max.Z); d = new(max.X, max.Y, min.Z);
                normal = Vector3.UnitY; break;
            case BoxFaces.NegY:
                a = new(min.X, min.Y, max.Z); b = new(min.X, min.Y, min.Z); c = new(max.X, min.Y, min.Z); d = new(max.X, min.Y, max.Z);
                normal = -Vector3.UnitY; break;
            case BoxFaces.PosZ:
                a = new(max.X, min.Y, max.Z); b = new(max.X, max.Y, max.Z); c = new(min.X, max.Y, max.Z); d = new(min.X, min.Y, max.Z);
                normal = Vector3.UnitZ; break;
            case BoxFaces.NegZ:
                a = new(min.X, min.Y, min.Z); b = new(min.X, max.Y, min.Z); c = new(max.X, max.Y, min.Z); d = new(max.X, min.Y, min.Z);
                normal = -Vector3.UnitZ; break;
            default:
                throw new ArgumentOutOfRangeException(nameof(face), $"{face} is not a single box face.");
        }
    }

    /// <summary>
    /// Texture coordinates of a point on a face: u runs to the viewer's right, v downwards
    /// (row 0 of a texture is its top), in repeats of the tile.
    /// </summary>
    private static Vector2 FaceUv(BoxFaces face, Vector3 p, float k) => face switch
    {
        BoxFaces.PosX => new Vector2(p.Z * k, -p.Y * k),
        BoxFaces.NegX => new Vector2(-p.Z * k, -p.Y * k),
        BoxFaces.PosZ => new Vector2(-p.X * k, -p.Y * k),
        BoxFaces.NegZ => new Vector2(p.X * k, -p.Y * k),
        BoxFaces.PosY => new Vector2(p.X * k, -p.Z * k),
        _ => new Vector2(-p.X * k, -p.Z * k)
    };

    /// <summary>Adds every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform)
    {
        int nv = mesh.VertexCount;
        Reserve(nv, mesh.IndexCount);
        int baseIndex = _vertexCount;
        // Mirroring transforms turn triangles inside out; swap two corners to keep them facing out.
        bool flip = transform.GetDeterminant() < 0f;
        var normalMatrix = NormalMatrix(transform);
        for (int i = 0; i < nv; i++)
        {
            int k = baseIndex + i;
            _positions[k] = Vector3.Transform(mesh.Positions[i], transform);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            float len = n.Length();
            _normals[k] = len > 1e-8f ? n / len : n;
            _uvs[k] = mesh.Uvs[i];
            _colors[k] = mesh.Colors[i];
        }
        _vertexCount += nv;
        var src = mesh.Indices;
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            _indices[_indexCount++] = (ushort)(src[i] + baseIndex);
            _indices[_indexCount++] = (ushort)(src[flip ? i + 2 : i + 1] + baseIndex);
            _indices[_indexCount++] = (ushort)(src[flip ? i + 1 : i + 2] + baseIndex);
        }
    }

    /// <summary>Inverse transpose of the upper 3x3: keeps normals perpendicular under non-uniform scale.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var r = m;
        r.M41 = r.M42 = r.M43 = 0f;
        if (!Matrix4x4.Invert(r, out var inv)) return r;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>Copies what was built into <paramref name="mesh"/> (growing it as needed) and marks it changed.</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.EnsureCapacity(_vertexCount, _indexCount);
        Array.Copy(_positions, mesh.Positions, _vertexCount);
        Array.Copy(_normals, mesh.Normals, _vertexCount);
        Array.Copy(_uvs, mesh.Uvs, _vertexCount);
        Array.Copy(_colors, mesh.Colors, _vertexCount);
        Array.Copy(_indices, mesh.Indices, _indexCount);
        mesh.VertexCount = _vertexCount;
        mesh.IndexCount = _indexCount;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh(name, _vertexCount, _indexCount);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>A box centred on <paramref name="center"/> (default the origin).</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, BoxFaces faces = BoxFaces.All, float tile = TILE, string name = "Box")
    {
        var b = new MeshBuilder();
        b.AddBox(center, size, faces, null, tile, size * 0.5f - center);
        return b.ToMesh(name);
    }

    /// <summary>A flat square in the XY plane facing -Z (towards a default camera), for sprites and signs.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, y = height * 0.5f;
        b.AddQuad(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0), -Vector3.UnitZ,
            new(0, 1), new(0, 0), new(1, 0), new(1, 1), new Color32(255, 255, 255));
        return b.ToMesh(name);
    }
}
