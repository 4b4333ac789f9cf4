namespace Menagerie.Engine;

/// <summary>What a pointer event knows: where the pointer is, where it was pressed and what it is over.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The object under the pointer (UI element or 3D collider), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>For 3D hits, the world point hit.</summary>
    public Vector3 WorldPosition { get; internal set; }

    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, float delta); }

/// <summary>Finds what lies under a screen point in the 3D scene; physics supplies it.</summary>
public interface IWorldRaycaster
{
    /// <summary>The nearest object hit by the ray that takes pointer events, or null.</summary>
    (GameObject hit, Vector3 point)? Raycast(Ray ray);
}

/// <summary>
/// Routes the pointer: press, drag, release and click go to the topmost UI element under the pointer (in canvas
/// order, later siblings on top) or, where no UI is hit, to the 3D object the physics raycaster finds. Handlers are
/// looked for on the hit object and then up its parents.
/// </summary>
public sealed class EventSystem
{
    readonly GameHost _host;
    readonly PointerEventData _data = new();
    GameObject? _pressHandler;
    GameObject? _clickHandler;
    GameObject? _dragHandler;
    bool _pressed;
    Vector2 _lastPosition;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IWorldRaycaster? WorldRaycaster { get; set; }

    /// <summary>Whether the last processed pointer position was over a UI element.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Switches routing off (tests that drive components directly).</summary>
    public bool Enabled { get; set; } = true;

    internal EventSystem(GameHost host) { _host = host; }

    internal void Process()
    {
        Canvas.SyncAll();
        if (!Enabled) return;
        var events = Input.PointerEvents;
        if (events.Count == 0) Step(Input.PointerPosition, PointerEventKind.Move, Input.PointerHeld);
        else
        {
            // In the order they happened: a press and its release in one frame still make a click.
            var held = _pressed;
            foreach (var e in events)
            {
                if (e.Kind != PointerEventKind.Move) held = e.Kind == PointerEventKind.Down;
                Step(e.Position, e.Kind, held);
            }
        }
        if (Input.ScrollDelta != 0f && _data.PointerCurrentRaycast is { } over)
            Find<IScrollHandler>(over)?.GetComponent<IScrollHandler>()?.OnScroll(_data, Input.ScrollDelta);
    }

    void Step(Vector2 pos, PointerEventKind kind, bool held)
    {
        var hit = RaycastAll(pos, out var worldPoint, out var overUi);
        PointerOverUi = overUi;
        _data.Position = pos;
        _data.Delta = pos - _lastPosition;
        _data.PointerCurrentRaycast = hit;
        _data.WorldPosition = worldPoint;
        _lastPosition = pos;

        if (kind == PointerEventKind.Down && !_pressed)
        {
            _pressed = true;
            _data.PressPosition = pos;
            _data.Dragging = false;
            _pressHandler = hit == null ? null : Find<IPointerDownHandler>(hit);
            _clickHandler = hit == null ? null : Find<IPointerClickHandler>(hit);
            _dragHandler = hit == null ? null : Find<IDragHandler>(hit) ?? Find<IBeginDragHandler>(hit);
            _data.PointerPress = _pressHandler ?? _clickHandler;
            _data.PointerDrag = _dragHandler;
            Each<IPointerDownHandler>(_pressHandler, h => h.OnPointerDown(_data));
            return;
        }

        if (_pressed)
        {
            if (!_data.Dragging && _dragHandler != null && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                Each<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(_data));
            }
            if (_data.Dragging && _data.Delta != Vector2.Zero)
                Each<IDragHandler>(_dragHandler, h => h.OnDrag(_data));
        }

        if (_pressed && (kind == PointerEventKind.Up || !held))
        {
            _pressed = false;
            Each<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(_data));
            if (_data.Dragging)
            {
                Each<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(_data));
                var drop = hit == null ? null : Find<IDropHandler>(hit);
                Each<IDropHandler>(drop, h => h.OnDrop(_data));
            }
            else if (_clickHandler != null && hit != null && Find<IPointerClickHandler>(hit) == _clickHandler)
            {
                Each<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_data));
            }
            _data.Dragging = false;
            _pressHandler = _clickHandler = _dragHandler = null;
            _data.PointerPress = _data.PointerDrag = null;
        }
    }

    static void Each<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go == null || go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            if (c is T h && c.IsActiveAndEnabled)
            {
                try { call(h); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on '{go.Name}' failed handling the pointer: {e}"); }
            }
        }
    }

    static GameObject? Find<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    /// <summary>The topmost object under a screen point: UI first, then the 3D scene.</summary>
    public GameObject? RaycastAll(Vector2 screen, out Vector3 worldPoint, out bool overUi)
    {
        worldPoint = default;
        var ui = RaycastUi(screen);
        overUi = ui != null;
        if (ui != null && !YieldsToWorld(ui)) return ui;
        var cam = Camera.main;
        if (cam == null || WorldRaycaster == null) return ui;
        var r = WorldRaycaster.Raycast(cam.ScreenPointToRay(screen));
        if (r == null) return ui;
        // A backdrop element (a camera-panning surface) gives way to a 3D object that takes the pointer itself.
        if (ui != null && !TakesPointer(r.Value.hit)) return ui;
        overUi = false;
        worldPoint = r.Value.point;
        return r.Value.hit;
    }

    static bool YieldsToWorld(GameObject ui)
    {
        foreach (var c in ui.Components)
            if (c is Graphic { YieldToWorld: true, Enabled: true }) return true;
        return false;
    }

    static bool TakesPointer(GameObject go)
        => Find<IPointerDownHandler>(go) != null || Find<IDragHandler>(go) != null || Find<IPointerClickHandler>(go) != null;

    /// <summary>The topmost UI element under a screen point that catches the pointer.</summary>
    public static GameObject? RaycastUi(Vector2 screen)
    {
        var canvases = Canvas.AllCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            // Same order and the same canvases as drawing: the topmost drawn canvas takes the pointer.
            if (c.IsDestroyed || c.RenderMode != RenderMode.ScreenSpaceOverlay || !c.IsActiveAndEnabled || c.IsNested) continue;
            var p = c.ScreenToCanvas(screen);
            var hit = HitTree(c.Transform, p);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? HitTree(Transform t, Vector3 canvasPoint)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var mask = go.GetComponent<Mask>();
        if (mask != null && mask.Enabled && t is RectTransform mr && !mr.ContainsWorldPoint(canvasPoint)) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var h = HitTree(t.GetChild(i), canvasPoint);
            if (h != null) return h;
        }
        if (t is RectTransform rt)
            foreach (var comp in go.Components)
                if (comp is Graphic g && g.Enabled && g.RaycastTarget && rt.ContainsWorldPoint(canvasPoint)) return go;
        return null;
    }

    /// <summary>The screen position of an object: a UI element's centre, or a 3D object's projection.</summary>
    public static Vector2? ScreenPositionOf(GameObject go)
    {
        if (go.Transform is RectTransform rt)
        {
            var canvas = go.GetComponentInParent<Canvas>();
            if (canvas == null) return null;
            return canvas.CanvasToScreen(rt.WorldCenter);
        }
        var cam = Camera.main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(go.Transform.Position);
        if (s.Z <= 0) return null;
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>Clips children to this element's rect (drawing and the pointer).</summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
