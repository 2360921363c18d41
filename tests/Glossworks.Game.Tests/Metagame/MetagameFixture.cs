/*
 * Builds a headless world for metagame tests: storage in a private temporary folder, then the
 * player record, the store catalogues and last the manager that works on them. Tests change Data
 * in memory, call Manager, and read Stored to see what was really saved. Dispose removes the
 * folder.
 */
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Metagame;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Tests.Metagame;

/// <summary>A world with a fresh player record on a temporary save store, small catalogues and a metagame manager.</summary>
internal sealed class MetagameFixture : IDisposable
{
    public static readonly string[] CoinLipsticks = { "lipstick_0", "lipstick_1", "lipstick_2", "lipstick_3", "lipstick_4", "lipstick_5", "lipstick_6", "lipstick_7", "lipstick_8", "lipstick_9", "lipstick_10", "lipstick_11", "lipstick_12" };
    /// <summary>
    /// Twelve frames, enough to own more than the nine at which the price stops rising.
    /// </summary>
    public static readonly string[] CoinFrames = Enumerable.Range(0, 12).Select(i => "frame_" + i).ToArray();
    public static readonly string[] CommonFrames = { "frame_c0", "frame_c1", "frame_c2" };
    public static readonly string[] RareFrames = { "frame_r0", "frame_r1" };
    public static readonly string[] ChestLipsticks = { "lipstick_c0", "lipstick_c1" };
    public static readonly string[] DailyLipsticks = { "lipstick_d0", "lipstick_d1" };
    public static readonly string[] Awesome = { "frame_a0", "frame_a1", "frame_a2" };

    /// <summary>
    /// The new Guid gives each fixture its own folder, so tests running side by side do not share a
    /// record.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glossworks-metagame-" + Guid.NewGuid().ToString("N"));

    public MetagameFixture(int seed = 12345)
    {
        Host = new HeadlessHost(seed);
        // Storage is installed before the controller is fetched and initialized, so the record
        // lives in this fixture's folder.
        StorageServices.Install(World, DataFolder.Resolve(_folder));
        Controller = UserDataController.getController(World);
        Controller.initialize();
        Register(MetagameManager.CoinLipstickStore, StoreItemType.Lipstick, CoinLipsticks);
        Register(MetagameManager.CoinFrameStore, StoreItemType.PhotoFrame, CoinFrames);
        Register(MetagameManager.MysteryFrameStoreCommon, StoreItemType.PhotoFrame, CommonFrames);
        Register(MetagameManager.MysteryFrameStoreRare, StoreItemType.PhotoFrame, RareFrames);
        Register(MetagameManager.ChestLipStickStore, StoreItemType.Lipstick, ChestLipsticks);
        Register(MetagameManager.DailyBonusLipstickStore, StoreItemType.Lipstick, DailyLipsticks);
        Register(MetagameManager.AwesomeFrames, StoreItemType.PhotoFrame, Awesome);
        Manager = World.CreateObject("MetagameManager").AddComponent<MetagameManager>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public UserDataController Controller { get; }
    public UserData Data => Controller.userData!;
    public MetagameManager Manager { get; }

    /// <summary>
    /// The store data is built in the callback with new lists, so the shared static arrays stay
    /// untouched. Without an unlockOrder the ids unlock in the order listed.
    /// </summary>
    public void Register(string path, StoreItemType type, string[] ids, string[]? unlockOrder = null) =>
        World.Assets.Register(path, _ => new StoreData
        {
            ItemsType = type,
            itemIDs = ids.ToList(),
            itemUnlockOrder = (unlockOrder ?? ids).ToList(),
        });

    /// <summary>
    /// Changes the record in memory only, without saving, and skips ids already owned so that the
    /// list holds no duplicates.
    /// </summary>
    public void Own(IEnumerable<string> ids)
    {
        foreach (var id in ids)
            if (!Data.unlockedItems.Contains(id)) Data.unlockedItems.Add(id);
    }

    /// <summary>The record as the save store holds it now.</summary>
    public UserData Stored() => World.Services.Get<SaveStore>()!.Load<UserData>(UserDataController.RecordIdentifier)!;

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still open, must not fail
        // a finished test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
