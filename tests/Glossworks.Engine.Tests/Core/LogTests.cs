/*
 * Checks two limits of the debug log: long text is cut to a bounded length, and a log file that
 * cannot be written does not disturb the lines held in memory. The first test calls LogText
 * directly, then sends the same huge string through DebugLog. The second reads back the lines
 * after failed writes.
 */
namespace Glossworks.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_value_from_a_file_is_quoted_at_a_bounded_length_and_no_line_grows_without_end()
    {
        var huge = new string('x', 1_000_000);
        var quoted = LogText.Quote(huge);
        Assert.StartsWith("\"xxx", quoted);
        Assert.True(quoted.Length < 200, quoted.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Quote keeps 120 characters and reports the rest: 1,000,000 - 120 = 999,880.
        Assert.Contains("999880 more characters", quoted);
        Assert.Equal("\"lipstick_3\"", LogText.Quote("lipstick_3"));
        Assert.Equal("null", LogText.Quote(null));
        // a character outside the basic plane is never cut in half
        Assert.DoesNotContain('\uD83D', LogText.Cut(new string('a', 119) + "\U0001F48B" + "tail", 120));

        var log = new DebugLog();
        log.LogWarning("No display model for " + huge);
        Assert.True(log.Lines[0].Text.Length <= DebugLog.MaxLineLength + 40);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_quietly_and_the_game_goes_on()
    {
        var log = new DebugLog();
        log.OpenFile("/dev/full"); // every write there fails as on a full disk
        log.Log("first");
        log.LogWarning("second");
        // The write error is kept here instead of being thrown to the caller.
        Assert.NotNull(log.FileFailure);
        Assert.Equal(new[] { "first", "second" }, log.Lines.Select(l => l.Text));
    }
}
