/*
 * Pins down how the mediation manager turns raw ad-service events into one answer per shown
 * rewarded video, and how it retries, logs, reads consent and reacts to focus. A test builds a
 * fixture, raises service events through the scripted ads, and moves game time with Step, Steps or
 * Run. It then checks the recorded callback results, the analytics names, the scripted service's
 * counters or the manager's scheduled invokes. Time passes only when the test steps the host, so
 * an assertion placed before a step proves that something happened inside the call or event
 * itself.
 */
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Services;

public class MediationManagerTests
{
    // ---------------- the orderings of a shown video ----------------

    /// <summary>
    /// Steps between frames: "open", "reward", "close", "failed" (show failed) raise the service's events;
    /// "frame" steps one frame; "wait5" runs 5.1 s of game time.
    /// Expected: the results the callback received, in order; "@event" marks a result that must have
    /// arrived before any frame ran after the last event.
    /// </summary>
    public static TheoryData<string, string> Orderings => new()
    {
        { "open reward close frame", "true" },
        { "open close reward frame", "true@event" },
        { "open close frame reward frame", "false" },
        { "open close frame", "false" },
        { "open reward frame close frame", "true" },
        { "wait5", "false" },
        { "failed wait5", "false" },
        { "open failed close frame", "false" },
        { "open failed reward close frame", "true" },
        { "open wait5 reward close frame", "true" },
        { "open close reward frame wait5", "true@event" },
    };

    /// <summary>
    /// The order of close and reward decides the path. In "open close reward frame" the reward
    /// arrives before the frame after the close, so it pays within the event itself. In "open close
    /// frame reward frame" that frame has already answered false, and the late reward changes
    /// nothing. A failure event does not end the show either: "open failed reward close frame"
    /// still pays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orderings))]
    public void A_shown_video_answers_its_callback_exactly_once(string script, string expected)
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        Assert.True(f.Show());
        Assert.Empty(f.Deliveries);

