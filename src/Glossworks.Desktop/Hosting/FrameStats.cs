using System.Globalization;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Frame work times of a run (after a few warm-up frames) and the one-line JSON summary of --bench. Frames
/// can be marked as painting frames (the player's finger on a painting stage); those are also summed up
/// on their own, since the rest of a run (home, level-clear screens) draws other things.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();
    private readonly List<double> _painting = new();
    private readonly List<double> _paintingAllocated = new();
    private long _paintingCollections, _paintingDriverAllocated;
    private int _seen;

    public FrameStats(int warmupFrames = 5) { WarmupFrames = warmupFrames; }

    public int WarmupFrames { get; }
    public int Count => _ms.Count;

    public int PaintingCount => _painting.Count;

    /// <param name="allocatedBytes">Managed memory the main thread allocated in the frame.</param>
    /// <param name="collections">Garbage collections (of the youngest generation, so of any) that ran in the frame.</param>
    /// <param name="driverBytes">What a stand-in player (autoplay) allocated in the frame, not part of <paramref name="allocatedBytes"/>.</param>
    public void Add(double milliseconds, bool painting = false, long allocatedBytes = 0, int collections = 0, long driverBytes = 0)
    {
        if (_seen++ < WarmupFrames) return;
        _ms.Add(milliseconds);
        if (!painting) return;
        _painting.Add(milliseconds);
        _paintingAllocated.Add(allocatedBytes);
        _paintingCollections += collections;
        _paintingDriverAllocated += driverBytes;
    }

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    private static List<double> Sorted(List<double> ms) => ms.OrderBy(x => x).ToList();

    public double P50 => Percentile(Sorted(_ms), 50);
    public double P99 => Percentile(Sorted(_ms), 99);
    public double PaintingP99 => Percentile(Sorted(_painting), 99);

    public string ToJson(double rssMb, IReadOnlyDictionary<string, double>? extra = null)
    {
        var s = Sorted(_ms);
        var painting = Sorted(_painting);
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return "{\"frames\":" + s.Count.ToString(CultureInfo.InvariantCulture)
            + ",\"mean_ms\":" + F(s.Count == 0 ? 0 : s.Average())
            + ",\"p50_ms\":" + F(Percentile(s, 50))
            + ",\"p99_ms\":" + F(Percentile(s, 99))
            + ",\"max_ms\":" + F(s.Count == 0 ? 0 : s[^1])
            + ",\"rss_mb\":" + F(Math.Round(rssMb, 1))
            + (_painting.Count == 0 ? "" : ",\"painting_frames\":" + _painting.Count.ToString(CultureInfo.InvariantCulture)
                + ",\"painting_p50_ms\":" + F(Percentile(painting, 50))
                + ",\"painting_p99_ms\":" + F(Percentile(painting, 99))
                + ",\"painting_alloc_mean_bytes\":" + F(Math.Round(_paintingAllocated.Average()))
                + ",\"painting_alloc_p99_bytes\":" + F(Percentile(Sorted(_paintingAllocated), 99))
                + ",\"painting_gcs\":" + _paintingCollections.ToString(CultureInfo.InvariantCulture)
                + ",\"painting_driver_alloc_mean_bytes\":" + F(Math.Round((double)_paintingDriverAllocated / _painting.Count)))
            + string.Concat((extra ?? new Dictionary<string, double>()).Select(kv => ",\"" + kv.Key + "\":" + F(kv.Value))) + "}";
    }
}
