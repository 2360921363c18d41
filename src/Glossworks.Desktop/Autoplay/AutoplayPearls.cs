using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Desktop.Autoplay;

/// <summary>Pearl stages: the driver aims the needle at one unfitted pearl at a time and holds it there while the needle stitches.</summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Frames the finger rests on a pearl: long enough for a few stitch bobs at any frame rate the window runs.</summary>
    private const int HoldOnPearlFrames = 45;

    /// <summary>
    /// Presses in the middle of the screen, drags the main handle until its aim line to the mouth passes
    /// through the nearest unfitted pearl, holds still there and lets go. The next plan picks the next
    /// pearl (or this one again when the needle missed it).
    /// </summary>
    private void StitchNextPearl(Level level)
    {
        var tool = level.brushController;
        var stage = level.SubLevels.Length > 0 ? level.SubLevels[Math.Clamp(level.SubLevelIndex, 0, level.SubLevels.Length - 1)] : null;
        var handle = tool.mainControllerHandle.position;
        var current = new Vector2(handle.X, handle.Y);
        Vector2? best = null;
        if (stage != null)
            foreach (var pearl in stage.Pearls)
            {
                if (pearl == null || pearl.IsFitted || pearl.IsDestroyed) continue;
                var aim = HandleAimingAt(tool, PearlCentre(pearl));
                if (aim == null) continue;
                if (best == null || Vector2.Distance(aim.Value, current) < Vector2.Distance(best.Value, current)) best = aim;
            }
        if (best == null)
        {
            Scribble(level);
            return;
        }

        float dpi = _world.Input.dpi > 0 ? _world.Input.dpi : 96f;
        float ppu = dpi / BrushController.UnitsPerInch;
        var start = new Vector2(W * 0.5f, H * 0.45f);
        _gesture.Enqueue((start, false));
        _gesture.Enqueue((start, true));
        var p = start;
        var h = current;
        const float stepUnits = 0.03f;
        while (Vector2.Distance(h, best.Value) > 1e-4f)
        {
            var d = best.Value - h;
            if (d.Length() > stepUnits) d = Vector2.Normalize(d) * stepUnits;
            h += d;
            p += d * ppu;
            _gesture.Enqueue((p, true));
        }
        for (int i = 0; i < HoldOnPearlFrames; i++) _gesture.Enqueue((p, true));
        _gesture.Enqueue((p, false));
        Idle(3);
    }

    /// <summary>The middle of a pearl's collider (the pearl object itself when it has none).</summary>
    private static Vector3 PearlCentre(Pearl pearl)
    {
        var col = pearl.GetComponentInChildren<SphereCollider>(true);
        return col != null ? col.WorldCenter : pearl.transform.position;
    }

    /// <summary>Where the main handle must be (in its own plane) for the line to the mouth to pass through <paramref name="target"/>; null when out of its reach.</summary>
    private static Vector2? HandleAimingAt(BrushController tool, Vector3 target)
    {
        var mouth = tool.mouthInnerCenter.position;
        float hz = tool.mainControllerHandle.position.Z;
        if (MathF.Abs(target.Z - mouth.Z) < 1e-5f) return null;
        float k = (hz - mouth.Z) / (target.Z - mouth.Z);
        var at = mouth + (target - mouth) * k;
        var h = new Vector2(at.X, at.Y);
        // keep a hair inside the handle's limits: a step that would cross them is refused
        const float inset = 0.01f;
        if (h.X > BrushController.HandleLimitX - inset || h.X < -BrushController.HandleLimitX + inset) return null;
        if (h.Y > BrushController.HandleMaxY - inset || h.Y < BrushController.HandleMinY + inset) return null;
        return h;
    }
}
