using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Services;

namespace Glossworks.Game.GameFlow;

public sealed partial class GameManager
{
    /// <summary>Ends the current stage: the level enters its next work state and the screen ticks the stage off.</summary>
    public void SubLevelComplete()
    {
        HapticController.GetInstance()?.StopVibration();
        GameAudio.Play(World, SoundCues.StageComplete);
        CurrentLevel?.OnCurrentWorkComplete();
        FindObjectOfType<GamePlayUI>()?.OnCompleteSubLevel();
    }

    /// <summary>The current stage may be finished by the player: the screen offers its next button.</summary>
    public void EnableNextButton() => FindObjectOfType<GamePlayUI>()?.EnableNextButton();
}
