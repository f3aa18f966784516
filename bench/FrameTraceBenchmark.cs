/*
 * Records the callbacks of one frame as pairs of object and duration, then digests them when the
 * frame ends. The probe only stores into two parallel arrays sharing the index `count`; the
 * frame-end handler adds them to the totals, describes slow frames and empties the arrays for the
 * next one. Only frames that began outside loading are counted. Durations arrive in Stopwatch
 * ticks and become milliseconds in the handler.
 */
using System.Diagnostics;
using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input.Script;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Where the time of play goes: the game run headless in this process (game options after the name, for example
/// `--level 6 --input script.txt`), every component, module and routine callback timed (through
/// `Runtime.TimeProbe`), the slowest frames named by their slowest callbacks. The figure is the p99 frame of play.
/// </summary>
public sealed class FrameTraceBenchmark : IBenchmark
{
    public string Name => "frame-trace";
    public string Description => "which callbacks the slowest frames of play spend their time in (headless) [game options, e.g. --level 6 --input S]";

    private static string Describe(object who) => who switch
    {
        Component c => $"{c.GetType().Name} on '{c.SceneObject.Name}'",
        Routine r => $"a routine of {r.Owner.GetType().Name}",
        _ => who.GetType().Name
    };

    /// <summary>
    /// Groups without building text, since it runs for each recorded callback; objects that share
    /// both type and name fall into one row.
    /// </summary>
    private static (Type, string) Key(object who) => who switch
    {
        Component c => (c.GetType(), c.SceneObject.Name),
        Routine r => (r.Owner.GetType(), "a routine"),
        _ => (who.GetType(), "")
    };

    public void Run(string[] args)
    {
        if (!InProcessGame.Prepare(args, "morvane-time", out var options, out var script)) return;
        var cover = new RunReport.CoverWatch();
        var (rt, host) = InProcessGame.Start(options, script);

        // This frame's callbacks, into arrays made beforehand; copied out only for slow frames.
        var who = new object[65536];
        var ticks = new long[65536];
        int count = 0;
        bool inPlay = false;
        Runtime.TimeProbe = (o, t) =>
        {
            // Once the arrays are full, further callbacks of that frame go unrecorded, though the
            // frame's own time is still whole.
            if (!inPlay || count >= who.Length) return;
            who[count] = o;
            ticks[count++] = t;
        };
        var totals = new Dictionary<(Type, string), (double total, double max, int calls)>();
        var frames = new List<double>();
        var slow = new List<(int frame, double ms, string by)>();
        int frame = 0;
        long frameStart = Stopwatch.GetTimestamp();
        host.FrameEnded += _ =>
        {
            // Read before any of the work below, and frameStart is read again after it, so this
            // handler's cost falls in no frame.
            long now = Stopwatch.GetTimestamp();
            // At a frequency of 10,000,000, for example, 25,000 ticks are 2.5 ms.
            double ms = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
            frame++;
            // Still the value set at the end of the previous frame, so the first frame is left
            // out, and one during which loading begins is counted.
            if (inPlay)
            {
                frames.Add(ms);
                for (int i = 0; i < count; i++)
                {
                    var key = Key(who[i]);
                    double cms = ticks[i] * 1000.0 / Stopwatch.Frequency;
                    var (tot, max, n) = totals.GetValueOrDefault(key);
                    totals[key] = (tot + cms, Math.Max(max, cms), n + 1);
                }
                // Sorting and formatting are kept for frames of 1 ms or more.
                if (ms >= 1.0)
                {
                    var top = new List<(double ms, string what)>();
                    for (int i = 0; i < count; i++) top.Add((ticks[i] * 1000.0 / Stopwatch.Frequency, Describe(who[i])));
                    top.Sort((a, b) => b.ms.CompareTo(a.ms));
                    slow.Add((frame, ms, string.Join(", ", top.Take(5).Select(t => $"{t.what} {t.ms:0.00}"))));
                }
            }
            // Drops the references too, so that destroyed objects are not kept alive by the array.
            Array.Clear(who, 0, count);
            count = 0;
            inPlay = !cover.IsLoading();
            frameStart = Stopwatch.GetTimestamp();
        };
        host.Run(rt);
        // The probe is static; removing it before Close leaves the shutdown's callbacks out.
        Runtime.TimeProbe = null;
        host.Close(rt);

        double p99 = Stats.Percentile(frames, 99);
        Console.WriteLine($"{frames.Count} frames of play: p50 {Stats.Percentile(frames, 50):0.00} p95 {Stats.Percentile(frames, 95):0.00} p99 {p99:0.00} max {(frames.Count == 0 ? 0 : frames.Max()):0.00} ms (tick, render and the timing itself)");
        Console.WriteLine("slowest frames (their slowest callbacks, ms; a module's time includes the callbacks it makes):");
        foreach (var (f, ms, by) in slow.OrderByDescending(s => s.ms).Take(20)) Console.WriteLine($"  frame {f}: {ms:0.00} ms ({by})");
        Console.WriteLine("callbacks by time over play (total ms, longest ms, calls):");
        // Modules' times include callbacks that have rows of their own, so the totals overlap and
        // do not add up to the time of play.
        foreach (var ((type, where), (tot, max, n)) in totals.OrderByDescending(p => p.Value.total).Take(30))
            Console.WriteLine($"  {tot,9:0.0} {max,7:0.00} {n,7}  {type.Name}{(where.Length > 0 ? $" on '{where}'" : "")}");
        Console.WriteLine($"frame-trace: {p99:0.00} ms p99");
    }
}
