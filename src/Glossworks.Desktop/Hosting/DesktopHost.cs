using System.Diagnostics;
using System.Numerics;
using Glossworks.Desktop.Gpu;
using Glossworks.Desktop.Loading;
using Glossworks.Desktop.Rendering;
using Glossworks.Desktop.Ui;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Engine.Platform;
using Raylib_cs;
using ETexture2D = Glossworks.Engine.Texture2D;

namespace Glossworks.Desktop.Hosting;

/// <summary>
/// The window host: owns the window and the world, advances the clock with real frame time (times
/// --time-scale), feeds the mouse (window pixels → the engine's bottom-left screen pixels of the
/// letterboxed 9:16 view), raises back / focus / quit events, renders and presents each frame.
/// </summary>
public sealed class DesktopHost : IDisposable, IWorldRenderers
{
    private readonly DesktopOptions _options;
    private readonly FrameStats _stats = new();
    private RaylibRenderer? _renderer;
    private bool _windowOpen;
    private TextureCache? _textures;
    private UiRenderer? _ui;
    private bool _focused = true, _minimized;
    private WindowMemory? _memory;
    private ViewLayout _layout;
    private PresentedFrameCheck? _check;
    private Func<string>? _uiTexts;

    public static readonly Raylib_cs.Color LetterboxColor = new(34, 22, 34, 255);

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
    }

    private World? _world;
    /// <summary>The game's world (see <see cref="Attach"/>).</summary>
    public World World => _world ?? throw new InvalidOperationException("No world is attached yet.");
    /// <summary>Start-up milestones: the first game frame and the first interactive one are marked here.</summary>
    public StartupTimeline? Timeline { get; set; }
    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");
    /// <summary>The one cache of GPU pictures shared by the 3D renderer and the UI.</summary>
    public TextureCache Textures => _textures ?? throw new InvalidOperationException("The window is not open.");
    public ViewLayout Layout => _layout;
    public int FrameCount { get; private set; }
    public FrameStats Stats => _stats;
    /// <summary>Under --check-frames: how many presented frames were checked and how many showed no UI.</summary>
    public string? FrameCheckSummary => _check?.Summary();
    /// <summary>Frame times of the yardstick world (see <see cref="AttachBaseline"/>); empty without one.</summary>
    public FrameStats BaselineStats { get; } = new();
    /// <summary>Under --bench: each frame's time split into its phases (null otherwise: nothing is timed).</summary>
    public FramePhases? Phases { get; private set; }

    private World? _baseline;
    private RaylibRenderer? _baselineRenderer;
    private int _baselineEvery;
    private long _loops;
    private long _driverAllocated; // by PointerOverride, all frames

    /// <summary>
    /// Under --bench: every <paramref name="every"/>-th frame steps and draws <paramref name="baseline"/>
    /// instead of the game (same window, same view size, same present), timed into
    /// <see cref="BaselineStats"/>. Interleaving the two keeps them under the same machine load, so the
    /// ratio of their frame times says what the game costs, not what else ran meanwhile.
    /// </summary>
    public void AttachBaseline(World baseline, int every)
    {
        if (every < 2) throw new ArgumentOutOfRangeException(nameof(every), "At least every second frame must be the game's.");
        _baseline = baseline;
        _baselineEvery = every;
        _baselineRenderer = new RaylibRenderer(baseline, Textures) { Phases = Phases };
        baseline.Renderer = _baselineRenderer;
    }

    /// <summary>The back action (Esc, Backspace, mouse back button); also raised on <see cref="AppEvents.BackPressed"/>.</summary>
    public event Action? BackPressed;

    /// <summary>Drawn after the UI into the game view (world, view width, view height); for tools and overlays.</summary>
    public Action<World, int, int>? DrawAfterUi { get; set; }
    /// <summary>When set, gives the pointer of every frame instead of the mouse (the autoplay driver).</summary>
    public Action<World>? PointerOverride { get; set; }
    /// <summary>Asked for every measured frame; true marks it as a painting frame in <see cref="Stats"/>.</summary>
    public Func<bool>? IsPaintingFrame { get; set; }
    /// <summary>Checked after every frame; true ends the run.</summary>
    public Func<bool>? StopWhen { get; set; }
    /// <summary>Run on the main thread just before each world step (the outside services raise their due events here).</summary>
    public Action? BeforeStep { get; set; }
    /// <summary>Asked before the mouse is fed; true when an overlay over the game view took the pointer this frame.</summary>
    public Func<ViewLayout, bool>? OverlayTakesInput { get; set; }

    /// <summary>
    /// Opens the window and nothing else, so that a first frame can be shown at once; with
    /// <paramref name="settings"/> it goes back where it was last time (and remembers where it goes).
    /// </summary>
    public void OpenWindow(Settings? settings = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var why = WindowOpening.Open(_options.Width, _options.Height, "Glossworks");
        if (why != null) throw new InvalidOperationException($"The window could not be opened: {why}.");
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Apply();
        if (_options.RemembersWindow && settings != null) _memory = WindowMemory.Restore(settings);
        Raylib.SetTargetFPS(60);
        _layout = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Gives the window its world: the GPU picture cache, the 3D renderer (its shaders) and the UI renderer
    /// with <paramref name="fonts"/>. The window must be open.
    /// </summary>
    public void Attach(World world, UiFonts fonts)
    {
        if (!_windowOpen) throw new InvalidOperationException("Open the window first.");
        _world = world;
        int monitor = Raylib.GetCurrentMonitor();
        World.Input.dpi = DisplayDensity.Resolve(_options.Dpi, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor));
        _textures = new TextureCache();
        if (_options.Bench) Phases = new FramePhases(_options.BenchFinishPhases, FinishGl);
        _renderer = new RaylibRenderer(World, _textures) { Phases = Phases };
        _ui = new UiRenderer(_textures, fonts);
        _ui.Load(World);
        if (_options.CheckFrames is string dir) _check = new PresentedFrameCheck(dir, Console.Out);
        _renderer.DrawOverlay = (w, h) =>
        {
            _check?.BeforeUi(Renderer.ViewTarget);
            _ui.Draw(World, w, h);
            DrawAfterUi?.Invoke(World, w, h);
            _check?.AfterUi();
        };
        World.Renderer = _renderer;
        World.Services.Set<IWorldRenderers>(this);
        World.Services.Set<Glossworks.Engine.Imaging.ITextPainter>(new RaylibTextPainter(fonts));
        UpdateLayout();
        World.Scenes.sceneLoading += _ => _loadStart = Stopwatch.GetTimestamp();
        World.Scenes.sceneLoaded += name =>
        {
            // a load outside a frame (the loading screen's last step) counts towards the frame that first shows it
            if (!_stepping) _loadOutsideMs += Stopwatch.GetElapsedTime(_loadStart).TotalMilliseconds;
            _loadedScene = name;
            // the first scene of the process left nothing behind
            _sceneChanged = ++_scenesLoaded > 1;
        };
    }

    private bool _sceneChanged;
    private int _scenesLoaded;

    /// <summary>
    /// Draws one frame of <paramref name="warm"/>, a small world of its own (see <see cref="FirstFrameWarmUp"/>), through
    /// the game's renderer, UI renderer and view smoothing, and waits for the GL to finish it: the GL's first use of
    /// each program, state and target is paid for here, behind the loading screen, instead of in the game's first
    /// frame. The game's world is not touched; the window shows nothing of it.
    /// </summary>
    public void PrepareFirstFrame(World warm)
    {
        var overlay = Renderer.DrawOverlay;
        var current = World.CurrentOrNull;
        Renderer.SetViewSize(_layout.width, _layout.height);
        warm.Input.screenWidth = _layout.width;
        warm.Input.screenHeight = _layout.height;
        _ui!.Install(warm);
        Renderer.DrawOverlay = (w, h) => _ui.Draw(warm, w, h);
        try
        {
            warm.MakeCurrent();
            _ui.PrepareFrame();
            Renderer.AntiAliasing = ViewSmoothing();
            Renderer.RenderFrameOf(warm);
            Gl.Finish();
        }
        finally
        {
            Renderer.DrawOverlay = overlay;
            current?.MakeCurrent();
        }
    }

    /// <summary>
    /// After a scene change: the objects of the scene that was left are garbage now, and what the GPU holds
    /// for their meshes and pictures (paint canvases, photos, render targets) goes back at once, at the moment
    /// the player expects a pause, instead of whenever a full collection happens to find them.
    /// </summary>
    private void ReleaseLeftScene()
    {
        _sceneChanged = false;
        _renderer?.ForgetLeftScene();
        _ui?.ForgetLeftScene();
        GC.Collect();
        GpuMeshes.Sweep();
        _textures?.ReleaseUnused();
        NativeHeap.GiveBackFreed();
        LeftSceneReleased?.Invoke();
    }

    /// <summary>After a scene change, once what the left scene held is released (under --bench, the level figures' settled reading).</summary>
    public event Action? LeftSceneReleased;

    private long _loadStart;
    private double _loadOutsideMs;
    private string? _loadedScene;
    private bool _stepping;

    /// <summary>
    /// Under --bench, once per scene load: the scene and the milliseconds of work from the start of its build
    /// to the end of the first frame that shows it (build, first updates, first draw and uploads).
    /// </summary>
    public event Action<string, double>? SceneLoadMeasured;

    /// <summary>Shows <paramref name="screen"/> frame after frame while <paramref name="pipeline"/> runs its steps in the gaps.</summary>
    /// <param name="stopAfterFirstFrame">Show one frame and stop (with --screenshot, the frame is kept in <see cref="FirstLoadingFrame"/>).</param>
    /// <returns>Whether everything loaded, and if not why (the window was closed, a failure is on screen, or only the first frame was asked for).</returns>
    public LoadingOutcome Load(LoadingPipeline pipeline, LoadingScreen screen, bool stopAfterFirstFrame = false)
    {
        pipeline.Start(); // the workers make data while the first frame is drawn
        // the loading screen paces itself: a frame waits for the next step's data, not for the clock, so a step
        // whose data is ready runs at once instead of after the rest of a 60th of a second
        Raylib.SetTargetFPS(0);
        try { return LoadFrames(pipeline, screen, stopAfterFirstFrame); }
        finally { Raylib.SetTargetFPS(60); }
    }

    private LoadingOutcome LoadFrames(LoadingPipeline pipeline, LoadingScreen screen, bool stopAfterFirstFrame)
    {
        bool shown = false;
        while (true)
        {
            long frameStart = Stopwatch.GetTimestamp();
            if (Raylib.WindowShouldClose()) return LoadingOutcome.Closed;
            Exception? failure = null;
            // the first frame goes up before any step runs
            if (shown)
            {
                try { pipeline.RunMain(budgetMs: 12); }
                catch (LoadingFailedException e) { failure = e; }
            }
            _layout = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            screen.Draw(_layout, pipeline.Progress, Raylib.GetFrameTime(), failure?.Message);
            if (stopAfterFirstFrame && _options.Screenshot != null) FirstLoadingFrame = ReadScreen();
            Raylib.EndDrawing();
            shown = true;
            Timeline?.Mark("first_frame");
            if (failure != null) return new LoadingOutcome(failure);
            if (stopAfterFirstFrame) return LoadingOutcome.Stopped;
            if (pipeline.Done) return LoadingOutcome.Loaded;
            double left = 1000.0 / 60 - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (left > 0) pipeline.WaitForNext(TimeSpan.FromMilliseconds(left));
        }
    }

    /// <summary>The loading screen's first frame, when it was all that was asked for with --screenshot.</summary>
    public ETexture2D? FirstLoadingFrame { get; private set; }

    /// <summary>Keeps a failure on the loading screen until the player closes the window.</summary>
    public void HoldFailure(LoadingScreen screen, string message)
    {
        while (!Raylib.WindowShouldClose())
        {
            _layout = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            screen.Draw(_layout, 0f, Raylib.GetFrameTime(), message);
            Raylib.EndDrawing();
        }
    }

    /// <summary>What the window's back buffer holds now, top row first (call before EndDrawing).</summary>
    private static unsafe ETexture2D ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var tex = new ETexture2D(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(tex.pixels);
            return tex;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private readonly Dictionary<World, RaylibRenderer> _sideRenderers = new();

    /// <summary>A renderer for a world apart from the game's (a replay's stage), sharing the window's GPU pictures.</summary>
    public IRenderBackend Attach(World world)
    {
        if (_sideRenderers.TryGetValue(world, out var existing)) return existing;
        var r = new RaylibRenderer(world, Textures);
        _sideRenderers[world] = r;
        world.Renderer = r;
        return r;
    }

    public void Detach(World world)
    {
        if (!_sideRenderers.Remove(world, out var r)) return;
        if (ReferenceEquals(world.Renderer, r)) world.Renderer = null;
        r.Dispose();
    }

    private void UpdateLayout()
    {
        _layout = ViewLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Renderer.SetViewSize(_layout.width, _layout.height);
        World.Input.screenWidth = _layout.width;
        World.Input.screenHeight = _layout.height;
    }

    /// <summary>Runs frames until the window closes, the game asks to quit or --frames is reached.</summary>
    public void Run()
    {
        var events = AppEvents.Of(World);
        bool first = true;
        int startFrame = FrameCount; // --frames counts the frames of this run (a bench baseline runs before the game)
        while (true)
        {
            if (Raylib.WindowShouldClose() || events.QuitRequested) break;
            if (_baseline != null && ++_loops % _baselineEvery == 0) { BaselineFrame(); continue; }
            Phases?.Begin();
            long t0 = Stopwatch.GetTimestamp();
            long allocated0 = GC.GetAllocatedBytesForCurrentThread(), driver0 = _driverAllocated;
            int collections0 = GC.CollectionCount(0);
            float real = first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;

            HandleWindowKeys();
            _memory?.Track();
            UpdateLayout();
            FeedInput();
            PollFocus(events);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsMouseButtonPressed(MouseButton.Back))
            {
                BackPressed?.Invoke();
                events.RaiseBack();
            }

            World.Clock.maximumDeltaTime = MathF.Max(World.Clock.maximumDeltaTime, _options.TimeScale / 3f);
            BeforeStep?.Invoke();
            Phases?.End(FramePhase.Input);
            _stepping = true;
            World.Step(real * _options.TimeScale);
            _stepping = false;
            if (_sceneChanged) ReleaseLeftScene();
            Phases?.End(FramePhase.Step);

            _ui!.PrepareFrame();
            Phases?.End(FramePhase.UiPrepare);
            Renderer.AntiAliasing = ViewSmoothing();
            Renderer.RenderFrame();
            Raylib.BeginDrawing();
            // bars only when the window is not 9:16; the view covers everything else
            if (_layout.width != _layout.windowWidth || _layout.height != _layout.windowHeight) Raylib.ClearBackground(LetterboxColor);
            Present();
            _check?.AfterPresent(_layout, FrameCount, World.Scenes.ActiveSceneName, _ui.ItemsLastFrame, _uiTexts ??= () => _ui!.TextsLastFrame(4));
            if (_options.Bench)
            {
                FinishGl();
                double work = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Phases?.End(FramePhase.Present);
                long driver = _driverAllocated - driver0;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0 - driver;
                int collections = GC.CollectionCount(0) - collections0;
                bool painting = IsPaintingFrame?.Invoke() == true;
                _stats.Add(work, painting, allocated, collections, driver);
                Phases?.Commit(painting, baseline: false, work);
                if (_loadedScene != null) SceneLoadMeasured?.Invoke(_loadedScene, _loadOutsideMs + work);
            }
            _loadedScene = null;
            _loadOutsideMs = 0;
            Raylib.EndDrawing();
            Timeline?.Mark("first_game_frame");
            if (!World.Scenes.LoadPending) Timeline?.Mark("interactive");
            FrameCount++;
            if (_options.Frames is int n && FrameCount - startFrame >= n) break;
            if (StopWhen?.Invoke() == true) break;
        }
    }

    /// <summary>One frame of the yardstick world, timed like a game frame.</summary>
    private void BaselineFrame()
    {
        Phases?.Begin();
        long t0 = Stopwatch.GetTimestamp();
        _baseline!.MakeCurrent();
        try
        {
            UpdateLayout();
            _baseline.Input.screenWidth = _layout.width;
            _baseline.Input.screenHeight = _layout.height;
            _baselineRenderer!.SetViewSize(_layout.width, _layout.height);
            _baselineRenderer.AntiAliasing = ViewSmoothing();
            Phases?.End(FramePhase.Input);
            _baseline.Step(1f / 60f);
            Phases?.End(FramePhase.Step);
            _baselineRenderer.RenderFrame();
            Raylib.BeginDrawing();
            Present(_baselineRenderer.ViewTarget);
            FinishGl();
            double work = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            BaselineStats.Add(work);
            Phases?.End(FramePhase.Present);
            Phases?.Commit(painting: false, baseline: true, work);
            Raylib.EndDrawing();
        }
        finally { World.MakeCurrent(); }
    }

    /// <summary>Waits until the GL has drawn everything queued so far (the draw batch included).</summary>
    private static void FinishGl()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }

    /// <summary>The game view's smoothing: the flag's, else that of the quality level (the flag's, else the device's).</summary>
    private ViewAntiAliasing ViewSmoothing() =>
        _options.AntiAliasing ?? QualityLevels.AntiAliasingFor(_options.Quality ?? World.Services.Get<IQualitySettings>()?.QualityLevel ?? 2);

    private void Present() => Present(Renderer.ViewTarget);

    /// <summary>Draws a view into the window, unblended (its alpha is coverage, not transparency).</summary>
    private void Present(RenderTexture2D view)
    {
        var tex = view.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(_layout.x, _layout.y, _layout.width, _layout.height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
    }

    private readonly ButtonEdges _buttonEdges = new();
    private readonly List<bool> _reported = new();
    private X11RawButtons? _rawButtons;

    /// <summary>The window system's own list of button events; off (with a log line) where there is none.</summary>
    private X11RawButtons RawButtons()
    {
        if (_rawButtons != null) return _rawButtons;
        _rawButtons = X11RawButtons.Open(out var why);
        if (!_rawButtons.Available) World.Log.Log("Quick clicks inside one frame may be missed: " + why);
        return _rawButtons;
    }

    private void FeedInput()
    {
        // drained every frame, so events from frames the game did not read never come back late
        _reported.Clear();
        RawButtons().Drain(_reported);
        if (PointerOverride != null)
        {
            // what the stand-in player allocates is not the game's: --bench counts it apart
            long before = GC.GetAllocatedBytesForCurrentThread();
            PointerOverride(World);
            _driverAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            return;
        }
        var mouse = Raylib.GetMousePosition();
        var screen = _layout.WindowToScreen(mouse);
        if (OverlayTakesInput?.Invoke(_layout) == true)
        {
            World.Input.SetMouse(screen, false);
            return;
        }
        // raw events name no window: only those while the pointer is over our focused window count
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) _reported.Clear();
        var edges = _buttonEdges.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), _reported);
        World.Input.SetMouse(screen, edges.held, edges.pressed, edges.released);
        World.Input.SetScroll(Raylib.GetMouseWheelMoveV());
    }

    private void PollFocus(AppEvents events)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; events.RaiseFocusChanged(focused); }
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized) { _minimized = minimized; events.RaisePauseChanged(minimized); }
    }

    /// <summary>The last frame as the window shows it: the game view inside its letterbox, top row first.</summary>
    public ETexture2D CaptureWindow()
    {
        var view = RaylibRenderer.ReadTarget(Renderer.ViewTarget, opaque: true);
        int w = Math.Max(_layout.windowWidth, 1), h = Math.Max(_layout.windowHeight, 1);
        if (w == view.width && h == view.height) return view;
        var img = new ETexture2D(w, h);
        img.Fill(new Glossworks.Engine.Color(LetterboxColor.R / 255f, LetterboxColor.G / 255f, LetterboxColor.B / 255f));
        int row = view.width * 4;
        for (int y = 0; y < view.height && _layout.y + y < h; y++)
            Buffer.BlockCopy(view.pixels, y * row, img.pixels, ((_layout.y + y) * w + _layout.x) * 4, Math.Min(row, (w - _layout.x) * 4));
        return img;
    }

    /// <summary>Tells the game it is quitting (focus lost, then quit), so records get saved.</summary>
    public void Quit() => AppEvents.Of(World).RaiseQuitting();

    public void Dispose()
    {
        if (_renderer == null)
        {
            _memory?.Save();
            if (_windowOpen) Raylib.CloseWindow();
            _windowOpen = false;
            return;
        }
        _windowOpen = false;
        World.Renderer = null;
        if (_baseline != null) _baseline.Renderer = null;
        _baselineRenderer?.Dispose();
        _baselineRenderer = null;
        foreach (var side in _sideRenderers.Keys.ToList()) Detach(side);
        _ui?.Dispose();
        _ui = null;
        _check?.Dispose();
        _check = null;
        _renderer.Dispose();
        _renderer = null;
        _textures?.Dispose();
        _textures = null;
        _memory?.Save();
        _rawButtons?.Dispose();
        Raylib.CloseWindow();
    }
}
