using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.UiCheck;

/// <summary>What is drawn at a screen point (pixels, y up) under the UI item at <paramref name="drawIndex"/> of the frame's draw list.</summary>
public delegate Color BackdropSampler(Vector2 screenPoint, int drawIndex);

/// <summary>Backdrops for the layout check.</summary>
public static class UiBackdrop
{
    /// <summary>
    /// The UI's own pictures composited over a flat <paramref name="baseColor"/> (what the scene's camera
    /// clears to): every image drawn before the item, in order, with its colour, gradient, fill and, for
    /// pictures whose pixels are at hand, the picture's colour at that point. Texts are left out, and so
    /// is whatever the cameras draw: headless there is nothing else to go by.
    /// </summary>
    public static BackdropSampler Composite(IReadOnlyList<UiDrawItem> items, Color baseColor) => (p, drawIndex) =>
    {
        var c = baseColor with { a = 1f };
        int end = Math.Min(drawIndex, items.Count);
        for (int i = 0; i < end; i++)
        {
            var item = items[i];
            if (item.graphic is Text) continue;
            if (item.clip is { } clip && !clip.Contains(p)) continue;
            if (!Matrix3x2.Invert(item.toScreen, out var inv)) continue;
            var local = Vector2.Transform(p, inv);
            var top = ColourAt(item, local);
            if (top is { } t) c = Contrast.Over(t, c);
        }
        return c;
    };

    /// <summary>A picture of the frame (top row first, as read back from the screen) with the texts left out of it.</summary>
    public static BackdropSampler Picture(Texture2D frame) => (p, _) =>
    {
        int x = Math.Clamp((int)p.X, 0, frame.width - 1), y = Math.Clamp(frame.height - 1 - (int)p.Y, 0, frame.height - 1);
        int i = (y * frame.width + x) * 4;
        return Color.FromBytes(frame.pixels[i], frame.pixels[i + 1], frame.pixels[i + 2]);
    };

    private static Color? ColourAt(UiDrawItem item, Vector2 local)
    {
        var color = item.finalColor;
        switch (item.graphic)
        {
            case Image img:
            {
                var r = img.DrawRect();
                if (!r.Contains(local) || !img.FillContains(local)) return null;
                if (img.hasGradient && img.sprite == null)
                {
                    float t = r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height;
                    color = Color.Lerp(img.gradientBottom!.Value, img.gradientTop!.Value, t) * color;
                }
                if (img.sprite?.texture is { } tex && tex.pixels.Length > 0) color = Pixel(tex, r, local) * color;
                return color;
            }
            case RawImage raw:
            {
                var r = raw.rectTransform.rect;
                if (!r.Contains(local)) return null;
                if (raw.texture is Texture2D tex && tex.pixels.Length > 0) return Pixel(tex, r, local) * color;
                return null; // a camera's picture: unknown here
            }
            default: return null;
        }
    }

    /// <summary>The picture's colour at a point of the rectangle it fills (row 0 is the picture's top).</summary>
    private static Color Pixel(Texture2D tex, Rect r, Vector2 local)
    {
        float u = r.width <= 0 ? 0 : (local.X - r.xMin) / r.width, v = r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height;
        int x = Math.Clamp((int)(u * tex.width), 0, tex.width - 1), y = Math.Clamp((int)((1 - v) * tex.height), 0, tex.height - 1);
        int i = (y * tex.width + x) * 4;
        return Color.FromBytes(tex.pixels[i], tex.pixels[i + 1], tex.pixels[i + 2], tex.pixels[i + 3]);
    }
}
