/*
 * Checks how the player's progress moves between levels: tool unlock cycles, the bonus level rule,
 * skipped levels, the daily challenge and the cleanup of the exotic mode. Each test builds its own
 * LevelClearKit, writes the wanted progress into User, loads the scene and then calls the manager
 * directly; one test plays its levels through. User values that decide which level opens have to
 * be set before Load, while mode flags on the manager are set after it.
 */
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;

namespace Glossworks.Game.Tests.GameFlow;

public class LevelClearProgressionTests
{
    [Theory]
    // tools unlocked, cycle start, level now, progress, replayed bonus → unlocks, cycle length
    [InlineData(0, 1, 3, 2, false, true, 2)]     // first cycle after a fresh start: two levels
    [InlineData(0, 1, 2, 1, false, false, 2)]
    [InlineData(1, 3, 8, 7, false, true, 7)]     // five levels 3..7 and the bonus levels before 4 and 8
    [InlineData(1, 3, 8, 6, false, false, 7)]
    [InlineData(4, 10, 15, 6, false, true, 6)]   // 10..14 and the bonus level before 12
    [InlineData(7, 15, 20, 6, false, false, 7)]  // the last count serves every later cycle; bonus before 16 and 20
    [InlineData(0, 1, 3, 2, true, false, 2)]     // while the bonus level is replayed no tool unlocks
    public void Tool_unlocks_when_the_cycle_is_full(int unlocked, long cycleStart, long level, int progress, bool playAgain, bool unlocks, int length)
    {
        // In the first row levels 1 and 2 fill a cycle of two, so a progress of 2 on reaching
        // level 3 unlocks the tool. The fourth row has 6 of 7 and stays as it is.
        using var k = new LevelClearKit(level);
        k.User.toolsUnlockedCount = unlocked;
        k.User.toolsCycleStartLevel = cycleStart;
        k.User.currentToolsProgress = progress;
        // Counts the bonus level before this level as played, for example 7 for level 8, so that a
        // pending one does not open instead.
        k.User.bonusLevelCompletedLevel = level - 1;
        k.Load();
        // Raised by hand so that the unlock can be seen to clear it, and the other rows to leave
        // it alone.
        k.Metagame.needToShowFreeLipstick = true;
        k.Manager.IsBonusGamePlayAgain = playAgain;
        k.Manager.UpdateToolsProgression();

        var u = k.User;
        if (unlocks)
        {
            // The new cycle starts at the level the player is on now, with its count back at zero.
            Assert.Equal((0, unlocked + 1, level), (u.currentToolsProgress, u.toolsUnlockedCount, u.toolsCycleStartLevel));
            Assert.False(k.Metagame.needToShowFreeLipstick);
        }
        else
        {
            // The length is compared only here, because an unlock already moves the manager on to
            // the next cycle's length.
            Assert.Equal(length, k.Manager.TotalLevelsToUnlockNewTool);
            Assert.Equal((progress, unlocked, cycleStart), (u.currentToolsProgress, u.toolsUnlockedCount, u.toolsCycleStartLevel));
            Assert.True(k.Metagame.needToShowFreeLipstick);
        }
        Assert.Equal(u.currentToolsProgress, k.Manager.newToolProgression);
    }

