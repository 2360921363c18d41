using Glossworks.Game.Metagame;

namespace Glossworks.Game.PlayerData;

/// <summary>
/// The persisted player record. Every field is public and stored under its own name; the defaults of a
/// new record are set by <see cref="UserDataController.initDefaultValues"/>.
/// </summary>
public sealed class UserData
{
    public DateTime userdataCreatedTime;
    public int version;
    public long level;
    public long totalLikes;
    public long primaryCurrency;
    public List<string> unlockedItems = new();
    public Dictionary<StoreItemType, string> usingItems = new();
    public int chestRoomOpenKeyCount;
    public long lastKeyCollectedLevel;
    public int mysteryBoxOpenCount;
    public float mysteryBoxPercentage;
    public int ChestRoomOpenCount;
    public int toolsUnlockedCount;
    public long toolsCycleStartLevel;
    public int currentToolsProgress;
    public long bonusLevelCompletedLevel;
    public int dailyBonusLastPlayedDay;
    public int dailyBonusCompletedLevels;
    public int rvLipstickUnlockPopupDisplayCount;
    public DateTime NextDailyBonusTime;
    public int SelectedSkinToneIndex;
    public int ministoreSlot1DisplayCount;
    public int ministoreSlot2DisplayCount;
    public int ministoreSlot3DisplayCount;
    public int miniStoreOpenCount;
    public long exoticLevel;
    public int mysteryBox2xFillButtonShowCount;
    public int awesomeFrameUseCount;
}
