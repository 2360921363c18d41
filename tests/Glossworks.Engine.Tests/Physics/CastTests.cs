/*
 * Checks ray casts, sphere casts and overlap queries against mesh, sphere and box colliders, and
 * the layer numbers that filter them. Apart from the layer table, each test calls Setup for a
 * fresh world, places colliders in it and compares hits with distances worked out by hand. Most go
 * through the PhysicsWorld that Setup returns, while a few use the static Physics class, which
 * works on the current world. The quads span -1 to 1 in x and y, so a hit's texture coordinate is
 * (x + 1) / 2, (y + 1) / 2 in the mesh's own space.
 */
using System.Numerics;
using static Glossworks.Engine.Tests.Physics.Shapes;

namespace Glossworks.Engine.Tests.Physics;

public class CastTests
{
    private static (HeadlessHost h, PhysicsWorld p) Setup()
    {
        var h = new HeadlessHost();
        return (h, h.World.System<PhysicsWorld>());
    }

    /// <summary>
    /// Compares points by the distance between them, not component by component, so rounding in a
    /// rotated or scaled pose does not fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0.75f, 0.25f)]
    [InlineData(-0.9f, 0.8f, 0.05f, 0.9f)]
    [InlineData(0.99f, 0.99f, 0.995f, 0.995f)]
    public void Ray_hits_come_nearest_first_with_the_texture_coordinate_of_the_point(float x, float y, float u, float v)
    {
        var (h, p) = Setup();
        // made out of order on purpose
        MeshObject(h.World, "far", Quad(), new Vector3(0, 0, 3));
        MeshObject(h.World, "near", Quad(), new Vector3(0, 0, 1), viaFilter: false);
        MeshObject(h.World, "middle", DoubleQuad(), new Vector3(0, 0, 2));

        // The direction has length 2 on purpose: distances must still come out in world units, so
        // the quad at z = 1 is 6 away from z = -5, not 3.
        var hits = p.RaycastAll(new Vector3(x, y, -5), new Vector3(0, 0, 2));
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(hh => hh.collider.name));
        Assert.Equal(new[] { 6f, 7f, 8f }, hits.Select(hh => MathF.Round(hh.distance, 4)));
        foreach (var hit in hits)
        {
            Assert.Equal(u, hit.textureCoord.X, 4);
            Assert.Equal(v, hit.textureCoord.Y, 4);
            Near(new Vector3(x, y, hit.transform.position.Z), hit.point);
            Near(new Vector3(0, 0, -1), hit.normal);
            Assert.InRange(hit.triangleIndex, 0, 1);     // the nearer layer of the double quad
        }
    }

    /// <summary>
    /// The cast must follow the transform and the mesh as they are now, not as they were at
    /// creation, so each change is followed by a new cast: 7, then 8 after the move, then 9 after
    /// the vertex edit.
    /// </summary>
    [Fact]
    public void Hits_follow_a_moved_turned_and_scaled_mesh_and_its_edits()
    {
        var (h, p) = Setup();
        var c = MeshObject(h.World, "lip", Quad(), new Vector3(2, 0, 5));
        c.transform.rotation = Mathx.Euler(0, 90, 0);     // local +X now points to world −Z
        c.transform.localScale = new Vector3(2, 1, 1);
        var origin = new Vector3(-5, 0.5f, 4);

        Assert.True(p.Raycast(origin, Vector3.UnitX, out var hit));
        Assert.Equal(7f, hit.distance, 4);
        Near(new Vector3(2, 0.5f, 4), hit.point);
        // The ray passes at z = 4, one unit from the centre at z = 5. Undoing the turn and the
        // scale of 2 gives local x = 0.5, so u = 0.75, and y = 0.5 gives v = 0.75.
        Assert.Equal(new Vector2(0.75f, 0.75f), hit.textureCoord);
        // The turned quad is flat in x, and its doubled width lies along z, so the bounds run from
        // 5 - 2 to 5 + 2.
        Near(new Vector3(2, -1, 3), c.bounds.min);
        Near(new Vector3(2, 1, 7), c.bounds.max);

        c.transform.position = new Vector3(3, 0, 5);
        Assert.True(p.Raycast(origin, Vector3.UnitX, out hit));
        Assert.Equal(8f, hit.distance, 4);

        var mesh = c.GetComponent<MeshFilter>()!.mesh!;
        mesh.vertices = mesh.vertices.Select(v => v with { Z = 1f }).ToArray();   // lift the quad 1 along its normal
        // Tells the mesh that its vertices were replaced before the next cast. Local +Z points to
        // world +X here, so the plane goes from x = 3 to x = 4.
        mesh.MarkChanged();
        Assert.True(p.Raycast(origin, Vector3.UnitX, out hit));
        Assert.Equal(9f, hit.distance, 4);
    }

    /// <summary>
    /// Only the first quad is moved to the Lips layer, the other stays on Default. Expected names
    /// are in order of distance, and ray and sphere casts must agree. No collider is on Tool, so
    /// that mask finds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Lips" }, new[] { "lips" })]
    [InlineData(new[] { "Default" }, new[] { "plain" })]
    [InlineData(new[] { "Default", "Lips" }, new[] { "lips", "plain" })]
    [InlineData(new[] { "Tool" }, new string[0])]
    public void Layer_masks_choose_the_colliders_a_cast_sees(string[] layers, string[] expected)
    {
        var (h, p) = Setup();
        var lips = MeshObject(h.World, "lips", Quad(), new Vector3(0, 0, 1));
        lips.sceneObject.layer = LayerMask.NameToLayer("Lips");
        MeshObject(h.World, "plain", Quad(), new Vector3(0, 0, 2));
        int mask = LayerMask.GetMask(layers);
        Assert.Equal(expected, p.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, float.PositiveInfinity, mask).Select(x => x.collider.name));
        Assert.Equal(expected, p.SphereCastAll(new Vector3(0, 0, -1), 0.1f, Vector3.UnitZ, float.PositiveInfinity, mask).Select(x => x.collider.name));
    }

    /// <summary>
    /// The ways a collider can drop out of a query. The first four change the scene, while the last
    /// also needs the query to ask for triggers to be ignored.
    /// </summary>
    public enum Off { ObjectInactive, ParentInactive, ColliderDisabled, Destroyed, TriggerIgnored }

    [Theory]
    [InlineData(Off.ObjectInactive)]
    [InlineData(Off.ParentInactive)]
    [InlineData(Off.ColliderDisabled)]
    [InlineData(Off.Destroyed)]
    [InlineData(Off.TriggerIgnored)]
    public void Colliders_that_are_off_are_not_hit(Off how)
    {
        var (h, p) = Setup();
        var parent = h.World.CreateObject("parent");
        var c = MeshObject(h.World, "quad", Quad(), Vector3.Zero);
        // The parent link is what lets the ParentInactive case switch the collider off without
        // touching its own object.
        c.transform.SetParent(parent.transform);
        var q = QueryTriggerInteraction.UseGlobal;
        switch (how)
        {
            case Off.ObjectInactive: c.sceneObject.SetActive(false); break;
            case Off.ParentInactive: parent.SetActive(false); break;
            case Off.ColliderDisabled: c.enabled = false; break;
            case Off.Destroyed: h.World.DestroyImmediate(c.sceneObject); break;
            case Off.TriggerIgnored: c.isTrigger = true; q = QueryTriggerInteraction.Ignore; break;
        }
        var origin = new Vector3(0, 0, -1);
        Assert.Empty(p.RaycastAll(origin, Vector3.UnitZ, float.PositiveInfinity, ~0, q));
        Assert.Empty(p.SphereCastAll(origin, 0.5f, Vector3.UnitZ, float.PositiveInfinity, ~0, q));
        Assert.Empty(p.OverlapSphere(Vector3.Zero, 0.5f, ~0, q));
        if (how != Off.Destroyed)
        {
            // back on, it counts again
            c.sceneObject.SetActive(true); parent.SetActive(true); c.enabled = true;
            // A collider made a trigger is still one here. It is hit because this call leaves out
            // the trigger argument, and the default lets triggers count. A destroyed object cannot
            // come back, so that case skips this check.
            Assert.Single(p.RaycastAll(origin, Vector3.UnitZ));
        }
    }

    /// <summary>
    /// The quad's edge is at x = 1 and the radius is 0.06. At x = 1.05 the edge is 0.05 aside, so
    /// the sphere touches it with its centre sqrt(0.06² - 0.05²) = 0.033166 short of the plane: 5 -
    /// 0.033166 = 4.966834. At 1.07 the gap of 0.07 exceeds the radius. A negative distance stands
    /// for a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.94f, 0f)]                // face on: stops one radius short
    [InlineData(1.05f, 4.966834f, 1f)]         // passes beside the edge: touches it
    [InlineData(1.07f, -1f, 0f)]               // too far beside: misses
    public void A_sphere_cast_touches_a_mesh_that_a_thin_ray_misses(float x, float distance, float pointX)
    {
        var (h, p) = Setup();
        MeshObject(h.World, "quad", Quad(), Vector3.Zero);
        var origin = new Vector3(x, 0.2f, -5);
        // Of the three rows only x = 0 lies within the quad, so only there does the thin ray hit
        // as well.
        Assert.Equal(x == 0f, p.Raycast(origin, Vector3.UnitZ, out _));

        var hits = p.SphereCastAll(origin, 0.06f, Vector3.UnitZ);
        if (distance < 0) { Assert.Empty(hits); return; }
        var hit = Assert.Single(hits);
        Assert.Equal(distance, hit.distance, 1e-4f);
        Near(new Vector3(pointX, 0.2f, 0), hit.point);
        Assert.Equal((pointX + 1) / 2, hit.textureCoord.X, 4);
        Assert.Equal(0.6f, hit.textureCoord.Y, 4);
    }

    [Fact]
    public void Instantiated_copies_of_a_collider_template_are_hit_where_each_copy_is()
    {
        var (h, p) = Setup();
        var template = h.World.CreateTemplate("pearl");
        template.AddComponent<MeshFilter>().mesh = Quad();
        template.AddComponent<MeshCollider>();
        Assert.Empty(p.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ));   // a template is not in the scene

        h.World.Instantiate(template, new Vector3(0, 0, 1), Quaternion.Identity);
        h.World.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);
        // Two hits, not three: the template stays out of the scene after being copied, and each
        // copy is found at its own position, 5 + 1 and 5 + 3 away.
        Assert.Equal(new[] { 6f, 8f }, p.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ).Select(x => MathF.Round(x.distance, 4)));
    }

    /// <summary>
    /// The double quad has layers at z = 0 and z = 0.5, and both lie on the path. Coming from z = 5
    /// the layer at 0.5 is nearer, so the one hit is at 4.5 for the ray and one radius less, 4.4,
    /// for the sphere.
    /// </summary>
    [Fact]
    public void Each_collider_gives_one_hit_its_nearest()
    {
        var (h, p) = Setup();
        MeshObject(h.World, "double", DoubleQuad(), Vector3.Zero);
        var ray = Assert.Single(p.RaycastAll(new Vector3(0, 0, 5), -Vector3.UnitZ));
        Assert.Equal(4.5f, ray.distance, 4);
        var sphere = Assert.Single(p.SphereCastAll(new Vector3(0, 0, 5), 0.1f, -Vector3.UnitZ));
        Assert.Equal(4.4f, sphere.distance, 4);
        Near(new Vector3(0, 0, 0.5f), sphere.point);
    }

    [Fact]
    public void Sphere_and_box_colliders_are_hit_exactly_including_box_edges()
    {
        var (h, p) = Setup();
        var ball = h.World.CreateObject("ball").AddComponent<SphereCollider>();
        ball.radius = 1f;
        ball.transform.position = new Vector3(5, 0, 0);
        var box = h.World.CreateObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.transform.rotation = Mathx.Euler(0, 45, 0);   // an upright edge faces the caster

        Assert.True(p.SphereCast(new Vector3(5, 0, -5), 0.5f, Vector3.UnitZ, out var hb));
        // The centres are 5 apart and the radii are 1 and 0.5, so contact comes after 3.5.
        Assert.Equal(3.5f, hb.distance, 4);
        Near(new Vector3(5, 0, -1), hb.point);
        Near(-Vector3.UnitZ, hb.normal);
        // A sphere collider has no triangles or texture coordinates, so the hit carries -1 and
        // zero. Code reading these values must check the index first.
        Assert.Equal(-1, hb.triangleIndex);
        Assert.Equal(Vector2.Zero, hb.textureCoord);

        Assert.True(p.SphereCast(new Vector3(0, 0.3f, -5), 0.1f, Vector3.UnitZ, out var he));
        // Turned by 45 degrees, the box of half size 1 has its upright edge sqrt(2) from the
        // centre. The edge is met head on, so the cast stops exactly one radius before it.
        Assert.Equal(5f - MathF.Sqrt(2) - 0.1f, he.distance, 4);
        Near(new Vector3(0, 0.3f, -MathF.Sqrt(2)), he.point);

        Assert.True(p.Raycast(new Vector3(0, 0.3f, -5), Vector3.UnitZ, out var hr));
        Assert.Equal(5f - MathF.Sqrt(2), hr.distance, 4);
        Assert.False(p.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _));   // from inside a box: no hit
    }

    /// <summary>
    /// The centre starts 0.05 from the plane with a radius of 0.06, so it already overlaps. The hit
    /// must still be reported, with distance 0 and the closest point on the quad in place of the
    /// sphere's own position.
    /// </summary>
    [Fact]
    public void A_sphere_that_starts_overlapping_is_hit_at_distance_zero_on_the_surface()
    {
        var (h, p) = Setup();
        MeshObject(h.World, "quad", Quad(), Vector3.Zero);
        var hit = Assert.Single(p.SphereCastAll(new Vector3(0.5f, 0.5f, -0.05f), 0.06f, Vector3.UnitZ));
        Assert.Equal(0f, hit.distance);
        Near(new Vector3(0.5f, 0.5f, 0), hit.point);
        Assert.Equal(new Vector2(0.75f, 0.75f), hit.textureCoord);
    }

    /// <summary>
    /// The first row is the telling one: a test of the bounds alone would report it, though neither
    /// wall is within 0.3. Moving the same sphere from z = 1 to z = 0.2 brings it within reach of a
    /// wall.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 1f, 0.3f, false)]   // inside the L's bounds, far from both walls
    [InlineData(-0.5f, 0f, 0.2f, 0.3f, true)]
    [InlineData(0.8f, 0f, 1f, 0.25f, true)]    // near the upright wall
    [InlineData(3f, 0f, 1f, 0.5f, false)]
    public void Overlap_queries_test_the_triangles_not_just_the_bounds(float x, float y, float z, float r, bool expected)
    {
        var (h, _) = Setup();
        MeshObject(h.World, "corner", Corner(), Vector3.Zero);
        // The Engine prefix is needed because plain Physics would mean this test's own namespace
        // here, not the static class.
        Assert.Equal(expected, Engine.Physics.CheckSphere(new Vector3(x, y, z), r));
        Assert.Equal(expected ? new[] { "corner" } : Array.Empty<string>(),
            Engine.Physics.OverlapSphere(new Vector3(x, y, z), r).Select(c => c.name));
    }

    [Fact]
    public void Static_casts_use_the_current_world_and_take_rays()
    {
        var (h, _) = Setup();
        MeshObject(h.World, "quad", Quad(), new Vector3(0, 0, 2));
        var ray = new Ray(new Vector3(0, 0, 0), new Vector3(0, 0, 1));
        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal(2f, hit.distance, 4);
        Assert.Single(Engine.Physics.RaycastAll(ray));
        // The quad is 2 away, so a limit of 1.5 stops the ray before it.
        Assert.Empty(Engine.Physics.RaycastAll(ray, 1.5f));
        Assert.Single(Engine.Physics.SphereCastAll(ray, 0.06f));
        // A ray without a direction gives an empty result, not an exception or a hit.
        Assert.Empty(Engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero)));
    }

    /// <summary>
    /// These numbers are a contract: masks are built from them by shifting, so a renumbered layer
    /// would change what a mask selects. Lips is 9, which makes its mask 1 &lt;&lt; 9 = 512.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("StoreItemRender", 8)]
    [InlineData("Lips", 9)]
    [InlineData("Tool", 10)]
    [InlineData("BadLip", 11)]
    [InlineData("BrokenLipParticle", 12)]
    [InlineData("Pearls", 13)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData("", -1)]
    public void Layers_have_fixed_numbers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
            // An unknown name adds no bit to a mask that also has known ones. Its -1 must not be
            // shifted, since in C# 1 << -1 sets bit 31 instead of giving 0.
            Assert.Equal(1 << layer, LayerMask.GetMask(name, "NoSuchLayer"));
        }
        else Assert.Equal(0, LayerMask.GetMask(name));
    }
}
