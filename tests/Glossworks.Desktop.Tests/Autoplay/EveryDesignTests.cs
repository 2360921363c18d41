using System.Collections.Concurrent;
using Glossworks.Content.Data;
using Glossworks.Content.Scenes;
using Glossworks.Game.Gallery;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;

namespace Glossworks.Desktop.Tests.Autoplay;

/// <summary>
/// Every level a player can meet is played to its end by the driver: each design of the level order at the
/// first level that uses it (with that level's bad-lip switch), the bonus level, every exotic level and every
/// daily-challenge level, at the longest frame the game clock gives a slow machine (a third of a second:
/// stitching and stage hand-overs have failed at long frames before).
/// </summary>
public class EveryDesignTests
{
    private const float LongestFrame = 1f / 3f;

    private sealed record Case(string name, Action<UserData> setUp, Action<Glossworks.Engine.HeadlessHost>? afterLoad = null);

    private static IEnumerable<Case> Cases()
    {
        foreach (int design in LevelTables.levelsInOrder.Distinct())
        {
            long level = LevelTables.FirstLevelOfDesign(design)!.Value;
            // the bonus turn would come first at a multiple of four: as if it was played just before
            yield return new Case($"level {level} (design {design})", u => { u.level = level; u.bonusLevelCompletedLevel = level - 1; });
        }
        yield return new Case("the bonus level", u => u.level = 4);
        for (int design = 1; design <= LevelTables.ExoticLevelCount; design++)
        {
            int d = design;
            yield return new Case($"exotic level {d}", u => u.level = 10, host =>
            {
                var m = host.World.GetSingleton<GameManager>()!;
                m.IsExoticLevel = true;
                m.CurrentPlayingLevelImageData = new ImageData { _designNumber = d, _isRVLevel = true, _levelNumber = 10 };
                host.LoadScene(GameScene.Name);
            });
        }
        // the challenge's levels in the order they are played, three a day
        for (int i = 0; i < LevelTables.dailyBonusLevels.Length; i++)
        {
            int n = i;
            yield return new Case($"daily level {LevelTables.dailyBonusLevels[n]} (day {n / 3 + 1})", u =>
            {
                u.level = 30;
                u.NextDailyBonusTime = new DateTime(2000, 1, 1);
                u.dailyBonusLastPlayedDay = n / 3;
                u.dailyBonusCompletedLevels = n % 3;
            });
        }
    }

    [Fact]
    public void Every_level_a_player_can_meet_is_played_to_its_end_at_long_frames()
    {
        var failures = new ConcurrentBag<string>();
        var cases = Cases().ToList();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, c =>
        {
            var (driver, output, world) = AutoplayTests.Play(1, 3000f, frameSeconds: LongestFrame, setUp: c.setUp, offerChance: 0.0, afterLoad: c.afterLoad);
            if (driver.ExitCode != 0 || driver.LevelsDone != 1)
                failures.Add($"{c.name}: {driver.Failure ?? "not finished"} after {world.Clock.time:0} game seconds {output.ToString().Trim()}");
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {cases.Count} levels did not finish:\n" + string.Join("\n", failures.Order()));
    }
}
