/*
 * Analytics and attribution doubles that store calls in memory for a test to check afterwards.
 * Events are kept as value records in the order they arrive, while configuration, key and start
 * state keep just the latest value. Attribution sessions write to the list of the service that
 * created them, so the order of calls across sessions can be checked in one place.
 */
namespace Glossworks.Engine.Platform.Fakes;

public readonly record struct LoggedEvent(string Name, IReadOnlyDictionary<string, string>? Parameters)
{
    /// <summary>
    /// Gives a compact text for comparing: "Win" with a=1 and b=2 reads "Win{a=1,b=2}", and null or
    /// empty parameters leave the bare name.
    /// </summary>
    public override string ToString() =>
        Parameters == null || Parameters.Count == 0 ? Name
            : Name + "{" + string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value)) + "}";
}

/// <summary>An event log that keeps what it was told, in order.</summary>
public sealed class RecordingEventLog : IEventLog
{
    public List<LoggedEvent> Events { get; } = new();
    public EventLogOptions? Options { get; private set; }
    public string? ApiKey { get; private set; }
    public bool Started => ApiKey != null;

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Configure(EventLogOptions options) => Options = options;
    public void Start(string apiKey) => ApiKey = apiKey;
    /// <summary>
    /// The parameters are copied, so a caller that reuses or changes its dictionary later does not
    /// alter the recorded event; null stays null.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Events.Add(new LoggedEvent(name, parameters == null ? null : new Dictionary<string, string>(parameters)));
}

public readonly record struct ProgressionRecord(ProgressionStatus Status, string Name, long Score);

public sealed class RecordingProgressionTracker : IProgressionTracker
{
    public bool Initialized { get; private set; }
    public List<ProgressionRecord> Events { get; } = new();
    public void Initialize() => Initialized = true;
    public void AddProgressionEvent(ProgressionStatus status, string name, long score) =>
        Events.Add(new ProgressionRecord(status, name, score));
}

/// <summary>Attribution that records every session request, store type and connect.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public List<string> Calls { get; } = new();
    public int ConnectCount => Calls.Count(c => c == "Connect");

    public IAttributionSession GetInstance(string apiKey)
    {
        Calls.Add("GetInstance");
        return new Session(this, apiKey);
    }

    /// <summary>
    /// Holds its owner so that SetAppStoreType and Connect land in the shared Calls list.
    /// </summary>
    private sealed class Session(RecordingAttribution owner, string apiKey) : IAttributionSession
    {
        public string ApiKey { get; } = apiKey;
        public void SetAppStoreType(AppStoreType store) => owner.Calls.Add($"SetAppStoreType:{store}");
        public void Connect() => owner.Calls.Add("Connect");
    }
}
