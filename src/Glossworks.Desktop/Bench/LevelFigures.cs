using System.Globalization;
using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Bench;

/// <summary>
/// Under --bench with --autoplay: one JSON line per level played, with the milliseconds its game scene took
/// to load and show, and the process's memory, so that growth from level to level shows; and a summary for
/// the run's last line.
/// <para>
/// Memory is read at two points of each level. The settled reading (<c>rss_mb</c> and its anonymous part <c>rss_anon_mb</c>, <c>managed_mb</c>,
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
    private readonly List<double> _rssAnon = new();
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
            new("rss_anon_mb", AnonymousResidentMb()),
            new("managed_mb", Mb(GC.GetTotalMemory(false))),
            new("native_used_mb", native is { } n ? Mb(n.inUse) : double.NaN),
            new("native_free_mb", native is { } f ? Mb(f.heldFree) : double.NaN),
        };
        figures.AddRange(_more?.Invoke() ?? []);
        _settled = figures;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>
    /// The anonymous part of the resident set (Linux, else NaN): what the process allocated itself. The rest
    /// is pages of the program's and libraries' files, which the system reads in and drops as it pleases, so
    /// two runs of the same levels can differ by tens of MB there.
    /// </summary>
    private static double AnonymousResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(8).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }

    /// <summary>Level <paramref name="level"/> (1-based count of this run) ended.</summary>
    public void LevelDone(int level)
    {
        double rssEnd = Mb(Environment.WorkingSet);
        var gc = GC.GetGCMemoryInfo();
        double load = _pendingLoad ?? double.NaN;
        _pendingLoad = null;
        var settled = _settled;
        _settled = null; // a level's settled reading is the one taken since the level before it ended
        double Settled(string key) => settled?.FirstOrDefault(kv => kv.Key == key).Value ?? double.NaN;
        double rss = Settled("rss_mb");
        _loads.Add(load);
        _rss.Add(rss);
        _rssAnon.Add(Settled("rss_anon_mb"));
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

    private static double? Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        return v.Count == 0 ? null : v[v.Count / 2];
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
            if (!double.IsNaN(_rssAnon[9]) && !double.IsNaN(_rssAnon[^1]))
                yield return new("rss_anon_growth_after_level10_mb", Math.Round(_rssAnon[^1] - _rssAnon[9], 1));
            // one level's reading swings by several MB either way: the medians of levels 8 to 12 and of the last five
            if (_rss.Count >= 17 && Median(_rss.Skip(7).Take(5)) is double early && Median(_rss.TakeLast(5)) is double late)
            {
                yield return new("rss_median_levels_8_12_mb", Math.Round(early, 1));
                yield return new("rss_median_last_5_levels_mb", Math.Round(late, 1));
                yield return new("rss_median_growth_mb", Math.Round(late - early, 1));
            }
            yield return new("rss_end_level10_mb", Math.Round(_rssEnd[9], 1));
            yield return new("rss_end_last_level_mb", Math.Round(_rssEnd[^1], 1));
            yield return new("rss_end_growth_after_level10_mb", Math.Round(_rssEnd[^1] - _rssEnd[9], 1));
        }
    }
}
