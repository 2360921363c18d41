/*
 * Draws small UI pictures in code rather than loading them. Build picks a drawing by name and
 * paints it back to front on a fresh transparent canvas: a dark, slightly larger shape first, then
 * the lighter one over it, so that the uncovered edge becomes the outline. Tool does the same for
 * a badge in a given colour with a white tool shape on it. V supplies the vertical gradients and
 * Grow the enlarged outlines. No canvas is kept between calls, so each call draws and returns a
 * new texture.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>UI icons ("Icons/" + name), 128 × 128 on a transparent background, soft gradients with a darker outline.</summary>
public static class IconPictures
{
    /// <summary>
    /// The drawings use fixed pixel coordinates laid out for 128, so changing this number alone
    /// resizes the canvas but not the shapes on it.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// A name added here needs a case in Build, which throws for a name it doesn't know. The
    /// preview's "Icons/All" sheet also walks this list in order.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Diamond", "Key", "Lock", "Chest", "GiftBox", "Gallery", "Store", "Settings", "Camera", "Play",
        "Heart", "Video", "Star", "Check", "Close", "Back", "Like", "Leaderboard", "Frame", "Lipstick",
    };

    public static IEnumerable<string> Paths => Names.Select(n => "Icons/" + n);

    /// <summary>
    /// The dark partner of each pair is meant for the outline or shadow drawn beneath the lighter
    /// one.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.8f, 0.28f), GoldDark = new(0.78f, 0.52f, 0.12f);
    private static readonly Color Pink = new(1f, 0.45f, 0.65f), PinkDark = new(0.8f, 0.2f, 0.42f);

    /// <summary>
    /// Both end points have x = 0, so the colour changes only with y, which grows downwards. The
    /// default range suits shapes that fill most of the icon; smaller shapes pass their own top and
    /// bottom so that they still show the full gradient, as the lock's body does with 56 to 110 (y
    /// 56 plus height 54).
    /// </summary>
    private static Paint V(Color top, Color bottom, float y0 = 10, float y1 = 118) => Paint.Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);

    public static Texture2D Build(string name)
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        switch (name)
        {
            case "Diamond":
            {
                var outline = new[] { new Vector2(36, 26), new Vector2(92, 26), new Vector2(114, 50), new Vector2(64, 110), new Vector2(14, 50) };
                // The grown copy has to come first: the true outline then covers its middle and
                // leaves only the blue rim.
                c.FillPolygon(Grow(outline, 4), new Color(0.15f, 0.45f, 0.75f));
                c.FillPolygon(outline, V(new Color(0.7f, 0.95f, 1f), new Color(0.2f, 0.6f, 0.95f)));
                // The two facets share the corners (50, 50) and (78, 50) and stay on the outline's
                // own corners, so no gap opens between them.
                c.FillPolygon(new[] { new Vector2(36, 26), new Vector2(92, 26), new Vector2(78, 50), new Vector2(50, 50) }, new Color(0.85f, 0.98f, 1f));
                c.FillPolygon(new[] { new Vector2(50, 50), new Vector2(78, 50), new Vector2(64, 110) }, new Color(0.45f, 0.8f, 1f));
                c.FillCircle(44, 36, 5, Color.white, 0.9f);
                break;
            }
            case "Key":
                c.StrokeCircle(40, 64, 22, 18, GoldDark);
                c.StrokeCircle(40, 64, 22, 12, V(new Color(1f, 0.93f, 0.55f), Gold));
                c.FillRoundedRect(58, 57, 58, 14, 6, GoldDark);
                c.FillRoundedRect(60, 59, 54, 10, 5, Gold);
                // The key's teeth start at y = 66, inside the shaft that ends at 69, so they join
                // it without a seam.
                c.FillRoundedRect(92, 66, 10, 22, 3, Gold);
                c.FillRoundedRect(106, 66, 9, 16, 3, Gold);
                break;
            case "Lock":
                // The shackle is a whole rounded ring from y = 18 to 82. The body, painted later
                // from y = 52 down, hides its lower part and leaves just the arch.
                c.StrokeRoundedRect(40, 18, 48, 64, 24, 16, new Color(0.55f, 0.58f, 0.66f));
                c.StrokeRoundedRect(40, 18, 48, 64, 24, 10, new Color(0.82f, 0.85f, 0.9f));
                c.FillRoundedRect(24, 52, 80, 62, 14, GoldDark);
                c.FillRoundedRect(28, 56, 72, 54, 11, V(new Color(1f, 0.92f, 0.5f), Gold, 56, 110));
                c.FillCircle(64, 78, 8, GoldDark);
                c.FillRoundedRect(60, 80, 8, 18, 3, GoldDark);
                break;
            case "Chest":
                c.FillRoundedRect(14, 50, 100, 62, 10, new Color(0.45f, 0.25f, 0.12f));
                c.FillRoundedRect(18, 54, 92, 54, 8, V(new Color(0.85f, 0.55f, 0.3f), new Color(0.65f, 0.38f, 0.18f), 54, 108));
                c.FillRoundedRect(14, 22, 100, 36, 16, new Color(0.45f, 0.25f, 0.12f));
                c.FillRoundedRect(18, 26, 92, 28, 13, V(new Color(0.95f, 0.65f, 0.38f), new Color(0.75f, 0.45f, 0.22f), 26, 54));
                // The gold band at y = 52 to 60 covers the seam where lid and body overlap, so it
                // must follow both. The straps come next and run the chest's full height, 22 to
                // 112.
                c.FillRect(14, 52, 100, 8, Gold);
                c.FillRect(30, 22, 10, 90, Gold, 0.9f); c.FillRect(88, 22, 10, 90, Gold, 0.9f);
                c.FillRoundedRect(54, 50, 20, 24, 5, GoldDark); c.FillRoundedRect(57, 53, 14, 18, 4, Gold);
                break;
            case "GiftBox":
                c.FillRoundedRect(18, 54, 92, 60, 8, PinkDark);
                c.FillRoundedRect(21, 57, 86, 54, 6, V(new Color(1f, 0.6f, 0.78f), Pink, 57, 111));
                c.FillRoundedRect(12, 38, 104, 22, 7, PinkDark);
                c.FillRoundedRect(15, 41, 98, 16, 5, new Color(1f, 0.7f, 0.84f));
                c.FillRect(56, 38, 16, 76, Gold);
                // The two loops are mirror images, turned by 0.5 and -0.5 radians. They overlap
                // around x = 64, where the knot drawn afterwards hides the join.
                c.FillEllipse(48, 28, 18, 11, Gold, 1f, 0.5f); c.FillEllipse(80, 28, 18, 11, Gold, 1f, -0.5f);
                c.FillCircle(64, 34, 8, GoldDark);
                break;
            case "Gallery":
                c.FillRoundedRect(12, 22, 104, 84, 12, new Color(0.35f, 0.3f, 0.55f));
                c.FillRoundedRect(17, 27, 94, 74, 9, V(new Color(0.75f, 0.9f, 1f), new Color(1f, 0.85f, 0.92f), 27, 101));
                c.FillCircle(88, 46, 9, new Color(1f, 0.85f, 0.3f));
                // The hills stand on y = 101 and reach from x = 17 to 111, the bottom and sides of
                // the inner picture (17 + 94, 27 + 74).
                c.FillPolygon(new[] { new Vector2(17, 101), new Vector2(50, 58), new Vector2(74, 86), new Vector2(86, 72), new Vector2(111, 101) }, new Color(0.55f, 0.8f, 0.55f));
                break;
            case "Store":
                c.FillRoundedRect(20, 56, 88, 58, 8, new Color(0.35f, 0.3f, 0.55f));
                c.FillRoundedRect(24, 60, 80, 50, 6, Color.white);
                c.FillRoundedRect(50, 76, 28, 34, 4, new Color(0.6f, 0.8f, 1f));
                // Five awning stripes, pink at even k and white at odd k. Each ends in a circle of
                // half the stripe's width, so neighbouring scallops just touch: stripe k = 1
                // covers x = 33 to 54 and its circle is centred on 43.5.
                for (int k = 0; k < 5; k++)
                {
                    var col = k % 2 == 0 ? Pink : Color.white;
                    c.FillRoundedRect(12 + k * 21, 24, 21, 30, 2, col);
                    c.FillCircle(22.5f + k * 21, 54, 10.5f, col);
                }
                c.StrokeRoundedRect(12, 24, 104, 30, 3, 3, PinkDark);
                break;
            case "Settings":
            {
                var gear = new List<Vector2>();
                // Walks once round the gear in 64 steps. cos(8a) peaks eight times per turn, which
                // gives eight teeth of eight points each: with i % 8 equal to 7, 0 or 1 the cosine
                // is about 0.71 or 1 and the radius is 50, while the other five points fall to 40.
                for (int i = 0; i < 64; i++)
                {
                    float a = MathF.Tau * i / 64;
                    float tooth = MathF.Cos(a * 8) > 0.2f ? 50 : 40;
                    gear.Add(new Vector2(64 + tooth * MathF.Cos(a), 64 + tooth * MathF.Sin(a)));
                }
                // The gear is symmetric about (64, 64), so Grow moves its points straight
                // outwards, from 50 to 53 and from 40 to 43.
                c.FillPolygon(Grow(gear, 3), new Color(0.35f, 0.38f, 0.5f));
                c.FillPolygon(gear, V(new Color(0.85f, 0.88f, 0.95f), new Color(0.6f, 0.64f, 0.75f)));
                c.FillCircle(64, 64, 16, new Color(0.35f, 0.38f, 0.5f));
                break;
            }
            case "Camera":
                c.FillRoundedRect(10, 36, 108, 74, 14, new Color(0.3f, 0.3f, 0.4f));
                c.FillRoundedRect(14, 40, 100, 66, 11, V(new Color(1f, 0.72f, 0.84f), Pink, 40, 106));
                c.FillRoundedRect(40, 24, 40, 18, 6, new Color(0.3f, 0.3f, 0.4f));
                c.FillCircle(64, 73, 25, new Color(0.3f, 0.3f, 0.4f));
                // The gradient's centre lies up and left of the lens centre and matches the white
                // glint drawn next, so that both suggest the same light.
                c.FillCircle(64, 73, 20, Paint.Radial(new Vector2(57, 66), 24, new Color(0.7f, 0.85f, 1f), new Color(0.15f, 0.25f, 0.45f)));
                c.FillCircle(57, 66, 5, Color.white, 0.85f);
                c.FillCircle(100, 52, 5, Color.white);
                break;
            case "Play":
                c.FillCircle(64, 64, 56, new Color(0.2f, 0.6f, 0.35f));
                c.FillCircle(64, 64, 52, V(new Color(0.55f, 0.95f, 0.6f), new Color(0.2f, 0.75f, 0.4f)));
                // The corners' mean x is (50 + 94 + 50) / 3, about 64.7, so the triangle looks
                // centred on the disc although the middle of its box is at 72.
                c.FillPolygon(new[] { new Vector2(50, 38), new Vector2(94, 64), new Vector2(50, 90) }, Color.white);
                break;
            case "Heart":
            // Both names give the same drawing; only the texture name set after the switch
            // differs.
            case "Like":
                c.FillPolygon(Canvas2D.Heart(64, 66, 54), PinkDark);
                c.FillPolygon(Canvas2D.Heart(64, 66, 49), V(new Color(1f, 0.62f, 0.76f), new Color(0.95f, 0.25f, 0.45f)));
                c.FillEllipse(44, 44, 10, 6, Color.white, 0.7f, -0.6f);
                break;
            case "Video":
                c.FillRoundedRect(8, 32, 84, 64, 14, new Color(0.55f, 0.2f, 0.5f));
                c.FillRoundedRect(12, 36, 76, 56, 11, V(new Color(0.95f, 0.6f, 1f), new Color(0.7f, 0.35f, 0.95f), 36, 92));
                // The lens starts at x = 92, exactly the body's right edge (8 + 84), in the body's
                // outline colour, so the two read as one silhouette.
                c.FillPolygon(new[] { new Vector2(92, 56), new Vector2(120, 40), new Vector2(120, 88), new Vector2(92, 72) }, new Color(0.55f, 0.2f, 0.5f));
                c.FillPolygon(new[] { new Vector2(40, 48), new Vector2(64, 64), new Vector2(40, 80) }, Color.white);
                break;
            case "Star":
                c.FillPolygon(Canvas2D.Star(64, 68, 60, 26, 5), GoldDark);
                c.FillPolygon(Canvas2D.Star(64, 68, 54, 23, 5), V(new Color(1f, 0.95f, 0.55f), Gold));
                break;
            case "Check":
                c.FillCircle(64, 64, 56, new Color(0.2f, 0.6f, 0.35f));
                c.FillCircle(64, 64, 52, V(new Color(0.55f, 0.95f, 0.6f), new Color(0.2f, 0.75f, 0.4f)));
                c.StrokePolyline(new[] { new Vector2(38, 66), new Vector2(56, 84), new Vector2(92, 46) }, 14, Color.white);
                break;
            case "Close":
                c.FillCircle(64, 64, 56, new Color(0.7f, 0.2f, 0.3f));
                c.FillCircle(64, 64, 52, V(new Color(1f, 0.55f, 0.6f), new Color(0.9f, 0.3f, 0.4f)));
                c.DrawLine(new Vector2(44, 44), new Vector2(84, 84), 14, Color.white);
                c.DrawLine(new Vector2(84, 44), new Vector2(44, 84), 14, Color.white);
                break;
            case "Back":
                c.FillCircle(64, 64, 56, new Color(0.35f, 0.3f, 0.55f));
                c.FillCircle(64, 64, 52, V(new Color(0.8f, 0.75f, 1f), new Color(0.55f, 0.5f, 0.9f)));
                c.StrokePolyline(new[] { new Vector2(70, 38), new Vector2(44, 64), new Vector2(70, 90) }, 14, Color.white);
                // The shaft starts at x = 48, within the thick stroke of the arrowhead's tip, so
                // the two merge.
                c.DrawLine(new Vector2(48, 64), new Vector2(90, 64), 14, Color.white);
                break;
            case "Leaderboard":
                // The three bars differ in top and height but all end at y = 114, their common
                // ground line.
                c.FillRoundedRect(14, 64, 30, 50, 5, new Color(0.55f, 0.75f, 1f));
                c.FillRoundedRect(49, 36, 30, 78, 5, Gold);
                c.FillRoundedRect(84, 78, 30, 36, 5, new Color(1f, 0.65f, 0.5f));
                c.FillPolygon(Canvas2D.Star(64, 20, 14, 6, 5), Gold);
                break;
            case "Frame":
                c.FillRoundedRect(16, 16, 96, 96, 16, Pink);
                // Erasing cuts a window through to transparency; the white paint only says where.
                // The blend mode stays set on the canvas, so it must go back to Normal or the
                // hearts would be erased too.
                c.Blend = CanvasBlend.Erase; c.FillRoundedRect(34, 34, 60, 60, 8, Color.white); c.Blend = CanvasBlend.Normal;
                // 25 and 103 are the middles of the border, halfway between 16 and 34 and between
                // 94 and 112.
                foreach (var (x, y) in new[] { (25f, 25f), (103f, 25f), (25f, 103f), (103f, 103f) }) c.FillPolygon(Canvas2D.Heart(x, y, 9), Color.white);
                break;
            case "Lipstick":
                c.FillRoundedRect(42, 70, 44, 48, 6, new Color(0.15f, 0.15f, 0.2f));
                c.FillRoundedRect(46, 60, 36, 12, 3, Gold);
                c.FillPolygon(new[] { new Vector2(50, 60), new Vector2(78, 60), new Vector2(78, 26), new Vector2(50, 38) }, V(new Color(1f, 0.45f, 0.6f), new Color(0.8f, 0.1f, 0.3f), 26, 60));
                break;
            default:
                // Reached for an unknown name, including one that differs only in case; the caller
                // then gets no texture.
                throw new AssetNotFoundException("Icons/" + name);
        }
        c.Texture.name = "Icons/" + name;
        return c.Texture;
    }

    /// <summary>An icon for a tool of the unlock order: its tool drawn in the tool's colour on a round badge.</summary>
    public static Texture2D Tool(string model, Color color)
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        c.FillCircle(64, 64, 58, Color.Lerp(color, Color.black, 0.35f));
        // The highlight sits up and left of the badge's centre. Its radius of 80 just exceeds the
        // distance to the far rim, about 24.4 + 54 = 78.4, so the fade to the plain colour spreads
        // over the whole disc.
        c.FillCircle(64, 64, 54, Paint.Radial(new Vector2(50, 44), 80, Color.Lerp(color, Color.white, 0.6f), color));
        var w = Color.white;
        switch (model)
        {
            case "brush":
                c.DrawLine(new Vector2(38, 96), new Vector2(72, 54), 12, w);
                c.FillPolygon(new[] { new Vector2(70, 50), new Vector2(78, 58), new Vector2(96, 30), new Vector2(88, 26) }, w);
                break;
            case "spray":
                c.FillRoundedRect(46, 48, 34, 56, 8, w); c.FillRoundedRect(54, 36, 18, 14, 3, w);
                // i % 2 shifts every second drop by 8, giving a zigzag: (86, 30), (94, 36), (86,
                // 42) and so on.
                for (int i = 0; i < 5; i++) c.FillCircle(86 + i % 2 * 8, 30 + i * 6, 3, w);
                break;
            case "roller":
                c.FillRoundedRect(34, 34, 56, 22, 10, w); c.DrawLine(new Vector2(90, 45), new Vector2(96, 70), 5, w);
                c.DrawLine(new Vector2(96, 70), new Vector2(64, 76), 5, w); c.DrawLine(new Vector2(64, 76), new Vector2(64, 102), 10, w);
                break;
            case "needle":
                c.DrawLine(new Vector2(36, 94), new Vector2(92, 34), 5, w); c.FillCircle(36, 94, 10, w);
                break;
            case "lasergun":
                c.FillRoundedRect(30, 46, 56, 26, 10, w); c.FillRoundedRect(84, 52, 20, 12, 4, w);
                c.FillPolygon(new[] { new Vector2(46, 70), new Vector2(62, 70), new Vector2(56, 98), new Vector2(40, 98) }, w);
                break;
            // Unlike Build, this does not throw: a model without its own case gets the lipstick
            // shape.
            default:
                c.FillRoundedRect(50, 66, 28, 36, 4, w); c.FillRoundedRect(53, 56, 22, 10, 2, w);
                c.FillPolygon(new[] { new Vector2(55, 56), new Vector2(73, 56), new Vector2(73, 30), new Vector2(55, 40) }, w);
                break;
        }
        return c.Texture;
    }

    /// <summary>
    /// Pushes each point away from the mean of all points by a fixed distance. No point may lie on
    /// that mean, as it would have no direction and Normalize would give NaN. The rim is as wide as
    /// "by" only where an edge faces the centre squarely: for the diamond the mean is (64, 52.4),
    /// so with 4 the bottom tip drops from 110 to 114, but the top edge rises only by about 2.7.
    /// </summary>
    private static List<Vector2> Grow(IReadOnlyList<Vector2> pts, float by)
    {
        var centre = pts.Aggregate(Vector2.Zero, (a, b) => a + b) / pts.Count;
        return pts.Select(p => p + Vector2.Normalize(p - centre) * by).ToList();
    }
}
