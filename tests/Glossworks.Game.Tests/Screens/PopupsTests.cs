/*
 * Checks the offers and reward popups that appear over the game scene: what they offer, when their
 * buttons show, what they pay and where they lead. Tests usually start from Home, which loads the
 * scene and lets it run, then open a popup and tap it through the simulated host. A rewarded video
 * is ended either with or without its reward, and many tests run both ways to show that an
 * unwatched video gives nothing. Results are read from live user data, and from the save where
 * persistence matters. Leaving a popup often replaces the whole screen, so tests keep the old
 * screen's reference and check that it was destroyed.
 */
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Popups;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The free-item offer, the exotic-level offer on the home screen, the bonus reward layer and the out-of-keys popup, over the real game scene.</summary>
public class PopupsTests
{
    private const string Lipsticks = NewRVLipstickUnlockPopup.LipstickCatalogue;
    private const string LaserGuns = NewRVLipstickUnlockPopup.LaserGunCatalogue;

    /// <summary>
    /// Brings up a running home screen with a rewarded video available. The caller owns the kit and
    /// must dispose it.
    /// </summary>
    private static LevelClearKit Home(long level = 2, Action<LevelClearKit>? before = null)
    {
        var k = new LevelClearKit(level);
        k.Ads.RewardedAvailable = true;
        before?.Invoke(k);
        k.Load();
        k.Host.Run(1f);
        return k;
    }

    /// <summary>
    /// Looks the screen up anew on each call, so a test that expects it to be replaced must hold on
    /// to the old one first.
    /// </summary>
    private static GamePlayUI ScreenOf(LevelClearKit k) => k.World.FindObjectOfType<GamePlayUI>(true)!;

    /// <summary>
    /// Reads the save and not the live user, so a check on it fails when a change was made but not
    /// saved.
    /// </summary>
    private static UserData Stored(LevelClearKit k) =>
        k.World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    /// <summary>
    /// Taps the centre of the control on the simulated screen instead of calling its handler, so
    /// the control has to be active and reachable there. The extra frame lets the press take
    /// effect.
    /// </summary>
    private static void Tap(LevelClearKit k, Component c)
    {
        Assert.True(c.sceneObject.activeInHierarchy, $"'{c.sceneObject.name}' does not show");
        k.Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
        k.Host.Step();
    }

    private static void Tap(LevelClearKit k, SceneObject o) => Tap(k, o.GetComponent<RectTransform>()!);

    /// <summary>The video asked for ends without its reward.</summary>
    private static void SkipVideo(LevelClearKit k)
    {
        // Opened and closed are raised with no rewarded event between them, which is what marks
        // the video as not earned.
        k.Ads.Events.RaiseRewardedVideoOpened();
        k.Host.Step();
        k.Ads.Events.RaiseRewardedVideoClosed();
        k.Host.Steps(2);
    }

    private static void Video(LevelClearKit k, bool granted)
    {
        if (granted) k.WatchVideo();
        else SkipVideo(k);
    }

    /// <summary>
    /// Returns a copy, so that changing the list cannot alter the catalogue.
    /// </summary>
    private static List<string> Order(LevelClearKit k, string catalogue) => k.World.Assets.Load<StoreData>(catalogue).itemUnlockOrder.ToList();

    /// <summary>
    /// Marks the whole catalogue as owned, passing over ids already there so none is listed twice.
    /// Only the live user changes; nothing is saved here.
    /// </summary>
    private static void Own(LevelClearKit k, string catalogue)
    {
        foreach (var id in Order(k, catalogue))
            if (!k.User.unlockedItems.Contains(id)) k.User.unlockedItems.Add(id);
    }

    /// <summary>
    /// Returns null when the HUD has nothing to offer. The frame after opening lets the popup start
    /// before it is checked.
    /// </summary>
    private static NewRVLipstickUnlockPopup? OpenFreeItem(LevelClearKit k)
    {
        var popup = HUD.hud!.NewLipstickRVUnlockPopup();
        k.Host.Step();
        return popup;
    }

