using Glossworks.Engine;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Metagame;

/// <summary>
/// The economy's rules in one place: store prices, the mystery-box meter, the mini store's frame
/// catalogue, the chest room's best prize and its amounts, the daily-challenge and awesome-frame
/// rewards, and the pacing of the free-lipstick offer. Reads and changes the player record and reads
/// store catalogues by asset path; owns no screen. Lives for the whole run.
/// </summary>
public sealed class MetagameManager : Component
{
    public const string CoinLipstickStore = "Stores/Coin_LipstickStore";
    public const string CoinFrameStore = "Stores/Coin_FrameStore";
    public const string MysteryFrameStoreCommon = "Stores/Mystery_FrameStoreCommon";
    public const string MysteryFrameStoreRare = "Stores/Mystery_FrameStoreRare";
    public const string ChestLipStickStore = "Stores/Chest_LipStickStore";
    public const string DailyBonusLipstickStore = "Stores/DailyBonus_LipstickStore";
    public const string AwesomeFrames = "Stores/Awesome_Frames";

    public static MetagameManager? instance => Singletons.Get<MetagameManager>();
    public static MetagameManager? GetInstance() => instance;

    /// <summary>Diamond price of the next purchase in a store, by the number of its items owned.</summary>
    private readonly long[] prizeArray = { 350, 500, 1000, 2000, 3500, 5500, 8000, 11000, 14500, 18500 };
    /// <summary>Catalogue of the mini store's video slot by opening (1 common, 2 rare).</summary>
    private readonly int[] MinistoreFrameOrder = { 1, 1, 2, 1, 1, 2, 1, 1, 2, 1, 1, 2, 1, 2 };
    /// <summary>Key cycle (1, 2 or 3) that hides the chest room's best prize, by chest room.</summary>
    private readonly int[] ChestRoomBestRewardOrder = { 2, 1, 3, 3, 2, 3 };

    /// <summary>Regular level clears since the free-lipstick offer was last shown (this run only).</summary>
    public int FreeLipstickLevelGap;
    /// <summary>The free-lipstick offer may be shown after the current level.</summary>
    public bool needToShowFreeLipstick;

    public IReadOnlyList<long> PrizeTable => prizeArray;

    private static UserData userData => UserDataController.getController().userData!;
    private static void Save() => UserDataController.getController().SaveToLocal();

    protected override void Awake()
    {
        Singletons.Claim(this);
    }

    protected override void OnDestroy() => Singletons.Release(this);

    // ---------------- owned and in-use items ----------------

    /// <summary>Adds the item to the owned items and saves.</summary>
    public void OnStoreItemUnlock(string itemId)
    {
        userData.unlockedItems.Add(itemId);
        Save();
    }

    /// <summary>Makes the item the one in use for its kind (the caller saves).</summary>
    public void OnStoreItemSelect(string itemId, StoreItemType type)
    {
        userData.usingItems[type] = itemId;
    }

    public bool IsUnLocked(string itemId) => userData.unlockedItems.Contains(itemId);

    /// <summary>The first id of the list that is not owned; "" when all are.</summary>
    public string GetNextUnlockItemFrom(IEnumerable<string> ids)
    {
        foreach (var id in ids)
            if (!IsUnLocked(id)) return id;
        return "";
    }

    // ---------------- prices ----------------

    public long NextPurchaseCoin(StoreData storeData) => NextLipsticPurchaseCoin(storeData.itemIDs);

    /// <summary>
    /// The price for the number of the listed ids already owned. With more owned items than the table
    /// has prices, the last (highest) price stands.
    /// </summary>
    public long NextLipsticPurchaseCoin(IEnumerable<string> ids)
    {
        int owned = ids.Count(IsUnLocked);
        return prizeArray[Math.Min(owned, prizeArray.Length - 1)];
    }

    // ---------------- mystery box ----------------

