using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Content.Pictures;

/// <summary>Square sprites filled from a signed-distance function, anti-aliased over one pixel.</summary>
public static class DistancePicture
{
    /// <summary>Fills a square picture from a signed-distance function (negative inside) and a colour per point.
    /// Picture space has (0, 0) at the centre, y up and ±1 at the edges.</summary>
    public static Sprite Draw(string name, int size, Func<Vector2, (float dist, Color color)> shape)
    {
        var t = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                var (d, c) = shape(p);
                float a = Math.Clamp(0.5f - d * size * 0.5f, 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(c.a * a));
            }
        t.MarkAllDirty();
        return new Sprite(t, name);
    }
}
