using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Meshes;

/// <summary>
/// The lips' shape, shared by the lip meshes, the head (whose mouth area is fitted to it), the bad
/// lips and the level designs (path points and pearls lie on it).
///
/// Lip space is head space: +X right, +Y up, +Z forward into the head, the face looking towards −Z.
/// The origin is the middle of the lip line at skin level; the lips span x ∈ [−1, 1], the upper lip
/// rises to y ≈ 0.43, the lower lip reaches y ≈ −0.51, and they bulge towards the viewer to z ≈ −0.33.
/// A point on a lip is addressed by (s, t): s ∈ [−1, 1] from the left mouth corner to the right one,
/// t ∈ [0, 1] from the lip line (where the lips meet) to the lip's outer border.
/// </summary>
public static class LipGeometry
{
    /// <summary>Half the mouth width.</summary>
    public const float HalfWidth = 1.0f;
    /// <summary>Half the gap between the lips at the lip line.</summary>
    public const float Gap = 0.008f;

    /// <summary>Centre of the lips (the camera's look-at point): the middle of the lip line, a little in front of the skin.</summary>
    public static readonly Vector3 LipCentre = new(0f, -0.02f, -0.12f);
    /// <summary>Size of the lips' bounding box (width, height, depth).</summary>
    public static readonly Vector3 LipSize = new(2.0f, 0.95f, 0.36f);

    /// <summary>
    /// The point that the tool controller aims its casts at, far behind the mouth. With the finger-driven handle
    /// moving in the plane z = <see cref="SuggestedHandleZ"/> over x ∈ [−2.1, 2.1], y ∈ [−1.1, 0.7], the lines
    /// from the handle to this point run nearly straight into the face: they sweep past every border of both
    /// lips, meet the lips nearly head-on (the tool's tip, where the cast touches, sits close to where the
    /// paint lands), and a rolling tool put on a lip point with the handle straight in front of it paints
    /// under itself.
    /// </summary>
    public static readonly Vector3 MouthInnerCenter = new(0f, 0f, 40f);
    public const float SuggestedHandleZ = -3f;

    /// <summary>The lip line's height (where the two lips meet).</summary>
    public static float LineY(float s) => 0.05f * s * s - 0.04f * s * s * s * s - 0.014f * MathF.Exp(-(s / 0.16f) * (s / 0.16f));

    /// <summary>Height of the upper lip above the lip line (with the bow of its border).</summary>
    public static float UpperHeight(float s)
    {
        float a = MathF.Abs(s);
        float bow = 1f + 0.10f * MathF.Exp(-Sq((a - 0.24f) / 0.11f)) - 0.09f * MathF.Exp(-Sq(s / 0.085f));
        return 0.40f * MathF.Pow(MathF.Max(0f, 1f - s * s), 0.55f) * bow + 0.012f;
    }

