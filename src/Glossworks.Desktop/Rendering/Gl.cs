using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Rendering;

/// <summary>The few GL calls rlgl does not offer (the context is the one raylib made current).</summary>
internal static partial class Gl
{
    private const string Lib = "libGL.so.1";
    private const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Nearest = 0x2600, Linear = 0x2601, MaxSamples = 0x8D57;

    [LibraryImport(Lib, EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glClearColor")]
    private static partial void glClearColor(float r, float g, float b, float a);

    [LibraryImport(Lib, EntryPoint = "glFinish")]
    private static partial void glFinish();

    [LibraryImport(Lib, EntryPoint = "glGenFramebuffers")]
    private static unsafe partial void glGenFramebuffers(int n, uint* ids);

    [LibraryImport(Lib, EntryPoint = "glDeleteFramebuffers")]
    private static unsafe partial void glDeleteFramebuffers(int n, uint* ids);

    [LibraryImport(Lib, EntryPoint = "glGenRenderbuffers")]
    private static unsafe partial void glGenRenderbuffers(int n, uint* ids);

    [LibraryImport(Lib, EntryPoint = "glDeleteRenderbuffers")]
    private static unsafe partial void glDeleteRenderbuffers(int n, uint* ids);

    [LibraryImport(Lib, EntryPoint = "glBindFramebuffer")]
    private static partial void glBindFramebuffer(int target, uint id);

    [LibraryImport(Lib, EntryPoint = "glBindRenderbuffer")]
    private static partial void glBindRenderbuffer(int target, uint id);

    [LibraryImport(Lib, EntryPoint = "glRenderbufferStorageMultisample")]
    private static partial void glRenderbufferStorageMultisample(int target, int samples, int format, int width, int height);

    [LibraryImport(Lib, EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void glFramebufferRenderbuffer(int target, int attachment, int rbTarget, uint id);

    [LibraryImport(Lib, EntryPoint = "glCheckFramebufferStatus")]
    private static partial int glCheckFramebufferStatus(int target);

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    private static partial void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, int filter);

    [LibraryImport(Lib, EntryPoint = "glGetIntegerv")]
    private static unsafe partial void glGetIntegerv(int name, int* value);

    private static bool _broken;

    /// <summary>Whether the GL library answered so far (false after a missing library or entry point).</summary>
    public static bool Available => !_broken;

    private static bool Missing(Exception e) => (e is DllNotFoundException or EntryPointNotFoundException) && (_broken = true);

    // for the calls made once (the per-frame ones below are written out: a capturing lambda would allocate)
    private static bool Guard(Action call)
    {
        if (_broken) return false;
        try { call(); return true; }
        catch (Exception e) when (Missing(e)) { return false; }
    }

    private const int FramebufferBinding = 0x8CA6;

    /// <summary>The framebuffer drawing goes to now (0 = the window; also 0 when GL could not be reached).</summary>
    public static unsafe uint BoundFramebuffer()
    {
        if (_broken) return 0;
        try { int v; glGetIntegerv(FramebufferBinding, &v); return (uint)v; }
        catch (Exception e) when (Missing(e)) { return 0; }
    }

    /// <summary>Makes a framebuffer the one drawing goes to.</summary>
    public static void BindFramebuffer(uint id)
    {
        if (_broken) return;
        try { glBindFramebuffer(Framebuffer, id); }
        catch (Exception e) when (Missing(e)) { }
    }

    /// <summary>Clears only the depth buffer of the bound target; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (_broken) return false;
        try { glClear(DepthBufferBit); return true; }
        catch (Exception e) when (Missing(e)) { return false; }
    }

    /// <summary>
    /// Clears a framebuffer's colour to transparent black and its depth, and binds again the one drawing went
    /// to (the clear colour is left at transparent black: every draw sets its own).
    /// </summary>
    public static void ClearFramebuffer(uint id)
    {
        if (_broken) return;
        try
        {
            uint bound = BoundFramebuffer();
            glBindFramebuffer(Framebuffer, id);
            glClearColor(0f, 0f, 0f, 0f);
            glClear(ColorBufferBit | DepthBufferBit);
            glBindFramebuffer(Framebuffer, bound);
        }
        catch (Exception e) when (Missing(e)) { }
    }

    /// <summary>Waits until the GPU has finished every queued command (for frame-time measurements).</summary>
    public static void Finish()
    {
        if (_broken) return;
        try { glFinish(); }
        catch (Exception e) when (Missing(e)) { }
    }

    /// <summary>The most samples a multisampled buffer may have (0 when GL could not be reached).</summary>
    public static unsafe int MaxSampleCount()
    {
        int v = 0;
        Guard(() => { int x; glGetIntegerv(MaxSamples, &x); v = x; });
        return v;
    }

    /// <summary>
    /// A framebuffer with a multisampled colour and depth buffer of the given size; 0 when GL refuses it.
    /// The two buffer ids come back for <see cref="DeleteMultisampleFramebuffer"/>.
    /// </summary>
    public static unsafe uint CreateMultisampleFramebuffer(int width, int height, int samples, out uint color, out uint depth)
    {
        uint fbo = 0, c = 0, d = 0;
        bool ok = Guard(() =>
        {
            uint f, r0, r1;
            glGenFramebuffers(1, &f);
            glGenRenderbuffers(1, &r0);
            glGenRenderbuffers(1, &r1);
            glBindRenderbuffer(Renderbuffer, r0);
            glRenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
            glBindRenderbuffer(Renderbuffer, r1);
            glRenderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
            glBindRenderbuffer(Renderbuffer, 0);
            glBindFramebuffer(Framebuffer, f);
            glFramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, r0);
            glFramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, r1);
            bool complete = glCheckFramebufferStatus(Framebuffer) == FramebufferComplete;
            glBindFramebuffer(Framebuffer, 0);
            fbo = f; c = r0; d = r1;
            if (!complete) { DeleteMultisampleFramebuffer(f, r0, r1); fbo = 0; }
        });
        color = c; depth = d;
        return ok ? fbo : 0;
    }

    public static unsafe void DeleteMultisampleFramebuffer(uint fbo, uint color, uint depth) => Guard(() =>
    {
        uint f = fbo, c = color, d = depth;
        glDeleteFramebuffers(1, &f);
        glDeleteRenderbuffers(1, &c);
        glDeleteRenderbuffers(1, &d);
    });

    /// <summary>Copies the colour of one framebuffer into another, scaled with the given filter (resolves multisampling).</summary>
    public static void BlitColor(uint from, int fromW, int fromH, uint to, int toW, int toH, int filter)
    {
        if (_broken) return;
        try
        {
            glBindFramebuffer(ReadFramebuffer, from);
            glBindFramebuffer(DrawFramebuffer, to);
            glBlitFramebuffer(0, 0, fromW, fromH, 0, 0, toW, toH, ColorBufferBit, filter);
            glBindFramebuffer(Framebuffer, 0);
        }
        catch (Exception e) when (Missing(e)) { }
    }
}
