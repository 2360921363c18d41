using Glossworks.Engine;
using Glossworks.Game.Screens.Settings;

namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// The mystery-store screen that a full mystery-box meter opens: the gift box on top and the mini store
/// below it. Each part closes by itself; the screen goes once both are gone. Back goes to the box while
/// it is there (leave it, or take its prize once shown), then closes the mini store.
/// </summary>
public sealed class MysteryStoreScreen : Component
{
    public MysteryBoxOpen? Box;
    public MysteryShop? Shop;

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnBack);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    private bool BoxOpen => Box != null && !Box.IsDestroyed && !Box.sceneObject.IsDestroyed;
    private bool ShopOpen => Shop != null && !Shop.IsDestroyed && !Shop.sceneObject.IsDestroyed;

    public void OnBack()
    {
        if (BoxOpen && Box!.State != MysteryBoxState.Closing) Box.OnBack();
        else if (ShopOpen) Shop!.ExitShopClick();
    }

    protected override void LateUpdate()
    {
        if (!BoxOpen && !ShopOpen) Destroy(sceneObject);
    }
}
