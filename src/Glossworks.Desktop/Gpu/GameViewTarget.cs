using Glossworks.Desktop.Rendering;
using Raylib_cs;

namespace Glossworks.Desktop.Gpu;

/// <summary>
/// The game view's GPU targets: the view itself (what the host puts into the window and the UI is drawn
/// over) and, when the 3D pass is smoothed, the buffer that pass draws into first — multisampled and
/// resolved into the view, or plain and filtered into it (<see cref="ViewAntiAliasing"/>). The UI is drawn
/// after that into the view, so text and icons are never filtered.
/// </summary>
internal sealed class GameViewTarget : IDisposable
{
    private RenderTexture2D _view, _plain;
    private bool _viewValid, _plainValid;
    private uint _msFbo, _msColor, _msDepth;
    private EdgeSmoothing? _smoothing;
    private bool _multisampleRefused;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The smoothing asked for; <see cref="Effective"/> says what is drawn (a GL that refuses multisampling gets none).</summary>
    public ViewAntiAliasing Mode { get; set; }

    public ViewAntiAliasing Effective => Mode == ViewAntiAliasing.Multisample && _multisampleRefused ? ViewAntiAliasing.None : Mode;

    /// <summary>The view: bottom-up colour, bilinear, kept until the next frame is drawn.</summary>
    public RenderTexture2D View
    {
        get { Ensure(); return _view; }
    }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (_viewValid && width == Width && height == Height) return;
        ReleaseTargets();
        Width = width; Height = height;
        Ensure();
    }

    private void Ensure()
    {
        if (_viewValid) return;
        _view = Raylib.LoadRenderTexture(Width, Height);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _viewValid = true;
    }

    /// <summary>Binds the target the 3D pass draws into and returns it (to bind again after drawing elsewhere).</summary>
    public RenderTexture2D BeginScene()
    {
        Ensure();
        var target = SceneTarget();
        Raylib.BeginTextureMode(target);
        return target;
    }

    /// <summary>Ends the 3D pass: the scene buffer goes into the view, which is left bound for the UI.</summary>
    public void EndScene()
    {
        var mode = Effective;
        if (mode == ViewAntiAliasing.None) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (mode == ViewAntiAliasing.Multisample)
        {
            Gl.BlitColor(_msFbo, Width, Height, _view.Id, Width, Height, Gl.Nearest);
            Raylib.BeginTextureMode(_view);
        }
        else
        {
            Raylib.BeginTextureMode(_view);
            (_smoothing ??= new EdgeSmoothing()).Draw(_plain.Texture);
        }
    }

    private RenderTexture2D SceneTarget()
    {
        switch (Effective)
        {
            case ViewAntiAliasing.Multisample:
                if (_msFbo == 0)
                {
                    _msFbo = Gl.CreateMultisampleFramebuffer(Width, Height, Math.Min(QualityLevels.Samples, Math.Max(1, Gl.MaxSampleCount())), out _msColor, out _msDepth);
                    if (_msFbo == 0) { _multisampleRefused = true; return _view; }
                }
                // raylib binds a target by its framebuffer id and sizes the viewport from its texture's size
                return new RenderTexture2D { Id = _msFbo, Texture = new Texture2D { Width = Width, Height = Height } };
            case ViewAntiAliasing.EdgeSmoothing:
                if (!_plainValid)
                {
                    _plain = Raylib.LoadRenderTexture(Width, Height);
                    Raylib.SetTextureFilter(_plain.Texture, TextureFilter.Bilinear);
                    _plainValid = true;
                }
                return _plain;
            default:
                return _view;
        }
    }

    private void ReleaseTargets()
    {
        if (_viewValid) Raylib.UnloadRenderTexture(_view);
        if (_plainValid) Raylib.UnloadRenderTexture(_plain);
        if (_msFbo != 0) Gl.DeleteMultisampleFramebuffer(_msFbo, _msColor, _msDepth);
        _viewValid = _plainValid = false;
        _msFbo = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        _smoothing?.Dispose();
        _smoothing = null;
    }
}
