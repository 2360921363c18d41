using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.GamePlay;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Desktop.Autoplay;

/// <summary>
/// Plays levels through the real input path, as a player would: it only moves and presses the
/// pointer (taps the play prompt, scribbles over the lips, holds still and lets go, rolls along
/// paths, taps the next button) and watches the game to decide what to do next. The host asks it
/// for the pointer before every frame.
/// </summary>
public sealed partial class AutoplayDriver
{
    /// <summary>Scene units per game second the scribbling finger moves the handle.</summary>
    public const float HandleSpeed = 3.6f;

    /// <summary>Game seconds without any progress after which the run fails.</summary>
    public const float StallSeconds = 60f;
    /// <summary>Frames without progress that must pass as well (a sped-up clock makes each gesture step longer in game time).</summary>
    public const int StallFrames = 3600;

    private readonly World _world;
    private readonly int _levels;
    private readonly TextWriter _out;
    private readonly Queue<(Vector2 pos, bool held)> _gesture = new();
    /// <summary>A gesture that decides each frame from what the game shows (steering the tool).</summary>
    private IEnumerator<(Vector2 pos, bool held)>? _live;
    private Vector2 _pointer;
    private bool _held;

    private Level? _level;
    private long _levelNumber;
    private string _design = "";
    private float _levelStart;
    private bool _reported;
    private readonly LevelClearAutoplay _levelEnd;
    private string _progressKey = "";
    private float _lastProgress;
    private int _lastProgressFrame;
    private float _nextSeenAt = -1f;

    /// <param name="offerChance">Chance of taking each video offer of a level-clear screen.</param>
    public AutoplayDriver(World world, int levels, TextWriter output, double offerChance = 0.5)
    {
        if (levels < 1) throw new ArgumentOutOfRangeException(nameof(levels), "Autoplay needs at least one level.");
        _world = world;
        _levels = levels;
        _levelEnd = new LevelClearAutoplay(world, seed: 20261223 + levels, offerChance);
        _out = output;
        _pointer = new Vector2(world.Input.screenWidth * 0.5f, world.Input.screenHeight * 0.5f);
    }

