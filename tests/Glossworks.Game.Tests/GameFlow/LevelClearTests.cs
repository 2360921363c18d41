/*
 * Plays levels to their result and checks what a clear leaves behind for each kind of level:
 * normal, bonus, replayed, exotic and daily. A test sets the player's record, loads the scene
 * through LevelClearKit and lets PlayToEnd finish the stages, then reads the user data, the
 * gallery, the photo files and the recorded service calls. For replays and exotic levels the scene
 * is loaded twice, as the manager must exist before its mode flags can be set and the second load
 * picks the level from them. Several tests then run the clock on to see which screen follows.
 */
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Platform;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.GameFlow;

public class LevelClearTests
{
    [Fact]
    public void Normal_clear_photographs_stores_scores_reports_and_moves_the_player_on()
    {
        // Level 5 has no bonus level before it and unlocks no exotic level, so only the plain
        // clear is seen.
        using var k = new LevelClearKit(level: 5);
        k.User.usingItems[StoreItemType.PhotoFrame] = "frame_3";
        k.User.currentToolsProgress = 2;
        k.ClearLevel();
        var m = k.Manager;

        // The likes belong to level 5, the one just cleared, although the player's level has
        // already moved to 6.
        Assert.Equal(500, m.TotalLikesInLevel);
        Assert.Equal(6, k.User.level);
        Assert.Equal(3, k.User.currentToolsProgress);
        Assert.Equal(1, k.Metagame.FreeLipstickLevelGap);

        // the photo: the photo camera rendered once into the gallery texture at size 1.6, and kept its own target
        var photoCam = k.Screen.PhotoCamera!;
        // The renderer notes target and size at the moment of the render, so they can still be
        // checked after the camera has its own target back. Single also proves that no second
        // photo was taken.
        var render = Assert.Single(k.Renderer.Renders);
        Assert.Same(photoCam.Camera, render.Camera);
        Assert.Same(m.FinalPhotoCamRender, render.Target);
        Assert.Equal(1.6f, render.Size);
        Assert.NotSame(m.FinalPhotoCamRender, photoCam.Camera!.targetTexture);
        Assert.NotNull(photoCam.Camera.targetTexture);

        // the gallery entry of design 1004 (level 5) with the frame in use, and its photo file
        var entry = Assert.IsType<ImageData>(m.CurrentPlayingLevelImageData);
        // A normal level uses the design numbered level + 999, so level 5 gives 1004.
        Assert.Equal("Photo_1004", entry._name);
        Assert.Equal(5, entry._levelNumber);
        Assert.True(entry._isLevelCompleted);
        Assert.Equal("frame_3", entry._frameID);
        var png = Png.Decode(File.ReadAllBytes(k.PhotoPath("Photo_1004")));
        // Colour type 2 in a PNG is RGB without an alpha channel.
        Assert.Equal((512, 512, (byte)2), (png.width, png.height, png.colorType));

        // The leaderboard gets the cleared level, 5, and not the next one.
        Assert.Equal((5L, GameSettings.Defaults.LeaderboardId), Assert.Single(k.Platform.Leaderboard.Reported));
        Assert.Contains(k.Platform.Progression.Events, e => e.Status == ProgressionStatus.Complete && e.Name == "Level" && e.Score == 5);
        var done = Assert.Single(k.Platform.EventLog.Events, e => e.Name == "Progression-Game-LevelComplete");
        Assert.Equal("Level_5", done.Parameters!["Level"]);
        Assert.Null(m.NextExoticLevelToDisplay);

        // the record on disk already names the next level
        var stored = k.World.Services.Get<Glossworks.Engine.Storage.SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;
        // Read back through the store and not from k.User, so it proves that the save came after
        // the level was raised.
        Assert.Equal(6, stored.level);
    }

