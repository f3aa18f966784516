/*
 * Times LightmapBaker.Bake on a level assembled in code, so no level file is read. Run builds the
 * level once, bakes it once untimed, then bakes the same level five more times with the same
 * settings. Only the Bake calls fall inside the timings, and the counts printed come from the last
 * result.
 */
using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Bench;

/// <summary>Lightmap bake of a level-sized block grid: a 48 × 48 m floor, outer walls, pillars, low blocks and overhangs.</summary>
public sealed class LightBakeBenchmark : IBenchmark
{
    public string Name => "lightbake";
    public string Description => "bake sun, shadows and ambient occlusion for a 48 × 48 m level of ~5000 blocks (ms, median of 5; --threads N)";

    public void Run(string[] args)
    {
        using var rt = new Runtime();
        var (level, blocks) = BuildLevel();
        var settings = new LightBakeSettings();
        int at = Array.IndexOf(args, "--threads");
        // A missing or unreadable number leaves MaxThreads as LightBakeSettings set it; zero or
        // less is reported below as the processor count.
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int threads)) settings.MaxThreads = threads;
        LightmapBaker.Bake(level, settings); // warm-up
        var times = new List<double>();
        LightmapBakeResult? result = null;
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            result = LightmapBaker.Bake(level, settings);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        int triangles = result!.Renderers.Sum(r => r.Renderer.Mesh!.TriangleCount);
        Console.WriteLine($"{blocks} blocks, {result.Renderers.Count} renderers, {triangles} triangles");
        Console.WriteLine($"{result.Lightmaps.Length} lightmap(s) of {string.Join(", ", result.Lightmaps.Select(l => l.Color!.Width + " px"))}, {result.Texels} texels at {settings.TexelsPerUnit} per unit");
        Console.WriteLine($"p50 {Stats.Percentile(times, 50):0.0} ms, max {times.Max():0.0} ms, {(settings.MaxThreads > 0 ? settings.MaxThreads : Environment.ProcessorCount)} threads");
        Console.WriteLine($"lightbake: {Stats.Percentile(times, 50):0.0} ms");
    }

    /// <summary>
    /// The block count is the sum of the box volumes, so a cell covered by two boxes counts twice.
    /// The floor gives 3600 and the walls 708.
    /// </summary>
    private static (SceneObject level, int blocks) BuildLevel()
    {
        var level = new SceneObject("Level");
        var grid = new BlockGrid();
        Material grass = new("grass"), stone = new("stone"), brick = new("brick"), wood = new("wood");
        int blocks = 0;
        void Box(int x, int y, int z, int sx, int sy, int sz, Material m)
        {
            grid.AddBox(x, y, z, sx, sy, sz, m);
            blocks += sx * sy * sz;
        }
        Box(0, -1, 0, 60, 1, 60, grass);
        Box(0, 0, 0, 60, 3, 1, brick);
        Box(0, 0, 59, 60, 3, 1, brick);
        Box(0, 0, 1, 1, 3, 58, brick);
        Box(59, 0, 1, 1, 3, 58, brick);
        // The fixed seed repeats the same layout on each run. Values are drawn in argument order
        // (x, z, height), so an extra draw shifts the boxes after it.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
            Box(random.Next(2, 58), 0, random.Next(2, 58), 1, random.Next(2) == 0 ? 3 : 1, 1, i % 3 == 0 ? wood : stone);
        // Pillars fill y 0 to 2 at most, so slabs at y 3 lie above them.
        for (int i = 0; i < 24; i++)
            Box(random.Next(2, 55), 3, random.Next(2, 55), 3, 1, 3, stone);
        grid.Build(level);
        return (level, blocks);
    }
}
