/*
 * Checks how a CameraBrain moves the real Camera according to the virtual cameras in its world:
 * which one it follows, how it blends from one to the next, and how Follow and LookAt targets
 * place and aim the view. Each test builds a Rig, adds virtual cameras through it and runs frames
 * on its host. The real camera is read after a step, since that is when changes to priorities,
 * active flags and targets reach it. A blend time of 0 turns a change into a cut, which keeps
 * selection and placement apart from blending.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Cameras;

namespace Glossworks.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public Rig(float blend = 0.5f)
        {
            var o = Host.World.CreateObject("Main Camera");
            Camera = o.AddComponent<Camera>();
            Brain = o.AddComponent<CameraBrain>();
            Brain.defaultBlend = blend;
        }
        /// <summary>
        /// The component is added first and set up afterwards, so a step must follow before the
        /// brain can act on these values.
        /// </summary>
        public VirtualCamera Virtual(string name, int priority, Vector3 at, float fov = 60f)
        {
            var v = Host.World.CreateObject(name).AddComponent<VirtualCamera>();
            v.Priority = priority; v.transform.position = at; v.fieldOfView = fov;
            return v;
        }
    }

    [Fact]
    public void Follows_the_highest_priority_active_virtual_camera()
    {
        var r = new Rig(blend: 0f);
        var low = r.Virtual("Low", 1, new Vector3(1, 0, 0));
        var high = r.Virtual("High", 5, new Vector3(2, 0, 0));
        r.Host.Step();
        Assert.Same(high, r.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), r.Camera.transform.position);

        high.sceneObject.SetActive(false);
        r.Host.Step();
        Assert.Same(low, r.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), r.Camera.transform.position);

        // With High inactive and Low at -1, the two cameras at priority 3 are left to compete.
        low.Priority = -1;
        var tieA = r.Virtual("TieA", 3, new Vector3(3, 0, 0));
        var tieB = r.Virtual("TieB", 3, new Vector3(4, 0, 0));
        r.Host.Step();
        Assert.Same(tieB, r.Brain.ActiveVirtualCamera); // on a tie the one activated last wins

        r.Host.World.Destroy(tieB.sceneObject);
        // Destroy called between frames takes effect at the end of the next frame, so the first
        // step may still see TieB and the second runs without it.
        r.Host.Step();
        r.Host.Step();
        Assert.Same(tieA, r.Brain.ActiveVirtualCamera);

        // one waiting in a template, or under an inactive parent, counts only once it is live and active
        var template = r.Host.World.CreateTemplate("Template");
        // Priorities 50 and 40 beat all the others, so TieA could not stay active below if either
        // of these two counted too early.
        template.AddComponent<VirtualCamera>().Priority = 50;
        var parent = r.Host.World.CreateObject("Parent");
        parent.SetActive(false);
        var nested = r.Host.World.CreateObject("Nested", parent.transform).AddComponent<VirtualCamera>();
        nested.Priority = 40;
        r.Host.Step();
        Assert.Same(tieA, r.Brain.ActiveVirtualCamera);
        parent.SetActive(true);
        r.Host.Step();
        Assert.Same(nested, r.Brain.ActiveVirtualCamera);
        high.sceneObject.SetActive(true);
        // A disabled component drops out just as an inactive object does. High, at 5, then beats
        // TieA at 3.
        nested.enabled = false;
        r.Host.Step();
        Assert.Same(high, r.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_first_camera_is_taken_at_once_and_a_change_blends_with_ease_in_out()
    {
        var r = new Rig(blend: 0.5f);
        // At 0.05 s a frame, the 0.5 s blend takes ten steps.
        r.Host.FrameSeconds = 0.05f;
        var a = r.Virtual("A", 1, new Vector3(0, 0, 0), fov: 40f);
        r.Host.Step();
        Assert.Equal(Vector3.Zero, r.Camera.transform.position);
        Assert.Equal(40f, r.Camera.fieldOfView);

        var b = r.Virtual("B", 2, new Vector3(10, 0, 0), fov: 80f);
        // The step that first sees B already counts towards the blend. Half way the eased share is
        // 0.5, so X is 5 and the field of view 40 + 0.5 * 40 = 60.
        r.Host.Steps(5); // 0.25 s: the middle of the blend
        Assert.True(r.Brain.IsBlending);
        Assert.Equal(5f, r.Camera.transform.position.X, 3);
        Assert.Equal(60f, r.Camera.fieldOfView, 3);

        r.Host.Step(); // 0.30 s: eased, so more than the linear 6 but short of the end
        // At t = 0.6 a curve of 1 - 4 * 0.4³ gives about 0.744, so X is near 7.4.
        Assert.InRange(r.Camera.transform.position.X, 6.01f, 9.99f);

        // This makes eleven steps, one more than the blend needs, so the end values must be met
        // exactly.
        r.Host.Steps(5);
        Assert.False(r.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), r.Camera.transform.position);
        Assert.Equal(80f, r.Camera.fieldOfView);
        _ = a; _ = b;
    }

    [Fact]
    public void A_blend_between_two_cameras_that_look_at_a_point_keeps_that_point_in_the_middle_of_the_view()
    {
        // a close-up from the front left of the subject, then a camera far back in front of it
        var r = new Rig(blend: 0.5f);
        r.Host.FrameSeconds = 0.05f;
        var subject = r.Host.World.CreateObject("Subject");
        subject.transform.position = new Vector3(0.4f, -0.5f, 0f);
        var near = r.Virtual("Near", 2, Vector3.Zero);
        near.Follow = near.LookAt = subject.transform;
        // Follow overrides the position given above: the near camera stands at the subject plus
        // this offset, (-1.3, -0.1, -2.3), and aims at the subject itself. The far one aims 0.6
        // above it.
        near.followOffset = new Vector3(-1.7f, 0.4f, -2.3f);
        var far = r.Virtual("Far", 1, new Vector3(0, 2, -15));
        far.LookAt = subject.transform;
        far.lookAtOffset = new Vector3(0, 0.6f, 0);
        r.Host.Step();
        Assert.Same(near, r.Brain.ActiveVirtualCamera);

        // Switching off the near camera starts the blend to the far one, and the ten steps below
        // cover all of it.
        near.sceneObject.SetActive(false);
        for (int i = 0; i < 10; i++)
        {
            r.Host.Step();
            // Aimed measures the share of the way the camera has come, and the expected aim point
            // rises by the same share: half way it lies 0.3 above the subject.
            var cam = r.Camera.transform;
            // the point it looks at lies between the two cameras' points, straight ahead
            var toAim = Vector3.Normalize(subject.transform.position + new Vector3(0, 0.6f, 0) * Aimed(cam.position) - cam.position);
            // A dot product of 0.9995 allows about 1.8 degrees of error. Blending position and
            // rotation independently would not ensure this, because the direction to the subject
            // changes as the camera moves.
            Assert.True(Vector3.Dot(cam.forward, toAim) > 0.9995f, $"step {i}: looks along {cam.forward}, the subject is along {toAim}");
        }
        Assert.False(r.Brain.IsBlending);

        // how far the aim has moved from the subject to the point above it, read from how far the camera has come
        float Aimed(Vector3 at) => Math.Clamp((at - (subject.transform.position + near.followOffset)).Length()
            / (far.transform.position - (subject.transform.position + near.followOffset)).Length(), 0f, 1f);
    }

    /// <summary>
    /// The expected values fit 4t³ up to the middle and its mirror image after it: 4 * 0.25³ =
    /// 0.0625, and 1 - 0.0625 = 0.9375 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_curve(float t, float expected) => Assert.Equal(expected, CameraBrain.EaseInOut(t), 4);

    [Fact]
    public void Follow_and_look_at_targets_place_and_aim_the_camera()
    {
        var r = new Rig(blend: 0f);
        var target = r.Host.World.CreateObject("Head");
        target.transform.position = new Vector3(1, 2, 3);
        var v = r.Virtual("Orbit", 1, Vector3.Zero);
        v.Follow = target.transform; v.LookAt = target.transform;
        // The offset is in world axes at first: (1, 2, 3) plus (0, 0, -4) puts the camera at (1,
        // 2, -1), looking along +Z.
        v.followOffset = new Vector3(0, 0, -4);
        r.Host.Step();
        Assert.Equal(new Vector3(1, 2, -1), r.Camera.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, r.Camera.transform.forward) < 1e-4f);

        target.transform.position = new Vector3(5, 2, 3);
        r.Host.Step();
        Assert.Equal(new Vector3(5, 2, -1), r.Camera.transform.position);

        v.followOffsetInTargetSpace = true;
        // The offset now turns with the target, so four units behind it means X = 5 - 4 = 1 with Z
        // still 3, and the camera looks along +X.
        target.transform.rotation = Mathx.Euler(0, 90, 0); // the target's back is now -X
        r.Host.Step();
        var p = r.Camera.transform.position;
        Assert.Equal(1f, p.X, 3); Assert.Equal(3f, p.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, r.Camera.transform.forward) < 1e-4f);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        var r = new Rig(blend: 0f);
        var target = r.Host.World.CreateObject("Target");
        target.transform.position = new Vector3(0, 0, 5);
        var v = r.Virtual("V", 1, new Vector3(0, 1, 0));
        v.LookAt = target.transform;
        r.Host.Step();
        var rot = r.Camera.transform.rotation;
        r.Host.World.Destroy(target);
        // The target lives until the end of the first step, so the second is the one that runs
        // without it. The last aim must then be kept, not reset.
        r.Host.Steps(2);
        Assert.Equal(rot, r.Camera.transform.rotation);
        Assert.Equal(new Vector3(0, 1, 0), r.Camera.transform.position);
    }
}
