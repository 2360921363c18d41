using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.ToolUnlock;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The home screen's tool progress: its row and the timed check that may unlock the next tool.</summary>
public sealed partial class GamePlayUI
{
    /// <summary>Tool-unlock progress row on the home panel.</summary>
    public ToolsUnlockProgression? toolsProgressionObj;

    /// <summary>Seconds after set-up at which the daily-challenge check runs, and after it the tool check.</summary>
    public const float DailyCheckDelay = 0.1f, ToolsCheckDelay = 0.7f;

    /// <summary>
    /// Set-up of a normal home screen (not exotic, not a gallery replay, no daily challenge showing):
    /// the daily check, which leads on to the tool check. Past the seventh daily challenge there is no
    /// daily check, and the tool check runs on its own at the same moment, so the tools keep coming.
    /// </summary>
    private void ScheduleToolsCheck(UserData u)
    {
        if (u.dailyBonusLastPlayedDay <= 6) Invoke(nameof(CheckStartDailyBonus), DailyCheckDelay);
        else ToolsCheckAfter(DailyCheckDelay + ToolsCheckDelay);
    }

    /// <summary>No daily challenge starts by itself here: the tool check follows.</summary>
    public void CheckStartDailyBonus() => ToolsCheckAfter(ToolsCheckDelay);

    private void ToolsCheckAfter(float seconds)
    {
        HUD.hud?.BlockTouches();
        Invoke(nameof(UpdateToolsProgression), seconds);
    }

    /// <summary>Advances the tool counters (which may open the new-tool popup), marks the row and lowers the touch blocker.</summary>
    public void UpdateToolsProgression()
    {
        Manager?.UpdateToolsProgression();
        toolsProgressionObj?.UpdateStates();
        HUD.hud?.RemoveTouchBlocks();
    }
}
