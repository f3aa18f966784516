using System.Diagnostics;

namespace Morvane.Engine.Hosting;

/// <summary>
/// Per-frame work time (simulation, render submission and the wait for the renderer, not the idle
/// wait for the next frame) and managed allocations, for --stats and the run report. Fixed memory however long the
/// run: frame times in a histogram, allocations as evenly spaced samples.
/// </summary>
public sealed class FrameStats
{
    private readonly FrameHistogram _frameMs = new();
    private readonly CounterHistory _allocAtFrameEnd = new();
    private long _frameStartTicks;

    public int Frames => _allocAtFrameEnd.Frames;

    public void BeginFrame() => _frameStartTicks = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _frameMs.Add((float)((now - _frameStartTicks) * 1000.0 / Stopwatch.Frequency));
        _allocAtFrameEnd.Add(GC.GetAllocatedBytesForCurrentThread());
    }

    public float Percentile(double p) => _frameMs.Percentile(p);

    public float Max => _frameMs.Max;

    /// <summary>Managed bytes allocated per frame over the last half of the run (start-up excluded).</summary>
    public double AllocBytesPerFrame
    {
        get
        {
            int n = _allocAtFrameEnd.Frames;
            return n < 4 ? 0 : _allocAtFrameEnd.PerFrameSince(n / 2);
        }
    }

    public string Summary()
        => $"frames {Frames}; frame ms p50 {Percentile(50):F2}, p95 {Percentile(95):F2}, p99 {Percentile(99):F2}, max {Max:F2}; " +
           $"allocated {AllocBytesPerFrame:F0} B/frame (last half); GC gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; " +
           $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB, working set {Environment.WorkingSet / (1024 * 1024)} MB";
}
