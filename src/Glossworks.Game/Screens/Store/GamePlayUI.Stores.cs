using Glossworks.Engine;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

public sealed partial class GamePlayUI
{
    public const string LipstickStoreScene = "StoreScene";
    public const string FrameStoreScene = "FrameStoreScene";

    public void OnStoreBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomeLipsStickStore);
        World.Scenes.LoadScene(LipstickStoreScene);
    }

    public void OnFrameStoreBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomeFramesStore);
        World.Scenes.LoadScene(FrameStoreScene);
    }
}
