/*
 * Checks the layout checker, which inspects a built UI and reports faults such as low contrast,
 * small or clipped text, elements off screen and overlapping buttons. Tests put elements on a
 * cream card or directly on the canvas, then Check updates the layout and runs the checker over
 * the world. Exceptions, which excuse a known finding, and the contrast formula are tested on
 * their own without a UI.
 */
using Glossworks.Engine.Tests.Ui;
using Glossworks.Engine.Ui;
using Glossworks.Engine.UiCheck;

namespace Glossworks.Engine.Tests.UiCheck;

public class LayoutCheckerTests
{
    /// <summary>
    /// Ink is dark and Cream nearly white, so text in Ink on the card has ample contrast, and a
    /// case that uses it for another fault does not also report LowContrast.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#4A2B3F");
    private static readonly Color Cream = Color.FromHex("#FFF7FA");

    /// <summary>A cream card on the canvas; each case puts its elements on it.</summary>
    private static (UiFixture f, Image card) Card()
    {
        var f = new UiFixture();
        // The card is centred on the 1080 × 1920 canvas and leaves margins of 40 at the sides and
        // 60 above and below. Cases about the screen edge therefore go on the canvas itself.
        var card = UiBuilder.Panel(f.Canvas, "Card", Cream, 40, size: (1000, 1800));
        return (f, card);
    }

    private static List<LayoutFinding> Check(UiFixture f)
    {
        // No frame has run since the elements were added, so their rectangles are brought up to
        // date before the checker reads them.
        f.Events.UpdateLayout();
        return LayoutChecker.Check(f.World);
    }

