using Glossworks.Engine;
using Glossworks.Game.Screens.MysteryBox;

namespace Glossworks.Desktop.Autoplay;

/// <summary>The mystery store over the level clear: leave the box (or take its prize), then close the mini store.</summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Plans a tap on the mystery store when it shows; false when it does not.</summary>
    private bool PlanMysteryStore()
    {
        var store = _world.FindObjectOfType<MysteryStoreScreen>();
        if (store == null) return false;
        var box = store.Box;
        SceneObject? target = null;
        if (box != null && !box.IsDestroyed)
        {
            foreach (var b in new Component?[] { box.loseItButton, box.loseItButtonDiamond, box.OkButton })
                if (b != null && b.sceneObject.activeInHierarchy) { target = b.sceneObject; break; }
        }
        else if (store.Shop != null && !store.Shop.IsDestroyed)
        {
            target = store.Shop.sceneObject.transform.Find("ExitShopButton")?.sceneObject;
        }
        return TapShownThenWait(target);
    }
}