    // ---------------- free item ----------------

    [Theory]
    [InlineData(Lipsticks, LaserGuns, "FREE LASER GUN!", StoreItemType.LaserGun)]
    [InlineData(LaserGuns, Lipsticks, "FREE LIPSTICK!", StoreItemType.Lipstick)]
    public void With_one_video_catalogue_owned_the_offer_comes_from_the_other(string owned, string offered, string title, StoreItemType type)
    {
        using var k = Home();
        Own(k, owned);
        // Starts the search at the first item of the unlock order.
        k.User.rvLipstickUnlockPopupDisplayCount = 0;
        var popup = OpenFreeItem(k)!;
        Assert.NotNull(popup);

        var order = Order(k, offered);
        // The expected prize is worked out from the real catalogue, so the test holds whatever
        // items it lists and whichever are owned from the start.
        string first = order.First(id => !k.User.unlockedItems.Contains(id));
        Assert.Equal(first, popup.itemID);
        Assert.Equal(type, popup.itemsType);
        Assert.Equal(title, popup.Title!.text);
        // The index after the offered item is saved, so the next offer goes on from there: a prize
        // at index 2 stores 3.
        Assert.Equal(order.IndexOf(first) + 1, Stored(k).rvLipstickUnlockPopupDisplayCount);
        Assert.Equal("ToolsDisplay_" + first, popup.lipstcik!.name);
        Assert.False(ScreenOf(k).HomeUI!.sceneObject.activeSelf);

        // the way out shows after 3 s; the continue button only once granted
        Assert.False(popup.noThanksButton!.sceneObject.activeSelf);
        Assert.False(popup.continueBtn!.sceneObject.activeSelf);
        // 2.8 s and then 3.1 s bracket the three-second wait of the way out.
        k.Host.Run(2.8f);
        Assert.False(popup.noThanksButton.sceneObject.activeSelf);
        k.Host.Run(0.3f);
        Assert.True(popup.noThanksButton.sceneObject.activeSelf);
        Assert.False(popup.continueBtn.sceneObject.activeSelf);
    }

