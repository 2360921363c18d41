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

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, lines.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(90, lines[0].GetProperty("load_ms").GetDouble());
        Assert.Equal(30, lines[1].GetProperty("load_ms").GetDouble());
        Assert.Equal(JsonValueKind.Null, lines[3].GetProperty("load_ms").ValueKind);
        foreach (var l in lines)
        {
            Assert.True(l.GetProperty("rss_mb").GetDouble() > 0);
            Assert.True(l.GetProperty("gc0").GetInt32() >= l.GetProperty("gc2").GetInt32());
            Assert.Equal(7, l.GetProperty("gpu_meshes").GetDouble());
        }

        var summary = figures.Summary().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(90, summary["level_load_first_ms"]);
        Assert.Equal(30, summary["level_load_later_median_ms"]);
        Assert.Equal(3, summary["level_load_first_ratio"]);
        Assert.False(summary.ContainsKey("rss_growth_after_level10_mb")); // fewer than ten levels
    }
}
