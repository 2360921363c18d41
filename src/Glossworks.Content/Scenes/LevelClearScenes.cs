using Glossworks.Engine;
using Glossworks.Game.Gallery;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at the level-clear screen by hand (<c>--scene</c>): the game scene started from its
/// home screen and ended at once, with the mystery-box meter set so that each of its offers shows (double
/// fill, triple fill, the awesome frame), with three keys held (the chest-room button), or as the first
/// play of an exotic level (its diamond reward).
/// </summary>
public static class LevelClearScenes
{
    public const string DoubleFill = "LevelClearScene";
    public const string TripleFill = "LevelClearTripleScene";
    public const string AwesomeFrame = "LevelClearFrameScene";
    public const string ChestKeys = "LevelClearChestScene";
    public const string Exotic = "LevelClearExoticScene";

    public static void Register(World world, GameSceneSettings settings)
    {
        // the meter grows by 20 once the first store visit has been made; each start lands on its offer
        void Register(string name, float fillBefore, int keys, bool exotic) => world.Scenes.Register(name, w =>
        {
            var controller = UserDataController.getController(w);
            if (controller.userData == null) controller.initialize();
            var u = controller.userData!;
            if (u.SelectedSkinToneIndex < 0) u.SelectedSkinToneIndex = 1;
            if (u.miniStoreOpenCount == 0) u.miniStoreOpenCount = 1;
            u.mysteryBoxPercentage = fillBefore;
            u.chestRoomOpenKeyCount = keys;
            GameScene.Build(w, settings);
            w.CreateObject("LevelClearOpener").AddComponent(new LevelClearOpener { exotic = exotic });
        });
        Register(DoubleFill, 0f, 0, false);
        Register(TripleFill, 40f, 1, false);
        Register(AwesomeFrame, 20f, 2, false);
        Register(ChestKeys, 0f, 3, false);
        Register(Exotic, 0f, 0, true);
    }
}

/// <summary>Starts the level once the home screen has settled, then ends it: the level-clear panel takes over.</summary>
public sealed class LevelClearOpener : Component
{
    public bool exotic;

    protected override void Start() => Invoke(nameof(Play), 0.5f);

    public void Play()
    {
        World.FindObjectOfType<GamePlayUI>(true)?.StarOnPlayBtnClick();
        Invoke(nameof(Clear), 0.5f);
    }

    public void Clear()
    {
        var screen = World.FindObjectOfType<GamePlayUI>(true);
        var manager = GameManager._instance;
        if (screen == null) return;
        if (exotic && manager != null)
        {
            manager.IsExoticLevel = true;
            var entry = new ImageData();
            entry.InitData("look", "Exotic_Photo_look", 1, 1, true, false, "", 150, false);
            manager.CurrentPlayingLevelImageData = entry;
        }
        screen.OnLevelClear();
    }
}
