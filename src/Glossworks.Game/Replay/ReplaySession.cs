using Glossworks.Engine;

namespace Glossworks.Game.Replay;

/// <summary>
/// A record opened for playing: its stage (built by the content layer), the replay on it and, when the
/// host has a window, a renderer for the stage's world. Dispose it to free the stage and its renderer.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly IWorldRenderers? _renderers;

    private ReplaySession(ReplayStage stage, MakeoverReplay replay, IWorldRenderers? renderers)
    {
        Stage = stage; Replay = replay; _renderers = renderers;
    }

    public ReplayStage Stage { get; }
    public MakeoverReplay Replay { get; }
    /// <summary>True when frames can be drawn (a window host gave the stage a renderer).</summary>
    public bool CanRender => Stage.World.Renderer != null;

    /// <summary>Builds the record's stage in <paramref name="world"/>'s content; null with the reason when it cannot.</summary>
    public static ReplaySession? Open(World world, MakeoverRecord record, out string? error)
    {
        var builder = world.Services.Get<IReplayStageBuilder>();
        if (builder == null) { error = "no replay stage builder is installed"; return null; }
        var stage = builder.Build(record, out error);
        if (stage == null) return null;
        var renderers = world.Services.Get<IWorldRenderers>();
        renderers?.Attach(stage.World);
        return new ReplaySession(stage, new MakeoverReplay(record, stage), renderers);
    }

    /// <summary>Plays to <paramref name="seconds"/> (painting for at most <paramref name="budgetMs"/>) and draws the frame into the stage's target; false without a renderer.</summary>
    public bool DrawAt(float seconds, double budgetMs = double.PositiveInfinity)
    {
        Replay.AdvanceTo(seconds, budgetMs);
        return Stage.Render();
    }

    /// <summary>Plays to <paramref name="seconds"/> and reads the frame back; null without a renderer.</summary>
    public Texture2D? FrameAt(float seconds) => DrawAt(seconds) ? Stage.ReadFrame() : null;

    public void Dispose()
    {
        _renderers?.Detach(Stage.World);
        Stage.Dispose();
    }
}
