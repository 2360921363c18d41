using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Ui;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.ChestRoom;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Tests.GameFlow;
using Room = Glossworks.Game.Screens.ChestRoom.ChestRoom;

namespace Glossworks.Game.Tests.Screens;

/// <summary>
/// The real game scene with three keys held and the chest room opened by the HUD over its home screen,
/// scripted videos, and a chest catalogue of two lipsticks ("lipstick_21" first, then "lipstick_20").
/// </summary>
internal sealed class ChestRoomFixture : IDisposable
{
    public const string FirstPrize = "lipstick_21", SecondPrize = "lipstick_20";

    public LevelClearKit Kit { get; }
    public Room Room { get; private set; } = null!;

    /// <param name="visits">Chest rooms visited before this one (chooses the key cycle of the best prize).</param>
    /// <param name="owned">Chest lipsticks owned already.</param>
    public ChestRoomFixture(int visits = 0, params string[] owned)
    {
        Kit = new LevelClearKit(level: 5);
        Kit.Ads.RewardedAvailable = true;
        World.Assets.Register(MetagameManager.ChestLipStickStore, _ => new StoreData
        {
            ItemsType = StoreItemType.Lipstick, itemIDs = new() { SecondPrize, FirstPrize }, itemUnlockOrder = new() { FirstPrize, SecondPrize },
        });
        User.ChestRoomOpenCount = visits;
        User.chestRoomOpenKeyCount = 3;
        foreach (var id in owned) User.unlockedItems.Add(id);
    }

    public World World => Kit.World;
    public HeadlessHost Host => Kit.Host;
    public UserData User => Kit.User;
    public HUD Hud => Kit.World.GetSingleton<HUD>()!;
    public GamePlayUI Screen => Kit.Screen;

    /// <summary>Loads the home screen, has the HUD open the room and lets the room's entry run.</summary>
    public Room Open()
    {
        Kit.Load();
        Host.Run(1f);
        Room = Hud.OpenChestRoom()!;
        Assert.NotNull(Room);
        Host.Step();
        return Room;
    }

    public UserData Stored() => World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    public ChestRoomGridBox Box(int i) => Room.boxesList[i];

    /// <summary>Taps a box where it shows on the screen.</summary>
    public void Tap(int box)
    {
        Host.Tap(Box(box).GetComponent<RectTransform>()!.ScreenCenter());
        Host.Step();
    }

    public void Tap(Component c)
    {
        Assert.True(Shows(c), $"'{c.sceneObject.name}' does not show");
        Host.Tap(c.GetComponent<RectTransform>()!.ScreenCenter());
        Host.Step();
    }

    public bool[] KeysShown => Room.Keys.Select(k => k.isOn).ToArray();
    public bool Blocked => Hud.TouchBlocker!.activeSelf;

    public static bool Shows(Component? c) => c != null && !c.IsDestroyed && c.sceneObject.activeInHierarchy;
    public static bool Shows(SceneObject? o) => o != null && !o.IsDestroyed && o.activeInHierarchy;

    public void Dispose() => Kit.Dispose();
}
