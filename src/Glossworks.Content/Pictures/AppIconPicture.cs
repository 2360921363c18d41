using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;

namespace Glossworks.Content.Pictures;

/// <summary>
/// The game's own icon: glossy pink lips with a sparkle on a rounded pastel tile. Drawn at any size, so
/// the window icon, the desktop file's icon and the release archives' icon all come from here.
/// </summary>
public static class AppIconPicture
{
    public const int DefaultSize = 256;

    private static readonly Color TileTop = Color.FromHex("#FFD6E6"), TileBottom = Color.FromHex("#C9B3FF");
    private static readonly Color LipDark = Color.FromHex("#B0124F"), LipUpper = Color.FromHex("#E8336F"), LipLower = Color.FromHex("#FF5C8D");

    public static Texture2D Build(int size = DefaultSize)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 16 pixels.");
        var c = new Canvas2D(size, size);
        c.Clear(Color.clear);
        float s = size;
        float margin = s * 0.04f;
        c.FillRoundedRect(margin, margin, s - 2 * margin, s - 2 * margin, s * 0.22f,
            Paint.Linear(new Vector2(0, margin), TileTop, new Vector2(0, s - margin), TileBottom));

        var upper = Lip(s, upperLip: true);
        var lower = Lip(s, upperLip: false);
        c.FillPolygon(Grow(upper, s * 0.018f, s), LipDark);
        c.FillPolygon(Grow(lower, s * 0.018f, s), LipDark);
        c.FillPolygon(upper, Paint.Linear(new Vector2(0, s * 0.36f), LipUpper, new Vector2(0, s * 0.54f), LipDark));
        c.FillPolygon(lower, Paint.Linear(new Vector2(0, s * 0.55f), LipLower, new Vector2(0, s * 0.76f), LipUpper));
        // the gloss: a soft highlight on the lower lip and a smaller one on the upper
        c.FillEllipse(s * 0.56f, s * 0.63f, s * 0.12f, s * 0.035f, Color.white, 0.55f, -0.12f);
        c.FillEllipse(s * 0.38f, s * 0.44f, s * 0.06f, s * 0.018f, Color.white, 0.45f, -0.3f);
        c.FillPolygon(Canvas2D.Star(s * 0.78f, s * 0.24f, s * 0.09f, s * 0.03f, 4), Color.white, 0.95f);
        c.FillPolygon(Canvas2D.Star(s * 0.22f, s * 0.78f, s * 0.05f, s * 0.017f, 4), Color.white, 0.8f);
        return c.Texture;
    }

    /// <summary>One lip's outline in pixels: the mouth line joined to the lip's outer edge between the corners.</summary>
    private static List<Vector2> Lip(float s, bool upperLip)
    {
        const int n = 48;
        float left = 0.14f, right = 0.86f, mouth = 0.55f;
        var pts = new List<Vector2>(2 * n + 2);
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            float sin = MathF.Max(0f, MathF.Sin(MathF.PI * t)); // sin(π) comes out a hair below zero
            float arc = MathF.Pow(sin, 0.75f);
            float y = upperLip
                ? mouth - 0.17f * arc + 0.055f * MathF.Exp(-MathF.Pow((t - 0.5f) / 0.08f, 2)) // cupid's bow
                : mouth + 0.2f * MathF.Pow(sin, 0.85f);
            pts.Add(new Vector2(s * (left + (right - left) * t), s * y));
        }
        for (int i = n; i >= 0; i--)
        {
            float t = (float)i / n;
            pts.Add(new Vector2(s * (left + (right - left) * t), s * (mouth + 0.012f * MathF.Sin(MathF.PI * t))));
        }
        return pts;
    }

    /// <summary>The outline pushed away from the tile's centre, for the darker rim.</summary>
    private static List<Vector2> Grow(List<Vector2> pts, float by, float s)
    {
        var centre = new Vector2(s * 0.5f, s * 0.55f);
        return pts.Select(p =>
        {
            var d = p - centre;
            float len = d.Length();
            return len < 1e-3f ? p : p + d / len * by;
        }).ToList();
    }
}
