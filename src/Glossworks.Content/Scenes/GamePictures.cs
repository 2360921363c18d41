/*
 * Builds the diamond, key and finger sprites from formulas instead of image files. Each property's
 * first read runs its Lazy, which hands a shape function to the distance drawer; later reads
 * return the same sprite. A shape function maps a point, with y upward, to a distance that is
 * negative inside the shape, and to a colour.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Scenes;

/// <summary>Small pictures drawn by code for the game screen's icons (anti-aliased shapes).</summary>
public static class GamePictures
{
    private static readonly Lazy<Sprite> s_diamond = new(() => Draw("Diamond", 128, DiamondShape));
    private static readonly Lazy<Sprite> s_key = new(() => Draw("Key", 128, KeyShape));
    private static readonly Lazy<Sprite> s_finger = new(() => Draw("Finger", 128, FingerShape));

    public static Sprite Diamond => s_diamond.Value;
    public static Sprite Key => s_key.Value;
    public static Sprite Finger => s_finger.Value;

    private static Sprite Draw(string name, int size, Func<Vector2, (float dist, Color color)> shape) =>
        Pictures.DistancePicture.Draw(name, size, shape);

    private static (float, Color) DiamondShape(Vector2 p)
    {
        // a cut gem: flat top, pointed bottom
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float top = q.Y - 0.45f;
        // Slanted side: half-width is about 0.91 at y 0.45 and 0.75 at y 0.
        float crown = (q.X * 0.55f + (q.Y - 0.45f) * -0.2f) - 0.5f;
        float pavilion = (q.X * 0.75f - (q.Y + 0.85f) * 0.66f) * 0.9f;
        // Max intersects the three half-planes, so a point is inside only when all are negative.
        float d = MathF.Max(top, MathF.Max(crown, pavilion));
        float shade = p.Y > 0.1f ? 1f : 0.8f + 0.2f * (p.X > 0 ? 1f : 0f);
        var c = Color.Lerp(Color.FromHex("#5FD3FF"), Color.FromHex("#E8FBFF"), MathF.Max(0f, p.Y + 0.2f) * 0.9f) * shade;
        // Resets alpha, so shading cannot make the gem translucent.
        return (d, c with { a = 1f });
    }

    private static (float, Color) KeyShape(Vector2 p)
    {
        float ring = MathF.Abs(Vector2.Distance(p, new Vector2(-0.42f, 0.2f)) - 0.28f) - 0.12f;
        // Starts at x -0.26, exactly the ring hole's right edge, so shaft and ring join without
        // filling the hole.
        float shaft = Box(p - new Vector2(0.22f, 0.2f), new Vector2(0.48f, 0.09f));
        float tooth1 = Box(p - new Vector2(0.55f, -0.02f), new Vector2(0.07f, 0.16f));
        float tooth2 = Box(p - new Vector2(0.32f, -0.0f), new Vector2(0.06f, 0.12f));
        float d = MathF.Min(ring, MathF.Min(shaft, MathF.Min(tooth1, tooth2)));
        return (d, Color.Lerp(Color.FromHex("#FFB300"), Color.FromHex("#FFE680"), Math.Clamp(p.Y + 0.5f, 0f, 1f)));
    }

    /// <summary>A tap marker: a white dot inside a soft ring.</summary>
    private static (float, Color) FingerShape(Vector2 p)
    {
        float r = p.Length();
        float dot = r - 0.38f;
        float ring = MathF.Abs(r - 0.72f) - 0.08f;
        float d = MathF.Min(dot, ring);
        // The colour switches at radius 0.51, midway across the empty gap from 0.38 to 0.64, so
        // neither part shows a seam.
        var c = dot < ring ? Color.FromHex("#FFFFFFF2") : Color.FromHex("#FFFFFFA0");
        return (d, c);
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half;
        // The first term is the distance outside; the second is negative inside, -0.09 at the
        // shaft's centre.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
