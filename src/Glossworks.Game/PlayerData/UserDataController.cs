using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Engine.Storage;
using Glossworks.Game.Metagame;

namespace Glossworks.Game.PlayerData;

/// <summary>
/// Owns the one player record: loads or creates it at start, brings an older record up to the current
/// version, and writes it whole to the save store whenever asked. One controller per world, made on
/// first use.
/// </summary>
public sealed class UserDataController
{
    public const int USERDATA_VERSION = 14;
    public const string RecordIdentifier = "UserData.txt";

    private readonly World _world;

    /// <summary>The player record; null until <see cref="initialize"/> has run.</summary>
    public UserData? userData;

    private UserDataController(World world) { _world = world; }

    /// <summary>The controller of the current world, created on first call with an empty record.</summary>
    public static UserDataController getController() => getController(World.Current);

    public static UserDataController getController(World world)
    {
        var c = world.GetSingleton<UserDataController>();
        if (c == null)
        {
            c = new UserDataController(world);
            world.SetSingleton(c);
        }
        return c;
    }

    private SaveStore? Store => _world.Services.Get<SaveStore>();

    /// <summary>Loads or creates the record, migrates it, and starts the leaderboard sign-in.</summary>
    public void initialize()
    {
        var store = Store;
        if (store != null) store.EncodingEnabled = true;
        else _world.Log.LogWarning("No save store is installed; the player record lives in memory only");

        if (userData == null)
        {
            UserData? loaded = null;
            if (store != null && store.Exists(RecordIdentifier))
            {
                loaded = store.Load<UserData>(RecordIdentifier);
                if (loaded == null) _world.Log.LogWarning("The stored player record could not be used; a new one is created");
            }
            if (loaded != null)
            {
                userData = loaded;
                RepairCollections(loaded);
                CheckWithVersion();
            }
            else
            {
                userData = new UserData();
                initDefaultValues();
                SaveToLocal();
            }
        }

        StartLeaderboardSignIn();
    }

    private void StartLeaderboardSignIn()
    {
        var leaderboard = _world.Services.Get<ILeaderboard>();
        if (leaderboard == null)
        {
            _world.Log.Log("Failed to authenticate");
            return;
        }
        try
        {
            leaderboard.Authenticate(success =>
            {
                if (!success) _world.Log.Log("Failed to authenticate");
            });
        }
        catch (Exception e)
        {
            _world.Log.Log("Failed to authenticate");
            _world.Log.LogWarning("Leaderboard sign-in threw: " + e.Message);
        }
    }

    /// <summary>Fills the (freshly made) record with the defaults of a first start.</summary>
    public void initDefaultValues()
    {
        var d = userData ??= new UserData();
        var now = _world.DateTime.Now;
        d.userdataCreatedTime = now;
        d.version = USERDATA_VERSION;
        d.level = 1;
        d.totalLikes = 0;
        d.primaryCurrency = 0;
        d.unlockedItems = new List<string> { "lipstick_0", "lasergun_0" };
        d.usingItems = new Dictionary<StoreItemType, string>
        {
            [StoreItemType.Lipstick] = "lipstick_0",
            [StoreItemType.LaserGun] = "lasergun_0",
        };
        d.chestRoomOpenKeyCount = 0;
        d.lastKeyCollectedLevel = 0;
        d.mysteryBoxOpenCount = 0;
        d.mysteryBoxPercentage = 0;
        d.ChestRoomOpenCount = 0;
        d.toolsUnlockedCount = 0;
        d.toolsCycleStartLevel = d.level;
        d.currentToolsProgress = 0;
        d.bonusLevelCompletedLevel = -1;
        d.dailyBonusLastPlayedDay = 0;
        d.dailyBonusCompletedLevels = 0;
        d.rvLipstickUnlockPopupDisplayCount = 0;
        d.NextDailyBonusTime = now.AddMinutes(30);
        d.SelectedSkinToneIndex = -2;
        d.ministoreSlot1DisplayCount = 0;
        d.ministoreSlot2DisplayCount = 0;
        d.ministoreSlot3DisplayCount = 0;
        d.miniStoreOpenCount = 0;
        d.exoticLevel = 0;
        d.mysteryBox2xFillButtonShowCount = 0;
        d.awesomeFrameUseCount = 0;
    }

