/*
 * Checks two services of the headless host's world: focus and pause messages sent to components,
 * and the release of loaded assets. Listener components write down what they hear, so one
 * comparison covers both the values and their order.
 */
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Platform;

public class AppStateTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add("focus:" + hasFocus);
        protected override void OnApplicationPause(bool pauseStatus) => Heard.Add("pause:" + pauseStatus);
    }

    [Fact]
    public void Focus_and_pause_reach_active_enabled_components_only()
    {
        var host = new HeadlessHost();
        var on = host.World.CreateObject("on").AddComponent<Listener>();
        var disabled = host.World.CreateObject("disabled").AddComponent<Listener>();
        disabled.enabled = false;
        var inactive = host.World.CreateObject("inactive").AddComponent<Listener>();
        inactive.sceneObject.SetActive(false);
        // A template holds an enabled component too, yet it is not a live object of the scene and
        // must hear nothing.
        var template = host.World.CreateTemplate("template").AddComponent<Listener>();
        host.Step();

        host.Focus(false);
        host.Pause(true);
        host.Pause(false);
        host.Focus(true);

        Assert.Equal(new[] { "focus:False", "pause:True", "pause:False", "focus:True" }, on.Heard);
        Assert.Empty(disabled.Heard);
        Assert.Empty(inactive.Heard);
        Assert.Empty(template.Heard);
    }

    [Fact]
    public void An_asset_handed_out_without_its_path_can_be_released_by_itself()
    {
        var host = new HeadlessHost();
        host.World.Assets.Register("Stores/A", _ => new object());
        var a = host.World.Assets.Load<object>("Stores/A");
        Assert.True(host.World.Assets.IsInUse("Stores/A"));
        // Only the object is passed, so the store has to find the path from it. Releasing ends the
        // use but does not unload: the asset stays until UnloadUnused, which counts it as the one
        // removed.
        host.World.Assets.Release(a);
        Assert.False(host.World.Assets.IsInUse("Stores/A"));
        Assert.Equal(1, host.World.Assets.UnloadUnused());
    }
}
