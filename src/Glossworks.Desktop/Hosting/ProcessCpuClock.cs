using System.Runtime.InteropServices;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// CPU time used so far by all threads of the process (the software GL's rasterising threads included). On a busy
/// machine a frame's wall time grows with what else runs; the CPU time its work took changes far less, so it says
/// better what a change to the game saves. Zero where the clock is not there (not Linux).
/// </summary>
internal static partial class ProcessCpuClock
{
    private const int ClockProcessCpuTime = 2;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU time the process used since it started.</summary>
    public static double Milliseconds()
    {
        if (_unavailable) return 0;
        try
        {
            if (ClockGetTime(ClockProcessCpuTime, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _unavailable = true;
        return 0;
    }
}
