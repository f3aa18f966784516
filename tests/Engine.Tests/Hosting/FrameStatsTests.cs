/*
 * Feeds two million frames to FrameHistogram and CounterHistory and compares their answers with
 * the known input, while checking that adding samples allocates nothing.
 */
using Morvane.Engine.Hosting;

namespace Morvane.Engine.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void A_long_run_keeps_its_percentiles_and_allocation_rate_in_fixed_memory()
    {
        const int frames = 2_000_000;
        var times = new FrameHistogram();
        var allocated = new CounterHistory();
        var exact = new float[frames];
        // A spike every hundredth frame; the first half allocates 1000 bytes a frame, the second 8.
        for (int i = 0; i < frames; i++) exact[i] = i % 100 == 0 ? 20f : 1f + (i % 10) * 0.1f;
        // A running total and not a per-frame amount: it reaches 1,000,000,000 at the halfway
        // frame and grows by 8 a frame from there.
        long Counter(int i) => i < frames / 2 ? i * 1000L : frames / 2 * 1000L + (i - frames / 2) * 8L;
        // Added before the allocation count is read, so first-use setup is not measured.
        times.Add(exact[0]);
        allocated.Add(Counter(0));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < frames; i++)
        {
            times.Add(exact[i]);
            allocated.Add(Counter(i));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Array.Sort(exact);
        foreach (var p in new[] { 50.0, 95.0, 99.0, 99.5 })
        {
            // Spikes are the top 1 %, so p99 lands on the last 1.9 and p99.5 on 20; being one rank
            // too high at p99 would show.
            float want = exact[(int)Math.Ceiling(p / 100 * frames) - 1];
            Assert.InRange(times.Percentile(p), want * 0.99f, want * 1.01f);
        }
        Assert.Equal(20f, times.Max);
        Assert.InRange(allocated.PerFrameSince(frames / 2), 7.9, 8.1);
    }
}
