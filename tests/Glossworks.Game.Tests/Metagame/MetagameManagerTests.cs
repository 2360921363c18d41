/*
 * Pins the metagame manager's rules for prices, unlocking, the mystery box, frame draws, chest
 * rooms and rewards by calling it directly, without any screen. Each test builds its own fixture,
 * sets the record through Data or Own, calls the manager and checks the result. Where saving
 * matters, Stored is compared with the live record, because some operations save and others leave
 * that to the caller. Catalogue tests also check IsInUse, which shows whether a loaded catalogue
 * was released.
 */
using Glossworks.Game.Metagame;

namespace Glossworks.Game.Tests.Metagame;

public class MetagameManagerTests
{
    // ---------------- prices ----------------

    [Theory]
    [InlineData(0, 350)]
    [InlineData(1, 500)]
    [InlineData(2, 1000)]
    [InlineData(3, 2000)]
    [InlineData(4, 3500)]
    [InlineData(5, 5500)]
    [InlineData(6, 8000)]
    [InlineData(7, 11000)]
    [InlineData(8, 14500)]
    [InlineData(9, 18500)]
    [InlineData(10, 18500)]
    [InlineData(12, 18500)]
    public void The_next_purchase_costs_by_the_number_of_that_stores_items_owned(int owned, long price)
    {
        // The price is a ladder indexed by how many of the store's items are owned: none gives
        // 350, nine gives 18500, and ten or twelve stay on that last step.
        using var f = new MetagameFixture();
        var frames = f.World.Assets.Load<StoreData>(MetagameManager.CoinFrameStore);
        f.Own(MetagameFixture.CoinFrames.Take(owned));
        f.Own(new[] { "frame_elsewhere", "lipstick_5" }); // items of other stores do not count
        Assert.Equal(price, f.Manager.NextPurchaseCoin(frames));
        // This method takes bare ids. Handing it the frame ids shows that it climbs the same
        // ladder.
        Assert.Equal(price, f.Manager.NextLipsticPurchaseCoin(frames.itemIDs));
    }

    [Fact]
    public void An_item_owned_from_the_start_counts_so_the_first_lipstick_costs_500()
    {
        using var f = new MetagameFixture();
        var lipsticks = f.World.Assets.Load<StoreData>(MetagameManager.CoinLipstickStore);
        // A new record already owns lipstick_0, so the count is one and the price is on the second
        // step.
        Assert.Equal(500, f.Manager.NextPurchaseCoin(lipsticks));
    }

    // ---------------- owned and in-use items ----------------

    [Fact]
    public void Unlocking_appends_and_saves_while_selecting_replaces_without_saving()
    {
        using var f = new MetagameFixture();
        Assert.Equal("lipstick_1", f.Manager.GetNextUnlockItemFrom(MetagameFixture.CoinLipsticks));
        f.Manager.OnStoreItemUnlock("lipstick_1");
        Assert.True(f.Manager.IsUnLocked("lipstick_1"));
        // A new record starts with lipstick_0 and lasergun_0; the unlocked id goes to the end and
        // is already in the store.
        Assert.Equal(new[] { "lipstick_0", "lasergun_0", "lipstick_1" }, f.Stored().unlockedItems);
        Assert.Equal("lipstick_2", f.Manager.GetNextUnlockItemFrom(MetagameFixture.CoinLipsticks));

        f.Manager.OnStoreItemSelect("lipstick_1", StoreItemType.Lipstick);
        f.Manager.OnStoreItemSelect("frame_3", StoreItemType.PhotoFrame);
        Assert.Equal("lipstick_1", f.Data.usingItems[StoreItemType.Lipstick]);
        Assert.Equal("frame_3", f.Data.usingItems[StoreItemType.PhotoFrame]);
        // The lipstick entry was replaced and the frame entry added next to another kind's entry,
        // so selecting touches only its own type.
        Assert.Equal(3, f.Data.usingItems.Count);
        // Selecting changes memory only, so the stored record still has the old lipstick and no
        // frame. A caller that wants the choice kept has to save.
        var stored = f.Stored();
        Assert.Equal("lipstick_0", stored.usingItems[StoreItemType.Lipstick]);
        Assert.False(stored.usingItems.ContainsKey(StoreItemType.PhotoFrame));
    }

    [Fact]
    public void The_next_unlock_is_empty_once_every_listed_item_is_owned()
    {
        using var f = new MetagameFixture();
        f.Own(MetagameFixture.RareFrames);
        Assert.Equal("", f.Manager.GetNextUnlockItemFrom(MetagameFixture.RareFrames));
    }

