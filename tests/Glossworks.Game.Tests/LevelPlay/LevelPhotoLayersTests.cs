/*
 * Loads the game scene for several levels and tests the layers of lip and tool renderers against
 * the photo camera's culling mask. No picture is rendered: an object counts as seen when the bit
 * of its layer is set in the mask.
 */
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>What the level photo sees of a real level: the face and its lips, never the tool in the hand.</summary>
public class LevelPhotoLayersTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_photo_camera_sees_the_lips_but_none_of_the_stage_tools(long level)
    {
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960, dpi: 96f);
        var w = host.World;
        GameContent.Install(w);
        // The user data must exist, with its level and skin tone set, before LoadScene builds the
        // level from it.
        UserDataController.getController(w).initialize();
        var user = UserDataController.getController(w).userData!;
        user.level = level;
        user.SelectedSkinToneIndex = 1;
        host.LoadScene(GameScene.Name);
        host.Step();

        int mask = w.FindObjectOfType<GamePlayUI>()!.PhotoCamera!.Camera!.cullingMask;
        // Layer n is bit n of the mask: an object on layer 3 is seen when mask & 8 is not zero.
        bool Seen(SceneObject o) => (mask & (1 << o.layer)) != 0;
        var lvl = GameManager.GetInstance().CurrentLevel!;

        var lips = lvl.LipInitial!.GetComponentsInChildren<MeshRenderer>(true);
        // Assert.All passes on an empty list, so this check keeps the next one from succeeding
        // with no lips found.
        Assert.NotEmpty(lips);
        Assert.All(lips, r => Assert.True(Seen(r.sceneObject), $"the lips' {r.sceneObject.name} is left out of the photo"));
        var tools = lvl.SubLevels.Where(s => s.BrushDisplay != null)
            .SelectMany(s => s.BrushDisplay!.GetComponentsInChildren<MeshRenderer>(true)).ToList();
        Assert.NotEmpty(tools);
        Assert.All(tools, r => Assert.False(Seen(r.sceneObject), $"the tool part {r.sceneObject.name} shows in the photo"));
        Assert.Equal(ToolModels.ToolLayer, tools[0].sceneObject.layer);
    }
}
