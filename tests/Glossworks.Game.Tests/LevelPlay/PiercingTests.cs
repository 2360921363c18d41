/*
 * Checks the piercing stage: which ring is shown, how finger travel turns it, and what the
 * close-up camera does meanwhile. AtPiercing brings a fixture to the point where the ring can be
 * turned; the tests then call Swipe, step once more and read the ring's rotation and the level's
 * state. Travel adds up over successive swipes, and 5000 pixels make the full turn from 180 to 360
 * degrees.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Cameras;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>The piercing stage: the chosen ring shows, finger travel turns it half a turn, the stage ends once.</summary>
public class PiercingTests
{
    /// <summary>A level with one painting stage and a piercing stage, played up to the moment the ring can be turned.</summary>
    private static PearlsFixture AtPiercing(PearcingPosition position = PearcingPosition.CentreBottom, bool contentScene = false)
    {
        // With no pearls the fixture puts in a single painting stage, which is the one that
        // SubLevelComplete skips below.
        var f = new PearlsFixture(Array.Empty<Vector3>(), piercing: true, position: position, contentScene: contentScene);
        // The content scene opens on its home screen, so play has to be started by a tap once the
        // blocker is gone.
        if (contentScene)
        {
            f.Host.Run(1f);                           // the touch blocker comes down
            f.Host.Tap(TestLevelKit.Centre);
            f.Kit.WaitForTool();
        }
        else f.Kit.StartPlay();
        f.Kit.Manager.SubLevelComplete();
        // Waits for both the piercing object and the tool, because a swipe made before the tool is
        // in play would come too early.
        Assert.True(f.Host.RunUntil(() => f.Piercing.sceneObject.activeSelf && f.Tool.IsBreshResetComplete, 5f));
        return f;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathx.Rad2Deg;

    /// <summary>
    /// Compares whole rotations, because Euler angles are ambiguous: 360 and 0 degrees are the same
    /// rotation and may read back as either. The half degree of tolerance takes up rounding.
    /// </summary>
    private static void AssertRingAt(PearlsFixture f, float xDegrees) =>
        Assert.True(AngleBetween(f.Piercing.PearceRing!.rotation, Mathx.Euler(xDegrees, 0f, 0f)) < 0.5f,
            $"ring at {f.Piercing.PearceRing!.eulerAngles}, expected x = {xDegrees}");

    public static TheoryData<PearcingPosition, string> Rings => new()
    {
        { PearcingPosition.LeftBottom, "RingLeft" },
        { PearcingPosition.CentreBottom, "RingCentre" },
        { PearcingPosition.RightBottom, "RingRight" },
        { (PearcingPosition)7, "RingCentre" },        // any other value keeps the level's own ring
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Position_picks_the_ring_and_the_others_stay_hidden(PearcingPosition position, string shown)
    {
        var f = AtPiercing(position);
        var p = f.Piercing;
        Assert.Equal(shown, p.PearceRing!.name);
        foreach (var ring in new[] { p.PearceRingLeft!, p.PearceRingCentre!, p.PearceRingRight! })
            Assert.Equal(ring.name == shown, ring.sceneObject.activeSelf);
        Assert.Equal(BrushType.Pearcing, f.Tool.brushType);
        Assert.False(f.Tool.HitPointObj!.activeSelf);
        AssertRingAt(f, 180f);
    }

    [Fact]
    public void Finger_travel_turns_the_ring_from_180_to_360_and_the_stage_ends_once_at_the_full_turn()
    {
        var f = AtPiercing();
        long levelBefore = f.Kit.User.level;

        // 2500 of 5000 pixels is a swipe of 0.5, and 180 + 0.5 × 180 = 270 degrees.
        f.Swipe(2500f);
        f.Host.Step();
        Assert.Equal(0.5f, f.Tool.SwipePercentage, 3);
        AssertRingAt(f, 270f);
        Assert.Equal(WorkStates.Pearcing, f.Level.currentWorkState);

        // 4990 pixels is a swipe of 0.998, or about 359.6 degrees on a straight line to 360. That
        // lies within the tolerance of AssertRingAt, so levelCleared and the work state are what
        // show that the turn is unfinished.
        f.Swipe(2490f);                              // 4990 pixels: not quite there
        f.Host.Step();
        Assert.False(f.Piercing.levelCleared);
        Assert.Equal(WorkStates.Pearcing, f.Level.currentWorkState);
        AssertRingAt(f, PearcingGamePlay.AngleFor(f.Tool.SwipePercentage));

        // Brings the total to 5010 pixels, just past the full turn.
        f.Swipe(20f);
        f.Host.Step();
        Assert.True(f.Piercing.levelCleared);
        AssertRingAt(f, 360f);
        Assert.Equal(WorkStates.Result, f.Level.currentWorkState);
        // Taken after the clear, so a second completion during the extra swipe would show as a
        // changed index.
        int workIndex = f.Level.workIndex;

        // the ring stays turned and the level is cleared only once, however long the finger goes on
        f.Swipe(600f);
        f.Host.Run(1f);
        Assert.Equal(workIndex, f.Level.workIndex);
        Assert.Equal(levelBefore + 1, f.Kit.User.level);
        AssertRingAt(f, 360f);
    }

    [Fact]
    public void Close_up_camera_looks_at_the_ring_while_it_turns_and_goes_away_after()
    {
        // The left ring differs from the centre ring the level starts with, so the camera checks
        // prove that it follows the chosen one.
        var f = AtPiercing(PearcingPosition.LeftBottom, contentScene: true);
        var rig = f.Kit.World.FindObjectOfType<CameraController>()!;
        var brain = f.Kit.World.FindObjectOfType<CameraBrain>()!;
        var custom = rig.customVCam!;
        Assert.True(custom.sceneObject.activeSelf);
        Assert.Same(f.Piercing.PearceRingLeft, custom.LookAt);
        Assert.Same(f.Piercing.PearceRingLeft, custom.Follow);
        f.Host.Run(1f);
        Assert.Same(custom, brain.ActiveVirtualCamera);

        // 5100 pixels is more than the full turn needs, so the stage is over when the camera is
        // checked.
        f.Swipe(5100f);
        f.Host.Step();
        Assert.True(f.Piercing.levelCleared);
        Assert.False(custom.sceneObject.activeSelf);
        Assert.NotSame(custom, brain.ActiveVirtualCamera);
    }
}
