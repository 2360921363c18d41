using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Runs a world without a window: a manual clock, no renderer, scripted pointer input.
/// The base of every game-logic test: build or load a scene, press/drag/release, step frames.
/// </summary>
public sealed class HeadlessHost
{
    private bool _held;
    private Vector2 _pointer;
    private bool _pressQueued, _releaseQueued;

    public HeadlessHost(int seed = 12345, int screenWidth = 1080, int screenHeight = 1920, float dpi = 96f, DateTime? now = null)
    {
        Clock = new Clock();
        DateTime = new ManualDateTime(now ?? new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Local));
        World = new World(Clock, seed, dateTime: DateTime);
        World.Input.screenWidth = screenWidth;
        World.Input.screenHeight = screenHeight;
        World.Input.dpi = dpi;
        World.MakeCurrent();
    }

    public World World { get; }
    public Clock Clock { get; }
    public ManualDateTime DateTime { get; }
    /// <summary>Default frame length: 60 frames per second.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void LoadScene(string name) { World.MakeCurrent(); World.Scenes.LoadSceneNow(name); }

    /// <summary>Steps one frame with the current pointer state.</summary>
    public void Step(float? seconds = null)
    {
        World.MakeCurrent();
        World.Input.SetMouse(_pointer, _held, _pressQueued, _releaseQueued);
        _pressQueued = _releaseQueued = false;
        World.Step(seconds ?? FrameSeconds);
    }

    public void Steps(int frames, float? seconds = null)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        float end = Clock.time + seconds;
        int guard = 0;
        while (Clock.time + 1e-6f < end && guard++ < 10_000_000) Step();
    }

    /// <summary>Steps until the condition holds or the game-time budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float end = Clock.time + maxSeconds;
        while (!condition())
        {
            if (Clock.time >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>The app loses (false) or regains (true) focus between two frames.</summary>
    public void Focus(bool hasFocus)
    {
        World.MakeCurrent();
        var events = AppEvents.Of(World);
        if (events.HasFocus != hasFocus) events.RaiseFocusChanged(hasFocus);
        else World.SetApplicationFocus(hasFocus); // told again: the components hear it again, as on a device
    }

    /// <summary>The app is sent to the background (true) or comes back (false) between two frames.</summary>
    public void Pause(bool paused)
    {
        World.MakeCurrent();
        var events = AppEvents.Of(World);
        if (events.IsPaused != paused) events.RaisePauseChanged(paused);
        else World.SetApplicationPause(paused);
    }

    // ---- scripted pointer (screen pixels, bottom-left origin) ----
    public void PointerDown(Vector2 at) { _pointer = at; _held = true; _pressQueued = true; }
    public void PointerMove(Vector2 to) { _pointer = to; }
    public void PointerUp() { _held = false; _releaseQueued = true; }

    /// <summary>Press at a point, step one frame, release, step one frame.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at); Step();
        PointerUp(); Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> equal steps to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20, bool release = true)
    {
        PointerDown(from); Step();
        for (int i = 1; i <= frames; i++) { PointerMove(Vector2.Lerp(from, to, i / (float)frames)); Step(); }
        if (release) { PointerUp(); Step(); }
    }
}
