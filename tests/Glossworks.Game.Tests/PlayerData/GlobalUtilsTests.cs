/*
 * Pins down the number formatting, range mapping and byte file helpers of GlobalUtils. The
 * formatting cases run inside InCulture, because the text depends on the thread's culture once a
 * value reaches the threshold. The mapping cases cover clamping, reversed ranges and equal bounds.
 * The file test works through one temporary folder in a fixed order, where each call depends on
 * what the earlier ones left on disk and is checked by its log lines.
 */
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Tests.PlayerData;

public class GlobalUtilsTests
{
    /// <summary>
    /// Runs f under the named culture and puts the previous one back even when f throws, so a
    /// failing case does not change the culture of later tests. The work in f must be finished when
    /// it returns.
    /// </summary>
    private static T InCulture<T>(string name, Func<T> f)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The threshold is inclusive: 99999 is written out, while 100000 becomes "100.0k". Thousands
    /// get one decimal and higher tiers two. A value at or over a low threshold is still divided by
    /// a thousand, so 500 gives "0.5k" and 0 gives "0.0k". Negative values stay below a positive
    /// threshold and are written out.
    /// </summary>
    [Theory]
    [InlineData(99999L, 100000L, "99,999")]
    [InlineData(100000L, 100000L, "100.0k")]
    [InlineData(123456L, 100000L, "123.5k")]
    [InlineData(999600L, 100000L, "1.00M")]      // 999.6 rounds to 1000: next tier
    [InlineData(999499L, 100000L, "999.5k")]     // 999.499 rounds to 999: stays
    [InlineData(1500000L, 1000000L, "1.50M")]
    [InlineData(100000000L, 100000000L, "100.00M")]
    [InlineData(1234567L, 100000000L, "1,234,567")]
    [InlineData(500L, 100L, "0.5k")]
    [InlineData(0L, 0L, "0.0k")]
    [InlineData(-5000L, 100000L, "-5,000")]
    [InlineData(2500000000L, 100000L, "2.50B")]
    [InlineData(long.MaxValue, 100000L, "9.22Qi")]
    public void FormatEveryThirdPower_in_an_english_culture(long value, long threshold, string expected) =>
        Assert.Equal(expected, InCulture("en-US", () => GlobalUtils.FormatEveryThirdPower(value, threshold)));

    /// <summary>
    /// The comma means two things here: in "99,999" it groups digits, and in "123,5k" it is the
    /// German decimal sign.
    /// </summary>
    [Theory]
    [InlineData(99999L, 100000L, "99,999")]      // below the threshold: invariant culture
    [InlineData(123456L, 100000L, "123,5k")]     // above: the device's culture
    [InlineData(1234567890L, 100000L, "1,23B")]
    public void FormatEveryThirdPower_uses_the_current_culture_only_above_the_threshold(long value, long threshold, string expected) =>
        Assert.Equal(expected, InCulture("de-DE", () => GlobalUtils.FormatEveryThirdPower(value, threshold)));

    /// <summary>
    /// The first row traces as 180 + 0.25 * (360 - 180) = 225. In the reversed row, 5 is halfway
    /// from 10 to 0 and gives 50.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 1f, 180f, 360f, 225f)]
    [InlineData(-3f, 0f, 1f, 180f, 360f, 180f)]
    [InlineData(7f, 0f, 1f, 180f, 360f, 360f)]
    [InlineData(5f, 10f, 0f, 0f, 100f, 50f)]      // reversed source range
    [InlineData(3f, 2f, 2f, 10f, 20f, 10f)]       // equal source bounds: start of the target
    [InlineData(0.5f, 0f, 1f, 1f, -1f, 0f)]
    public void RemapValue_clamps_to_the_target(float v, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, GlobalUtils.RemapValue(v, a, b, c, d), 4);

    /// <summary>
    /// Equal source bounds differ from RemapValue: a value above them gives the end of the target
    /// here, 9, where RemapValue gives the start.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.0, 1.0, 180.0, 360.0, 225.0)]
    [InlineData(2.0, 0.0, 1.0, 0.0, 10.0, 10.0)]
    [InlineData(-1.0, 0.0, 1.0, 0.0, 10.0, 0.0)]
    [InlineData(3.0, 2.0, 2.0, 5.0, 9.0, 9.0)]    // infinite fraction clamps to 1
    [InlineData(2.0, 2.0, 2.0, 5.0, 9.0, 5.0)]    // 0 / 0: start of the target, not NaN
    public void RemapDoubleValue_clamps_to_the_target(double v, double a, double b, double c, double d, double expected) =>
        Assert.Equal(expected, GlobalUtils.RemapDoubleValue(v, a, b, c, d), 6);

    [Fact]
    public void RemapDoubleValue_keeps_the_32_bit_fraction()
    {
        // 1/3 narrowed to float and widened again is not the double 1/3
        Assert.Equal((double)(float)(1.0 / 3.0) * 3.0, GlobalUtils.RemapDoubleValue(1.0, 0.0, 3.0, 0.0, 3.0));
        // The float nearest to 1/3 is slightly larger than 1/3, so three times it is just over 1
        // in double precision.
        Assert.NotEqual(1.0, GlobalUtils.RemapDoubleValue(1.0, 0.0, 3.0, 0.0, 3.0));
    }

    [Fact]
    public void Byte_files_are_written_and_read_with_their_log_lines()
    {
        var root = Path.Combine(Path.GetTempPath(), "glossworks-bytes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog();
            var path = root + "/GalleryImages/Photo_1.png";
            // Not even the folder exists yet, which is reported as a warning.
            Assert.Null(GlobalUtils.GetDataBytesFromPath(path, log));
            Assert.Equal(new LogLine(LogLevel.Warning, "Directory does not exist"), log.Lines[^1]);

            GlobalUtils.SaveDataBytesToPath(path, new byte[] { 1, 2, 3 }, log);
            Assert.Equal(new LogLine(LogLevel.Info, "Saved Data to: " + path.Replace('/', '\\')), log.Lines[^1]);
            GlobalUtils.SaveDataBytesToPath(path, new byte[] { 4, 5 }, log);
            // The second write is shorter than the first, so reading exactly 4, 5 shows that the
            // file was replaced and no old byte is left at its end.
            Assert.Equal(new byte[] { 4, 5 }, GlobalUtils.GetDataBytesFromPath(path, log));
            Assert.Equal(new LogLine(LogLevel.Info, "Loaded Data from: " + path.Replace('/', '\\')), log.Lines[^1]);

            // The folder exists since the first save, so a missing file is now logged as
            // information and not as a warning.
            Assert.Null(GlobalUtils.GetDataBytesFromPath(root + "/GalleryImages/Photo_2.png", log));
            Assert.Equal(new LogLine(LogLevel.Info, "File does not exist"), log.Lines[^1]);

            // a folder in the way of the file: the write fails with two warnings and nothing is thrown
            Directory.CreateDirectory(root + "/GalleryImages/Photo_3.png");
            GlobalUtils.SaveDataBytesToPath(root + "/GalleryImages/Photo_3.png", new byte[] { 1 }, log);
            Assert.Equal(LogLevel.Warning, log.Lines[^2].Level);
            Assert.Equal("Failed To Save Data to: " + (root + "/GalleryImages/Photo_3.png").Replace('/', '\\'), log.Lines[^2].Text);
            Assert.StartsWith("Error: ", log.Lines[^1].Text);
        }
        finally { Directory.Delete(root, true); }
    }
}
