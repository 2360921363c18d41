using System.Collections;
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, per component: <see cref="Awake"/> on creation (or on the first activation of an object
/// created inactive) → <see cref="OnEnable"/> → <see cref="Start"/> before its first frame →
/// <see cref="FixedUpdate"/> every physics step / <see cref="Update"/> and <see cref="LateUpdate"/>
/// every frame → <see cref="OnDisable"/> → <see cref="OnDestroy"/>.
/// Frame order of the world: input → pending starts → physics steps (fixed 0.02 s, several when the
/// frame is long; triggers after each) → systems' early hook (UI pointer events) → Update → LateUpdate → delayed calls and timed sequences →
/// tweens → deferred destroys → render.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public World World => sceneObject.World;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag => sceneObject.tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Whether this component gets its per-frame calls. Transforms are always enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            sceneObject?.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && sceneObject.activeInHierarchy && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The app gained (true) or lost (false) the input focus; delivered between frames.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>The app was paused (true, sent to the background) or resumed (false); delivered between frames.</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>Called on the copy after <see cref="World.Instantiate"/> remapped its references;
    /// override to deep-copy state that must not be shared with the template (canvases, buffers).</summary>
    protected virtual void OnCloned(Component template) { }


    /// <summary>A trigger collider and another collider, one of them on this object, began to touch (reported in the physics step).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>The contact goes on, once per physics step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The contact ended, or the other collider was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // The world calls the lifecycle through these so subclasses in any assembly override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnCloned(Component template) => OnCloned(template);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    // ---- convenience accessors to the world this component lives in ----
    protected Clock Time => World.Clock;
    protected GameRandom Random => World.Random;
    protected InputState Input => World.Input;
    protected DebugLog Debug => World.Log;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    public SceneObject Instantiate(SceneObject template) => World.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false) => World.Instantiate(template, parent, worldPositionStays);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => World.Instantiate(template, position, rotation, parent);
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
        => World.Instantiate(template.sceneObject, parent).GetComponent<T>()!;
    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component c) => World.DestroyComponent(c);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    // ---- delayed calls by method name ----
    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => World.Scheduler.Invoke(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => World.Scheduler.Invoke(this, methodName, seconds, repeatRate);
    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Scheduler.IsInvoking(this, null);

    // ---- timed sequences ----
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) World.Scheduler.StopCoroutine(c); }
    public void StopAllCoroutines() => World.Scheduler.StopAllCoroutines(this);

    public override string ToString() => $"{sceneObject?.name ?? "?"} ({GetType().Name})";
}
