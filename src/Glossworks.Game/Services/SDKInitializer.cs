using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Services;

/// <summary>Sets up the event log and the progression tracker once per run; survives scene loads.</summary>
public sealed class SDKInitializer : Component
{
    public static SDKInitializer? instance => Singletons.Get<SDKInitializer>();

    protected override void Awake()
    {
        Singletons.Claim(this);
    }

    protected override void Start()
    {
        if (instance != this) return;
        var eventLog = World.Services.Get<IEventLog>();
        if (eventLog != null)
        {
            eventLog.Configure(new EventLogOptions
            {
                CrashReporting = true,
                Logging = true,
                LogLevel = EventLogLevel.Verbose,
                Messaging = true,
                MessageListener = null,
                AppVersion = World.Services.Get<IAppInfo>()?.Version ?? "",
            });
            eventLog.Start(GameSettings.For(World).EventLogApiKey);
        }
        World.Services.Get<IProgressionTracker>()?.Initialize();
    }

    protected override void OnDestroy() => Singletons.Release(this);
}

/// <summary>Connects the install-attribution service before the first frame and on every return from the background.</summary>
public sealed class AttributionManager : Component
{
    protected override void Start() => Connect();

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) Connect();
    }

    private void Connect()
    {
        var service = World.Services.Get<IAttributionService>();
        if (service == null) return;
        var session = service.GetInstance(GameSettings.For(World).AttributionApiKey);
        session.SetAppStoreType(AppStoreType.GooglePlay);
        session.Connect();
    }
}

/// <summary>Stands in for a tracking-permission step that this platform does not have.</summary>
public sealed class AdTrackingContextManager : Component
{
    protected override void Start() =>
        Debug.Log("Tracking-transparency status not checked: this platform does not ask for tracking permission.");
}
