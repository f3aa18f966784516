using System.Diagnostics;
using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>What a bake computes: the light, how finely, and how softly.</summary>
public sealed class LightBakeSettings
{
    /// <summary>Starts from the default scene light (<see cref="Lighting.Default"/>).</summary>
    public LightBakeSettings()
    {
        var l = Lighting.Default;
        SunDirection = l.SunDirection;
        SunColor = l.SunColor;
        AmbientColor = l.AmbientColor;
    }

    /// <summary>The current scene's sun and ambient light (<see cref="RenderSettings"/>), so baked and live surfaces match.</summary>
    public static LightBakeSettings FromScene() => new()
    {
        SunDirection = RenderSettings.SunDirection,
        SunColor = RenderSettings.SunColor,
        AmbientColor = RenderSettings.AmbientColor
    };

    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 SunDirection { get; set; }
    public Color SunColor { get; set; }
    public Color AmbientColor { get; set; }

    /// <summary>Lightmap texels per world unit: 5 gives four across a 0.8 block face.</summary>
    public float TexelsPerUnit { get; set; } = 5f;

    /// <summary>Lightmaps are square powers of two between these sizes; more are made when one is full.</summary>
    public int MinAtlasSize { get; set; } = 256;
    public int MaxAtlasSize { get; set; } = 1024;

    /// <summary>Shadow rays per texel, spread over the texel and the sun's disc (soft shadow edges).</summary>
    public int SunSamples { get; set; } = 4;

    /// <summary>Radius of the sun's disc as a slope (0.04: about 2.3 degrees).</summary>
    public float SunSoftness { get; set; } = 0.04f;

    /// <summary>Hemisphere rays per texel for ambient occlusion (0: none).</summary>
    public int AmbientRays { get; set; } = 12;

    /// <summary>How far ambient occlusion looks: nearer things darken more.</summary>
    public float AmbientRange { get; set; } = 1.2f;

    /// <summary>0 leaves ambient light alone, 1 lets occlusion take all of it.</summary>
    public float AmbientOcclusion { get; set; } = 1f;

    /// <summary>Worker threads for the bake; 0 uses every core. The result is the same for any count.</summary>
    public int MaxThreads { get; set; }

    /// <summary>Share of the sun that still reaches shadowed surfaces as light from the sky and bounces.</summary>
    public float ShadowFill { get; set; } = 0.25f;

    internal void Validate()
    {
        static void Check(bool ok, string what)
        {
            if (!ok) throw new ArgumentOutOfRangeException(nameof(LightBakeSettings), $"Lightmap bake settings: {what}.");
        }
        Check(TexelsPerUnit > 0f && float.IsFinite(TexelsPerUnit), $"TexelsPerUnit must be positive, got {TexelsPerUnit}");
        Check(MinAtlasSize >= 16 && MaxAtlasSize >= MinAtlasSize && MaxAtlasSize <= 8192, $"atlas sizes must satisfy 16 <= MinAtlasSize ({MinAtlasSize}) <= MaxAtlasSize ({MaxAtlasSize}) <= 8192");
        Check(SunSamples is >= 1 and <= 64, $"SunSamples must be 1..64, got {SunSamples}");
        Check(AmbientRays is >= 0 and <= 256, $"AmbientRays must be 0..256, got {AmbientRays}");
        Check(AmbientRange > 0f, $"AmbientRange must be positive, got {AmbientRange}");
        Check(SunDirection.LengthSquared() > 0f, "SunDirection must not be zero");
        Check(MaxThreads >= 0, $"MaxThreads must be 0 (every core) or more, got {MaxThreads}");
    }
}

/// <summary>Where one renderer's light lies: which lightmap of the bake, and its scale (xy) and offset (zw) there.</summary>
public readonly record struct BakedRenderer(MeshRenderer Renderer, int LightmapIndex, Vector4 ScaleOffset);

/// <summary>The lightmaps of one bake and where each renderer sits in them.</summary>
public sealed class LightmapBakeResult
{
    internal LightmapBakeResult(LightmapData[] lightmaps, BakedRenderer[] renderers, Light[] lights, int texels, double ms)
    {
        Lightmaps = lightmaps;
        Renderers = renderers;
        Lights = lights;
        Texels = texels;
        Milliseconds = ms;
    }