    // ---------------- mystery box ----------------

    public static TheoryData<long, int, float, float[], float> MysteryBoxSteps => new()
    {
        // level, mini store openings, fill before, results of successive steps, fill stored after
        { 2, 0, 0f, new[] { 50f, 100f }, 0f },
        { 3, 0, 0f, new[] { 50f }, 50f },
        { 4, 0, 0f, new[] { 20f, 40f, 60f, 80f, 100f }, 0f },
        { 2, 1, 0f, new[] { 20f, 40f }, 40f },
        { 5, 0, 80f, new[] { 100f }, 0f },
        { 1, 0, 80f, new[] { 100f }, 0f },
        { 6, 3, 60f, new[] { 80f, 100f, 20f }, 20f },
    };

    /// <summary>
    /// The step is 50 below level 4 while the mini store has not been opened, otherwise 20. The
    /// result is capped, so at level 1 a fill of 80 gives 100, not 130. A full box returns 100 but
    /// stores 0, which is why 60 with steps of 20 yields 80, 100, 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(MysteryBoxSteps))]
    public void The_mystery_box_fills_by_fifty_early_on_and_by_twenty_later(long level, int openings, float before, float[] results, float storedAfter)
    {
        using var f = new MetagameFixture();
        f.Data.level = level;
        f.Data.miniStoreOpenCount = openings;
        f.Data.mysteryBoxPercentage = before;
        // Each entry of results stands for one call. ToArray runs the calls here exactly once,
        // whereas a lazy sequence would fill the box again whenever it was read.
        var got = results.Select(_ => f.Manager.UpdateMysteryBox()).ToArray();
        Assert.Equal(results, got);
        Assert.Equal(storedAfter, f.Data.mysteryBoxPercentage);
        Assert.Equal(storedAfter, f.Stored().mysteryBoxPercentage);
    }