    /// <summary>
    /// Levels 4 and 9 leave a remainder of 4 when divided by five. The number goes up by one with
    /// each unlock while the design wraps: number 24 is 23 past number 1 and shares its design, 22.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1, 22)]
    [InlineData(9, 1, 2, 23)]
    [InlineData(4, 23, 24, 22)]   // the exotic designs repeat after 23
    public void Clearing_every_fifth_level_from_four_unlocks_the_next_exotic_level(long level, long unlocked, long number, int design)
    {
        using var k = new LevelClearKit(level);
        k.User.exoticLevel = unlocked;
        k.User.bonusLevelCompletedLevel = level - 1;   // the bonus level before level 4 is behind us
        k.ClearLevel();

        Assert.Equal(number, k.User.exoticLevel);
        var exotic = Assert.IsType<ImageData>(k.Manager.NextExoticLevelToDisplay);
        // The entry to display must be the very object the gallery holds, so that completing it
        // later changes the gallery too.
        Assert.Same(k.Gallery.FindByName("Exotic_Photo_" + number), exotic);
        Assert.Equal((number, (long)design, true, false), (exotic._levelNumber, exotic._designNumber, exotic._isRVLevel, exotic._isLevelCompleted));
        // With the next check this leaves the tens from 100 to 170. The reward is tested as a
        // range because it is not tied to one value.
        Assert.InRange(exotic._rewardDiamond, 100, 170);
        Assert.Equal(0, exotic._rewardDiamond % 10);
        // Unlocking adds only the entry; the photo file comes when the exotic level itself is
        // played to its end.
        Assert.False(File.Exists(k.PhotoPath(exotic._name)));
    }

    /// <summary>
    /// Level 5 comes right after an unlocking level and level 8 right after a bonus level; neither
    /// place unlocks an exotic one.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void Other_levels_unlock_no_exotic_level(long level)
    {
        using var k = new LevelClearKit(level);
        k.User.bonusLevelCompletedLevel = level - 1;   // no bonus level first
        k.ClearLevel();
        Assert.Equal(0, k.User.exoticLevel);
        Assert.Null(k.Manager.NextExoticLevelToDisplay);
        Assert.DoesNotContain(k.Gallery.gallery!.ImagesList, e => e._isRVLevel);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(5, 500)]
    [InlineData(10, 1000)]
    [InlineData(20, 10000)]
    [InlineData(33, 29000)]
    [InlineData(77, 616666)]
    // the fraction is rounded to single precision before it scales the likes
    [InlineData(699, 497000002)]
    [InlineData(777, 628333330)]
    [InlineData(999, 998333334)]
    // the curve's last point holds from level 1000 on
    [InlineData(1000, 1000000000)]
    [InlineData(4321, 1000000000)]
    public void Likes_follow_the_curve(long level, long likes)
    {
        // The score is asked for directly after Load, so no level has to be played. Up to level 10
        // the rows give 100 likes per level; after that the curve climbs much faster, with 10000
        // at level 20.
        using var k = new LevelClearKit(level);
        k.Load();
        k.Manager.UpdateScore();
        Assert.Equal(likes, k.Manager.TotalLikesInLevel);
    }

    [Fact]
    public void Bonus_level_marks_itself_played_keeps_the_level_and_counts_towards_the_tool()
    {
        // No bonus level is marked as played, so the one due after level 7 opens before level 8.
        using var k = new LevelClearKit(level: 8);
        k.User.currentToolsProgress = 4;
        k.Load();
        Assert.True(k.Manager.IsBonusGame);
        Assert.Equal("BonusLevels/Level1", k.Manager.CurrentLevelPath);
        k.PlayToEnd();

        Assert.False(k.Manager.IsBonusGame);
        // The mark is the player's level minus one, 8 - 1 = 7. It is what keeps the same bonus
        // level from opening again on the next load.
        Assert.Equal(7, k.User.bonusLevelCompletedLevel);
        Assert.Equal(8, k.User.level);
        // Bonus levels fill the tool cycle like normal ones, which is why the cycle lengths
        // include them.
        Assert.Equal(5, k.User.currentToolsProgress);
        Assert.Equal(0, k.Manager.TotalLikesInLevel);
        Assert.Empty(k.Gallery.gallery!.ImagesList);
        Assert.Empty(k.Renderer.Renders);
        Assert.Equal("Level_8", Assert.Single(k.Platform.EventLog.Events, e => e.Name == "Progression-BonusGame-LevelComplete").Parameters!["Level"]);

        // the bonus reward layer shows; once it is left the next level follows: the normal level 8
        k.Host.Run(2.7f);
        var layer = k.World.FindObjectOfType<Glossworks.Game.Screens.Popups.BonusCompleteLayer>();
        Assert.NotNull(layer);
        // The flow waits on this layer, so the next level loads only after it is left.
        layer!.OnNoThanksClick();
        k.Host.Run(1.1f);
        // The player's level never moved, so the load now gives level 8 its own design, 8 + 999 =
        // 1007.
        Assert.Equal("Levels/Level1007", k.Manager.CurrentLevelPath);
        Assert.False(k.Manager.IsBonusGame);
    }

