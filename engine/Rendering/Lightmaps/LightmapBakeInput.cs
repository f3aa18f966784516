using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Everything a bake reads, gathered by <see cref="LightmapBaker.Prepare(SceneObject, LightBakeSettings?)"/>: the
/// renderers to light, what casts shadows, the lights and the settings. <see cref="InputHash"/> names that input, so
/// lightmaps baked ahead of time (<see cref="StoredLightmaps"/>) can be used in place of a bake when nothing changed.
/// </summary>
public sealed class LightmapBakeInput
{
    /// <summary>Raised whenever the baker's output for the same input changes, so older stored lightmaps go stale.</summary>
    public const int BAKER_VERSION = 1;

    private byte[]? _hash;

    internal LightmapBakeInput(LightBakeSettings settings, List<MeshRenderer> renderers, List<MeshRenderer> occluders, Light[] lights)
    {
        Settings = settings;
        Renderers = renderers;
        Occluders = occluders;
        Lights = lights;
        // Read here, on the caller's thread: the rest of the bake may run on a worker and never touches a transform.
        Frames = new Matrix4x4[renderers.Count];
        for (int i = 0; i < Frames.Length; i++) Frames[i] = renderers[i].Transform.LocalToWorld;
        OccluderFrames = new Matrix4x4[occluders.Count];
        for (int i = 0; i < OccluderFrames.Length; i++) OccluderFrames[i] = occluders[i].Transform.LocalToWorld;
        LightPositions = new Vector3[lights.Length];
        LightForwards = new Vector3[lights.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            LightPositions[i] = lights[i].Transform.Position;
            LightForwards[i] = lights[i].Transform.Forward;
        }
    }

    public LightBakeSettings Settings { get; }
    internal List<MeshRenderer> Renderers { get; }
    internal List<MeshRenderer> Occluders { get; }
    internal Light[] Lights { get; }
    internal Matrix4x4[] Frames { get; }
    internal Matrix4x4[] OccluderFrames { get; }
    internal Vector3[] LightPositions { get; }
    internal Vector3[] LightForwards { get; }

    /// <summary>Lays out, traces and lights every texel.</summary>
    public LightmapBakeResult Bake() => LightmapBaker.Trace(this);

    /// <summary>
    /// The bake made of <paramref name="stored"/>'s lightmaps, when they were baked from this same input and the
    /// layout comes out as it did then; null otherwise, with <paramref name="problem"/> saying why. The stored
    /// textures are handed over to the result.
    /// </summary>
    public LightmapBakeResult? Load(StoredLightmaps stored, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var clock = Stopwatch.StartNew();
        if (!stored.InputHash.AsSpan().SequenceEqual(InputHash))
        {
            problem = "it was baked from other geometry, lights or settings";
            return null;
        }
        var (regions, placed, sizes) = LightmapBaker.Lay(this);
        bool same = sizes.Count == stored.Lightmaps.Count && placed.Length == stored.Rects.Count;
        for (int a = 0; same && a < sizes.Count; a++) same = stored.Lightmaps[a].Width == sizes[a];
        for (int i = 0; same && i < placed.Length; i++)
        {
            var (atlas, x, y) = placed[i];
            same = stored.Rects[i] == new StoredLightmaps.Rect(atlas, x, y, regions[i].Width, regions[i].Height);
        }
        if (!same)
        {
            problem = "its layout differs from this build's";
            return null;
        }
        problem = null;
        var textures = new Texture[stored.Lightmaps.Count];
        for (int a = 0; a < textures.Length; a++) textures[a] = stored.Lightmaps[a];
        return LightmapBaker.Finish(this, regions, placed, sizes, textures, clock);
    }

    /// <summary>
    /// SHA-256 of the input: the baker's version, the settings, each renderer's triangles in world space and
    /// whether it is lit, the shadow casters and the lights. Values are rounded to 1/65536 first, so last-bit float
    /// differences between machines do not count.
    /// </summary>
    public byte[] InputHash => _hash ??= ComputeHash();

    private byte[] ComputeHash()
    {
        using var h = new HashWriter();
        var s = Settings;
        h.Int(BAKER_VERSION);
        h.Vec(s.SunDirection);
        h.Color(s.SunColor);
        h.Color(s.AmbientColor);
        h.Float(s.TexelsPerUnit);
        h.Int(s.MinAtlasSize);
        h.Int(s.MaxAtlasSize);
        h.Int(s.SunSamples);
        h.Float(s.SunSoftness);
        h.Int(s.AmbientRays);
        h.Float(s.AmbientRange);
        h.Float(s.AmbientOcclusion);
        h.Float(s.ShadowFill);
        h.Float(Shaders.SUN_WRAP);
        h.Float(LightmapSettings.LIGHT_RANGE);

        var index = new Dictionary<MeshRenderer, int>(ReferenceEqualityComparer.Instance);
        h.Int(Renderers.Count);
        for (int i = 0; i < Renderers.Count; i++)
        {
            index[Renderers[i]] = i;
            Geometry(h, Renderers[i], Frames[i]);
        }
        h.Int(Occluders.Count);
        for (int i = 0; i < Occluders.Count; i++)
        {
            // Most shadow casters are baked renderers too: their geometry is in already.
            if (index.TryGetValue(Occluders[i], out int at)) h.Int(at);
            else
            {
                h.Int(-1);
                Geometry(h, Occluders[i], OccluderFrames[i]);
            }
        }
        h.Int(Lights.Length);
        for (int i = 0; i < Lights.Length; i++)
        {
            var l = Lights[i];
            h.Int((int)l.Type);
            h.Int((int)l.BakeType);
            h.Color(l.Color);
            h.Float(l.Intensity);
            h.Float(l.Range);
            h.Vec(LightPositions[i]);
            h.Vec(LightForwards[i]);
        }
        return h.Finish();
    }

    private static void Geometry(HashWriter h, MeshRenderer r, in Matrix4x4 m)
    {
        var mesh = r.Mesh!;
        h.Int(mesh.IndexCount);
        int vertices = 0;
        for (int k = 0; k < mesh.IndexCount; k++)
        {
            int v = mesh.Indices[k];
            h.Int(v);
            if (v >= vertices) vertices = v + 1;
        }
        for (int v = 0; v < vertices; v++) h.Vec(Vector3.Transform(mesh.Positions[v], m));
        // The layout works in the mesh's own space, scaled by the transform.
        h.Vec(Vector3.TransformNormal(Vector3.UnitX, m));
        h.Vec(Vector3.TransformNormal(Vector3.UnitY, m));
        h.Vec(Vector3.TransformNormal(Vector3.UnitZ, m));
    }

    /// <summary>Buffers rounded values into SHA-256.</summary>
    private sealed class HashWriter : IDisposable
    {
        private readonly IncrementalHash _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly byte[] _buffer = new byte[1 << 16];
        private int _used;

        public void Int(int v)
        {
            if (_used + 4 > _buffer.Length) Flush();
            BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_used), v);
            _used += 4;
        }

        public void Float(float v) => Int(float.IsFinite(v) ? (int)Math.Clamp(Math.Round(v * 65536.0), int.MinValue, int.MaxValue) : int.MinValue);

        public void Vec(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public void Color(Color c)
        {
            Float(c.R);
            Float(c.G);
            Float(c.B);
            Float(c.A);
        }

        private void Flush()
        {
            _sha.AppendData(_buffer, 0, _used);
            _used = 0;
        }

        public byte[] Finish()
        {
            Flush();
            return _sha.GetHashAndReset();
        }

        public void Dispose() => _sha.Dispose();
    }
}
