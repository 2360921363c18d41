/*
 * Checks where UI rectangles land on screen, given their anchors, pivots, offsets, parent and
 * canvas scale. The tests build a small tree on a fresh UiFixture canvas, change something (parent
 * size, transform, parent, screen size), and compare ScreenRect with a rectangle worked out by
 * hand. Screen coordinates start at the bottom left with y growing upwards, and the default 1080 ×
 * 1920 screen has its centre at (540, 960). On that screen a canvas unit is one pixel, so offsets
 * can be added straight to screen coordinates.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Position and size are compared separately against a strict tolerance, so small float errors
    /// from the transform chain pass. A NaN in either rectangle makes its comparison false and
    /// fails the test.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }

    // parent: 400 × 200 in the middle of a 1080 × 1920 screen → screen x 340..740, y 860..1060
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(350, 880, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(630, 990, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f), Vector2.Zero, new(-20, -40), new Rect(350, 880, 380, 160) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 60), new Rect(340, 990, 400, 60) },
        { new(0.5f), new(0.5f), new(0, 1), Vector2.Zero, new(100, 50), new Rect(540, 910, 100, 50) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f), new(5, 0), new(0, 30), new Rect(445, 945, 200, 30) },
    };

    /// <summary>
    /// The anchors span a box in the parent, sizeDelta is added to that box's size, and the pivot
    /// sits at the matching fraction of the box plus pos. In the last row anchors 0.25 to 0.75 of
    /// 400 give a width of 200; the pivot is at x 540 + 5 = 545, so the left edge is 545 - 100 =
    /// 445. With full stretch, -20 and -40 shrink 400 × 200 to 380 × 160.
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Rect expected)
    {
        var f = new UiFixture();
        var parent = UiBuilder.Rect(f.Canvas, "Parent", size: (400, 200));
        var child = UiBuilder.Rect(parent, "Child");
        // Anchors go first because the size and position set next are measured relative to them.
        child.SetAnchors(aMin, aMax, pivot);
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = pos;
        AssertRect(expected, child.ScreenRect());
        // The position must read back exactly, without a tolerance, so computing the layout may
        // not disturb the stored offset.
        Assert.Equal(pos, child.anchoredPosition);
    }

    [Fact]
    public void Parent_resize_keeps_anchored_placement_and_stretched_children_follow()
    {
        var f = new UiFixture();
        var parent = UiBuilder.Rect(f.Canvas, "Parent", size: (400, 200));
        var corner = UiBuilder.Rect(parent, "Corner", size: (50, 50), position: (-10, -10), anchor: AnchorPreset.TopRight);
        var fill = UiBuilder.Rect(parent, "Fill", stretch: true);
        parent.sizeDelta = new Vector2(600, 400); // grows around its centre (540, 960)
        // The parent's top-right corner is now (840, 1160). The offset takes off 10 and the size
        // 50 on both axes, because the preset puts the pivot in the same corner: the result starts
        // at (780, 1100).
        AssertRect(new Rect(540 + 300 - 10 - 50, 960 + 200 - 10 - 50, 50, 50), corner.ScreenRect());
        // With stretch and no offsets the child equals its parent: 540 - 300 = 240 and 960 - 200 =
        // 760.
        AssertRect(new Rect(240, 760, 600, 400), fill.ScreenRect());
        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_its_anchored_position()
    {
        var f = new UiFixture();
        var r = UiBuilder.Rect(f.Canvas, "R", size: (100, 100), position: (20, 30), anchor: AnchorPreset.BottomLeft);
        // The move bypasses anchoredPosition, so that value has to follow the transform: 20 + 50 =
        // 70 while y stays 30. If the two were stored apart, a tween and the layout would disagree
        // about the place.
        r.transform.localPosition += new Vector3(50, 0, 0); // what a position tween does
        Assert.Equal(new Vector2(70, 30), r.anchoredPosition);
        AssertRect(new Rect(70, 30, 100, 100), r.ScreenRect());
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_corners_and_hits()
    {
        var f = new UiFixture();
        var img = UiFixture.Box(f.Canvas, "Bar", 0, 0, 400, 40); // screen 340..740 × 940..980
        img.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works around the pivot at the centre (540, 960), so 400 × 40 becomes 200 × 20
        // starting at 540 - 100 and 960 - 10.
        AssertRect(new Rect(440, 950, 200, 20), img.rectTransform.ScreenRect());
        // Scale is reset so that the next rectangle shows the rotation alone.
        img.transform.localScale = Vector3.One;
        img.transform.localRotation = Mathx.Euler(0, 0, 90);
        // A quarter turn swaps the sides around the same centre: x 520..560 and y 760..1160. The
        // two hit points below are chosen to lie in just one of the turned and unturned bars.
        AssertRect(new Rect(520, 760, 40, 400), img.rectTransform.ScreenRect());
        Assert.Equal("Bar", f.HitName(540, 800));    // inside the turned bar only
        Assert.Null(f.HitName(700, 960));            // inside the unturned bar only
    }

    [Fact]
    public void Reparenting_keeps_anchored_position_unless_asked_to_keep_world_position()
    {
        var f = new UiFixture();
        var a = UiBuilder.Rect(f.Canvas, "A", size: (200, 200), position: (-300, 0));
        var b = UiBuilder.Rect(f.Canvas, "B", size: (200, 200), position: (300, 0));
        var c = UiBuilder.Rect(a, "C", size: (40, 40), position: (10, -10), anchor: AnchorPreset.TopLeft);
        // With false the anchored offset is kept and resolved against the new parent. B spans x
        // 740..940 and y 860..1060, so C starts at 740 + 10 = 750 and 1060 - 10 - 40 = 1010.
        c.transform.SetParent(b.transform, false);
        AssertRect(new Rect(540 + 300 - 100 + 10, 960 + 100 - 10 - 40, 40, 40), c.ScreenRect());

        var before = c.ScreenRect();
        // With true the screen rectangle is kept instead, although A lies 600 units to the left of
        // B.
        c.transform.SetParent(a.transform, true);
        AssertRect(before, c.ScreenRect());
    }

    [Fact]
    public void Instantiating_a_template_under_a_parent_keeps_its_anchored_layout()
    {
        var f = new UiFixture();
        var panel = UiBuilder.Rect(f.Canvas, "Panel", size: (500, 300));
        // The template gets its anchors, size and offset before it has the panel as a parent, so
        // the copy must carry these values and resolve them against the 500 × 300 panel. The
        // panel's top-left corner is (290, 1110), which puts the cell at (310, 1030).
        var template = f.World.CreateTemplate("Cell");
        var rt = template.AddComponent<RectTransform>();
        rt.SetAnchors(AnchorPreset.TopLeft);
        rt.sizeDelta = new Vector2(80, 60);
        rt.anchoredPosition = new Vector2(20, -20);
        var copy = f.World.Instantiate(template, panel.transform).GetComponent<RectTransform>()!;
        AssertRect(new Rect(540 - 250 + 20, 960 + 150 - 20 - 60, 80, 60), copy.ScreenRect());
    }

    /// <summary>
    /// Match 0 takes the width ratio, match 1 the height ratio, and 0.5 their geometric mean. For
    /// 1200 × 1600 the ratios are 1200 / 1080 = 1.1111 and 1600 / 1920 = 0.8333, and the square
    /// root of their product is 0.96225. The canvas size is the screen divided by the scale: 1200 /
    /// 0.96225 = 1247.08.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Screens => new()
    {
        // screen w, h, match, expected scale, canvas w, canvas h
        { 540, 960, 0.5f, 0.5f, 1080, 1920 },
        { 1080, 1920, 0.5f, 1f, 1080, 1920 },
        { 720, 1280, 0f, 0.6666667f, 1080, 1920 },
        { 1200, 1600, 0.5f, 0.9622505f, 1247.078f, 1662.769f },
        { 1200, 1600, 0f, 1.1111112f, 1080, 1440 },
        { 1200, 1600, 1f, 0.8333333f, 1440, 1920 },
    };

    [Theory, MemberData(nameof(Screens))]
    public void Canvas_scales_the_reference_resolution_to_the_screen(int w, int h, float match, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        f.Canvas.matchWidthOrHeight = match;
        var corner = UiBuilder.Rect(f.Canvas, "Corner", size: (100, 100), anchor: AnchorPreset.BottomRight);
        var top = UiBuilder.Rect(f.Canvas, "Top", size: (0, 200), anchor: AnchorPreset.StretchTop);
        // The match value changed after the fixture built the canvas and no frame has run, so the
        // layout is brought up to date before the scale is read.
        f.Events.UpdateLayout();
        Assert.Equal(scale, f.Canvas.scaleFactor, 3);
        Assert.Equal(cw, f.Canvas.canvasSize.X, 1);
        Assert.Equal(ch, f.Canvas.canvasSize.Y, 1);
        AssertRect(new Rect(w - 100 * scale, 0, 100 * scale, 100 * scale), corner.ScreenRect(), 0.05f);
        // The preset stretches the width, so a width of 0 means the full screen width, while the
        // height of 200 units is scaled and hangs from the top edge.
        AssertRect(new Rect(0, h - 200 * scale, w, 200 * scale), top.ScreenRect(), 0.05f);
    }

    [Fact]
    public void Window_resize_refits_the_canvas_before_the_next_frame()
    {
        var f = new UiFixture();
        var corner = UiBuilder.Rect(f.Canvas, "Corner", size: (100, 100), position: (-20, -20), anchor: AnchorPreset.TopRight);
        f.World.Input.screenWidth = 540;
        f.World.Input.screenHeight = 960;
        // One frame is enough to notice the new size. Both ratios are 0.5, so the 100-unit box
        // becomes 50 pixels and the 20-unit margin 10.
        f.Host.Step();
        AssertRect(new Rect(540 - 10 - 50, 960 - 10 - 50, 50, 50), corner.ScreenRect());
    }
}
