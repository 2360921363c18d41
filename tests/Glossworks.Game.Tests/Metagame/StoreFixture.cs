using Glossworks.Content;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Platform.Fakes;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.Metagame.Stores;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Store;
using Glossworks.Game.Services;
using Glossworks.Game.Tests.GameFlow;
using StoreComponent = Glossworks.Game.Screens.Store.Store;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>
/// The real store scenes on the content's catalogues and display models, with the player record on a
/// temporary folder, fake outside services and a recording renderer. "GameScene" is a stand-in that
/// only marks that it was loaded.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    public const string HomeMarker = "HomeSceneStandIn";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-store-" + Guid.NewGuid().ToString("N"));

    public StoreFixture(int seed = 12345)
    {
        Host = new HeadlessHost(seed);
        var w = World;
        StorageServices.Install(w, DataFolder.Resolve(_folder));
        Platform = FakePlatform.Install(w);
        w.Renderer = Renderer;
        Controller = UserDataController.getController(w);
        Controller.initialize();
        var lib = ContentLibrary.Shared;
        foreach (var (id, look) in lib.LipstickLooks)
        {
            var l = look;
            w.Assets.Register("ToolsDisplay/" + id, x => ToolModels.ItemDisplay(x, "lipstick", l));
        }
        foreach (var (id, look) in lib.LaserGunLooks)
        {
            var l = look;
            w.Assets.Register("ToolsDisplay/" + id, x => ToolModels.ItemDisplay(x, "lasergun", l));
        }
        StoreScene.Register(w);
        StoreScene.EnsureContent(w, lib);
        w.Scenes.Register("GameScene", x => x.CreateObject(HomeMarker));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakePlatform Platform { get; }
    public RecordingRenderer Renderer { get; } = new();
    public UserDataController Controller { get; }
    public UserData Data => Controller.userData!;
    public ScriptedAdMediation Ads => Platform.Ads;
    public IEnumerable<string> EventNames => Platform.EventLog.Names;
    public MetagameManager Metagame => World.GetSingleton<MetagameManager>()!;
    public StoreUI Screen => World.FindObjectOfType<StoreUI>()!;

    /// <summary>Loads a store scene and lets its first frames run (pictures are made 0.01 s apart).</summary>
    public StoreUI Open(string scene = StoreScene.Name)
    {
        World.Scenes.LoadScene(scene);
        Host.Steps(3);
        Host.Run(0.5f);
        return Screen;
    }

    /// <summary>Makes the rewarded video ready (the mediation service has started and loaded one).</summary>
    public void VideoReady()
    {
        Ads.Events.RaiseInitializationCompleted();
        Host.Run(0.1f);
        Ads.RewardedAvailable = true;
    }

    /// <summary>The video shown plays to its end and the reward is earned (or is closed early).</summary>
    public void FinishVideo(bool rewarded)
    {
        Ads.Events.RaiseRewardedVideoOpened();
        Host.Step();
        if (rewarded) Ads.Events.RaiseRewardedVideoRewarded();
        Ads.Events.RaiseRewardedVideoClosed();
        Host.Steps(2);
    }

    public StoreComponent StoreOf(StoreItemType kind) => World.FindObjectsOfType<StoreComponent>().Single(s => s.storeItemsType == kind);

    public StorePage Page(string catalogue) =>
        World.FindObjectsOfType<StorePage>().Single(p => p.sceneObject.name == "Page_" + catalogue["Stores/".Length..]);

    public StoreData Catalogue(string path) => World.Assets.Load<StoreData>(path);

    public void Own(params string[] ids)
    {
        foreach (var id in ids)
            if (!Data.unlockedItems.Contains(id)) Data.unlockedItems.Add(id);
    }

    /// <summary>Taps the middle of a control through the pointer, as a player would.</summary>
    public void Tap(Component c)
    {
        var page = c.GetComponent<StorePage>() ?? c.transform.parent?.GetComponentInParent<StorePage>();
        if (page?.store != null && page.store.pages.IndexOf(page) != page.store.currentPage) page.store.ShowPage(page.store.pages.IndexOf(page), animate: false);
        Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
        Host.Step();
    }

    public bool TouchesBlocked => World.GetSingleton<HUD>()?.TouchBlocker?.activeSelf == true;

    /// <summary>The record as the save store holds it now.</summary>
    public UserData Stored() => World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    /// <summary>The cell the in-use marker of <paramref name="page"/> sits on, or null when it is hidden.</summary>
    public static StoreItem? MarkedCell(StorePage page)
    {
        var m = page.SelectedItemMarker!;
        if (!m.sceneObject.activeInHierarchy) return null;
        return m.parent?.GetComponent<StoreItem>();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
