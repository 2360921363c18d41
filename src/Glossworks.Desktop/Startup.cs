using Glossworks.Engine;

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
        return null;
    }
}
