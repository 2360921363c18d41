/*
 * Pins down the conventions of rotations and transforms: +Z is forward, +Y is up, and a positive
 * turn about Y takes forward to +X. The tests use right angles and simple offsets so that expected
 * positions can be worked out by hand, and compare them through Near. The later ones cover sibling
 * order and the refusal of cycles in the hierarchy.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations built from sines and cosines seldom land exactly on
    /// whole numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(30, -45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(-10, -20, -30)]
    [InlineData(359.5f, 720, -0.25f)]
    public void Euler_angles_are_reported_in_0_to_360_and_describe_the_same_rotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        // InRange includes its upper end, so the limit lies just below 360 to refuse 360 itself.
        // An input of -90 must come back in this range too.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Different angle triples can describe one rotation, so the rotations are compared and not
        // the numbers.
        var back = Mathx.Euler(e);
        Assert.True(Mathx.Angle(q, back) < 0.05f, $"{e} does not reproduce ({x},{y},{z})");
    }

    [Fact]
    public void Euler_rotation_about_y_turns_forward_to_the_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(90, 0, 0))); // pitch down
    }

    [Fact]
    public void Parenting_keeps_world_placement_or_local_values()
    {
        var w = new HeadlessHost().World;
        var p = w.CreateObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Mathx.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);

        var a = w.CreateObject("a").transform;
        a.position = new Vector3(10, 0, 2);
        a.SetParent(p, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), a.position);
        // The world offset from p is (0, 0, 2). Undoing the 90° turn takes +Z to -X, giving (-2,
        // 0, 0), and dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), a.localPosition);

        var b = w.CreateObject("b").transform;
        b.localPosition = new Vector3(0, 0, 1);
        // Now the local values are kept, so the world position changes instead.
        b.SetParent(p, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), b.localPosition);
        Near(new Vector3(12, 0, 0), b.position); // forward of a 90° turn is +X, scaled by 2

        Near(p.TransformPoint(new Vector3(0, 0, 1)), b.position);
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(b.position));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_world_up()
    {
        var t = new HeadlessHost().World.CreateObject("cam").transform;
        t.position = new Vector3(0, 0, -5);
        // The target has the same Z as the object, so the direction is (3, 0, 0), straight along
        // +X.
        t.LookAt(new Vector3(3, 0, -5));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        t.LookAt(new Vector3(0, 1, 0));
        // Looking slightly upward tilts the up vector back: the direction is (0, 1, 5), so up.Y is
        // 5 / √26, about 0.98.
        Assert.True(t.up.Y > 0.9f);
        Near(Vector3.Normalize(new Vector3(0, 1, 5)), t.forward);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_differ_for_a_tilted_object()
    {
        var w = new HeadlessHost().World;
        var a = w.CreateObject("a").transform;
        var b = w.CreateObject("b").transform;
        a.rotation = b.rotation = Mathx.Euler(0, 0, 90); // rolled: own Y axis is world -X
        a.Rotate(new Vector3(0, 90, 0), Space.Self);
        b.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitY, a.forward); // turning about own up (−X) tips forward up
        // The roll about Z leaves forward at +Z, so a turn about world Y takes it to +X as for an
        // untilted object.
        Near(Vector3.UnitX, b.forward);
    }

    [Fact]
    public void RotateAround_moves_about_a_point()
    {
        var t = new HeadlessHost().World.CreateObject("a").transform;
        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The same turn that takes +Z to +X takes +X to -Z.
        Near(new Vector3(0, 0, -1), t.position);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var w = new HeadlessHost().World;
        var p = w.CreateObject("p").transform;
        var a = w.CreateObject("a", p).transform;
        var b = w.CreateObject("b", p).transform;
        var c = w.CreateObject("c", p).transform;
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, p.Children.Select(x => x.sceneObject.name));
        // Moving c to the front shifts b and leaves a last, at index 2.
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "b", "a" }, p.Children.Select(x => x.sceneObject.name));
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(b, p.Find("b"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var w = new HeadlessHost().World;
        var p = w.CreateObject("p").transform;
        var c = w.CreateObject("c", p).transform;
        // c is already below p, so this would close a loop with no root above it.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }
}
