namespace Glossworks.Engine.UiCheck;

/// <summary>Colour contrast as readers measure it: relative luminance of sRGB colours and the (L1 + 0.05) / (L2 + 0.05) ratio.</summary>
public static class Contrast
{
    public static float Luminance(Color c)
    {
        static float Lin(float v)
        {
            v = Math.Clamp(v, 0f, 1f);
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>From 1 (the same luminance) to 21 (black on white); the order of the two colours does not matter.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> blended by its alpha over an opaque <paramref name="bottom"/>.</summary>
    public static Color Over(Color top, Color bottom)
    {
        float a = Math.Clamp(top.a, 0f, 1f);
        return new Color(top.r * a + bottom.r * (1 - a), top.g * a + bottom.g * (1 - a), top.b * a + bottom.b * (1 - a), 1f);
    }
}
