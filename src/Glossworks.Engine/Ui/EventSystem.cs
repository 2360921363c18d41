using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>The graphic hit by a pointer, with the canvas it belongs to.</summary>
public readonly record struct RaycastResult(Graphic graphic, Canvas canvas)
{
    public SceneObject gameObject => graphic.sceneObject;
}

/// <summary>
/// The UI's per-world pointer dispatcher (<c>world.System&lt;EventSystem&gt;()</c> or
/// <see cref="Of"/>). Each frame, after the physics steps and before any Update, it lays out every
/// canvas for the current screen size and turns the frame's pointer events
/// (<see cref="InputState.PointerEvents"/>) into handler calls:
/// <list type="bullet">
/// <item>down on the topmost hit graphic's nearest <see cref="IPointerDownHandler"/> (walking up the parents);</item>
/// <item>up on the same object when the pointer is released, then a click when the release is over the
/// object that was pressed (its nearest <see cref="IPointerClickHandler"/>);</item>
/// <item>once the pointer has moved <see cref="dragThreshold"/> pixels from the press point, begin-drag,
/// drag and end-drag on the nearest <see cref="IDragHandler"/>; when that is another object than the
/// pressed one (a button inside a scroll view) the press gets its up at once and no click follows;</item>
/// <item>enter and exit as the pointer (the mouse, or a touch while it is down) moves over objects;</item>
/// <item>the mouse wheel to the nearest <see cref="IScrollHandler"/> under the mouse.</item>
/// </list>
/// Hit testing goes from the frontmost canvas to the back (see <see cref="Canvas"/> for the order) and,
/// inside a canvas, from the last drawn object to the first; it ignores inactive objects, disabled
/// graphics, graphics with <see cref="Graphic.raycastTarget"/> off, subtrees under a
/// <see cref="CanvasGroup"/> that does not block raycasts, and points clipped away by a
/// <see cref="Mask"/> or <see cref="RectMask2D"/>. It also answers <see cref="InputState.IsPointerOverUI()"/>.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _seq;
    private PointerEventData? _press;
    private SceneObject? _hover;

    /// <summary>Distance in screen pixels the pointer must move from its press point before a drag starts.</summary>
    public float dragThreshold = 10f;

    public EventSystem(World world)
    {
        _world = world;
        world.Input.UiHitTest = IsPointerOverUI;
    }

    public static EventSystem Of(World world) => world.System<EventSystem>();

    /// <summary>Whether a press is in progress and whether it has turned into a drag.</summary>
    public bool isPointerDown => _press != null;
    public bool isDragging => _press?.dragging ?? false;
    /// <summary>The event data of the press in progress (null when the pointer is up).</summary>
    public PointerEventData? currentPress => _press;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        c.enableSeq = ++_seq;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Active root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder() => FillDrawOrder(new List<Canvas>(_canvases.Count));

    // the per-frame walks (layout, hit tests, drawing) share one list instead of a new one each; a walk
    // started inside another gets a list of its own
    private readonly List<Canvas> _drawOrder = new();
    private bool _drawOrderInUse;
    private static readonly Comparison<Canvas> DrawOrder = CompareDrawOrder;

    private List<Canvas> FillDrawOrder(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && !c.IsDestroyed && c.isRootCanvas) list.Add(c);
        list.Sort(DrawOrder);
        return list;
    }

    /// <summary>Calls <paramref name="visit"/> for each active root canvas, back to front (or front to back), without garbage.</summary>
    internal void ForEachCanvas<TState>(ref TState state, CanvasVisitor<TState> visit, bool frontToBack = false)
    {
        bool shared = !_drawOrderInUse;
        var list = FillDrawOrder(shared ? _drawOrder : new List<Canvas>());
        _drawOrderInUse = true;
        try
        {
            int n = list.Count;
            for (int k = 0; k < n; k++)
                if (!visit(list[frontToBack ? n - 1 - k : k], ref state)) break;
        }
        finally { if (shared) { _drawOrderInUse = false; list.Clear(); } }
    }

    /// <summary>One canvas of <see cref="ForEachCanvas"/>; false stops the walk.</summary>
    internal delegate bool CanvasVisitor<TState>(Canvas canvas, ref TState state);

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int r = a.isCameraCanvas.CompareTo(b.isCameraCanvas);
        if (r != 0) return -r; // camera canvases first
        r = a.sortingLayerIndex.CompareTo(b.sortingLayerIndex);
        if (r != 0) return r;
        r = a.sortingOrder.CompareTo(b.sortingOrder);
        if (r != 0) return r;
        if (a.isCameraCanvas)
        {
            r = b.planeDistance.CompareTo(a.planeDistance);
            if (r != 0) return r;
        }
        return a.enableSeq.CompareTo(b.enableSeq);
    }

    /// <summary>Fits every canvas to the screen (the host's size in <see cref="World.Input"/>) and runs layout groups, fitters and controls.</summary>
    public void UpdateLayout() => UpdateLayout(_world.Input.screenWidth, _world.Input.screenHeight);

    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        var size = (screenWidth, screenHeight);
        ForEachCanvas(ref size, FitAndLayOut);
    }

    private static readonly CanvasVisitor<(int w, int h)> FitAndLayOut = (Canvas c, ref (int w, int h) size) =>
    {
        c.FitToScreen(size.w, size.h);
        UiLayout.LayoutTree(c.rectTransform);
        return true;
    };

    void IWorldSystem.OnBeforeUpdate(float dt)
    {
        UpdateLayout();
        ProcessPointer();
    }

    void IWorldSystem.OnObjectDestroyed(SceneObject obj)
    {
        _canvases.RemoveAll(c => c.sceneObject == obj);
        if (_hover == obj) _hover = null;
    }

    // ---------------- hit testing ----------------

    /// <summary>The frontmost graphic that takes pointer hits at a screen point.</summary>
    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        var state = (point: screenPoint, result: (RaycastResult?)null);
        ForEachCanvas(ref state, FirstHit, frontToBack: true);
        return state.result;
    }

    private static readonly CanvasVisitor<(Vector2 point, RaycastResult? result)> FirstHit =
        (Canvas c, ref (Vector2 point, RaycastResult? result) s) =>
        {
            var hit = HitNode(c.sceneObject, s.point, true);
            if (hit == null) return true;
            s.result = new RaycastResult(hit, c);
            return false;
        };

    /// <summary>Every graphic under a screen point that takes hits, front to back.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        var canvases = CanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
            CollectHits(canvases[i].sceneObject, screenPoint, true, canvases[i], results);
        return results;
    }

    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>Whether the current pointer (first touch, else the mouse) is over the UI.</summary>
    public bool IsPointerOverGameObject() => _world.Input.IsPointerOverUI();

    private static bool Blocks(SceneObject o, bool parentBlocks)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g == null || !g.enabled) return parentBlocks;
        return g.ignoreParentGroups ? g.blocksRaycasts : parentBlocks && g.blocksRaycasts;
    }

    internal static bool Clips(SceneObject o)
    {
        var m = o.GetComponent<Mask>();
        if (m != null && m.enabled) return true;
        var m2 = o.GetComponent<RectMask2D>();
        return m2 != null && m2.enabled;
    }

    private static Graphic? HitNode(SceneObject o, Vector2 p, bool parentBlocks)
    {
        if (!o.activeSelf || o.IsDestroyed) return null;
        bool blocks = Blocks(o, parentBlocks);
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && Clips(o) && !rt.ContainsScreenPoint(p)) return null;
        var children = o.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitNode(children[i].sceneObject, p, blocks);
            if (h != null) return h;
        }
        if (!blocks) return null;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.Raycast(p)) return g;
        return null;
    }

    private static void CollectHits(SceneObject o, Vector2 p, bool parentBlocks, Canvas canvas, List<RaycastResult> results)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        bool blocks = Blocks(o, parentBlocks);
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && Clips(o) && !rt.ContainsScreenPoint(p)) return;
        var children = o.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) CollectHits(children[i].sceneObject, p, blocks, canvas, results);
        if (!blocks) return;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.Raycast(p)) results.Add(new RaycastResult(g, canvas));
    }

    // ---------------- dispatch ----------------

    /// <summary>The nearest object at or above <paramref name="start"/> with an active handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            foreach (var c in t.sceneObject.Components)
                if (c is T && c.isActiveAndEnabled) return t.sceneObject;
        return null;
    }

    /// <summary>Calls every active handler of type T on an object; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.isActiveAndEnabled) { any = true; call(h, data); }
        return any;
    }

    private void ProcessPointer()
    {
        var input = _world.Input;
        // copied out first: a handler may ask the input for the events again (it refills one list)
        var list = input.PointerEvents();
        Span<PointerEvent> events = stackalloc PointerEvent[Math.Min(list.Count, 8)];
        for (int i = 0; i < events.Length; i++) events[i] = list[i];
        foreach (var e in events)
        {
            switch (e.phase)
            {
                case TouchPhase.Began: Press(e.position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(e.position); break;
                case TouchPhase.Ended: Release(e.position, true); break;
                case TouchPhase.Canceled: Release(e.position, false); break;
            }
        }
        if (events.Length == 0 && input.touchCount == 0 && _press == null) UpdateHover(input.mousePosition, null);
        if (input.mouseScrollDelta != Vector2.Zero && input.touchCount == 0)
        {
            var hit = Raycast(input.mousePosition);
            var target = FindHandler<IScrollHandler>(hit?.gameObject);
            if (target != null)
                Execute<IScrollHandler>(target, new PointerEventData { position = input.mousePosition, scrollDelta = input.mouseScrollDelta },
                    (x, d) => x.OnScroll(d));
        }
    }

    private void Press(Vector2 p)
    {
        if (_press != null) Release(_press.position, false);
        var hit = Raycast(p);
        var data = new PointerEventData
        {
            position = p, pressPosition = p, eligibleForClick = true,
            pointerCurrentRaycast = hit?.gameObject, pointerPressRaycast = hit?.gameObject,
            pressEventCamera = hit is { } h && h.canvas.isCameraCanvas ? h.canvas.worldCamera : null,
            clickTime = _world.Clock.unscaledTime,
        };
        data.enterEventCamera = data.pressEventCamera;
        _press = data;
        UpdateHover(p, hit);
        if (hit == null) return;
        var go = hit.Value.gameObject;
        var down = FindHandler<IPointerDownHandler>(go);
        if (down != null) Execute<IPointerDownHandler>(down, data, (x, d) => x.OnPointerDown(d));
        data.pointerPress = down ?? FindHandler<IPointerClickHandler>(go);
        data.pointerDrag = FindHandler<IDragHandler>(go);
        if (data.pointerDrag != null)
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, (x, d) => x.OnInitializePotentialDrag(d));
    }

    private void Move(Vector2 p)
    {
        var data = _press;
        if (data == null) { UpdateHover(p, null); return; }
        data.Reset();
        data.delta = p - data.position;
        data.position = p;
        var hit = Raycast(p);
        data.pointerCurrentRaycast = hit?.gameObject;
        UpdateHover(p, hit);
        if (data.pointerDrag != null && !data.dragging && (!data.useDragThreshold || Vector2.Distance(p, data.pressPosition) >= dragThreshold))
        {
            Execute<IBeginDragHandler>(data.pointerDrag, data, (x, d) => x.OnBeginDrag(d));
            data.dragging = true;
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, (x, d) => x.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero && data.pointerDrag != null)
            Execute<IDragHandler>(data.pointerDrag, data, (x, d) => x.OnDrag(d));
    }

    private void Release(Vector2 p, bool allowClick)
    {
        var data = _press;
        if (data == null) return;
        if (p != data.position) Move(p);
        data.Reset();
        data.delta = Vector2.Zero;
        var hit = Raycast(p);
        data.pointerCurrentRaycast = hit?.gameObject;
        if (data.pointerPress != null)
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, (x, d) => x.OnPointerUp(d));
            var under = FindHandler<IPointerClickHandler>(hit?.gameObject);
            if (allowClick && data.eligibleForClick && under != null && under == data.pointerPress)
            {
                data.clickCount = 1;
                Execute<IPointerClickHandler>(under, data, (x, d) => x.OnPointerClick(d));
            }
        }
        if (data.dragging && data.pointerDrag != null)
            Execute<IEndDragHandler>(data.pointerDrag, data, (x, d) => x.OnEndDrag(d));
        data.dragging = false;
        _press = null;
        if (_world.Input.touchCount > 0) UpdateHover(p, null, leaveAll: true);
        else UpdateHover(p, hit);
    }

    private void UpdateHover(Vector2 p, RaycastResult? hit, bool leaveAll = false)
    {
        SceneObject? target = null;
        if (!leaveAll)
        {
            hit ??= Raycast(p);
            target = FindHandler<IPointerEnterHandler>(hit?.gameObject);
        }
        if (target == _hover) return;
        var data = _press ?? new PointerEventData { position = p };
        if (_hover != null) Execute<IPointerExitHandler>(_hover, data, (x, d) => x.OnPointerExit(d));
        _hover = target;
        data.pointerEnter = target;
        if (target != null) Execute<IPointerEnterHandler>(target, data, (x, d) => x.OnPointerEnter(d));
    }
}
