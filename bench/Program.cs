/*
 * Finds the benchmarks in this assembly by reflection, so a new concrete IBenchmark with a
 * parameterless constructor is listed and runnable without being registered. Main creates them
 * all, matches the first argument exactly against Name and passes the rest to Run; an unknown or
 * absent name gives exit code 2.
 */
using System.Reflection;

namespace Morvane.Bench;

/// <summary>A benchmark: measures and prints; its last line is "NAME: VALUE UNIT".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run --project bench -c Release -- NAME [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench is null)
        {
            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'. Known: {string.Join(", ", all.Select(b => b.Name))}.");
            return 2;
        }
        bench.Run(args[1..]);
        return 0;
    }
}

/// <summary>Percentiles of a sample, for the figures benchmarks print.</summary>
public static class Stats
{
    /// <summary>
    /// Interpolates linearly between the two sorted neighbours of the rank: for 10, 20, 30, 40 and
    /// p = 50 the rank is 1.5, giving 25. Expects p in 0 to 100.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
