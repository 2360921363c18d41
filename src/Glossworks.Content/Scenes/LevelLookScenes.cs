using System.Globalization;
using Glossworks.Engine;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at particular levels by hand (<c>--scene Level6Scene</c>, best with
/// <c>--autoplay 1</c> and <c>--frames N</c>): the game scene opened on level N of the level order, as
/// if the player had reached it, so a pearl, piercing or stencil stage can be watched without playing
/// the levels before it. The levels chosen show each kind of stage early in the order.
/// </summary>
public static class LevelLookScenes
{
    /// <summary>Levels with a scene: 1 bad lip and paint, 4 stencil, 6 pearls, 7 piercing, 10 stencil, pearls and piercing.</summary>
    public static readonly IReadOnlyList<int> Levels = new[] { 1, 4, 6, 7, 10 };

    /// <summary>The game scene with the level started and its level-clear celebration (confetti and the lip sparkle) going off at once.</summary>
    public const string Celebration = "CelebrationScene";

    /// <summary>The player's record, loaded, with a skin tone chosen (so no skin picker covers the face).</summary>
    public static UserData Player(World w)
    {
        var controller = UserDataController.getController(w);
        if (controller.userData == null) controller.initialize();
        var u = controller.userData!;
        if (u.SelectedSkinToneIndex < 0) u.SelectedSkinToneIndex = 1;
        return u;
    }

    public static string NameFor(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture) + "Scene";

    public static void Register(World world, GameSceneSettings settings)
    {
        foreach (int level in Levels)
            world.Scenes.Register(NameFor(level), w =>
            {
                var u = Player(w);
                u.level = level;
                // the bonus level that comes before every fourth level counts as played
                u.bonusLevelCompletedLevel = level - 1;
                GameScene.Build(w, settings);
            });
        world.Scenes.Register(Celebration, w =>
        {
            Player(w);
            GameScene.Build(w, settings);
            w.CreateObject("CelebrationLook").AddComponent<CelebrationLook>();
        });
    }
}

/// <summary>Starts the level once the home screen has settled, then sets off the level-clear celebration over the face.</summary>
public sealed class CelebrationLook : Component
{
    protected override void Start() => Invoke(nameof(Play), 0.5f);

    public void Play()
    {
        World.FindObjectOfType<GamePlayUI>(true)?.StarOnPlayBtnClick();
        Invoke(nameof(Celebrate), 0.5f);
    }

    public void Celebrate() => World.FindObjectOfType<GamePlayUI>(true)?.LevelClearCelebration();
}
