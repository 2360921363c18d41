using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Data;

/// <summary>What a stage of a level asks the player to do.</summary>
public enum StageKind
{
    /// <summary>Knock the damaged lip off (always the first stage when present).</summary>
    BadLip,
    /// <summary>A coat painted freely with the tool following the finger.</summary>
    Paint,
    /// <summary>A sprayed coat.</summary>
    Spray,
    /// <summary>A pattern painted through a stencil card.</summary>
    Stencil,
    /// <summary>A coat rolled along a guided path.</summary>
    Roll,
    /// <summary>Pearls stitched onto the lip.</summary>
    Pearls,
}

/// <summary>Which of the two lip meshes a point lies on.</summary>
public enum LipSide { Upper, Lower }

/// <summary>One pearl of a pearl stage: a spot on a lip (chart coordinate and lip-space position).</summary>
public sealed class PearlDesign
{
    public LipSide lip { get; init; }
    /// <summary>Texture coordinate on that lip's paint chart.</summary>
    public Vector2 uv { get; init; }
    /// <summary>Position on the lip surface in lip space.</summary>
    public Vector3 position { get; init; }
    /// <summary>Gem colour; null gives the pearl a random colour when it is created.</summary>
    public Color? color { get; init; }
    /// <summary>Gem size relative to the standard pearl.</summary>
    public float size { get; init; } = 1f;
}

/// <summary>One stage (sub-level) of a level design.</summary>
public sealed class StageDesign
{
    public StageKind kind { get; init; }
    public BrushType brushType { get; init; }
    /// <summary>Tool model: "lasergun", "lipstick" (the player's items in use), "brush", "spray", "roller", "needle".</summary>
    public string tool { get; init; } = "";
    /// <summary>Colour of the coat (the stage's brush colour).</summary>
    public Color color { get; init; } = Color.white;
    /// <summary>Picture path of the stencil ("Stencils/…") or null.</summary>
    public string? stencil { get; init; }
    /// <summary>Finger-moving seconds after which the next button is offered; 0 = never by time.</summary>
    public float nextEnableTime { get; init; }
    /// <summary>Control points of the rolling path in lip space (on the lip surface), in order.</summary>
    public IReadOnlyList<Vector3> pathPoints { get; init; } = Array.Empty<Vector3>();
    public IReadOnlyList<PearlDesign> pearls { get; init; } = Array.Empty<PearlDesign>();
    /// <summary>Optional picture path put on the lip when the stage loads.</summary>
    public string? lipTexture { get; init; }
}

public sealed class PiercingDesign
{
    public PearcingPosition position { get; init; }
    public PearcingType type { get; init; }
    /// <summary>Metal colour of the ring.</summary>
    public Color color { get; init; } = new(0.85f, 0.85f, 0.88f);
}

/// <summary>A level asset's data: the work-state order, its stages and its optional piercing stage.</summary>
public sealed class LevelDesign
{
    /// <summary>Asset path, e.g. "Levels/Level12".</summary>
    public string path { get; init; } = "";
    /// <summary>Short title of the look (shown in previews and logs).</summary>
    public string title { get; init; } = "";
    public IReadOnlyList<WorkStates> workStates { get; init; } = Array.Empty<WorkStates>();
    public IReadOnlyList<StageDesign> stages { get; init; } = Array.Empty<StageDesign>();
    public PiercingDesign? piercing { get; init; }

    public bool hasBadLip => workStates.Contains(WorkStates.RemoveBadLip);

    /// <summary>The work-state order that a list of stages and a piercing stage need.</summary>
    public static WorkStates[] OrderFor(IReadOnlyList<StageDesign> stages, bool piercing)
    {
        if (stages.Count == 0) throw new ArgumentException("A level needs at least one stage.", nameof(stages));
        var order = new List<WorkStates> { WorkStates.Welcome, WorkStates.Start };
        order.Add(stages[0].kind == StageKind.BadLip ? WorkStates.RemoveBadLip : WorkStates.StartWithNewLip);
        for (int i = 1; i < stages.Count; i++)
            order.Add(stages[i].kind == StageKind.Pearls ? WorkStates.StichPearl : WorkStates.AddLayer);
        if (piercing) order.Add(WorkStates.Pearcing);
        order.Add(WorkStates.Finish);
        order.Add(WorkStates.Result);
        return order.ToArray();
    }
}
