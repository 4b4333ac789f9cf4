namespace Menagerie.Game;

/// <summary>Blows, shots and explosions: the building blocks of every unit's sounds in a fight.</summary>
internal static class CombatSounds
{
    /// <summary>
    /// One gunshot: a sharp crack, a body of filtered noise, a low thump and a tail (the echo of the field).
    /// Bigger guns have a darker body, a deeper thump and a longer tail.
    /// </summary>
    public readonly record struct Gun(float Crack, float BodyCut, float BodyDecay, float ThumpHz, float ThumpDecay, float Tail, float TailCut, uint Seed);

    public static float[] Shots(Gun g, int shots, float interval)
    {
        var len = (shots - 1) * interval + g.BodyDecay * 6f + g.Tail * 4f + 0.05f;
        var s = new float[Dsp.Frames(len)];
        for (var k = 0; k < shots; k++)
            Dsp.Mix(s, Shot(g with { Seed = g.Seed + (uint)k * 7919u }), Dsp.Frames(k * interval), 1f - 0.08f * (k % 2), wrap: false);
        Dsp.Fade(s, 0f, 0.03f);
        return s;
    }

    public static float[] Shot(Gun g)
    {
        var s = new float[Dsp.Frames(g.BodyDecay * 6f + g.Tail * 4f + 0.05f)];
        var n = new Noise(g.Seed);
        Svf crack = default, body = default, tail = default;
        Osc thump = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var w = n.Next();
            var c = crack.Hp(w, 2500f) * Dsp.Perc(t, 0.0002f, 0.003f) * g.Crack;
            var b = body.Lp(w, Dsp.ExpLerp(g.BodyCut, g.BodyCut * 0.3f, t / (g.BodyDecay * 4f)), 1f) * Dsp.Perc(t, 0.0005f, g.BodyDecay);
            var th = thump.Sine(g.ThumpHz * (1f + 1.5f * MathF.Exp(-t / 0.01f))) * Dsp.Perc(t, 0.001f, g.ThumpDecay);
            var tl = g.Tail > 0f ? tail.Lp(w, g.TailCut) * Dsp.Perc(t - 0.02f, 0.02f, g.Tail) * 0.5f : 0f;
            s[i] = Dsp.Saturate(c + 1.3f * b + th + tl, 1.5f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>An explosion: a sub boom, a roar of noise closing from bright to dark, crackles and debris.</summary>
    public static float[] Explosion(float size, uint seed, bool metal = false)
    {
        var len = 0.6f + 0.9f * size;
        var s = new float[Dsp.Frames(len)];
        var n = new Noise(seed);
        Svf roar = default, crack = default;
        Osc boom = default;
        var decay = 0.12f + 0.3f * size;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var w = n.Next();
            var sub = boom.Sine((30f + 60f * MathF.Exp(-t / 0.08f)) * (1f - 0.2f * size)) * Dsp.Perc(t, 0.003f, decay * 1.2f);
            var r = roar.Lp(w, Dsp.ExpLerp(5000f, 250f, t / (decay * 3f)), 0.8f) * Dsp.Perc(t, 0.002f, decay);
            // Sparse crackles in the tail.
            var spark = n.Unit() < 0.0015f * (1f + size) ? n.Next() * 2f : 0f;
            var cr = crack.Bp(spark, 2500f, 3f) * Dsp.Perc(t - 0.05f, 0.02f, decay * 1.5f);
            s[i] = 1.1f * sub + r + 0.6f * cr;
        }
        if (metal)
        {
            // A tank breaking up: metal plates ringing and falling.
            for (var k = 0; k < 4; k++)
                Dsp.Mix(s, Clang(180f + k * 97f, 0.25f, seed + (uint)k), Dsp.Frames(0.12f + k * 0.17f), 0.35f - 0.05f * k, wrap: false);
        }
        for (var i = 0; i < s.Length; i++) s[i] = Dsp.Saturate(s[i], 1.8f);
        Dsp.Reverb(s, 0.2f, 1.2f, loop: false);
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    /// <summary>Struck metal: inharmonic partials with a bright attack.</summary>
    public static float[] Clang(float hz, float decay, uint seed)
    {
        var s = new float[Dsp.Frames(decay * 5f)];
        ReadOnlySpan<float> ratio = [1f, 2.76f, 5.4f, 8.93f, 3.9f];
        var n = new Noise(seed);
        for (var k = 0; k < ratio.Length; k++)
        {
            var w = Dsp.TwoPi * hz * ratio[k] * Dsp.Dt;
            var d = decay / (1f + k * 0.5f);
            var a = 1f / (1f + k);
            var ph = n.Unit() * Dsp.TwoPi;
            for (var i = 0; i < s.Length; i++) s[i] += a * MathF.Sin(w * i + ph) * Dsp.Perc(i * Dsp.Dt, 0.0005f, d);
        }
        Svf f = default;
        for (var i = 0; i < s.Length; i++) s[i] += f.Hp(n.Next(), 3000f) * Dsp.Perc(i * Dsp.Dt, 0.0002f, 0.004f);
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>Air cut by a moving arm, claw or blade: a band of noise sweeping up then down, fast.</summary>
    public static float[] Swish(float length, float from, float to, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / length;
            var shape = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f));
            s[i] = f.Bp(n.Next(), Dsp.ExpLerp(from, to, shape), 2.5f) * shape * shape;
        }
        return s;
    }

    /// <summary>A body blow: a low thud with a short slap of noise.</summary>
    public static float[] Impact(float hz, float decay, float slap, uint seed)
    {
        var s = new float[Dsp.Frames(decay * 6f + 0.03f)];
        var n = new Noise(seed);
        Svf f = default;
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = o.Sine(hz * (1f + MathF.Exp(-t / 0.015f))) * Dsp.Perc(t, 0.001f, decay)
                   + slap * f.Lp(n.Next(), 2500f) * Dsp.Perc(t, 0.0005f, 0.012f);
        }
        Dsp.Fade(s, 0f, 0.015f);
        return s;
    }

    /// <summary>A rocket or missile leaving its tube: an ignition pop, then a hissing roar that fades away.</summary>
    public static float[] Launch(float length, float roarCut, float pop, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        var n = new Noise(seed);
        Svf f = default, g = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / length;
            var w = n.Next();
            var hiss = f.Bp(w, Dsp.ExpLerp(roarCut, roarCut * 0.5f, u), 0.9f) * Dsp.Perc(t, 0.03f, length * 0.35f);
            var rumble = g.Lp(w, 300f) * Dsp.Perc(t, 0.01f, length * 0.25f) * 2f;
            s[i] = hiss + rumble;
        }
        Dsp.Mix(s, Impact(90f, 0.06f, pop, seed + 1), 0, pop, wrap: false);
        Dsp.Fade(s, 0.001f, 0.05f);
        return s;
    }

    /// <summary>Layers sounds starting at given times into one buffer.</summary>
    public static float[] Layer(float length, params (float at, float gain, float[] sound)[] parts)
    {
        var s = new float[Dsp.Frames(length)];
        foreach (var (at, gain, sound) in parts) Dsp.Mix(s, sound, Dsp.Frames(at), gain, wrap: false);
        Dsp.Fade(s, 0f, 0.03f);
        return s;
    }
}
