using Glossworks.Content.Pictures;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>Gives the window the game's own icon (<see cref="AppIconPicture"/>) at the sizes title bars and task bars use.</summary>
public static class WindowIcon
{
    private static readonly int[] Sizes = { 32, 64, 128 };

    public static unsafe void Apply()
    {
        var images = new Image[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var picture = AppIconPicture.Build(Sizes[i]);
            var data = (byte*)Raylib.MemAlloc((uint)picture.pixels.Length);
            picture.pixels.AsSpan().CopyTo(new Span<byte>(data, picture.pixels.Length));
            images[i] = new Image { Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length); // the window system keeps its own copy
        foreach (var image in images) Raylib.UnloadImage(image);
    }
}
