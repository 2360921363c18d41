using Glossworks.Desktop.Hosting;

namespace Glossworks.Desktop.Tests.Hosting;

public class FramePhasesTests
{
    /// <summary>A hand-wound clock: the phases see only the times the test sets.</summary>
    private sealed class FakeClock
    {
        public double wall, cpu;
    }

    private static (FramePhases phases, FakeClock clock) Make(int warmup = 0, bool finish = false, Action? finishGl = null)
    {
        var clock = new FakeClock();
        return (new FramePhases(finish, finishGl, warmup, () => clock.wall, () => clock.cpu), clock);
    }

    /// <summary>One frame: each (phase, milliseconds) in turn; the frame's CPU time is twice its wall time.</summary>
    private static void Frame(FramePhases phases, FakeClock clock, bool painting, bool baseline, params (FramePhase phase, double ms)[] steps)
    {
        phases.Begin();
        double total = 0;
        foreach (var (phase, ms) in steps)
        {
            clock.wall += ms; clock.cpu += 2 * ms; total += ms;
            phases.End(phase);
        }
        phases.Commit(painting, baseline, total);
    }

    private static Dictionary<string, double> Fields(FramePhases p) => p.Fields().ToDictionary(f => f.key, f => f.ms);

    [Fact]
    public void A_phase_entered_twice_adds_up_and_time_outside_a_frame_counts_nowhere()
    {
        var (phases, clock) = Make();
        phases.End(FramePhase.Scene); // the warm-up frame draws before any frame is timed
        phases.Begin();
        clock.wall += 1; phases.End(FramePhase.Ui);
        clock.wall += 4; phases.End(FramePhase.Scene);
        clock.wall += 2; phases.End(FramePhase.Ui);
        Assert.Equal(3, phases.Current[(int)FramePhase.Ui]);
        Assert.Equal(4, phases.Current[(int)FramePhase.Scene]);
        phases.Commit(painting: true, baseline: false, 7);
        clock.wall += 50;
        phases.End(FramePhase.Present); // after the commit: not part of any frame
        var f = Fields(phases);
        Assert.Equal(3, f["painting_phase_ui_p50_ms"]);
        Assert.Equal(0, f["painting_phase_present_p50_ms"]);
    }

    [Fact]
    public void Frames_go_to_their_kind_after_the_warm_up_and_other_game_frames_count_nowhere()
    {
        var (phases, clock) = Make(warmup: 2);
        Frame(phases, clock, painting: true, baseline: false, (FramePhase.Step, 900));   // game warm-up
        Frame(phases, clock, painting: false, baseline: false, (FramePhase.Step, 900));  // game warm-up
        Frame(phases, clock, painting: false, baseline: true, (FramePhase.Scene, 900));  // yardstick warm-up
        Frame(phases, clock, painting: false, baseline: true, (FramePhase.Scene, 900));  // yardstick warm-up
        Frame(phases, clock, painting: false, baseline: false, (FramePhase.Step, 500));  // a menu frame
        Frame(phases, clock, painting: true, baseline: false, (FramePhase.Step, 1), (FramePhase.Scene, 6));
        Frame(phases, clock, painting: false, baseline: true, (FramePhase.Step, 0.5), (FramePhase.Scene, 5));
        var f = Fields(phases);
        Assert.Equal(1, f["painting_phase_step_p99_ms"]);
        Assert.Equal(6, f["painting_phase_scene_p50_ms"]);
        Assert.Equal(14, f["painting_cpu_p50_ms"]);
        Assert.Equal(5, f["baseline_phase_scene_p99_ms"]);
        Assert.Equal(11, f["baseline_cpu_p99_ms"]);
        Assert.False(f.ContainsKey("phases_finished_each"));
    }

    [Fact]
    public void The_slowest_frames_show_which_phase_made_them_slow()
    {
        var (phases, clock) = Make();
        // one frame with a slow scene and one with a slow step among 98 ordinary ones: the step's own p99 hides the
        // slow step, the mean over the two slowest frames shows it
        for (int i = 0; i < 98; i++) Frame(phases, clock, true, false, (FramePhase.Step, 1), (FramePhase.Scene, 5));
        Frame(phases, clock, true, false, (FramePhase.Step, 1), (FramePhase.Scene, 9));
        Frame(phases, clock, true, false, (FramePhase.Step, 20), (FramePhase.Scene, 5));
        var f = Fields(phases);
        Assert.Equal(1, f["painting_phase_step_p99_ms"]);
        Assert.Equal(10.5, f["painting_slowest_phase_step_ms"]);
        Assert.Equal(7, f["painting_slowest_phase_scene_ms"]);
        Assert.DoesNotContain(f.Keys, k => k.StartsWith("baseline_"));
    }

    [Fact]
    public void With_finish_each_every_phase_waits_for_the_gl()
    {
        int finished = 0;
        var (phases, clock) = Make(finish: true, finishGl: () => finished++);
        Frame(phases, clock, true, false, (FramePhase.Input, 1), (FramePhase.Step, 1), (FramePhase.Present, 1));
        Assert.Equal(3, finished);
        Assert.Equal(1, Fields(phases)["phases_finished_each"]);
        phases.End(FramePhase.Ui); // outside a frame: no finish either
        Assert.Equal(3, finished);
    }

    [Fact]
    public void Nothing_timed_gives_no_fields()
    {
        Assert.Empty(new FramePhases().Fields());
    }
}
