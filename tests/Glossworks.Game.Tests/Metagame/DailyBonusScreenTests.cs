/*
 * Drives the daily challenge's start screen, the home button that leads to it and the reward chest
 * in a headless game scene, then reads the scene objects and the player record. Scene tests start
 * from Kit, which fills the record before Load builds the scene from it. After that, frames
 * advance through Host.Step, Steps and Run, while the wall clock behind the countdowns is moved
 * separately by assigning Host.DateTime.Now. Chest tests open the popup straight from the HUD, and
 * those that need an earned reward go through OpenedForAVideo. Tests that leave the scene keep the
 * old screen in a local, so they can ask that same instance whether it was destroyed.
 */
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.DailyChallenge;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>The daily challenge's start screen and reward chest in the real game scene.</summary>
public class DailyBonusScreenTests
{
    /// <summary>
    /// The order matters: the array serves as both item list and unlock order, so lipstick_d0 is
    /// offered before lipstick_d1, and owning both exhausts the store.
    /// </summary>
    private static readonly string[] DailyLipsticks = { "lipstick_d0", "lipstick_d1" };

    /// <summary>
    /// The sign of untilOpen decides the state: minus one minute makes the challenge due, one day
    /// keeps it closed. Load is left to the caller, so a test can still change the record before
    /// the scene reads it.
    /// </summary>
    private static LevelClearKit Kit(TimeSpan untilOpen, int daysDone = 0, int levelsDone = 0)
    {
        var k = new LevelClearKit(level: 4);
        k.User.bonusLevelCompletedLevel = 3;   // no bonus level in the way
        k.User.NextDailyBonusTime = k.Host.DateTime.Now + untilOpen;
        k.User.dailyBonusLastPlayedDay = daysDone;
        k.User.dailyBonusCompletedLevels = levelsDone;
        k.World.Assets.Register(MetagameManager.DailyBonusLipstickStore, _ => new StoreData
        {
            ItemsType = StoreItemType.Lipstick, itemIDs = DailyLipsticks.ToList(), itemUnlockOrder = DailyLipsticks.ToList(),
        });
        // The template name carries the id, which lets a test tell from the shown object's name
        // which lipstick the chest picked.
        foreach (var id in DailyLipsticks)
            k.World.Assets.Register("ToolsDisplay/" + id, w => w.CreateTemplate("Display_" + id));
        return k;
    }

    /// <summary>
    /// Looked up afresh through k.Screen on each call, so a test that must compare before and after
    /// a close holds on to the returned component.
    /// </summary>
    private static DailyBonusStartScreen StartScreen(LevelClearKit k) =>
        k.Screen.DailyBonusStartSceen!.GetComponent<DailyBonusStartScreen>()!;

