using System.Diagnostics;

namespace Glossworks.Desktop.Hosting;

/// <summary>The parts of a frame that --bench times one by one, in the order a frame runs them.</summary>
public enum FramePhase
{
    /// <summary>Window keys, layout, pointer (the autoplay driver's too), focus.</summary>
    Input,
    /// <summary>The world's step: scripts, painting, physics, tweens, scene loads.</summary>
    Step,
    /// <summary>The UI renderer readying the frame's texts and pictures.</summary>
    UiPrepare,
    /// <summary>Gathering the scene and uploading changed pictures (paint canvases) before the first draw.</summary>
    Uploads,
    /// <summary>Cameras that draw into render textures (photos, live views).</summary>
    Targets,
    /// <summary>The game view's 3D pass and its smoothing resolve.</summary>
    Scene,
    /// <summary>The UI drawn over the 3D pass.</summary>
    Ui,
    /// <summary>The view put into the window and the GL finishing the frame.</summary>
    Present,
}

/// <summary>
/// Under --bench: how long each <see cref="FramePhase"/> of a frame took, kept apart for painting frames and for
/// the yardstick world's frames (each a bounded <see cref="FrameSample"/>). Without a finish between phases a phase's time is what its calls took on the main
/// thread (a software GL rasterises later, when a target is read or the frame is finished); with
/// <see cref="FinishEach"/> every phase waits for the GL to draw what it queued, which says what each one costs the
/// GL but stops the GL from overlapping work with the next phase, so the frame as a whole gets slower.
/// </summary>
public sealed class FramePhases
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    private static readonly string[] Keys = Enum.GetNames<FramePhase>().Select(SnakeCase).ToArray();

    // a frame's row in a sample: its phases in order, then its whole time, then its CPU time
    private static readonly int TotalColumn = PhaseCount, CpuColumn = PhaseCount + 1;

    /// <summary>The frames of one kind: a bounded sample of rows (see <see cref="FrameSample"/>).</summary>
    private sealed class Kind(string name)
    {
        public readonly string name = name;
        public readonly FrameSample frames = new(PhaseCount + 2);
    }

    private readonly Kind _painting = new("painting"), _baseline = new("baseline");
    private readonly double[] _current = new double[PhaseCount];
    private readonly Func<double> _wallMs, _cpuMs;
    private readonly Action? _finishGl;
    private readonly int _warmup;
    private double _last, _cpuAtBegin;
    private bool _open;
    private int _gameSeen, _baselineSeen;

    /// <param name="finish">Wait for the GL to finish at the end of every phase (see <see cref="FinishEach"/>).</param>
    /// <param name="finishGl">What waiting for the GL means (flushing the draw batch, then a GL finish).</param>
    /// <param name="warmupFrames">Game frames and yardstick frames left out at the start, as <see cref="FrameStats"/> leaves them out.</param>
    /// <param name="wallMs">A clock in milliseconds (the stopwatch's when null).</param>
    /// <param name="cpuMs">The process's CPU time in milliseconds (<see cref="ProcessCpuClock"/> when null).</param>
    public FramePhases(bool finish = false, Action? finishGl = null, int warmupFrames = 5, Func<double>? wallMs = null, Func<double>? cpuMs = null)
    {
        FinishEach = finish;
        _finishGl = finishGl;
        _warmup = warmupFrames;
        _wallMs = wallMs ?? (static () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
        _cpuMs = cpuMs ?? ProcessCpuClock.Milliseconds;
    }

    /// <summary>Each phase ends with the GL finishing what it queued.</summary>
    public bool FinishEach { get; }

    /// <summary>Starts a frame's timing; the time until the first <see cref="End"/> goes to that phase.</summary>
    public void Begin()
    {
        Array.Clear(_current);
        _open = true;
        _cpuAtBegin = _cpuMs();
        _last = _wallMs();
    }

    /// <summary>Closes <paramref name="phase"/> for now: the time since the last mark is added to it (a phase may be entered more than once).</summary>
    public void End(FramePhase phase)
    {
        if (!_open) return; // a draw outside a timed frame (the warm-up frame)
        if (FinishEach) _finishGl?.Invoke();
        double now = _wallMs();
        _current[(int)phase] += now - _last;
        _last = now;
    }

    /// <summary>Ends the frame; its phase times count towards the painting or the yardstick figures, or towards neither.</summary>
    /// <param name="frameMs">The frame's time as <see cref="FrameStats"/> counts it (to find the slowest frames).</param>
    public void Commit(bool painting, bool baseline, double frameMs)
    {
        if (!_open) return;
        _open = false;
        double cpu = _cpuMs() - _cpuAtBegin;
        var kind = baseline ? _baseline : _painting;
        // warm-up is counted over all game frames, painting or not, as FrameStats counts it
        if (baseline ? _baselineSeen++ < _warmup : _gameSeen++ < _warmup || !painting) return;
        Span<double> row = stackalloc double[PhaseCount + 2];
        _current.CopyTo(row);
        row[TotalColumn] = frameMs;
        row[CpuColumn] = cpu;
        kind.frames.Add(row);
    }

    /// <summary>The phase times of the last frame (in <see cref="FramePhase"/> order), until the next <see cref="Begin"/>.</summary>
    public ReadOnlySpan<double> Current => _current;

    /// <summary>
    /// The --bench fields, for each kind of frame that was timed: the CPU time all the process's threads used in a
    /// frame ("painting_cpu_p50_ms"; a busy machine changes it far less than the wall time), each phase's p50 and p99
    /// ("baseline_phase_scene_p99_ms") and its mean over the slowest frames, those at or above the frames' p99
    /// ("painting_slowest_phase_step_ms"; the p99 frames of a phase and of the whole frame are seldom the same).
    /// </summary>
    public IEnumerable<(string key, double ms)> Fields()
    {
        foreach (var k in new[] { _painting, _baseline })
        {
            var f = k.frames;
            if (f.Count == 0) continue;
            var cpu = f.Sorted(CpuColumn);
            yield return ($"{k.name}_cpu_p50_ms", Percentile(cpu, 50));
            yield return ($"{k.name}_cpu_p99_ms", Percentile(cpu, 99));
            for (int i = 0; i < PhaseCount; i++)
            {
                var phase = f.Sorted(i);
                yield return ($"{k.name}_phase_{Keys[i]}_p50_ms", Percentile(phase, 50));
                yield return ($"{k.name}_phase_{Keys[i]}_p99_ms", Percentile(phase, 99));
            }
            double p99 = FrameStats.Percentile(f.Sorted(TotalColumn), 99);
            var slowest = Enumerable.Range(0, f.Count).Where(r => f[r, TotalColumn] >= p99).ToList();
            for (int i = 0; i < PhaseCount; i++)
                yield return ($"{k.name}_slowest_phase_{Keys[i]}_ms", Math.Round(slowest.Average(r => f[r, i]), 3));
        }
        if (FinishEach) yield return ("phases_finished_each", 1);
    }

    private static double Percentile(List<double> sorted, double p) => Math.Round(FrameStats.Percentile(sorted, p), 3);

    private static string SnakeCase(string name) =>
        string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
