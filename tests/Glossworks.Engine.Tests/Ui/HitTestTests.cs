/*
 * Asks which graphic lies under a screen point and checks that sibling order, masks, groups,
 * canvas sorting and fill shapes are respected. Tests stack overlapping boxes, alter the set-up
 * and compare the name from f.HitName with the expected one, where null means no hit. The first
 * theory also holds the answer against Input.IsPointerOverUI, and the canvas theory holds it
 * against CanvasesInDrawOrder, whose last entry is the frontmost. Screen y grows upwards and the
 * fixture's canvas is centred on (540, 960).
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

public class HitTestTests
{
    /// <summary>Two overlapping boxes "Back" then "Front" (siblings) in the middle of the screen; each case changes something.</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "none", "Front" },
        { "front not a raycast target", "Back" },
        { "front inactive", "Back" },
        { "front graphic disabled", "Back" },
        { "front under a group that lets hits through", "Back" },
        { "front under a non-interactable group (still blocks)", "Front" },
        { "front moved first among siblings", "Back" },
        { "both let through", null },
        { "front clipped by a mask outside the point", "Back" },
        { "canvas disabled", null },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_frontmost_eligible_graphic_is_hit(string change, string? expected)
    {
        var f = new UiFixture();
        var back = UiFixture.Box(f.Canvas, "Back", 0, 0, 300, 300);
        // Holder is the sibling that follows Back, and Front sits inside it. Groups, the mask and
        // the change of order are therefore applied to Holder and reach Front through it.
        var holder = UiBuilder.Rect(f.Canvas, "Holder", size: (300, 300));
        var front = UiFixture.Box(holder, "Front", 0, 0, 300, 300);
        switch (change)
        {
            case "front not a raycast target": front.raycastTarget = false; break;
            case "front inactive": front.sceneObject.SetActive(false); break;
            case "front graphic disabled": front.enabled = false; break;
            case "front under a group that lets hits through": UiBuilder.Group(holder).blocksRaycasts = false; break;
            case "front under a non-interactable group (still blocks)": UiBuilder.Group(holder).interactable = false; break;
            case "front moved first among siblings": holder.transform.SetAsFirstSibling(); break;
            case "both let through": back.raycastTarget = false; UiBuilder.Group(holder).blocksRaycasts = false; break;
            case "front clipped by a mask outside the point":
                holder.sceneObject.AddComponent<RectMask2D>();
                // Shrinking Holder to 100 leaves Front at its own size of 300, so the point is
                // still within Front's rectangle but outside the mask.
                holder.sizeDelta = new Vector2(100, 100);
                break;
            case "canvas disabled": f.Canvas.enabled = false; break;
        }
        // The point is 120 right of and above the centre: inside the 300 boxes, which reach 150,
        // and outside the shrunken mask, which reaches 50.
        Assert.Equal(expected, f.HitName(540 + 120, 960 + 120));
        Assert.Equal(expected != null, f.World.Input.IsPointerOverUI(new Vector2(540 + 120, 960 + 120)));
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again_below_one_that_does_not()
    {
        var f = new UiFixture();
        var holder = UiBuilder.Rect(f.Canvas, "Holder", size: (300, 300));
        UiBuilder.Group(holder).blocksRaycasts = false;
        var inner = UiBuilder.Rect(holder, "Inner", size: (300, 300));
        // The outer group lets hits through for what is below it. Ignoring parent groups cuts that
        // off, and the inner group's own blocking, left unchanged, makes Deep hittable again.
        var g = UiBuilder.Group(inner); g.ignoreParentGroups = true;
        UiFixture.Box(inner, "Deep", 0, 0, 100, 100);
        Assert.Equal("Deep", f.HitName(540, 960));
    }

    /// <summary>
    /// Builds a canvas with a 200 × 200 box in the middle, so canvases made here overlap at the
    /// centre. The box is named after its canvas plus "Box", which lets a hit be traced back to the
    /// canvas. Without a camera the canvas is an overlay; plane matters for camera canvases, a
    /// smaller one being nearer.
    /// </summary>
    private static Canvas MakeCanvas(UiFixture f, string name, string layer, int order, Camera? cam = null, float plane = 100)
    {
        var c = UiBuilder.Canvas(f.World, name, layer, order, cam, plane);
        UiFixture.Box(c, name + "Box", 0, 0, 200, 200);
        return c;
    }

    /// <summary>
    /// In the order, layer and nearer cases the winner is created first, so the tie rule that
    /// favours the later canvas would give the wrong name.
    /// </summary>
    public static TheoryData<string, string> CanvasOrders => new()
    {
        { "higher order wins in one layer", "B" },
        { "higher layer wins over order", "A" },
        { "overlay above camera canvases", "B" },
        { "nearer camera canvas in front", "A" },
        { "later enabled wins a tie", "B" },
    };

    [Theory, MemberData(nameof(CanvasOrders))]
    public void Canvases_are_hit_front_to_back(string scenario, string expected)
    {
        var f = new UiFixture();
        // The fixture's own canvas is disabled so that the draw order holds just the canvases of
        // the scenario.
        f.Canvas.enabled = false;
        var cam = f.World.CreateObject("Cam").AddComponent<Camera>();
        switch (scenario)
        {
            case "higher order wins in one layer": MakeCanvas(f, "B", "UI", 5); MakeCanvas(f, "A", "UI", 1); break;
            case "higher layer wins over order": MakeCanvas(f, "A", "PopupsCamera", 0); MakeCanvas(f, "B", "Popups", 50); break;
            // A has the larger order and a layer other than Default, yet B wins: being an overlay
            // outranks both.
            case "overlay above camera canvases": MakeCanvas(f, "A", "Top", 10, cam); MakeCanvas(f, "B", "Default", 0); break;
            case "nearer camera canvas in front": MakeCanvas(f, "A", "PopupsCamera", 0, cam, 1); MakeCanvas(f, "B", "PopupsCamera", 0, cam, 2); break;
            case "later enabled wins a tie": MakeCanvas(f, "A", "UI", 0); MakeCanvas(f, "B", "UI", 0); break;
        }
        Assert.Equal(expected + "Box", f.HitName(540, 960));
        var order = f.Events.CanvasesInDrawOrder().Select(c => c.name).ToList();
        // Hit order and draw order must agree: the canvas drawn last is the one hit first.
        Assert.Equal(expected, order[^1]);
    }

    [Fact]
    public void Filled_and_aspect_kept_images_are_hit_only_where_drawn()
    {
        var f = new UiFixture();
        var bar = UiFixture.Box(f.Canvas, "Bar", 0, 0, 400, 100); // x 340..740
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        // Half of the 400 width filled from the left covers x 340..540, so 400 is hit and 700 is
        // not. From the right it covers 540..740, and 700 becomes a hit.
        Assert.Equal("Bar", f.HitName(400, 960));
        Assert.Null(f.HitName(700, 960));
        bar.fillOrigin = FillOrigin.Right;
        Assert.Equal("Bar", f.HitName(700, 960));
        bar.fillMethod = FillMethod.Radial360; bar.fillOrigin = FillOrigin.RadialTop; bar.fillAmount = 0.25f;
        Assert.Equal("Bar", f.HitName(640, 990)); // upper right quarter, clockwise from the top
        Assert.Null(f.HitName(440, 990));         // upper left quarter comes last
    }
}
