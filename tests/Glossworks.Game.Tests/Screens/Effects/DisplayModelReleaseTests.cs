/*
 * Goes from the home screen to the lipstick store and back, and checks the release in two ways:
 * the asset registry no longer reports the paths as in use, and weak references to the templates
 * are dead after a forced collection. The paths and references have to be taken while the store is
 * open, because afterwards nothing tells a released model from one that was not loaded.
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
/// The display models a screen loads are held only while a scene shows them: once the store is left for the
/// home screen, its models are let go (and can be collected with their meshes); the home turntable keeps its own.
/// </summary>
public class DisplayModelReleaseTests
{
    [Fact]
    public void The_stores_display_models_are_let_go_when_the_store_is_left_and_the_home_turntable_keeps_its_own()
    {
        var host = new HeadlessHost(5, screenWidth: 540, screenHeight: 960);
        var w = host.World;
        GameContent.Install(w);
        UserDataController.getController(w).initialize();
        var user = UserDataController.getController(w).userData!;
        user.level = 2;
        user.SelectedSkinToneIndex = 1;
        user.usingItems[StoreItemType.Lipstick] = "lipstick_3";
        host.LoadScene(GameScene.Name);
        host.Run(0.5f);

        w.FindObjectOfType<GamePlayUI>()!.OnStoreBtnClick();
        host.Run(0.5f);
        Assert.Equal(GamePlayUI.LipstickStoreScene, w.Scenes.ActiveSceneName);
        // lipstick_3 is left out because the home turntable shows it again after the return, so it
        // stays in use.
        var shownByStore = w.Assets.Paths.Where(p => p.StartsWith(DisplayItemUpdater.DisplayPathPrefix, StringComparison.Ordinal)
            && p != DisplayItemUpdater.DisplayPathPrefix + "lipstick_3" && w.Assets.IsInUse(p)).ToArray();
        // With an empty list the release checks below would pass without testing anything.
        Assert.NotEmpty(shownByStore);
        var templates = Watch(w, shownByStore);

        w.Scenes.LoadScene(GameScene.Name);
        host.Run(0.5f);

        Assert.Equal(GameScene.Name, w.Scenes.ActiveSceneName);
        Assert.All(shownByStore, p => Assert.False(w.Assets.IsInUse(p), p + " is still held"));
        // The first collection queues finalizers, the wait lets them run, and the second frees
        // what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(templates, t => Assert.False(t.TryGetTarget(out _), "a display model of the store is still alive"));

        var display = w.FindObjectOfType<DisplayItemUpdater>()!;
        Assert.Equal("lipstick_3", display.displayedItemId);
        Assert.NotNull(display.displayItem);
        Assert.True(w.Assets.IsInUse(DisplayItemUpdater.DisplayPathPrefix + "lipstick_3"));
    }

    /// <summary>
    /// Inlined, the strong references returned by Load could stay alive in the test's own stack
    /// frame and keep the templates from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject>[] Watch(World w, IEnumerable<string> paths) =>
        paths.Select(p => new WeakReference<SceneObject>(w.Assets.Load<SceneObject>(p))).ToArray();
}
