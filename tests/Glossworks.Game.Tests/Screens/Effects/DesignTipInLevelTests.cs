/*
 * Plays a real level in a headless host and checks that the design tip follows the idle hint:
 * hidden while the tool is in use, blinking after the finger lifts, hidden again on the next
 * touch. Content and user data are set up before the scene loads, and the brush reset has to
 * finish before touches are simulated through the controller's Touch value.
 */
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>A real level built by Content: its design tip blinks on the lips while the idle hint shows.</summary>
public class DesignTipInLevelTests
{
    [Fact]
    public void The_lips_blink_while_the_idle_hint_shows_and_stop_when_the_finger_is_back()
    {
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960);
        var w = host.World;
        GameContent.Install(w);
        UserDataController.getController(w).initialize();
        var user = UserDataController.getController(w).userData!;
        user.level = 2;
        user.SelectedSkinToneIndex = 1;
        host.LoadScene(GameScene.Name);
        host.Run(1f);
        var screen = w.FindObjectOfType<GamePlayUI>()!;
        screen.StarOnPlayBtnClick();
        var level = GameManager.GetInstance().CurrentLevel!;
        Assert.True(host.RunUntil(() => level.brushController.IsBreshResetComplete, 5f));

        var tipRoot = level.transform.Find(DesignTipAlongside.TipName)!.sceneObject;
        // The root is still inactive here, so without includeInactive the search would find no
        // tips.
        var tips = tipRoot.GetComponentsInChildren<DesignTip>(includeInactive: true);
        Assert.Equal(2, tips.Length);   // upper and lower lip
        Assert.False(tipRoot.activeSelf);
        // A photo camera that saw the tip's layer could put the tip into a picture.
        var photo = w.FindObjectOfType<Glossworks.Game.Gallery.PhotoCamera>(true)!.Camera!;
        Assert.All(tips, t => Assert.False(photo.SeesLayer(t.sceneObject.layer)));

        // a lifted finger and the idle wait bring the hint, and with it the tip
        level.brushController.Touch = (int)TouchPhase.Ended;
        Assert.True(host.RunUntil(() => screen.TutorialAnim!.activeSelf, 5f));
        Assert.True(tipRoot.activeSelf);
        // An active root is not enough, because the blink starts transparent; both lips must reach
        // the shown alpha in the same frame.
        Assert.True(host.RunUntil(() => tips.All(t => t.material!.color.a == DesignTip.ShownAlpha), 1f));

        level.brushController.Touch = (int)TouchPhase.Began;
        host.Step();
        Assert.False(screen.TutorialAnim!.activeSelf);
        Assert.False(tipRoot.activeSelf);
        Assert.All(tips, t => Assert.Equal(0f, t.material!.color.a));
    }
}
