using Glossworks.Engine.Audio;

namespace Glossworks.Engine.Platform.Fakes;

public sealed class FakeLeaderboard : ILeaderboard
{
    /// <summary>The outcome the next <see cref="Authenticate"/> reports (at once).</summary>
    public bool AuthenticateSucceeds { get; set; } = true;
    public bool IsAuthenticated { get; private set; }
    public List<(long Score, string Board)> Reported { get; } = new();
    public List<string> Shown { get; } = new();

    /// <summary>
    /// The callback runs before this method returns, so a caller must be ready for it during the
    /// call itself. IsAuthenticated is set first, so code in the callback already sees the new
    /// state. A failed attempt also clears an earlier sign-in.
    /// </summary>
    public void Authenticate(Action<bool> onResult)
    {
        IsAuthenticated = AuthenticateSucceeds;
        onResult(AuthenticateSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? onResult = null)
    {
        // The score is recorded whether or not the player is signed in; the sign-in state decides
        // just the reported outcome. Reporting 500 before Authenticate adds the entry and answers
        // false.
        Reported.Add((score, leaderboardId));
        onResult?.Invoke(IsAuthenticated);
    }

    public void ShowLeaderboard(string leaderboardId) => Shown.Add(leaderboardId);
}

/// <summary>Haptics that record what would have played; nothing plays while the switch is off.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public List<(HapticType Type, bool Fallback)> Played { get; } = new();
    public int StopCount { get; private set; }

    public void Play(HapticType type, bool defaultToRegularVibrate)
    {
        if (Enabled) Played.Add((type, defaultToRegularVibrate));
    }

    /// <summary>
    /// Counted even while Enabled is false, unlike Play.
    /// </summary>
    public void Stop() => StopCount++;
}

/// <summary>Notifications kept in memory: scheduled until cancelled; "delivered" once the clock passes their time.</summary>
public sealed class FakeNotifications : INotifications
{
    /// <summary>
    /// Kept as a delegate and read at each status query, so a clock that moves later changes the
    /// answers without touching the stored entries.
    /// </summary>
    private readonly Func<DateTime> _now;
    /// <summary>
    /// Identifiers start at 1, which keeps them apart from the -1 that Send returns on refusal.
    /// CancelAll does not reset the counter, so an old identifier cannot come to mean a newer
    /// notification.
    /// </summary>
    private int _nextId = 1;

    public FakeNotifications(Func<DateTime> now) { _now = now; }

    public List<NotificationChannel> Channels { get; } = new();
    public Dictionary<int, (LocalNotification Notification, string Channel)> Pending { get; } = new();
    public int CancelAllCount { get; private set; }

    /// <summary>
    /// Sorted by identifier, which is the order of sending, because a dictionary promises no
    /// enumeration order. Notifications already due stay in the list until CancelAll.
    /// </summary>
    public IEnumerable<LocalNotification> PendingNotifications => Pending.OrderBy(p => p.Key).Select(p => p.Value.Notification);

    public void RegisterChannel(NotificationChannel channel)
    {
        // Registering an Id again replaces the earlier channel, so the list holds at most one
        // entry per Id, with the latest registration last.
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public int Send(LocalNotification notification, string channelId)
    {
        // An unknown channel is refused before an identifier is taken. With no channels registered
        // the test holds trivially, so that case returns -1 too.
        if (Channels.All(c => c.Id != channelId)) return -1;
        int id = _nextId++;
        Pending[id] = (notification, channelId);
        return id;
    }

    /// <summary>
    /// Status is computed on demand from the stored fire time. For a fire time of 10:00, the answer
    /// is Scheduled at 09:59 and Delivered from 10:00 exactly; an identifier that was cancelled or
    /// not issued gives Unknown.
    /// </summary>
    public NotificationStatus GetStatus(int id) =>
        !Pending.TryGetValue(id, out var p) ? NotificationStatus.Unknown
            : p.Notification.FireTime <= _now() ? NotificationStatus.Delivered : NotificationStatus.Scheduled;

    /// <summary>
    /// Removes due entries as well as waiting ones, but keeps the channels. The count rises even
    /// when nothing was pending.
    /// </summary>
    public void CancelAll() { Pending.Clear(); CancelAllCount++; }
}

/// <summary>A web request that the test finishes by hand.</summary>
public sealed class ScriptedWebRequest : IWebRequest
{
    public ScriptedWebRequest(string url, TimeSpan timeout) { Url = url; Timeout = timeout; }
    public string Url { get; }
    public TimeSpan Timeout { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    /// <summary>
    /// Clearing Error keeps the interface's rule that a success carries no reason, even if Fail was
    /// called earlier.
    /// </summary>
    public void Succeed() { IsDone = true; Error = null; }
    public void Fail(string error) { IsDone = true; Error = error; }
}

/// <summary>
/// Network with a settable reachability. Requests either finish at once with the scripted
/// <see cref="AnswerAtOnce"/> outcome, or stay open (when it is null) until the test finishes them.
/// </summary>
public sealed class ScriptedNetwork : INetwork
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>true: requests succeed at once; false: they fail at once; null: they wait for the test.</summary>
    public bool? AnswerAtOnce { get; set; } = true;
    public List<ScriptedWebRequest> Requests { get; } = new();