    /// <summary>
    /// A null fault means the screen must pass without any finding. The names are the keys of the
    /// switch in the test below; a name without a case there would leave the card empty.
    /// </summary>
    public static TheoryData<string, LayoutFault?> Cases => new()
    {
        { "dark text that fits", null },
        { "pale text", LayoutFault.LowContrast },
        { "big bold pink", null },            // 3:1 is enough for bold of 48 and more
        { "small pink", LayoutFault.LowContrast },
        { "tiny text", LayoutFault.SmallText },
        { "text wider than its box", LayoutFault.TextClipped },
        { "text cut by a mask", LayoutFault.TextClipped },
        { "text past the screen edge", LayoutFault.TextOffScreen },
        { "button past the screen edge", LayoutFault.OffScreen },
        { "two buttons overlapping", LayoutFault.Overlap },
        { "white text with a dark outline on white", null },
        { "a button under a popup's blocker", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fault_is_found_and_sound_screens_pass(string name, LayoutFault? expected)
    {
        var (f, card) = Card();
        switch (name)
        {
            case "dark text that fits": UiBuilder.Text(card, "HELLO", 60, Ink, size: (400, 100)); break;
            case "pale text": UiBuilder.Text(card, "HELLO", 60, Color.FromHex("#E8C8D6"), size: (400, 100)); break;
            // This pink on cream has a contrast of about 3.9:1. That is enough for bold text of
            // 64, but the same colour fails in the next case at size 40 without bold.
            case "big bold pink": UiBuilder.Text(card, "HELLO", 64, Color.FromHex("#E23A72"), bold: true, size: (400, 100)); break;
            case "small pink": UiBuilder.Text(card, "hello", 40, Color.FromHex("#E23A72"), size: (400, 100)); break;
            case "tiny text": UiBuilder.Text(card, "fine print", 20, Ink, size: (400, 100)); break;
            case "text wider than its box":
                // Overflow keeps the label on one line; with wrapping it could break at its spaces
                // and not run past the 200-wide box.
                UiBuilder.Text(card, "A LONG LABEL", 60, Ink, size: (200, 100)).horizontalOverflow = HorizontalWrapMode.Overflow;
                break;
            case "text cut by a mask":
            {
                // The strip covers -150..150 and the text box, moved by 200, covers -100..500. It
                // is the mask that cuts the text here, not its own box.
                var strip = UiBuilder.Rect(card, "Strip", (300, 60));
                strip.sceneObject.AddComponent<RectMask2D>();
                var t = UiBuilder.Text(strip, "MASKED", 60, Ink, size: (600, 100));
                t.rectTransform.anchoredPosition = new System.Numerics.Vector2(200, 0);
                break;
            }
            // The box covers x 410..710 from the centre, while the screen ends at 540.
            case "text past the screen edge": UiBuilder.Text(f.Canvas, "EDGE", 60, Ink, size: (300, 100), position: (560, 0)); break;
            // The centre lies on the top edge, so half the height is off screen. The label is
            // empty, so no text fault joins the expected OffScreen.
            case "button past the screen edge": UiBuilder.Button(f.Canvas, "", size: (300, 150), position: (0, 960), color: Cream); break;
            case "two buttons overlapping":
                // A covers x -150..150 and y -75..75, B covers x 50..350 and y -25..125, so they
                // share an area of 100 × 100.
                UiBuilder.Button(card, "A", size: (300, 150), position: (0, 0), color: Color.FromHex("#C92A62"));
                UiBuilder.Button(card, "B", size: (300, 150), position: (200, 50), color: Color.FromHex("#C92A62"));
                break;
            case "white text with a dark outline on white":
            {
                var t = UiBuilder.Text(card, "HELLO", 60, Color.white, bold: true, size: (400, 100));
                // White on cream has hardly any contrast, so the dark outline is what makes the
                // text readable and has to count.
                t.outlineColor = Ink;
                t.outlineWidth = 5;
                break;
            }
            case "a button under a popup's blocker":
                UiBuilder.Button(card, "A", size: (300, 150), position: (0, 0), color: Color.FromHex("#C92A62"));
                var popup = UiBuilder.Canvas(f.World, "Popup", "Popups", 0);
                // The buttons are placed as in the overlap case, but the blocker between them
                // takes the pointer, so A cannot be pressed by mistake. Its alpha of 0.01 hardly
                // changes the picture: catching the pointer is what matters, not darkening.
                UiBuilder.Blocker(popup, "Dim", new Color(0, 0, 0, 0.01f)).raycastTarget = true;
                UiBuilder.Button(popup, "B", size: (300, 150), position: (200, 50), color: Color.FromHex("#C92A62"));
                break;
        }
        // One case may give several findings of the same fault, so they are reduced to distinct
        // kinds. The comparison then demands the expected kind and no other.
        var faults = Check(f).Select(x => x.fault).Distinct().ToList();
        if (expected == null) Assert.Empty(faults);
        else Assert.Equal(new[] { expected.Value }, faults);
    }

    [Fact]
    public void Contrast_is_measured_against_what_is_drawn_behind_not_the_card_below_it()
    {
        // white text reads on a dark chip, but the same text beside the chip sits on the cream card
        var (f, card) = Card();
        var chip = UiBuilder.Panel(card, "Chip", Ink, 20, size: (400, 120), position: (0, 300));
        UiBuilder.Text(chip, "ON CHIP", 50, Color.white, size: (380, 100), name: "OnChip");
        UiBuilder.Text(card, "BESIDE", 50, Color.white, size: (380, 100), position: (0, -300), name: "Beside");
        var findings = Check(f);
        // White on the cream card is about 1.05:1 and is reported, while the chip's text is not. A
        // checker that compared both texts with the card would give two findings.
        var low = Assert.Single(findings);
        Assert.Equal(LayoutFault.LowContrast, low.fault);
        Assert.Equal("Canvas/Card/Beside", low.path);
    }

    [Fact]
    public void Sizes_are_judged_in_reference_units_whatever_the_screen()
    {
        // on a 540 × 960 screen a 30-unit text is 15 pixels high, yet 30 on the reference: fine
        var f = new UiFixture(540, 960);
        UiBuilder.Text(f.Canvas, "small but fine", 30, Ink, size: (600, 80));
        UiBuilder.Text(f.Canvas, "too small", 22, Ink, size: (600, 80), position: (0, 200));
        var low = Assert.Single(Check(f));
        Assert.Equal(LayoutFault.SmallText, low.fault);
        // The detail names the size in reference units, 22, and not the 11 pixels it takes on this
        // half-size screen.
        Assert.Contains("22", low.detail);
    }

    /// <summary>
    /// The columns are the exception's scene, path end and fault, then the scene being checked and
    /// the result. "*" stands for any scene. "Play" matches because it follows a slash in
    /// "UI/Home/Play"; "lay" is a textual ending too, but starts inside a name. Every false row
    /// differs in a single condition.
    /// </summary>
    [Theory]
    [InlineData("*", "Home/Play", LayoutFault.Overlap, "Any", true)]
    [InlineData("Store", "Home/Play", LayoutFault.Overlap, "Any", false)]          // another scene
    [InlineData("*", "Home/Play", LayoutFault.LowContrast, "Any", false)]         // another fault
    [InlineData("*", "Play", LayoutFault.Overlap, "Any", true)]                   // the end of the path names it
    [InlineData("*", "lay", LayoutFault.Overlap, "Any", false)]                   // but only whole names
    public void An_exception_matches_by_scene_path_end_and_fault(string scene, string pathEnd, LayoutFault fault, string sceneName, bool matches)
    {
        var e = new LayoutException(scene, pathEnd, fault, "why");
        // the tap-anywhere area is the second element of the overlap: either side may be the listed one
        var finding = new LayoutFinding(LayoutFault.Overlap, "UI/Home/Settings", "", "UI/Home/Play");
        // The listed path ends in Home/Settings and the other in Home/Play, so a match on
        // Home/Play shows that the second element is looked at as well.
        Assert.Equal(matches, e.Matches(sceneName, finding));
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) on relative luminance: white on black gives
    /// 1.05 / 0.05 = 21, and #777777 with a luminance of about 0.184 gives 1.05 / 0.234 = 4.48.
    /// </summary>
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    public void Contrast_ratios_follow_the_luminance_formula(string a, string b, float expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.FromHex(a), Color.FromHex(b)), 2);
}
