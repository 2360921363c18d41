using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glossworks.Engine.Audio;

/// <summary>
/// The game's sounds as recipes, made on demand: <see cref="BuildInBackground"/> makes them all on a
/// worker thread in the order given (short cues before long music), <see cref="TryGet"/> answers with
/// what is made so far, <see cref="Get"/> makes one at once when it is not there yet. A recipe runs at
/// most once; the clips never change after they are made, so any thread may read them.
/// </summary>
public sealed class SoundBank
{
    private readonly List<(string Name, Func<SoundClip> Make)> _recipes;
    private readonly ConcurrentDictionary<string, Lazy<SoundClip>> _made = new();
    private readonly ConcurrentDictionary<string, TimeSpan> _times = new();
    private long _buildTicks;
    private Task? _background;

    public SoundBank(IEnumerable<(string Name, Func<SoundClip> Make)> recipes)
    {
        _recipes = recipes.ToList();
        var dup = _recipes.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new ArgumentException($"Two sound recipes are called '{dup.Key}'.", nameof(recipes));
        foreach (var (name, make) in _recipes)
        {
            string n = name;
            _made[name] = new Lazy<SoundClip>(() => Timed(n, make), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public IReadOnlyList<string> Names => _recipes.Select(r => r.Name).ToList();
    public bool Has(string name) => _made.ContainsKey(name);

    /// <summary>Total time spent making sounds so far, on whatever thread.</summary>
    public TimeSpan BuildTime => TimeSpan.FromTicks(Interlocked.Read(ref _buildTicks));

    /// <summary>How long the sound took to make, once it is made.</summary>
    public TimeSpan? BuildTimeOf(string name) => _times.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// Starts making every sound on a thread of its own at low priority (once), so that it takes neither
    /// a pool thread from other start-up work nor time from the main thread; the task ends when all are made.
    /// </summary>
    public Task BuildInBackground()
    {
        lock (_recipes)
        {
            if (_background != null) return _background;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var worker = new Thread(() =>
            {
                try
                {
                    foreach (var (name, _) in _recipes) _ = _made[name].Value;
                    done.SetResult();
                }
                catch (Exception e) { done.SetException(e); }
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sounds" };
            worker.Start();
            return _background = done.Task;
        }
    }

    /// <summary>The sound when it is made already (never waits).</summary>
    public bool TryGet(string name, out SoundClip clip)
    {
        if (_made.TryGetValue(name, out var lazy) && lazy.IsValueCreated) { clip = lazy.Value; return true; }
        clip = null!;
        return false;
    }

    /// <summary>The sound, made now if need be (waits for a worker making the same one).</summary>
    public SoundClip Get(string name) =>
        _made.TryGetValue(name, out var lazy) ? lazy.Value : throw new KeyNotFoundException($"No sound is called '{name}'.");

    private SoundClip Timed(string name, Func<SoundClip> make)
    {
        long t0 = Stopwatch.GetTimestamp();
        var clip = make();
        var took = Stopwatch.GetElapsedTime(t0);
        _times[name] = took;
        Interlocked.Add(ref _buildTicks, took.Ticks);
        return clip;
    }
}
