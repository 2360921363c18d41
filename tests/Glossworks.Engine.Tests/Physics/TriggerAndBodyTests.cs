/*
 * Steps small headless worlds by hand and checks what physics reports and moves. The trigger tests
 * attach TriggerLog components that share one list, so comparing that list checks both who heard
 * an event and in what order. Enter, stay and exit depend on what the previous step found, so a
 * test moves something, steps once, compares, and clears the list before going on. The body tests
 * use a Rigidbody, with a collider only where the distance to a surface matters, and compare
 * velocity and position with values worked out by hand.
 */
using System.Numerics;
using static Glossworks.Engine.Tests.Physics.Shapes;

namespace Glossworks.Engine.Tests.Physics;

public class TriggerTests
{
    private const float Step = 0.02f;   // one physics step per frame

    /// <summary>
    /// Builds a world with one trigger sphere of radius 0.3, parked at z = -5 so that it touches
    /// nothing near the origin until a test moves it. The returned list is the one the probe's log
    /// writes to; pass it to Log for other objects.
    /// </summary>
    private static (HeadlessHost h, List<string> journal, SphereCollider probe, TriggerLog probeLog) Setup()
    {
        var h = new HeadlessHost();
        var journal = new List<string>();
        var probe = h.World.CreateObject("probe").AddComponent<SphereCollider>();
        probe.radius = 0.3f;
        probe.isTrigger = true;
        probe.transform.position = new Vector3(0, 0, -5);
        var log = probe.sceneObject.AddComponent<TriggerLog>();
        log.Journal = journal;
        return (h, journal, probe, log);
    }

    /// <summary>
    /// Adds the log to the collider's own object, since reports go to the components there, and
    /// points it at the shared list in place of its own.
    /// </summary>
    private static TriggerLog Log(Component c, List<string> journal)
    {
        var l = c.sceneObject.AddComponent<TriggerLog>();
        l.Journal = journal;
        return l;
    }

    [Fact]
    public void Enter_stay_and_exit_reach_both_objects_across_steps()
    {
        var (h, j, probe, _) = Setup();
        var box = h.World.CreateObject("box").AddComponent<BoxCollider>();
        Log(box, j);

        h.Step(Step);
        Assert.Empty(j);
        probe.transform.position = new Vector3(0, 0, -0.7f);   // 0.2 from the box face
        h.Step(Step);
        Assert.Equal(new[] { "probe:enter:box", "box:enter:probe" }, j);
        j.Clear();
        h.Step(Step);
        Assert.Equal(new[] { "probe:stay:box", "box:stay:probe" }, j);
        j.Clear();
        probe.transform.position = new Vector3(0, 0, -0.85f);  // 0.35 away: apart
        h.Step(Step);
        Assert.Equal(new[] { "probe:exit:box", "box:exit:probe" }, j);
        j.Clear();
        h.Step(Step);
        Assert.Empty(j);
    }

    /// <summary>
    /// The three ways a touched collider can vanish between two steps without moving.
    /// </summary>
    public enum Leave { Deactivated, ColliderDisabled, Destroyed }

    [Theory]
    [InlineData(Leave.Deactivated)]
    [InlineData(Leave.ColliderDisabled)]
    [InlineData(Leave.Destroyed)]
    public void A_collider_that_goes_away_while_inside_sends_exit(Leave how)
    {
        // The probe's centre is 0.1 in front of the quad with a radius of 0.3, so they touch. It
        // never moves in this test: each later event comes from the change to the lip alone.
        var (h, j, probe, _) = Setup();
        var lip = MeshObject(h.World, "lip", Quad(), Vector3.Zero);
        var lipLog = Log(lip, j);
        probe.transform.position = new Vector3(0.5f, 0.5f, -0.1f);
        h.Step(Step);
        Assert.Contains("probe:enter:lip", j);
        j.Clear();

        switch (how)
        {
            case Leave.Deactivated: lip.sceneObject.SetActive(false); break;
            case Leave.ColliderDisabled: lip.enabled = false; break;
            case Leave.Destroyed: h.World.DestroyImmediate(lip.sceneObject); break;
        }
        h.Step(Step);
        // the probe hears of it; the lip's own components hear only while their object is still live
        var expected = how == Leave.ColliderDisabled ? new[] { "probe:exit:lip", "lip:exit:probe" } : new[] { "probe:exit:lip" };
        Assert.Equal(expected, j);
        j.Clear();
        // The exit is sent once; a further step must not repeat it.
        h.Step(Step);
        Assert.Empty(j);
        if (how != Leave.Destroyed)
        {
            // Both switches are set back, which covers either case. Contact then starts afresh
            // with enter, not stay, because the pair was dropped when the lip went away.
            lip.sceneObject.SetActive(true); lip.enabled = true;
            h.Step(Step);
            Assert.Equal(new[] { "probe:enter:lip", "lip:enter:probe" }, j);
        }
        Assert.NotNull(lipLog);
    }

