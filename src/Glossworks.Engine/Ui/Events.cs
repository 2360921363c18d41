using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Ui;

/// <summary>
/// A list of listeners called in the order they were added. Invoking while listeners are added or
/// removed calls the list as it was when the call started. A listener that throws is logged and the
/// others still run.
/// <para>
/// Instantiating a template copies its events: listeners that are methods of components inside the
/// template, or lambdas that capture such components, are re-bound to the copy's components.
/// </para>
/// </summary>
public class UiEvent : ICopyOnInstantiate
{
    private List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) when (World.CurrentOrNull != null) { World.CurrentOrNull.Log.LogError($"UI listener failed: {e}"); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> map)
    {
        var copy = (UiEvent)MemberwiseClone();
        copy._listeners = _listeners.Select(d => ListenerRemap.Remap(d, map)).ToList();
        return copy;
    }
}

/// <summary>A list of listeners that take one argument (see <see cref="UiEvent"/>).</summary>
public class UiEvent<T> : ICopyOnInstantiate
{
    private List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) when (World.CurrentOrNull != null) { World.CurrentOrNull.Log.LogError($"UI listener failed: {e}"); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance(Func<object, object> map)
    {
        var copy = (UiEvent<T>)MemberwiseClone();
        copy._listeners = _listeners.Select(d => ListenerRemap.Remap(d, map)).ToList();
        return copy;
    }
}

public sealed class ButtonClickedEvent : UiEvent { }
public sealed class ToggleEvent : UiEvent<bool> { }
public sealed class SliderEvent : UiEvent<float> { }
public sealed class ScrollRectEvent : UiEvent<Vector2> { }

internal static class ListenerRemap
{
    public static TDelegate Remap<TDelegate>(TDelegate d, Func<object, object> map) where TDelegate : Delegate
    {
        var target = d.Target;
        if (target == null) return d;
        object newTarget;
        if (target is Component or SceneObject) newTarget = map(target);
        else if (IsClosure(target.GetType())) newTarget = CopyClosure(target, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        else return d;
        if (ReferenceEquals(newTarget, target)) return d;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), newTarget, d.Method);
    }

    private static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false) && t.IsClass;

    /// <summary>Copies a lambda's captured state, re-binding captured template components (and nested captures).</summary>
    private static object CopyClosure(object closure, Func<object, object> map, Dictionary<object, object> seen)
    {
        if (seen.TryGetValue(closure, out var done)) return done;
        bool changed = false;
        var fields = closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            var v = fields[i].GetValue(closure);
            object? nv = v;
            if (v is Component or SceneObject) nv = map(v);
            else if (v != null && IsClosure(v.GetType())) nv = CopyClosure(v, map, seen);
            values[i] = nv;
            if (!ReferenceEquals(nv, v)) changed = true;
        }
        if (!changed) { seen[closure] = closure; return closure; }
        var copy = RuntimeHelpers.GetUninitializedObject(closure.GetType());
        seen[closure] = copy;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, values[i]);
        return copy;
    }
}

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer handler is told: where the pointer is (screen pixels, bottom-left origin),
/// how far it moved since the last event, where it was pressed, and what it pressed.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button = PointerButton.Left;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public SceneObject? pointerEnter;
    /// <summary>The graphic first hit under the pointer when the event was raised.</summary>
    public SceneObject? pointerCurrentRaycast;
    public SceneObject? pointerPressRaycast;
    public bool dragging;
    /// <summary>Mouse wheel movement of a scroll event (y > 0: up).</summary>
    public Vector2 scrollDelta;
    /// <summary>Whether a drag waits for the pointer to move past the threshold; a potential-drag handler may turn it off (sliders do).</summary>
    public bool useDragThreshold = true;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    /// <summary>The camera of the canvas that was hit (null for overlay canvases).</summary>
    public Camera? pressEventCamera;
    public Camera? enterEventCamera;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
