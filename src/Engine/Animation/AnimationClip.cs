namespace Menagerie.Engine;

/// <summary>
/// A named call at a moment of a clip. The receiving method takes no parameter, or one int, float or string
/// parameter (it gets the matching value here), or the whole event.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, int IntParameter = 0, float FloatParameter = 0f, string? StringParameter = null);

/// <summary>Which part of a transform a track drives.</summary>
public enum TrackChannel { Position, Rotation, Scale }

/// <summary>
/// Drives one channel of a part found by its path below the animated object ("" is the object itself).
/// The function gets the clip time in seconds. Rotations are Euler angles in degrees.
/// A relative track works on the part's rest pose (the pose it had when the animator first bound it): positions
/// are added, rotations applied in the part's own frame after its rest rotation, scales multiplied. Several
/// relative tracks on one channel add up. An absolute track sets the value outright.
/// </summary>
public sealed class TransformTrack
{
    public string Path { get; }
    public TrackChannel Channel { get; }
    public bool Absolute { get; }
    public Func<float, Vector3> Curve { get; }

    public TransformTrack(string path, TrackChannel channel, Func<float, Vector3> curve, bool absolute = false)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Channel = channel;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        Absolute = absolute;
    }
}

/// <summary>
/// Drives any settable value of a component (or of the object itself) on a part: a group's alpha, an image's
/// colour, an object's visibility. Property tracks are applied by the state being entered during a cross-fade
/// and are not reset when another state takes over, so a clip that changes a property should set it throughout.
/// </summary>
public abstract class PropertyTrack
{
    public string Path { get; }

    protected PropertyTrack(string path) { Path = path ?? throw new ArgumentNullException(nameof(path)); }

    /// <summary>What the track writes to on the found part, or null when the part lacks it.</summary>
    internal abstract object? Bind(Transform part);

    internal abstract void Apply(object target, float time);

    /// <summary>What the part must carry, for messages about missing bindings.</summary>
    internal abstract string TargetName { get; }
}

/// <summary>A property track on a component of type <typeparamref name="TTarget"/> (or <see cref="GameObject"/>).</summary>
public sealed class PropertyTrack<TTarget, TValue> : PropertyTrack where TTarget : class
{
    readonly Action<TTarget, TValue> _setter;
    readonly Func<float, TValue> _curve;

    public PropertyTrack(string path, Action<TTarget, TValue> setter, Func<float, TValue> curve) : base(path)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    internal override object? Bind(Transform part)
        => typeof(TTarget) == typeof(GameObject) ? part.GameObject : part.GameObject.GetComponent<TTarget>();

    internal override void Apply(object target, float time)
    {
        if (target is EngineObject eo && eo.IsDestroyed) return;
        _setter((TTarget)target, _curve(time));
    }

    internal override string TargetName => typeof(TTarget).Name;
}

/// <summary>
/// A clip of a given length that moves named parts of a model (procedurally or through keys), drives properties
/// and fires events at set times. Built in code with the fluent methods; a clip is shared by every animator that
/// plays it and must not change once played.
/// </summary>
public sealed class AnimationClip
{
    readonly List<TransformTrack> _tracks = new();
    readonly List<PropertyTrack> _properties = new();
    readonly List<AnimationEvent> _events = new();

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Looping clips start over at the end; others hold their last frame.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<TransformTrack> Tracks => _tracks;
    public IReadOnlyList<PropertyTrack> Properties => _properties;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length, not {length}.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public AnimationClip Add(TransformTrack track) { _tracks.Add(track); return this; }

    public AnimationClip Add(PropertyTrack track) { _properties.Add(track); return this; }

    /// <summary>Moves a part by an offset from its rest position (or to a position, when absolute).</summary>
    public AnimationClip Move(string path, Func<float, Vector3> offset, bool absolute = false)
        => Add(new TransformTrack(path, TrackChannel.Position, offset, absolute));

    public AnimationClip Move(string path, Vector3Curve curve, bool absolute = false) => Move(path, curve.Evaluate, absolute);

    /// <summary>Turns a part by Euler degrees about its own axes after its rest rotation (or to a rotation, when absolute).</summary>
    public AnimationClip Rotate(string path, Func<float, Vector3> eulerDegrees, bool absolute = false)
        => Add(new TransformTrack(path, TrackChannel.Rotation, eulerDegrees, absolute));

    public AnimationClip Rotate(string path, Vector3Curve curve, bool absolute = false) => Rotate(path, curve.Evaluate, absolute);

    /// <summary>Scales a part by factors of its rest scale (or to a scale, when absolute).</summary>
    public AnimationClip Scale(string path, Func<float, Vector3> factor, bool absolute = false)
        => Add(new TransformTrack(path, TrackChannel.Scale, factor, absolute));

    public AnimationClip Scale(string path, Vector3Curve curve, bool absolute = false) => Scale(path, curve.Evaluate, absolute);

    /// <summary>Scales a part evenly by a factor of its rest scale.</summary>
    public AnimationClip ScaleUniform(string path, Func<float, float> factor)
        => Scale(path, t => new Vector3(factor(t)));

    public AnimationClip ScaleUniform(string path, AnimationCurve curve) => ScaleUniform(path, curve.Evaluate);

    /// <summary>Drives a settable value of a component on a part.</summary>
    public AnimationClip Property<TTarget, TValue>(string path, Action<TTarget, TValue> setter, Func<float, TValue> curve) where TTarget : class
        => Add(new PropertyTrack<TTarget, TValue>(path, setter, curve));

    /// <summary>Shows or hides a part: each key holds from its time until the next key.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Clip '{Name}': an active track on '{path}' needs at least one key.");
        var times = new float[keys.Length];
        var values = new bool[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            values[i] = keys[i].active;
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"Clip '{Name}': active keys on '{path}' must be in time order.");
        }
        return Property<GameObject, bool>(path, static (go, v) => go.SetActive(v), t =>
        {
            var v = values[0];
            for (var i = 1; i < times.Length && times[i] <= t; i++) v = values[i];
            return v;
        });
    }

    /// <summary>Fades a UI subtree through its <see cref="CanvasGroup"/>.</summary>
    public AnimationClip Alpha(string path, Func<float, float> alpha)
        => Property<CanvasGroup, float>(path, static (g, v) => g.Alpha = v, alpha);

    public AnimationClip Alpha(string path, AnimationCurve curve) => Alpha(path, curve.Evaluate);

    /// <summary>Colours a UI element (an image or a text).</summary>
    public AnimationClip Tint(string path, Func<float, Color> color)
        => Property<Graphic, Color>(path, static (g, v) => g.Color = v, color);

    /// <summary>Slides a UI element by moving its anchored position.</summary>
    public AnimationClip AnchoredPosition(string path, Func<float, Vector2> position)
        => Property<RectTransform, Vector2>(path, static (r, v) => r.AnchoredPosition = v, position);

    /// <summary>Fires <paramref name="functionName"/> on the animated object's components when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string functionName, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
        => Add(new AnimationEvent(time, functionName, intParameter, floatParameter, stringParameter));

    public AnimationClip Add(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.FunctionName)) throw new ArgumentException($"Clip '{Name}': an event needs a function name.");
        if (!(e.Time >= 0f && e.Time <= Length)) throw new ArgumentOutOfRangeException(nameof(e), $"Clip '{Name}': event '{e.FunctionName}' at {e.Time} s lies outside 0..{Length} s.");
        // Insert after every event at the same time, so equal times fire in the order they were added.
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => Name;
}
