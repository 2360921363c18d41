using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>Common placements for <see cref="RectTransform.SetAnchors(AnchorPreset, bool)"/>.</summary>
public enum AnchorPreset
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
    /// <summary>Stretched across the parent's width along its top edge.</summary>
    StretchTop,
    /// <summary>Stretched across the parent's width through its middle.</summary>
    StretchMiddle,
    StretchBottom,
    /// <summary>Stretched along the parent's height at its left edge.</summary>
    StretchLeft,
    StretchCenter,
    StretchRight,
    /// <summary>Fills the parent.</summary>
    StretchAll,
}

/// <summary>
/// The UI rectangle of a scene object, placed inside its parent's rectangle.
/// <para>
/// Units are canvas units (the 1080 × 1920 reference of the canvas). The rectangle's size is the part of
/// the parent between <see cref="anchorMin"/> and <see cref="anchorMax"/> (fractions of the parent) plus
/// <see cref="sizeDelta"/>; its <see cref="pivot"/> (fraction of its own size) sits at
/// <see cref="anchoredPosition"/> from the anchor reference point (the point of the anchor box at the
/// pivot's fraction).
/// </para>
/// <para>
/// The object's <see cref="Transform"/> stays the truth for placement: the pivot is the transform's local
/// origin, so moving, scaling or rotating the transform (tweens) moves, scales or rotates the rectangle,
/// and <see cref="anchoredPosition"/> is simply the local position seen from the anchor reference point.
/// When the parent's rectangle changes (window resize, size tweens) or the object is re-parented
/// without keeping its world position, the anchored position is kept and the local position follows.
/// Under a screen-space canvas, world positions are screen pixels with the origin at the bottom-left
/// corner and y up (the same space as pointer positions).
/// </para>
/// </summary>
public sealed class RectTransform : Component, IParentChangeListener
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f, 100f);
    private Vector2 _ref;          // anchor reference point (parent local space) the local position was last measured from
    private bool _refKnown;

    public Vector2 anchorMin { get => _anchorMin; set => ChangePlacement(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => ChangePlacement(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => ChangePlacement(ref _pivot, value); }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            SyncChildren();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            EnsureRef();
            var lp = transform.localPosition;
            return new Vector2(lp.X - _ref.X, lp.Y - _ref.Y);
        }
        set
        {
            Sync();
            var lp = transform.localPosition;
            var target = new Vector3(value.X + _ref.X, value.Y + _ref.Y, lp.Z);
            if (target != lp) transform.localPosition = target;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, transform.localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = transform.localPosition; transform.localPosition = lp with { Z = value.Z }; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta = _sizeDelta - d;
            anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta = _sizeDelta + d;
            anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The parent's rectangle (zero at the origin when the parent has none).</summary>
    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    /// <summary>Size in canvas units (before this object's own scale).</summary>
    public Vector2 size
    {
        get
        {
            var p = parentRect;
            var ps = p?.size ?? Vector2.Zero;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in this object's local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get { var s = size; return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y); }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var p = parentRect?.size ?? Vector2.Zero;
        if (axis == 0) sizeDelta = new Vector2(value - p.X * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else sizeDelta = new Vector2(_sizeDelta.X, value - p.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    /// <summary>Sets the size in canvas units whatever the anchors.</summary>
    public void SetSize(Vector2 value) { SetSizeWithCurrentAnchors(0, value.X); SetSizeWithCurrentAnchors(1, value.Y); }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var ap = anchoredPosition;
        _anchorMin = min; _anchorMax = max;
        Reanchor(ap);
    }

    public void SetAnchors(Vector2 min, Vector2 max, Vector2 newPivot)
    {
        var ap = anchoredPosition;
        _anchorMin = min; _anchorMax = max; _pivot = newPivot;
        Reanchor(ap);
    }

    /// <summary>
    /// Anchors to a preset; with <paramref name="setPivot"/> the pivot moves to the same point so that
    /// an anchored position of zero puts the rectangle flush with that point or edge.
    /// The size in canvas units is kept.
    /// </summary>
    public void SetAnchors(AnchorPreset preset, bool setPivot = true)
    {
        var keep = size;
        (Vector2 min, Vector2 max, Vector2 pv) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.TopCenter => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.MiddleLeft => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
            AnchorPreset.MiddleRight => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.BottomCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.StretchTop => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            AnchorPreset.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f)),
            AnchorPreset.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            AnchorPreset.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f)),
        };
        if (setPivot) SetAnchors(min, max, pv); else SetAnchors(min, max);
        bool stretchX = min.X != max.X, stretchY = min.Y != max.Y;
        sizeDelta = new Vector2(stretchX ? 0 : keep.X, stretchY ? 0 : keep.Y);
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f));
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    // ---------------- world and screen ----------------

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen (pixels, bottom-left origin).</summary>
    public Rect ScreenRect()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The screen point (pixels, bottom-left origin) at the centre of the rectangle.</summary>
    public Vector2 ScreenCenter()
    {
        var c = rect.center;
        var w = transform.TransformPoint(new Vector3(c.X, c.Y, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Whether a screen point lies inside the rectangle (its scale and rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = transform.InverseTransformPoint(new Vector3(screen, 0));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var local = transform.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(local.X, local.Y);
    }

    // ---------------- keeping the anchored placement ----------------

    private Vector2 ComputeRef()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        var f = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * f.X, pr.y + pr.height * f.Y);
    }

    private void EnsureRef()
    {
        if (_refKnown) return;
        _ref = ComputeRef();
        _refKnown = true;
    }

    /// <summary>Follows a change of the parent's rectangle, keeping the anchored position.</summary>
    internal void Sync()
    {
        if (!_refKnown) { EnsureRef(); return; }
        var r = ComputeRef();
        if (r == _ref) return;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X + r.X - _ref.X, lp.Y + r.Y - _ref.Y, lp.Z);
        _ref = r;
    }

    private void SyncChildren()
    {
        foreach (var c in transform.Children)
        {
            var rt = c.sceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var before = rt.size;
            rt.Sync();
            if (rt.size != before) rt.SyncChildren();
        }
    }

    private void ChangePlacement(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var ap = anchoredPosition;
        field = value;
        Reanchor(ap);
    }

    private void Reanchor(Vector2 keepAnchored)
    {
        _ref = ComputeRef();
        _refKnown = true;
        var lp = transform.localPosition;
        var target = new Vector3(keepAnchored.X + _ref.X, keepAnchored.Y + _ref.Y, lp.Z);
        if (target != lp) transform.localPosition = target;
        SyncChildren();
    }

    void IParentChangeListener.OnParentChanged(bool worldPositionStays)
    {
        if (!_refKnown || worldPositionStays)
        {
            _ref = ComputeRef();
            _refKnown = true;
        }
        else
        {
            var ap = anchoredPosition; // measured from the old reference
            Reanchor(ap);
            return;
        }
        SyncChildren();
    }
}

/// <summary>Shortcuts in the style of the usual UI utility class.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen point (pixels, bottom-left origin) to the rectangle's local space. The camera is
    /// accepted for familiarity: screen-space canvases live in screen pixels whatever their camera.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = rect.ScreenToLocal(screenPoint);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.ContainsScreenPoint(screenPoint);

    /// <summary>World point to screen point; for UI objects the world already is the screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

/// <summary>Access to an object's UI rectangle from any component or object.</summary>
public static class RectTransformAccess
{
    extension(Component c)
    {
        /// <summary>The object's <see cref="RectTransform"/>, added on first use.</summary>
        public RectTransform rectTransform => c.sceneObject.GetComponent<RectTransform>() ?? c.sceneObject.AddComponent<RectTransform>();
    }

    extension(SceneObject o)
    {
        public RectTransform rectTransform => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
    }
}
