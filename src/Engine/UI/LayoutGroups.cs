namespace Menagerie.Engine;

/// <summary>Space kept free inside a layout group's rect, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads from an element, or takes it out of the layout. Negative means "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>
/// Arranges the active children of its rect (in sibling order) at the end of every frame, before drawing. Children
/// are anchored to the group's upper-left corner and placed from there. A disabled group leaves its children where
/// they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    readonly List<RectTransform> _children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GameObject.RectTransform;

    protected internal override void Awake()
    {
        if (GameObject.Transform is not Menagerie.Engine.RectTransform) throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a UI object (RectTransform).");
    }

    protected internal override void OnEnable() => UiFrame.Track(this);
    protected internal override void OnDisable() => UiFrame.Untrack(this);

    /// <summary>The children that take part: active, with a rect, not ignoring the layout.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        foreach (var t in Transform.GetChildren())
        {
            if (t is not RectTransform rt || !t.GameObject.ActiveSelf) continue;
            var le = t.GameObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>Places the children in the group's current rect.</summary>
    public abstract void SetLayout();

    /// <summary>The size the group needs along an axis (0 horizontal, 1 vertical) to show its children as intended.</summary>
    public abstract float GetPreferredSize(int axis);

    public abstract float GetMinSize(int axis);

    public virtual float GetFlexibleSize(int axis) => 0f;

    /// <summary>0 at the start of the axis (left, top), 0.5 centred, 1 at the end.</summary>
    protected float AlignmentOnAxis(int axis)
        => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where a block of the given size (without padding) starts, after padding and alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var surplus = RectTransform.Size[axis] - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the group's left (or top) edge, optionally giving it a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var up = new Vector2(0, 1);
        var anchorsChange = child.AnchorMin != up || child.AnchorMax != up;
        var sizeDelta = child.SizeDelta;
        var s = size ?? (anchorsChange ? child.Size[axis] : sizeDelta[axis]);
        sizeDelta[axis] = s;
        var ap = child.AnchoredPosition;
        ap[axis] = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1f - child.Pivot.Y);
        if (anchorsChange || ap != child.AnchoredPosition || sizeDelta != child.SizeDelta)
            child.Set(up, up, child.Pivot, ap, sizeDelta);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, sizes and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Whether the group sets its children's widths / heights (from their min, preferred and flexible sizes).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }

    /// <summary>Whether children share out the space left over (each at least flexible 1).</summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Control(axis))
        {
            min = preferred = child.Size[axis];
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    (float min, float preferred, float flexible) Totals(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var across = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPref = padding, totalFlex = 0f;
        var children = LayoutChildren();
        foreach (var c in children)
        {
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPref = MathF.Max(pref + padding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
        }
        if (!across && children.Count > 0) { totalMin -= Spacing; totalPref -= Spacing; }
        return (totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    public override float GetMinSize(int axis) => Totals(axis).min;
    public override float GetPreferredSize(int axis) => Totals(axis).preferred;
    public override float GetFlexibleSize(int axis) => Totals(axis).flexible;

    public override void SetLayout()
    {
        SetAlongAxis(0);
        SetAlongAxis(1);
    }

    void SetAlongAxis(int axis)
    {
        var totals = Totals(axis);
        var children = new List<RectTransform>(LayoutChildren());
        if (ReverseArrangement) children.Reverse();
        var size = RectTransform.Size[axis];
        var control = Control(axis);
        var alignment = AlignmentOnAxis(axis);
        var across = IsVertical ^ (axis == 1);
        var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);

        if (across)
        {
            foreach (var c in children)
            {
                ChildSizes(c, axis, out var min, out var pref, out var flex);
                var required = Math.Clamp(inner, min, MathF.Max(min, flex > 0 ? size : pref));
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - c.Size[axis]) * alignment);
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - totals.preferred;
        if (surplus > 0)
        {
            if (totals.flexible == 0) pos = StartOffset(axis, totals.preferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / totals.flexible;
        }
        var minToPreferred = totals.min != totals.preferred ? Mathf.Clamp01((size - totals.min) / (totals.preferred - totals.min)) : 0f;
        foreach (var c in children)
        {
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            var childSize = Mathf.LerpUnclamped(min, pref, minToPreferred) + flex * flexMultiplier;
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - c.Size[axis]) * alignment);
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in cells of one size, filling rows (or columns) from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Corner StartCorner { get; set; } = Corner.UpperLeft;

    /// <summary>Which way cells fill first: along rows (horizontal) or down columns (vertical).</summary>
    public Axis StartAxis { get; set; } = Axis.Horizontal;

    public Constraint ConstraintMode { get; set; } = Constraint.Flexible;
    public int ConstraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override float GetMinSize(int axis) => axis == 0
        ? Padding.Horizontal + (CellSize.X + Spacing.X) * MinColumns() - Spacing.X
        : GetPreferredSize(1);

    public override float GetPreferredSize(int axis)
    {
        var n = LayoutChildren().Count;
        if (axis == 0)
        {
            var cols = ConstraintMode switch
            {
                Constraint.FixedColumnCount => ConstraintCount,
                Constraint.FixedRowCount => Mathf.CeilToInt(n / (float)ConstraintCount - 0.001f),
                _ => Mathf.CeilToInt(MathF.Sqrt(n)),
            };
            return Padding.Horizontal + (CellSize.X + Spacing.X) * cols - Spacing.X;
        }
        int rows;
        if (ConstraintMode == Constraint.FixedColumnCount) rows = Mathf.CeilToInt(n / (float)ConstraintCount - 0.001f);
        else if (ConstraintMode == Constraint.FixedRowCount) rows = ConstraintCount;
        else
        {
            var fit = Math.Max(1, Mathf.FloorToInt((RectTransform.Size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = Mathf.CeilToInt(n / (float)fit);
        }
        return Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
    }

    int MinColumns() => ConstraintMode switch
    {
        Constraint.FixedColumnCount => ConstraintCount,
        Constraint.FixedRowCount => Mathf.CeilToInt(LayoutChildren().Count / (float)ConstraintCount - 0.001f),
        _ => 1,
    };

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var n = children.Count;
        if (n == 0) return;
        var size = RectTransform.Size;
        int cellsX = 1, cellsY = 1;
        if (ConstraintMode == Constraint.FixedColumnCount)
        {
            cellsX = ConstraintCount;
            if (n > cellsX) cellsY = n / cellsX + (n % cellsX > 0 ? 1 : 0);
        }
        else if (ConstraintMode == Constraint.FixedRowCount)
        {
            cellsY = ConstraintCount;
            if (n > cellsY) cellsX = n / cellsY + (n % cellsY > 0 ? 1 : 0);
        }
        else
        {
            cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int perMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, Mathf.CeilToInt(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, Mathf.CeilToInt(n / (float)perMainAxis));
        }

        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == Axis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}

/// <summary>Sizes its own rect to what its content needs (a scroll view's content that grows with its list).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => UiFrame.Track(this);
    protected internal override void OnDisable() => UiFrame.Untrack(this);

    public void SetLayout()
    {
        if (Transform is not RectTransform rt) return;
        Fit(rt, 0, HorizontalFit);
        Fit(rt, 1, VerticalFit);
    }

    static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}

/// <summary>The sizes layout reads from an element: its layout element's overrides, else its own layout group, else its picture.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        return Group(rt)?.GetMinSize(axis) ?? 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        var group = Group(rt);
        if (group != null) return group.GetPreferredSize(axis);
        var image = rt.GameObject.GetComponent<Image>();
        if (image is { Enabled: true, Sprite: { } sprite }) return axis == 0 ? sprite.Rect.Width : sprite.Rect.Height;
        return GetMinSize(rt, axis);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        if (v >= 0) return v;
        return Group(rt)?.GetFlexibleSize(axis) ?? 0f;
    }

    static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled ? le : null;
    }

    static LayoutGroup? Group(RectTransform rt)
    {
        var g = rt.GameObject.GetComponent<LayoutGroup>();
        return g != null && g.Enabled ? g : null;
    }
}

/// <summary>Runs layout now instead of at the end of the frame, for code that reads positions at once.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every enabled group and fitter in the subtree of <paramref name="root"/>, outer ones first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var list = new List<Component>();
        foreach (var c in root.GameObject.GetComponentsInChildren<Component>())
            if (c is LayoutGroup or ContentSizeFitter && c.IsActiveAndEnabled) list.Add(c);
        UiFrame.RunLayout(list);
    }
}

