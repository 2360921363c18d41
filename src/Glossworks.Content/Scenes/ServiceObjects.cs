using Glossworks.Engine;
using Glossworks.Game.Services;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The long-lived service objects of the game (analytics set-up, attribution, tracking context,
/// quality choice, reminders). Made with the first game scene and kept across scene loads; later
/// loads find them and make nothing.
/// </summary>
public static class ServiceObjects
{
    public static void Ensure(World w)
    {
        if (SDKInitializer.instance == null)
        {
            var services = w.CreateObject("Services");
            services.DontDestroyOnLoad = true;
            services.AddComponent<SDKInitializer>();
            services.AddComponent<AttributionManager>();
            services.AddComponent<AdTrackingContextManager>();
            services.AddComponent<GameQualitySetting>();
        }
        if (w.FindGameObjectsWithTag(ApplicationHandler.Tag).Length == 0)
        {
            // the handler finds its duplicates by tag, so the tag is set before the component wakes
            var handler = w.CreateObject("ApplicationHandler");
            handler.tag = ApplicationHandler.Tag;
            handler.AddComponent<ApplicationHandler>();
        }
    }
}
