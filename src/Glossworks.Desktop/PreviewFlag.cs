using Glossworks.Content;
using Glossworks.Content.Preview;
using Glossworks.Engine;

namespace Glossworks.Desktop;

/// <summary>--preview PATH: shows one content asset in its own scene instead of the game.</summary>
public static class PreviewFlag
{
    /// <summary>Registers the preview scene for the path and returns its name, or an error message for an unknown path.</summary>
    public static (string? scene, string? error) Install(World world, string path)
    {
        var lib = ContentLibrary.Shared;
        if (!PreviewScene.Exists(lib, path))
            return (null, $"--preview PATH: nothing to show at '{path}' (try Skins/Skin0, Levels/Level12, BadLips/Lips_Bad3, ToolsDisplay/lipstick_4, Tools/All, Frames/frame_3, Icons/All, Stencils/Hearts)");
        PreviewScene.Register(world, path, lib);
        return (PreviewScene.Name, null);
    }
}
