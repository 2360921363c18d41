/*
 * Checks the components that find paintable surfaces in a world and paint them: one along the line
 * between two points, one around its own position. Tests place the points, let the host take a
 * step of 0.02 s, and then read the painter's last-hit fields and the surface's canvas. A painter
 * keeps a stroke open from one step to the next, so what happened in the step before decides
 * whether two hits are joined.
 */
using System.Numerics;
using Glossworks.Engine.Painting;
using static Glossworks.Engine.Tests.Painting.PaintFixtures;

namespace Glossworks.Engine.Tests.Painting;

public class PainterTests
{
    /// <summary>
    /// A ready scene: a quad lip at z = 0 and a line along z from −3 to 2 that goes through it. The
    /// line ends beyond z = 1, which leaves room for a second surface behind the lip.
    /// </summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly PaintableSurface Lip;
        public readonly Transform Handle, Mouth;
        public readonly HitThroughPainter Painter;

        public Rig(bool enabled = true)
        {
            var w = Host.World;
            Lip = PaintFixtures.Lip(w, size: 64);
            Handle = w.CreateObject("Handle").transform;
            Mouth = w.CreateObject("Mouth").transform;
            Handle.position = new Vector3(0, 0, -3);
            Mouth.position = new Vector3(0, 0, 2);
            var brush = w.CreateObject("Brush");
            Painter = new HitThroughPainter { brush = Solid(Color.black, 2f) };
            Painter.SetPoints(Handle, Mouth);
            brush.AddComponent(Painter);
            // Set after the painter is on its object, and before the first step, so a disabled rig
            // never paints.
            Painter.enabled = enabled;
        }

