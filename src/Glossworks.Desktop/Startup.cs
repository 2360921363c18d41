using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Desktop.Services;
using Glossworks.Engine.Storage;

namespace Glossworks.Desktop;

/// <summary>
/// Installs the game into a fresh world: services, assets and scenes. Returns the name of the first
/// scene, or null while the game registers none (the host then shows its demo scene).
/// </summary>
public static class Startup
{
    public static string? InstallGame(World world, DesktopOptions options, string dataDir)
    {
        // The game's services, assets and scenes are registered here as they land.
        if (world.Services.Get<SaveStore>() == null) StorageServices.Install(world, DataFolder.Resolve(dataDir));
        // the outside services' desktop stand-ins (the host pumps and draws them, see ServiceHookup)
        if (world.GetSingleton<DesktopServices>() == null) world.SetSingleton(DesktopServices.Install(world, dataDir));
        GameContent.Install(world);
        // the consent screen starts the game (it moves on at once once a choice is stored); the benchmark measures the game scene
        return options.Bench ? GameScene.Name : ConsentScene.Name;
    }
}
