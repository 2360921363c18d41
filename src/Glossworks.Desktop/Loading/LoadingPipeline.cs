using System.Diagnostics;

namespace Glossworks.Desktop.Loading;

/// <summary>
/// Runs the start-up steps: every background part on the thread pool at once (each after the ones it
/// names), and the main parts one after the other on the main thread, as many per call of
/// <see cref="RunMain"/> as fit in the frame's budget, so that the loading screen keeps drawing.
/// </summary>
public sealed class LoadingPipeline
{
    private readonly List<LoadingStep> _steps = new();
    private readonly Dictionary<string, Task> _background = new(StringComparer.Ordinal);
    private int _next;
    private bool _started;

    /// <summary>Called on the main thread after each step's main part.</summary>
    public Action<LoadingStep>? StepDone { get; set; }

    public IReadOnlyList<LoadingStep> Steps => _steps;

    /// <summary>Adds a step at the end (before <see cref="Start"/>).</summary>
    public LoadingPipeline Add(LoadingStep step) => InsertAt(_steps.Count, step);

    /// <summary>Adds a step before the one named <paramref name="before"/> (for steps that must be ready before it).</summary>
    public LoadingPipeline Insert(string before, LoadingStep step)
    {
        int i = _steps.FindIndex(s => s.Name == before);
        if (i < 0) throw new ArgumentException($"No step is called '{before}'.", nameof(before));
        return InsertAt(i, step);
    }

    private LoadingPipeline InsertAt(int index, LoadingStep step)
    {
        if (_started) throw new InvalidOperationException("Steps are added before the pipeline starts.");
        if (_steps.Any(s => s.Name == step.Name)) throw new ArgumentException($"There is already a step called '{step.Name}'.", nameof(step));
        foreach (var a in step.After)
            if (_steps.Take(index).All(s => s.Name != a)) throw new ArgumentException($"'{step.Name}' waits for '{a}', which is not an earlier step.", nameof(step));
        _steps.Insert(index, step);
        return this;
    }

    /// <summary>True once every main part has run and every background part has finished.</summary>
    public bool Done => _started && _next == _steps.Count && _background.Values.All(t => t.IsCompletedSuccessfully);

    /// <summary>0..1: the finished steps' weight, with half a step's weight for a finished background part whose main part is still to run.</summary>
    public float Progress
    {
        get
        {
            if (!_started) return 0f;
            float total = 0f, done = 0f;
            for (int i = 0; i < _steps.Count; i++)
            {
                var s = _steps[i];
                total += s.Weight;
                bool bg = _background[s.Name].IsCompletedSuccessfully;
                if (s.Main == null) { if (bg) done += s.Weight; }
                else if (i < _next) done += s.Weight;
                else if (bg && s.Background != null) done += s.Weight * 0.5f;
            }
            return total <= 0f ? 1f : Math.Clamp(done / total, 0f, 1f);
        }
    }

