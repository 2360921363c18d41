namespace Glossworks.Engine;

public abstract class Texture
{
    public string name { get; set; } = "texture";
    public abstract int width { get; }
    public abstract int height { get; }
    /// <summary>Renderer-side handle (the host owns it).</summary>
    public object? GpuHandle { get; set; }
}

/// <summary>A dirty rectangle in pixels (x, y from the top-left row of the pixel buffer).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(x, o.x), y0 = Math.Min(y, o.y);
        int x1 = Math.Max(x + width, o.x + o.width), y1 = Math.Max(y + height, o.y + o.height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// A picture whose CPU RGBA8 buffer is the truth (row 0 = texture coordinate v = 1, the top).
/// Changes mark a dirty rectangle; the host uploads it to the GPU once per frame.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _w, _h;
    private PixelRect _dirty;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        _w = width; _h = height;
        pixels = new byte[width * height * 4];
        _dirty = new PixelRect(0, 0, width, height);
    }

    public override int width => _w;
    public override int height => _h;
    /// <summary>RGBA8, tightly packed rows, top row first.</summary>
    public byte[] pixels { get; }
    public bool filterPoint { get; set; }
    public bool repeat { get; set; }
    public PixelRect DirtyRect => _dirty;
    public int version { get; private set; }

    public void MarkDirty(PixelRect r) { _dirty = _dirty.Union(r); version++; }
    public void MarkAllDirty() => MarkDirty(new PixelRect(0, 0, _w, _h));
    /// <summary>Host: takes the dirty rectangle for upload and clears it.</summary>
    public PixelRect TakeDirty() { var d = _dirty; _dirty = default; return d; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * _w + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * _w + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
        MarkDirty(new PixelRect(x, y, 1, 1));
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        MarkAllDirty();
    }

    public Texture2D Copy()
    {
        var t = new Texture2D(_w, _h) { name = name, filterPoint = filterPoint, repeat = repeat };
        Buffer.BlockCopy(pixels, 0, t.pixels, 0, pixels.Length);
        return t;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public enum RenderTextureFormat { ARGB32, RGB24 }

/// <summary>A GPU render target; cameras render into it, and the host reads it back on request.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32,
        bool sRGB = true, int antiAliasing = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture size must be positive.");
        this.w = width; this.h = height; this.depthBits = depthBits; this.format = format; this.sRGB = sRGB; this.antiAliasing = antiAliasing;
    }
    private readonly int w, h;
    public override int width => w;
    public override int height => h;
    public int depthBits { get; }
    public RenderTextureFormat format { get; }
    public bool sRGB { get; }
    public int antiAliasing { get; }
}

/// <summary>A rectangle of a picture used by UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "sprite") { this.texture = texture; this.name = name; }
    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero when none.</summary>
    public System.Numerics.Vector4 border { get; set; }
}
