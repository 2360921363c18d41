/*
 * Runs the desktop platform services against real files, loopback sockets and a small shell
 * script, and checks what they answer and leave behind. The tests that use files work in a
 * temporary folder made in the constructor and deleted in Dispose; xunit creates a new instance
 * for each case, so cases don't see each other's files. The services' clock is a delegate over
 * _now, which stands still unless a test passes a shifted one. A second service opened on the same
 * folder plays the part of the next run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Desktop.Tests.Services;

public sealed class DesktopStandInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-standins-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();
    /// <summary>
    /// Local kind, because the analytics test expects this same wall-clock time, 10:00, in the file
    /// without an offset.
    /// </summary>
    private DateTime _now = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);

    public DesktopStandInTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses each line as a document of its own, so a record spread over two lines makes Parse
    /// throw. The returned elements read from their documents, which therefore must not be disposed
    /// here.
    /// </summary>
    private JsonElement[] AnalyticsLines() =>
        File.ReadAllLines(Path.Combine(_folder, AnalyticsFile.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Analytics_are_appended_as_one_json_object_per_line_with_their_parameters_and_no_keys()
    {
        using (var file = new AnalyticsFile(_folder, () => _now, _log))
        {
            var events = new JsonLinesEventLog(file);
            events.Configure(new EventLogOptions { CrashReporting = true, Logging = true, LogLevel = EventLogLevel.Verbose, Messaging = true, AppVersion = "1.2.3" });
            events.Start("SECRETKEY01234567890");
            events.LogEvent("Progression-Game-LevelStart", new Dictionary<string, string> { ["Level"] = "Level_4" });
            // The quotes and the newline must be escaped in the file; a raw newline would split
            // the record and upset both the parsing and the line count.
            events.LogEvent("Button-Home-Gallery \"quoted\"\n");
            new JsonLinesProgressionTracker(file).AddProgressionEvent(ProgressionStatus.Complete, "Level", 4);
            var session = new JsonLinesAttribution(file).GetInstance("ATTRIBUTIONSECRET000000000000000");
            session.SetAppStoreType(AppStoreType.GooglePlay);
            session.Connect();
        }
        var lines = AnalyticsLines();
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.Equal("2026-06-01T10:00:00.000", l.GetProperty("time").GetString()));
        Assert.Equal("1.2.3", lines[0].GetProperty("appVersion").GetString());
        Assert.Equal("Verbose", lines[0].GetProperty("logLevel").GetString());
        Assert.Equal("Progression-Game-LevelStart", lines[2].GetProperty("event").GetString());
        Assert.Equal("Level_4", lines[2].GetProperty("parameters").GetProperty("Level").GetString());
        Assert.Equal("Button-Home-Gallery \"quoted\"\n", lines[3].GetProperty("event").GetString());
        Assert.False(lines[3].TryGetProperty("parameters", out _));
        Assert.Equal("progression", lines[4].GetProperty("sink").GetString());
        Assert.Equal("Complete", lines[4].GetProperty("status").GetString());
        Assert.Equal(4, lines[4].GetProperty("score").GetInt64());
        Assert.Equal("attribution", lines[5].GetProperty("sink").GetString());
        Assert.Equal("GooglePlay", lines[5].GetProperty("store").GetString());
        // Both keys passed in above contain SECRET, so one search of the raw text covers the event
        // log and the attribution.
        var text = File.ReadAllText(Path.Combine(_folder, AnalyticsFile.FileName));
        Assert.DoesNotContain("SECRET", text);
    }

    [Fact]
    public void Analytics_of_an_earlier_run_are_kept()
    {
        // Each using covers a single statement, so the first file is closed before the second is
        // opened, as with two runs of the game.
        using (var a = new AnalyticsFile(_folder, () => _now, _log)) new JsonLinesEventLog(a).LogEvent("first");
        using (var b = new AnalyticsFile(_folder, () => _now, _log)) new JsonLinesEventLog(b).LogEvent("second");
        Assert.Equal(new[] { "first", "second" }, AnalyticsLines().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Haptics_play_and_log_only_while_the_switch_is_on()
    {
        var h = new DesktopHaptics(_log);
        h.Play(HapticType.LightImpact, false);
        h.Enabled = false;
        h.Play(HapticType.HeavyImpact, true);
        h.Enabled = true;
        h.Play(HapticType.Selection, false);
        Assert.Equal(new[] { (HapticType.LightImpact, false), (HapticType.Selection, false) }, h.Played);
        // Played and the log are checked separately, since an effect that was held back could
        // still have been logged.
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("HeavyImpact", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Text == "[haptics] off");
    }

    [Fact]
    public void Notifications_are_kept_in_their_file_across_runs_until_cancelled()
    {
        var n = new FileNotifications(_folder, () => _now, _log);
        n.RegisterChannel(new NotificationChannel { Id = "0", Name = "Default" });
        // Sending to a channel that was not registered answers -1 and stores nothing, as the
        // reloaded list of just a and b confirms.
        Assert.Equal(-1, n.Send(new LocalNotification { Title = "x", FireTime = _now.AddDays(1) }, "unregistered"));
        int a = n.Send(new LocalNotification { Title = "Daily", Text = "Play", FireTime = _now.AddHours(5) }, "0");
        int b = n.Send(new LocalNotification { Title = "Daily", Text = "Play", FireTime = _now.AddDays(2) }, "0");
        Assert.NotEqual(a, b);
        Assert.Equal(NotificationStatus.Scheduled, n.GetStatus(a));

        // This clock reads 16:00, so a, due at 15:00, counts as delivered while b, due in two
        // days, is still scheduled. A delivered reminder stays in the list until it is cancelled.
        var again = new FileNotifications(_folder, () => _now.AddHours(6), _log);
        Assert.Equal(new[] { a, b }, again.Scheduled.Select(e => e.Id));
        Assert.Equal(NotificationStatus.Delivered, again.GetStatus(a));
        Assert.Equal(NotificationStatus.Scheduled, again.GetStatus(b));
        // The id counter has to survive the reload, or a new reminder could take the id of a
        // stored one.
        int c = again.Send(new LocalNotification { Title = "Daily", FireTime = _now.AddDays(3) }, "0");
        Assert.True(c > b);
        again.CancelAll();
        // A fresh instance reads the file again, which shows that the cancelling was saved and not
        // just done in memory.
        Assert.Empty(new FileNotifications(_folder, () => _now, _log).Scheduled);
        Assert.Equal(NotificationStatus.Unknown, again.GetStatus(b));
    }

    [Fact]
    public void Registering_the_same_channel_again_or_cancelling_nothing_leaves_the_file_unwritten()
    {
        var channel = new NotificationChannel { Id = "0", Name = "Default" };
        new FileNotifications(_folder, () => _now, _log).RegisterChannel(channel);
        string path = Path.Combine(_folder, FileNotifications.FileName);
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Dating the file back to 2020 makes a later write visible however coarse the file
        // system's time stamps are.
        File.SetLastWriteTimeUtc(path, stamp);

        var next = new FileNotifications(_folder, () => _now, _log); // the next start registers it again
        // The empty with makes a separate copy with equal values, so the channel must be
        // recognised by its values and not by reference.
        next.RegisterChannel(channel with { });
        next.CancelAll();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));

        next.RegisterChannel(channel with { Name = "Reminders" });
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(path));
        Assert.Equal("Reminders", Assert.Single(JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("Channels").EnumerateArray()).GetProperty("Name").GetString());
    }

    [Fact]
    public void A_damaged_notifications_file_is_moved_aside_and_the_game_goes_on()
    {
        File.WriteAllText(Path.Combine(_folder, FileNotifications.FileName), "{ not json");
        var n = new FileNotifications(_folder, () => _now, _log);
        Assert.Empty(n.Scheduled);
        // The damaged content is kept under a new name, and there must be exactly one such copy.
        Assert.Single(Directory.GetFiles(_folder, FileNotifications.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Scores_stay_in_the_local_table_and_sign_in_answers_between_frames()
    {
        var board = new LocalLeaderboard(_folder, _log);
        // Nullable, so that no answer yet can be told from a refused sign-in. The callback must
        // wait for Pump and not run inside Authenticate.
        bool? signedIn = null;
        board.Authenticate(ok => signedIn = ok);
        Assert.Null(signedIn);
        board.Pump();
        Assert.True(signedIn);
        board.ReportScore(12, "B");
        board.ReportScore(40, "B");
        board.ReportScore(7, "C");
        var again = new LocalLeaderboard(_folder, _log);
        // Read by a second instance, so the scores come from the file: highest first although 12
        // was reported before 40, and without the 7 that belongs to board C.
        Assert.Equal(new long[] { 40, 12 }, again.Scores("B").Select(s => s.Score));
        again.ShowLeaderboard("B");
        Assert.Equal("B", again.Showing);
    }

    // ---------------- network ----------------

    private static bool WaitDone(IWebRequest r, int maxMs = 20_000)
    {
        // TickCount64 counts milliseconds since the system started, so a change of the wall clock
        // can't stretch or cut the wait. On running out of time the method returns false and
        // leaves the failing to the caller's assert.
        var until = Environment.TickCount64 + maxMs;
        while (!r.IsDone && Environment.TickCount64 < until) Thread.Sleep(10);
        return r.IsDone;
    }

    [Fact]
    public void A_page_that_never_answers_ends_as_an_error_at_its_time_out()
    {
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
        // Start.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts the connection and never answers
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // The request's own 300 ms limit must end it, well before the 20 s that WaitDone allows.
        var r = new HttpNetwork().Get($"http://127.0.0.1:{port}/", TimeSpan.FromMilliseconds(300));
        Assert.True(WaitDone(r));
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public async Task A_page_that_answers_with_success_ends_without_error_and_a_failure_status_is_an_error()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        // Serves two connections in turn, the first with 200 and the second with 503, so the
        // requests below must be made one after the other. Connection: close makes the client
        // connect anew for the second request, which the second accept waits for.
        var serve = Task.Run(async () =>
        {
            foreach (var status in new[] { "200 OK", "503 Service Unavailable" })
            {
                using var client = await server.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                _ = await stream.ReadAsync(buffer);
                var reply = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                await stream.WriteAsync(reply);
            }
        });
        var net = new HttpNetwork();
        var ok = net.Get($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(10));
        Assert.True(WaitDone(ok));
        Assert.Null(ok.Error);
        var bad = net.Get($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(10));
        Assert.True(WaitDone(bad));
        Assert.Equal("HTTP 503", bad.Error);
        // Awaiting the server task brings up an exception thrown inside it, and the limit keeps a
        // missing second request from hanging the test.
        await serve.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var r = new HttpNetwork().Get(url, TimeSpan.FromSeconds(1));
        // Checked without WaitDone: a refused address must already be finished, with its error
        // set, when Get returns.
        Assert.True(r.IsDone);
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void Offline_reports_the_network_as_not_reachable()
    {
        Assert.Equal(NetworkReachability.NotReachable, new HttpNetwork(offline: true).Reachability);
    }

    // ---------------- links ----------------

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("mailto:a@example.com")]
    [InlineData("https://")]
    public void Links_that_are_not_web_addresses_are_refused(string url)
    {
        string marker = Path.Combine(_folder, "opened");
        var opener = new XdgLinkOpener(_log, WriteRecorder(marker));
        Assert.False(opener.OpenUrl(url));
        // Gives an opener that was started in spite of the refusal a moment to write its marker.
        Thread.Sleep(50);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_link_reaches_the_opener_as_one_argument_and_never_through_a_shell()
    {
        string marker = Path.Combine(_folder, "opened");
        string injected = Path.Combine(_folder, "injected");
        var opener = new XdgLinkOpener(_log, WriteRecorder(marker));
        // A shell would act on the $( ), the & and the ; in this address, for instance by ending
        // the command at the &. Passed directly, the whole address arrives as the script's first
        // argument.
        string url = "https://example.com/p?q=$(touch%20" + injected + ")&x=1;touch%20" + injected;
        Assert.True(opener.OpenUrl(url));
        var until = Environment.TickCount64 + 10_000;
        while (!File.Exists(marker) && Environment.TickCount64 < until) Thread.Sleep(10);
        var lines = File.ReadAllLines(marker);
        Assert.Equal("1", lines[0]);
        // Compared with the form that Uri gives the address, not with the string as typed.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(injected));
    }

    /// <summary>A stand-in opener that writes its argument count and first argument to a file.</summary>
    private string WriteRecorder(string marker)
    {
        var script = Path.Combine(_folder, "recorder.sh");
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n%s\\n' \"$#\" \"$1\" > \"" + marker + ".tmp\" && mv \"" + marker + ".tmp\" \"" + marker + "\"\n");
        // Windows has no execute bit to set
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }
}