    /// <summary>Starts every background part (from any one thread; a second call waits for the first).</summary>
    public void Start()
    {
        lock (_background)
        {
            if (_started) return;
            StartAll();
            _started = true;
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, double> _finished = new(StringComparer.Ordinal);
    private long _startStamp;

    /// <summary>When each finished background part ended, in milliseconds after <see cref="Start"/>.</summary>
    public IReadOnlyDictionary<string, double> BackgroundFinished => _finished;

    private void StartAll()
    {
        _startStamp = Stopwatch.GetTimestamp();
        foreach (var step in _steps)
        {
            var s = step;
            var deps = s.After.Select(a => _background[a]).ToArray();
            var body = s.Background;
            Action? timed = body == null ? null : () => { body(); _finished[s.Name] = Stopwatch.GetElapsedTime(_startStamp).TotalMilliseconds; };
            Task task;
            if (s.Background == null) task = deps.Length == 0 ? Task.CompletedTask : Task.WhenAll(deps);
            else if (deps.Length == 0) task = Task.Run(timed!);
            else task = Task.WhenAll(deps).ContinueWith(_ => timed!(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            _background[s.Name] = task;
        }
    }

    /// <summary>
    /// Runs main parts in order until <paramref name="budgetMs"/> has passed (at least one when one is ready),
    /// stopping early at a step whose background part (or one it waits for) is still running. Steps with
    /// only a background part hold nobody up but the steps that wait for them. Throws
    /// <see cref="LoadingFailedException"/> for the first step that failed, in either part.
    /// </summary>
    public void RunMain(double budgetMs)
    {
        Start();
        long t0 = Stopwatch.GetTimestamp();
        while (_next < _steps.Count)
        {
            var step = _steps[_next];
            if (step.Main == null) { _next++; continue; }
            var bg = _background[step.Name];
            if (!bg.IsCompleted) return;
            ThrowIfFailed(step, bg);
            try { step.Main(); }
            catch (Exception e) { throw new LoadingFailedException(step.Name, e); }
            _next++;
            StepDone?.Invoke(step);
            if (Stopwatch.GetElapsedTime(t0).TotalMilliseconds >= budgetMs) return;
        }
        // every main part ran: what is left are background parts nobody waited for
        foreach (var step in _steps)
        {
            var bg = _background[step.Name];
            if (!bg.IsCompleted) return;
            if (step.Main == null && !_reported.Contains(step.Name))
            {
                ThrowIfFailed(step, bg);
                _reported.Add(step.Name);
                StepDone?.Invoke(step);
            }
        }
    }

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private void ThrowIfFailed(LoadingStep step, Task bg)
    {
        if (!bg.IsFaulted && !bg.IsCanceled) return;
        // a step whose wait was cancelled names the step that failed first
        foreach (var s in _steps)
        {
            var t = _background[s.Name];
            if (t.IsFaulted) throw new LoadingFailedException(s.Name, FirstCause(t));
            if (s == step) break;
        }
        throw new LoadingFailedException(step.Name, FirstCause(bg));
    }

    /// <summary>
    /// Waits at most <paramref name="timeout"/> for the data the next main part needs (once every main part has
    /// run: for the background parts still running); returns at once when it is ready. A failure is left for
    /// <see cref="RunMain"/> to report.
    /// </summary>
    public void WaitForNext(TimeSpan timeout)
    {
        if (!_started) return;
        int i = _next;
        while (i < _steps.Count && _steps[i].Main == null) i++;
        var waiting = i < _steps.Count ? _background[_steps[i].Name] : Task.WhenAll(_background.Values);
        if (waiting.IsCompleted) return;
        // on the task's handle, not Task.Wait: that may run a part not yet started here, on the main thread
        ((IAsyncResult)waiting).AsyncWaitHandle.WaitOne(timeout);
    }

    /// <summary>Runs everything to the end on this thread, waiting for background parts (tests, tools).</summary>
    public void RunToEnd()
    {
        Start();
        while (!Done)
        {
            RunMain(double.MaxValue);
            if (Done) break;
            var waiting = _next < _steps.Count ? _background[_steps[_next].Name] : Task.WhenAll(_background.Values);
            try { waiting.Wait(); } catch (AggregateException) { }
        }
    }

    private static Exception FirstCause(Task t)
    {
        if (t.IsCanceled) return new OperationCanceledException("a step it waits for failed");
        Exception e = t.Exception!;
        while (e is AggregateException { InnerExceptions.Count: > 0 } a) e = a.InnerExceptions[0];
        return e;
    }
}

/// <summary>How a run of the loading screen ended.</summary>
public sealed record LoadingOutcome(Exception? Failure, bool WindowClosed = false, bool StoppedEarly = false)
{
    public static readonly LoadingOutcome Loaded = new((Exception?)null);
    public static readonly LoadingOutcome Closed = new(null, WindowClosed: true);
    public static readonly LoadingOutcome Stopped = new(null, StoppedEarly: true);
    public bool Ok => Failure == null && !WindowClosed && !StoppedEarly;
}
