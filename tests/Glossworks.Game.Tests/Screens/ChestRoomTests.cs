/*
 * Drives the chest room inside a headless run of the game scene, from the HUD opening it to the
 * last box. Each test builds its own ChestRoomFixture, whose constructor sets the visit count,
 * three keys and the owned lipsticks; Open must follow before any box is tapped, because the
 * fixture has no room until then. Taps and elapsed time then move the room on, and results are
 * read both from the live user data and from the stored record. Where the best prize must lie in a
 * known box, a test overwrites the room's cycle or key fields after Open.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Popups;
using Room = Glossworks.Game.Screens.ChestRoom.ChestRoom;
using static Glossworks.Game.Tests.Screens.ChestRoomFixture;

namespace Glossworks.Game.Tests.Screens;

public class ChestRoomEntryTests
{
    /// <summary>
    /// Each row pairs the visits already made with the key cycle, out of three, that must hold the
    /// best prize.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]   // the table starts over
    public void Entry_hides_the_best_prize_in_the_visit_s_key_cycle_and_counts_the_visit_at_once(int visits, int bestCycle)
    {
        using var f = new ChestRoomFixture(visits);
        var room = f.Open();
        Assert.Equal(bestCycle, room.bestPriceInCycle);
        Assert.Equal(1, room.ChestOpenCycle);
        // The number is the count of keys held when the best box opens: 3 is the first box of the
        // cycle, 2 the second. Entry may choose either, so both are accepted.
        Assert.Contains(room.bestPrizeRrewardAtKey, new[] { 2, 3 });
        Assert.Equal(FirstPrize, room.bestRewardID);
        // List position and index must agree, since the fixture finds boxes by position. Nine
        // boxes make three cycles of three keys.
        Assert.Equal(Enumerable.Range(0, 9), room.boxesList.Select(b => b.index));
        // counted and saved before any box is opened
        Assert.Equal(visits + 1, f.User.ChestRoomOpenCount);
        Assert.Equal(visits + 1, f.Stored().ChestRoomOpenCount);
        Assert.Equal(new[] { true, true, true }, f.KeysShown);
        Assert.True(Shows(room.BestPrizeImage));
        Assert.False(Shows(room.DiamondBestRewardObj));
        Assert.Equal("ToolsDisplay_" + FirstPrize, room.bestPrizeModel!.name);
        Assert.False(f.Hud.ChestRoomKeysHolder!.activeSelf);
        Assert.Equal(Color.white, f.Hud.CurrencyText!.color);
    }

    /// <summary>
    /// Reopens the room many times because one entry shows only one choice. If both positions were
    /// equally likely, sixteen visits would miss one of them about once in 32,768 runs.
    /// </summary>
    [Fact]
    public void The_best_prize_is_the_first_or_second_box_of_its_cycle_never_the_last()
    {
        using var f = new ChestRoomFixture();
        f.Open();
        var seen = new HashSet<int>();
        for (int visit = 0; visit < 16; visit++)
        {
            var room = f.Hud.OpenChestRoom()!;
            f.Host.Step();
            seen.Add(room.bestPrizeRrewardAtKey);
            // The room is destroyed and a frame run before the next opening, so each pass reads a
            // newly entered room.
            f.World.Destroy(room.sceneObject);
            f.Host.Step();
        }
        // A set has no order of its own, so it is sorted first. Equality also proves that 1, the
        // last key, did not come up.
        Assert.Equal(new[] { 2, 3 }, seen.Order());
    }

    [Fact]
    public void With_every_chest_lipstick_owned_the_preview_is_the_diamond_prize()
    {
        using var f = new ChestRoomFixture(1, FirstPrize, SecondPrize);
        var room = f.Open();
        Assert.Equal("", room.bestRewardID);
        Assert.True(Shows(room.DiamondBestRewardObj));
        Assert.False(Shows(room.BestPrizeImage));
        Assert.Null(room.bestPrizeModel);
    }

    [Fact]
    public void The_rays_turn_half_a_degree_a_frame_in_opposite_directions()
    {
        using var f = new ChestRoomFixture();
        var room = f.Open();
        var r1 = room.Ray1!.transform;
        var r2 = room.Ray2!.transform;
        var a1 = r1.localRotation;
        var a2 = r2.localRotation;
        // 20 frames at half a degree give 10 degrees, one ray positive and the other negative.
        f.Host.Steps(20);
        Assert.Equal(10f, SignedTurn(a1, r1.localRotation), 2);
        Assert.Equal(-10f, SignedTurn(a2, r2.localRotation), 2);
    }

    /// <summary>Degrees turned about the screen's forward axis from one rotation to another.</summary>
    private static float SignedTurn(Quaternion from, Quaternion to)
    {
        // The turn from one rotation to the other. For a turn t about Z, Z is sin(t/2) and W is
        // cos(t/2), so twice their arctangent gives t with its sign: 10 degrees has Z 0.087 and W
        // 0.996.
        var d = Quaternion.Inverse(from) * to;
        return 2f * MathF.Atan2(d.Z, d.W) * 180f / MathF.PI;
    }

    [Fact]
    public void Boxes_bounce_one_after_another_and_stop_when_the_room_goes()
    {
        using var f = new ChestRoomFixture();
        var room = f.Open();
        // At 0.3 s the first box is narrower and taller than at rest, while the last has not
        // begun. The later 0.6 s brings the total to 0.9 s, past the last box's wait.
        f.Host.Run(0.3f);
        var first = f.Box(0).transform.localScale;
        Assert.InRange(first.X, 0.88f, 0.93f);
        Assert.InRange(first.Y, 1.07f, 1.12f);
        Assert.Equal(Vector3.One, f.Box(8).transform.localScale);   // waits 0.8 s
        f.Host.Run(0.6f);
        Assert.NotEqual(Vector3.One, f.Box(8).transform.localScale);

        // The sequence is fetched while the box still exists, so that it can be asked afterwards
        // whether it ended with the room.
        var bounce = f.Box(0).idleSequence!;
        f.World.Destroy(room.sceneObject);
        f.Host.Steps(2);
        Assert.False(bounce.IsActive());
    }
}

public class ChestRoomBoxTests
{
    [Fact]
    public void Each_box_costs_one_key_saved_at_once_and_opens_only_once()
    {
        // With both lipsticks owned, a box can only pay diamonds, so the balance shows each win.
        using var f = new ChestRoomFixture(1, FirstPrize, SecondPrize);
        var room = f.Open();
        room.bestPriceInCycle = 3;                      // no best box in this cycle
        long diamonds = f.User.primaryCurrency;

        f.Tap(4);
        var box = f.Box(4);
        Assert.Equal(2, f.User.chestRoomOpenKeyCount);
        Assert.Equal(2, f.Stored().chestRoomOpenKeyCount);
        // Key marks go out from the right: two keys left light the first two.
        Assert.Equal(new[] { true, true, false }, f.KeysShown);
        Assert.False(Shows(box.BoxImage));
        Assert.True(Shows(box.DiamondImage));
        long won = f.User.primaryCurrency - diamonds;
        Assert.Contains(won, new long[] { 100, 110, 120, 130, 140 });
        Assert.Equal(won.ToString(), box.DiamondCountText!.text);
        Assert.Equal(f.User.primaryCurrency, f.Stored().primaryCurrency);

        // The opened box is tried twice, by pointer and by a direct call, so the room itself must
        // refuse it and not just the touch handling.
        f.Tap(4);
        room.OpenBox(box);
        Assert.Equal(2, f.User.chestRoomOpenKeyCount);
        Assert.Equal(diamonds + won, f.User.primaryCurrency);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 1)]
    public void The_best_box_holds_the_lipstick_owned_in_use_and_saved_and_its_popup_brings_the_room_back(int atKey, int bestBox)
    {
        using var f = new ChestRoomFixture(visits: 1);
        var room = f.Open();
        Assert.Equal(1, room.bestPriceInCycle);
        // Fixes the best box: at 3 keys it is box 0; at 2 keys box 0 is opened first as an
        // ordinary one and box 1 holds the prize.
        room.bestPrizeRrewardAtKey = atKey;
        for (int i = 0; i < bestBox; i++) f.Tap(i);
        Assert.DoesNotContain(FirstPrize, f.User.unlockedItems);

        f.Tap(bestBox);
        var box = f.Box(bestBox);
        // The preview image itself is moved under the opened box; no second image is made.
        Assert.Same(box.transform, room.BestPrizeImage!.transform.parent);
        Assert.True(Shows(room.BestPrizeImage));
        Assert.False(Shows(box.BoxImage));
        Assert.True(Shows(box.OpenedImage));
        Assert.False(Shows(box.DiamondImage));
        foreach (var u in new[] { f.User, f.Stored() })
        {
            Assert.Contains(FirstPrize, u.unlockedItems);
            Assert.Equal(FirstPrize, u.usingItems[StoreItemType.Lipstick]);
            // Three keys less the boxes opened so far: 2 left after box 0, 1 left after box 1.
            Assert.Equal(2 - bestBox, u.chestRoomOpenKeyCount);
        }
        Assert.True(f.Hud.haveLipStickStoreNotification);
        Assert.True(f.Blocked);

        // The popup must come between 0.4 and 0.6 s after the tap. Touches stay blocked in
        // between, so no other box can be opened before it shows.
        f.Host.Run(0.4f);
        Assert.Null(f.World.FindObjectOfType<NewLipstickUnlockPopup>());
        f.Host.Run(0.2f);
        var popup = f.World.FindObjectOfType<NewLipstickUnlockPopup>()!;
        Assert.NotNull(popup);
        Assert.Equal("ToolsDisplay_" + FirstPrize, popup.lipstcik!.name);
        // The room is only switched off under the popup, not destroyed, which lets the same room
        // return when the popup closes.
        Assert.False(room.sceneObject.activeSelf);
        Assert.False(f.Blocked);

        f.Tap(f.World.Find("UseButton")!.GetComponent<RectTransform>()!);
        f.Host.Step();
        Assert.True(popup.IsDestroyed);
        Assert.True(room.sceneObject.activeSelf);
        // the next box is an ordinary one again
        long before = f.User.primaryCurrency;
        f.Tap(bestBox + 1);
        Assert.InRange(f.User.primaryCurrency - before, 100, 140);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void With_every_chest_lipstick_owned_the_best_box_gives_exactly_300_diamonds(int atKey)
    {
        using var f = new ChestRoomFixture(1, FirstPrize, SecondPrize);
        var room = f.Open();
        room.bestPrizeRrewardAtKey = atKey;
        var won = new List<long>();
        for (int i = 0; i < 3; i++)
        {
            long before = f.User.primaryCurrency;
            f.Tap(i);
            won.Add(f.User.primaryCurrency - before);
        }
        // Turns keys held into a box index: 3 gives box 0, 2 gives box 1. The 300 lies outside the
        // ordinary 100 to 140, so the two kinds of win cannot be confused.
        int best = 3 - atKey;
        Assert.Equal(300, won[best]);
        Assert.Equal("300", f.Box(best).DiamondCountText!.text);
        Assert.All(won.Where((_, i) => i != best), d => Assert.InRange(d, 100, 140));
        Assert.Null(f.World.FindObjectOfType<NewLipstickUnlockPopup>(true));
    }
}

public class ChestRoomKeyCycleTests
{
    /// <summary>Opens the next three closed boxes.</summary>
    private static void SpendKeys(ChestRoomFixture f, ref int next)
    {
        // The caller's counter moves on with each tap, so repeated calls open boxes 0 to 2, then 3
        // to 5, then 6 to 8.
        for (int i = 0; i < 3; i++) f.Tap(next++);
    }

    [Fact]
    public void On_the_first_visit_the_first_cycle_holds_no_lipstick_and_declining_the_keys_loses_it()
    {
        // A first visit puts the best prize in cycle 2, so the three keys already held cannot
        // reach it.
        using var f = new ChestRoomFixture(visits: 0);
        var room = f.Open();
        int next = 0;
        SpendKeys(f, ref next);
        Assert.DoesNotContain(FirstPrize, f.User.unlockedItems);
        Assert.Equal(new[] { false, false, false }, f.KeysShown);
        Assert.True(f.Blocked);

        var keysPopup = f.Screen.OutOfKeyPopup!;
        // The popup is due about one second after the last key: still hidden at 0.9 s, shown by
        // 1.1 s.
        f.Host.Run(0.9f);
        Assert.False(keysPopup.activeSelf);
        f.Host.Run(0.2f);
        Assert.True(keysPopup.activeSelf);

        // The fixture's Tap fails on anything that does not show, so the decline button has to be
        // visible by the end of this wait.
        f.Host.Run(3.1f);
        var popup = keysPopup.GetComponent<OutOfKeyPopup>()!;
        // The reference is kept before leaving, so the old screen can still be checked once it has
        // been destroyed.
        var screen = f.Screen;
        f.Tap(popup.NoThanksButton!.GetComponent<RectTransform>()!);
        f.Host.Steps(2);
        Assert.True(screen.IsDestroyed);
        Assert.True(room.IsDestroyed);
        Assert.DoesNotContain(FirstPrize, f.User.unlockedItems);
        Assert.Equal(0, f.Stored().chestRoomOpenKeyCount);
    }

    [Fact]
    public void Keys_for_a_video_start_the_next_cycle_and_the_third_cycle_ends_in_the_next_level()
    {
        using var f = new ChestRoomFixture(2, FirstPrize, SecondPrize);
        var room = f.Open();
        var keysPopup = f.Screen.OutOfKeyPopup!;
        var popup = keysPopup.GetComponent<OutOfKeyPopup>()!;
        int next = 0;
        // Visit count 2 puts the best prize in cycle 3, so both refills are needed to reach it.
        // Each pass spends three keys, waits for the popup and earns three more with a video:
        // cycle 1 becomes 2, then 2 becomes 3.
        for (int cycle = 1; cycle <= 2; cycle++)
        {
            SpendKeys(f, ref next);
            f.Host.Run(1.1f);
            Assert.True(keysPopup.activeSelf);
            f.Tap(popup.extrakeyButton!.GetComponent<RectTransform>()!);
            f.Kit.WatchVideo();
            Assert.False(keysPopup.activeSelf);
            Assert.Equal(cycle + 1, room.ChestOpenCycle);
            Assert.Equal(3, f.Stored().chestRoomOpenKeyCount);
            Assert.Equal(new[] { true, true, true }, f.KeysShown);
            Assert.False(f.Blocked);
        }

        SpendKeys(f, ref next);
        Assert.Equal(9, next);
        var screen = f.Screen;
        // After the third cycle the same wait of about a second ends in leaving the screen, and
        // the keys popup must stay hidden because no closed box is left.
        f.Host.Run(0.9f);
        Assert.False(screen.IsDestroyed);
        f.Host.Run(0.2f);
        f.Host.Steps(2);
        Assert.True(screen.IsDestroyed);
        Assert.False(keysPopup.activeSelf);
        Assert.Equal(0, f.Stored().chestRoomOpenKeyCount);
        // the third cycle held the best prize: 300 diamonds in one of its boxes
        Assert.Contains(room.boxesList.Skip(6), b => b.DiamondCountText!.text == "300");
    }

    [Fact]
    public void At_no_key_left_touches_are_blocked_and_no_box_opens()
    {
        using var f = new ChestRoomFixture(1, FirstPrize, SecondPrize);
        var room = f.Open();
        int next = 0;
        SpendKeys(f, ref next);
        Assert.True(f.Blocked);
        long diamonds = f.User.primaryCurrency;

        // Box 5 is tried through the blocked screen and box 6 by a direct call, so both the touch
        // blocker and the room's own key check are covered.
        f.Tap(5);
        room.OpenBox(f.Box(6));
        Assert.True(Shows(f.Box(5).BoxImage));
        Assert.True(Shows(f.Box(6).BoxImage));
        Assert.Equal(0, f.User.chestRoomOpenKeyCount);
        Assert.Equal(diamonds, f.User.primaryCurrency);
    }
}
