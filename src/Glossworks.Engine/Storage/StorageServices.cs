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
    public static SaveStore Install(World world, DataFolder folder)
    {
        var settings = Settings.Load(folder, world.Log);
        var store = SaveStore.Open(folder, settings, world.Log);
        world.Services.Set(folder);
        world.Services.Set(settings);
        world.Services.Set(store);
        var preferences = new Preferences(folder, world.Log);
        world.Services.Set(preferences);
        world.Services.Set<IPreferences>(preferences);
        return store;
    }
}
