/*
 * Plays the full game scene headlessly and checks what the player meets there: the home screen,
 * the touch blocker, the next button and the stage toggles. Kit registers levels, loads the game
 * and returns the kit whose Host then feeds pointer events and advances the clock. Input takes
 * effect only when frames run, so a Step or Run stands between a pointer event and the check that
 * depends on it. The last test reloads the scene to show that its service objects are not
 * duplicated.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>The real game scene: its screens and HUD reached through the pointer only.</summary>
public class GameSceneTests
{
    /// <summary>
    /// Gives the levels the same two painting stages, so a test can finish the first and still find
    /// a second one waiting. User settings go in before LoadGame, so the scene starts with them.
    /// </summary>
    private static TestLevelKit Kit()
    {
        var kit = new TestLevelKit(contentScene: true);
        var stages = new[] { new StageSpec(BrushType.HitThrough, 0.5f), new StageSpec(BrushType.HitThrough, 0.5f) };
        kit.AddLevel("Levels/Level0", false, stages);
        // Starts at 1 because the first level is registered above under the fixed path
        // "Levels/Level0"; the others take their number from LevelsInOrder.
        for (int i = 1; i < kit.LevelsInOrder.Length; i++) kit.AddLevel("Levels/Level" + kit.LevelsInOrder[i], false, stages);
        kit.World.MakeCurrent();
        kit.User.SelectedSkinToneIndex = 0;
        kit.LoadGame();
        return kit;
    }

    private static Vector2 CentreOf(Component c) => c.sceneObject.GetComponent<RectTransform>()!.ScreenCenter();

    [Fact]
    public void Tapping_the_home_screen_starts_play_and_the_next_button_finishes_the_stage()
    {
        var kit = Kit();
        var host = kit.Host;
        host.Run(1f);                                   // the touch blocker comes down at 0.9 s
        Assert.False(kit.Hud.TouchBlocker!.activeSelf);
        host.Tap(TestLevelKit.Centre);
        Assert.False(kit.Screen.HomeUI!.sceneObject.activeSelf);
        Assert.True(kit.Hud.ChestRoomKeysHolder!.activeSelf);
        kit.WaitForTool();

        host.Drag(TestLevelKit.Centre, TestLevelKit.Centre + new Vector2(40, 20), frames: 50, release: false);
        host.PointerUp();
        host.Step();
        Assert.True(kit.NextButtonShown);
        host.Run(0.6f);                                 // let it slide in
        // Read only after the slide has ended, because this one point serves both the press below
        // and the later tap.
        var next = CentreOf(kit.Screen.NextButton!);

        // a press that begins on the button moves nothing while it drags away
        var handle = kit.Tool.mainControllerHandle.position;
        host.PointerDown(next);
        host.Step();
        // Twenty moves of (-15, 10) pixels end 300 pixels across and 200 pixels along y from the
        // press, far enough to leave the button before the release.
        for (int i = 1; i <= 20; i++) { host.PointerMove(next + new Vector2(-15 * i, 10 * i)); host.Step(); }
        Assert.Equal(handle, kit.Tool.mainControllerHandle.position);
        host.PointerUp();
        host.Step();
        Assert.Equal(0, kit.Level.SubLevelIndex);       // dragged off the button: no click

        host.Tap(next);
        Assert.False(kit.NextButtonShown);
        Assert.Equal(WorkStates.AddLayer, kit.Level.currentWorkState);
        Assert.True(kit.Screen.subLevelProgression[0].isOn);
        Assert.False(kit.Screen.subLevelProgression[1].isOn);
    }

    [Fact]
    public void Home_screen_shows_the_level_title_and_blocks_touches_for_a_moment()
    {
        var kit = Kit();
        Assert.Equal("LEVEL 1", kit.Screen.LevelTextHome!.text);
        Assert.True(kit.Hud.TouchBlocker!.activeSelf);
        kit.Host.Tap(TestLevelKit.Centre);              // swallowed by the blocker
        Assert.True(kit.Screen.HomeUI!.sceneObject.activeSelf);
        kit.Host.Run(1f);
        kit.Host.Tap(TestLevelKit.Centre);
        Assert.False(kit.Screen.HomeUI.sceneObject.activeSelf);
        Assert.Equal(2, kit.Screen.subLevelProgression.Count);
    }

    [Fact]
    public void Service_objects_are_made_once_and_kept_across_reloads()
    {
        var kit = Kit();
        var sdk = Glossworks.Game.Services.SDKInitializer.instance;
        Assert.NotNull(sdk);
        kit.LoadGame();
        kit.LoadGame();
        // Same shows that the first instance survived two reloads; the Single checks add that no
        // second object was left beside it in the world.
        Assert.Same(sdk, Glossworks.Game.Services.SDKInitializer.instance);
        Assert.Single(kit.World.FindObjectsOfType<Glossworks.Game.Services.SDKInitializer>());
        Assert.Single(kit.World.FindObjectsOfType<Glossworks.Game.Services.GameQualitySetting>());
        Assert.Single(kit.World.FindGameObjectsWithTag(Glossworks.Game.Services.ApplicationHandler.Tag));
    }
}
