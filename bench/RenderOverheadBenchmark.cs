using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Effects;
using Morvane.Engine.Hosting;
using Morvane.Engine.Rendering;
using Morvane.Game;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using Material = Morvane.Engine.Rendering.Material;

namespace Morvane.Bench;

/// <summary>
/// What our renderer costs over a bare Raylib loop. One window: the game starts a level as a player would, then its
/// scene stands still while a camera flies one path through it, drawn in turns by the game's renderer (culling,
/// batching, the lit and lightmapped shaders) and by a bare loop that draws the same triangles, merged beforehand
/// into one Raylib mesh per material, with Raylib's own shader. Both draw at the window's size and are timed from
/// the start of the frame to the end of the buffer swap (software OpenGL finishes the picture there). They take
/// turns of a few frames over the same poses, and the figure is the median of the turns' p50 ratios, so a shared
/// machine's changing load weighs on both alike.
/// The bare loop calls Raylib directly on purpose: it is the reference, with nothing of ours in between.
/// </summary>
public sealed class RenderOverheadBenchmark : IBenchmark
{
    public string Name => "render-overhead";
    public string Description => "the game's renderer against a bare Raylib loop drawing the same triangles [--level N | --challenge N] [--frames N]";

    // Short turns, so both loops see the same load of a shared machine; the ratio is the median of the turns' ratios.
    private const int BLOCK = 30;

    /// <summary>The last frame's time until its draws were handed over (before the swap that finishes them).</summary>
    private static double Submitted;

