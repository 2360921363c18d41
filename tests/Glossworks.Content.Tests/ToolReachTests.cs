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

    private sealed record Sweep(List<Vector3> tips, List<(PaintableSurface lip, Vector2 uv)> paint, List<float> tipToPaint);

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
                    var lip = h.collider.GetComponentInParent<PaintableSurface>();
                    if (lip == null) continue;
                    sweep.paint.Add((lip, h.textureCoord));
                    // as the player sees it, from the front: how far apart across the face
                    if (tip != null) sweep.tipToPaint.Add(Vector2.Distance(new Vector2(tip.Value.X, tip.Value.Y), new Vector2(h.point.X, h.point.Y)));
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
        foreach (var side in new[] { LipSide.Upper, LipSide.Lower })
            for (float s = -0.9f; s <= 0.9f + 1e-4f; s += 0.1f)
                // the tip rides on the lips' fronts: a sphere cannot go down into the fold where they meet, nor
                // into the corner where the border meets the skin
                for (float t = 0.375f; t <= 0.9f; t += 0.125f)
                    if (Nearest(sweep.tips, LipGeometry.Point(side, s, t)) > 0.06f) missedByTip.Add($"{side} s={s:0.0} t={t:0.00}");
        Assert.True(missedByTip.Count == 0, "the tool's tip never comes over " + string.Join(", ", missedByTip));

        // every texel of both lips lies in the full-strength middle of a stamp laid where the aim line meets the
        // paint (the free-painting brush: 36 texels, hard to 45 % of that)
        var lips = level.GetComponentsInChildren<PaintableSurface>(true);
        Assert.Equal(2, lips.Length);
        foreach (var lip in lips)
        {
            var canvas = lip.canvas;
            var reached = new bool[canvas.width * canvas.height];
            const int core = 16;
            foreach (var (on, uv) in sweep.paint)
            {
                if (on != lip) continue;
                var (cx, cy) = canvas.UvToTexel(uv);
                for (int y = Math.Max(0, cy - core); y <= Math.Min(canvas.height - 1, cy + core); y++)
                    for (int x = Math.Max(0, cx - core); x <= Math.Min(canvas.width - 1, cx + core); x++)
                        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= core * core) reached[y * canvas.width + x] = true;
            }
            int chart = 0, hit = 0;
            for (int y = 0; y < canvas.height; y++)
                for (int x = 0; x < canvas.width; x++)
                    if (canvas.coverageMask[x, y]) { chart++; if (reached[y * canvas.width + x]) hit++; }
            Assert.True(hit >= 0.995f * chart, $"{lip.name}: the paint reaches only {hit / (float)chart:0.000} of the lip");
        }

        // a stamp of the free-painting brush reaches about 0.14 units across the lip: the tip stands well inside it
        sweep.tipToPaint.Sort();
        float p50 = sweep.tipToPaint[sweep.tipToPaint.Count / 2], p95 = sweep.tipToPaint[sweep.tipToPaint.Count * 95 / 100];
        Assert.True(p50 < 0.04f && p95 < 0.09f, $"seen from the front the paint lands {p50:0.000} (median), {p95:0.000} (95th percentile) from the tool's tip");
    }

    [Fact]
    public void A_rolling_tool_paints_under_itself_all_along_every_path()
    {
        // the roller sits on each point of its path with the handle straight in front of it; its paint goes
        // where the aim line from there meets the lips
        var host = new HeadlessHost();
        var w = host.World;
        var far = new List<string>();
        foreach (var path in Lib.LevelPaths.Where(p => Lib.Level(p).stages.Any(s => s.kind == StageKind.Roll)).Take(12))
        {
            var level = w.Instantiate(LevelAssembly.Level(w, Lib.Level(path), Lib.Head)).GetComponent<Level>()!;
            var tool = level.brushController;
            var mouth = tool.mouthInnerCenter.position;
            float hz = tool.mainControllerHandle.position.Z;
            foreach (var stage in level.SubLevels.Where(s => s.bType == BrushType.HitNearByPath))
                foreach (var point in stage.BrushPathPoints.Select(t => t.position))
                {
                    var from = new Vector3(point.X, point.Y, hz);
                    var hit = Physics.RaycastAll(new Ray(from, Vector3.Normalize(mouth - from)))
                        .FirstOrDefault(h => h.collider.GetComponentInParent<PaintableSurface>() != null);
                    float gap = hit.collider == null ? float.PositiveInfinity : Vector2.Distance(new Vector2(hit.point.X, hit.point.Y), new Vector2(point.X, point.Y));
                    if (gap > 0.08f) far.Add($"{path} {point}: {gap:0.000}");
                }
            level.sceneObject.SetActive(false);
        }
        Assert.True(far.Count == 0, "the roller's paint lands away from it at " + string.Join(", ", far));
    }
}
