using System.Diagnostics;
using System.Text.Json;

namespace Glossworks.EndToEnd.Tests;

/// <summary>The pointer is shared by every window on the display: these tests run on their own.</summary>
[CollectionDefinition(nameof(RealMouseCollection), DisableParallelization = true)]
public sealed class RealMouseCollection { }

/// <summary>
/// Real X pointer events (through xdotool, which sends them as a device would) on the consent screen of
/// a first launch: the agreement toggle, then the play button. Consent is stored only when the toggle
/// ended up ticked and play was pressed, so the stored preference tells what the game received.
/// </summary>
[Collection(nameof(RealMouseCollection))]
public sealed class RealMouseTests : IDisposable
{
    // the window, and where the toggle and the play button sit in it (fractions of the window)
    private const int W = 360, H = 640;
    private static readonly (double x, double y) Toggle = (0.5, 663.0 / 960), PlayButton = (0.5, 865.0 / 960), Aside = (0.5, 300.0 / 960);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "glossworks-mouse-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    private static void RequireXdotool()
    {
        GameProcess.RequireDisplay();
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));
        Assert.True(found, "xdotool is not installed: these tests send real pointer events with it. Run ./test.sh (it installs it " +
                           "as root), or install it yourself (for example: sudo apt-get install xdotool).");
    }

    private static string Xdotool(params string[] args)
    {
        var r = GameProcess.Run("xdotool", args, Path.GetTempPath(), 30);
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {r.Stderr}");
        return r.Stdout.Trim();
    }

    /// <summary>A step of the player's hand: move to a point of the window, then press or release or both.</summary>
    private enum Hand { Click, Press, Release, Move }

    private static void MoveTo(string window, (double x, double y) at) =>
        Xdotool("mousemove", "--window", window, ((int)(at.x * W)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)(at.y * H)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Runs the game on a fresh data folder, plays the steps, and returns the stored consent (null when none).</summary>
    private int? Run(params (Hand hand, (double x, double y) at, int pauseMs)[] steps)
    {
        RequireXdotool();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll(), "--size", $"{W}x{H}", "--frames", "3600", "--data-dir", _data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Glossworks").Split('\n')[0];
            Xdotool("windowraise", window);
            Thread.Sleep(2500); // the consent screen is built and shown
            foreach (var (hand, at, pause) in steps)
            {
                MoveTo(window, at);
                Thread.Sleep(100);
                switch (hand)
                {
                    case Hand.Click: Xdotool("click", "1"); break;   // press and release back to back
                    case Hand.Press: Xdotool("mousedown", "1"); break;
                    case Hand.Release: Xdotool("mouseup", "1"); break;
                    case Hand.Move: break;
                }
                Thread.Sleep(pause);
            }
            var prefs = Path.Combine(_data, "preferences.json");
            for (int i = 0; i < 50 && !File.Exists(prefs); i++) Thread.Sleep(100);
            Assert.False(game.HasExited, "the game ended early:\n" + (game.HasExited ? stderr.Result : ""));
            if (!File.Exists(prefs)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            return doc.RootElement.GetProperty("ints").TryGetProperty("GDPR_Consent", out var v) ? v.GetInt32() : null;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [Theory]
    [InlineData(0)]     // a quick click: press and release arrive within one frame
    [InlineData(150)]   // a press held for a while
    public void A_click_on_the_toggle_ticks_it_however_short(int holdMs)
    {
        var click = holdMs == 0
            ? new[] { (Hand.Click, Toggle, 600) }
            : new[] { (Hand.Press, Toggle, holdMs), (Hand.Release, Toggle, 600) };
        Assert.Equal(1, Run(click.Append((Hand.Click, PlayButton, 600)).ToArray()));
    }

    [Fact]
    public void A_drag_that_leaves_the_toggle_does_not_tick_it_and_one_that_comes_back_does()
    {
        // dragged off and let go elsewhere: no tick (else the second drag would take it off again)
        // dragged off and back onto the toggle: a tick
        var stored = Run(
            (Hand.Press, Toggle, 150), (Hand.Move, Aside, 150), (Hand.Release, Aside, 400),
            (Hand.Press, Toggle, 150), (Hand.Move, Aside, 150), (Hand.Move, Toggle, 150), (Hand.Release, Toggle, 400),
            (Hand.Click, PlayButton, 600));
        Assert.Equal(1, stored);
    }
}
