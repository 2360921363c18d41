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
        SceneObject? target = null;
        var start = _world.FindObjectOfType<DailyBonusStartScreen>();
        var chest = start == null ? _world.FindObjectOfType<DailyBonusChestOpenPopup>() : null;
        if (start != null)
        {
            var play = start.PlayBtn;
            target = play != null && play.sceneObject.activeInHierarchy && play.interactable
                ? play.sceneObject
                : start.sceneObject.transform.Find("Card/CloseButton")?.sceneObject;
        }
        else if (chest != null)
        {
            target = (chest.ContinueBtn is { } cont && cont.sceneObject.activeInHierarchy ? cont : chest.NothanksBtn)?.sceneObject;
        }
        else return false;
        if (target != null && target.activeInHierarchy) Tap(CentreOf(target));
        Idle(10);
        Progress();
        return true;
    }
}
