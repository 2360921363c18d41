/*
 * Holds a scene node's components in one list and answers queries over it, with the tree itself
 * kept in the Transforms: walks up follow transform.parent, walks down follow transform.children.
 * Activity combines the node's own flag with its ancestors', worked out on demand and not cached.
 * Changes to activity, components or their enabled flag are passed to the World, which reacts to
 * them; component and enabled changes are passed on only while inWorld is set. Component lookups
 * skip those marked destroyed, which can still be in the list.
 */
namespace Glossworks.Engine;

/// <summary>A node of a scene: a name, tag, layer, active flag, one <see cref="Transform"/> and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool inWorld;       // registered with the world (not a bare template)
    internal bool destroyed;
    internal bool isTemplate;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public World World { get; internal set; }

    /// <summary>Marked to survive scene loads (only meaningful on root objects).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public IReadOnlyList<Component> Components => _components;
    /// <summary>The list itself, for engine walks that copy it into a pooled <see cref="Snapshot{T}"/>.</summary>
    internal List<Component> ComponentList => _components;
    public bool IsDestroyed => destroyed;

    internal SceneObject(World world, string name)
    {
        World = world;
        this.name = name;
        // The Transform is put in the list directly because AddComponent refuses one. It therefore
        // comes first in the list, and awoken is set by hand as OnComponentAdded is not called for
        // it.
        transform = new Transform();
        transform.sceneObject = this;
        _components.Add(transform);
        transform.awoken = true;
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // The recursion climbs to the root, so one inactive or destroyed ancestor makes the
            // whole branch below it inactive.
            if (!_activeSelf || destroyed) return false;
            var p = transform.parent;
            return p == null || p.sceneObject.activeInHierarchy;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // The effective state is compared before and after the flag changes. Under an inactive
        // parent, SetActive(true) gives false both times, so the flag is stored but the World is
        // not told.
        bool before = activeInHierarchy;
        _activeSelf = value;
        bool after = activeInHierarchy;
        if (before != after) World.OnHierarchyActivationChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component built by the caller (allows constructor arguments).</summary>
    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A scene object has exactly one Transform.");
        // The owner must be set before the World is notified, since a component reaches its
        // transform and World through sceneObject.
        c.sceneObject = this;
        _components.Add(c);
        if (inWorld) World.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void RefreshComponent(Component c)
    {
        if (inWorld) World.RefreshEnabled(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // List order decides which match wins. T may be an interface, as it is only constrained to
        // class.
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Counting first lets the array be allocated once at its exact size.
        int n = 0;
        foreach (var c in _components) if (!c.destroyed && c is T) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        int i = 0;
        foreach (var c in _components) if (!c.destroyed && c is T t) found[i++] = t;
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here skips the whole subtree, since nothing below an inactive object can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            child.sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Depth-first walk over this object and all descendants. An object's children are taken when the
    /// walk reaches it, so the walk may re-parent or destroy what it has already passed.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            yield return o;
            var children = o.transform.children;
            // Pushed in reverse so the first child is popped first: children A, B are pushed B, A,
            // giving A, A's descendants, then B.
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i].sceneObject);
        }
    }

    public override string ToString() => name;
}
