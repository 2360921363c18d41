using Glossworks.Engine;
using Glossworks.Engine.Painting;

namespace Glossworks.Game.Replay;

/// <summary>
/// A replay's own small world: the record's head and level as the game builds them, lit like the game,
/// seen by a camera placed where the photo camera was, drawing into <see cref="Target"/>. Nothing in it
/// runs by itself (the world is never stepped): <see cref="MakeoverReplay"/> drives it.
/// </summary>
public sealed class ReplayStage : IDisposable
{
    public const int Size = 512;

    public ReplayStage(World world, SceneObject level, Camera camera)
    {
        World = world;
        Level = level;
        Camera = camera;
        Target = new RenderTexture(Size, Size, depthBits: 24, RenderTextureFormat.RGB24) { name = "ReplayTarget" };
        camera.targetTexture = Target;
    }

    public World World { get; }
    public SceneObject Level { get; }
    public Camera Camera { get; }
    public RenderTexture Target { get; }
    /// <summary>The layer of the tools: shown while the makeover plays, put away (no picture, no shadow) for the finished look, as in the photo.</summary>
    public int ToolLayer { get; init; } = -1;
    private bool _finished;

    /// <summary>Shows the tools at work, or the finished look as photographed.</summary>
    public void ShowFinished(bool finished)
    {
        if (ToolLayer < 0 || finished == _finished) return;
        _finished = finished;
        foreach (var r in Level.GetComponentsInChildren<MeshRenderer>(true))
            if (r.sceneObject.layer == ToolLayer) r.enabled = !finished;
    }

    /// <summary>A path that starts with this leads through the head instead of the level.</summary>
    public const int HeadRoot = ushort.MaxValue;

    /// <summary>The head of the record's skin, when the stage has one.</summary>
    public SceneObject? Head { get; init; }

    /// <summary>The object at a child-index path below the level's root (or the head's), or null when there is none there.</summary>
    public SceneObject? Find(int[] path)
    {
        var t = Level.transform;
        bool first = true;
        foreach (int i in path)
        {
            if (first && i == HeadRoot)
            {
                if (Head == null) return null;
                t = Head.transform;
                first = false;
                continue;
            }
            first = false;
            if (i < 0 || i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t.sceneObject;
    }

    public SurfacePainter? Painter(int[] path) => Find(path)?.GetComponent<SurfacePainter>();
    public PaintableSurface? Surface(int[] path) => Find(path)?.GetComponent<PaintableSurface>();

    /// <summary>Draws the camera into <see cref="Target"/>; false without a renderer (headless).</summary>
    public bool Render()
    {
        if (World.Renderer == null) return false;
        World.Renderer.RenderCamera(Camera);
        return true;
    }

    /// <summary>The last rendered frame, read back (null without a renderer).</summary>
    public Texture2D? ReadFrame() => World.Renderer?.ReadPixels(Target);

    public void Dispose()
    {
        foreach (var root in World.RootObjects.ToList()) World.DestroyImmediate(root);
    }
}

/// <summary>Builds replay stages; the content layer offers one in <c>world.Services</c> (the game does not build scenes itself).</summary>
public interface IReplayStageBuilder
{
    /// <summary>A stage for <paramref name="record"/>, or null (with the reason in <paramref name="error"/>) when its level or skin is unknown.</summary>
    ReplayStage? Build(MakeoverRecord record, out string? error);
}
