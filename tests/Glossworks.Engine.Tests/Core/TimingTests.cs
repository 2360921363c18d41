/*
 * Tests the clock, delayed calls, coroutines, the adjustable date and the seeded random numbers.
 * Delayed writes a log entry whenever one of its methods or sequence stages runs, so a test can
 * advance the host by a known time and compare the log; the scene tests use it as well. Most
 * timing tests start from Make, whose first step has already moved the clock by one frame.
 */
using System.Collections;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

internal sealed class Delayed : Component
{
    public List<string> Log = new();
    public void OnLevelClear() => Log.Add($"clear@{Time.time:0.00}");
    public void Tick() => Log.Add("tick");
    /// <summary>
    /// Each kind of wait separates two log entries: a zero wait, a timed wait, a single frame and a
    /// nested sequence. The entry after the nested one appears only when Inner has finished.
    /// </summary>
    public IEnumerator Sequence()
    {
        Log.Add("s0");
        yield return new WaitForSeconds(0);
        Log.Add($"s1@{Time.frameCount}");
        yield return new WaitForSeconds(0.5f);
        Log.Add($"s2@{Time.time:0.00}");
        yield return null;
        Log.Add("s3");
        yield return Inner();
        Log.Add("s5");
    }
    private IEnumerator Inner() { yield return new WaitForSeconds(0.1f); Log.Add("s4"); }
}

public class TimingTests
{
    /// <summary>
    /// Frames last 0.05 s, and one has passed on return, so game time starts at 0.05 in the tests
    /// that use this.
    /// </summary>
    private static (HeadlessHost, Delayed) Make()
    {
        var host = new HeadlessHost { FrameSeconds = 0.05f };
        var d = host.World.CreateObject("d").AddComponent<Delayed>();
        host.Step();
        return (host, d);
    }

    [Fact]
    public void Delayed_call_by_name_runs_once_after_its_time_and_can_be_cancelled()
    {
        var (host, d) = Make();
        d.Invoke(nameof(Delayed.OnLevelClear), 0.6f);
        Assert.True(d.IsInvoking(nameof(Delayed.OnLevelClear)));
        // The call is due at 0.05 + 0.6 = 0.65. This run ends at about 0.55 and the next at about
        // 0.75, on either side of it.
        host.Run(0.5f);
        Assert.Empty(d.Log);
        host.Run(0.2f);
        Assert.Single(d.Log);
        Assert.False(d.IsInvoking(nameof(Delayed.OnLevelClear)));

        d.Invoke(nameof(Delayed.Tick), 0.1f);
        d.Invoke(nameof(Delayed.OnLevelClear), 0.1f);
        d.CancelInvoke(nameof(Delayed.Tick));
        host.Run(0.3f);
        // One entry from the first part and one new clear; cancelling by name leaves the other
        // pending call alone.
        Assert.Equal(2, d.Log.Count);
        Assert.DoesNotContain("tick", d.Log);
    }

    [Fact]
    public void Invoking_an_unknown_method_is_an_error_naming_it()
    {
        var (_, d) = Make();
        var ex = Assert.Throws<ArgumentException>(() => d.Invoke("NoSuchMethod", 1));
        Assert.Contains("NoSuchMethod", ex.Message);
    }

    [Fact]
    public void Timed_sequence_waits_seconds_frames_and_nested_sequences()
    {
        var (host, d) = Make();
        int startFrame = host.Clock.frameCount;
        d.StartCoroutine(d.Sequence());
        Assert.Equal(new[] { "s0" }, d.Log); // runs to its first wait at once
        host.Step();
        Assert.Equal($"s1@{startFrame + 1}", d.Log[1]); // a zero wait still defers to a later frame
        host.Run(1.0f);
        // s1 comes at 0.10, one frame after the start, and 0.5 s more gives 0.60. The frame wait
        // and the inner 0.1 s then fit easily into the one-second run.
        Assert.Equal(new[] { "s0", $"s1@{startFrame + 1}", "s2@0.60", "s3", "s4", "s5" }, d.Log);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_calls_and_sequences()
    {
        var (host, d) = Make();
        d.Invoke(nameof(Delayed.Tick), 0.2f);
        d.StartCoroutine(d.Sequence());
        host.World.DestroyImmediate(d.sceneObject);
        host.Run(2f);
        Assert.Equal(new[] { "s0" }, d.Log);
        // The entries are removed from the scheduler, not merely skipped when they fall due.
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Deactivating_stops_sequences_but_not_delayed_calls()
    {
        var (host, d) = Make();
        d.Invoke(nameof(Delayed.Tick), 0.1f);
        d.StartCoroutine(d.Sequence());
        // The object still exists but is inactive: its sequence ends after "s0", while the call by
        // name still arrives.
        d.sceneObject.SetActive(false);
        host.Run(1f);
        Assert.Equal(new[] { "s0", "tick" }, d.Log);
    }

    [Fact]
    public void Time_scale_speeds_game_time_but_fixed_steps_keep_their_length()
    {
        var host = new HeadlessHost();
        host.Clock.timeScale = 4f;
        int fixedSteps = 0;
        host.World.AddSystem(new CountingSystem(() => fixedSteps++));
        host.Step(0.05f);
        Assert.Equal(0.2f, host.Clock.time, 4);
        // 0.05 s at scale 4 is 0.2 s of game time, and 0.2 / 0.02 = 10. A faster clock means more
        // fixed steps, not longer ones.
        Assert.Equal(10, fixedSteps);
        Assert.Equal(0.02f, host.Clock.fixedDeltaTime);
    }

    private sealed class CountingSystem(Action onStep) : IWorldSystem
    {
        public void OnFixedStep(float dt) => onStep();
    }

    [Fact]
    public void Manual_date_time_is_what_game_code_reads()
    {
        var host = new HeadlessHost(now: new DateTime(2026, 3, 1, 23, 59, 0));
        // Two minutes after 23:59 is 00:01, so the date has to roll over as well.
        host.DateTime.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2026, 3, 2, 0, 1, 0), host.World.DateTime.Now);
    }
}

public class RandomTests
{
    [Fact]
    public void Whole_number_draws_exclude_the_upper_bound_and_reach_the_lower()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 5000 draws over seven values, missing one is vanishingly unlikely, and the fixed
        // seed makes each run the same.
        for (int i = 0; i < 5000; i++) seen.Add(r.Range(1, 8));
        Assert.Equal(Enumerable.Range(1, 7).ToHashSet(), seen);
        Assert.Equal(1, r.Range(1, 1)); // empty range gives the lower bound
    }

    [Fact]
    public void Fraction_draws_stay_within_both_bounds_inclusive()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 20000; i++) Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        // Two separate generators are drawn from in turn, so any state shared between them would
        // make the sequences differ.
        var a = new GameRandom(42); var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
