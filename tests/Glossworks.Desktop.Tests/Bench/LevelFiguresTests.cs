using System.Text.Json;
using Glossworks.Desktop.Bench;

namespace Glossworks.Desktop.Tests.Bench;

public class LevelFiguresTests
{
    [Fact]
    public void Each_level_gets_the_load_of_its_own_game_scene_and_the_summary_sets_the_first_against_the_later_ones()
    {
        var output = new StringWriter();
        var figures = new LevelFigures(output, () => [new("gpu_meshes", 7)]);
        figures.SceneLoaded("GameScene", 90, "GameScene");
        figures.LevelDone(1);
        figures.SceneLoaded("StoreScene", 500, "GameScene"); // another scene between levels is no level load
        figures.SceneLoaded("GameScene", 30, "GameScene");
        figures.LevelDone(2);
        figures.SceneLoaded("GameScene", 20, "GameScene");
        figures.LevelDone(3);
        figures.LevelDone(4); // a level whose load was not measured

        var lines = Lines(output);
        Assert.Equal(new[] { 1, 2, 3, 4 }, lines.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(90, lines[0].GetProperty("load_ms").GetDouble());
        Assert.Equal(30, lines[1].GetProperty("load_ms").GetDouble());
        Assert.Equal(JsonValueKind.Null, lines[3].GetProperty("load_ms").ValueKind);
        foreach (var l in lines)
        {
            Assert.True(l.GetProperty("rss_end_mb").GetDouble() > 0);
            Assert.True(l.GetProperty("gc0").GetInt32() >= l.GetProperty("gc2").GetInt32());
            Assert.Equal(7, l.GetProperty("gpu_meshes_end").GetDouble());
        }

        var summary = figures.Summary().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(90, summary["level_load_first_ms"]);
        Assert.Equal(30, summary["level_load_later_median_ms"]);
        Assert.Equal(3, summary["level_load_first_ratio"]);
        Assert.False(summary.ContainsKey("rss_growth_after_level10_mb")); // fewer than ten levels
    }

    [Fact]
    public void The_settled_reading_is_the_one_after_the_scene_change_that_began_the_level_and_the_summary_compares_those()
    {
        var output = new StringWriter();
        double gpuPictureMb = 0;
        var figures = new LevelFigures(output, () => [new("gpu_picture_mb", gpuPictureMb)]);
        figures.LevelDone(1); // the process's first scene: no scene change before it
        for (int level = 2; level <= 12; level++)
        {
            gpuPictureMb = 10; // what is left once the last scene was released
            figures.SceneReleased();
            gpuPictureMb = 40; // the level's own photos and screens
            figures.LevelDone(level);
        }
        figures.SceneReleased(); // a store visited after the last level: no level of its own
        figures.LevelDone(13);
        figures.LevelDone(14); // no scene change since level 13 ended

        var lines = Lines(output);
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("rss_mb").ValueKind);
        Assert.Equal(JsonValueKind.Null, lines[13].GetProperty("rss_mb").ValueKind);
        foreach (var l in lines.Skip(1).Take(11))
        {
            Assert.True(l.GetProperty("rss_mb").GetDouble() > 0 && l.GetProperty("managed_mb").GetDouble() > 0);
            // the process's own pages are part of its resident set, never more
            if (OperatingSystem.IsLinux()) Assert.InRange(l.GetProperty("rss_anon_mb").GetDouble(), 1, l.GetProperty("rss_mb").GetDouble());
            Assert.Equal(10, l.GetProperty("gpu_picture_mb").GetDouble());
        }
        Assert.Equal(40, lines[12].GetProperty("gpu_picture_mb").GetDouble()); // the latest release before the level ended
        Assert.All(lines.Skip(1), l => Assert.Equal(40, l.GetProperty("gpu_picture_mb_end").GetDouble()));

        var summary = figures.Summary().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.False(summary.ContainsKey("rss_growth_after_level10_mb")); // the last level has no settled reading
        Assert.True(summary.ContainsKey("rss_end_growth_after_level10_mb"));
        Assert.False(summary.ContainsKey("rss_median_growth_mb")); // too few levels for two medians of five
    }

    private static List<JsonElement> Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
}
