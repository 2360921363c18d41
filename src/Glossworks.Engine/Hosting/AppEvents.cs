namespace Glossworks.Engine;

/// <summary>
/// Application-level events of one world, raised by the host between frames: the "back" action
/// (Esc, Backspace, the mouse back button; screens close their top popup), focus changes and the
/// app quitting (last chance to save). Game code may also ask the host to quit.
/// </summary>
public sealed class AppEvents
{
    private readonly World _world;

    private AppEvents(World world) { _world = world; }

    /// <summary>The events of <paramref name="world"/> (created on first use).</summary>
    public static AppEvents Of(World world)
    {
        var e = world.GetSingleton<AppEvents>();
        if (e == null) { e = new AppEvents(world); world.SetSingleton(e); }
        return e;
    }

    public event Action? BackPressed;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;
    /// <summary>The window was minimised (true) or came back (false); components hear OnApplicationPause first.</summary>
    public event Action<bool>? PauseChanged;

    public bool HasFocus { get; private set; } = true;
    /// <summary>The window is minimised.</summary>
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }
    /// <summary>Set by <see cref="RequestQuit"/>; the host ends the main loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Host: the back action happened.</summary>
    public void RaiseBack() => WithWorld(() => BackPressed?.Invoke());

    /// <summary>Host: focus changed; components get OnApplicationFocus, then listeners of <see cref="FocusChanged"/>.</summary>
    public void RaiseFocusChanged(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        _world.SetApplicationFocus(hasFocus);
        WithWorld(() => FocusChanged?.Invoke(hasFocus));
    }

    /// <summary>Host: the window was minimised or came back; components get OnApplicationPause, then listeners of <see cref="PauseChanged"/>.</summary>
    public void RaisePauseChanged(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _world.SetApplicationPause(paused);
        WithWorld(() => PauseChanged?.Invoke(paused));
    }

    /// <summary>Host: the app is about to exit. Loses focus first (so records are saved as on any focus loss), then raises <see cref="Quitting"/> once.</summary>
    public void RaiseQuitting()
    {
        if (IsQuitting) return;
        RaiseFocusChanged(false);
        IsQuitting = true;
        WithWorld(() => Quitting?.Invoke());
    }

    private void WithWorld(Action a)
    {
        var previous = World.CurrentOrNull;
        _world.MakeCurrent();
        try { a(); }
        finally { previous?.MakeCurrent(); }
    }
}
