using System.Globalization;

namespace Glossworks.Desktop.Bench;

/// <summary>
/// Under --bench with --autoplay: one JSON line per level played, with the milliseconds its game scene took
/// to load and show, and the process's memory when the level ended (resident set, managed heap, collections
/// so far), so that growth from level to level shows; and a summary for the run's last line.
/// </summary>
public sealed class LevelFigures
{
    private readonly TextWriter _out;
    private readonly List<double> _loads = new();
    private readonly List<double> _rss = new();
    private double? _pendingLoad;

    private readonly Func<IEnumerable<KeyValuePair<string, double>>>? _more;

    /// <param name="more">Further figures for each level's line (the GPU's pictures and meshes).</param>
    public LevelFigures(TextWriter output, Func<IEnumerable<KeyValuePair<string, double>>>? more = null)
    {
        _out = output;
        _more = more;
    }

    public IReadOnlyList<double> LoadMs => _loads;
    public IReadOnlyList<double> RssMb => _rss;

    /// <summary>A scene finished loading; the game scene's loads are the levels'.</summary>
    public void SceneLoaded(string scene, double ms, string levelScene)
    {
        if (scene == levelScene) _pendingLoad = ms;
    }

    /// <summary>Level <paramref name="level"/> (1-based count of this run) ended.</summary>
    public void LevelDone(int level)
    {
        double rss = Environment.WorkingSet / (1024.0 * 1024.0);
        var gc = GC.GetGCMemoryInfo();
        double load = _pendingLoad ?? double.NaN;
        _pendingLoad = null;
        _loads.Add(load);
        _rss.Add(rss);
        string F(double v) => double.IsNaN(v) ? "null" : v.ToString("0.##", CultureInfo.InvariantCulture);
        _out.WriteLine("{\"bench\":\"level\",\"level\":" + level.ToString(CultureInfo.InvariantCulture)
            + ",\"load_ms\":" + F(load)
            + ",\"rss_mb\":" + F(rss)
            + ",\"managed_mb\":" + F(GC.GetTotalMemory(false) / (1024.0 * 1024.0))
            + ",\"gc_heap_mb\":" + F(gc.HeapSizeBytes / (1024.0 * 1024.0))
            + ",\"gc0\":" + GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture)
            + ",\"gc1\":" + GC.CollectionCount(1).ToString(CultureInfo.InvariantCulture)
            + ",\"gc2\":" + GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture)
            + string.Concat((_more?.Invoke() ?? []).Select(kv => ",\"" + kv.Key + "\":" + F(kv.Value))) + "}");
        _out.Flush();
    }

    /// <summary>The summary: the first load against the median of the later ones, and the resident set's growth after level 10.</summary>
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
            yield return new("rss_level10_mb", Math.Round(_rss[9], 1));
            yield return new("rss_last_level_mb", Math.Round(_rss[^1], 1));
            yield return new("rss_growth_after_level10_mb", Math.Round(_rss[^1] - _rss[9], 1));
        }
    }
}