    /// <summary>Colour lightmaps only (the bake makes no direction maps or shadow masks).</summary>
    public LightmapData[] Lightmaps { get; }
    public IReadOnlyList<BakedRenderer> Renderers { get; }

    /// <summary>The lights the bake included.</summary>
    public IReadOnlyList<Light> Lights { get; }

    /// <summary>Texels lit (borders included).</summary>
    public int Texels { get; }
    public double Milliseconds { get; }

    /// <summary>
    /// Adds the lightmaps to the current scene's list (those already there are not added again) and points
    /// the renderers at them. For objects that stay in one scene; templates record their bake instead.
    /// </summary>
    public void Apply()
    {
        var current = LightmapSettings.Lightmaps;
        var combined = new List<LightmapData>(current);
        var index = new int[Lightmaps.Length];
        for (int i = 0; i < Lightmaps.Length; i++)
        {
            index[i] = combined.IndexOf(Lightmaps[i]);
            if (index[i] < 0)
            {
                index[i] = combined.Count;
                combined.Add(Lightmaps[i]);
            }
        }
        foreach (var r in Renderers)
        {
            if (r.Renderer is null || r.Renderer.IsDestroyed) continue;
            r.Renderer.LightmapIndex = index[r.LightmapIndex];
            r.Renderer.LightmapScaleOffset = r.ScaleOffset;
        }
        LightmapSettings.Lightmaps = combined.ToArray();
    }
}

/// <summary>
/// Bakes sun, shadow and ambient occlusion into lightmaps for static level meshes (block grids,
/// merged props). Each mesh's faces get their own texels (<see cref="Mesh.Uv2"/>), each renderer a
/// rectangle of a lightmap. Per texel: the sun's wrapped Lambert term times how much of the sun's disc
/// is visible (rays against the level's own triangles), plus ambient light dimmed by nearby geometry
/// (short hemisphere rays), plus baked point and directional <see cref="Light"/>s. The result depends
/// only on the input, so the same level always bakes to the same pixels, whatever the thread count.
/// </summary>
public static class LightmapBaker
{
    private const float RAY_BIAS = 0.01f;
    private const float GOLDEN_ANGLE = 2.3999632f;
    private const float SKY_FAR = 1000f;

    /// <summary>
    /// Bakes every enabled static <see cref="MeshRenderer"/> under <paramref name="root"/> (not merged away, lit,
    /// with triangles), with the baked lights under it; the same renderers cast the shadows.
    /// </summary>
    public static LightmapBakeResult Bake(SceneObject root, LightBakeSettings? settings = null) => Prepare(root, settings).Bake();

    /// <summary>
    /// Bakes <paramref name="renderers"/>; <paramref name="occluders"/> (default: the same renderers) cast shadows.
    /// Renderers without triangles or without a lit material are skipped.
    /// </summary>
    public static LightmapBakeResult Bake(IReadOnlyList<MeshRenderer> renderers, LightBakeSettings? settings = null,
        IReadOnlyList<Light>? lights = null, IReadOnlyList<MeshRenderer>? occluders = null)
        => Prepare(renderers, settings, lights, occluders).Bake();

