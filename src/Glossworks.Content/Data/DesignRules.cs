/*
 * Checks a level design without changing it and returns the first fault found as a message, or
 * null. OrderFault compares the work-state order with the stages and the piercing, while
 * StageFault looks at one stage alone: its tool, its brush and the data its kind may carry.
 * Neither calls the other, so checking a whole level takes OrderFault once and StageFault for each
 * stage. No state is kept between calls, but within a method later checks lean on the earlier
 * returns.
 */
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Data;

/// <summary>
/// What a level design must satisfy for the level's work-state machine and its stages to play it
/// through. Each check returns a message describing the fault, or null when it holds.
/// </summary>
public static class DesignRules
{
    /// <summary>Tool models a stage may name.</summary>
    public static readonly IReadOnlyList<string> Tools = new[] { "lasergun", "lipstick", "brush", "spray", "roller", "needle" };

    /// <summary>
    /// Accepts Welcome, Start, one first-stage state, one state per further stage, Pearcing if the
    /// design has a piercing, then Finish, Result. LevelDesign.OrderFor builds this same shape, so
    /// a change to either must be matched in the other.
    /// </summary>
    public static string? OrderFault(LevelDesign d)
    {
        var o = d.workStates;
        var s = d.stages;
        if (s.Count == 0) return "a level needs at least one stage";
        // Five is the shortest legal order; past this line the fixed indexes below exist and
        // o.Count - 5 cannot go negative.
        if (o.Count < 5) return $"the order has {o.Count} states; it needs at least Welcome, Start, a first stage, Finish, Result";
        if (o[0] != WorkStates.Welcome || o[1] != WorkStates.Start) return "the order must begin with Welcome, Start";
        if (o[^2] != WorkStates.Finish || o[^1] != WorkStates.Result) return "the order must end with Finish, Result";
        var first = o[2];
        if (first != WorkStates.RemoveBadLip && first != WorkStates.StartWithNewLip)
            return $"the third state is {first}; it must be RemoveBadLip or StartWithNewLip";
        bool badLipFirst = s[0].kind == StageKind.BadLip;
        // The two must agree in both directions; the message then depends on which side has the
        // bad lip.
        if (badLipFirst != (first == WorkStates.RemoveBadLip))
            return badLipFirst ? "the first stage removes the bad lip, so the order needs RemoveBadLip" : "RemoveBadLip needs a bad-lip first stage";
        for (int i = 1; i < s.Count; i++)
            if (s[i].kind == StageKind.BadLip) return $"stage {i} removes a bad lip; only the first stage may";
        // Drops the three leading and two trailing states. Three stages with a piercing need 2 + 1
        // = 3 states here, so eight in the whole order.
        var middle = o.Skip(3).Take(o.Count - 5).ToList();
        int expectedLayers = s.Count - 1;
        bool piercing = d.piercing != null;
        int expected = expectedLayers + (piercing ? 1 : 0);
        if (middle.Count != expected)
            return $"the order has {middle.Count} states between the first stage and Finish; {s.Count} stages{(piercing ? " and a piercing" : "")} need {expected}";
        // Adding 3 turns an index in middle into the zero-based index in the whole order, so the
        // first state checked is reported as state 3.
        for (int i = 0; i < expectedLayers; i++)
            if (middle[i] != WorkStates.AddLayer && middle[i] != WorkStates.StichPearl)
                return $"state {i + 3} is {middle[i]}; each further stage needs AddLayer or StichPearl";
        // With a piercing the count check has already made middle at least one long, so its last
        // entry exists.
        if (piercing && middle[^1] != WorkStates.Pearcing) return "a level with a piercing stage needs Pearcing before Finish";
        if (first == WorkStates.RemoveBadLip && s.Count < 2)
            return "a removable bad-lip stage must be followed by a further stage (removing it skips the next state)";
        return null;
    }

    public static string? StageFault(StageDesign st)
    {
        if (!Tools.Contains(st.tool)) return $"tool '{st.tool}' is not one of {string.Join(", ", Tools)}";
        // These three checks refuse data belonging to another kind before the switch looks at what
        // the kind itself needs. Only a null stencil counts as absent here, so an empty text on a
        // Paint stage is a fault.
        if (st.stencil != null && st.kind != StageKind.Stencil) return $"a {st.kind} stage has no stencil";
        if (st.pathPoints.Count > 0 && st.kind != StageKind.Roll) return $"a {st.kind} stage has no path points";
        if (st.pearls.Count > 0 && st.kind != StageKind.Pearls) return $"a {st.kind} stage has no pearls";
        switch (st.kind)
        {
            case StageKind.BadLip:
                if (st.brushType is not (BrushType.HitThrough or BrushType.HitParticle)) return "the bad lip is knocked off by a HitThrough or HitParticle tool";
                break;
            case StageKind.Paint:
                if (st.brushType != BrushType.HitThrough) return "a Paint stage uses HitThrough";
                if (st.nextEnableTime <= 0) return "a Paint stage needs a nextEnableTime above 0, or it never ends";
                break;
            case StageKind.Spray:
                if (st.brushType != BrushType.HitParticle) return "a Spray stage uses HitParticle";
                if (st.nextEnableTime <= 0) return "a Spray stage needs a nextEnableTime above 0, or it never ends";
                break;
            case StageKind.Stencil:
                if (st.brushType is not (BrushType.HitThrough or BrushType.HitParticle)) return "a Stencil stage uses HitThrough or HitParticle";
                if (string.IsNullOrEmpty(st.stencil)) return "a Stencil stage needs a stencil";
                if (st.nextEnableTime <= 0) return "a Stencil stage needs a nextEnableTime above 0, or it never ends";
                break;
            case StageKind.Roll:
                if (st.brushType != BrushType.HitNearByPath) return "a Roll stage uses HitNearByPath";
                // One point gives no direction to roll in, so two is the least that makes a path.
                if (st.pathPoints.Count < 2) return $"a Roll stage needs at least 2 path points, found {st.pathPoints.Count}";
                break;
            case StageKind.Pearls:
                if (st.brushType != BrushType.PearlStich) return "a Pearls stage uses PearlStich";
                if (st.pearls.Count == 0) return "a Pearls stage needs at least one pearl";
                break;
        }
        return null;
    }
}
