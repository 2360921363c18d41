using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Services;

namespace Glossworks.Game.GameFlow;

/// <summary>
/// The end of a level: the photo, the gallery entry, the likes, the leaderboard and the completion
/// events, the exotic unlock, the level number and the tool counter, and the hand-over to the screen.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds after the level's end at which the screen's celebration starts.</summary>
    public const float CelebrationDelay = 0.6f;
    /// <summary>Seconds after the level's end at which the screen (or the gallery) takes over.</summary>
    public const float LevelEndScreenDelay = 2.6f;
    /// <summary>Orthographic size of the level photo.</summary>
    public const float PhotoCameraSize = 1.6f;

    private IDailyBonusManager DailyBonusManager => DailyBonus.Of(World);

    /// <summary>The player's photo frame in use, or "" for none.</summary>
    private string CurrentPhotoFrame() =>
        userData.usingItems.TryGetValue(StoreItemType.PhotoFrame, out var f) && f != null ? f : "";

    /// <summary>Renders the level photo into <see cref="FinalPhotoCamRender"/> through the gameplay screen's photo camera.</summary>
    private void TakeLevelPhoto(GamePlayUI? screen)
    {
        if (FinalPhotoCamRender != null) screen?.PhotoCamera?.Capture(FinalPhotoCamRender, PhotoCameraSize);
    }

    /// <summary>
    /// The level has reached its result. Every mode hands the screen its celebration after 0.6 s; then a
    /// daily-challenge level counts towards the challenge, an exotic level or a gallery replay updates its
    /// gallery entry, a bonus level marks itself played, and a normal level is photographed, scored,
    /// reported and stored and the player moves on to the next level. The player record is saved in every case.
    /// </summary>
    public void LevelClear()
    {
        CamController?.OnGameComplete();
        var screen = FindObjectOfType<GamePlayUI>();
        screen?.Invoke(nameof(GamePlayUI.LevelClearCelebration), CelebrationDelay);

        var controller = UserDataController.getController(World);
        var u = controller.userData!;

        if (IsDailyBonusGame)
        {
            var daily = DailyBonusManager;
            daily.OnCompleteLevel();
            Analytics.LogEvent(World, AnalyticsEvents.DailyChallengeLevelComplete,
                AnalyticsEvents.DayKey(daily.GetDailyBonusDay()), AnalyticsEvents.LevelValue(daily.NumberOfCompletedChallenges()));
            if (daily.IsAllLevelsCompleted())
            {
                IsDailyBonusGame = false;
                daily.OnDailyChallengeComplete();
                screen?.Invoke(nameof(GamePlayUI.OnDailyBonusGameComplete), LevelEndScreenDelay);
            }
            else
            {
                screen?.Invoke(nameof(GamePlayUI.OnNextLevelClick), LevelEndScreenDelay);
            }
            controller.SaveToLocal();
            return;
        }

        var entry = CurrentPlayingLevelImageData;
        // a replay mode without its gallery entry loaded the normal level (see LoadLevel) and ends as one
        bool exotic = IsExoticLevel && entry != null;
        bool galleryReplay = IsPlayAgainFromGallery && entry != null;
        if (!exotic && !galleryReplay && !IsBonusGamePlayAgain) u.currentToolsProgress += 1;

        var gallery = GalleryManager.getInstance(World);
        if (exotic)
        {
            if (IsSameEntry(entry, NextExoticLevelToDisplay))
            {
                UpdateScore();
                screen?.Invoke(nameof(GamePlayUI.OnLevelClear), LevelEndScreenDelay);
                Analytics.Progression(World, ProgressionStatus.Complete, AnalyticsEvents.ProgressionExoticLevel, entry!._levelNumber);
                Analytics.LogEvent(World, AnalyticsEvents.GameExoticLevelComplete, AnalyticsEvents.ParamExoticLevel,
                    AnalyticsEvents.LevelValue(entry._levelNumber));
                TakeLevelPhoto(screen);
                gallery.OnCompleteExoticLevel(entry, FinalPhotoCamRender!, CurrentPhotoFrame());
            }
            else
            {
                TakeLevelPhoto(screen);
                gallery.UpdateImageData(entry!, FinalPhotoCamRender!, CurrentPhotoFrame(), false);
                IsExoticLevel = false;
                if (!IsGalleryOpen) CurrentPlayingLevelImageData = null;
                Invoke(nameof(ReturnToGallery), LevelEndScreenDelay);
            }
            NextExoticLevelToDisplay = null;
        }
        else if (galleryReplay)
        {
            TakeLevelPhoto(screen);
            gallery.UpdateImageData(entry!, FinalPhotoCamRender!, CurrentPhotoFrame(), false);
            Invoke(nameof(ReturnToGallery), LevelEndScreenDelay);
            Analytics.LogEvent(World, AnalyticsEvents.GalleryLevelComplete, AnalyticsEvents.ParamGalleryLevel,
                AnalyticsEvents.LevelValue(entry!._levelNumber));
        }
        else if (IsBonusGame)
        {
            IsBonusGame = false;
            u.bonusLevelCompletedLevel = u.level - 1;
            screen?.Invoke(nameof(GamePlayUI.OnBonusGameComplete), LevelEndScreenDelay);
            Analytics.LogEvent(World, AnalyticsEvents.BonusGameLevelComplete, AnalyticsEvents.ParamLevel, AnalyticsEvents.LevelValue(u.level));
        }
        else
        {
            UpdateScore();
            screen?.Invoke(nameof(GamePlayUI.OnLevelClear), LevelEndScreenDelay);
            World.Services.Get<ILeaderboard>()?.ReportScore(u.level, GameSettings.For(World).LeaderboardId);
            Analytics.Progression(World, ProgressionStatus.Complete, AnalyticsEvents.ProgressionLevel, u.level);
            Analytics.LogEvent(World, AnalyticsEvents.GameLevelComplete, AnalyticsEvents.ParamLevel, AnalyticsEvents.LevelValue(u.level));
            var metagame = MetagameManager.GetInstance();
            if (metagame != null) metagame.FreeLipstickLevelGap += 1;
            TakeLevelPhoto(screen);
            CurrentPlayingLevelImageData = gallery.SaveImageToGallery(FinalPhotoCamRender!, u.level, DesignNumberForLevel(u.level), CurrentPhotoFrame());
            if (HaveExoticLevel())
            {
                u.exoticLevel += 1;
                int design = exoticLevelsInOrder[(int)((u.exoticLevel - 1) % exoticLevelsInOrder.Length)];
                NextExoticLevelToDisplay = gallery.SaveExoticLevelToGallery(u.exoticLevel, design, ExoticLevelReward(metagame));
            }
            u.level += 1;
        }
        controller.SaveToLocal();
    }

    private int ExoticLevelReward(MetagameManager? metagame)
    {
        if (metagame != null) return (int)metagame.GetExoticLevelRewardDiamond();
        World.Log.LogWarning("No metagame manager exists; the exotic level is unlocked without a diamond reward");
        return 0;
    }

    private static bool IsSameEntry(ImageData? a, ImageData? b) =>
        a != null && b != null && (ReferenceEquals(a, b) || a._name == b._name);

    // ---------------- likes ----------------

    /// <summary>Sets <see cref="TotalLikesInLevel"/> to the likes of the player's current level.</summary>
    public void UpdateScore() => TotalLikesInLevel = LikesForLevel(userData.level);

    /// <summary>
    /// Likes on the curve: linear between its points, the fraction between two points rounded to single
    /// precision before it scales the likes. From the curve's last level on, its last value holds.
    /// </summary>
    public long LikesForLevel(long level)
    {
        var levels = LikesPerLevelBasicLevels;
        var likes = LikesPerLevelBasicLikes;
        int last = Math.Min(levels.Length, likes.Length) - 1;
        if (last < 0 || level < levels[0]) return 0;
        if (level >= levels[last]) return likes[last];
        int i = 0;
        while (i < last - 1 && !(levels[i] <= level && level < levels[i + 1])) i++;
        long l0 = levels[i], l1 = levels[i + 1];
        float f = (float)((double)(level - l0) / (l1 - l0));
        f = Math.Clamp(f, 0f, 1f);
        double value = likes[i] + (likes[i + 1] - likes[i]) * (double)f;
        return (long)value;
    }

    /// <summary>Whether clearing the normal level of the player's current number unlocks an exotic level (4, 9, 14, …).</summary>
    public bool HaveExoticLevel() => (userData.level - 4) % 5 == 0;

    /// <summary>Whether the level after <paramref name="l"/> is preceded by the bonus level.</summary>
    public bool IsHaveBonusLevel(long l) => l >= 3 && (l + 1) % 4 == 0;
}
