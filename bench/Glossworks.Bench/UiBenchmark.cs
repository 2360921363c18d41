/*
 * Builds a store-like screen in a headless host, then times layout, draw list, hit test and a
 * whole frame under a drag, in that order. The first three call the UI code directly; the last
 * goes through the host's pointer calls and Step. One untimed step runs first, after the popup's
 * canvas has been disabled, so the timings are taken with the popup off.
 */
using System.Numerics;
using System.Text.Json;
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Bench;

/// <summary>
/// The UI's per-frame costs on a store-like screen (a header, a scrolling grid of 60 item cards with
/// pictures, labels and buttons, a popup canvas on top): the layout pass, building the draw list,
/// one hit test, and a whole frame with a drag on the grid.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var world = host.World;
        var canvas = UiBuilder.Canvas(world, "Store");
        UiBuilder.Image(canvas, "Background", stretch: true, color: Color.FromHex("#FFE3EC"));
        var header = UiBuilder.Panel(canvas, "Header", size: (0, 220), anchor: AnchorPreset.StretchTop);
        UiBuilder.Text(header, "Lipsticks", 80, bold: true);
        var scroll = UiBuilder.ScrollView(canvas, size: (1000, 1500), position: (0, -260), anchor: AnchorPreset.TopCenter, list: false);
        var content = scroll.content!;
        UiBuilder.Grid(content, (300, 380), (20, 20), columns: 3);
        // Fits the content's height to its grid: 60 cards in 3 columns make 20 rows, 20 * 380 + 19
        // * 20 = 7980 units, far more than the view's 1500, so there is something to scroll.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var pic = new Sprite(new Texture2D(64, 64));
        int elements = 0;
        for (int i = 0; i < 60; i++)
        {
            var card = UiBuilder.Panel(content, "Card" + i, size: (300, 380));
            UiBuilder.Image(card, "Picture", pic, size: (220, 220), position: (0, -20), anchor: AnchorPreset.TopCenter);
            UiBuilder.Text(card, "Item " + i, 40, size: (280, 60), position: (0, 110));
            UiBuilder.Button(card, "500", size: (240, 90), position: (0, 20), anchor: AnchorPreset.BottomCenter);
            // A count kept by hand for the report, 300 after 60 cards. Header, background and
            // popup are left out, and a change to the card's make-up needs a change here.
            elements += 5;
        }
        var popup = UiBuilder.Canvas(world, "Popup", "Popups", 0);
        UiBuilder.Blocker(popup);
        UiBuilder.Panel(popup, "Card", size: (900, 900));
        UiBuilder.Button(popup, "CLOSE", position: (0, -300));
        popup.enabled = false;
        host.Step();
        var es = EventSystem.Of(world);
        var centre = scroll.viewport!.ScreenCenter();

        var layout = Program.Measure(() => es.UpdateLayout(), 300);
        int drawn = 0;
        var draw = Program.Measure(() => drawn = UiDrawList.Build(world).Count, 300);
        var hit = Program.Measure(() => es.Raycast(centre), 2000);
        int frame = 0;
        host.PointerDown(centre);
        var frames = Program.Measure(() =>
        {
            // Swings the held pointer up to 40 pixels either side of the centre, a full cycle in
            // about 63 calls (2π / 0.1), so the drag keeps moving while it is timed.
            host.PointerMove(centre + new Vector2(0, 40 * MathF.Sin(frame++ * 0.1f)));
            host.Step();
        }, 300);
        host.PointerUp(); host.Step();

        output.WriteLine(JsonSerializer.Serialize(new
        {
            benchmark = Name, elements, drawItems = drawn,
            layoutMs = layout.median, layoutP99Ms = layout.p99,
            drawListMs = draw.median, drawListP99Ms = draw.p99,
            hitTestMs = hit.median,
            frameWithDragMs = frames.median, frameWithDragP99Ms = frames.p99,
        }));
    }
}
