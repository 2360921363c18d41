namespace Glossworks.Engine;

/// <summary>
/// A cache of built things (meshes, pictures, models) that holds only the most recently asked-for few
/// itself: an older entry is held weakly, so it lives on only while something else (a scene, a template)
/// still uses it, and is built again when it is asked for after it was collected. What the process keeps is
/// then what is shown plus a small working set, however many looks the content offers; their GPU copies go
/// with them at the next sweep. Safe to use from several threads: one key is built once at a time.
/// </summary>
public sealed class RecentlyUsedCache<TKey, TValue> where TKey : notnull where TValue : class
{
    private sealed class Entry(TKey key)
    {
        public readonly TKey key = key;
        public Lazy<TValue>? building;
        public WeakReference<TValue>? made;
        /// <summary>The value while the entry is one of the recent ones (its node is in the recent list).</summary>
        public TValue? held;
        public LinkedListNode<Entry>? recent;
    }

    private readonly object _gate = new();
    private readonly Dictionary<TKey, Entry> _entries;
    private readonly LinkedList<Entry> _recent = new(); // most recent first
    private int _buildsSincePrune;

    /// <param name="keep">How many of the most recently asked-for entries the cache holds itself (at least 1).</param>
    public RecentlyUsedCache(int keep, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        Keep = keep;
        _entries = new Dictionary<TKey, Entry>(comparer);
    }

    public int Keep { get; }

    /// <summary>Times a value was built (a first use, or a use after it was collected).</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// The value of <paramref name="key"/>: the one still alive, or a new one from <paramref name="make"/>. A
    /// failure to build is not remembered: the next call tries again.
    /// </summary>
    public TValue Get(TKey key, Func<TValue> make)
    {
        Entry entry;
        Lazy<TValue> building;
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out entry!)) _entries[key] = entry = new Entry(key);
            if (entry.made != null && entry.made.TryGetTarget(out var alive))
            {
                Touch(entry, alive);
                return alive;
            }
            building = entry.building ??= new Lazy<TValue>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        TValue value;
        try { value = building.Value; }
        catch
        {
            lock (_gate)
            {
                if (entry.building == building) entry.building = null;
                if (entry.made == null && entry.building == null) _entries.Remove(key);
            }
            throw;
        }
        lock (_gate)
        {
            if (entry.building == building)
            {
                entry.building = null;
                entry.made = new WeakReference<TValue>(value);
                Builds++;
                if (++_buildsSincePrune >= 32) PruneCollected();
            }
            Touch(entry, value);
        }
        return value;
    }

    /// <summary>Whether the cache holds <paramref name="key"/> itself (one of the recent ones).</summary>
    public bool Holds(TKey key)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.recent != null;
    }

    /// <summary>Keys the cache holds itself, most recent first.</summary>
    public IReadOnlyList<TKey> Held()
    {
        lock (_gate) return _recent.Select(e => e.key).ToList();
    }

    private void Touch(Entry entry, TValue value)
    {
        entry.held = value;
        if (entry.recent != null) _recent.Remove(entry.recent);
        else entry.recent = new LinkedListNode<Entry>(entry);
        _recent.AddFirst(entry.recent);
        while (_recent.Count > Keep)
        {
            var oldest = _recent.Last!.Value;
            _recent.RemoveLast();
            oldest.recent = null;
            oldest.held = null; // from now on alive only while something else uses it
        }
    }

    // the keys of collected values would otherwise stay, one small entry per look ever shown
    private void PruneCollected()
    {
        _buildsSincePrune = 0;
        List<TKey>? gone = null;
        foreach (var (key, e) in _entries)
            if (e.recent == null && e.building == null && (e.made == null || !e.made.TryGetTarget(out _))) (gone ??= new()).Add(key);
        if (gone != null) foreach (var key in gone) _entries.Remove(key);
    }
}
