/*
 * Tests CatmullRomPath directly and through TweenPath. PointAt takes a share of the arc length and
 * Evaluate takes the curve parameter, and the two differ as soon as the waypoints are unevenly
 * spaced.
 */
using System.Numerics;
using Glossworks.Engine.Tweening;

namespace Glossworks.Engine.Tests.Tweening;

public class PathTests
{
    // uneven spacing: by curve parameter the halfway point would be the middle waypoint (x = 1)
    private static readonly Vector3[] Uneven = { new(0, 0, 0), new(1, 0, 0), new(4, 0, 0) };

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 4f)]
    public void Fractions_are_shares_of_the_arc_length(float fraction, float x)
    {
        var path = new CatmullRomPath(Uneven, 10);
        // The waypoints lie on one line from 0 to 4, so a fraction of 0.25 is x = 1, and 1.5 is
        // held at the end.
        Assert.Equal(4f, path.Length, 3);
        var p = path.PointAt(fraction);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(0f, p.Y, 5);
    }

    [Fact]
    public void The_curve_goes_through_every_waypoint()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 1, 1), new Vector3(4, -1, 2) };
        var path = new CatmullRomPath(pts, 10);
        for (int i = 0; i < pts.Length; i++)
            Assert.True(Vector3.Distance(pts[i], path.Evaluate(i / 3f)) < 1e-4f);
        Assert.True(path.Length > Vector3.Distance(pts[0], pts[^1]));
    }

    [Fact]
    public void A_paused_path_tween_can_be_sampled_without_moving_its_object()
    {
        var h = new HeadlessHost();
        var carrier = h.World.CreateObject("carrier").transform;
        carrier.position = Uneven[0];
        var tween = carrier.TweenPath(Uneven, 5f).Pause();
        h.Steps(10);
        Assert.Equal(2f, tween.PathPointAt(0.5f).X, 1);
        Assert.Equal(Uneven[0], carrier.position);
        Assert.Equal(3, tween.path.Points.Count);       // the start is the first waypoint, not added twice

        // With a linear ease, 2.5 s of 5 s is half the length, x = 2. Goto moves the carrier
        // although the tween is paused.
        tween.SetEase(Ease.Linear).Goto(2.5f);
        Assert.Equal(2f, carrier.position.X, 1);
    }
}
