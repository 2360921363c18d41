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
        ShineCoat(CurrentLevel);
        CurrentLevel?.OnCurrentWorkComplete();
        FindObjectOfType<GamePlayUI>()?.OnCompleteSubLevel();
    }

    /// <summary>A sweep of light over the paint the finished stage laid (the paint layer of the level's stages).</summary>
    private static void ShineCoat(Glossworks.Game.LevelPlay.Level? level)
    {
        var paint = level != null && level.SubLevelIndex >= 0 && level.SubLevelIndex < level.SubLevels.Length
            ? level.SubLevels[level.SubLevelIndex].LipOriginal : null;
        if (paint == null) return;
        (paint.GetComponent<Glossworks.Game.Screens.Effects.CoatShine>() ?? paint.AddComponent<Glossworks.Game.Screens.Effects.CoatShine>()).Play();
    }

    /// <summary>The current stage may be finished by the player: the screen offers its next button.</summary>
    public void EnableNextButton() => FindObjectOfType<GamePlayUI>()?.EnableNextButton();
}
