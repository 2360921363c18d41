/*
 * Drives toggles, sliders, progress bars and buttons with simulated pointer input, then compares
 * their state, their visuals and the reports collected by their callbacks. A test builds its own
 * UiFixture, adds controls with UiBuilder to the fixture's canvas or to a template, sends taps or
 * drags through f.Host and asserts. Where a test sends down, move and up itself, it steps the host
 * after each so that a frame can process the input. The template tests act on an instantiated copy
 * and then read the template again, to prove that the two share no state.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void Clicking_a_toggle_flips_it_reports_each_change_and_shows_its_mark()
    {
        var f = new UiFixture();
        var seen = new List<bool>();
        var t = UiBuilder.Toggle(f.Canvas, "Sound", false, seen.Add);
        // The toggle's graphic is its mark: the displayed alpha is 0 while off and 1 while on.
        Assert.Equal(0f, t.graphic!.displayAlpha);
        var p = t.rectTransform.ScreenCenter();
        f.Host.Tap(p);
        f.Host.Tap(p);
        Assert.Equal(new[] { true, false }, seen);
        // Setting isOn from code reports just as a click does and makes the third entry, whereas
        // SetIsOnWithoutNotify changes the state and leaves the count at 3.
        t.isOn = true;
        Assert.Equal(1f, t.graphic.displayAlpha);
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(false, new[] { true, false, true })]  // a, then b, then a again: one on at a time
    [InlineData(true, new[] { true, false, false })]   // switching off allowed: clicking the on one turns it off
    public void A_toggle_group_keeps_at_most_one_on(bool allowSwitchOff, bool[] expectedA)
    {
        var f = new UiFixture();
        var group = f.Canvas.sceneObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        // The two toggles are 400 apart vertically, so a tap at the centre of one does not land on
        // the other.
        var a = UiBuilder.Toggle(f.Canvas, "A", false, group: group, position: (0, 200));
        var b = UiBuilder.Toggle(f.Canvas, "B", false, group: group, position: (0, -200));
        var statesA = new List<bool>();
        f.Host.Tap(a.rectTransform.ScreenCenter()); statesA.Add(a.isOn);
        f.Host.Tap(b.rectTransform.ScreenCenter()); statesA.Add(a.isOn);
        Assert.True(b.isOn);
        // Tapping b again while it is on turns it off, so both end up off and a's last sample is
        // false. Without allowSwitchOff, a is tapped twice instead: the first tap turns it on and
        // b off, the second leaves it on, hence the final true.
        if (allowSwitchOff) { f.Host.Tap(b.rectTransform.ScreenCenter()); statesA.Add(a.isOn); Assert.False(b.isOn); }
        else { f.Host.Tap(a.rectTransform.ScreenCenter()); f.Host.Tap(a.rectTransform.ScreenCenter()); statesA.Add(a.isOn); Assert.False(b.isOn); }
        Assert.Equal(expectedA, statesA);
    }

    /// <summary>
    /// The fraction is measured along the handle's track. With whole numbers, 0.73 of 0..10 is 7.3
    /// and becomes 7; 1.3 of 20..40 would be 46 and is clamped to 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.75f, 7.5f)]
    [InlineData(0f, 10f, true, 0.73f, 7f)]
    [InlineData(0f, 100f, false, -0.2f, 0f)]     // pressed left of the track: clamped
    [InlineData(20f, 40f, true, 1.3f, 40f)]
    public void Pressing_a_slider_sets_the_value_under_the_pointer(float min, float max, bool whole, float fraction, float expected)
    {
        var f = new UiFixture();
        var values = new List<float>();
        // The midpoint start (5, 5, 50 and 30) differs from the expected value in the four cases,
        // so a correct press has to change the value and leave an entry for values[^1] to read.
        var s = UiBuilder.Slider(f.Canvas, min, max, min + (max - min) * 0.5f, values.Add, size: (800, 80), wholeNumbers: whole);
        f.Host.Step();
        var area = s.handleRect!.parentRect!.ScreenRect();
        var at = new Vector2(area.xMin + area.width * fraction, area.center.Y);
        // A press must land on the slider for it to follow the pointer. Targets beyond its edge
        // are therefore pressed 1 pixel inside the edge, then reached by a move while the pointer
        // is held.
        var onTrack = new Vector2(Math.Clamp(at.X, s.rectTransform.ScreenRect().xMin + 1, s.rectTransform.ScreenRect().xMax - 1), at.Y);
        f.Host.PointerDown(onTrack); f.Host.Step();
        if (onTrack != at) { f.Host.PointerMove(at); f.Host.Step(); }
        f.Host.PointerUp(); f.Host.Step();
        Assert.Equal(expected, s.value, 3);
        Assert.Equal(expected, values[^1], 3);
        // The fill's end and the handle are placed through their anchors at the normalized value,
        // not at the pointer: the press at 0.73 that gives 7 out of 10 puts both at 0.7.
        Assert.Equal(s.normalizedValue, s.fillRect!.anchorMax.X, 4);
        Assert.Equal(s.normalizedValue, s.handleRect.anchorMin.X, 4);
    }

    [Fact]
    public void Slider_dragging_follows_the_pointer_and_reports_only_changes()
    {
        var f = new UiFixture();
        var values = new List<float>();
        var s = UiBuilder.Slider(f.Canvas, 0, 4, 0, values.Add, size: (800, 80), wholeNumbers: true);
        f.Host.Step();
        var area = s.handleRect!.parentRect!.ScreenRect();
        // The drag starts where the value is already 0, so the press itself reports nothing. Many
        // of the 40 small moves give the same whole number, yet the list gets one entry per new
        // value.
        f.Host.Drag(new Vector2(area.xMin, area.center.Y), new Vector2(area.xMax, area.center.Y), frames: 40);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, values);
        s.value = 4; // unchanged: no report
        Assert.Equal(4, values.Count);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer()
    {
        var f = new UiFixture();
        var bar = UiBuilder.ProgressBar(f.Canvas, 0, 100, 30);
        // A point right of the centre stands for more than half of the range, so a bar that took
        // input would not stay at 30.
        f.Host.Tap(bar.rectTransform.ScreenCenter() + new Vector2(300, 0));
        Assert.Equal(30f, bar.value);
        Assert.False(f.World.Input.IsPointerOverUI(bar.rectTransform.ScreenCenter()));
    }

    /// <summary>
    /// Counts calls per instance, which lets the test tell whether a listener ran on the template's
    /// component or on the copy's.
    /// </summary>
    private sealed class Popup : Component
    {
        public int closed;
        public void Close() => closed++;
    }

    /// <summary>
    /// A listener added to a template holds the template's own objects, either as the delegate's
    /// target or as a captured variable. Instantiate has to lead both to the matching objects in
    /// the copy; otherwise a tap on the copied button would change the template.
    /// </summary>
    [Fact]
    public void Instantiated_buttons_call_the_copy_of_their_template_listeners()
    {
        var f = new UiFixture();
        var template = f.World.CreateTemplate("Popup");
        template.AddComponent<RectTransform>();
        var popup = template.AddComponent<Popup>();
        var close = UiBuilder.Button(popup, "Close");
        close.onClick.AddListener(popup.Close);       // a method of a template component
        var label = close.GetComponentInChildren<Text>(true)!;
        close.onClick.AddListener(() => label.text = "done"); // a lambda capturing a template component

        var copy = f.World.Instantiate(template, f.Canvas.transform);
        var copyPopup = copy.GetComponent<Popup>()!;
        f.Host.Tap(copy.GetComponentInChildren<Button>()!.rectTransform.ScreenCenter());
        Assert.Equal(1, copyPopup.closed);
        Assert.Equal(0, popup.closed);
        Assert.Equal("done", copy.GetComponentInChildren<Text>()!.text);
        // The lambda captures label, so this local lives in the closure object itself. Reading
        // "Close" here shows that the copy got a closure of its own and that the template's was
        // not redirected.
        Assert.Equal("Close", label.text);
        // Copying adds nothing to the template's event, which still holds its own two listeners.
        Assert.Equal(2, close.onClick.listenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var f = new UiFixture();
        int ran = 0;
        // The throwing listener is registered first, so ran reaches 1 only if the event carries on
        // past the exception. The exception must not escape from Tap either, or the test would end
        // there.
        var b = UiBuilder.Button(f.Canvas, "OK", () => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran++);
        f.Host.Tap(new Vector2(540, 960));
        Assert.Equal(1, ran);
        Assert.True(f.World.Log.Contains("boom"));
    }
}

public class PopupTemplateTests
{
    [Fact]
    public void A_popup_template_is_inert_until_instantiated_and_each_copy_works_on_its_own()
    {
        var f = new UiFixture();
        // With the fixture's canvas out of the way, the empty draw order below proves that the
        // template canvas does not take part in drawing or hits.
        f.Canvas.enabled = false;
        var template = UiBuilder.Canvas(f.World, "Popup", "Popups", 5, template: true);
        var counter = UiBuilder.Text(template, "0", name: "Count");
        // The count is kept in the text itself, so the text must stay a parsable number, and the
        // counter the lambda refers to decides which instance is counted.
        var button = UiBuilder.Button(template, "Add", () => counter.text = (int.Parse(counter.text) + 1).ToString());
        f.Host.Tap(new Vector2(540, 960));
        Assert.Equal("0", counter.text);
        Assert.Empty(f.Events.CanvasesInDrawOrder());

        var a = f.World.Instantiate(template.sceneObject);
        f.Host.Tap(new Vector2(540, 960));
        f.Host.Tap(new Vector2(540, 960));
        Assert.Equal("2", a.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("0", counter.text);
        // Destroying a first leaves b as the target of the tap. b starts from the template's "0",
        // so one tap gives "1" and not a continuation of a's "2".
        f.World.Destroy(a);
        var b = f.World.Instantiate(template.sceneObject);
        f.Host.Tap(new Vector2(540, 960));
        Assert.Equal("1", b.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text);
    }
}

public class SliderDirectionTests
{
    /// <summary>
    /// One point, a quarter of the way in from the left and from the bottom, serves the four
    /// directions. Measured from the right or the top, the same point is three quarters along,
    /// hence 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f, 0.75f)]
    public void Slider_value_follows_its_direction(SliderDirection direction, float fractionFromLowerLeft, float expected)
    {
        var f = new UiFixture();
        var root = UiBuilder.Rect(f.Canvas, "Slider", size: (400, 400));
        root.sceneObject.AddComponent<Image>(); // takes the press
        var fillArea = UiBuilder.Rect(root, "Fill Area", stretch: true);
        var fill = UiBuilder.Rect(fillArea, "Fill", stretch: true);
        var s = root.sceneObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.direction = direction;
        var r = fillArea.ScreenRect();
        var at = new Vector2(r.xMin + r.width * fractionFromLowerLeft, r.yMin + r.height * fractionFromLowerLeft);
        f.Host.Tap(at);
        Assert.Equal(expected, s.value, 3);
        // the fill covers the part between the slider's start and the value
        var fr = fill.ScreenRect();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The range is not set here and the value equals the fraction, so expected also gives the
        // fill's length: 0.75 of 400 is 300.
        Assert.Equal(expected * (horizontal ? r.width : r.height), horizontal ? fr.width : fr.height, 1);
        // A reversed slider grows its fill from the right or top, so that edge must stay on the
        // area's edge while the opposite one moves with the value.
        bool fromHigh = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (horizontal) Assert.Equal(fromHigh ? r.xMax : r.xMin, fromHigh ? fr.xMax : fr.xMin, 1);
        else Assert.Equal(fromHigh ? r.yMax : r.yMin, fromHigh ? fr.yMax : fr.yMin, 1);
    }
}
