/*
 * Provides the shared set-up of the UI tests: a headless host with a world and one canvas, helpers
 * to place and hit-test images, and a component that logs pointer callbacks. A test creates a
 * UiFixture, builds elements on Canvas, then either steps Host or updates the layout through
 * Events before reading results. Canvas units equal pixels at the default size; at 540 × 960 one
 * unit is half a pixel.
 */
using System.Numerics;
using Glossworks.Engine.Ui;

namespace Glossworks.Engine.Tests.Ui;

/// <summary>A headless world with one overlay canvas on a 1080 × 1920 screen (one canvas unit = one pixel).</summary>
internal sealed class UiFixture
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public EventSystem Events => EventSystem.Of(World);

    public UiFixture(int width = 1080, int height = 1920)
    {
        // The host comes first because the canvas is created in its world.
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = UiBuilder.Canvas(World, "Canvas");
    }

    /// <summary>A raycast-target image of a size at a position from the canvas centre.</summary>
    public static Image Box(Component parent, string name, float x, float y, float w, float h)
    {
        // Images made here take part in raycasts, which HitName depends on.
        var img = UiBuilder.Image(parent, name, size: (w, h), position: (x, y), raycastTarget: true);
        return img;
    }

    /// <summary>
    /// Takes screen pixels and returns the name of the object hit, or null when nothing is there.
    /// The layout is updated first, so changes made since the last frame count.
    /// </summary>
    public string? HitName(float x, float y)
    {
        Events.UpdateLayout();
        return Events.Raycast(new Vector2(x, y))?.gameObject.name;
    }
}

/// <summary>Counts the pointer callbacks it receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> calls = new();
    public Vector2 totalDragDelta;
    public void OnPointerDown(PointerEventData e) => calls.Add("down");
    public void OnPointerUp(PointerEventData e) => calls.Add("up");
    public void OnPointerClick(PointerEventData e) => calls.Add("click");
    public void OnBeginDrag(PointerEventData e) => calls.Add("begin");
    /// <summary>
    /// Consecutive drag events are logged as one "drag", so the list does not depend on how many
    /// frames a drag took; the full distance is still summed in totalDragDelta.
    /// </summary>
    public void OnDrag(PointerEventData e) { totalDragDelta += e.delta; if (calls.Count == 0 || calls[^1] != "drag") calls.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => calls.Add("end");
}
