using System.Diagnostics;

namespace Morvane.Engine.Hosting;

/// <summary>
/// Per-frame work time (simulation, render submission and the wait for the renderer, not the idle
/// wait for the next frame) and managed allocations, for --stats and the run report.
/// </summary>
public sealed class FrameStats
{
    private readonly List<float> _frameMs = new(4096);
    private readonly List<long> _allocAtFrameEnd = new(4096);
    private long _frameStartTicks;

    public int Frames => _frameMs.Count;

    /// <summary>Work time of the last finished frame, in milliseconds.</summary>
    public float LastFrameMs => _frameMs.Count == 0 ? 0f : _frameMs[^1];

    public void BeginFrame() => _frameStartTicks = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _frameMs.Add((float)((now - _frameStartTicks) * 1000.0 / Stopwatch.Frequency));
        _allocAtFrameEnd.Add(GC.GetAllocatedBytesForCurrentThread());
    }

    public float Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0f;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public float Max => _frameMs.Count == 0 ? 0f : _frameMs.Max();

    /// <summary>Managed bytes allocated per frame over the last half of the run (start-up excluded).</summary>
    public double AllocBytesPerFrame
    {
        get
        {
            int n = _allocAtFrameEnd.Count;
            if (n < 4) return 0;
            int from = n / 2;
            return (double)(_allocAtFrameEnd[n - 1] - _allocAtFrameEnd[from]) / (n - 1 - from);
        }
    }

    public string Summary()
        => $"frames {Frames}; frame ms p50 {Percentile(50):F2}, p95 {Percentile(95):F2}, p99 {Percentile(99):F2}, max {Max:F2}; " +
           $"allocated {AllocBytesPerFrame:F0} B/frame (last half); GC gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; " +
           $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB, working set {Environment.WorkingSet / (1024 * 1024)} MB";
}
