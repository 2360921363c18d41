/*
 * Tests the mini store shown with the mystery box, from the rule that picks each slot's offer to
 * purchases, rewarded videos and closing. Store prepares catalogues and record, Open brings up the
 * shop, and the slots fix their offers at that moment, so balance, counters and owned items must
 * be set in the callback given to Store. The tests then tap buttons or finish a video and compare
 * the slots, the live record and the stored one. Slot 0 sells lipsticks, slot 1 coin frames, and
 * slot 2 gives a mystery frame for a video; a slot without a usable offer can turn into diamonds
 * for a video.
 */
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.MysteryBox;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.Screens;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>The mini store's three slots: what each offers, buying, the videos, and what is saved.</summary>
public class MiniStoreTests
{
    /// <summary>
    /// Each store has its own id prefix, so an offered id shows which catalogue it came from. The
    /// position in the array is what the display counters refer to: 2 here means lip_b.
    /// </summary>
    private static readonly string[] Lipsticks = { "lipstick_0", "lip_a", "lip_b", "lip_c" };
    private static readonly string[] CoinFrames = { "cf_a", "cf_b", "cf_c" };
    private static readonly string[] Common = { "mc_a", "mc_b" };
    private static readonly string[] Rare = { "mr_a", "mr_b" };

    private static bool Shows(Component? c) => MysteryBoxFixture.Shows(c);
    private static bool Shows(SceneObject? o) => MysteryBoxFixture.Shows(o);

    private static MysteryBoxFixture Store(Action<MysteryBoxFixture>? before = null)
    {
        var f = new MysteryBoxFixture();
        f.Catalogue(MetagameManager.CoinLipstickStore, StoreItemType.Lipstick, Lipsticks);
        f.Catalogue(MetagameManager.CoinFrameStore, StoreItemType.PhotoFrame, CoinFrames);
        f.Catalogue(MetagameManager.MysteryFrameStoreCommon, StoreItemType.PhotoFrame, Common);
        f.Catalogue(MetagameManager.MysteryFrameStoreRare, StoreItemType.PhotoFrame, Rare);
        foreach (var id in CoinFrames.Concat(Common).Concat(Rare))
        {
            var frame = id;
            // The sprite is named after its frame, and a slot's picture is looked up under this
            // path.
            f.World.Assets.Register("Frames/" + frame, _ => new Sprite(new Texture2D(8, 8), frame));
        }
        f.User.miniStoreOpenCount = 1; // not the first visit unless a case says so
        // Runs after the defaults and before the shop opens, so a case can override anything set
        // above, the visit count included.
        before?.Invoke(f);
        return f;
    }

    private static MysteryShop Open(MysteryBoxFixture f) => f.Open(new MysteryReward(50)).Shop!;

    /// <summary>
    /// Changes the record in memory and skips ids already owned, as lipstick_0 is in a new record.
    /// </summary>
    private static void Own(MysteryBoxFixture f, IEnumerable<string> ids)
    {
        foreach (var id in ids) if (!f.User.unlockedItems.Contains(id)) f.User.unlockedItems.Add(id);
    }

    // ---------------- the walk ----------------

    public static TheoryData<int, string, string, int> Walks => new()
    {
        // counter before, owned ids, offer, counter after
        { 0, "", "a", 1 },
        { 1, "", "b", 2 },
        { 3, "", "d", 4 },                 // the last id leaves the counter at the end ...
        { 4, "", "a", 1 },                 // ... and the next walk starts again from the first
        { 9, "", "a", 1 },                 // a counter past the end starts from the first
        { -2, "", "a", 1 },
        { 1, "b,c", "d", 4 },              // owned ids are skipped
        { 2, "c,d", "a", 1 },              // and the walk wraps round to the start
        { 3, "a,b,c", "d", 4 },
        { 0, "a,b,c", "d", 4 },
    };

    /// <summary>
    /// The walk starts at the counter, or at 0 when that lies outside the list, circles past owned
    /// ids to the first free one and stores its index plus one. With counter 2 and c and d owned,
    /// it passes 2 and 3, wraps to a at index 0 and leaves 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void The_walk_offers_the_next_unowned_id_after_the_last_offer(int before, string owned, string offer, int after)
    {
        var order = new[] { "a", "b", "c", "d" };
        // Without RemoveEmptyEntries an empty list of owned ids would become a set holding one
        // empty id.
        var ownedSet = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        int counter = before;
        Assert.Equal(offer, MysteryShop.Walk(order, ref counter, ownedSet.Contains));
        Assert.Equal(after, counter);
    }

    // ---------------- what the slots offer ----------------

