using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Opens raylib's window only where the window system answers. This raylib goes on after its platform
/// layer failed to start (no X display, a refused connection) and crashes in its GL set-up, so on Linux a
/// connection of our own is made first, a few times if need be, and held until the window is open: an X
/// server resets when its last client leaves and refuses connections meanwhile, so a start right after
/// another program on the same server closed (or after a check that closed at once) could be refused.
/// </summary>
public static partial class WindowOpening
{
    public const int Attempts = 3;

    /// <summary>Opens the window (config flags set before); null when it is open, else why not.</summary>
    public static string? Open(int width, int height, string title, int attempts = Attempts)
    {
        var why = Connect(Environment.GetEnvironmentVariable("DISPLAY"), attempts, out var held);
        if (why != null) return why;
        try
        {
            Raylib.InitWindow(width, height, title);
            return Raylib.IsWindowReady() ? null : "raylib could not open it";
        }
        finally { if (held != IntPtr.Zero) _ = XCloseDisplay(held); }
    }

    /// <summary>
    /// Connects to the X display <paramref name="display"/> (up to <paramref name="attempts"/> tries): null and the open
    /// connection in <paramref name="held"/>, else why not. Off Linux nothing is checked: raylib reports its own failure.
    /// </summary>
    private static string? Connect(string? display, int attempts, out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set)";
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                held = XOpenDisplay(display);
                if (held != IntPtr.Zero) return null;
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
