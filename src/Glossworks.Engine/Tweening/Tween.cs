using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Every second loop plays backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last ended, adding the change again (value tweens; sequences restart).</summary>
    Incremental,
}

/// <summary>How an Euler rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (at most 180° per axis).</summary>
    Fast,
    /// <summary>Angle by angle as given, so (0, −360, 0) is a whole turn.</summary>
    FastBeyond360,
}

/// <summary>
/// Something animated over time by the <see cref="TweenEngine"/>: a value tween or a <see cref="Sequence"/>.
/// A new tween plays from the next tween update of its world (the frame phase after delayed calls),
/// waits its delay, captures its start value when it starts, and by default kills itself when it
/// completes. Fluent settings (<c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c> …) live in
/// <see cref="TweenSettings"/> so that they return the tween's own type.
/// A tween bound to a scene object (made from a transform or component, given one with SetTarget or
/// SetLink, or made from code of a component that its delegates capture) is killed when that object
/// is destroyed. Tweens inside a sequence belong to it: they are driven, completed and killed by it.
/// </summary>
public abstract class Tween
{
    internal TweenEngine? engine;
    internal Sequence? parent;
    internal List<SceneObject>? links;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool ignoreTimeScale;
    internal bool autoKill = true;
    internal Action? onStart, onUpdate, onComplete, onKill;

    internal bool playing = true;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal float delayElapsed;
    /// <summary>Time played, delay excluded, loops included.</summary>
    internal double position;

    protected Tween(Ease ease) { this.ease = ease; }

    /// <summary>Any identifier (text, number, object) used to find and kill tweens.</summary>
    public object? id { get; set; }
    /// <summary>The object the tween animates (a transform, a material …); tweens can be killed by it.</summary>
    public object? target { get; set; }

