/*
 * Checks how a remembered window rectangle is fitted to the monitors present now, and how its
 * saved text is read back. Each row of Cases gives Restore one saved rectangle and a monitor list,
 * and names the rectangle expected back. The second theory parses texts and sends the readable
 * ones through Format and ParseRect once more.
 */
using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenRect Main = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centred results are worked out on the first monitor: x = (1920 - 540) / 2 = 690 and y =
    /// (1080 - 960) / 2 = 60. The window at x = -400 still shows 140 of its 540 pixels.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], ScreenRect> Cases => new()
    {
        { "kept where it was", new(100, 50, 540, 960), new[] { Main }, new(100, 50, 540, 960) },
        { "kept on the second monitor", new(2000, 20, 540, 960), new[] { Main, Right }, new(2000, 20, 540, 960) },
        { "the second monitor has gone: centred on the first", new(2000, 20, 540, 960), new[] { Main }, new(690, 60, 540, 960) },
        { "far off every screen: centred", new(-5000, -5000, 540, 960), new[] { Main, Right }, new(690, 60, 540, 960) },
        { "title bar above the screen: centred", new(100, -300, 540, 960), new[] { Main }, new(690, 60, 540, 960) },
        { "mostly off to the left but grabbable: kept", new(-400, 100, 540, 960), new[] { Main }, new(-400, 100, 540, 960) },
        { "taller than the monitor it is on: shrunk to fit, still on it", new(100, 50, 1080, 1920), new[] { Main }, new(100, 50, 1080, 1080) },
        { "absurdly small: the minimum size", new(100, 50, 10, 10), new[] { Main }, new(100, 50, 180, 320) },
        { "no monitor known: as saved", new(100, 50, 540, 960), Array.Empty<ScreenRect>(), new(100, 50, 540, 960) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_remembered_window_comes_back_on_a_screen(string why, ScreenRect saved, ScreenRect[] monitors, ScreenRect expected)
    {
        Assert.True(expected == WindowPlacement.Restore(saved, monitors), $"{why}: got {WindowPlacement.Restore(saved, monitors)}");
    }

    [Theory]
    [InlineData("100,50,540,960", true)]
    [InlineData("-20, 30, 540, 960", true)]
    [InlineData("", false)]
    [InlineData("100,50,540", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("0,0,0,960", false)]
    [InlineData("0,0,99999999,960", false)]
    public void The_saved_text_reads_back_or_is_ignored(string text, bool readable)
    {
        var rect = WindowState.ParseRect(text);
        Assert.Equal(readable, rect != null);
        // Readable text must survive a round trip, so a change to what Format writes needs a
        // matching one in ParseRect.
        if (rect is ScreenRect r) Assert.Equal(r, WindowState.ParseRect(new WindowState(r, false).Format()));
    }
}
