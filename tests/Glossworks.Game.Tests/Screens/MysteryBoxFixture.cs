using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.MysteryBox;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

/// <summary>
/// The real game scene with the mystery store opened by the HUD over its home screen, scripted videos,
/// and small catalogues of the caller's choice in place of the content's.
/// </summary>
internal sealed class MysteryBoxFixture : IDisposable
{
    public LevelClearKit Kit { get; }

    public MysteryBoxFixture(long level = 5)
    {
        Kit = new LevelClearKit(level);
        Kit.Ads.RewardedAvailable = true;
    }

    public World World => Kit.World;
    public HeadlessHost Host => Kit.Host;
    public UserData User => Kit.User;
    public IEnumerable<string> Events => Kit.EventNames;

    /// <summary>A catalogue used instead of the content's (call before <see cref="Open"/>).</summary>
    public void Catalogue(string path, StoreItemType type, params string[] ids) =>
        World.Assets.Register(path, _ => new StoreData { ItemsType = type, itemIDs = ids.ToList(), itemUnlockOrder = ids.ToList() });

    /// <summary>Loads the game's home screen and has the HUD open the mystery store; the box holds <paramref name="reward"/>.</summary>
    public MysteryStoreScreen Open(MysteryReward? reward = null)
    {
        Kit.Load();
        Host.Run(1f);
        var screen = HUD.hud!.OpenMysteryBox()!;
        Assert.NotNull(screen);
        if (reward is { } r) screen.Box!.reward = r;
        Host.Step();
        return screen;
    }

    public UserData Stored() => World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    public void Video(bool earned)
    {
        var e = Kit.Ads.Events;
        e.RaiseRewardedVideoOpened();
        Host.Step();
        if (earned) e.RaiseRewardedVideoRewarded();
        e.RaiseRewardedVideoClosed();
        Host.Steps(2);
    }

    public static bool Shows(Component? c) => c != null && !c.IsDestroyed && c.sceneObject.activeInHierarchy;
    public static bool Shows(SceneObject? o) => o != null && !o.IsDestroyed && o.activeInHierarchy;

    public void Tap(Component c)
    {
        Assert.True(Shows(c), $"'{c.sceneObject.name}' does not show");
        Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
        Host.Step();
    }

    public void Dispose() => Kit.Dispose();
}
