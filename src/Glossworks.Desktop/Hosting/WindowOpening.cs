using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Opens raylib's window only where the window system answers. This raylib goes on after its platform
/// layer failed to start (no X display, a refused connection) and crashes in its GL set-up, so on Linux
/// the X server is asked first, a few times (a busy server now and then refuses a connection).
/// </summary>
public static partial class WindowOpening
{
    public const int Attempts = 3;

    /// <summary>Opens the window (config flags set before); null when it is open, else why not.</summary>
    public static string? Open(int width, int height, string title, int attempts = Attempts)
    {
        var why = WhyUnreachable(Environment.GetEnvironmentVariable("DISPLAY"), attempts);
        if (why != null) return why;
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady() ? null : "raylib could not open it";
    }

    /// <summary>
    /// Why the X display <paramref name="display"/> cannot be reached (after <see cref="Attempts"/> tries), or
    /// null when it answers; null elsewhere than Linux, where raylib reports its own failure.
    /// </summary>
    public static string? WhyUnreachable(string? display, int attempts = Attempts)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set)";
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    _ = XCloseDisplay(connection);
                    return null;
                }
                if (attempt >= attempts) return $"the X display '{display}' cannot be opened";
                Thread.Sleep(250 * attempt);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X libraries are missing (" + e.Message + ")";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
