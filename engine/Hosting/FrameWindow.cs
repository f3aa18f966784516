namespace Morvane.Engine.Hosting;

/// <summary>
/// Frame times over a whole run in fixed memory: counts in bins 1 % wide (from 1 µs to 100 s), so percentiles are
/// within 1 % of the exact ones however long the run, and nothing is allocated after construction.
/// </summary>
public sealed class FrameHistogram
{
    private const double LOWEST_MS = 0.001;
    private const double HIGHEST_MS = 100_000;
    private static readonly double _logStep = Math.Log(1.01);
    private static readonly int _bins = (int)Math.Ceiling(Math.Log(HIGHEST_MS / LOWEST_MS) / _logStep) + 2;

    private readonly long[] _counts = new long[_bins];

    public long Count { get; private set; }
    public float Max { get; private set; }
    public float Min { get; private set; } = float.MaxValue;

    public void Add(float ms)
    {
        if (!float.IsFinite(ms) || ms < 0f) ms = 0f;
        _counts[Bin(ms)]++;
        Count++;
        if (ms > Max) Max = ms;
        if (ms < Min) Min = ms;
    }

    /// <summary>The value below which <paramref name="p"/> % of the frames fall (nearest rank), 0 when empty.</summary>
    public float Percentile(double p)
    {
        if (Count == 0) return 0f;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Clamp(Middle(i), Min, Max);
        }
        return Max;
    }

    private static int Bin(float ms)
    {
        if (ms < LOWEST_MS) return 0;
        int i = 1 + (int)(Math.Log(ms / LOWEST_MS) / _logStep);
        return Math.Min(i, _bins - 1);
    }

    // The geometric middle of a bin.
    private static float Middle(int bin) => bin == 0 ? 0f : (float)(LOWEST_MS * Math.Exp((bin - 0.5) * _logStep));
}

/// <summary>
/// A running counter (bytes allocated) sampled at frame ends in fixed memory: it keeps at most a fixed number of
/// samples, evenly spaced, halving them and doubling the spacing whenever they fill up, so the value at any earlier
/// frame is known to within 1/512 of the run.
/// </summary>
public sealed class CounterHistory
{
    private const int CAPACITY = 1024;

    private readonly long[] _samples = new long[CAPACITY];
    private int _count;
    private int _stride = 1;

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>The value at the last frame.</summary>
    public long Last { get; private set; }

    public void Add(long value)
    {
        if (Frames % _stride == 0)
        {
            if (_count == CAPACITY)
            {
                for (int i = 0; i < CAPACITY / 2; i++) _samples[i] = _samples[2 * i];
                _count = CAPACITY / 2;
                _stride *= 2;
            }
            if (Frames % _stride == 0) _samples[_count++] = value;
        }
        Last = value;
        Frames++;
    }

    /// <summary>How much the counter grew per frame from the first kept sample at or after <paramref name="fromFrame"/> to the last frame.</summary>
    public double PerFrameSince(int fromFrame)
    {
        int j = (fromFrame + _stride - 1) / _stride;
        if (j >= _count) return 0;
        int frame = j * _stride;
        int span = Frames - 1 - frame;
        return span <= 0 ? 0 : (double)(Last - _samples[j]) / span;
    }
}
