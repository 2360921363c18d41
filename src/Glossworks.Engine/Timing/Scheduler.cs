/*
 * Keeps a world's delayed calls and timed sequences and moves them forward against that world's
 * Clock. Invoke and After queue calls, while StartCoroutine queues a sequence and at once runs its
 * body up to the first wait. Run first makes the calls that are due, then hands each sequence
 * whose wait is over to Advance. It compares frame numbers, so the clock must have begun a new
 * frame before anything queued in the last one can run. Run walks copies of both lists, so the
 * code it calls may schedule or cancel; the Cancelled and IsDone flags stop entries already
 * copied.
 */
using System.Collections;
using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Delayed calls by method name and timed sequences, each owned by a component (and so by its scene
/// object): destroying the owner cancels them; deactivating it stops its sequences (delayed calls go on).
/// Both run in the frame phase after Update and never on the frame they were scheduled in.
/// </summary>
public sealed class Scheduler
{
    private sealed class Invocation
    {
        public Component? Owner;
        public SceneObject? OwnerObject;
        public string? Method;
        public Action? Action;
        public float Due;
        /// <summary>
        /// Game seconds between calls; zero or less means a single call.
        /// </summary>
        public float Repeat;
        public int FrameScheduled;
        public bool Cancelled;
    }

    private sealed class Routine
    {
        public required Coroutine Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public float WaitUntilTime = float.NegativeInfinity;
        public double WaitUntilReal = double.NegativeInfinity;
        public Func<bool>? WaitPredicate;
        public bool PredicateMeans = true;
        public Coroutine? WaitFor;
        /// <summary>
        /// Clock frame of the last Advance. Run resumes the sequence only in a later frame, which
        /// makes a null yield or a zero wait last until the next one.
        /// </summary>
        public int ResumeAfterFrame;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly World _world;
    private readonly List<Invocation> _invocations = new();
    private readonly List<Routine> _routines = new();

    internal Scheduler(World world) { _world = world; }

    /// <summary>
    /// Cancelled calls stay listed until Run clears them, so they are filtered out here.
    /// </summary>
    public int PendingCount => _invocations.Count(i => !i.Cancelled) + _routines.Count;

    internal void Invoke(Component owner, string methodName, float seconds, float repeatRate)
    {
        // An unknown name fails here, at the caller, because Run later relies on the lookup
        // succeeding.
        if (FindMethod(owner.GetType(), methodName) == null)
            throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to invoke.");
        _invocations.Add(new Invocation
        {
            Owner = owner, OwnerObject = owner.sceneObject, Method = methodName,
            Due = _world.Clock.time + MathF.Max(0, seconds), Repeat = repeatRate, FrameScheduled = _world.Clock.frameCount,
        });
    }

    /// <summary>Runs an action after a delay; cancelled with its owner when one is given.</summary>
    public void After(float seconds, Action action, Component? owner, SceneObject? ownerObject)
    {
        _invocations.Add(new Invocation
        {
            Owner = owner, OwnerObject = ownerObject ?? owner?.sceneObject, Action = action,
            Due = _world.Clock.time + MathF.Max(0, seconds), Repeat = -1, FrameScheduled = _world.Clock.frameCount,
        });
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        // Matches calls made by name; actions queued through After have no Method and are left for
        // CancelAll.
        foreach (var i in _invocations)
            if (i.Owner == owner && i.Method != null && (methodName == null || i.Method == methodName)) i.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? methodName) =>
        _invocations.Any(i => !i.Cancelled && i.Owner == owner && i.Method != null && (methodName == null || i.Method == methodName));

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a timed sequence on inactive '{owner}'.");
        var r = new Routine { Handle = new Coroutine(owner) };
        r.Stack.Push(routine);
        // Listed before the first Advance, so a body that stops all sequences of its owner also
        // finds itself.
        _routines.Add(r);
        Advance(r); // runs up to its first wait at once
        return r.Handle;
    }

    internal void StopCoroutine(Coroutine c)
    {
        // The flag also ends an Advance in progress and releases any sequence waiting for this
        // one, just as a normal finish does.
        c.IsDone = true;
        _routines.RemoveAll(r => r.Handle == c);
    }

    internal void StopAllCoroutines(Component owner)
    {
        foreach (var r in _routines.Where(r => r.Handle.Owner == owner).ToArray()) StopCoroutine(r.Handle);
    }

    internal void CancelAll(Component owner)
    {
        CancelInvoke(owner, null);
        foreach (var i in _invocations) if (i.Owner == owner) i.Cancelled = true;
        StopAllCoroutines(owner);
    }

    /// <summary>
    /// Matches the scene object, so it also reaches actions queued with an object but no component.
    /// Sequences are not touched.
    /// </summary>
    internal void CancelOwnedBy(SceneObject obj)
    {
        foreach (var i in _invocations) if (i.OwnerObject == obj) i.Cancelled = true;
    }

    /// <summary>Drops delayed actions that have no owner (a scene load ends them too).</summary>
    internal void CancelUnowned()
    {
        foreach (var i in _invocations) if (i.Owner == null && i.OwnerObject == null) i.Cancelled = true;
    }

    internal void Run()
    {
        int frame = _world.Clock.frameCount;
        float now = _world.Clock.time;
        foreach (var inv in _invocations.ToArray())
        {
            if (inv.Cancelled || inv.FrameScheduled >= frame || now + 1e-6f < inv.Due) continue;
            if (inv.Owner != null && inv.Owner.destroyed) { inv.Cancelled = true; continue; }
            // The next due time counts from the last due time, not from now, so late frames cause
            // no drift. With Due 1.0, Repeat 0.5 and now 1.7, this run calls once and sets Due to
            // 1.5; the next frame calls again.
            if (inv.Repeat > 0) { inv.Due += inv.Repeat; inv.FrameScheduled = frame; }
            else inv.Cancelled = true;
            if (inv.Action != null) inv.Action();
            else FindMethod(inv.Owner!.GetType(), inv.Method!)!.Invoke(inv.Owner, null);
        }
        _invocations.RemoveAll(i => i.Cancelled);

        // Sequences go in starting order. A parent waiting for a child it started is checked
        // before that child, so it resumes the frame after the child ends.
        foreach (var r in _routines.ToArray())
        {
            if (r.Handle.IsDone || r.ResumeAfterFrame >= frame) continue;
            if (now + 1e-6f < r.WaitUntilTime) continue;
            if (_world.Clock.realtimeSinceStartup + 1e-6 < r.WaitUntilReal) continue;
            if (r.WaitPredicate != null && r.WaitPredicate() != r.PredicateMeans) continue;
            if (r.WaitFor != null && !r.WaitFor.IsDone) continue;
            Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        // Run tests all four conditions, so the old wait is reset to values that let it pass.
        r.WaitUntilTime = float.NegativeInfinity;
        r.WaitUntilReal = double.NegativeInfinity;
        r.WaitPredicate = null;
        r.WaitFor = null;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (r.Handle.IsDone) return;
            // A finished inner sequence is popped and its parent continues in the same frame.
            if (!top.MoveNext()) { r.Stack.Pop(); continue; }
            // The body may have stopped its own sequence during MoveNext; what it yielded is then
            // ignored.
            if (r.Handle.IsDone) return;
            var y = top.Current;
            switch (y)
            {
                // An inner sequence starts at once, without waiting a frame.
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case WaitForSeconds w: r.WaitUntilTime = _world.Clock.time + w.Seconds; break;
                case WaitForSecondsRealtime w: r.WaitUntilReal = _world.Clock.realtimeSinceStartup + w.Seconds; break;
                case WaitUntil w: r.WaitPredicate = w.Predicate; r.PredicateMeans = true; break;
                case WaitWhile w: r.WaitPredicate = w.Predicate; r.PredicateMeans = false; break;
                case Coroutine c: r.WaitFor = c; break;
            }
            r.ResumeAfterFrame = _world.Clock.frameCount;
            return;
        }
        r.Handle.IsDone = true;
        _routines.Remove(r);
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, name), out var m)) return m;
            // Searches one class at a time from the most derived up, because a single lookup on
            // the derived type would miss private methods of base classes. A failed search is
            // cached as null.
            for (var x = t; x != null && m == null; x = x.BaseType)
                m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            MethodCache[(t, name)] = m;
            return m;
        }
    }
}
