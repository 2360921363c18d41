using Glossworks.Engine.Imaging;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Rendering;

/// <summary>Writes pictures as PNG files (the engine's fast encoder).</summary>
public static class PngFile
{
    /// <summary>PNG bytes of a picture: RGBA, or RGB without alpha.</summary>
    public static byte[] Encode(ETexture2D picture, bool alpha) => alpha ? Png.EncodeRgba(picture) : Png.EncodeRgb(picture);

    /// <summary>Writes <paramref name="picture"/> (top row first) to <paramref name="path"/>; throws IOException when it cannot.</summary>
    public static void Write(string path, ETexture2D picture, bool alpha)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new IOException($"The folder '{dir}' does not exist.");
        try { File.WriteAllBytes(full, Encode(picture, alpha)); }
        catch (UnauthorizedAccessException e) { throw new IOException($"Could not write '{full}': {e.Message}", e); }
    }
}
