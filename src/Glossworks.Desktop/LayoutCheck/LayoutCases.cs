using Glossworks.Content.Scenes;

namespace Glossworks.Desktop.LayoutCheck;

/// <summary>What the layout check opens: every look scene, the home screen at a few levels and a level in each kind of stage, each at each screen shape.</summary>
public static class LayoutCases
{
    /// <summary>The screen shapes the screens are laid out for: the 9:16 reference, a tall phone and a short one.</summary>
    public static readonly (int width, int height)[] Screens = { (1080, 1920), (1080, 2340), (1080, 1620) };

    /// <summary>The look scenes (the README lists them) and the home and stage scenes.</summary>
    public static IEnumerable<string> Scenes()
    {
        string[] look =
        {
            GameScene.Name, ConsentScene.Name, ConsentScene.MoreInfoLookScene, StoreScene.Name, FrameStoreScene.Name,
            GalleryPopups.GallerySceneName, GalleryPopups.GalleryPreviewSceneName, GalleryPopups.GalleryExoticSceneName,
            GalleryPopups.GalleryReplaySceneName, GalleryPopups.GallerySaveSceneName,
            ChestRoomScenes.Closed, ChestRoomScenes.SomeOpen, ChestRoomScenes.PrizeFound, ChestRoomScenes.DiamondPrize,
            EffectLookScenes.EmojiPopScene, EffectLookScenes.DesignTipScene, EffectLookScenes.GlowPeakScene,
            PhotoBoothScenes.SceneName, PhotoBoothScenes.OrbitSceneName, PhotoBoothScenes.ShotSceneName,
            LevelClearScenes.DoubleFill, LevelClearScenes.TripleFill, LevelClearScenes.AwesomeFrame, LevelClearScenes.ChestKeys, LevelClearScenes.Exotic,
            RewardPopupScenes.SettingsScene, RewardPopupScenes.SkinToneScene, RewardPopupScenes.RateUsScene,
            RewardPopupScenes.ToolsProgressScene, RewardPopupScenes.NewToolPopupScene, RewardPopupScenes.FreeItemPopupScene,
            RewardPopupScenes.BonusRewardScene, RewardPopupScenes.OutOfKeysScene,
            DailyBonusScreens.StartLookScene, DailyBonusScreens.CountdownLookScene, DailyBonusScreens.ChestLookScene,
            DailyBonusScreens.HomeLookScene, DailyBonusScreens.HomeOpenLookScene,
            MysteryPopups.SceneName, MysteryPopups.FrameSceneName, MysteryPopups.DiamondSceneName, MysteryPopups.BurstSceneName,
        };
        return look.Concat(LayoutLookScenes.SceneNames);
    }

    /// <summary>The home screens, where the face is the star: nothing may cover an eye, a brow or the lips.</summary>
    public static bool KeepsFaceClear(string scene) =>
        LayoutLookScenes.HomeLevels.Any(l => LayoutLookScenes.HomeScene(l) == scene)
        || scene == DailyBonusScreens.HomeLookScene || scene == DailyBonusScreens.HomeOpenLookScene;

    public static string RatioName((int width, int height) s) => $"{s.width}x{s.height}";
}
