/*
 * Tests services tied to the app's running: reminders and saving when focus changes, the spacing
 * of haptic pulses, the quality level picked from the device's figures, and the start of analytics
 * and attribution. They run on a HeadlessHost, whose steps, focus and pause calls stand for what
 * the system would do. Services are put into the world before the component that uses them is
 * added, and results are read from the fakes. HapticControllerTests brings its own timed fake; the
 * other classes use FakePlatform.
 */
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Storage;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Services;

/// <summary>
/// Works on one handler built in the constructor, with a platform, storage and player record of its
/// own for each test. Leaving the app is Focus(false) and coming back is Focus(true).
/// </summary>
public sealed class ApplicationHandlerTests : IDisposable
{
    /// <summary>
    /// The host's clock starts at this fixed time, so fire times can be compared exactly instead of
    /// within a tolerance.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-apphandler-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(now: Now);
    private readonly FakePlatform _platform;
    private readonly ApplicationHandler _handler;

    public ApplicationHandlerTests()
    {
        // Platform, storage and player record are set up before the handler is added, since it
        // schedules through the first and saves the last to the second. The step then lets the
        // handler finish starting before a test begins.
        _platform = FakePlatform.Install(_host.World);
        StorageServices.Install(_host.World, DataFolder.Resolve(_folder));
        UserDataController.getController(_host.World).initialize();
        _handler = AddHandler(_host.World);
        _host.Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static ApplicationHandler AddHandler(World w)
    {
        var o = w.CreateObject("ApplicationHandler");
        // The tag is set before the component is added, so whatever the handler does on being
        // added already finds it.
        o.tag = ApplicationHandler.Tag;
        return o.AddComponent<ApplicationHandler>();
    }

    private UserData Record => UserDataController.getController(_host.World).userData!;

    /// <summary>
    /// Just the first reminder follows the next challenge: 5 hours away gives 5, while a challenge
    /// already open, at 0 or -30, gives 24. The other four are counted from the moment of leaving
    /// and stay at 48, 72, 120 and 168 hours.
    /// </summary>
    public static TheoryData<double, double[]> Departures => new()
    {
        // hours until the next challenge opens (≤ 0: open now), reminder offsets in hours
        { 0, new double[] { 24, 48, 72, 120, 168 } },
        { -30, new double[] { 24, 48, 72, 120, 168 } },
        { 5, new double[] { 5, 48, 72, 120, 168 } },
        { 23.5, new double[] { 23.5, 48, 72, 120, 168 } },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Leaving_schedules_five_daily_challenge_reminders(double hoursUntilNext, double[] offsets)
    {
        Record.NextDailyBonusTime = Now.AddHours(hoursUntilNext);
        _host.Focus(false);
        var pending = _platform.Notifications.PendingNotifications.ToArray();
        // The sequences are compared in order, so the reminders must also be listed from the
        // earliest to the latest.
        Assert.Equal(offsets.Select(h => Now.AddHours(h)), pending.Select(n => n.FireTime));
        Assert.All(pending, n =>
        {
            Assert.Equal("Daily Challenge Levels are Ready!", n.Title);
            Assert.Equal("Play 3 special levels today and claim your reward!", n.Text);
            Assert.Equal("small_icon_1", n.SmallIcon);
            Assert.Equal("large_icon_0", n.LargeIcon);
        });
        Assert.All(_platform.Notifications.Pending.Values, p => Assert.Equal("0", p.Channel));
        Assert.True(_host.World.Log.Contains("Notification status = Scheduled"));
    }

    /// <summary>
    /// Stands in for the challenge manager with a remaining time that the test sets, and reports
    /// the bonus as not active.
    /// </summary>
    private sealed class DailyClock : Component, IDailyBonusClock
    {
        public TimeSpan Remaining;
        public bool IsDailyBonusActive() => false;
        public TimeSpan GetRemainigTime() => Remaining;
    }

    [Fact]
    public void The_daily_challenge_managers_clock_decides_the_first_reminder_when_it_exists()
    {
        // By the record the first reminder would come after 24 hours; the expected 2 hours can
        // come only from the clock.
        Record.NextDailyBonusTime = Now.AddDays(-1); // the record alone would say "open now"
        var clock = _host.World.CreateObject("DailyBonusManager").AddComponent<DailyClock>();
        clock.Remaining = TimeSpan.FromHours(2);
        _host.Focus(false);
        Assert.Equal(Now.AddHours(2), _platform.Notifications.PendingNotifications.First().FireTime);
    }

    [Fact]
    public void Coming_back_cancels_every_pending_reminder_including_earlier_departures()
    {
        _host.Focus(false);
        _host.DateTime.Advance(TimeSpan.FromMinutes(3));
        _host.Focus(false);
        // Leaving twice gives two sets of five: a departure doesn't clear the reminders of the one
        // before. The three minutes between them give the two sets different fire times.
        Assert.Equal(10, _platform.Notifications.Pending.Count);
        _host.Focus(true);
        Assert.Empty(_platform.Notifications.Pending);
    }

    [Fact]
    public void Leaving_saves_the_player_record()
    {
        Record.level = 37;
        _host.Focus(false);
        // Reads the record back from the store, because the one in memory would show 37 even if
        // nothing had been saved.
        var stored = _host.World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;
        Assert.Equal(37, stored.level);
    }

    [Fact]
    public void The_channel_is_registered_before_the_first_frame()
    {
        // The constructor has already added the handler and stepped once, so the test does nothing
        // itself. Id "0" has to match the channel that the reminders are sent on.
        var c = Assert.Single(_platform.Notifications.Channels);
        Assert.Equal(new NotificationChannel
        {
            Id = "0", Name = "Default", Description = "Generic notifications", Importance = NotificationImportance.High,
            CanBypassDnd = false, CanShowBadge = true, EnableLights = true, EnableVibration = true, VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Public,
        }, c);
    }

    [Fact]
    public void A_second_handler_from_a_later_scene_load_destroys_itself()
    {
        // Loading this scene adds another handler while the first one lives on from before the
        // load.
        _host.World.Scenes.Register("GameScene", w => AddHandler(w));
        _host.LoadScene("GameScene");
        _host.Step();
        Assert.False(_handler.IsDestroyed);
        Assert.Single(_host.World.FindObjectsOfType<ApplicationHandler>());
        _host.Focus(false);
        // Two live handlers would each schedule five reminders and make ten.
        Assert.Equal(5, _platform.Notifications.Pending.Count); // one handler answers
    }
}

/// <summary>
/// Covers two ways to pulse: Haptic, which drops a pulse that comes too soon after the last, and
/// StartVibration, which repeats until StopVibration.
/// </summary>
public class HapticControllerTests
{
    /// <summary>Haptics that note the game time of every pulse that plays.</summary>
    private sealed class TimedHaptics(World world) : IHaptics
    {
        public bool Enabled { get; set; } = true;
        public List<float> Times { get; } = new();
        public int Stops;
        public void Play(HapticType type, bool defaultToRegularVibrate)
        {
            // A pulse played during a physics step is stamped with the fixed time. The frame time
            // would be the same for several physics steps in one frame and would spoil the
            // measured spacing.
            if (Enabled) Times.Add(world.Clock.inFixedTimeStep ? world.Clock.fixedTime : world.Clock.time);
        }
        public void Stop() => Stops++;
    }

    /// <summary>
    /// Installs the timed haptics before the controller is added and sets a minimum gap of 0.1 s.
    /// The one-second run takes the clock well past that gap, so a test's first pulse isn't dropped
    /// as too early.
    /// </summary>
    private static (HeadlessHost Host, HapticController Controller, TimedHaptics Haptics) Start()
    {
        var host = new HeadlessHost();
        var haptics = new TimedHaptics(host.World);
        host.World.Services.Set<IHaptics>(haptics);
        var c = host.World.CreateObject("HapticController").AddComponent<HapticController>();
        c.minHapticTimeGap = 0.1f;
        host.Run(1f);
        return (host, c, haptics);
    }

    /// <summary>
    /// A pulse exactly 0.1 s after the last one plays; at 0.099 s it is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.099f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.3f, 2)]
    public void A_single_pulse_closer_than_the_minimum_gap_to_the_last_is_dropped(float gap, int played)
    {
        var (host, c, haptics) = Start();
        c.Haptic(HapticType.LightImpact, false);
        // Making the frame as long as the gap lets a single step move the clock by just that
        // amount.
        host.FrameSeconds = gap;
        host.Step();
        c.Haptic(HapticType.LightImpact, false);
        Assert.Equal(played, haptics.Times.Count);
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_but_the_gap_still_counts()
    {
        var (host, c, haptics) = Start();
        haptics.Enabled = false;
        c.Haptic(HapticType.LightImpact, false);
        // The switch is on again before the second call, so its silence can come only from the
        // gap. The third call is 0.15 s after the silent pulse and plays.
        haptics.Enabled = true;
        host.Run(0.05f);
        c.Haptic(HapticType.LightImpact, false); // too close to the silent one
        Assert.Empty(haptics.Times);
        host.Run(0.1f);
        c.Haptic(HapticType.LightImpact, false);
        Assert.Single(haptics.Times);
    }

    /// <summary>
    /// With a physics step of 0.02 s, a gap of 0.03 needs two steps and becomes 0.04, while 0 still
    /// waits one step. Both spacings are below the 0.1 s minimum set in Start, so that minimum
    /// doesn't hold back the repeating pulse.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.03f, 0.04f)]
    [InlineData(0f, 0.02f)]
    public void The_repeating_pulse_is_spaced_by_the_gap_rounded_up_to_the_physics_step(float gap, float spacing)
    {
        var (host, c, haptics) = Start();
        c.StartVibration(gap, HapticType.LightImpact);
        host.Run(1f);
        Assert.True(haptics.Times.Count > 3);
        // Pairs each time with the one after it, which gives the distances between neighbouring
        // pulses.
        var gaps = haptics.Times.Zip(haptics.Times.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, spacing - 0.002f, spacing + 0.002f));
    }

    [Fact]
    public void Stopping_ends_the_pulses_and_stops_the_service()
    {
        var (host, c, haptics) = Start();
        c.StartVibration(0.1f, HapticType.LightImpact);
        host.Run(0.5f);
        c.StopVibration();
        // Counted right after the stop, so a single late pulse in the following second would make
        // the numbers differ.
        int played = haptics.Times.Count;
        host.Run(1f);
        Assert.Equal(played, haptics.Times.Count);
        Assert.Equal(1, haptics.Stops);
    }

    [Fact]
    public void A_duplicate_controller_destroys_itself()
    {
        var (host, c, _) = Start();
        var second = host.World.CreateObject("HapticController").AddComponent<HapticController>();
        // No step comes in between: the second controller is already marked destroyed when
        // AddComponent returns.
        Assert.True(second.IsDestroyed);
        Assert.Same(c, HapticController.GetInstance());
    }
}

public class GameQualitySettingTests
{
    /// <summary>
    /// Level 0 comes from one weak figure: two processors, 1999 MHz, 999 MB or shader level 44.
    /// Level 2 appears at shader level 50 with either 2300 MHz and 2000 MB or 2400 MHz and 1600 MB;
    /// 2350 MHz with 1600 MB meets neither pair and gives 1. At shader level 45 even 3000 MHz and
    /// 8000 MB stay at 1. Level 0 runs at 30 frames a second, the others at 60.
    /// </summary>
    [Theory]
    [InlineData(2300, 2000, 50, 2, 0, 30)]
    [InlineData(2100, 1600, 45, 4, 1, 60)]
    [InlineData(2300, 2000, 50, 4, 2, 60)]
    [InlineData(2400, 1600, 50, 4, 2, 60)]
    [InlineData(2350, 1600, 50, 8, 1, 60)]
    [InlineData(2300, 1999, 50, 8, 1, 60)]
    [InlineData(2000, 1000, 50, 8, 1, 60)]
    [InlineData(2000, 999, 50, 8, 0, 30)]
    [InlineData(2000, 1600, 44, 8, 0, 30)]
    [InlineData(1999, 8000, 50, 8, 0, 30)]
    [InlineData(3000, 8000, 45, 8, 1, 60)]
    public void The_device_chooses_the_quality_level_and_the_frame_rate(int mhz, int vram, int shader, int cpus, int level, int fps)
    {
        var host = new HeadlessHost();
        var p = FakePlatform.Install(host.World);
        p.AppInfo.ProcessorFrequencyMhz = mhz;
        p.AppInfo.GraphicsMemoryMb = vram;
        p.AppInfo.GraphicsShaderLevel = shader;
        p.AppInfo.ProcessorCount = cpus;
        // The device figures are set before this line because the component chooses its level as
        // it starts, without a step.
        var q = host.World.CreateObject("Quality").AddComponent<GameQualitySetting>();
        Assert.Equal((eQualityLevel)level, q.quality);
        Assert.Equal(level, p.Quality.QualityLevel);
        Assert.True(p.Quality.AppliedExpensiveChanges);
        Assert.Equal(fps, p.Quality.TargetFrameRate);
        // Asking again gives the same level, so the choice depends on the device figures and not
        // on what was applied before.
        Assert.Equal(level, q.AutoChooseQualityLevel());
    }
}

public class AnalyticsSetUpTests
{
    [Fact]
    public void The_event_log_is_configured_and_started_once_with_the_configured_key()
    {
        var host = new HeadlessHost();
        var p = FakePlatform.Install(host.World);
        p.AppInfo.Version = "2.3.4";
        // Just the event log key differs from the defaults, so finding it in the fake shows that
        // the key comes from the installed settings.
        GameSettings.Install(host.World, GameSettings.Defaults with { EventLogApiKey = "ABCDEFGHIJ0123456789" });
        host.World.CreateObject("SDKInitializer").AddComponent<SDKInitializer>();
        // The second initializer stands for a later scene load; after the step one is left, as the
        // last check shows.
        host.World.CreateObject("SDKInitializer").AddComponent<SDKInitializer>();
        host.Step();
        var o = p.EventLog.Options!;
        Assert.True(o.CrashReporting);
        Assert.True(o.Logging);
        Assert.Equal(EventLogLevel.Verbose, o.LogLevel);
        Assert.True(o.Messaging);
        Assert.Null(o.MessageListener);
        Assert.Equal("2.3.4", o.AppVersion);
        Assert.Equal("ABCDEFGHIJ0123456789", p.EventLog.ApiKey);
        Assert.True(p.Progression.Initialized);
        Assert.Single(host.World.FindObjectsOfType<SDKInitializer>());
    }

    [Fact]
    public void Attribution_connects_at_start_and_on_resume_but_not_on_pause()
    {
        var host = new HeadlessHost();
        var p = FakePlatform.Install(host.World);
        host.World.CreateObject("AttributionManager").AddComponent<AttributionManager>();
        host.Step();
        // The order counts too: the store type has to be set before the first connect.
        Assert.Equal(new[] { "GetInstance", "SetAppStoreType:GooglePlay", "Connect" }, p.Attribution.Calls);
        host.Pause(true);
        Assert.Equal(1, p.Attribution.ConnectCount);
        host.Pause(false);
        Assert.Equal(2, p.Attribution.ConnectCount);
    }

    [Fact]
    public void A_daily_level_start_carries_the_day_as_key_and_the_challenges_done_as_value()
    {
        var host = new HeadlessHost();
        var p = FakePlatform.Install(host.World);
        // Three different numbers show where each one goes: day 3 becomes the key Day_3, 2 done
        // becomes Level_2, and the player's level 9 goes to the progression tracker alone.
        AnalyticsEvents.LogDailyChallengeLevelStart(host.World, playerLevel: 9, day: 3, done: 2);
        var e = Assert.Single(p.EventLog.Events);
        Assert.Equal("Progression-DailyChallenge-LevelStart", e.Name);
        Assert.Equal(new Dictionary<string, string> { ["Day_3"] = "Level_2" }, e.Parameters);
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Start, "Level", 9), Assert.Single(p.Progression.Events));
    }

    [Fact]
    public void A_gallery_replay_logs_the_entrys_level_while_the_tracker_carries_the_players()
    {
        var host = new HeadlessHost();
        var p = FakePlatform.Install(host.World);
        // The levels differ on purpose, so mixing them up would show: 12 belongs in the event log
        // and 30 in the tracker.
        AnalyticsEvents.LogGalleryLevelStart(host.World, playerLevel: 30, entryLevel: 12);
        var e = Assert.Single(p.EventLog.Events);
        Assert.Equal("Progression-GalleryLevel-LevelStart", e.Name);
        Assert.Equal(new Dictionary<string, string> { ["GalleryLevel"] = "Level_12" }, e.Parameters);
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Start, "Level", 30), Assert.Single(p.Progression.Events));
    }
}
