/*
 * Paints three 256-pixel pictures with fixed coordinates on a Canvas2D, y running downwards, and
 * hands them out as shared sprites. Each public property reads a Lazy, so a picture is drawn when
 * first asked for and the same sprite comes back afterwards. Later shapes cover earlier ones, so
 * the order of the fill calls is what puts the shadow behind the chest and the lock in front of
 * the seam. The closed and the opened chest share Shadow and Body, so a change to either helper
 * shows in both.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// Pictures of the chest room, drawn by code: the closed chest (pink, banded in gold, a heart lock on
/// the seam), the opened chest glowing from inside, and a large faceted diamond.
/// </summary>
public static class ChestPictures
{
    public const int Size = 256;

    private static readonly Color Outline = Color.FromHex("#7A2346");
    private static readonly Color BodyTop = Color.FromHex("#FF86AE"), BodyBottom = Color.FromHex("#D93A72");
    private static readonly Color LidTop = Color.FromHex("#FFA9C6"), LidBottom = Color.FromHex("#F0588D");
    private static readonly Color Gold = Color.FromHex("#FFC83D"), GoldLight = Color.FromHex("#FFE9A0"), GoldDark = Color.FromHex("#B9771B");

    /// <summary>
    /// A Lazy given only a factory runs it once even when several threads ask together; the others
    /// wait. An exception from the factory is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> s_closed = new(() => new Sprite(Closed(), "ChestClosed"));
    private static readonly Lazy<Sprite> s_open = new(() => new Sprite(Open(), "ChestOpen"));
    private static readonly Lazy<Sprite> s_diamond = new(() => new Sprite(Diamond(), "BigDiamond"));

    public static Sprite ClosedChest => s_closed.Value;
    public static Sprite OpenChest => s_open.Value;
    public static Sprite BigDiamond => s_diamond.Value;

    /// <summary>
    /// y0 and y1 are canvas rows, not offsets inside the shape, so callers pass the shape's own top
    /// and bottom: a strap at y 126 with height 101 uses 126 and 227.
    /// </summary>
    private static Paint V(Color top, Color bottom, float y0, float y1) => Paint.Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);

    /// <summary>A soft shadow under the chest.</summary>
    private static void Shadow(Canvas2D c) => c.FillEllipse(128, 232, 104, 14, new Color(0.35f, 0.08f, 0.2f, 0.22f));

    /// <summary>The chest's body (the lower box) with its gold bands.</summary>
    private static void Body(Canvas2D c)
    {
        c.FillRoundedRect(26, 122, 204, 110, 18, Outline);
        // Inset by 7 pixels at the sides and bottom and 6 at the top, so the part of the dark box
        // left uncovered becomes the outline.
        c.FillRoundedRect(33, 128, 190, 97, 13, V(BodyTop, BodyBottom, 128, 225));
        c.FillRect(33, 206, 190, 6, new Color(0.55f, 0.12f, 0.3f, 0.25f));
        foreach (float x in new[] { 62f, 180f })
        {
            // The 12-pixel light strip sits 2 pixels inside the 16-pixel dark one, leaving a dark
            // edge on both sides. Straps come after the shade line so that they cross it unbroken.
            c.FillRect(x, 126, 16, 101, GoldDark);
            c.FillRect(x + 2, 126, 12, 101, V(GoldLight, Gold, 126, 227));
        }
    }

    private static Texture2D Closed()
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        Shadow(c);
        Body(c);
        // the domed lid
        c.FillSdf(p => MathF.Max(Canvas2D.RoundedRectSdf(p, 22, 40, 212, 104, 48), p.Y - 136), 22, 40, 234, 137, Outline);
        // The larger of two signed distances is the overlap of their shapes, so p.Y - 130 slices
        // the rounded box flat at row 130. The outline behind is cut at 136, which leaves a dark
        // strip below.
        c.FillSdf(p => MathF.Max(Canvas2D.RoundedRectSdf(p, 29, 47, 198, 96, 42), p.Y - 130), 29, 47, 227, 131, V(LidTop, LidBottom, 47, 130));
        c.FillEllipse(92, 70, 50, 14, Color.white, 0.35f, -0.12f);
        foreach (float x in new[] { 62f, 180f })
        {
            // Same x as the body's straps. These end at row 132 and the body's begin at 126; the
            // seam drawn next hides the join.
            c.FillRect(x, 44, 16, 88, GoldDark);
            c.FillRect(x + 2, 44, 12, 88, V(GoldLight, Gold, 44, 132));
        }
        // the seam between lid and body
        c.FillRoundedRect(20, 124, 216, 16, 6, GoldDark);
        c.FillRoundedRect(22, 126, 212, 11, 5, V(GoldLight, Gold, 126, 137));
        // a heart-shaped lock on the seam
        c.FillRoundedRect(104, 112, 48, 56, 12, GoldDark);
        c.FillRoundedRect(107, 115, 42, 50, 10, V(GoldLight, Gold, 115, 165));
        c.FillPolygon(Canvas2D.Heart(128, 138, 26), Color.FromHex("#E0457E"));
        c.FillCircle(128, 136, 4.5f, Outline);
        c.FillRoundedRect(126, 137, 4, 11, 2, Outline);
        c.FillCircle(114, 120, 3, Color.white, 0.8f);
        return c.Texture;
    }

    private static Texture2D Open()
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        Shadow(c);
        // the lid, thrown back behind the body: its inside shows
        c.FillRoundedRect(30, 38, 196, 92, 34, Outline);
        c.FillRoundedRect(37, 45, 182, 80, 28, V(Color.FromHex("#B8336A"), Color.FromHex("#8E2352"), 45, 125));
        foreach (float x in new[] { 64f, 178f }) c.FillRect(x, 42, 14, 86, V(Gold, GoldDark, 42, 128));
        // the light from inside
        c.FillGlow(128, 118, 118, Color.FromHex("#FFF3B0"), 0.9f);
        c.FillEllipse(128, 126, 96, 18, Color.FromHex("#FFF8D8"));
        // Must follow the lid and the light: the body starts at row 122 and hides the lower part
        // of both, so they appear to rise from inside it.
        Body(c);
        c.FillRoundedRect(20, 120, 216, 14, 6, GoldDark);
        c.FillRoundedRect(22, 122, 212, 9, 5, V(GoldLight, Gold, 122, 131));
        return c.Texture;
    }

    private static Texture2D Diamond()
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        c.FillGlow(128, 128, 124, Color.FromHex("#E6FBFF"), 0.55f);
        Vector2 P(float x, float y) => new(x, y);
        var outline = new[] { P(76, 54), P(180, 54), P(224, 100), P(128, 218), P(32, 100) };
        c.FillPolygon(Grow(outline, 7), Color.FromHex("#1F6FB0"));
        // The six facets below tile this whole pentagon, so the gradient is only a base under
        // their joins.
        c.FillPolygon(outline, V(Color.FromHex("#B9F1FF"), Color.FromHex("#3A9BEA"), 54, 218));
        // the crown's facets
        c.FillPolygon(new[] { P(76, 54), P(128, 54), P(102, 100), P(32, 100) }, Color.FromHex("#CFF6FF"));
        c.FillPolygon(new[] { P(128, 54), P(180, 54), P(224, 100), P(154, 100) }, Color.FromHex("#8EDCFF"));
        c.FillPolygon(new[] { P(128, 54), P(154, 100), P(102, 100) }, Color.FromHex("#F2FDFF"));
        // the pavilion's facets
        c.FillPolygon(new[] { P(32, 100), P(102, 100), P(128, 218) }, Color.FromHex("#6CC6FA"));
        c.FillPolygon(new[] { P(102, 100), P(154, 100), P(128, 218) }, Color.FromHex("#A6E6FF"));
        c.FillPolygon(new[] { P(154, 100), P(224, 100), P(128, 218) }, Color.FromHex("#3F9FEA"));
        c.DrawLine(P(34, 100), P(222, 100), 2.5f, new Color(1f, 1f, 1f, 0.7f));
        // sparkles
        c.FillPolygon(Canvas2D.Star(86, 72, 16, 4, 4), Color.white);
        c.FillPolygon(Canvas2D.Star(196, 150, 11, 3, 4), Color.white, 0.9f);
        return c.Texture;
    }

    /// <summary>The polygon pushed out from its centre by <paramref name="by"/> pixels (an outline behind it).</summary>
    private static Vector2[] Grow(Vector2[] pts, float by)
    {
        // The centre is the average of the corners, (128, 105.2) for the diamond. Corners move by
        // the full distance but edges by less: the top edge rises about 4.9 pixels for 7. No
        // corner may lie on the centre, since normalizing a zero vector gives NaN.
        var centre = pts.Aggregate(Vector2.Zero, (a, p) => a + p) / pts.Length;
        return pts.Select(p => p + Vector2.Normalize(p - centre) * by).ToArray();
    }
}
