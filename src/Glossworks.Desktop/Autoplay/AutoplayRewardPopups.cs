using Glossworks.Engine;
using Glossworks.Game.Gallery.Screens;
using Glossworks.Game.Screens.Popups;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// The offers around play, each declined the way a player in a hurry would: the free item (no thanks
/// once it shows, use it once won), the exotic level (lose it, or back from the gallery), the bonus
/// reward (no thanks once it shows). The out-of-keys popup belongs to the chest room's turn.
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Plans a tap for a reward popup that shows; false when none does.</summary>
    private bool PlanRewardPopups()
    {
        SceneObject? way = null;
        var free = _world.FindObjectOfType<NewRVLipstickUnlockPopup>();
        var exotic = free == null ? _world.FindObjectOfType<ExoticLevelUnlockPopup>() : null;
        var bonus = free == null && exotic == null ? _world.FindObjectOfType<BonusCompleteLayer>() : null;
        if (free != null) way = (free.isUnlocked ? free.continueBtn : free.noThanksButton)?.sceneObject;
        else if (exotic != null) way = (exotic.LoseItBtn is { } lose && lose.sceneObject.activeInHierarchy ? lose : exotic.BackBtn)?.sceneObject;
        else if (bonus != null && !bonus.chosen) way = bonus.NoThanksButton;
        else return false;
        return TapShownThenWait(way);
    }
}
