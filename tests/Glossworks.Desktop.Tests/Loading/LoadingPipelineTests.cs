/*
 * Drives LoadingPipeline with small steps whose delegates write to captured locals, so each test
 * sees what ran, in which order and on which thread. Steps are added first; RunMain then runs
 * ready main parts on the calling thread within a time budget, while RunToEnd goes on until
 * everything is done or a step fails. Where a test needs data that is surely not ready, a
 * ManualResetEventSlim holds the background part until the test releases it.
 */
using Glossworks.Desktop.Loading;

namespace Glossworks.Desktop.Tests.Loading;

public class LoadingPipelineTests
{
    [Fact]
    public void Main_parts_run_in_order_on_the_calling_thread_each_after_its_own_data_is_made_elsewhere()
    {
        var log = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        // threadOfA starts as the main thread, so the NotEqual check below also fails if A's
        // background part never runs.
        int dataA = 0, dataB = 0, threadOfA = mainThread;
        var p = new LoadingPipeline();
        // The sleep keeps A's data unmade during the first slices; a main part run too early would
        // log "A saw 0".
        p.Add(new LoadingStep("A") { Background = () => { threadOfA = Environment.CurrentManagedThreadId; Thread.Sleep(20); dataA = 1; }, Main = () => log.Add("A saw " + dataA) });
        // B's data is computed from A's: 1 + 1 = 2. If After did not hold it back, it could read
        // dataA as 0 and log "B saw 1".
        p.Add(new LoadingStep("B") { Background = () => dataB = dataA + 1, After = new[] { "A" }, Main = () => log.Add("B saw " + dataB) });
        p.Add(new LoadingStep("C") { Main = () => log.Add("C on " + (Environment.CurrentManagedThreadId == mainThread ? "main" : "other")) });

        // as the loading screen does: a slice of main parts per frame, never waiting on a background part
        // (a wait could run it on the waiting thread)
        Assert.True(SpinWait.SpinUntil(() => { p.RunMain(budgetMs: 1); return p.Done; }, 10_000));

        Assert.Equal(new[] { "A saw 1", "B saw 2", "C on main" }, log);
        Assert.NotEqual(mainThread, threadOfA);
        Assert.Equal(1f, p.Progress);
        Assert.Contains("A", p.BackgroundFinished.Keys);
    }

    [Fact]
    public void A_frame_stops_at_a_step_whose_data_is_not_ready_and_a_later_frame_goes_on()
    {
        using var gate = new ManualResetEventSlim();
        var ran = new List<string>();
        var p = new LoadingPipeline();
        p.Add(new LoadingStep("Quick") { Main = () => ran.Add("Quick") });
        p.Add(new LoadingStep("Slow data", 3) { Background = () => gate.Wait(), Main = () => ran.Add("Slow data") });
        p.Add(new LoadingStep("Last") { Main = () => ran.Add("Last") });

        // With this large a budget, only the missing data can stop the frame. Last has no
        // background part, yet it stays behind Slow data because main parts keep their order.
        p.RunMain(budgetMs: 1000);
        Assert.Equal(new[] { "Quick" }, ran);
        Assert.False(p.Done);
        float before = p.Progress;
        Assert.InRange(before, 0.19f, 0.21f); // one of five weight units

        gate.Set();
        // Progress rises from another thread once the gate opens, so it is polled. The result
        // needs no check: after a timeout the range below fails.
        SpinWait.SpinUntil(() => p.Progress > before, 5000);
        // The weights are 1 + 3 + 1 = 5, so Quick plus half of Slow data gives (1 + 1.5) / 5 =
        // 0.5.
        Assert.InRange(p.Progress, 0.49f, 0.51f); // and half of the finished background part's three
        p.RunMain(budgetMs: 0); // a spent budget still runs one ready step per frame
        Assert.Equal(new[] { "Quick", "Slow data" }, ran);
        p.RunMain(budgetMs: 0);
        Assert.True(p.Done);
    }

    [Fact]
    public void Steps_with_only_data_hold_up_only_the_steps_that_wait_for_them()
    {
        using var gate = new ManualResetEventSlim();
        var ran = new List<string>();
        var p = new LoadingPipeline();
        // Without a main part, Fonts takes no place in the main order: Records passes it, and
        // Renderer waits only because its After names it.
        p.Add(new LoadingStep("Fonts") { Background = () => gate.Wait() });
        p.Add(new LoadingStep("Records") { Main = () => ran.Add("Records") });
        p.Add(new LoadingStep("Renderer") { Main = () => ran.Add("Renderer"), After = new[] { "Fonts" } });

        p.RunMain(budgetMs: 1000);
        Assert.Equal(new[] { "Records" }, ran);
        gate.Set();
        p.RunToEnd();
        Assert.Equal(new[] { "Records", "Renderer" }, ran);
    }

