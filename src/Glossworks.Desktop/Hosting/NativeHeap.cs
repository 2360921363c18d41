using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// The C library's heap, which holds what raylib and the software GL driver allocate: pictures on the GPU
/// are blocks of it. glibc serves big blocks from its main heap once a freed big block has raised its
/// threshold, and keeps freed pages, so the process grows level after level although little is alive. Big
/// blocks are kept apart (each freed back to the system at once), and a scene change gives freed pages back.
/// Elsewhere (no glibc) both do nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    /// <summary>Blocks from this size on are mapped apart (glibc's own starting threshold, kept from rising).</summary>
    private const int BigBlock = 128 * 1024;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    /// <summary>
    /// The heap's figures in bytes: blocks in use (small and mapped apart), and freed space it still holds;
    /// null where there is no glibc.
    /// </summary>
    public static (long inUse, long heldFree)? Figures()
    {
        if (_unavailable) return null;
        try
        {
            var m = MallInfo();
            return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Call once, first thing at start-up.</summary>
    public static void KeepBigBlocksApart() => Call(() => MallOpt(M_MMAP_THRESHOLD, BigBlock));

    /// <summary>Returns freed pages to the system (after a scene change, when much was freed at once).</summary>
    public static void GiveBackFreed() => Call(() => MallocTrim(0));

    private static void Call(Func<int> f)
    {
        if (_unavailable) return;
        try { f(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
