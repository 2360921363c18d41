using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.ToolUnlock;

namespace Glossworks.Game.Screens.GamePlay;

/// <summary>The home screen's tool progress: its row and the timed check that may unlock the next tool.</summary>
public sealed partial class GamePlayUI
{
    /// <summary>Tool-unlock progress row on the home panel.</summary>
    public ToolsUnlockProgression? toolsProgressionObj;

    /// <summary>Seconds after set-up at which the tool check runs: after the daily-challenge check (0.1 s) and 0.7 s more.</summary>
    public const float ToolsCheckDelay = 0.8f;

    /// <summary>
    /// Set-up: the exotic-level check, and on a normal home screen (not exotic, not a gallery replay, no
    /// daily challenge showing) the tool check, which follows the daily-challenge check. It runs past the seventh daily challenge too,
    /// when there is no daily check any more, so the tools keep coming.
    /// </summary>
    private void ScheduleHomeChecks()
    {
        ScheduleExoticCheck();
        var m = Manager;
        if (m != null && (m.IsDailyBonusGame || m.IsExoticLevel || m.IsPlayAgainFromGallery)) return;
        HUD.hud?.BlockTouches();
        Invoke(nameof(UpdateToolsProgression), ToolsCheckDelay);
    }

    /// <summary>Advances the tool counters (which may open the new-tool popup), marks the row and lowers the touch blocker.</summary>
    public void UpdateToolsProgression()
    {
        // a daily challenge that became due in the meantime has the scene load again for it
        if (Manager is { IsDailyBonusGame: true }) return;
        Manager?.UpdateToolsProgression();
        toolsProgressionObj?.UpdateStates();
        HUD.hud?.RemoveTouchBlocks();
    }
}