    public void Run(string[] args)
    {
        if (BenchArgs.NeedsDisplay(Name, args)) return;
        int frames = BenchArgs.Int(args, "--frames", 900);
        string? shots = BenchArgs.Text(args, "--screenshots");
        int? challenge = BenchArgs.IntOrNull(args, "--challenge");
        int level = BenchArgs.Int(args, "--level", challenge is null ? HeaviestLevel() : 0);
        var kind = challenge is null ? LevelKind.Story : LevelKind.Challenge;
        int index = challenge ?? level;
        string file = LevelCatalog.FileName(kind, index);

        EngineLog.ConsoleLevel = LogSeverity.Warning;
        var save = Directory.CreateTempSubdirectory("morvane-render-overhead").FullName;
        var options = GameOptions.Parse(new[] { kind == LevelKind.Story ? "--level" : "--challenge", index.ToString(), "--save-dir", save });
        var rt = new Runtime(new RuntimeOptions { Headless = false, RandomSeed = 1, Width = options.Width, Height = options.Height });
        var host = new DesktopHost(new HostOptions { Width = options.Width, Height = options.Height, Title = "render-overhead" });
        host.Open(rt);
        var graphics = host.Graphics!;
        GameBoot.Start(rt, options);

        // Play as far as the level standing uncovered, then stop the world: both loops draw one still scene.
        for (int i = 0; i < 1200 && !LevelIsUp(); i++) GameFrame(rt, graphics, null);
        if (!LevelIsUp()) Console.WriteLine($"warning: {file} did not come up for play in 1200 frames; measuring what stands.");
        for (int i = 0; i < 30; i++) GameFrame(rt, graphics, null);

        var module = RenderModule.Of(rt);
        var camera = FlightCamera(module);
        var path = CameraPath.For(kind, index, camera.FieldOfView);
        var bare = BareScene.Capture(module, graphics, camera.CullingMask);
        var sky = camera.BackgroundColor;
        // Diagnostics: how much of the difference the lightmaps make.
        if (args.Contains("--no-lightmaps")) module.Lighting.BakedLight = false;

        var ours = new List<double>(frames);
        var theirs = new List<double>(frames);
        var ourSubmit = new List<double>(frames);
        var bareSubmit = new List<double>(frames);
        RenderStats stats = default;
        long built = 0, kept = 0, mergedVertices = 0;
        // Warm both up over the first block, then take turns block by block over the same poses.
        for (int i = 0; i < BLOCK; i++) { path.Apply(camera.Transform, i, frames); OurFrame(module, graphics, sky, null); }
        for (int i = 0; i < BLOCK; i++) bare.Frame(path.Pose(i, frames), camera, sky, null);
        var turnRatios = new List<double>();
        for (int start = 0; start < frames; start += BLOCK)
        {
            int end = Math.Min(frames, start + BLOCK);
            int ourFrom = ours.Count, bareFrom = theirs.Count;
            for (int i = start; i < end; i++)
            {
                path.Apply(camera.Transform, i, frames);
                ours.Add(OurFrame(module, graphics, sky, Shot(shots, i, frames, "game")));
                ourSubmit.Add(Submitted);
                stats = module.LastFrame;
                built += stats.BatchesBuilt;
                kept += stats.BatchesKept;
                mergedVertices += stats.BatchedVertices;
            }
            for (int i = start; i < end; i++)
            {
                theirs.Add(bare.Frame(path.Pose(i, frames), camera, sky, Shot(shots, i, frames, "bare")));
                bareSubmit.Add(Submitted);
            }
            turnRatios.Add(Stats.Percentile(ours.GetRange(ourFrom, ours.Count - ourFrom), 50) / Stats.Percentile(theirs.GetRange(bareFrom, theirs.Count - bareFrom), 50));
        }

        double ourP50 = Stats.Percentile(ours, 50), bareP50 = Stats.Percentile(theirs, 50);
        Console.WriteLine($"level: {file}, {options.Width}x{options.Height}, {frames} frames a loop on one camera path ({path.Waypoints} waypoints)");
        Console.WriteLine($"game renderer: {stats.DrawCalls} draws, {stats.Triangles} triangles on screen ({stats.Renderers} renderers, {stats.Culled} culled, {stats.Batched} joined)");
        Console.WriteLine($"small draws joined: per frame {built / (double)frames:0.0} groups merged again ({mergedVertices / (double)frames:0} vertices), {kept / (double)frames:0.0} kept as they were");
        Console.WriteLine($"bare Raylib:   {bare.Meshes} meshes (one per material), {bare.Triangles} triangles, nothing culled");
        Console.WriteLine($"game renderer frame: p50 {ourP50:0.000} ms, p95 {Stats.Percentile(ours, 95):0.000} ms, p99 {Stats.Percentile(ours, 99):0.000} ms, max {ours.Max():0.000} ms");
        Console.WriteLine($"bare Raylib frame:   p50 {bareP50:0.000} ms, p95 {Stats.Percentile(theirs, 95):0.000} ms, p99 {Stats.Percentile(theirs, 99):0.000} ms, max {theirs.Max():0.000} ms");
        Console.WriteLine($"of which submission (before the swap): game p50 {Stats.Percentile(ourSubmit, 50):0.000} ms, bare p50 {Stats.Percentile(bareSubmit, 50):0.000} ms");
        Console.WriteLine($"ratio of the p50s: {ourP50 / bareP50:0.00} x; of the p95s: {Stats.Percentile(ours, 95) / Stats.Percentile(theirs, 95):0.00} x");
        double ratio = Stats.Percentile(turnRatios, 50);
        Console.WriteLine($"ratio turn by turn ({turnRatios.Count} turns of {BLOCK} frames each): median {ratio:0.00} x, p25 {Stats.Percentile(turnRatios, 25):0.00} x, p75 {Stats.Percentile(turnRatios, 75):0.00} x");
        bare.Dispose();
        host.Close(rt);
        try { Directory.Delete(save, true); } catch (IOException) { }
        Console.WriteLine($"render-overhead: {ratio:0.00} x");
    }

    private static bool LevelIsUp()
    {
        var manager = Bound.Find<LevelManager>();
        return manager is not null && manager.MenuState == MenuState.Gameplay && manager.GameplayState == GameplayState.Started
               && !TransitionWindow.IsShown;
    }

    private static void GameFrame(Runtime rt, RaylibGraphics graphics, Camera? _)
    {
        rt.Tick(1f / 60f);
        graphics.BeginFrame(Morvane.Engine.Color.Black);
        rt.Render();
        graphics.EndFrame();
        Raylib.EndDrawing();
    }

