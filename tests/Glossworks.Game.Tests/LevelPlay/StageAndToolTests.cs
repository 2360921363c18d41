/*
 * Plays hand-built levels in a headless host and checks how stages finish, how finger input moves
 * the handle and the tool, and when a key is placed and collected. Most tests get a loaded game
 * from Kit or KitWith, call StartPlay, feed pointer or raw touch input, advance the host and then
 * compare game state. Input has an effect only when the host steps, so the number and length of
 * the steps are part of what is tested. User data has to be set before LoadGame, because the level
 * is chosen and set up from it.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.Game.Tests.LevelPlay;

public class StageAndToolTests
{
    private static TestLevelKit Kit(long level, params StageSpec[] stages) => KitWith(level, 10, stages);

    /// <summary>
    /// Builds a loaded game in which every registered level has the same stages, so a test can
    /// choose any level number and still know what it will play. The piece count is set after the
    /// kit's constructor has registered the bad-lip factories; that works because a factory reads
    /// the count only when it runs.
    /// </summary>
    private static TestLevelKit KitWith(long level, int pieces, params StageSpec[] stages)
    {
        var kit = new TestLevelKit { BadLipPieceCount = pieces };
        kit.AddLevel("Levels/Level0", false, stages);
        for (int i = 1; i < kit.LevelsInOrder.Length; i++) kit.AddLevel("Levels/Level" + kit.LevelsInOrder[i], false, stages);
        // Comes before LoadGame because the kit reaches the game manager through a static call
        // that takes no world.
        kit.World.MakeCurrent();
        kit.User.level = level;
        kit.User.SelectedSkinToneIndex = 0;
        kit.LoadGame();
        return kit;
    }

    private static Vector3 Handle(TestLevelKit kit) => kit.Tool.mainControllerHandle.position;

    [Fact]
    public void A_stage_switches_off_a_mesh_deformer_on_its_lips_at_its_first_frame()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var original = w.CreateObject("LipOriginal");
        var play = w.CreateObject("LipPlay");
        var elsewhere = w.CreateObject("Other").AddComponent<MeshDeformer>();
        var deformers = new[] { original.AddComponent<MeshDeformer>(), play.AddComponent<MeshDeformer>() };
        w.CreateObject("Stage").AddComponent(new SubLevel { LipOriginal = original, LipPlay = play });
        // Checked before the first step, so that the false values afterwards can only come from
        // the stage's first frame and not from how the deformers were created.
        Assert.All(deformers, d => Assert.True(d.enabled));
        host.Step();
        Assert.All(deformers, d => Assert.False(d.enabled));
        Assert.True(elsewhere.enabled); // only the stage's own lips
    }

    /// <summary>
    /// The threshold rounds up to whole pieces: 90 percent of 5 is 4.5, so all 5 are needed, while
    /// 10 and 20 pieces need exactly 9 and 18.
    /// </summary>
    [Theory]
    [InlineData(10, 9)]
    [InlineData(5, 5)]
    [InlineData(20, 18)]
    public void Next_button_appears_once_ninety_percent_of_the_bad_lip_is_knocked_off(int pieces, int needed)
    {
        var kit = KitWith(1, pieces, StageSpec.BadLip, new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var stage = kit.Stage;
        var host = kit.Host;
        // sweep the handle from side to side across the row of pieces, checking every frame
        host.PointerDown(TestLevelKit.Centre);
        host.Step();
        float ppu = kit.PixelsPerUnit;
        var x = TestLevelKit.Centre.X;
        int frames = 0;
        // The aim line shrinks sideways movement to 0.32 at the depth of the pieces, so a handle
        // at 1.6 aims at about 0.51, just past the end of the row at 0.45. The later sweeps pass
        // over pieces already knocked off, which would show up as a count above the number of
        // pieces.
        foreach (float target in new[] { -1.6f, 1.6f, -1.6f, 1.6f })
        {
            // The frame limit is shared by all four sweeps and ends the loop if the handle gets
            // stuck. One full sweep of 3.2 units takes about 107 frames, so the limit leaves ample
            // room.
            while (MathF.Abs(Handle(kit).X - target) > 0.03f && frames++ < 2000)
            {
                // Moves the handle 0.03 units a frame, which is about 0.01 at the pieces. Their
                // diameter is 0.04, so the aim cannot jump over one between two frames.
                x += MathF.Sign(target - Handle(kit).X) * 0.03f * ppu;
                host.PointerMove(new Vector2(x, TestLevelKit.Centre.Y));
                host.Step();
                // Compared in both directions on each frame, so a button that comes one piece too
                // early fails just as one that comes too late.
                Assert.Equal(stage.completionCount >= needed, kit.NextButtonShown);
                foreach (var piece in stage.BadLipPieces)
                    if (!piece.IsDestroyed && piece.tag == "Untagged")
                    {
                        Assert.False(piece.GetComponent<Rigidbody>()!.isKinematic);   // it falls
                        Assert.Equal(LayerMask.NameToLayer("BrokenLipParticle"), piece.layer);
                    }
            }
        }
        Assert.Equal(pieces, stage.completionCount);      // each piece counts once
        Assert.True(kit.NextButtonShown);
        Assert.All(stage.BadLipPieces, p => Assert.Equal("Untagged", p.tag));
        // Knocked-off pieces live on for a while as falling bodies; this wait must outlast that
        // delay before the destroyed check can hold.
        host.Run(2.1f);
        Assert.All(stage.BadLipPieces, p => Assert.True(p.IsDestroyed));

        // Reaches the screen's OnNextClick through the listener that the scene builder attached.
        // The second stage is no pearl stage, so its work state is AddLayer.
        kit.Screen.NextButton!.onClick.Invoke();
        Assert.False(kit.NextButtonShown);
        Assert.Equal(WorkStates.AddLayer, kit.Level.currentWorkState);
    }

    /// <summary>
    /// Writes touch 0 straight into the input, which lets a test choose the phase itself, such as
    /// Stationary. The delta is zero even for Moved, so results rest on the phase and the position.
    /// </summary>
    private static void SetTouch(TestLevelKit kit, Vector2 at, TouchPhase phase) =>
        kit.World.Input.SetTouches(new[] { new Touch(0, at, Vector2.Zero, phase) });

    [Fact]
    public void Next_button_comes_after_the_stage_time_of_finger_movement_only()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 1f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var host = kit.Host;
        var p = TestLevelKit.Centre;
        SetTouch(kit, p, TouchPhase.Began);
        host.Step();
        // holding still for a long time does not bring the button closer
        SetTouch(kit, p, TouchPhase.Stationary);
        // Three times the stage time of 1 s, so the button would show by now if holding still
        // counted.
        host.Run(3f);
        Assert.False(kit.NextButtonShown);
        // 0.9 s of movement is not enough, a little more is
        float start = host.Clock.time;
        while (host.Clock.time - start < 0.9f)
        {
            p += new Vector2(0.5f, 0f);
            SetTouch(kit, p, TouchPhase.Moved);
            host.Step();
        }
        Assert.False(kit.NextButtonShown);
        SetTouch(kit, p, TouchPhase.Ended);
        // With the finger lifted, time adds nothing, but the 0.9 s gathered so far must also
        // survive: the eight frames below could not reach 1 s from zero.
        host.Run(2f);
        Assert.False(kit.NextButtonShown);
        // These frames have to cover the missing tenth of a second, so the count depends on the
        // host's default frame length. A shorter default frame would need more of them.
        for (int i = 0; i < 8; i++)
        {
            p -= new Vector2(0.5f, 0f);
            SetTouch(kit, p, TouchPhase.Moved);
            host.Step();
        }
        Assert.True(kit.NextButtonShown);
    }

    [Fact]
    public void Stage_without_a_time_never_offers_the_next_button()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 0f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        // The finger moves for 300 frames, so a time of zero has to mean that there is no button,
        // not that it is due at once.
        kit.Host.Drag(TestLevelKit.Centre, TestLevelKit.Centre + new Vector2(60, 40), frames: 300);
        Assert.False(kit.NextButtonShown);
    }

    [Fact]
    public void Rolling_stage_completes_once_when_the_finger_has_travelled_5000_pixels()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitNearByPath), new StageSpec(BrushType.HitThrough, 1f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var tool = kit.Tool;
        var host = kit.Host;
        var start = kit.Stage.BrushPathPoints[0].position;
        Assert.True(Vector3.Distance(start, tool.lipstickControllerHandle.transform.position) < 1e-4f);

        // 2500 px in any direction fill half the path
        host.PointerDown(TestLevelKit.Centre);
        host.Step();
        var p = TestLevelKit.Centre;
        for (int i = 0; i < 50; i++)
        {
            // Each move is 50 pixels long (30, 40), and every second one goes back. Fifty moves
            // make 2500 pixels of travel with no net displacement, which shows that path length is
            // counted and not the distance from the start.
            p += (i % 2 == 0 ? new Vector2(30, 40) : new Vector2(-30, -40));
            host.PointerMove(p);
            host.Steps(2);
        }
        Assert.Equal(0.5f, tool.SwipePercentage, 3);
        Assert.Equal(0, kit.Level.SubLevelIndex);
        var mid = tool.pathBrushTween!.PathPointAt(0.5f);
        Assert.Equal(mid.X, tool.lipstickControllerHandle.transform.position.X, 3);
        Assert.Equal(mid.X, tool.mainControllerHandle.position.X, 3);

        int workIndex = kit.Level.workIndex;
        // Adds 4000 pixels where 2500 are left. The surplus checks that further movement after the
        // end of the path does not complete the stage, or the one after it, a second time.
        for (int i = 0; i < 80; i++)
        {
            p += (i % 2 == 0 ? new Vector2(30, 40) : new Vector2(-30, -40));
            host.PointerMove(p);
            host.Steps(2);
        }
        host.PointerUp();
        host.Run(1.5f);
        Assert.Equal(workIndex + 1, kit.Level.workIndex);   // completed exactly once
        Assert.Equal(1, kit.Level.SubLevelIndex);
        Assert.Equal(WorkStates.AddLayer, kit.Level.currentWorkState);
        Assert.Single(kit.Screen.subLevelProgression, t => t.isOn);
    }

    [Fact]
    public void Drag_is_blocked_per_axis_at_the_handle_limits()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 5f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var host = kit.Host;
        var main = kit.Tool.mainControllerHandle;
        // Starts 0.05 short of the right limit at 2.1, so the first small move already crosses it.
        main.position = new Vector3(2.05f, -0.8f, main.position.Z);
        host.PointerDown(TestLevelKit.Centre);
        host.Steps(2);
        float ppu = kit.PixelsPerUnit;
        // 0.1 right (past 2.1) and 0.2 up: x stays, y moves
        host.PointerMove(TestLevelKit.Centre + new Vector2(0.1f * ppu, 0.2f * ppu));
        host.Steps(2);
        // The blocked step is dropped, not clamped: x stays at 2.05 and does not slide on to 2.1.
        Assert.Equal(2.05f, main.position.X, 4);
        Assert.Equal(-0.6f, main.position.Y, 3);
        // 0.1 left and 1.4 up (past 0.7): y stays, x moves
        host.PointerMove(TestLevelKit.Centre + new Vector2(0f, 1.6f * ppu));
        host.Steps(2);
        Assert.Equal(-0.6f, main.position.Y, 3);
        Assert.Equal(1.95f, main.position.X, 3);
        host.PointerMove(TestLevelKit.Centre + new Vector2(-0.4f * ppu, 1.6f * ppu));
        host.Steps(2);
        Assert.Equal(1.55f, main.position.X, 3);
        // y below −1.1 is blocked too
        host.PointerMove(TestLevelKit.Centre + new Vector2(-0.4f * ppu, 1.6f * ppu - 0.6f * ppu));
        host.Steps(2);
        Assert.Equal(-0.6f, main.position.Y, 3);
    }

    [Theory]
    [InlineData(0.05f, -1f)]
    [InlineData(0.95f, 1f)]
    public void Finger_resting_near_an_edge_nudges_the_handle_each_physics_step_up_to_the_limit(float at, float sign)
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 5f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var host = kit.Host;
        var main = kit.Tool.mainControllerHandle;
        var p = new Vector2(at * kit.World.Input.screenWidth, 960f);
        SetTouch(kit, p, TouchPhase.Began);
        // A frame of 0.02 s holds one physics step, so the loop below can expect exactly one nudge
        // of 0.05 per call.
        host.Step(0.02f);
        // Read after the first step, so that anything the beginning of the touch does to the
        // handle stays out of the comparison.
        float x0 = main.position.X;
        SetTouch(kit, p, TouchPhase.Stationary);
        for (int i = 1; i <= 10; i++)
        {
            host.Step(0.02f);
            Assert.Equal(x0 + sign * 0.05f * i, main.position.X, 3);
        }
        host.Run(5f);
        // After 5 s of nudging only the limit can have stopped the handle. A step that would cross
        // it is refused, so the handle may rest up to one nudge short of 2.1.
        Assert.InRange(MathF.Abs(main.position.X), 2.1f - 0.05f, 2.1f);
    }

    [Fact]
    public void Touch_that_begins_on_the_ui_moves_nothing_and_its_release_pulls_nothing()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 0.2f), new StageSpec(BrushType.HitNearByPath));
        kit.StartPlay();
        var host = kit.Host;
        var tool = kit.Tool;
        kit.UiRects.Add((new Vector2(400, 100), new Vector2(700, 300)));
        var main0 = tool.mainControllerHandle.position;
        host.Step();
        var tool0 = tool.lipstickControllerHandle.transform.position;
        // Begins inside the rectangle and ends far outside it: where the touch started decides,
        // even after the finger has left the interface.
        host.Drag(new Vector2(500, 200), new Vector2(900, 1500), frames: 60);
        Assert.Equal(main0, tool.mainControllerHandle.position);
        Assert.Equal(tool0, tool.lipstickControllerHandle.transform.position);

        // on a rolling stage such a touch advances nothing
        kit.Manager.SubLevelComplete();
        kit.WaitForTool();
        host.Drag(new Vector2(500, 200), new Vector2(900, 1500), frames: 60);
        Assert.Equal(0f, tool.SwipePercentage);
    }

    [Fact]
    public void Release_while_painting_moves_the_tool_halfway_back_to_the_handle()
    {
        var kit = Kit(1, new StageSpec(BrushType.HitThrough, 5f), new StageSpec(BrushType.HitThrough, 1f));
        kit.StartPlay();
        var host = kit.Host;
        var tool = kit.Tool;
        host.PointerDown(TestLevelKit.Centre);
        host.Step(0.02f);
        host.PointerMove(TestLevelKit.Centre + new Vector2(20, 10));
        host.Step(0.02f);
        var onLip = tool.lipstickControllerHandle.transform.position;
        Assert.Equal(TestLevelKit.LipRadius, Vector3.Distance(onLip, Vector3.Zero), 2);   // the tool sits where the cast touches the lip
        var handle = tool.mainControllerHandle.position;
        // Sends the release straight to the tool, outside a host step, because the next physics
        // step overwrites the halfway position before a test could read it.
        tool.HandleTouch(0, TestLevelKit.Centre + new Vector2(20, 10), (int)TouchPhase.Ended);
        var halfway = Vector3.Lerp(onLip, handle, 0.5f);
        Assert.True(Vector3.Distance(halfway, tool.lipstickControllerHandle.transform.position) < 1e-4f);
        Assert.False(tool.isUserHolding);
        // the next physics step puts it on the lip again
        host.PointerUp();
        // The handle has not moved since the release, so the same cast must give the same point on
        // the lip.
        host.Step(0.02f);
        Assert.True(Vector3.Distance(onLip, tool.lipstickControllerHandle.transform.position) < 1e-4f);
    }

    /// <summary>
    /// Each rejected row breaks one condition only: the level, the number of keys held, or the
    /// level of the last key. A failure therefore points to a single part of the rule.
    /// </summary>
    public static TheoryData<long, int, long, bool, bool> KeyCases => new()
    {
        // level, keys held, level of the last key, key placed, collected flag at start
        { 2, 0, 0, true, false },
        { 6, 2, 0, true, false },
        { 5, 0, 0, false, false },    // not a key level
        { 2, 3, 0, false, false },    // three keys held
        { 2, 0, 2, false, true },     // this level's key was collected before
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Key_is_placed_by_the_key_rule(long level, int held, long lastKeyLevel, bool placed, bool collectedFlag)
    {
        // Repeats the set-up of KitWith because the key data has to be written before LoadGame,
        // which already places the key when the first stage is a painting stage.
        var kit = new TestLevelKit();
        var stages = new[] { new StageSpec(BrushType.HitThrough, 1f), new StageSpec(BrushType.HitThrough, 1f) };
        kit.AddLevel("Levels/Level0", false, stages);
        for (int i = 1; i < kit.LevelsInOrder.Length; i++) kit.AddLevel("Levels/Level" + kit.LevelsInOrder[i], false, stages);
        kit.World.MakeCurrent();
        kit.User.level = level;
        kit.User.chestRoomOpenKeyCount = held;
        kit.User.lastKeyCollectedLevel = lastKeyLevel;
        kit.LoadGame();
        Assert.Equal(placed, kit.Level.keysInLip != null);
        Assert.Equal(collectedFlag, kit.Manager.KeyCollectedInLevel);
        if (placed)
            Assert.Single(kit.Level.keysInLip!.GetComponent<KeysInLip>()!.Keys, k => k.activeSelf);
    }

    [Fact]
    public void Key_waits_for_the_first_painting_stage_and_is_collected_by_the_tool()
    {
        var kit = Kit(2, new StageSpec(BrushType.HitNearByPath), new StageSpec(BrushType.HitThrough, 5f), new StageSpec(BrushType.HitThrough, 5f));
        Assert.Null(kit.Level.keysInLip);               // a rolling first stage places no key
        kit.StartPlay();
        kit.Manager.SubLevelComplete();
        // Gives the second stage time to start; the key object appears with it, before the tool
        // has come into play.
        kit.Host.Run(0.45f);
        var keyObj = kit.Level.keysInLip;
        Assert.NotNull(keyObj);
        kit.WaitForTool();

        // drag the handle to (1, −0.8), where the aim line passes through the key
        var host = kit.Host;
        host.PointerDown(TestLevelKit.Centre);
        host.Step();
        // The handle rests at (0, -0.8), so one unit to the right brings it to the position for
        // which the kit computed the key's place.
        host.PointerMove(TestLevelKit.Centre + new Vector2(1f * kit.PixelsPerUnit, 0f));
        host.Steps(3);
        host.PointerUp();
        host.Run(1f);

        Assert.Equal(1, kit.User.chestRoomOpenKeyCount);
        Assert.Equal(2, kit.User.lastKeyCollectedLevel);
        Assert.True(kit.Manager.KeyCollectedInLevel);
        // Collecting a key changes its collider child's tag from Key to Untagged. That mark finds
        // the key that was shown, since by now all three are inactive.
        var shown = keyObj!.GetComponent<KeysInLip>()!.Keys.Single(k => k.transform.GetChild(0).tag == "Untagged");
        Assert.False(shown.activeSelf);
        Assert.True(kit.Hud.keys[0].isOn);
        Assert.False(kit.Hud.keys[1].isOn);

        // a later stage places no second key
        kit.Manager.SubLevelComplete();
        // The third stage is a painting stage too and would qualify for a key, so the same
        // reference shows that the first one was kept.
        kit.Host.Run(0.5f);
        Assert.Same(keyObj, kit.Level.keysInLip);
    }
}
