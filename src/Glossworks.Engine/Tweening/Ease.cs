/*
 * Computes eased progress from linear progress, with no stored state, so equal inputs give equal
 * results. Evaluate settles the two ends first, then picks a formula by enum value; the bounce
 * cases share OutBounce and the flash cases share Pulse. Sequence.Map calls it to bend a whole
 * timeline and clamps the result, so overshoot is cut off there.
 */
namespace Glossworks.Engine.Tweening;

/// <summary>Easing curves: how a tween's progress maps to the value's progress.</summary>
public enum Ease
{
    /// <summary>
    /// Being first, Linear is the enum's zero value. A member added here also needs a case in
    /// Evaluate, whose default branch throws.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>
/// The standard (Penner) easing curves over t in [0, 1]. Every curve maps 0 to 0 and 1 to 1;
/// back and elastic curves overshoot in between (back with the classic overshoot 1.70158).
/// The flash curves pulse: the value rises along an envelope (linear, in-quad, out-quad or
/// in-out-quad) while dropping back to 0 <see cref="FlashCount"/> times on the way, so a fade
/// with a flash ease flickers before it settles.
/// </summary>
public static class Eases
{
    public const float BackOvershoot = 1.70158f;
    /// <summary>Number of pulses of the flash curves.</summary>
    public const int FlashCount = 2;

    public static float Evaluate(Ease e, float t)
    {
        // The ends must be exact, and some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float Pi = MathF.PI;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * Pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack:
            {
                const float c3 = BackOvershoot + 1f;
                // The subtracted square wins early on, so the value dips below 0: t = 0.5 gives
                // about -0.088.
                return c3 * t * t * t - BackOvershoot * t * t;
            }
            case Ease.OutBack:
            {
                const float c3 = BackOvershoot + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a full bounce at double speed and half height, mirrored in the
                // first half.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InElastic:
            {
                const float c4 = 2f * Pi / 3f;
                // The phase 10.75 makes the sine -1 at t = 1, so the negated product arrives at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            }
            case Ease.OutElastic:
            {
                const float c4 = 2f * Pi / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case Ease.InOutElastic:
            {
                const float c5 = 2f * Pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.Flash: return Pulse(t) * t;
            case Ease.InFlash: return Pulse(t) * t * t;
            case Ease.OutFlash: return Pulse(t) * (1f - (1f - t) * (1f - t));
            // Reuses the InOutQuad case as the envelope; t is already inside the range, so this
            // recurses only once.
            case Ease.InOutFlash: return Pulse(t) * Evaluate(Ease.InOutQuad, t);
            default: throw new ArgumentOutOfRangeException(nameof(e), e, "Unknown ease.");
        }
    }

    /// <summary>
    /// A raised cosine between 0 and 1. With two pulses it is 0 at t = 0.25 and 0.75, and 1 at t =
    /// 0, 0.5 and 1; a whole count is what makes it finish at 1.
    /// </summary>
    private static float Pulse(float t) => (1f + MathF.Cos(2f * MathF.PI * FlashCount * t)) / 2f;

    private static float OutBounce(float t)
    {
        // Since 7.5625 is 2.75 squared, the first parabola reaches 1 exactly at t = 1 / 2.75.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Re-centres t on the arc's lowest point, where the value is 0.75; both edges lie 0.5 /
        // 2.75 away, adding 0.25 to touch 1, so the arcs join without a jump.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
