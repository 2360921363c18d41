/*
 * Builds a 512-pixel photo frame from a FrameLook's three colours and pattern name. Build lays a
 * gradient over the full square, lets Decorate paint the pattern on it, then erases the window and
 * the area outside the rounded corners, and finally adds the rims and the Corners ornaments.
 * Patterns may therefore spill past the band, while rims and ornaments are not trimmed. BandPoints
 * supplies the evenly spaced positions that many patterns are placed on. Nothing is cached here,
 * so each call to Build draws a new texture.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// Photo frames ("Frames/" + id): 512 × 512 pictures with a decorated border and a transparent window
/// in the middle where the photo shows through.
/// </summary>
public static class FramePictures
{
    public const int Size = 512;
    /// <summary>Width of the border band; the window is the rest (rounded corners).</summary>
    public const int Band = 64;
    public const float WindowRadius = 36f, OuterRadius = 48f;

    public static Texture2D Build(FrameLook look)
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        float s = Size;
        var p = look.primary; var q = look.secondary; var a = look.accent;
        // the band: a soft vertical gradient of the main colour
        c.FillRoundedRect(0, 0, s, s, OuterRadius, Paint.Linear(new Vector2(0, 0), Color.Lerp(p, Color.white, 0.25f), new Vector2(0, s), Color.Lerp(p, a, 0.2f)));
        // Has to come before the erasing: several patterns paint across the window or into the
        // outer corners and rely on being cut back.
        Decorate(c, look);
        // cut the window, with a thin rim around it and round the outside
        c.Blend = CanvasBlend.Erase;
        c.FillRoundedRect(Band, Band, s - 2 * Band, s - 2 * Band, WindowRadius, Color.white);
        // Negating the distance turns the shape inside out, so this erases what lies outside the
        // rounded square. The point (0, 0) is about 19.9 pixels outside the corner arc, becomes
        // -19.9 and is removed.
        c.FillSdf(pt => -Canvas2D.RoundedRectSdf(pt, 0, 0, s, s, OuterRadius), 0, 0, s, s, Color.white);
        // Without this reset the rims and ornaments would erase instead of paint.
        c.Blend = CanvasBlend.Normal;
        // The rectangle lies 3 pixels outside the window and its radius grows by the same 3, which
        // keeps the curves concentric. The next rim does the same with 7.
        c.StrokeRoundedRect(Band - 3, Band - 3, s - 2 * Band + 6, s - 2 * Band + 6, WindowRadius + 3, 7, q);
        c.StrokeRoundedRect(Band - 7, Band - 7, s - 2 * Band + 14, s - 2 * Band + 14, WindowRadius + 7, 2.5f, a, 0.8f);
        c.StrokeRoundedRect(4, 4, s - 8, s - 8, OuterRadius - 4, 4, Color.Lerp(a, Color.white, 0.3f), 0.9f);
        Corners(c, look);
        c.Texture.name = "Frames/" + look.id;
        return c.Texture;
    }

    /// <summary>Points along the middle of the band, evenly spaced (clockwise from the top-left).</summary>
    private static IEnumerable<(Vector2 p, int i)> BandPoints(float spacing, float inset = Band / 2f)
    {
        float s = Size;
        float len = s - 2 * inset;
        // Rounds to a whole number of points per side, so the true step differs a little from the
        // one asked for: 448 / 58 gives 8 points, 56 pixels apart. At least one point is kept when
        // the spacing exceeds the side.
        int per = Math.Max(1, (int)MathF.Round(len / spacing));
        int i = 0;
        for (int side = 0; side < 4; side++)
            for (int k = 0; k < per; k++)
            {
                // k stops before per, so a side leaves out its far corner, which is the next
                // side's first point. The index runs on through the four sides; their total is
                // even, so patterns alternating on i % 2 also alternate where the loop closes.
                float f = len * k / per;
                var pt = side switch
                {
                    0 => new Vector2(inset + f, inset),
                    1 => new Vector2(s - inset, inset + f),
                    2 => new Vector2(s - inset - f, s - inset),
                    _ => new Vector2(inset, s - inset - f),
                };
                yield return (pt, i++);
            }
    }

    private static void Decorate(Canvas2D c, FrameLook look)
    {
        var p = look.primary; var q = look.secondary; var a = look.accent;
        float s = Size;
        // A pattern name without a case here paints nothing, leaving the plain gradient, and
        // Corners falls back to round studs.
        switch (look.pattern)
        {
            case "hearts":
                // Large accent hearts alternate with small secondary ones, while the tilt cycles
                // through -0.3, 0 and 0.3.
                foreach (var (pt, i) in BandPoints(58)) c.FillPolygon(Canvas2D.Heart(pt.X, pt.Y, i % 2 == 0 ? 17 : 12, 48, (i % 3 - 1) * 0.3f), i % 2 == 0 ? a : q);
                break;
            case "polka":
                // The offsets are 3 pixels left or right and -8, 0 or 8 vertically, so the scatter
                // repeats after six dots.
                foreach (var (pt, i) in BandPoints(40)) c.FillCircle(pt.X + (i % 2) * 6 - 3, pt.Y + (i % 3 - 1) * 8, i % 2 == 0 ? 10 : 6, q, 0.95f);
                break;
            case "stars":
                foreach (var (pt, i) in BandPoints(56)) c.FillPolygon(Canvas2D.Star(pt.X, pt.Y, i % 2 == 0 ? 20 : 13, i % 2 == 0 ? 8.5f : 5.5f, 5, i * 0.3f), i % 2 == 0 ? a : q);
                break;
            case "scallop":
                // Centres lie 60 pixels in, so circles of radius 17 reach row 77 along the top;
                // the window cut at 64 leaves only their outer bulges as scallops.
                foreach (var (pt, i) in BandPoints(40, Band - 4)) c.FillCircle(pt.X, pt.Y, 17, q);
                foreach (var (pt, i) in BandPoints(40, 18)) c.FillCircle(pt.X, pt.Y, 6, a, 0.8f);
                break;
            case "flowers":
                foreach (var (pt, i) in BandPoints(64))
                {
                    var petal = i % 2 == 0 ? q : Color.Lerp(a, Color.white, 0.35f);
                    for (int k = 0; k < 5; k++)
                    {
                        // Five offsets a fifth of a turn apart make the petals; adding i, in
                        // radians, turns each flower differently from its neighbour.
                        var d = Canvas2D.Rotate(new Vector2(0, -11), MathF.Tau * k / 5 + i);
                        c.FillCircle(pt.X + d.X, pt.Y + d.Y, 9, petal);
                    }
                    c.FillCircle(pt.X, pt.Y, 6.5f, Color.Lerp(a, new Color(1f, 0.85f, 0.3f), 0.6f));
                }
                break;
            case "stripes":
                for (int k = -12; k < 24; k++)
                {
                    // Stripes are 16 wide every 36 and slant at 45 degrees. Starting at negative x
                    // lets them enter through the left edge: k = -12 starts at -432 and meets that
                    // edge at row 432.
                    float x = k * 36;
                    c.FillPolygon(new[] { new Vector2(x, 0), new Vector2(x + 16, 0), new Vector2(x + 16 + s, s), new Vector2(x + s, s) }, q, 0.85f);
                }
                break;
            case "bubbles":
                // Seeded from the id's length and last character, so the seed is the same for a
                // given id, and ids that share both share it. The id must not be empty, or the
                // index throws. Values are drawn in sequence, so an added or moved NextFloat call
                // changes the bubbles after it.
                var rng = new Meshes.ShapeHash(look.id.Length * 31 + look.id[^1]);
                foreach (var (pt, i) in BandPoints(22))
                {
                    float r = 5 + rng.NextFloat() * 12;
                    var o = new Vector2(rng.NextFloat() - 0.5f, rng.NextFloat() - 0.5f) * 30;
                    // The highlight's centre is shifted up and left by a third of the radius,
                    // which makes the disc look round.
                    c.FillCircle(pt.X + o.X, pt.Y + o.Y, r, Paint.Radial(pt + o - new Vector2(r / 3, r / 3), r * 1.2f, Color.white, q), 0.8f);
                }
                break;
            case "ribbon":
                foreach (var (pt, i) in BandPoints(30)) c.FillCircle(pt.X, pt.Y, 3.5f, q);
                break;
            case "confetti":
                var rc = new Meshes.ShapeHash(look.id.Length * 17 + look.id[^1]);
                var cols = new[] { a, q, new Color(1f, 0.85f, 0.3f), new Color(0.4f, 0.8f, 1f), new Color(0.6f, 0.9f, 0.5f) };
                foreach (var (pt, i) in BandPoints(16))
                {
                    var o = new Vector2(rc.NextFloat() - 0.5f, rc.NextFloat() - 0.5f) * 44;
                    var ang = rc.NextFloat() * MathF.PI;
                    c.FillEllipse(pt.X + o.X, pt.Y + o.Y, 7, 3, cols[i % cols.Length], 1f, ang);
                }
                break;
            case "lace":
                foreach (var (pt, i) in BandPoints(32, Band - 2))
                {
                    c.FillCircle(pt.X, pt.Y, 15, q);
                    // The hole is punched at 0.9 strength through the circle and the gradient
                    // beneath it. Blend must return to Normal before the next circle is painted.
                    c.Blend = CanvasBlend.Erase; c.FillCircle(pt.X, pt.Y, 6, Color.white, 0.9f); c.Blend = CanvasBlend.Normal;
                }
                foreach (var (pt, i) in BandPoints(32, 20)) c.StrokeCircle(pt.X, pt.Y, 8, 2.5f, q);
                break;
            case "rainbow":
                var hues = new[] { 0.97f, 0.06f, 0.14f, 0.33f, 0.55f, 0.75f };
                for (int k = 0; k < hues.Length; k++)
                {
                    // The step equals the stroke width, so the six rings meet without gaps, at
                    // insets from 6 to 53.5.
                    float inset = 6 + k * 9.5f;
                    c.StrokeRoundedRect(inset, inset, s - 2 * inset, s - 2 * inset, OuterRadius - inset / 2, 9.5f, Color.HSVToRGB(hues[k], 0.45f, 1f));
                }
                break;
            case "gems":
                foreach (var (pt, i) in BandPoints(48))
                {
                    // The remainder keeps the hue within 0 to 1: i = 6 gives 1.02, which wraps to
                    // 0.02.
                    var gem = Color.HSVToRGB((i * 0.17f) % 1f, 0.6f, 1f);
                    c.FillPolygon(new[] { pt + new Vector2(0, -15), pt + new Vector2(12, 0), pt + new Vector2(0, 15), pt + new Vector2(-12, 0) }, Paint.Linear(pt - new Vector2(0, 15), Color.Lerp(gem, Color.white, 0.6f), pt + new Vector2(0, 15), gem));
                    c.FillCircle(pt.X - 3, pt.Y - 5, 2.5f, Color.white, 0.9f);
                }
                break;
            case "clouds":
                foreach (var (pt, i) in BandPoints(52))
                {
                    c.FillCircle(pt.X - 12, pt.Y + 3, 11, q); c.FillCircle(pt.X + 12, pt.Y + 3, 11, q); c.FillCircle(pt.X, pt.Y - 5, 14, q);
                }
                break;
            case "checker":
                // The squares cover the whole canvas and the window is cut out later; a 64-pixel
                // band holds exactly two of them across.
                for (int y = 0; y < Size / 32; y++)
                    for (int x = 0; x < Size / 32; x++)
                        if ((x + y) % 2 == 0) c.FillRect(x * 32, y * 32, 32, 32, q, 0.7f);
                break;
            case "gold":
                // Repaints the full frame, hiding the gradient from Build, so the look's primary
                // colour does not show in this pattern.
                c.FillRoundedRect(0, 0, s, s, OuterRadius, Paint.Linear(new Vector2(0, 0), new Color(1f, 0.92f, 0.6f), new Vector2(s, s), new Color(0.8f, 0.58f, 0.2f)));
                foreach (var (pt, i) in BandPoints(44))
                    c.FillPolygon(Canvas2D.Star(pt.X, pt.Y, 10, 3.5f, 4, 0), new Color(1f, 0.98f, 0.85f), 0.9f);
                break;
        }
    }

    private static void Corners(Canvas2D c, FrameLook look)
    {
        var a = look.accent; var q = look.secondary;
        float s = Size;
        // Centres sit 36 pixels from both edges, 4 nearer the window than the band's middle line.
        // A star of radius 30 can thus reach 66, slightly past the window's edge at 64, and stays
        // whole because the cut is already done.
        var corners = new[] { new Vector2(Band / 2f + 4, Band / 2f + 4), new Vector2(s - Band / 2f - 4, Band / 2f + 4), new Vector2(Band / 2f + 4, s - Band / 2f - 4), new Vector2(s - Band / 2f - 4, s - Band / 2f - 4) };
        switch (look.pattern)
        {
            case "ribbon":
                // a bow at the top middle
                var top = new Vector2(s / 2, Band / 2f);
                // Two triangles meeting at the knot form the bow, within rows 10 to 54 of the
                // band; this pattern gets no corner ornaments.
                c.FillPolygon(new[] { top, top + new Vector2(-44, -22), top + new Vector2(-48, 22) }, a);
                c.FillPolygon(new[] { top, top + new Vector2(44, -22), top + new Vector2(48, 22) }, a);
                c.FillCircle(top.X, top.Y, 11, Color.Lerp(a, Color.white, 0.3f));
                break;
            case "hearts":
                foreach (var k in corners) c.FillPolygon(Canvas2D.Heart(k.X, k.Y, 26), Paint.Radial(k - new Vector2(6, 8), 30, Color.Lerp(a, Color.white, 0.5f), a));
                break;
            case "stars":
            case "gold":
                // Uses fixed gold tones instead of the look's accent, so both patterns get the
                // same corner stars.
                foreach (var k in corners) c.FillPolygon(Canvas2D.Star(k.X, k.Y, 30, 12, 5), Paint.Radial(k - new Vector2(5, 6), 30, new Color(1f, 0.97f, 0.7f), new Color(1f, 0.75f, 0.25f)));
                break;
            case "gems":
                foreach (var k in corners) { c.FillCircle(k.X, k.Y, 20, Paint.Radial(k - new Vector2(6, 6), 26, Color.white, a)); }
                break;
            default:
                foreach (var k in corners) c.FillCircle(k.X, k.Y, 14, Paint.Radial(k - new Vector2(4, 4), 18, Color.Lerp(a, Color.white, 0.5f), a));
                break;
        }
    }
}
