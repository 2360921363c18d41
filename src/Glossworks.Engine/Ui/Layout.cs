using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>Sizes a layout uses for this object instead of its own (−1 = not set); <see cref="ignoreLayout"/> leaves it out of its parent's layout group.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>
/// Arranges the active children of its object inside its rectangle less <see cref="padding"/>. Each
/// child is anchored to the top-left corner and placed by its pivot; children keep their own sizes
/// unless the group controls them. Arranging runs in the layout pass of every frame (before Update
/// and before drawing), top-down.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool reverseArrangement;

    /// <summary>The size the group needs for its children (canvas units).</summary>
    public abstract Vector2 GetPreferredSize();

    /// <summary>Places the children now.</summary>
    public abstract void SetLayout();

    private readonly List<RectTransform> _rectChildren = new();

    /// <summary>The laid-out children, in one list per group refilled on each read (layout runs every frame).</summary>
    protected List<RectTransform> rectChildren
    {
        get
        {
            var list = _rectChildren;
            list.Clear();
            foreach (var c in transform.Children)
            {
                if (!c.sceneObject.activeSelf) continue;
                var rt = c.sceneObject.GetComponent<RectTransform>();
                if (rt == null) continue;
                var le = c.sceneObject.GetComponent<LayoutElement>();
                if (le != null && le.enabled && le.ignoreLayout) continue;
                list.Add(rt);
            }
            if (reverseArrangement) list.Reverse();
            return list;
        }
    }

    protected static float AlignX(TextAnchor a) => ((int)a % 3) * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    protected static float AlignY(TextAnchor a) => ((int)a / 3) * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the parent's top-left corner with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        var top = new Vector2(0, 1);
        if (child.anchorMin != top || child.anchorMax != top) child.SetAnchors(top, top);
        child.sizeDelta = new Vector2(w, h);
        var pv = child.pivot;
        child.anchoredPosition = new Vector2(x + pv.X * w, -(y + (1 - pv.Y) * h));
    }
}

