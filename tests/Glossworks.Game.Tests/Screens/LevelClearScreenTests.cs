/*
 * Follows the level-clear screen from the end of play to the next scene on a simulated clock.
 * LevelClearKit supplies the player data, ads, events and world; tests set the data, clear a
 * level, run to a moment on the timeline and compare what shows. BottomState condenses the bottom
 * area into one string, which most offer tests compare. The offer is out by 8.2 s and the plain
 * way on by 9.2 s, so a run to 8.3 s stops between the two. Rewards are checked through the stored
 * user data as well as the screen.
 */
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

public class LevelClearScreenTests
{
    /// <summary>
    /// Null counts as not shown, and an active object under an inactive parent does too.
    /// </summary>
    private static bool Shows(Component? c) => c != null && c.sceneObject.activeInHierarchy;
    private static bool Shows(SceneObject? o) => o != null && o.activeInHierarchy;

    /// <summary>What of the bottom area shows once the fill has settled.</summary>
    private static string BottomState(GamePlayUI s)
    {
        // The names are added in a fixed order, so the result can be compared as text:
        // "frame,next" for an offer with the way on, and an empty string when none of these
        // buttons shows.
        var parts = new List<string>();
        if (Shows(s.mystery2xButton)) parts.Add("2x");
        if (Shows(s.mystery3xButton)) parts.Add("3x");
        if (Shows(s.AwsomeFrameButton)) parts.Add("frame");
        if (Shows(s.ContinueButton)) parts.Add("continue");
        if (Shows(s.ChestRoomButton)) parts.Add("chest");
        if (Shows(s.NextLevelButton)) parts.Add("next");
        return string.Join(",", parts);
    }

    /// <summary>Clears a level and runs the clock to <paramref name="t"/> seconds after its end.</summary>
    private static void ClearAndRunTo(LevelClearKit k, float t)
    {
        // The run starts at the moment the level ends, so the times in the tests can be read
        // straight off the timeline.
        k.ClearLevel();
        k.Host.Run(t);
    }

    [Fact]
    public void A_regular_clear_follows_the_timeline()
    {
        using var k = new LevelClearKit(level: 1);
        k.ClearLevel();
        var s = k.Screen;
        var phone = s.PhoneUI!;
        // Read before the clock runs, because the panel later enlarges and centres the phone, and
        // the end of the timeline is checked against these values.
        var restScale = phone.localScale;
        var restPos = phone.localPosition;

        k.Host.Run(0.55f);
        // Checks sit shortly before and after an expected start, here 0.55 and 0.65 s, so that a
        // shift of the timeline fails without depending on an exact frame.
        Assert.False(s.CompleteParticles[0].isPlaying);
        k.Host.Run(0.1f);                                // 0.65 s: confetti 0 and the lip sparkle
        Assert.True(s.CompleteParticles[0].isPlaying);
        Assert.True(s.LevelCompleteLipSparcle!.isPlaying);
        Assert.False(s.CompleteParticles[2].isPlaying);
        k.Host.Run(0.6f);                                // 1.25 s: confetti 2
        Assert.True(s.CompleteParticles[2].isPlaying);
        k.Host.Run(0.6f);                                // 1.85 s: confetti 4; the odd ones never play
        Assert.True(s.CompleteParticles[4].isPlaying);
        Assert.All(new[] { 1, 3, 5 }, i => Assert.False(s.CompleteParticles[i].isPlaying));
        Assert.False(Shows(s.GameCompleteUI));

        k.Host.Run(0.8f);                                // 2.65 s: the panel with the enlarged, centred photo
        Assert.True(Shows(s.GameCompleteUI));
        Assert.False(Shows(s.InGameUI));
        Assert.Equal(restScale + new Vector3(0.4f), phone.localScale);
        Assert.Equal(Vector3.Zero, phone.localPosition);
        Assert.True(s.LikeParticle!.isPlaying);
        // Two renders in total: a third would mean the photo is taken more than once for the same
        // target.
        Assert.Equal(2, k.Renderer.Renders.Count);       // the gallery photo, then the phone's own
        Assert.Same(s.PhotoCamera!.Camera!.targetTexture, k.Renderer.Renders[1].Target);

        k.Host.Run(2.05f);                               // 4.7 s: the likes have counted up
        Assert.Equal("100 likes", s.LikeText!.text);
        Assert.False(s.LikeParticle.isPlaying);
        k.Host.Run(2.0f);                                // 6.7 s: the phone is back in its place
        Assert.Equal(restScale, phone.localScale);
        Assert.Equal(restPos, phone.localPosition);
        Assert.Equal("0%", s.MysteryBoxFillProgressText!.text);    // the bottom area slides in; 0 → 50 counts up from 7.1 s
        Assert.Equal("", BottomState(s));

        k.Host.Run(1.5f);                                // 8.2 s: the awesome-frame offer, then the way on without it
        // The level is 2 after this clear and the mini store has not been opened, so the step is
        // 50 and not 20.
        Assert.Equal("50%", s.MysteryBoxFillProgressText.text);
        Assert.Equal(50f, s.MysteryBoxFillProgressBar!.value);
        Assert.Equal(Vector2.Zero, s.BottomBase!.anchoredPosition);
        Assert.Equal("frame", BottomState(s));
        Assert.True(Shows(s.LeaderboardBtn));
        k.Host.Run(1f);                                  // 9.2 s
        Assert.Equal("frame,next", BottomState(s));
        Assert.Equal(50f, k.User.mysteryBoxPercentage);
        Assert.True(k.Metagame.needToShowFreeLipstick);
    }

