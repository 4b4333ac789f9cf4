/*
 * Event lists and the two controls that raise them: a pressable button and a draggable value bar.
 * EventSystem calls the pointer handlers, sending a release before its click, so a button has
 * regained its scale and tint by the time click listeners run. Slider presses and drags become a
 * normalized position, which passes through the Value setter, where clamping, redrawing and
 * notification happen.
 */
namespace Menagerie.Engine;

/// <summary>A list of actions invoked together (a button's click, a slider's change).</summary>
public sealed class UiEvent
{
    readonly List<Action> _actions = new();
    public void AddListener(Action a) => _actions.Add(a);
    public void RemoveListener(Action a) => _actions.Remove(a);
    public void RemoveAllListeners() => _actions.Clear();
    public int ListenerCount => _actions.Count;
    /// <summary>
    /// Iterates over a copy, so a listener may add or remove listeners while running; such changes
    /// count from the next Invoke. An exception from one listener stops those after it.
    /// </summary>
    public void Invoke() { foreach (var a in _actions.ToArray()) a(); }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _actions = new();
    public void AddListener(Action<T> a) => _actions.Add(a);
    public void RemoveAllListeners() => _actions.Clear();
    public void Invoke(T v) { foreach (var a in _actions.ToArray()) a(v); }
}

/// <summary>
/// A pressable element. It tints its graphic while pressed or not interactable and gives a small squash on press,
/// so every press is felt.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool _pressed;
    bool _interactable = true;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>Raised when a press lands on a button that is not interactable (for a "locked" sound or hint).</summary>
    public UiEvent OnRefused { get; } = new();

    /// <summary>
    /// Needs the button's own flag and that of each enabled CanvasGroup from here up to the root.
    /// </summary>
    bool CanUse => _interactable && CanvasGroup.Resolve(Transform).interactable;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanUse) return;
        _pressed = true;
        ApplyTint();
        Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Tests _pressed rather than CanUse, so a button disabled while held still gets its scale
        // back on release.
        if (!_pressed) return;
        _pressed = false;
        ApplyTint();
        Transform.LocalScale = Vector3.One;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!CanUse) { OnRefused.Invoke(); return; }
        OnClick.Invoke();
    }

    /// <summary>Clicks from code, respecting <see cref="Interactable"/>.</summary>
    public bool Press()
    {
        if (!CanUse || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    void ApplyTint()
    {
        if (TargetGraphic == null) return;
        // Disabled wins over pressed. Only the button's own flag counts here; a blocking
        // CanvasGroup leaves the tint unchanged.
        TargetGraphic.TintMultiplier = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}

/// <summary>A bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>; its fill rect follows the value.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            // Clamp lets NaN through, and NaN never equals _value, so it would be stored and
            // announced on each assignment.
            if (float.IsNaN(v)) v = MinValue;
            // An unchanged value raises no event but still redraws, since the range may have
            // changed. With range 0 to 10 and value 10, assigning 12 clamps to 10 and stays
            // silent.
            if (v == _value) { UpdateVisuals(); return; }
            _value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // An empty or inverted range gives 0 instead of dividing by zero.
        get => MaxValue - MinValue <= 0 ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    protected internal override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = Vector2.Zero; FillRect.AnchorMax = new Vector2(n, 1); }
        // Both anchors share the same x, so the handle moves with the value and keeps its own
        // width.
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(n, 0); HandleRect.AnchorMax = new Vector2(n, 1); }
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    void SetFromPointer(PointerEventData e)
    {
        if (!Interactable) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var local = Transform.InverseTransformPoint(canvas.ScreenToCanvas(e.Position));
        var r = GameObject.RectTransform.Rect;
        // Measures from the rect's left edge: with r.X = -100, width 200 and local.X = 50, the
        // result is 150 / 200 = 0.75. The minimum divisor of 1 covers a zero-width rect, and
        // pointers beyond the ends clamp to 0 or 1.
        NormalizedValue = Mathf.Clamp01((local.X - r.X) / MathF.Max(1f, r.Width));
    }
}