/// <summary>A row (horizontal) or column (vertical) of children separated by <see cref="spacing"/>.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float[] _mains = Array.Empty<float>(), _crosses = Array.Empty<float>(); // sizes of the last layout, reused

    public float spacing;
    /// <summary>Set child widths/heights to their preferred sizes (or, with force expand, to fill).</summary>
    public bool childControlWidth, childControlHeight;
    /// <summary>Spread children over the free space (main axis) or stretch them (cross axis, with control).</summary>
    public bool childForceExpandWidth, childForceExpandHeight;

    protected abstract bool vertical { get; }

    public override Vector2 GetPreferredSize()
    {
        var kids = rectChildren;
        float main = 0, cross = 0;
        foreach (var k in kids)
        {
            var s = ChildSize(k);
            main += vertical ? s.Y : s.X;
            cross = MathF.Max(cross, vertical ? s.X : s.Y);
        }
        if (kids.Count > 1) main += spacing * (kids.Count - 1);
        return vertical ? new Vector2(cross + padding.horizontal, main + padding.vertical)
                        : new Vector2(main + padding.horizontal, cross + padding.vertical);
    }

    private Vector2 ChildSize(RectTransform k)
    {
        var pref = UiLayout.PreferredSize(k);
        var cur = k.size;
        return new Vector2(childControlWidth ? pref.X : cur.X, childControlHeight ? pref.Y : cur.Y);
    }

    public override void SetLayout()
    {
        var kids = rectChildren;
        if (kids.Count == 0) return;
        var r = rectTransform.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        float innerMain = vertical ? innerH : innerW, innerCross = vertical ? innerW : innerH;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;
        bool expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;
        float alignMain = vertical ? AlignY(childAlignment) : AlignX(childAlignment);
        float alignCross = vertical ? AlignX(childAlignment) : AlignY(childAlignment);

        if (_mains.Length < kids.Count) { _mains = new float[kids.Count]; _crosses = new float[kids.Count]; }
        var mains = _mains.AsSpan(0, kids.Count);
        var crosses = _crosses.AsSpan(0, kids.Count);
        float total = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            mains[i] = vertical ? s.Y : s.X;
            crosses[i] = controlCross && expandCross ? innerCross : (vertical ? s.X : s.Y);
            total += mains[i];
        }
        total += spacing * (kids.Count - 1);
        float free = innerMain - total;
        float slotExtra = 0;
        if (expandMain && free > 0)
        {
            if (controlMain) { for (int i = 0; i < mains.Length; i++) mains[i] += free / kids.Count; }
            else slotExtra = free / kids.Count;
            free = 0;
        }
        float pos = free > 0 ? free * alignMain : 0;
        for (int i = 0; i < kids.Count; i++)
        {
            float slot = mains[i] + slotExtra;
            float m = pos + (slot - mains[i]) * alignMain;
            float c = (innerCross - crosses[i]) * alignCross;
            if (vertical) Place(kids[i], padding.left + c, padding.top + m, crosses[i], mains[i]);
            else Place(kids[i], padding.left + m, padding.top + c, mains[i], crosses[i]);
            pos += slot + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => true;
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells (<see cref="cellSize"/>), filled along <see cref="startAxis"/> from <see cref="startCorner"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    /// <summary>Columns and rows for a number of children at the current width/height.</summary>
    public (int columns, int rows) GridSize(int count)
    {
        if (count <= 0) return (0, 0);
        var r = rectTransform.rect;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((r.height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override Vector2 GetPreferredSize()
    {
        var n = rectChildren.Count;
        var (cols, rows) = GridSize(n);
        return new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    public override void SetLayout()
    {
        var kids = rectChildren;
        if (kids.Count == 0) return;
        var (cols, rows) = GridSize(kids.Count);
        int usedCols = startAxis == GridAxis.Horizontal ? Math.Min(cols, kids.Count) : cols;
        int usedRows = startAxis == GridAxis.Vertical ? Math.Min(rows, kids.Count) : rows;
        var r = rectTransform.rect;
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float x0 = padding.left + (r.width - padding.horizontal - blockW) * AlignX(childAlignment);
        float y0 = padding.top + (r.height - padding.vertical - blockH) * AlignY(childAlignment);
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (startCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = usedCols - 1 - col;
            if (startCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = usedRows - 1 - row;
            Place(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content's preferred size (a layout group's, a text's) along the chosen axes.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void Apply()
    {
        var rt = rectTransform;
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var pref = UiLayout.PreferredSize(rt, ignoreOwnSize: true);
        var min = UiLayout.MinSize(rt);
        if (horizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(0, horizontalFit == FitMode.MinSize ? min.X : pref.X);
        if (verticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(1, verticalFit == FitMode.MinSize ? min.Y : pref.Y);
    }
}

/// <summary>The layout pass and the size questions layout groups ask.</summary>
public static class UiLayout
{
    /// <summary>
    /// The size an object wants: a <see cref="LayoutElement"/>'s preferred sizes where set, else its layout
    /// group's needs, else a text's measure, else its current size.
    /// </summary>
    public static Vector2 PreferredSize(RectTransform rt, bool ignoreOwnSize = false)
    {
        var o = rt.sceneObject;
        Vector2 size = rt.size;
        var group = o.GetComponent<LayoutGroup>();
        var text = o.GetComponent<Text>();
        if (group != null && group.enabled) size = group.GetPreferredSize();
        else if (text != null && text.enabled) size = text.GetPreferredSize();
        else if (ignoreOwnSize)
        {
            var g = o.GetComponent<Graphic>();
            if (g?.naturalSize is { } n) size = n;
        }
        var le = o.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
            if (le.minWidth >= 0) size.X = MathF.Max(size.X, le.minWidth);
            if (le.minHeight >= 0) size.Y = MathF.Max(size.Y, le.minHeight);
        }
        return size;
    }

    public static Vector2 MinSize(RectTransform rt)
    {
        var le = rt.sceneObject.GetComponent<LayoutElement>();
        if (le == null || !le.enabled) return Vector2.Zero;
        return new Vector2(MathF.Max(0, le.minWidth), MathF.Max(0, le.minHeight));
    }

    /// <summary>Lays out an object and everything active below it: follows parent size changes, then fitters, then layout groups.</summary>
    public static void LayoutTree(RectTransform root)
    {
        var o = root.sceneObject;
        if (!o.activeSelf || o.IsDestroyed) return;
        root.Sync();
        var fitter = o.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled) fitter.Apply();
        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) group.SetLayout();
        // by index, not over a copy: this runs over the whole UI every frame (a child added meanwhile is laid out next frame)
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var rt = c.sceneObject.GetComponent<RectTransform>();
            if (rt != null) LayoutTree(rt);
            else if (c.sceneObject.activeSelf)
                for (int j = 0; j < c.childCount; j++)
                    if (c.GetChild(j).sceneObject.GetComponent<RectTransform>() is { } r2) LayoutTree(r2);
        }
    }
}
