/*
 * Immutable colour value with blending, scaling and conversions from and to HSV, bytes and hex
 * text. The 0..1 range is a convention that the constructor doesn't enforce, so products and
 * unclamped blends can leave it. Alpha defaults to 1 only through the constructor; default(Color)
 * is all zeros and equals clear.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// With t outside 0..1 this extrapolates past x or y, alpha included.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>Colour from hue, saturation and value, all in 0..1 (hue wraps).</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Keeps only the fraction, so -0.25 becomes 0.75.
        h -= MathF.Floor(h);
        float c = v * s;
        float hp = h * 6f;
        // The middle component, rising and falling across the six hue sectors. For h 0.25, s 0.5,
        // v 0.8: c is 0.4, hp 1.5 and x 0.2, so sector 1 gives (0.2, 0.4, 0).
        float x = c * (1 - MathF.Abs(hp % 2 - 1));
        (float r, float g, float b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        // Lifts all three so that the largest equals v; the example ends as (0.6, 0.8, 0.4).
        float m = v - c;
        return new Color(r + m, g + m, b + m);
    }

    public static void RGBToHSV(Color col, out float h, out float s, out float v)
    {
        float max = MathF.Max(col.r, MathF.Max(col.g, col.b));
        float min = MathF.Min(col.r, MathF.Min(col.g, col.b));
        float d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue, and returning here also avoids dividing by zero below.
        if (d <= 0) { h = 0; return; }
        if (max == col.r) h = ((col.g - col.b) / d) % 6f;
        else if (max == col.g) h = (col.b - col.r) / d + 2f;
        else h = (col.r - col.g) / d + 4f;
        h /= 6f;
        // The red sector can give a negative hue: (1, 0, 0.5) yields -0.5, then -0.083, which
        // wraps to 0.917.
        if (h < 0) h += 1f;
    }

    /// <summary>Colour from 0..255 bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: '{hex}'");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public Vector4 ToVector4() => new(r, g, b, a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha together with the colour; use WithAlpha afterwards to keep a chosen opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
}