    /// <summary>
    /// The step is 50 while the level after the clear is at most 3 and the mini store was never
    /// opened, otherwise 20. In these rows a new fill of 20, 80 or 90 offers 2x, 40 or 50 the frame
    /// and 60 the 3x, while 100 or more opens the box and stores 0. Three keys replace the offer
    /// with the chest but leave the fill as it is: 40 still becomes 60.
    /// </summary>
    public static TheoryData<float, long, int, int, string, float> Fills => new()
    {
        // stored %, level after the clear, mini-store openings, keys → bottom state, stored afterwards
        { 0f, 2, 0, 0, "frame,next", 50f },           // 50 while in the first levels
        { 50f, 3, 0, 0, "continue", 0f },             // 100: the box opens
        { 0f, 5, 0, 0, "2x,next", 20f },
        { 20f, 5, 0, 0, "frame,next", 40f },
        { 40f, 5, 0, 0, "3x,next", 60f },
        { 60f, 5, 0, 0, "2x,next", 80f },
        { 70f, 5, 0, 1, "2x,next", 90f },
        { 80f, 5, 0, 2, "continue", 0f },
        { 90f, 5, 0, 0, "continue", 0f },             // 110 is shown and stored as a full box
        { 0f, 2, 1, 0, "2x,next", 20f },              // once the mini store has opened: 20 a step
        { 40f, 5, 0, 3, "chest", 60f },               // three keys: the chest room is the way on, no offer
        { 80f, 5, 0, 3, "chest", 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_target_chooses_the_offer(float stored, long levelAfter, int miniStore, int keys, string state, float storedAfter)
    {
        // The kit takes the level to be cleared, which is one below the level the row speaks of.
        using var k = new LevelClearKit(levelAfter - 1);
        k.User.bonusLevelCompletedLevel = levelAfter - 2;
        k.User.mysteryBoxPercentage = stored;
        k.User.miniStoreOpenCount = miniStore;
        k.User.chestRoomOpenKeyCount = keys;
        ClearAndRunTo(k, 9.2f);
        var s = k.Screen;
        Assert.Equal(state, BottomState(s));
        Assert.Equal(storedAfter, k.User.mysteryBoxPercentage);
        // Works out the target by the same rule as the rows: 90 + 20 = 110 counts as full, and the
        // text then has to stop at 100%.
        bool full = stored + (levelAfter <= 3 && miniStore == 0 ? 50 : 20) >= 100;
        Assert.Equal(full, !Shows(s.MysteryBoxBase));
        Assert.Equal(full ? "100%" : (stored + (levelAfter <= 3 && miniStore == 0 ? 50 : 20)).ToString(CultureInfo.InvariantCulture) + "%",
            s.MysteryBoxFillProgressText!.text);
        // The free lipstick is flagged only when neither a full box nor the chest room takes over.
        Assert.Equal(!full && keys < 3, k.Metagame.needToShowFreeLipstick);
        if (keys >= 3) Assert.True(s.ChestRoomButton!.interactable);
    }

    [Fact]
    public void The_triple_fill_from_sixty_fills_the_box()
    {
        using var k = new LevelClearKit(level: 5);
        k.User.mysteryBoxPercentage = 40f;
        ClearAndRunTo(k, 8.3f);
        var s = k.Screen;
        Assert.Equal("3x", BottomState(s));
        k.Ads.RewardedAvailable = true;
        // The normal step from 40 to 60 is already stored; the video adds the two missing steps of
        // a triple fill, 60 + 2 x 20 = 100.
        s.On3xMysteryProgressButtonClick();
        Assert.Contains("Button-RV-GameOver-3xMysteryBoxFill", k.EventNames);
        k.WatchVideo();
        Assert.Equal("", BottomState(s));
        k.Host.Run(2f);                                  // the fill repeats from the slide: 60 → 100, and the box opens
        Assert.Equal("100%", s.MysteryBoxFillProgressText!.text);
        Assert.Equal(0f, k.User.mysteryBoxPercentage);
        Assert.Equal("continue", BottomState(s));
        // One more second goes past the moment at which the ordinary way on would have appeared.
        k.Host.Run(1f);
        Assert.Equal("continue", BottomState(s));        // the cancelled way-on button stays hidden
    }

    [Fact]
    public void The_double_fill_is_used_once_and_then_only_continue_shows()
    {
        using var k = new LevelClearKit(level: 5);
        // The normal fill has gone from 0 to 20 by now, and the video adds one more step to make
        // 40.
        ClearAndRunTo(k, 8.3f);
        var s = k.Screen;
        Assert.Equal("2x", BottomState(s));
        k.Ads.RewardedAvailable = true;
        s.On2xMysteryProgressButtonClick();
        k.WatchVideo();
        k.Host.Run(2.5f);
        Assert.Equal(40f, k.User.mysteryBoxPercentage);
        Assert.Equal("continue", BottomState(s));        // 40 would offer the frame, but a fill video was used
        Assert.True(s.mysteryBox2xUsedOnce);
    }

    [Fact]
    public void A_video_not_granted_leaves_the_offer_and_the_way_on_still_comes()
    {
        using var k = new LevelClearKit(level: 5);
        ClearAndRunTo(k, 8.3f);
        var s = k.Screen;
        // First the case with no video to show: the press must neither use up the offer nor hold
        // back the way on, which arrives during the next second.
        k.Ads.RewardedAvailable = false;
        s.On2xMysteryProgressButtonClick();
        k.Host.Run(1f);
        Assert.Equal("2x,next", BottomState(s));
        Assert.Equal(20f, k.User.mysteryBoxPercentage);

        k.Ads.RewardedAvailable = true;                  // opened but closed early: no reward
        s.On2xMysteryProgressButtonClick();
        // Opened and closed are raised with no reward in between, so the fill stays at 20 and the
        // offer stays unused.
        k.Ads.Events.RaiseRewardedVideoOpened();
        k.Host.Step();
        k.Ads.Events.RaiseRewardedVideoClosed();
        k.Host.Run(2.5f);
        Assert.Equal("2x,next", BottomState(s));
        Assert.Equal(20f, k.User.mysteryBoxPercentage);
        Assert.False(s.mysteryBox2xUsedOnce);
    }

    [Fact]
    public void The_awesome_frame_goes_on_the_photo_and_its_gallery_entry()
    {
        using var k = new LevelClearKit(level: 1);
        ClearAndRunTo(k, 8.3f);
        var s = k.Screen;
        Assert.Equal("frame", BottomState(s));
        k.Ads.RewardedAvailable = true;
        s.OnAwsomeFrameBtnClick();
        k.WatchVideo();

        Assert.Equal("frame_24", k.Manager.AwesomeFrameID);
        // The frame has to reach three places: the manager, the gallery entry of the current level
        // and the picture on screen. The entry also marks it as an awesome frame, which the
        // player's own frame does not get.
        var entry = k.Manager.CurrentPlayingLevelImageData!;
        Assert.Equal(("frame_24", true), (entry._frameID, entry._isAwesomeFrame));
        Assert.True(Shows(s.GameOverFrame));
        Assert.Same(k.World.Assets.Load<Sprite>("Frames/frame_24"), s.GameOverFrame!.sprite);
        Assert.True(Shows(s.AwesomeFrameParticle));
        Assert.Equal("continue", BottomState(s));
        Assert.Equal(1, k.User.awesomeFrameUseCount);
        // Goes past 9.2 s to show that the delayed way-on button does not join the continue
        // button.
        k.Host.Run(1f);
        Assert.Equal("continue", BottomState(s));
    }

    [Fact]
    public void The_players_frame_shows_on_the_photo_and_is_recorded()
    {
        using var k = new LevelClearKit(level: 2);
        k.User.usingItems[StoreItemType.PhotoFrame] = "frame_5";
        // The panel with the photo opens just before this, by 2.65 s, so the frame must be there
        // as soon as the photo is.
        ClearAndRunTo(k, 2.7f);
        var s = k.Screen;
        Assert.True(Shows(s.GameOverFrame));
        Assert.Same(k.World.Assets.Load<Sprite>("Frames/frame_5"), s.GameOverFrame!.sprite);
        Assert.False(Shows(s.AwesomeFrameParticle));
        Assert.Equal(("frame_5", false), (k.Manager.CurrentPlayingLevelImageData!._frameID, k.Manager.CurrentPlayingLevelImageData._isAwesomeFrame));
    }

    [Theory]
    [InlineData(1080, 1620, -60f, -0.2f)]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(1080, 2160, 0f, 0.3f)]
    public void Short_and_tall_screens_move_the_rest_places(int width, int height, float bottomY, float scaleChange)
    {
        // Height over width is 1.5, about 1.78 and 2. The short screen drops the bottom area by 60
        // and shrinks the phone by 0.2, the tall one only enlarges the phone by 0.3, and the
        // middle one is left as built.
        using var k = new LevelClearKit(level: 5, screenWidth: width, screenHeight: height);
        k.ClearLevel();
        var phone = k.Screen.PhoneUI!;
        // Taken before the clock runs, since the changed rest scale is measured as a difference
        // from this one.
        var built = phone.localScale;
        k.Host.Run(8.3f);
        Assert.Equal(new Vector2(0f, bottomY), k.Screen.BottomBase!.anchoredPosition);
        Assert.Equal(built.X + scaleChange, phone.localScale.X, 4);
    }

    [Fact]
    public void A_million_and_a_half_likes_end_in_short_notation()
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected text has a decimal point, which some cultures write as a comma. The old
        // culture is put back in the finally block so that later tests on this thread are
        // unaffected.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var k = new LevelClearKit(level: 5);
            k.ClearLevel();
            // Set after the clear and before the count begins, so the counter runs up to this
            // number; 3.6 s falls within the count and 4.7 s after it.
            k.Manager.TotalLikesInLevel = 1_500_000;
            k.Host.Run(3.6f);
            Assert.EndsWith(" likes", k.Screen.LikeText!.text);
            Assert.NotEqual("1.50M likes", k.Screen.LikeText.text);   // still counting
            k.Host.Run(1.1f);
            Assert.Equal("1.50M likes", k.Screen.LikeText.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void No_thanks_leaves_for_the_next_level()
    {
        using var k = new LevelClearKit(level: 5);
        ClearAndRunTo(k, 9.3f);
        var s = k.Screen;
        // A tap at the button's centre goes through input, so it also proves that nothing lies
        // over the button, which calling the handler would not.
        k.Host.Tap(s.NextLevelButton!.rectTransform.ScreenCenter());
        Assert.Contains("Button-GameOver-MysteryBoxFillNothanks", k.EventNames);
        k.Host.Step();
        // The variable still holds the old screen, while k.Screen now gives the new one; the last
        // check needs the new one.
        Assert.True(s.IsDestroyed);
        Assert.Null(k.Manager.CurrentPlayingLevelImageData);
        Assert.Equal("Levels/Level1005", k.Manager.CurrentLevelPath);
        Assert.False(Shows(k.Screen.GameCompleteUI));
    }

    [Fact]
    public void The_exotic_reward_pays_once_as_it_is_or_doubled()
    {
        // Each way of claiming gets a kit of its own, because a claimed reward and the scene
        // change can't be undone within one.
        foreach (bool doubled in new[] { false, true })
        {
            using var k = new LevelClearKit(level: 4);
            k.User.bonusLevelCompletedLevel = 3;
            k.ClearLevel();
            var exotic = k.Manager.NextExoticLevelToDisplay!;
            exotic._rewardDiamond = 130;
            k.Manager.IsExoticLevel = true;
            k.Manager.CurrentPlayingLevelImageData = exotic;
            // The exotic flag and entry are set before this load, so that the scene comes up with
            // the exotic level.
            k.Load();
            k.PlayToEnd();
            k.Host.Run(7.3f);
            var s = k.Screen;
            Assert.Equal("130", s.ExoticRewardTxt!.text);
            Assert.True(Shows(s.ExoticLevel2xRewardBtn));
            // At 7.3 s the no-thanks button is active but still at scale 0, so the doubled offer
            // stands alone for a while.
            Assert.Equal(0f, s.ExoticLevelnoThanksBtn!.transform.localScale.X);
            Assert.Equal(-900f, s.BottomBase!.anchoredPosition.Y);        // no mystery-box fill for an exotic level
            Assert.Equal(Vector2.Zero, s.ExoticLevelBottomBase!.anchoredPosition);
            k.Host.Run(2.5f);                                              // 9.8 s: the no-thanks has grown in
            Assert.Equal(1f, s.ExoticLevelnoThanksBtn.transform.localScale.X, 3);

            long before = k.User.primaryCurrency;
            if (doubled)
            {
                k.Ads.RewardedAvailable = true;
                s.OnExoticLevelReward2xClick();
                k.WatchVideo();
            }
            else s.OnExoticLevelRewardNoThanks();
            // The single claim pays 130 and the doubled one 260 in total, not 130 on top of an
            // earlier payment.
            Assert.Equal(before + (doubled ? 260 : 130), k.User.primaryCurrency);
            s.OnExoticLevelRewardNoThanks();                               // a second press credits nothing
            Assert.Equal(before + (doubled ? 260 : 130), k.User.primaryCurrency);
            // Long enough for the screen to be replaced. The balance is checked again because
            // leaving credits a reward that is still unclaimed, which must not happen after a
            // claim.
            k.Host.Run(0.6f);
            Assert.True(s.IsDestroyed);
            Assert.False(k.Manager.IsExoticLevel);
            Assert.Equal(before + (doubled ? 260 : 130), k.User.primaryCurrency);
        }
    }

    [Fact]
    public void An_unclaimed_exotic_reward_is_credited_when_the_screen_goes()
    {
        using var k = new LevelClearKit(level: 4);
        k.User.bonusLevelCompletedLevel = 3;
        k.ClearLevel();
        var exotic = k.Manager.NextExoticLevelToDisplay!;
        exotic._rewardDiamond = 150;
        k.Manager.IsExoticLevel = true;
        k.Manager.CurrentPlayingLevelImageData = exotic;
        k.Load();
        k.PlayToEnd();
        k.Host.Run(7.3f);
        // Read before the button is pressed: the credit comes with the screen's removal, and a
        // later reading could already include it.
        long before = k.User.primaryCurrency;
        k.Screen.OnNoThanksOnMysteryFillClick();                          // the way on that claims nothing
        k.Host.Step();
        Assert.Equal(before + 150, k.User.primaryCurrency);
    }

    [Theory]
    [InlineData(false, "Button-RV-Game-LevelSkip", 6)]
    [InlineData(true, "Button-RV-Game-DailyBonusLevelSkip", 5)]
    public void The_level_skip_needs_a_granted_video(bool daily, string eventName, long levelAfter)
    {
        using var k = new LevelClearKit(level: 5);
        k.Load();
        // The daily bonus replaces the level being played, and skipping it leaves the player's
        // level at 5, whereas a normal skip moves on to 6.
        if (daily) k.Manager.StratDailyBonus();
        k.Kit.StartPlay();
        var s = k.Screen;
        s.OnLevelSkipButtonClick();                                       // no video available: nothing happens
        k.Host.Run(1f);
        Assert.False(s.IsDestroyed);
        Assert.Equal(5, k.User.level);

        k.Ads.RewardedAvailable = true;
        s.OnLevelSkipButtonClick();
        k.WatchVideo();
        // The event is recorded on each press, even the first one that found no video, so two
        // presses give two entries.
        Assert.Equal(2, k.EventNames.Count(n => n == eventName));
        Assert.True(s.IsDestroyed);
        Assert.Equal(levelAfter, k.User.level);
    }

    [Fact]
    public void Three_keys_lead_through_the_chest_room_button_into_the_chest_room()
    {
        using var k = new LevelClearKit(level: 5);
        k.User.chestRoomOpenKeyCount = 3;
        ClearAndRunTo(k, 9.3f);
        var s = k.Screen;
        Assert.Equal("chest", BottomState(s));
        // The chest button opens the room on top of the level-clear screen, so that screen has to
        // be still alive after the tap.
        k.Host.Tap(s.ChestRoomButton!.rectTransform.ScreenCenter());
        k.Host.Step();
        Assert.Contains("Button-GameOver-ChestOpen", k.EventNames);
        Assert.False(s.IsDestroyed);
        var room = k.World.FindObjectOfType<Glossworks.Game.Screens.ChestRoom.ChestRoom>();
        Assert.NotNull(room);
        Assert.True(room!.sceneObject.activeInHierarchy);
        Assert.All(room.boxesList, b => Assert.True(b.BoxImage!.activeSelf));
    }

    [Fact]
    public void The_leaderboard_button_shows_the_board()
    {
        using var k = new LevelClearKit(level: 5);
        ClearAndRunTo(k, 9.3f);
        k.Host.Tap(k.Screen.LeaderboardBtn!.rectTransform.ScreenCenter());
        // Exactly one entry shows that a single tap opens the board once.
        Assert.Single(k.Platform.Leaderboard.Shown);
    }
}

/// <summary>
/// Checks that the rating popup appears only after clearing level 3, and not before the phone has
/// settled. Each case looks just before and just after that moment, at 6.5 and 6.8 s.
/// </summary>
public class LevelClearRateUsTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void Clearing_the_third_level_asks_for_a_rating_as_the_phone_settles(long cleared, bool asks)
    {
        using var k = new LevelClearKit(cleared);
        k.User.bonusLevelCompletedLevel = cleared;      // no bonus level in between
        k.ClearLevel();
        k.Host.Run(6.5f);
        // No popup may be up yet in any case, including level 3, so a popup that came too early
        // fails here.
        Assert.Null(k.World.FindObjectOfType<Glossworks.Game.Screens.Settings.AndroidRateusPopup>());
        k.Host.Run(0.3f);
        Assert.Equal(asks, k.World.FindObjectOfType<Glossworks.Game.Screens.Settings.AndroidRateusPopup>() != null);
    }
}
