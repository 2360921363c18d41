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
    private long _buildTicks;
    private Task? _background;

    public SoundBank(IEnumerable<(string Name, Func<SoundClip> Make)> recipes)
    {
        _recipes = recipes.ToList();
        var dup = _recipes.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new ArgumentException($"Two sound recipes are called '{dup.Key}'.", nameof(recipes));
        foreach (var (name, make) in _recipes)
            _made[name] = new Lazy<SoundClip>(() => Timed(make), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public IReadOnlyList<string> Names => _recipes.Select(r => r.Name).ToList();
    public bool Has(string name) => _made.ContainsKey(name);

    /// <summary>Total time spent making sounds so far, on whatever thread.</summary>
    public TimeSpan BuildTime => TimeSpan.FromTicks(Interlocked.Read(ref _buildTicks));

    /// <summary>Starts making every sound on a worker thread (once); the task ends when all are made.</summary>
    public Task BuildInBackground()
    {
        lock (_recipes)
            return _background ??= Task.Run(() => { foreach (var (name, _) in _recipes) _ = _made[name].Value; });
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

    private SoundClip Timed(Func<SoundClip> make)
    {
        long t0 = Stopwatch.GetTimestamp();
        var clip = make();
        Interlocked.Add(ref _buildTicks, Stopwatch.GetElapsedTime(t0).Ticks);
        return clip;
    }
}
