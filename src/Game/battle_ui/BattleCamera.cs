using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The camera of the battle view. It keeps the turn and lens of the battle point and moves (and zooms, by its
/// distance from the ground point it looks at) to frame the living units of both sides, easing there like a
/// critically damped spring, so a death or a knock-back never makes it jump. The player can take over: a drag pans,
/// the mouse wheel and the + / − keys zoom; a few seconds after the last input it goes back to following.
/// </summary>
public sealed class BattleCamera : Component
{
    /// <summary>No unit on screen may look shorter than this, in pixels of a 960 px tall view.</summary>
    public const float ReadablePixels = 24f;
    /// <summary>What the framing aims for: the margin keeps the easing camera above <see cref="ReadablePixels"/>.</summary>
    public float AimPixels = 24.8f;
    /// <summary>Seconds of game time the camera takes to settle on a new framing.</summary>
    public float SmoothSeconds = 0.45f;
    /// <summary>Zooming out to catch units that leave the view is quicker; zooming back in is calmer.</summary>
    public float ZoomOutSeconds = 0.15f, ZoomInSeconds = 0.9f;
    /// <summary>Real seconds a zoom of the player's takes to settle.</summary>
    public float ManualSmoothSeconds = 0.1f;
    /// <summary>Real seconds between two framings (the fight does not change faster than that).</summary>
    public float RetargetSeconds = 0.1f;
    /// <summary>Real seconds without input after which the camera follows the fight again.</summary>
    public float TakeOverSeconds = 4f;
    public float MinDistance = 9f;
    public float MaxDistance = 90f;
    /// <summary>How much one wheel notch zooms (a share of the distance).</summary>
    public float ZoomPerNotch = 0.12f;
    /// <summary>How fast a held + or − key zooms (a share of the distance per second).</summary>
    public float KeyZoomPerSecond = 1.1f;
    /// <summary>
    /// Where the camera may look: the ground point in the middle of the view stays on the battlefield, the box every
    /// unit is kept inside (a chase to the far edge stays in view).
    /// </summary>
    public float minx = Body.MinX, maxx = Body.MaxX, minz = Body.MinZ, maxz = Body.MaxZ;

    public bool Following { get; private set; }

    /// <summary>True while the player's own pan or zoom holds the camera.</summary>
    public bool PlayerHasControl => Following && (_dragging || _sinceInput < TakeOverSeconds);

    public Vector3 Focus => _focus;
    public float Distance => _distance;
    public Vector3 TargetFocus => _targetFocus;
    public float TargetDistance => _targetDistance;

    Camera? _cam;
    StageManager? _stage;
    Quaternion _rotation = Quaternion.Identity;
    float _fieldOfView = 60f;
    Vector3 _focus, _focusVel, _targetFocus;
    float _distance, _distanceVel, _targetDistance;
    float _sinceInput = float.MaxValue;
    float _retarget;
    bool _dragging;
    Vector3 _dragFocus, _dragGround;
    /// <summary>Framing looks this far ahead along each unit's motion, so a unit thrown away is caught as it flies.</summary>
    public float LeadSeconds = 0.4f;
    readonly List<Bounds> _players = new(), _enemies = new(), _ordered = new(), _reach = new(), _playerReach = new(), _enemyReach = new();

    protected override void Awake()
    {
        _stage = GetComponent<StageManager>();
    }

    BattleFraming.Lens Lens => new(_rotation, _fieldOfView, Screen.Width, Screen.Height);
    Vector3 Forward => Vector3.Transform(new Vector3(0, 0, 1), _rotation);
    Vector3 Eye(Vector3 focus, float distance) => focus - Forward * distance;

    /// <summary>The battle view takes over: the camera takes the point's turn and lens and frames the fight at once.</summary>
    public void Begin(Camera cam, Transform point)
    {
        _cam = cam;
        _rotation = point.Rotation;
        _fieldOfView = CameraViewPoint.LensOf(point) ?? cam.FieldOfView;
        Following = true;
        _dragging = false;
        _sinceInput = float.MaxValue;
        Retarget();
        _focus = _targetFocus;
        _distance = _targetDistance;
        _focusVel = Vector3.Zero;
        _distanceVel = 0f;
        _retarget = RetargetSeconds;
        Apply();
        point.Position = cam.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (!Following || _cam == null || _cam.IsDestroyed) return;
        var real = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        if (_sinceInput < float.MaxValue) _sinceInput += real;
        ReadZoomInput(real);
        if (PlayerHasControl)
        {
            _distance = Mathf.SmoothDamp(_distance, _targetDistance, ref _distanceVel, ManualSmoothSeconds, real);
            _focusVel = Vector3.Zero;
        }
        else
        {
            _retarget -= real;
            if (_retarget <= 0f)
            {
                Retarget();
                _retarget = RetargetSeconds;
            }
            var dt = MathF.Min(Time.deltaTime, 0.25f);
            _focus = Vec.SmoothDamp(_focus, _targetFocus, ref _focusVel, SmoothSeconds, dt);
            var zoomTime = _targetDistance > _distance ? ZoomOutSeconds : ZoomInSeconds;
            _distance = Mathf.SmoothDamp(_distance, _targetDistance, ref _distanceVel, zoomTime, dt);
            Guard();
        }
        Apply();
    }

    /// <summary>Below this (px of a 960 px view) the camera, on its way to a framing, eases in at once.</summary>
    public float GuardPixels = 24.4f;

    /// <summary>
    /// The framing is chosen a few times a second and eased into; between, units move. Each frame the view as it
    /// stands is checked: a unit on screen that grew too small pulls the camera in, a share of units gone off screen
    /// (with room to spare on size) lets it out, a little at a time, so the two promises hold between framings too.
    /// </summary>
    void Guard()
    {
        if (_stage == null) return;
        Collect(_stage.PlayersList, _players, _playerReach, 0f);
        Collect(_stage.EnemiesList, _enemies, _enemyReach, 0f);
        _ordered.Clear();
        _ordered.AddRange(_players);
        _ordered.AddRange(_enemies);
        if (_ordered.Count == 0) return;
        var lens = Lens;
        var (shown, least) = BattleFraming.Measure(lens, Eye(_focus, _distance), _ordered);
        if (shown == 0) return;
        var px = least * 960f / MathF.Max(1f, lens.Height);
        if (px < GuardPixels)
        {
            _distance = MathF.Max(MinDistance, _distance * MathF.Max(0.96f, px / GuardPixels));
            _distanceVel = MathF.Min(_distanceVel, 0f);
        }
        else if (shown < 0.95f * _ordered.Count && px > GuardPixels * 1.1f)
            _distance = MathF.Min(MaxDistance, _distance * 1.03f);
    }

    void Apply()
    {
        if (_cam == null) return;
        _cam.Transform.SetPositionAndRotation(Eye(_focus, _distance), _rotation);
        _cam.FieldOfView = _fieldOfView;
    }

    void ReadZoomInput(float real)
    {
        var zoom = 0f;
        if (Input.ScrollDelta != 0f) zoom -= Input.ScrollDelta * ZoomPerNotch;
        if (Input.GetKey(Key.Equal) || Input.GetKey(Key.KeypadPlus)) zoom -= KeyZoomPerSecond * real;
        if (Input.GetKey(Key.Minus) || Input.GetKey(Key.KeypadMinus)) zoom += KeyZoomPerSecond * real;
        if (zoom == 0f) return;
        TakeControl();
        _targetDistance = Math.Clamp(_targetDistance * MathF.Exp(zoom), MinDistance, MaxDistance);
    }

    void TakeControl()
    {
        if (!PlayerHasControl)
        {
            _targetFocus = _focus;
            _targetDistance = _distance;
            _distanceVel = 0f;
        }
        _sinceInput = 0f;
    }

    /// <summary>A press on empty ground: the point under the pointer will stay under it while it drags.</summary>
    public void PointerDown(Vector2 screen)
    {
        if (!Following) return;
        TakeControl();
        _dragFocus = _focus;
        _dragGround = Lens.Ground(Eye(_focus, _distance), screen) ?? _focus;
        _dragging = true;
    }

    public void PointerDrag(Vector2 screen)
    {
        if (!Following || !_dragging) return;
        _sinceInput = 0f;
        // Seen from where the drag began, so the ground point keeps under the pointer as the camera moves.
        if (Lens.Ground(Eye(_dragFocus, _distance), screen) is not { } now) return;
        _focus = ClampFocus(_dragFocus - (now - _dragGround));
        _targetFocus = _focus;
    }

    public void PointerUp()
    {
        if (!_dragging) return;
        _dragging = false;
        _sinceInput = 0f;
    }

    Vector3 ClampFocus(Vector3 f) => new(Math.Clamp(f.X, minx, maxx), 0f, Math.Clamp(f.Z, minz, maxz));

    /// <summary>Ground point and distance of an eye point, kept inside the limits.</summary>
    (Vector3 focus, float distance) Place(Vector3 eye)
    {
        var fwd = Forward;
        var d = fwd.Y < -1e-4f ? eye.Y / -fwd.Y : MinDistance;
        d = Math.Clamp(d, MinDistance, MaxDistance);
        var focus = eye + fwd * (eye.Y / MathF.Max(1e-4f, -fwd.Y));
        return (ClampFocus(focus), d);
    }

    /// <summary>
    /// How much of the margins kept free for the interface a crowded fight may use: when the free band cannot show
    /// every unit at a readable size, units under the edges of the counters and the kill feed are still units seen.
    /// </summary>
    public float CrowdedBand = 0.2f;

    /// <summary>
    /// Frames the living units: all of them when they all read inside the free band; else the view that shows the
    /// most of them at a readable size, with the margins, then with most of them given up to the fight.
    /// </summary>
    void Retarget()
    {
        if (_stage == null) return;
        Collect(_stage.PlayersList, _players, _playerReach, LeadSeconds);
        Collect(_stage.EnemiesList, _enemies, _enemyReach, LeadSeconds);
        var n = _players.Count + _enemies.Count;
        if (n == 0) return;
        var lens = Lens;
        var (shown, view) = Search(lens, n, 1f);
        if (shown < n)
        {
            var (more, wide) = Search(lens, n, CrowdedBand);
            if (more > shown) view = wide;
        }
        (_targetFocus, _targetDistance) = view;
    }

    float _band = 1f;

    /// <summary>
    /// The view framing all units if they read, else the largest share that reads, sought around the heart of the
    /// fight first and then around each unit (a fight thrown off to one edge may hold more units than the middle);
    /// on a tie the heart keeps it, so the camera does not wander between equal views. Answers how many units it
    /// shows, and the view.
    /// </summary>
    (int shown, (Vector3, float) view) Search(in BattleFraming.Lens lens, int n, float band)
    {
        _band = band;
        var (order, _) = BattleFraming.FrontOrder(_players, _enemies, lens);
        Arrange(order);
        var view = Framing(lens, n);
        if (!Readable(lens, view))
        {
            (var most, view) = LargestReadable(lens, n);
            for (var i = 0; i < n && most < n - 1; i++)
            {
                var anchor = (i < _players.Count ? _players[i] : _enemies[i - _players.Count]).Center;
                Arrange(BattleFraming.OrderAround(_players, _enemies, anchor, lens));
                var (k, v) = LargestReadable(lens, n, most + 1);
                if (k > most) (most, view) = (k, v);
            }
        }
        var (shown, _) = BattleFraming.Measure(lens, Eye(view.Item1, view.Item2), _ordered);
        return (shown, view);
    }

    /// <summary>Lays out the boxes, and their stretched reach, in the given order (indices into players then enemies).</summary>
    void Arrange(int[] order)
    {
        _ordered.Clear();
        _reach.Clear();
        foreach (var i in order)
        {
            _ordered.Add(i < _players.Count ? _players[i] : _enemies[i - _players.Count]);
            _reach.Add(i < _players.Count ? _playerReach[i] : _enemyReach[i - _players.Count]);
        }
    }

    /// <summary>
    /// The largest number of units, first in the current order, that a readable view frames (a view that reads for
    /// k usually reads for fewer), no fewer than <paramref name="atLeast"/>; 0 and the first unit's view when none do.
    /// </summary>
    (int count, (Vector3, float) view) LargestReadable(in BattleFraming.Lens lens, int n, int atLeast = 1)
    {
        (int, (Vector3, float))? best = null;
        int lo = Math.Max(1, atLeast), hi = n - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var f = Framing(lens, mid);
            if (Readable(lens, f)) { best = (mid, f); lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? (0, Framing(lens, 1));
    }

    (Vector3 focus, float distance) Framing(in BattleFraming.Lens lens, int count) => Place(BattleFraming.Fit(lens, _reach, count, _band));

    bool Readable(in BattleFraming.Lens lens, (Vector3 focus, float distance) view)
    {
        var (shown, least) = BattleFraming.Measure(lens, Eye(view.focus, view.distance), _ordered);
        return shown > 0 && least * 960f / MathF.Max(1f, lens.Height) >= AimPixels;
    }

    /// <summary>
    /// The boxes of a side's living units (corpses are out of the lists; a falling body may still carry the tag), and
    /// each box stretched over where its unit will be <paramref name="lead"/> seconds on.
    /// </summary>
    static void Collect(List<Body> units, List<Bounds> into, List<Bounds> reach, float lead)
    {
        into.Clear();
        reach.Clear();
        foreach (var b in units)
        {
            if (b == null || b.IsDestroyed || b.CompareTag(Tags.DEATH)) continue;
            var box = BoundsOf(b);
            into.Add(box);
            var v = b.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
            var ahead = new Vector3(v.X, 0f, v.Z) * lead;
            var stretched = box;
            stretched.Encapsulate(box.Min + ahead);
            stretched.Encapsulate(box.Max + ahead);
            reach.Add(stretched);
        }
    }

    /// <summary>A unit's box; one without a collider counts as a small box at its feet.</summary>
    public static Bounds BoundsOf(Body b)
        => b.GetComponent<Collider>() is { } c && c.Bounds.Size != Vector3.Zero
            ? c.Bounds
            : new Bounds(b.Transform.Position + new Vector3(0, 0.5f, 0), Vector3.One);
}
