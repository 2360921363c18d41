using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Replay;

namespace Glossworks.Content.Scenes;

/// <summary>
/// Builds a replay's stage in a world of its own: the game's camera and lights, the record's head in
/// its skin and a fresh copy of the record's level, exactly as the game scene makes them, with the
/// camera put where the photo camera was. Only the two assets the record names are registered there.
/// </summary>
public sealed class ReplayStageBuilder(ContentLibrary library, DebugLog log) : IReplayStageBuilder
{
    public ReplayStage? Build(MakeoverRecord record, out string? error)
    {
        error = null;
        // names read from a file only ever pick one of the game's own assets
        if (!ContentLibrary.SkinPaths.Contains(record.skinPath)) { error = $"unknown skin \"{record.skinPath}\""; return null; }
        if (!library.LevelPaths.Contains(record.levelPath)) { error = $"unknown level \"{record.levelPath}\""; return null; }

        var previous = World.CurrentOrNull;
        var w = new World(new Clock(), seed: 7, log: log);
        w.MakeCurrent(); // components made below look up their world's tweens and random numbers
        try
        {
            w.Assets.Register(record.skinPath, x => HeadAssembly.Skin(x, library.Skin(record.skinPath), library.Head));
            w.Assets.Register(record.levelPath, x => LevelAssembly.Level(x, library.Level(record.levelPath), library.Head));
            var camera = GameScene.CameraAndLights(w);
            camera.sceneObject.tag = "Untagged";
            var skin = w.Assets.Load<SkinTheme>(record.skinPath);
            var headObject = w.Instantiate(skin.Head);
            var head = headObject.GetComponent<Head>();
            if (head?.FaceMaterial != null) head.FaceMaterial.color = skin.SkinColor;
            var level = w.Instantiate(w.Assets.Load<SceneObject>(record.levelPath));
            var lips = level.GetComponent<Glossworks.Game.LevelPlay.Level>()?.LipInitial?.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial;
            if (lips != null) lips.color = skin.LipColor;
            if (record.badLip != null) PlaceBadLip(w, level, record.badLip);
            if (record.camera is CameraPose pose)
            {
                camera.transform.position = pose.position;
                camera.transform.rotation = pose.rotation;
                camera.orthographic = pose.orthographic;
                camera.orthographicSize = pose.orthographicSize;
                camera.fieldOfView = pose.fieldOfView;
                camera.nearClipPlane = pose.nearClip;
                camera.farClipPlane = pose.farClip;
                camera.backgroundColor = pose.background;
                camera.clearFlags = Enum.IsDefined((CameraClearFlags)pose.clearFlags) ? (CameraClearFlags)pose.clearFlags : CameraClearFlags.SolidColor;
                // the photo leaves the tools out; the replay shows them at work and puts them away for its end
                camera.cullingMask = pose.cullingMask | (1 << ToolModels.ToolLayer);
            }
            return new ReplayStage(w, level, camera) { ToolLayer = ToolModels.ToolLayer, Head = headObject };
        }
        finally
        {
            if (previous != null) previous.MakeCurrent();
        }
    }

    /// <summary>
    /// The damaged lip the record began with, made and hung as the level did it (at its stage's place, at the
    /// same child index), so the paths of its pieces lead to them. A name that is not one of the game's damaged
    /// lips, or a place the level does not have, leaves it out (the replay then starts on the bare lip).
    /// </summary>
    private void PlaceBadLip(World w, SceneObject level, BadLipPlacement placement)
    {
        if (!BadLipMesh.Paths.Contains(placement.assetPath) || placement.path.Length == 0)
        {
            log.LogWarning($"Replay: unknown damaged lip \"{placement.assetPath}\"; the replay starts on the bare lip");
            return;
        }
        var parent = level.transform;
        foreach (int i in placement.path[..^1])
        {
            if (i < 0 || i >= parent.childCount) { log.LogWarning("Replay: the damaged lip's place is not in this level"); return; }
            parent = parent.GetChild(i);
        }
        w.Assets.RegisterForScene(placement.assetPath, x => BadLipAssembly.BadLip(x, placement.assetPath));
        var bad = w.Instantiate(w.Assets.Load<SceneObject>(placement.assetPath));
        bad.transform.position = parent.position;
        bad.transform.SetParent(parent, true);
        bad.transform.SetSiblingIndex(placement.path[^1]);
    }
}
