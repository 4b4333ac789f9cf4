namespace Menagerie.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen-space canvas is laid out in reference units (a portrait phone screen) and
/// scaled to the game view; a world-space canvas sits in the 3D scene and can turn to face the camera.
/// </summary>
public sealed class Canvas : Component
{
    static List<Canvas> Live => EngineState.Current.Live.Canvases;


    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>
    /// Higher orders draw later (on top) and take the pointer first. Changing it re-sorts the live list at once, so
    /// drawing and the pointer always agree on which canvas is topmost.
    /// </summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (Live.Contains(this)) SortLive();
        }
    }
    int _sortingOrder;

    /// <summary>Among equal orders, the canvas enabled later is on top.</summary>
    long _sequence;

    /// <summary>The layout size the designers work in.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>World-space canvases: turn to face the main camera each frame.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>World-space canvases: world units per canvas unit.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public static IReadOnlyList<Canvas> AllCanvases => Live;

    internal static void ResetLive() => Live.Clear();

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var rw = ReferenceResolution.X; var rh = ReferenceResolution.Y;
            var lw = MathF.Log2(Screen.Width / rw); var lh = MathF.Log2(Screen.Height / rh);
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    protected internal override void Awake()
    {
        if (GameObject.Transform is not Menagerie.Engine.RectTransform) throw new InvalidOperationException($"Canvas '{GameObject.Name}' needs a UI object (RectTransform).");
    }

    protected internal override void OnEnable()
    {
        UiFrame.EnsureHooked();
        _sequence = ++EngineState.Current.NextCanvasSequence;
        Live.Add(this);
        SortLive();
        SyncRoot();
    }

    /// <summary>The one ordering used for drawing and for the pointer: sorting order, then enable order.</summary>
    static void SortLive()
        => Live.Sort(static (a, b) => a._sortingOrder != b._sortingOrder ? a._sortingOrder.CompareTo(b._sortingOrder) : a._sequence.CompareTo(b._sequence));

    /// <summary>A canvas inside another enabled canvas draws (and is hit) as part of that one's tree.</summary>
    public bool IsNested
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } other && other.Enabled) return true;
            return false;
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>Keeps the root rect matched to the screen (the window may be resized at any time).</summary>
    internal void SyncRoot()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay) return;
        var size = CanvasSize;
        if (RectTransform.Size != size) RectTransform.SetFixedSize(size);
        if (Transform.Parent == null && (Transform.LocalPosition != Vector3.Zero || Transform.LocalRotation != Quaternion.Identity || Transform.LocalScale != Vector3.One))
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Every frame, before pointer events and again just before drawing: screen-space roots follow the screen;
    /// world-space ones may face the camera (as it stands after this frame's moves).
    /// </summary>
    public static void SyncAll()
    {
        foreach (var c in Live.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.RenderMode == RenderMode.ScreenSpaceOverlay) c.SyncRoot();
            else if (c.FaceCamera && Camera.main is { } cam) c.Transform.Rotation = cam.Transform.Rotation;
        }
    }

    /// <summary>Canvas space (origin at the centre of a screen-space canvas) to screen pixels (origin lower-left).</summary>
    public Vector2 CanvasToScreen(Vector3 canvasPoint)
    {
        if (RenderMode == RenderMode.WorldSpace)
        {
            var cam = Camera.main;
            if (cam == null) return Vector2.Zero;
            var s = cam.WorldToScreenPoint(canvasPoint);
            return new Vector2(s.X, s.Y);
        }
        var k = ScaleFactor;
        return new Vector2(canvasPoint.X * k + Screen.Width / 2f, canvasPoint.Y * k + Screen.Height / 2f);
    }

    public Vector3 ScreenToCanvas(Vector2 screen)
    {
        var k = ScaleFactor;
        return new Vector3((screen.X - Screen.Width / 2f) / k, (screen.Y - Screen.Height / 2f) / k, 0);
    }

    /// <summary>Makes a screen-space canvas object at the root (or under a parent).</summary>
    public static Canvas Create(string name, Transform? parent = null, int sortingOrder = 0)
    {
        var go = GameObject.CreateUi(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.SyncRoot();
        go.RectTransform.Stretch();
        c.SyncRoot();
        return c;
    }
}

/// <summary>Fades and blocks a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of this element's groups, and whether it may be hit and used.</summary>
    public static (float alpha, bool raycast, bool interactable) Resolve(Transform t)
    {
        var alpha = 1f; var ray = true; var inter = true;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            ray &= g.BlocksRaycasts;
            inter &= g.Interactable;
        }
        return (alpha, ray, inter);
    }
}
