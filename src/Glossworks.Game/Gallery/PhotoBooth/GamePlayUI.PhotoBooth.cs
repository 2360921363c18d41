using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The gameplay screen's way into the photo booth.</summary>
public sealed partial class GamePlayUI
{
    public void OnPhotoBoothClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomePhotoBooth);
        PhotoBoothObj?.SetActive(true);
    }
}
