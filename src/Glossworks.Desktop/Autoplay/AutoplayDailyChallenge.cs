using Glossworks.Engine;
using Glossworks.Game.Metagame.DailyChallenge;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// The daily challenge: when one falls due the game reloads on its start screen (over the home screen,
/// which it blocks) and the driver plays it (PLAY, or the close button while it only counts down);
/// the reward chest at its end is declined (no thanks, or continue once it has opened).
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Plans a tap on the daily challenge's start screen or reward chest when one shows; false when neither does.</summary>
    private bool PlanDailyChallenge()
    {
        var start = _world.FindObjectOfType<DailyBonusStartScreen>();
        if (start != null)
        {
            var play = start.PlayBtn;
            return TapShownThenWait(play != null && play.sceneObject.activeInHierarchy && play.interactable
                ? play.sceneObject
                : start.sceneObject.transform.Find("Card/CloseButton")?.sceneObject);
        }
        var chest = _world.FindObjectOfType<DailyBonusChestOpenPopup>();
        if (chest == null) return false;
        return TapShownThenWait((chest.ContinueBtn is { } cont && cont.sceneObject.activeInHierarchy ? cont : chest.NothanksBtn)?.sceneObject);
    }
}
