using Glossworks.Engine;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.ChestRoom;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Popups;
using Room = Glossworks.Game.Screens.ChestRoom.ChestRoom;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Scenes for looking at the chest room by hand (<c>--scene</c>): the game scene with three keys held
/// and the room opened over it, closed, with some chests opened, with the best lipstick found (its
/// popup left with "use it"), or with every chest lipstick owned (the diamond prize).
/// </summary>
public static class ChestRoomScenes
{
    public const string Closed = "ChestRoomScene";
    public const string SomeOpen = "ChestRoomOpenScene";
    public const string PrizeFound = "ChestRoomPrizeScene";
    public const string DiamondPrize = "ChestRoomDiamondScene";

    public static void Register(World world, GameSceneSettings settings)
    {
        void Register(string name, ChestRoomOpener opener) => world.Scenes.Register(name, w =>
        {
            var controller = UserDataController.getController(w);
            if (controller.userData == null) controller.initialize();
            var u = controller.userData!;
            if (u.SelectedSkinToneIndex < 0) u.SelectedSkinToneIndex = 1;
            u.chestRoomOpenKeyCount = 3;
            if (opener.ownAllChestLipsticks)
                foreach (var id in ContentLibrary.Shared.Store("Stores/Chest_LipStickStore").itemIDs)
                    if (!u.unlockedItems.Contains(id)) u.unlockedItems.Add(id);
            GameScene.Build(w, settings);
            w.CreateObject("ChestRoomOpener").AddComponent(opener);
        });
        Register(Closed, new ChestRoomOpener());
        Register(SomeOpen, new ChestRoomOpener { boxesToOpen = new[] { 0, 4 }, bestAt = 1 });
        Register(PrizeFound, new ChestRoomOpener { boxesToOpen = new[] { 2, 4 }, bestAt = 2 });
        Register(DiamondPrize, new ChestRoomOpener { boxesToOpen = new[] { 1 }, bestAt = 3, ownAllChestLipsticks = true });
    }
}

/// <summary>Opens the chest room once the home screen has settled, then taps the chosen chests one by one.</summary>
public sealed class ChestRoomOpener : Component
{
    /// <summary>Grid places of the chests to open, in order.</summary>
    public int[] boxesToOpen = Array.Empty<int>();
    /// <summary>Keys held when the best box is opened in the first key cycle (0: leave the room's own draw).</summary>
    public int bestAt;
    public bool ownAllChestLipsticks;

    private Room? _room;
    private int _next;

    protected override void Start() => Invoke(nameof(Open), 1f);

    public void Open()
    {
        _room = HUD.hud?.OpenChestRoom();
        if (_room != null) Invoke(nameof(Prepare), 0.1f);
    }

    /// <summary>After the room's entry: place the best prize where the look needs it, then start tapping.</summary>
    public void Prepare()
    {
        if (_room == null || _room.IsDestroyed) return;
        if (bestAt > 0)
        {
            _room.bestPriceInCycle = 1;
            _room.bestPrizeRrewardAtKey = bestAt;
        }
        if (boxesToOpen.Length > 0) Invoke(nameof(OpenNext), 0.6f);
    }

    public void OpenNext()
    {
        if (_room == null || _room.IsDestroyed) return;
        // the best lipstick's popup goes away with "use it", bringing the room back
        var popup = World.FindObjectOfType<NewLipstickUnlockPopup>();
        if (popup != null) popup.OnUseClick();
        else if (_next < boxesToOpen.Length && boxesToOpen[_next] < _room.boxesList.Count)
            _room.OpenBox(_room.boxesList[boxesToOpen[_next++]]);
        bool prizePending = _room.IsInvoking(nameof(Room.NewLipstickPopupOpen)) || World.FindObjectOfType<NewLipstickUnlockPopup>() != null;
        if (_next < boxesToOpen.Length || prizePending) Invoke(nameof(OpenNext), 1.2f);
    }
}
