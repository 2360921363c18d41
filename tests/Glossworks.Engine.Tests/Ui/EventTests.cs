/*
 * Sends presses, moves and releases to buttons, a scroll view and probe components, and checks
 * which object gets which event, in what order, and when a click is withheld. A test builds a
 * fresh UiFixture, presses at Centre, the middle of the screen where controls land by default, or
 * at a position it looks up, and lets f.Host feed the input. A separate down, move or up is
 * followed by a Step, because the assertions need a frame to have handled it. Counters in click
 * callbacks and call lists in probes record the outcome.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class EventTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        var f = new UiFixture();
        int clicks = 0;
        UiBuilder.Button(f.Canvas, "OK", () => clicks++);
        f.Host.Tap(Centre);
        Assert.Equal(1, clicks);
        f.Host.Tap(new Vector2(50, 50)); // off the button
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The texts double as keys that the test compares exactly; one that matches no branch would
    /// run as a plain press and release on the button. The flag tells whether a click is expected.
    /// </summary>
    public static TheoryData<string, bool> Presses => new()
    {
        { "release over the button after wandering", true },
        { "release off the button", false },
        { "not interactable", false },
        { "under a non-interactable group", false },
        { "button deactivated while held", false },
    };

    [Theory, MemberData(nameof(Presses))]
    public void A_click_needs_press_and_release_on_the_same_enabled_button(string scenario, bool clicks)
    {
        var f = new UiFixture();
        int n = 0;
        // Centred on x 540 and 400 wide, the button spans 340 to 740. A move by 300 reaches 840,
        // outside it, and a move by 20 is inside again.
        var b = UiBuilder.Button(f.Canvas, "OK", () => n++, size: (400, 200));
        // These two states are set before the press, whereas the switch below changes things while
        // the pointer is held.
        if (scenario == "not interactable") b.interactable = false;
        if (scenario == "under a non-interactable group") UiBuilder.Group(f.Canvas).interactable = false;
        f.Host.PointerDown(Centre); f.Host.Step();
        switch (scenario)
        {
            // Leaving the button while holding does not forfeit the click; the position at release
            // decides.
            case "release over the button after wandering":
                f.Host.PointerMove(Centre + new Vector2(300, 0)); f.Host.Step();
                f.Host.PointerMove(Centre + new Vector2(20, 0)); f.Host.Step();
                break;
            case "release off the button": f.Host.PointerMove(Centre + new Vector2(300, 0)); f.Host.Step(); break;
            case "button deactivated while held": b.sceneObject.SetActive(false); f.Host.Step(); break;
        }
        f.Host.PointerUp(); f.Host.Step();
        Assert.Equal(clicks ? 1 : 0, n);
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_and_cancels_the_click()
    {
        var f = new UiFixture();
        var scroll = UiBuilder.ScrollView(f.Canvas, size: (800, 1000));
        int clicks = 0;
        // Ten buttons 200 high add up to 2000 against a view of 1000, which leaves room to scroll
        // by 300.
        for (int i = 0; i < 10; i++) UiBuilder.Button(scroll.content!, "Item" + i, () => clicks++, size: (700, 200));
        f.Host.Step();
        var start = scroll.content!.anchoredPosition;
        var onItem = scroll.content.transform.GetChild(1).GetComponent<RectTransform>()!.ScreenCenter();
        // The press lands on a button, but the drag goes to the scroll view around it, and that
        // takes the click away from the button. The check for more than 250 leaves some slack
        // below the full 300.
        f.Host.Drag(onItem, onItem + new Vector2(0, 300), frames: 10);
        Assert.Equal(0, clicks);
        Assert.True(scroll.content.anchoredPosition.Y > start.Y + 250, $"content moved to {scroll.content.anchoredPosition}");

        // a press that moves less than the threshold still clicks
        f.Host.Run(3f); // let it come to rest
        var view = scroll.viewport!.ScreenRect();
        // Scrolling has moved the items, so the press goes to the first one whose centre lies
        // inside the viewport.
        var p = scroll.content.transform.Children.Select(c => c.sceneObject.rectTransform.ScreenCenter()).First(view.Contains);
        f.Host.Drag(p, p + new Vector2(0, 4), frames: 2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Handlers_get_down_drag_and_up_in_order_with_deltas()
    {
        var f = new UiFixture();
        var box = UiFixture.Box(f.Canvas, "Box", 0, 0, 400, 400);
        var probe = box.sceneObject.AddComponent<PointerProbe>();
        f.Host.Drag(Centre, Centre + new Vector2(100, 50), frames: 5);
        // one object both pressed and dragged still gets its click
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, probe.calls);
        // The deltas add up to the whole path, so the distance covered before the drag began is
        // not lost.
        Assert.Equal(100f, probe.totalDragDelta.X, 2);
        Assert.Equal(50f, probe.totalDragDelta.Y, 2);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_above_the_hit_graphic()
    {
        var f = new UiFixture();
        var box = UiFixture.Box(f.Canvas, "Box", 0, 0, 400, 400);
        var probe = box.sceneObject.AddComponent<PointerProbe>();
        // Icon is on top at the centre but has no handler, so the events for a hit on it climb to
        // the probe on its parent.
        var icon = UiFixture.Box(box, "Icon", 0, 0, 100, 100);
        f.Host.Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, probe.calls);
    }

    private sealed class Reader : Component
    {
        public bool sawClickBeforeUpdate;
        public bool clicked;
        /// <summary>
        /// Sets the flag only if the click arrived before this component's turn in a frame, which
        /// makes the order of input and Update observable.
        /// </summary>
        protected override void Update() { if (clicked) sawClickBeforeUpdate = true; }
    }

    [Fact]
    public void Clicks_are_handled_before_the_frames_Update_and_block_the_game_pointer()
    {
        var f = new UiFixture();
        var reader = f.World.CreateObject("Reader").AddComponent<Reader>();
        var b = UiBuilder.Button(f.Canvas, "OK", () => reader.clicked = true);
        f.Host.Step();
        f.Host.PointerDown(Centre); f.Host.Step();
        Assert.True(f.World.Input.IsPointerOverUI());
        // This single Step handles the release and runs Update. If the click came after Update,
        // sawClickBeforeUpdate would still be false at the assertion.
        f.Host.PointerUp(); f.Host.Step();
        Assert.True(reader.sawClickBeforeUpdate);
        // A press in the corner, away from the button, shows that the result depends on what is
        // under the pointer and not on a canvas merely being present.
        f.Host.PointerDown(new Vector2(10, 10)); f.Host.Step();
        Assert.False(f.World.Input.IsPointerOverUI());
    }

    [Fact]
    public void Pressed_look_shows_only_while_the_pointer_is_down_over_the_control()
    {
        var f = new UiFixture();
        var b = UiBuilder.Button(f.Canvas, "OK", size: (400, 200));
        f.Host.PointerDown(Centre); f.Host.Step();
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        // The pointer is still down here, so leaving the control is enough to end the pressed
        // look.
        f.Host.PointerMove(new Vector2(10, 10)); f.Host.Step();
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
        f.Host.PointerUp(); f.Host.Step();
        // No Step follows: the state must read Disabled as soon as the flag is cleared.
        b.interactable = false;
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
    }
}
