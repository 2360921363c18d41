using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at the screen effects by hand (<c>--scene</c>): the game scene, played from its
/// home screen, with the emojis popping at every spot, or left idle so that the hint and the design
/// tip show.
/// </summary>
public static class EffectLookScenes
{
    public const string EmojiPopScene = "EmojiPopScene";
    public const string DesignTipScene = "DesignTipScene";

    public static void Register(World world, GameSceneSettings settings)
    {
        void Register(string name) => world.Scenes.Register(name, w =>
        {
            var controller = Glossworks.Game.PlayerData.UserDataController.getController(w);
            if (controller.userData == null) controller.initialize();
            if (controller.userData!.SelectedSkinToneIndex < 0) controller.userData.SelectedSkinToneIndex = 1;
            GameScene.Build(w, settings);
            w.CreateObject("EffectLook").AddComponent(new EffectLook { scene = name });
        });
        Register(EmojiPopScene);
        Register(DesignTipScene);
    }
}

/// <summary>Starts the level once the home screen has settled, then pops the emojis (in the emoji scene).</summary>
public sealed class EffectLook : Component
{
    public string scene = "";

    protected override void Start() => Invoke(nameof(Play), 1f);

    public void Play()
    {
        World.FindObjectOfType<GamePlayUI>(true)?.StarOnPlayBtnClick();
        if (scene == EffectLookScenes.EmojiPopScene) Invoke(nameof(Pop), 0.5f);
    }

    public void Pop()
    {
        var layer = World.FindObjectOfType<ImogiesAnimLayer>();
        layer?.PlayEmogiesAllPosition();
    }
}
