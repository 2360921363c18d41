/*
 * Tests the bounded store of frame rows, first filled just to its capacity and then far beyond it,
 * and the frame statistics over a long run. Past capacity the percentiles come from a sample,
 * while counts, mean and maximum must still cover every frame.
 */
using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Tests.Hosting;

public class FrameSampleTests
{
    [Fact]
    public void Up_to_its_capacity_every_row_is_held_as_it_came()
    {
        var s = new FrameSample(width: 2, capacity: 4);
        for (int i = 0; i < 4; i++) s.Add([i, 10 * i]);
        Assert.Equal((4L, 4), (s.Seen, s.Count));
        Assert.Equal(new[] { 0.0, 10, 20, 30 }, s.Sorted(1));
        Assert.Throws<ArgumentException>(() => s.Add([1.0]));
    }

    [Fact]
    public void A_long_run_keeps_a_uniform_sample_in_the_memory_of_its_first_row()
    {
        var s = new FrameSample(width: 1, capacity: 2000);
        // The first row goes in before the measurement, so storage set up by it is not counted.
        s.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i <= 200_000; i++) s.Add(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"adding rows allocated {allocated} bytes");
        Assert.Equal((200_000L, 2000), (s.Seen, s.Count));
        var sorted = s.Sorted();
        // an early-rows-only or late-rows-only sample would be far off these
        Assert.InRange(FrameStats.Percentile(sorted, 50), 90_000, 110_000);
        // The true 99th percentile of 1 to 200,000 is about 198,000; the range leaves room for
        // sampling error.
        Assert.InRange(FrameStats.Percentile(sorted, 99), 195_000, 200_000);
    }

    [Fact]
    public void Frame_stats_of_a_long_run_count_and_average_every_frame()
    {
        var stats = new FrameStats(warmupFrames: 0);
        const int n = 30_000; // well past the sample's capacity
        // Every hundredth frame takes 50 ms: 300 at 50 and 29,700 at 10 give a mean of 312,000 /
        // 30,000 = 10.4.
        for (int i = 1; i <= n; i++) stats.Add(i % 100 == 0 ? 50 : 10, painting: i % 2 == 0);
        Assert.Equal(n, stats.Count);
        Assert.Equal(n / 2, stats.PaintingCount);
        var json = stats.ToJson(1);
        Assert.Contains($"\"frames\":{n},\"mean_ms\":10.4,\"p50_ms\":10,", json);
        Assert.Contains("\"max_ms\":50,", json);
    }
}
