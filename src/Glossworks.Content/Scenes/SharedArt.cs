using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Painting;

namespace Glossworks.Content.Scenes;

/// <summary>
/// The process-wide pictures, meshes, collision trees and paint masks that the game scene and its levels
/// make on first use, as independent jobs, so that start-up can make them on several workers at once
/// instead of one after another inside the first scene build. A job only fills a cache that may be filled
/// from any thread and holds the same whoever fills it first: no world, no randomness, no order.
/// </summary>
public static class SharedArt
{
    /// <summary>Jobs that need nothing but the code: the screens' pictures, the bad lips, small meshes.</summary>
    public static IEnumerable<Action> Standalone()
    {
        IEnumerable<Action> jobs =
        [
            () => _ = LevelClearPictures.Heart, () => _ = LevelClearPictures.Gift, () => _ = LevelClearPictures.Sparkle,
            () => _ = LevelClearPictures.Video, () => _ = LevelClearPictures.Trophy,
            () => _ = GamePictures.Diamond, () => _ = GamePictures.Key, () => _ = GamePictures.Finger,
            () => _ = ChestPictures.ClosedChest, () => _ = ChestPictures.OpenChest, () => _ = ChestPictures.BigDiamond,
            () => _ = PrizeStage.Rays, () => _ = ParticlePictures.Confetti, () => _ = ParticlePictures.Chunks,
        ];
        return jobs
            .Concat(EmojiPictures.Names.Select(n => (Action)(() => EmojiPictures.Get(n))))
            .Concat(MysteryPopups.Pictures).Concat(GalleryPopups.Pictures)
            .Concat(GameScene.Meshes).Concat(HomeToolDisplay.Meshes)
            .Concat(BadLipMesh.Paths.Select(p => (Action)(() => BadLipMesh.ForPath(p))));
    }

    /// <summary>Jobs on the shared head: the collision trees of the face and the lips, the lips' paint masks.</summary>
    public static IEnumerable<Action> OfHead(HeadModel head)
    {
        foreach (var mesh in new[] { head.Face, head.UpperLip, head.LowerLip }) yield return () => MeshCollider.Prepare(mesh);
        foreach (var (side, mesh) in new[] { (LipSide.Upper, head.UpperLip), (LipSide.Lower, head.LowerLip) })
        {
            var (w, h) = LevelAssembly.PaintSize(side);
            yield return () => TexelMask.ForMesh(mesh, w, h);
            yield return () => TexelPositions.ForMesh(mesh, w, h);
        }
    }

    /// <summary>Jobs that read the content data: the icons, the skins' pictures, the tools' icons and models.</summary>
    public static IEnumerable<Action> OfContent(ContentLibrary lib)
    {
        foreach (var name in IconPictures.Names) yield return () => lib.Icon(name);
        foreach (var skin in lib.Skins) yield return () => lib.SkinTexture(skin.index);
        foreach (var tool in lib.ToolsUnlockWithOrder)
        {
            yield return () => lib.ToolIcon(tool.id);
            yield return () => ToolModels.UnlockModel(tool);
        }
        foreach (var job in SettingsPopups.Pictures) yield return job;
    }
}
