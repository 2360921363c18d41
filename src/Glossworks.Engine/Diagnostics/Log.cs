namespace Glossworks.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Developer-only debug log: console and/or a file, plus the recent lines in memory for tests.</summary>
public sealed class DebugLog
{
    private readonly List<LogLine> _recent = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; }
    public int MaxRecent { get; set; } = 2000;

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _recent.ToArray(); } }
    public event Action<LogLine>? written;

    /// <summary>Appends every later line to this file (created with its folder).</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file?.Dispose();
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Close()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    /// <summary>Why the log file stopped being written, or null while it is written (or there is none).</summary>
    public string? FileFailure { get; private set; }

    /// <summary>Longest line kept; anything longer is cut, with the count of what was left out.</summary>
    public const int MaxLineLength = 4000;

    public void Write(LogLevel level, string text)
    {
        if (text.Length > MaxLineLength) text = LogText.Cut(text, MaxLineLength);
        var line = new LogLine(level, text);
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > MaxRecent) _recent.RemoveRange(0, _recent.Count - MaxRecent);
            var stamp = $"{DateTime.UtcNow:HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {text}";
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.WriteLine(stamp); else Console.Error.WriteLine(stamp);
            }
            if (_file != null)
            {
                // a full or failing disk must not take the game down with its log: the file stops, the console goes on
                try { _file.WriteLine(stamp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    try { _file.Dispose(); } catch (IOException) { }
                    _file = null;
                    FileFailure = e.Message;
                    Console.Error.WriteLine($"The log file can no longer be written ({e.Message}); later lines go to the console only");
                }
            }
        }
        written?.Invoke(line);
    }

    // The game's own calls read like the engine's debug log: Debug.Log / LogWarning / LogError.
    public void Log(object message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public void LogWarning(object message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public void LogError(object message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
}
