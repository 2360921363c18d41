/*
 * Draws small sprites from signed-distance functions: each shape function takes a point with the
 * picture's centre at zero and returns a distance, negative inside the outline, plus a colour. The
 * icon properties hand their function to the shared distance painter on first read and keep the
 * sprite afterwards. Frame does its own pixel loop and uses similar distance functions only to
 * decide where a motif lies in the band. It keeps nothing, so every call makes a new texture and
 * its caller decides how long that lives.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Engine;

namespace Glossworks.Content.Scenes;

/// <summary>Pictures of the level-clear screen drawn by code: heart, gift box, sparkle, video badge, trophy, and the photo frames.</summary>
public static class LevelClearPictures
{
    /// <summary>
    /// Lazy runs the drawing once, on the first read of Value, and every later reader shares that
    /// sprite, so changing it or its texture changes it everywhere.
    /// </summary>
    private static readonly Lazy<Sprite> s_heart = new(() => Draw("Heart", 128, HeartShape));
    private static readonly Lazy<Sprite> s_gift = new(() => Draw("Gift", 192, GiftShape));
    private static readonly Lazy<Sprite> s_sparkle = new(() => Draw("Sparkle", 96, SparkleShape));
    private static readonly Lazy<Sprite> s_video = new(() => Draw("Video", 96, VideoShape));
    private static readonly Lazy<Sprite> s_trophy = new(() => Draw("Trophy", 128, TrophyShape));

    public static Sprite Heart => s_heart.Value;
    public static Sprite Gift => s_gift.Value;
    public static Sprite Sparkle => s_sparkle.Value;
    public static Sprite Video => s_video.Value;
    public static Sprite Trophy => s_trophy.Value;

    private static Sprite Draw(string name, int size, Func<Vector2, (float dist, Color color)> shape) =>
        Pictures.DistancePicture.Draw(name, size, shape);

    /// <summary>
    /// The half size already includes the rounding r. With half (0.7, 0.5) and r 0.08, the point
    /// (0.8, 0) gives q = (0.18, -0.42), so 0.18 - 0.08 = 0.1 outside.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float r = 0f)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Distance to a heart of about unit size centred on the origin.</summary>
    private static float HeartDistance(Vector2 p)
    {
        // two circles and a rotated square
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        // Taking the absolute x folds the plane, so one circle of radius 0.4 serves as both lobes.
        float lobe = Vector2.Distance(q, new Vector2(0.36f, 0.28f)) - 0.4f;
        var r = new Vector2((q.X + q.Y) * 0.7071f, (q.Y - q.X) * 0.7071f);
        float tip = Box(r - new Vector2(0.0f, -0.05f) * 0.7071f + new Vector2(-0.12f, 0.12f), new Vector2(0.42f, 0.42f));
        return MathF.Min(lobe, tip);
    }

    private static (float, Color) HeartShape(Vector2 p)
    {
        // Multiplying the point by 1.15 shrinks the heart; dividing the result by 1.15 brings the
        // distance back to picture units, which keeps the edge as sharp as in the other shapes.
        float d = HeartDistance(p * 1.15f + new Vector2(0f, 0.1f)) / 1.15f;
        var c = Color.Lerp(Color.FromHex("#FF2E63"), Color.FromHex("#FF8FAB"), Math.Clamp(p.Y * 0.8f + 0.5f, 0f, 1f));
        // a small highlight
        if (Vector2.Distance(p, new Vector2(-0.38f, 0.38f)) < 0.13f) c = Color.Lerp(c, Color.white, 0.65f);
        return (d, c);
    }

    private static (float, Color) GiftShape(Vector2 p)
    {
        float body = Box(p - new Vector2(0f, -0.3f), new Vector2(0.7f, 0.5f), 0.08f);
        float lid = Box(p - new Vector2(0f, 0.3f), new Vector2(0.8f, 0.16f), 0.06f);
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        // Subtracting a radius, taking the absolute value and subtracting 0.07 turns a circle into
        // a ring 0.14 thick; the mirrored x gives the second loop.
        float bow = MathF.Abs(Vector2.Distance(q, new Vector2(0.26f, 0.62f)) - 0.16f) - 0.07f;
        float d = MathF.Min(MathF.Min(body, lid), bow);
        // Gold reaches 0.02 past the bow's outline, so its edge pixels don't pick up the box's
        // purple. The lid's lower edge is at 0.3 - 0.16 = 0.14, so the 0.13 split below colours
        // all of it as lid.
        bool ribbon = MathF.Abs(p.X) < 0.13f || bow < 0.02f;
        var c = ribbon ? Color.FromHex("#FFD23F")
            : p.Y > 0.13f ? Color.FromHex("#B388FF") : Color.Lerp(Color.FromHex("#7C4DFF"), Color.FromHex("#9E7BFF"), Math.Clamp(p.Y + 0.8f, 0f, 1f));
        return (d, c);
    }

    private static (float, Color) SparkleShape(Vector2 p)
    {
        // a four-pointed star: the union of two thin diamonds
        float a = MathF.Abs(p.X) * 4.5f + MathF.Abs(p.Y) - 0.95f;
        float b = MathF.Abs(p.X) + MathF.Abs(p.Y) * 4.5f - 0.95f;
        // The sums grow by about 4.6 per unit, the length of (4.5, 1), so this division turns them
        // into distances from the slanted edges.
        float d = MathF.Min(a, b) / 4.6f;
        float glow = 1f - Math.Clamp(p.Length(), 0f, 1f);
        return (d, Color.Lerp(Color.FromHex("#FFE27A"), Color.white, glow));
    }

    private static (float, Color) VideoShape(Vector2 p)
    {
        float badge = Box(p, new Vector2(0.9f, 0.66f), 0.22f);
        // play triangle cut out of the badge
        var t = p - new Vector2(0.08f, 0f);
        float tri = MathF.Max(MathF.Abs(t.Y) * 0.9f + t.X * 0.52f - 0.26f, -t.X - 0.3f);
        // The larger of the badge and the negated triangle is a subtraction: points inside the
        // triangle become positive and count as outside.
        float d = MathF.Max(badge, -tri);
        return (d, Color.white);
    }

    private static (float, Color) TrophyShape(Vector2 p)
    {
        // A disc of radius 0.5 cut flat at y = 0.55 makes the cup; it ends at -0.2, below the
        // stem's top at -0.1, so the two join without a gap.
        float cup = MathF.Max(Vector2.Distance(p, new Vector2(0f, 0.3f)) - 0.5f, p.Y - 0.55f);
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float handle = MathF.Abs(Vector2.Distance(q, new Vector2(0.5f, 0.35f)) - 0.18f) - 0.06f;
        float stem = Box(p - new Vector2(0f, -0.3f), new Vector2(0.08f, 0.2f));
        float foot = Box(p - new Vector2(0f, -0.6f), new Vector2(0.36f, 0.1f), 0.04f);
        float d = MathF.Min(MathF.Min(cup, handle), MathF.Min(stem, foot));
        return (d, Color.Lerp(Color.FromHex("#FFB300"), Color.FromHex("#FFE680"), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
    }

    // ---------------- photo frames ----------------

    /// <summary>
    /// A square photo frame: a band round the edge in the frame's colours with its pattern repeated
    /// along it; the middle is clear so the photo shows through.
    /// </summary>
    public static Sprite Frame(FrameLook look, int size = 256)
    {
        const float band = 0.17f; // band width as a fraction of the half size
        int repeats = 6;
        // An unknown pattern name falls back to rounded squares.
        Func<Vector2, float> motif = look.pattern switch
        {
            "hearts" => m => HeartDistance(m * 2.6f) / 2.6f,
            "stars" => m => SparkleDistance(m * 1.8f) / 1.8f,
            "polka" => m => m.Length() - 0.28f,
            "flowers" => m => FlowerDistance(m),
            "scallop" => m => m.Length() - 0.42f,
            _ => m => Box(m, new Vector2(0.22f), 0.05f),
        };
        var t = new Texture2D(size, size) { name = "Frame_" + look.id };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, with row 0 at the top where y is near 1.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float edge = 1f - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)); // 0 at the border
                float px = 2f / size;
                if (edge > band + px)
                {
                    t.SetPixel(x, y, Color.clear);
                    continue;
                }
                // position along the band and across it, in motif cells
                float along = MathF.Abs(p.X) > MathF.Abs(p.Y) ? p.Y : p.X;
                float cell = 2f / repeats;
                // Six cells span the side from -1 to 1. At along = 0, u is 3 and m.X is -1, a
                // cell's start; at along = 1/6, u is 3.5 and m.X is 0, the motif's middle.
                float u = (along + 1f) / cell;
                var m = new Vector2((u - MathF.Floor(u) - 0.5f) * 2f, (edge / band - 0.5f) * 2f);
                // Only the sign is used below, so a motif needs the right outline but not an exact
                // distance.
                float md = motif(m) * band * 0.5f;
                var c = look.primary;
                // The accent is tested first, so a motif covers the secondary edge lines where
                // they meet.
                if (md < 0f) c = look.accent;
                else if (edge < px * 2f || MathF.Abs(edge - band) < px * 1.5f) c = look.secondary;
                // Alpha falls from 1 at the band's inner edge to 0 one pixel further in, which
                // smooths the rim around the photo.
                float inner = Math.Clamp((band + px - edge) / px, 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(inner));
            }
        t.MarkAllDirty();
        return new Sprite(t, "Frame_" + look.id);
    }

    private static float SparkleDistance(Vector2 p)
    {
        float a = MathF.Abs(p.X) * 3f + MathF.Abs(p.Y) - 0.9f;
        float b = MathF.Abs(p.X) + MathF.Abs(p.Y) * 3f - 0.9f;
        return MathF.Min(a, b) / 3.2f;
    }

    private static float FlowerDistance(Vector2 p)
    {
        float ang = MathF.Atan2(p.Y, p.X);
        // The radius swings between 0.18 and 0.42 five times per turn, giving five petals with one
        // pointing along positive x.
        float r = 0.3f + 0.12f * MathF.Cos(5f * ang);
        return p.Length() - r;
    }
}
