using System.Numerics;

namespace Glossworks.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>One pointer event of a frame (first touch, else the primary mouse button).</summary>
public readonly record struct PointerEvent(TouchPhase phase, Vector2 position);

/// <summary>
/// Input of the current frame as the host reported it. Screen positions are in pixels with the
/// origin at the bottom-left corner and y pointing up.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private bool _mouseHeld, _mouseWasHeld, _mouseDownThisFrame, _mouseUpThisFrame;
    private Vector2 _mousePosition;

    public int screenWidth { get; set; } = 1080;
    public int screenHeight { get; set; } = 1920;
    /// <summary>Display density in dots per inch, reported by the host.</summary>
    public float dpi { get; set; } = 96f;

    /// <summary>Set by the UI toolkit: is this screen point over a UI element that takes input?</summary>
    public Func<Vector2, bool>? UiHitTest { get; set; }

    public int touchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];
    public Vector2 mousePosition => _mousePosition;

    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDownThisFrame;
    public bool GetMouseButton(int button) => button == 0 && (_mouseHeld || _mouseDownThisFrame);
    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUpThisFrame;

    /// <summary>Host: sets the mouse for this frame. A press and release inside one frame reports both.</summary>
    public void SetMouse(Vector2 position, bool held, bool pressedThisFrame = false, bool releasedThisFrame = false)
    {
        _mousePosition = position;
        _mouseDownThisFrame = pressedThisFrame || (held && !_mouseWasHeld);
        _mouseUpThisFrame = releasedThisFrame || (!held && _mouseWasHeld);
        _mouseHeld = held;
    }

    /// <summary>Host: sets the touches of this frame (empty when there is no touch screen).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    private readonly List<PointerEvent> _pointerEvents = new(3);

    /// <summary>
    /// The pointer events of this frame in the order began, moved, ended: the first touch when there
    /// is one, otherwise the primary mouse button, read as three separate questions — pressed this
    /// frame (began), held (moved, also on the press frame), released this frame (ended).
    /// </summary>
    public IReadOnlyList<PointerEvent> PointerEvents()
    {
        // one list refilled on each call (asked for every frame); read it before asking again
        var list = _pointerEvents;
        list.Clear();
        if (_touches.Count > 0) { list.Add(new PointerEvent(_touches[0].phase, _touches[0].position)); return list; }
        if (_mouseDownThisFrame) list.Add(new PointerEvent(TouchPhase.Began, _mousePosition));
        if (_mouseHeld) list.Add(new PointerEvent(TouchPhase.Moved, _mousePosition));
        if (_mouseUpThisFrame) list.Add(new PointerEvent(TouchPhase.Ended, _mousePosition));
        return list;
    }

    public bool IsPointerOverUI() => IsPointerOverUI(_touches.Count > 0 ? _touches[0].position : _mousePosition);
    public bool IsPointerOverUI(Vector2 screenPoint) => UiHitTest?.Invoke(screenPoint) ?? false;

    /// <summary>Mouse wheel movement of this frame (y > 0: wheel turned away from the user, up).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Host: the mouse wheel movement of this frame.</summary>
    public void SetScroll(Vector2 delta) => mouseScrollDelta = delta;

    internal void EndFrame()
    {
        mouseScrollDelta = Vector2.Zero;
        _mouseWasHeld = _mouseHeld;
        _mouseDownThisFrame = false;
        _mouseUpThisFrame = false;
    }
}
