using System.Diagnostics.Tracing;
using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input.Script;
using Morvane.Game;

namespace Morvane.Bench;

/// <summary>
/// Where play allocates: the game run headless in this process (any game options after the name, for example
/// `--level 3 --input script.txt`), the managed bytes of every frame of play counted, and the runtime's
/// allocation samples (one about every 100 KB) counted by type. The figure is the bytes per frame of play.
/// </summary>
public sealed class AllocTraceBenchmark : IBenchmark
{
    public string Name => "alloc-trace";
    public string Description => "which frames of play allocate and what (types sampled every ~100 KB) [game options, e.g. --level 3 --frames 3000]";

    private sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, long> Types = new();
        public bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }

    private static string Describe(object who) => who switch
    {
        Component c => $"{c.GetType().Name} on '{c.SceneObject.Name}'",
        Routine r => $"a routine of {r.Owner.GetType().Name}",
        _ => who.GetType().Name
    };

    public void Run(string[] args)
    {
        if (!InProcessGame.Prepare(args, "morvane-alloc", out var options, out var script)) return;
        using var sampler = new AllocationSampler();
        var cover = new RunReport.CoverWatch();
        var (rt, host) = InProcessGame.Start(options, script);

        // Who allocated during play: every callback the frame runs reports its bytes.
        // Keyed without formatting, so the probe itself allocates nothing once a key is known.
        var byWho = new Dictionary<(Type type, string where), (long bytes, int calls)>();
        bool inPlay = false;
        int frame = 0, playFrames = 0, allocatingFrames = 0;
        // Each frame's callbacks, into an array made beforehand, so the worst frames can be named.
        var calls = new (int frame, object who, long bytes)[4096];
        int callCount = 0;
        Runtime.AllocationProbe = (who, bytes) =>
        {
            if (!inPlay) return;
            var key = who switch
            {
                Component c => (c.GetType(), c.SceneObject.Name),
                Routine r => (r.Owner.GetType(), "a routine"),
                _ => (who.GetType(), "")
            };
            var (b, n) = byWho.GetValueOrDefault(key);
            byWho[key] = (b + bytes, n + 1);
            if (callCount < calls.Length) calls[callCount++] = (frame + 1, who, bytes);
        };
        long last = GC.GetAllocatedBytesForCurrentThread(), playBytes = 0;
        var worst = new List<(int frame, long bytes)>();
        host.FrameEnded += _ =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - last;
            last = now;
            frame++;
            bool loading = cover.IsLoading();
            sampler.Recording = !loading;
            inPlay = !loading;
            if (loading) return;
            playFrames++;
            playBytes += bytes;
            if (bytes <= 0) return;
            allocatingFrames++;
            worst.Add((frame, bytes));
        };
        host.Run(rt);
        Runtime.AllocationProbe = null;
        host.Close(rt);

        worst.Sort((a, b) => b.bytes.CompareTo(a.bytes));
        Console.WriteLine($"{playFrames} frames of play, {allocatingFrames} of them allocated; {playBytes} bytes in all");
        foreach (var (f, b) in worst.Take(15))
        {
            var by = new List<string>();
            for (int i = 0; i < callCount; i++)
                if (calls[i].frame == f) by.Add($"{Describe(calls[i].who)} {calls[i].bytes}");
            Console.WriteLine($"  frame {f}: {b} bytes ({string.Join(", ", by)})");
        }
        Console.WriteLine("callbacks that allocated during play (bytes, calls):");
        foreach (var ((type, where), (b, n)) in byWho.OrderByDescending(p => p.Value.bytes).Take(25))
            Console.WriteLine($"  {b,10} {n,6}  {type.Name}{(where.Length > 0 ? $" on '{where}'" : "")}");
        Console.WriteLine("sampled allocations by type:");
        foreach (var (type, n) in sampler.Types.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,5}  {type}");
        Console.WriteLine($"alloc-trace: {(playFrames == 0 ? 0 : playBytes / (double)playFrames):0.0} B/frame");
    }
}
