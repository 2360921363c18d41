/*
 * Draws anti-aliased shapes into a texture's RGBA bytes. A shape method works out how much of each
 * pixel it covers, by a distance function, by scanlines or by distance to line segments; a Paint
 * gives the colour at the pixel's centre, and Put mixes the two into the texture as the canvas's
 * Blend says. Shape methods clip to the texture before calling Put and mark the touched box dirty
 * once afterwards. The geometry helpers and outline builders are static and keep no state, so an
 * outline can go to FillPolygon, StrokePolyline or PolygonSdf alike.
 */
using System.Numerics;

namespace Glossworks.Engine.Imaging;

/// <summary>How a brush fills: one colour, or a gradient between two colours.</summary>
public readonly struct Paint
{
    private readonly int _kind; // 0 solid, 1 linear, 2 radial
    private readonly Color _c0, _c1;
    /// <summary>
    /// A linear gradient runs from _p0 to _p1; a radial one has its centre in _p0 and leaves _p1
    /// unused.
    /// </summary>
    private readonly Vector2 _p0, _p1;
    private readonly float _r;

    private Paint(int kind, Color c0, Color c1, Vector2 p0, Vector2 p1, float r) { _kind = kind; _c0 = c0; _c1 = c1; _p0 = p0; _p1 = p1; _r = r; }

    public static Paint Solid(Color c) => new(0, c, c, default, default, 0);
    /// <summary>From <paramref name="c0"/> at p0 to <paramref name="c1"/> at p1 (clamped beyond).</summary>
    public static Paint Linear(Vector2 p0, Color c0, Vector2 p1, Color c1) => new(1, c0, c1, p0, p1, 0);
    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, radius);

    /// <summary>
    /// Lets a plain Color be passed wherever a shape method takes a Paint.
    /// </summary>
    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case 1:
                var d = _p1 - _p0;
                // Projects the point onto the gradient's line: with p0 (0,0) and p1 (10,0), x =
                // 2.5 gives 25 / 100 = 0.25. The floor on the divisor covers coinciding ends,
                // where t comes out 0 and the first colour is used. Points beyond the ends give t
                // outside 0 to 1, passed to Color.Lerp as it is.
                float t = Vector2.Dot(new Vector2(x, y) - _p0, d) / MathF.Max(d.LengthSquared(), 1e-6f);
                return Color.Lerp(_c0, _c1, t);
            case 2:
                return Color.Lerp(_c0, _c1, Vector2.Distance(new Vector2(x, y), _p0) / MathF.Max(_r, 1e-6f));
            default:
                return _c0;
        }
    }
}

public enum CanvasBlend
{
    /// <summary>Paint over what is there (source over).</summary>
    Normal,
    /// <summary>Take opacity away where the shape covers (cut holes).</summary>
    Erase,
    /// <summary>Replace colour and opacity where the shape covers.</summary>
    Replace,
}

/// <summary>
/// A small anti-aliased 2D rasteriser drawing into a <see cref="Texture2D"/>: circles, ellipses, rounded
/// rectangles, polygons, polylines and arbitrary signed-distance shapes, filled or stroked with solid
/// colours or gradients. Pixel coordinates, origin at the top-left, y downwards (the texture's row order).
/// </summary>
public sealed class Canvas2D
{
    public Canvas2D(int width, int height) : this(new Texture2D(width, height)) { }
    /// <summary>
    /// Draws straight into the given texture without copying it, so whoever else holds it sees the
    /// drawing.
    /// </summary>
    public Canvas2D(Texture2D target) { Texture = target; }

    public Texture2D Texture { get; }
    public int Width => Texture.width;
    public int Height => Texture.height;
    /// <summary>
    /// Read by Put for each pixel, so a change affects the shapes drawn after it; Clear pays no
    /// heed to it.
    /// </summary>
    public CanvasBlend Blend { get; set; } = CanvasBlend.Normal;

    public void Clear(Color c) => Texture.Fill(c);

    /// <summary>Fills every pixel whose centre has a signed distance below 0 (smooth over one pixel at the edge).</summary>
    public void FillSdf(Func<Vector2, float> sdf, float minX, float minY, float maxX, float maxY, Paint paint, float opacity = 1f) =>
        FillSdf(sdf, minX, minY, maxX, maxY, paint, opacity, default);

