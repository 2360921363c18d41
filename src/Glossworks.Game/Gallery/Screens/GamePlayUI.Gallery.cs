using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The gameplay screen's way into the gallery.</summary>
public sealed partial class GamePlayUI
{
    /// <summary>Gallery button of the home panel.</summary>
    public Button? GalleryBtnHome;

    public void OnGalleryBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomeGallery);
        HUD.hud?.OpenGalleryView();
    }

    /// <summary>
    /// Home set-up: back from a gallery replay (or from a level left while the gallery was open) the
    /// gallery opens again by itself; with an empty gallery the home gallery button hides.
    /// </summary>
    public void CheckGalleryOnHome()
    {
        var m = Manager;
        if (m != null && m.CurrentPlayingLevelImageData != null && !m.IsExoticLevel && !m.IsPlayAgainFromGallery)
            OnGalleryBtnClick();
        var gallery = GalleryManager.getInstance(World).gallery;
        if (gallery == null || gallery.ImagesList.Count == 0) GalleryBtnHome?.sceneObject.SetActive(false);
    }
}
