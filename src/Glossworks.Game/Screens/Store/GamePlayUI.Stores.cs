using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Services;

namespace Glossworks.Game.Screens.GamePlay;

public sealed partial class GamePlayUI
{
    public const string LipstickStoreScene = "StoreScene";
    public const string FrameStoreScene = "FrameStoreScene";

    /// <summary>
    /// The home screen's store badge: a store whose next coin item the player can afford raises its HUD
    /// flag; the lipstick-store badge shows while either flag is up (also one raised by another screen).
    /// </summary>
    private void UpdateStoreBadges(UserData u)
    {
        var hud = HUD.hud;
        var metagame = MetagameManager.GetInstance();
        if (hud == null) return;
        if (metagame != null)
        {
            if (Affordable(metagame, MetagameManager.CoinLipstickStore, u)) hud.haveLipStickStoreNotification = true;
            if (Affordable(metagame, MetagameManager.CoinFrameStore, u)) hud.haveFrameStoreNotification = true;
        }
        if (hud.haveLipStickStoreNotification || hud.haveFrameStoreNotification) LipstickStoreNotification?.sceneObject.SetActive(true);
    }

    private bool Affordable(MetagameManager metagame, string catalogue, UserData u)
    {
        var store = World.Assets.TryLoad<StoreData>(catalogue);
        if (store == null) return false;
        try { return u.primaryCurrency >= metagame.NextPurchaseCoin(store); }
        finally { World.Assets.Release(catalogue); }
    }

    public void OnStoreBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomeLipsStickStore);
        World.Scenes.LoadScene(LipstickStoreScene);
    }

    public void OnFrameStoreBtnClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.HomeFramesStore);
        World.Scenes.LoadScene(FrameStoreScene);
    }
}
