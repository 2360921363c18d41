/*
 * Drives the store pages through real scenes, pointer taps and frame steps, and compares the page,
 * the player record and its saved copy. The owned items, diamonds and items in use are set on the
 * fixture before the scene is opened, because the pages are checked as they come up with that
 * record. A purchase or an earned video then starts a draw, and the host is run past its two
 * seconds before the unlocked item is looked at. Each test builds its own fixture, so its world
 * and save folder are not shared with another test.
 */
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.Screens.Store;

namespace Glossworks.Game.Tests.Metagame;

public class StorePageTests
{
    private const string CoinLipsticks = "Stores/Coin_LipstickStore";
    private const string RvLipsticks = "Stores/RV_LipstickStore";
    private const string ChestLipsticks = "Stores/Chest_LipStickStore";
    private const string DailyLipsticks = "Stores/DailyBonus_LipstickStore";
    private const string RvLaserGuns = "Stores/RV_LaserGunStore";
    private const string CoinFrames = "Stores/Coin_FrameStore";

    // ---------------- contents ----------------

    public static TheoryData<string, StoreItemType, string[], StoreOwnType[], string[]> Pages => new()
    {
        { StoreScene.Name, StoreItemType.Lipstick,
            new[] { CoinLipsticks, RvLipsticks, ChestLipsticks, DailyLipsticks },
            new[] { StoreOwnType.Coin, StoreOwnType.RV, StoreOwnType.Chest, StoreOwnType.DailyBonus },
            new[] { "COMMON", "UNIQUE", "CHEST ROOM", "CHALLENGE" } },
        { StoreScene.Name, StoreItemType.LaserGun, new[] { RvLaserGuns }, new[] { StoreOwnType.RV }, new[] { "UNIQUE" } },
        { FrameStoreScene.Name, StoreItemType.PhotoFrame,
            new[] { CoinFrames, "Stores/Mystery_FrameStoreCommon", "Stores/Mystery_FrameStoreRare" },
            new[] { StoreOwnType.Coin, StoreOwnType.MysteryBox_Common, StoreOwnType.MysteryBox_Rare },
            new[] { "COMMON", "UNIQUE", "UNIQUE" } },
    };

