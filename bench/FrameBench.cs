/*
 * Builds a fixed synthetic level, lets it run for some warm-up frames, then times the following
 * frames and prints percentiles and allocation per frame. Run reads the options, stores the mover
 * counts in static fields and only then calls BuildScene, which reads them. Without a window it
 * steps the runtime itself; with one the host runs the loop and the times are taken in its
 * frame-end event. The nested components Wander and Orbit keep the movers and the camera in
 * motion, so the frames differ in what is drawn.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Effects;
using Morvane.Engine.Hosting;
using Morvane.Engine.Rendering;

namespace Morvane.Bench;

/// <summary>
/// A heavy level: 5,000 static blocks merged per material, 200 moving objects (boxes and walking
/// figures), a few particle systems and trails, and a camera circling above. Headless by default
/// (simulation plus render submission on the null device); --window draws it for real.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";
    public string Description => "5,000 static blocks + 200 movers: update + render submission per frame (ms p50/p99, bytes/frame); --window draws; --grid, --unbatched, --movers N, --frames N";

    private const int STATIC_BLOCKS = 5000;
    private static int MOVERS = 200;
    private static int FIGURES = 40;
    private const float STEP = MeshBuilder.TILE;

    public void Run(string[] args)
    {
        bool window = args.Contains("--window");
        string mode = args.Contains("--grid") ? "grid" : args.Contains("--unbatched") ? "unbatched" : "merge";
        int frames = Arg(args, "--frames", window ? 300 : 600);
        int warmup = Arg(args, "--warmup", 300);
        string? shot = ArgText(args, "--screenshot");
        MOVERS = Arg(args, "--movers", 200);
        // A fifth of the movers, rounded down, are figures: 200 gives 40, and 4 gives none.
        FIGURES = Math.Min(MOVERS, MOVERS / 5);

        using var rt = new Runtime(new RuntimeOptions { Headless = !window, RandomSeed = 1 });
        Host? host = null;
        if (window)
        {
            host = new DesktopHost(new HostOptions { Frames = warmup + frames, ScreenshotPath = shot, Title = "frame bench" });
            host.Open(rt);
            rt.TargetFrameRate = -1;
        }

        var build = Stopwatch.StartNew();
        var scene = BuildScene(mode);
        build.Stop();

        // Sized beforehand, so that adding a time does not grow the list and count as allocation
        // of the frame.
        var times = new List<double>(frames);
        long allocBefore = 0;
        var module = RenderModule.Of(rt);
        if (host is null)
        {
            // First-time costs such as compiling methods fall in these frames, outside the
            // figures. The step is a fixed 1/60 s, so the motion does not depend on how fast the
            // machine is.
            for (int i = 0; i < warmup; i++) { rt.Tick(1f / 60f); rt.Render(); }
            allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rt.Tick(1f / 60f);
                rt.Render();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        else
        {
            // Whole frames (simulation, drawing and the buffer swap) between two frame ends; no pacing.
            int frame = 0;
            long last = 0;
            host.FrameEnded += _ =>
            {
                long now = Stopwatch.GetTimestamp();
                // A time needs two frame ends, so the end of frame number `warmup` only sets the
                // starting marks. With 300 warm-up and 300 measured frames, ends 0 to 599 give 299
                // times (301 to 599), and the bytes are counted over the same 299 frames.
                if (frame == warmup) allocBefore = GC.GetAllocatedBytesForCurrentThread();
                if (frame > warmup) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                frame++;
            };
            host.Run(rt);
        }
        // Counts this thread's allocations only; Max keeps the divisor at one or more when no
        // frame was timed.
        double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)Math.Max(1, times.Count);
        var stats = module.LastFrame;

        Console.WriteLine($"scene ({mode}): {STATIC_BLOCKS} static blocks in {scene.Batches} meshes ({scene.Triangles} triangles), {MOVERS} movers ({FIGURES} figures), built in {build.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"last frame: {stats.DrawCalls} draws, {stats.Triangles} triangles, {stats.Culled} of {stats.Renderers} renderers culled");
        Console.WriteLine($"{(window ? "window frame" : "update + submission")}: p50 {Stats.Percentile(times, 50):0.000} ms, p99 {Stats.Percentile(times, 99):0.000} ms, max {times.Max():0.000} ms over {times.Count} frames");
        Console.WriteLine($"allocated: {allocPerFrame:0} bytes/frame");
        host?.Close(rt);
        Console.WriteLine($"frame: {Stats.Percentile(times, 99):0.000} ms p99");
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        // The fallback also stands in when the name comes last or is followed by something that is
        // no integer, as in `--frames abc`.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string? ArgText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Covers the static blocks alone; movers, trails and particles are not counted in it.
    /// </summary>
    private readonly record struct SceneInfo(int Batches, int Triangles);

    private static SceneInfo BuildScene(string mode)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cam.AddComponent<Camera>().FarClip = 120f;
        cam.AddComponent<Orbit>();

        var level = new SceneObject("Level");
        var names = new[] { "grass", "stone", "brick", "planks", "metal", "cobble" };
        var materials = names.Select(TextureLibrary.GetMaterial).ToArray();
        var water = TextureLibrary.GetMaterial("water");
        var cells = LevelCells();
        SceneInfo info;
        if (mode == "grid")
        {
            // The corner puts cell 0 of y just below zero, so the floor's top lies at height 0 and
            // the level is centred on x and z.
            var grid = new BlockGrid(STEP, new Vector3(-25 * STEP, -STEP, -25 * STEP));
            foreach (var (x, y, z, m) in cells) grid.Add(x, y, z, m < 0 ? water : materials[m]);
            var result = grid.Build(level);
            info = new SceneInfo(result.Batches.Count, result.Triangles);
        }
        else
        {
            var box = MeshBuilder.Box(new Vector3(STEP));
            foreach (var (x, y, z, m) in cells)
            {
                var o = new SceneObject("Block", level.Transform);
                // The centre of the cell, to match the grid's corner above: x = 0 gives -24.5 STEP
                // and y = 0 gives -0.5 STEP.
                o.Transform.LocalPosition = new Vector3((x - 25 + 0.5f) * STEP, (y - 0.5f) * STEP, (z - 25 + 0.5f) * STEP);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.SharedMaterial = m < 0 ? water : materials[m];
                r.IsStatic = true;
            }
            if (mode == "merge")
            {
                var result = StaticBatcher.Merge(level);
                info = new SceneInfo(result.Batches.Count, result.Triangles);
            }
            else info = new SceneInfo(cells.Count, cells.Count * 12);
        }

        var movers = new SceneObject("Movers");
        var moverBox = MeshBuilder.Box(new Vector3(0.5f));
        var crate = TextureLibrary.GetMaterial("wood");
        // The fixed seed repeats the same layout from run to run, which keeps the times
        // comparable. A figure takes five numbers and a box six (its lift), so adding, removing or
        // reordering a draw moves all later movers.
        var random = new Random(3);
        for (int i = 0; i < MOVERS; i++)
        {
            SceneObject o;
            if (i < FIGURES) o = BlockyModel.Humanoid($"Figure {i}", i % 2 == 0 ? FigureStyle.Zombie : FigureStyle.Skeleton, parent: movers.Transform);
            else
            {
                o = new SceneObject($"Box {i}", movers.Transform);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = moverBox;
                r.SharedMaterial = crate;
            }
            var w = o.AddComponent<Wander>();
            w.Center = new Vector3(random.Next(-18, 18), 0f, random.Next(-18, 18));
            w.Radius = 1f + (float)random.NextDouble() * 3f;
            w.Speed = 0.5f + (float)random.NextDouble();
            w.Phase = (float)random.NextDouble() * MathF.Tau;
            w.Lift = i < FIGURES ? 0f : 0.6f + (float)random.NextDouble() * 2f;
            // With the default 40 figures this picks numbers 41, 91, 141 and 191: four boxes with
            // trails.
            if (i % 50 == FIGURES + 1) o.AddComponent<TrailRenderer>().Time = 0.8f;
        }
        for (int i = 0; i < 4; i++)
        {
            var fx = new SceneObject($"Torch {i}");
            fx.Transform.Position = new Vector3(-12f + i * 8f, 1.2f, 4f);
            fx.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.RateOverTime = 80f;
            ps.StartLifetime = new MinMax(0.6f, 1.2f);
            ps.StartSize = new MinMax(0.1f, 0.25f);
            ps.StartColor = new Color(1f, 0.7f, 0.2f);
            ps.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
            ps.EndSizeScale = 0.3f;
            ps.SimulationSpace = SimulationSpace.World;
        }
        return info;
    }

    /// <summary>Cells (x, y, z, material; -1 for water) of a 50 × 50 level: a floor, walls round it, then blocks and pillars.</summary>
    private static List<(int x, int y, int z, int m)> LevelCells()
    {
        var cells = new List<(int, int, int, int)>(STATIC_BLOCKS);
        var used = new HashSet<(int, int, int)>();
        void Add(int x, int y, int z, int m)
        {
            // The first block in a cell wins and later ones are dropped, as is anything beyond
            // STATIC_BLOCKS, so the order of the steps below shapes the level.
            if (cells.Count < STATIC_BLOCKS && used.Add((x, y, z))) cells.Add((x, y, z, m));
        }
        // The floor takes 2,500 cells: a 6 × 6 pool of water, stone where the sum divides by 11 (x
        // = 1, z = 5 gives 22), and grass elsewhere.
        for (int x = 0; x < 50; x++)
            for (int z = 0; z < 50; z++)
                Add(x, 0, z, x >= 20 && x < 26 && z >= 30 && z < 36 ? -1 : (x * 7 + z * 3) % 11 == 0 ? 1 : 0);
        // Each corner is offered twice and kept once, so a layer adds 196 blocks and four layers
        // 784, for 3,284 with the floor.
        for (int y = 1; y <= 4; y++)
            for (int i = 0; i < 50; i++)
            {
                Add(i, y, 0, 2);
                Add(i, y, 49, 2);
                Add(0, y, i, 2);
                Add(49, y, i, 2);
            }
        var random = new Random(11);
        // Pillars one to five high fill the remaining 1,716 places. They stay within 2 to 47,
        // clear of the walls, where 46 × 46 columns leave ample room for the loop to finish. A
        // repeated column adds only the cells it lacks, and the last pillar may be cut short by
        // the limit.
        while (cells.Count < STATIC_BLOCKS)
        {
            int x = random.Next(2, 48), z = random.Next(2, 48);
            int h = random.Next(1, 6);
            int m = 3 + random.Next(3);
            for (int y = 1; y <= h; y++) Add(x, y, z, m);
        }
        return cells;
    }

    /// <summary>Walks a circle; figures swing their arms and legs.</summary>
    private sealed class Wander : Component
    {
        public Vector3 Center;
        public float Radius = 2f;
        public float Speed = 1f;
        public float Phase;
        public float Lift;
        private Transform? _leftArm, _rightArm, _leftLeg, _rightLeg;

        /// <summary>
        /// Looked up once here rather than in each Update. A plain box has no such children, and
        /// its null left arm is what tells it from a figure.
        /// </summary>
        protected override void Start()
        {
            _leftArm = Transform.Find(BlockyModel.LEFT_ARM);
            _rightArm = Transform.Find(BlockyModel.RIGHT_ARM);
            _leftLeg = Transform.Find(BlockyModel.LEFT_LEG);
            _rightLeg = Transform.Find(BlockyModel.RIGHT_LEG);
        }

        protected override void Update()
        {
            // Dividing by the radius makes Speed the speed along the circle: speed 1 on radius 2
            // turns 0.5 radians a second. Radius must not be zero; BuildScene gives at least 1.
            float a = Phase + Time.TimeSinceStart * Speed / Radius;
            var p = Center + new Vector3(MathF.Sin(a) * Radius, Lift, MathF.Cos(a) * Radius);
            // The derivative of the position by the angle, so the mover faces the way it goes: at
            // angle 0 it stands on the +Z side and looks along +X.
            var heading = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            Transform.SetPositionAndRotation(p, MathX.LookRotation(heading));
            if (_leftArm is null) return;
            // One full swing takes about a second. Each arm moves with the opposite leg, and Phase
            // keeps the figures out of step.
            float swing = MathF.Sin(Time.TimeSinceStart * 6f + Phase) * 35f;
            _leftArm.LocalRotation = MathX.Euler(swing, 0f, 0f);
            _rightArm!.LocalRotation = MathX.Euler(-swing, 0f, 0f);
            _leftLeg!.LocalRotation = MathX.Euler(-swing, 0f, 0f);
            _rightLeg!.LocalRotation = MathX.Euler(swing, 0f, 0f);
        }
    }

    /// <summary>Circles the level, looking at its middle.</summary>
    private sealed class Orbit : Component
    {
        protected override void LateUpdate()
        {
            // A full circle takes about 42 s, so the default 600 headless frames (10 s) sweep some
            // 86 degrees of it.
            float a = Time.TimeSinceStart * 0.15f;
            var p = new Vector3(MathF.Sin(a) * 14f, 7f, MathF.Cos(a) * 14f);
            Transform.SetPositionAndRotation(p, MathX.LookRotation(new Vector3(0f, 1f, 0f) - p));
        }
    }
}
