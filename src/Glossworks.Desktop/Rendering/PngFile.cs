using Raylib_cs;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Rendering;

/// <summary>Writes pictures as PNG files.</summary>
public static unsafe class PngFile
{
    /// <summary>PNG bytes of a picture (RGBA, or RGB without alpha).</summary>
    public static byte[] Encode(ETexture2D picture, bool alpha)
    {
        var px = picture.pixels;
        if (!alpha)
        {
            px = (byte[])px.Clone();
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (data == null) throw new IOException("PNG encoding failed.");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
    }

    /// <summary>Writes <paramref name="picture"/> (top row first) to <paramref name="path"/>; throws IOException when it cannot.</summary>
    public static void Write(string path, ETexture2D picture, bool alpha)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new IOException($"The folder '{dir}' does not exist.");
        var px = picture.pixels;
        if (!alpha)
        {
            px = (byte[])px.Clone();
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, full)) throw new IOException($"Could not write '{full}'.");
        }
    }
}
