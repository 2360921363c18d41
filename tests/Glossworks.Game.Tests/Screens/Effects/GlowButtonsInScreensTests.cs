/*
 * Plays the real screens until their glowing buttons appear and checks that the glow effect is
 * running on them. The tests first assert that the effect is disabled where the screen has to
 * switch it on, then wait for the button to show, and pass it to AssertPulses. That order matters,
 * because the disabled state can be seen only before the button appears.
 */
using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Tests.Gallery;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>The real screens: the buttons that are meant to glow grow in and pulse once they show.</summary>
public class GlowButtonsInScreensTests
{
    private static UIImageGlowEffect GlowOf(Component button) =>
        button.GetComponent<UIImageGlowEffect>() ?? throw new Xunit.Sdk.XunitException($"'{button.sceneObject.name}' has no glow effect");

    private static void AssertPulses(Component button, HeadlessHost host)
    {
        var glow = GlowOf(button);
        Assert.True(glow.enabled);
        // pulseSeq may still be null while the button grows in; comparing with true counts that as
        // not pulsing yet, and the wait allows 1 s for the change.
        Assert.True(host.RunUntil(() => glow.pulseSeq?.IsActive() == true, 1f), $"'{button.sceneObject.name}' does not pulse");
        Assert.NotNull(glow.glowImageGO);
    }

    [Fact]
    public void The_level_clear_video_offer_and_the_leaderboard_button_pulse_once_they_show()
    {
        using var k = new LevelClearKit(level: 4);
        k.User.bonusLevelCompletedLevel = 3;
        k.ClearLevel();
        var s = k.Screen;
        Assert.False(GlowOf(s.LeaderboardBtn!).enabled);   // off until the screen picks it
        Assert.True(k.Host.RunUntil(() => s.mystery2xButton!.sceneObject.activeInHierarchy, 10f));
        AssertPulses(s.mystery2xButton!, k.Host);
        // The leaderboard button is awaited only after the video offer has been seen pulsing, and
        // gets 5 s from then.
        Assert.True(k.Host.RunUntil(() => s.LeaderboardBtn!.sceneObject.activeInHierarchy, 5f));
        AssertPulses(s.LeaderboardBtn!, k.Host);
    }

    [Fact]
    public void The_exotic_double_reward_button_is_switched_on_when_it_shows()
    {
        using var k = new LevelClearKit(level: 4);
        k.User.bonusLevelCompletedLevel = 3;
        k.ClearLevel();
        var exotic = k.Manager.NextExoticLevelToDisplay!;
        // The exotic flag and image are set before Load, so that the level played to its end is
        // the exotic one.
        k.Manager.IsExoticLevel = true;
        k.Manager.CurrentPlayingLevelImageData = exotic;
        k.Load();
        k.PlayToEnd();
        var twice = k.Screen.ExoticLevel2xRewardBtn!;
        Assert.False(GlowOf(twice).enabled);
        Assert.True(k.Host.RunUntil(() => twice.sceneObject.activeInHierarchy, 10f));
        AssertPulses(twice, k.Host);
    }

    [Fact]
    public void The_gallery_play_again_button_grows_in_and_pulses()
    {
        using var f = new ScreensFixture();
        var e = f.Finished(1, 0, 77);
        f.LoadHome();
        f.OpenGallery();
        var p = f.Hud.OpenImage(e)!;
        var button = p.PlayAgainBtn!;
        Assert.False(GlowOf(button).enabled);
        Assert.True(f.Host.RunUntil(() => button.sceneObject.activeSelf, 2f));
        // One frame after showing, the scale must still be below 1; a button that appeared at full
        // size would fail here.
        f.Host.Step();
        Assert.True(button.transform.localScale.X < 1f);   // growing in
        AssertPulses(button, f.Host);
    }
}
