/*
 * Holds the settings, notification and leaderboard files to a fixed JSON form. Each test writes a
 * stored text into its own temporary folder, loads it through the service and compares what the
 * service writes with that same text. The comparison is textual, so property order, indentation,
 * number format and the way enums are stored all count, not just the values. A change to the
 * services' serialization that alters one of these fails here.
 */
using Glossworks.Desktop.Services;
using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Desktop.Tests.Services;

/// <summary>
/// The stand-ins' own files, as the earlier builds wrote them (taken from a player's data folder), are read
/// with all their values and written back in the very same form: their contracts are made at build time
/// now, and a player's files must not change shape because of it.
/// </summary>
public sealed class StoredFileFormTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-fileform-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    public StoredFileFormTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// RewardTiming is stored by name here, whereas the enums in the notifications file are stored
    /// as numbers.
    /// </summary>
    private const string Settings = """
        {
          "SimulatedAds": {
            "FillRate": 0.75,
            "AdLengthSeconds": 5,
            "LoadDelaySeconds": 2,
            "ShowFailRate": 0,
            "NeverOpensRate": 0.25,
            "RewardTiming": "AfterCloseFrame",
            "Sponsor": "Velvet Bloom Cosmetics",
            "Seed": 20260601
          },
          "Device": {
            "GraphicsMemoryMb": 512,
            "GraphicsShaderLevel": 50,
            "ProcessorFrequencyMhz": 0
          },
          "Offline": true
        }
        """;

    private const string Notifications = """
        {
          "Channels": [
            {
              "Id": "0",
              "Name": "Default",
              "Description": "Generic notifications",
              "Importance": 3,
              "CanBypassDnd": false,
              "CanShowBadge": true,
              "EnableLights": true,
              "EnableVibration": true,
              "VibrationPattern": null,
              "LockScreenVisibility": 2
            }
          ],
          "Scheduled": [
            {
              "Id": 1,
              "Channel": "0",
              "Title": "Daily Challenge Levels are Ready!",
              "Text": "Play 3 special levels today and claim your reward!",
              "SmallIcon": "small_icon_1",
              "LargeIcon": "large_icon_0",
              "FireTime": "2026-12-26T01:35:45.6439806+00:00"
            }
          ],
          "NextId": 2
        }
        """;

    /// <summary>
    /// The closing quotes stand four columns left of the braces, so each line keeps four spaces,
    /// the depth of an entry in an array inside the root object. Other indentation would break the
    /// search for this block.
    /// </summary>
    private const string Entry = """
            {
              "Score": 32,
              "Time": "2026-12-26T01:22:32.0567561+00:00"
            }
        """;

    /// <summary>
    /// Must agree with the channel in Notifications value by value, since a difference would show
    /// in the file. The properties not set here are the ones stored there as false and null.
    /// </summary>
    private static readonly NotificationChannel Channel = new()
    {
        Id = "0", Name = "Default", Description = "Generic notifications", Importance = NotificationImportance.High,
        CanShowBadge = true, EnableLights = true, EnableVibration = true, LockScreenVisibility = LockScreenVisibility.Public,
    };

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Evens out line endings and drops trailing white space, so the platform's newline doesn't
    /// matter but all other characters do.
    /// </summary>
    private static string Lines(string text) => text.ReplaceLineEndings("\n").TrimEnd();

    [Fact]
    public void The_services_settings_are_read_and_written_in_their_earlier_form()
    {
        Write(DesktopServiceSettings.FileName, Settings);
        var read = DesktopServiceSettings.Load(_folder, _log);
        // Samples a few values of different types; the text comparison below covers the rest, such
        // as Sponsor and Seed.
        Assert.Equal((0.75, 0.25, RewardTiming.AfterCloseFrame, 512, true),
            (read.SimulatedAds.FillRate, read.SimulatedAds.NeverOpensRate, read.SimulatedAds.RewardTiming, read.Device.GraphicsMemoryMb, read.Offline));
        Assert.Equal(Lines(Settings), Lines(read.ToJson()));
    }

    [Fact]
    public void The_reminders_are_read_and_written_in_their_earlier_form()
    {
        var path = Write(FileNotifications.FileName, Notifications);
        // The clock stands at 01:00 UTC, before the reminder's 01:35:45, so it is not yet due when
        // the file is loaded.
        var n = new FileNotifications(_folder, () => new DateTime(2026, 12, 26, 1, 0, 0, DateTimeKind.Utc), _log);
        var e = Assert.Single(n.Scheduled);
        // The fraction .6439806 s is 6,439,806 ticks of 100 ns, so the time must be read to its
        // last digit. Converting to UTC makes the check independent of the machine's time zone.
        Assert.Equal((1, "Daily Challenge Levels are Ready!", new DateTime(2026, 12, 26, 1, 35, 45, DateTimeKind.Utc).AddTicks(6439806)),
            (e.Id, e.Title, e.FireTime.ToUniversalTime()));
        n.RegisterChannel(Channel); // the same channel again: the file is rewritten with what it held
        Assert.Equal(Lines(Notifications), Lines(File.ReadAllText(path)));
    }

    [Fact]
    public void A_leaderboard_keeps_its_earlier_entries_word_for_word_when_a_score_is_added()
    {
        var path = Write(LocalLeaderboard.FileName, "{\n  \"B\": [\n" + Entry + "\n  ]\n}");
        var board = new LocalLeaderboard(_folder, _log);
        Assert.Equal(32, Assert.Single(board.Scores("B")).Score);
        board.ReportScore(40, "B");
        var text = Lines(File.ReadAllText(path));
        // The new score changes the text around the old entry, so that entry is looked for as a
        // block, its time unchanged to the last digit.
        Assert.Contains(Lines(Entry), text);
        Assert.Equal(new long[] { 40, 32 }, new LocalLeaderboard(_folder, _log).Scores("B").Select(s => s.Score));
    }
}
