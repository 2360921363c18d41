/*
 * Registers the game's content with a world and builds two of its templates, the bad lips and the
 * key in the lip. Install gives the asset registry a builder for each path, and the builder turns
 * content data into a template when it is run. The replay service and the unlock displays are made
 * at once, during Install itself. The displays go into a single settings object, which the game
 * scene and the scene registrations after it share, apart from the last three, which take the
 * world alone.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Pictures;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Templates;

/// <summary>
/// Puts the game's content into a world: every asset path the game loads (levels of every mode,
/// skins, bad lips, the key) as a template built on first load, and the game scene.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// A null library means the shared one. The skin paths and the level order tables are static,
    /// so they stay the same whichever library is passed, and that library is asked for those
    /// skins.
    /// </summary>
    public static void Install(World world, ContentLibrary? library = null)
    {
        var lib = library ?? ContentLibrary.Shared;
        foreach (var skinPath in ContentLibrary.SkinPaths)
        {
            var path = skinPath;
            // The lambda looks up the skin's data when it runs, not here, so registering a path
            // costs no mesh or material work.
            world.Assets.Register(path, w => HeadAssembly.Skin(w, lib.Skin(path), lib.Head));
        }
        foreach (var levelPath in lib.LevelPaths)
        {
            var path = levelPath;
            world.Assets.Register(path, w => LevelAssembly.Level(w, lib.Level(path), lib.Head));
        }
        foreach (var badLipPath in BadLipMesh.Paths)
        {
            var path = badLipPath;
            world.Assets.RegisterForScene(path, w => BadLipAssembly.BadLip(w, path));
        }
        world.Assets.Register("Key/KeyInLip", KeyAssembly.KeyInLip);
        world.Services.Set<Glossworks.Game.Replay.IReplayStageBuilder>(new ReplayStageBuilder(lib, world.Log));
        RewardPopups.RegisterPrizeModels(world, lib);
        // ToArray runs the Select right here, so the displays are built before the settings take
        // them, in the order of the library's unlock list.
        var unlockOrder = lib.ToolsUnlockWithOrder.Select(t => ToolModels.UnlockDisplay(world, t)).ToArray();
        var settings = new GameSceneSettings(LevelTables.levelsInOrder, LevelTables.levelsAfterOrder) { toolsUnlockWithOrder = unlockOrder };
        GameScene.Register(world, settings);
        GalleryPopups.RegisterScenes(world, settings);
        RewardPopupScenes.Register(world, settings);
        EffectLookScenes.Register(world, settings);
        MysteryPopups.RegisterScenes(world, settings);
        ChestRoomScenes.Register(world, settings);
        DailyBonusScreens.RegisterScenes(world, settings);
        PhotoBoothScenes.Register(world, settings);
        LevelClearScenes.Register(world, settings);
        LevelLookScenes.Register(world, settings);
        LayoutLookScenes.Register(world, settings, lib);
        HeadOnlyScene.Register(world);
        ConsentScene.Register(world);
        StoreScene.Register(world);
    }
}

/// <summary>Bad lips: the content's damaged lips, each piece with a collider tagged "BadLip", a kinematic body and the debris effect.</summary>
public static class BadLipAssembly
{
    public static SceneObject BadLip(World w, string path)
    {
        var model = BadLipMesh.ForPath(path);
        var root = w.CreateTemplate(model.name);
        // One material instance serves the whole set of pieces, so changing it changes the look of
        // them all.
        var material = Materials.Make(ShaderKind.Lit, "BadLip", Color.white, 0.15f);
        var pieces = new List<SceneObject>();
        foreach (var piece in model.pieces)
        {
            // The count is read before the piece is added, so the names run Piece0, Piece1 and so
            // on, matching the indexes in breakPieces.
            var o = w.CreateTemplate("Piece" + pieces.Count, root.transform);
            o.tag = "BadLip";
            o.layer = LayerMask.NameToLayer("BadLip");
            o.transform.localPosition = piece.centre;
            o.AddComponent(new MeshFilter { mesh = piece.mesh });
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { material } });
            var (min, max) = piece.mesh.bounds;
            // The box is centred on the mesh's bounds in the piece's own space and is at least
            // 0.06 thick on each axis, so a flat shard can still be hit: bounds of (0.2, 0.01,
            // 0.1) give a box of (0.2, 0.06, 0.1).
            o.AddComponent(new BoxCollider { center = (min + max) * 0.5f, size = Vector3.Max(max - min, new Vector3(0.06f)) });
            // A kinematic body ignores gravity and forces, so the piece stays on the lip until
            // other code moves it or frees it.
            o.AddComponent(new Rigidbody { isKinematic = true });
            pieces.Add(o);
        }
        var tint = model.color;
        // The debris has no parent, so the root reaches it through badLipParticleSystem and not as
        // a child. It neither plays on awake nor emits over time: once played, it throws a single
        // burst of 12 bits that live 0.6 to 1 s.
        var debris = w.CreateTemplate("BadLipDebris");
        // broken bits of the crust in its own colours, shaded, tumbling as they fall
        debris.AddComponent(new ParticleSystem
        {
            startColor = tint, startColors = new[] { Color.Lerp(tint, new Color(0.98f, 0.66f, 0.68f), 0.5f), Color.Lerp(tint, Color.white, 0.35f), Color.Lerp(tint, new Color(0.92f, 0.48f, 0.52f), 0.5f), Color.Lerp(tint, Color.white, 0.55f) },
            startSize = 0.09f, startSizeMax = 0.17f, startLifetime = 0.6f, startLifetimeMax = 1f, startSpeed = 1f, startSpeedMax = 2.2f,
            gravityModifier = 1.2f, rateOverTime = 0f, loop = false, playOnAwake = false, bursts = new List<ParticleBurst> { new(0f, 12) },
            startRotationMax = 360f, angularVelocityMax = 240f,
            texture = ParticlePictures.Chunks, textureCells = ParticlePictures.ChunkCells, tumbleSpeedMax = 600f,
            colorOverLifetime = ParticleGradient.FadeOut(),
        });
        root.AddComponent(new BadLip { breakPieces = pieces.ToArray(), badLipParticleSystem = debris });
        return root;
    }
}

/// <summary>The key object in the lip: the content's key shapes, one of which shows, each with a collider tagged "Key".</summary>
public static class KeyAssembly
{
    public static SceneObject KeyInLip(World w)
    {
        var root = w.CreateTemplate("KeyInLip");
        root.transform.localPosition = LevelProps.KeyPosition;
        var gold = Materials.Make(ShaderKind.Glossy, "KeyGold", LevelProps.Gold, 0.9f);
        var keys = new List<SceneObject>();
        foreach (var shape in LevelProps.KeyShapes)
        {
            var k = w.CreateTemplate("Key" + shape, root.transform);
            // Each key starts hidden, so none shows until one is switched on through the Keys list
            // handed to KeysInLip.
            k.SetActive(false);
            k.AddComponent<InGameKey>();
            k.AddComponent(new MeshFilter { mesh = LevelProps.Key(shape) });
            k.AddComponent(new MeshRenderer { sharedMaterials = new[] { gold } });
            // The collider sits on a child that carries the tag, so a hit reports this child, and
            // InGameKey is found on its parent. The sphere is the same size whatever the key's
            // shape.
            var col = w.CreateTemplate("KeyCollider", k.transform);
            col.tag = "Key";
            col.AddComponent(new SphereCollider { radius = 0.14f });
            keys.Add(k);
        }
        root.AddComponent(new KeysInLip { Keys = keys.ToArray() });
        return root;
    }
}
