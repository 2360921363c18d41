/*
 * Checks that the AppEvents of a world passes focus, back and quit signals to its subscribers, and
 * focus changes to components as well. Results are read right after a signal is raised, with no
 * frame in between, so delivery has to be immediate.
 */
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

public class AppEventsTests
{
    private sealed class Saver : Component
    {
        public List<string> Journal = new();
        protected override void OnApplicationFocus(bool hasFocus) => Journal.Add("focus:" + hasFocus);
    }

    [Fact]
    public void Quitting_loses_focus_first_then_raises_quitting_once()
    {
        var host = new HeadlessHost();
        var saver = host.World.CreateObject("Saver").AddComponent<Saver>();
        var events = AppEvents.Of(host.World);
        events.FocusChanged += f => saver.Journal.Add("event:" + f);
        events.Quitting += () => saver.Journal.Add("quit");
        host.Step();
        events.RaiseQuitting();
        events.RaiseQuitting();
        // The component hears of the lost focus before the subscribers do, and both before
        // quitting. The second RaiseQuitting adds nothing, not even another focus change.
        Assert.Equal(new[] { "focus:False", "event:False", "quit" }, saver.Journal);
        Assert.True(events.IsQuitting);
    }

    [Fact]
    public void Focus_changes_are_delivered_only_when_they_change_and_each_world_has_its_own_events()
    {
        var a = new HeadlessHost(); var b = new HeadlessHost();
        Assert.NotSame(AppEvents.Of(a.World), AppEvents.Of(b.World));
        Assert.Same(AppEvents.Of(a.World), AppEvents.Of(a.World));
        var seen = new List<bool>();
        AppEvents.Of(a.World).FocusChanged += seen.Add;
        AppEvents.Of(a.World).RaiseFocusChanged(true);   // already focused
        AppEvents.Of(a.World).RaiseFocusChanged(false);
        AppEvents.Of(a.World).RaiseFocusChanged(true);
        Assert.Equal(new[] { false, true }, seen);

        int backs = 0;
        AppEvents.Of(b.World).BackPressed += () => backs++;
        AppEvents.Of(b.World).RaiseBack();
        // Raised on the other world, this must not reach the handler, so the count stays at 1.
        AppEvents.Of(a.World).RaiseBack();
        Assert.Equal(1, backs);
    }
}
