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
    /// <summary>The free-item offer with its video button held at the strong beat of its pulse.</summary>
    public const string GlowPeakScene = "GlowPeakScene";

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
        Register(GlowPeakScene);
    }
}

/// <summary>Starts the level once the home screen has settled, then keeps popping the emojis (in the emoji scene).</summary>
public sealed class EffectLook : Component
{
    public string scene = "";

    protected override void Start()
    {
        if (scene == EffectLookScenes.GlowPeakScene)
        {
            Invoke(nameof(OpenOffer), 1f);
            Invoke(nameof(HoldAtBeat), 3f);
        }
        else Invoke(nameof(Play), 1f);
    }

    public void OpenOffer() => Glossworks.Game.Screens.Hud.HUD.hud?.NewLipstickRVUnlockPopup();

    public void HoldAtBeat()
    {
        foreach (var glow in World.FindObjectsOfType<UIImageGlowEffect>())
            glow.pulseSeq?.Goto(0.25f);
    }

    public void Play()
    {
        World.FindObjectOfType<GamePlayUI>(true)?.StarOnPlayBtnClick();
        if (scene == EffectLookScenes.EmojiPopScene) InvokeRepeating(nameof(Pop), 0.5f, 0.8f);
        // as if the finger had just been lifted: the idle hint follows after its wait
        var tool = Glossworks.Game.GameFlow.GameManager._instance?.CurrentLevel?.brushController;
        if (scene == EffectLookScenes.DesignTipScene && tool != null) tool.Touch = (int)TouchPhase.Ended;
    }

    public void Pop()
    {
        var layer = World.FindObjectOfType<ImogiesAnimLayer>();
        layer?.PlayEmogiesAllPosition();
    }
}