        int lastEventFrame = -1;
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "open": f.Ads.Events.RaiseRewardedVideoOpened(); lastEventFrame = f.Frame; break;
                case "reward": f.Ads.Events.RaiseRewardedVideoRewarded(); lastEventFrame = f.Frame; break;
                case "close": f.Ads.Events.RaiseRewardedVideoClosed(); lastEventFrame = f.Frame; break;
                case "failed": f.Ads.Events.RaiseRewardedVideoShowFailed("no fill"); lastEventFrame = f.Frame; break;
                case "frame": f.Host.Step(); break;
                case "wait5": f.Host.Run(5.1f); break;
                // A misspelled step fails the row instead of being skipped, which would leave the
                // script testing a different order.
                default: throw new ArgumentException(step);
            }
        }
        f.Host.Run(6f); // nothing late may follow

        // For "true@event" the suffix sets atEvent and is then stripped, leaving "true" to parse.
        // Rows without the suffix leave the delivery frame unchecked.
        bool atEvent = expected.EndsWith("@event", StringComparison.Ordinal);
        bool want = bool.Parse(expected.Replace("@event", "", StringComparison.Ordinal));
        // Single fails on no delivery as well as on two, so this line holds the exactly-once rule,
        // together with the six extra seconds run above.
        var d = Assert.Single(f.Deliveries);
        Assert.Equal(want, d.Result);
        // The frame counter moves only when the host steps, so equal frames mean the answer came
        // inside the last event and not in a later update.
        if (atEvent) Assert.Equal(lastEventFrame, d.Frame);
        Assert.False(f.Manager.IsShowPending);
    }

    /// <summary>
    /// When the reward comes first, it is held until the video has closed and one more frame has
    /// run. The empty checks after the step and after the close rule out paying while the video is
    /// open or inside the close event.
    /// </summary>
    [Fact]
    public void Reward_then_close_pays_on_the_frame_after_the_close_not_before()
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        f.Show();
        f.Ads.Events.RaiseRewardedVideoOpened();
        f.Ads.Events.RaiseRewardedVideoRewarded();
        f.Host.Step();
        Assert.Empty(f.Deliveries); // the video is still open
        f.Ads.Events.RaiseRewardedVideoClosed();
        Assert.Empty(f.Deliveries);
        f.Host.Step();
        Assert.Equal(new[] { (true, f.Frame) }, f.Deliveries);
    }

    /// <summary>
    /// The two runs bracket the limit: nothing after 4.9 seconds, an answer by 5.1. The range ends
    /// at 5.2 because game time advances in whole frames and can overshoot the requested length.
    /// </summary>
    [Fact]
    public void A_video_that_never_opens_answers_false_after_five_seconds_and_logs_open_failed()
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        float shownAt = f.Host.Clock.time;
        f.Show();
        f.Host.Run(4.9f);
        Assert.Empty(f.Deliveries);
        Assert.DoesNotContain(AnalyticsEvents.MediationRVOpenFailed, f.EventNames);
        f.Host.Run(0.2f);
        Assert.Equal(new[] { false }, f.Deliveries.Select(d => d.Result));
        Assert.InRange(f.Host.Clock.time - shownAt, 5f, 5.2f);
        // The whole list is compared, so this also proves the order of the two events and that
        // nothing else was logged.
        Assert.Equal(new[] { "Mediation-RV", "Mediation-RV-OpenFailed" }, f.EventNames);
    }

    /// <summary>
    /// The second show starts at 3 seconds and the check comes at 6. The first show's limit passed
    /// at 5, while the second has waited only 3, so an answer here would mean the old timer was
    /// still running against the new callback. The closing six seconds give the replaced callback
    /// time to show up if it were still held.
    /// </summary>
    [Fact]
    public void A_second_show_replaces_the_pending_callback_and_the_first_is_never_called()
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(f.Manager.ShowRewardVideo(first.Add));
        f.Host.Run(3f);
        Assert.True(f.Manager.ShowRewardVideo(second.Add));
        f.Host.Run(3f); // past the first show's five seconds: the second video has not opened yet, and that is fine
        Assert.Empty(second);
        f.Ads.Events.RaiseRewardedVideoOpened();
        f.Ads.Events.RaiseRewardedVideoRewarded();
        f.Ads.Events.RaiseRewardedVideoClosed();
        f.Host.Run(6f);
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    /// <summary>
    /// The step after the close settles the first show as false, so the reward is raised while no
    /// show is pending. If the manager remembered it, the second show, which earns nothing, would
    /// answer true.
    /// </summary>
    [Fact]
    public void A_late_reward_of_a_resolved_show_does_not_pay_the_next_show()
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        f.Show();
        f.Ads.Events.RaiseRewardedVideoOpened();
        f.Ads.Events.RaiseRewardedVideoClosed();
        f.Host.Step();
        f.Ads.Events.RaiseRewardedVideoRewarded(); // too late for the first show
        f.Show();
        f.Ads.Events.RaiseRewardedVideoOpened();
        f.Ads.Events.RaiseRewardedVideoClosed();
        f.Host.Step();
        Assert.Equal(new[] { false, false }, f.Deliveries.Select(d => d.Result));
    }

    [Fact]
    public void Showing_logs_the_attempt_and_asks_the_service_once()
    {
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = true;
        f.Show();
        Assert.Equal(1, f.Ads.ShowCount);
        Assert.Equal(new[] { "Mediation-RV" }, f.EventNames);
    }

    // ---------------- misses ----------------

    [Fact]
    public void Misses_alternate_not_loaded_and_load_failed_with_the_callback_answered_before_the_return()
    {
        // The fixture's start-up has finished and no unavailable event has been raised, so the
        // first miss reports NotLoaded. The next one reports LoadFailed, and the third starts the
        // pair again.
        var f = new MediationFixture();
        f.Ads.RewardedAvailable = false;
        var expected = new[] { "Mediation-RV-NotLoaded-Con", "Mediation-RV-LoadFailed-Con", "Mediation-RV-NotLoaded-Con" };
        for (int i = 0; i < expected.Length; i++)
        {
            // A nullable keeps "not called" apart from "called with false": Assert.False fails on
            // null, so it also proves that the callback ran.
            bool? got = null;
            bool shown = f.Manager.ShowRewardVideo(r => got = r);
            Assert.False(shown);
            Assert.False(got); // already answered when the call returned
            f.Host.Steps(3); // the internet check finishes on a later frame
            // The log is compared from its beginning, so round i must have added exactly one name.
            // At i = 1 the expected slice holds the first two.
            Assert.Equal(expected[..(i + 1)], f.EventNames);
        }
        Assert.Equal(0, f.Ads.ShowCount);
    }

    [Fact]
    public void A_miss_while_the_failed_flag_is_set_logs_load_failed_at_once()
    {
        // The unavailable event sets the failed flag before the show, so the first miss already
        // reports LoadFailed, where the alternating case above begins with NotLoaded.
        var f = new MediationFixture();
        f.Ads.Events.RaiseRewardedVideoUnavailable();
        bool? got = null;
        Assert.False(f.Manager.ShowRewardVideo(r => got = r));
        Assert.False(got);
        f.Host.Steps(3);
        Assert.Equal(new[] { "Mediation-RV-LoadFailed-Con" }, f.EventNames);
        Assert.False(f.Manager.isRewardRequestFailed); // the request it ran cleared the flag
    }

    public static TheoryData<NetworkReachability, bool?, string> Connections => new()
    {
        { NetworkReachability.ReachableViaLocalAreaNetwork, true, "-Con" },
        { NetworkReachability.ReachableViaCarrierDataNetwork, true, "-Con" },
        { NetworkReachability.ReachableViaLocalAreaNetwork, false, "-NCon" },
        { NetworkReachability.NotReachable, true, "-NCon" },
    };

    /// <summary>
    /// The tag needs both a reachable network and a page that answers. In the last row the page
    /// would answer, but with no network the check ends without sending a request, so the request
    /// list stays empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Connections))]
    public void The_miss_is_tagged_with_the_state_of_the_connection(NetworkReachability reach, bool? pageAnswers, string suffix)
    {
        var f = new MediationFixture();
        f.Platform.Network.Reachability = reach;
        f.Platform.Network.AnswerAtOnce = pageAnswers;
        f.Show();
        f.Host.Steps(3);
        Assert.Equal(new[] { "Mediation-RV-NotLoaded" + suffix }, f.EventNames);
        if (reach == NetworkReachability.NotReachable) Assert.Empty(f.Platform.Network.Requests);
        else Assert.Equal("https://example.com/", Assert.Single(f.Platform.Network.Requests).Url);
    }

    [Fact]
    public void The_internet_check_waits_for_its_request_which_carries_the_configured_page_and_time_out()
    {
        var f = new MediationFixture(initialize: false);
        // These settings go in after the manager has started, so the test passes only if the check
        // reads them when it runs and not at start-up.
        GameSettings.Install(f.Host.World, GameSettings.Defaults with { InternetCheckUrl = "https://check.example.org/ping", InternetCheckTimeoutSeconds = 7 });
        // With null the request stays open until the test settles it. The two seconds run below
        // therefore show that nothing is logged while the answer is outstanding, and Fail then
        // produces the tag.
        f.Platform.Network.AnswerAtOnce = null;
        f.Manager.LogAnalyticsEventWithInternetConnection("Probe");
        f.Host.Run(2f);
        Assert.Empty(f.EventNames);
        var request = Assert.Single(f.Platform.Network.Requests);
        Assert.Equal("https://check.example.org/ping", request.Url);
        Assert.Equal(TimeSpan.FromSeconds(7), request.Timeout);
        request.Fail("timed out");
        f.Host.Steps(2);
        Assert.Equal(new[] { "Probe-NCon" }, f.EventNames);
        Assert.True(f.Host.World.Log.Contains("Error"));
    }

    // ---------------- availability and back-off ----------------

    private static float SecondsUntilDone(MediationFixture f, string method)
    {
        // The wait must be scheduled before it is measured, otherwise RunUntil would return at
        // once and report about zero seconds. The cap of 100 leaves room for the longest wait
        // expected here, 64.
        float start = f.Host.Clock.time;
        Assert.True(f.Manager.IsInvoking(method));
        Assert.True(f.Host.RunUntil(() => !f.Manager.IsInvoking(method), 100f));
        return f.Host.Clock.time - start;
    }

    /// <summary>
    /// Every round lets the scheduled request run before raising the next event, and availability
    /// is never raised, so the delay keeps doubling until it stays at 64.
    /// </summary>
    [Fact]
    public void Repeated_unavailability_backs_off_2_4_8_16_32_64_64()
    {
        var f = new MediationFixture();
        var waits = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            f.Ads.Events.RaiseRewardedVideoUnavailable();
            waits.Add(SecondsUntilDone(f, nameof(MediationManager.RequestRewardedAd)));
        }
        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f };
        // The margin above each value allows for a wait ending on the first frame at or past its
        // due time.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(waits[i], expected[i], expected[i] + 0.05f);
    }

    /// <summary>
    /// One counter serves both kinds of ad. The waits run 2 for rewarded, 4 for interstitial, 8 for
    /// rewarded and 16 for interstitial, even though an interstitial became ready just before the
    /// last of these. Only the rewarded available event brings the fifth wait back to 2.
    /// </summary>
    [Fact]
    public void Full_screen_load_failures_share_the_back_off_and_only_rewarded_availability_resets_it()
    {
        var f = new MediationFixture();
        f.Ads.Events.RaiseRewardedVideoUnavailable();
        float a = SecondsUntilDone(f, nameof(MediationManager.RequestRewardedAd));
        f.Ads.Events.RaiseInterstitialLoadFailed("no fill");
        int loadsBefore = f.Ads.InterstitialLoadCount;
        float b = SecondsUntilDone(f, nameof(MediationManager.RequestInterstitialAd));
        Assert.Equal(loadsBefore + 1, f.Ads.InterstitialLoadCount);
        f.Ads.Events.RaiseRewardedVideoUnavailable();
        float c = SecondsUntilDone(f, nameof(MediationManager.RequestRewardedAd));
        f.Ads.Events.RaiseInterstitialReady(); // does not reset
        f.Ads.Events.RaiseInterstitialLoadFailed("no fill");
        float d = SecondsUntilDone(f, nameof(MediationManager.RequestInterstitialAd));
        f.Ads.Events.RaiseRewardedVideoAvailable();
        f.Ads.Events.RaiseRewardedVideoUnavailable();
        float e = SecondsUntilDone(f, nameof(MediationManager.RequestRewardedAd));

        Assert.InRange(a, 2f, 2.05f);
        Assert.InRange(b, 4f, 4.05f);
        Assert.InRange(c, 8f, 8.05f);
        Assert.InRange(d, 16f, 16.05f);
        Assert.InRange(e, 2f, 2.05f);
    }

    [Fact]
    public void Each_unavailability_is_answered_on_the_next_frame_and_every_fourth_is_cleared_without_a_request()
    {
        var f = new MediationFixture();
        var requestedOnNextFrame = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            f.Ads.Events.RaiseRewardedVideoUnavailable();
            // With the delayed retry cancelled, a new request line can come only from the frame
            // step. Without this the back-off timer could add requests of its own.
            f.Manager.CancelInvoke(nameof(MediationManager.RequestRewardedAd)); // watch the frame step alone
            Assert.True(f.Manager.isRewardRequestFailed);
            // The log keeps the lines of earlier rounds, so only a rise above this count shows a
            // request in this one. The flag is cleared in both cases; rounds 4 and 8 clear it with
            // no new line.
            int before = f.DebugLines("Request RewardedAd");
            f.Host.Step();
            Assert.False(f.Manager.isRewardRequestFailed);
            requestedOnNextFrame.Add(f.DebugLines("Request RewardedAd") > before);
        }
        Assert.Equal(new[] { true, true, true, false, true, true, true, false }, requestedOnNextFrame);
    }

    // ---------------- consent ----------------

    public static TheoryData<int?, bool, string> Consents => new()
    {
        { null, false, "true" },
        { 0, false, "true" },
        { 1, true, "false" },
        { 2, false, "true" },
    };

    /// <summary>
    /// Only a stored 1 counts as consent. A missing value, 0 and 2 give the same result, and
    /// do_not_sell is the opposite of consent, passed as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Consents))]
    public void Initialisation_passes_the_stored_consent_and_do_not_sell(int? stored, bool consent, string doNotSell)
    {
        var f = new MediationFixture(initialize: false);
        // For null nothing is written, so that row tests an absent preference and not a stored
        // default.
        if (stored is int v) f.Platform.Preferences.SetInt("GDPR_Consent", v);
        Assert.Null(f.Ads.Consent); // read only when initialisation completes
        f.Ads.Events.RaiseInitializationCompleted();
        Assert.Equal(consent, f.Ads.Consent);
        Assert.Equal(doNotSell, f.Ads.MetaData["do_not_sell"]);
    }

    [Fact]
    public void Start_up_initialises_with_the_configured_key_and_pre_loads_after_initialisation()
    {
        var f = new MediationFixture(initialize: false);
        Assert.Equal(GameSettings.Defaults.MediationAppKey, f.Ads.AppKey);
        // Comparing the complete list fixes the order of the start-up calls, so adding or moving
        // one breaks this test.
        Assert.Equal(new[] { "ClientSideCallbacks:True", "GetAdvertisingId", "ValidateIntegration", "Initialize" }, f.Ads.Calls);
        f.Ads.Events.RaiseInitializationCompleted();
        // The load is due two seconds after initialisation completes: none at 1.9, exactly one at
        // 2.1.
        f.Host.Run(1.9f);
        Assert.Equal(0, f.Ads.InterstitialLoadCount);
        f.Host.Run(0.2f);
        Assert.Equal(1, f.Ads.InterstitialLoadCount);
    }

    [Fact]
    public void A_loaded_consent_view_is_shown_as_pre()
    {
        var f = new MediationFixture();
        f.Ads.Events.RaiseConsentViewLoaded("pre");
        Assert.Contains("ShowConsentView:pre", f.Ads.Calls);
        Assert.True(f.Host.World.Log.Contains("Consent load success"));
    }

    // ---------------- focus ----------------

    public static TheoryData<double, bool> Absences => new()
    {
        { 9 * 60 + 59, false },
        { 10 * 60, true },
        { 65 * 60, true },
        { 3 * 3600, true },
    };

    /// <summary>
    /// The limit is inclusive: 599 seconds schedules nothing, 600 schedules both. The long rows
    /// catch a comparison of the minutes component in place of the total, since 65 minutes would
    /// read as 5 and three hours as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absences))]
    public void Coming_back_after_ten_minutes_or_more_schedules_both_requests(double secondsAway, bool schedules)
    {
        var f = new MediationFixture();
        f.Host.Focus(false);
        f.Host.DateTime.Advance(TimeSpan.FromSeconds(secondsAway));
        f.Host.Focus(true);
        Assert.Equal(schedules, f.Manager.IsInvoking(nameof(MediationManager.RequestInterstitialAd)));
        Assert.Equal(schedules, f.Manager.IsInvoking(nameof(MediationManager.RequestRewardedAd)));
        if (!schedules) return;
        int loads = f.Ads.InterstitialLoadCount;
        // The two requests are staggered. After 1.05 seconds the interstitial has loaded while the
        // rewarded request still waits, and two seconds later that one has run too.
        f.Host.Run(1.05f);
        Assert.Equal(loads + 1, f.Ads.InterstitialLoadCount);
        Assert.True(f.Manager.IsInvoking(nameof(MediationManager.RequestRewardedAd)));
        f.Host.Run(2f);
        Assert.False(f.Manager.IsInvoking(nameof(MediationManager.RequestRewardedAd)));
    }

    [Fact]
    public void The_first_focus_after_start_counts_as_a_long_absence()
    {
        // Focus is never lost before it is gained here, so there is no departure to measure from,
        // and both requests are still expected.
        var f = new MediationFixture();
        f.Host.Focus(true);
        Assert.True(f.Manager.IsInvoking(nameof(MediationManager.RequestInterstitialAd)));
        Assert.True(f.Manager.IsInvoking(nameof(MediationManager.RequestRewardedAd)));
    }

    [Fact]
    public void A_short_absence_schedules_only_the_request_whose_flag_is_set()
    {
        var f = new MediationFixture();
        f.Ads.Events.RaiseInterstitialLoadFailed("no fill");
        // The load failure schedules its own retry. Cancelling it means that an invoke found after
        // the focus was put there by the focus handling.
        f.Manager.CancelInvoke();
        f.Host.Focus(false);
        f.Host.DateTime.Advance(TimeSpan.FromMinutes(1));
        f.Host.Focus(true);
        Assert.True(f.Manager.IsInvoking(nameof(MediationManager.RequestInterstitialAd)));
        Assert.False(f.Manager.IsInvoking(nameof(MediationManager.RequestRewardedAd)));
    }

    [Fact]
    public void Pause_is_forwarded_to_the_service()
    {
        var f = new MediationFixture();
        f.Host.Pause(true);
        Assert.True(f.Ads.Paused);
        f.Host.Pause(false);
        Assert.False(f.Ads.Paused);
    }

    // ---------------- one instance ----------------

    [Fact]
    public void A_duplicate_destroys_itself_and_the_first_survives_scene_loads()
    {
        var f = new MediationFixture();
        // The registered scene adds a second manager when it loads, which is what makes the
        // duplicate. The single Initialize call checked at the end shows that it did not start the
        // service again.
        f.Host.World.Scenes.Register("Other", w => w.CreateObject("MediationManager").AddComponent<MediationManager>());
        f.Host.LoadScene("Other");
        f.Host.Steps(2);
        Assert.Same(f.Manager, MediationManager.GetInstance());
        Assert.False(f.Manager.IsDestroyed);
        Assert.Single(f.Host.World.FindObjectsOfType<MediationManager>());
        Assert.Equal(1, f.Ads.Calls.Count(c => c == "Initialize"));
    }

    [Fact]
    public void The_interstitial_call_shows_nothing_and_continues_at_once()
    {
        var f = new MediationFixture();
        bool called = false;
        // It returns false although the continuation runs, so the result says whether an ad was
        // shown. No frame is stepped, which proves that the continuation runs inside the call.
        Assert.False(f.Manager.ShowIntestritial(() => called = true));
        Assert.True(called);
        Assert.Equal(0, f.Ads.ShowCount);
    }
}
