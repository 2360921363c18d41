/*
 * Brings the level-clear screen to each of its endings and measures where the visible pieces rest.
 * Settled prepares the player data, plays the level, runs the clock past the animations and
 * freezes the pulsing buttons. Pieces then turns what shows into named screen rectangles, and the
 * tests check these for bounds, overlaps and the mirrored corner buttons. The order matters: a
 * rectangle read before the buttons are back at rest scale and the canvases updated would catch a
 * button in mid-pulse.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>
/// Where the level-clear screen's pieces come to rest once the screen has settled, for each way the
/// bottom area can end: every piece on screen and none covering another.
/// </summary>
public class LevelClearLayoutTests
{
    /// <summary>
    /// Each value names the offer or way on that the prepared player data leads to; Settled turns
    /// it into a stored fill, a key count or an exotic level.
    /// </summary>
    public enum End { DoubleFill, TripleFill, AwesomeFrame, ChestKeys, FullBox, ExoticReward }

    /// <summary>Clears a level that ends the given way and runs until the screen has settled.</summary>
    private static LevelClearKit Settled(End end, int width = 1080, int height = 1920)
    {
        var k = new LevelClearKit(level: 4, screenWidth: width, screenHeight: height);
        k.User.bonusLevelCompletedLevel = 3;
        k.User.miniStoreOpenCount = 1;
        // Each clear adds 20 here, because the mini store has been opened. So 0 becomes 20 and
        // offers 2x, 20 becomes 40 and offers the frame, 40 becomes 60 and offers 3x, and 80
        // becomes 100, a full box.
        k.User.mysteryBoxPercentage = end switch { End.TripleFill => 40f, End.AwesomeFrame => 20f, End.FullBox => 80f, _ => 0f };
        k.User.chestRoomOpenKeyCount = end == End.ChestKeys ? 3 : 0;
        if (end == End.ExoticReward)
        {
            // An ordinary level is cleared first, and the exotic entry is taken from the manager
            // afterwards. That entry is then made the current one before the scene loads again, so
            // the second play ends as an exotic level.
            k.ClearLevel();
            var exotic = k.Manager.NextExoticLevelToDisplay!;
            exotic._rewardDiamond = 150;
            k.Manager.IsExoticLevel = true;
            k.Manager.CurrentPlayingLevelImageData = exotic;
            k.Load();
            k.PlayToEnd();
            k.Host.Run(10f);
        }
        else
        {
            k.ClearLevel();
            k.Host.Run(9.5f);
        }
        // the pulsing buttons are measured at their rest size
        foreach (var glow in k.World.FindObjectsOfType<UIImageGlowEffect>())
        {
            // The sequence is killed before the scale is put back, so that it can't write a pulse
            // value over the rest scale.
            glow.pulseSeq?.Kill();
            glow.transform.localScale = glow.defaultScale;
        }
        Canvas.ForceUpdateCanvases(k.World);
        return k;
    }

    private static bool Shows(Component? c) => c != null && c.sceneObject.activeInHierarchy;

    /// <summary>
    /// Finds inactive children too and throws if the name is missing, so a renamed object fails
    /// loudly instead of dropping out of the check.
    /// </summary>
    private static RectTransform Child(Component parent, string name) =>
        parent.GetComponentsInChildren<RectTransform>(true).First(r => r.sceneObject.name == name);

    /// <summary>The extent of a caption's laid-out words (narrower than its box), on screen.</summary>
    private static Rect Words(Text t)
    {
        var box = t.rectTransform.ScreenRect();
        var scale = t.transform.lossyScale.X;
        var size = t.GetPreferredSize() * scale;
        // Capping at the box keeps a long caption from being measured wider than the area it is
        // laid out in.
        float w = MathF.Min(size.X, box.width), h = MathF.Min(size.Y, box.height);
        return new Rect(box.center.X - w / 2, box.center.Y - h / 2, w, h);
    }

    /// <summary>The pieces that show, by name, with their rectangles on screen.</summary>
    private static List<(string Name, Rect Rect)> Pieces(GamePlayUI s)
    {
        var pieces = new List<(string, Rect)>();
        void Add(string name, Component? c)
        {
            // Hidden or missing pieces are left out silently; the caller has to assert the ones it
            // relies on.
            if (Shows(c)) pieces.Add((name, c!.GetComponent<RectTransform>()!.ScreenRect()));
        }
        Add("phone", s.PhoneUI);
        // a bottom area still waiting below the screen is not part of the picture
        if (Shows(s.BottomBase) && s.BottomBase!.anchoredPosition.Y > -1f)
        {
            // A full box hides this base, so the gift and meter are then absent and only the way
            // on is measured.
            if (Shows(s.MysteryBoxBase?.GetComponent<RectTransform>()))
            {
                Add("gift", Child(s.MysteryBoxBase!.GetComponent<RectTransform>()!, "Gift"));
                Add("meter", s.MysteryBoxFillProgressBar);
            }
            Add("2x", s.mystery2xButton);
            Add("3x", s.mystery3xButton);
            Add("frame", s.AwsomeFrameButton?.GetComponent<RectTransform>());
            Add("continue", s.ContinueButton);
            Add("chest", s.ChestRoomButton);
            Add("no thanks", s.NextLevelButton);
            Add("trophy", s.LeaderboardBtn);
        }
        if (Shows(s.ExoticLevelBottomBase) && s.ExoticLevelBottomBase!.anchoredPosition.Y > -1f)
        {
            Add("exotic card", Child(s.ExoticLevelBottomBase, "Card"));
            Add("claim 2x", s.ExoticLevel2xRewardBtn);
            Add("exotic no thanks", s.ExoticLevelnoThanksBtn);
        }
        // The booth goes in ahead of its caption, an order the overlap check relies on when it
        // exempts that pair.
        Add("booth", s.PhotoBoothBtn);
        if (Shows(s.PhotoBoothBtn))
            pieces.Add(("booth caption", Words(Child(s.PhotoBoothBtn!, "Caption").GetComponent<Text>()!)));
        return pieces;
    }

    [Theory]
    [InlineData(End.DoubleFill, "2x")]
    [InlineData(End.TripleFill, "3x")]
    [InlineData(End.AwesomeFrame, "frame")]
    [InlineData(End.ChestKeys, "chest")]
    [InlineData(End.FullBox, "continue")]
    [InlineData(End.ExoticReward, "claim 2x")]
    public void Every_piece_rests_on_screen_and_clear_of_the_others(End end, string wayOn)
    {
        using var k = Settled(end);
        var pieces = Pieces(k.Screen);
        // Without these two checks an empty or wrong screen would pass, since the loops below only
        // look at pieces that show.
        Assert.Contains(pieces, p => p.Name == wayOn);
        Assert.Contains(pieces, p => p.Name == "booth");
        var screen = new Rect(0, 0, k.World.Input.screenWidth, k.World.Input.screenHeight);
        foreach (var (name, r) in pieces)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.xMax && r.yMax <= screen.yMax, $"{name} {r} leaves the screen");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                bool captionOfBooth = pieces[i].Name == "booth" && pieces[j].Name == "booth caption";
                if (!captionOfBooth)
                    Assert.False(pieces[i].Rect.Overlaps(pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} covers {pieces[j].Name} {pieces[j].Rect}");
            }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void The_booth_button_mirrors_the_leaderboard_button_in_the_other_bottom_corner(int width, int height)
    {
        using var k = Settled(End.DoubleFill, width, height);
        var trophy = k.Screen.LeaderboardBtn!.rectTransform.ScreenRect();
        var booth = k.Screen.PhotoBoothBtn!.rectTransform.ScreenRect();
        // One percent of the width, 10.8 pixels at 1080. Mirroring means the gap to the right of
        // the booth equals the gap to the left of the trophy: a trophy starting at 40 wants a
        // booth ending at 1040.
        float tolerance = 0.01f * width;
        Assert.InRange(booth.xMax, width - trophy.xMin - tolerance, width - trophy.xMin + tolerance);
        Assert.InRange(booth.yMin, trophy.yMin - tolerance, trophy.yMin + tolerance);
        Assert.InRange(booth.width, trophy.width - tolerance, trophy.width + tolerance);
    }
}