    [Fact]
    public void With_enough_diamonds_the_slots_offer_the_next_items_and_the_visit_is_saved()
    {
        using var f = Store(f =>
        {
            f.User.primaryCurrency = 2000;
            // The counters do not follow the slot positions: Slot1 steers slots[0], Slot3 the coin
            // frames in slots[1], and Slot2 the video frames in slots[2]. So 2, 1 and 0 lead to
            // lip_b, cf_b and mc_a.
            f.User.ministoreSlot1DisplayCount = 2;
            f.User.ministoreSlot3DisplayCount = 1;
            f.User.ministoreSlot2DisplayCount = 0;
            f.User.miniStoreOpenCount = 1;      // 1 mod 14 → common frames
        });
        var slots = Open(f).items;
        Assert.All(slots, s => Assert.True(s.sceneObject.activeSelf));

        Assert.Equal(("lip_b", StoreItemType.Lipstick, 500), (slots[0].itemID, slots[0].itemType, slots[0].diamond)); // lipstick_0 is owned: 500
        // No coin frame is owned yet, so the frame costs the first step, 350; prices are counted
        // per store.
        Assert.Equal(("cf_b", StoreItemType.PhotoFrame, 350), (slots[1].itemID, slots[1].itemType, slots[1].diamond));
        Assert.Equal(("mc_a", StoreItemType.PhotoFrame, 0), (slots[2].itemID, slots[2].itemType, slots[2].diamond));
        Assert.True(Shows(slots[0].DiamondPurchaseButton) && slots[0].DiamondPurchaseButton!.interactable);
        Assert.Equal("500", slots[0].PrizeTxt!.text);
        Assert.True(Shows(slots[0].ItemRenderImage));
        Assert.True(Shows(slots[1].ItemImage));
        Assert.Same(f.World.Assets.Load<Sprite>("Frames/cf_b"), slots[1].ItemImage!.sprite);
        Assert.True(Shows(slots[2].FreePurchaseButton));
        Assert.False(Shows(slots[2].UseItBtn));
        Assert.False(Shows(slots[2].DiamodReward));

        var stored = f.Stored();
        // Showing an offer uses it up: each counter and the visit count went up by one and were
        // saved without any purchase.
        Assert.Equal((3, 2, 1, 2), (stored.ministoreSlot1DisplayCount, stored.ministoreSlot3DisplayCount, stored.ministoreSlot2DisplayCount, stored.miniStoreOpenCount));
        // After the first visit an offered video frame is not owned until its video is earned.
        Assert.DoesNotContain("mc_a", stored.unlockedItems);
    }

