using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Opens raylib's window only where the window system answers. This raylib goes on after its platform
/// layer failed to start (no X display, a refused connection, a display without OpenGL) and crashes in its
/// GL set-up, so on Linux a connection of our own is made first (and asked for OpenGL), a few times if need
/// be, and held until the window is open: an X server resets when its last client leaves and refuses
/// connections meanwhile, so a start right after another program on the same server closed (or after a
/// check that closed at once) could be refused.
/// </summary>
public static partial class WindowOpening
{
    public const int Attempts = 3;

    /// <summary>Opens the window (config flags set before); null when it is open, else why not.</summary>
    public static string? Open(int width, int height, string title, int attempts = Attempts)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var why = Connect(display, attempts, out var held);
        try
        {
            if (why == null && held != IntPtr.Zero) why = OpenGlProblem(held, display!);
            if (why != null) return why;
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

    /// <summary>
    /// Why the display cannot give raylib an OpenGL window, or null: without GLX (1.3 or later, which the
    /// window layer needs) raylib's window creation fails and it crashes right after.
    /// </summary>
    private static string? OpenGlProblem(IntPtr display, string name)
    {
        try
        {
            if (!XQueryExtension(display, "GLX", out _, out _, out _)) return $"the X display '{name}' has no OpenGL (its GLX extension is missing)";
            if (!glXQueryVersion(display, out int major, out int minor)) return $"the X display '{name}' does not answer OpenGL (GLX) requests";
            if (major < 1 || (major == 1 && minor < 3)) return $"the X display '{name}' has OpenGL (GLX) {major}.{minor}, older than the 1.3 the game needs";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library is missing (" + e.Message + ")";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
