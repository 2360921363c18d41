using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Services;

/// <summary>
/// Writes to the two analytics sinks installed on the world. An absent sink drops the event
/// (the game never depends on analytics).
/// </summary>
public static class Analytics
{
    public static void LogEvent(World world, string name) =>
        world.Services.Get<IEventLog>()?.LogEvent(name);

    public static void LogEvent(World world, string name, string key, string value) =>
        world.Services.Get<IEventLog>()?.LogEvent(name, new Dictionary<string, string> { [key] = value });

    public static void Progression(World world, ProgressionStatus status, string name, long score) =>
        world.Services.Get<IProgressionTracker>()?.AddProgressionEvent(status, name, score);

    /// <summary>Event log entry in the world whose frame runs on this thread.</summary>
    public static void LogEvent(string name)
    {
        var w = World.CurrentOrNull;
        if (w != null) LogEvent(w, name);
    }

    public static void LogEvent(string name, string key, string value)
    {
        var w = World.CurrentOrNull;
        if (w != null) LogEvent(w, name, key, value);
    }
}

/// <summary>
/// The event vocabulary: every name the game writes to the event log, the parameter keys and the
/// progression names. Screens log these constants, never their own spellings.
/// </summary>
public static class AnalyticsEvents
{
    // ---- parameters ----
    public const string ParamLevel = "Level";
    public const string ParamExoticLevel = "ExoticLevel";
    public const string ParamGalleryLevel = "GalleryLevel";
    /// <summary>"Level_" + a number: the value of every parameter.</summary>
    public static string LevelValue(long number) => "Level_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>"Day_" + the daily challenge's day: the key of the daily-challenge events.</summary>
    public static string DayKey(int day) => "Day_" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- progression tracker names ----
    public const string ProgressionLevel = "Level";
    public const string ProgressionExoticLevel = "ExoticLevel";

    // ---- level progress ----
    public const string GameLevelStart = "Progression-Game-LevelStart";
    public const string BonusGameLevelStart = "Progression-BonusGame-LevelStart";
    public const string ExoticLevelStart = "Progression-Exotic-LevelStart";
    public const string GalleryLevelStart = "Progression-GalleryLevel-LevelStart";
    public const string DailyChallengeLevelStart = "Progression-DailyChallenge-LevelStart";
    public const string GameLevelComplete = "Progression-Game-LevelComplete";
    public const string BonusGameLevelComplete = "Progression-BonusGame-LevelComplete";
    public const string GameExoticLevelComplete = "Progression-Game-ExoticLevelComplete";
    public const string GalleryLevelComplete = "Progression-GalleryLevel-LevelComplete";
    public const string DailyChallengeLevelComplete = "Progression-DailyChallenge-LevelComplete";

    // ---- rewarded-video flow ----
    public const string MediationRV = "Mediation-RV";
    public const string MediationRVOpenFailed = "Mediation-RV-OpenFailed";
    /// <summary>Completed with "-Con" or "-NCon".</summary>
    public const string MediationRVNotLoaded = "Mediation-RV-NotLoaded";
    /// <summary>Completed with "-Con" or "-NCon".</summary>
    public const string MediationRVLoadFailed = "Mediation-RV-LoadFailed";

    // ---- home and level flow ----
    public const string HomeGallery = "Button-Home-Gallery";
    public const string HomeLipsStickStore = "Button-Home-LipsStickStore";
    public const string HomeFramesStore = "Button-Home-FramesStore";
    public const string HomeDailyBonus = "Button-Home-DailyBonus";
    public const string RVGameLevelSkip = "Button-RV-Game-LevelSkip";
    public const string RVGameDailyBonusLevelSkip = "Button-RV-Game-DailyBonusLevelSkip";
    public const string HomePhotoBooth = "Button-Home-PhotoBooth";

    // ---- level clear ----
    public const string RVGameOver2xMysteryBoxFill = "Button-RV-GameOver-2xMysteryBoxFill";
    public const string RVGameOver3xMysteryBoxFill = "Button-RV-GameOver-3xMysteryBoxFill";
    public const string GameOverMysteryBoxFillNothanks = "Button-GameOver-MysteryBoxFillNothanks";
    public const string GameOverChestOpen = "Button-GameOver-ChestOpen";
    public const string RVGameOverGetAwesomeFrame = "Button-RV-GameOver-GetAwesomeFrame";
    public const string RVExoticLevelGameOverReward2x = "Button-RV-ExoticLevel_GameOver-Reward2x";
    public const string ExoticLevelGameOverNothanks = "Button-ExoticLevel_GameOver-Nothanks";

    // ---- mystery box ----
    public const string RVMysteryBoxOpen = "Button-RV-MysteryBox-Open";
    public const string RVMysteryBox3xDiamond = "Button-RV-MysteryBox-3xDiamond";
    public const string MysteryBoxNoThanks = "Button-MysteryBox-NoThanks";

    // ---- unlock and reward popups ----
    public const string RVExoticLevelPopupUnlock = "Button-RV-ExoticLevelPopup-Unlock";
    public const string ExoticLevelPopupLoseIt = "Button-ExoticLevelPopup-LoseIt";
    public const string ExoticLevelPopupBack = "Button-ExoticLevelPopup-Back";
    public const string RVBonusGameComplete5XReward = "Button-RV-BonusGameComplete-5XReward";
    public const string RVBonusGameCompletePlayAgain = "Button-RV-BonusGameComplete-PlayAgain";
    public const string BonusGameCompleteNoThanks = "Button-BonusGameComplete-NoThanks";
    public const string RVLipstickUnlockPopupGetIt = "Button-RV-RVLipstickUnlockPopup-GetIt";
    public const string RVLipstickUnlockPopupUseIt = "Button-RV-RVLipstickUnlockPopup-UseIt";
    public const string RVLipstickUnlockPopupNoThanks = "Button-RV-RVLipstickUnlockPopup-NoThanks";
    public const string RVOutOfKeyAddKey = "Button-RV-OutOfKey-AddKey";
    public const string OutOfKeyNoThanks = "Button-OutOfKey-NoThanks";

