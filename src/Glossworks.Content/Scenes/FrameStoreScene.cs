using Glossworks.Engine;
using Glossworks.Game.Metagame;

namespace Glossworks.Content.Scenes;

/// <summary>"FrameStoreScene": the store screen with the photo-frame tab.</summary>
public static class FrameStoreScene
{
    public const string Name = "FrameStoreScene";

    public static void Register(World world) =>
        world.Scenes.Register(Name, w => StoreScene.Build(w, "FRAMES", new[] { ("FRAMES", StoreItemType.PhotoFrame) }));
}
