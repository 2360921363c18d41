using Glossworks.Engine;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Popups;
using Room = Glossworks.Game.Screens.ChestRoom.ChestRoom;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// The chest room: tap the closed chests one by one, "use it" on the lipstick won, and when the keys run
/// out take the three keys for a video or decline them (once per showing, at the level-clear offers' chance).
/// </summary>
public sealed partial class AutoplayDriver
{
    private readonly Random _keysChoice = new(20261224);
    /// <summary>The out-of-keys popup showing now has had its offer decided.</summary>
    private bool _keysOfferDecided;

    /// <summary>Plans a tap in the chest room while it is open; false when there is none.</summary>
    private bool PlanChestRoom()
    {
        var room = _world.FindObjectOfType<Room>(true);
        if (room == null || room.IsDestroyed) return false;
        if (_levelEnd.WatchingVideo())
        {
            Idle(5);
            return true;
        }
        var target = ChestRoomTarget(room);
        if (target != null)
        {
            Tap(CentreOf(target));
            Progress();
        }
        Idle(10);
        return true;
    }

    private SceneObject? ChestRoomTarget(Room room)
    {
        var prize = _world.FindObjectOfType<NewLipstickUnlockPopup>();
        if (prize != null)
        {
            var use = prize.sceneObject.transform.Find("NewLipstickUnlockCanvas/UseButton")?.sceneObject;
            return use != null && use.activeInHierarchy ? use : null;
        }
        var keys = _world.FindObjectOfType<OutOfKeyPopup>();
        if (keys != null && keys.sceneObject.activeInHierarchy)
        {
            if (!_keysOfferDecided)
            {
                _keysOfferDecided = true;
                if (_keysChoice.NextDouble() < _levelEnd.AcceptChance && keys.extrakeyButton is { } add && add.activeInHierarchy)
                    return add;
            }
            // declined, or the video gave nothing: the way out once it shows
            return keys.NoThanksButton is { } no && no.activeInHierarchy ? no : null;
        }
        _keysOfferDecided = false;
        var hud = _world.GetSingleton<HUD>();
        if (!room.sceneObject.activeInHierarchy || (hud?.TouchBlocker != null && hud.TouchBlocker.activeInHierarchy)) return null;
        return room.boxesList.FirstOrDefault(b => !b.opened && b.sceneObject.activeInHierarchy)?.sceneObject;
    }
}
