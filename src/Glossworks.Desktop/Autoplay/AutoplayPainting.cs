using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// Painting stages, played as a thorough player paints: sweep the whole mouth row by row, then look
/// for the bare patches that are left and go back over each of them, until both lips are coated.
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Rows of the first sweep over the mouth.</summary>
    private const int SweepRows = 9;
    /// <summary>Rounds of going back over bare patches, at most.</summary>
    private const int TouchUpRounds = 4;
    /// <summary>Touch-ups end once every lip is coated this well.</summary>
    private const float CoatedEnough = 0.985f;
    /// <summary>Side of the square of canvas texels gathered into one bare patch, and the bare texels a patch needs to be worth a visit.</summary>
    private const int PatchTexels = 24, PatchMinimumBare = 8;

    /// <summary>Press in the middle of the face, sweep the lips, touch up the bare patches, then hold still and let go.</summary>
    private void Scribble(Level level) => _live = ScribbleSteps(level).GetEnumerator();

    /// <summary>
    /// Steers the handle from where it really is each frame (the edge nudge and the handle limits can move it
    /// otherwise than the finger), and lifts and re-grips in the middle when the finger nears a screen edge.
    /// </summary>
    private IEnumerable<(Vector2, bool)> ScribbleSteps(Level level)
    {
        var tool = level.brushController;
        var stage = CurrentStage(level);
        var grip = new Vector2(W * 0.5f, H * 0.45f);
        var finger = new Finger(grip);
        yield return (finger.at, false);
        yield return (finger.at, true);

        // the first sweep: a zigzag of rows over the whole mouth
        var (min, max) = HandleRangeOverLips(level);
        for (int r = 0; r < SweepRows; r++)
        {
            float y = min.Y + (max.Y - min.Y) * r / (SweepRows - 1);
            bool leftToRight = r % 2 == 0;
            foreach (var step in SteerTo(tool, finger, new Vector2(leftToRight ? min.X : max.X, y), grip)) yield return step;
            foreach (var step in SteerTo(tool, finger, new Vector2(leftToRight ? max.X : min.X, y), grip)) yield return step;
        }

        // then back over what is still bare, patch by patch
        if (stage != null && StageCoverage.CoatPainter(stage) != null)
        {
            var lips = StageCoverage.Lips(stage);
            var bare = lips.Select(_ => new List<Vector2>()).ToArray();
            for (int round = 0; round < TouchUpRounds; round++)
            {
                if (!tool.IsBreshResetComplete) break;
                var cover = StageCoverage.Measure(stage, bare);
                if (cover == null || cover.All(c => c.fraction >= CoatedEnough)) break;
                var targets = new List<Vector2>();
                for (int i = 0; i < lips.Length; i++)
                    foreach (var uv in BarePatches(lips[i], bare[i]))
                        if (lips[i].TryGetPointAtUv(uv, out var point) && HandleAimingAt(tool, point) is { } h) targets.Add(h);
                if (targets.Count == 0) break;
                foreach (var (from, to) in TouchUpStrokes(targets, Handle2D(tool)))
                {
                    foreach (var step in SteerTo(tool, finger, from, grip)) yield return step;
                    if (to != from)
                    {
                        foreach (var step in SteerTo(tool, finger, to, grip)) yield return step;
                        continue;
                    }
                    // a lone patch: a small circle over it
                    for (int k = 1; k <= 8; k++)
                    {
                        float a = MathF.Tau * k / 8f;
                        foreach (var step in SteerTo(tool, finger, from + 0.07f * new Vector2(MathF.Cos(a), MathF.Sin(a)), grip)) yield return step;
                    }
                }
            }
        }

        // hold still a moment, then let go
        for (int i = 0; i < 20; i++) yield return (finger.at, true);
        yield return (finger.at, false);
        for (int i = 0; i < 4; i++) yield return (finger.at, false);
    }

    /// <summary>Where the finger is and whether it is down, shared by the steps of one gesture.</summary>
    private sealed class Finger
    {
        public Vector2 at;
        public Finger(Vector2 at) => this.at = at;
    }

    private static SubLevel? CurrentStage(Level level) =>
        level.SubLevels.Length > 0 ? level.SubLevels[Math.Clamp(level.SubLevelIndex, 0, level.SubLevels.Length - 1)] : null;

    private static Vector2 Handle2D(BrushController tool)
    {
        var p = tool.mainControllerHandle.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Moves the finger until the main handle reaches <paramref name="target"/> (handle plane, kept a hair inside
    /// the handle's limits), at the driver's finger speed; gives up when the handle stops getting closer.
    /// </summary>
    private IEnumerable<(Vector2, bool)> SteerTo(BrushController tool, Finger finger, Vector2 target, Vector2 grip)
    {
        const float inset = 0.03f;
        target = Vector2.Clamp(target, new Vector2(-BrushController.HandleLimitX + inset, BrushController.HandleMinY + inset),
            new Vector2(BrushController.HandleLimitX - inset, BrushController.HandleMaxY - inset));
        float dpi = _world.Input.dpi > 0 ? _world.Input.dpi : 96f;
        float ppu = dpi / BrushController.UnitsPerInch;
        float closest = float.MaxValue;
        int stalled = 0;
        for (int guard = 0; guard < 400 && stalled < 20; guard++)
        {
            if (!tool.IsBreshResetComplete) yield break;
            // the finger moves at a steady speed in game time (faster game time, longer steps), in steps small
            // enough that no bad-lip piece is jumped over
            float stepUnits = Math.Clamp(HandleSpeed * _world.Clock.frameDeltaTime, 0.03f, 0.2f);
            var d = target - Handle2D(tool);
            float left = d.Length();
            if (left < 0.02f) yield break;
            if (left < closest - 1e-3f) { closest = left; stalled = 0; } else stalled++;
            if (left > stepUnits) d = Vector2.Normalize(d) * stepUnits;
            var next = finger.at + d * ppu;
            if (next.X < W * 0.12f || next.X > W * 0.88f || next.Y < H * 0.1f || next.Y > H * 0.9f)
            {
                // lift the finger and put it down again in the middle of the face
                yield return (finger.at, false);
                finger.at = grip;
                yield return (finger.at, false);
                yield return (finger.at, true);
                continue;
            }
            finger.at = next;
            yield return (finger.at, true);
        }
    }

    /// <summary>The middles of the bare patches of a lip: its uncovered texels gathered into squares, the sparse squares left out.</summary>
    private static IEnumerable<Vector2> BarePatches(PaintableSurface lip, List<Vector2> bare)
    {
        var canvas = lip.canvas;
        int cols = (canvas.width + PatchTexels - 1) / PatchTexels;
        var patches = new Dictionary<int, (Vector2 sum, int n)>();
        foreach (var uv in bare)
        {
            var (x, y) = canvas.UvToTexel(uv);
            int key = y / PatchTexels * cols + x / PatchTexels;
            patches.TryGetValue(key, out var p);
            patches[key] = (p.sum + uv, p.n + 1);
        }
        foreach (var (sum, n) in patches.Values)
            if (n >= PatchMinimumBare) yield return sum / n;
    }

    /// <summary>Height of a band of touch-up targets painted in one stroke (handle units).</summary>
    private const float TouchUpBand = 0.08f;

    /// <summary>
    /// Strokes over the bare patches: patches at about the same height are joined into one stroke from the
    /// leftmost to the rightmost (the seam between the lips is bare along its length, not in spots); a lone
    /// patch is a stroke of one point. The strokes come in the order of a walk to the nearest one left.
    /// </summary>
    private static IEnumerable<(Vector2 from, Vector2 to)> TouchUpStrokes(List<Vector2> targets, Vector2 start)
    {
        var strokes = new List<(Vector2 a, Vector2 b)>();
        foreach (var band in targets.GroupBy(t => (int)MathF.Floor(t.Y / TouchUpBand)))
        {
            var row = band.OrderBy(t => t.X).ToList();
            // split a band where it has a wide gap (two separate bare places at one height)
            int first = 0;
            for (int i = 1; i <= row.Count; i++)
            {
                if (i < row.Count && row[i].X - row[i - 1].X < 0.4f) continue;
                var a = row[first]; var b = row[i - 1];
                float y = row.Skip(first).Take(i - first).Average(t => t.Y);
                strokes.Add((new Vector2(a.X, y), new Vector2(b.X, y)));
                first = i;
            }
        }
        var at = start;
        while (strokes.Count > 0)
        {
            int best = 0; bool flip = false; float bestD = float.MaxValue;
            for (int i = 0; i < strokes.Count; i++)
            {
                float da = Vector2.DistanceSquared(strokes[i].a, at), db = Vector2.DistanceSquared(strokes[i].b, at);
                if (da < bestD) { bestD = da; best = i; flip = false; }
                if (db < bestD) { bestD = db; best = i; flip = true; }
            }
            var (from, to) = flip ? (strokes[best].b, strokes[best].a) : (strokes[best].a, strokes[best].b);
            strokes.RemoveAt(best);
            at = to;
            yield return (from, to);
        }
    }

    /// <summary>Where the main handle must be for the aim line to cross the lips (a box in the handle's plane, within the handle's limits).</summary>
    private static (Vector2 min, Vector2 max) HandleRangeOverLips(Level level)
    {
        var tool = level.brushController;
        var mouth = tool.mouthInnerCenter.position;
        float hz = tool.mainControllerHandle.position.Z;
        var lipObj = CurrentStage(level)?.LipOriginal ?? level.LipInitial;
        var mins = new Vector2(-1.2f, -1.0f);
        var maxs = new Vector2(1.2f, 0.3f);
        var filters = lipObj?.GetComponentsInChildren<MeshFilter>(true) ?? Array.Empty<MeshFilter>();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var f in filters)
        {
            if (f.mesh == null || f.mesh.vertexCount == 0) continue;
            var (bmin, bmax) = f.mesh.bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? bmin.X : bmax.X, (c & 2) == 0 ? bmin.Y : bmax.Y, (c & 4) == 0 ? bmin.Z : bmax.Z);
                var w = f.transform.TransformPoint(corner);
                float k = (hz - mouth.Z) / (w.Z - mouth.Z);
                var onPlane = mouth + (w - mouth) * k;
                lo = Vector2.Min(lo, new Vector2(onPlane.X, onPlane.Y));
                hi = Vector2.Max(hi, new Vector2(onPlane.X, onPlane.Y));
            }
        }
        if (lo.X < hi.X)
        {
            // the outline's box, a hair inside the handle's own limits (a step that would cross them is refused)
            mins = Vector2.Max(lo, new Vector2(-BrushController.HandleLimitX + 0.05f, BrushController.HandleMinY + 0.05f));
            maxs = Vector2.Min(hi, new Vector2(BrushController.HandleLimitX - 0.05f, BrushController.HandleMaxY - 0.05f));
        }
        return (mins, maxs);
    }
}
