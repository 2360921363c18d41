using System.Numerics;
using Glossworks.Engine.Storage;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Keeps the window's place, size and fullscreen state in the settings ("window" as "x,y,width,height",
/// "window.fullscreen"), puts the window back there at the next start (see <see cref="WindowPlacement"/>)
/// and saves changes once the window has stopped moving for a moment, so a crash loses little.
/// </summary>
public sealed class WindowMemory
{
    public const string PlaceKey = "window", FullscreenKey = "window.fullscreen";
    /// <summary>Frames a changed window must stay put before it is saved (moving by hand changes it every frame).</summary>
    private const int SettleFrames = 30;

    private readonly Settings _settings;
    private WindowState _saved;
    private WindowState _seen;
    private int _unchangedFor;

    private WindowMemory(Settings settings) { _settings = settings; }

    /// <summary>Reads the remembered state and moves the open window there. Call right after the window opens.</summary>
    public static WindowMemory Restore(Settings settings)
    {
        var memory = new WindowMemory(settings);
        var saved = WindowState.ParseRect(settings.GetString(PlaceKey, ""));
        bool fullscreen = settings.GetBool(FullscreenKey, false);
        if (saved is ScreenRect rect)
        {
            var place = WindowPlacement.Restore(rect, Monitors());
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        if (fullscreen && !IsFullscreen()) Raylib.ToggleBorderlessWindowed();
        memory._saved = memory._seen = new WindowState(saved ?? default, fullscreen);
        return memory;
    }

    /// <summary>Once a frame: notes the window's state and saves it when it has changed and settled.</summary>
    public void Track()
    {
        var now = Current(_seen.Windowed);
        if (now != _seen) { _seen = now; _unchangedFor = 0; return; }
        if (_seen != _saved && ++_unchangedFor >= SettleFrames) Save();
    }

    /// <summary>Saves the current state now (at exit).</summary>
    public void Save()
    {
        _seen = Current(_seen.Windowed);
        if (_seen == _saved) return;
        if (_seen.Windowed != _saved.Windowed && _seen.Windowed.Width > 0) _settings.Set(PlaceKey, _seen.Format());
        if (_seen.Fullscreen != _saved.Fullscreen) _settings.Set(FullscreenKey, _seen.Fullscreen);
        _saved = _seen;
    }

    /// <summary>The window now; while fullscreen its windowed place is the one it had before.</summary>
    private static WindowState Current(ScreenRect lastWindowed)
    {
        if (IsFullscreen()) return new WindowState(lastWindowed, true);
        Vector2 pos = Raylib.GetWindowPosition();
        return new WindowState(new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), false);
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