    /// <summary>
    /// The probe's radius is 0.3. At (-0.5, 0, 1) the floor quad is 1 away and the wall at x = 1 is
    /// 1.5 away, so nothing touches. At z = 0.2 the floor is 0.2 away, and at x = 0.8 the wall is
    /// 0.2 away, so both touch. The corner has no log, which is why only the probe's entry is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f, false)]    // inside the L's bounds but far from its walls
    [InlineData(-0.5f, 0.2f, true)]
    [InlineData(0.8f, 1f, true)]
    public void Sphere_triggers_touch_mesh_triangles_not_mesh_bounds(float x, float z, bool touching)
    {
        var (h, j, probe, _) = Setup();
        MeshObject(h.World, "corner", Corner(), Vector3.Zero);
        probe.transform.position = new Vector3(x, 0, z);
        h.Step(Step);
        Assert.Equal(touching ? new[] { "probe:enter:corner" } : Array.Empty<string>(), j);
    }

    /// <summary>
    /// Both boxes have half size 1, so unturned they meet up to a centre distance of 2: 1.9
    /// touches, 2.3 does not. Turned by 45 degrees about Y, the trigger's edge reaches √2 ≈ 1.414
    /// along X, so contact lasts up to about 2.414 and 2.3 touches.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, true)]
    [InlineData(45f, 2.3f, true)]    // the turned box's corner reaches further out
    [InlineData(0f, 2.3f, false)]
    public void Box_triggers_use_their_orientation(float turn, float x, bool touching)
    {
        var (h, j, probe, _) = Setup();
        probe.enabled = false;
        var trigger = h.World.CreateObject("needle").AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2, 2, 2);
        trigger.transform.rotation = Mathx.Euler(0, turn, 0);
        Log(trigger, j);
        var other = h.World.CreateObject("pearl").AddComponent<BoxCollider>();
        other.size = new Vector3(2, 2, 2);
        other.transform.position = new Vector3(x, 0, 0);
        h.Step(Step);
        Assert.Equal(touching ? new[] { "needle:enter:pearl" } : Array.Empty<string>(), j);
    }

    /// <summary>
    /// Two pairs overlap from the start and must stay silent: the tool's box with the tip below the
    /// same Rigidbody, and the loner's sphere with the box on its own object.
    /// </summary>
    [Fact]
    public void Colliders_of_one_object_or_one_body_never_trigger_each_other_and_the_body_hears_its_parts()
    {
        var (h, j, probe, _) = Setup();
        var tool = h.World.CreateObject("tool");
        tool.AddComponent<Rigidbody>().isKinematic = true;
        tool.AddComponent<BoxCollider>();
        Log(tool.transform, j);
        var tip = h.World.CreateObject("tip", tool.transform).AddComponent<SphereCollider>();
        tip.isTrigger = true;
        tip.radius = 1f;                                    // overlaps the tool's own box
        tip.transform.localPosition = new Vector3(0, 0, 1.2f);
        Log(tip, j);
        var loner = h.World.CreateObject("loner").AddComponent<SphereCollider>();
        loner.isTrigger = true;
        loner.sceneObject.AddComponent<BoxCollider>();
        loner.transform.position = new Vector3(10, 0, 0);
        Log(loner, j);

        h.Step(Step);
        Assert.Empty(j);
        // The tip spans z = 0.2 to 2.2 and the probe now starts at 2.1, while the tool's box ends
        // at 0.5. The tool still hears the contact, because it holds the body that the tip belongs
        // to, and it hears it after the tip itself.
        probe.transform.position = new Vector3(0, 0, 2.4f);   // touches the tip only
        h.Step(Step);
        Assert.Equal(new[] { "probe:enter:tip", "tip:enter:probe", "tool:enter:probe" }, j);
    }

    /// <summary>Made here so no reference to the object stays on the test's stack.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StepWithABoxThenDestroyIt(HeadlessHost h)
    {
        var box = h.World.CreateObject("box").AddComponent<BoxCollider>();
        box.transform.position = new Vector3(5, 0, 0);   // far from the probe: no contact to report later
        // This step must come before the destruction: it lets physics see the box, so that
        // anything remembered from the last step could still hold on to it.
        h.Step(Step);
        h.World.DestroyImmediate(box.sceneObject);
        return new WeakReference(box.sceneObject);
    }

    [Fact]
    public void A_destroyed_object_is_not_kept_alive_by_the_last_step_until_the_next_one()
    {
        // a scene left between two physics steps is collected at once (the host collects right after a scene change)
        var (h, _, _, _) = Setup();
        var box = StepWithABoxThenDestroyIt(h);
        // The first pass may only queue finalizers, so the test waits for them and collects again
        // before asking whether the object is gone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(box.IsAlive);
    }
}

