using GameTime = Menagerie.Engine.Time;

namespace Menagerie.Engine;

/// <summary>A point a trail left behind: where, and when on the trail's own clock.</summary>
public readonly record struct TrailPoint(Vector3 Position, float BirthTime);

/// <summary>
/// A ribbon behind a moving object: it drops a point whenever the object has moved <see cref="MinVertexDistance"/>
/// and lets points fade after <see cref="Time"/> seconds; the newest end follows the object. Points live in a
/// fixed ring, so a trail allocates nothing per frame. A hidden trail forgets its points, so a pooled bullet
/// never draws a streak from where it was last used.
/// </summary>
public sealed class TrailRenderer : Component
{
    static List<TrailRenderer> Live => EngineState.Current.Live.Trails;

    TrailPoint[] _points = new TrailPoint[64];
    int _first, _count;
    float _clock;
    float _time = 0.3f;

    /// <summary>Every enabled trail on a shown object, for the renderer.</summary>
    public static IReadOnlyList<TrailRenderer> AllLive => Live;

    /// <summary>Seconds a point stays.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A trail's time must be positive.");
            _time = value;
        }
    }

    /// <summary>Width at the object.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the oldest end.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour from the object (0) to the oldest end (1); white when null.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>Multiplies the gradient.</summary>
    public Color Color { get; set; } = Color.White;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; existing ones still fade when off.</summary>
    public bool Emitting { get; set; } = true;

    public EffectBlend Blend { get; set; } = EffectBlend.Alpha;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Size of the point ring; the oldest points go first when it is full. Setting it clears the trail.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            if (value < 2) throw new ArgumentOutOfRangeException(nameof(value), "A trail needs room for at least two points.");
            if (value == _points.Length) return;
            _points = new TrailPoint[value];
            Clear();
        }
    }

    /// <summary>The trail's clock: game seconds it has run.</summary>
    public float Clock => _clock;

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>0 for a point just made, 1 for one about to go.</summary>
    public float NormalizedAge(in TrailPoint p) => Mathf.Clamp01((_clock - p.BirthTime) / _time);

    /// <summary>Whether the ribbon's newest end sits at the object (while emitting and the object has left the newest point).</summary>
    public bool HasHead => Emitting && _count > 0 && !IsDestroyed && Transform.Position != GetPoint(_count - 1).Position;

    public Vector3 HeadPosition => Transform.Position;

    public float WidthAt(float normalizedAge) => Mathf.Lerp(StartWidth, EndWidth, normalizedAge);

    public Color ColorAt(float normalizedAge) => ColorGradient == null ? Color : Color * ColorGradient.Evaluate(normalizedAge);

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        Clear();
    }

    protected internal override void LateUpdate()
    {
        var dt = UseUnscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
        Step(dt);
    }

    /// <summary>Moves the trail's clock on by <paramref name="seconds"/>, drops old points and adds one if the object moved far enough.</summary>
    public void Step(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) _clock += seconds;
        while (_count > 0 && _clock - _points[_first].BirthTime >= _time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1).Position, pos) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        _points[(_first + _count) % _points.Length] = new TrailPoint(pos, _clock);
        _count++;
    }
}
