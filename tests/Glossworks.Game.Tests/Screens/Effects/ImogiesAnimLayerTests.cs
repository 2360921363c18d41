/*
 * Checks the layer that pops emoji effects at given spots. Animate moves one of the layer's own
 * effects to a spot and plays it, while PlayEmogiesAllPosition makes a separate copy per spot
 * after a short wait; both rise as they play. The fixture builds short effects with a known
 * particle count, and the tests tell copies from templates by whether the layer lists them in
 * Emogies. The host's fixed seed makes the random choices repeatable.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Game.Tests.Screens.Effects;

public class ImogiesAnimLayerTests
{
    /// <summary>
    /// The X values all differ, so X alone identifies a spot even after an effect has risen in Y.
    /// </summary>
    private static readonly Vector3[] Spots =
    {
        new(-0.6f, 0.5f, 2f), new(0.6f, 0.5f, 2f), new(-0.5f, -0.4f, 2f), new(0.5f, -0.4f, 2f),
    };

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new(seed: 7);
        public readonly ImogiesAnimLayer Layer;
        public readonly SceneObject Holder;

        public Fixture(int templates = 3, Vector3[]? spots = null)
        {
            Host.FrameSeconds = 0.05f;
            var w = Host.World;
            Holder = w.CreateObject("EmojiLayer");
            var layer = new ImogiesAnimLayer();
            for (int i = 0; i < templates; i++)
            {
                var fx = w.CreateObject("Emoji" + i, Holder.transform);
                var ps = fx.AddComponent<ParticleSystem>();
                // With playOnAwake off, isPlaying tells that the layer started the effect.
                ps.playOnAwake = false;
                ps.loop = false;
                ps.duration = 0.2f;
                ps.rateOverTime = 0f;
                ps.startLifetime = 1f;
                ps.startSpeed = 0f;
                ps.simulationSpace = ParticleSimulationSpace.Local;
                // With a zero rate this single burst is the only source, so a fresh effect holds
                // exactly 2 particles, which live for 1 s.
                ps.bursts.Add(new ParticleBurst(0f, 2));
                layer.Emogies.Add(ps);
            }
            // Null selects the four default spots, while an empty array really means none.
            foreach (var (p, i) in (spots ?? Spots).Select((p, i) => (p, i)))
            {
                var s = w.CreateObject("Spot" + i, Holder.transform);
                s.transform.position = p;
                layer.Positions.Add(s.transform);
            }
            Layer = (ImogiesAnimLayer)Holder.AddComponent(layer);
            Host.Step();
        }

        public ParticleSystem[] Copies => Host.World.FindObjectsOfType<ParticleSystem>().Where(p => !Layer.Emogies.Contains(p)).ToArray();
    }

    [Fact]
    public void Animate_plays_one_of_the_effects_itself_at_a_spot_and_lets_it_rise()
    {
        var f = new Fixture();
        f.Layer.Animate();
        var played = f.Layer.Emogies.Where(p => p.isPlaying).ToArray();
        var fx = Assert.Single(played);
        var at = fx.transform.position;
        var spot = Assert.Single(Spots, s => MathF.Abs(s.X - at.X) < 1e-4f && MathF.Abs(s.Z - at.Z) < 1e-4f);
        Assert.Equal(spot.Y, at.Y, 1e-4f);

        f.Host.Step();
        Assert.True(fx.particleCount > 0);
        Assert.Empty(f.Copies);
        f.Host.Run(1f);
        // About 1.05 s in, the effect is still on its way up; by 2.1 s it must have stopped
        // exactly at RiseHeight, with X unchanged.
        Assert.InRange(fx.transform.position.Y, spot.Y + 0.05f, spot.Y + 0.25f);
        f.Host.Run(1.05f);
        Assert.Equal(spot.Y + ImogiesAnimLayer.RiseHeight, fx.transform.position.Y, 1e-4f);
        Assert.Equal(spot.X, fx.transform.position.X, 1e-4f);
    }

    [Fact]
    public void Animate_over_many_stages_visits_every_spot_and_every_effect()
    {
        var f = new Fixture();
        var spotsSeen = new HashSet<int>();
        var effectsSeen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            f.Layer.Animate();
            // A time of 0 picks out the effect that was started just now, before any frame has
            // advanced it.
            var fx = f.Layer.Emogies.First(p => p.time == 0f && p.isPlaying);
            effectsSeen.Add(f.Layer.Emogies.IndexOf(fx));
            var at = fx.transform.position;
            spotsSeen.Add(Array.FindIndex(Spots, s => MathF.Abs(s.X - at.X) < 1e-4f && MathF.Abs(s.Y - at.Y) < 1e-4f));
            // 2.5 s outlasts both the rise and the particles, so the next round starts with
            // nothing in motion.
            f.Host.Run(2.5f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, spotsSeen.Order());
        Assert.Equal(new[] { 0, 1, 2 }, effectsSeen.Order());
        Assert.Empty(f.Copies);
    }

    [Fact]
    public void Popping_at_all_spots_makes_one_rising_copy_per_spot_within_half_a_second()
    {
        var f = new Fixture();
        f.Layer.PlayEmogiesAllPosition();
        f.Host.Step();
        Assert.Empty(f.Copies);   // each waits at least 0.1 s
        // Together with the step above this makes 0.55 s, enough for the longest wait, while the
        // earliest copies still have living particles.
        f.Host.Run(0.5f);
        var copies = f.Copies;
        Assert.Equal(Spots.Length, copies.Length);
        foreach (var spot in Spots)
        {
            // Y is left out of the match because the copies started at different times and have
            // risen by different amounts.
            var c = Assert.Single(copies, c => MathF.Abs(c.transform.position.X - spot.X) < 1e-4f && MathF.Abs(c.transform.position.Z - spot.Z) < 1e-4f);
            Assert.True(c.isPlaying);
            Assert.Same(f.Holder.transform, c.transform.parent);
            Assert.InRange(c.transform.position.Y, spot.Y, spot.Y + ImogiesAnimLayer.RiseHeight);
        }
        Assert.DoesNotContain(f.Layer.Emogies, p => p.isPlaying);
    }

    [Fact]
    public void A_copy_made_while_its_template_pops_starts_with_its_own_emojis_only()
    {
        var f = new Fixture(templates: 1);
        f.Layer.Animate();
        f.Host.Step();
        Assert.Equal(2, f.Layer.Emogies[0].particleCount);
        f.Layer.PlayEmogiesAllPosition();
        f.Host.Run(0.55f);
        // The template had 2 live particles when it was copied; a copy that took them over would
        // show 4 after its own burst.
        Assert.All(f.Copies, c => Assert.Equal(2, c.particleCount));
    }

    [Fact]
    public void Copies_remove_themselves_when_their_emojis_are_gone_and_the_effects_stay()
    {
        var f = new Fixture();
        f.Layer.PlayEmogiesAllPosition();
        // The last pop comes after about 0.5 s and its particles live 1 s, so 3 s leaves ample
        // time for the copies to go.
        f.Host.Run(3f);
        Assert.Empty(f.Copies);
        Assert.All(f.Layer.Emogies, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void A_layer_with_no_effects_or_no_spots_does_nothing()
    {
        // One layer has spots but no effects, the other effects but no spots; picking from either
        // empty list must not throw.
        foreach (var f in new[] { new Fixture(templates: 0), new Fixture(spots: Array.Empty<Vector3>()) })
        {
            f.Layer.Animate();
            f.Layer.PlayEmogiesAllPosition();
            f.Host.Run(1f);
            Assert.Empty(f.Copies);
            Assert.DoesNotContain(f.Layer.Emogies, p => p.isPlaying);
        }
    }

    [Fact]
    public void Destroying_the_layer_ends_the_waiting_pops()
    {
        var f = new Fixture();
        f.Layer.PlayEmogiesAllPosition();
        // Only the component is destroyed. The holder and its templates remain, so the absence of
        // copies shows that the waiting pops were cancelled.
        f.Host.World.DestroyComponent(f.Layer);
        f.Host.Run(1f);
        Assert.Empty(f.Copies);
    }
}
