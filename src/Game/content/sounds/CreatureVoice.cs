namespace Menagerie.Game;

/// <summary>
/// How one creature (or person) calls: a pitch contour, a throat of three formants, breath, a growling tremble and
/// how many calls in a row. Small animals squeak high and short; big ones roar low, rough and long.
/// </summary>
internal readonly record struct CreatureVoice(
    float Length,
    float F0Start, float F0Peak, float F0End, float PeakAt,
    float F1, float F2, float F3,
    float Breath = 0.15f,
    float Rough = 0f, float RoughHz = 30f,
    float Pure = 0f,
    float VowelShift = 1f,
    int Calls = 1, float Gap = 0.05f,
    float Attack = 0.02f,
    uint Seed = 1)
{
    public float[] Render()
    {
        var total = Calls * Length + (Calls - 1) * Gap;
        var s = new float[Dsp.Frames(total + 0.05f)];
        var n = new Noise(Seed);
        for (var c = 0; c < Calls; c++)
        {
            // Each repeated call is a little lower and shorter, as a real animal runs out of breath.
            var call = this with { F0Start = F0Start * (1f - 0.04f * c), F0Peak = F0Peak * (1f - 0.04f * c), F0End = F0End * (1f - 0.04f * c) };
            Dsp.Mix(s, call.One(ref n, Length * (1f - 0.1f * c)), Dsp.Frames(c * (Length + Gap)), 1f - 0.12f * c, wrap: false);
        }
        Dsp.Fade(s, 0.002f, 0.03f);
        return s;
    }

    float[] One(ref Noise n, float length)
    {
        var s = new float[Dsp.Frames(length)];
        Osc saw = default, sine = default;
        Svf f1 = default, f2 = default, f3 = default, breath = default, wobble = default, warm1 = default, warm2 = default;
        var roughPhase = n.Unit();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / length;
            var f0 = u < PeakAt
                ? Dsp.ExpLerp(F0Start, F0Peak, PeakAt > 0f ? u / PeakAt : 1f)
                : Dsp.ExpLerp(F0Peak, F0End, (u - PeakAt) / MathF.Max(1e-3f, 1f - PeakAt));
            // Slow random wobble of the pitch, so no two periods are quite alike.
            var jitter = 1f + 0.03f * wobble.Lp(n.Next(), 12f) * 8f;
            var hz = f0 * jitter;
            var src = (1f - Pure) * saw.Saw(hz) + Pure * sine.Sine(hz);
            if (Rough > 0f)
            {
                var am = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * (RoughHz * t + roughPhase));
                src *= 1f - Rough * am;
            }
            var air = breath.Hp(n.Next(), 800f) * Breath;
            var x = src * (1f - Breath * 0.6f) + air;
            var shift = Dsp.Lerp(1f, VowelShift, u);
            var y = f1.Bp(x, F1 * shift, 4f) + 0.7f * f2.Bp(x, F2 * shift, 6f) + 0.35f * f3.Bp(x, F3, 8f);
            var direct = Pure * src;
            var env = MathF.Min(1f, t / Attack) * MathF.Min(1f, (length - t) / MathF.Min(0.15f, length * 0.4f));
            // Above the third formant the throat gives little: two low-passes keep big voices warm, not hissy.
            var warm = warm2.Lp(warm1.Lp(y + direct, F3 * 1.3f), F3 * 1.3f);
            s[i] = warm * MathF.Max(0f, env);
        }
        return s;
    }
}
