/*
 * Sets up a headless world with a fake platform and one mediation manager, so a test can raise
 * ad-service events by hand. The platform goes in before the manager is added, and by default the
 * constructor also completes initialisation. Results passed to the recorder collect in Deliveries
 * for the test to assert on.
 */
using Glossworks.Engine;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Services;

/// <summary>A started mediation manager on scripted services, with every callback result recorded with its frame.</summary>
internal sealed class MediationFixture
{
    public HeadlessHost Host { get; } = new();
    public FakePlatform Platform { get; }
    public MediationManager Manager { get; }
    public List<(bool Result, int Frame)> Deliveries { get; } = new();

    public MediationFixture(bool initialize = true)
    {
        Platform = FakePlatform.Install(Host.World);
        Manager = Host.World.CreateObject("MediationManager").AddComponent<MediationManager>();
        Host.Step();
        if (initialize)
        {
            Platform.Ads.Events.RaiseInitializationCompleted();
            Host.Run(5f); // the two start-up requests have run
        }
    }

    public ScriptedAdMediation Ads => Platform.Ads;
    public int Frame => Host.Clock.frameCount;
    public IEnumerable<string> EventNames => Platform.EventLog.Names;

    /// <summary>
    /// The frame is read when the callback runs, not when the recorder is made, so an entry shows
    /// when its answer arrived.
    /// </summary>
    public Action<bool> Recorder() => r => Deliveries.Add((r, Frame));

    public bool Show()
    {
        return Manager.ShowRewardVideo(Recorder());
    }

    public int DebugLines(string text) => Host.World.Log.Lines.Count(l => l.Text == text);
}