    private static double OurFrame(RenderModule module, RaylibGraphics graphics, Morvane.Engine.Color sky, string? shot)
    {
        long t0 = Stopwatch.GetTimestamp();
        graphics.BeginFrame(sky);
        module.Render(graphics);
        graphics.EndFrame();
        if (shot is not null) SaveScreen(shot);
        Submitted = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>--screenshots DIR: where frames a third and two thirds along the path go, for each loop.</summary>
    private static string? Shot(string? dir, int i, int frames, string loop)
    {
        if (dir is null || (i != frames / 3 && i != 2 * frames / 3)) return null;
        return Path.Combine(dir, $"render-overhead-{loop}-{i}.png");
    }

    private static void SaveScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>A camera of our own that the game's renderer draws from, with the game camera's lens.</summary>
    private static Camera FlightCamera(RenderModule module)
    {
        var game = module.MainCamera;
        var o = new SceneObject("Flight camera");
        EngineObject.KeepAcrossLoads(o);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = GameScene.FIRST_PERSON_FIELD_OF_VIEW;
        c.NearClip = game?.NearClip ?? 0.05f;
        c.FarClip = game?.FarClip ?? 150f;
        c.BackgroundColor = game?.BackgroundColor ?? Level.SkyColor;
        c.CullingMask = game?.CullingMask ?? ~0;
        module.CameraOverride = c;
        return c;
    }

    /// <summary>The story level with the most geometry boxes and placed objects (read from the files; nothing is built).</summary>
    private static int HeaviestLevel()
    {
        int best = 1, bestSize = -1;
        for (int i = 1; i <= Levels.STORY_LEVELS_COUNT; i++)
        {
            var level = LevelCatalog.Load(LevelKind.Story, i).Level;
            if (level is null) continue;
            int size = LevelGeometry.Build(level).MaterialBoxes().Count + level.Objects.Count;
            if (size > bestSize) { bestSize = size; best = i; }
        }
        return best;
    }

    /// <summary>The level's renderers the camera's layers show, as they stand, merged per material into Raylib meshes in the device's frame.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly List<(RlMesh mesh, Texture2D texture, Raylib_cs.Color color, bool blended, bool additive, bool cull)> _parts = new();
        private RlMaterial _material;

        public int Meshes => _parts.Count;
        public int Triangles { get; private set; }

        public static BareScene Capture(RenderModule module, RaylibGraphics graphics, int cullingMask)
        {
            var scene = new BareScene { _material = Raylib.LoadMaterialDefault() };
            var groups = new Dictionary<Material, List<(Morvane.Engine.Rendering.Mesh mesh, Matrix4x4 world)>>();
            var order = new List<Material>();
            void AddDraw(Material m, Morvane.Engine.Rendering.Mesh mesh, Matrix4x4 world)
            {
                if (!groups.TryGetValue(m, out var list))
                {
                    groups[m] = list = new();
                    order.Add(m);
                }
                list.Add((mesh, world));
            }
            foreach (var r in module.Renderers)
            {
                // Layers the camera does not see (the map's markers) are not drawn by the game either.
                if ((cullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
                // Flames, sparks and trails are triangles the game draws too: their quads as they stand in the
                // still scene (world space, facing the camera of the last frame).
                if (r is ParticleSystem { IsActiveAndEnabled: true, LastDrawnMesh: { IndexCount: > 0 } particles } ps)
                    AddDraw(ps.Material ?? ParticleSystem.DefaultMaterial, particles, Matrix4x4.Identity);
                else if (r is TrailRenderer { IsActiveAndEnabled: true, LastDrawnMesh: { IndexCount: > 0 } ribbon } tr)
                    AddDraw(tr.Material ?? TrailRenderer.DefaultMaterial, ribbon, Matrix4x4.Identity);
                if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is not { IndexCount: > 0 } mesh) continue;
                var world = mr.Transform.LocalToWorld;
                for (int slot = 0; slot < mr.MaterialCount; slot++)
                {
                    if (mr.GetSharedMaterial(slot) is { } m) AddDraw(m, mesh, world);
                }
            }
            // Opaque first, then blended, as any loop would.
            order.Sort((a, b) => a.IsBlended.CompareTo(b.IsBlended));
            foreach (var m in order) scene.Add(m, groups[m], graphics);
            return scene;
        }

        private void Add(Material material, List<(Morvane.Engine.Rendering.Mesh mesh, Matrix4x4 world)> draws, RaylibGraphics graphics)
        {
            var texture = material.Texture is null
                ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
                : graphics.Upload(material.Texture);
            var color = RaylibGraphics.ToRl(material.Color);
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Color32>();
            var indices = new List<ushort>();
            void Flush()
            {
                if (indices.Count == 0) return;
                _parts.Add((Upload(positions, normals, uvs, colors, indices), texture, color, material.IsBlended, material.Additive, material.Cull != CullMode.Off));
                Triangles += indices.Count / 3;
                positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
            }
            foreach (var (mesh, world) in draws)
            {
                if (positions.Count + mesh.VertexCount > 65535) Flush();
                var device = DeviceFrame.ToDevice(world);
                var normalMatrix = MeshBuilder.NormalMatrix(device);
                int baseVertex = positions.Count;
                for (int k = 0; k < mesh.VertexCount; k++)
                {
                    positions.Add(Vector3.Transform(mesh.Positions[k], device));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[k], normalMatrix)));
                    uvs.Add(mesh.Uvs[k]);
                    colors.Add(mesh.Colors[k]);
                }
                // The mirror into the device's frame turns faces around; so does a mirroring world matrix.
                bool flip = device.GetDeterminant() < 0f;
                for (int k = 0; k < mesh.IndexCount; k += 3)
                {
                    indices.Add((ushort)(mesh.Indices[k] + baseVertex));
                    indices.Add((ushort)(mesh.Indices[flip ? k + 2 : k + 1] + baseVertex));
                    indices.Add((ushort)(mesh.Indices[flip ? k + 1 : k + 2] + baseVertex));
                }
            }
            Flush();
        }

        private static unsafe RlMesh Upload(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<Color32> c, List<ushort> idx)
        {
            var m = new RlMesh { VertexCount = p.Count, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(p.Count * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)(p.Count * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(p.Count * 8));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(p.Count * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * 2));
            for (int i = 0; i < p.Count; i++)
            {
                ((Vector3*)m.Vertices)[i] = p[i];
                ((Vector3*)m.Normals)[i] = n[i];
                ((Vector2*)m.TexCoords)[i] = uv[i];
                ((Color32*)m.Colors)[i] = c[i];
            }
            for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>One frame of the bare loop: clear, the camera, every mesh, swap.</summary>
        public unsafe double Frame((Vector3 position, Quaternion rotation) pose, Camera lens, Morvane.Engine.Color sky, string? shot)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RaylibGraphics.ToRl(sky));
            var camera = new Camera3D
            {
                Position = DeviceFrame.ToDevice(pose.position),
                Target = DeviceFrame.ToDevice(pose.position + Vector3.Transform(Vector3.UnitZ, pose.rotation)),
                Up = DeviceFrame.ToDevice(Vector3.Transform(Vector3.UnitY, pose.rotation)),
                FovY = lens.FieldOfView,
                Projection = CameraProjection.Perspective
            };
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, texture, color, blended, additive, cull) in _parts)
            {
                if (!cull) Rlgl.DisableBackfaceCulling();
                if (blended) Rlgl.DisableDepthMask();
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
                if (additive) Raylib.EndBlendMode();
                if (blended) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
                if (!cull) Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndMode3D();
            if (shot is not null) SaveScreen(shot);
            Submitted = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public unsafe void Dispose()
        {
            foreach (var part in _parts) Raylib.UnloadMesh(part.mesh);
            _parts.Clear();
            Raylib.MemFree(_material.Maps);
        }
    }
}