    /// <summary>Length of one loop in seconds.</summary>
    internal abstract float LoopDuration { get; }

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)LoopDuration * loops;

    /// <summary>Time the tween takes inside a sequence: its delay and all its loops.</summary>
    internal float Span => delay + LoopDuration * Math.Max(1, loops);

    /// <summary>Value tweens: the end counts from the start value. Other tweens ignore it.</summary>
    internal virtual void SetRelative(bool relative) { }

    /// <summary>Captures start values; called once, when the tween first starts.</summary>
    internal virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="newPos"/>, coming from <paramref name="oldPos"/>.</summary>
    internal abstract void Render(double oldPos, double newPos, bool callbacks, bool atEnd);

    // ---------------- queries ----------------

    /// <summary>False once the tween is killed (a completed tween kills itself unless auto-kill is off).</summary>
    public bool IsActive() => !killed && (parent == null || parent.IsActive());
    /// <summary>Active, not paused and not complete (waiting out its delay counts as playing).</summary>
    public bool IsPlaying() => !killed && playing && !completed && (parent == null || parent.IsPlaying());
    public bool IsComplete() => completed;

    /// <summary>Duration without the delay; endless loops give positive infinity.</summary>
    public float Duration(bool includeLoops = true) =>
        includeLoops ? (loops < 0 ? float.PositiveInfinity : LoopDuration * loops) : LoopDuration;

    /// <summary>Time played, without the delay.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops) return (float)position;
        Split(position, completed, out _, out double rem);
        return (float)rem;
    }

    /// <summary>Share played, 0 to 1 (of the current loop when the loops are endless or not included).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = LoopDuration;
        if (includeLoops && loops >= 0)
        {
            double full = FullDuration;
            return full <= 0 ? (completed ? 1f : 0f) : (float)(position / full);
        }
        if (d <= 0) return completed ? 1f : 0f;
        Split(position, completed, out _, out double rem);
        return (float)(rem / d);
    }

    // ---------------- control ----------------

    /// <summary>Kills the tween where it is, or first completes it. Tweens inside a sequence are killed with their sequence only.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || parent != null) return;
        if (complete) Complete();
        if (killed) return;
        killed = true;
        playing = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end (of the current loop when the loops are endless), calls OnComplete and, with auto-kill, kills it.</summary>
    public void Complete()
    {
        if (killed || parent != null || completed) return;
        delayElapsed = delay;
        if (loops >= 0) GotoPosition(FullDuration, true, false);
        else
        {
            Split(position, false, out int loop, out _);
            GotoPosition((double)(loop + 1) * LoopDuration, true, true);
        }
    }

    /// <summary>Back to the start (delay included) and playing. A killed tween stays dead.</summary>
    public void Restart()
    {
        if (killed || parent != null) return;
        if (started) GotoPosition(0, false, false);
        completed = false;
        delayElapsed = 0;
        playing = true;
    }

    /// <summary>Jumps to <paramref name="time"/> seconds (delay skipped, loops counted) and pauses, or plays on with <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (killed || parent != null) return;
        delayElapsed = delay;
        GotoPosition(Math.Max(0, time), true, false);
        if (!killed) playing = andPlay;
    }

    internal void SetPlaying(bool value)
    {
        if (!killed) playing = value;
    }

    // ---------------- time ----------------

    /// <summary>One update of a root tween by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (killed || !playing || completed) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoPosition(position + dt, true, false);
    }

    internal void GotoPosition(double newPos, bool callbacks, bool forceEnd)
    {
        if (killed) return;
        if (!started)
        {
            started = true;
            Startup();
            if (callbacks) onStart?.Invoke();
            if (killed) return;
        }
        double full = FullDuration;
        bool atEnd = forceEnd || newPos >= full;
        if (newPos >= full) newPos = full;
        if (newPos < 0) newPos = 0;
        double old = position;
        position = newPos;
        if (!atEnd) completed = false;
        Render(old, newPos, callbacks, atEnd);
        if (killed) return;
        if (callbacks) onUpdate?.Invoke();
        if (atEnd && !completed && !killed)
        {
            completed = true;
            if (callbacks) onComplete?.Invoke();
            if (parent == null && autoKill) Kill();
        }
    }

    /// <summary>Loop number and time within the loop at <paramref name="pos"/>; on a loop boundary
    /// <paramref name="atEnd"/> picks the end of the earlier loop rather than the start of the next.</summary>
    internal void Split(double pos, bool atEnd, out int loop, out double rem)
    {
        double d = LoopDuration;
        if (d <= 0)
        {
            loop = loops < 0 ? 0 : Math.Max(0, loops - 1);
            rem = 0;
            return;
        }
        loop = (int)Math.Floor(pos / d);
        rem = pos - loop * d;
        if (loops >= 0 && loop >= loops) { loop = loops - 1; rem = d; }
        else if (atEnd && rem <= 1e-9 && loop > 0) { loop--; rem = d; }
        if (rem < 0) rem = 0;
    }

    /// <summary>Progress 0..1 within a loop, mirrored on the backward loops of a yoyo.</summary>
    internal float LoopFraction(int loop, double rem)
    {
        double d = LoopDuration;
        float x = d <= 0 ? 1f : (float)Math.Clamp(rem / d, 0, 1);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) x = 1f - x;
        return x;
    }

    // ---------------- binding to scene objects ----------------

    internal void AddLink(SceneObject? obj)
    {
        if (obj == null) return;
        links ??= new List<SceneObject>(1);
        if (!links.Contains(obj)) links.Add(obj);
        if (parent != null) parent.AddLink(obj);
        else if (obj.IsDestroyed) Kill();   // bound to an object that is already gone: it never plays
    }

    internal bool IsLinkedTo(SceneObject obj) => links != null && links.Contains(obj);

    private static readonly ConcurrentDictionary<Type, Func<object, SceneObject?>?> OwnerReaders = new();

    /// <summary>The scene object whose component wrote the code of <paramref name="d"/>: the delegate's
    /// own target, or the component captured by its closure. Null for static code and plain objects.</summary>
    internal static SceneObject? OwnerOf(Delegate? d)
    {
        var target = d?.Target;
        switch (target)
        {
            case null: return null;
            case Component c: return c.sceneObject;
            case SceneObject o: return o;
        }
        var reader = OwnerReaders.GetOrAdd(target.GetType(), t => BuildOwnerReader(t, 0));
        return reader?.Invoke(target);
    }

    private static Func<object, SceneObject?>? BuildOwnerReader(Type closureType, int depth)
    {
        if (depth > 3 || closureType.GetCustomAttribute<CompilerGeneratedAttribute>() == null) return null;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var f in closureType.GetFields(Flags))
        {
            if (f.Name == "<>4__this" && typeof(Component).IsAssignableFrom(f.FieldType))
                return o => (f.GetValue(o) as Component)?.sceneObject;
        }
        foreach (var f in closureType.GetFields(Flags))
        {
            if (f.FieldType.GetCustomAttribute<CompilerGeneratedAttribute>() == null) continue;
            var inner = BuildOwnerReader(f.FieldType, depth + 1);
            if (inner != null) return o => f.GetValue(o) is { } v ? inner(v) : null;
        }
        return null;
    }
}

/// <summary>Fluent settings of tweens; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    /// <summary>Seconds to wait before the first loop starts (OnStart fires after it).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = Math.Max(0, seconds); return t; }
    /// <summary>Number of loops; −1 loops without end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (t.parent != null && t.loops < 0) t.loops = 1;
        t.loopType = loopType;
        return t;
    }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }
    /// <summary>Sets the target; a transform, component or scene object also binds the tween to its scene object.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        t.AddLink(target switch { Component c => c.sceneObject, SceneObject o => o, _ => null });
        return t;
    }
    /// <summary>Binds the tween to a scene object: destroying the object kills the tween.</summary>
    public static T SetLink<T>(this T t, SceneObject? obj) where T : Tween { t.AddLink(obj); return t; }
    /// <summary>With true the tween runs on unscaled (real) time, ignoring the clock's time scale.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.ignoreTimeScale = ignoreTimeScale; return t; }
    /// <summary>With false a completed tween stays alive (it can be restarted or sent elsewhere with Goto).</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }
    /// <summary>The end value counts from the start value (end = start + given), taken when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.SetRelative(relative); return t; }
    public static T Pause<T>(this T t) where T : Tween { t.SetPlaying(false); return t; }
    public static T Play<T>(this T t) where T : Tween { t.SetPlaying(true); return t; }
}
