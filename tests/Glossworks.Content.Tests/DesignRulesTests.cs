using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;
using static Glossworks.Game.LevelPlay.WorkStates;

namespace Glossworks.Content.Tests;

public class DesignRulesTests
{
    private static StageDesign Bad() => new() { kind = StageKind.BadLip, brushType = BrushType.HitThrough, tool = "lasergun" };
    private static StageDesign Paint() => new() { kind = StageKind.Paint, brushType = BrushType.HitThrough, tool = "lipstick", nextEnableTime = 3 };
    private static StageDesign Pearls() => new()
    {
        kind = StageKind.Pearls, brushType = BrushType.PearlStich, tool = "needle",
        pearls = new[] { new PearlDesign { lip = LipSide.Lower } },
    };

    private static LevelDesign D(WorkStates[] order, bool piercing, params StageDesign[] stages) => new()
    {
        path = "Levels/Test", workStates = order, stages = stages,
        piercing = piercing ? new PiercingDesign() : null,
    };

    public static TheoryData<WorkStates[], bool, StageDesign[], string?> Orders => new()
    {
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Finish, Result }, false, new[] { Bad(), Paint() }, null },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, StichPearl, Pearcing, Finish, Result }, true, new[] { Bad(), Paint(), Pearls() }, null },
        { new[] { Welcome, Start, StartWithNewLip, Finish, Result }, false, new[] { Paint() }, null },
        // a removable bad lip needs a following stage
        { new[] { Welcome, Start, RemoveBadLip, Finish, Result }, false, new[] { Bad() }, "followed by a further stage" },
        { new[] { Start, Welcome, RemoveBadLip, AddLayer, Finish, Result }, false, new[] { Bad(), Paint() }, "begin with Welcome, Start" },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Result, Finish }, false, new[] { Bad(), Paint() }, "end with Finish, Result" },
        // more stages than the order moves through
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Finish, Result }, false, new[] { Bad(), Paint(), Paint() }, "need 2" },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Finish, Result }, true, new[] { Bad(), Paint() }, "need 2" },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, AddLayer, Finish, Result }, true, new[] { Bad(), Paint() }, "Pearcing before Finish" },
        { new[] { Welcome, Start, StartWithNewLip, AddLayer, Finish, Result }, false, new[] { Bad(), Paint() }, "needs RemoveBadLip" },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Finish, Result }, false, new[] { Paint(), Paint() }, "RemoveBadLip needs a bad-lip first stage" },
        { new[] { Welcome, Start, RemoveBadLip, Pearcing, Finish, Result }, false, new[] { Bad(), Paint() }, "AddLayer or StichPearl" },
        { new[] { Welcome, Start, RemoveBadLip, AddLayer, Finish, Result }, false, new[] { Bad(), Bad() }, "only the first stage" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Work_state_order_must_match_the_stages(WorkStates[] order, bool piercing, StageDesign[] stages, string? fault)
    {
        var msg = DesignRules.OrderFault(D(order, piercing, stages));
        if (fault == null) Assert.Null(msg);
        else Assert.Contains(fault, msg);
    }

    [Fact]
    public void OrderFor_builds_an_order_that_passes()
    {
        var stages = new[] { Bad(), Paint(), Pearls() };
        var order = LevelDesign.OrderFor(stages, true);
        Assert.Equal(new[] { Welcome, Start, RemoveBadLip, AddLayer, StichPearl, Pearcing, Finish, Result }, order);
        Assert.Null(DesignRules.OrderFault(D(order, true, stages)));
    }

    public static TheoryData<StageDesign, string?> Stages => new()
    {
        { Paint(), null },
        { new StageDesign { kind = StageKind.Paint, brushType = BrushType.HitThrough, tool = "lipstick" }, "never ends" },
        { new StageDesign { kind = StageKind.Spray, brushType = BrushType.HitThrough, tool = "spray", nextEnableTime = 2 }, "uses HitParticle" },
        { new StageDesign { kind = StageKind.Stencil, brushType = BrushType.HitThrough, tool = "brush", nextEnableTime = 2 }, "needs a stencil" },
        { new StageDesign { kind = StageKind.Roll, brushType = BrushType.HitNearByPath, tool = "roller", pathPoints = new[] { System.Numerics.Vector3.Zero } }, "at least 2 path points" },
        { new StageDesign { kind = StageKind.Pearls, brushType = BrushType.PearlStich, tool = "needle" }, "at least one pearl" },
        { new StageDesign { kind = StageKind.BadLip, brushType = BrushType.PearlStich, tool = "lasergun" }, "HitThrough or HitParticle" },
        { new StageDesign { kind = StageKind.Paint, brushType = BrushType.HitThrough, tool = "crayon", nextEnableTime = 2 }, "tool 'crayon'" },
        { new StageDesign { kind = StageKind.Paint, brushType = BrushType.HitThrough, tool = "brush", nextEnableTime = 2, stencil = "Stencils/Hearts" }, "has no stencil" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Stage_kinds_have_what_they_need(StageDesign stage, string? fault)
    {
        var msg = DesignRules.StageFault(stage);
        if (fault == null) Assert.Null(msg);
        else Assert.Contains(fault, msg);
    }
}
