using System.Numerics;

namespace Morvane.Engine.Rendering;

// Joining small opaque (and additive) draws per material. A software renderer pays far more per draw call than per vertex, so
// the small meshes of a frame are transformed into world space and merged, one mesh per material and lightmap.
// A group whose draws are the very same as last frame's (same meshes, same matrices) keeps last frame's merged
// mesh: nothing is transformed or uploaded again. Draws that have stood still for a few frames form groups of
// their own, apart from the moving ones, so a spinning coin does not make the still crates of its material merge
// again every frame.
public sealed partial class RenderModule
{
    /// <summary>Meshes up to this many vertices are joined per material instead of drawn one by one.</summary>
    public const int BATCH_MAX_VERTICES = 256;

    /// <summary>Frames a renderer's matrix must stay unchanged before its draws count as still.</summary>
    internal const int STILL_FRAMES = 4;

    /// <summary>
    /// A merged group no frame has asked for in this many frames gives its meshes back (half a minute: looking away
    /// and back does not make it again).
    /// </summary>
    private const int GROUP_IDLE_FRAMES = 1800;

    private const int SEQUENCE_BITS = 20;
    private const int MAX_SMALL = 1 << SEQUENCE_BITS;

    // Room for a busy frame from the start: growing these in play would allocate.
    private DrawItem[] _small = new DrawItem[1024];
    private long[] _smallKeys = new long[1024];
    private int[] _smallOrder = new int[1024];
    private int _smallCount;

    /// <summary>One merged group: its meshes and what they were built from.</summary>
    private sealed class BatchGroup
    {
        public readonly List<Mesh> Meshes = new();
        public int MeshesUsed;
        public Mesh[] Sources = new Mesh[16];
        public int[] Versions = new int[16];
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public Vector4[] ScaleOffsets = new Vector4[16];
        public int Count = -1;
        public int LastFrame;

        public void Ensure(int n)
        {
            if (n <= Sources.Length) return;
            int size = Math.Max(n, Sources.Length * 2);
            Array.Resize(ref Sources, size);
            Array.Resize(ref Versions, size);
            Array.Resize(ref Matrices, size);
            Array.Resize(ref ScaleOffsets, size);
        }
    }

    private readonly Dictionary<long, BatchGroup> _groups = new(64);
    private readonly Stack<BatchGroup> _spareGroups = new(64);
    private readonly List<long> _idleGroups = new(64);
    private int _frame;

    /// <summary>Groups made up front, so a group appearing in play (something comes into view) allocates nothing.</summary>
    private const int SPARE_GROUPS = 32;

    private void MakeSpareGroups()
    {
        for (int i = 0; i < SPARE_GROUPS; i++)
        {
            var group = new BatchGroup();
            group.Meshes.Add(NewBatchMesh());
            _spareGroups.Push(group);
        }
    }

    private static Mesh NewBatchMesh() => new("Dynamic batch", 1024, 1536) { Dynamic = true };

    // Additive draws add up the same in any order, so they join too, changing meshes (particles) included: the flames
    // of a room's torches are one draw instead of one each.
    private static bool Batchable(Mesh mesh, Material material, int lightmap)
        => mesh.VertexCount <= BATCH_MAX_VERTICES && lightmap < 254 && (material.Additive || (!mesh.Dynamic && !material.IsBlended));

    private void QueueSmall(Mesh mesh, Material material, in Matrix4x4 world, int lightmap, Vector4 lightmapScaleOffset, bool still)
    {
        if (_smallCount == MAX_SMALL)
        {
            QueueItem(mesh, material, world, 0f, lightmap, lightmapScaleOffset);
            return;
        }
        if (_smallCount == _small.Length)
        {
            Array.Resize(ref _small, _smallCount * 2);
            Array.Resize(ref _smallKeys, _smallCount * 2);
            Array.Resize(ref _smallOrder, _smallCount * 2);
        }
        ref var item = ref _small[_smallCount];
        item.Mesh = mesh;
        item.Material = material;
        item.Matrix = world;
        item.Lightmap = lightmap;
        item.LightmapScaleOffset = lightmapScaleOffset;
        // Group first, then the order they were queued in: the same draws sort the same way every frame.
        _smallKeys[_smallCount] = (GroupKey(material, lightmap, still) << SEQUENCE_BITS) | (long)_smallCount;
        _smallOrder[_smallCount] = _smallCount;
        _smallCount++;
    }