/// <summary>
/// The UI's end-of-frame pass, just before drawing: canvases follow the screen and turn to the camera as it stands
/// after this frame's moves, then layout groups and fitters arrange their children, outer ones first.
/// </summary>
internal static class UiFrame
{
    /// <summary>The layout controllers of one host.</summary>
    internal sealed class State
    {
        public readonly List<Component> Tracked = new();
        public readonly List<Component> Pass = new();
        public GameHost? Host;
    }

    static State S => EngineState.Current.Ui;

    internal static void EnsureHooked()
    {
        var host = GameHost.Current;
        var s = S;
        if (host == null || host == s.Host) return;
        s.Tracked.Clear();
        s.Host = host;
        host.EndOfFrame += OnEndOfFrame;
    }

    internal static void Track(Component c)
    {
        EnsureHooked();
        var tracked = S.Tracked;
        if (!tracked.Contains(c)) tracked.Add(c);
    }

    internal static void Untrack(Component c) => S.Tracked.Remove(c);

    static void OnEndOfFrame()
    {
        var s = S;
        if (GameHost.Current != s.Host) return;
        Canvas.SyncAll();
        s.Pass.Clear();
        foreach (var c in s.Tracked) if (!c.IsDestroyed && c.IsActiveAndEnabled) s.Pass.Add(c);
        RunLayout(s.Pass);
    }

    internal static void RunLayout(List<Component> controllers)
    {
        if (controllers.Count == 0) return;
        // Parents before children; on one object the fitter sizes the rect before the group fills it.
        var keyed = controllers.Select(c => (c, depth: Depth(c.Transform), fitterFirst: c is ContentSizeFitter ? 0 : 1)).ToList();
        keyed.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.fitterFirst.CompareTo(b.fitterFirst));
        foreach (var (c, _, _) in keyed)
        {
            try
            {
                if (c is ContentSizeFitter f) f.SetLayout();
                else if (c is LayoutGroup g) g.SetLayout();
            }
            catch (Exception e) { Log.Error($"Layout of '{c.GameObject.Name}' failed: {e}"); }
        }
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
