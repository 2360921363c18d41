namespace Glossworks.Engine.Platform;

/// <summary>Named events with optional string parameters.</summary>
public interface IEventLog
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Progression start/complete with a name and a number.</summary>
public interface IProgressionTracker
{
    void AddProgressionEvent(ProgressionStatus status, string name, long number);
}

/// <summary>Leaderboard: sign in, report a score, show its screen.</summary>
public interface ILeaderboard
{
    bool IsAuthenticated { get; }
    /// <summary>Starts the sign-in; the callback arrives later on the main thread with the outcome.</summary>
    void Authenticate(Action<bool> onResult);
    void ReportScore(long score, string leaderboardId, Action<bool>? onResult = null);
    void ShowLeaderboard(string leaderboardId);
}

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

public interface IHaptics
{
    bool Enabled { get; set; }
    void Pulse(HapticType type);
    void Stop();
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public interface INetwork
{
    NetworkReachability Reachability { get; }
    /// <summary>One GET with a time-out; the callback gets whether the page answered with success.</summary>
    void Get(string url, TimeSpan timeout, Action<bool, string?> onDone);
}

public interface ILinkOpener
{
    /// <summary>Opens an http(s) link with the system; anything else is refused (returns false).</summary>
    bool OpenUrl(string url);
}

public interface IAppInfo
{
    string Version { get; }
    string PackageId { get; }
    string DeviceModel { get; }
    string GraphicsDevice { get; }
    int ProcessorCount { get; }
    int SystemMemoryMb { get; }
}

public interface INotifications
{
    void RegisterChannel(string id, string name, string description);
    int Send(string channelId, string title, string text, DateTime fireTime);
    bool IsScheduled(int id);
    void CancelAll();
}

public interface IAttribution
{
    void Initialize(string appToken, bool sandbox);
    void TrackEvent(string token);
}
