/*
 * Checks how tool models are posed, by working out directions and heights from their parts'
 * positions and rotations. Held tools are placed relative to the spot they touch, which is the
 * origin, so negating a position gives the direction towards the lips. Display models are instead
 * measured against the ground at Y = 0.
 */
using System.Numerics;
using Glossworks.Content.Meshes;

namespace Glossworks.Content.Tests;

public class ToolModelTests
{
    [Fact]
    public void A_held_laser_gun_fires_its_beam_at_the_touched_spot()
    {
        var gun = ContentLibrary.Shared.Tool("lasergun", ToolPose.Hand);
        var beam = gun.Part("Beam");
        // A part faces along its local -Z, so rotating that axis gives its direction in the model.
        var dir = Vector3.Transform(-Vector3.UnitZ, beam.rotation);
        // the beam leaves the muzzle, which sits off the lips, and runs to the spot the tool touches (the origin)
        Assert.True(Vector3.Distance(beam.position, gun.points["Tip"]) < 1e-3f, $"beam at {beam.position}, muzzle at {gun.points["Tip"]}");
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(-beam.position)) > 0.999f, $"beam runs along {dir}");
        Assert.True(gun.points["Tip"].Length() > 0.5f, "the gun stands off the lips");
    }

    [Fact]
    public void A_held_spray_can_points_its_nozzle_at_the_lips()
    {
        var can = ContentLibrary.Shared.Tool("spray", ToolPose.Hand);
        var nozzle = can.points["Tip"];
        var facing = Vector3.Transform(-Vector3.UnitZ, can.Part("Body").rotation);
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(-nozzle)) > 0.99f);
        // upright: the can's up stays up
        Assert.True(Vector3.Transform(Vector3.UnitY, can.Part("Body").rotation).Y > 0.9f);
    }

    [Theory]
    [InlineData("lipstick", "Case")]
    [InlineData("brush", "Handle")]
    [InlineData("roller", "Handle")]
    [InlineData("needle", "Grip")]
    public void A_held_stick_tool_touches_with_its_tip_and_reaches_back_towards_the_viewer(string tool, string body)
    {
        var m = ContentLibrary.Shared.Tool(tool, ToolPose.Hand);
        Assert.Equal(Vector3.Zero, m.points["Tip"]);
        var p = m.Part(body).position;
        // A looser limit than for the beam: 0.8 allows about 37 degrees off the expected
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(p), ToolMeshes.HandBodyDirection) > 0.8f, $"{tool} body at {p}");
        Assert.True(p.Z < 0, "the body is on the viewer's side of the lips");
    }

    [Theory]
    [InlineData("lipstick_0")]
    [InlineData("lipstick_29")]
    [InlineData("lasergun_5")]
    public void Display_models_stand_on_the_ground(string id)
    {
        var m = ContentLibrary.Shared.ToolDisplay(id);
        // Applies only each part's own rotation and position, which is enough because parts with a
        // parent are left out. Parts that start inactive are left out too.
        float minY = m.parts.Where(p => !p.startsInactive && p.parent == null)
            .Min(p => p.mesh.vertices.Min(v => Vector3.Transform(v, p.rotation).Y + p.position.Y));
        Assert.Equal(0f, minY, 3);
    }
}
