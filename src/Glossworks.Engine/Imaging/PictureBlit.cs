/*
 * Resamples a source picture's RGBA8 bytes into a rectangle of a target and blends each result
 * over the pixel already there. The rectangle is clipped to the target, each remaining pixel is
 * mapped back to a source position, and its four source neighbours are mixed by distance. The
 * covered area is then reported through MarkDirty.
 */
namespace Glossworks.Engine.Imaging;

/// <summary>Draws one picture into another: scaled (bilinear) into a rectangle, blended over what is there by the source's alpha.</summary>
public static class PictureBlit
{
    public static void Draw(Texture2D target, Texture2D source, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var dst = target.pixels; var src = source.pixels;
        int sw = source.width, sh = source.height, tw = target.width;
        // Clips only the loop bounds; sampling still measures from the unclipped x and y, so an
        // overhanging picture is cropped, not squeezed.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(target.width, x + width), y1 = Math.Min(target.height, y + height);
        Span<float> c = stackalloc float[4];
        for (int py = y0; py < y1; py++)
        {
            // Maps pixel centres: 2 source rows drawn at height 4 give -0.25, 0.25, 0.75 and 1.25,
            // and the clamps hold the outer two on the edge rows.
            float fy = (py - y + 0.5f) * sh / height - 0.5f;
            int sy0 = Math.Clamp((int)MathF.Floor(fy), 0, sh - 1), sy1 = Math.Min(sy0 + 1, sh - 1);
            float ty = Math.Clamp(fy - sy0, 0f, 1f);
            for (int px = x0; px < x1; px++)
            {
                float fx = (px - x + 0.5f) * sw / width - 0.5f;
                int sx0 = Math.Clamp((int)MathF.Floor(fx), 0, sw - 1), sx1 = Math.Min(sx0 + 1, sw - 1);
                float tx = Math.Clamp(fx - sx0, 0f, 1f);
                int a = (sy0 * sw + sx0) * 4, b = (sy0 * sw + sx1) * 4, cc = (sy1 * sw + sx0) * 4, d = (sy1 * sw + sx1) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    float bottom = src[cc + k] + (src[d + k] - src[cc + k]) * tx;
                    c[k] = top + (bottom - top) * ty;
                }
                float alpha = c[3] / 255f;
                if (alpha <= 0f) continue;
                int o = (py * tw + px) * 4;
                for (int k = 0; k < 3; k++) dst[o + k] = (byte)Math.Clamp((int)(c[k] * alpha + dst[o + k] * (1f - alpha) + 0.5f), 0, 255);
                dst[o + 3] = (byte)Math.Clamp((int)(255f * alpha + dst[o + 3] * (1f - alpha) + 0.5f), 0, 255);
            }
        }
        // A rectangle wholly outside the target gets size zero here, not a negative one.
        target.MarkDirty(new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }
}
