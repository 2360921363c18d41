using Glossworks.Desktop.Rendering;
using Raylib_cs;

namespace Glossworks.Desktop.Gpu;

/// <summary>
/// Making and letting go of render targets at any point of a frame. Raylib binds the window's framebuffer
/// when it makes or unloads one, whatever was bound before; a target made or let go in the middle of a pass
/// (a camera's picture first shown by the UI, a text picture unused for long enough and released as the UI
/// begins) would send the rest of that pass to the window, where the view presented over it hides it, and
/// the frame would show no UI. So the framebuffer in use is bound again.
/// </summary>
internal static class RenderTargets
{
    public static RenderTexture2D Load(int width, int height)
    {
        uint bound = Gl.BoundFramebuffer();
        var target = Raylib.LoadRenderTexture(width, height);
        if (Gl.BoundFramebuffer() != bound) Gl.BindFramebuffer(bound);
        return target;
    }

    public static void Unload(RenderTexture2D target)
    {
        uint bound = Gl.BoundFramebuffer();
        Raylib.UnloadRenderTexture(target);
        // a target unloaded while bound is gone: the window is all that is left to draw into
        if (bound != target.Id && Gl.BoundFramebuffer() != bound) Gl.BindFramebuffer(bound);
    }
}
