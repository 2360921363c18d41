using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.GameFlow;

/// <summary>Tool-unlock counting, level skips, the bonus replay, the daily challenge's start and end, and the way back to the gallery.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Number of slots of the current tool-unlock cycle: the cycle's normal levels, from the cycle's
    /// first level on, plus one slot for each bonus level played in between.
    /// </summary>
    public int LevelsInToolCycle()
    {
        var u = userData;
        if (NewToolUnlockLevelGroupCounts.Length == 0) return 0;
        int count = NewToolUnlockLevelGroupCounts[Math.Clamp(u.toolsUnlockedCount, 0, NewToolUnlockLevelGroupCounts.Length - 1)];
        int slots = 0;
        for (long l = u.toolsCycleStartLevel; l < u.toolsCycleStartLevel + count; l++)
        {
            slots++;
            if (IsHaveBonusLevel(l)) slots++;
        }
        return slots;
    }

    /// <summary>
    /// On the home screen: when the levels cleared since the last unlock fill the current cycle, the next
    /// tool unlocks and a new cycle starts at this level. Saves the player record.
    /// </summary>
    public void UpdateToolsProgression()
    {
        var controller = UserDataController.getController(World);
        var u = controller.userData!;
        // the cycle's length follows from the record; the home screen's progress row sets the same number when it is built
        TotalLevelsToUnlockNewTool = LevelsInToolCycle();
        if (!IsBonusGamePlayAgain && TotalLevelsToUnlockNewTool == u.currentToolsProgress)
        {
            // the popup shows the tool at the count before it is raised
            HUD.hud?.NewToolUnlockedPopup();
            var metagame = MetagameManager.GetInstance();
            if (metagame != null) metagame.needToShowFreeLipstick = false;
            u.currentToolsProgress = 0;
            u.toolsUnlockedCount += 1;
            u.toolsCycleStartLevel = u.level;
            TotalLevelsToUnlockNewTool = LevelsInToolCycle();
        }
        newToolProgression = u.currentToolsProgress;
        controller.SaveToLocal();
    }

    /// <summary>Skips the level being played (after a rewarded video): no photo, no likes, no exotic unlock.</summary>
    public void SkipCurrentLevel()
    {
        var controller = UserDataController.getController(World);
        var u = controller.userData!;
        if (!IsDailyBonusGame) u.currentToolsProgress += 1;
        u.level += 1;
        controller.SaveToLocal();
        FindObjectOfType<GamePlayUI>()?.OnNextLevelClick();
    }

    /// <summary>Skips the daily-challenge level being played; the last one ends the challenge with its chest.</summary>
    public void SkipCurrentDailyBonusLevel()
    {
        var daily = DailyBonusManager;
        daily.OnCompleteLevel();
        var screen = FindObjectOfType<GamePlayUI>();
        if (!daily.IsAllLevelsCompleted())
        {
            screen?.OnNextLevelClick();
            return;
        }
        IsDailyBonusGame = false;
        daily.OnDailyChallengeComplete();
        screen?.OnDailyBonusGameComplete();
    }

    /// <summary>The next level load plays the bonus level again.</summary>
    public void PlayAgainBonusGame()
    {
        IsBonusGame = true;
        IsBonusGamePlayAgain = true;
    }

    public void StratDailyBonus() => IsDailyBonusGame = true;

    /// <summary>The player closed the daily challenge's start screen.</summary>
    public void EndDailyBonus()
    {
        IsDailyBonusGame = false;
        DailyBonusManager.UserExitDailyBonus();
    }

    /// <summary>A replay has ended: back to the game scene, whose home screen reopens the gallery.</summary>
    public void ReturnToGallery()
    {
        IsPlayAgainFromGallery = false;
        World.Scenes.LoadScene("GameScene");
    }

    /// <summary>Clears the level-end state before the level-clear screen reloads the scene.</summary>
    public void Cleanup()
    {
        IsExoticLevel = false;
        if (!IsGalleryOpen) CurrentPlayingLevelImageData = null;
    }
}
