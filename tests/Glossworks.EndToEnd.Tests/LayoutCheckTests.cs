/*
 * Runs the game's layout checker as a process and judges it by its summary line, exit code and
 * error output, first for all scenes and then for a single one.
 */
namespace Glossworks.EndToEnd.Tests;

/// <summary>The layout check over every screen of the game, as ./test.sh runs it.</summary>
public class LayoutCheckTests
{
    [Fact]
    public void Every_screen_passes_the_layout_check_at_every_screen_shape()
    {
        var r = GameProcess.RunGame("--check-layout");
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Empty output becomes an empty summary, so the assertion below fails with the captured
        // output instead of an exception.
        var summary = lines.LastOrDefault() ?? "";
        Assert.True(summary.StartsWith("layout: 0 findings", StringComparison.Ordinal) && r.ExitCode == 0,
            $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
    }

    [Fact]
    public void One_scene_can_be_checked_alone_and_an_unknown_one_is_refused()
    {
        var one = GameProcess.RunGame("--check-layout", "--scene", "StoreScene");
        // The whole output is compared here, so a single scene may print nothing besides its
        // summary.
        Assert.Equal("layout: 0 findings", one.Stdout.Trim());
        var unknown = GameProcess.RunGame("--check-layout", "--scene", "NoSuchScene");
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("NoSuchScene", unknown.Stderr);
    }
}
