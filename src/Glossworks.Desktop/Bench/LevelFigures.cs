using System.Globalization;
using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Bench;

/// <summary>
/// Under --bench with --autoplay: one JSON line per level played, with the milliseconds its game scene took
/// to load and show, and the process's memory, so that growth from level to level shows; and a summary for
/// the run's last line.
/// <para>
/// Memory is read at two points of each level. The settled reading (<c>rss_mb</c>, <c>managed_mb</c>,
/// <c>native_used_mb</c>, the GPU figures) is taken right after the scene change that began the level, once
/// the scene that was left has been collected, its GPU objects released and the native heap trimmed: the
/// same point of every level, with only what the game still holds alive, so levels compare. The end reading
/// (<c>rss_end_mb</c>, <c>gpu_picture_end_mb</c>, the collection counts) is taken as the level ends, with its
/// photos and end screens alive. The run's first level starts with the process's first scene, which has no
/// scene change before it, so its settled figures are null.
/// </para>
/// </summary>
public sealed class LevelFigures
{
    private readonly TextWriter _out;
    private readonly List<double> _loads = new();
    private readonly List<double> _rss = new();
    private readonly List<double> _rssEnd = new();
    private double? _pendingLoad;
    private IReadOnlyList<KeyValuePair<string, double>>? _settled;

    private readonly Func<IEnumerable<KeyValuePair<string, double>>>? _more;

    /// <param name="more">Further figures read at both points (the GPU's pictures and meshes); at the level's end they get an "_end" suffix.</param>
    public LevelFigures(TextWriter output, Func<IEnumerable<KeyValuePair<string, double>>>? more = null)
    {
        _out = output;
        _more = more;
    }

    public IReadOnlyList<double> LoadMs => _loads;
    /// <summary>The settled resident sets, one per level (NaN for a level without a scene change before it).</summary>
    public IReadOnlyList<double> RssMb => _rss;

    /// <summary>A scene finished loading; the game scene's loads are the levels'.</summary>
    public void SceneLoaded(string scene, double ms, string levelScene)
    {
        if (scene == levelScene) _pendingLoad = ms;
    }

    /// <summary>A scene change's release is done (the left scene collected, its GPU objects released, the heap trimmed): the settled reading.</summary>
    public void SceneReleased()
    {
        var native = NativeHeap.Figures();
        var figures = new List<KeyValuePair<string, double>>
        {
            new("rss_mb", Mb(Environment.WorkingSet)),
            new("managed_mb", Mb(GC.GetTotalMemory(false))),
            new("native_used_mb", native is { } n ? Mb(n.inUse) : double.NaN),
            new("native_free_mb", native is { } f ? Mb(f.heldFree) : double.NaN),
        };
        figures.AddRange(_more?.Invoke() ?? []);
        _settled = figures;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>Level <paramref name="level"/> (1-based count of this run) ended.</summary>
    public void LevelDone(int level)
    {
        double rssEnd = Mb(Environment.WorkingSet);
        var gc = GC.GetGCMemoryInfo();
        double load = _pendingLoad ?? double.NaN;
        _pendingLoad = null;
        var settled = _settled;
        _settled = null; // a level's settled reading is the one taken since the level before it ended
        double rss = settled?.FirstOrDefault(kv => kv.Key == "rss_mb").Value ?? double.NaN;
        _loads.Add(load);
        _rss.Add(rss);
        _rssEnd.Add(rssEnd);
        string F(double v) => double.IsNaN(v) ? "null" : v.ToString("0.##", CultureInfo.InvariantCulture);
        string Field(string key, double v) => ",\"" + key + "\":" + F(v);
        var line = new System.Text.StringBuilder("{\"bench\":\"level\",\"level\":" + level.ToString(CultureInfo.InvariantCulture));
        line.Append(Field("load_ms", load));
        if (settled != null) foreach (var kv in settled) line.Append(Field(kv.Key, kv.Value));
        else foreach (var key in new[] { "rss_mb", "managed_mb", "native_used_mb", "native_free_mb" }) line.Append(Field(key, double.NaN));
        line.Append(Field("rss_end_mb", rssEnd));
        line.Append(Field("gc_heap_end_mb", Mb(gc.HeapSizeBytes)));
        line.Append(",\"gc0\":" + GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture));
        line.Append(",\"gc1\":" + GC.CollectionCount(1).ToString(CultureInfo.InvariantCulture));
        line.Append(",\"gc2\":" + GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture));
        foreach (var kv in _more?.Invoke() ?? []) line.Append(Field(kv.Key + "_end", kv.Value));
        _out.WriteLine(line.Append('}').ToString());
        _out.Flush();
    }

    /// <summary>
    /// The summary: the first load against the median of the later ones, and the resident set's growth from
    /// level 10 to the last level, settled (the comparable figure) and at the levels' ends.
    /// </summary>
    public IEnumerable<KeyValuePair<string, double>> Summary()
    {
        var loads = _loads.Where(x => !double.IsNaN(x)).ToList();
        if (loads.Count > 0) yield return new("level_load_first_ms", Math.Round(loads[0], 2));
        if (loads.Count > 1)
        {
            var later = loads.Skip(1).OrderBy(x => x).ToList();
            double median = later[later.Count / 2];
            yield return new("level_load_later_median_ms", Math.Round(median, 2));
            if (median > 0) yield return new("level_load_first_ratio", Math.Round(loads[0] / median, 2));
        }
        if (_rss.Count >= 10)
        {
            if (!double.IsNaN(_rss[9]) && !double.IsNaN(_rss[^1]))
            {
                yield return new("rss_level10_mb", Math.Round(_rss[9], 1));
                yield return new("rss_last_level_mb", Math.Round(_rss[^1], 1));
                yield return new("rss_growth_after_level10_mb", Math.Round(_rss[^1] - _rss[9], 1));
            }
            yield return new("rss_end_level10_mb", Math.Round(_rssEnd[9], 1));
            yield return new("rss_end_last_level_mb", Math.Round(_rssEnd[^1], 1));
            yield return new("rss_end_growth_after_level10_mb", Math.Round(_rssEnd[^1] - _rssEnd[9], 1));
        }
    }
}
