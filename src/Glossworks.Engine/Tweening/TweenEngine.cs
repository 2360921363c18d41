using System.Numerics;

namespace Glossworks.Engine.Tweening;

/// <summary>
/// Runs the tweens of one world. Every frame, in the phase after delayed calls and timed sequences,
/// each playing tween advances by the frame's game time (or by real time when it was set to ignore
/// the time scale). Tweens created during that phase start on the next frame. Destroying a scene
/// object kills the tweens bound to it, including sequences that hold a tween bound to it.
/// </summary>
public sealed class TweenEngine : IWorldSystem
{
    private readonly List<Tween> _tweens = new();

    public TweenEngine(World world) { World = world; }

    public World World { get; }

    /// <summary>Ease of value tweens that are given none (sequences are linear).</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The live top-level tweens (not those inside sequences), in creation order.</summary>
    public IEnumerable<Tween> ActiveTweens => _tweens.Where(t => !t.killed && t.parent == null);

    /// <summary>Registers a tween made elsewhere (a new kind of tween) so that it plays.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.engine != null) return tween;
        tween.engine = this;
        _tweens.Add(tween);
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence());

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math,
        Tweener<T>.Shape? shape = null) where T : struct
    {
        var t = Add(new Tweener<T>(getter, setter, end, duration, math, defaultEase, shape));
        t.AddLink(Tween.OwnerOf(setter) ?? Tween.OwnerOf(getter));
        return t;
    }

    public PathTween Path(CatmullRomPath path, Action<Vector3> setter, float duration)
    {
        var t = Add(new PathTween(path, setter, duration, defaultEase));
        t.AddLink(Tween.OwnerOf(setter));
        return t;
    }

    /// <summary>Kills every top-level tween whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.killed || t.parent != null) continue;
            if (!Equals(t.id, idOrTarget) && !Equals(t.target, idOrTarget)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether a top-level tween with this id is active, unpaused and not complete.</summary>
    public bool IsTweenPlaying(object id)
    {
        foreach (var t in _tweens)
            if (t.parent == null && t.IsPlaying() && Equals(t.id, id)) return true;
        return false;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.killed || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    void IWorldSystem.OnFrame(float dt)
    {
        float unscaled = World.Clock.unscaledDeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.killed || t.parent != null || !t.playing) continue;
            t.Step(t.ignoreTimeScale ? unscaled : dt);
        }
        _tweens.RemoveAll(t => t.killed || t.parent != null);
    }

    void IWorldSystem.OnObjectDestroyed(SceneObject obj)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.killed && t.parent == null && t.IsLinkedTo(obj)) t.Kill();
        }
    }
}

/// <summary>The tween engine of the current world (<see cref="World.Current"/>).</summary>
public static class Tweens
{
    public static TweenEngine Engine => World.Current.System<TweenEngine>();

    public static Sequence Sequence() => Engine.Sequence();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Float);
    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Double);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Vector2);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Vector3);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Color);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Engine.To(getter, setter, end, duration, TweenMaths.Quaternion);

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every update.</summary>
    public static Tweener<float> TweenValue(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Engine.To(() => from, onValue, to, duration, TweenMaths.Float);
    }

    public static Tweener<double> TweenValue(double from, double to, float duration, Action<double> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Engine.To(() => from, onValue, to, duration, TweenMaths.Double);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> of game time (a tween: it can be killed, paused, given an id).</summary>
    public static Sequence Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Engine.Sequence().AppendInterval(seconds).AppendCallback(callback);
    }

    public static int Kill(object idOrTarget, bool complete = false) => Engine.Kill(idOrTarget, complete);
    public static bool IsTweenPlaying(object id) => Engine.IsTweenPlaying(id);
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);
}