    // ---------------- mini store's video slot ----------------

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, false)]
    [InlineData(16, true)]
    public void The_video_slot_draws_rare_frames_on_the_3rd_6th_9th_12th_and_14th_opening(int openingsBefore, bool rare)
    {
        // The pattern repeats every 14 openings, counted from the number before this one: 13 is
        // the 14th opening and rare, 14 starts over as common, and 16 mod 14 is 2, rare again.
        using var f = new MetagameFixture();
        f.Data.miniStoreOpenCount = openingsBefore;
        var catalogue = f.Manager.GetNextFrameForRvMiniStore();
        Assert.Equal(rare ? MetagameFixture.RareFrames : MetagameFixture.CommonFrames, catalogue.itemIDs);
        string path = rare ? MetagameManager.MysteryFrameStoreRare : MetagameManager.MysteryFrameStoreCommon;
        Assert.True(f.World.Assets.IsInUse(path)); // the caller releases it
    }

    [Fact]
    public void With_every_common_frame_owned_the_video_slot_draws_rare_frames_and_releases_the_common_catalogue()
    {
        using var f = new MetagameFixture();
        // An opening count of 0 would normally draw common frames, so only the exhausted catalogue
        // can cause the switch to rare ones.
        f.Own(MetagameFixture.CommonFrames);
        f.Data.miniStoreOpenCount = 0;
        var catalogue = f.Manager.GetNextFrameForRvMiniStore();
        Assert.Equal(MetagameFixture.RareFrames, catalogue.itemIDs);
        // The caller receives just the rare catalogue and could not release the common one, so the
        // manager must do it before returning.
        Assert.False(f.World.Assets.IsInUse(MetagameManager.MysteryFrameStoreCommon));
        Assert.True(f.World.Assets.IsInUse(MetagameManager.MysteryFrameStoreRare));
    }

    // ---------------- chest room ----------------

    [Fact]
    public void Chest_rooms_one_to_seven_hide_the_best_prize_in_key_cycles_2_1_3_3_2_3_2()
    {
        using var f = new MetagameFixture();
        var cycles = new List<int>();
        for (int room = 0; room < 7; room++)
        {
            // The cycle is asked for before the room is completed, because ChestRoomComplete
            // raises the count that selects it, and saves that count.
            cycles.Add(f.Manager.GetChestRoomBestPrizeOpenAt());
            f.Manager.ChestRoomComplete();
        }
        Assert.Equal(new[] { 2, 1, 3, 3, 2, 3, 2 }, cycles);
        Assert.Equal(7, f.Stored().ChestRoomOpenCount);
    }

    [Fact]
    public void The_chest_rooms_best_prize_is_the_next_chest_lipstick_and_its_catalogue_is_released()
    {
        using var f = new MetagameFixture();
        Assert.Equal("lipstick_c0", f.Manager.GetBestRewardFromChestRoom());
        f.Own(new[] { "lipstick_c0" });
        Assert.Equal("lipstick_c1", f.Manager.GetBestRewardFromChestRoom());
        f.Own(new[] { "lipstick_c1" });
        Assert.Equal("", f.Manager.GetBestRewardFromChestRoom());
        // Only an id is returned, so the method itself has to release the catalogue it loaded.
        Assert.False(f.World.Assets.IsInUse(MetagameManager.ChestLipStickStore));
        Assert.Equal(300, f.Manager.GetChestRoomBestDiamondFomChest());
    }

    // ---------------- rewards ----------------

    [Fact]
    public void The_daily_reward_is_the_next_daily_lipstick_then_1000_diamonds_once_all_are_owned()
    {
        // Asking for the reward does not grant it, so the test adds each lipstick by hand to move
        // on to the next.
        using var f = new MetagameFixture();
        Assert.Equal((0L, "lipstick_d0"), f.Manager.GetDailyBonusReward());
        f.Own(new[] { "lipstick_d0" });
        Assert.Equal((0L, "lipstick_d1"), f.Manager.GetDailyBonusReward());
        f.Own(new[] { "lipstick_d1" });
        Assert.Equal((1000L, ""), f.Manager.GetDailyBonusReward());
    }

    [Fact]
    public void Awesome_frames_come_in_catalogue_order_and_wrap_around_without_saving()
    {
        using var f = new MetagameFixture();
        // The use count modulo the three frames picks the entry: the fourth call has count 3, 3
        // mod 3 is 0, and frame_a0 comes round again.
        var handed = Enumerable.Range(0, 5).Select(_ => f.Manager.GetAnAwesomeFrame()).ToArray();
        Assert.Equal(new[] { "frame_a0", "frame_a1", "frame_a2", "frame_a0", "frame_a1" }, handed);
        Assert.Equal(5, f.Data.awesomeFrameUseCount);
        Assert.Equal(0, f.Stored().awesomeFrameUseCount);
    }

    /// <summary>
    /// The method names are taken with nameof because the test finds them by reflection; a rename
    /// then breaks the build or carries over, not the lookup.
    /// </summary>
    public static TheoryData<string, long[]> Amounts => new()
    {
        { nameof(MetagameManager.GetChestRoomDiamondFomChest), new long[] { 100, 110, 120, 130, 140 } },
        { nameof(MetagameManager.GetBonusGamePrize), new long[] { 250, 260, 270, 280, 290 } },
        { nameof(MetagameManager.GetExoticLevelRewardDiamond), new long[] { 100, 110, 120, 130, 140, 150, 160, 170 } },
    };

    /// <summary>
    /// The sorted set drops repeats and must equal the whole list, so a missing amount fails as
    /// surely as one out of range. 4000 draws for at most eight values make a gap practically
    /// impossible, and the fixed seed keeps runs alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Amounts))]
    public void Random_amounts_cover_exactly_their_range_in_steps_of_ten(string operation, long[] expected)
    {
        using var f = new MetagameFixture(seed: 7);
        var method = typeof(MetagameManager).GetMethod(operation)!;
        var seen = new SortedSet<long>();
        // Unboxing needs the exact type, so this cast also fails if a method returns int instead
        // of long.
        for (int i = 0; i < 4000; i++) seen.Add((long)method.Invoke(f.Manager, null)!);
        Assert.Equal(expected, seen);
    }

    // ---------------- one instance ----------------

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_a_scene_load()
    {
        using var f = new MetagameFixture();
        f.World.Scenes.Register("GameScene", w => w.CreateObject("MetagameManager").AddComponent<MetagameManager>());
        // Marks the first manager. The loaded scene brings its own manager without this value, so
        // reading 2 at the end proves which one survived.
        f.Manager.FreeLipstickLevelGap = 2;
        f.Host.LoadScene("GameScene");
        f.Host.Step();
        Assert.Same(f.Manager, MetagameManager.GetInstance());
        Assert.Single(f.World.FindObjectsOfType<MetagameManager>());
        Assert.Equal(2, MetagameManager.instance!.FreeLipstickLevelGap);
    }
}