    /// <summary>What <see cref="Bake(SceneObject, LightBakeSettings?)"/> would read, gathered (and hashed) but not yet baked.</summary>
    public static LightmapBakeInput Prepare(SceneObject root, LightBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.IsStatic && !r.IsBatched && r.Enabled).ToList();
        var lights = root.GetComponentsInChildren<Light>().Where(l => l.Enabled && l.IsBakedLight).ToList();
        return Prepare(renderers, settings, lights);
    }

    /// <summary>What <see cref="Bake(IReadOnlyList{MeshRenderer}, LightBakeSettings?, IReadOnlyList{Light}?, IReadOnlyList{MeshRenderer}?)"/> would read.</summary>
    public static LightmapBakeInput Prepare(IReadOnlyList<MeshRenderer> renderers, LightBakeSettings? settings = null,
        IReadOnlyList<Light>? lights = null, IReadOnlyList<MeshRenderer>? occluders = null)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var s = settings ?? (Runtime.HasCurrent ? LightBakeSettings.FromScene() : new LightBakeSettings());
        s.Validate();
        var baked = renderers.Where(Bakeable).Distinct().ToList();
        var shadow = (occluders ?? baked).Where(r => r is not null && !r.IsDestroyed && r.Mesh is { IndexCount: > 0 } && IsOpaque(r)).Distinct().ToList();
        var bakedLights = (lights ?? Array.Empty<Light>()).Where(l => l is not null && !l.IsDestroyed).Distinct().ToArray();
        return new LightmapBakeInput(s, baked, shadow, bakedLights);
    }

    /// <summary>Lays out the renderers' lightmap rectangles (writing their meshes' <see cref="Mesh.Uv2"/>) and places them in lightmaps.</summary>
    internal static (LightmapLayout[] regions, (int atlas, int x, int y)[] placed, List<int> sizes) Lay(LightmapBakeInput input)
    {
        var s = input.Settings;
        var baked = input.Renderers;
        // Each mesh is laid out once, by the first renderer showing it; renderers sharing it get rectangles of the
        // same shape. Meshes are laid out side by side (each writes only its own lightmap coordinates).
        var first = new Dictionary<Mesh, int>();
        var owners = new List<int>();
        var owner = new int[baked.Count];
        for (int i = 0; i < baked.Count; i++)
        {
            var mesh = baked[i].Mesh!;
            if (!first.TryGetValue(mesh, out int at))
            {
                first[mesh] = at = owners.Count;
                owners.Add(i);
            }
            owner[i] = at;
        }
        var layouts = new LightmapLayout[owners.Count];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = s.MaxThreads > 0 ? s.MaxThreads : -1 };
        try
        {
            Parallel.For(0, owners.Count, parallel, k =>
            {
                int i = owners[k];
                layouts[k] = LightmapLayout.Build(baked[i].Mesh!, input.Frames[i], s.TexelsPerUnit, s.MaxAtlasSize);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            // A mesh too large for any lightmap says so itself, as when laid out one by one.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        var regions = new LightmapLayout[baked.Count];
        for (int i = 0; i < baked.Count; i++) regions[i] = layouts[owner[i]];
        var placed = PackAtlases(regions, s.MinAtlasSize, s.MaxAtlasSize, out var atlasSizes);
        return (regions, placed, atlasSizes);
    }

    internal static LightmapBakeResult Trace(LightmapBakeInput input)
    {
        var clock = Stopwatch.StartNew();
        var s = input.Settings;
        var baked = input.Renderers;
        var scene = BuildScene(input.Occluders, input.OccluderFrames);
        var bakedLights = input.Lights;
        var (regions, placed, atlasSizes) = Lay(input);
        var textures = new Texture[atlasSizes.Count];
        for (int a = 0; a < textures.Length; a++)
        {
            textures[a] = NewLightmap(atlasSizes[a], a);
            textures[a].Fill(new Color32(0, 0, 0, 255));
        }

        // One job per texel row of a chart: big floor charts would otherwise leave threads idle.
        var charts = new List<(int renderer, int chart)>();
        var rows = new List<(int job, int row)>();
        for (int i = 0; i < baked.Count; i++)
            for (int c = 0; c < regions[i].Charts.Length; c++)
            {
                for (int j = 0; j < regions[i].Charts[c].TexelsV; j++) rows.Add((charts.Count, j));
                charts.Add((i, c));
            }

        var frames = input.Frames;
        var ctx = new TexelContext(s, scene, bakedLights, input.LightPositions, input.LightForwards);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = s.MaxThreads > 0 ? s.MaxThreads : -1 };
        Parallel.For(0, rows.Count, parallel, k =>
        {
            var (job, row) = rows[k];
            var (ri, ci) = charts[job];
            var (atlas, x, y) = placed[ri];
            BakeRow(ctx, regions[ri].Charts[ci], frames[ri], textures[atlas], x, y, ri, row);
        });
        foreach (var (ri, ci) in charts)
        {
            var (atlas, x, y) = placed[ri];
            FillBorder(regions[ri].Charts[ci], textures[atlas], x, y);
        }
        return Finish(input, regions, placed, atlasSizes, textures, clock);
    }

    /// <summary>A new lightmap texture of the bake's kind (filtered, clamped, pixels dropped once on the device).</summary>
    internal static Texture NewLightmap(int size, int index)
        => new(size, size, $"Lightmap {index}") { PointFilter = false, Repeat = false, KeepPixelsAfterUpload = false };

    internal static LightmapBakeResult Finish(LightmapBakeInput input, LightmapLayout[] regions, (int atlas, int x, int y)[] placed,
        List<int> atlasSizes, Texture[] textures, Stopwatch clock)
    {
        var baked = input.Renderers;
        var lightmaps = new LightmapData[textures.Length];
        for (int a = 0; a < textures.Length; a++) lightmaps[a] = new LightmapData { Color = textures[a] };
        var result = new BakedRenderer[baked.Count];
        int texels = 0;
        for (int i = 0; i < baked.Count; i++)
        {
            var (atlas, x, y) = placed[i];
            float size = atlasSizes[atlas];
            var l = regions[i];
            result[i] = new BakedRenderer(baked[i], atlas, new Vector4(l.Width / size, l.Height / size, x / size, y / size));
            texels += l.Width * l.Height;
        }
        foreach (var t in textures) t.MarkChanged();
        foreach (var light in input.Lights)
            light.Baking = new LightBakingOutput { IsBaked = true, BakeType = light.BakeType, MixedMode = light.MixedMode };
        return new LightmapBakeResult(lightmaps, result, input.Lights, texels, clock.Elapsed.TotalMilliseconds);
    }

    internal static bool Bakeable(MeshRenderer? r)
    {
        if (r is null || r.IsDestroyed || r.Mesh is not { IndexCount: > 0 } mesh || mesh.Dynamic) return false;
        for (int i = 0; i < r.MaterialCount; i++)
            if (r.GetSharedMaterial(i) is { } m && m.Shader.IsLit) return true;
        return false;
    }

    // See-through surfaces (water, glass) let the light through.
    internal static bool IsOpaque(MeshRenderer r)
    {
        for (int i = 0; i < r.MaterialCount; i++)
            if (r.GetSharedMaterial(i) is { IsBlended: false }) return true;
        return false;
    }

    private static BakeRayScene BuildScene(IReadOnlyList<MeshRenderer> occluders, Matrix4x4[] frames)
    {
        var corners = new List<Vector3>();
        for (int i = 0; i < occluders.Count; i++)
        {
            var mesh = occluders[i].Mesh!;
            var m = frames[i];
            for (int k = 0; k + 2 < mesh.IndexCount; k += 3)
                for (int j = 0; j < 3; j++)
                    corners.Add(Vector3.Transform(mesh.Positions[mesh.Indices[k + j]], m));
        }
        return new BakeRayScene(corners, MeshBuilder.TILE);
    }

    /// <summary>
    /// Places every renderer's rectangle: all in the smallest lightmap that holds them, or, when even the
    /// largest is too small, filling largest-size lightmaps one after another. Returns (lightmap, x, y) per renderer.
    /// </summary>
    private static (int atlas, int x, int y)[] PackAtlases(LightmapLayout[] regions, int minSize, int maxSize, out List<int> sizes)
    {
        var placed = new (int, int, int)[regions.Length];
        sizes = new List<int>();
        if (regions.Length == 0) return placed;
        var order = new int[regions.Length];
        var keys = new long[regions.Length];
        for (int i = 0; i < regions.Length; i++) keys[i] = TallestFirst(regions[i].Height, regions[i].Width, i);
        SortedOrder(keys, order);

        int start = 0;
        while (start < order.Length)
        {
            // As many as fit in one largest lightmap, then the smallest size that still holds those.
            var shelf = new Shelf(maxSize);
            int end = start;
            while (end < order.Length && shelf.TryPlace(regions[order[end]].Width, regions[order[end]].Height, out _, out _)) end++;
            if (end == start)
                throw new InvalidOperationException($"Lightmap bake: a renderer's lightmap rectangle ({regions[order[start]].Width}x{regions[order[start]].Height}) is larger than {maxSize} px.");
            int size = minSize;
            while (true)
            {
                var trial = new Shelf(size);
                bool all = true;
                for (int k = start; k < end && all; k++)
                {
                    int i = order[k];
                    all = trial.TryPlace(regions[i].Width, regions[i].Height, out int x, out int y);
                    placed[i] = (sizes.Count, x, y);
                }
                if (all) break;
                size *= 2;
                if (size > maxSize) size = maxSize;
            }
            sizes.Add(size);
            start = end;
        }
        return placed;
    }

    /// <summary>
    /// A sort key putting taller rectangles first, then wider ones, then the earlier: a plain number, so the sort is
    /// the runtime's precompiled one rather than a query compiled on first use (cold level builds).
    /// </summary>
    internal static long TallestFirst(int height, int width, int index)
    {
        const long MAX = (1L << 21) - 1;
        return ((MAX - Math.Min(height, MAX)) << 42) | ((MAX - Math.Min(width, MAX)) << 21) | (index & MAX);
    }

    /// <summary>The indexes in <paramref name="keys"/> order (the index is the key's low bits).</summary>
    internal static void SortedOrder(long[] keys, int[] order)
    {
        Array.Sort(keys);
        for (int i = 0; i < keys.Length; i++) order[i] = (int)(keys[i] & ((1L << 21) - 1));
    }

    /// <summary>Rows of rectangles, left to right, top to bottom.</summary>
    private sealed class Shelf
    {
        private readonly int _size;
        private int _x, _y, _row;

        public Shelf(int size) => _size = size;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > _size) return false;
            if (_x + w > _size)
            {
                _y += _row;
                _x = _row = 0;
            }
            if (_y + h > _size) return false;
            x = _x;
            y = _y;
            _x += w;
            _row = Math.Max(_row, h);
            return true;
        }
    }

    /// <summary>What every texel needs, shared read-only by the worker threads.</summary>
    private sealed class TexelContext
    {
        public readonly LightBakeSettings Settings;
        public readonly BakeRayScene Scene;
        public readonly Light[] Lights;
        public readonly Vector3 ToSun;
        public readonly Vector3 Sun, Ambient;
        public readonly Vector2[] SunOffsets;
        public readonly Vector3[] SunDirections;
        public readonly (Vector3 dir, Vector3 color, bool point, Vector3 pos, float range)[] LightData;

        public TexelContext(LightBakeSettings s, BakeRayScene scene, Light[] lights, Vector3[] positions, Vector3[] forwards)
        {
            Settings = s;
            Scene = scene;
            Lights = lights;
            ToSun = -Vector3.Normalize(s.SunDirection);
            Sun = new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B);
            Ambient = new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B);
            // Sample points over the texel and the sun's disc: a low-discrepancy sequence, the same for every texel.
            int n = s.SunSamples;
            SunOffsets = new Vector2[n];
            SunDirections = new Vector3[n];
            Frame(ToSun, out var su, out var sv);
            for (int k = 0; k < n; k++)
            {
                float a = n == 1 ? 0.5f : Frac(0.5f + k * 0.7548777f), b = n == 1 ? 0.5f : Frac(0.5f + k * 0.5698403f);
                SunOffsets[k] = new Vector2(a - 0.5f, b - 0.5f);
                float r = MathF.Sqrt(Frac(0.3f + k * 0.618034f)) * s.SunSoftness, phi = k * GOLDEN_ANGLE;
                SunDirections[k] = n == 1 ? ToSun : Vector3.Normalize(ToSun + su * (r * MathF.Cos(phi)) + sv * (r * MathF.Sin(phi)));
            }
            LightData = new (Vector3, Vector3, bool, Vector3, float)[lights.Length];
            for (int i = 0; i < lights.Length; i++)
            {
                var l = lights[i];
                var c = l.Color;
                var color = new Vector3(c.R, c.G, c.B) * l.Intensity;
                LightData[i] = (-forwards[i], color, l.Type == LightType.Point, positions[i], MathF.Max(1e-3f, l.Range));
            }
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>Two unit axes perpendicular to <paramref name="n"/> and to each other.</summary>
    private static void Frame(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    private static void BakeRow(TexelContext ctx, in LightmapLayout.Chart ch, in Matrix4x4 m, Texture atlas, int rx, int ry, int rendererIndex, int j)
    {
        var origin = Vector3.Transform(ch.Origin, m);
        var stepU = Vector3.TransformNormal(ch.AxisU * (ch.SizeU / ch.TexelsU), m);
        var stepV = Vector3.TransformNormal(ch.AxisV * (ch.SizeV / ch.TexelsV), m);
        var n = Vector3.TransformNormal(ch.Normal, MeshBuilder.NormalMatrix(m));
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Vector3 t, b;
        if (stepU.LengthSquared() > 1e-12f)
        {
            t = Vector3.Normalize(stepU - n * Vector3.Dot(stepU, n));
            b = Vector3.Cross(n, t);
        }
        else Frame(n, out t, out b);

        int x0 = rx + ch.X, y0 = ry + ch.Y, w = atlas.Width;
        var px = atlas.Pixels;
        for (int i = 0; i < ch.TexelsU; i++)
        {
            var p = origin + stepU * (i + 0.5f) + stepV * (j + 0.5f);
            uint seed = Hash((uint)rendererIndex, (uint)(ch.X + i), (uint)(ch.Y + j));
            var light = TexelLight(ctx, p, n, t, b, stepU, stepV, seed);
            px[(y0 + 1 + j) * w + x0 + 1 + i] = Encode(light);
        }
    }

    /// <summary>The border repeats the nearest edge texel, so filtering at a face's edge stays inside its own light.</summary>
    private static void FillBorder(in LightmapLayout.Chart ch, Texture atlas, int rx, int ry)
    {
        int x0 = rx + ch.X, y0 = ry + ch.Y, w = atlas.Width;
        var px = atlas.Pixels;
        for (int j = 0; j < ch.RectHeight; j++)
            for (int i = 0; i < ch.RectWidth; i++)
            {
                if (i > 0 && j > 0 && i <= ch.TexelsU && j <= ch.TexelsV) continue;
                int si = Math.Clamp(i, 1, ch.TexelsU), sj = Math.Clamp(j, 1, ch.TexelsV);
                px[(y0 + j) * w + x0 + i] = px[(y0 + sj) * w + x0 + si];
            }
    }

    private static Vector3 TexelLight(TexelContext ctx, Vector3 p, Vector3 n, Vector3 t, Vector3 b, Vector3 stepU, Vector3 stepV, uint seed)
    {
        var s = ctx.Settings;
        var start = p + n * RAY_BIAS;

        // Sun: the same wrapped Lambert term the live shader uses, shadowed by the level.
        float ndl = Vector3.Dot(n, ctx.ToSun);
        float wrap = Shaders.SUN_WRAP;
        float wrapped = Math.Clamp((ndl + wrap) / (1f + wrap), 0f, 1f);
        float visible = 0f;
        if (ndl > 0f && ctx.Sun != Vector3.Zero)
        {
            for (int k = 0; k < ctx.SunOffsets.Length; k++)
            {
                var o = start + stepU * ctx.SunOffsets[k].X + stepV * ctx.SunOffsets[k].Y;
                if (!ctx.Scene.Occluded(o, ctx.SunDirections[k], SKY_FAR)) visible += 1f;
            }
            visible /= ctx.SunOffsets.Length;
        }

        // Ambient occlusion: cosine-spread rays, turned per texel so their pattern does not show as bands.
        float ao = 1f;
        int rays = s.AmbientRays;
        if (rays > 0 && s.AmbientOcclusion > 0f)
        {
            float turn = (seed & 0xFFFF) / 65536f * MathF.Tau;
            float occluded = 0f;
            for (int k = 0; k < rays; k++)
            {
                float r = MathF.Sqrt((k + 0.5f) / rays), phi = k * GOLDEN_ANGLE + turn;
                var dir = t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi)) + n * MathF.Sqrt(MathF.Max(0f, 1f - r * r));
                float hit = ctx.Scene.Nearest(start, dir, s.AmbientRange);
                if (hit < s.AmbientRange) occluded += 1f - hit / s.AmbientRange;
            }
            ao = MathF.Max(0f, 1f - s.AmbientOcclusion * occluded / rays);
        }

        float sky = 0.85f + 0.15f * n.Y;
        var light = ao * (ctx.Ambient * sky + ctx.Sun * (wrapped * s.ShadowFill)) + ctx.Sun * (wrapped * (1f - s.ShadowFill) * visible);

        foreach (var (dir, color, point, pos, range) in ctx.LightData)
        {
            if (point)
            {
                var to = pos - p;
                float d = to.Length();
                if (d >= range || d < 1e-4f) continue;
                to /= d;
                float lambert = Vector3.Dot(n, to);
                if (lambert <= 0f) continue;
                float fall = 1f - d * d / (range * range);
                if (ctx.Scene.Occluded(start, to, d - RAY_BIAS * 2f)) continue;
                light += color * (lambert * fall * fall);
            }
            else
            {
                float lambert = Vector3.Dot(n, dir);
                if (lambert <= 0f || ctx.Scene.Occluded(start, dir, SKY_FAR)) continue;
                light += color * lambert;
            }
        }
        return light;
    }

    private static Color32 Encode(Vector3 light)
    {
        const float k = 255f / LightmapSettings.LIGHT_RANGE;
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * k), 0, 255);
        return new Color32(B(light.X), B(light.Y), B(light.Z), 255);
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
