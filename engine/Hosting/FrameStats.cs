using System.Diagnostics;

namespace Morvane.Engine.Hosting;

/// <summary>
/// Per-frame work time (simulation, render submission and the wait for the renderer, not the idle
/// wait for the next frame) and managed allocations, for --stats and the run report. Play frames and the frames
/// behind a transition cover are kept apart, so the figures mean what a player feels. Fixed memory however long the
/// run: frame times in a histogram, allocations as evenly spaced samples.
/// </summary>
public sealed class FrameStats
{
    private readonly FrameHistogram _frameMs = new();
    // Managed bytes allocated during play frames, summed, at the end of each play frame.
    private readonly CounterHistory _allocAtFrameEnd = new();
    private long _frameStartTicks;
    private long _frameStartAlloc;
    private long _playAlloc;
    // Play frames by the bytes they allocated: [0] none, [k] from 2^(k-1) up to 2^k.
    private readonly int[] _allocBuckets = new int[48];
    private int _allocatingFrames;
    private int _loadFrames;
    private float _loadMaxMs;

    /// <summary>
    /// Asked at the end of every frame: true when the screen was covered while it ran (a level being built behind a
    /// transition). Null: every frame is play.
    /// </summary>
    public Func<bool>? IsLoading { get; set; }

    /// <summary>All frames, play and load.</summary>
    public int Frames => PlayFrames + _loadFrames;

    public int PlayFrames => _allocAtFrameEnd.Frames;
    public int LoadFrames => _loadFrames;

    /// <summary>The longest frame behind the cover (0 when there was none).</summary>
    public float LoadMaxMs => _loadMaxMs;

    /// <summary>Work time of the last finished frame (play or load), in milliseconds.</summary>
    public float LastFrameMs { get; private set; }

    /// <summary>From the start of the process to the end of the first frame of play (0 until there was one).</summary>
    public double FirstPlayFrameMs { get; private set; }

    public void BeginFrame()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        _frameStartAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float ms = (float)((now - _frameStartTicks) * 1000.0 / Stopwatch.Frequency);
        LastFrameMs = ms;
        if (IsLoading?.Invoke() == true)
        {
            _loadFrames++;
            if (ms > _loadMaxMs) _loadMaxMs = ms;
            return;
        }
        if (PlayFrames == 0) FirstPlayFrameMs = SinceProcessStart();
        _frameMs.Add(ms);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartAlloc;
        _playAlloc += bytes;
        _allocAtFrameEnd.Add(_playAlloc);
        if (bytes > 0) _allocatingFrames++;
        _allocBuckets[bytes <= 0 ? 0 : Math.Min(_allocBuckets.Length - 1, 64 - long.LeadingZeroCount(bytes))]++;
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or PlatformNotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>A percentile of the play frames' times (0 when there were none).</summary>
    public float Percentile(double p) => _frameMs.Percentile(p);

    /// <summary>The longest play frame.</summary>
    public float Max => _frameMs.Max;

    /// <summary>Managed bytes allocated per play frame over the last half of them (start-up excluded).</summary>
    public double AllocBytesPerFrame
    {
        get
        {
            int n = _allocAtFrameEnd.Frames;
            return n < 4 ? 0 : _allocAtFrameEnd.PerFrameSince(n / 2);
        }
    }

    /// <summary>Play frames that allocated anything at all: in steady play none do, so these are the events.</summary>
    public int AllocatingPlayFrames => _allocatingFrames;

    /// <summary>
    /// The bytes the median play frame allocated, rounded down to a power of two: what steady play costs, without the
    /// events (a level's first frames, a pickup, a window opening) that make up the mean.
    /// </summary>
    public long MedianAllocBytes
    {
        get
        {
            int n = PlayFrames, seen = 0;
            for (int k = 0; k < _allocBuckets.Length; k++)
            {
                seen += _allocBuckets[k];
                if (seen * 2 > n) return k == 0 ? 0 : 1L << (k - 1);
            }
            return 0;
        }
    }

    public string Summary()
        => $"frames {Frames} ({PlayFrames} play, {LoadFrames} behind the cover, longest of those {LoadMaxMs:F2} ms); " +
           $"play frame ms p50 {Percentile(50):F2}, p95 {Percentile(95):F2}, p99 {Percentile(99):F2}, max {Max:F2}; " +
           $"allocated {AllocBytesPerFrame:F0} B/frame (last half), median frame {MedianAllocBytes} B, {AllocatingPlayFrames} play frames allocated; GC gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; " +
           $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB, working set {Environment.WorkingSet / (1024 * 1024)} MB";
}
