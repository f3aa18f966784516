/*
 * Measures navigation and animation with three benchmarks, each inside its own Runtime. The two
 * navigation ones share the block layout from BenchLevel: one bakes it repeatedly, the other bakes
 * it once and then sends agents across it. The agent and animator benchmarks tick 1200 frames of a
 * sixtieth of a second and keep only the last 600 for their figures. Their allocation counts cover
 * the calling thread alone, so bytes allocated on other threads do not appear.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;

namespace Morvane.Bench;

/// <summary>A 48 × 48 m level of 0.8 m wall blocks, like the largest story levels.</summary>
internal static class BenchLevel
{
    /// <summary>
    /// The same seed gives the same list. The first box is the floor, its top at y 0; up to 400
    /// blocks stand on it, fewer when some are skipped near the centre.
    /// </summary>
    public static List<NavBox> Boxes(int seed = 7)
    {
        var random = new Random(seed);
        var boxes = new List<NavBox> { new(new Vector3(-24, -0.2f, -24), new Vector3(24, 0, 24)) };
        for (int i = 0; i < 400; i++)
        {
            float x = random.Next(-28, 28) * 0.8f, z = random.Next(-28, 28) * 0.8f;
            // Both tests must hold, so only blocks around the origin are dropped. Grid steps -2 to
            // 2 (up to 1.6 m) go and 3 (2.4 m) stays, which leaves the square from -1.6 to 2.4 m
            // open on both axes.
            if (MathF.Abs(x) < 2f && MathF.Abs(z) < 2f) continue;
            float h = random.Next(2) == 0 ? 2.4f : 0.4f;
            boxes.Add(new NavBox(new Vector3(x, 0, z), new Vector3(x + 0.8f, h, z + 0.8f)));
        }
        return boxes;
    }
}

public sealed class NavBakeBenchmark : IBenchmark
{
    public string Name => "navbake";
    public string Description => "bake the navigation grid of a 48 × 48 m level of 400 blocks (ms, median of 20)";

    public void Run(string[] args)
    {
        using var rt = new Runtime();
        var boxes = BenchLevel.Boxes();
        NavSurface.Bake(boxes); // warm-up
        var times = new List<double>();
        NavSurface? surface = null;
        for (int i = 0; i < 20; i++)
        {
            var sw = Stopwatch.StartNew();
            // The boxes are not changed between bakes, so the spread of the times comes from the
            // bake and the machine, not from the input.
            surface = NavSurface.Bake(boxes);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"grid {surface!.Width} × {surface.Depth}, {surface.NodeCount} nodes, {surface.WalkableCount} walkable");
        Console.WriteLine($"p50 {Stats.Percentile(times, 50):0.00} ms, max {times.Max():0.00} ms");
        Console.WriteLine($"navbake: {Stats.Percentile(times, 50):0.00} ms");
    }
}

public sealed class NavAgentsBenchmark : IBenchmark
{
    public string Name => "navagents";
    public string Description => "16 agents re-planning to a moving target every frame (µs per frame, p95; bytes allocated per frame)";

    public void Run(string[] args)
    {
        using var rt = new Runtime();
        var nav = NavigationModule.Current;
        var surface = nav.Bake(BenchLevel.Boxes());
        var agents = new List<NavAgent>();
        var random = new Random(3);
        // Draws until 16 walkable spots are found, so a surface with none would keep this loop
        // running.
        while (agents.Count < 16)
        {
            // The 0.4 m offset puts the point in the middle of a 0.8 m block cell rather than on
            // its edge; coordinates run from -19.6 to 19.6. Two agents may draw the same cell.
            var p = new Vector3(random.Next(-25, 25) * 0.8f + 0.4f, 0, random.Next(-25, 25) * 0.8f + 0.4f);
            if (!surface.IsWalkable(p)) continue;
            var go = new SceneObject("Agent" + agents.Count);
            go.Transform.Position = p;
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 3f;
            agents.Add(agent);
        }
        var times = new List<double>();
        long allocated = 0;
        const int FRAMES = 1200;
        for (int f = 0; f < FRAMES; f++)
        {
            // The target circles at 6 m radius by 0.01 rad a frame. That is 0.06 m a frame, or 3.6
            // m/s at 60 frames a second, a little faster than the agents' Speed of 3.
            float a = f * 0.01f;
            var target = new Vector3(MathF.Cos(a) * 6f, 0, MathF.Sin(a) * 6f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // The requests are timed together with the tick, so the figure holds planning whether
            // it is done in the call or during Tick.
            foreach (var agent in agents) agent.SetDestination(target);
            rt.Tick(1f / 60f);
            double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The list grows only after the second byte count is read, so its own allocations stay
            // out of the figure. The divisor below must match the number of frames kept here, 600.
            if (f >= FRAMES / 2)
            {
                times.Add(us);
                allocated += after - before;
            }
        }
        int withPath = agents.Count(x => x.HasPath);
        Console.WriteLine($"{withPath}/{agents.Count} agents with a path; p50 {Stats.Percentile(times, 50):0} µs, max {times.Max():0} µs");
        Console.WriteLine($"allocated {allocated / (double)(FRAMES / 2):0} bytes per frame");
        Console.WriteLine($"navagents: {Stats.Percentile(times, 95):0} us");
    }
}

public sealed class AnimatorsBenchmark : IBenchmark
{
    public string Name => "animators";
    public string Description => "200 animated figures with 6 tracks and events each (µs per frame, p95; bytes allocated per frame)";

    private sealed class Feet : Component
    {
        public int Steps;
        /// <summary>
        /// The walk clip's events refer to this method only by the string "OnStep", so a rename
        /// here must be made there too.
        /// </summary>
        private void OnStep() => Steps++;
    }

    public void Run(string[] args)
    {
        using var rt = new Runtime();
        var walk = new AnimationClip("Walk", loop: true);
        var idle = new AnimationClip("Idle", loop: true);
        foreach (var part in new[] { "ArmL", "ArmR", "LegL", "LegR", "Head", "Body" })
        {
            // The first and last keys are equal, so the loop closes without a jump: -30 degrees at
            // 0 s, 30 at 0.4 s and -30 again at 0.8 s. The idle track closes the same way over 2
            // s.
            walk.Add(new EulerRotationTrack(part, new TrackKey<Vector3>(0f, new Vector3(-30, 0, 0)), new TrackKey<Vector3>(0.4f, new Vector3(30, 0, 0)), new TrackKey<Vector3>(0.8f, new Vector3(-30, 0, 0))));
            idle.Add(new PositionTrack(part, new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(1f, new Vector3(0, 0.05f, 0)), new TrackKey<Vector3>(2f, Vector3.Zero)));
        }
        walk.AddEvent(0f, "OnStep").AddEvent(0.4f, "OnStep");
        var animators = new List<Animator>();
        for (int i = 0; i < 200; i++)
        {
            var root = new SceneObject("Figure" + i);
            // The child names must equal the part names given to the tracks above, as nothing else
            // ties a track to its object.
            foreach (var part in new[] { "ArmL", "ArmR", "LegL", "LegR", "Head", "Body" }) _ = new SceneObject(part, root.Transform);
            root.AddComponent<Feet>();
            var animator = root.AddComponent<Animator>();
            animator.AddClip(idle).AddClip(walk);
            animator.MapInteger("State", 0, "Idle", 0.2f);
            animator.MapInteger("State", 2, "Walk", 0.2f);
            animators.Add(animator);
        }
        var times = new List<double>();
        long allocated = 0;
        const int FRAMES = 1200;
        for (int f = 0; f < FRAMES; f++)
        {
            // Each 90 frames every figure swaps clips, neighbours in opposite phase: at frame 0
            // figure 0 idles and figure 1 walks, at frame 90 the reverse. Setting the values is
            // left out of the timing; the tick that reacts to them is not.
            if (f % 90 == 0)
                for (int i = 0; i < animators.Count; i++) animators[i].SetInteger("State", (f / 90 + i) % 2 == 0 ? 0 : 2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f >= FRAMES / 2)
            {
                times.Add(us);
                allocated += after - before;
            }
        }
        Console.WriteLine($"p50 {Stats.Percentile(times, 50):0} µs, max {times.Max():0} µs; allocated {allocated / (double)(FRAMES / 2):0} bytes per frame");
        Console.WriteLine($"animators: {Stats.Percentile(times, 95):0} us");
    }
}
