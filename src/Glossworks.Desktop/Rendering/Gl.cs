using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Rendering;

/// <summary>The few GL calls rlgl does not offer (the context is the one raylib made current).</summary>
internal static partial class Gl
{
    private const string Lib = "libGL.so.1";
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport(Lib, EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glFinish")]
    private static partial void glFinish();

    private static bool _broken;

    /// <summary>Clears only the depth buffer of the bound target; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (_broken) return false;
        try { glClear(DepthBufferBit); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; return false; }
    }

    /// <summary>Waits until the GPU has finished every queued command (for frame-time measurements).</summary>
    public static void Finish()
    {
        if (_broken) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }
}