    /// <summary>Height of the lower lip below the lip line.</summary>
    public static float LowerHeight(float s)
    {
        float a = MathF.Abs(s);
        return 0.50f * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(a, 2.2f)), 0.8f) + 0.012f;
    }

    /// <summary>How far the lip bulges out of the skin at this s (upper or lower).</summary>
    public static float Fullness(LipSide side, float s) =>
        (side == LipSide.Upper ? 0.29f : 0.34f) * MathF.Pow(MathF.Max(0f, 1f - s * s), 0.6f);

    /// <summary>The skin surface of the mouth area: the face curves back towards the mouth corners and the chin.</summary>
    public static float MouthSurfaceZ(float x, float y) => 0.26f * x * x + 0.06f * y * y - 0.15f * y;

    /// <summary>Cross-section of a lip from the lip line (t = 0) to its border (t = 1), 0 at both ends.</summary>
    public static float Profile(LipSide side, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float k = side == LipSide.Upper ? 0.72f : 0.85f;
        return MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(t, k))), 0.62f);
    }

    /// <summary>A point on a lip's surface.</summary>
    public static Vector3 Point(LipSide side, float s, float t)
    {
        s = Math.Clamp(s, -1f, 1f);
        float x = s * HalfWidth;
        float line = LineY(s);
        float y = side == LipSide.Upper ? line + Gap + t * UpperHeight(s) : line - Gap - t * LowerHeight(s);
        float p = Profile(side, t);
        // the lip sinks a little into the skin at its border and curls in at the lip line
        float z = MouthSurfaceZ(x, y) - Fullness(side, s) * p + 0.035f * (1f - p);
        return new Vector3(x, y, z);
    }

    /// <summary>The chart rectangle of a lip in lip space: (xMin, yMin, xMax, yMax).</summary>
    public static Vector4 ChartBounds(LipSide side)
    {
        float yMin = float.MaxValue, yMax = float.MinValue;
        for (int i = 0; i <= 200; i++)
        {
            float s = -1f + 2f * i / 200f;
            var a = Point(side, s, 0f); var b = Point(side, s, 1f);
            yMin = MathF.Min(yMin, MathF.Min(a.Y, b.Y)); yMax = MathF.Max(yMax, MathF.Max(a.Y, b.Y));
        }
        return new Vector4(-HalfWidth, yMin, HalfWidth, yMax);
    }

    private static readonly Vector4 UpperChart = ChartBounds(LipSide.Upper);
    private static readonly Vector4 LowerChart = ChartBounds(LipSide.Lower);
    private const float UvMarginU = 0.02f, UvMarginV = 0.03f;

    /// <summary>
    /// Texture coordinate of a lip-space point on that lip's paint chart: the lip seen from the front,
    /// stretched over 0..1 (margins 0.02 / 0.03). Along each column from the lip line to the border the
    /// texels follow the surface's arc length, so the steep curl at the lip line and the roll of the border
    /// get as many texels as the flat front. The chart's width is <see cref="ChartAspect"/> times its height.
    /// </summary>
    public static Vector2 Uv(LipSide side, Vector3 p)
    {
        var b = side == LipSide.Upper ? UpperChart : LowerChart;
        float s = Math.Clamp(p.X / HalfWidth, -1f, 1f);
        float t = TOfY(side, s, p.Y);
        float yA = Point(side, s, 0f).Y, yB = Point(side, s, 1f).Y;
        float y = yA + (yB - yA) * ArcFraction(side, s, Math.Clamp(t, 0f, 1f)) + (t > 1f ? p.Y - yB : t < 0f ? p.Y - yA : 0f);
        float u = UvMarginU + (1 - 2 * UvMarginU) * (p.X - b.X) / (b.Z - b.X);
        float v = UvMarginV + (1 - 2 * UvMarginV) * (y - b.Y) / (b.W - b.Y);
        return new Vector2(u, v);
    }

    private static float TOfY(LipSide side, float s, float y)
    {
        float line = LineY(s);
        return side == LipSide.Upper ? (y - line - Gap) / UpperHeight(s) : (line - Gap - y) / LowerHeight(s);
    }

    /// <summary>Fraction of the arc length from the lip line (t = 0) to t along the column at s.</summary>
    public static float ArcFraction(LipSide side, float s, float t)
    {
        const int n = 48;
        float total = 0f, upTo = 0f;
        var prev = Point(side, s, 0f);
        for (int i = 1; i <= n; i++)
        {
            float ti = i / (float)n;
            var q = Point(side, s, ti);
            float d = Vector3.Distance(prev, q);
            if (ti <= t) upTo += d;
            else if (ti - 1f / n < t) upTo += d * (t - (ti - 1f / n)) * n;
            total += d;
            prev = q;
        }
        return total > 0 ? upTo / total : t;
    }

    /// <summary>Width over height of a lip's chart in lip units (a paint canvas of this aspect keeps brush stamps round).</summary>
    public static float ChartAspect(LipSide side)
    {
        var b = side == LipSide.Upper ? UpperChart : LowerChart;
        return (b.Z - b.X) * (1 - 2 * UvMarginV) / ((b.W - b.Y) * (1 - 2 * UvMarginU));
    }

    /// <summary>
    /// The lip-space point on a lip whose chart coordinate is <paramref name="uv"/>, or null when the
    /// coordinate lies outside the lip.
    /// </summary>
    public static Vector3? PointAtUv(LipSide side, Vector2 uv)
    {
        var b = side == LipSide.Upper ? UpperChart : LowerChart;
        float x = b.X + (uv.X - UvMarginU) / (1 - 2 * UvMarginU) * (b.Z - b.X);
        float y = b.Y + (uv.Y - UvMarginV) / (1 - 2 * UvMarginV) * (b.W - b.Y);
        float s = x / HalfWidth;
        if (s < -1 || s > 1) return null;
        float yA = Point(side, s, 0f).Y, yB = Point(side, s, 1f).Y;
        float frac = (y - yA) / (yB - yA);
        if (frac < 0 || frac > 1) return null;
        // invert the arc-length fraction
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2;
            if (ArcFraction(side, s, mid) < frac) lo = mid; else hi = mid;
        }
        return Point(side, s, (lo + hi) / 2);
    }

    /// <summary>Builds one lip: a single chart, denser near the lip line and the border where it curves most.</summary>
    public static Mesh BuildLip(LipSide side, int columns = 64, int rows = 20)
    {
        var mb = new MeshBuilder();
        bool upper = side == LipSide.Upper;
        var b = upper ? UpperChart : LowerChart;
        // each column's arc length from the lip line, sampled once (the chart follows it, see Uv)
        const int n = 48;
        var arcs = new float[columns + 1][];
        for (int i = 0; i <= columns; i++)
        {
            float s = -1f + 2f * i / columns;
            var a = new float[n + 1];
            var prev = Point(side, s, 0f);
            for (int k = 1; k <= n; k++) { var q = Point(side, s, k / (float)n); a[k] = a[k - 1] + Vector3.Distance(prev, q); prev = q; }
            arcs[i] = a;
        }
        mb.Grid(columns, rows, (u, v) =>
        {
            int i = (int)MathF.Round(u * columns);
            float s = -1f + 2f * i / columns;
            // rows: upper lip grows upwards from the lip line, the lower lip downwards; keep "v up" for the winding
            float tv = upper ? v : 1f - v;
            float t = 0.5f - 0.5f * MathF.Cos(MathF.PI * tv);
            var p = Point(side, s, t);
            var a = arcs[i];
            float f = t * n; int k0 = Math.Min((int)f, n - 1);
            float frac = (a[k0] + (a[k0 + 1] - a[k0]) * (f - k0)) / a[n];
            float yA = Point(side, s, 0f).Y, yB = Point(side, s, 1f).Y;
            float y = yA + (yB - yA) * frac;
            var uv = new Vector2(UvMarginU + (1 - 2 * UvMarginU) * (p.X - b.X) / (b.Z - b.X), UvMarginV + (1 - 2 * UvMarginV) * (y - b.Y) / (b.W - b.Y));
            return (p, uv);
        });
        return mb.ToMesh(upper ? "UpperLip" : "LowerLip");
    }

    /// <summary>
    /// The dark line between the lips (the closed mouth), just in front of the skin and behind the lips. It
    /// ends inside the mouth corners, narrowing to nothing and fading to a soft lip tone there, so no dark
    /// bar shows past the corners where the lips meet the skin.
    /// </summary>
    public static Mesh BuildLipLine(int columns = 48)
    {
        var mb = new MeshBuilder();
        var dark = new Color(0.18f, 0.05f, 0.06f);
        var soft = new Color(0.75f, 0.55f, 0.55f);
        const float end = 0.97f;
        mb.Grid(columns, 1, (u, v) =>
        {
            float s = -end + 2f * end * u;
            float h = 0.035f * MathF.Pow(MathF.Max(0f, 1f - s * s), 0.3f) * MathF.Min(1f, (end - MathF.Abs(s)) / 0.08f) + 0.001f;
            float x = s * HalfWidth;
            float y = LineY(s) + (v * 2 - 1) * h;
            return (new Vector3(x, y, MouthSurfaceZ(x, y) - 0.004f), new Vector2(u, v));
        });
        for (int i = 0; i < mb.VertexCount; i++)
        {
            float s = MathF.Abs(mb.Positions[i].X / HalfWidth);
            mb.SetColor(i, Color.Lerp(dark, soft, Math.Clamp((s - 0.82f) / (end - 0.82f), 0f, 1f)));
        }
        return mb.ToMesh("LipLine");
    }

    private static float Sq(float v) => v * v;
}
