using System.Globalization;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Frame work times of a run (after a few warm-up frames) and the one-line JSON summary of --bench. Frames
/// can be marked as painting frames (the player's finger on a painting stage); those are also summed up
/// on their own, since the rest of a run (home, level-clear screens) draws other things. Counts, means and
/// the maximum are of every frame; percentiles are of a <see cref="FrameSample"/> (all frames of a run of
/// up to 8192, a uniform sample of a longer one).
/// </summary>
public sealed class FrameStats
{
    private readonly FrameSample _ms = new(1);
    private readonly FrameSample _painting = new(2); // a painting frame's time and what it allocated
    private double _sumMs, _maxMs, _paintingAllocatedSum;
    private long _paintingCollections, _paintingDriverAllocated;
    private int _seen;

    public FrameStats(int warmupFrames = 5) { WarmupFrames = warmupFrames; }

    public int WarmupFrames { get; }
    public int Count => (int)_ms.Seen;

    public int PaintingCount => (int)_painting.Seen;

    /// <param name="allocatedBytes">Managed memory the main thread allocated in the frame.</param>
    /// <param name="collections">Garbage collections (of the youngest generation, so of any) that ran in the frame.</param>
    /// <param name="driverBytes">What a stand-in player (autoplay) allocated in the frame, not part of <paramref name="allocatedBytes"/>.</param>
    public void Add(double milliseconds, bool painting = false, long allocatedBytes = 0, int collections = 0, long driverBytes = 0)
    {
        if (_seen++ < WarmupFrames) return;
        _ms.Add(milliseconds);
        _sumMs += milliseconds;
        _maxMs = Math.Max(_maxMs, milliseconds);
        if (!painting) return;
        _painting.Add([milliseconds, allocatedBytes]);
        _paintingAllocatedSum += allocatedBytes;
        _paintingCollections += collections;
        _paintingDriverAllocated += driverBytes;
    }

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public double P50 => Percentile(_ms.Sorted(), 50);
    public double P99 => Percentile(_ms.Sorted(), 99);
    public double PaintingP99 => Percentile(_painting.Sorted(), 99);

    public string ToJson(double rssMb, IReadOnlyDictionary<string, double>? extra = null)
    {
        var s = _ms.Sorted();
        var painting = _painting.Sorted();
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return "{\"frames\":" + Count.ToString(CultureInfo.InvariantCulture)
            + ",\"mean_ms\":" + F(Count == 0 ? 0 : _sumMs / Count)
            + ",\"p50_ms\":" + F(Percentile(s, 50))
            + ",\"p99_ms\":" + F(Percentile(s, 99))
            + ",\"max_ms\":" + F(_maxMs)
            + ",\"rss_mb\":" + F(Math.Round(rssMb, 1))
            + (PaintingCount == 0 ? "" : ",\"painting_frames\":" + PaintingCount.ToString(CultureInfo.InvariantCulture)
                + ",\"painting_p50_ms\":" + F(Percentile(painting, 50))
                + ",\"painting_p99_ms\":" + F(Percentile(painting, 99))
                + ",\"painting_alloc_mean_bytes\":" + F(Math.Round(_paintingAllocatedSum / PaintingCount))
                + ",\"painting_alloc_p99_bytes\":" + F(Percentile(_painting.Sorted(1), 99))
                + ",\"painting_gcs\":" + _paintingCollections.ToString(CultureInfo.InvariantCulture)
                + ",\"painting_driver_alloc_mean_bytes\":" + F(Math.Round((double)_paintingDriverAllocated / PaintingCount)))
            + string.Concat((extra ?? new Dictionary<string, double>()).Select(kv => ",\"" + kv.Key + "\":" + F(kv.Value))) + "}";
    }
}
