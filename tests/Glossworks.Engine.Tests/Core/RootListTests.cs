/*
 * Checks which objects the world lists as roots, which it reaches only through a parent, and which
 * it leaves out because they belong to a template. Each test builds a small hierarchy in a
 * headless host, changes it, and then compares RootObjects or AllObjects, or the number of updates
 * received.
 */
namespace Glossworks.Engine.Tests.Core;

public class RootListTests
{
    [Fact]
    public void Children_created_under_a_kept_object_survive_a_scene_load_and_are_listed_once()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Scenes.Register("S", _ => { });
        var hud = w.CreateObject("Hud");
        hud.DontDestroyOnLoad = true;
        // The child is not marked to survive itself; it outlives the load through its parent.
        var child = w.CreateObject("Child", hud.transform);
        Assert.Single(w.AllObjects(), o => o == child);
        Assert.DoesNotContain(child, w.RootObjects);
        w.Scenes.LoadSceneNow("S");
        Assert.False(child.IsDestroyed);
        Assert.Equal(hud.transform, child.transform.parent);
    }

    [Fact]
    public void Detaching_a_child_makes_it_a_root_and_attaching_a_root_removes_it()
    {
        var w = new HeadlessHost().World;
        var a = w.CreateObject("A");
        var b = w.CreateObject("B");
        b.transform.SetParent(a.transform);
        Assert.Equal(new[] { a }, w.RootObjects);
        b.transform.SetParent(null);
        // A detached object goes to the end of the root list, so b follows a.
        Assert.Equal(new[] { a, b }, w.RootObjects);
        Assert.Equal(2, w.AllObjects().Count());
    }
}

public class TemplateChildTests
{
    private sealed class Ticker : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void Objects_created_under_a_template_belong_to_it_until_instantiated()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var template = w.CreateTemplate("Popup");
        var child = w.CreateObject("Part", template.transform);
        var ticker = child.AddComponent<Ticker>();
        host.Steps(3);
        // Components under a template get no updates, and its objects are missing from AllObjects.
        Assert.Equal(0, ticker.updates);
        Assert.DoesNotContain(child, w.AllObjects());
        var copy = w.Instantiate(template);
        host.Steps(3);
        // The copy has a Ticker of its own, which counts just the three steps after Instantiate.
        Assert.Equal(3, copy.GetComponentInChildren<Ticker>()!.updates);
        Assert.Equal(0, ticker.updates);
    }
}
