/*
 * Drives tweens through a HeadlessHost frame by frame and checks values, state and callback counts
 * at chosen times. Most tests build a host with NewHost, create tweens on a Box or on a transform,
 * advance time with RunFor, and then compare. The host comes first because the static Tweens calls
 * take no host argument. Times are multiples of Frame, so a check falls on the very frame it
 * names.
 */
using System.Numerics;
using Glossworks.Engine.Tweening;

namespace Glossworks.Engine.Tests.Tweening;

/// <summary>A component whose tween code captures itself, so its tweens belong to its object.</summary>
internal sealed class Fader : Component
{
    public float value;
    /// <summary>
    /// Both lambdas use the field and so capture this component. That is the only link between the
    /// tween and its object, as no target is passed.
    /// </summary>
    public Tween StartFade() => Tweens.To(() => value, v => value = v, 1f, 1f);
}

public class TweenTests
{
    // frames of 1/8 s add up exactly, so times in the checks are exact
    private const float Frame = 0.125f;

    private static HeadlessHost NewHost() => new() { FrameSeconds = Frame };

    /// <summary>
    /// Turns seconds into whole frames, for example 0.375 s into 3. A time that is not a multiple
    /// of Frame would be rounded, and the check would then run at another moment than the test
    /// states.
    /// </summary>
    private static void RunFor(HeadlessHost h, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) h.Step();
    }

    /// <summary>
    /// A class and not a struct, so that the getter, the setter and the test all see the same
    /// field.
    /// </summary>
    private sealed class Box { public float v; }

    /// <summary>
    /// The linear ease makes expected values simple proportions: from 0 to 10 in 1 s, the value at
    /// 0.25 s is 2.5. The start is whatever the box holds when the tween begins, not a parameter.
    /// </summary>
    private static Tweener<float> Linear(Box b, float end = 10f, float duration = 1f) =>
        Tweens.To(() => b.v, x => b.v = x, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Delay_holds_the_start_then_the_tween_plays_and_completes_once()
    {
        var h = NewHost();
        var b = new Box { v = 2f };
        int starts = 0, completes = 0, kills = 0;
        var t = Linear(b).SetDelay(0.5f).OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);

        // Still inside the delay of 0.5 s, so neither the value nor OnStart may have moved.
        RunFor(h, 0.375f);
        Assert.Equal((2f, 0), (b.v, starts));
        RunFor(h, 0.375f);                        // 0.25 s into the tween, from the value at its start
        Assert.Equal(2f + 8f * 0.25f, b.v, 4);
        Assert.Equal(1, starts);
        Assert.True(t.IsPlaying());

        // Runs well past the end at 1.5 s, so a callback that fired again on later frames would be
        // counted.
        RunFor(h, 2f);
        Assert.Equal(10f, b.v);
        Assert.Equal((1, 1, 1), (starts, completes, kills));
        Assert.False(t.IsActive());
        // A finished tween is killed by default, yet it still reports that it completed.
        Assert.True(t.IsComplete());
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f, false)]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f, false)]
    [InlineData(LoopType.Restart, 3, 4f, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 5f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, false)]
    [InlineData(LoopType.Yoyo, 2, 3f, 0f, true)]          // a yoyo with an even loop count ends at the start
    [InlineData(LoopType.Incremental, 2, 1.5f, 15f, false)]
    [InlineData(LoopType.Incremental, 2, 3f, 20f, true)]
    [InlineData(LoopType.Restart, -1, 10.25f, 2.5f, false)]
    [InlineData(LoopType.Yoyo, -1, 3.25f, 7.5f, false)]
    [InlineData(LoopType.Incremental, -1, 4.5f, 45f, false)]
    public void Loops_restart_yoyo_or_add_up(LoopType type, int loops, float at, float expected, bool done)
    {
        var h = NewHost();
        var b = new Box();
        int completes = 0;
        var t = Linear(b).SetLoops(loops, type).OnComplete(() => completes++);
        // One loop lasts 1 s and covers 10. At 1.25 s Restart is a quarter into its second loop,
        // at 2.5, while Yoyo is on its way back, at 10 − 2.5 = 7.5. Incremental starts each loop
        // where the last one ended, so 1.5 s gives 10 + 5 = 15. A count of -1 never completes.
        RunFor(h, at);
        Assert.Equal(expected, b.v, 3);
        Assert.Equal(done, t.IsComplete());
        Assert.Equal(done ? 1 : 0, completes);
        Assert.Equal(!done, t.IsActive());
    }

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_tweens_and_fires_callbacks_once_on_time()
    {
        var h = NewHost();
        var x = new Box(); var y = new Box(); var z = new Box();
        var fired = new List<float>();
        int completes = 0;
        // Append places a tween at the end, Join beside the one last appended, and Insert at an
        // absolute time. The callback takes its place at the end of the timeline as it stands when
        // it is added, here 1.5 s.
        var seq = Tweens.Sequence()
            .Append(Linear(x, 1f, 1f))                    // x: 0 → 1 over [0, 1]
            .Join(Linear(y, 1f, 0.5f))                    // y: 0 → 1 over [0, 0.5]
            .AppendInterval(0.5f)                         // quiet until 1.5
            .AppendCallback(() => fired.Add(h.Clock.time))
            .Insert(0.25f, Linear(z, 1f, 0.5f))           // z: 0 → 1 over [0.25, 0.75]
            .Append(Linear(x, 3f, 1f))                    // x: from where it is at 1.5 (1) → 3 over [1.5, 2.5]
            .OnComplete(() => completes++);
        // 1 + 0.5 + 1 s. The joined and inserted tweens end earlier and add nothing.
        Assert.Equal(2.5f, seq.Duration());

        RunFor(h, 0.5f);
        // At 0.5 s, z has run for 0.25 s of its 0.5 s and is halfway, while y has just ended.
        Assert.Equal((0.5f, 1f, 0.5f), (x.v, y.v, z.v));
        RunFor(h, 0.75f);                                 // 1.25: first x done, second not begun
        Assert.Equal((1f, 1f), (x.v, z.v));
        Assert.Empty(fired);
        RunFor(h, 0.75f);                                 // 2.0
        // Half of the way from 1 to 3. The second tween on x must take its start when it begins; a
        // start read at creation would be 0 and give 1.5 here.
        Assert.Equal(2f, x.v, 4);
        Assert.Equal(new[] { 1.5f }, fired);
        // Goes beyond the end at 2.5 s, to show that finishing does not fire the callback a second
        // time.
        RunFor(h, 1f);
        Assert.Equal(3f, x.v);
        Assert.Equal(new[] { 1.5f }, fired);
        Assert.Equal(1, completes);
        Assert.False(seq.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Restart, 2.5f, 1f)]
    public void Sequence_loops_rewind_their_tweens_and_fire_callbacks_every_loop(LoopType type, float at, float expected)
    {
        var h = NewHost();
        var x = new Box();
        int calls = 0, completes = 0;
        Tweens.Sequence().Append(Linear(x, 1f, 1f)).AppendCallback(() => calls++)
            .SetLoops(2, type).OnComplete(() => completes++);
        // One loop lasts 1 s with the callback at its end. At 1.25 s the second loop shows 0.25
        // when restarted and 0.75 when running back.
        RunFor(h, at);
        Assert.Equal(expected, x.v, 4);
        bool done = at >= 2f;
        // In a yoyo the callback sits at the turning point, and passing it counts once, not once
        // for each direction.
        Assert.Equal(done ? 2 : 1, calls);
        Assert.Equal(done ? 1 : 0, completes);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_timeline_back()
    {
        var h = NewHost();
        var x = new Box(); var y = new Box();
        // Each prepend goes in front of all that is there, so the last one comes first: a pause
        // until 0.25 s, y until 0.75 s, then x until 1.75 s.
        var seq = Tweens.Sequence().Append(Linear(x, 1f, 1f)).Prepend(Linear(y, 1f, 0.5f)).PrependInterval(0.25f);
        Assert.Equal(1.75f, seq.Duration());
        RunFor(h, 0.5f);
        Assert.Equal((0f, 0.5f), (x.v, y.v));
        RunFor(h, 0.75f);
        // At 1.25 s, x is 0.5 s into its own second.
        Assert.Equal((0.5f, 1f), (x.v, y.v));
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_completes_first(bool complete, float expected, int completes)
    {
        var h = NewHost();
        var b = new Box();
        int done = 0, kills = 0;
        var t = Linear(b).OnComplete(() => done++).OnKill(() => kills++);
        RunFor(h, 0.5f);
        // Without completion the box stays at 5, where half a second took it. With completion it
        // jumps to 10 and OnComplete fires; OnKill fires once in both cases.
        t.Kill(complete);
        // Keeps time running after the kill, so a tween that was still alive would move the value
        // or fire again.
        RunFor(h, 1f);
        Assert.Equal(expected, b.v, 4);
        Assert.Equal((completes, 1), (done, kills));
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_by_id_or_by_target_leaves_the_other_tweens_running()
    {
        var h = NewHost();
        var a = h.World.CreateObject("a").transform;
        var c = h.World.CreateObject("c").transform;
        var byId = a.TweenMoveX(5f, 1f).SetId("move");
        // Has no id of its own, so killing by "move" must spare it although it shares its target
        // with the first tween.
        var sameTarget = a.TweenScale(2f, 1f);
        var other = c.TweenMoveX(5f, 1f).SetId(42);

        Tweens.Kill("move");
        Assert.Equal((false, true, true), (byId.IsActive(), sameTarget.IsActive(), other.IsActive()));
        // The transform itself is the target, so no id is needed to reach the tweens made through
        // it.
        Tweens.Kill(a);
        Assert.Equal((false, true), (sameTarget.IsActive(), other.IsActive()));
        Tweens.Kill(42, complete: true);
        Assert.False(other.IsActive());
        // No frame was run in this test, so the full 5 can only come from completing on kill.
        Assert.Equal(5f, c.position.X);
    }

    [Fact]
    public void IsTweenPlaying_follows_delay_pause_play_and_completion()
    {
        var h = NewHost();
        Assert.False(Tweens.IsTweenPlaying("PearlStich"));
        var b = new Box();
        var seq = Tweens.Sequence().Append(Linear(b, 1f, 0.5f)).SetId("PearlStich").SetDelay(0.25f);
        // A sequence that is still waiting out its delay already counts as playing.
        Assert.True(Tweens.IsTweenPlaying("PearlStich"));
        Assert.False(Tweens.IsTweenPlaying("other"));

        // The delay uses 0.25 s of this, which leaves the tween 0.125 s in when it is paused.
        RunFor(h, 0.375f);
        seq.Pause();
        Assert.False(Tweens.IsTweenPlaying("PearlStich"));
        float held = b.v;
        // Longer than what remains of the tween, so one that ran on while paused would have
        // reached 1.
        RunFor(h, 1f);
        Assert.Equal(held, b.v);

        seq.Play();
        Assert.True(Tweens.IsTweenPlaying("PearlStich"));
        // Covers the remaining 0.375 s and so takes the sequence to its end.
        RunFor(h, 0.5f);
        Assert.Equal(1f, b.v);
        Assert.False(Tweens.IsTweenPlaying("PearlStich"));
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_and_the_sequences_holding_them()
    {
        var h = NewHost();
        var doomed = h.World.CreateObject("doomed");
        var keeper = h.World.CreateObject("keeper");
        int completes = 0, callbacks = 0;
        var own = doomed.transform.TweenMove(Vector3.One, 1f).OnComplete(() => completes++);
        // Only the second tween belongs to the doomed object. The sequence must die as a whole,
        // even while it is still playing the keeper's part.
        var seq = Tweens.Sequence().Append(keeper.transform.TweenMoveX(1f, 0.5f)).Append(doomed.transform.TweenScale(3f, 0.5f))
            .AppendCallback(() => callbacks++);
        var fader = doomed.AddComponent<Fader>();
        var captured = fader.StartFade();
        var survivor = keeper.transform.TweenMoveY(2f, 1f);

        h.Step();
        h.World.Destroy(doomed);
        // The checks come one frame after the call to Destroy, so they do not ask for the tweens
        // to be gone at once.
        h.Step();
        Assert.False(own.IsActive());
        Assert.False(seq.IsActive());
        Assert.False(captured.IsActive());
        Assert.True(survivor.IsActive());
        // Runs past the end of each tween above, so a callback that outlived the object would be
        // counted here.
        RunFor(h, 2f);
        Assert.Equal((0, 0), (completes, callbacks));
        Assert.Equal(2f, keeper.transform.position.Y);
        Assert.False(doomed.transform.TweenMoveX(4f, 1f).IsActive());   // a tween made for a destroyed object never plays
    }

    [Fact]
    public void Scene_load_kills_tweens_of_the_objects_it_destroys_only()
    {
        var h = NewHost();
        Tween? sceneTween = null;
        // The scene builder runs when scene A is loaded, so the variable is null until then.
        h.World.Scenes.Register("A", w => sceneTween = w.CreateObject("lip").transform.TweenMoveX(3f, 1f));
        h.World.Scenes.Register("B", w => w.CreateObject("other"));
        h.LoadScene("A");
        var hud = h.World.CreateObject("hud");
        // Marks the object to outlive the load of scene B; its tween has to outlive it too.
        hud.DontDestroyOnLoad = true;
        var hudTween = hud.transform.TweenMoveX(3f, 1f);
        h.Step();

        h.World.Scenes.LoadSceneNow("B");
        // Checked without a frame in between: the load itself ends the tweens of the objects it
        // destroys.
        Assert.False(sceneTween!.IsActive());
        Assert.True(hudTween.IsActive());
        RunFor(h, 1f);
        Assert.Equal(3f, hud.transform.position.X);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void Unscaled_tweens_ignore_the_time_scale(bool ignoreTimeScale, float expected)
    {
        var h = NewHost();
        var b = new Box();
        Linear(b, 1f, 1f).SetUpdate(ignoreTimeScale);
        RunFor(h, 0.5f);
        // Half of the tween is done when scaled time stops. Only the unscaled tween gets through
        // the other half in the next 0.5 s.
        h.Clock.timeScale = 0f;
        RunFor(h, 0.5f);
        Assert.Equal(expected, b.v, 4);
    }

    [Fact]
    public void Delay_calls_once_after_its_time_and_can_be_killed_by_id()
    {
        var h = NewHost();
        var calls = new List<string>();
        Tweens.Delay(0.5f, () => calls.Add("a"));
        Tweens.Delay(0.5f, () => calls.Add("b")).SetId("b");
        RunFor(h, 0.375f);
        // The kill comes at 0.375 s, before either call is due at 0.5 s, so "b" must stay silent
        // while "a" goes ahead.
        Tweens.Kill("b");
        Assert.Empty(calls);
        RunFor(h, 1f);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void Goto_shows_a_point_and_pauses_and_restart_plays_again_from_the_start()
    {
        var h = NewHost();
        var b = new Box { v = 4f };
        // Without this the tween would be killed on completion, and the last check needs it alive
        // after its end.
        var t = Linear(b).SetAutoKill(false);
        t.Goto(0.25f);
        // A quarter of the way from 4 to 10: 4 + 6·0.25 = 5.5, shown at once without a frame.
        Assert.Equal(5.5f, b.v, 4);
        RunFor(h, 0.5f);
        Assert.Equal(5.5f, b.v, 4);
        Assert.Equal(0.25f, t.ElapsedPercentage(), 4);

        t.Restart();
        // Restart puts the start value back immediately, before any time passes.
        Assert.Equal(4f, b.v);
        RunFor(h, 1.5f);
        Assert.Equal(10f, b.v);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());              // auto-kill off
    }

    [Theory]
    [InlineData(1, 0.5f, 1f, 1f)]
    [InlineData(2, 0.25f, 0.5f, 1f)]
    [InlineData(2, 0.5f, 1f, 0f)]
    [InlineData(2, 1f, 2f, 0f)]
    public void Jump_arcs_up_per_hop_while_travelling_straight(int jumps, float at, float x, float y)
    {
        var h = NewHost();
        var t = h.World.CreateObject("j").transform;
        // The height is 1 per hop and the hops share the second equally. With two hops each lasts
        // 0.5 s, so the peak is at 0.25 s and the object is back on the ground at 0.5 s, halfway
        // along at x = 1.
        t.TweenJump(new Vector3(2f, 0f, 0f), 1f, jumps, 1f).SetEase(Ease.Linear);
        RunFor(h, at);
        Assert.Equal(x, t.position.X, 4);
        Assert.Equal(y, t.position.Y, 4);
    }

    [Theory]
    [InlineData(RotateMode.FastBeyond360, 0.25f, 270f)]
    [InlineData(RotateMode.FastBeyond360, 0.5f, 180f)]
    [InlineData(RotateMode.Fast, 0.5f, 0f)]            // −360° is where it already is
    public void Rotate_beyond_360_turns_the_long_way(RotateMode mode, float at, float expectedY)
    {
        var h = NewHost();
        var t = h.World.CreateObject("r").transform;
        t.TweenRotate(new Vector3(0, -360f, 0), 1f, mode).SetEase(Ease.Linear);
        // After 0.25 s the long way has turned −90°, which is the same as 270°. Fast takes the
        // shortest turn, and from 0° to −360° there is none.
        RunFor(h, at);
        // Compares the angle between the rotations, because one rotation can be written as several
        // sets of Euler angles.
        Assert.True(Mathx.Angle(t.rotation, Mathx.Euler(0, expectedY, 0)) < 0.1f, $"rotation {t.eulerAngles}");
    }

    [Fact]
    public void Relative_endless_spin_keeps_turning()
    {
        var h = NewHost();
        var t = h.World.CreateObject("spin").transform;
        t.TweenRotate(new Vector3(0, -360f, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        // 2.25 loops make −810°, two full turns and −90°, so the object faces 270°. Without the
        // relative, incremental setup the angle would not build up over the loops.
        RunFor(h, 2.25f);
        Assert.True(Mathx.Angle(t.rotation, Mathx.Euler(0, 270f, 0)) < 0.1f, $"rotation {t.eulerAngles}");
    }

    /// <summary>
    /// Builds a fresh host for the seed, so runs share no random state. Twenty frames of 1/16 s
    /// make 1.25 s, which goes past the shake's 1 s and leaves the resting position as the last
    /// entry.
    /// </summary>
    private static List<Vector3> ShakeTrace(int seed)
    {
        var h = new HeadlessHost(seed) { FrameSeconds = Frame / 2 };
        var t = h.World.CreateObject("s").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.TweenShakePosition(1f, 0.5f);
        var trace = new List<Vector3>();
        for (int i = 0; i < 20; i++) { h.Step(); trace.Add(t.localPosition); }
        return trace;
    }

    [Fact]
    public void Shake_is_seeded_stays_within_its_strength_and_ends_where_it_began()
    {
        var a = ShakeTrace(7);
        Assert.Equal(a, ShakeTrace(7));
        Assert.NotEqual(a, ShakeTrace(8));
        var start = new Vector3(1, 2, 3);
        // Each axis may be off by up to 0.5, so the furthest corner is 0.5·√3, about 0.866, away.
        // The small extra allows for float rounding.
        Assert.All(a, p => Assert.True(Vector3.Distance(p, start) <= 0.5f * MathF.Sqrt(3) + 1e-4f));
        // Guards against a shake that does nothing, which would pass the limit above.
        Assert.Contains(a, p => Vector3.Distance(p, start) > 0.1f);
        Assert.Equal(start, a[^1]);
    }

    [Fact]
    public void Punch_kicks_towards_the_punch_first_and_settles_back()
    {
        var h = NewHost();
        var t = h.World.CreateObject("p").transform;
        // Finer frames than in the other tests, to catch the peak of the first swing; the 40 steps
        // below add up to the full second.
        h.FrameSeconds = 0.025f;
        t.TweenPunchScale(new Vector3(0.5f, 0, 0), 1f, vibrato: 4, elasticity: 0f);
        float maxX = 1f, minX = 1f;
        for (int i = 0; i < 40; i++)
        {
            h.Step();
            maxX = MathF.Max(maxX, t.localScale.X); minX = MathF.Min(minX, t.localScale.X);
        }
        // The scale swings towards 1 + 0.5 but fades as it goes, so the peak must come near 1.5
        // without passing it.
        Assert.InRange(maxX, 1.3f, 1.5f);
        Assert.Equal(1f, minX, 4);                    // no elasticity: never below the start
        Assert.Equal(Vector3.One, t.localScale);
    }
}
