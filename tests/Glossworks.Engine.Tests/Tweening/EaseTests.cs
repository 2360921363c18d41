/*
 * Compares Eases.Evaluate with fixed numbers in two ways. The first test runs over each member of
 * the Ease enum and checks only the ends, while the second checks chosen curves at points whose
 * values can be worked out by hand.
 */
using Glossworks.Engine.Tweening;

namespace Glossworks.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is tested at both ends without
    /// a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease e)
    {
        Assert.Equal(0f, Eases.Evaluate(e, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(e, 1f), 5);
        // just inside the ends the curve is near its end values (no jump at the edges)
        Assert.InRange(Eases.Evaluate(e, 1e-4f), -0.01f, 0.01f);
        // Only closeness is asked for, on either side of 1, because eases such as the Back family
        // leave the range from 0 to 1.
        Assert.InRange(Eases.Evaluate(e, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]       // 1 − cos(π/4)
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]      // sin(π/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]   // (1 − cos(π/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]         // 2^−5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]      // 2.70158/8 − 1.70158/4
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]       // first arc 7.5625 t²
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)] // (1 + OutBounce(0.5)) / 2
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]        // ½·sin(π/6) + 1
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.25f, 0f)]               // between two pulses the flash drops to 0
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.75f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    public void Eases_match_their_curves_at_known_points(Ease e, float t, float expected)
    {
        // Rows can be checked by hand: InOutQuart at 0.75 is 1 − 8·0.25⁴ = 0.96875, and InBounce
        // at 0.5 is 1 − OutBounce(0.5) = 0.234375. The InOut curves are mostly sampled at a
        // quarter or three quarters, since a symmetric one passes through 0.5 halfway whatever its
        // shape. Agreement is to four decimal places.
        Assert.Equal(expected, Eases.Evaluate(e, t), 4);
    }
}
