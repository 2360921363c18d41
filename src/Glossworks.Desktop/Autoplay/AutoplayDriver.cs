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
    /// <summary>The painting stage whose tool is in play, measured when it ends; the measures of the level so far.</summary>
    private SubLevel? _coatStage;
    /// <summary>The stage the last scribble was planned for.</summary>
    private SubLevel? _scribbledStage;
    private readonly List<string> _coverage = new();

    /// <param name="offerChance">Chance of taking each video offer of a level-clear screen.</param>
    public AutoplayDriver(World world, int levels, TextWriter output, double offerChance = 0.5)
    {
        if (levels < 1) throw new ArgumentOutOfRangeException(nameof(levels), "Autoplay needs at least one level.");
        _world = world;
        _levels = levels;
        _levelEnd = new LevelClearAutoplay(world, seed: 20261223 + levels, offerChance);
        _out = output;
        _pointer = new Vector2(world.Input.screenWidth * 0.5f, world.Input.screenHeight * 0.5f);
        world.Scenes.sceneLoading += _ => ForgetLeftScene();
    }

    /// <summary>
    /// A scene is being left: what the driver kept of it (the level, its screen, the stage being measured) would
    /// keep the whole left scene alive, photos and paint canvases included, and make a run hold more memory
    /// than a player's game. Each is found again in the new scene, as it would be once destroyed.
    /// </summary>
    private void ForgetLeftScene()
    {
        _level = null;
        _coatStage = null;
        _scribbledStage = null;
        _screen = null;
        _boothScreen = null;
        _levelEnd.ForgetLeftScene();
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
            // the tool left (the stage ended by itself): hold still a moment, let go, then decide again; the
            // moment is in game time, so that with long frames the hold does not run on into the next stage
            _gesture.Clear();
            _live = null;
            int frames = Math.Clamp((int)MathF.Ceiling(LetGoAfterSeconds / MathF.Max(_world.Clock.frameDeltaTime, 1e-3f)), 1, 10);
            for (int i = 0; i < frames; i++) _gesture.Enqueue((_pointer, true));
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

    /// <summary>Game seconds the finger rests before it lets go of a tool that left.</summary>
    private const float LetGoAfterSeconds = 0.15f;

    private bool _lettingGo;
    private float _nextShownSince = -1f;
    private int _nextShownFrame;
    /// <summary>Game seconds a scribble may go on once the next button shows, and the frames that must pass as well
    /// (on a slow renderer with a sped-up clock each frame's finger step is capped, so the finger covers less per game second).</summary>
    public const float PaintOnAfterNextSeconds = 45f;
    public const int PaintOnAfterNextFrames = 2700;

    private bool ShouldLetGo()
    {
        if (_lettingGo || InPhotoBooth) return false;   // a drag in the booth is not a painting stroke
        // a painting scribble goes on when the next button shows until the coat covers the lips (or for a while
        // at most); a tool that leaves (the stage ended by itself) cuts it short at once
        var tool = _level?.brushController;
        bool stop = tool == null || !tool.IsBreshResetComplete
            || (_nextShownSince >= 0f && Now - _nextShownSince >= PaintOnAfterNextSeconds
                && _world.Clock.frameCount - _nextShownFrame >= PaintOnAfterNextFrames);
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
            _coatStage = null;
            _coverage.Clear();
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
        if (nextShowing && _nextShownSince < 0f) { _nextShownSince = Now; _nextShownFrame = _world.Clock.frameCount; }
        else if (!nextShowing) _nextShownSince = -1f;
        if (key != _progressKey)
        {
            _progressKey = key;
            Progress();
        }

        WatchCoat(stage, tool);
        if (state == WorkStates.Result && !_reported)
        {
            _reported = true;
            string line = string.Format(CultureInfo.InvariantCulture, "autoplay: level {0} design {1} states {2} game-seconds {3:0.0} coverage {4}",
                _levelNumber, _design, string.Join(",", _level.enteredStates), Now - _levelStart,
                _coverage.Count > 0 ? string.Join(",", _coverage) : "none");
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

    /// <summary>Measures each painting stage's coat once, when its tool leaves (the paint does not change after that).</summary>
    private void WatchCoat(SubLevel? stage, BrushController? tool)
    {
        bool inPlay = tool != null && tool.IsBreshResetComplete;
        if (_coatStage != null && (!inPlay || !ReferenceEquals(stage, _coatStage)))
        {
            var measure = StageCoverage.Measure(_coatStage);
            if (measure != null) _coverage.Add(StageCoverage.Format(measure));
            _coatStage = null;
        }
        if (_coatStage == null && inPlay && stage != null && StageCoverage.CoatPainter(stage) != null) _coatStage = stage;
    }

    private void Progress()
    {
        _lastProgress = Now;
        _lastProgressFrame = _world.Clock.frameCount;
    }

    private void Stalled(GameManager? manager)
    {
        if (Finished || Now - _lastProgress < StallSeconds || _world.Clock.frameCount - _lastProgressFrame < StallFrames) return;
        string where = _level == null ? "no level loaded" : $"level {_levelNumber} in state {_level.currentWorkState}{ShowingOnTop()}";
        Failure = $"autoplay: no progress for {StallSeconds:0} s of game time ({where})";
        ExitCode = 2;
        Finished = true;
    }

    /// <summary>What covers the level when it stalls (a level that never started keeps its first state): the top popup or the home screen.</summary>
    private string ShowingOnTop()
    {
        var top = Glossworks.Game.Screens.Settings.PopupBackStack.Of(_world).Top;
        if (top != null && top.sceneObject.activeInHierarchy) return $", popup {top.sceneObject.name} open";
        return Screen?.HomeUI is { } home && home.sceneObject.activeInHierarchy ? ", home screen showing" : "";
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
        if (PlanMysteryStore() || PlanChestRoom() || PlanInPhotoBooth() || PlanStartScreens() || PlanDailyChallenge() || PlanOpenPhotoBooth()) return;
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
        var tool = level.brushController;
        var stage = level.SubLevels.Length > 0 ? level.SubLevels[Math.Clamp(level.SubLevelIndex, 0, level.SubLevels.Length - 1)] : null;
        bool toolInPlay = tool != null && tool.IsBreshResetComplete && level.currentWorkState < WorkStates.Finish;
        // a painting stage is painted before its next button is taken: holding still also runs the stage's
        // clock, and with long frames the button can show before the first stroke
        bool unpainted = toolInPlay && stage != null && !ReferenceEquals(stage, _scribbledStage)
            && stage.bType is BrushType.HitThrough or BrushType.HitParticle;
        if (NextButtonShowing() && !unpainted)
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
        if (!toolInPlay)
        {
            Idle(3);
            return;
        }
        switch (tool!.brushType)
        {
            case BrushType.HitNearByPath:
            case BrushType.Pearcing:
                Roll();
                break;
            case BrushType.PearlStich:
                StitchNextPearl(level);
                break;
            default:
                _scribbledStage = stage;
                Scribble(level);
                break;
        }
    }

    private Vector2 CentreOf(SceneObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        return rt != null ? rt.ScreenCenter() : new Vector2(W * 0.5f, H * 0.5f);
    }

    /// <summary>A screen's way on: tapped when it shows, then a wait; working through a screen counts as progress.</summary>
    private bool TapShownThenWait(SceneObject? target)
    {
        if (target != null && target.activeInHierarchy) Tap(CentreOf(target));
        Idle(10);
        Progress();
        return true;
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
