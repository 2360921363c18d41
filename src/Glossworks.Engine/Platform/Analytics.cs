namespace Glossworks.Engine.Platform;

public enum EventLogLevel { Error, Warning, Info, Debug, Verbose }

/// <summary>How the event log is configured before it is started.</summary>
public sealed record EventLogOptions
{
    public bool CrashReporting { get; init; }
    public bool Logging { get; init; }
    public EventLogLevel LogLevel { get; init; } = EventLogLevel.Info;
    public bool Messaging { get; init; }
    /// <summary>Receives messages from the service when messaging is on; null for none.</summary>
    public Action<string>? MessageListener { get; init; }
    public string AppVersion { get; init; } = "";
}

/// <summary>Named events with an optional string-to-string parameter map.</summary>
public interface IEventLog
{
    void Configure(EventLogOptions options);
    void Start(string apiKey);
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
}

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Progression start / complete with one progression name and a whole-number score.</summary>
public interface IProgressionTracker
{
    /// <summary>Starts the tracker from its own configuration.</summary>
    void Initialize();
    void AddProgressionEvent(ProgressionStatus status, string name, long score);
}

public enum AppStoreType { None, GooglePlay }

/// <summary>Install attribution: one session per API key, connected at start and on every resume.</summary>
public interface IAttributionService
{
    IAttributionSession GetInstance(string apiKey);
}

public interface IAttributionSession
{
    void SetAppStoreType(AppStoreType store);
    void Connect();
}
