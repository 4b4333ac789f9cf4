namespace Menagerie.Engine;

public enum ScrollMovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: its content moves inside a viewport by dragging, with the mouse wheel, or from code through the
/// normalised position (0 at the left and bottom ends, 1 at the right and top). Either direction can be switched
/// off, and a disabled scroll view ignores the pointer and passes it on. Flings and spring-back run in real time,
/// so a paused game still scrolls.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _contentMin, _contentMax, _viewMin, _viewMax;
    Vector2 _pointerStart, _contentStart, _previousPosition;
    bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping rect the content moves in; this object's own rect when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (about).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform ViewRect => Viewport ?? GameObject.RectTransform;

    bool CanScroll => IsActiveAndEnabled && Content != null;

    protected internal override void Awake()
    {
        if (GameObject.Transform is not Menagerie.Engine.RectTransform) throw new InvalidOperationException($"ScrollRect on '{GameObject.Name}' needs a UI object (RectTransform).");
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        UpdateBounds();
        var contentSize = _contentMax[axis] - _contentMin[axis];
        var viewSize = _viewMax[axis] - _viewMin[axis];
        if (contentSize <= viewSize + 1e-3f) return _viewMin[axis] > _contentMin[axis] + 1e-3f ? 1f : 0f;
        return (_viewMin[axis] - _contentMin[axis]) / (contentSize - viewSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        // The content's size may wait on this frame's layout; settle it first.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
        var hidden = (_contentMax[axis] - _contentMin[axis]) - (_viewMax[axis] - _viewMin[axis]);
        var targetMin = _viewMin[axis] - value * hidden;
        var pos = Content.AnchoredPosition;
        var moved = pos[axis] + targetMin - _contentMin[axis];
        if (MathF.Abs(moved - pos[axis]) <= 0.01f) return;
        pos[axis] = moved;
        var v = Velocity;
        v[axis] = 0;
        Velocity = v;
        SetContentPosition(pos);
    }

    /// <summary>Stops a glide or spring-back at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData e)
    {
        if (CanScroll) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CanScroll || !ViewRect.ScreenPointToLocalPoint(e.Position, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !CanScroll || !ViewRect.ScreenPointToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var pos = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(pos - Content!.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e, float delta)
    {
        if (!CanScroll) return;
        UpdateBounds();
        // Wheel up shows what lies above (or, scrolling sideways only, to the left).
        var move = Vector2.Zero;
        if (Vertical) move.Y = -delta * ScrollSensitivity;
        else if (Horizontal) move.X = delta * ScrollSensitivity;
        if (move == Vector2.Zero) return;
        var pos = Content!.AnchoredPosition + move;
        if (MovementType == ScrollMovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
                {
                    var speed = v[axis];
                    pos[axis] = SmoothDamp(pos[axis], pos[axis] + offset[axis], ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    v[axis] = speed;
                }
                else if (Inertia)
                {
                    v[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v[axis]) < 1f) v[axis] = 0f;
                    pos[axis] += v[axis] * dt;
                }
                else v[axis] = 0f;
            }
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped)
            {
                var clamp = CalculateOffset(pos - Content.AnchoredPosition);
                pos += clamp;
                // Stopped at an end: the glide ends there.
                if (clamp.X != 0) v.X = 0;
                if (clamp.Y != 0) v.Y = 0;
                Velocity = v;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    void SetContentPosition(Vector2 pos)
    {
        var content = Content!;
        if (!Horizontal) pos.X = content.AnchoredPosition.X;
        if (!Vertical) pos.Y = content.AnchoredPosition.Y;
        if (pos == content.AnchoredPosition) return;
        content.AnchoredPosition = pos;
        UpdateBounds();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The content's and the viewport's rects in the viewport's space; content smaller than the view counts as view-sized, kept at its pivot side.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _viewMin = new Vector2(r.X, r.Y);
        _viewMax = new Vector2(r.XMax, r.YMax);
        if (Content == null) { _contentMin = _viewMin; _contentMax = _viewMax; return; }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in Content.GetWorldCorners())
        {
            var p = view.InverseTransformPoint(corner);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        var size = max - min;
        var center = (min + max) / 2f;
        var viewSize = _viewMax - _viewMin;
        var excess = viewSize - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentMin = center - size / 2f;
        _contentMax = center + size / 2f;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) lies past its ends: the move that brings it back.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (Horizontal)
        {
            var minOffset = _viewMin.X - min.X;
            var maxOffset = _viewMax.X - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var minOffset = _viewMin.Y - min.Y;
            var maxOffset = _viewMax.Y - max.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Pulling past an end moves the content less and less the further it goes.</summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target (the usual smooth-damp).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
