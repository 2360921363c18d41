/*
 * Runs the daily challenge from scene load to level end and checks the chosen level path, the
 * logged start events and the saved progress. Kit writes the opening time and progress into the
 * player record first, because Load decides from them whether the challenge or the regular level
 * starts. After an exit, CheckAndSetDailyBonusForAutoStart holds the challenge back until the app
 * has been away long enough.
 */
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>The daily challenge played through the real game scene: what is loaded, counted and saved.</summary>
public class DailyBonusGameTests
{
    /// <summary>
    /// A positive minutesSinceOpen puts the opening in the past; −1 puts it a minute ahead, so the
    /// challenge is not due yet.
    /// </summary>
    private static LevelClearKit Kit(int minutesSinceOpen, int daysDone = 0, int levelsDone = 0)
    {
        var k = new LevelClearKit(level: 6);
        k.User.NextDailyBonusTime = k.Host.DateTime.Now.AddMinutes(-minutesSinceOpen);
        k.User.dailyBonusLastPlayedDay = daysDone;
        k.User.dailyBonusCompletedLevels = levelsDone;
        return k;
    }

    /// <summary>
    /// A finished day stands for three entries: one day and two levels skip 83 to 87 and give
    /// Level88. When nothing is due, player level 6 loads LevelsInOrder[5].
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, true, "DailyBonusLevels/Level83")]
    [InlineData(0, 1, 2, true, "DailyBonusLevels/Level88")]
    [InlineData(-1, 1, 0, false, null)]           // opens in a minute: the regular level
    public void At_start_up_a_due_challenge_becomes_the_game(int minutesSinceOpen, int daysDone, int levelsDone, bool daily, string? path)
    {
        using var k = Kit(minutesSinceOpen, daysDone, levelsDone);
        k.Load();
        Assert.Equal(daily, k.Manager.IsDailyBonusGame);
        Assert.Equal(path ?? "Levels/Level" + k.Kit.LevelsInOrder[5], k.Manager.CurrentLevelPath);
    }

    [Fact]
    public void The_three_levels_load_in_turn_then_the_challenge_closes_for_a_day()
    {
        using var k = Kit(minutesSinceOpen: 60, daysDone: 1);
        var now = k.Host.DateTime.Now;
        var loaded = new List<string>();
        k.Load();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(k.Manager.IsDailyBonusGame);
            loaded.Add(k.Manager.CurrentLevelPath);
            k.PlayToEnd();
            k.Host.Run(2.7f);                       // the next challenge level or, after the last, the chest
            if (i < 2) k.Host.Step();
        }

        Assert.Equal(new[] { "DailyBonusLevels/Level86", "DailyBonusLevels/Level87", "DailyBonusLevels/Level88" }, loaded);
        var starts = k.Platform.EventLog.Events.Where(e => e.Name == "Progression-DailyChallenge-LevelStart")
            .Select(e => Assert.Single(e.Parameters!)).ToArray();
        Assert.Equal(new[] { ("Day_2", "Level_0"), ("Day_2", "Level_1"), ("Day_2", "Level_2") }, starts.Select(p => (p.Key, p.Value)));
        Assert.False(k.Manager.IsDailyBonusGame);
        // The regular level stays at 6 although three levels were cleared, and the count of the
        // day returns to 0 as the finished days become 2.
        Assert.Equal((2, 0, 6L), (k.User.dailyBonusLastPlayedDay, k.User.dailyBonusCompletedLevels, k.User.level));
        // Exact equality holds only while running frames leaves the host's wall clock alone.
        Assert.Equal(now.AddDays(1), k.User.NextDailyBonusTime);
    }

    [Fact]
    public void Closing_the_challenge_keeps_it_from_starting_by_itself_for_the_rest_of_the_run()
    {
        using var k = Kit(minutesSinceOpen: 10);
        k.Load();
        Assert.True(k.Manager.IsDailyBonusGame);
        k.Manager.EndDailyBonus();
        k.Screen.OnNextLevelClick();
        k.Host.Steps(2);

        k.Manager.CheckAndSetDailyBonusForAutoStart();
        Assert.False(k.Manager.IsDailyBonusGame);
        Assert.True(DailyBonusManager.GetInstance().UserExit);
        Assert.StartsWith("Levels/Level", k.Manager.CurrentLevelPath);
        Assert.Equal(0, k.User.dailyBonusCompletedLevels);

        k.Host.Focus(false);
        // Six minutes exceed the five after which an exit is forgotten; the clock must move
        // between losing and regaining focus.
        k.Host.DateTime.Now = k.Host.DateTime.Now.AddMinutes(6);
        k.Host.Focus(true);
        k.Manager.CheckAndSetDailyBonusForAutoStart();
        Assert.True(k.Manager.IsDailyBonusGame);
    }
}
