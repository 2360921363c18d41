/*
 * Checks the command line from raw arguments to exit code. The parser tests cut a line into
 * arguments with Split, pass them to CommandLine.Parse and look at either the options or the error
 * text. The flag table is tested on its own for complete help and unique names. The last tests
 * call Program.Main in this process with the console redirected, so they cover only lines that end
 * with a usage error, the help or the version.
 */
using Glossworks.Desktop;

namespace Glossworks.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with a check on the parsed options; the empty line pins the defaults.
    /// Some rows hold rules that are easy to break: a repeated flag takes its last value (5 then 9
    /// gives 9), the size accepts x or X, and giving a size or a frame count turns RemembersWindow
    /// off while a scene leaves it on.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, bool>> Good => new()
    {
        { "", o => o.Width == 540 && o.Height == 960 && o.Frames == null && o.TimeScale == 1f && !o.Bench && o.Dpi == null },
        { "--help", o => o.Help },
        { "-h", o => o.Help },
        { "--version", o => o.Version },
        { "--data-dir /tmp/x", o => o.DataDir == "/tmp/x" },
        { "--data-dir=/tmp/y", o => o.DataDir == "/tmp/y" },
        { "--size 1080x1920", o => o.Width == 1080 && o.Height == 1920 && o.SizeGiven && !o.RemembersWindow },
        { "--scene GameScene", o => o.RemembersWindow },
        { "--frames 3", o => !o.RemembersWindow },
        { "--write-icon i.png", o => o.WriteIcon == "i.png" },
        { "--size 720X1280", o => o.Width == 720 && o.Height == 1280 },
        { "--seed -7", o => o.Seed == -7 },
        { "--frames 60 --screenshot out.png", o => o.Frames == 60 && o.Screenshot == "out.png" },
        { "--time-scale 2.5", o => o.TimeScale == 2.5f },
        { "--time-scale=0.5", o => o.TimeScale == 0.5f },
        { "--bench --demo", o => o.Bench && o.Demo },
        { "--bench-photo", o => o.BenchPhoto },
        { "--dpi 320", o => o.Dpi == 320f },
        { "--scene DesktopAxes", o => o.Scene == "DesktopAxes" },
        { "--frames 5 --frames 9", o => o.Frames == 9 },
        { "--quality 0 --anti-aliasing edge", o => o.Quality == 0 && o.AntiAliasing == Gpu.ViewAntiAliasing.EdgeSmoothing },
        { "--anti-aliasing=multisample", o => o.AntiAliasing == Gpu.ViewAntiAliasing.Multisample && o.Quality == null },
        { "--frames 0", o => o.Frames == 0 }, // the loading screen's first frame only
        { "--mute --scene GameScene", o => o.Mute && o.ExportSounds == null },
        { "--export-sounds /tmp/s", o => o.ExportSounds == "/tmp/s" && !o.Mute },
    };

    [Theory, MemberData(nameof(Good))]
    public void Accepts_good_input(string line, Func<DesktopOptions, bool> check)
    {
        // Ok is asserted before the check runs, so a refused line fails with the parser's own
        // message.
        var r = CommandLine.Parse(Split(line));
        Assert.True(r.Ok, r.Error);
        Assert.True(check(r.Options));
    }

    /// <summary>
    /// The fragments tell unreadable values from readable ones outside the limits: -3 frames is out
    /// of range, while 1.5 is not a whole number. The seed 99999999999 is above the 32-bit maximum
    /// of 2147483647 and gets the whole-number message. NaN and Infinity, which .NET can parse as
    /// floats, must be refused as not a number.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown flag '--nope'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--export-sounds", "--export-sounds needs a value")]
    [InlineData("--mute=1", "--mute takes no value")]
    [InlineData("--frames -3", "out of range")]
    [InlineData("--frames ten", "not a whole number")]
    [InlineData("--frames 1.5", "not a whole number")]
    [InlineData("--size 540", "not a size")]
    [InlineData("--size 540x", "not a size")]
    [InlineData("--size -540x960", "not a size")]
    [InlineData("--size 10x10", "out of range")]
    [InlineData("--size 99999x960", "out of range")]
    [InlineData("--seed 99999999999", "not a whole number")]
    [InlineData("--time-scale 0", "out of range")]
    [InlineData("--time-scale NaN", "not a number")]
    [InlineData("--time-scale Infinity", "not a number")]
    [InlineData("--time-scale fast", "not a number")]
    [InlineData("--dpi 0", "out of range")]
    [InlineData("--bench=1", "takes no value")]
    [InlineData("--data-dir=", "must not be empty")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--quality 3", "out of range")]
    [InlineData("--anti-aliasing fxaa", "not one of none, multisample, edge")]
    public void Rejects_bad_input_with_a_clear_message(string line, string expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Help_lists_every_flag_with_its_value_name()
    {
        // The loop reads the parser's own flag table, so a flag added there is covered without a
        // change here. A flag that takes a value must appear with its value name right after it.
        var help = CommandLine.HelpText();
        foreach (var f in CommandLine.Flags)
            Assert.Contains(f.ValueName == null ? f.Name : f.Name + " " + f.ValueName, help);
    }

    [Fact]
    public void Flag_names_are_unique()
    {
        // Holds the repeated names themselves, so a failure shows which flag clashes.
        var dupes = CommandLine.Flags.GroupBy(f => f.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(dupes);
    }

    [Theory]
    [InlineData("--bogus", 2)]
    [InlineData("--frames x", 2)]
    [InlineData("--help", 0)]
    [InlineData("--version", 0)]
    public void Exit_codes_for_usage(string line, int code)
    {
        // The console writers belong to the whole process, so both are put back in a finally block
        // even when the assertion throws.
        var err = Console.Error; var outw = Console.Out;
        var sink = new StringWriter();
        Console.SetError(sink); Console.SetOut(sink);
        try { Assert.Equal(code, Program.Main(Split(line))); }
        finally { Console.SetError(err); Console.SetOut(outw); }
        // Only usage errors have to point the user to the help.
        if (code == 2) Assert.Contains("--help", sink.ToString());
    }

    [Fact]
    public void Screenshot_into_a_missing_folder_is_a_usage_error()
    {
        var err = Console.Error;
        var sink = new StringWriter();
        Console.SetError(sink);
        try { Assert.Equal(2, Program.Main(new[] { "--screenshot", "/nonexistent-folder-xyz/shot.png", "--frames", "1" })); }
        finally { Console.SetError(err); }
        Assert.Contains("does not exist", sink.ToString());
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all. There is no quoting,
    /// so a value in the test lines cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