        /// <summary>
        /// Moves both ends together, so the line stays parallel to z and meets the quad at exactly
        /// (x, y).
        /// </summary>
        public void Aim(float x, float y)
        {
            Handle.position = new Vector3(x, y, -3);
            Mouth.position = new Vector3(x, y, 2);
        }
    }

    [Theory]
    // the quad spans x, y in [-1, 1] with uv (0,0) at the bottom-left
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-0.5f, 0.5f, 0.25f, 0.75f)]
    [InlineData(0.8f, -0.6f, 0.9f, 0.2f)]
    public void Hit_through_painter_paints_where_the_line_meets_the_quad(float x, float y, float u, float v)
    {
        var rig = new Rig();
        rig.Aim(x, y);
        rig.Host.Step(0.02f);
        Assert.True(rig.Painter.paintedThisStep);
        // For (0.8, −0.6) the hit is at u = 1.8 / 2 = 0.9 and v = 0.4 / 2 = 0.2.
        Assert.Equal(u, rig.Painter.lastHitUv.X, 3);
        Assert.Equal(v, rig.Painter.lastHitUv.Y, 3);
        Assert.Equal(0f, rig.Painter.lastHitPoint.Z, 3);
        Assert.Same(rig.Lip, rig.Painter.lastHitSurface);
        Assert.Same(rig.Lip.GetComponent<MeshCollider>(), rig.Painter.lastHitCollider);
        Assert.True(rig.Lip.canvas.GetPixel(new Vector2(u, v)).r < 0.01f);
        // At v = 0.5 the mirrored spot is the painted spot itself, so only cases away from the
        // middle can tell the two apart.
        if (Math.Abs(v - 0.5f) > 0.1f)
        {
            var (mx, my) = rig.Lip.canvas.UvToTexel(new Vector2(u, 1f - v));   // the other way up stays clean
            Assert.True(IsBase(rig.Lip.canvas, mx, my, Color.white));
        }
    }

    [Fact]
    public void Line_passes_through_other_colliders_and_ignores_surfaces_without_one()
    {
        var rig = new Rig();
        var card = rig.Host.World.CreateObject("StencilCard");
        // The card stands between the handle and the lip and is larger than the quad, so the line
        // has to cross it first.
        card.transform.position = new Vector3(0, 0, -1);
        card.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        // Lies on the line at z = 1, within its reach, so the missing collider is the only reason
        // it stays unpainted.
        var bare = Lip(rig.Host.World, "NoCollider", Quad(z: 1f), collider: false);
        rig.Host.Step(0.02f);
        Assert.Equal(new[] { rig.Lip }, rig.Painter.lastHits.Select(h => h.surface));
        Assert.Equal(0, bare.canvas.paintedTexels);
    }

    [Fact]
    public void Collider_on_a_child_paints_the_surface_of_its_parent()
    {
        var rig = new Rig();
        // With the parent's own collider off, a hit can only come from the child.
        rig.Lip.GetComponent<MeshCollider>()!.enabled = false;
        var child = rig.Host.World.CreateObject("LipCollider", rig.Lip.transform);
        // The child has no mesh filter, so its collider is given the mesh directly. It sits
        // exactly where the parent's quad is, so the uv of the hit also fits the parent's canvas:
        // (0.5, 0.5) becomes (0.75, 0.75).
        child.AddComponent<MeshCollider>().sharedMesh = Quad();
        rig.Aim(0.5f, 0.5f);
        rig.Host.Step(0.02f);
        Assert.Same(rig.Lip, rig.Painter.lastHitSurface);
        Assert.Equal(0.75f, rig.Painter.lastHitUv.X, 3);
        Assert.True(rig.Lip.canvas.GetPixel(new Vector2(0.75f, 0.75f)).r < 0.01f);
    }

    [Fact]
    public void Painter_joins_successive_hits_into_one_stroke()
    {
        var rig = new Rig();
        rig.Aim(-0.8f, 0f);
        rig.Host.Step(0.02f);
        rig.Aim(0.8f, 0f);   // a fast swipe between two physics steps
        rig.Host.Step(0.02f);
        var c = rig.Lip.canvas;
        // The swipe runs from u = 0.1 to 0.9. Two separate stamps of radius 2 would leave nearly
        // all of it white.
        for (float u = 0.1f; u <= 0.9f; u += 0.01f)
            Assert.True(c.GetPixel(new Vector2(u, 0.5f)).r < 0.5f, $"gap at u = {u}");
        // The full length is 0.8 in texture coordinates; the limit leaves some slack.
        Assert.True(rig.Painter.totalStrokeLengthUv > 0.75f);
    }

    [Fact]
    public void Disabled_painter_paints_nothing_and_does_not_join_across_the_pause()
    {
        var rig = new Rig(enabled: false);
        rig.Host.Step(0.02f);
        Assert.False(rig.Painter.paintedThisStep);
        Assert.Equal(0, rig.Lip.canvas.paintedTexels);

        rig.Painter.enabled = true;
        rig.Aim(-0.8f, 0f);
        rig.Host.Step(0.02f);
        // The step taken while disabled has to end the stroke. If the old hit at u = 0.1 were
        // kept, the next one at u = 0.9 would be joined to it through texel (32, 32).
        rig.Painter.enabled = false;
        rig.Aim(0.8f, 0f);
        rig.Host.Step(0.02f);
        rig.Painter.enabled = true;
        rig.Host.Step(0.02f);
        Assert.True(IsBase(rig.Lip.canvas, 32, 32, Color.white));
    }

    [Fact]
    public void Missing_the_lip_lifts_the_brush()
    {
        var rig = new Rig();
        rig.Aim(-0.8f, 0f);
        rig.Host.Step(0.02f);
        // The quad ends at y = 1, so this step hits nothing. The miss must end the stroke, just as
        // switching the painter off does.
        rig.Aim(0f, 5f);     // off the lip
        rig.Host.Step(0.02f);
        Assert.False(rig.Painter.paintedThisStep);
        rig.Aim(0.8f, 0f);
        rig.Host.Step(0.02f);
        Assert.True(IsBase(rig.Lip.canvas, 32, 32, Color.white));
    }

    [Fact]
    public void Line_that_stops_before_the_surface_does_not_paint_it()
    {
        var rig = new Rig();
        // The line now runs from z = −3 to −1 and the lip is at 0. It counts as a segment with an
        // end, not as an endless ray.
        rig.Mouth.position = new Vector3(0, 0, -1);  // both ends in front of the lip
        rig.Host.Step(0.02f);
        Assert.False(rig.Painter.paintedThisStep);
    }

    [Fact]
    public void Hit_through_paints_every_surface_on_the_line_nearest_first()
    {
        var rig = new Rig();
        // Created after the lip and placed behind it, at z = 1, so the order of the hits has to be
        // lip first.
        var back = Lip(rig.Host.World, "Back", Quad(z: 1f), size: 64);
        var hits = new List<PaintableSurface>();
        rig.Painter.Painted += (_, h) => hits.Add(h.surface);
        rig.Host.Step(0.02f);
        Assert.Equal(new[] { rig.Lip, back }, hits);
        // With this off, only the nearest hit is painted. The list is emptied first so that it
        // holds the second step alone.
        rig.Painter.paintAllHits = false;
        hits.Clear();
        rig.Host.Step(0.02f);
        Assert.Equal(new[] { rig.Lip }, hits);
    }

    [Fact]
    public void Painter_paints_in_the_colour_of_its_sphere_brush_and_tints_the_tip()
    {
        var rig = new Rig();
        var tip = new Material();
        // The rig's brush is black, so the colour holder on the painter's object has to win over
        // the brush's own colour. The same colour goes into the tip's material during the step.
        var colour = rig.Painter.sceneObject.AddComponent<SphereBrushColor>();
        colour.tipMaterial = tip;
        colour.color = new Color(0.2f, 0.9f, 0.3f);
        rig.Host.Step(0.02f);
        var p = rig.Lip.canvas.GetPixel(new Vector2(0.5f, 0.5f));
        Assert.Equal(0.2f, p.r, 2);
        Assert.Equal(0.9f, p.g, 2);
        Assert.Equal(new Color(0.2f, 0.9f, 0.3f), tip.GetColor("_Color"));
    }

    [Fact]
    public void Painter_without_a_colour_holder_paints_in_its_colour_material()
    {
        var rig = new Rig();
        var m = new Material { color = Color.blue };
        // There is no SphereBrushColor in this rig, so the material's colour takes the place of
        // the brush's black.
        rig.Painter.colorMaterial = m;
        rig.Host.Step(0.02f);
        Assert.True(rig.Lip.canvas.GetPixel(new Vector2(0.5f, 0.5f)).b > 0.99f);
    }

    [Fact]
    public void Stencil_on_the_painter_keeps_closed_parts_of_the_lip_clean()
    {
        var rig = new Rig();
        // Two texels side by side: the left half lets paint through, the right half is closed.
        rig.Painter.stencil = new StencilMask(Picture(2, 1, (x, _) => x == 0 ? Color.white : Color.clear));
        // Radius 40 around pixel (32, 32) reaches both texels read below, about 19.5 and 24.5
        // away, so only the stencil can keep the right one clean.
        rig.Painter.brush = Solid(Color.black, 40f);
        rig.Host.Step(0.02f);
        Assert.True(rig.Lip.canvas.GetPixel(new Vector2(0.2f, 0.5f)).r < 0.01f);
        Assert.True(IsBase(rig.Lip.canvas, 56, 32, Color.white));
    }

    [Fact]
    public void Spraying_painter_repeats_with_the_same_world_seed()
    {
        byte[] Run(int seed)
        {
            // The seed goes to the host and the painter is given no generator, so the dots have to
            // draw on the world's random numbers. Several steps also check that the sequence
            // repeats, not just its first values.
            var host = new HeadlessHost(seed: seed);
            var lip = Lip(host.World, size: 64);
            var o = host.World.CreateObject("Spray");
            var a = host.World.CreateObject("A").transform; a.position = new Vector3(0, 0, -2);
            var b = host.World.CreateObject("B").transform; b.position = new Vector3(0, 0, 2);
            var p = new HitThroughPainter { mode = PaintMode.Speckle, speckleDots = 6, speckleDotRadius = 1f, brush = Solid(Color.black, 12f) };
            p.SetPoints(a, b);
            o.AddComponent(p);
            host.Steps(3, 0.02f);
            // A copy of the bytes, so the result no longer depends on the canvas.
            return (byte[])lip.canvas.texture.pixels.Clone();
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, false)]
    public void Hit_nearby_painter_paints_the_nearest_spot_within_its_radius(float distance, bool paints)
    {
        var host = new HeadlessHost();
        var lip = Lip(host.World, size: 64);
        var roller = host.World.CreateObject("Roller");
        // In front of the quad at (0.5, −0.5), so the nearest point has uv (0.75, 0.25). With a
        // radius of 0.2, a distance of 0.1 is in reach and 0.3 is not.
        roller.transform.position = new Vector3(0.5f, -0.5f, -distance);
        var p = new HitNearbyPainter { radius = 0.2f, brush = Solid(Color.black, 2f) };
        roller.AddComponent(p);
        host.Step(0.02f);
        Assert.Equal(paints, p.paintedThisStep);
        Assert.Equal(paints, lip.canvas.GetPixel(new Vector2(0.75f, 0.25f)).r < 0.01f);
        if (paints) Assert.Equal(new Vector2(0.75f, 0.25f).X, p.lastHitUv.X, 3);
    }

    [Fact]
    public void Painter_sees_the_follower_already_on_its_target_in_the_same_step()
    {
        var host = new HeadlessHost();
        var lip = Lip(host.World, size: 64);
        var handle = host.World.CreateObject("ToolHandle").transform;
        var roller = host.World.CreateObject("Roller");
        var follow = roller.AddComponent<FollowTarget>();
        follow.target = handle;
        follow.offset = new Vector3(0, 0, -0.05f);
        roller.AddComponent(new HitNearbyPainter { radius = 0.1f, brush = Solid(Color.black, 2f) });
        // Lets the follower settle with the handle at the origin, so the painter's previous
        // position is the middle of the lip.
        host.Step(0.02f);
        handle.position = new Vector3(-0.5f, 0.5f, 0);
        // The follower has to move before the painter looks for a surface. In the other order the
        // painter would still be at the middle and leave uv (0.25, 0.75) unpainted. The offset of
        // 0.05 keeps the roller within its radius of 0.1.
        host.Step(0.02f);
        Assert.Equal(new Vector3(-0.5f, 0.5f, -0.05f), roller.transform.position);
        Assert.True(lip.canvas.GetPixel(new Vector2(0.25f, 0.75f)).r < 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 0.18f)]   // 1 − e^(−10·0.02)
    public void Follower_snaps_or_closes_the_gap_smoothly(float smoothing, float fractionAfterOneStep)
    {
        var host = new HeadlessHost();
        var target = host.World.CreateObject("Target").transform;
        var o = host.World.CreateObject("Follower");
        var f = o.AddComponent<FollowTarget>();
        f.smoothing = smoothing;
        f.target = target;
        // The follower starts at x = 0 and the gap is 1, so its x after one step is the fraction
        // closed. Smoothing 0 closes it at once; with 10 and a step of 0.02 s it is 1 − e^(−0.2),
        // about 0.18.
        target.position = new Vector3(1, 0, 0);
        host.Step(0.02f);
        Assert.Equal(fractionAfterOneStep, o.transform.position.X, 2);
    }
}