    [Fact]
    public void A_replayed_bonus_level_counts_nothing_towards_the_tool()
    {
        // Level 6 has no bonus level due, so the bonus game in the second load can come only from
        // the replay call.
        using var k = new LevelClearKit(level: 6);
        k.User.currentToolsProgress = 4;
        k.Load();
        k.Manager.PlayAgainBonusGame();
        k.Load();
        Assert.True(k.Manager.IsBonusGame);
        k.PlayToEnd();
        Assert.Equal(4, k.User.currentToolsProgress);
        Assert.Equal(6, k.User.level);
        // The mark is still written on a replay, as 6 - 1 = 5; only the tool progress is left out.
        Assert.Equal(5, k.User.bonusLevelCompletedLevel);

        k.Host.Run(2.7f);                               // no reward layer: the replay flag ends with the level
        Assert.False(k.Manager.IsBonusGamePlayAgain);
        Assert.False(k.Manager.IsBonusGame);
    }

    public static TheoryData<bool, string, string> Replays => new()
    {
        // exotic (unlocked earlier, not the one just unlocked), entry name, completion event
        { false, "Photo_1006", "Progression-GalleryLevel-LevelComplete" },
        { true, "Exotic_Photo_3", "" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void Replays_rewrite_their_entry_and_return_to_the_gallery_without_touching_progress(bool exotic, string name, string completeEvent)
    {
        using var k = new LevelClearKit(level: 12);
        k.User.currentToolsProgress = 3;
        k.User.usingItems[StoreItemType.PhotoFrame] = "frame_1";
        k.Load();
        var g = k.Gallery;
        // Both entries are stored before the replay. The gallery one is level 7 with design 1006
        // and starts with frame_0, so finding frame_1 later proves that the entry was rewritten
        // with the frame in use.
        var entry = exotic
            ? g.SaveExoticLevelToGallery(3, 21, 120)
            : g.SaveImageToGallery(new Texture2D(512, 512), 7, 1006, "frame_0");
        var m = k.Manager;
        // An exotic replay runs under the exotic flag and not the gallery flag. It counts as a
        // replay because its entry is not the one in NextExoticLevelToDisplay.
        m.IsExoticLevel = exotic;
        m.IsPlayAgainFromGallery = !exotic;
        m.CurrentPlayingLevelImageData = entry;
        // The flags and the entry take effect at this load, so they must be set before it.
        k.Load();
        k.PlayToEnd();

        Assert.Equal(12, k.User.level);
        Assert.Equal(3, k.User.currentToolsProgress);
        Assert.Equal(0, m.TotalLikesInLevel);
        Assert.True(entry._isLevelCompleted);
        Assert.Equal("frame_1", entry._frameID);
        Assert.Equal(512, k.ReadPhoto(name).width);
        Assert.DoesNotContain(k.Platform.EventLog.Names, n => n == "Progression-Game-LevelComplete" || n == "Progression-Game-ExoticLevelComplete");
        // An empty event name means that the row expects no particular completion event; the check
        // above still rules out the two scored ones.
        if (completeEvent.Length > 0)
            Assert.Equal("Level_7", Assert.Single(k.Platform.EventLog.Events, e => e.Name == completeEvent).Parameters!["GalleryLevel"]);
        Assert.False(m.IsExoticLevel);

        k.Host.Run(2.7f);                               // back to the game scene (whose home reopens the gallery)
        Assert.False(m.IsPlayAgainFromGallery);
        // A replay goes round the level clear screen, unlike a scored level.
        Assert.False(k.Screen.GameCompleteUI!.sceneObject.activeSelf);
        Assert.Equal(12, k.User.level);
    }

    [Fact]
    public void The_exotic_level_just_unlocked_is_scored_and_completed_and_reaches_the_level_clear_screen()
    {
        using var k = new LevelClearKit(level: 4);
        // Without this the bonus level due after level 3 would be played in place of level 4.
        k.User.bonusLevelCompletedLevel = 3;
        k.ClearLevel();
        var m = k.Manager;
        // Kept here because the manager drops its own reference when the level is completed.
        var exotic = m.NextExoticLevelToDisplay!;
        k.Host.Run(0.5f);
        m.IsExoticLevel = true;                         // what the exotic-level popup does when the player takes it
        m.CurrentPlayingLevelImageData = exotic;
        k.Load();
        Assert.Equal("ExoticLevels/Level22", m.CurrentLevelPath);
        k.PlayToEnd();

        // Clearing level 4 had already moved the player to 5, and the exotic level adds nothing to
        // that.
        Assert.Equal(5, k.User.level);
        Assert.Equal(500, m.TotalLikesInLevel);         // the likes of the player's level
        Assert.True(exotic._isLevelCompleted);
        Assert.Null(m.NextExoticLevelToDisplay);
        Assert.True(File.Exists(k.PhotoPath("Exotic_Photo_1")));
        // The score reported is the exotic level's own number, 1, not the player's level.
        Assert.Contains(k.Platform.Progression.Events, e => e.Status == ProgressionStatus.Complete && e.Name == "ExoticLevel" && e.Score == 1);
        Assert.Equal("Level_1", Assert.Single(k.Platform.EventLog.Events, e => e.Name == "Progression-Game-ExoticLevelComplete").Parameters!["ExoticLevel"]);

        k.Host.Run(2.7f);
        Assert.True(k.Screen.GameCompleteUI!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Daily_challenge_levels_count_towards_the_challenge_only(int doneBefore, bool last)
    {
        using var k = new LevelClearKit(level: 6);
        // With 1 done this level is the second of three; with 2 done it is the last and closes the
        // challenge.
        var daily = new ScriptedDailyBonus { Levels = 3, Completed = doneBefore, Day = 4 };
        k.World.SetSingleton<IDailyBonusManager>(daily);
        k.User.currentToolsProgress = 1;
        k.Load();
        k.Manager.StratDailyBonus();
        k.PlayToEnd();

        Assert.Equal(6, k.User.level);
        Assert.Equal(1, k.User.currentToolsProgress);
        Assert.Equal(0, k.Manager.TotalLikesInLevel);
        Assert.Empty(k.Renderer.Renders);
        Assert.Empty(k.Gallery.gallery!.ImagesList);
        var e = Assert.Single(k.Platform.EventLog.Events, e => e.Name == "Progression-DailyChallenge-LevelComplete");
        // The day is part of the parameter's name and the value counts from one: 1 done before
        // gives Level_2.
        Assert.Equal("Level_" + (doneBefore + 1), e.Parameters!["Day_4"]);
        Assert.Equal(!last, k.Manager.IsDailyBonusGame);
        Assert.Equal(last ? new[] { "complete", "challenge" } : new[] { "complete" }, daily.Calls);

        // Held before the clock runs, to tell a reloaded scene from one that stays with the chest
        // opened over it.
        var screen = k.Screen;
        k.Host.Run(2.7f);                               // the next challenge level, or the chest
        Assert.Equal(!last, screen.IsDestroyed);
        Assert.Equal(last, k.World.FindObjectOfType<DailyBonusChestOpenPopup>() != null);
        Assert.False(k.Screen.GameCompleteUI!.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_a_daily_challenge_a_daily_level_ends_the_challenge()
    {
        // NoDailyBonusChallenge stands in for a missing challenge, and one finished level is
        // enough to leave the mode. The player's level stays at 3.
        using var k = new LevelClearKit(level: 3);
        k.World.SetSingleton<IDailyBonusManager>(NoDailyBonusChallenge.Instance);
        k.Load();
        k.Manager.StratDailyBonus();
        k.PlayToEnd();
        Assert.False(k.Manager.IsDailyBonusGame);
        Assert.Equal(3, k.User.level);
    }
}
