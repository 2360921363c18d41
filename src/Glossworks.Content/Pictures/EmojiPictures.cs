/*
 * Draws five 128-pixel emoji from simple shapes and keeps one shared texture for each name. Get
 * looks the name up in a table of Lazy entries, and the first read of an entry runs Build, which
 * picks the drawing by name. The faces start from Face and add eyes and a mouth, with Arc
 * supplying the curved lines. Names and the cases in Build have to agree, because the table is
 * filled from Names alone.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// The emoji that pop over the face when a stage is done: a smiling face, a face with heart eyes, a
/// winking face blowing a kiss, a heart and a star. Flat bright colours with a darker rim, 128 × 128 on a
/// transparent background. Made once and shared.
/// </summary>
public static class EmojiPictures
{
    public const int Size = 128;

    /// <summary>
    /// Must stay above Built: static fields are initialised in textual order, and Built reads this
    /// list. A name added here also needs a case in Build, or its first Get throws.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Smile", "HeartEyes", "Kiss", "Heart", "Star" };

    /// <summary>
    /// The colours below are not yet set when this runs. That does no harm because the lambdas only
    /// call Build when a value is first read.
    /// </summary>
    private static readonly Dictionary<string, Lazy<Texture2D>> Built =
        Names.ToDictionary(n => n, n => new Lazy<Texture2D>(() => Build(n), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Names are case-sensitive, and an unknown one throws KeyNotFoundException before Build is
    /// reached.
    /// </summary>
    public static Texture2D Get(string name) => Built[name].Value;

    private static readonly Color FaceTop = Color.FromHex("#FFE45C"), FaceBottom = Color.FromHex("#FFB31F"), FaceRim = Color.FromHex("#E08A00");
    private static readonly Color Ink = Color.FromHex("#5B3417");
    private static readonly Color Red = Color.FromHex("#FF2E63"), RedLight = Color.FromHex("#FF7FA3"), RedRim = Color.FromHex("#C2134A");
    private static readonly Color Blush = Color.FromHex("#FF7A9A");

    private static Paint V(Color top, Color bottom, float y0 = 8, float y1 = 120) => Paint.Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);

    /// <summary>
    /// Draws a new texture on each call and stores nothing; Get is the way to the shared one.
    /// </summary>
    public static Texture2D Build(string name)
    {
        var c = new Canvas2D(Size, Size);
        c.Clear(Color.clear);
        switch (name)
        {
            case "Smile":
                Face(c);
                c.FillEllipse(46, 52, 7, 11, Ink);
                c.FillEllipse(82, 52, 7, 11, Ink);
                // Angles grow clockwise from the right, so 25 to 155 passes through 90, the lowest
                // point at (64, 96), and the curve smiles.
                c.StrokePolyline(Arc(64, 66, 30, 25, 155), 7, Ink);
                // Drawn after the mouth, so the see-through blush tints the ends of the smile.
                Cheeks(c);
                break;
            case "HeartEyes":
                Face(c);
                c.FillPolygon(Canvas2D.Heart(45, 54, 15), Red);
                c.FillPolygon(Canvas2D.Heart(83, 54, 15), Red);
                c.FillCircle(40, 48, 3.5f, Color.white, 0.8f);
                c.FillCircle(78, 48, 3.5f, Color.white, 0.8f);
                // A half circle from right to left through the bottom; filled as a polygon, its
                // ends join in a straight upper lip at row 76.
                var mouth = Arc(64, 76, 24, 0, 180);
                c.FillPolygon(mouth, Ink);
                c.FillEllipse(64, 92, 11, 6, Blush);
                break;
            case "Kiss":
                Face(c);
                // 200 to 340 passes through 270, the top of the circle, so this eye bows upwards.
                c.StrokePolyline(Arc(46, 58, 9, 200, 340), 6, Ink);   // the closed eye
                c.FillEllipse(82, 52, 7, 11, Ink);
                c.FillPolygon(Canvas2D.Heart(62, 86, 9), Red);         // pursed lips
                c.FillPolygon(Canvas2D.Heart(104, 26, 12, rotation: 0.35f), RedRim);
                c.FillPolygon(Canvas2D.Heart(104, 26, 10, rotation: 0.35f), V(RedLight, Red, 14, 40));
                Cheeks(c);
                break;
            case "Heart":
                c.FillPolygon(Canvas2D.Heart(64, 66, 58), RedRim);
                c.FillPolygon(Canvas2D.Heart(64, 66, 53), V(RedLight, Red));
                c.FillEllipse(40, 40, 12, 8, Color.white, 0.75f, rotation: -0.6f);
                break;
            case "Star":
                c.FillPolygon(Canvas2D.Star(64, 68, 62, 28), FaceRim);
                c.FillPolygon(Canvas2D.Star(64, 68, 55, 24), V(Color.FromHex("#FFF07A"), Color.FromHex("#FFB800")));
                c.FillEllipse(52, 44, 9, 6, Color.white, 0.75f, rotation: -0.5f);
                break;
            default:
                throw new ArgumentException($"No emoji is called '{name}'.", nameof(name));
        }
        c.Texture.name = "Emoji_" + name;
        return c.Texture;
    }

    private static void Face(Canvas2D c)
    {
        c.FillCircle(64, 64, 60, FaceRim);
        // Radius 55 over 60 leaves a 5-pixel rim, and V's default rows 8 to 120 closely match this
        // disc's 9 to 119.
        c.FillCircle(64, 64, 55, V(FaceTop, FaceBottom));
        c.FillEllipse(44, 30, 16, 9, Color.white, 0.45f, rotation: -0.5f);
    }

    private static void Cheeks(Canvas2D c)
    {
        c.FillEllipse(32, 76, 10, 6, Blush, 0.55f);
        c.FillEllipse(96, 76, 10, 6, Blush, 0.55f);
    }

    /// <summary>Points on a circle from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0° right, 90° down).</summary>
    private static List<Vector2> Arc(float cx, float cy, float r, float fromDeg, float toDeg, int steps = 24)
    {
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            // Both ends are included, giving steps + 1 points; with 24 steps from 25 to 155, i =
            // 12 lands on 90. steps must be at least 1, as zero would divide by zero.
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Mathx.Deg2Rad;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return pts;
    }
}
