/*
 * Checks how UserDataController creates, upgrades, saves and reloads the player's record. A test
 * typically plants a record through FreshStore, calls initialize on the controller of the
 * fixture's world and compares the record in memory with what another fresh store reads from disk.
 * Stored versions below 14 are upgraded, 14 is taken as it is, and 15 is copied aside before it is
 * rewritten. A restart of the game is played by a second fixture on the same folder, which leaves
 * deleting it to the first.
 */
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Tests.PlayerData;

public class UserDataControllerTests
{
    private const string Id = "UserData.txt";
    private static readonly string[] StarterItems = { "lipstick_0", "lasergun_0" };
    /// <summary>
    /// The order counts, because Assert.Equal compares lists item by item: the upgrade appends the
    /// laser gun behind the three items of OldRecord.
    /// </summary>
    private static readonly string[] Version7ItemsAfter = { "lipstick_0", "lipstick_3", "lasergun_2", "lasergun_0" };

    /// <summary>A record of an older game with every counter away from its default.</summary>
    private static UserData OldRecord(int version) => new()
    {
        userdataCreatedTime = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local),
        version = version,
        level = 23,
        totalLikes = 123456,
        primaryCurrency = 500,
        unlockedItems = new() { "lipstick_0", "lipstick_3", "lasergun_2" },
        usingItems = new() { [StoreItemType.Lipstick] = "lipstick_3", [StoreItemType.PhotoFrame] = "frame_2" },
        chestRoomOpenKeyCount = 2,
        lastKeyCollectedLevel = 21,
        mysteryBoxOpenCount = 4,
        mysteryBoxPercentage = 62.5f,
        ChestRoomOpenCount = 3,
        toolsUnlockedCount = 2,
        toolsCycleStartLevel = 19,
        currentToolsProgress = 3,
        bonusLevelCompletedLevel = 19,
        dailyBonusLastPlayedDay = 5,
        dailyBonusCompletedLevels = 2,
        rvLipstickUnlockPopupDisplayCount = 6,
        NextDailyBonusTime = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Local),
        SelectedSkinToneIndex = 1,
        ministoreSlot1DisplayCount = 7,
        ministoreSlot2DisplayCount = 8,
        ministoreSlot3DisplayCount = 9,
        miniStoreOpenCount = 10,
        exoticLevel = 4,
        mysteryBox2xFillButtonShowCount = 11,
        awesomeFrameUseCount = 12,
    };

    /// <summary>
    /// Stores the record, starts the controller on it and returns the controller's live record, so
    /// callers must load from a fresh store to see what was written.
    /// </summary>
    private static UserData StartWith(PlayerDataFixture f, UserData stored)
    {
        // Has to come before initialize, which would otherwise find nothing and create a new
        // record.
        f.FreshStore().Save(Id, stored);
        var c = UserDataController.getController(f.World);
        c.initialize();
        return c.userData!;
    }

    [Fact]
    public void First_start_creates_and_stores_a_record_with_the_defaults()
    {
        using var f = new PlayerDataFixture();
        var c = UserDataController.getController(f.World);
        Assert.Null(c.userData);
        c.initialize();

        // Loading through another store shows that initialize itself saved the record, without a
        // further call.
        var d = f.FreshStore().Load<UserData>(Id)!;
        // The fixture's clock carries 4242 extra ticks, about 0.42 ms, so a format that rounds to
        // milliseconds fails here.
        Assert.Equal(f.Clock.Now, d.userdataCreatedTime);
        Assert.Equal(14, d.version);
        Assert.Equal(1, d.level);
        Assert.Equal(0, d.totalLikes);
        Assert.Equal(0, d.primaryCurrency);
        Assert.Equal(StarterItems, d.unlockedItems);
        // Dictionaries are compared by content, not by order, and this also rules out any further
        // entry.
        Assert.Equal(new Dictionary<StoreItemType, string> { [StoreItemType.Lipstick] = "lipstick_0", [StoreItemType.LaserGun] = "lasergun_0" }, d.usingItems);
        Assert.False(d.usingItems.ContainsKey(StoreItemType.PhotoFrame));
        Assert.Equal((0, 0L, 0, 0f, 0), (d.chestRoomOpenKeyCount, d.lastKeyCollectedLevel, d.mysteryBoxOpenCount, d.mysteryBoxPercentage, d.ChestRoomOpenCount));
        Assert.Equal((0, 1L, 0, -1L), (d.toolsUnlockedCount, d.toolsCycleStartLevel, d.currentToolsProgress, d.bonusLevelCompletedLevel));
        Assert.Equal((0, 0, 0), (d.dailyBonusLastPlayedDay, d.dailyBonusCompletedLevels, d.rvLipstickUnlockPopupDisplayCount));
        // The clock stands at 09:41:23, so the first bonus of a new player is due at 10:11:23.
        Assert.Equal(f.Clock.Now.AddMinutes(30), d.NextDailyBonusTime);
        Assert.Equal(-2, d.SelectedSkinToneIndex);
        Assert.Equal((0, 0, 0, 0), (d.ministoreSlot1DisplayCount, d.ministoreSlot2DisplayCount, d.ministoreSlot3DisplayCount, d.miniStoreOpenCount));
        Assert.Equal((0L, 0, 0), (d.exoticLevel, d.mysteryBox2xFillButtonShowCount, d.awesomeFrameUseCount));
        Assert.True(f.Store.EncodingEnabled);
    }

    [Fact]
    public void A_version_1_record_keeps_its_level_and_loses_diamonds_items_and_keys()
    {
        using var f = new PlayerDataFixture();
        var d = StartWith(f, OldRecord(1));

        Assert.Equal(23, d.level);
        Assert.Equal(0, d.primaryCurrency);
        Assert.Equal(StarterItems, d.unlockedItems);
        Assert.Equal(new Dictionary<StoreItemType, string> { [StoreItemType.Lipstick] = "lipstick_0", [StoreItemType.LaserGun] = "lasergun_0" }, d.usingItems);
        Assert.Equal((0, 0L, 0f, 0, 0), (d.chestRoomOpenKeyCount, d.lastKeyCollectedLevel, d.mysteryBoxPercentage, d.mysteryBoxOpenCount, d.ChestRoomOpenCount));
        // Both level markers move from 19 to the player's level 23; they do not take the
        // new-record values -1 and 1 checked in the first-start test.
        Assert.Equal((23L, 23L, 0, 0), (d.bonusLevelCompletedLevel, d.toolsCycleStartLevel, d.toolsUnlockedCount, d.currentToolsProgress));
        // An upgraded player gets the current time, without the 30 minutes that a first start
        // adds.
        Assert.Equal(f.Clock.Now, d.NextDailyBonusTime);
        Assert.Equal((0, 0, 0), (d.dailyBonusLastPlayedDay, d.dailyBonusCompletedLevels, d.rvLipstickUnlockPopupDisplayCount));
        Assert.Equal(-2, d.SelectedSkinToneIndex);
        Assert.Equal((0, 0, 0, 0), (d.ministoreSlot1DisplayCount, d.ministoreSlot2DisplayCount, d.ministoreSlot3DisplayCount, d.miniStoreOpenCount));
        Assert.Equal((0L, 0, 0), (d.exoticLevel, d.mysteryBox2xFillButtonShowCount, d.awesomeFrameUseCount));
        // untouched by any step
        Assert.Equal(123456, d.totalLikes);
        // OldRecord builds a new object on each call, so the expected value cannot have been
        // changed by the upgrade.
        Assert.Equal(OldRecord(1).userdataCreatedTime, d.userdataCreatedTime);

        // The upgrade must also reach the disk during initialize, or it would run again at the
        // next start.
        var stored = f.FreshStore().Load<UserData>(Id)!;
        Assert.Equal(14, stored.version);
        Assert.Equal(23, stored.level);
        Assert.Equal(0, stored.primaryCurrency);
    }

    [Fact]
    public void A_version_7_record_gains_the_laser_gun_and_restarts_the_daily_challenge_only()
    {
        using var f = new PlayerDataFixture();
        // Holds the values from before the upgrade, in an object separate from the one that is
        // stored.
        var old = OldRecord(7);
        var d = StartWith(f, OldRecord(7));

        Assert.Equal(Version7ItemsAfter, d.unlockedItems);
        // The new item is not only owned but also put in use, while the two choices made earlier
        // stay as they were.
        Assert.Equal("lasergun_0", d.usingItems[StoreItemType.LaserGun]);
        Assert.Equal("lipstick_3", d.usingItems[StoreItemType.Lipstick]);
        Assert.Equal("frame_2", d.usingItems[StoreItemType.PhotoFrame]);
        Assert.Equal((0, 0), (d.dailyBonusLastPlayedDay, d.dailyBonusCompletedLevels));
        Assert.Equal((old.level, old.primaryCurrency, old.chestRoomOpenKeyCount, old.ChestRoomOpenCount), (d.level, d.primaryCurrency, d.chestRoomOpenKeyCount, d.ChestRoomOpenCount));
        Assert.Equal((old.exoticLevel, old.awesomeFrameUseCount, old.SelectedSkinToneIndex, old.miniStoreOpenCount), (d.exoticLevel, d.awesomeFrameUseCount, d.SelectedSkinToneIndex, d.miniStoreOpenCount));
        // The bonus time stays at 1 June 2026 here, whereas the upgrade from version 1 replaces
        // it.
        Assert.Equal((old.bonusLevelCompletedLevel, old.toolsCycleStartLevel, old.NextDailyBonusTime), (d.bonusLevelCompletedLevel, d.toolsCycleStartLevel, d.NextDailyBonusTime));
        Assert.Equal(14, f.FreshStore().Load<UserData>(Id)!.version);
    }

    [Fact]
    public void A_version_13_record_only_has_the_daily_challenge_reset()
    {
        using var f = new PlayerDataFixture();
        var old = OldRecord(13);
        var d = StartWith(f, OldRecord(13));

        Assert.Equal((0, 0), (d.dailyBonusLastPlayedDay, d.dailyBonusCompletedLevels));
        // OldRecord owns no laser gun, so an unchanged list shows that the step which adds it is
        // not run from version 13.
        Assert.Equal(old.unlockedItems, d.unlockedItems);
        Assert.Equal(old.usingItems, d.usingItems);
        Assert.Equal((old.level, old.primaryCurrency, old.rvLipstickUnlockPopupDisplayCount, old.mysteryBoxPercentage), (d.level, d.primaryCurrency, d.rvLipstickUnlockPopupDisplayCount, d.mysteryBoxPercentage));
        Assert.Equal(old.NextDailyBonusTime, d.NextDailyBonusTime);
        var stored = f.FreshStore().Load<UserData>(Id)!;
        Assert.Equal(14, stored.version);
        Assert.Equal(0, stored.dailyBonusLastPlayedDay);
    }

    [Fact]
    public void A_version_14_record_is_loaded_as_it_is_and_not_written_at_start()
    {
        using var f = new PlayerDataFixture();
        f.FreshStore().Save(Id, OldRecord(14));
        var before = File.ReadAllBytes(f.FileOf(Id));
        // A rewrite could produce the same bytes, so the write time is compared as well.
        var stamp = File.GetLastWriteTimeUtc(f.FileOf(Id));

        var c = UserDataController.getController(f.World);
        c.initialize();

        Assert.Equal(before, File.ReadAllBytes(f.FileOf(Id)));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(f.FileOf(Id)));
        // A second save would have left a backup, so its absence is one more sign that nothing was
        // written.
        Assert.DoesNotContain(Id + ".bak", f.Names());
        // The stored day 5 survives, which shows that the daily reset of the older versions did
        // not run.
        Assert.Equal(5, c.userData!.dailyBonusLastPlayedDay);
        Assert.Equal(OldRecord(14).NextDailyBonusTime, c.userData.NextDailyBonusTime);
    }

    [Fact]
    public void A_record_from_a_newer_game_is_kept_aside_before_it_is_rewritten()
    {
        using var f = new PlayerDataFixture();
        f.FreshStore().Save(Id, OldRecord(15));
        // Read before initialize, because afterwards the file under this name holds the rewritten
        // version 14 record.
        var original = File.ReadAllBytes(f.FileOf(Id));

        UserDataController.getController(f.World).initialize();

        var kept = Assert.Single(f.Names(), n => n.StartsWith(Id + ".v15-", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(f.FileOf(kept)));
        Assert.Equal(14, f.FreshStore().Load<UserData>(Id)!.version);
    }

    [Fact]
    public void An_unreadable_record_and_backup_give_a_new_record_and_are_kept()
    {
        using var f = new PlayerDataFixture();
        // Nothing was saved before this, so there is no backup to fall back to and a new record at
        // level 1 is the only way on.
        File.WriteAllText(f.FileOf(Id), "garbage");
        var c = UserDataController.getController(f.World);
        c.initialize();
        Assert.Equal(1, c.userData!.level);
        Assert.Equal("garbage", File.ReadAllText(f.FileOf(Assert.Single(f.Names(), n => n.StartsWith(Id + ".corrupt-", StringComparison.Ordinal)))));
        Assert.Equal(1, f.FreshStore().Load<UserData>(Id)!.level);
    }

    [Fact]
    public void A_damaged_record_falls_back_to_the_previous_save()
    {
        using var f = new PlayerDataFixture();
        var c = UserDataController.getController(f.World);
        c.initialize();
        // Three saves follow one another with 0, 40 and 42 diamonds, so the backup holds 40 when
        // the current file is damaged.
        c.addPrimaryCurrency(40);
        c.addPrimaryCurrency(2);
        var bytes = File.ReadAllBytes(f.FileOf(Id));
        File.WriteAllBytes(f.FileOf(Id), bytes[..(bytes.Length / 2)]);

        // A fixture given an existing folder does not delete it on Dispose, so the first one stays
        // its owner.
        using var next = new PlayerDataFixture(f.FolderPath);
        var again = UserDataController.getController(next.World);
        again.initialize();
        Assert.Equal(40, again.userData!.primaryCurrency);
    }

    [Fact]
    public void Diamonds_and_points_in_time_survive_the_next_run_exactly()
    {
        using var f = new PlayerDataFixture();
        var c = UserDataController.getController(f.World);
        c.initialize();
        c.addPrimaryCurrency(250);
        // A negative amount spends diamonds: 250 - 75 leaves 175.
        c.addPrimaryCurrency(-75);
        // On this night many European zones put the clock back and 02:30 occurs twice, so a detour
        // through UTC could come back an hour off. The 7 ticks are 700 ns, which a coarser format
        // would drop.
        c.userData!.NextDailyBonusTime = new DateTime(2026, 10, 25, 2, 30, 0, DateTimeKind.Local).AddTicks(7); // a clock-change night
        // Setting a field on the record writes nothing by itself, so this save is needed before
        // the next run can see it.
        c.SaveToLocal();

        using var next = new PlayerDataFixture(f.FolderPath);
        var again = UserDataController.getController(next.World);
        again.initialize();
        var d = again.userData!;
        Assert.Equal(175, d.primaryCurrency);
        Assert.Equal(c.userData.NextDailyBonusTime.Ticks, d.NextDailyBonusTime.Ticks);
        // Comparing ticks says nothing about the kind, so it is checked on its own.
        Assert.Equal(DateTimeKind.Local, d.NextDailyBonusTime.Kind);
        Assert.Equal(c.userData.userdataCreatedTime.Ticks, d.userdataCreatedTime.Ticks);
    }

    [Fact]
    public void DeleteLocalData_removes_the_stored_record_but_not_the_one_in_memory()
    {
        using var f = new PlayerDataFixture();
        var c = UserDataController.getController(f.World);
        c.initialize();
        c.addPrimaryCurrency(9);
        c.DeleteLocalData();
        Assert.False(f.Store.Exists(Id));
        // The running game keeps its 9 diamonds although the file is gone.
        Assert.Equal(9, c.userData!.primaryCurrency);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_leaderboard_sign_in_does_not_hold_up_start_and_logs_a_failure(bool success, bool expectLogged)
    {
        using var f = new PlayerDataFixture();
        UserDataController.getController(f.World).initialize();
        // One request is still waiting although initialize has returned, so the start did not wait
        // for an answer.
        Assert.Single(f.Leaderboard.pending);
        // Silence so far proves that the entry checked below comes from the answer and not from
        // the start.
        Assert.False(f.World.Log.Contains("Failed to authenticate"));
        f.Leaderboard.Answer(success);
        Assert.Equal(expectLogged, f.World.Log.Contains("Failed to authenticate"));
    }

    [Fact]
    public void Each_world_has_its_own_controller()
    {
        using var a = new PlayerDataFixture();
        using var b = new PlayerDataFixture();
        Assert.Same(UserDataController.getController(a.World), UserDataController.getController(a.World));
        Assert.NotSame(UserDataController.getController(a.World), UserDataController.getController(b.World));
        // The constructor of b already made its world current; saying so again keeps the test
        // independent of the order in which the fixtures are built.
        b.World.MakeCurrent();
        // Without an argument getController uses the current world.
        Assert.Same(UserDataController.getController(b.World), UserDataController.getController());
    }
}
