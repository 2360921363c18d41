/*
 * Drives a level through its work states by reporting stages as complete instead of painting them.
 * Kit builds a game whose levels share the given stage list; the stage tests then call StartPlay
 * and Manager.SubLevelComplete, let time pass, and read the level's state and active objects.
 * State and stage index do not move together: currentWorkState changes inside SubLevelComplete,
 * whereas SubLevelIndex advances only after a delay. Other tests cover the bonus lip, the skin
 * colour and managers that outlive a scene reload.
 */
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Tests.LevelPlay;

public class WorkStateTests
{
    /// <summary>
    /// The level paths all get the same stages, so the player level picks a level number without
    /// changing the layout. Level and skin tone are written before LoadGame, and the Skins/Skin1
    /// check relies on skin tone 1.
    /// </summary>
    private static TestLevelKit Kit(long level, bool piercing, params StageSpec[] stages)
    {
        var kit = new TestLevelKit();
        kit.AddLevel("Levels/Level0", piercing, stages);
        for (int i = 1; i < kit.LevelsInOrder.Length; i++) kit.AddLevel("Levels/Level" + kit.LevelsInOrder[i], piercing, stages);
        kit.World.MakeCurrent();
        kit.User.level = level;
        kit.User.SelectedSkinToneIndex = 1;
        kit.LoadGame();
        return kit;
    }

    [Fact]
    public void Level_waits_in_its_first_stage_until_play_starts_and_then_walks_the_states()
    {
        var kit = Kit(1, false, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f), new StageSpec(BrushType.HitParticle, 1f));
        var level = kit.Level;
        Assert.Equal(WorkStates.RemoveBadLip, level.currentWorkState);
        Assert.True(level.SubLevels[0].sceneObject.activeSelf);
        Assert.NotNull(level.SubLevels[0].badLip);
        Assert.Equal(10, level.SubLevels[0].BadLipPieces.Length);
        Assert.True(kit.Screen.HomeUI!.sceneObject.activeSelf);

        kit.Host.Run(2f);
        Assert.False(kit.Tool.IsBreshResetComplete);   // nothing plays before the player starts

        kit.StartPlay();
        Assert.False(kit.Screen.HomeUI.sceneObject.activeSelf);
        Assert.True(kit.Screen.InGameUI!.sceneObject.activeSelf);

        kit.Manager.SubLevelComplete();
        Assert.Equal(WorkStates.AddLayer, level.currentWorkState);
        Assert.False(kit.Tool.IsBreshResetComplete);    // the tool leaves at once
        Assert.True(kit.Screen.subLevelProgression[0].isOn);

        // The index moves only once the next stage has loaded, so wait for the tool before reading
        // it or completing another stage.
        kit.WaitForTool();
        Assert.Equal(1, level.SubLevelIndex);
        kit.Manager.SubLevelComplete();
        kit.WaitForTool();
        Assert.Equal(2, level.SubLevelIndex);
        Assert.False(level.SubLevels[1].sceneObject.activeSelf);

