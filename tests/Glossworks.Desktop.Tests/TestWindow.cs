using Raylib_cs;

namespace Glossworks.Desktop.Tests;

/// <summary>The hidden window the GL tests draw in.</summary>
internal static class TestWindow
{
    /// <summary>
    /// Opens it; a busy X server now and then refuses a connection, and drawing without a window would bring
    /// the whole test process down instead of failing one test.
    /// </summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        var why = Glossworks.Desktop.Hosting.WindowOpening.Open(width, height, title, attempts: 5);
        if (why != null) throw new InvalidOperationException($"No window could be opened ({why}): is a display (Xvfb) available?");
    }
}
