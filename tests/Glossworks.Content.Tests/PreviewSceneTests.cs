/*
 * Checks that an asset path can be turned into a viewable scene and that a path naming no asset is
 * rejected. PreviewScene.Register ties the path to a world; the host then loads the scene by its
 * fixed name and steps once before the test looks for a camera and drawn meshes.
 */
using Glossworks.Content.Preview;
using Glossworks.Engine;

namespace Glossworks.Content.Tests;

public class PreviewSceneTests
{
    [Theory]
    [InlineData("Skins/Skin0")]
    [InlineData("Levels/Level21")]
    [InlineData("ExoticLevels/Level3")]
    [InlineData("DailyBonusLevels/Level83")]
    [InlineData("BonusLevels/Level1")]
    [InlineData("BadLips/Lips_Bad4")]
    [InlineData("BonusLevelLips/BonusLevelLip_1")]
    [InlineData("ToolsDisplay/lipstick_12")]
    [InlineData("ToolsDisplay/lasergun_3")]
    [InlineData("Tools/roller")]
    [InlineData("Tools/All")]
    [InlineData("Key/KeyInLip")]
    [InlineData("Frames/frame_25")]
    [InlineData("Icons/Chest")]
    [InlineData("Icons/All")]
    [InlineData("Stencils/Zigzag")]
    public void Each_kind_of_asset_builds_a_scene_with_a_camera_and_something_to_see(string path)
    {
        var host = new HeadlessHost(1, 540, 960, 96f);
        PreviewScene.Register(host.World, path);
        host.LoadScene(PreviewScene.Name);
        host.Step();
        Assert.NotNull(host.World.FindObjectOfType<Camera>());
        // A renderer counts only if it is active, enabled and has a mesh, so a hidden or empty
        // object can't pass as something to see.
        var drawn = host.World.FindObjectsOfType<MeshRenderer>().Where(r => r.isActiveAndEnabled && r.GetComponent<MeshFilter>()?.mesh != null).ToList();
        // more than the backdrop
        Assert.True(drawn.Count >= 2, $"{path}: {drawn.Count} things drawn");
    }

    /// <summary>
    /// The first three use a known folder with an item that doesn't exist; the last matches no
    /// folder. Register itself must throw, before a scene is loaded.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level999")]
    [InlineData("Frames/frame_99")]
    [InlineData("ToolsDisplay/lipstick_77")]
    [InlineData("Nothing")]
    public void Unknown_paths_are_refused(string path)
    {
        Assert.False(PreviewScene.Exists(ContentLibrary.Shared, path));
        Assert.Throws<AssetNotFoundException>(() => PreviewScene.Register(new HeadlessHost(1, 540, 960, 96f).World, path));
    }
}
