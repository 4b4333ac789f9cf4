namespace Menagerie.Engine;

/// <summary>
/// The transform of a UI element: anchors in the parent's rect, a pivot, a size and an offset, with the usual
/// semantics. The element's local position follows from them at once, so positions read back immediately.
/// Units are canvas units (the reference resolution), y up.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2? _fixedSize;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Relayout();
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size => _fixedSize ?? ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rect in this element's own space (its pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Canvas roots have a size set by their canvas.</summary>
    internal void SetFixedSize(Vector2? size)
    {
        _fixedSize = size;
        Relayout();
    }

    /// <summary>Anchors, pivot and size in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Relayout();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new(0.5f, 0.5f);
        _sizeDelta = new(-(left + right), -(top + bottom));
        _anchoredPosition = new((left - right) / 2f, (bottom - top) / 2f);
        Relayout();
        return this;
    }

    /// <summary>Anchored at one point of the parent (0..1 each), with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor; _pivot = pivot ?? anchor; _anchoredPosition = position; _sizeDelta = size;
        Relayout();
        return this;
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        // Kept in place: the offset from the new anchors is whatever puts the element where it already is.
        if (worldPositionStays)
        {
            var lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorOrigin();
        }
        Relayout();
    }

    /// <summary>Where in the parent's space an anchored position of zero puts the pivot.</summary>
    Vector2 AnchorOrigin()
    {
        var ps = ParentSize;
        var pp = Parent is RectTransform p ? p._pivot : Vector2.Zero;
        var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return -pp * ps + ps * anchorRef;
    }

    void Relayout()
    {
        var xy = AnchorOrigin() + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) LocalPosition = new Vector3(xy, lp.Z);
        foreach (var c in Children)
            if (c is RectTransform r) r.Relayout();
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        return
        [
            TransformPoint(new Vector3(r.X, r.Y, 0)),
            TransformPoint(new Vector3(r.X, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.Y, 0)),
        ];
    }

    /// <summary>Whether a point in world (canvas) space lies inside the rect.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The centre of the rect in world (canvas) space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var r = Rect;
            return TransformPoint(new Vector3(r.Center, 0));
        }
    }
}
