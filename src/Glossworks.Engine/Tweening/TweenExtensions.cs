using System.Numerics;

namespace Glossworks.Engine.Tweening;

/// <summary>
/// Tweens of transforms and materials. The target of each is the transform (or material); tweens of a
/// transform are bound to its scene object and die with it. Positions are world positions unless the
/// name says local; scales are local scales; shakes and punches move around the local start value and
/// return to it. Shake directions come from the world's seeded random numbers.
/// </summary>
public static class TweenExtensions
{
    private static TweenEngine EngineOf(Component c) => c.World.System<TweenEngine>();

    private static Tweener<T> Make<T>(Transform t, Func<T> get, Action<T> set, T end, float duration, TweenMath<T> math,
        Tweener<T>.Shape? shape = null) where T : struct
        => EngineOf(t).To(get, set, end, duration, math, shape).SetTarget(t);

    // ---- position ----
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.position, v => t.position = v, end, duration, TweenMaths.Vector3);
    public static Tweener<float> TweenMoveX(this Transform t, float x, float duration) =>
        Make(t, () => t.position.X, v => t.position = t.position with { X = v }, x, duration, TweenMaths.Float);
    public static Tweener<float> TweenMoveY(this Transform t, float y, float duration) =>
        Make(t, () => t.position.Y, v => t.position = t.position with { Y = v }, y, duration, TweenMaths.Float);
    public static Tweener<float> TweenMoveZ(this Transform t, float z, float duration) =>
        Make(t, () => t.position.Z, v => t.position = t.position with { Z = v }, z, duration, TweenMaths.Float);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, end, duration, TweenMaths.Vector3);
    public static Tweener<float> TweenLocalMoveX(this Transform t, float x, float duration) =>
        Make(t, () => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, x, duration, TweenMaths.Float);
    public static Tweener<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        Make(t, () => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, y, duration, TweenMaths.Float);
    public static Tweener<float> TweenLocalMoveZ(this Transform t, float z, float duration) =>
        Make(t, () => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, z, duration, TweenMaths.Float);

    // ---- rotation ----
    /// <summary>Turns to world Euler angles: the shortest way (<see cref="RotateMode.Fast"/>) or angle by angle.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, () => t.rotation, q => t.rotation = q, Mathx.Euler(euler), duration, TweenMaths.Quaternion)
            : Make(t, () => t.eulerAngles, e => t.rotation = Mathx.Euler(e), euler, duration, TweenMaths.Vector3);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, () => t.localRotation, q => t.localRotation = q, Mathx.Euler(euler), duration, TweenMaths.Quaternion)
            : Make(t, () => t.localEulerAngles, e => t.localRotation = Mathx.Euler(e), euler, duration, TweenMaths.Vector3);

    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Make(t, () => t.rotation, q => t.rotation = q, end, duration, TweenMaths.Quaternion);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Make(t, () => t.localRotation, q => t.localRotation = q, end, duration, TweenMaths.Quaternion);

    // ---- scale ----
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localScale, v => t.localScale = v, end, duration, TweenMaths.Vector3);
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    // ---- punch, jump, shake ----
    /// <summary>Kicks the scale by <paramref name="punch"/> and swings back to it, <paramref name="vibrato"/> half-swings
    /// dying away linearly; <paramref name="elasticity"/> (0..1) is how far the swings go past the start the other way.</summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(t, () => t.localScale, v => t.localScale = v, t.localScale, duration, TweenMaths.Vector3,
            (start, e, _) => start + punch * Punch(e, vibrato, elasticity)).SetEase(Ease.Linear);

    public static Tweener<Vector3> TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, t.localPosition, duration, TweenMaths.Vector3,
            (start, e, _) => start + punch * Punch(e, vibrato, elasticity)).SetEase(Ease.Linear);

    internal static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * Math.Max(1, vibrato) * t);
        if (s < 0) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1f - t);
    }

    /// <summary>Moves to <paramref name="end"/> (world) in <paramref name="numJumps"/> hops, each rising <paramref name="jumpPower"/>
    /// above the straight line; the ease shapes the travel, the hops are evenly spaced in time.</summary>
    public static Tweener<Vector3> TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Make(t, () => t.position, v => t.position = v, end, duration, TweenMaths.Vector3, JumpShape(end, jumpPower, numJumps));

    public static Tweener<Vector3> TweenLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, end, duration, TweenMaths.Vector3, JumpShape(end, jumpPower, numJumps));

    private static Tweener<Vector3>.Shape JumpShape(Vector3 end, float power, int jumps)
    {
        jumps = Math.Max(1, jumps);
        return (start, e, raw) =>
        {
            var p = start + (end - start) * e;
            float x = raw * jumps;
            float f = x - MathF.Floor(x);
            if (raw >= 1f) f = 0f;
            p.Y += power * 4f * f * (1f - f);
            return p;
        };
    }

    /// <summary>Shakes the local position: about <paramref name="vibrato"/> moves per second in directions that
    /// turn up to <paramref name="randomness"/> degrees away from straight back; fading out when asked; ends where it started.</summary>
    public static Tweener<Vector3> TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var pts = ShakePoints(t.World.Random, duration, strength, vibrato, randomness, fadeOut);
        return Make(t, () => t.localPosition, v => t.localPosition = v, t.localPosition, duration, TweenMaths.Vector3,
            (start, e, _) => start + SamplePoints(pts, e)).SetEase(Ease.Linear);
    }

    /// <summary>Shakes the local rotation by Euler offsets of up to <paramref name="strength"/> degrees (see <see cref="TweenShakePosition(Transform, float, float, int, float, bool)"/>).</summary>
    public static Tweener<Quaternion> TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener<Quaternion> TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var pts = ShakePoints(t.World.Random, duration, strength, vibrato, randomness, fadeOut);
        return Make(t, () => t.localRotation, q => t.localRotation = q, t.localRotation, duration, TweenMaths.Quaternion,
            (start, e, _) => start * Mathx.Euler(SamplePoints(pts, e))).SetEase(Ease.Linear);
    }

    internal static Vector3[] ShakePoints(GameRandom rng, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int n = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        var pts = new Vector3[n + 1];
        var dir = RandomDirection(rng);
        for (int i = 1; i < n; i++)
        {
            float k = fadeOut ? 1f - (i - 1) / (float)(n - 1) : 1f;
            pts[i] = dir * strength * k;
            var axis = Vector3.Cross(dir, RandomDirection(rng));
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            float angle = rng.Range(-randomness, randomness) * Mathx.Deg2Rad;
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
        }
        return pts;
    }

    private static Vector3 RandomDirection(GameRandom rng)
    {
        for (int i = 0; i < 32; i++)
        {
            var v = rng.insideUnitSphere;
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return Vector3.UnitX;
    }

    private static Vector3 SamplePoints(Vector3[] pts, float e)
    {
        float x = Math.Clamp(e, 0f, 1f) * (pts.Length - 1);
        int i = Math.Min((int)x, pts.Length - 2);
        return Vector3.Lerp(pts[i], pts[i + 1], x - i);
    }

    // ---- paths ----
    /// <summary>Moves through <paramref name="waypoints"/> (world) on a Catmull-Rom curve starting at the current position
    /// (which is left out when it already is the first waypoint); the curve is fixed when the tween is made.</summary>
    public static PathTween TweenPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10) =>
        MakePath(t, t.position, waypoints, v => t.position = v, duration, resolution);

    public static PathTween TweenLocalPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10) =>
        MakePath(t, t.localPosition, waypoints, v => t.localPosition = v, duration, resolution);

    private static PathTween MakePath(Transform t, Vector3 from, Vector3[] waypoints, Action<Vector3> set, float duration, int resolution)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        var pts = waypoints.Length > 0 && Vector3.DistanceSquared(waypoints[0], from) < 1e-10f
            ? waypoints
            : waypoints.Prepend(from).ToArray();
        return EngineOf(t).Path(new CatmullRomPath(pts, resolution), set, duration).SetTarget(t);
    }

    // ---- materials ----
    public static Tweener<Color> TweenColor(this Material m, Color end, float duration) =>
        Tweens.Engine.To(() => m.color, c => m.color = c, end, duration, TweenMaths.Color).SetTarget(m);

    public static Tweener<float> TweenFade(this Material m, float alpha, float duration) =>
        Tweens.Engine.To(() => m.color.a, a => m.color = m.color.WithAlpha(a), alpha, duration, TweenMaths.Float).SetTarget(m);

    /// <summary>Tweens the renderer's own material colour; bound to the renderer's object.</summary>
    public static Tweener<Color> TweenColor(this MeshRenderer r, Color end, float duration)
    {
        var m = r.material ?? throw new InvalidOperationException($"{r} has no material to tween.");
        return EngineOf(r).To(() => m.color, c => m.color = c, end, duration, TweenMaths.Color).SetTarget(m).SetLink(r.sceneObject);
    }

    public static Tweener<float> TweenFade(this MeshRenderer r, float alpha, float duration)
    {
        var m = r.material ?? throw new InvalidOperationException($"{r} has no material to tween.");
        return EngineOf(r).To(() => m.color.a, a => m.color = m.color.WithAlpha(a), alpha, duration, TweenMaths.Float).SetTarget(m).SetLink(r.sceneObject);
    }
}
