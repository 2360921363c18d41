using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Content.Tests;

/// <summary>The four-sided UI box: which sides show at a turn, and that the nearest draws last.</summary>
public class UiBoxTests
{
    [Theory]
    // turn of the box about its upright axis → the sides that show, far to near
    [InlineData(0f, "Front")]
    [InlineData(30f, "Right,Front")]
    [InlineData(60f, "Front,Right")]
    [InlineData(-45f, "Front,Left")]
    [InlineData(180f, "Back")]
    [InlineData(250f, "Back,Left")]
    public void Only_the_sides_facing_the_viewer_show_and_the_nearest_draws_last(float turn, string expected)
    {
        var host = new HeadlessHost();
        var w = host.World;
        var canvas = UiBuilder.Canvas(w, "Canvas");
        var holder = UiBuilder.Rect(canvas, "Box", (380, 300));
        // added in an order unlike any expected one, so that the box itself must sort them
        var faces = new[]
        {
            UiBox.Face(holder, "Back", (360, 300), 180f, 115f).transform,
            UiBox.Face(holder, "Left", (230, 300), 90f, 180f).transform,
            UiBox.Face(holder, "Front", (360, 300), 0f, 115f).transform,
            UiBox.Face(holder, "Right", (230, 300), -90f, 180f).transform,
        };
        var box = holder.sceneObject.AddComponent<UiBox>();
        box.faces = faces;

        holder.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        box.Arrange();
        Assert.Equal(expected, Shown(holder.transform));

        // turning back to rest brings the hidden front back, in front
        holder.transform.localRotation = Quaternion.Identity;
        box.Arrange();
        Assert.Equal("Front", Shown(holder.transform));
    }

    /// <summary>The names of the shown sides in drawing order.</summary>
    private static string Shown(Transform box) =>
        string.Join(",", Enumerable.Range(0, box.childCount).Select(box.GetChild).Where(t => t.sceneObject.activeSelf).Select(t => t.sceneObject.name));
}
