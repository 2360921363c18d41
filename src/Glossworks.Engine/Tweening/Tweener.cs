using System.Numerics;

namespace Glossworks.Engine.Tweening;

/// <summary>Arithmetic a value tween needs for a value type (lerp always; add, subtract and scale for relative and incremental tweens).</summary>
public sealed record TweenMath<T>(
    Func<T, T, float, T> Lerp,
    Func<T, T, T>? Add = null,
    Func<T, T, T>? Subtract = null,
    Func<T, float, T>? Scale = null);

public static class TweenMaths
{
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly TweenMath<double> Double = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly TweenMath<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly TweenMath<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly TweenMath<Color> Color = new(
        Engine.Color.LerpUnclamped,
        (a, b) => new Engine.Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a),
        (a, b) => new Engine.Color(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a),
        (a, k) => a * k);
    /// <summary>Spherical interpolation; relative means "then turn by", incremental loops keep turning.</summary>
    public static readonly TweenMath<Quaternion> Quaternion = new(
        (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t),
        (a, b) => System.Numerics.Quaternion.Normalize(a * b),
        (a, b) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(b) * a),
        null);
}

/// <summary>
/// A tween of one value from its start (read through the getter when the tween starts) to an end value,
/// written through the setter on every update. Special motions (shake, punch, jump) give their own
/// shape: the value at a point is computed from the start value and the eased progress.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    /// <summary>Computes a special motion: (start value, eased progress, raw progress of the loop) → value.</summary>
    public delegate T Shape(T start, float eased, float raw);

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private readonly Shape? _shape;
    private readonly float _duration;
    private T _start, _end;
    private bool _relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math, Ease ease, Shape? shape = null)
        : base(ease)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
        _duration = Math.Max(0, duration);
        _math = math;
        _shape = shape;
    }

    public T startValue => _start;
    public T endValue => _end;

    internal override void SetRelative(bool relative)
    {
        if (!started) _relative = relative;
    }

    internal override float LoopDuration => _duration;

    internal override void Startup()
    {
        _start = _getter();
        if (_relative && _math.Add != null) _end = _math.Add(_start, _end);
    }

    internal override void Render(double oldPos, double newPos, bool callbacks, bool atEnd)
    {
        Split(newPos, atEnd, out int loop, out double rem);
        float raw = LoopFraction(loop, rem);
        float e = Eases.Evaluate(ease, raw);
        T v = _shape != null ? _shape(_start, e, raw) : _math.Lerp(_start, _end, e);
        if (loopType == LoopType.Incremental && loop > 0 && _math.Add != null && _math.Subtract != null)
        {
            var change = _math.Subtract(_end, _start);
            if (_math.Scale != null) v = _math.Add(v, _math.Scale(change, loop));
            else for (int i = 0; i < loop; i++) v = _math.Add(v, change);
        }
        _setter(v);
    }
}

/// <summary>A move along a Catmull-Rom curve through waypoints; the curve is known from creation, so it can be sampled without playing.</summary>
public sealed class PathTween : Tween
{
    private readonly Action<Vector3> _setter;
    private readonly float _duration;

    internal PathTween(CatmullRomPath path, Action<Vector3> setter, float duration, Ease ease) : base(ease)
    {
        this.path = path;
        _setter = setter;
        _duration = Math.Max(0, duration);
    }

    public CatmullRomPath path { get; }

    /// <summary>The point at <paramref name="fraction"/> (0..1) of the path's length.</summary>
    public Vector3 PathPointAt(float fraction) => path.PointAt(fraction);

    internal override float LoopDuration => _duration;

    internal override void Render(double oldPos, double newPos, bool callbacks, bool atEnd)
    {
        Split(newPos, atEnd, out int loop, out double rem);
        _setter(path.PointAt(Eases.Evaluate(ease, LoopFraction(loop, rem))));
    }
}
