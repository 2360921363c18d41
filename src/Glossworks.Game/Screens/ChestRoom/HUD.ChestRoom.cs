using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's chest room, opened from the level-clear screen when three keys are held.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the chest room screen.</summary>
    public SceneObject? ChestRoomTemplate;

    /// <summary>Opens a fresh chest room over the current screen: white diamond count, key slots hidden (the room shows its own).</summary>
    public ChestRoom.ChestRoom? OpenChestRoom()
    {
        if (CurrencyText != null) CurrencyText.color = Color.white;
        ChestRoomKeysHolder?.SetActive(false);
        if (ChestRoomTemplate == null) return null;
        var room = Instantiate(ChestRoomTemplate);
        room.SetActive(true);
        return room.GetComponent<ChestRoom.ChestRoom>();
    }
}
