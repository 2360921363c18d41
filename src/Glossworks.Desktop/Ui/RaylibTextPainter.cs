using System.Numerics;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Rendering;
using Glossworks.Engine.Imaging;
using Raylib_cs;
using EColor = Glossworks.Engine.Color;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Ui;

/// <summary>
/// Text pictures in the UI's own faces: the line is drawn as the UI draws text (same font, size and letter
/// spacing) into a small render target on its background, then read back. Main thread, window open.
/// </summary>
public sealed class RaylibTextPainter(UiFonts fonts) : ITextPainter
{
    private const int MaxSide = 2048;

    public ETexture2D? Paint(string text, float pixelSize, bool bold, EColor ink, EColor background)
    {
        if (string.IsNullOrEmpty(text) || !float.IsFinite(pixelSize) || pixelSize < 1f) return null;
        var font = fonts.For(bold);
        float spacing = UiRenderer.Spacing(pixelSize);
        var size = Raylib.MeasureTextEx(font, text, pixelSize, spacing);
        int w = (int)MathF.Ceiling(size.X) + 2, h = (int)MathF.Ceiling(Math.Max(size.Y, pixelSize)) + 2;
        if (w > MaxSide || h > MaxSide) return null;
        var target = RenderTargets.Load(w, h);
        if (target.Id == 0) return null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibRenderer.ToRl(background));
            Raylib.DrawTextEx(font, text, new Vector2(1f, 1f), pixelSize, spacing, RaylibRenderer.ToRl(ink));
            Raylib.EndTextureMode();
            return RaylibRenderer.ReadTarget(target, opaque: true);
        }
        finally { RenderTargets.Unload(target); }
    }
}