    [Fact]
    public void With_both_video_catalogues_owned_nothing_is_offered_and_the_home_panel_stays()
    {
        using var k = Home();
        Own(k, Lipsticks);
        Own(k, LaserGuns);
        Assert.Null(OpenFreeItem(k));
        // Checks the scene as well as the return value, so a popup created but not returned would
        // be caught.
        Assert.Null(k.World.FindObjectOfType<NewRVLipstickUnlockPopup>(true));
        Assert.True(ScreenOf(k).HomeUI!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row gives the stored counter, which of the four items are owned, the index of the
    /// expected prize and the counter saved afterwards. The counter can reach 4, one past the last
    /// index, as the third row shows; the first row starts from that value and has to wrap.
    /// </summary>
    [Theory]
    // counter past the end: the walk wraps to the start, offers the only locked item and stores the index after it
    [InlineData(4, new[] { false, true, true, true }, 0, 1)]
    // from index 1: the first locked item at or after it
    [InlineData(1, new[] { false, true, false, true }, 2, 3)]
    // from index 3, the last: it is locked, and the index after it is past the end
    [InlineData(3, new[] { false, false, true, false }, 3, 4)]
    // from index 2 past owned ones, round to the start
    [InlineData(2, new[] { false, true, true, true }, 0, 1)]
    public void The_prize_is_the_first_locked_item_from_the_display_counter_on(int counter, bool[] owned, int prize, int stored)
    {
        using var k = Home();
        var ids = new[] { "lipstick_x0", "lipstick_x1", "lipstick_x2", "lipstick_x3" };
        // Replaces the real catalogue before the popup opens, so positions in the walk are known
        // exactly.
        k.World.Assets.Register(Lipsticks, _ => new StoreData { ItemsType = StoreItemType.Lipstick, itemIDs = ids.ToList(), itemUnlockOrder = ids.ToList() });
        // With the laser guns owned, the offer can only come from the four lipsticks.
        Own(k, LaserGuns);
        for (int i = 0; i < ids.Length; i++) if (owned[i]) k.User.unlockedItems.Add(ids[i]);
        k.User.rvLipstickUnlockPopupDisplayCount = counter;

        var popup = OpenFreeItem(k)!;
        Assert.Equal(ids[prize], popup.itemID);
        Assert.Equal(stored, Stored(k).rvLipstickUnlockPopupDisplayCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Get_it_owns_and_uses_the_item_only_when_the_video_was_watched(bool granted)
    {
        using var k = Home();
        // Leaves lipsticks as the only offer, which is why the item in use is looked up under that
        // type.
        Own(k, LaserGuns);
        var popup = OpenFreeItem(k)!;
        string id = popup.itemID;
        // Remembered because an unwatched video must leave the item in use as it was.
        string inUse = k.User.usingItems[StoreItemType.Lipstick];

        Tap(k, popup.RvButton!);
        Video(k, granted);

        Assert.Equal(granted, k.User.unlockedItems.Contains(id));
        Assert.Equal(granted, Stored(k).unlockedItems.Contains(id));
        Assert.Equal(granted ? id : inUse, Stored(k).usingItems[StoreItemType.Lipstick]);
        Assert.Equal(granted, popup.isUnlocked);
        Assert.Equal(!granted, popup.RvButton!.sceneObject.activeSelf);
        Assert.Equal(granted, popup.continueBtn!.sceneObject.activeSelf);
        k.Host.Run(3.5f);
        Assert.Equal(!granted, popup.noThanksButton!.sceneObject.activeSelf);   // never once the item is won

        // either way out goes back to a fresh home screen
        var screen = ScreenOf(k);
        Tap(k, granted ? popup.continueBtn : popup.noThanksButton);
        k.Host.Steps(2);
        Assert.True(screen.IsDestroyed);
        Assert.Contains(granted ? "Button-RV-RVLipstickUnlockPopup-UseIt" : "Button-RV-RVLipstickUnlockPopup-NoThanks", k.EventNames);
        Assert.Contains("Button-RV-RVLipstickUnlockPopup-GetIt", k.EventNames);
    }

    /// <summary>
    /// Both conditions are needed: a gap of 3 or more and the request flag. A gap of 2 fails with
    /// the flag set, and a gap of 5 fails without it.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 5, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 5, false)]
    public void The_home_screen_offers_the_free_item_when_asked_for_and_three_clears_apart(bool wanted, int gap, bool opens)
    {
        var k = new LevelClearKit(2);
        using var _ = k;
        k.Load();
        // Set after loading but before the first frames run, because the home screen decides on
        // its offer during those frames. Home would already have run them.
        k.Metagame.needToShowFreeLipstick = wanted;
        k.Metagame.FreeLipstickLevelGap = gap;
        k.Host.Run(1f);
        Assert.Equal(opens, k.World.FindObjectOfType<NewRVLipstickUnlockPopup>() != null);
        // Making the offer restarts the count of clears; without an offer the count is left as it
        // was.
        Assert.Equal(opens ? 0 : gap, k.Metagame.FreeLipstickLevelGap);
        // Whether or not the offer opened, the HUD must not go on blocking touches.
        Assert.False(k.Kit.Hud.TouchBlocker!.activeSelf);
    }

    // ---------------- exotic level on the home screen ----------------

    /// <summary>Clears level 4 (which makes an exotic level available) and goes on to the next home screen.</summary>
    private static LevelClearKit AfterExoticUnlock()
    {
        // Built without Home because the exotic level has to become available through a real
        // clear, followed by the move to the next home screen.
        var k = new LevelClearKit(4);
        k.Ads.RewardedAvailable = true;
        k.User.bonusLevelCompletedLevel = 3;
        k.ClearLevel();
        k.Host.Run(0.5f);
        ScreenOf(k).OnNextLevelClick();
        k.Host.Steps(2);
        k.Host.Run(0.5f);
        return k;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_newly_available_exotic_level_is_offered_and_starts_only_after_the_video(bool granted)
    {
        using var k = AfterExoticUnlock();
        var m = k.Manager;
        // Kept before the video, so the level started later can be compared with the one that was
        // offered.
        var exotic = m.NextExoticLevelToDisplay!;
        var popup = k.World.FindObjectOfType<ExoticLevelUnlockPopup>();
        Assert.NotNull(popup);
        Assert.Same(exotic, popup!.imageData);
        Assert.True(popup.LoseItBtn!.sceneObject.activeSelf);
        // The free-item offer is not pending here, so the two offers do not meet on the same home
        // screen.
        Assert.False(k.Metagame.needToShowFreeLipstick);

        popup.OnUnlockClick();
        Video(k, granted);
        k.Host.Steps(3);

        // An unwatched video leaves both the popup and the regular level in place.
        Assert.Equal(granted, m.IsExoticLevel);
        Assert.Equal(granted, popup.IsDestroyed);
        if (!granted) return;
        Assert.Same(exotic, m.CurrentPlayingLevelImageData);
        Assert.Equal("ExoticLevels/Level22", m.CurrentLevelPath);
        // Nothing is tapped after the video, so the home panel going away within a second means
        // the level began by itself.
        Assert.True(k.Host.RunUntil(() => !ScreenOf(k).HomeUI!.sceneObject.activeSelf, 1f), "the exotic level did not start by itself");
        Assert.Null(k.World.FindObjectOfType<ExoticLevelUnlockPopup>());   // the exotic home screen offers nothing again
    }

    // ---------------- bonus reward ----------------

    private static (LevelClearKit k, BonusCompleteLayer layer) BonusEnd(bool replay)
    {
        // Ends a bonus level without playing it and returns the reward layer. The kit comes back
        // too, and the caller must dispose it.
        var k = Home();
        // Has to be set before the level ends, since the reward layer is laid out according to it
        // and the flag is cleared on the way.
        k.Manager.IsBonusGamePlayAgain = replay;
        var screen = ScreenOf(k);
        screen.HomeUI!.sceneObject.SetActive(false);
        screen.OnBonusGameComplete();
        k.Host.Step();
        return (k, k.World.FindObjectOfType<BonusCompleteLayer>()!);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a less
    /// accessible parameter type there.
    /// </summary>
    public enum BonusChoice { NoThanks, FiveTimes, PlayAgain }

    [Fact]
    public void A_bonus_level_end_takes_back_the_free_item_offer_of_the_level_before()
    {
        var k = Home();
        using var _ = k;
        var metagame = k.World.GetSingleton<Glossworks.Game.Metagame.MetagameManager>()!;
        metagame.needToShowFreeLipstick = true;      // raised by the regular level cleared before the bonus level
        metagame.FreeLipstickLevelGap = 5;
        var screen = ScreenOf(k);
        screen.HomeUI!.sceneObject.SetActive(false);
        screen.OnBonusGameComplete();
        // Checked with no frame in between: the request is withdrawn inside the call itself.
        Assert.False(metagame.needToShowFreeLipstick);
        Assert.Equal(5, metagame.FreeLipstickLevelGap); // the count goes on: the offer comes after a later regular level
    }

    /// <summary>
    /// The last value is how many times the prize is credited. Zero means the video was not
    /// watched, so nothing is paid and the layer stays open.
    /// </summary>
    [Theory]
    [InlineData(BonusChoice.NoThanks, true, 1)]
    [InlineData(BonusChoice.FiveTimes, true, 5)]
    [InlineData(BonusChoice.FiveTimes, false, 0)]
    [InlineData(BonusChoice.PlayAgain, true, 1)]
    [InlineData(BonusChoice.PlayAgain, false, 0)]
    public void Each_bonus_choice_credits_its_diamonds_and_moves_on_a_second_later(BonusChoice choice, bool granted, int times)
    {
        var (k, layer) = BonusEnd(replay: false);
        using var _ = k;
        long before = k.User.primaryCurrency;
        int prize = layer.diamontFromlvl;
        Assert.InRange(prize, 250, 290);
        // With the range above, this leaves 250, 260, 270, 280 or 290.
        Assert.Equal(0, prize % 10);
        Assert.Equal(prize.ToString(), layer.AmountText!.text);
        k.Host.Run(3.1f);   // the way out shows after 3 s
        Assert.True(layer.NoThanksButton!.activeSelf);

        // Taken before the choice, because a paid choice replaces the screen and a later lookup
        // would find the new one.
        var screen = ScreenOf(k);
        switch (choice)
        {
            case BonusChoice.NoThanks: Tap(k, layer.NoThanksButton); break;
            case BonusChoice.FiveTimes: Tap(k, layer.multiplyRewardButton!); Video(k, granted); break;
            case BonusChoice.PlayAgain: Tap(k, layer.PlayAgainButton!); Video(k, granted); break;
        }
        // Credit is given at the choice, before the move a second later. A prize of 270 taken five
        // times adds 1350.
        Assert.Equal(before + times * prize, k.User.primaryCurrency);
        // Only a replay that was paid for with a watched video sets up another bonus run.
        Assert.Equal(choice == BonusChoice.PlayAgain && granted, k.Manager.IsBonusGamePlayAgain);
        Assert.Equal(choice == BonusChoice.PlayAgain && granted, k.Manager.IsBonusGame);

        // 1.2 s is enough for the one-second delay before the screen changes.
        k.Host.Run(1.2f);
        Assert.Equal(times > 0, screen.IsDestroyed);
        if (times == 0)
        {
            // a video not watched leaves the offer; a later no thanks still leads out
            Tap(k, layer.NoThanksButton);
            Assert.Equal(before + prize, k.User.primaryCurrency);
        }
    }

    [Fact]
    public void A_second_press_after_a_choice_credits_nothing_more()
    {
        var (k, layer) = BonusEnd(replay: false);
        using var _ = k;
        long before = k.User.primaryCurrency;
        Tap(k, layer.multiplyRewardButton!);
        k.WatchVideo();
        // The handlers are called directly, so the layer itself must refuse a second choice even
        // when no button is tapped. Another watched video must not pay either.
        layer.OnNoThanksClick();
        layer.On5XClick();
        k.WatchVideo();
        Assert.Equal(before + 5 * layer.diamontFromlvl, k.User.primaryCurrency);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_replayed_bonus_level_offers_no_second_replay(bool replay)
    {
        var (k, layer) = BonusEnd(replay);
        using var _ = k;
        // The place of the replay button, which the five-times button takes over when no replay is
        // offered.
        var playAgainAt = layer.PlayAgainButton!.transform.localPosition;
        Assert.Equal(!replay, layer.PlayAgainButton.activeSelf);
        Assert.Equal(replay, layer.multiplyRewardButton!.transform.localPosition == playAgainAt);
        Assert.Equal(replay, layer.multiplyRewardButton.GetComponent<UIImageGlowEffect>()!.autoStartPulsing);
        // The flag is used up once the layer is shown, in both cases, so it cannot carry over to a
        // later bonus level.
        Assert.False(k.Manager.IsBonusGamePlayAgain);
        // Only one frame has passed, so the way out is still held back.
        Assert.False(layer.NoThanksButton!.activeSelf);
    }

    // ---------------- the chest room's prize ----------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chest_prize_floats_and_use_it_or_back_brings_the_chest_room_back(bool back)
    {
        using var k = Home();
        var room = k.World.CreateObject("ChestRoom");
        // Starts hidden, so finding it active at the end proves that closing the popup brought it
        // back.
        room.SetActive(false);
        // Works on a copy and activates it, leaving the shared template untouched.
        var copy = k.World.Instantiate(Glossworks.Content.Scenes.RewardPopups.TemplatesOf(k.World).chestPrize);
        copy.SetActive(true);
        var popup = copy.GetComponent<NewLipstickUnlockPopup>()!;
        // Set before the prize is displayed, because the popup needs to know which room to bring
        // back when it closes.
        popup.ChestRoom = room;
        popup.DisplayPrize("lipstick_3");
        k.Host.Step();
        Assert.Equal("ToolsDisplay_lipstick_3", popup.lipstcik!.name);
        float y = popup.lipstcik.transform.localPosition.Y;
        k.Host.Run(0.5f);
        Assert.True(popup.lipstcik.transform.localPosition.Y < y);   // it sinks from its raised place first

        // Back and the use button have to end the same way, with the popup destroyed and the room
        // active.
        if (back) AppEvents.Of(k.World).RaiseBack();
        else Tap(k, k.World.Find("UseButton")!);
        k.Host.Step();
        Assert.True(popup.IsDestroyed);
        Assert.True(room.activeSelf);
    }

    // ---------------- out of keys ----------------

    private sealed class KeysListener : Component, IKeysAddedListener
    {
        /// <summary>
        /// Counts the notices, so a second one for the same keys would be noticed.
        /// </summary>
        public int calls;
        public void NewKeysAdded() => calls++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Three_keys_for_a_video_and_the_chest_room_goes_on(bool granted)
    {
        using var k = Home();
        var room = k.World.CreateObject("ChestRoom").AddComponent<KeysListener>();
        // Starting from zero, the 3 keys found later can only have come from the video.
        k.User.chestRoomOpenKeyCount = 0;
        var screen = ScreenOf(k);
        screen.ShowOutOfKeyPopup();
        k.Host.Step();
        var popup = k.World.FindObjectOfType<OutOfKeyPopup>()!;
        Assert.False(popup.NoThanksButton!.activeSelf);

        Tap(k, popup.extrakeyButton!);
        Video(k, granted);
        Assert.Equal(granted ? 3 : 0, k.User.chestRoomOpenKeyCount);
        // The keys must be in the save as well as in memory before the chest room goes on.
        Assert.Equal(granted ? 3 : 0, Stored(k).chestRoomOpenKeyCount);
        Assert.Equal(granted ? 1 : 0, room.calls);
        // The popup is switched off and not destroyed, so the same object can be shown again.
        Assert.Equal(!granted, popup.sceneObject.activeSelf);
        Assert.False(screen.IsDestroyed);                     // the chest room stays in this scene
        Assert.Contains("Button-RV-OutOfKey-AddKey", k.EventNames);
    }

    [Fact]
    public void Every_showing_holds_back_the_way_out_for_3_s_and_no_thanks_goes_to_the_next_level()
    {
        using var k = Home();
        var screen = ScreenOf(k);
        screen.ShowOutOfKeyPopup();
        k.Host.Step();
        var popup = k.World.FindObjectOfType<OutOfKeyPopup>()!;
        k.Host.Run(3.1f);
        Assert.True(popup.NoThanksButton!.activeSelf);

        // Hides the popup after its way out had already appeared, so the next showing would still
        // have the button on if it were not reset.
        popup.sceneObject.SetActive(false);
        k.Host.Step();
        screen.ShowOutOfKeyPopup();
        k.Host.Step();
        Assert.False(popup.NoThanksButton.activeSelf);
        // 2.5 s and then 3.1 s from the second showing: the wait starts over and does not carry on
        // from the first.
        k.Host.Run(2.5f);
        Assert.False(popup.NoThanksButton.activeSelf);
        k.Host.Run(0.6f);
        Assert.True(popup.NoThanksButton.activeSelf);

        Tap(k, popup.NoThanksButton);
        k.Host.Steps(2);
        // Unlike the watched video, which keeps the chest room's scene, no thanks leaves this
        // screen for good.
        Assert.True(screen.IsDestroyed);
        Assert.Contains("Button-OutOfKey-NoThanks", k.EventNames);
    }
}