    /// <summary>Applies every migration step above the loaded record's version, then stamps the current version.</summary>
    public void CheckWithVersion()
    {
        var d = userData;
        if (d == null) return;
        int v = d.version;
        if (v > USERDATA_VERSION)
        {
            // written by a newer game: keep that file before this version rewrites it
            _world.Log.LogWarning($"The player record has version {v}, newer than {USERDATA_VERSION}; a copy is kept");
            Store?.KeepCopy(RecordIdentifier, "v" + v);
        }
        if (v < 2)
        {
            d.primaryCurrency = 0;
            d.unlockedItems = new List<string> { "lipstick_0" };
            d.usingItems = new Dictionary<StoreItemType, string> { [StoreItemType.Lipstick] = "lipstick_0" };
            d.chestRoomOpenKeyCount = 0;
            d.lastKeyCollectedLevel = 0;
            d.mysteryBoxPercentage = 0;
            d.mysteryBoxOpenCount = 0;
            d.ChestRoomOpenCount = 0;
        }
        if (v < 3)
        {
            d.toolsCycleStartLevel = d.level;
            d.toolsUnlockedCount = 0;
            d.currentToolsProgress = 0;
            d.dailyBonusLastPlayedDay = 0;
            d.dailyBonusCompletedLevels = 0;
            d.bonusLevelCompletedLevel = d.level;
            d.rvLipstickUnlockPopupDisplayCount = 0;
        }
        if (v < 4) d.NextDailyBonusTime = _world.DateTime.Now;
        if (v < 5) d.SelectedSkinToneIndex = -2;
        if (v < 6)
        {
            d.ministoreSlot1DisplayCount = 0;
            d.ministoreSlot2DisplayCount = 0;
            d.ministoreSlot3DisplayCount = 0;
            d.miniStoreOpenCount = 0;
        }
        if (v < 7)
        {
            d.exoticLevel = 0;
            d.mysteryBox2xFillButtonShowCount = 0;
            d.awesomeFrameUseCount = 0;
        }
        if (v < 8)
        {
            d.unlockedItems.Add("lasergun_0");
            d.usingItems[StoreItemType.LaserGun] = "lasergun_0";
        }
        for (int step = 9; step <= 14; step++)
        {
            if (v < step)
            {
                d.dailyBonusLastPlayedDay = 0;
                d.dailyBonusCompletedLevels = 0;
            }
        }
        CheckAndUpdateVersion();
    }

    /// <summary>Stamps the current record version and saves, when the record carries another one.</summary>
    public void CheckAndUpdateVersion()
    {
        if (userData == null || userData.version == USERDATA_VERSION) return;
        userData.version = USERDATA_VERSION;
        SaveToLocal();
    }

    /// <summary>Writes the whole record to the save store now. A failed write is logged and the game goes on.</summary>
    public void SaveToLocal()
    {
        if (userData == null) return;
        var store = Store;
        if (store == null) return;
        try
        {
            store.Save(RecordIdentifier, userData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.LogWarning($"Failed to save {RecordIdentifier}: {StorageProblem.Describe(e, store.Folder.Path)}");
            Services.PlayerNotices.For(_world).Post("Your progress could not be saved: " + StorageProblem.ForPlayer(e));
        }
    }

    /// <summary>Adds diamonds (negative to spend) and saves. Callers check affordability first.</summary>
    public void addPrimaryCurrency(long amount)
    {
        if (userData == null) return;
        userData.primaryCurrency += amount;
        SaveToLocal();
    }

    /// <summary>Deletes the stored record; the record in memory stays as it is.</summary>
    public void DeleteLocalData() => Store?.Delete(RecordIdentifier);

#pragma warning disable CA1822 // instance methods of the controller, kept for their callers
    public void SaveToServer() { }
    public void DeleteServerData() { }
#pragma warning restore CA1822

    /// <summary>A record stored with a missing list or map gets an empty one, so readers never meet null.</summary>
    private static void RepairCollections(UserData d)
    {
        d.unlockedItems ??= new List<string>();
        d.usingItems ??= new Dictionary<StoreItemType, string>();
        d.unlockedItems.RemoveAll(id => id == null);
    }
}
