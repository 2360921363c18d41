/*
 * Checks the order and timing of the lifecycle calls on components, and how a World destroys,
 * clones and finds objects. A Recorder writes each call as its object's name and the call into a
 * journal the test holds, so the order of entries is the order of calls. Most tests take a host
 * and a list from Setup, let Make attach Recorders, then change objects, run frames and compare
 * the journal. Awake and OnEnable arrive as soon as a component joins an active object, while
 * Start waits for a frame.
 */
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

/// <summary>Records every lifecycle call of its object into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// With no journal the calls go unrecorded, as for a Recorder added by type alone.
    /// </summary>
    public List<string>? Journal;
    public Component? Other;           // a reference that Instantiate must remap
    public SceneObject? OtherObject;
    /// <summary>
    /// Cloning must copy this list and remap its entries one by one; sharing it would let a copy
    /// change its template.
    /// </summary>
    public List<Component> Friends = new();
    public int[] Numbers = { 1, 2 };
    private void Add(string what) => Journal?.Add($"{name}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    public void Ping() => Add("Ping");
}

public class LifecycleTests
{
    private static (HeadlessHost host, List<string> journal) Setup()
    {
        var host = new HeadlessHost();
        return (host, new List<string>());
    }

    private static Recorder Make(World w, string name, List<string> journal, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        // The journal is set before the component is added, because Awake and OnEnable run inside
        // AddComponent and would otherwise be missed.
        var r = new Recorder { Journal = journal };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Calls_arrive_in_lifecycle_order()
    {
        var (host, j) = Setup();
        var r = Make(host.World, "a", j);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);
        host.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);
        j.Clear();
        r.sceneObject.SetActive(false);
        // The object is already inactive, so destroying it brings OnDestroy without a second
        // OnDisable.
        host.World.DestroyImmediate(r.sceneObject);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, j);
    }

    /// <summary>
    /// The fixed step is 0.02 s: a frame of 0.07 s holds three with 0.01 s left over, and one of
    /// 0.01 s holds none. Update still runs once per frame.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.07f, 3)]
    [InlineData(0.1f, 5)]
    public void Long_frames_run_several_fixed_steps(float frame, int expected)
    {
        var (host, j) = Setup();
        Make(host.World, "a", j);
        host.Step(frame);
        Assert.Equal(expected, j.Count(s => s == "a.FixedUpdate"));
        Assert.Equal(1, j.Count(s => s == "a.Update"));
    }

    [Fact]
    public void Child_of_inactive_parent_is_inactive_and_wakes_on_activation()
    {
        var (host, j) = Setup();
        var parent = host.World.CreateObject("p");
        parent.SetActive(false);
        var child = Make(host.World, "c", j, parent.transform);
        Assert.True(child.sceneObject.activeSelf);
        // The child's own flag stays true; the inactive parent alone keeps it from being active in
        // the hierarchy, and so holds back even Awake.
        Assert.False(child.sceneObject.activeInHierarchy);
        Assert.Empty(j);
        host.Step();
        Assert.Empty(j);
        // Activation runs the held-back Awake and OnEnable within this call, while Start still
        // needs a step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, j);
        host.Step();
        Assert.Contains("c.Start", j);
        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, j);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_starts_when_enabled()
    {
        var (host, j) = Setup();
        var r = Make(host.World, "a", j);
        // Awake and OnEnable have already run by now. Disabling before the first frame holds Start
        // back until the component is enabled again.
        r.enabled = false;
        host.Step();
        Assert.DoesNotContain("a.Start", j);
        Assert.DoesNotContain("a.Update", j);
        r.enabled = true;
        host.Step();
        Assert.Contains("a.Start", j);
        Assert.Contains("a.Update", j);
    }

    [Fact]
    public void Deferred_destroy_happens_at_frame_end_and_delayed_destroy_after_its_time()
    {
        var (host, j) = Setup();
        var a = Make(host.World, "a", j);
        var b = Make(host.World, "b", j);
        host.Step();
        host.World.Destroy(b.sceneObject, 0.5f);
        a.Destroy(a.sceneObject);
        Assert.False(a.sceneObject.IsDestroyed); // outside a frame the world still holds it until the next frame ends
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        // Running 0.6 s goes past the 0.5 s delay, so b is gone whatever the length of the step
        // before.
        host.Run(0.6f);
        Assert.True(b.IsDestroyed);
        Assert.Null(host.World.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Instantiate_clones_hierarchy_and_remaps_internal_references()
    {
        var (host, j) = Setup();
        var w = host.World;
        var outside = w.CreateObject("outside").AddComponent<Recorder>();
        var tpl = w.CreateTemplate("tpl");
        var root = new Recorder { Journal = j };
        tpl.AddComponent(root);
        var childObj = w.CreateTemplate("child", tpl.transform);
        var child = new Recorder { Journal = j };
        childObj.AddComponent(child);
        childObj.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        root.Other = child;
        root.OtherObject = childObj;
        root.Friends.Add(child);
        // The list mixes a component inside the template with one outside, so one copy has to show
        // both rules: the first entry is remapped, the second kept.
        root.Friends.Add(outside);
        child.Other = outside;
        Assert.Empty(j); // templates get no lifecycle calls

        // Unlike its template, the copy is live, so its Recorders get Awake during this call.
        var copy = w.Instantiate(tpl);
        var cr = copy.GetComponent<Recorder>()!;
        var cc = copy.transform.GetChild(0).sceneObject.GetComponent<Recorder>()!;
        Assert.NotSame(root, cr);
        Assert.Same(cc, cr.Other);
        Assert.Same(cc.sceneObject, cr.OtherObject);
        Assert.Equal(new Component[] { cc, outside }, cr.Friends);
        Assert.NotSame(root.Friends, cr.Friends);
        Assert.NotSame(root.Numbers, cr.Numbers);
        Assert.Same(outside, cc.Other); // references outside the template are kept
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), cc.transform.localPosition);
        Assert.Empty(j); // lists are copied too, so the copies journal into their own list
        // The entries stand in the copy's own list, so the fields were copied before Awake ran.
        // The copy also keeps the template's name.
        Assert.Contains("tpl.Awake", cr.Journal!);
        Assert.Contains("child.Awake", cc.Journal!);
        Assert.Same(root, tpl.GetComponent<Recorder>()); // template untouched
        Assert.Same(child, root.Other);
    }

    [Fact]
    public void Find_object_of_type_skips_inactive_unless_asked()
    {
        var (host, _) = Setup();
        var o = host.World.CreateObject("x");
        var r = o.AddComponent<Recorder>();
        o.SetActive(false);
        Assert.Null(host.World.FindObjectOfType<Recorder>());
        Assert.Same(r, host.World.FindObjectOfType<Recorder>(includeInactive: true));
        o.tag = "Head";
        o.SetActive(true);
        Assert.Same(o, host.World.FindWithTag("Head"));
    }

    [Fact]
    public void Components_added_at_run_time_start_before_their_first_update()
    {
        var (host, j) = Setup();
        var o = host.World.CreateObject("o");
        // A frame runs first so that the component joins a world already in motion; its Start must
        // still come ahead of its first Update.
        host.Step();
        o.AddComponent(new Recorder { Journal = j });
        Assert.Equal(new[] { "o.Awake", "o.OnEnable" }, j);
        host.Step();
        Assert.True(j.IndexOf("o.Start") < j.IndexOf("o.Update"));
    }
}
