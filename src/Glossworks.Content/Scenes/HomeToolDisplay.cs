using System.Numerics;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.GamePlay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The home screen's display of the lipstick in use: its model stands on a slowly turning slot beside
/// the chin, in front of the face, and shows only while the home panel does.
/// </summary>
public static class HomeToolDisplay
{
    // low enough to stay clear of the tool row under the lips however many levels it shows
    public static readonly Vector3 SlotPosition = new(1.0f, -1.35f, -2.0f);
    public const float SlotScale = 0.25f;

    public static void Install(World w)
    {
        var screen = w.FindObjectOfType<GamePlayUI>(true);
        if (screen?.HomeUI == null) return;
        var slot = w.CreateObject("HomeToolSlot");
        slot.SetActive(false);
        slot.transform.position = SlotPosition;
        slot.transform.localScale = new Vector3(SlotScale);
        slot.AddComponent<Spin>();
        slot.AddComponent(new DisplayItemUpdater { ParentToAdd = slot.transform, ToolType = StoreItemType.Lipstick });
        screen.HomeUI.sceneObject.AddComponent(new ActiveAlongside { targets = new[] { slot } });
    }
}
