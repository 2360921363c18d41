/*
 * Checks how a particle system emits, moves, ages and draws its particles, using a headless host
 * in place of a running game. Make configures a template and returns the live copy with its host.
 * Tests about timing set FrameSeconds and step the host, so counts follow from steps times frame
 * length. Tests about motion or shape mostly turn playOnAwake off and call Emit, then Simulate
 * where time must pass, so nothing else adds particles. Expected numbers hold only if lifetime and
 * duration are long enough for the span stepped through.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The base settings emit nothing, give no speed and a life of 1 s, so a test switches on only
    /// what it measures. The setup runs on the template before it is instantiated, so that values
    /// such as playOnAwake are in place when the copy starts. The returned component belongs to the
    /// copy, not the template.
    /// </summary>
    private static (HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem>? setup = null, int seed = 7)
    {
        var host = new HeadlessHost(seed: seed);
        var o = host.World.CreateTemplate("Fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0; ps.startSpeed = 0; ps.startLifetime = 1f;
        setup?.Invoke(ps);
        var live = host.World.Instantiate(o);
        return (host, live.GetComponent<ParticleSystem>()!);
    }

    /// <summary>
    /// At 20 particles a second a 0.05 s step is worth one particle, so six steps give 6. The 0.5 s
    /// life spans ten steps, but a particle is gone once its age reaches its lifetime, which leaves
    /// 9. The duration of 100 s keeps the run inside one cycle.
    /// </summary>
    [Fact]
    public void Continuous_emission_follows_the_rate_and_particles_die_after_their_lifetime()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 20f; p.startLifetime = 0.5f; p.duration = 100f; });
        host.FrameSeconds = 0.05f;
        host.Steps(6);            // 0.3 s at 20/s
        Assert.Equal(6, ps.particleCount);
        host.Steps(20);           // 1.3 s: only the last 0.5 s worth are alive
        Assert.Equal(9, ps.particleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.age < p.lifetime));
    }

    /// <summary>
    /// The 5 s life outlasts the 1.6 s run, so the count is the total ever emitted: 30 from the
    /// burst at 0 in the first step, 10 more once 0.5 s is passed, and nothing after the 1 s
    /// duration.
    /// </summary>
    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_non_looping_system_stops()
    {
        var (host, ps) = Make(p => { p.loop = false; p.duration = 1f; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0f, 30)); p.bursts.Add(new ParticleBurst(0.5f, 10)); });
        host.FrameSeconds = 0.1f;
        host.Step();
        Assert.Equal(30, ps.particleCount);
        host.Steps(5);
        Assert.Equal(40, ps.particleCount);
        host.Steps(10);
        Assert.Equal(40, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);   // its particles still live
    }

    /// <summary>
    /// The later burst is added first. After 0.3 s only the one at 0.2 s may have fired (3), and
    /// after 0.7 s both have (3 + 7 = 10).
    /// </summary>
    [Fact]
    public void Bursts_listed_out_of_order_fire_at_their_own_times()
    {
        var (host, ps) = Make(p => { p.loop = false; p.duration = 1f; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0.6f, 7)); p.bursts.Add(new ParticleBurst(0.2f, 3)); });
        host.FrameSeconds = 0.1f;
        host.Steps(3);
        Assert.Equal(3, ps.particleCount);
        host.Steps(4);
        Assert.Equal(10, ps.particleCount);
    }

    /// <summary>
    /// Loop is left at its default, which this test needs to be on. The burst falls due at 0.1, 0.6
    /// and 1.1 s, and the 10 s life keeps all 3 × 5 particles countable.
    /// </summary>
    [Fact]
    public void A_looping_system_repeats_its_bursts()
    {
        var (host, ps) = Make(p => { p.duration = 0.5f; p.startLifetime = 10f; p.bursts.Add(new ParticleBurst(0.1f, 5)); });
        host.FrameSeconds = 0.05f;
        host.Steps(30); // 1.5 s = three cycles
        Assert.Equal(15, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_down_and_drag_slows()
    {
        var (host, ps) = Make(p => { p.gravityModifier = 1f; p.playOnAwake = false; });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var v = ps.Particles[0].velocity;
        Assert.Equal(-9.81f * 0.5f, v.Y, 3);
        Assert.True(ps.Particles[0].position.Y < 0);

        // Drag takes a linear share of the speed in each simulated step: 1 - 1 × 0.25 = 0.75. An
        // exponential decay would leave about 0.779 and fail at this precision.
        var (_, d) = Make(p => { p.startSpeed = 10f; p.drag = 1f; p.playOnAwake = false; });
        d.Emit(1);
        float s0 = d.Particles[0].velocity.Length();
        d.Simulate(0.25f);
        Assert.Equal(s0 * 0.75f, d.Particles[0].velocity.Length(), 3);
        _ = host;
    }

    [Fact]
    public void Cone_emits_within_its_angle_along_the_objects_forward()
    {
        var (host, ps) = Make(p => { p.shape = ParticleShape.Cone; p.coneAngle = 20f; p.startSpeed = 1f; p.playOnAwake = false; });
        ps.transform.rotation = Mathx.Euler(0, 90, 0); // forward is +X
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, so it is clamped first. The start speed of 1 matters too, as a zero velocity
            // cannot be normalised.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitX), -1f, 1f)) * Mathx.Rad2Deg;
            Assert.True(angle <= 20.01f, $"angle {angle}");
        }
        _ = host;
    }

    /// <summary>
    /// Nothing is simulated after Emit, so these are the birth positions, given in world space. At
    /// speed 1 a Y velocity beyond ±0.5 means a direction more than 30 degrees above or below the
    /// horizontal.
    /// </summary>
    [Fact]
    public void Sphere_emits_inside_its_radius_in_every_direction()
    {
        var (host, ps) = Make(p => { p.radius = 0.3f; p.startSpeed = 1f; p.playOnAwake = false; });
        ps.transform.position = new Vector3(5, 0, 0);
        ps.Emit(300);
        var ps0 = ps.Particles.ToArray();
        Assert.All(ps0, p => Assert.True(Vector3.Distance(p.position, new Vector3(5, 0, 0)) <= 0.3001f));
        Assert.Contains(ps0, p => p.velocity.Y > 0.5f);
        Assert.Contains(ps0, p => p.velocity.Y < -0.5f);
        _ = host;
    }

    /// <summary>
    /// A radius of 0 puts the particle exactly on its object's origin, so exact equality works. The
    /// objects move only after emitting: the local particle is carried to x = 3, the world one
    /// stays at zero.
    /// </summary>
    [Fact]
    public void Local_space_particles_move_with_their_object_and_world_space_ones_stay()
    {
        var (_, local) = Make(p => { p.simulationSpace = ParticleSimulationSpace.Local; p.radius = 0; p.playOnAwake = false; });
        var (_, world) = Make(p => { p.simulationSpace = ParticleSimulationSpace.World; p.radius = 0; p.playOnAwake = false; });
        local.Emit(1); world.Emit(1);
        local.transform.position = new Vector3(3, 0, 0);
        world.transform.position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), local.WorldPositionOf(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_particles_and_destroy_when_done()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 50f; p.startLifetime = 0.2f; p.destroyWhenDone = true; });
        host.Steps(10);
        Assert.True(ps.particleCount > 0);
        ps.Stop();
        int before = ps.particleCount;
        host.Step();
        Assert.True(ps.particleCount <= before);
        // Half a second outlasts the 0.2 s life of the last particles. Only when they are gone
        // does the system stop playing and, with destroyWhenDone, destroy its object.
        host.Run(0.5f);
        Assert.False(ps.isPlaying);
        Assert.True(ps.sceneObject.IsDestroyed);

        var (h2, other) = Make(p => { p.rateOverTime = 50f; });
        h2.Steps(10);
        // Clearing removes the particles at once, so the system is no longer playing without
        // another step, and Play can start it again.
        other.Stop(clear: true);
        Assert.Equal(0, other.particleCount);
        Assert.False(other.isPlaying);
        other.Play();
        Assert.True(other.isPlaying);
    }

    /// <summary>
    /// Half of the 1 s life has passed, so the gradient's alpha is 0.5 and multiplies the start
    /// colour's alpha of 1. The size shrinks from 2 towards 2 × 0, which is 1 half way.
    /// </summary>
    [Fact]
    public void Colour_and_size_over_life()
    {
        var (_, ps) = Make(p =>
        {
            p.playOnAwake = false; p.startColor = new Color(1, 0.5f, 0, 1); p.startSize = 2f; p.endSizeFactor = 0f;
            p.colorOverLifetime = new ParticleGradient((0f, Color.white), (1f, Color.white.WithAlpha(0f)));
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), ps.ColorOf(p));
        Assert.Equal(1f, ps.SizeOf(p), 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_max_particles_caps()
    {
        // Each call builds a new host, so its random sequence starts afresh from the seed. It asks
        // for 80 particles and must get the cap of 50.
        float[] Xs(int seed)
        {
            var (_, ps) = Make(p => { p.playOnAwake = false; p.radius = 1f; p.maxParticles = 50; }, seed);
            ps.Emit(80);
            Assert.Equal(50, ps.particleCount);
            return ps.Particles.ToArray().Select(p => p.position.X).ToArray();
        }
        Assert.Equal(Xs(3), Xs(3));
        Assert.NotEqual(Xs(3), Xs(4));
    }

    [Fact]
    public void Mixed_shapes_take_cells_of_the_picture_strip_and_tumbling_particles_turn_their_face_and_edge()
    {
        var (host, ps) = Make(p => { p.loop = false; p.startLifetime = 5f; p.textureCells = 6; p.tumbleSpeedMax = 360f; p.bursts.Add(new ParticleBurst(0f, 60)); });
        host.FrameSeconds = 0.05f;
        host.Step();
        var born = ps.Particles.ToArray();
        Assert.All(born, p => Assert.InRange(p.cell, 0, 5));
        Assert.True(born.Select(p => p.cell).Distinct().Count() > 3, "the shapes are mixed");
        // The spin may go either way, hence the absolute value. Its size runs from a third of
        // tumbleSpeedMax (120) up to the full 360.
        Assert.All(born, p => Assert.InRange(MathF.Abs(p.tumbleVelocity), 120f - 1e-3f, 360f));
        Assert.All(born, p =>
        {
            var (u0, u1) = ps.CellOf(p);
            Assert.Equal(p.cell / 6f, u0, 5);
            Assert.Equal((p.cell + 1) / 6f, u1, 5);
        });
        host.Steps(10);
        var later = ps.Particles.ToArray();
        // Pairing by index works because the single burst of a non-looping system adds no
        // newcomers and the 5 s life lets nobody die within these steps.
        Assert.All(later.Zip(born), x => Assert.NotEqual(x.Second.tumble, x.First.tumble));
        // face on it shows whole and lit; edge on it is a thin sliver; its back is darker than its face
        Assert.Equal((1f, 1f), ParticleSystem.TumbleOf(new Particle { tumble = 0f, tumbleVelocity = 1f }));
        Assert.True(ParticleSystem.TumbleOf(new Particle { tumble = 90f, tumbleVelocity = 1f }).height < 0.1f);
        Assert.True(ParticleSystem.TumbleOf(new Particle { tumble = 180f, tumbleVelocity = 1f }).light < ParticleSystem.TumbleOf(new Particle { tumble = 0f, tumbleVelocity = 1f }).light);
    }

    /// <summary>
    /// With textureCells and tumbleSpeedMax left at their defaults, a particle must take cell 0,
    /// the full width of the picture from 0 to 1, and full height and light.
    /// </summary>
    [Fact]
    public void A_system_without_cells_or_tumbling_keeps_its_particles_flat_and_whole()
    {
        var (host, ps) = Make(p => { p.loop = false; p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0f, 10)); });
        host.Step();
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(0, p.cell);
            Assert.Equal((1f, 1f), ParticleSystem.TumbleOf(p));
            Assert.Equal((0f, 1f), ps.CellOf(p));
        });
    }
}
