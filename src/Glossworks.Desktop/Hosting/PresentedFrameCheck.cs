using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Rendering;
using Raylib_cs;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Under --check-frames: sets every presented frame against its 3D pass alone. The view is copied as the UI
/// pass begins (it then holds only the 3D picture); after the view is put into the window, the window's back
/// buffer — what is about to be shown — is read and compared with that copy. A frame in which they are the
/// same showed no UI at all; it is reported with the UI items that were to be drawn and the framebuffer the UI
/// pass ended in (the view's, unless something sent the UI elsewhere), and saved as a PNG.
/// </summary>
public sealed class PresentedFrameCheck : IDisposable
{
    /// <summary>A channel must differ by more than this for a pixel to count as drawn over.</summary>
    private const int Tolerance = 2;

    private readonly TextWriter _out;
    private readonly string _dir;
    private RenderTexture2D _sceneOnly;
    private bool _copied;
    private uint _uiEnd, _view;

    public int Checked { get; private set; }
    public int WithoutUi { get; private set; }

    public PresentedFrameCheck(string dir, TextWriter output)
    {
        _dir = dir;
        _out = output;
    }

    /// <summary>As the UI pass begins: the bound view holds the 3D picture; it is copied aside.</summary>
    public void BeforeUi(RenderTexture2D view)
    {
        int w = view.Texture.Width, h = view.Texture.Height;
        if (_sceneOnly.Id == 0 || _sceneOnly.Texture.Width != w || _sceneOnly.Texture.Height != h)
        {
            if (_sceneOnly.Id != 0) RenderTargets.Unload(_sceneOnly);
            _sceneOnly = RenderTargets.Load(w, h);
        }
        Rlgl.DrawRenderBatchActive();
        uint was = Gl.BoundFramebuffer();
        Gl.BlitColor(view.Id, w, h, _sceneOnly.Id, w, h, Gl.Nearest);
        Gl.BindFramebuffer(was);
        _view = view.Id;
        _copied = true;
    }

    /// <summary>As the UI pass ends (its draws flushed): which framebuffer it ended in.</summary>
    public void AfterUi()
    {
        Rlgl.DrawRenderBatchActive();
        _uiEnd = Gl.BoundFramebuffer();
    }

    /// <summary>After the view is presented, before the swap: compares the window's back buffer with the 3D pass.</summary>
    public unsafe void AfterPresent(ViewLayout layout, int frame, string? scene, int uiItems, Func<string> texts)
    {
        if (!_copied) return;
        _copied = false;
        Rlgl.DrawRenderBatchActive();
        var scene3d = RaylibRenderer.ReadTarget(_sceneOnly, opaque: true);
        var image = Raylib.LoadImageFromScreen();
        int changed;
        try
        {
            changed = PixelsDrawnOver(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height,
                scene3d, layout.x, layout.y);
        }
        finally { Raylib.UnloadImage(image); }
        Checked++;
        if (changed > 0) return;
        WithoutUi++;
        string where = _uiEnd == _view ? "the view" : _uiEnd == 0 ? "the window" : $"framebuffer {_uiEnd}";
        _out.WriteLine($"check-frames: frame {frame} ({scene ?? "no scene"}) was presented without its UI: {uiItems} UI items ({texts()}), the UI pass ended in {where}");
        try { PngFile.Write(Path.Combine(_dir, $"no-ui-{frame:D6}.png"), scene3d, alpha: false); }
        catch (IOException e) { _out.WriteLine($"check-frames: could not save frame {frame}: {e.Message}"); }
    }

    /// <summary>
    /// Pixels of the view's rectangle in the window picture (top row first, RGBA) that differ from the 3D pass
    /// (same size as the view, top row first) by more than <see cref="Tolerance"/> in a channel.
    /// </summary>
    public static int PixelsDrawnOver(ReadOnlySpan<byte> window, int windowWidth, int windowHeight, ETexture2D scene3d, int viewX, int viewY)
    {
        int n = 0;
        for (int y = 0; y < scene3d.height; y++)
        {
            int wy = viewY + y;
            if (wy < 0 || wy >= windowHeight) continue;
            for (int x = 0; x < scene3d.width; x++)
            {
                int wx = viewX + x;
                if (wx < 0 || wx >= windowWidth) continue;
                int a = (wy * windowWidth + wx) * 4, b = (y * scene3d.width + x) * 4;
                for (int c = 0; c < 3; c++)
                    if (Math.Abs(window[a + c] - scene3d.pixels[b + c]) > Tolerance) { n++; break; }
            }
        }
        return n;
    }

    public string Summary() => $"check-frames: {Checked} frames checked, {WithoutUi} presented without their UI";

    public void Dispose()
    {
        if (_sceneOnly.Id != 0) RenderTargets.Unload(_sceneOnly);
        _sceneOnly = default;
    }
}
