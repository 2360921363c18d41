/*
 * Exercises a vertical scroll view through dragging, the mouse wheel, direct setting of its
 * normalized position and outside movement of its content. The tests drive a headless host frame
 * by frame and read the content's anchored y, which is 0 at the top of the list and 1000 at its
 * end. Normalized position runs the other way, 1 at the top and 0 at the bottom. Pointer input
 * takes effect in a frame, so a press or release is followed by a step before its result is
 * checked.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class ScrollTests
{
    // a list 2000 units tall in a 1000-unit viewport: the content may move 0..1000 upwards
    private static (UiFixture f, ScrollRect scroll) List(MovementType type = MovementType.Elastic)
    {
        // Ten rows of 200 with no spacing make up the 2000 units. The frame at the end lets the
        // layout settle before a test takes its first reading or adds a listener.
        var f = new UiFixture();
        var scroll = UiBuilder.ScrollView(f.Canvas, size: (800, 1000), spacing: 0);
        scroll.movementType = type;
        for (int i = 0; i < 10; i++) UiBuilder.Rect(scroll.content!, "Row" + i, size: (700, 200));
        f.Host.Step();
        return (f, scroll);
    }

    /// <summary>
    /// Positive values mean the content has moved up and lower rows are showing; a negative value
    /// means it was pulled below its start.
    /// </summary>
    private static float Y(ScrollRect s) => s.content!.anchoredPosition.Y;

    [Theory]
    [InlineData(300f, 4, MovementType.Elastic)]     // quick flick up
    [InlineData(900f, 6, MovementType.Elastic)]     // hard flick past the end
    [InlineData(-400f, 6, MovementType.Elastic)]    // pull down past the start
    [InlineData(900f, 6, MovementType.Clamped)]
    public void A_flick_glides_slows_and_comes_to_rest_within_bounds(float dy, int frames, MovementType type)
    {
        var (f, s) = List(type);
        var c = s.viewport!.ScreenCenter();
        f.Host.Drag(c, c + new Vector2(0, dy), frames);
        float atRelease = Y(s);
        f.Host.Run(0.1f);
        // The glide is checked just for upward flicks released at least 10 units before the end,
        // since nearer the end there is hardly any room left to keep moving.
        if (dy > 0 && atRelease < 990) Assert.True(Y(s) > atRelease, "keeps gliding after release");
        f.Host.Run(5f);
        // Velocity must reach exactly zero, not merely become small; otherwise the list would
        // creep on and the exact comparison a second later would fail.
        Assert.Equal(Vector2.Zero, s.velocity);
        Assert.InRange(Y(s), -0.01f, 1000.01f);
        float rest = Y(s);
        f.Host.Run(1f);
        Assert.Equal(rest, Y(s));
        // Clamped content may not leave the range even while the finger is down, so the value at
        // release is tested. Elastic content may be outside at that moment and is held to the
        // bounds after it comes to rest.
        if (type == MovementType.Clamped) Assert.InRange(atRelease, -0.01f, 1000.01f);
    }

    [Fact]
    public void Pulling_past_the_edge_resists_and_springs_back()
    {
        var (f, s) = List();
        var c = s.viewport!.ScreenCenter();
        // The pointer stays down, so the reading below sees the stretched state and not the spring
        // back.
        f.Host.Drag(c, c + new Vector2(0, -400), frames: 20, release: false);
        Assert.InRange(Y(s), -399f, -1f); // follows less than the finger
        f.Host.PointerUp(); f.Host.Step();
        f.Host.Run(2f);
        Assert.Equal(0f, Y(s), 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.25f, 750f)]
    public void Vertical_normalized_position_maps_top_to_one_and_bottom_to_zero(float normalized, float contentY)
    {
        // The mapping is y = (1 - normalized) × 1000, so 0.25 gives 750.
        var (f, s) = List();
        var seen = new List<Vector2>();
        s.onValueChanged.AddListener(seen.Add);
        s.verticalNormalizedPosition = normalized;
        Assert.Equal(contentY, Y(s), 2);
        Assert.Equal(normalized, s.verticalNormalizedPosition, 3);
        // At 1 the content already stands at the top, so the number of reports is left open for
        // that row; a real move must be reported once.
        if (normalized != 1f) Assert.Single(seen);
    }

    [Fact]
    public void Content_moved_by_something_else_reports_its_new_position_once()
    {
        var (f, s) = List();
        var seen = new List<Vector2>();
        s.onValueChanged.AddListener(seen.Add);
        f.Host.Steps(3);
        Assert.Empty(seen);                                   // nothing moved: nothing reported
        // The move goes through the transform and not through the scroll view, which therefore has
        // to notice it in its own frame. It reports 1 - 250 / 1000 = 0.75.
        s.content!.transform.localPosition += new Vector3(0f, 250f, 0f);
        f.Host.Step();
        Assert.Equal(0.75f, Assert.Single(seen).Y, 3);
        f.Host.Steps(3);
        // Further frames without movement may not repeat the report.
        Assert.Single(seen);
    }

    [Fact]
    public void A_list_filled_in_the_same_frame_can_be_scrolled_at_once()
    {
        var f = new UiFixture();
        var scroll = UiBuilder.ScrollView(f.Canvas, size: (800, 1000), spacing: 0);
        for (int i = 0; i < 10; i++) UiBuilder.Rect(scroll.content!, "Row" + i, size: (700, 200));
        // The scroll range has to be worked out from the new rows at this call. With a content
        // height from before they were added, the list could not move to 1000.
        scroll.verticalNormalizedPosition = 0f; // no frame has run yet
        Assert.Equal(1000f, Y(scroll), 2);
    }

    [Fact]
    public void A_press_stops_a_glide()
    {
        var (f, s) = List();
        var c = s.viewport!.ScreenCenter();
        f.Host.Drag(c, c + new Vector2(0, 300), 4);
        f.Host.Run(0.05f);
        // Proves that the list is still gliding, since the press would otherwise have nothing to
        // stop.
        Assert.NotEqual(Vector2.Zero, s.velocity);
        f.Host.PointerDown(c); f.Host.Step();
        // Taken after the frame that handled the press; from here the content must not move at all
        // while held.
        float held = Y(s);
        f.Host.Run(0.5f);
        Assert.Equal(held, Y(s));
        f.Host.PointerUp(); f.Host.Step();
    }
}

public class WheelTests
{
    /// <summary>
    /// One wheel unit moves the content 120 units against the wheel's sign, so -3 gives 360. Three
    /// turns of -5 would give 1800 and stop at the end, 1000.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 120f)]   // wheel down: the list moves up, showing what is below
    [InlineData(-3f, 1, 360f)]
    [InlineData(-5f, 3, 1000f)]  // never past the end
    [InlineData(1f, 1, 0f)]      // already at the top
    public void The_mouse_wheel_scrolls_the_list_under_the_mouse(float wheel, int turns, float expectedY)
    {
        var f = new UiFixture();
        var scroll = UiBuilder.ScrollView(f.Canvas, size: (800, 1000), spacing: 0);
        for (int i = 0; i < 10; i++) UiBuilder.Rect(scroll.content!, "Row" + i, size: (700, 200));
        f.Host.Step();
        // The wheel acts on what lies under the mouse, so the mouse is put over the viewport
        // first.
        f.World.Input.SetMouse(scroll.viewport!.ScreenCenter(), false);
        for (int i = 0; i < turns; i++)
        {
            // The wheel value is given again before every step, so that each turn has its own
            // input.
            f.World.Input.SetScroll(new Vector2(0, wheel));
            f.World.Step(1f / 60f);
        }
        Assert.Equal(expectedY, scroll.content!.anchoredPosition.Y, 2);
    }
}