    // ---- stores ----
    public const string StoreSelectItemPrefix = "Button-Store-SelectItem-";
    public static string StoreSelectItem(string itemId) => StoreSelectItemPrefix + itemId;
    public const string StoreUnlock = "Button-Store-Unlock";
    public const string RVStoreUnlock = "Button-RV-Store-Unlock";

    // ---- mini store ----
    public const string DiamondMiniStoreFrameUnlock = "Button_Diamond_MiniStore_FrameUnlock";
    public const string DiamondMiniStoreLipStickUnlock = "Button_Diamond_MiniStore_LipStickUnlock";
    public const string RVMiniStoreFrameUnlock = "Button_RV_MiniStore_FrameUnlock";
    public const string RVMiniStoreLipStickUnlock = "Button_RV_MiniStore_LipStickUnlock";
    public const string RVMiniStoreDiamondReward = "Button_RV_MiniStore_DiamondReward";

    // ---- daily challenge ----
    public const string RVDailyBonusRewardGetIt = "Button-RV-DailyBonusReward-GetIt";
    public const string DailyBonusRewardNoThanks = "Button-DailyBonusReward-NoThanks";
    public const string DailyBonusStartStartPlay = "Button-DailyBonusStart-StartPlay";
    public const string DailyBonusStartClose = "Button-DailyBonusStart-Close";

    // ---- gallery and photo booth ----
    public const string GalleryScreenImageClick = "Button-GalleryScreen-ImageClick";
    public const string GalleryScreenExoticUnlock = "Button-GalleryScreen-ExoticUnlock";
    public const string RVGalleryPreviewPlayAgain = "Button-RV-GalleryPreview-PlayAgain";
    public const string GalleryPreviewBackToGallery = "Button-GalleryPreview-BackToGallery";
    public const string PhotoBoothShutterClick = "Button-PhotoBooth-ShutterClick";
    public const string PhotoBoothNoThanks = "Button-PhotoBooth-NoThanks";

    // ---- the level start / complete calls, with their parameter and progression record ----

    /// <summary>A normal level starts: event with "Level" = "Level_" + level, progression start "Level".</summary>
    public static void LogGameLevelStart(World w, long level)
    {
        Analytics.LogEvent(w, GameLevelStart, ParamLevel, LevelValue(level));
        Analytics.Progression(w, ProgressionStatus.Start, ProgressionLevel, level);
    }

    public static void LogBonusGameLevelStart(World w, long level)
    {
        Analytics.LogEvent(w, BonusGameLevelStart, ParamLevel, LevelValue(level));
        Analytics.Progression(w, ProgressionStatus.Start, ProgressionLevel, level);
    }

    /// <summary>An exotic level starts; the tracker carries the player's level, the event the entry's.</summary>
    public static void LogExoticLevelStart(World w, long playerLevel, long entryLevel)
    {
        Analytics.LogEvent(w, ExoticLevelStart, ParamExoticLevel, LevelValue(entryLevel));
        Analytics.Progression(w, ProgressionStatus.Start, ProgressionLevel, playerLevel);
    }

    /// <summary>A gallery replay starts; the tracker carries the player's level, the event the entry's.</summary>
    public static void LogGalleryLevelStart(World w, long playerLevel, long entryLevel)
    {
        Analytics.LogEvent(w, GalleryLevelStart, ParamGalleryLevel, LevelValue(entryLevel));
        Analytics.Progression(w, ProgressionStatus.Start, ProgressionLevel, playerLevel);
    }

    /// <summary>A daily-challenge level starts: "Day_" + day = "Level_" + challenges done.</summary>
    public static void LogDailyChallengeLevelStart(World w, long playerLevel, int day, int done)
    {
        Analytics.LogEvent(w, DailyChallengeLevelStart, DayKey(day), LevelValue(done));
        Analytics.Progression(w, ProgressionStatus.Start, ProgressionLevel, playerLevel);
    }

    /// <summary>A normal level is completed (<paramref name="level"/> before it is advanced).</summary>
    public static void LogGameLevelComplete(World w, long level)
    {
        Analytics.LogEvent(w, GameLevelComplete, ParamLevel, LevelValue(level));
        Analytics.Progression(w, ProgressionStatus.Complete, ProgressionLevel, level);
    }

    public static void LogBonusGameLevelComplete(World w, long level) =>
        Analytics.LogEvent(w, BonusGameLevelComplete, ParamLevel, LevelValue(level));

    /// <summary>An offered exotic level is completed.</summary>
    public static void LogExoticLevelComplete(World w, long entryLevel)
    {
        Analytics.LogEvent(w, GameExoticLevelComplete, ParamExoticLevel, LevelValue(entryLevel));
        Analytics.Progression(w, ProgressionStatus.Complete, ProgressionExoticLevel, entryLevel);
    }

    public static void LogGalleryLevelComplete(World w, long entryLevel) =>
        Analytics.LogEvent(w, GalleryLevelComplete, ParamGalleryLevel, LevelValue(entryLevel));

    /// <summary>A daily-challenge level is completed (<paramref name="done"/> counted after this level).</summary>
    public static void LogDailyChallengeLevelComplete(World w, int day, int done) =>
        Analytics.LogEvent(w, DailyChallengeLevelComplete, DayKey(day), LevelValue(done));
}
