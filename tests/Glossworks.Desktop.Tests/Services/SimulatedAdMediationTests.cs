/*
 * Tests the game's MediationManager on top of SimulatedAdMediation, in the simulated time of a
 * headless host. The fixture's Step pumps the ad service and then runs one frame, so events raised
 * by the pump come before the frame's own work; Run and RunUntil repeat Step against the host's
 * clock. Each test picks an outcome through the settings and checks the answers that the manager
 * passes to the show callback.
 */
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Game.Services;

namespace Glossworks.Desktop.Tests.Services;

/// <summary>The mediation manager on the simulated video, pumped between frames as the window host does.</summary>
internal sealed class SimulatedAdsFixture
{
    public SimulatedAdsFixture(SimulatedAdSettings settings)
    {
        Platform = FakePlatform.Install(Host.World);
        // The ads read the host's clock, so loading and playing advance only as frames are
        // stepped.
        Ads = new SimulatedAdMediation(settings, () => Host.Clock.time, Host.World.Log);
        // Set before the manager is created, so the service is in place whenever the manager looks
        // it up.
        Host.World.Services.Set<IAdMediationService>(Ads);
        Manager = Host.World.CreateObject("MediationManager").AddComponent<MediationManager>();
        Step();
    }

    public HeadlessHost Host { get; } = new();
    public FakePlatform Platform { get; }
    public SimulatedAdMediation Ads { get; }
    public MediationManager Manager { get; }

    public void Step() { Ads.Pump(); Host.Step(); }

    public void Run(float seconds)
    {
        // Runs whole frames, so it can end up to a frame past the requested time.
        float end = Host.Clock.time + seconds;
        while (Host.Clock.time < end) Step();
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Host.Clock.time + maxSeconds;
        // The condition is tested before the clock, so one that already holds costs no step and
        // one met by the last step still counts.
        while (!condition()) { if (Host.Clock.time > end) return false; Step(); }
        return true;
    }
}

public class SimulatedAdMediationTests
{
    private static SimulatedAdSettings Sure => new() { FillRate = 1, AdLengthSeconds = 3, LoadDelaySeconds = 1 };

    /// <summary>
    /// In the last row the video is watched to its end, yet the answer is false, because the reward
    /// comes only after the close.
    /// </summary>
    public static TheoryData<SimulatedAdSettings, bool, bool> Watches => new()
    {
        // settings, watch to the end before closing, rewarded
        { Sure, true, true },
        { Sure, false, false },
        { Sure with { RewardTiming = RewardTiming.WithClose }, true, true },
        { Sure with { RewardTiming = RewardTiming.AfterCloseFrame }, true, false },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void Watching_to_the_end_rewards_and_closing_early_does_not(SimulatedAdSettings settings, bool watchToEnd, bool rewarded)
    {
        var f = new SimulatedAdsFixture(settings);
        Assert.True(f.RunUntil(f.Ads.IsRewardedVideoAvailable, 5f));
        var got = new List<bool>();
        Assert.True(f.Manager.ShowRewardVideo(got.Add));
        Assert.True(f.Ads.IsShowing);
        // 3.2 s is past the 3 s length of the ad and 1 s is not, so Completed must equal
        // watchToEnd.
        f.Run(watchToEnd ? 3.2f : 1f);
        Assert.Equal(watchToEnd, f.Ads.Card!.Completed);
        f.Ads.CloseCard();
        // Leaves time for the next video's 1 s load and for a stray second answer, which the exact
        // list below would catch.
        f.Run(6f);
        Assert.Equal(new[] { rewarded }, got);
        Assert.False(f.Ads.IsShowing);
        Assert.True(f.Ads.IsRewardedVideoAvailable()); // the next video has loaded
    }

    [Fact]
    public void Availability_arrives_only_after_the_load_delay()
    {
        var f = new SimulatedAdsFixture(Sure with { LoadDelaySeconds = 2 });
        f.Run(1.5f);
        Assert.False(f.Ads.IsRewardedVideoAvailable());
        var got = new List<bool>();
        Assert.False(f.Manager.ShowRewardVideo(got.Add));
        // The refused show has already called back with false, before another frame has run.
        Assert.Equal(new[] { false }, got);
        f.Run(1.5f);
        Assert.True(f.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Without_fill_the_service_reports_unavailable_and_every_show_misses()
    {
        var f = new SimulatedAdsFixture(Sure with { FillRate = 0 });
        f.Run(4f);
        Assert.True(f.Manager.retryAttempt > 0);
        var got = new List<bool>();
        Assert.False(f.Manager.ShowRewardVideo(got.Add));
        f.Run(0.2f);
        Assert.Equal(new[] { false }, got);
        Assert.Contains(f.Platform.EventLog.Names, n => n.StartsWith("Mediation-RV-", StringComparison.Ordinal) && n.EndsWith("Con", StringComparison.Ordinal));
    }

    public static TheoryData<SimulatedAdSettings, string?> Failures => new()
    {
        { Sure with { ShowFailRate = 1 }, "Mediation-RV-OpenFailed" },
        { Sure with { NeverOpensRate = 1 }, "Mediation-RV-OpenFailed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_show_that_fails_or_never_opens_answers_false_after_the_open_check(SimulatedAdSettings settings, string? logged)
    {
        var f = new SimulatedAdsFixture(settings);
        Assert.True(f.RunUntil(f.Ads.IsRewardedVideoAvailable, 5f));
        var got = new List<bool>();
        Assert.True(f.Manager.ShowRewardVideo(got.Add));
        // Nothing is answered 4.5 s after the show and false has come by 5.5 s, so the open check
        // falls in between. The true from ShowRewardVideo says only that the show was started.
        f.Run(4.5f);
        Assert.Empty(got);
        f.Run(1f);
        Assert.Equal(new[] { false }, got);
        Assert.Contains(logged, f.Platform.EventLog.Names);
        Assert.False(f.Ads.IsShowing);
    }

    [Fact]
    public void Events_are_raised_only_by_the_pump_between_frames()
    {
        var f = new SimulatedAdsFixture(Sure);
        Assert.True(f.RunUntil(f.Ads.IsRewardedVideoAvailable, 5f));
        int opened = 0;
        f.Ads.Events.RewardedVideoOpened += () => opened++;
        f.Ads.ShowRewardedVideo();
        // Steps the host directly, since the fixture's own Step would pump first.
        f.Host.Step(); // a frame without a pump
        Assert.Equal(0, opened);
        f.Ads.Pump();
        Assert.Equal(1, opened);
    }
}