    /// <summary>
    /// Makes the joined groups for every small draw the scene has now, in view or not, standing still or moving, with
    /// room for all of them: drawing them later (when they come into view, stop or start moving) allocates nothing.
    /// For a scene just built behind a loading screen; nothing is drawn.
    /// </summary>
    public void PrepareBatches()
    {
        // Nothing of the scene will be drawn (a headless host): no groups to make, and the work kept in a method of
        // its own, so a headless start does not even compile it.
        if (DrawScene) PrepareAllBatches();
    }

    private void PrepareAllBatches()
    {
        var camera = CameraOverride is { IsActiveAndEnabled: true } ov ? ov : MainCamera;
        if (camera is null) return;
        _ctx.Camera = camera;
        _ctx.CameraPosition = camera.Transform.Position;
        _ctx.CameraForward = camera.Transform.Forward;
        _ctx.CullNothing = true;
        try
        {
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].Collect(_ctx);
        }
        finally { _ctx.CullNothing = false; }
        GatherWarmUps();
        var needs = new Dictionary<long, (int draws, int vertices, int indices, bool lightmapped)>();
        for (int i = 0; i < _smallCount; i++)
        {
            ref var item = ref _small[i];
            for (int still = 0; still < 2; still++)
            {
                long key = GroupKey(item.Material, item.Lightmap, still == 1);
                var (d, v, n, l) = needs.GetValueOrDefault(key);
                needs[key] = (d + 1, v + item.Mesh.VertexCount, n + item.Mesh.IndexCount, l || item.Lightmap >= 0);
            }
            item.Mesh = null!;
            item.Material = null!;
        }
        _smallCount = 0;
        // Particles joined with their kind count at their most, whether or not they have any yet.
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is not Effects.ParticleSystem ps) continue;
            var material = ps.Material ?? Effects.ParticleSystem.DefaultMaterial;
            int most = Math.Clamp(ps.MaxParticles, 0, Mesh.MAX_VERTICES / 4);
            if (!material.Additive || most * 4 > BATCH_MAX_VERTICES) continue;
            long key = GroupKey(material, -1, false);
            var (d, v, n, l) = needs.GetValueOrDefault(key);
            needs[key] = (d + 1, v + most * 4, n + most * 6, l);
        }
        for (int i = 0; i < _count; i++)
        {
            _items[i].Mesh = null!;
            _items[i].Material = null!;
        }
        _count = 0;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].IsVisible = false;
        foreach (var (key, (draws, v, n, lightmapped)) in needs)
        {
            if (!_groups.TryGetValue(key, out var group))
            {
                group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new BatchGroup();
                group.Count = -1;
                _groups[key] = group;
            }
            group.LastFrame = _frame;
            if (group.Meshes.Count == 0) group.Meshes.Add(NewBatchMesh());
            Reserve(group.Meshes[0], Math.Min(v, Mesh.MAX_VERTICES), n, lightmapped);
            group.Ensure(draws);
        }
        // Half of these (the still or the moving one of each) may never be drawn and go idle together, a quarter of
        // a minute in: dropping them must not grow the lists that take them.
        _idleGroups.EnsureCapacity(_groups.Count);
        _spareGroups.EnsureCapacity(_groups.Count + _spareGroups.Count);
    }

    /// <summary>Material, lightmap and stillness: one merged group each.</summary>
    private static long GroupKey(Material material, int lightmap, bool still)
        => ((long)(material.Id & 0x3FFFFF) << 9) | ((long)(lightmap + 1) << 1) | (still ? 1L : 0L);

    /// <summary>Joins the small draws of each group into meshes already in world space (or keeps last frame's) and queues those.</summary>
    private void BuildBatches(ref RenderStats stats)
    {
        _frame++;
        if (_smallCount > 0)
        {
            stats.Batched = _smallCount;
            Array.Sort(_smallKeys, _smallOrder, 0, _smallCount);
            int i = 0;
            while (i < _smallCount)
            {
                long key = _smallKeys[i] >> SEQUENCE_BITS;
                int end = i + 1;
                while (end < _smallCount && _smallKeys[end] >> SEQUENCE_BITS == key) end++;
                if (!_groups.TryGetValue(key, out var group))
                {
                    group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new BatchGroup();
                    group.Count = -1;
                    _groups[key] = group;
                }
                group.LastFrame = _frame;
                if (Unchanged(group, i, end)) stats.BatchesKept++;
                else
                {
                    Rebuild(group, i, end);
                    stats.BatchesBuilt++;
                    stats.BatchedVertices += VerticesOf(group);
                }
                var first = _small[_smallOrder[i]];
                for (int m = 0; m < group.MeshesUsed; m++) QueueBatch(group.Meshes[m], first.Material, first.Lightmap);
                for (int k = i; k < end; k++)
                {
                    ref var item = ref _small[_smallOrder[k]];
                    item.Mesh = null!;
                    item.Material = null!;
                }
                i = end;
            }
            _smallCount = 0;
        }
        if (_frame % 60 == 0) DropIdleGroups();
    }

    private bool Unchanged(BatchGroup group, int from, int end)
    {
        if (group.Count != end - from) return false;
        for (int k = from, j = 0; k < end; k++, j++)
        {
            ref var item = ref _small[_smallOrder[k]];
            if (!ReferenceEquals(group.Sources[j], item.Mesh) || group.Versions[j] != item.Mesh.Version
                || group.Matrices[j] != item.Matrix || group.ScaleOffsets[j] != item.LightmapScaleOffset) return false;
        }
        return true;
    }

    private void Rebuild(BatchGroup group, int from, int end)
    {
        group.Ensure(end - from);
        group.Count = end - from;
        group.MeshesUsed = 0;
        int lightmap = _small[_smallOrder[from]].Lightmap;
        // Room for the whole group at once, so merging it does not grow the mesh draw by draw.
        int vertices = 0, indices = 0;
        for (int k = from; k < end; k++)
        {
            var m = _small[_smallOrder[k]].Mesh;
            vertices += m.VertexCount;
            indices += m.IndexCount;
        }
        var batch = NextMesh(group);
        Reserve(batch, vertices, indices, lightmap >= 0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = from, j = 0; k < end; k++, j++)
        {
            ref var item = ref _small[_smallOrder[k]];
            group.Sources[j] = item.Mesh;
            group.Versions[j] = item.Mesh.Version;
            group.Matrices[j] = item.Matrix;
            group.ScaleOffsets[j] = item.LightmapScaleOffset;
            if (batch.VertexCount + item.Mesh.VertexCount > Mesh.MAX_VERTICES)
            {
                Finish(batch, min, max);
                vertices -= batch.VertexCount;
                indices -= batch.IndexCount;
                batch = NextMesh(group);
                Reserve(batch, vertices, indices, lightmap >= 0);
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
            }
            AppendTransformed(batch, item.Mesh, item.Matrix, ref min, ref max);
            if (lightmap >= 0) AppendLightmapUv(batch, item.Mesh, item.LightmapScaleOffset);
        }
        Finish(batch, min, max);
    }

    // When a group outgrows its meshes, they grow to twice what it needs: draws come and go (a figure stops and
    // joins the still ones), and a little more should not mean another allocation.
    private static void Reserve(Mesh batch, int vertices, int indices, bool lightmapped)
    {
        if (vertices > batch.VertexCapacity || indices > batch.IndexCapacity)
            batch.EnsureCapacity(Math.Min(Mesh.MAX_VERTICES, vertices * 2), indices * 2);
        if (lightmapped) batch.EnsureUv2();
    }

    private static int VerticesOf(BatchGroup group)
    {
        int n = 0;
        for (int m = 0; m < group.MeshesUsed; m++) n += group.Meshes[m].VertexCount;
        return n;
    }

    private static Mesh NextMesh(BatchGroup group)
    {
        if (group.MeshesUsed == group.Meshes.Count) group.Meshes.Add(NewBatchMesh());
        var m = group.Meshes[group.MeshesUsed++];
        m.VertexCount = 0;
        m.IndexCount = 0;
        return m;
    }

    private static void Finish(Mesh batch, Vector3 min, Vector3 max)
    {
        batch.Bounds = batch.VertexCount == 0 ? default : Bounds.FromMinMax(min, max);
        batch.MarkChanged();
    }

    private void QueueBatch(Mesh batch, Material material, int lightmap)
    {
        if (batch.IndexCount == 0) return;
        float depth = RenderContext.SortDepth(material, batch.Bounds, _ctx.CameraPosition, _ctx.CameraForward);
        QueueItem(batch, material, Matrix4x4.Identity, depth, lightmap, IDENTITY_SCALE_OFFSET);
    }

    /// <summary>Groups nothing has drawn for a while give their meshes' device copies back and wait for reuse.</summary>
    private void DropIdleGroups()
    {
        _idleGroups.Clear();
        foreach (var pair in _groups)
            if (_frame - pair.Value.LastFrame > GROUP_IDLE_FRAMES) _idleGroups.Add(pair.Key);
        for (int i = 0; i < _idleGroups.Count; i++)
        {
            var group = _groups[_idleGroups[i]];
            _groups.Remove(_idleGroups[i]);
            ReleaseGroup(group);
            _spareGroups.Push(group);
        }
    }

    private static void ReleaseGroup(BatchGroup group)
    {
        foreach (var m in group.Meshes) m.Release();
        Array.Clear(group.Sources);
        group.Count = -1;
        group.MeshesUsed = 0;
    }

    /// <summary>
    /// Gives back every joined group's device copy and CPU arrays now: the scene they were made for is being replaced,
    /// and its groups would otherwise stay until they had gone undrawn for half a minute, under the next scene's own.
    /// </summary>
    public void ForgetBatches() => ReleaseBatches();

    private void ReleaseBatches()
    {
        foreach (var group in _groups.Values) ReleaseGroup(group);
        _groups.Clear();
        _spareGroups.Clear();
    }

    /// <summary>The lightmap coordinates of the vertices just appended, already placed in the lightmap.</summary>
    private static void AppendLightmapUv(Mesh into, Mesh mesh, Vector4 scaleOffset)
    {
        int nv = mesh.VertexCount, start = into.VertexCount - nv;
        var dst = into.EnsureUv2();
        var src = mesh.Uv2!;
        var scale = new Vector2(scaleOffset.X, scaleOffset.Y);
        var offset = new Vector2(scaleOffset.Z, scaleOffset.W);
        for (int k = 0; k < nv; k++) dst[start + k] = src[k] * scale + offset;
    }

    private static void AppendTransformed(Mesh into, Mesh mesh, in Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        int baseVertex = into.VertexCount, nv = mesh.VertexCount, ni = mesh.IndexCount;
        into.EnsureCapacity(baseVertex + nv, into.IndexCount + ni);
        var normalMatrix = MeshBuilder.NormalMatrix(m);
        var srcP = mesh.Positions;
        var srcN = mesh.Normals;
        var dstP = into.Positions;
        var dstN = into.Normals;
        for (int k = 0; k < nv; k++)
        {
            var p = Vector3.Transform(srcP[k], m);
            dstP[baseVertex + k] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var n = Vector3.TransformNormal(srcN[k], normalMatrix);
            float len = n.Length();
            dstN[baseVertex + k] = len > 1e-8f ? n / len : n;
        }
        Array.Copy(mesh.Uvs, 0, into.Uvs, baseVertex, nv);
        Array.Copy(mesh.Colors, 0, into.Colors, baseVertex, nv);
        // A mirroring matrix turns triangles inside out; swap two corners to keep them facing out.
        bool flip = m.GetDeterminant() < 0f;
        var src = mesh.Indices;
        var dst = into.Indices;
        int w = into.IndexCount;
        for (int k = 0; k < ni; k += 3)
        {
            dst[w++] = (ushort)(src[k] + baseVertex);
            dst[w++] = (ushort)(src[flip ? k + 2 : k + 1] + baseVertex);
            dst[w++] = (ushort)(src[flip ? k + 1 : k + 2] + baseVertex);
        }
        into.IndexCount = w;
        into.VertexCount = baseVertex + nv;
    }
}
