/*
 * Covers scene loading, asset lifetime and pointer input, each driven through a headless world or
 * a bare InputState. Scenes are registered as builder functions, and loading one destroys the
 * objects not marked to survive before later frames run. Assets are built on first load and stay
 * until they are released and UnloadUnused is called; those registered for a scene are released by
 * a scene change. The input tests check the order of phases that PointerEvents reports within one
 * frame.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

public class ScenesAndAssetsTests
{
    /// <summary>
    /// Scene A brings a Delayed component and B does not; the list records each run of a builder.
    /// </summary>
    private static HeadlessHost WithScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w => { built.Add("A"); w.CreateObject("a-obj").AddComponent<Delayed>(); });
        host.World.Scenes.Register("B", w => { built.Add("B"); w.CreateObject("b-obj"); });
        return host;
    }

    [Fact]
    public void Loading_a_scene_destroys_all_but_survivors_with_their_pending_work()
    {
        var built = new List<string>();
        var host = WithScenes(built);
        host.LoadScene("A");
        var keeper = host.World.CreateObject("keeper");
        keeper.DontDestroyOnLoad = true;
        var kept = keeper.AddComponent<Delayed>();
        host.Step();
        // The keeper carries a Delayed too, so the name check makes sure the one found belongs to
        // the scene.
        var d = host.World.FindObjectOfType<Delayed>()!;
        Assert.Equal("a-obj", d.name);
        d.Invoke(nameof(Delayed.Tick), 0.5f);
        d.StartCoroutine(d.Sequence());
        kept.Invoke(nameof(Delayed.Tick), 0.5f);

        host.World.Scenes.LoadScene("B"); // deferred to the next frame
        Assert.NotNull(host.World.Find("a-obj"));
        // The sequence's zero wait would also end in this step. That "s1" is never logged shows
        // that the load cancels it first.
        host.Step();
        Assert.Null(host.World.Find("a-obj"));
        Assert.NotNull(host.World.Find("b-obj"));
        Assert.NotNull(host.World.Find("keeper"));
        // One second is well past both 0.5 s calls, so the destroyed object's tick would have
        // shown up by now.
        host.Run(1f);
        Assert.Equal(new[] { "s0" }, d.Log);
        Assert.Equal(new[] { "tick" }, kept.Log);
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Asynchronous_load_completes_on_a_later_frame()
    {
        var built = new List<string>();
        var host = WithScenes(built);
        var op = host.World.Scenes.LoadSceneAsync("B");
        bool completed = false;
        op.completed += _ => completed = true;
        // The operation is still open after one step and finishes, with its event raised, on the
        // second.
        host.Step();
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone && completed);
        Assert.Equal(new[] { "B" }, built);
    }

    [Fact]
    public void Unknown_scene_is_an_error_naming_it()
    {
        var host = new HeadlessHost();
        // The name is checked at the call, not when the deferred load would run.
        var ex = Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene("Nope"));
        Assert.Contains("Nope", ex.Message);
    }

    [Fact]
    public void Assets_load_once_release_and_unload_and_a_missing_path_names_itself()
    {
        var w = new HeadlessHost().World;
        int builds = 0;
        w.Assets.Register("Levels/Level12", _ => { builds++; return new Mesh { name = "l12" }; });
        var a = w.Assets.Load<Mesh>("Levels/Level12");
        var b = w.Assets.Load<Mesh>("Levels/Level12");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Equal(0, w.Assets.UnloadUnused());
        // One Release is enough although Load was called twice, and the asset stays in memory
        // until UnloadUnused drops it.
        w.Assets.Release("Levels/Level12");
        Assert.Equal(1, w.Assets.UnloadUnused());
        w.Assets.Load<Mesh>("Levels/Level12");
        Assert.Equal(2, builds);
        var ex = Assert.Throws<AssetNotFoundException>(() => w.Assets.Load<Mesh>("Levels/Level999"));
        Assert.Contains("Levels/Level999", ex.Message);
        // The path exists but holds a Mesh, so a wrong type gives a cast error and not
        // AssetNotFoundException.
        Assert.Throws<InvalidCastException>(() => w.Assets.Load<Material>("Levels/Level12"));
    }

    [Fact]
    public void A_scene_held_asset_stays_while_each_new_scene_loads_it_and_is_released_by_the_first_that_does_not()
    {
        var host = new HeadlessHost();
        var w = host.World;
        int builds = 0;
        w.Assets.RegisterForScene("ToolsDisplay/a", _ => { builds++; return new Mesh { name = "a" }; });
        w.Assets.Register("Levels/Level1", _ => new Mesh { name = "l1" });
        // Loaded outside any scene through plain Register, so the scene changes below must leave
        // it in use.
        w.Assets.Load<Mesh>("Levels/Level1");
        // a screen of the left scene frees unused assets while it is destroyed, as the game screen does
        w.Scenes.Register("Shows", x => { x.Assets.Load<Mesh>("ToolsDisplay/a"); x.CreateObject("screen").AddComponent<UnloadOnDestroy>(); });
        w.Scenes.Register("Plain", x => x.CreateObject("screen").AddComponent<UnloadOnDestroy>());

        host.LoadScene("Shows");
        // The old screen calls UnloadUnused while this load destroys it. The count stays at 1 only
        // if the asset still counts as in use until the new scene has had its chance to load it.
        host.LoadScene("Shows");
        Assert.Equal(1, builds);
        Assert.True(w.Assets.IsInUse("ToolsDisplay/a"));

        host.LoadScene("Plain");
        Assert.False(w.Assets.IsInUse("ToolsDisplay/a"));
        Assert.True(w.Assets.IsInUse("Levels/Level1"));
        // The asset was released after the old screen's own unload had run, so it is still there
        // to be freed: one asset, while Level1 stays.
        Assert.Equal(1, w.Assets.UnloadUnused());
        host.LoadScene("Shows");
        Assert.Equal(2, builds);
    }

    /// <summary>
    /// Frees unused assets in the middle of a scene change, the moment at which an early release
    /// would cost a rebuild.
    /// </summary>
    private sealed class UnloadOnDestroy : Component
    {
        protected override void OnDestroy() => World.Assets.UnloadUnused();
    }
}

public class InputTests
{
    [Fact]
    public void Mouse_maps_to_began_moved_ended_in_order()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(10, 10), held: true);
        // the press frame: pressed (began) and held (moved), as tools that start work on "moved" expect
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved }, input.PointerEvents().Select(e => e.phase));
        // No host drives this InputState, so the frame is ended by hand. EndFrame is not public
        // and is found by name, so renaming it breaks this test only at run time.
        input.GetType().GetMethod("EndFrame", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(input, null);
        input.SetMouse(new Vector2(12, 10), held: true);
        Assert.Equal(new[] { TouchPhase.Moved }, input.PointerEvents().Select(e => e.phase));
    }

    [Fact]
    public void Press_and_release_in_one_frame_reports_both_in_order()
    {
        var host = new HeadlessHost();
        var seen = new List<TouchPhase>();
        host.World.CreateObject("probe").AddComponent(new PointerProbe(seen));
        host.PointerDown(new Vector2(5, 5));
        // Both calls come before the step, so one frame sees the press and the release. The
        // pointer is no longer held by then, so no Moved appears between them.
        host.PointerUp();
        host.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen);
    }

    [Fact]
    public void A_touch_wins_over_the_mouse()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(1, 1), held: true);
        input.SetTouches(new[] { new Touch(0, new Vector2(50, 60), Vector2.Zero, TouchPhase.Stationary) });
        var e = Assert.Single(input.PointerEvents());
        Assert.Equal(new PointerEvent(TouchPhase.Stationary, new Vector2(50, 60)), e);
    }

    /// <summary>
    /// Records the phases seen in Update, as a component would meet them during a frame.
    /// </summary>
    private sealed class PointerProbe(List<TouchPhase> seen) : Component
    {
        protected override void Update() => seen.AddRange(Input.PointerEvents().Select(e => e.phase));
    }
}
