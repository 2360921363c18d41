using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>
/// One graphic to draw: <see cref="toScreen"/> maps the graphic's local rectangle space to screen
/// pixels (bottom-left origin, y up); <see cref="tint"/> is the product of the state tints of the
/// controls above it and <see cref="alpha"/> the product of canvas-group alphas and the display alphas of
/// the graphic and those above it (its own colour is not included); <see cref="clip"/> is the screen rectangle that
/// masks above it leave visible (null = unclipped).
/// </summary>
public readonly record struct UiDrawItem(Graphic graphic, Matrix3x2 toScreen, Color tint, float alpha, Rect? clip, Canvas canvas)
{
    /// <summary>The graphic's colour with tint and alpha applied.</summary>
    public Color finalColor
    {
        get
        {
            var c = graphic.color * tint;
            return c with { a = c.a * alpha };
        }
    }
}

/// <summary>Builds the ordered list of what the UI draws this frame; the host's renderer walks it.</summary>
public static class UiDrawList
{
    /// <summary>Everything visible on every active canvas, back to front.</summary>
    public static List<UiDrawItem> Build(World world) => Build(world, new List<UiDrawItem>());

    /// <summary>The same into a list of the caller's (cleared first), so a renderer drawing every frame makes no garbage.</summary>
    public static List<UiDrawItem> Build(World world, List<UiDrawItem> into)
    {
        into.Clear();
        EventSystem.Of(world).ForEachCanvas(ref into, CollectCanvas);
        return into;
    }

    private static readonly EventSystem.CanvasVisitor<List<UiDrawItem>> CollectCanvas = (Canvas c, ref List<UiDrawItem> list) =>
    {
        Collect(c, list);
        return true;
    };

    public static List<UiDrawItem> Build(Canvas canvas)
    {
        var list = new List<UiDrawItem>();
        Collect(canvas, list);
        return list;
    }

    private static void Collect(Canvas canvas, List<UiDrawItem> list) =>
        Walk(canvas.sceneObject, canvas, canvas.transform.parent?.localToWorldMatrix ?? Matrix4x4.Identity,
            Matrix3x2.Identity, Color.white, 1f, null, list);

    public static Matrix3x2 ToMatrix3x2(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static void Walk(SceneObject o, Canvas canvas, Matrix4x4 parentWorld, Matrix3x2 post, Color tint, float alpha, Rect? clip, List<UiDrawItem> list)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        var world = o.transform.localToParent * parentWorld;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0.0005f) return;

        var sel = o.GetComponent<Selectable>();
        if (sel != null && sel.enabled && sel.showsStateLook)
        {
            tint *= sel.stateTint;
            float s = sel.stateScale;
            if (s != 1f)
            {
                var p = world.Translation;
                post = Matrix3x2.CreateScale(s, new Vector2(p.X, p.Y)) * post;
            }
        }

        var rt = o.GetComponent<RectTransform>();
        var m = ToMatrix3x2(world) * post;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && rt != null)
        {
            var mask = o.GetComponent<Mask>();
            bool hidden = mask != null && mask.enabled && !mask.showMaskGraphic;
            alpha *= g.displayAlpha; // a hidden check mark hides what it holds too
            if (alpha <= 0.0005f) return;
            // skip what its masks leave invisible (scrolled-away list items)
            if (!hidden && (clip == null || clip.Value.Overlaps(Bounds(m, rt.rect))))
                list.Add(new UiDrawItem(g, m, tint, alpha, clip, canvas));
        }

        if (rt != null && EventSystem.Clips(o))
        {
            var r = rt.rect;
            var own = Bounds(m, r);
            clip = clip == null ? own : clip.Value.Intersect(own);
            if (clip.Value.width <= 0 || clip.Value.height <= 0) return;
        }

        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i).sceneObject, canvas, world, post, tint, alpha, clip, list);
    }

    /// <summary>Screen bounds of a local rectangle under a matrix.</summary>
    public static Rect Bounds(Matrix3x2 m, Rect r)
    {
        Span<Vector2> pts = stackalloc Vector2[4]
        {
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