        kit.Manager.SubLevelComplete();
        Assert.Equal(WorkStates.Result, level.currentWorkState);
        Assert.False(level.brushController.sceneObject.activeSelf);
        Assert.Equal(2, kit.User.level);                 // the level clear moved the player on
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.8f)]
    public void Next_stage_loads_after_the_finished_stage_delay(bool stencil, float delay)
    {
        var kit = Kit(1, false, new StageSpec(BrushType.HitThrough, 1f, stencil), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var level = kit.Level;
        float done = kit.Host.Clock.time;
        kit.Manager.SubLevelComplete();
        // A stage that never loads runs to the 3 s limit and then fails the range check below.
        kit.Host.RunUntil(() => level.SubLevelIndex == 1, 3f);
        float took = kit.Host.Clock.time - done;
        // The change is noticed between frames, so up to one frame beyond the delay is accepted;
        // 0.001 s absorbs rounding.
        Assert.InRange(took, delay - 0.001f, delay + kit.Host.FrameSeconds + 0.001f);
        Assert.False(level.SubLevels[0].sceneObject.activeSelf);
        Assert.True(level.SubLevels[1].sceneObject.activeSelf);
    }

    [Fact]
    public void Removed_bad_lip_stage_swaps_to_the_next_stage_without_starting_it()
    {
        // level 2 drops its bad-lip stage
        var kit = Kit(2, true, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f), new StageSpec(BrushType.HitThrough, 1f));
        var level = kit.Level;
        Assert.True(level.IsRemoveBadLipDisabled);
        Assert.Equal(3, level.totalSublevels);            // 3 stages + piercing − the bad lip
        Assert.Equal(3, kit.Screen.subLevelProgression.Count);
        // Three frames are enough to move to stage 1 although play has not started; the state
        // still reads RemoveBadLip and the tool stays out until StartPlay.
        kit.Host.Steps(3);
        Assert.Equal(1, level.SubLevelIndex);
        Assert.Equal(WorkStates.RemoveBadLip, level.currentWorkState);
        Assert.Null(level.SubLevels[0].badLip);
        kit.Host.Run(1f);
        Assert.False(kit.Tool.IsBreshResetComplete);

        kit.StartPlay();                                  // the player's start plays stage 1
        kit.Manager.SubLevelComplete();
        Assert.Equal(WorkStates.AddLayer, level.currentWorkState);
        Assert.Equal(4, level.workIndex);
    }

    [Fact]
    public void Piercing_stage_is_hidden_at_start_and_shown_after_the_last_painting_stage()
    {
        var kit = Kit(1, true, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f));
        var level = kit.Level;
        Assert.False(level.PearcingLevel!.sceneObject.activeSelf);
        kit.StartPlay();
        kit.Manager.SubLevelComplete();
        kit.WaitForTool();
        kit.Manager.SubLevelComplete();
        Assert.Equal(WorkStates.Pearcing, level.currentWorkState);
        // 0.5 s outlasts the 0.4 s delay of a finished stage without a stencil, so the piercing
        // stage has replaced the painting one by now.
        kit.Host.Run(0.5f);
        Assert.True(level.PearcingLevel.sceneObject.activeSelf);
        Assert.False(level.SubLevels[1].sceneObject.activeSelf);
        Assert.Same(level.brushController, level.PearcingLevel.brushController);
    }

    [Fact]
    public void Bonus_level_uses_the_bonus_lip_and_keeps_its_bad_lip_stage()
    {
        // Kit would register regular level paths only, so this game is put together here with a
        // bonus path for player level 8 to lead to.
        var kit = new TestLevelKit();
        kit.AddLevel("BonusLevels/Level1", false, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f));
        kit.World.MakeCurrent();
        kit.User.level = 8;   // haveBadLip[7] = 0, but a bonus level keeps the stage
        kit.LoadGame();
        Assert.True(kit.Manager.IsBonusGame);
        Assert.False(kit.Level.IsRemoveBadLipDisabled);
        // The (Clone) suffix is stripped so that the name of the source object is compared.
        Assert.Equal("BadLip_bonus", kit.Level.SubLevels[0].badLip!.name.Replace("(Clone)", ""));
    }

    [Fact]
    public void Start_gives_the_initial_lip_the_skin_lip_colour()
    {
        var kit = Kit(1, false, new StageSpec(BrushType.HitThrough, 1f));
        var lip = kit.Level.LipInitial!.GetComponent<Glossworks.Engine.MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(kit.Manager.CurrentSkin!.LipColor, lip.color);
        // Same checks identity: CurrentSkin is the loaded asset itself, chosen by the skin tone
        // index that Kit stored.
        Assert.Same(kit.World.Assets.Load<Glossworks.Game.GameFlow.SkinTheme>("Skins/Skin1"), kit.Manager.CurrentSkin);
    }

    [Fact]
    public void Managers_survive_a_reload_and_their_duplicates_destroy_themselves()
    {
        var kit = Kit(1, false, new StageSpec(BrushType.HitThrough, 1f));
        var manager = kit.Manager;
        var hud = kit.Hud;
        // The two flags mark these instances, so that state as well as identity is checked after
        // the reload.
        manager.IsGalleryOpen = true;
        hud.haveLipStickStoreNotification = true;
        kit.Screen.OnNextLevelClick();
        // Two frames let the reload happen and the duplicates destroy themselves before
        // Assert.Single counts the managers.
        kit.Host.Steps(2);
        Assert.Same(manager, kit.Manager);
        Assert.Same(hud, kit.Hud);
        Assert.True(manager.IsGalleryOpen);
        Assert.True(hud.haveLipStickStoreNotification);
        Assert.Single(kit.World.FindObjectsOfType<Glossworks.Game.GameFlow.GameManager>());
        Assert.Single(kit.World.FindObjectsOfType<Glossworks.Game.Screens.Hud.HUD>());
        Assert.NotNull(kit.Level);
        Assert.False(kit.Level.IsDestroyed);
    }
}