    public int LevelsDone { get; private set; }
    /// <summary>The level-clear offers taken so far, by button name.</summary>
    public IReadOnlyList<string> OffersTaken => _levelEnd.Accepted;
    public bool Finished { get; private set; }
    /// <summary>0 when every level was played, otherwise the run failed with <see cref="Failure"/>.</summary>
    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }
    /// <summary>True while the driver's finger works the tool on a stage of the level (what --bench sums up on its own).</summary>
    public bool Painting
    {
        get
        {
            if (_level == null || _level.IsDestroyed) return false;
            var tool = _level.brushController;
            bool toolStage = _level.currentWorkState is WorkStates.RemoveBadLip or WorkStates.AddLayer or WorkStates.StichPearl
                or WorkStates.Pearcing;
            return toolStage && tool != null && tool.isUserHolding && !tool.isTouchStartAtUI;
        }
    }

    /// <summary>Raised once per finished level with its report line.</summary>
    public event Action<string>? LevelReported;

    /// <summary>The pointer for the coming frame (screen pixels, bottom-left origin) and whether it is pressed.</summary>
    public (Vector2 position, bool held) NextPointer()
    {
        if (!Finished) Observe();
        if (Finished) return (_pointer, false);
        if (_held && (_gesture.Count > 0 || _live != null) && ShouldLetGo())
        {
            // the tool left (the stage ended by itself): hold still a moment, let go, then decide again
            _gesture.Clear();
            _live = null;
            for (int i = 0; i < 10; i++) _gesture.Enqueue((_pointer, true));
            _gesture.Enqueue((_pointer, false));
        }
        if (_live != null)
        {
            if (_live.MoveNext()) { (_pointer, _held) = _live.Current; return (_pointer, _held); }
            _live = null;
        }
        if (_gesture.Count == 0) Plan();
        if (_live != null && _live.MoveNext()) (_pointer, _held) = _live.Current;
        else if (_gesture.Count > 0) (_pointer, _held) = _gesture.Dequeue();
        return (_pointer, _held);
    }

    /// <summary>Feeds the pointer of <see cref="NextPointer"/> into the world's input.</summary>
    public void Apply()
    {
        var (p, held) = NextPointer();
        _world.Input.SetMouse(p, held);
    }

    private bool _lettingGo;
    private float _nextShownSince = -1f;
    /// <summary>Game seconds a scribble may go on once the next button shows.</summary>
    public const float PaintOnAfterNextSeconds = 8f;

    private bool ShouldLetGo()
    {
        if (_lettingGo || InPhotoBooth) return false;   // a drag in the booth is not a painting stroke
        // a painting scribble goes on for a while when the next button shows, so the coat covers the lips;
        // a tool that leaves (the stage ended by itself) cuts it short at once
        var tool = _level?.brushController;
        bool stop = tool == null || !tool.IsBreshResetComplete
            || (_nextShownSince >= 0f && Now - _nextShownSince >= PaintOnAfterNextSeconds);
        if (stop) _lettingGo = true;
        return stop;
    }

    private float Now => _world.Clock.time;
    private int W => _world.Input.screenWidth;
    private int H => _world.Input.screenHeight;

    // ---------------- watching the game ----------------

    private void Observe()
    {
        var manager = _world.GetSingleton<GameManager>();
        var level = manager?.CurrentLevel;
        if (level != null && level.IsDestroyed) level = null;
        if (level != null && !ReferenceEquals(level, _level))
        {
            _level = level;
            _levelNumber = UserDataController.getController(_world).userData?.level ?? 0;
            _design = DesignOf(manager!.CurrentLevelPath);
            _levelStart = Now;
            _reported = false;
            _gesture.Clear();
            _live = null;
            _held = false;
            Progress();
        }
        if (_level == null)
        {
            Stalled(manager);
            return;
        }

        var state = _level.currentWorkState;

        var tool = _level.brushController;
        var stage = _level.SubLevels.Length > 0 ? _level.SubLevels[Math.Clamp(_level.SubLevelIndex, 0, _level.SubLevels.Length - 1)] : null;
        string key = string.Join("|", _level.workIndex, _level.SubLevelIndex, state, stage?.completionCount ?? 0,
            MathF.Round((tool?.SwipePercentage ?? 0f) * 50f), NextButtonShowing());
        bool nextShowing = NextButtonShowing();
        if (nextShowing && _nextShownSince < 0f) _nextShownSince = Now;
        else if (!nextShowing) _nextShownSince = -1f;
        if (key != _progressKey)
        {
            _progressKey = key;
            Progress();
        }

        if (state == WorkStates.Result && !_reported)
        {
            _reported = true;
            string line = string.Format(CultureInfo.InvariantCulture, "autoplay: level {0} design {1} states {2} game-seconds {3:0.0}",
                _levelNumber, _design, string.Join(",", _level.enteredStates), Now - _levelStart);
            _out.WriteLine(line);
            _out.Flush();
            LevelReported?.Invoke(line);
            LevelsDone++;
            _gesture.Clear();
            _live = null;
            _held = false;
            if (LevelsDone >= _levels) Finished = true;
        }
        Stalled(manager);
    }

    private void Progress()
    {
        _lastProgress = Now;
        _lastProgressFrame = _world.Clock.frameCount;
    }

    private void Stalled(GameManager? manager)
    {
        if (Finished || Now - _lastProgress < StallSeconds || _world.Clock.frameCount - _lastProgressFrame < StallFrames) return;
        string where = _level == null ? "no level loaded" : $"level {_levelNumber} in state {_level.currentWorkState}";
        Failure = $"autoplay: no progress for {StallSeconds:0} s of game time ({where})";
        ExitCode = 2;
        Finished = true;
    }

    private static string DesignOf(string path)
    {
        int i = path.Length;
        while (i > 0 && char.IsDigit(path[i - 1])) i--;
        return i < path.Length ? path[i..] : path;
    }

    private GamePlayUI? _screen;

    /// <summary>The live gameplay screen (kept between frames: a search of the whole world each frame showed in the frame times).</summary>
    private GamePlayUI? Screen
    {
        get
        {
            if (_screen == null || _screen.IsDestroyed || !_screen.isActiveAndEnabled) _screen = _world.FindObjectOfType<GamePlayUI>();
            return _screen;
        }
    }

    private bool NextButtonShowing()
    {
        var b = Screen?.NextButton;
        return b != null && b.sceneObject.activeInHierarchy;
    }

    // ---------------- deciding the next gesture ----------------

    private void Plan()
    {
        _lettingGo = false;
        if (PlanMysteryStore() || PlanChestRoom() || PlanInPhotoBooth() || PlanStartScreens() || PlanOpenPhotoBooth()) return;
        var screen = Screen;
        var level = _level;
        if (screen == null || level == null || _reported)
        {
            // the level has ended: its level-clear screen leads on to the next one
            if (_reported && _levelEnd.Next(screen) is { } at) Tap(at);
            Idle(10);
            return;
        }
        var hud = _world.GetSingleton<HUD>();
        if (hud?.TouchBlocker != null && hud.TouchBlocker.activeInHierarchy)
        {
            Idle(5);
            return;
        }
        if (screen.HomeUI != null && screen.HomeUI.sceneObject.activeInHierarchy)
        {
            var play = _world.Find("PlayButton");
            Tap(play != null ? CentreOf(play) : new Vector2(W * 0.5f, H * 0.3f));
            Idle(10);
            return;
        }
        if (NextButtonShowing())
        {
            if (_nextSeenAt < 0) _nextSeenAt = Now;
            // let it slide in before tapping it
            if (Now - _nextSeenAt < 0.6f) { Idle(3); return; }
            _nextSeenAt = -1f;
            Tap(CentreOf(screen.NextButton!.sceneObject));
            Idle(5);
            return;
        }
        _nextSeenAt = -1f;
        var tool = level.brushController;
        if (tool == null || !tool.IsBreshResetComplete || level.currentWorkState >= WorkStates.Finish)
        {
            Idle(3);
            return;
        }
        switch (tool.brushType)
        {
            case BrushType.HitNearByPath:
            case BrushType.Pearcing:
                Roll();
                break;
            case BrushType.PearlStich:
                StitchNextPearl(level);
                break;
            default:
                Scribble(level);
                break;
        }
    }

    private Vector2 CentreOf(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        return rt != null ? rt.ScreenCenter() : new Vector2(W * 0.5f, H * 0.5f);
    }

    private void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) _gesture.Enqueue((_pointer, false));
    }

    private void Tap(Vector2 at)
    {
        _gesture.Enqueue((at, false));
        _gesture.Enqueue((at, true));
        _gesture.Enqueue((at, true));
        _gesture.Enqueue((at, false));
    }

    /// <summary>Press in the middle of the face and sweep the handle row by row over the lips, then hold still and let go.</summary>
    private void Scribble(Level level) => _live = ScribbleSteps(level).GetEnumerator();

    /// <summary>
    /// Steers the handle from where it really is each frame (the edge nudge and the handle limits can move it
    /// otherwise than the finger), and lifts and re-grips in the middle when the finger nears a screen edge.
    /// </summary>
    private IEnumerable<(Vector2, bool)> ScribbleSteps(Level level)
    {
        var tool = level.brushController;
        float dpi = _world.Input.dpi > 0 ? _world.Input.dpi : 96f;
        float ppu = dpi / BrushController.UnitsPerInch;
        var (min, max) = HandleRangeOverLips(level);
        var grip = new Vector2(W * 0.5f, H * 0.45f);
        var p = grip;
        yield return (p, false);
        yield return (p, true);

        // targets in handle space: a zigzag of rows across the lips
        var targets = new List<Vector2>();
        const int rows = 9;
        for (int r = 0; r < rows; r++)
        {
            float y = min.Y + (max.Y - min.Y) * r / (rows - 1);
            bool leftToRight = r % 2 == 0;
            targets.Add(new Vector2(leftToRight ? min.X : max.X, y));
            targets.Add(new Vector2(leftToRight ? max.X : min.X, y));
        }
        foreach (var t in targets)
        {
            for (int guard = 0; guard < 400; guard++)
            {
                // the finger moves at a steady speed in game time (faster game time, longer steps), in steps small
                // enough that no bad-lip piece is jumped over
                float stepUnits = Math.Clamp(HandleSpeed * _world.Clock.frameDeltaTime, 0.03f, 0.2f);
                var hp = tool.mainControllerHandle.position;
                var d = t - new Vector2(hp.X, hp.Y);
                if (d.Length() < 0.02f) break;
                if (d.Length() > stepUnits) d = Vector2.Normalize(d) * stepUnits;
                var next = p + d * ppu;
                if (next.X < W * 0.12f || next.X > W * 0.88f || next.Y < H * 0.1f || next.Y > H * 0.9f)
                {
                    // lift the finger and put it down again in the middle of the face
                    yield return (p, false);
                    p = grip;
                    yield return (p, false);
                    yield return (p, true);
                    continue;
                }
                p = next;
                yield return (p, true);
            }
        }
        // hold still a moment, then let go
        for (int i = 0; i < 20; i++) yield return (p, true);
        yield return (p, false);
        for (int i = 0; i < 4; i++) yield return (p, false);
    }

    /// <summary>Where the main handle must be for the aim line to cross the lips (a box in the handle's plane).</summary>
    private static (Vector2 min, Vector2 max) HandleRangeOverLips(Level level)
    {
        var tool = level.brushController;
        var mouth = tool.mouthInnerCenter.position;
        float hz = tool.mainControllerHandle.position.Z;
        var lipObj = level.SubLevels.Length > 0 && level.SubLevels[Math.Clamp(level.SubLevelIndex, 0, level.SubLevels.Length - 1)].LipOriginal is { } lo
            ? lo : level.LipInitial;
        var mins = new Vector2(-1.2f, -1.0f);
        var maxs = new Vector2(1.2f, 0.3f);
        var filters = lipObj?.GetComponentsInChildren<MeshFilter>(true) ?? Array.Empty<MeshFilter>();
        if (filters.Length > 0)
        {
            var lo2 = new Vector2(float.MaxValue);
            var hi2 = new Vector2(float.MinValue);
            foreach (var f in filters)
            {
                if (f.mesh == null || f.mesh.vertexCount == 0) continue;
                var (bmin, bmax) = f.mesh.bounds;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? bmin.X : bmax.X, (c & 2) == 0 ? bmin.Y : bmax.Y, (c & 4) == 0 ? bmin.Z : bmax.Z);
                    var w = f.transform.TransformPoint(corner);
                    float k = (hz - mouth.Z) / (w.Z - mouth.Z);
                    var onPlane = mouth + (w - mouth) * k;
                    lo2 = Vector2.Min(lo2, new Vector2(onPlane.X, onPlane.Y));
                    hi2 = Vector2.Max(hi2, new Vector2(onPlane.X, onPlane.Y));
                }
            }
            if (lo2.X < hi2.X)
            {
                // stay a little inside the outline and inside the handle's own limits
                var inset = (hi2 - lo2) * 0.12f;
                mins = Vector2.Max(lo2 + inset, new Vector2(-BrushController.HandleLimitX + 0.05f, BrushController.HandleMinY + 0.05f));
                maxs = Vector2.Min(hi2 - inset, new Vector2(BrushController.HandleLimitX - 0.05f, BrushController.HandleMaxY - 0.05f));
            }
        }
        return (mins, maxs);
    }

    /// <summary>Zigzag strokes: any finger travel advances a rolling tool along its path.</summary>
    private void Roll()
    {
        var a = new Vector2(W * 0.35f, H * 0.45f);
        var b = new Vector2(W * 0.65f, H * 0.5f);
        _gesture.Enqueue((a, false));
        _gesture.Enqueue((a, true));
        for (int stroke = 0; stroke < 8; stroke++)
        {
            var from = stroke % 2 == 0 ? a : b;
            var to = stroke % 2 == 0 ? b : a;
            for (int i = 1; i <= 12; i++) _gesture.Enqueue((Vector2.Lerp(from, to, i / 12f), true));
        }
        _gesture.Enqueue((a, false));
    }
}