    /// <summary>One step of the meter: +50 while at level 3 or below with the mini store never opened, else +20. A full meter returns 100 and stores 0. Saves.</summary>
    public float UpdateMysteryBox()
    {
        var u = userData;
        float step = u.level <= 3 && u.miniStoreOpenCount == 0 ? 50f : 20f;
        float fill = u.mysteryBoxPercentage + step;
        u.mysteryBoxPercentage = fill;
        float result = fill;
        if (fill >= 100f)
        {
            u.mysteryBoxPercentage = 0f;
            result = 100f;
        }
        Save();
        return result;
    }

    /// <summary>The catalogue of the mini store's video slot. It stays loaded: the caller releases it.</summary>
    public StoreData GetNextFrameForRvMiniStore()
    {
        int k = MinistoreFrameOrder[Cycle(userData.miniStoreOpenCount, MinistoreFrameOrder.Length)];
        if (k == 1)
        {
            var common = World.Assets.Load<StoreData>(MysteryFrameStoreCommon);
            if (GetNextUnlockItemFrom(common.itemUnlockOrder) != "") return common;
            World.Assets.Release(MysteryFrameStoreCommon);
        }
        return World.Assets.Load<StoreData>(MysteryFrameStoreRare);
    }

    // ---------------- chest room ----------------

    public string GetBestRewardFromChestRoom() => WithCatalogue(ChestLipStickStore, c => GetNextUnlockItemFrom(c.itemUnlockOrder));

    /// <summary>The key cycle (1, 2 or 3) in which this chest room hides its best prize.</summary>
    public int GetChestRoomBestPrizeOpenAt() =>
        ChestRoomBestRewardOrder[Cycle(userData.ChestRoomOpenCount, ChestRoomBestRewardOrder.Length)];

    /// <summary>100, 110, 120, 130 or 140.</summary>
    public long GetChestRoomDiamondFomChest() => 10L * World.Random.Range(10, 15);

    public long GetChestRoomBestDiamondFomChest() => 300;

    public void ChestRoomComplete()
    {
        userData.ChestRoomOpenCount++;
        Save();
    }

    // ---------------- other rewards ----------------

    /// <summary>The next item of the daily-challenge catalogue not owned, with 0 diamonds; 1000 diamonds and "" once all are owned.</summary>
    public (long diamonds, string itemId) GetDailyBonusReward()
    {
        string id = WithCatalogue(DailyBonusLipstickStore, c => GetNextUnlockItemFrom(c.itemUnlockOrder));
        return id == "" ? (1000L, "") : (0L, id);
    }

    /// <summary>250 to 290 in steps of 10.</summary>
    public long GetBonusGamePrize() => 10L * World.Random.Range(25, 30);

    /// <summary>A fraction from 0.4 to 0.6 of 250..290, truncated to a multiple of 10: 100 to 170.</summary>
    public long GetExoticLevelRewardDiamond()
    {
        int prizeBase = 10 * World.Random.Range(25, 30);
        float f = World.Random.Range(0.4f, 0.6f);
        float x = f * prizeBase;
        int whole = (int)x;
        return whole / 10 * 10;
    }

    /// <summary>The awesome frames in catalogue order, wrapping after the last; counts the hand-out (the caller saves).</summary>
    public string GetAnAwesomeFrame()
    {
        var u = userData;
        string id = WithCatalogue(AwesomeFrames, c => c.itemIDs.Count == 0 ? "" : c.itemIDs[Cycle(u.awesomeFrameUseCount, c.itemIDs.Count)]);
        u.awesomeFrameUseCount++;
        return id;
    }

    // ---------------- helpers ----------------

    private T WithCatalogue<T>(string path, Func<StoreData, T> read)
    {
        var catalogue = World.Assets.Load<StoreData>(path);
        try { return read(catalogue); }
        finally { World.Assets.Release(path); }
    }

    /// <summary>Position of a counter in a cycle of <paramref name="length"/> (never negative).</summary>
    private static int Cycle(long count, int length) => (int)(((count % length) + length) % length);
}
