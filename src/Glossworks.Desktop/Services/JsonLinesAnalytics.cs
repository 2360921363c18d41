/*
 * Turns analytics calls into lines of JSON. Three small adapters (event log, progression tracker,
 * attribution) name the fields and pass them to one shared AnalyticsFile, which adds the time and
 * appends the line. A line is built in memory first and then written under a lock, so lines from
 * different threads cannot mix. The file is opened by the first write, not by the constructor.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Desktop.Services;

/// <summary>
/// Appends one JSON object per line to "analytics.jsonl" in the data folder. Every line has "time"
/// (local, ISO 8601) and "sink" ("eventLog", "progression" or "attribution"). API keys are never written.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Guards _writer and _failed together: opening, appending, failing and closing exclude one
    /// another.
    /// </summary>
    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private readonly DebugLog _log;
    private StreamWriter? _writer;
    /// <summary>
    /// Set by the first failed write and never cleared, so a full or read-only disk costs one
    /// warning instead of one per event.
    /// </summary>
    private bool _failed;

    public AnalyticsFile(string dataFolder, Func<DateTime> now, DebugLog log)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _now = now;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Writes one line: the sink, then the fields in the order given.</summary>
    public void Write(string sink, params (string Key, object? Value)[] fields)
    {
        var buffer = new MemoryStream();
        // This block must end before the buffer is read: disposing the JSON writer is what flushes
        // its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _now().ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
            json.WriteString("sink", sink);
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                if (_writer == null)
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                    // Append keeps the lines of earlier runs, FileShare.Read lets another program
                    // read along while the file is open, and the encoding leaves out the byte
                    // order mark, which would otherwise stand before the first object.
                    _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
                }
                _writer.WriteLine(line);
                // Flushed per line, so that a crash of the process loses no line already written.
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                _log.LogWarning("Analytics file " + Path + " cannot be written (" + e.Message + "); analytics are dropped.");
            }
        }
    }

    /// <summary>
    /// Chooses the JSON form by runtime type: an int 3 becomes 3, a string map becomes a nested
    /// object. Types without a case of their own, float and decimal among them, become quoted text
    /// through ToString.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case double d: json.WriteNumberValue(d); break;
            case IReadOnlyDictionary<string, string> map:
                json.WriteStartObject();
                foreach (var kv in map) json.WriteString(kv.Key, kv.Value);
                json.WriteEndObject();
                break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    public void Dispose()
    {
        lock (_gate) { _writer?.Dispose(); _writer = null; }
    }
}

/// <summary>The event log on the desktop: each event becomes a line of the analytics file.</summary>
public sealed class JsonLinesEventLog(AnalyticsFile file) : IEventLog
{
    public bool Started { get; private set; }

    public void Configure(EventLogOptions o) => file.Write("eventLog",
        ("call", "configure"), ("crashReporting", o.CrashReporting), ("logging", o.Logging),
        ("logLevel", o.LogLevel.ToString()), ("messaging", o.Messaging), ("appVersion", o.AppVersion));

    public void Start(string apiKey)
    {
        Started = true;
        file.Write("eventLog", ("call", "start"));
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        // Null and empty parameters give the same line, without a "parameters" field.
        if (parameters == null || parameters.Count == 0) file.Write("eventLog", ("event", name));
        else file.Write("eventLog", ("event", name), ("parameters", parameters));
    }
}

/// <summary>The progression tracker on the desktop.</summary>
public sealed class JsonLinesProgressionTracker(AnalyticsFile file) : IProgressionTracker
{
    public void Initialize() => file.Write("progression", ("call", "initialize"));

    public void AddProgressionEvent(ProgressionStatus status, string name, long score) =>
        file.Write("progression", ("status", status.ToString()), ("progression", name), ("score", score));
}

/// <summary>Install attribution on the desktop: sessions and connects become lines of the analytics file.</summary>
public sealed class JsonLinesAttribution(AnalyticsFile file) : IAttributionService
{
    /// <summary>
    /// Each call gives a separate session, so a store type set on one is not seen by another.
    /// </summary>
    public IAttributionSession GetInstance(string apiKey) => new Session(file);

    private sealed class Session(AnalyticsFile file) : IAttributionSession
    {
        private AppStoreType _store;
        public void SetAppStoreType(AppStoreType store) => _store = store;
        /// <summary>
        /// Writes the store as it stands now, so SetAppStoreType has to come first; otherwise the
        /// enum's zero value is written.
        /// </summary>
        public void Connect() => file.Write("attribution", ("call", "connect"), ("store", _store.ToString()));
    }
}
