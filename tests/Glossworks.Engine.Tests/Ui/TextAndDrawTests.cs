/*
 * Checks text layout (wrapping, best fit, alignment, links) and the draw list that turns the UI
 * tree into ordered items with alpha, tint, clip and matrix. MakeText installs a measurer with
 * simple fixed widths, so expected positions can be worked out by counting characters and do not
 * depend on a real font. The drawing tests build a tree, set control states, and call
 * UiDrawList.Build again after a change, because a built list shows the state at the time of the
 * call.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

/// <summary>Every character is 10 units wide per 20 units of font size (twice that in bold); lines are one font size apart.</summary>
internal sealed class MonoMeasurer : ITextMeasurer
{
    public float LineHeightFactor => 1f;
    /// <summary>
    /// At size 20 "hello" is 5 × 20 × 0.5 = 50 wide, or 100 in bold. Expected numbers in the tests
    /// below rest on this formula, so changing it changes them all.
    /// </summary>
    public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 1f : 0.5f);
}

public class TextAndDrawTests
{
    private static Text MakeText(UiFixture f, string s, float w, float h, float size = 20)
    {
        // The measurer belongs to the fixture's world and is set before the text exists, so no
        // layout of that text can use another one.
        f.World.SetSingleton<ITextMeasurer>(new MonoMeasurer());
        var t = UiBuilder.Text(f.Canvas, s, fontSize: size, size: (w, h), alignment: TextAnchor.UpperLeft);
        return t;
    }

    /// <summary>
    /// At size 20 a character takes 10 units: "aaa bbb" is 70 and fits in 80, while the next word
    /// would make it 110. The space at the break belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 80f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 200f, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo", 200f, new[] { "one", "two" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]   // a word longer than the line breaks inside
    public void Text_wraps_at_word_boundaries(string s, float width, string[] lines)
    {
        var f = new UiFixture();
        var t = MakeText(f, s, width, 500);
        var layout = t.GetLayout();
        // A line may consist of several runs, so runs with the same top are joined back into one
        // string. GroupBy keeps the order of first appearance, so lines stay in reading order.
        var byLine = layout.runs.GroupBy(r => r.top).Select(g => string.Concat(g.Select(r => r.text))).ToArray();
        Assert.Equal(lines, byLine);
    }

    /// <summary>
    /// Both dimensions and the wrapping decide the size. For "hello world" in 100 × 60, size 30
    /// gives two lines and exactly 60 of height. In a height of 30 two lines would need size 15 or
    /// less, but one line of 11 × size / 2 fits up to 18.18, and the result is the whole size 18.
    /// </summary>
    [Theory]
    [InlineData("hello", 100f, 40f, 40f, 40f)]       // 5 chars × 20 = 100 wide, 40 high: fits exactly at the maximum
    [InlineData("hello", 100f, 30f, 40f, 30f)]       // the height limits it
    [InlineData("hello world", 100f, 60f, 40f, 30f)] // two lines of 75 wide, 60 high
    [InlineData("hello world", 100f, 30f, 40f, 18f)] // one line: 11 chars × 9 = 99 at size 18; two lines would not fit
    public void Best_fit_picks_the_largest_size_that_fits(string s, float w, float h, float max, float expected)
    {
        var f = new UiFixture();
        var t = MakeText(f, s, w, h, size: max);
        t.bestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = max;
        Assert.Equal(expected, t.GetLayout().fontSize);
    }

    [Theory]
    [InlineData(false, TextAnchor.MiddleCenter, -25f)]
    [InlineData(true, TextAnchor.MiddleCenter, -50f)]   // bold text is measured with the bold face
    [InlineData(true, TextAnchor.MiddleRight, 0f)]      // right edge at 100, bold width 100
    [InlineData(false, TextAnchor.UpperLeft, -100f)]
    public void Lines_are_aligned_by_their_measured_width(bool bold, TextAnchor alignment, float expectedX)
    {
        var f = new UiFixture();
        var t = MakeText(f, "hello", 200, 100);
        t.bold = bold;
        t.alignment = alignment;
        var run = Assert.Single(t.GetLayout().runs);
        // The run's x is its left edge measured from the box centre, so the 200-wide box runs from
        // -100 to 100. Plain "hello" is 50 wide and starts at -25 when centred; in bold it is 100
        // wide and starts at -50.
        Assert.Equal(expectedX, run.x, 3);
        Assert.Equal(bold, run.bold);
    }

    [Fact]
    public void Rich_text_links_are_found_under_the_pointer()
    {
        var f = new UiFixture();
        // Link ids are given once with quotes and once without, and both forms must parse.
        var t = MakeText(f, "read <link=\"here\">here</link> or <b>more</b> <link=more>info</link>", 1000, 100);
        Assert.Equal("read here or more info", t.GetParsedText());
        // Text starts at the upper left and one unit is one pixel here, so character widths can be
        // added to xMin. The middle of the 20-unit first line lies 10 below yMax.
        var rect = t.rectTransform.ScreenRect();
        // "read " is 5 chars = 50 units; "here" spans 50..90
        int hit = t.FindIntersectingLink(new Vector2(rect.xMin + 60, rect.yMax - 10));
        Assert.Equal("here", t.GetLinkID(hit));
        // 20 units in is still inside "read", which belongs to no link.
        Assert.Equal(-1, t.FindIntersectingLink(new Vector2(rect.xMin + 20, rect.yMax - 10)));
        // "read here or " = 130, bold "more" = 80, " " = 10: "info" spans 220..260
        int second = t.FindIntersectingLink(new Vector2(rect.xMin + 240, rect.yMax - 10));
        Assert.Equal("more", t.GetLinkID(second));
        // The bold word becomes a run of its own, which is why it counts 80 and not 40 in the
        // position of the second link.
        Assert.Contains(t.GetLayout().runs, r => r.text == "more" && r.bold);
    }

    [Fact]
    public void Draw_list_orders_children_after_parents_and_multiplies_group_alpha_and_tint()
    {
        var f = new UiFixture();
        var panel = UiBuilder.Panel(f.Canvas, "Panel", size: (600, 600));
        UiBuilder.Group(panel, 0.5f);
        var button = UiBuilder.Button(panel, "Go");
        var inner = UiBuilder.Rect(panel, "Inner", size: (100, 100));
        UiBuilder.Group(inner, 0.5f);
        var dot = UiBuilder.Image(inner, "Dot", color: new Color(1, 0, 0, 0.8f));
        // The button is pressed and not released, so the list is built while its pressed colour
        // and scale apply.
        f.Host.PointerDown(button.rectTransform.ScreenCenter()); f.Host.Step();
        var items = UiDrawList.Build(f.World);
        // The order is depth first, with a button's label right after the button. Inner has no
        // graphic and so adds no item, but its group still fades Dot.
        Assert.Equal(new[] { "Panel", "GoButton", "Label", "Dot" }, items.Select(i => i.graphic.name));
        // The button has no group of its own; the 0.5 comes from the panel.
        Assert.Equal(0.5f, items[1].alpha, 4);
        Assert.Equal(button.colors.pressedColor, items[1].tint);
        Assert.Equal(button.colors.pressedColor, items[2].tint);   // the label darkens with its button
        Assert.Equal(0.2f, items[3].finalColor.a, 4);             // 0.8 × 0.5 × 0.5
        // pressed buttons draw slightly smaller around their pivot
        var r = UiDrawList.Bounds(items[1].toScreen, button.rectTransform.rect);
        // ScreenRect keeps the unpressed size, and the press shrinks just the drawing matrix.
        // Multiplying by pressedScale therefore gives the drawn width, with the centre unmoved.
        Assert.Equal(button.rectTransform.ScreenRect().width * button.pressedScale, r.width, 2);
        Assert.Equal(button.rectTransform.ScreenRect().center.X, r.center.X, 2);
    }

    [Fact]
    public void Controls_without_a_target_graphic_keep_their_plain_look()
    {
        var f = new UiFixture();
        var slot = UiBuilder.Rect(f.Canvas, "Slot", size: (100, 100));
        UiBuilder.Image(slot, "Picture");
        // The toggle is disabled but has no target graphic, so it may not tint Picture, although
        // that is its child. Once the same image is made its target, the disabled colour applies.
        var indicator = slot.sceneObject.AddComponent<Toggle>();
        indicator.interactable = false;
        var item = Assert.Single(UiDrawList.Build(f.World));
        Assert.Equal(Color.white, item.tint);
        indicator.targetGraphic = item.graphic;
        Assert.Equal(indicator.colors.disabledColor, Assert.Single(UiDrawList.Build(f.World)).tint);
    }

    [Fact]
    public void Masks_clip_descendants_and_hidden_marks_hide_what_they_hold()
    {
        var f = new UiFixture();
        var clip = UiBuilder.Rect(f.Canvas, "Clip", size: (200, 200));
        clip.sceneObject.AddComponent<RectMask2D>();
        UiBuilder.Image(clip, "Wide", size: (1000, 50));
        UiBuilder.Image(clip, "Away", size: (50, 50), position: (400, 0));
        var toggle = UiBuilder.Toggle(f.Canvas, "T", isOn: false, position: (0, -500));
        var items = UiDrawList.Build(f.World);
        var wide = items.Single(i => i.graphic.name == "Wide");
        // The image is 1000 wide, but its clip is the mask's rectangle: 200 × 200 around (540,
        // 960).
        Assert.Equal(new Rect(440, 860, 200, 200), wide.clip);
        // Away covers x 915..965, outside the clip's 440..640. The list may leave it out or keep
        // it with a clip that does not touch it; both pass.
        Assert.DoesNotContain(items, i => i.graphic.name == "Away" && i.clip!.Value.Overlaps(UiDrawList.Bounds(i.toScreen, i.graphic.rectTransform.rect)));
        Assert.DoesNotContain(items, i => i.graphic.name is "Check" or "Mark");
        toggle.isOn = true;
        // Switching the toggle on must bring its mark into a newly built list.
        Assert.Contains(UiDrawList.Build(f.World), i => i.graphic.name == "Mark");
    }
}
