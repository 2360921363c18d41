using Glossworks.Desktop.Loading;

namespace Glossworks.Desktop.Tests.Loading;

public class StartupTimelineTests
{
    [Fact]
    public void Milestones_keep_their_first_time_and_come_out_counted_from_the_process_start_in_order()
    {
        var t = new StartupTimeline();
        t.Mark("window");
        Thread.Sleep(5);
        t.Mark("first_frame");
        double first = t["first_frame"]!.Value;
        Thread.Sleep(5);
        t.Mark("first_frame"); // every frame marks it; only the first counts
        Assert.Equal(first, t["first_frame"]);
        Assert.Null(t["interactive"]);

        var fields = t.Fields().ToList();
        Assert.Equal(new[] { "startup_main_ms", "startup_window_ms", "startup_first_frame_ms" }, fields.Select(f => f.Key));
        Assert.True(fields[0].Value <= fields[1].Value && fields[1].Value < fields[2].Value);
        if (OperatingSystem.IsLinux())
        {
            // this test process started long before the timeline did, and not a minute ago
            var toMain = t.ProcessToMain();
            Assert.NotNull(toMain);
            Assert.InRange(toMain!.Value, 0, 3_600_000);
        }
    }
}