    /// <summary>As above, skipping a rectangle known to lie wholly outside the shape (the inside of a ring).</summary>
    public void FillSdf(Func<Vector2, float> sdf, float minX, float minY, float maxX, float maxY, Paint paint, float opacity, (float x0, float y0, float x1, float y1) skip)
    {
        // The box is widened by a pixel because the soft edge reaches half a pixel outside the
        // shape, then clipped to the texture because Put does not check its coordinates.
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        if (x1 < x0 || y1 < y0) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Jumps over the hole: with skip.x1 = 20, x becomes 19 and the loop's step makes
                // it 20, the first pixel whose centre is not inside. Math.Max keeps x from going
                // backwards, which would loop forever. The default skip is all zeros, which no
                // centre can lie inside, so nothing is skipped.
                if (px > skip.x0 && px < skip.x1 && py > skip.y0 && py < skip.y1) { x = Math.Max(x, (int)MathF.Ceiling(skip.x1 - 0.5f) - 1); continue; }
                float d = sdf(new Vector2(px, py));
                // Turns distance into coverage over a one-pixel ramp: -0.5 or less is full, 0 is
                // half, 0.25 is a quarter, 0.5 or more is none. This needs distances measured in
                // pixels; a scaled distance function makes the edge too hard or too blurred.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Put(x, y, paint.At(px, py), cover * opacity);
            }
        Texture.MarkDirty(new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    /// <summary>
    /// Mixes one pixel by Blend. The caller must keep x and y inside the texture and mark the area
    /// dirty itself; doing that here would repeat it for each pixel.
    /// </summary>
    private void Put(int x, int y, Color c, float cover)
    {
        var px = Texture.pixels;
        int i = (y * Width + x) * 4;
        float a = c.a * cover;
        float dr = px[i] / 255f, dg = px[i + 1] / 255f, db = px[i + 2] / 255f, da = px[i + 3] / 255f;
        float or, og, ob, oa;
        switch (Blend)
        {
            case CanvasBlend.Erase:
                // Only the paint's opacity counts here; its colour is ignored and the pixel keeps
                // its own.
                oa = da * (1f - a); or = dr; og = dg; ob = db;
                break;
            case CanvasBlend.Replace:
                // Moves all four channels towards the paint by coverage alone, so a transparent
                // paint at full cover leaves a transparent pixel.
                or = dr + (c.r - dr) * cover; og = dg + (c.g - dg) * cover; ob = db + (c.b - db) * cover; oa = da + (c.a - da) * cover;
                break;
            default:
                // Source over with colours not multiplied by alpha, hence the division by oa
                // below. Opaque red at half cover on an empty pixel gives oa = 0.5 and red 0.5 /
                // 0.5 = 1, so edges on a transparent ground do not darken.
                oa = a + da * (1f - a);
                // Both layers are as good as transparent; dividing by oa would blow up.
                if (oa <= 1e-6f) { or = og = ob = 0f; break; }
                or = (c.r * a + dr * da * (1f - a)) / oa;
                og = (c.g * a + dg * da * (1f - a)) / oa;
                ob = (c.b * a + db * da * (1f - a)) / oa;
                break;
        }
        px[i] = Texture2D.ToByte(or); px[i + 1] = Texture2D.ToByte(og); px[i + 2] = Texture2D.ToByte(ob); px[i + 3] = Texture2D.ToByte(oa);
    }

    // ---- shapes ------------------------------------------------------------------------------------

    public void FillCircle(float cx, float cy, float r, Paint paint, float opacity = 1f) =>
        FillSdf(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, cx - r, cy - r, cx + r, cy + r, paint, opacity);

    /// <summary>
    /// The absolute value folds the disc's distance into a band lying half inside and half outside
    /// the radius: r = 10 with width 4 covers 8 to 12.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float r, float width, Paint paint, float opacity = 1f) =>
        FillSdf(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2, cx - r - width, cy - r - width, cx + r + width, cy + r + width, paint, opacity);

    /// <summary>
    /// Turns each point back by the rotation rather than turning the ellipse. The box uses the
    /// larger radius both ways, so it holds the shape at any angle.
    /// </summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float opacity = 1f, float rotation = 0f) =>
        FillSdf(p => EllipseSdf(Rotate(p - new Vector2(cx, cy), -rotation), rx, ry), cx - MathF.Max(rx, ry), cy - MathF.Max(rx, ry), cx + MathF.Max(rx, ry), cy + MathF.Max(rx, ry), paint, opacity);

    public void FillRect(float x, float y, float w, float h, Paint paint, float opacity = 1f) =>
        FillSdf(p => RoundedRectSdf(p, x, y, w, h, 0f), x, y, x + w, y + h, paint, opacity);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint, float opacity = 1f) =>
        FillSdf(p => RoundedRectSdf(p, x, y, w, h, radius), x, y, x + w, y + h, paint, opacity);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Paint paint, float opacity = 1f)
    {
        // Inset of the hollow middle, deep enough to clear the corners and the stroke's inner
        // edge. For 100 by 60 with radius 8 and width 2 it is 12, so x + 12 to x + 88 is skipped.
        // In a small rectangle the two sides cross over and nothing is skipped.
        float m = MathF.Min(radius, MathF.Min(w, h) / 2) + width + 2;
        FillSdf(p => MathF.Abs(RoundedRectSdf(p, x, y, w, h, radius)) - width / 2, x - width, y - width, x + w + width, y + h + width, paint, opacity,
            (x + m, y + m, x + w - m, y + h - m));
    }

    /// <summary>Fills a polygon (non-zero winding) by scanlines: exact coverage across, four samples down each pixel.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> pts, Paint paint, float opacity = 1f)
    {
        int n = pts.Count;
        if (n < 3) return;
        var (mn, mx) = Bounds(pts);
        int y0 = Math.Max(0, (int)MathF.Floor(mn.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(mx.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(mn.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(mx.X));
        if (y1 < y0 || x1 < x0) return;
        const int sub = 4;
        // One slot more than the row has pixels, because a span may end exactly at x1 + 1 and
        // AddSpan then indexes that slot.
        var cover = new float[x1 - x0 + 2];
        var xs = new List<(float x, int dir)>(16);
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(cover);
            bool any = false;
            for (int k = 0; k < sub; k++)
            {
                // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel's height.
                float sy = y + (k + 0.5f) / sub;
                xs.Clear();
                for (int i = 0; i < n; i++)
                {
                    var a = pts[i]; var b = pts[(i + 1) % n];
                    // One end counts and the other does not, so an outline passing through a
                    // corner at exactly sy is crossed once, not twice. Level edges never match,
                    // which also keeps the division below from being by zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    {
                        float t = (sy - a.Y) / (b.Y - a.Y);
                        xs.Add((a.X + t * (b.X - a.X), b.Y > a.Y ? 1 : -1));
                    }
                }
                if (xs.Count < 2) continue;
                xs.Sort((p, q) => p.x.CompareTo(q.x));
                int wind = 0;
                for (int i = 0; i < xs.Count - 1; i++)
                {
                    // The running sum holds for the stretch from this crossing to the next, which
                    // needs the crossings sorted by x. Two overlapping parts drawn the same way
                    // give 1, 2, 1, 0, so the overlap stays filled.
                    wind += xs[i].dir;
                    if (wind == 0) continue;
                    // Clamped to the row so that AddSpan never gets a negative index.
                    float xa = Math.Clamp(xs[i].x, x0, x1 + 1), xb = Math.Clamp(xs[i + 1].x, x0, x1 + 1);
                    if (xb <= xa) continue;
                    any = true;
                    AddSpan(cover, xa - x0, xb - x0, 1f / sub);
                }
            }
            if (!any) continue;
            for (int x = x0; x <= x1; x++)
            {
                float cv = MathF.Min(cover[x - x0], 1f);
                if (cv > 0.002f) Put(x, y, paint.At(x + 0.5f, y + 0.5f), cv * opacity);
            }
        }
        Texture.MarkDirty(new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    /// <summary>
    /// Adds w times the overlap of the span with each pixel. From 1.25 to 3.5 with w = 0.25, pixel
    /// 1 gets 0.1875, pixel 2 gets 0.25 and pixel 3 gets 0.125. Positions count from the buffer's
    /// start, and xa must not exceed xb.
    /// </summary>
    private static void AddSpan(float[] cover, float xa, float xb, float w)
    {
        int ia = (int)MathF.Floor(xa), ib = (int)MathF.Floor(xb);
        if (ia == ib) { if (ia < cover.Length) cover[ia] += (xb - xa) * w; return; }
        if (ia < cover.Length) cover[ia] += (ia + 1 - xa) * w;
        for (int i = ia + 1; i < ib && i < cover.Length; i++) cover[i] += w;
        if (ib < cover.Length) cover[ib] += (xb - ib) * w;
    }

    /// <summary>A stroke along a polyline with round joins and caps (each pixel covered once, however many segments reach it).</summary>
    public void StrokePolyline(IReadOnlyList<Vector2> pts, float width, Paint paint, bool closed = false, float opacity = 1f)
    {
        if (pts.Count < 2) return;
        var (mn, mx) = Bounds(pts);
        float hw = width / 2;
        int x0 = Math.Max(0, (int)MathF.Floor(mn.X - hw) - 1), y0 = Math.Max(0, (int)MathF.Floor(mn.Y - hw) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(mx.X + hw) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(mx.Y + hw) + 1);
        if (x1 < x0 || y1 < y0) return;
        int bw = x1 - x0 + 1;
        // Coverage of the whole stroke is gathered here before anything is painted. Painting
        // segment by segment at opacity 0.5 would leave joints at 0.75.
        var cover = new float[bw * (y1 - y0 + 1)];
        // A closed line has one segment more, from the last point back to the first; the modulo
        // below wraps to it.
        int n = pts.Count, segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            int sx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, b.X) - hw) - 1), sx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + hw) + 1);
            int sy0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - hw) - 1), sy1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + hw) + 1);
            for (int y = sy0; y <= sy1; y++)
                for (int x = sx0; x <= sx1; x++)
                {
                    // A line thinner than a pixel fades instead of vanishing: at width 0.5 a pixel
                    // centred on it gets 0.75.
                    float cv = Math.Clamp(0.5f - (SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b) - hw), 0f, 1f);
                    int k = (y - y0) * bw + x - x0;
                    // Keeps the largest coverage, not the sum, so overlapping segments do not
                    // thicken the soft edge.
                    if (cv > cover[k]) cover[k] = cv;
                }
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cv = cover[(y - y0) * bw + x - x0];
                if (cv > 0f) Put(x, y, paint.At(x + 0.5f, y + 0.5f), cv * opacity);
            }
        Texture.MarkDirty(new PixelRect(x0, y0, bw, y1 - y0 + 1));
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Paint paint, float opacity = 1f) =>
        StrokePolyline(new[] { a, b }, width, paint, false, opacity);

    /// <summary>A soft round glow: opacity falling smoothly from the centre to the radius.</summary>
    public void FillGlow(float cx, float cy, float r, Color c, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(Width - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(Height - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d >= 1f) continue;
                // Squaring 1 - d * d makes the glow level out at both centre and rim, so no edge
                // shows; halfway out it is 0.5625.
                float k = (1f - d * d); k *= k;
                Put(x, y, c, k * opacity);
            }
        if (x1 >= x0 && y1 >= y0) Texture.MarkDirty(new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    // ---- geometry helpers ------------------------------------------------------------------------------

    public static float EllipseSdf(Vector2 p, float rx, float ry)
    {
        // an approximation good to a fraction of a pixel for anti-aliasing
        float k0 = new Vector2(p.X / rx, p.Y / ry).Length();
        float k1 = new Vector2(p.X / (rx * rx), p.Y / (ry * ry)).Length();
        // At the centre k1 is 0 and the quotient undefined, so the depth to the nearer side is
        // returned. On an axis the estimate is exact: radii 10 and 5 at (12, 0) give 1.2 * 0.2 /
        // 0.12 = 2.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    public static float RoundedRectSdf(Vector2 p, float x, float y, float w, float h, float r)
    {
        // A radius over half the shorter side is cut to it, giving round ends instead of a broken
        // shape.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var c = new Vector2(x + w / 2, y + h / 2);
        // Symmetry folds the point into one quarter, measured from the centre of that corner's
        // arc.
        var q = Vector2.Abs(p - c) - new Vector2(w / 2 - r, h / 2 - r);
        // The first term measures outside the inner box, the second inside it, and one of them is
        // always 0. At the middle of a 20 by 10 rectangle with radius 2, q is (-8, -3), so the
        // result is -3 - 2 = -5.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a; var ap = p - a;
        // Clamping t to the segment makes points past an end measure to that end, which gives
        // strokes their round caps and joins. A segment of no length gives t = 0, the distance to
        // a.
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolylineDistance(Vector2 p, IReadOnlyList<Vector2> pts, bool closed)
    {
        // Returned unchanged when there is no segment, as with no points or a single point on an
        // open line.
        float d = float.MaxValue;
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            // a segment whose box lies farther than the best distance cannot be nearer
            float bx = MathF.Max(MathF.Max(MathF.Min(a.X, b.X) - p.X, p.X - MathF.Max(a.X, b.X)), 0f);
            float by = MathF.Max(MathF.Max(MathF.Min(a.Y, b.Y) - p.Y, p.Y - MathF.Max(a.Y, b.Y)), 0f);
            if (bx >= d || by >= d) continue;
            d = MathF.Min(d, SegmentDistance(p, a, b));
        }
        return d;
    }

    /// <summary>Signed distance to a simple or self-overlapping polygon (inside by the non-zero winding rule).</summary>
    public static float PolygonSdf(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        float d = PolylineDistance(p, pts, true);
        int wn = 0, n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            // Counts edges crossing the level of p on its larger-x side, up and down with opposite
            // signs; cross tells the side. The uneven comparisons count a shared corner once. The
            // square from (0,0) to (10,10) around (5,5) gives one crossing, so the distance 5
            // becomes -5.
            if (a.Y <= p.Y) { if (b.Y > p.Y && cross > 0) wn++; }
            else if (b.Y <= p.Y && cross < 0) wn--;
        }
        return wn != 0 ? -d : d;
    }

    /// <summary>
    /// Angle in radians; as y runs downwards, a positive one turns clockwise on screen.
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>
    /// Without points the result is inside out (minimum above maximum), so both callers check the
    /// count first.
    /// </summary>
    private static (Vector2, Vector2) Bounds(IReadOnlyList<Vector2> pts)
    {
        var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
        foreach (var p in pts) { mn = Vector2.Min(mn, p); mx = Vector2.Max(mx, p); }
        return (mn, mx);
    }

    // ---- shape outlines used by pictures ------------------------------------------------------------

    /// <summary>Outline of a heart centred at (cx, cy) with the given half width, point downwards.</summary>
    public static List<Vector2> Heart(float cx, float cy, float size, int steps = 64, float rotation = 0f)
    {
        var l = new List<Vector2>(steps);
        for (int i = 0; i < steps; i++)
        {
            float t = MathF.Tau * i / steps;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            // The curve spans 16 units to each side, so size / 16 makes size the half width. It
            // runs from about -12 to 17 in y, and taking off 2.5 centres it before turning.
            l.Add(new Vector2(cx, cy) + Rotate(new Vector2(x, y - 2.5f) * (size / 16f), rotation));
        }
        return l;
    }

    /// <summary>Outline of a star with the given number of points.</summary>
    public static List<Vector2> Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var l = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up and steps half a point at a time, 36 degrees for five points,
            // while the radius alternates from outer to inner.
            float a = rotation - MathF.PI / 2 + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            l.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return l;
    }

    /// <summary>A regular polygon.</summary>
    public static List<Vector2> RegularPolygon(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var l = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            // The first corner points straight up, so four sides make a diamond; a rotation of a
            // quarter of pi makes it an upright square.
            float a = rotation - MathF.PI / 2 + MathF.Tau * i / sides;
            l.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return l;
    }
}