public class RigidbodyTests
{
    /// <summary>
    /// The body has no collider, and gravity is off unless asked for, so only what the test applies
    /// can change its velocity.
    /// </summary>
    private static Rigidbody Body(HeadlessHost h, Vector3 at, bool gravity = false)
    {
        var b = h.World.CreateObject("body").AddComponent<Rigidbody>();
        b.transform.position = at;
        b.useGravity = gravity;
        return b;
    }

    /// <summary>
    /// Fifty steps of 0.02 s make one second, so the speed reaches 9.81. Velocity is updated before
    /// position in each step, so the distances add up as 1 + 2 + … + 50 = 1275 units of g·dt²,
    /// about 5.003 down rather than the exact 4.905.
    /// </summary>
    [Fact]
    public void Gravity_accelerates_a_free_body_step_by_step()
    {
        var h = new HeadlessHost();
        var b = Body(h, Vector3.Zero, gravity: true);
        for (int i = 0; i < 50; i++) h.Step(0.02f);
        Assert.Equal(-9.81f, b.velocity.Y, 3);
        // semi-implicit Euler: y = −g·dt²·n(n+1)/2
        Assert.Equal(-9.81f * 0.0004f * 1275f, b.transform.position.Y, 3);
        Assert.Equal(0f, b.transform.position.X);
    }

    /// <summary>
    /// Gravity, a direct impulse and an explosion whose radius covers the body are all applied
    /// while it is kinematic, and none may leave a trace in position or velocity.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_are_not_moved_or_pushed()
    {
        var h = new HeadlessHost();
        var b = Body(h, new Vector3(1, 2, 3), gravity: true);
        b.isKinematic = true;
        b.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        b.AddExplosionForce(400f, Vector3.Zero, 10f);
        for (int i = 0; i < 10; i++) h.Step(0.02f);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        Assert.Equal(Vector3.Zero, b.velocity);

        // One step of gravity lowers it by only about 0.004, so the check asks for any drop below
        // 2.
        b.isKinematic = false;                 // made dynamic, it falls
        h.Step(0.02f);
        Assert.True(b.transform.position.Y < 2f);
    }

    /// <summary>
    /// Worked for a force of 10, a mass of 2 and a step of 0.02: Force gives 10 / 2 · 0.02 = 0.1,
    /// Acceleration ignores mass and gives 10 · 0.02 = 0.2, Impulse gives 10 / 2 = 5, and
    /// VelocityChange gives 10 as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]        // F / m · dt
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]        // F / m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float expected)
    {
        var h = new HeadlessHost();
        var b = Body(h, Vector3.Zero);
        b.mass = 2f;
        b.AddForce(new Vector3(10, 0, 0), mode);
        h.Step(0.02f);
        Assert.Equal(expected, b.velocity.X, 4);
        // The body already moves with its new velocity in the step that applies the force.
        Assert.Equal(expected * 0.02f, b.transform.position.X, 5);
        h.Step(0.02f);
        Assert.Equal(expected, b.velocity.X, 4);   // forces last one step only
    }

    /// <summary>
    /// The strength falls off linearly: at distance 4 of 5 it is 10 · (1 − 4/5) = 2. In the last
    /// row the centre is lowered by 2 for the direction only, which becomes (1, 1, 0)/√2, while the
    /// strength still comes from the true distance 2. That is 6 in total, or 4.2426 on each axis.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 0f, 6f, 0f, 0f)]            // 10 · (1 − 2/5) along +X
    [InlineData(0f, 0f, -4f, 0f, 0f, 0f, -2f)]
    [InlineData(6f, 0f, 0f, 0f, 0f, 0f, 0f)]            // outside the radius
    [InlineData(2f, 0f, 0f, 2f, 4.2426407f, 4.2426407f, 0f)]  // lowered centre: thrown up and out
    public void Explosions_push_away_falling_off_to_the_radius(float x, float y, float z, float upwards, float vx, float vy, float vz)
    {
        var h = new HeadlessHost();
        var b = Body(h, new Vector3(x, y, z));
        // No step follows, so the impulse has to show in the velocity at once.
        b.AddExplosionForce(10f, Vector3.Zero, 5f, upwards, ForceMode.Impulse);
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), b.velocity) < 1e-4f, $"velocity {b.velocity}");
    }

    [Fact]
    public void Explosion_distance_is_to_the_bodys_nearest_collider_point()
    {
        var h = new HeadlessHost();
        var b = Body(h, new Vector3(3, 0, 0));
        b.sceneObject.AddComponent<SphereCollider>().radius = 1f;    // surface 2 from the explosion
        // The surface is 2 away, which gives 10 · (1 − 2/2.5) = 2. Measured to the body's
        // position, 3, the explosion would fall outside its radius and do nothing.
        b.AddExplosionForce(10f, Vector3.Zero, 2.5f, 0f, ForceMode.Impulse);
        Assert.True(Vector3.Distance(new Vector3(2f, 0, 0), b.velocity) < 1e-4f, $"velocity {b.velocity}");
    }
}