    [Fact]
    public void The_lipstick_slot_is_pictured_through_the_stores_render_rig()
    {
        using var f = Store(f =>
        {
            f.User.primaryCurrency = 2000;
            f.User.ministoreSlot1DisplayCount = 2;            // lip_b
            // A real model with a mesh of known height is needed here, since the rig scales what
            // it shows by its measured size.
            var model = f.World.CreateTemplate("Display_lip_b");
            var part = f.World.CreateTemplate("Part", model.transform);
            part.transform.localPosition = new System.Numerics.Vector3(0f, 0.1f, 0f);
            part.AddComponent(new MeshFilter { mesh = Primitives.Box(new System.Numerics.Vector3(0.05f, 0.2f, 0.05f)) });
            part.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material() } });
            f.World.Assets.Register("ToolsDisplay/lip_b", _ => model);
        });
        var slot = Open(f).items[0];
        // Inactive rigs are searched too, and the name is matched by its start so that a suffix on
        // the placed copy does no harm. Single also fails if two rigs show the same lipstick.
        var rig = f.World.FindObjectsOfType<Glossworks.Game.Screens.Store.StoreItemRender>(includeInactive: true)
            .Single(r => r.RenderObj != null && r.RenderObj.name.StartsWith("Display_lip_b", StringComparison.Ordinal));
        var placed = rig.RenderObj!.transform;
        // a model 0.2 tall (a little more once turned like the spot) is drawn at about (1 − 0.02 × 5/7) × 0.9 of its scale, 0.3 below the spot
        Assert.InRange(placed.localScale.Y, 0.88f, 0.8872f);
        Assert.Equal(rig.BallTranformRef!.position.Y - 0.3f, placed.position.Y, 3);
        Assert.Same(rig.transform, placed.parent);
        // Camera, slot and image must share one texture: the camera draws into it and the image
        // displays it, so a different one anywhere would leave the slot without its picture.
        Assert.Same(slot.itemRenderTexture, rig.renderCam!.targetTexture);
        Assert.Same(slot.itemRenderTexture, slot.ItemRenderImage!.texture);
    }

    [Fact]
    public void First_visit_gives_the_video_slots_frame_away()
    {
        // A visit count of 0 makes this the first visit. With no diamonds held, the frame can only
        // have been a gift.
        using var f = Store(f => { f.User.miniStoreOpenCount = 0; f.User.primaryCurrency = 0; });
        var slot = Open(f).items[2];
        Assert.Equal("mc_a", slot.itemID);
        Assert.Contains("mc_a", f.Stored().unlockedItems);
        // The gift is owned but not yet in use, so the slot offers Use instead of a video.
        Assert.True(Shows(slot.UseItBtn));
        Assert.False(Shows(slot.FreePurchaseButton));
        Assert.Equal(1, f.Stored().miniStoreOpenCount);
        Assert.Equal(20f, f.Kit.Metagame.UpdateMysteryBox()); // from now on the meter fills by 20
    }

    /// <summary>
    /// The slot's own counter is 0 in these cases, so the first id of whichever catalogue was drawn
    /// is offered. A count of 13 is the 14th visit, the second rare draw in a row after the 12th's
    /// gap of one.
    /// </summary>
    public static TheoryData<int, string> VideoSlotCatalogues => new()
    {
        { 1, "mc_a" },     // common frames on most visits
        { 2, "mr_a" },     // the third visit draws a rare frame
        { 13, "mr_a" },
    };

    [Theory]
    [MemberData(nameof(VideoSlotCatalogues))]
    public void The_video_slot_follows_the_frame_order(int openCount, string offer)
    {
        using var f = Store(f => f.User.miniStoreOpenCount = openCount);
        Assert.Equal(offer, Open(f).items[2].itemID);
    }

    /// <summary>
    /// lipstick_0 is owned, so a lipstick costs 500: 499 diamonds give the video offer and 500 the
    /// sale. With everything owned, even 50000 diamonds leave nothing to sell.
    /// </summary>
    public static TheoryData<long, bool, bool, bool> DiamondOffers => new()
    {
        // diamonds held, every lipstick owned, every frame (coin and video) owned, slot 1 is a diamond offer
        { 300, false, false, true },       // a price of 350 or 500 the player cannot pay
        { 499, false, false, true },
        { 500, false, false, false },
        { 50000, true, true, true },       // nothing left to offer
    };

    [Theory]
    [MemberData(nameof(DiamondOffers))]
    public void A_slot_that_cannot_be_paid_or_has_nothing_left_offers_diamonds_for_a_video(long diamonds, bool allLipsticks, bool allFrames, bool diamondOffer)
    {
        using var f = Store(f =>
        {
            f.User.primaryCurrency = diamonds;
            if (allLipsticks) Own(f, Lipsticks);
            if (allFrames) Own(f, CoinFrames.Concat(Common).Concat(Rare));
        });
        var slots = Open(f).items;
        var s = slots[0];
        // StoreItemType.None is the mark of a diamond offer; such a slot has no item and no price,
        // only rewardDiamond.
        Assert.Equal(diamondOffer, s.itemType == StoreItemType.None);
        if (diamondOffer)
        {
            Assert.Equal("", s.itemID);
            Assert.Equal(0, s.diamond);
            // Together with the next check this allows just 500, 520, 540, 560 and 580.
            Assert.InRange(s.rewardDiamond, 500, 580);
            Assert.Equal(0, s.rewardDiamond % 20);
            Assert.True(Shows(s.DiamodReward) && Shows(s.FreePurchaseButton));
            // The invariant culture keeps the expected digits the same on machines with other
            // regional settings.
            Assert.Equal(s.rewardDiamond.ToString(System.Globalization.CultureInfo.InvariantCulture), s.DiamodRewardTxt!.text);
            Assert.False(Shows(s.DiamondPurchaseButton));
            Assert.False(Shows(s.ItemRenderImage));
        }
        if (allFrames)
        {
            Assert.Equal(StoreItemType.None, slots[1].itemType);
            Assert.Equal(StoreItemType.None, slots[2].itemType);
        }
    }

    // ---------------- buying ----------------

    [Fact]
    public void Buying_spends_the_price_unlocks_and_uses_the_item_and_rechecks_the_other_slot()
    {
        using var f = Store(f =>
        {
            f.User.primaryCurrency = 850;
            // Taking away the lipstick a new record owns brings that store back to its first
            // price, so both slots cost 350.
            f.User.unlockedItems.Remove("lipstick_0"); // both coin stores at their first price, 350
        });
        var slots = Open(f).items;
        Assert.Equal((350, 350), (slots[0].diamond, slots[1].diamond));
        Assert.True(slots[1].DiamondPurchaseButton!.interactable);

        f.Tap(slots[0].DiamondPurchaseButton!);
        // 850 less 350 leaves 500. The frame slot still costs 350, since a lipstick does not raise
        // the frame price, so its button stays usable and the second purchase ends at 150.
        Assert.Equal(500, f.User.primaryCurrency);
        Assert.Contains(AnalyticsEvents.DiamondMiniStoreLipStickUnlock, f.Events);
        var stored = f.Stored();
        Assert.Equal(500, stored.primaryCurrency);
        Assert.Contains("lipstick_0", stored.unlockedItems);                  // the first id of the order, no longer owned
        // A purchase also puts the item in use and saves that, unlike a bare select on the
        // manager.
        Assert.Equal("lipstick_0", stored.usingItems[StoreItemType.Lipstick]);
        Assert.False(Shows(slots[0].DiamondPurchaseButton));
        Assert.True(Shows(slots[0].TickIcon));                       // the refresh marks the item in use
        Assert.False(Shows(slots[0].UseItBtn));
        Assert.True(slots[1].DiamondPurchaseButton!.interactable);

        f.Tap(slots[1].DiamondPurchaseButton!);
        Assert.Equal(150, f.User.primaryCurrency);
        Assert.Contains(AnalyticsEvents.DiamondMiniStoreFrameUnlock, f.Events);
        Assert.Equal("cf_a", f.Stored().usingItems[StoreItemType.PhotoFrame]);
    }

    [Fact]
    public void After_one_purchase_a_slot_priced_above_the_balance_stops_responding()
    {
        using var f = Store(f =>
        {
            f.User.primaryCurrency = 600;
            f.User.unlockedItems.Remove("lipstick_0");
        });
        var slots = Open(f).items;
        f.Tap(slots[1].DiamondPurchaseButton!);
        Assert.Equal(250, f.User.primaryCurrency);
        // 600 less 350 leaves 250, below the 350 asked here. The slot keeps its lipstick and only
        // goes dead; it does not turn into a diamond offer while the shop is open.
        Assert.False(slots[0].DiamondPurchaseButton!.interactable);
        f.Tap(slots[0].DiamondPurchaseButton!);                        // pressing it does nothing
        // Calls the handler directly, past the disabled button, to show that the slot itself
        // refuses a purchase the balance cannot cover.
        slots[0].OnClick();
        Assert.Equal(250, f.User.primaryCurrency);
        Assert.Equal("lipstick_0", slots[0].itemID);
        Assert.DoesNotContain("lipstick_0", f.User.unlockedItems);
    }

    // ---------------- videos ----------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_frame_is_given_only_when_the_video_is_earned(bool earned)
    {
        using var f = Store();
        var slot = Open(f).items[2];
        f.Tap(slot.FreePurchaseButton!);
        // The event is logged on the tap, before the video's outcome is known, so it appears in
        // the failed case as well.
        Assert.Contains(AnalyticsEvents.RVMiniStoreFrameUnlock, f.Events);
        f.Video(earned);
        Assert.Equal(earned, f.Stored().unlockedItems.Contains("mc_a"));
        // An earned frame is put in use at once. A failed video leaves the offer standing, so the
        // player can try again.
        Assert.Equal(earned, f.User.usingItems.GetValueOrDefault(StoreItemType.PhotoFrame) == "mc_a");
        Assert.Equal(!earned, Shows(slot.FreePurchaseButton));
        Assert.Equal(earned, Shows(slot.TickIcon));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_diamond_offer_pays_only_when_the_video_is_earned(bool earned)
    {
        // 100 diamonds cannot pay the 500 for a lipstick, which turns slot 0 into the diamond
        // offer this test needs.
        using var f = Store(f => f.User.primaryCurrency = 100);
        var slot = Open(f).items[0];
        Assert.Equal(StoreItemType.None, slot.itemType);
        f.Tap(slot.FreePurchaseButton!);
        Assert.Contains(AnalyticsEvents.RVMiniStoreDiamondReward, f.Events);
        f.Video(earned);
        // The stored balance is checked, so the payout must have been saved and not just added in
        // memory.
        Assert.Equal(earned ? 100 + slot.rewardDiamond : 100, f.Stored().primaryCurrency);
        Assert.Equal(earned, Shows(slot.TickIcon));
        Assert.Equal(!earned, Shows(slot.FreePurchaseButton));
    }

    [Fact]
    public void Use_puts_an_owned_item_back_in_use()
    {
        // The first visit gives mc_a away while another frame is in use, which yields an owned but
        // unused item and so a visible Use button.
        using var f = Store(f => { f.User.miniStoreOpenCount = 0; f.User.usingItems[StoreItemType.PhotoFrame] = "other"; });
        var slot = Open(f).items[2];
        Assert.Equal("other", f.User.usingItems[StoreItemType.PhotoFrame]);
        f.Tap(slot.UseItBtn!);
        Assert.Equal("mc_a", f.User.usingItems[StoreItemType.PhotoFrame]);
    }

    [Fact]
    public void The_close_button_removes_the_mini_store()
    {
        using var f = Store();
        var shop = Open(f);
        shop.ExitShopClick();
        // The step lets the removal finish before IsDestroyed is read.
        f.Host.Step();
        Assert.True(shop.IsDestroyed);
    }
}
