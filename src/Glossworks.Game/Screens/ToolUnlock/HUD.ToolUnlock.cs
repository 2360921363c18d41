using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.ToolUnlock;

namespace Glossworks.Game.Screens.Hud;

/// <summary>The HUD's new-tool popup.</summary>
public sealed partial class HUD
{
    /// <summary>Template of the new-tool popup.</summary>
    public SceneObject? NewToolUnlockPopupTemplate;

    /// <summary>
    /// Opens the new-tool popup over a hidden gameplay screen; with every tool already won there is
    /// nothing to present and the scene reloads instead.
    /// </summary>
    public NewToolUnlockPopup? NewToolUnlockedPopup()
    {
        var manager = GameManager._instance;
        var u = UserDataController.getController(World).userData!;
        int tools = manager?.ToolsUnlockWithOrder.Length ?? 0;
        if (u.toolsUnlockedCount >= tools)
        {
            World.Scenes.LoadScene(NewToolUnlockPopup.GameSceneName);
            return null;
        }
        if (NewToolUnlockPopupTemplate == null) return null;
        FindObjectOfType<GamePlayUI>()?.HideFull();
        var copy = Instantiate(NewToolUnlockPopupTemplate);
        copy.SetActive(true);
        return copy.GetComponent<NewToolUnlockPopup>();
    }
}
