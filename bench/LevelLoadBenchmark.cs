using System.Diagnostics;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Reading a level's data: parse, validate, resolve the grid and merge the collider and mesh boxes, for
/// every shipped file. The figure is the slowest level's median, part of the 100 ms level build budget.
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    public string Name => "levelparse";
    public string Description => "parse, validate and merge the geometry of every level file [runs]";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 30;
        double worst = 0;
        string worstName = "";
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var path = Path.Combine(LevelCatalog.DefaultDirectory, LevelCatalog.FileName(kind, index));
            var times = new List<double>(runs);
            int boxes = 0;
            for (int i = 0; i < runs + 3; i++)
            {
                var sw = Stopwatch.StartNew();
                var result = LevelFile.Load(path);
                if (!result.Ok)
                {
                    Console.WriteLine($"{Path.GetFileName(path)}: {result.Errors.Count} problems, first: {result.Errors[0]}");
                    break;
                }
                var geometry = LevelGeometry.Build(result.Level!);
                boxes = geometry.ColliderBoxes().Count + geometry.MaterialBoxes().Count;
                sw.Stop();
                if (i >= 3) times.Add(sw.Elapsed.TotalMilliseconds); // the first runs warm the JIT
            }
            double median = Stats.Percentile(times, 50);
            Console.WriteLine($"{LevelCatalog.FileName(kind, index),-18} median {median,7:0.000} ms  p95 {Stats.Percentile(times, 95),7:0.000} ms  boxes {boxes}");
            if (median > worst)
            {
                worst = median;
                worstName = LevelCatalog.FileName(kind, index);
            }
        }
        Console.WriteLine($"slowest: {worstName}");
        Console.WriteLine($"levelparse: {worst:0.000} ms");
    }
}
