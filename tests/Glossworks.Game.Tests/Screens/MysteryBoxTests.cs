/*
 * Plays the mystery store's gift box through simulated frames, taps and rewarded videos, and
 * checks its state, buttons, saved data and diamonds at set moments. The usual path is to open the
 * store with a fixed reward, tap the video button, end the video with or without its reward, then
 * run the clock to just before and just after an expected change. An earned video takes the box
 * from Waiting through Opening to its prize, while a failed one leaves it in Waiting. Checks on
 * live user data show what is held in memory, and checks on stored data show what was saved. The
 * last test skips the fixture's own opening and lets a level clear bring the store up.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.MysteryBox;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>The gift box of the mystery store: waiting, the video, the burst and each prize.</summary>
public class MysteryBoxTests
{
    private static bool Shows(Component? c) => MysteryBoxFixture.Shows(c);

    [Fact]
    public void Waiting_box_offers_the_video_and_shows_the_leave_button_after_three_seconds()
    {
        // The fixed 50 replaces the reward the box came with, so no result depends on which prize
        // it held.
        using var f = new MysteryBoxFixture();
        var box = f.Open(new MysteryReward(50)).Box!;
        Assert.Equal(MysteryBoxState.Waiting, box.State);
        Assert.True(Shows(box.RewardAdButton));
        Assert.False(Shows(box.loseItButton));
        Assert.False(Shows(box.DiamontCountText));
        // 2.8 s and then 3.2 s bracket the three-second wait, so a button shown too early fails as
        // surely as one shown too late.
        f.Host.Run(2.8f);
        Assert.False(Shows(box.loseItButton));
        f.Host.Run(0.4f);
        Assert.True(Shows(box.loseItButton));

        f.Tap(box.loseItButton!);
        Assert.True(box.IsDestroyed);
        Assert.Equal(0, f.User.primaryCurrency);
        // Leaving without a video does not count as opening a box, and pays nothing.
        Assert.Equal(0, f.User.mysteryBoxOpenCount);
    }

    [Fact]
    public void A_video_started_early_keeps_the_leave_button_hidden_until_it_fails()
    {
        using var f = new MysteryBoxFixture();
        var box = f.Open(new MysteryReward(50)).Box!;
        f.Tap(box.RewardAdButton!);
        Assert.Contains(AnalyticsEvents.RVMysteryBoxOpen, f.Events);
        Assert.True(box.RVPlayStarted);
        // 3.5 s is past the usual three-second wait, so only the pending video can be holding the
        // button back.
        f.Host.Run(3.5f);
        Assert.False(Shows(box.loseItButton));

        f.Video(earned: false);
        Assert.Equal(MysteryBoxState.Waiting, box.State);
        Assert.True(Shows(box.RewardAdButton));
        Assert.True(Shows(box.loseItButton));
        Assert.False(box.isOpening);
        // Read from the save, not from live data: a failed video must leave no opened box behind
        // on disk.
        Assert.Equal(0, f.Stored().mysteryBoxOpenCount);
    }

    [Fact]
    public void No_video_available_leaves_the_box_closed()
    {
        using var f = new MysteryBoxFixture();
        f.Kit.Ads.RewardedAvailable = false;
        var box = f.Open(new MysteryReward(50)).Box!;
        // The handler is called directly, and the few frames after it give a wrongly started
        // opening time to show up.
        box.OnGetItNowClicked();
        f.Host.Steps(3);
        Assert.False(box.RVPlayStarted);
        Assert.Equal(MysteryBoxState.Waiting, box.State);
        Assert.True(Shows(box.RewardAdButton));
        // Only a few frames have passed, so the leave button came without its three-second wait:
        // with no video to watch, it is the player's way out.
        Assert.True(Shows(box.loseItButton));
        Assert.Equal(0, f.User.mysteryBoxOpenCount);
    }

    /// <summary>
    /// Each row holds whether to triple, the diamonds expected from a prize of 50, and the
    /// analytics event. Tripling pays 3 x 50 = 150 in total, not 150 on top of the 50.
    /// </summary>
    public static TheoryData<bool, int, string> DiamondEnds => new()
    {
        // tripled with a second video, or taken
        { true, 150, AnalyticsEvents.RVMysteryBox3xDiamond },
        { false, 50, AnalyticsEvents.MysteryBoxNoThanks },
    };

    [Theory]
    [MemberData(nameof(DiamondEnds))]
    public void Diamond_prize_is_credited_once_and_the_box_goes_a_second_later(bool triple, int credited, string evt)
    {
        using var f = new MysteryBoxFixture();
        // A balance other than zero shows that the prize is added and does not overwrite: 10
        // becomes 160 when tripled and 60 when taken.
        f.User.primaryCurrency = 10;
        var box = f.Open(new MysteryReward(50)).Box!;
        string title = box.TitleText!.text;
        f.Tap(box.RewardAdButton!);
        f.Video(earned: true);
        Assert.Equal(MysteryBoxState.Opening, box.State);
        Assert.Equal("+50", box.DiamontCountText!.text);
        // The opening is counted and saved as soon as the video is earned, before the prize is on
        // screen.
        Assert.Equal(1, f.Stored().mysteryBoxOpenCount);
        Assert.False(Shows(box.RewardAdButton));

        // Together with the 0.1 s below, this brackets the change from Opening to PrizeDiamonds
        // about two seconds after the video.
        f.Host.Run(1.95f);
        Assert.False(Shows(box.RewardAdButtonDiamond));
        f.Host.Run(0.1f);
        Assert.Equal(MysteryBoxState.PrizeDiamonds, box.State);
        Assert.True(Shows(box.RewardAdButtonDiamond));
        Assert.True(Shows(box.DiamondObj?.GetComponent<Transform>()));
        Assert.Equal(title, box.TitleText.text);                            // a diamond prize keeps the box's title
        Assert.False(Shows(box.loseItButtonDiamond));
        // The take button is held back about two seconds more, during which the tripling video is
        // the only choice showing.
        f.Host.Run(2.05f);
        Assert.True(Shows(box.loseItButtonDiamond));
        Assert.True(Shows(box.DiamontCountText));

        if (triple)
        {
            f.Tap(box.RewardAdButtonDiamond!);
            f.Video(earned: true);
        }
        else f.Tap(box.loseItButtonDiamond!);
        Assert.Contains(evt, f.Events);
        Assert.Equal(10 + credited, f.User.primaryCurrency);
        // Payment is saved at the moment of the choice; the second before the box goes is only for
        // show.
        Assert.Equal(10 + credited, f.Stored().primaryCurrency);
        Assert.False(Shows(box.RewardAdButtonDiamond));
        Assert.False(Shows(box.loseItButtonDiamond));
        f.Host.Run(0.9f);
        Assert.False(box.IsDestroyed);
        f.Host.Run(0.2f);
        Assert.True(box.IsDestroyed);
        // The balance is read again after the box has gone, because closing must not pay a second
        // time.
        Assert.Equal(10 + credited, f.User.primaryCurrency);
    }

    [Fact]
    public void Triple_video_not_earned_leaves_the_take_button_to_credit_once()
    {
        using var f = new MysteryBoxFixture();
        var box = f.Open(new MysteryReward(50)).Box!;
        f.Tap(box.RewardAdButton!);
        f.Video(earned: true);
        // 4.2 s covers the two seconds of opening and the two more until the take button shows.
        f.Host.Run(4.2f);
        f.Tap(box.RewardAdButtonDiamond!);
        f.Video(earned: false);
        // A failed tripling video pays nothing, not even the plain 50, which is still there to be
        // taken.
        Assert.Equal(0, f.User.primaryCurrency);
        Assert.False(box.IsDestroyed);
        f.Tap(box.loseItButtonDiamond!);
        box.NoThannksDiamond();                                                // a second press does not pay again
        Assert.Equal(50, f.User.primaryCurrency);
    }

    [Fact]
    public void Frame_prize_is_unlocked_and_used_as_soon_as_the_video_is_earned()
    {
        using var f = new MysteryBoxFixture();
        const string frame = "frame_test_prize";
        f.World.Assets.Register("Frames/" + frame, _ => new Sprite(new Texture2D(8, 8), frame));
        // The reward carries both 500 diamonds and a frame. The frame wins: the box reports 0
        // diamonds and later shows no tripling button.
        var box = f.Open(new MysteryReward(500, frame)).Box!;
        // Cleared first, so that finding it true later proves that this prize raised it.
        HUD.hud!.haveFrameStoreNotification = false;
        f.Tap(box.RewardAdButton!);
        f.Video(earned: true);
        // Ownership is saved before the burst plays, so the player keeps the frame even if the
        // animation never finishes.
        Assert.Contains(frame, f.Stored().unlockedItems);
        Assert.Equal(frame, f.User.usingItems[StoreItemType.PhotoFrame]);
        Assert.True(HUD.hud.haveFrameStoreNotification);
        Assert.Equal(0, box.coinFromBox);
        Assert.False(box.sceneObject.IsDestroyed);
        Assert.False(Shows(box.RewardItem?.transform));

        f.Host.Run(2.1f);                                                       // the burst at 1.6 s shows the frame
        Assert.Equal(MysteryBoxOpen.TitleFrameUnlocked, box.TitleText!.text);
        Assert.True(Shows(box.RewardItem!.transform));
        // Compares references: the picture must be the very sprite that the asset registry returns
        // for this path.
        Assert.Same(f.World.Assets.Load<Sprite>("Frames/" + frame), box.FrameImage!.sprite);
        Assert.True(Shows(box.OkButton));
        Assert.False(Shows(box.RewardAdButtonDiamond));
        long diamonds = f.User.primaryCurrency;
        f.Tap(box.OkButton!);
        Assert.True(box.IsDestroyed);
        // OK only closes the box, since the frame was handed over when the video was earned.
        Assert.Equal(diamonds, f.User.primaryCurrency);
    }

    [Fact]
    public void The_burst_throws_the_lid_off_and_lets_the_base_fall()
    {
        using var f = new MysteryBoxFixture();
        var box = f.Open(new MysteryReward(50)).Box!;
        var lid = box.giftBoxTop!;
        var bottom = box.giftBoxBottom!;
        var lidBody = lid.GetComponent<Rigidbody>()!;
        var baseBody = bottom.GetComponent<Rigidbody>()!;
        f.Tap(box.RewardAdButton!);
        f.Video(earned: true);
        Assert.True(box.isOpening);
        f.Host.Run(1.5f);
        // A kinematic body ignores gravity, so until the burst the lid moves only as the animation
        // moves it.
        Assert.True(lidBody.isKinematic);
        // Heights are taken before the burst as the baseline for both the rising lid and the
        // falling base.
        float lidY = lid.transform.position.Y, baseY = bottom.transform.position.Y;
        f.Host.Run(0.15f);                                                     // past the 1.6 s of squash, shake and stretch
        Assert.False(lidBody.isKinematic);
        // The base is let go later than the lid: still held at about 1.65 s, free by 1.95 s, when
        // the lid is already destroyed.
        Assert.True(baseBody.isKinematic);
        Assert.True(lid.transform.position.Y > lidY, "the lid does not fly up");
        f.Host.Run(0.3f);
        Assert.True(lid.IsDestroyed);
        Assert.False(baseBody.isKinematic);
        f.Host.Run(0.3f);
        Assert.True(bottom.transform.position.Y < baseY, "the base does not fall");
    }

    [Fact]
    public void Box_and_rays_turn_per_frame()
    {
        using var f = new MysteryBoxFixture();
        var box = f.Open(new MysteryReward(50)).Box!;
        var boxT = box.GiftBox!.transform;
        var rays1 = box.Ray1!.transform;
        var rays2 = box.Ray2!.transform;
        var q0 = boxT.rotation; var r10 = rays1.rotation; var r20 = rays2.rotation;
        // Counts frames, not seconds: 60 frames turn the box 60 degrees, one per frame, and the
        // rays 30 degrees, half of one per frame.
        f.Host.Steps(60);
        // Gives the angle between two rotations in degrees. The absolute value is needed because q
        // and -q are the same rotation, and the clamp keeps rounding just above 1 from making Acos
        // return NaN.
        static float Turn(Quaternion a, Quaternion b) => MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.Equal(60f, Turn(q0, boxT.rotation), 1);
        Assert.Equal(30f, Turn(r10, rays1.rotation), 1);
        // Turn drops the sign, so equal angles say nothing of direction. The next check does:
        // turns of +30 and -30 degrees lie 60 apart, giving a dot of cos 30 = 0.87, while equal
        // turns would give 1.
        Assert.Equal(30f, Turn(r20, rays2.rotation), 1);
        // opposite directions about the view axis
        Assert.True(Quaternion.Dot(rays1.rotation * Quaternion.Inverse(r10), rays2.rotation * Quaternion.Inverse(r20)) < 0.9f);
    }

    [Fact]
    public void Back_leaves_the_waiting_box_then_closes_the_store()
    {
        using var f = new MysteryBoxFixture();
        var screen = f.Open(new MysteryReward(50));
        // The first Back is used up by the waiting box and the second closes the store, so one
        // press must not do both.
        AppEvents.Of(f.World).RaiseBack();
        f.Host.Step();
        Assert.True(screen.Box!.IsDestroyed);
        Assert.False(screen.IsDestroyed);
        AppEvents.Of(f.World).RaiseBack();
        f.Host.Steps(2);
        Assert.True(screen.Shop!.IsDestroyed);
        Assert.True(screen.IsDestroyed);
        Assert.True(box_rig_is_gone(f));
    }

    private static bool box_rig_is_gone(MysteryBoxFixture f) => f.World.Find("MysteryBoxRig") == null;

    [Fact]
    public void A_full_meter_at_the_level_clear_opens_the_store_and_the_meter_restarts()
    {
        using var k = new LevelClearKit(level: 4);
        k.User.bonusLevelCompletedLevel = 3;
        // At 80 one more clear is enough to fill the meter, which then restarts from 0.
        k.User.mysteryBoxPercentage = 80f;
        k.ClearLevel();
        // The store must not appear at the moment of the clear; it comes up by itself during the
        // 9.2 s that follow.
        Assert.Null(k.World.FindObjectOfType<MysteryStoreScreen>());
        k.Host.Run(9.2f);
        Assert.NotNull(k.World.FindObjectOfType<MysteryStoreScreen>());
        Assert.Equal(0f, k.User.mysteryBoxPercentage);
        Assert.False(HUD.hud!.ChestRoomKeysHolder!.activeSelf);
    }
}