    public static TheoryData<string, string> Failures => new()
    {
        // the failing step, and the step named in the error
        { "data of the first step", "Content data" },
        { "main part of the second step", "Scene" },
        { "data nobody waits for", "Fonts" },
    };

    /// <summary>
    /// Each row makes one delegate throw, chosen by comparing where with a fixed text, so the texts
    /// in Failures and in the conditions below must stay identical.
    /// </summary>
    [Theory, MemberData(nameof(Failures))]
    public void A_failure_names_the_step_that_failed_and_stops_the_steps_after_it(string where, string named)
    {
        var ran = new List<string>();
        var p = new LoadingPipeline();
        p.Add(new LoadingStep("Fonts") { Background = () => { if (where == "data nobody waits for") throw new IOException("no font file"); } });
        p.Add(new LoadingStep("Content data") { Background = () => { if (where == "data of the first step") throw new IOException("bad level file"); } });
        p.Add(new LoadingStep("Scene") { Main = () => { if (where == "main part of the second step") throw new InvalidOperationException("no camera"); ran.Add("Scene"); } });
        p.Add(new LoadingStep("Warm-up") { After = new[] { "Content data" }, Main = () => ran.Add("Warm-up") });

        // A background exception is thrown on another thread but has to surface here, on the
        // caller, wrapped with the name of its step.
        var e = Assert.Throws<LoadingFailedException>(p.RunToEnd);

        Assert.Equal(named, e.Step);
        Assert.StartsWith(named + ": ", e.Message);
        Assert.False(p.Done);
        // Warm-up depends on Content data and comes after Scene, so either failure keeps it out.
        // Nothing depends on Fonts, so there Warm-up may already have run when the error surfaces.
        if (where != "data nobody waits for") Assert.DoesNotContain("Warm-up", ran);
    }

    [Fact]
    public void Steps_are_checked_as_they_are_added()
    {
        var p = new LoadingPipeline();
        p.Add(new LoadingStep("World"));
        p.Add(new LoadingStep("Scene"));
        // Refused in turn: a name already taken, an After naming an unknown step, an unknown place
        // to insert at, and a weight of zero.
        Assert.Throws<ArgumentException>(() => p.Add(new LoadingStep("World")));
        Assert.Throws<ArgumentException>(() => p.Add(new LoadingStep("Sounds") { After = new[] { "Nothing" } }));
        Assert.Throws<ArgumentException>(() => p.Insert("Nothing", new LoadingStep("Sounds")));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LoadingStep("Free", weight: 0));

        // Insert puts the new step in front of the named one, so World already stands before
        // Sounds and may be named in its After.
        p.Insert("Scene", new LoadingStep("Sounds") { After = new[] { "World" } });
        Assert.Equal(new[] { "World", "Sounds", "Scene" }, p.Steps.Select(s => s.Name));
        p.Start();
        Assert.Throws<InvalidOperationException>(() => p.Add(new LoadingStep("Late")));
    }

    [Fact]
    public void Waiting_for_the_next_step_ends_when_its_data_is_made_and_never_makes_it_on_the_waiting_thread()
    {
        // madeOn starts as the main thread, so the last assert fails both when the data is made
        // here and when it is never made.
        int mainThread = Environment.CurrentManagedThreadId, madeOn = mainThread;
        using var release = new ManualResetEventSlim();
        var p = new LoadingPipeline();
        p.Add(new LoadingStep("Quick") { Main = () => { } });
        p.Add(new LoadingStep("Slow") { Background = () => { release.Wait(); madeOn = Environment.CurrentManagedThreadId; }, Main = () => { } });
        p.RunMain(budgetMs: double.MaxValue);
        Assert.False(p.Done);

        // The gate is opened from another thread because this one is about to block in
        // WaitForNext; the delay lets that wait normally begin first.
        _ = Task.Run(() => { Thread.Sleep(50); release.Set(); });
        p.WaitForNext(TimeSpan.FromMinutes(2));
        p.RunMain(budgetMs: double.MaxValue); // the data is there: the step runs in this frame
        Assert.True(p.Done);
        Assert.NotEqual(mainThread, madeOn);
    }
}
