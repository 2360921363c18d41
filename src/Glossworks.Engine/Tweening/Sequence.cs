namespace Glossworks.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Tweens placed in it belong to it (they no longer run on
/// their own); each captures its start value when the timeline first reaches it, so a tween
/// appended after another starts from where the other ended. Callbacks fire once each time the
/// timeline passes them. The sequence's own ease (linear by default) bends its whole timeline;
/// loops restart or yoyo the timeline (incremental loops restart it). A tween with endless loops
/// plays one loop inside a sequence. Placing anything after the sequence has started is ignored.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float start;
        public Tween? tween;
        public Action? callback;
        public bool passed;
    }

    private readonly List<Entry> _entries = new();  // sorted by start, stable
    private float _duration;
    private float _lastStart;
    private float _u;    // timeline time the children currently show

    internal Sequence() : base(Ease.Linear) { }

    internal override float LoopDuration => _duration;

    public Sequence Append(Tween t) => Place(_duration, t);

    /// <summary>Plays <paramref name="t"/> together with the previously placed tween (at its start time).</summary>
    public Sequence Join(Tween t) => Place(_lastStart, t);

    public Sequence Insert(float atTime, Tween t) => Place(Math.Max(0, atTime), t);

    /// <summary>Puts <paramref name="t"/> first, moving everything placed so far back by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanPlace(t)) return this;
        Shift(t.Span);
        return Place(0, t);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);
    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0, atTime), callback);
    public Sequence PrependCallback(Action callback) => PlaceCallback(0, callback);

    private bool CanChange()
    {
        if (!started && !killed) return true;
        engine?.World.Log.LogWarning("A sequence that has started or was killed cannot be changed.");
        return false;
    }

    private bool CanPlace(Tween t)
    {
        if (!CanChange()) return false;
        if (t == this || t.parent != null || t.killed || t.started)
        {
            engine?.World.Log.LogWarning("Only a fresh tween that belongs to no sequence can be placed in a sequence.");
            return false;
        }
        for (var p = parent; p != null; p = p.parent)
            if (p == t) return false;
        return true;
    }

    private void Shift(float by)
    {
        foreach (var e in _entries) e.start += by;
        _duration += by;
        _lastStart += by;
    }

    private Sequence Place(float at, Tween t)
    {
        if (!CanPlace(t)) return this;
        t.parent = this;
        if (t.loops < 0) t.loops = 1;
        Add(new Entry { start = at, tween = t });
        _duration = Math.Max(_duration, at + t.Span);
        _lastStart = at;
        if (t.links != null) foreach (var o in t.links) AddLink(o);
        return this;
    }

    private Sequence PlaceCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        Add(new Entry { start = at, callback = callback });
        _duration = Math.Max(_duration, at);
        AddLink(OwnerOf(callback));
        return this;
    }

    private void Add(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].start > e.start) i--;
        _entries.Insert(i, e);
    }

    // ---------------- playing ----------------

    private float Map(int loop, double rem)
    {
        if (_duration <= 0) return 0;
        float x = LoopFraction(loop, rem);
        return Math.Clamp(Eases.Evaluate(ease, x) * _duration, 0f, _duration);
    }

    internal override void Render(double oldPos, double newPos, bool callbacks, bool atEnd)
    {
        bool forward = newPos >= oldPos;
        Split(newPos, atEnd, out int newLoop, out double newRem);
        if (!forward)
        {
            // sent back (restart, goto): rewind silently, then show the requested point
            Rewind();
            if (newPos > 0) MoveTo(Map(newLoop, newRem), false);
            return;
        }
        Split(oldPos, false, out int oldLoop, out _);
        if (newLoop <= oldLoop)
        {
            MoveTo(Map(newLoop, newRem), callbacks);
            return;
        }
        MoveTo(Map(oldLoop, _duration), callbacks);
        int from = Math.Max(oldLoop + 1, newLoop - 1);
        for (int l = from; l <= newLoop && !killed; l++)
        {
            if (loopType != LoopType.Yoyo) Rewind();
            MoveTo(Map(l, l == newLoop ? newRem : _duration), callbacks);
        }
    }

    /// <summary>Every child back to its start (latest first), callbacks armed again; nothing fires.</summary>
    private void Rewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.passed = false;
            if (e.tween is { started: true } t) t.GotoPosition(0, false, false);
        }
        _u = 0;
    }

    /// <summary>Brings every child to timeline time <paramref name="u"/>, firing what is passed when <paramref name="fire"/>.</summary>
    private void MoveTo(float u, bool fire)
    {
        float old = _u;
        _u = u;
        if (u >= old)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.start > u) break;
                if (e.callback != null)
                {
                    if (e.passed) continue;
                    e.passed = true;
                    if (fire) e.callback();
                }
                else Drive(e, u, fire);
                if (killed) return;
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.callback != null)
                {
                    if (!e.passed || e.start <= u) continue;
                    e.passed = false;
                    if (fire && e.start < old) e.callback();   // not again at the turn of a yoyo
                }
                else if (e.tween!.started) Drive(e, u, fire);
                if (killed) return;
            }
        }
    }

    private static void Drive(Entry e, float u, bool fire)
    {
        var t = e.tween!;
        float span = t.Span;
        float local = Math.Min(u - e.start, span);
        if (local < t.delay && !t.started) return;
        double p = Math.Max(0, local - t.delay);
        bool end = local >= span;
        if (t.started && t.position == p && t.completed == end) return;
        t.GotoPosition(p, fire, false);
    }
}
