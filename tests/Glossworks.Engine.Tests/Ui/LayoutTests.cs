/*
 * Lays out child rectangles with vertical, horizontal and grid groups and a content size fitter,
 * and compares the resulting positions and sizes with values worked out by hand. Container
 * supplies the same centred box and small children to the tests, which add a layout component and
 * then read the rectangles. The host must step once between the two, since the layout is applied
 * during a frame. Expected positions are given as left x and top y, with y growing upwards, so
 * later rows have smaller values.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class LayoutTests
{
    // container: 600 × 800 centred → screen x 240..840, y 560..1360; children 100 × 50;
    // vertical cases: padding left 10, right 20, top 20, bottom 40, spacing 10 → inner x 250..820, y 600..1340
    private static (UiFixture f, RectTransform box, List<RectTransform> kids) Container(int count)
    {
        // The box is not given a layout here; until a test adds one, the children sit on top of
        // each other at the box's centre.
        var f = new UiFixture();
        var box = UiBuilder.Rect(f.Canvas, "Box", size: (600, 800));
        var kids = Enumerable.Range(0, count).Select(i => UiBuilder.Rect(box, "K" + i, size: (100, 50))).ToList();
        return (f, box, kids);
    }

    /// <summary>
    /// Three children and two gaps make a column of 3 × 50 + 2 × 10 = 170. LowerRight puts its foot
    /// at 600, so the first top is 770; MiddleCenter centres it on 970, so the first top is 970 +
    /// 85 = 1055. Horizontal centring gives 535 − 50 = 485.
    /// </summary>
    public static TheoryData<TextAnchor, float[], float[]> VerticalCases => new()
    {
        // alignment, expected left x of children, expected top y of children (screen)
        { TextAnchor.UpperLeft, new[] { 250f, 250f, 250f }, new[] { 1340f, 1280f, 1220f } },
        { TextAnchor.UpperCenter, new[] { 485f, 485f, 485f }, new[] { 1340f, 1280f, 1220f } },
        { TextAnchor.LowerRight, new[] { 720f, 720f, 720f }, new[] { 770f, 710f, 650f } },
        { TextAnchor.MiddleCenter, new[] { 485f, 485f, 485f }, new[] { 1055f, 995f, 935f } },
    };

    [Theory, MemberData(nameof(VerticalCases))]
    public void Vertical_layout_stacks_children_with_padding_spacing_and_alignment(TextAnchor align, float[] lefts, float[] tops)
    {
        var (f, box, kids) = Container(3);
        UiBuilder.VerticalLayout(box, spacing: 10, padding: new RectOffset(10, 20, 20, 40), childAlignment: align);
        f.Host.Step();
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].ScreenRect();
            Assert.Equal(lefts[i], r.xMin, 2);
            Assert.Equal(tops[i], r.yMax, 2);
            // The group moves the children without resizing them, as width and height control were
            // not asked for.
            Assert.Equal(new Vector2(100, 50), r.size);
        }
    }

    [Fact]
    public void Horizontal_layout_controls_and_expands_children()
    {
        var (f, box, kids) = Container(3);
        var g = UiBuilder.HorizontalLayout(box, spacing: 30, childAlignment: TextAnchor.MiddleCenter, controlWidth: true, expandHeight: true);
        // Force expansion shares out the width left after the gaps; with a step of 180 + 30 = 210
        // the left edges are 240, 450 and 660.
        g.childForceExpandWidth = true;
        f.Host.Step();
        // (600 − 2 × 30) / 3 = 180 each, full height
        Assert.Equal(new[] { 240f, 450f, 660f }, kids.Select(k => MathF.Round(k.ScreenRect().xMin, 2)));
        Assert.All(kids, k => Assert.Equal(new Vector2(180, 800), k.ScreenRect().size));
    }

    [Fact]
    public void Inactive_and_ignored_children_take_no_place()
    {
        var (f, box, kids) = Container(3);
        UiBuilder.HorizontalLayout(box, spacing: 0, childAlignment: TextAnchor.UpperLeft);
        kids[0].sceneObject.SetActive(false);
        UiBuilder.LayoutSize(kids[1]).ignoreLayout = true;
        f.Host.Step();
        // 240 is the box's left edge. If either of the other two 100 wide children still counted,
        // this one would start at 340 or further right.
        Assert.Equal(240f, kids[2].ScreenRect().xMin, 2);
    }

    /// <summary>
    /// With three columns the step is 100 + 10 = 110, and index 4 is row 1, column 1. The start
    /// corner refers to the block of cells, not the box: from UpperRight, index 0 is in the block's
    /// third column at 460, while the box's right edge is at 840.
    /// </summary>
    public static TheoryData<int, GridCorner, int, float, float> GridCases => new()
    {
        // fixed columns, start corner, child index, expected left x, expected top y
        { 0, GridCorner.UpperLeft, 4, 240 + 4 * 120, 1360 },   // flexible: (600 + 20) / 120 = 5 columns → index 4 ends row 0
        { 0, GridCorner.UpperLeft, 5, 240, 1360 - 110 },
        { 3, GridCorner.UpperLeft, 4, 240 + 110, 1360 - 110 },
        { 3, GridCorner.UpperRight, 0, 240 + 2 * 110, 1360 },
        { 3, GridCorner.LowerLeft, 0, 240, 1360 - 2 * 110 },  // 7 cells → 3 rows, row 0 at the bottom
    };

    [Theory, MemberData(nameof(GridCases))]
    public void Grid_places_cells_by_row_from_the_start_corner(int columns, GridCorner corner, int index, float left, float top)
    {
        var (f, box, kids) = Container(7);
        var g = UiBuilder.Grid(box, (100, 100), (10, 10), columns, childAlignment: TextAnchor.UpperLeft);
        g.startCorner = corner;
        // The wider gap makes the horizontal step 120 in the flexible cases; the row step stays
        // 110.
        if (columns == 0) { g.spacing = new Vector2(20, 10); }
        f.Host.Step();
        var r = kids[index].ScreenRect();
        Assert.Equal(left, r.xMin, 2);
        Assert.Equal(top, r.yMax, 2);
        Assert.Equal(new Vector2(100, 100), r.size);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_children()
    {
        var (f, box, kids) = Container(4);
        box.SetAnchors(AnchorPreset.TopCenter);
        UiBuilder.VerticalLayout(box, spacing: 10, padding: new RectOffset(5, 5, 15, 25));
        box.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // One child asks for 200; the others have no preferred height set and count with their own
        // 50.
        UiBuilder.LayoutSize(kids[0], preferredHeight: 200);
        var g = box.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        g.childControlHeight = true;
        f.Host.Step();
        // Top padding, the tall child, three others, three gaps and bottom padding come to 420, so
        // the fitter replaces the starting height of 800.
        Assert.Equal(15 + 200 + 3 * 50 + 3 * 10 + 25, box.size.Y, 2);
        Assert.Equal(200f, kids[0].size.Y, 2);
    }
}