    /// <summary>
    /// 86399 is one second short of a day, the last value before the hours start again from 00. In
    /// 93784 the whole day takes 86400 seconds and leaves 7384, which is 02:03:04.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(93784, "02:03:04")]   // 1 day 2 h 3 min 4 s: whole days are not shown
    [InlineData(61, "00:01:01")]
    public void The_countdown_shows_hours_minutes_and_seconds_of_the_time_left(int seconds, string expected) =>
        Assert.Equal(expected, DailyBonusStartScreen.FormatCountdown(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Two finished days make this day 3. One finished level ticks the first dot and marks the
    /// second as the one being played.
    /// </summary>
    [Fact]
    public void A_due_challenge_opens_on_its_start_screen_with_the_levels_done_marked()
    {
        using var k = Kit(TimeSpan.FromMinutes(-1), daysDone: 2, levelsDone: 1);
        k.Load();
        k.Host.Step();
        var start = StartScreen(k);
        Assert.True(start.sceneObject.activeSelf);
        Assert.Equal("DAY 3", start.DayText!.text);
        Assert.Equal(new[] { true, false, false }, start.Completed.Select(m => m.CompletedToggle!.isOn));
        Assert.Equal(new[] { false, true, false }, start.CurrentPlaying.Select(m => m.PlayingToggle!.isOn));
        // The slider holds the count of finished levels, not a fraction: one of three reads 1, not
        // 0.33.
        Assert.Equal(1f, start.SLiderBar!.value);
        // Play button and timer exclude each other: an open challenge shows the button, a closed
        // one the countdown.
        Assert.True(start.PlayBtn!.sceneObject.activeSelf);
        Assert.False(start.TimerBase!.activeSelf);

        k.Screen.StarOnPlayBtnClick();                    // play hides the screen and starts the level
        Assert.False(start.sceneObject.activeSelf);
        // The daily levels have their own path prefix, which tells this start apart from a regular
        // level under "Levels/".
        Assert.Equal("DailyBonusLevels/Level90", k.Manager.CurrentLevelPath);
    }

    [Fact]
    public void Without_an_open_challenge_the_button_shows_the_countdown_and_close_returns_home()
    {
        using var k = Kit(new TimeSpan(23, 59, 59));
        k.Load();
        // A closed challenge does not open by itself after loading, so the screen is reached
        // through the home button, which also hides the home UI.
        k.Screen.OnDailyBonusButtonClick();
        k.Host.Step();
        var start = StartScreen(k);
        Assert.True(start.sceneObject.activeSelf);
        Assert.False(k.Screen.HomeUI!.sceneObject.activeSelf);
        Assert.False(start.PlayBtn!.sceneObject.activeSelf);
        Assert.Equal("Available In 23:59:59", start.TimeText!.text);
        // Setting the clock changes no text by itself; the step that follows redraws it. 23:59:59
        // less 9 seconds is 23:59:50.
        k.Host.DateTime.Now = k.Host.DateTime.Now.AddSeconds(9);
        k.Host.Step();
        Assert.Equal("Available In 23:59:50", start.TimeText!.text);

        // Held before closing so that IsDestroyed is asked of this very screen: closing without an
        // open challenge must only switch back to home, not reload the scene.
        var screen = k.Screen;
        start.OnCloseClick();
        Assert.False(start.sceneObject.activeSelf);
        Assert.True(screen.HomeUI!.sceneObject.activeSelf);
        Assert.False(screen.IsDestroyed);
        // The close event belongs to turning down an open challenge, as the next test shows;
        // leaving a mere countdown must not log it.
        Assert.DoesNotContain("Button-DailyBonusStart-Close", k.EventNames);
    }

    [Fact]
    public void Closing_an_open_challenge_goes_on_to_the_regular_level_for_the_rest_of_the_run()
    {
        using var k = Kit(TimeSpan.FromMinutes(-5));
        k.Load();
        StartScreen(k).OnCloseClick();
        // The close moves the game on to a regular level, so a few frames pass before the manager
        // and its level path are read.
        k.Host.Steps(3);
        Assert.Contains("Button-DailyBonusStart-Close", k.EventNames);
        Assert.False(k.Manager.IsDailyBonusGame);
        Assert.StartsWith("Levels/Level", k.Manager.CurrentLevelPath);
        k.Host.Run(0.5f);                                 // the home screen's own check does not bring it back
        Assert.False(k.Manager.IsDailyBonusGame);
        Assert.False(k.Screen.DailyBonusStartSceen!.activeSelf);
    }

    /// <summary>
    /// Dot i is done when i is below levelsDone and playing when i equals it. With 2 done, dots 0
    /// and 1 are ticked and dot 2 plays; with 5 done, no index equals 5, so none plays.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false }, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false }, new[] { false, false, true })]
    [InlineData(5, new[] { true, true, true }, new[] { false, false, false })]   // more done than dots: none playing, all done
    public void The_home_button_shows_the_open_challenges_progress(int levelsDone, bool[] done, bool[] playing)
    {
        using var k = Kit(TimeSpan.FromMinutes(-1), daysDone: 7, levelsDone: levelsDone);   // past the seventh day: no automatic start
        k.Load();
        k.Host.Step();
        var dots = k.Screen.DailyBonusProgressDots;
        Assert.All(dots, d => Assert.True(d.sceneObject.activeSelf));
        Assert.Equal(done, dots.Select(d => d.CompletedToggle!.isOn));
        Assert.Equal(playing, dots.Select(d => d.PlayingToggle!.isOn));
        Assert.False(k.Screen.DailyBonusBtnTimerText!.sceneObject.activeSelf);
        // The chest icon's sequence exists only while a challenge is open; during the countdown it
        // is null.
        Assert.NotNull(k.Screen.DailyBonusButtonChestIconseq);
    }

    [Fact]
    public void The_home_button_counts_down_and_switches_to_the_dots_when_the_time_comes()
    {
        // The extra day is left out here too: 1 day 02:03:04 reads 02:03:04, the same rule as on
        // the start screen.
        using var k = Kit(new TimeSpan(1, 2, 3, 4), daysDone: 7);
        k.Load();
        k.Host.Step();
        var s = k.Screen;
        Assert.Equal("02:03:04", s.DailyBonusBtnTimerText!.text);
        Assert.All(s.DailyBonusProgressDots, d => Assert.False(d.sceneObject.activeSelf));
        Assert.Null(s.DailyBonusButtonChestIconseq);

        // Puts the clock exactly on the opening time, so zero time left must already count as
        // open.
        k.Host.DateTime.Now = k.User.NextDailyBonusTime;
        k.Host.Step();
        Assert.False(s.DailyBonusBtnTimerText.sceneObject.activeSelf);
        Assert.All(s.DailyBonusProgressDots, d => Assert.True(d.sceneObject.activeSelf));
        Assert.True(s.DailyBonusProgressDots[0].PlayingToggle!.isOn);
        Assert.NotNull(s.DailyBonusButtonChestIconseq);
        Assert.False(k.Manager.IsDailyBonusGame);   // the button shows it; the player starts it
    }

    /// <summary>Opens the reward chest and watches its video to the reward.</summary>
    private static DailyBonusChestOpenPopup OpenedForAVideo(LevelClearKit k)
    {
        // Opens the popup without playing the daily levels, so the chest can be tested while the
        // challenge itself is closed.
        var chest = k.Kit.Hud.OpenDailyBonusChest()!;
        k.Host.Step();
        // Must be set before the click: when no video is ready, OnGetItClick leaves the chest
        // closed and its buttons in place.
        k.Ads.RewardedAvailable = true;
        chest.OnGetItClick();
        // On return the reward is earned but not yet handed out. Callers must run the host on for
        // the chest to turn and open.
        k.WatchVideo();
        return chest;
    }

    /// <summary>
    /// The reward is one or the other: an item id with zero diamonds, or 1000 diamonds with no
    /// item. Owning one lipstick moves the offer to lipstick_d1, owning two moves it to diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "lipstick_d0")]
    [InlineData(1, 0, "lipstick_d1")]
    [InlineData(2, 1000, "")]
    public void The_chest_holds_the_next_daily_lipstick_or_diamonds_once_all_are_owned(int owned, int diamonds, string item)
    {
        using var k = Kit(TimeSpan.FromDays(1));
        k.User.unlockedItems.AddRange(DailyLipsticks.Take(owned));
        k.Load();
        var chest = k.Kit.Hud.OpenDailyBonusChest()!;
        k.Host.Step();
        Assert.Equal((diamonds, item), (chest.diamondReward, chest.rewardItemId));
        Assert.Equal(diamonds > 0, chest.Diamont!.activeSelf);
        if (diamonds > 0) Assert.Equal("+1000", chest.DiamontCountText!.text);
        else Assert.Equal("Display_" + item, chest.rewardObject!.sceneObject.name);
    }

    [Fact]
    public void A_failed_video_leaves_the_chest_closed_and_declining_gives_nothing()
    {
        using var k = Kit(TimeSpan.FromDays(1));
        k.Load();
        // Read after Load, so that anything loading does to the balance cannot blur the comparison
        // below.
        long diamonds = k.User.primaryCurrency;
        var screen = k.Screen;
        var chest = k.Kit.Hud.OpenDailyBonusChest()!;
        k.Host.Step();
        chest.OnGetItClick();                              // no video ready
        // Runs past the 1.1 seconds within which an earned lipstick is handed out, so a late
        // opening would be noticed.
        k.Host.Run(1.5f);
        Assert.False(chest.rewardEarned);
        Assert.True(chest.GetItButton!.sceneObject.activeSelf);
        Assert.True(chest.NothanksBtn!.sceneObject.activeSelf);
        Assert.False(chest.ContinueBtn!.sceneObject.activeSelf);

        chest.OnNoThanksClick();
        k.Host.Steps(2);
        // Declining leaves the scene as Continue does, so the old screen must be gone after two
        // frames.
        Assert.True(screen.IsDestroyed);
        Assert.DoesNotContain("lipstick_d0", k.User.unlockedItems);
        Assert.Equal(diamonds, k.User.primaryCurrency);
        Assert.Contains("Button-DailyBonusReward-NoThanks", k.EventNames);
    }

    /// <summary>
    /// Follows the opening in stages: the earned flag and hidden buttons come at once, ownership
    /// and use within 1.1 seconds, and Continue only by 3.2 seconds (1.1 + 2.1). Changing the
    /// animation's timing means changing these waits as well.
    /// </summary>
    [Fact]
    public void A_watched_video_opens_the_chest_and_the_lipstick_is_owned_and_in_use()
    {
        using var k = Kit(TimeSpan.FromDays(1));
        k.Load();
        var chest = OpenedForAVideo(k);
        Assert.True(chest.rewardEarned);
        Assert.False(chest.GetItButton!.sceneObject.activeSelf);
        Assert.False(chest.NothanksBtn!.sceneObject.activeSelf);
        Assert.DoesNotContain("lipstick_d0", k.User.unlockedItems);   // not before the chest has turned

        k.Host.Run(1.1f);
        Assert.Contains("lipstick_d0", k.User.unlockedItems);
        Assert.Equal("lipstick_d0", k.User.usingItems[StoreItemType.Lipstick]);
        Assert.True(chest.openAnimator!.activeSelf);
        Assert.False(chest.ContinueBtn!.sceneObject.activeSelf);
        k.Host.Run(2.1f);
        Assert.True(chest.ContinueBtn.sceneObject.activeSelf);

        var screen = k.Screen;
        chest.OnContinueClick();
        k.Host.Steps(2);
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void With_every_daily_lipstick_owned_continue_adds_a_thousand_diamonds_and_keeps_the_lipstick_in_use()
    {
        using var k = Kit(TimeSpan.FromDays(1));
        k.User.unlockedItems.AddRange(DailyLipsticks);
        k.User.usingItems[StoreItemType.Lipstick] = "lipstick_0";
        k.Load();
        long diamonds = k.User.primaryCurrency;
        var chest = OpenedForAVideo(k);
        // 3.2 seconds is the wait after which Continue is known to be visible.
        k.Host.Run(3.2f);
        var screen = k.Screen;
        chest.OnContinueClick();
        // Diamonds are paid in the click itself, before any further frame, whereas a lipstick is
        // already granted when the chest opens.
        Assert.Equal(diamonds + 1000, k.User.primaryCurrency);
        // The button goes dead while the diamonds fly, so a second press on it cannot pay again.
        Assert.False(chest.ContinueBtn!.interactable);
        k.Host.Run(0.5f);
        Assert.False(screen.IsDestroyed);                  // the diamonds fly first
        k.Host.Run(0.5f);
        k.Host.Steps(2);
        Assert.True(screen.IsDestroyed);
        Assert.Equal("lipstick_0", k.User.usingItems[StoreItemType.Lipstick]);
        // Counting also catches a daily lipstick added a second time, which a plain Contains would
        // miss.
        Assert.Equal(DailyLipsticks.Length, k.User.unlockedItems.Count(id => id.StartsWith("lipstick_d")));
    }

    [Fact]
    public void The_opened_reward_bobs_smoothly_and_diamonds_keep_spinning_upright_after_continue()
    {
        using var k = Kit(TimeSpan.FromDays(1));
        k.User.unlockedItems.AddRange(DailyLipsticks);     // diamonds, the reward that is counted down on Continue
        k.Load();
        var chest = OpenedForAVideo(k);
        k.Host.Run(3.6f);                                  // turned, grown, jumped: the bob has begun
        var r = chest.rewardObject!;
        float start = r.localPosition.Y, previous = start, low = start, high = start, biggestStep = 0f;
        for (int i = 0; i < 60 * 7; i++)                   // three and a half cycles of 2 s
        {
            k.Host.Step();
            float y = r.localPosition.Y;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(y - previous));
            low = MathF.Min(low, y); high = MathF.Max(high, y);
            previous = y;
        }
        // A sine with 0.16 of travel and a 2 second cycle moves about 0.004 per frame at 60 frames
        // a second, so 0.01 leaves room for the bob yet catches a snap at a cycle's end.
        Assert.True(biggestStep < 0.01f, $"the reward jumped {biggestStep} in one frame");
        // The upper limit catches a bob that drifts from cycle to cycle, the lower one a reward
        // that stands still.
        Assert.True(high - low < 0.16f && high - low > 0.05f, $"it bobbed between {low} and {high}");

        // Turning about its own up axis leaves that axis where it was, so a dot product near 1
        // proves a clean spin. 0.999 allows a tilt of about 2.6 degrees.
        var upBefore = r.up;
        chest.OnContinueClick();
        k.Host.Steps(10);
        Assert.True(System.Numerics.Vector3.Dot(upBefore, r.up) > 0.999f, "the diamonds tipped over: their spin axis changed");
    }
}
