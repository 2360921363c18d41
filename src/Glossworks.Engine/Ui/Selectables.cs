using System.Numerics;

namespace Glossworks.Engine.Ui;

/// <summary>Tints of a control's states, multiplied into the whole control's drawing.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white, new Color(1f, 1f, 1f), new Color(0.86f, 0.86f, 0.86f), new Color(0.78f, 0.78f, 0.78f, 0.6f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition
{
    /// <summary>No state look.</summary>
    None,
    /// <summary>State tint and press scale over the whole control (needs a <see cref="Selectable.targetGraphic"/>).</summary>
    ColorTint,
}

/// <summary>
/// Base of the controls: an interactable flag (also off when a <see cref="CanvasGroup"/> above is not
/// interactable) and the look of its states. With <see cref="Transition.ColorTint"/> and a
/// <see cref="targetGraphic"/>, the state tint (<see cref="colors"/>) and the press scale
/// (<see cref="pressedScale"/>, around the control's pivot) apply to the control and everything under it
/// when drawn; they never change the transform, so tweens of scale keep working. A control without a
/// target graphic (an indicator toggle) keeps its plain look in every state.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    /// <summary>The main graphic of the control; without one the control shows no state look.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Uniform scale while pressed (1 = none).</summary>
    public float pressedScale = 0.95f;

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color stateTint => currentSelectionState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    /// <summary>Whether the state tint and press scale are drawn.</summary>
    public bool showsStateLook => transition == Transition.ColorTint && targetGraphic != null;

    /// <summary>The drawing scale of the current state.</summary>
    public float stateScale => currentSelectionState == SelectionState.Pressed ? pressedScale : 1f;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = true;
        isPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
    }
}

/// <summary>A control that calls <see cref="onClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (does nothing when inactive or not interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        UiFeedback.Of(World).RaiseClicked(this);
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off control. A click flips <see cref="isOn"/> (in a <see cref="ToggleGroup"/> that does not
/// allow switching off, clicking the one that is on keeps it on). <see cref="graphic"/> shows while on.
/// <see cref="onValueChanged"/> runs on every change of the value.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark or "on" picture.</summary>
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled) _group.RegisterToggle(this);
            if (_group != null && _isOn && isActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { PlayEffect(); return; }
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && isActiveAndEnabled) { PlayEffect(); return; }
        _isOn = value;
        if (_isOn && _group != null && isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        PlayEffect();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    /// <summary>Shows or hides <see cref="graphic"/> to match the value.</summary>
    public void PlayEffect()
    {
        if (graphic != null) graphic.displayAlpha = _isOn ? 1f : 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable()) return;
        UiFeedback.Of(World).RaiseClicked(this);
        isOn = !isOn;
    }

    protected override void Awake() => PlayEffect();

    protected override void OnEnable()
    {
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        PlayEffect();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one, unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;
    private List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.isOn && _toggles.All(o => o == t || !o.isOn);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle and
/// changed by pressing or dragging along the slider. Setting <see cref="value"/> clamps (and rounds
/// with <see cref="wholeNumbers"/>); <see cref="onValueChanged"/> runs only when the value changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min, _max = 1f;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;
    /// <summary>Whether pressing and dragging changes the value (off: display only).</summary>
    public bool draggable = true;
    public SliderEvent onValueChanged = new();

    public Slider() { pressedScale = 1f; }

    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => Mathf_Approx(_min, _max) ? 0f : Mathx.InverseLerp(_min, _max, _value);
        set => this.value = Mathx.Lerp(_min, _max, value);
    }

    private static bool Mathf_Approx(float a, float b) => MathF.Abs(a - b) < 1e-6f;

    private float ClampValue(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = ClampValue(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool reverse => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        if (sceneObject == null) return;
        float n = normalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (reverse) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = reverse ? 1 - n : n;
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            handleRect.SetAnchors(min, max);
        }
    }

    private RectTransform clickRect =>
        handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var area = clickRect;
        var local = area.ScreenToLocal(e.position);
        var r = area.rect;
        float t = axis == 0 ? (r.width <= 0 ? 0 : (local.X - r.x) / r.width) : (r.height <= 0 ? 0 : (local.Y - r.y) / r.height);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !draggable || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !draggable || !IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void Awake() => UpdateVisuals();
    protected override void OnEnable() => UpdateVisuals();
}