    /// <summary>
    /// The timeout is just stored on the request and no timer enforces it; a test plays a time-out
    /// by calling Fail. Reachability is not consulted either, so it must be scripted separately
    /// from the outcome.
    /// </summary>
    public IWebRequest Get(string url, TimeSpan timeout)
    {
        var r = new ScriptedWebRequest(url, timeout);
        Requests.Add(r);
        // AnswerAtOnce has three states, so both values are compared explicitly; null matches
        // neither branch and the request is returned still open.
        if (AnswerAtOnce == true) r.Succeed();
        else if (AnswerAtOnce == false) r.Fail("scripted failure");
        return r;
    }
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool OpenUrl(string url)
    {
        // Text that is not an absolute URI fails the parse, and other schemes such as file or
        // mailto fail the comparison. Uri lower-cases the scheme, so an upper-case HTTPS is
        // accepted. Refused links are not added to Opened.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            return false;
        Opened.Add(url);
        return true;
    }
}

public sealed class FakeAppInfo : IAppInfo
{
    public string Version { get; set; } = "1.0.0";
    public string PackageId { get; set; } = "com.glossworks.test";
    public string DeviceModel { get; set; } = "Test device";
    public string GraphicsDevice { get; set; } = "Test graphics";
    public int ProcessorCount { get; set; } = 8;
    public int ProcessorFrequencyMhz { get; set; } = 2800;
    public int SystemMemoryMb { get; set; } = 8000;
    public int GraphicsMemoryMb { get; set; } = 4000;
    public int GraphicsShaderLevel { get; set; } = 50;
}

public sealed class FakeQualitySettings : IQualitySettings
{
    /// <summary>
    /// Stays -1, and AppliedExpensiveChanges stays null, until SetQualityLevel is called, so a test
    /// can tell "not set" from level 0.
    /// </summary>
    public int QualityLevel { get; private set; } = -1;
    public bool? AppliedExpensiveChanges { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public void SetQualityLevel(int index, bool applyExpensiveChanges)
    {
        QualityLevel = index;
        AppliedExpensiveChanges = applyExpensiveChanges;
    }
}

/// <summary>Installs a full set of fakes on a world and hands them back for the test to drive.</summary>
public sealed class FakePlatform
{
    public ScriptedAdMediation Ads { get; } = new();
    public RecordingEventLog EventLog { get; } = new();
    public RecordingProgressionTracker Progression { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public FakeLeaderboard Leaderboard { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public FakeNotifications Notifications { get; }
    public ScriptedNetwork Network { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public FakeAppInfo AppInfo { get; } = new();
    public FakeQualitySettings Quality { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public RecordingAudio Audio { get; } = new();

    public FakePlatform(World world)
    {
        // Created here and not in an initializer because it needs the world; the lambda reads the
        // world's time at each query instead of capturing one moment.
        Notifications = new FakeNotifications(() => world.DateTime.Now);
        var s = world.Services;
        // The type argument is the lookup key. Without it the service would be stored under its
        // concrete class and a lookup by interface would not find it. Installing again on the same
        // world replaces these entries.
        s.Set<IAdMediationService>(Ads);
        s.Set<IEventLog>(EventLog);
        s.Set<IProgressionTracker>(Progression);
        s.Set<IAttributionService>(Attribution);
        s.Set<ILeaderboard>(Leaderboard);
        s.Set<IHaptics>(Haptics);
        s.Set<INotifications>(Notifications);
        s.Set<INetwork>(Network);
        s.Set<ILinkOpener>(Links);
        s.Set<IAppInfo>(AppInfo);
        s.Set<IQualitySettings>(Quality);
        s.Set<IPreferences>(Preferences);
        s.Set<IAudio>(Audio);
    }

    public static FakePlatform Install(World world) => new(world);
}
