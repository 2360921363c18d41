using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Painting;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// How well a painting stage's coat covers each lip: the share of the lip (of the stencil's open part of
/// it, for a stencil stage) that shows the stage's colour, fully laid. Measured from the paint itself,
/// the upper lip and the lower lip apart.
/// </summary>
public static class StageCoverage
{
    /// <summary>How far (per channel, 0..1) a texel may stay from the coat's colour and still count as coated.</summary>
    public const float ColourTolerance = 0.1f;
    /// <summary>How opaque the coat must have become on a texel of the paint layer.</summary>
    public const float MinimumAlpha = 0.85f;

    /// <summary>The painter that lays this stage's coat (the stencil's own painter on a stencil stage), or null when the stage paints nothing.</summary>
    public static SurfacePainter? CoatPainter(SubLevel stage)
    {
        if (stage.bType is not (BrushType.HitThrough or BrushType.HitParticle or BrushType.HitNearByPath)) return null;
        if (stage.StencilBresh != null) return stage.StencilBresh.GetComponent<SurfacePainter>();
        return stage.Brush?.GetComponent<SurfacePainter>();
    }

    /// <summary>The paint layers of the stage's lips, the upper lip first.</summary>
    public static PaintableSurface[] Lips(SubLevel stage)
    {
        var surfaces = stage.LipOriginal?.GetComponentsInChildren<PaintableSurface>(true) ?? Array.Empty<PaintableSurface>();
        return surfaces.OrderByDescending(Height).ToArray();
    }

    private static float Height(PaintableSurface s)
    {
        var mesh = s.mesh;
        if (mesh == null || mesh.vertexCount == 0) return s.transform.position.Y;
        var (min, max) = mesh.bounds;
        return s.transform.TransformPoint((min + max) * 0.5f).Y;
    }

    /// <summary>
    /// The coat's cover of each lip of the stage (upper first), or null when the stage paints nothing.
    /// <paramref name="bare"/>, when given, receives per lip the texture coordinates still uncovered.
    /// </summary>
    public static CoverageMeasure[]? Measure(SubLevel stage, List<Vector2>[]? bare = null)
    {
        var painter = CoatPainter(stage);
        if (painter == null) return null;
        var lips = Lips(stage);
        var stencil = painter.stencil;
        var result = new CoverageMeasure[lips.Length];
        for (int i = 0; i < lips.Length; i++)
        {
            var list = bare != null && i < bare.Length ? bare[i] : null;
            list?.Clear();
            result[i] = lips[i].MeasureCoverage(stage.BrushColor, ColourTolerance, MinimumAlpha, stencil, list);
        }
        return result;
    }

    /// <summary>The covered shares lip by lip with two decimals, rounded down (0.949 shows as 0.94): "0.97/0.95".</summary>
    public static string Format(IReadOnlyList<CoverageMeasure> lips) =>
        string.Join("/", lips.Select(m => (MathF.Floor(m.fraction * 100f + 1e-4f) / 100f).ToString("0.00", CultureInfo.InvariantCulture)));
}
