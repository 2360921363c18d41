using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Game.Tests.Screens.Effects;

/// <summary>The real home screen shows the model of the lipstick in use, and only while the home panel shows.</summary>
public class HomeToolDisplayTests
{
    [Theory]
    [InlineData("lipstick_0")]
    [InlineData("lipstick_3")]
    public void The_home_screen_shows_the_lipstick_in_use_until_play_starts(string inUse)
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

        var display = w.FindObjectOfType<DisplayItemUpdater>()!;
        Assert.True(display.sceneObject.activeInHierarchy);
        Assert.Equal(inUse, display.displayedItemId);
        var model = display.displayItem!;
        Assert.Same(display.ParentToAdd, model.transform.parent);
        Assert.Equal(w.Assets.Load<SceneObject>("ToolsDisplay/" + inUse).name, model.name);

        w.FindObjectOfType<GamePlayUI>()!.StarOnPlayBtnClick();
        host.Step();
        Assert.False(display.sceneObject.activeInHierarchy);
    }
}
