/*
 * Measures each drag from its starting x and hands the store the total offset, not the step since
 * the last event.
 */
using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Store;

/// <summary>Turns a store's pages with horizontal swipes over the page area.</summary>
public sealed class StorePager : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Store? store;
    private float _startX;

    public void OnBeginDrag(PointerEventData eventData) => _startX = eventData.position.X;

    public void OnDrag(PointerEventData eventData) => store?.DragBy(CanvasDelta(eventData));

    public void OnEndDrag(PointerEventData eventData) => store?.EndDrag(CanvasDelta(eventData));

    private float CanvasDelta(PointerEventData e)
    {
        // Converts to a canvas 1080 units wide: on a 540-pixel screen, 100 pixels become 200
        // units.
        float scale = Input.screenWidth > 0 ? 1080f / Input.screenWidth : 1f;
        return (e.position.X - _startX) * scale;
    }
}