    /// <summary>
    /// Levels 1 and 2 are played and bring the progress to 2. The third pass only loads level 3 and
    /// runs the update, which is where the unlock happens, so it stops before playing.
    /// </summary>
    [Fact]
    public void A_fresh_player_unlocks_the_first_tool_after_two_cleared_levels()
    {
        using var k = new LevelClearKit(level: 1);
        for (int i = 0; i < 3; i++)
        {
            k.Load();
            k.Manager.UpdateToolsProgression();        // what the home screen runs before play
            if (i == 2) break;
            Assert.Equal(0, k.User.toolsUnlockedCount);
            k.PlayToEnd();
        }
        Assert.Equal(1, k.User.toolsUnlockedCount);
        Assert.Equal(3, k.User.toolsCycleStartLevel);
        // The second cycle is five levels, 3 to 7, plus the bonus levels before 4 and 8.
        Assert.Equal(7, k.Manager.TotalLevelsToUnlockNewTool);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(7, true)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    public void The_level_after_every_fourth_minus_one_follows_a_bonus_level(long l, bool bonus)
    {
        using var k = new LevelClearKit();
        k.Load();
        // The rule holds when l + 1 divides by four: 3 and 7 give true, while 4 and 12 give false.
        Assert.Equal(bonus, k.Manager.IsHaveBonusLevel(l));
    }

    [Fact]
    public void Skipping_a_level_moves_on_without_photo_likes_or_exotic_level()
    {
        // Clearing level 9 would unlock an exotic level, so an exoticLevel still at 0 shows that
        // skipping does not.
        using var k = new LevelClearKit(level: 9);
        k.User.currentToolsProgress = 1;
        k.Load();
        k.Kit.StartPlay();
        // Held from before the skip, since k.Screen gives the new screen once the scene has loaded
        // again.
        var screen = k.Screen;
        k.Manager.SkipCurrentLevel();
        k.Host.Step();

        Assert.Equal(10, k.User.level);
        Assert.Equal(2, k.User.currentToolsProgress);
        Assert.Equal(0, k.User.exoticLevel);
        Assert.Empty(k.Gallery.gallery!.ImagesList);
        Assert.Empty(k.Renderer.Renders);
        Assert.True(screen.IsDestroyed);
        Assert.Equal("Levels/Level1009", k.Manager.CurrentLevelPath);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Skipping_a_daily_level_counts_it_and_the_last_one_ends_the_challenge(int doneBefore, bool stillDaily)
    {
        // With 0 done the skip makes 1 of 3 and the challenge goes on; with 2 done it makes 3 of
        // 3. The level must be counted before the check for the end, hence "complete" before
        // "challenge".
        using var k = new LevelClearKit(level: 5);
        var daily = new ScriptedDailyBonus { Levels = 3, Completed = doneBefore };
        k.World.SetSingleton<IDailyBonusManager>(daily);
        k.User.currentToolsProgress = 1;
        k.Load();
        k.Manager.StratDailyBonus();
        var screen = k.Screen;
        k.Manager.SkipCurrentDailyBonusLevel();
        k.Host.Step();

        Assert.Equal(doneBefore + 1, daily.Completed);
        Assert.Equal(stillDaily, k.Manager.IsDailyBonusGame);
        Assert.Equal(stillDaily ? new[] { "complete" } : new[] { "complete", "challenge" }, daily.Calls);
        Assert.Equal((5L, 1), (k.User.level, k.User.currentToolsProgress));
        Assert.Equal(stillDaily, screen.IsDestroyed);   // after the last level the chest opens over the screen
        Assert.Equal(!stillDaily, k.World.FindObjectOfType<DailyBonusChestOpenPopup>() != null);
    }

    [Fact]
    public void Closing_the_daily_challenge_tells_the_challenge_the_player_left()
    {
        using var k = new LevelClearKit();
        var daily = new ScriptedDailyBonus();
        k.World.SetSingleton<IDailyBonusManager>(daily);
        k.Load();
        k.Manager.StratDailyBonus();
        k.Manager.EndDailyBonus();
        Assert.False(k.Manager.IsDailyBonusGame);
        Assert.Equal(new[] { "exit" }, daily.Calls);
    }

    /// <summary>
    /// The entry has to survive while the gallery is open, but the exotic flag falls in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Cleanup_ends_the_exotic_mode_and_keeps_the_entry_only_while_the_gallery_is_open(bool galleryOpen, bool entryKept)
    {
        using var k = new LevelClearKit();
        k.Load();
        var m = k.Manager;
        var entry = new ImageData { _name = "Photo_3" };
        m.IsExoticLevel = true;
        m.IsGalleryOpen = galleryOpen;
        m.CurrentPlayingLevelImageData = entry;
        m.Cleanup();
        Assert.False(m.IsExoticLevel);
        Assert.Equal(entryKept ? entry : null, m.CurrentPlayingLevelImageData);
    }
}
