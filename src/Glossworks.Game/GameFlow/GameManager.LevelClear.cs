using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.GameFlow;

public sealed partial class GameManager
{
    /// <summary>
    /// The level is finished: the camera shows the finished face, the player record moves on and is
    /// saved, and the next level loads a moment later.
    /// </summary>
    public void LevelClear()
    {
        CamController?.OnGameComplete();
        var controller = UserDataController.getController(World);
        var u = controller.userData!;
        bool replay = IsExoticLevel || IsPlayAgainFromGallery;
        if (!replay && !IsBonusGamePlayAgain) u.currentToolsProgress += 1;
        if (IsBonusGame)
        {
            IsBonusGame = false;
            u.bonusLevelCompletedLevel = u.level - 1;
        }
        else if (!replay)
        {
            u.level += 1;
        }
        controller.SaveToLocal();
        var screen = FindObjectOfType<GamePlayUI>();
        if (screen != null) screen.Invoke(nameof(GamePlayUI.OnNextLevelClick), 2.6f);
    }
}
