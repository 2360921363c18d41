using Glossworks.Engine.Platform;

namespace Glossworks.Engine.Storage;

/// <summary>Puts the save store and the preferences of a data folder into a world's services.</summary>
public static class StorageServices
{
    /// <summary>
    /// Opens the settings, the save store (key from the settings) and the preferences of <paramref name="folder"/>
    /// and installs them in <c>world.Services</c> as <see cref="SaveStore"/>, <see cref="Preferences"/>,
    /// <see cref="IPreferences"/>, <see cref="Settings"/> and <see cref="DataFolder"/>.
    /// </summary>
    public static SaveStore Install(World world, DataFolder folder) => Install(world, Open(folder, world.Log));

    /// <summary>
    /// Opens a data folder's settings (unless <paramref name="settings"/> holds them, read already), save store
    /// and preferences without touching a world (safe on a worker thread).
    /// </summary>
    public static OpenedStorage Open(DataFolder folder, DebugLog log, Settings? settings = null)
    {
        settings ??= Settings.Load(folder, log);
        var store = SaveStore.Open(folder, settings, log);
        return new OpenedStorage(folder, settings, store, new Preferences(folder, log));
    }

    /// <summary>Installs what <see cref="Open"/> opened (main thread).</summary>
    public static SaveStore Install(World world, OpenedStorage opened)
    {
        world.Services.Set(opened.Folder);
        world.Services.Set(opened.Settings);
        world.Services.Set(opened.Store);
        world.Services.Set(opened.Preferences);
        world.Services.Set<IPreferences>(opened.Preferences);
        return opened.Store;
    }
}

/// <summary>A data folder's storage, opened and not yet installed in a world.</summary>
public sealed record OpenedStorage(DataFolder Folder, Settings Settings, SaveStore Store, Preferences Preferences);
