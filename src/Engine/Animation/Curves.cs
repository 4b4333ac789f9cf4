namespace Menagerie.Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line between keys.</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (flat at every key, so nothing overshoots).</summary>
    Ease,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

public readonly record struct Keyframe(float Time, float Value);

public readonly record struct Vector3Key(float Time, Vector3 Value);

public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Shared key search: finds the segment around <paramref name="t"/> and the 0..1 position in it.</summary>
internal static class CurveMath
{
    public static void Locate(float[] times, float t, out int index, out float u)
    {
        var n = times.Length;
        if (n == 1 || t <= times[0]) { index = 0; u = 0f; return; }
        if (t >= times[n - 1]) { index = n - 1; u = 0f; return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        index = lo;
        var span = times[hi] - times[lo];
        u = span <= 0f ? 1f : (t - times[lo]) / span;
    }

    public static float Shape(CurveInterpolation mode, float u) => mode switch
    {
        CurveInterpolation.Step => 0f,
        CurveInterpolation.Ease => u * u * (3f - 2f * u),
        _ => u,
    };

    public static float[] SortedTimes<TKey>(TKey[] keys, Func<TKey, float> time, string what)
    {
        if (keys.Length == 0) throw new ArgumentException($"A {what} needs at least one key.");
        var times = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = time(keys[i]);
            if (float.IsNaN(times[i]) || float.IsInfinity(times[i])) throw new ArgumentException($"A {what} key has time {times[i]}.");
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"The keys of a {what} must be in time order ({times[i - 1]} then {times[i]}).");
        }
        return times;
    }
}

/// <summary>A float that changes over time through keys; before the first key and after the last it holds their values.</summary>
public sealed class AnimationCurve
{
    readonly float[] _times;
    readonly float[] _values;

    public CurveInterpolation Interpolation { get; }

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys) { }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        _times = CurveMath.SortedTimes(keys, k => k.Time, "curve");
        _values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++) _values[i] = keys[i].Value;
        Interpolation = interpolation;
    }

    public int KeyCount => _times.Length;
    public Keyframe this[int index] => new(_times[index], _values[index]);

    public float Evaluate(float time)
    {
        CurveMath.Locate(_times, time, out var i, out var u);
        if (i == _times.Length - 1) return _values[i];
        return _values[i] + (_values[i + 1] - _values[i]) * CurveMath.Shape(Interpolation, u);
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(CurveInterpolation.Ease, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}

/// <summary>A 3-D value (a position, Euler angles in degrees, a scale) that changes over time through keys.</summary>
public sealed class Vector3Curve
{
    readonly float[] _times;
    readonly Vector3[] _values;

    public CurveInterpolation Interpolation { get; }

    public Vector3Curve(params Vector3Key[] keys) : this(CurveInterpolation.Linear, keys) { }

    public Vector3Curve(CurveInterpolation interpolation, params Vector3Key[] keys)
    {
        _times = CurveMath.SortedTimes(keys, k => k.Time, "curve");
        _values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++) _values[i] = keys[i].Value;
        Interpolation = interpolation;
    }

    public int KeyCount => _times.Length;
    public Vector3Key this[int index] => new(_times[index], _values[index]);

    public Vector3 Evaluate(float time)
    {
        CurveMath.Locate(_times, time, out var i, out var u);
        if (i == _times.Length - 1) return _values[i];
        return Vector3.Lerp(_values[i], _values[i + 1], CurveMath.Shape(Interpolation, u));
    }
}

/// <summary>A colour that changes over 0..1 (a particle's life, a trail's length) through keys, blended linearly.</summary>
public sealed class Gradient
{
    readonly float[] _times;
    readonly Color[] _colors;

    public Gradient(params GradientKey[] keys)
    {
        _times = CurveMath.SortedTimes(keys, k => k.Time, "gradient");
        _colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++) _colors[i] = keys[i].Color;
    }

    public int KeyCount => _times.Length;
    public GradientKey this[int index] => new(_times[index], _colors[index]);

    public Color Evaluate(float time)
    {
        CurveMath.Locate(_times, time, out var i, out var u);
        if (i == _times.Length - 1) return _colors[i];
        return Color.Lerp(_colors[i], _colors[i + 1], u);
    }

    public static Gradient Constant(Color color) => new(new GradientKey(0f, color));

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>A colour that fades from full to transparent.</summary>
    public static Gradient FadeOut(Color color) => Between(color, color.WithAlpha(0f));
}
