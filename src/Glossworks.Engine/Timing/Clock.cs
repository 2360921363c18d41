namespace Glossworks.Engine;

/// <summary>
/// Game time, advanced by the host once per frame (real time in the window, by hand in tests).
/// Physics steps have a fixed length of <see cref="fixedDeltaTime"/> game seconds; a long frame
/// runs several of them. Inside a physics step <see cref="deltaTime"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    private double _fixedAccumulator;
    private bool _inFixed;

    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame that counts in game time; protects against a spiral of physics steps after a stall.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float time { get; private set; }
    public float fixedTime { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float frameDeltaTime { get; private set; }
    public int frameCount { get; private set; }
    public float deltaTime => _inFixed ? fixedDeltaTime : frameDeltaTime;
    public bool inFixedTimeStep => _inFixed;
    public double realtimeSinceStartup => unscaledTime;

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        frameCount++;
        unscaledDeltaTime = realSeconds;
        unscaledTime += realSeconds;
        frameDeltaTime = MathF.Min(realSeconds, maximumDeltaTime) * timeScale;
        time += frameDeltaTime;
        _fixedAccumulator += frameDeltaTime;
    }

    internal int FixedStepsDue()
    {
        int n = (int)Math.Floor((_fixedAccumulator + 1e-6) / fixedDeltaTime);
        _fixedAccumulator -= n * fixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return n;
    }

    internal void EnterFixedStep() { _inFixed = true; fixedTime += fixedDeltaTime; }
    internal void ExitFixedStep() => _inFixed = false;
}

/// <summary>The device's local clock as game code sees it.</summary>
public interface IDateTimeSource
{
    DateTime Now { get; }
}

public sealed class SystemDateTime : IDateTimeSource
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A local clock that tests set and advance by hand.</summary>
public sealed class ManualDateTime : IDateTimeSource
{
    public ManualDateTime(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}
