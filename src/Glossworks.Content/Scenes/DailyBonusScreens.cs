using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Game.Metagame.DailyChallenge;

namespace Glossworks.Content.Scenes;

/// <summary>The daily challenge in the game scene: its long-lived manager, its start screen and its reward chest.</summary>
public static class DailyBonusScreens
{
    /// <summary>The daily challenge's manager (a later scene load's copy destroys itself).</summary>
    public static DailyBonusManager? CreateManager(World w)
    {
        var obj = w.CreateObject("DailyBonusManager");
        var manager = (DailyBonusManager)obj.AddComponent(new DailyBonusManager { NumLevelsInBonus = 3, dailyBonusLevels = LevelTables.dailyBonusLevels });
        return manager.IsDestroyed ? null : manager;
    }
}
