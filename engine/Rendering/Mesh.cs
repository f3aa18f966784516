using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Triangles in memory: positions, normals, texture coordinates, vertex colours (baked light and
/// ambient occlusion; white when unlit by bakes), optional lightmap coordinates and 16-bit indices. The desktop device uploads it on
/// first draw and again whenever <see cref="Version"/> changes.
/// Front faces wind so that Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit, so one mesh holds at most this many vertices.</summary>
    public const int MAX_VERTICES = 65535;

    private static int _nextId;
    private static readonly List<Mesh> _pendingRelease = new();

    public Mesh(string name = "", int vertexCapacity = 0, int indexCapacity = 0)
    {
        Name = name;
        Positions = new Vector3[vertexCapacity];
        Normals = new Vector3[vertexCapacity];
        Uvs = new Vector2[vertexCapacity];
        Colors = new Color32[vertexCapacity];
        Indices = new ushort[indexCapacity];
    }

    public string Name { get; set; }

    /// <summary>Stable per process; draw sorting groups by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color32[] Colors { get; private set; }
    public ushort[] Indices { get; private set; }

    /// <summary>
    /// Second texture coordinates, into the mesh's own 0..1 lightmap layout (a renderer's scale and offset
    /// place that layout in a lightmap); null until a bake or <see cref="EnsureUv2"/> makes them.
    /// </summary>
    public Vector2[]? Uv2 { get; private set; }

    /// <summary>Makes <see cref="Uv2"/> (zeros) as long as the other vertex arrays, keeping what it held.</summary>
    public Vector2[] EnsureUv2()
    {
        if (Uv2 is null) Uv2 = new Vector2[Positions.Length];
        else if (Uv2.Length < Positions.Length) Uv2 = Grow(Uv2, Positions.Length);
        return Uv2;
    }

    /// <summary>Drops the lightmap coordinates.</summary>
    public void ClearUv2()
    {
        Uv2 = null;
        MarkChanged();
    }

    /// <summary>Vertices in use (the arrays may be longer, for meshes rebuilt every frame).</summary>
    public int VertexCount { get; set; }
    public int IndexCount { get; set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>Rewritten often (particles, trails): the device keeps a buffer it can update in place.</summary>
    public bool Dynamic { get; set; }

    /// <summary>Local-space box around the used vertices; call <see cref="RecalculateBounds"/> after editing.</summary>
    public Bounds Bounds { get; set; }

    public int Version { get; private set; }

    internal object? DeviceHandle;
    internal int DeviceVersion = -1;

    /// <summary>Call after changing vertex data so the device uploads it again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Grows the arrays (keeping their contents) to hold at least this much.</summary>
    public void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > MAX_VERTICES)
            throw new ArgumentOutOfRangeException(nameof(vertices), $"Mesh '{Name}' would hold {vertices} vertices; one mesh holds at most {MAX_VERTICES}.");
        if (vertices > Positions.Length)
        {
            int n = Math.Min(MAX_VERTICES, Math.Max(vertices, Positions.Length * 2));
            Positions = Grow(Positions, n);
            Normals = Grow(Normals, n);
            Uvs = Grow(Uvs, n);
            Colors = Grow(Colors, n);
            if (Uv2 is not null) Uv2 = Grow(Uv2, n);
        }
        if (indices > Indices.Length) Indices = Grow(Indices, Math.Max(indices, Indices.Length * 2));
    }

    public int VertexCapacity => Positions.Length;
    public int IndexCapacity => Indices.Length;

    private static T[] Grow<T>(T[] a, int n)
    {
        var b = new T[n];
        Array.Copy(a, b, a.Length);
        return b;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = min;
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Sets every vertex colour (white: no baked light).</summary>
    public void SetColors(Color32 c)
    {
        Array.Fill(Colors, c, 0, VertexCount);
        MarkChanged();
    }

    /// <summary>A deep copy (no device buffers).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name, VertexCount, IndexCount) { Dynamic = Dynamic, Bounds = Bounds };
        Array.Copy(Positions, m.Positions, VertexCount);
        Array.Copy(Normals, m.Normals, VertexCount);
        Array.Copy(Uvs, m.Uvs, VertexCount);
        Array.Copy(Colors, m.Colors, VertexCount);
        if (Uv2 is not null) Array.Copy(Uv2, m.EnsureUv2(), VertexCount);
        Array.Copy(Indices, m.Indices, IndexCount);
        m.VertexCount = VertexCount;
        m.IndexCount = IndexCount;
        return m;
    }

    /// <summary>Frees the device buffers (on the next frame); the CPU data stays usable and uploads again if drawn.</summary>
    public void Release()
    {
        if (DeviceHandle is null) return;
        lock (_pendingRelease) _pendingRelease.Add(this);
    }

    /// <summary>Meshes whose device buffers should go; the device drains this once a frame.</summary>
    internal static void DrainReleases(List<Mesh> into)
    {
        lock (_pendingRelease)
        {
            into.AddRange(_pendingRelease);
            _pendingRelease.Clear();
        }
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
