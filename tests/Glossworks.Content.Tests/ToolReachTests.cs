using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Content.Tests;

/// <summary>
/// Sweeping the main handle over its whole range reaches every part of both lips: the tool's tip (where
/// its sphere cast touches the lip or the face) comes over the top of the upper lip and the bottom of the
/// lower one, the paint (where the aim line meets the paint layer) covers both lips, and it lands under the tip.
/// </summary>
public class ToolReachTests
{
    private static readonly ContentLibrary Lib = ContentLibrary.Shared;

    private sealed record Sweep(List<Vector3> tips, List<Vector3> paint, List<float> tipToPaint);

    /// <summary>Casts from every handle position of a fine grid over the handle's range, as the controller and the painters do.</summary>
    private static Sweep SweepHandle(World w, BrushController tool)
    {
        var mouth = tool.mouthInnerCenter.position;
        float hz = tool.mainControllerHandle.position.Z;
        var sweep = new Sweep(new(), new(), new());
        for (float y = BrushController.HandleMinY; y <= BrushController.HandleMaxY + 1e-4f; y += 0.025f)
            for (float x = -BrushController.HandleLimitX; x <= BrushController.HandleLimitX + 1e-4f; x += 0.025f)
            {
                var from = new Vector3(x, y, hz);
                var ray = new Ray(from, Vector3.Normalize(mouth - from));
                Vector3? tip = null;
                foreach (var h in Physics.SphereCastAll(ray, BrushController.CastRadius, float.PositiveInfinity))
                    if (h.collider.CompareTag("LipCollider") || h.collider.CompareTag("Head")) { tip = h.point; break; }
                if (tip != null) sweep.tips.Add(tip.Value);
                foreach (var h in Physics.RaycastAll(ray, Vector3.Distance(from, mouth)))
                {
                    if (h.collider.GetComponentInParent<PaintableSurface>() == null) continue;
                    sweep.paint.Add(h.point);
                    if (tip != null) sweep.tipToPaint.Add(Vector3.Distance(tip.Value, h.point));
                    break;
                }
            }
        return sweep;
    }

    private static float Nearest(List<Vector3> points, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var q in points) best = MathF.Min(best, Vector3.DistanceSquared(p, q));
        return MathF.Sqrt(best);
    }

    [Fact]
    public void A_sweep_of_the_handle_reaches_both_lips_with_the_tip_and_the_paint()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Instantiate(HeadAssembly.HeadTemplate(w, Lib.Skin(ContentLibrary.SkinPaths[0]), Lib.Head));
        var path = Lib.LevelPaths.First(p => Lib.Level(p).stages.Any(s => s.kind == StageKind.Paint));
        var level = w.Instantiate(LevelAssembly.Level(w, Lib.Level(path), Lib.Head)).GetComponent<Level>()!;
        var sweep = SweepHandle(w, level.brushController);

        var missedByTip = new List<string>();
        var missedByPaint = new List<string>();
        foreach (var side in new[] { LipSide.Upper, LipSide.Lower })
            for (float s = -0.9f; s <= 0.9f + 1e-4f; s += 0.1f)
                for (float t = 0f; t <= 1f + 1e-4f; t += 0.125f)
                {
                    var p = LipGeometry.Point(side, s, t);
                    // the tip rides on the lips' fronts: a sphere cannot go down into the fold where they meet, nor
                    // into the corner where the border meets the skin
                    if (t is >= 0.375f and <= 0.9f && Nearest(sweep.tips, p) > 0.06f) missedByTip.Add($"{side} s={s:0.0} t={t:0.00}");
                    // the fold itself is hidden behind the lips' fronts: a stamp landing beside it reaches it
                    if (Nearest(sweep.paint, p) > (t == 0f ? 0.1f : 0.04f)) missedByPaint.Add($"{side} s={s:0.0} t={t:0.00}");
                }
        Assert.True(missedByTip.Count == 0, "the tool's tip never comes over " + string.Join(", ", missedByTip));
        Assert.True(missedByPaint.Count == 0, "the aim line never meets the paint at " + string.Join(", ", missedByPaint));

        // a stamp of the free-painting brush spans about 0.14 units of lip: the tip stands inside it
        sweep.tipToPaint.Sort();
        float p95 = sweep.tipToPaint[sweep.tipToPaint.Count * 95 / 100];
        Assert.True(p95 < 0.12f, $"the paint lands {p95:0.000} from the tool's tip (95th percentile)");
    }
}
