using Glossworks.Engine;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The home screen's offers (exotic level, free item) and the out-of-keys popup.</summary>
public sealed partial class GamePlayUI
{
    /// <summary>Out-of-keys popup; hidden until <see cref="ShowOutOfKeyPopup"/>.</summary>
    public SceneObject? OutOfKeyPopup;

    public const float ExoticCheckDelay = 0.2f;
    /// <summary>Level clears since the free offer last showed before it shows again.</summary>
    public const int FreeItemLevelGap = 3;

    /// <summary>Shows the out-of-keys popup (the chest room schedules this by name when its keys are spent).</summary>
    public void ShowOutOfKeyPopup() => OutOfKeyPopup?.SetActive(true);

    /// <summary>Set-up: a normal home screen with no level picked from the gallery looks for a newly available exotic level.</summary>
    private void ScheduleExoticCheck()
    {
        var m = Manager;
        if (m == null || m.IsDailyBonusGame || m.IsExoticLevel || m.IsPlayAgainFromGallery || m.CurrentPlayingLevelImageData != null) return;
        Invoke(nameof(CheckForExoticLevel), ExoticCheckDelay);
    }

    /// <summary>Offers the exotic level that has just become available; the free-item offer then waits.</summary>
    public void CheckForExoticLevel()
    {
        var m = Manager;
        var gallery = GalleryManager.getInstance(World).gallery;
        if (m == null || gallery == null || gallery.ImagesList.Count == 0 || m.NextExoticLevelToDisplay == null) return;
        if (HUD.hud?.OpenExoticLevelPopup(m.NextExoticLevelToDisplay) == null) return;
        var metagame = MetagameManager.GetInstance();
        if (metagame != null) metagame.needToShowFreeLipstick = false;
    }

    /// <summary>The free-item offer, when it is due: asked for at this level clear and three clears since it last showed.</summary>
    private static void OfferFreeItem()
    {
        var metagame = MetagameManager.GetInstance();
        if (metagame == null || !metagame.needToShowFreeLipstick || metagame.FreeLipstickLevelGap < FreeItemLevelGap) return;
        HUD.hud?.NewLipstickRVUnlockPopup();
        metagame.FreeLipstickLevelGap = 0;
    }
}
