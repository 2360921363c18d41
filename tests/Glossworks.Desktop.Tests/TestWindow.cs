using Raylib_cs;

namespace Glossworks.Desktop.Tests;

/// <summary>The hidden window the GL tests draw in.</summary>
internal static class TestWindow
{
    /// <summary>
    /// Opens it; a busy X server now and then refuses the first connection, and drawing without a window
    /// would bring the whole test process down instead of failing one test.
    /// </summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return;
            if (attempt == 5) throw new InvalidOperationException("No window could be opened: is a display (Xvfb) available?");
            Thread.Sleep(250 * attempt);
        }
    }
}
