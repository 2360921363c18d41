using Raylib_cs;

namespace Glossworks.Desktop.Ui;

/// <summary>
/// A face's glyphs rasterised and packed into one atlas image in memory, with the glyphs another face has
/// where this one has none. Made without a window (on any thread); <see cref="Upload"/> turns it into a
/// raylib font on the main thread and hands the glyphs over to it.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Room around each glyph in the atlas, as raylib leaves it.</summary>
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count, _size;

    private FontAtlas(GlyphInfo* glyphs, int count, int size, bool mipmaps)
    {
        _glyphs = glyphs; _count = count; _size = size;
        Rectangle* recs = null;
        _atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        _recs = recs;
        // the smaller copies are made here too: on a software GPU making them after the upload costs the
        // main thread more than the upload itself
        if (mipmaps) _atlas = WithMipmaps(_atlas);
    }

    /// <summary>
    /// The atlas with every smaller copy down to one pixel, each texel the plain mean of the four below it
    /// (as the GPU's own mipmaps are made; a smoother resampling would thin small text).
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        int bpp = atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0 || atlas.Mipmaps > 1 || atlas.Width <= 1 && atlas.Height <= 1) return atlas;
        int levels = 1, total = atlas.Width * atlas.Height * bpp;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += w * h * bpp;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(atlas.Data, data, total, atlas.Width * atlas.Height * bpp);
        byte* src = data;
        int sw = atlas.Width, sh = atlas.Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + sw * sh * bpp;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    for (int c = 0; c < bpp; c++)
                    {
                        int sum = src[(y0 * sw + x0) * bpp + c] + src[(y0 * sw + x1) * bpp + c]
                                + src[(y1 * sw + x0) * bpp + c] + src[(y1 * sw + x1) * bpp + c];
                        dst[(y * dw + x) * bpp + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst; sw = dw; sh = dh;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
        return atlas;
    }

    /// <summary>
    /// The face at <paramref name="path"/> at <paramref name="size"/> pixels, or null when it cannot be read;
    /// with <paramref name="mipmaps"/> the atlas carries its smaller copies for drawing the text smaller.
    /// </summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints, string? fallbackPath = null, bool mipmaps = false)
    {
        var glyphs = Glyphs(path, size, codepoints);
        if (glyphs == null) return null;
        if (fallbackPath != null) FillMissing(glyphs, codepoints.Length, fallbackPath, size);
        return new FontAtlas(glyphs, codepoints.Length, size, mipmaps);
    }

    private static GlyphInfo* Glyphs(string path, int size, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (file.Length == 0) return null;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
    }

    private static bool Missing(GlyphInfo g) => g.AdvanceX == 0 && g.Image.Width == 0;

    /// <summary>Takes over the glyphs of the fallback face wherever this face has none.</summary>
    private static void FillMissing(GlyphInfo* glyphs, int count, string fallbackPath, int size)
    {
        var missing = new List<int>();
        for (int i = 0; i < count; i++)
            if (Missing(glyphs[i])) missing.Add(i);
        if (missing.Count == 0) return;
        var wanted = missing.Select(i => glyphs[i].Value).ToArray();
        var extra = Glyphs(fallbackPath, size, wanted);
        if (extra == null) return;
        for (int k = 0; k < missing.Count; k++)
        {
            if (Missing(extra[k])) continue;
            Raylib.UnloadImage(glyphs[missing[k]].Image);
            glyphs[missing[k]] = extra[k];
            extra[k].Image = default; // now owned by the face's own glyphs
        }
        Raylib.UnloadFontData(extra, wanted.Length);
    }

    /// <summary>The font, its atlas on the GPU (main thread, window open); the glyphs now belong to the font.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("This atlas was uploaded or disposed already.");
        var font = new Font
        {
            BaseSize = _size, GlyphCount = _count, GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
