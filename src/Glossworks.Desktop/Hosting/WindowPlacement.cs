using System.Globalization;

namespace Glossworks.Desktop.Hosting;

/// <summary>A rectangle of the desktop in screen pixels (x, y = top-left corner).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>The window as it was left: its windowed place and size, and whether it was fullscreen.</summary>
public readonly record struct WindowState(ScreenRect Windowed, bool Fullscreen)
{
    /// <summary>"x,y,width,height" as kept in the settings.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Windowed.X},{Windowed.Y},{Windowed.Width},{Windowed.Height}");

    /// <summary>Reads <see cref="Format"/>'s text; null for anything else (empty, hand-mangled, absurd sizes).</summary>
    public static ScreenRect? ParseRect(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] <= 0 || n[3] <= 0 || n[2] > 32768 || n[3] > 32768 || Math.Abs(n[0]) > 100000 || Math.Abs(n[1]) > 100000) return null;
        return new ScreenRect(n[0], n[1], n[2], n[3]);
    }
}

/// <summary>
/// Where a remembered window goes back to. Its size is kept within the monitor it lands on; its place is
/// kept only when enough of its top edge (where the title bar is grabbed) lies on some monitor, so a
/// window saved on a monitor that has since gone is not restored off every screen: it is centred on
/// the first monitor instead.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>How much of the window's top strip must be on a monitor for its place to be kept.</summary>
    public const int GrabWidth = 120, GrabHeight = 24;

    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return saved with { Width = Math.Max(saved.Width, MinWidth), Height = Math.Max(saved.Height, MinHeight) };
        var grab = new ScreenRect(saved.X, saved.Y, saved.Width, GrabHeight);
        int found = -1;
        for (int i = 0; i < monitors.Count && found < 0; i++)
            if (Reachable(grab, monitors[i])) found = i;
        bool keepPlace = found >= 0;
        var home = monitors[keepPlace ? found : 0];

        int w = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, home.Width));
        int h = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, home.Height));
        if (!keepPlace) return new ScreenRect(home.X + (home.Width - w) / 2, home.Y + (home.Height - h) / 2, w, h);
        // a shrunk window must still start on its monitor
        int x = Math.Clamp(saved.X, home.X - w + GrabWidth, home.Right - GrabWidth);
        int y = Math.Clamp(saved.Y, home.Y, home.Bottom - GrabHeight);
        return new ScreenRect(x, y, w, h);
    }

    private static bool Reachable(ScreenRect grab, ScreenRect monitor)
    {
        int w = Math.Min(grab.Right, monitor.Right) - Math.Max(grab.X, monitor.X);
        int h = Math.Min(grab.Bottom, monitor.Bottom) - Math.Max(grab.Y, monitor.Y);
        return w >= Math.Min(GrabWidth, grab.Width) && h >= GrabHeight;
    }
}
