using Glossworks.Engine;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// The three-slot mini store beside the mystery box: the next lipstick for diamonds, the next photo frame
/// for diamonds and a frame for a rewarded video. A slot with nothing to offer, or one the player cannot
/// pay for, offers diamonds for a video instead. Each slot walks its catalogue's unlock order from where
/// it stopped on the last visit; the very first visit gives the video slot's frame away.
/// </summary>
public sealed class MysteryShop : Component
{
    /// <summary>The slots in screen order.</summary>
    public MysteryShopItem[] items = Array.Empty<MysteryShopItem>();

    private static UserDataController Controller => UserDataController.getController();

    protected override void Start() => FillSlots();

    /// <summary>Fills the three slots, moves the walk counters and counts the visit (saved).</summary>
    public void FillSlots()
    {
        foreach (var item in items) item?.sceneObject.SetActive(false);
        var metagame = MetagameManager.GetInstance();
        var u = Controller.userData!;
        if (metagame == null) return;

        if (items.Length > 0 && items[0] != null)
        {
            FillPriced(items[0], metagame, MetagameManager.CoinLipstickStore, StoreItemType.Lipstick,
                () => u.ministoreSlot1DisplayCount, v => u.ministoreSlot1DisplayCount = v);
        }
        if (items.Length > 1 && items[1] != null)
        {
            FillPriced(items[1], metagame, MetagameManager.CoinFrameStore, StoreItemType.PhotoFrame,
                () => u.ministoreSlot3DisplayCount, v => u.ministoreSlot3DisplayCount = v);
        }
        if (items.Length > 2 && items[2] != null)
        {
            var slot = items[2];
            var catalogue = metagame.GetNextFrameForRvMiniStore();
            if (metagame.GetNextUnlockItemFrom(catalogue.itemUnlockOrder) == "")
            {
                World.Assets.Release(catalogue);
                slot.SetItem(DiamondOffer(metagame));
            }
            else
            {
                int counter = u.ministoreSlot2DisplayCount;
                string id = Walk(catalogue.itemUnlockOrder, ref counter, metagame.IsUnLocked);
                u.ministoreSlot2DisplayCount = counter;
                World.Assets.Release(catalogue);
                if (u.miniStoreOpenCount == 0) metagame.OnStoreItemUnlock(id);
                slot.SetOffer(id, StoreItemType.PhotoFrame, 0);
            }
            slot.sceneObject.SetActive(true);
        }

        u.miniStoreOpenCount++;
        Controller.SaveToLocal();
    }

    private void FillPriced(MysteryShopItem slot, MetagameManager metagame, string path, StoreItemType type,
        Func<int> getCounter, Action<int> setCounter)
    {
        var catalogue = World.Assets.Load<StoreData>(path);
        try
        {
            if (metagame.GetNextUnlockItemFrom(catalogue.itemUnlockOrder) == "")
            {
                slot.SetItem(DiamondOffer(metagame));
            }
            else
            {
                int counter = getCounter();
                string id = Walk(catalogue.itemUnlockOrder, ref counter, metagame.IsUnLocked);
                setCounter(counter);
                long price = metagame.NextLipsticPurchaseCoin(catalogue.itemIDs);
                if (Controller.userData!.primaryCurrency < price) slot.SetItem(DiamondOffer(metagame));
                else slot.SetOffer(id, type, (int)Math.Min(price, int.MaxValue));
            }
        }
        finally { World.Assets.Release(path); }
        slot.sceneObject.SetActive(true);
    }

    /// <summary>Twice a bonus-level prize: 500 to 580 diamonds.</summary>
    private static int DiamondOffer(MetagameManager metagame) => (int)(2 * metagame.GetBonusGamePrize());

    /// <summary>
    /// The slot's walk: from the counter (or the start, once it is at or past the end) take the next id,
    /// skipping owned ones and wrapping to the start; the counter is left just after the id found.
    /// The caller makes sure the order still holds an id not owned.
    /// </summary>
    public static string Walk(IReadOnlyList<string> order, ref int counter, Func<string, bool> owned)
    {
        if (order.Count == 0) return "";
        int p = counter < 0 || counter >= order.Count ? 0 : counter;
        for (int guard = 0; guard <= order.Count; guard++)
        {
            string id = order[p];
            p++;
            if (!owned(id))
            {
                counter = p;
                return id;
            }
            if (p >= order.Count) p = 0;
        }
        counter = p;
        return "";
    }

    /// <summary>Refreshes every slot (prices against the balance, the item in use).</summary>
    public void OnItemUpdates()
    {
        foreach (var item in items)
            if (item != null && !item.IsDestroyed) item.OnUpdateOther();
    }

    /// <summary>The close button: the mini store goes.</summary>
    public void ExitShopClick() => Destroy(sceneObject);
}
