using Glossworks.Engine;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.Popups;

/// <summary>Asks for a rewarded video on behalf of a popup; the prize is handed out only when the reward was earned and the popup still exists.</summary>
internal static class RewardVideo
{
    public static void Ask(Component owner, Action granted)
    {
        var mediation = MediationManager.GetInstance();
        if (mediation == null)
        {
            owner.World.Log.LogWarning("No rewarded video service exists; the offer stays");
            return;
        }
        mediation.ShowRewardVideo(ok =>
        {
            if (ok && !owner.IsDestroyed) granted();
        });
    }
}

/// <summary>A screen that hears when keys were added for a video while it is open (the chest room).</summary>
public interface IKeysAddedListener
{
    /// <summary>Keys were added: redraw them, go on with the next opening and lower the touch blocker.</summary>
    void NewKeysAdded();
}
