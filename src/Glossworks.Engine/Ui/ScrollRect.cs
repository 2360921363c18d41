using System.Numerics;

namespace Glossworks.Engine.Ui;

public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which should clip,
/// e.g. with a <see cref="RectMask2D"/>). Released with speed, the content glides on and slows down
/// (velocity × <see cref="decelerationRate"/> per second); pulled past an edge it resists and then
/// springs back within <see cref="elasticity"/> seconds. Positions are in canvas units; the normalised
/// position is 0 at the left/bottom end and 1 at the right/top end. <see cref="onValueChanged"/> reports
/// every change of the content's position: by dragging, gliding, the wheel, the normalised position, and
/// (at the end of the frame) by anything else that moved the content.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public ScrollRectEvent onValueChanged = new();
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 120f;

    /// <summary>Current glide speed in canvas units per second.</summary>
    public Vector2 velocity;

    private bool _dragging;
    private Vector2 _pointerStartLocal, _contentStart, _prevPosition;
    private bool _hasPrev;
    /// <summary>The content position last reported through <see cref="onValueChanged"/> (or first seen).</summary>
    private Vector2 _reported;
    private bool _hasReported;

    public bool isDragging => _dragging;

    private RectTransform viewRect => viewport ?? rectTransform;

    // ---------------- bounds ----------------

    private Rect ViewBounds()
    {
        var v = viewRect;
        return v.rect;
    }

    /// <summary>Content bounds in the viewport's space, grown to the view size where the content is smaller (around its pivot).</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var v = viewRect;
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var l = v.transform.InverseTransformPoint(w);
            x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
        }
        var b = Rect.MinMax(x0, y0, x1, y1);
        var view = ViewBounds();
        var size = b.size; var centre = b.center;
        var pivot = content.pivot;
        var excess = view.size - size;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = view.width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.height; }
        return new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content == null) return offset;
        var view = ViewBounds();
        var b = ContentBounds();
        var min = b.min + delta; var max = b.max + delta;
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        ReportValue();
    }

    private void ReportValue()
    {
        if (content != null) { _reported = content.anchoredPosition; _hasReported = true; }
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---------------- dragging ----------------

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || content == null) return;
        _pointerStartLocal = viewRect.ScreenToLocal(eventData.position);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !IsActive() || content == null) return;
        var local = viewRect.ScreenToLocal(eventData.position);
        var position = _contentStart + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _dragging = false;
    }

    /// <summary>The mouse wheel moves the content: up shows what is above.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content == null) return;
        var delta = eventData.scrollDelta;
        delta.Y *= -1;
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        velocity = Vector2.Zero;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
        _hasPrev = false;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = World.Clock.unscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(off) < 0.01f) { p += off; v = 0; }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(position - content.anchoredPosition);
                position += o;
                if (o.X != 0) velocity.X = 0;
                if (o.Y != 0) velocity.Y = 0;
            }
            if (!horizontal) velocity.X = 0;
            if (!vertical) velocity.Y = 0;
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && _hasPrev)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
        // content moved by something else (a tween, a script) reports its new position as well
        if (!_hasReported) { _reported = content.anchoredPosition; _hasReported = true; }
        else if (content.anchoredPosition != _reported) ReportValue();
    }

    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; currentVelocity = (output - target) / dt; }
        return output;
    }

    // ---------------- normalised position ----------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        UiLayout.LayoutTree(viewRect); // a list filled this frame has its size before it is measured
        var view = ViewBounds(); var b = ContentBounds();
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? b.xMin : b.yMin;
        float vSize = axis == 0 ? view.width : view.height, cSize = axis == 0 ? b.width : b.height;
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UiLayout.LayoutTree(viewRect);
        var view = ViewBounds(); var b = ContentBounds();
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? b.xMin : b.yMin;
        float vSize = axis == 0 ? view.width : view.height, cSize = axis == 0 ? b.width : b.height;
        float hidden = cSize - vSize;
        float targetMin = vMin - value * hidden;
        float delta = targetMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        content.anchoredPosition = ap;
        ReportValue();
    }
}
