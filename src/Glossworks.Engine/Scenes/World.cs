using System.Numerics;

namespace Glossworks.Engine;

/// <summary>A hook for engine subsystems (physics, tweens, paint kit, UI) that run inside the frame.</summary>
public interface IWorldSystem
{
    /// <summary>After every component's FixedUpdate of one physics step.</summary>
    void OnFixedStep(float dt) { }
    /// <summary>Once per frame after the physics steps and before any component's Update
    /// (the UI's event system dispatches pointer events here so handlers run before game logic).</summary>
    void OnBeforeUpdate(float dt) { }
    /// <summary>After delayed calls and sequences of a frame (tweens run here).</summary>
    void OnFrame(float dt) { }
    /// <summary>A scene object is being destroyed; drop everything bound to it.</summary>
    void OnObjectDestroyed(SceneObject obj) { }
}

/// <summary>
/// One running game: the scene objects, the clock, delayed calls, subsystems and services.
/// The host (window or headless) owns exactly one and calls <see cref="Step"/> once per frame.
/// Game code reaches it through <see cref="Component.World"/> or, for class-wide accessors,
/// <see cref="Current"/> (set per thread by the host).
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world whose frame is running on this thread (set by the host and by <see cref="MakeCurrent"/>).</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread.");
    public static World? CurrentOrNull => _current;
    public void MakeCurrent() => _current = this;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _behaviours = new();
    private readonly List<Component> _pendingStart = new();
    private readonly HashSet<SceneObject> _pendingDestroy = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, object> _singletons = new();
    private int _stepDepth;

    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public DebugLog Log { get; }
    public AssetRegistry Assets { get; }
    public SceneManager Scenes { get; }
    public Services Services { get; } = new();
    public IDateTimeSource DateTime { get; set; }

    /// <summary>The renderer of the host, or null in the headless host.</summary>
    public IRenderBackend? Renderer { get; set; }

    public World(Clock? clock = null, int seed = 12345, DebugLog? log = null, IDateTimeSource? dateTime = null)
    {
        Clock = clock ?? new Clock();
        Random = new GameRandom(seed);
        Log = log ?? new DebugLog();
        DateTime = dateTime ?? new ManualDateTime(new System.DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Scheduler = new Scheduler(this);
        Assets = new AssetRegistry(this);
        Scenes = new SceneManager(this);
        _current ??= this;
    }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    // ---------------- systems and singletons ----------------

    public T AddSystem<T>(T system) where T : IWorldSystem { _systems.Add(system); return system; }
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        // asked for many times a frame (every cast, every painter): a plain loop makes no garbage
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Gets the system of type T, creating it on first use.</summary>
    public T System<T>() where T : class, IWorldSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = (T)Activator.CreateInstance(typeof(T), this)!;
        _systems.Add(s);
        return s;
    }

    /// <summary>Class-wide instances (the game's singletons) are kept per world so that tests never share them.</summary>
    public T? GetSingleton<T>() where T : class => _singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;
    public void SetSingleton<T>(T? value) where T : class
    {
        if (value == null) _singletons.Remove(typeof(T)); else _singletons[typeof(T)] = value;
    }

    // ---------------- creation ----------------

    /// <summary>Creates a live scene object (Awake/OnEnable run as components are added).</summary>
    /// <remarks>Under a template parent the new object is part of that template (see <see cref="CreateTemplate"/>).</remarks>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent != null && !parent.sceneObject.inWorld) return CreateTemplate(name, parent);
        var o = new SceneObject(this, name) { inWorld = true };
        _roots.Add(o);
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Creates a template: an object that is not in the scene and gets no lifecycle calls until instantiated.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name) { isTemplate = true };
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    public SceneObject Instantiate(SceneObject template) => Instantiate(template, null, false);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template, this);
        if (parent != null) copy.transform.SetParent(parent, false);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        Register(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false)
    {
        var copy = Cloner.Clone(template, this);
        if (parent != null)
        {
            if (worldPositionStays)
            {
                var wp = template.transform.position; var wr = template.transform.rotation;
                copy.transform.SetParent(parent, false);
                copy.transform.position = wp; copy.transform.rotation = wr;
            }
            else copy.transform.SetParent(parent, false);
        }
        Register(copy);
        return copy;
    }

    private void Register(SceneObject root)
    {
        if (root.transform.parent == null) _roots.Add(root);
        foreach (var o in root.SelfAndDescendants()) { o.inWorld = true; o.isTemplate = false; }
        foreach (var o in root.SelfAndDescendants().ToArray())
            if (o.activeInHierarchy)
                foreach (var c in o.Components.ToArray()) Activate(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.sceneObject.activeInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c is Transform || c.destroyed) return;
        if (!_behaviours.Contains(c)) _behaviours.Add(c);
        if (!c.awoken)
        {
            c.awoken = true;
            c.CallAwake();
            if (c.destroyed || !c.sceneObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            c.CallOnEnable();
            if (!c.started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (c is Transform || !c.enabledCalled) return;
        c.enabledCalled = false;
        Scheduler.StopAllCoroutines(c);
        c.CallOnDisable();
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.sceneObject.activeInHierarchy || c.destroyed) return;
        if (c.enabled) Activate(c); else Deactivate(c);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool active)
    {
        if (!obj.inWorld) return;
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            if (o != obj && !o.activeSelf) continue; // its subtree keeps its own state
            if (active != o.activeInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                if (active) Activate(c); else Deactivate(c);
        }
    }

    // ---------------- destruction ----------------

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        if (delay > 0f) Scheduler.After(delay, () => Destroy(obj), owner: null, ownerObject: null);
        else if (_stepDepth == 0 && !obj.inWorld) DestroyImmediate(obj);
        else _pendingDestroy.Add(obj);
    }

    public void DestroyComponent(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (c.sceneObject.activeInHierarchy) Deactivate(c);
        c.destroyed = true;
        if (c.awoken) c.CallOnDestroy();
        Scheduler.CancelAll(c);
        _behaviours.Remove(c);
        _pendingStart.Remove(c);
        c.sceneObject.RemoveComponentInternal(c);
    }

    /// <summary>Destroys the object and its descendants now: OnDisable, OnDestroy, and every pending call bound to them is cancelled.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.destroyed) return;
        var all = obj.SelfAndDescendants().ToArray();
        bool wasActive = obj.activeInHierarchy;
        foreach (var o in all)
            if (wasActive && o.activeInHierarchy)
                foreach (var c in o.Components) Deactivate(c);
        foreach (var o in all)
        {
            o.destroyed = true;
            foreach (var c in o.Components.ToArray())
            {
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c.awoken && c is not Transform) c.CallOnDestroy();
                Scheduler.CancelAll(c);
                _behaviours.Remove(c);
                _pendingStart.Remove(c);
            }
            Scheduler.CancelOwnedBy(o);
            foreach (var s in _systems) s.OnObjectDestroyed(o);
            _pendingDestroy.Remove(o);
        }
        _roots.Remove(obj);
        obj.transform.DetachForDestroy();
    }

    internal void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var o = _pendingDestroy.First();
            _pendingDestroy.Remove(o);
            DestroyImmediate(o);
        }
    }

    // ---------------- queries ----------------

    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                if (includeInactive || o.activeInHierarchy) yield return o;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // the same depth-first order as AllObjects, walked without an iterator: the game asks this every frame
        using var roots = new Snapshot<SceneObject>(_roots);
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn<T>(roots[i], includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (includeInactive || o.activeInHierarchy)
        {
            var c = o.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.enabled)) return c;
        }
        // an inactive object's children are inactive too, but AllObjects still walks them when asked for everything
        else if (!includeInactive) return null;
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindIn<T>(t.GetChild(i).sceneObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).SelectMany(o => o.GetComponents<T>()).ToArray();

    public SceneObject? Find(string name) => AllObjects(false).FirstOrDefault(o => o.name == name);
    public SceneObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(o => o.tag == tag);
    public SceneObject[] FindGameObjectsWithTag(string tag) => AllObjects(false).Where(o => o.tag == tag).ToArray();

    /// <summary>Keeps the root list to the objects without a parent (called when a live object is re-parented).</summary>
    internal void UpdateRootMembership(SceneObject o)
    {
        if (o.destroyed) return;
        bool isRoot = o.transform.parent == null;
        if (isRoot) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> of real time. The pointer for this frame must already be in <see cref="Input"/>.</summary>
    public void Step(float frameSeconds)
    {
        var previous = _current;
        _current = this;
        _stepDepth++;
        try
        {
            Clock.BeginFrame(frameSeconds);
            Scenes.ProcessPending();
            RunPendingStarts();

            int steps = Clock.FixedStepsDue();
            for (int i = 0; i < steps; i++)
            {
                Clock.EnterFixedStep();
                using (var all = new Snapshot<Component>(_behaviours))
                    for (int k = 0; k < all.Count; k++)
                        if (all[k].started && all[k].isActiveAndEnabled) all[k].CallFixedUpdate();
                using (var systems = new Snapshot<IWorldSystem>(_systems))
                    for (int k = 0; k < systems.Count; k++) systems[k].OnFixedStep(Clock.fixedDeltaTime);
                Clock.ExitFixedStep();
            }

            using (var systems = new Snapshot<IWorldSystem>(_systems))
                for (int k = 0; k < systems.Count; k++) systems[k].OnBeforeUpdate(Clock.deltaTime);
            using (var all = new Snapshot<Component>(_behaviours))
                for (int k = 0; k < all.Count; k++)
                    if (all[k].started && all[k].isActiveAndEnabled) all[k].CallUpdate();
            using (var all = new Snapshot<Component>(_behaviours))
                for (int k = 0; k < all.Count; k++)
                    if (all[k].started && all[k].isActiveAndEnabled) all[k].CallLateUpdate();

            Scheduler.Run();
            using (var systems = new Snapshot<IWorldSystem>(_systems))
                for (int k = 0; k < systems.Count; k++) systems[k].OnFrame(Clock.deltaTime);
            FlushDestroys();
            Input.EndFrame();
        }
        finally
        {
            _stepDepth--;
            _current = previous ?? this;
        }
    }

    /// <summary>Tells every active component that the app gained or lost focus (hosts call this between frames).</summary>
    public void SetApplicationFocus(bool hasFocus) => BroadcastAppState(c => c.CallOnApplicationFocus(hasFocus));

    /// <summary>Tells every active component that the app was paused or resumed (hosts call this between frames).</summary>
    public void SetApplicationPause(bool paused) => BroadcastAppState(c => c.CallOnApplicationPause(paused));

    private void BroadcastAppState(Action<Component> call)
    {
        var previous = _current;
        _current = this;
        try
        {
            foreach (var c in _behaviours.ToArray())
                if (c.awoken && c.isActiveAndEnabled) call(c);
        }
        finally { _current = previous ?? this; }
    }

    private void RunPendingStarts()
    {
        // a Start may create objects whose own Start must also run before their first frame
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.started || c.destroyed) continue;
                if (!c.isActiveAndEnabled) continue; // runs when enabled again
                c.started = true;
                c.CallStart();
            }
        }
    }

    /// <summary>Destroys every root not marked to survive scene loads.</summary>
    internal void ClearSceneObjects()
    {
        foreach (var r in _roots.ToArray())
            if (!r.DontDestroyOnLoad) DestroyImmediate(r);
    }
}
