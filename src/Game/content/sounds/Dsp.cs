namespace Menagerie.Game;

/// <summary>
/// The small synthesis toolkit every game sound is built from: oscillators, noise, envelopes, filters and buffer
/// helpers at one fixed sample rate. Everything is deterministic: noise comes from seeded generators, never from
/// the clock, so a clip is the same on every run and machine.
/// </summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;
    public const float TwoPi = MathF.PI * 2f;

    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Rises linearly over <paramref name="attack"/> seconds, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1 until <paramref name="release"/> before <paramref name="length"/>, then a linear fall to 0 at length.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t >= length) return 0f;
        var a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(a, r);
    }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> along an exponential path (for pitches and cutoffs), u in 0..1.</summary>
    public static float ExpLerp(float a, float b, float u) => a * MathF.Pow(b / a, Math.Clamp(u, 0f, 1f));

    public static float Lerp(float a, float b, float u) => a + (b - a) * Math.Clamp(u, 0f, 1f);

    /// <summary>Soft saturation that never leaves -1..1.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Band-limiting correction for the jumps of saw and square waves (phase t in 0..1, step dt per sample).</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(float[] s, float peak)
    {
        var max = Peak(s);
        if (max < 1e-9f) return;
        var g = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Short linear fades at both ends, so a one-shot sound neither starts nor stops with a click.</summary>
    public static void Fade(float[] s, float inSeconds, float outSeconds)
    {
        var fi = Math.Min(s.Length, (int)(inSeconds * Rate));
        for (var i = 0; i < fi; i++) s[i] *= i / (float)fi;
        var fo = Math.Min(s.Length, (int)(outSeconds * Rate));
        for (var i = 0; i < fo; i++) s[s.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Cuts the tail once the sound has stayed <paramref name="belowPeakDb"/> under its peak, keeping 20 ms and fading them out.</summary>
    public static float[] TrimTail(float[] s, float belowPeakDb)
    {
        var threshold = Peak(s) * MathF.Pow(10f, -belowPeakDb / 20f);
        var last = s.Length - 1;
        while (last > 0 && MathF.Abs(s[last]) < threshold) last--;
        var keep = Math.Min(s.Length, last + 1 + Frames(0.02f));
        if (keep >= s.Length) return s;
        var cut = s[..keep];
        Fade(cut, 0f, 0.02f);
        return cut;
    }

    /// <summary>Removes a constant offset with a gentle high-pass (about 20 Hz).</summary>
    public static void RemoveDc(float[] s)
    {
        float x1 = 0, y1 = 0;
        const float r = 0.997f;
        for (var i = 0; i < s.Length; i++)
        {
            var x = s[i];
            var y = x - x1 + r * y1;
            x1 = x; y1 = y;
            s[i] = y;
        }
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from frame <paramref name="at"/>; what runs past the end wraps to the start when <paramref name="wrap"/> (a loop) and is cut otherwise.</summary>
    public static void Mix(float[] dst, ReadOnlySpan<float> src, int at, float gain, bool wrap)
    {
        var n = dst.Length;
        for (var i = 0; i < src.Length; i++)
        {
            var j = at + i;
            if (j >= n)
            {
                if (!wrap) break;
                j %= n;
            }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// A small room: four combs and two all-passes (Schroeder). For a loop it runs twice over the buffer and keeps the
    /// second pass, so the tail of the end is already heard at the start and the seam stays smooth.
    /// </summary>
    public static void Reverb(float[] s, float wet, float size, bool loop)
    {
        int[] combLen = [(int)(1116 * size), (int)(1188 * size), (int)(1277 * size), (int)(1356 * size)];
        int[] apLen = [556, 441];
        var combs = combLen.Select(l => new float[Math.Max(1, l)]).ToArray();
        var aps = apLen.Select(l => new float[l]).ToArray();
        var ci = new int[4];
        var ai = new int[2];
        var lp = new float[4];
        const float feedback = 0.78f, damp = 0.3f, apGain = 0.5f;
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < s.Length; i++)
            {
                var x = s[i] * 0.25f;
                var acc = 0f;
                for (var c = 0; c < 4; c++)
                {
                    var buf = combs[c];
                    var y = buf[ci[c]];
                    lp[c] = y + damp * (lp[c] - y);
                    buf[ci[c]] = x + lp[c] * feedback;
                    if (++ci[c] >= buf.Length) ci[c] = 0;
                    acc += y;
                }
                for (var a = 0; a < 2; a++)
                {
                    var buf = aps[a];
                    var b = buf[ai[a]];
                    var o = -acc + b;
                    buf[ai[a]] = acc + b * apGain;
                    if (++ai[a] >= buf.Length) ai[a] = 0;
                    acc = o;
                }
                if (pass == passes - 1) s[i] += acc * wet;
            }
        }
    }
}

/// <summary>A seeded xorshift noise source.</summary>
internal struct Noise(uint seed)
{
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A uniform number in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>An oscillator with its own phase; each call advances one sample at the given frequency.</summary>
internal struct Osc
{
    float _p;

    public Osc(float phase) { _p = phase - MathF.Floor(phase); }

    float Advance(float hz)
    {
        var p = _p;
        _p += hz * Dsp.Dt;
        if (_p >= 1f) _p -= MathF.Floor(_p);
        return p;
    }

    public float Sine(float hz) => MathF.Sin(Dsp.TwoPi * Advance(hz));

    public float Saw(float hz)
    {
        var dt = MathF.Min(0.5f, hz * Dsp.Dt);
        var p = Advance(hz);
        return 2f * p - 1f - Dsp.PolyBlep(p, dt);
    }

    public float Square(float hz, float width = 0.5f)
    {
        var dt = MathF.Min(0.5f, hz * Dsp.Dt);
        var p = Advance(hz);
        var v = p < width ? 1f : -1f;
        v += Dsp.PolyBlep(p, dt);
        var q = p - width;
        if (q < 0f) q += 1f;
        return v - Dsp.PolyBlep(q, dt);
    }

    public float Triangle(float hz)
    {
        var p = Advance(hz);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }
}

/// <summary>A state-variable filter (trapezoidal form): stable under fast cutoff sweeps, gives low, band and high pass at once.</summary>
internal struct Svf
{
    float _ic1, _ic2, _g, _k, _a1, _a2, _a3, _cut, _q;

    public float Low, Band, High;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f);
        if (cutoff == _cut && q == _q) return;
        _cut = cutoff; _q = q;
        _g = MathF.Tan(MathF.PI * cutoff / Dsp.Rate);
        _k = 1f / MathF.Max(0.05f, q);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public float Lp(float x, float cutoff, float q = 0.707f) { Set(cutoff, q); Process(x); return Low; }
    public float Bp(float x, float cutoff, float q = 1f) { Set(cutoff, q); Process(x); return Band; }
    public float Hp(float x, float cutoff, float q = 0.707f) { Set(cutoff, q); Process(x); return High; }
}