    /// <summary>
    /// Runs once per store: four lipstick pages and one laser gun page share a scene, and the three
    /// photo frame pages have their own. The expected arrays are parallel, so index i of
    /// catalogues, types and titles describes the same page.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_store_shows_its_catalogues_in_order_with_a_dot_per_page_and_cells_in_display_order(
        string scene, StoreItemType kind, string[] catalogues, StoreOwnType[] types, string[] titles)
    {
        using var f = new StoreFixture();
        f.Open(scene);
        var store = f.StoreOf(kind);
        Assert.Equal(catalogues.Length, store.pages.Count);
        Assert.Equal(catalogues.Length, store.dots.Count);
        // The holder is as wide as its dots times their spacing, so a store with a single page
        // still gets one full spacing.
        Assert.Equal(catalogues.Length * StoreComponentWidth, store.PaginationHolder!.rect.width, 3);
        for (int i = 0; i < catalogues.Length; i++)
        {
            var page = store.pages[i];
            var data = f.Catalogue(catalogues[i]);
            // The page must hold the very instance that the asset loader returns for the path, not
            // an equal copy.
            Assert.Same(data, page.Data);
            Assert.Equal(types[i], page.type);
            Assert.Equal(titles[i], page.TitleText!.text);
            Assert.Equal(data.itemIDs, page.itemsInStore.Select(c => c.ItemID));
            // The order is checked a second time on the holder's children, since the page's list
            // could be right while the scene order differs.
            Assert.Equal(data.itemIDs, page.ItemsHolder!.Children.Select(t => t.GetComponent<StoreItem>()!.ItemID));
            foreach (var cell in page.itemsInStore)
            {
                // Lock, button and unlocked flag must all agree with the record: an owned cell
                // takes taps and has no lock, and a locked one is the reverse.
                Assert.Equal(f.Data.unlockedItems.Contains(cell.ItemID), cell.Unlocked);
                Assert.Equal(cell.Unlocked, cell.button!.interactable);
                Assert.Equal(!cell.Unlocked, cell.Lock!.activeSelf);
            }
            // the source area shows the page's way of getting items and nothing else
            Assert.Equal(types[i] == StoreOwnType.Coin, page.BuyButton!.sceneObject.activeSelf);
            Assert.Equal(types[i] == StoreOwnType.RV, page.RVButton!.sceneObject.activeSelf);
            Assert.Equal(types[i] == StoreOwnType.Chest, page.ChestRoomUnlockBase!.activeSelf);
            Assert.Equal(types[i] == StoreOwnType.DailyBonus, page.DailyBonusBoxBase!.activeSelf);
            Assert.Equal(types[i] is StoreOwnType.MysteryBox_Common or StoreOwnType.MysteryBox_Rare, page.MysteryBoxBase!.activeSelf);
        }
    }

    /// <summary>
    /// Taken from the store component, so the expected holder width follows a change of the dot
    /// spacing.
    /// </summary>
    private const float StoreComponentWidth = Glossworks.Game.Screens.Store.Store.DotSpacing;

    [Fact]
    public void The_item_in_use_is_marked_on_the_one_page_holding_it()
    {
        using var f = new StoreFixture();
        f.Own("lipstick_9");
        f.Data.usingItems[StoreItemType.Lipstick] = "lipstick_9";
        f.Open();
        Assert.Equal("lipstick_9", StoreFixture.MarkedCell(f.Page(RvLipsticks))!.ItemID);
        Assert.True(f.Page(RvLipsticks).itemsInStore.Single(c => c.ItemID == "lipstick_9").IsUsing);
        // The coin page holds the owned lipstick_0, but owning is not using, so its marker stays
        // hidden. The laser gun store keeps its own item in use and is not touched by the lipstick
        // choice.
        Assert.Null(StoreFixture.MarkedCell(f.Page(CoinLipsticks)));
        Assert.Equal("lasergun_0", StoreFixture.MarkedCell(f.Page(RvLaserGuns))!.ItemID);
    }

    [Fact]
    public void Ids_in_the_record_that_no_catalogue_names_make_no_cell_marker_or_asset_load()
    {
        using var f = new StoreFixture();
        f.Own("../../../etc/passwd", "lipstick_nope");
        f.Data.usingItems[StoreItemType.Lipstick] = "../../../etc/passwd";
        f.Data.usingItems[StoreItemType.PhotoFrame] = "frame_nope";
        f.Open();
        f.Open(FrameStoreScene.Name);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Text.Contains("passwd") || l.Text.Contains("nope"));
        // The lipstick scene is opened again after the frame scene, so that the marker and cell
        // checks below look at lipstick pages.
        f.Open();
        Assert.All(f.StoreOf(StoreItemType.Lipstick).pages, p => Assert.Null(StoreFixture.MarkedCell(p)));
        Assert.DoesNotContain(f.World.FindObjectsOfType<StoreItem>(), c => c.ItemID.Contains("passwd") || c.ItemID.Contains("nope"));
        // the owned count of the coin page is what the catalogue holds, not what the record lists
        Assert.Equal(f.Metagame.PrizeTable[1], f.Page(CoinLipsticks).unlockPrize);
    }

    // ---------------- prices ----------------

    [Theory]
    [InlineData(1, 499, 500, false)]
    [InlineData(1, 500, 500, true)]
    [InlineData(3, 1999, 2000, false)]
    [InlineData(3, 5000, 2000, true)]
    [InlineData(8, 14500, 14500, true)]
    public void The_buy_button_shows_the_price_by_items_owned_and_takes_taps_only_when_affordable(int owned, long diamonds, long price, bool clickable)
    {
        using var f = new StoreFixture();
        // The fresh record already owns lipstick_0, the first id of the unlock order, and Own
        // skips duplicates. With owned = 1 nothing is added, and with owned = 3 two more ids are.
        f.Own(f.Catalogue(CoinLipsticks).itemUnlockOrder.Take(owned).ToArray());
        f.Data.primaryCurrency = diamonds;
        f.Open();
        var page = f.Page(CoinLipsticks);
        Assert.Equal(price, page.unlockPrize);
        // Prices below the threshold of 100000 are written out with digit grouping, so 14500 reads
        // "14,500".
        Assert.Equal(Glossworks.Game.PlayerData.GlobalUtils.FormatEveryThirdPower(price, 100000), page.AmountText!.text);
        // Having exactly the price is enough: 500 diamonds make the 500 button clickable and 499
        // do not. The glow follows the same condition.
        Assert.Equal(clickable, page.BuyButton!.interactable);
        Assert.Equal(clickable, page.BuyButtonGlow!.IsPulsing);
    }

    [Fact]
    public void A_fully_owned_page_hides_its_buy_area()
    {
        using var f = new StoreFixture();
        f.Own(f.Catalogue(CoinLipsticks).itemIDs.ToArray());
        f.Data.primaryCurrency = 1_000_000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        Assert.False(page.OwnTypeHolder!.activeSelf);
        // The hidden button cannot be tapped, so the handler is called directly. A million
        // diamonds rule out a refusal for lack of money; the balance must stay because no locked
        // item is left to draw.
        page.OnBuyClick();
        f.Host.Run(3f);
        Assert.Equal(1_000_000, f.Data.primaryCurrency);
    }

    // ---------------- buying and the draw ----------------

    [Fact]
    public void Buying_with_exactly_the_price_spends_it_all_draws_and_unlocks_the_first_unowned_of_the_unlock_order()
    {
        using var f = new StoreFixture();
        f.Own("lipstick_1"); // owned out of unlock order; the next by the order is lipstick_4
        f.Data.primaryCurrency = 1000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        Assert.Equal(1000, page.unlockPrize);
        var starts = new List<StorePage>();
        var completes = new List<StorePage>();
        page.OnStoreDrawStart += starts.Add;
        page.OnStoreDrawComplete += completes.Add;

        // Tap brings the page to the front, sends the pointer tap and runs one more step, so the
        // checks below see the draw just after its start.
        f.Tap(page.BuyButton!);

        Assert.Equal(0, f.Data.primaryCurrency);
        // The spending must already be in the save store while the draw is still running, not only
        // once it has ended.
        Assert.Equal(0, f.Stored().primaryCurrency);
        Assert.Contains("Button-Store-Unlock", f.EventNames);
        Assert.True(page.drawStarted);
        Assert.Single(starts);
        Assert.True(f.TouchesBlocked);
        Assert.False(page.BuyButton!.interactable);

        // 2.2 s is past the two seconds of the draw, with a little room for the frames already
        // run.
        f.Host.Run(2.2f);

        Assert.False(page.drawStarted);
        Assert.Single(completes);
        Assert.False(f.TouchesBlocked);
        var cell = page.itemsInStore.Single(c => c.ItemID == "lipstick_4");
        Assert.True(cell.Unlocked);
        Assert.True(cell.IsUsing);
        Assert.Same(cell, StoreFixture.MarkedCell(page));
        Assert.Contains("lipstick_4", f.Stored().unlockedItems);
        Assert.Equal("lipstick_4", f.Stored().usingItems[StoreItemType.Lipstick]);
        // The page now owns lipstick_0, lipstick_1 and lipstick_4, and three owned items give
        // 2000, up from 1000 for two.
        Assert.Equal(2000, page.unlockPrize);
        Assert.Equal("2,000", page.AmountText!.text);
        Assert.False(page.BuyButton.interactable); // 0 diamonds left
        // The record's unlocked items are a list and would accept a duplicate, so the id is
        // counted.
        Assert.Equal(1, f.Data.unlockedItems.Count(id => id == "lipstick_4"));
    }

    [Fact]
    public void Without_enough_diamonds_nothing_is_spent_or_unlocked_and_the_count_never_goes_below_zero()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 499;
        f.Open();
        var page = f.Page(CoinLipsticks);
        // One item is owned, so the price is 500 and 499 falls one short. The tap meets a button
        // that is not interactable; the direct call after it reaches the handler's own check.
        f.Tap(page.BuyButton!);
        page.OnBuyClick(); // even when called from code
        f.Host.Run(3f);
        Assert.Equal(499, f.Data.primaryCurrency);
        Assert.DoesNotContain("Button-Store-Unlock", f.EventNames);
        Assert.Equal(new[] { "lipstick_0", "lasergun_0" }, f.Data.unlockedItems);
        Assert.False(page.drawStarted);
    }

    [Fact]
    public void A_page_with_one_locked_item_unlocks_it_at_once_and_still_reports_the_draw_complete()
    {
        using var f = new StoreFixture();
        var order = f.Catalogue(CoinLipsticks).itemUnlockOrder;
        // Leaves only the last id of the unlock order locked, so there is nothing for a marker to
        // hop between.
        f.Own(order.Take(order.Count - 1).ToArray());
        f.Data.primaryCurrency = 100_000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        int completes = 0;
        page.OnStoreDrawComplete += _ => completes++;
        page.OnStoreDrawStart += _ => Assert.Fail("no animation with a single locked item");
        f.Tap(page.BuyButton!);
        // Only the few frames of the tap have run, far less than two seconds, so completion must
        // have been reported without a timed draw.
        Assert.False(page.drawStarted);
        Assert.Equal(1, completes);
        Assert.Contains(order[^1], f.Data.unlockedItems);
        Assert.False(page.OwnTypeHolder!.activeSelf);
        Assert.False(f.TouchesBlocked);
    }

    [Fact]
    public void The_draw_ends_on_the_first_frame_past_two_seconds_and_the_marker_never_lands_twice_in_a_row_on_one_cell()
    {
        using var f = new StoreFixture();
        f.Data.primaryCurrency = 10_000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        page.OnBuyClick();
        var stops = new List<StoreItem?>();
        // a quarter second is exact in binary: eight frames make exactly 2 s, which does not end the draw
        for (int i = 0; i < 8; i++)
        {
            f.Host.Step(0.25f);
            stops.Add(StoreFixture.MarkedCell(page));
        }
        Assert.True(page.drawStarted);
        // While the draw runs, the marker has to sit on a locked cell after every frame; a hidden
        // marker would give null and fail here.
        Assert.All(stops, s => Assert.Contains(s!, page.lockedItems));
        // The ninth frame brings the time to 2.25 s. The draw ends only when its time is greater
        // than 2 s, so reaching exactly 2 s was not enough.
        f.Host.Step(0.25f);
        Assert.False(page.drawStarted);
        Assert.Contains("lipstick_4", f.Data.unlockedItems);
    }

    [Fact]
    public void The_marker_hops_faster_then_slower_and_alternates_between_two_locked_cells()
    {
        using var f = new StoreFixture();
        var order = f.Catalogue(CoinLipsticks).itemUnlockOrder;
        // Leaves the last two ids of the unlock order locked. The earlier one, order[^2], is the
        // first unowned id and therefore the one the draw must give.
        f.Own(order.Take(order.Count - 2).ToArray());
        f.Data.primaryCurrency = 100_000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        page.OnBuyClick();
        var hops = new List<(float next, StoreItem cell)>();
        float scheduled = page.nextDrawTime;
        while (page.drawStarted)
        {
            // 1/128 s is exact in binary, so the frame times add up without rounding and the hop
            // count is repeatable.
            f.Host.Step(1f / 128f);
            // A hop shows as a change of nextDrawTime. The frame that ends the draw is left out,
            // because the marker then stands on the item won and not on a hop.
            if (!page.drawStarted || page.nextDrawTime == scheduled) continue;
            scheduled = page.nextDrawTime; // a hop happened this frame
            hops.Add((scheduled, StoreFixture.MarkedCell(page)!));
        }
        // the scheduled hop times: 0.1 s apart for the first third, then 0.15 s, then 0.2 s
        var expectedNext = new[] { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.85f, 1.0f, 1.15f, 1.3f, 1.45f, 1.65f, 1.85f, 2.05f };
        Assert.Equal(expectedNext.Length, hops.Count);
        // Each value is the time set for the following hop. The hop at 0.6 s is within the first
        // third (0.667 s) and sets 0.7; the one at 0.7 s is past it and sets 0.85. The hop at 1.45
        // s is past the second third (1.333 s) and sets 1.65. The last value, 2.05, lies beyond
        // the end of the draw and is not reached.
        for (int i = 0; i < hops.Count; i++) Assert.Equal(expectedNext[i], hops[i].next, 3);
        // With just two locked cells, no repeat in a row means strict alternation.
        for (int i = 1; i < hops.Count; i++) Assert.NotSame(hops[i - 1].cell, hops[i].cell);
        Assert.Equal(order[^2], page.itemsInStore.Single(c => c.IsUsing).ItemID);
    }

    // ---------------- video ----------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_unlock_draws_only_when_the_reward_is_earned(bool rewarded)
    {
        using var f = new StoreFixture();
        f.VideoReady();
        f.Open();
        var page = f.Page(RvLipsticks);
        Assert.True(page.RVButton!.interactable);
        f.Tap(page.RVButton);
        Assert.Contains("Button-RV-Store-Unlock", f.EventNames);
        // The tap only opens the video; the draw has to wait for the reward event that FinishVideo
        // raises.
        Assert.False(page.drawStarted);
        f.FinishVideo(rewarded);
        Assert.Equal(rewarded, page.drawStarted);
        // An earned reward keeps the button off because the draw is running, while a video closed
        // early gives the button back at once.
        Assert.Equal(!rewarded, page.RVButton.interactable);
        // 2.5 s outlasts the draw, so the button must be usable again in both cases, and only the
        // earned reward leaves the first item of the order in the record and in the save.
        f.Host.Run(2.5f);
        string first = f.Catalogue(RvLipsticks).itemUnlockOrder[0];
        Assert.Equal(rewarded, f.Data.unlockedItems.Contains(first));
        Assert.Equal(rewarded, f.Stored().unlockedItems.Contains(first));
        Assert.True(page.RVButton.interactable);
    }

    [Fact]
    public void A_video_that_is_not_ready_changes_nothing()
    {
        using var f = new StoreFixture();
        f.Open();
        var page = f.Page(RvLaserGuns);
        // VideoReady was not called, so no rewarded video is available. The button still takes the
        // tap, and must remain interactable afterwards so that the player can try again.
        f.Tap(page.RVButton!);
        f.Host.Run(3f);
        Assert.False(page.drawStarted);
        Assert.Equal(new[] { "lipstick_0", "lasergun_0" }, f.Data.unlockedItems);
        Assert.True(page.RVButton!.interactable);
    }

    // ---------------- using items ----------------

    [Fact]
    public void Tapping_an_owned_lipstick_puts_it_in_use_saves_and_moves_the_marker_across_pages()
    {
        using var f = new StoreFixture();
        f.Own("lipstick_9", "lipstick_4");
        f.Data.usingItems[StoreItemType.Lipstick] = "lipstick_9";
        f.Open();
        var coin = f.Page(CoinLipsticks);
        var rv = f.Page(RvLipsticks);
        Assert.Equal("lipstick_9", StoreFixture.MarkedCell(rv)!.ItemID);
        var cell = coin.itemsInStore.Single(c => c.ItemID == "lipstick_4");

        // The cell is on the coin page while the item in use is on the video page, so one tap has
        // to update two pages of the same store: one marker appears and the other goes.
        f.Tap(cell);

        Assert.Equal("lipstick_4", f.Data.usingItems[StoreItemType.Lipstick]);
        Assert.Equal("lipstick_4", f.Stored().usingItems[StoreItemType.Lipstick]);
        Assert.Same(cell, StoreFixture.MarkedCell(coin));
        Assert.Null(StoreFixture.MarkedCell(rv));
        Assert.False(rv.itemsInStore.Single(c => c.ItemID == "lipstick_9").IsUsing);
        Assert.Contains("Button-Store-SelectItem-lipstick_4", f.EventNames);
    }

    [Fact]
    public void A_locked_cell_cannot_be_put_in_use()
    {
        using var f = new StoreFixture();
        f.Open();
        var page = f.Page(CoinLipsticks);
        var locked = page.itemsInStore.First(c => !c.Unlocked);
        // The tap goes through the pointer to a cell whose button is off; calling OnClick next
        // checks that the cell itself refuses while locked.
        f.Tap(locked);
        locked.OnClick();
        Assert.Equal("lipstick_0", f.Data.usingItems[StoreItemType.Lipstick]);
        Assert.Equal("lipstick_0", StoreFixture.MarkedCell(page)!.ItemID);
    }

    [Fact]
    public void An_unlock_whose_id_has_no_cell_changes_no_cell()
    {
        using var f = new StoreFixture();
        // Registered before the scene is opened, so the page is built from this catalogue.
        // lipstick_5 is in the unlock order but not among the cells, and as lipstick_0 is owned,
        // it is the next to be unlocked.
        f.World.Assets.Register(CoinLipsticks, _ => new StoreData
        {
            ItemsType = StoreItemType.Lipstick, itemIDs = { "lipstick_0", "lipstick_1", "lipstick_2" },
            itemUnlockOrder = { "lipstick_0", "lipstick_5", "lipstick_1", "lipstick_2" },
        });
        f.Data.primaryCurrency = 5000;
        f.Open();
        var page = f.Page(CoinLipsticks);
        page.OnBuyClick();
        f.Host.Run(2.5f);
        Assert.Contains("lipstick_5", f.Data.unlockedItems);
        // The record gains the id, but no cell may change in its place: only lipstick_0 stays
        // unlocked, and it also stays in use because the new id has no cell to select.
        Assert.Equal(new[] { true, false, false }, page.itemsInStore.Select(c => c.Unlocked));
        Assert.Equal("lipstick_0", f.Data.usingItems[StoreItemType.Lipstick]);
    }
}
