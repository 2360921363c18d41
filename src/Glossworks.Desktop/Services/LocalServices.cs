/*
 * Supplies the desktop's answers to services the game reaches through interfaces: leaderboard,
 * reminders, haptics, web requests, links, machine facts and quality. The leaderboard and the
 * reminders load their JSON file in the constructor, work from memory afterwards and rewrite the
 * whole file on a change through SafeFile; a write that fails with an I/O or access error is
 * logged and play goes on. Leaderboard answers are queued until the host calls Pump, whereas a web
 * request finishes in the background and is polled through IsDone. The remaining classes hold
 * little state and do not depend on one another.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Desktop.Services;

/// <summary>Small crash-safe file writes for the stand-ins' own files.</summary>
internal static class SafeFile
{
    /// <summary>The stand-ins' file contracts made at build time (<see cref="DesktopJson"/>), and reflection for any other type.</summary>
    public static readonly IJsonTypeInfoResolver Contracts = JsonTypeInfoResolver.Combine(DesktopJson.Default, new DefaultJsonTypeInfoResolver());
    /// <summary>How the stand-ins' files are read: the serializer's defaults.</summary>
    public static readonly JsonSerializerOptions Plain = new() { TypeInfoResolver = Contracts };
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, TypeInfoResolver = Contracts };

    /// <summary>
    /// Writes a temporary file beside the target and renames it over the target, so a crash midway
    /// leaves the old content whole, with at most a stray ".tmp" that the next write overwrites.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(text);
            w.Flush();
            // The writer's Flush only hands the text to the stream; this one forces it to the
            // disk. Without it the rename could outlive a power cut that the content did not.
            fs.Flush(true);
        }
        // Must stay after the using block: the temporary file is open with FileShare.None until
        // then.
        File.Move(tmp, path, true);
    }

    /// <summary>Moves an unreadable file aside (never deletes it).</summary>
    public static void MoveAside(string path, DebugLog log, string why)
    {
        try
        {
            var aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            // Does not overwrite: if a file of the same second is already there, the move throws
            // and the catch below logs it, leaving both files in place.
            File.Move(path, aside, false);
            log.LogWarning($"{path} could not be read ({why}); kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"{path} could not be read ({why}) nor moved aside ({e.Message}).");
        }
    }
}

/// <summary>A leaderboard kept as a local table in "leaderboard.json"; showing it opens a popup in the window.</summary>
public sealed class LocalLeaderboard : ILeaderboard
{
    public const string FileName = "leaderboard.json";
    /// <summary>
    /// Scores kept per board, not in total.
    /// </summary>
    public const int Kept = 50;

    private readonly string _path;
    private readonly DebugLog _log;
    /// <summary>
    /// Answers waiting for Pump. Callers thus get their callback after their own call has returned,
    /// never from inside it.
    /// </summary>
    private readonly List<Action> _later = new();
    private Dictionary<string, List<ScoreEntry>> _boards = new();

    public sealed record ScoreEntry(long Score, DateTime Time);

    public LocalLeaderboard(string dataFolder, DebugLog log)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        Load();
    }

    public bool IsAuthenticated { get; private set; }
    /// <summary>The board whose popup is open, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>
    /// Returns the live list, highest score first after a report, so a later ReportScore changes
    /// what the caller holds. An unknown board gives an empty list.
    /// </summary>
    public IReadOnlyList<ScoreEntry> Scores(string board) =>
        _boards.TryGetValue(board, out var l) ? l : Array.Empty<ScoreEntry>();

    /// <summary>
    /// IsAuthenticated turns true only when Pump runs this, just before the callback, so the
    /// callback already sees the new state.
    /// </summary>
    public void Authenticate(Action<bool> onResult) => _later.Add(() =>
    {
        IsAuthenticated = true;
        onResult(true);
    });

    public void ReportScore(long score, string leaderboardId, Action<bool>? onResult = null)
    {
        // The first score for a board creates its list.
        if (!_boards.TryGetValue(leaderboardId, out var list)) _boards[leaderboardId] = list = new();
        list.Add(new ScoreEntry(score, DateTime.Now));
        list.Sort((a, b) => b.Score.CompareTo(a.Score));
        // The list is sorted by now, so the cut removes the lowest: with 51 entries,
        // RemoveRange(50, 1) drops the last one.
        if (list.Count > Kept) list.RemoveRange(Kept, list.Count - Kept);
        Save();
        _log.Log($"[leaderboard] score {score} reported");
        if (onResult != null) _later.Add(() => onResult(true));
    }

    /// <summary>
    /// Only records which board to show; a board without scores is accepted too, as Scores then
    /// gives an empty list.
    /// </summary>
    public void ShowLeaderboard(string leaderboardId) => Showing = leaderboardId;
    public void ClosePopup() => Showing = null;

    /// <summary>Delivers answered calls; main thread, between frames.</summary>
    public void Pump()
    {
        if (_later.Count == 0) return;
        // Copied and cleared before the calls run, because a callback may queue another one. That
        // one waits for the next Pump instead of changing the list during the loop.
        var now = _later.ToArray();
        _later.Clear();
        foreach (var a in now) a();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            // A file holding just the JSON word null deserializes to null and counts as an empty
            // table.
            _boards = JsonSerializer.Deserialize<Dictionary<string, List<ScoreEntry>>>(File.ReadAllText(_path), SafeFile.Plain) ?? new();
        }
        catch (JsonException e)
        {
            // Moved away before anything is saved, as the next Save would replace the damaged
            // file.
            SafeFile.MoveAside(_path, _log, e.Message);
            _boards = new();
        }
    }

    private void Save()
    {
        try { SafeFile.WriteAllText(_path, JsonSerializer.Serialize(_boards, SafeFile.Indented)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("Leaderboard not saved: " + e.Message); }
    }
}

/// <summary>Local notifications on the desktop: the pending reminders are kept in "notifications.json" and logged.</summary>
public sealed class FileNotifications : INotifications
{
    public const string FileName = "notifications.json";

    public sealed record Entry(int Id, string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);
    /// <summary>
    /// The shape of the file. NextId is stored so that numbering goes on after a restart, even when
    /// the reminders themselves were cancelled.
    /// </summary>
    internal sealed record Stored(List<NotificationChannel> Channels, List<Entry> Scheduled, int NextId);

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Func<DateTime> _now;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<Entry> _scheduled = new();
    private int _nextId = 1;

    public FileNotifications(string dataFolder, Func<DateTime> now, DebugLog log)
    {
        _path = Path.Combine(dataFolder, FileName);
        _now = now;
        _log = log;
        Load();
    }

    /// <summary>
    /// The live list, including reminders whose time has passed; they stay until CancelAll.
    /// </summary>
    public IReadOnlyList<Entry> Scheduled => _scheduled;
    public string FilePath => _path;

    public void RegisterChannel(NotificationChannel channel)
    {
        // the game registers its channel at every start: an unchanged one costs no write
        if (_channels.Contains(channel)) return;
        // Replaces a changed channel of the same id, so an id stands for one channel only.
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Save();
    }

    /// <summary>
    /// Schedules a reminder and returns its id, or -1 when the channel was not registered first; in
    /// that case no id is used up and no file is written.
    /// </summary>
    public int Send(LocalNotification n, string channelId)
    {
        if (_channels.All(c => c.Id != channelId))
        {
            _log.LogWarning("[notifications] no channel '" + channelId + "'; nothing scheduled");
            return -1;
        }
        var e = new Entry(_nextId++, channelId, n.Title, n.Text, n.SmallIcon, n.LargeIcon, n.FireTime);
        _scheduled.Add(e);
        Save();
        _log.Log($"[notifications] scheduled #{e.Id} for {e.FireTime:yyyy-MM-dd HH:mm}: {e.Title}");
        return e.Id;
    }

    /// <summary>
    /// Nothing marks a reminder as delivered; the status follows from comparing its time with the
    /// injected clock. A time equal to now counts as delivered, and a cancelled id is unknown.
    /// </summary>
    public NotificationStatus GetStatus(int id)
    {
        var e = _scheduled.FirstOrDefault(x => x.Id == id);
        if (e == null) return NotificationStatus.Unknown;
        return e.FireTime <= _now() ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    public void CancelAll()
    {
        if (_scheduled.Count == 0) return; // nothing pending: the file already says so
        _log.Log($"[notifications] cancelled {_scheduled.Count} reminder(s)");
        _scheduled.Clear();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(_path), SafeFile.Plain);
            if (s == null) return;
            _channels.AddRange(s.Channels ?? new());
            _scheduled.AddRange(s.Scheduled ?? new());
            // Keeps new ids clear of loaded ones even if the stored number is missing or too low:
            // NextId 3 with a highest id of 7 gives 8, and no NextId with no reminders gives 1.
            _nextId = Math.Max(s.NextId, _scheduled.Count == 0 ? 1 : _scheduled.Max(e => e.Id) + 1);
        }
        catch (JsonException e)
        {
            // The lists are filled only after a successful read, so here they are still empty and
            // numbering starts at 1.
            SafeFile.MoveAside(_path, _log, e.Message);
        }
    }

    private void Save()
    {
        try
        {
            SafeFile.WriteAllText(_path, JsonSerializer.Serialize(new Stored(_channels, _scheduled, _nextId), SafeFile.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.LogWarning("Notifications not saved: " + e.Message); }
    }
}

/// <summary>Haptics without a device: every pulse that would play is recorded and logged; the switch is honoured.</summary>
public sealed class DesktopHaptics(DebugLog log) : IHaptics
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Logs a real change only; setting the same value again is silent.
            if (_enabled != value) log.Log("[haptics] " + (value ? "on" : "off"));
            _enabled = value;
        }
    }

    public List<(HapticType Type, bool Fallback)> Played { get; } = new();

    public void Play(HapticType type, bool defaultToRegularVibrate)
    {
        if (!_enabled) return;
        // Bounds the record in a long session: at 10,000 entries the oldest 5,000 go, and the new
        // one makes 5,001. Dropping half at once avoids shifting the list on each pulse.
        if (Played.Count >= 10_000) Played.RemoveRange(0, 5_000);
        Played.Add((type, defaultToRegularVibrate));
        log.Log("[haptics] " + type + (defaultToRegularVibrate ? " (vibrate fallback)" : ""));
    }

    public void Stop()
    {
        if (_enabled) log.Log("[haptics] stop");
    }
}

/// <summary>One web GET at a time per call, always bounded by its time-out.</summary>
public sealed class HttpNetwork : INetwork
{
    /// <summary>
    /// Shared by all instances, so that connections are pooled and reused.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request carries its own time-out
    };

    private readonly bool _offline;

    public HttpNetwork(bool offline = false) { _offline = offline; }

    public NetworkReachability Reachability
    {
        get
        {
            // The offline setting wins before the system is asked. Otherwise the answer says only
            // that some network interface is up, not that the internet can be reached.
            if (_offline) return NetworkReachability.NotReachable;
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>
    /// Starts a GET and returns at once; the caller polls IsDone and then reads Error, which is
    /// null on success. A bad address is reported the same way, as a request already finished, and
    /// not by an exception.
    /// </summary>
    public IWebRequest Get(string url, TimeSpan timeout)
    {
        var request = new Request();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish("not an http(s) address");
            return request;
        }
        // A zero or negative time-out means 10 seconds.
        if (timeout <= TimeSpan.Zero) timeout = TimeSpan.FromSeconds(10);
        // The task is not awaited; its outcome reaches the caller through the request object.
        _ = Run(uri, timeout, request);
        return request;
    }

    private static async Task Run(Uri uri, TimeSpan timeout, Request request)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returns once the headers are in, since only the status is used and the body is never
            // read. Time spent on redirects counts against the same time-out.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            request.Finish(response.IsSuccessStatusCode ? null : "HTTP " + (int)response.StatusCode);
        }
        catch (OperationCanceledException)
        {
            // The token is cancelled by nothing but its timer, so a cancellation here means the
            // time-out.
            request.Finish("timed out after " + timeout.TotalSeconds + " s");
        }
        catch (HttpRequestException e)
        {
            request.Finish(e.Message);
        }
    }

    private sealed class Request : IWebRequest
    {
        private volatile bool _done;
        private volatile string? _error;
        public bool IsDone => _done;
        public string? Error => _error;
        /// <summary>
        /// The order matters: the error is stored before the done flag, and both are volatile, so a
        /// thread that sees IsDone true also sees the final Error.
        /// </summary>
        public void Finish(string? error) { _error = error; _done = true; }
    }
}

/// <summary>Opens http(s) links with xdg-open, the address passed as one argument (never through a shell).</summary>
public sealed class XdgLinkOpener(DebugLog log, string opener = "xdg-open") : ILinkOpener
{
    /// <summary>
    /// True for an absolute http or https address with a host; a relative path or a mailto link
    /// gives false. On false, uri is null despite its type, so use it only after true.
    /// </summary>
    public static bool IsWebAddress(string url, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>
    /// True means that the opener was started, not that a page appeared: its exit code is not
    /// awaited.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            log.LogWarning("Refused to open a link that is not an http(s) address.");
            return false;
        }
        try
        {
            // Redirecting the streams keeps the opener's messages out of the game's console.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases the handle only; the started process runs on.
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Could not open the link with " + opener + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>The desktop app and machine.</summary>
public sealed class DesktopAppInfo(SimulatedDeviceSettings device) : IAppInfo
{
    public string Version => Program.Version;
    public string PackageId => "com.glossworks.desktop";
    public string DeviceModel => Environment.MachineName;
    public string GraphicsDevice { get; set; } = "OpenGL 3.3";
    public int ProcessorCount => Environment.ProcessorCount;
    /// <summary>
    /// Worked out once, at construction, so the system files are not read again on later queries.
    /// </summary>
    public int ProcessorFrequencyMhz { get; } = device.ProcessorFrequencyMhz > 0 ? device.ProcessorFrequencyMhz : ReadCpuMhz();
    /// <summary>
    /// The memory the runtime may use, which can be a container's limit and not the machine's
    /// total. The cap keeps the cast to int from overflowing.
    /// </summary>
    public int SystemMemoryMb => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public int GraphicsMemoryMb => device.GraphicsMemoryMb;
    public int GraphicsShaderLevel => device.GraphicsShaderLevel;

    /// <summary>
    /// Tries the kernel's stated maximum first, then the clock speeds in /proc/cpuinfo; 0 means
    /// that neither could be read.
    /// </summary>
    private static int ReadCpuMhz()
    {
        try
        {
            const string max = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            // The kernel gives kHz: 3600000 becomes 3600 MHz.
            if (File.Exists(max) && int.TryParse(File.ReadAllText(max).Trim(), out var khz)) return khz / 1000;
            if (File.Exists("/proc/cpuinfo"))
            {
                double best = 0;
                // Takes the highest of the cores' values, as idle cores may report a low one. A
                // line "cpu MHz : 2899.8" gives 2899.8, later cut to 2899; text that does not
                // parse is skipped.
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("cpu MHz", StringComparison.Ordinal) &&
                        double.TryParse(line[(line.IndexOf(':') + 1)..].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var mhz))
                        best = Math.Max(best, mhz);
                if (best > 0) return (int)best;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}

/// <summary>Quality level and frame-rate target; the host reads <see cref="TargetFrameRate"/> to pace its frames.</summary>
public sealed class DesktopQualitySettings : IQualitySettings
{
    public int QualityLevel { get; private set; } = 2;
    public int TargetFrameRate { get; set; } = 60;
    public event Action<int>? TargetFrameRateChanged;

    /// <summary>
    /// The index is stored as given, and applyExpensiveChanges has no effect here.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges) => QualityLevel = index;

    /// <summary>
    /// Setting the rate through the interface raises the event, even for an unchanged value;
    /// setting the public property on the class does not. Code that holds the class can therefore
    /// change the rate without notifying listeners.
    /// </summary>
    int IQualitySettings.TargetFrameRate
    {
        get => TargetFrameRate;
        set { TargetFrameRate = value; TargetFrameRateChanged?.Invoke(value); }
    }
}
