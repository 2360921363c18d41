/*
 * Checks the tool display on the real home screen. Home builds a loaded game scene with a chosen
 * lipstick in use; one test follows the display from there into play, the other goes through the
 * store and back and checks which models are still held. Release is judged both by the asset
 * registry's in-use state and by weak references after a forced collection.
 */
using System.Runtime.CompilerServices;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>
/// The real home screen shows the model of the lipstick in use, and only while the home panel shows. The display
/// models a screen loads are held only while a scene shows them: once the store is left, its models are let go
/// (and can be collected with their meshes); the home turntable keeps its own.
/// </summary>
public class HomeToolDisplayTests
{
    /// <summary>
    /// The lipstick is written to the user data before the scene loads, since the display picks its
    /// model from there. The half second of running lets the home screen settle before a test looks
    /// at it.
    /// </summary>
    private static HeadlessHost Home(string inUse)
    {
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960);
        var w = host.World;
        GameContent.Install(w);
        UserDataController.getController(w).initialize();
        var user = UserDataController.getController(w).userData!;
        user.level = 2;
        user.SelectedSkinToneIndex = 1;
        user.usingItems[StoreItemType.Lipstick] = inUse;
        host.LoadScene(GameScene.Name);
        host.Run(0.5f);
        return host;
    }

    [Theory]
    [InlineData("lipstick_0")]
    [InlineData("lipstick_3")]
    public void The_home_screen_shows_the_lipstick_in_use_until_play_starts(string inUse)
    {
        var host = Home(inUse);
        var w = host.World;

        var display = w.FindObjectOfType<DisplayItemUpdater>()!;
        Assert.True(display.sceneObject.activeInHierarchy);
        Assert.Equal(inUse, display.displayedItemId);
        var model = display.displayItem!;
        Assert.Same(display.ParentToAdd, model.transform.parent);
        // The name is compared with that of the loaded template, so the test does not depend on
        // how the content names its models.
        Assert.Equal(w.Assets.Load<SceneObject>("ToolsDisplay/" + inUse).name, model.name);

        w.FindObjectOfType<GamePlayUI>()!.StarOnPlayBtnClick();
        // One frame after play starts the display must be inactive in the hierarchy, which also
        // covers a parent panel being switched off.
        host.Step();
        Assert.False(display.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_stores_display_models_are_let_go_when_the_store_is_left_and_the_home_turntable_keeps_its_own()
    {
        var host = Home("lipstick_3");
        var w = host.World;
        string turntable = DisplayItemUpdater.DisplayPathPrefix + "lipstick_3";

        w.FindObjectOfType<GamePlayUI>()!.OnStoreBtnClick();
        host.Run(0.5f);
        Assert.Equal(GamePlayUI.LipstickStoreScene, w.Scenes.ActiveSceneName);
        // ToArray fixes the list while the store is open. Evaluated later, the IsInUse filter
        // would run after the release and drop the very paths to be checked.
        var shownByStore = w.Assets.Paths.Where(p => p.StartsWith(DisplayItemUpdater.DisplayPathPrefix, StringComparison.Ordinal)
            && p != turntable && w.Assets.IsInUse(p)).ToArray();
        Assert.NotEmpty(shownByStore);
        var templates = Watch(w, shownByStore);

        w.Scenes.LoadScene(GameScene.Name);
        host.Run(0.5f);

        Assert.Equal(GameScene.Name, w.Scenes.ActiveSceneName);
        Assert.All(shownByStore, p => Assert.False(w.Assets.IsInUse(p), p + " is still held"));
        // Two collections are needed because objects with finalizers survive the first one; they
        // are freed only after their finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(templates, t => Assert.False(t.TryGetTarget(out _), "a display model of the store is still alive"));

        var display = w.FindObjectOfType<DisplayItemUpdater>()!;
        Assert.Equal("lipstick_3", display.displayedItemId);
        Assert.NotNull(display.displayItem);
        Assert.True(w.Assets.IsInUse(turntable));
    }

    /// <summary>
    /// Load returns strong references, which must end with this method's stack frame. NoInlining
    /// keeps them out of the caller, where they could outlive the collection, and ToArray makes the
    /// loads happen in here.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject>[] Watch(World w, IEnumerable<string> paths) =>
        paths.Select(p => new WeakReference<SceneObject>(w.Assets.Load<SceneObject>(p))).ToArray();
}
