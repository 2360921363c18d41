/*
 * Checks how pearls get fitted, from whole stages played with the finger down to a single needle
 * contact. PearlsFixture builds the level and turns a spot on the lip into pointer moves, while
 * local functions such as Check and Watch run after each frame to catch a wrong state that lasts
 * only briefly. The rule behind most cases is that numFittedPearlsPerTween lets one bob of the
 * needle fit one pearl and is back at 0 when the bob is over. completionCount follows the fitted
 * pearls and ends the stage when it reaches their number.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Platform;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Tests.LevelPlay;

/// <summary>Pearl stages played with the pointer: the needle follows the finger and each stitch bob fits at most one pearl.</summary>
public class PearlsTests
{
    /// <summary>
    /// The fixture creates its pearls in this order, so FourPearls[i] is the place of
    /// stage.Pearls[i]. OnLip works out z, which keeps each centre on the sphere.
    /// </summary>
    private static readonly Vector3[] FourPearls =
    {
        PearlsFixture.OnLip(-0.3f, -0.15f), PearlsFixture.OnLip(0.3f, -0.15f),
        PearlsFixture.OnLip(-0.2f, 0.15f), PearlsFixture.OnLip(0.25f, 0.15f),
    };

    [Fact]
    public void Four_pearls_end_the_stage_at_the_fourth_and_a_fitted_pearl_does_not_count_again()
    {
        var f = new PearlsFixture(FourPearls, piercing: true);
        var stage = f.PearlStage;
        f.Kit.StartPlay();
        Assert.Equal(BrushType.PearlStich, f.Tool.brushType);
        Assert.True(f.Tool.HitPointObj!.activeSelf);

        int Fitted() => stage.Pearls.Count(p => p.IsFitted);
        // Runs after each frame, so a count that runs ahead of the pearls or a swap that comes too
        // early fails at once. With three pearls fitted it expects a count of 3 and any state but
        // Pearcing.
        void Check()
        {
            Assert.Equal(Fitted(), stage.completionCount);
            // the stage ends (and the level swaps to the piercing stage) exactly when the last pearl is fitted
            Assert.Equal(Fitted() == 4, f.Level.currentWorkState == WorkStates.Pearcing);
        }

        for (int i = 0; i < 3; i++)
        {
            var pearl = stage.Pearls[i];
            // The pearl may be fitted while the handle is still on its way, and then until ends
            // the drag. Otherwise the drag stops on target and HoldUntil allows up to 3 s for a
            // bob to reach the pearl.
            f.DragHandleTo(FourPearls[i], Check, until: () => pearl.IsFitted);
            Assert.True(f.HoldUntil(() => pearl.IsFitted, eachFrame: Check), $"pearl {i} was never stitched");
            Assert.False(pearl.HintGO!.activeSelf);
            Assert.Equal(LayerMask.NameToLayer("Pearls"), pearl.GemGO!.layer);
        }
        Assert.Equal(3, Fitted());

        // back over the first, already fitted pearl: nothing more is counted and the stage goes on
        f.DragHandleTo(FourPearls[0], Check);
        // One second is five times the 0.2 s bob, which gives the needle ample chance to touch the
        // fitted pearl again.
        f.Hold(1f, Check);
        Assert.Equal(3, stage.completionCount);
        Assert.Equal(WorkStates.StartWithNewLip, f.Level.currentWorkState);

        // Here until matters for more than speed: the fit swaps the level to the piercing stage,
        // so the drag has to stop in that frame for the checks below to see the needle just
        // leaving.
        f.DragHandleTo(FourPearls[3], Check, until: () => stage.Pearls[3].IsFitted);
        Assert.True(f.HoldUntil(() => stage.Pearls[3].IsFitted, eachFrame: Check));
        Assert.Equal(WorkStates.Pearcing, f.Level.currentWorkState);
        Assert.False(f.Tool.IsBreshResetComplete);                 // the needle leaves at once
        Assert.All(stage.Pearls, p => Assert.False(p.HintGO!.activeSelf));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]     // a slow machine, or a raised time scale: the whole 0.2 s bob fits in one frame
    [InlineData(1f / 3f)]  // the longest frame the clock allows
    public void A_held_needle_stitches_its_pearl_however_long_the_frames(float frameSeconds)
    {
        var f = new PearlsFixture(FourPearls);
        var stage = f.PearlStage;
        f.Kit.StartPlay();
        var pearl = stage.Pearls[0];
        // the finger goes straight to where the handle aims at the pearl, then holds: every frame as long as the case says
        var target = PearlsFixture.HandleAimingAt(FourPearls[0]);
        var handle = f.Tool.mainControllerHandle.position;
        var from = TestLevelKit.Centre;
        // DragHandleTo is not used because it steps with the host's default frame length; here
        // each frame has to last frameSeconds.
        f.Host.PointerDown(from);
        f.Host.Step(frameSeconds);
        // One jump covers the whole way: the distance the handle lacks, in world units, times the
        // pixels per unit.
        f.Host.PointerMove(from + (target - new Vector2(handle.X, handle.Y)) * f.Kit.PixelsPerUnit);
        // The limit is game time and not a number of frames: 5 s is about 300 frames at 1/60 s but
        // only about 15 at 1/3 s.
        float end = f.Host.Clock.time + 5f;
        while (!pearl.IsFitted && f.Host.Clock.time < end) f.Host.Step(frameSeconds);
        Assert.True(pearl.IsFitted, $"with frames of {frameSeconds:0.###} s the pearl was never stitched");
        Assert.Equal(1, stage.completionCount);
    }

    [Fact]
    public void While_the_finger_is_held_the_needle_stays_on_the_lip_and_the_marker_sits_in_front_of_it()
    {
        var f = new PearlsFixture(FourPearls);
        f.Kit.StartPlay();
        var spot = PearlsFixture.OnLip(0.1f, 0.05f);
        f.DragHandleTo(spot);
        f.Hold(0.1f);
        var tool = f.Tool.lipstickControllerHandle.transform.position;
        // The lip sphere is centred on the origin, so the length of the tool's position is its
        // distance from the centre and must equal the radius to two decimals.
        Assert.Equal(TestLevelKit.LipRadius, tool.Length(), 2);   // on the lip sphere
        Assert.True(Vector3.Distance(spot, tool) < 0.02f, $"tool at {tool}, aimed at {spot}");
        var marker = f.Tool.HitPointObj!.transform.position;
        // The viewer is on the negative z side, so 0.05 less in z means in front of the tool.
        Assert.Equal(tool.Z - 0.05f, marker.Z, 2);
    }

    [Fact]
    public void Two_pearls_under_one_stitch_bob_are_fitted_one_bob_at_a_time()
    {
        var centre = PearlsFixture.OnLip(0f, -0.2f);
        // The pearls lie 0.03 to either side of the aim point, while needle and pearl touch within
        // 0.03 + 0.05 = 0.08. The needle therefore reaches both in one bob, and only the limit per
        // bob keeps them apart.
        var f = new PearlsFixture(new[] { PearlsFixture.OnLip(-0.03f, -0.2f), PearlsFixture.OnLip(0.03f, -0.2f) });
        var stage = f.PearlStage;
        f.Kit.StartPlay();

        int bobs = 0;
        bool wasPlaying = false;
        var fittedInBob = new int?[2];
        // Counts a bob at the change from not playing to playing, and notes for each pearl the bob
        // in which it was first seen fitted. It has to run after each frame, or a short gap
        // between two bobs would be missed and both pearls would get the same number.
        void Watch()
        {
            bool playing = PearlsFixture.StitchBobPlaying;
            if (playing && !wasPlaying) bobs++;
            wasPlaying = playing;
            for (int i = 0; i < 2; i++)
                if (stage.Pearls[i].IsFitted && fittedInBob[i] == null) fittedInBob[i] = bobs;
        }

        f.DragHandleTo(centre, Watch);
        Assert.True(f.HoldUntil(() => stage.Pearls.Any(p => p.IsFitted), eachFrame: Watch));
        Assert.Equal(1, stage.completionCount);
        // the first bob ends with one pearl fitted; the other one waits for the next bob
        Assert.True(f.HoldUntil(() => !PearlsFixture.StitchBobPlaying, eachFrame: Watch));
        Assert.Equal(1, stage.Pearls.Count(p => p.IsFitted));
        Assert.Equal(0, stage.numFittedPearlsPerTween);

        Assert.True(f.HoldUntil(() => stage.Pearls.All(p => p.IsFitted), eachFrame: Watch));
        Assert.NotEqual(fittedInBob[0], fittedInBob[1]);
        // This level has no piercing stage, so the last pearl leads straight to the result.
        Assert.Equal(WorkStates.Result, f.Level.currentWorkState);
    }

    public static TheoryData<string, bool> Contacts => new()
    {
        { "unfitted pearl", true },
        { "fitted pearl", false },
        { "pearl while this bob already fitted one", false },
        { "lip", false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Needle_contact_fits_only_an_unfitted_pearl_once_per_bob(string contact, bool fits)
    {
        var f = new PearlsFixture(new[] { PearlsFixture.OnLip(-0.3f, -0.15f), PearlsFixture.OnLip(0.3f, -0.15f) });
        var stage = f.PearlStage;
        var needle = stage.BrushDisplay!.GetComponent<PearlStichToolCollider>()!;
        var pearl = stage.Pearls[0];
        Collider other = pearl.GetComponentInChildren<Collider>()!;
        // "unfitted pearl" needs no case: it keeps the untouched pearl and its own collider from
        // above.
        switch (contact)
        {
            case "fitted pearl": pearl.Fit(); break;
            case "pearl while this bob already fitted one": stage.numFittedPearlsPerTween = 1; break;
            case "lip": other = f.Level.LipInitial!.GetComponent<Collider>()!; break;
        }
        // Taken before the contact, since a pearl fitted by the setup has to stay fitted although
        // Stitch returns false.
        bool wasFitted = pearl.IsFitted;
        f.Host.Run(0.2f);                         // past the haptics' minimum gap since start
        // Drops what the start or the setup played, so the list holds only what this one contact
        // causes.
        f.Haptics.Played.Clear();

        Assert.Equal(fits, needle.Stitch(other));

        // Calling Fit directly in the setup does not raise the count, so the "fitted pearl" case
        // expects 0 as well.
        Assert.Equal(fits ? 1 : 0, stage.completionCount);
        Assert.Equal(fits || wasFitted, pearl.IsFitted);
        if (fits)
        {
            Assert.Equal(1, stage.numFittedPearlsPerTween);
            Assert.Equal(new[] { (HapticType.LightImpact, false) }, f.Haptics.Played);
            Assert.False(pearl.HintGO!.activeSelf);
            Assert.Equal(LayerMask.NameToLayer("Pearls"), pearl.GemGO!.layer);
        }
        else Assert.Empty(f.Haptics.Played);
        Assert.False(stage.Pearls[1].IsFitted);
    }

    [Fact]
    public void Pearl_hint_blinks_without_end_until_the_pearl_goes_and_a_random_gem_colour_is_vivid()
    {
        var f = new PearlsFixture(new[] { PearlsFixture.OnLip(-0.3f, -0.15f), PearlsFixture.OnLip(0.3f, -0.15f) }, randomColours: true);
        var pearl = f.PearlStage.Pearls[0];
        var hint = pearl.HintGO!.GetComponent<MeshRenderer>()!;
        float Alpha() => hint.material!.color.a;

        // The samples fall at 0.5, 1, 1.25 and 2 s: alpha is near 0, near 1, about half and near 1
        // again, which fits a blink that repeats each second.
        f.Host.Run(0.5f);
        Assert.InRange(Alpha(), 0f, 0.02f);
        f.Host.Run(0.5f);
        Assert.InRange(Alpha(), 0.98f, 1f);
        f.Host.Run(0.25f);
        Assert.InRange(Alpha(), 0.42f, 0.58f);
        f.Host.Run(0.75f);                        // a second round: it loops
        Assert.InRange(Alpha(), 0.98f, 1f);

        var gem = pearl.GemGO!.GetComponent<MeshRenderer>()!.sharedMaterial!.color;
        float max = MathF.Max(gem.r, MathF.Max(gem.g, gem.b)), min = MathF.Min(gem.r, MathF.Min(gem.g, gem.b));
        Assert.Equal(1f, max, 3);                 // value 1
        // The smallest channel of a colour is value × (1 - saturation), here 1 × (1 - 0.9) = 0.1,
        // whatever the hue.
        Assert.Equal(0.1f, min, 3);               // saturation 0.9

        // Held before the pearl is destroyed, so that the sequence can still be asked afterwards
        // whether it has stopped.
        var blink = pearl.blinkSeq!;
        Assert.True(blink.IsActive());
        f.Kit.World.Destroy(pearl.sceneObject);
        f.Host.Step();
        Assert.False(blink.IsActive());
    }
}
