/*
 * Measures physics steps in a scene of falling boxes, fixed level colliders, triggers and a
 * walking character controller. Run calls Measure six times, and each call builds the whole scene
 * anew in its own Runtime from the same seeds; only the last call prints its details. Measure
 * fills one array entry per step for time, bytes, awake boxes and world step time, then splits the
 * steps at the first one that ends with all boxes asleep. LapWalker drives the controller from
 * FixedUpdate while the ticks run, so its moves are part of the measured time.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Bench;

/// <summary>
/// 300 loose boxes dropped over a 60 x 60 m level floor (0.8 m tiles merged into a few colliders, walls, blocks)
/// settle while a character controller walks laps around them. Times each 0.02 s physics step after a warm-up run.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const float DT = 0.02f;
    private const int BOXES = 300;
    /// <summary>
    /// Edge of the loose boxes and also the thickness of floor and walls and the unit of the
    /// blocks. The floor's extent and the wall height are set apart from it.
    /// </summary>
    private const float TILE = 0.8f;

    public string Name => "physics";
    public string Description => "300 boxes settling on a level floor plus a walking controller: ms and bytes per 0.02 s step";

    public void Run(string[] args)
    {
        // The count must be above 100: "100" itself, like text that is no number, gives 750 steps,
        // which is 15 s of simulated time.
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) && n > 100 ? n : 750;
        // The first runs only warm the JIT up (tiered compilation needs a few passes); the last is measured.
        double cold = Measure(steps, report: false);
        for (int i = 0; i < 4; i++) Measure(steps, report: false);
        Console.WriteLine($"cold first run (JIT still warming up): p99 {cold:F3} ms");
        Measure(steps, report: true);
    }

    /// <summary>
    /// Returns the 99th percentile of the step times in ms, leaving out the first step. Without
    /// report it returns before any printing.
    /// </summary>
    private static double Measure(int steps, bool report)
    {
        using var rt = new Runtime(new RuntimeOptions { Headless = true, RandomSeed = 7 });
        var module = PhysicsModule.Current;
        BuildLevel();
        var walker = BuildWalker();
        // Each box draws x, y, z and then its turn from this generator, so the order of the draws
        // is part of the scene. Boxes start 0.5 to 3.5 m up and may overlap at the start.
        var rng = new Random(7);
        var bodies = new List<Rigidbody>(BOXES);
        for (int i = 0; i < BOXES; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Transform.Position = new Vector3(-27f + (float)rng.NextDouble() * 54f, 0.5f + (float)rng.NextDouble() * 3f, -27f + (float)rng.NextDouble() * 54f);
            o.Transform.Rotation = MathX.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(TILE);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            bodies.Add(rb);
        }

        // The arrays are allocated before the loop, so recording a step adds nothing to the bytes
        // counted for it.
        var ms = new double[steps];
        var bytes = new long[steps];
        var awake = new int[steps];
        var world = new double[steps];
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            rt.Tick(DT);
            clock.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            ms[i] = clock.Elapsed.TotalMilliseconds;
            world[i] = module.SimulationMilliseconds;
            int count = 0;
            // Counted after the clock has stopped, so the scan over the bodies is not part of the
            // step time.
            foreach (var b in bodies) if (!b.IsSleeping) count++;
            awake[i] = count;
        }
        // The first step builds every body and shape; it is level loading, not simulation.
        var all = ms.Skip(1).ToList();
        if (!report) return Stats.Percentile(all, 99);

        // The index of the first step that ended with no box awake, or -1 if there was none. Later
        // steps count as settled even if a box wakes again. With 750 steps and an index of 300,
        // the settled list holds 450 values.
        int settledAt = Array.FindIndex(awake, a => a == 0);
        var settled = settledAt < 0 ? new List<double>() : ms.Skip(settledAt).ToList();
        long settledBytes = settledAt < 0 ? -1 : bytes.Skip(settledAt).Max();
        Console.WriteLine($"bodies {module.BodyCount}, colliders {module.ColliderCount}, steps {steps}, first step (build) {ms[0]:F1} ms");
        Console.WriteLine($"all steps:     median {Stats.Percentile(all, 50):F3} ms, p99 {Stats.Percentile(all, 99):F3} ms, max {all.Max():F3} ms");
        if (settledAt >= 0)
        {
            // Takes the steps before settledAt: for 300 that is 299 values, steps 1 to 299.
            // Math.Max asks for at least one value even when the boxes settle at once.
            Console.WriteLine($"settling (steps 1-{settledAt}): p99 {Stats.Percentile(ms.Skip(1).Take(Math.Max(1, settledAt - 1)).ToList(), 99):F3} ms");
            Console.WriteLine($"settled (steps {settledAt}-{steps}): median {Stats.Percentile(settled, 50):F3} ms, p99 {Stats.Percentile(settled, 99):F3} ms");
            Console.WriteLine($"allocated once settled: max {settledBytes} bytes per step");
        }
        else Console.WriteLine($"not settled after {steps} steps ({awake[^1]} boxes awake)");
        Console.WriteLine($"allocated while settling: {bytes.Skip(1).Take(Math.Max(1, settledAt)).Average():F0} bytes per step on average");
        Console.WriteLine($"of which Jitter2's world step: median {Stats.Percentile(world.Skip(1).ToList(), 50):F3} ms, p99 {Stats.Percentile(world.Skip(1).ToList(), 99):F3} ms");
        var lap = walker.GetComponent<LapWalker>()!;
        Console.WriteLine($"walker at {walker.Transform.Position}, grounded {walker.IsGrounded}, {lap.Hits} hit reports, {lap.Triggers} trigger entries");
        Console.WriteLine($"physics: {Stats.Percentile(all, 99):F3} ms p99");
        return Stats.Percentile(all, 99);
    }

    private static void BuildLevel()
    {
        // 75 x 75 floor tiles merged into four slabs, a rim of walls and some blocks to walk around.
        const float half = 30f;
        // The slab centres lie at -15 and 15 on both axes, so four 30 m slabs cover -30 to 30.
        // Sinking them by half a tile puts their top at y 0.
        for (int x = 0; x < 2; x++)
        for (int z = 0; z < 2; z++)
            Static(new Vector3(-half / 2f + x * half, -TILE / 2f, -half / 2f + z * half), new Vector3(half, TILE, half));
        // These two walls are 61.6 m long and close the corners; the other two are 60 m and fit
        // between them.
        Static(new Vector3(0, 1.6f, half + TILE / 2f), new Vector3(2 * half + 2 * TILE, 3.2f, TILE));
        Static(new Vector3(0, 1.6f, -half - TILE / 2f), new Vector3(2 * half + 2 * TILE, 3.2f, TILE));
        Static(new Vector3(half + TILE / 2f, 1.6f, 0), new Vector3(TILE, 3.2f, 2 * half));
        Static(new Vector3(-half - TILE / 2f, 1.6f, 0), new Vector3(TILE, 3.2f, 2 * half));
        // Blocks stand from x -22 to 22 in rows at z -8, 0 and 8, clear of the walker's square at
        // 12 m. All share the centre height 0.4 m, so the 0.8 m ones reach 0.8 m and the 1.6 m
        // ones reach 1.2 m with their foot inside the floor.
        for (int i = 0; i < 12; i++)
            Static(new Vector3(-22f + i * 4f, TILE / 2f, (i % 3 - 1) * 8f), new Vector3(TILE * 2, TILE * (1 + i % 2), TILE * 2));
        // Pickups along the walker's laps and scattered over the floor.
        for (int i = 0; i < 40; i++)
        {
            // The first 16 share eight spots on the lap, two on each, so passing one spot can
            // count two entries. The other 24 form a row at z 20, away from the lap.
            var o = new SceneObject("Pickup");
            o.Transform.Position = i < 16 ? new Vector3(-12f + (i % 4) * 8f, 0.8f, i < 8 ? -12f : 12f) : new Vector3(-26f + (i - 16) * 2.2f, 0.8f, 20f);
            var t = o.AddComponent<SphereCollider>();
            t.Radius = 0.5f;
            t.IsTrigger = true;
        }
    }

    /// <summary>
    /// Adds a collider without a Rigidbody, and nothing here moves the object afterwards.
    /// </summary>
    private static void Static(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("Level");
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static CharacterController BuildWalker()
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(0, 0.1f, -12f);
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        // Half the height, which puts the object's position at the walker's feet.
        cc.Center = new Vector3(0, 0.9f, 0);
        // Controller has to be set before the first tick, because FixedUpdate uses it without a
        // null check.
        o.AddComponent<LapWalker>().Controller = cc;
        return cc;
    }

    /// <summary>Walks a 24 m square at 4 m/s with gravity, moving the way the player does: vertical, then horizontal.</summary>
    private sealed class LapWalker : Component, IControllerColliderHitHandler
    {
        public CharacterController Controller = null!;
        public int Hits;
        public int Triggers;

        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits++;

        protected override void OnTriggerEnter(Collider other) => Triggers++;
        private float _vertical = -2f;
        private int _corner;
        /// <summary>
        /// Neighbouring entries are neighbouring corners, so the walker follows the sides. From x 0
        /// it first goes to the corner at -12; 15 s at 4 m/s is 60 m at most, less than a full lap.
        /// </summary>
        private static readonly Vector3[] Corners = { new(-12, 0, -12), new(12, 0, -12), new(12, 0, 12), new(-12, 0, 12) };

        protected override void FixedUpdate()
        {
            float dt = Time.DeltaTime;
            // On the ground the speed is held at -2 rather than 0, so each step still presses
            // down, by 0.04 m at 0.02 s. In the air gravity adds to it: -2 becomes -2.196 after
            // one such step.
            _vertical = Controller.IsGrounded ? -2f : _vertical - 9.81f * dt;
            Controller.Move(new Vector3(0, _vertical * dt, 0));
            var p = Controller.Transform.Position;
            var to = Corners[_corner] - new Vector3(p.X, 0, p.Z);
            // A step covers 0.08 m, so the walker cannot jump across the 0.5 m radius. The same
            // test keeps Normalize from getting a zero vector; the step that reaches a corner
            // makes no horizontal move.
            if (to.Length() < 0.5f) _corner = (_corner + 1) % Corners.Length;
            else Controller.Move(Vector3.Normalize(to) * 4f * dt);
        }
    }
}
