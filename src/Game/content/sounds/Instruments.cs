/*
 * Turns notes and drum hits into sample arrays by running per-sample loops over the Dsp
 * oscillators, filters, noise and envelopes. All state lives in locals, so calls share nothing,
 * may run on parallel threads, and give the same samples for the same arguments; the drums fix
 * their own noise seeds, while Pluck takes one from its caller. Pitched voices add release or ring
 * time to the held length, so a buffer outlasts its note and callers overlap notes by mixing.
 * Levels are not held to -1..1 here; GameSounds normalises the finished clip.
 */
namespace Menagerie.Game;

/// <summary>
/// The voices of the game's music and jingles. Each renders one note (frequency, held length) into a fresh buffer
/// that includes its natural tail, so the sequencer only has to add notes up.
/// </summary>
internal static class Instruments
{
    /// <summary>A plucked string (Karplus-Strong): a burst of seeded noise ringing in a tuned, damped delay line.</summary>
    public static float[] Pluck(float hz, float held, uint seed, float brightness = 0.5f)
    {
        var s = new float[Dsp.Frames(held + 0.6f)];
        var period = Dsp.Rate / hz;
        var delay = period - 0.5f; // the two-point average adds half a sample
        // The spare slots keep the delay shorter than the line, so adding size once is enough to
        // wrap the read point. At 441 Hz the period is 100, the delay 99.5 and the size 104.
        var size = (int)period + 4;
        var line = new float[size];
        var n = new Noise(seed);
        Svf tone = default;
        for (var i = 0; i < size; i++) line[i] = tone.Lp(n.Next(), 1500f + brightness * 6000f);
        var w = 0;
        var last = 0f;
        // This loss applies once per trip round the line, so higher notes, making more trips a
        // second, die sooner. At 440 Hz, 0.996 alone leaves about 17% after one second.
        var decay = hz > 600f ? 0.995f : 0.996f;
        for (var i = 0; i < s.Length; i++)
        {
            // The delay is rarely a whole number of samples, so the read falls between two slots
            // and is interpolated; rounding it would put high notes out of tune. With the 441 Hz
            // numbers, w = 0 gives -99.5, which wraps to 4.5: halfway between slots 4 and 5.
            var rp = w - delay;
            if (rp < 0f) rp += size;
            var i0 = (int)rp;
            var fr = rp - i0;
            var r = line[i0] + (line[(i0 + 1) % size] - line[i0]) * fr;
            // Averaging two successive samples takes more from high partials than low ones on each
            // trip, so the tone mellows as it rings. The slot is overwritten only after it has
            // been read.
            line[w] = decay * 0.5f * (r + last);
            last = r;
            if (++w >= size) w = 0;
            var t = i * Dsp.Dt;
            // Released notes are damped quickly, like a finger laid on the string.
            var damp = t > held ? MathF.Exp(-(t - held) / 0.08f) : 1f;
            // Damping scales the output only, not the line. The 0.6 s tail spans 7.5 time
            // constants, so the note is near silence when the buffer ends.
            s[i] = r * damp;
        }
        Dsp.Fade(s, 0.001f, 0.02f);
        return s;
    }

    /// <summary>A mallet bell: inharmonic partials, each dying at its own speed.</summary>
    public static float[] Bell(float hz, float held, float ring = 1f)
    {
        // The held time only lengthens the buffer; nothing damps the bell at release, and ring
        // sets how long it sounds.
        var len = held + 0.4f + 0.8f * ring;
        var s = new float[Dsp.Frames(len)];
        ReadOnlySpan<float> ratio = [1f, 2f, 3.01f, 4.17f, 5.43f];
        ReadOnlySpan<float> amp = [1f, 0.45f, 0.25f, 0.14f, 0.08f];
        ReadOnlySpan<float> tau = [0.9f, 0.45f, 0.25f, 0.15f, 0.09f];
        var attack = Dsp.Frames(0.002f);
        for (var k = 0; k < ratio.Length; k++)
        {
            var f = hz * ratio[k];
            // Ratios ascend, so once one partial is too close to half the sample rate the rest are
            // too. Above about 3650 Hz the top partial is dropped.
            if (f > Dsp.Rate * 0.45f) break;
            // A recursive sine and a per-sample decay factor: no sine or exponent per sample.
            var w = Dsp.TwoPi * f * Dsp.Dt;
            var c = 2f * MathF.Cos(w);
            // Seeds the recurrence with sin(0) and sin(-w). After the shift below, y2 holds sin(i
            // * w), so each partial starts at exactly zero.
            float y1 = 0f, y2 = -MathF.Sin(w);
            var fall = MathF.Exp(-Dsp.Dt / (tau[k] * ring));
            var env = amp[k];
            for (var i = 0; i < s.Length; i++)
            {
                var y = c * y1 - y2;
                y2 = y1;
                y1 = y;
                // The envelope stays at amp[k] during the 88-frame ramp and starts falling only
                // afterwards, so the two branches meet without a step.
                if (i < attack) s[i] += amp[k] * y2 * i / attack;
                else
                {
                    s[i] += env * y2;
                    env *= fall;
                }
            }
        }
        // With ring at 1 the fundamental still has about a quarter of its level at the end, so
        // cutting it without a fade would click.
        Dsp.Fade(s, 0f, 0.03f);
        return s;
    }

    /// <summary>A chip-style lead: a pulse wave with delayed vibrato through an opening low-pass.</summary>
    public static float[] PulseLead(float hz, float held, float width = 0.3f, float bright = 1f)
    {
        var s = new float[Dsp.Frames(held + 0.12f)];
        Osc o = default, o2 = new(0.3f);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Vibrato is absent for 0.12 s and reaches its full 0.6% depth at 0.32 s, so short
            // notes stay steady. The oscillators accumulate phase, so bending the pitch causes no
            // jump.
            var vib = 1f + 0.006f * MathF.Sin(Dsp.TwoPi * 5.5f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.12f) / 0.2f);
            var x = 0.7f * o.Square(hz * vib, width) + 0.3f * o2.Saw(hz * vib * 1.003f);
            // The cutoff falls after the attack and follows the pitch: at 440 Hz and bright 1 it
            // goes from 7080 Hz towards 2080 Hz.
            var cut = (1200f + 5000f * bright * MathF.Exp(-t / 0.15f)) + hz * 2f;
            // The gate's release equals the extra 0.12 s of buffer, so the fall begins exactly at
            // held and reaches zero at the end.
            var env = Dsp.Gate(t, held + 0.12f, 0.005f, 0.12f) * (0.75f + 0.25f * MathF.Exp(-t / 0.1f));
            s[i] = f.Lp(x, cut) * env;
        }
        return s;
    }

    /// <summary>A brass-like voice: a saw whose filter opens with the breath, for fanfares and horn calls.</summary>
    public static float[] Brass(float hz, float held)
    {
        var s = new float[Dsp.Frames(held + 0.15f)];
        Osc a = default, b = new(0.5f);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var vib = 1f + 0.005f * MathF.Sin(Dsp.TwoPi * 5f * t) * MathF.Min(1f, t / 0.3f);
            var x = 0.5f * a.Saw(hz * vib) + 0.5f * b.Saw(hz * vib * 1.004f);
            var open = MathF.Min(1f, t / 0.06f);
            // Scaling with pitch keeps the timbre similar across notes. At 440 Hz the cutoff
            // climbs from 1060 to 3260 Hz in the first 60 ms.
            var cut = hz * (1.5f + 5f * open) + 400f;
            s[i] = f.Lp(x, cut, 0.9f) * Dsp.Gate(t, held + 0.15f, 0.02f, 0.15f);
        }
        return s;
    }

    /// <summary>A plucky saw bass with a filter snap.</summary>
    public static float[] SawBass(float hz, float held)
    {
        var s = new float[Dsp.Frames(held + 0.05f)];
        Osc a = default, sub = default;
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var x = 0.7f * a.Saw(hz) + 0.5f * sub.Sine(hz * 0.5f);
            // The cutoff drops from 1980 Hz towards 180 Hz whatever the note, leaving mostly the
            // sub-octave sine after the initial snap.
            var cut = 180f + 1800f * MathF.Exp(-t / 0.07f);
            s[i] = f.Lp(x, cut, 1.2f) * Dsp.Gate(t, held + 0.05f, 0.003f, 0.05f);
        }
        return s;
    }

    /// <summary>A round bass: triangle and sine, softly decaying.</summary>
    public static float[] RoundBass(float hz, float held)
    {
        var s = new float[Dsp.Frames(held + 0.06f)];
        Osc a = default, b = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The triangle starts at -1 and the sine at 0, a quarter cycle apart, so their peaks
            // miss each other and the sum reaches about 0.73, not 1.2.
            var x = 0.6f * a.Triangle(hz) + 0.6f * b.Sine(hz);
            s[i] = x * Dsp.Gate(t, held + 0.06f, 0.004f, 0.06f) * (0.6f + 0.4f * MathF.Exp(-t / 0.2f));
        }
        return s;
    }

    /// <summary>A soft pad: detuned saws, slow attack, dark filter.</summary>
    public static float[] Pad(float hz, float held, float cutoff = 1400f)
    {
        var s = new float[Dsp.Frames(held + 0.3f)];
        Osc a = default, b = new(0.33f), c = new(0.71f);
        Svf f = default;
        // The cutoff is constant, so the coefficients are set once and the loop only calls
        // Process.
        f.Set(cutoff, 0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var x = a.Saw(hz * 0.997f) + b.Saw(hz * 1.003f) + 0.5f * c.Saw(hz * 0.5f);
            f.Process(x);
            // Notes held under 0.25 s never reach full level, because the release overtakes the
            // attack: held 0.1 s peaks at about 0.73.
            s[i] = f.Low * 0.35f * Dsp.Gate(t, held + 0.3f, 0.25f, 0.3f);
        }
        return s;
    }

    // ----- drums -----

    public static float[] Kick(float punch = 1f)
    {
        var s = new float[Dsp.Frames(0.32f)];
        Osc o = default;
        var n = new Noise(11);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // At punch 1 the pitch drops from 155 Hz to 45 Hz; punch changes only the size of that
            // drop, not the resting pitch.
            var hz = 45f + 110f * punch * MathF.Exp(-t / 0.035f);
            s[i] = o.Sine(hz) * Dsp.Perc(t, 0.001f, 0.12f) + n.Next() * 0.15f * Dsp.Perc(t, 0.0005f, 0.004f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>
    /// The tone argument scales only the pitched body; the noise rattle keeps its level, so 0
    /// leaves pure rattle.
    /// </summary>
    public static float[] Snare(float tone = 1f)
    {
        var s = new float[Dsp.Frames(0.25f)];
        Osc o = default;
        var n = new Noise(23);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var body = o.Sine(185f + 40f * MathF.Exp(-t / 0.02f)) * Dsp.Perc(t, 0.001f, 0.05f) * 0.6f * tone;
            var rattle = f.Bp(n.Next(), 3500f, 0.6f) * Dsp.Perc(t, 0.001f, 0.07f);
            s[i] = body + rattle * 1.3f;
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    public static float[] Clap()
    {
        var s = new float[Dsp.Frames(0.22f)];
        var n = new Noise(31);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Three quick slaps, then the room.
            var e = 0f;
            // Slaps start at 0, 11 and 22 ms; Perc gives 0 before its start, so later ones wait
            // their turn. Taking the maximum instead of a sum keeps overlapping slaps from pushing
            // the envelope above 1.
            for (var k = 0; k < 3; k++) e = MathF.Max(e, Dsp.Perc(t - k * 0.011f, 0.0005f, 0.008f));
            e = MathF.Max(e, 0.6f * Dsp.Perc(t - 0.033f, 0.001f, 0.06f));
            s[i] = f.Bp(n.Next(), 1300f, 0.9f) * e * 2f;
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>
    /// Open and closed hats share one filter and differ in length, decay and noise seed.
    /// </summary>
    public static float[] Hat(bool open)
    {
        var s = new float[Dsp.Frames(open ? 0.3f : 0.06f)];
        var n = new Noise(open ? 41u : 43u);
        Svf f = default;
        var decay = open ? 0.09f : 0.015f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = f.Hp(n.Next(), 7000f) * Dsp.Perc(t, 0.0005f, decay);
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    public static float[] Shaker()
    {
        var s = new float[Dsp.Frames(0.09f)];
        var n = new Noise(47);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The 12 ms attack, far slower than the other drums', makes this a swish instead of a
            // tick.
            s[i] = f.Bp(n.Next(), 6000f, 0.8f) * Dsp.Perc(t, 0.012f, 0.025f);
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    public static float[] Tom(float hz)
    {
        var s = new float[Dsp.Frames(0.4f)];
        Osc o = default;
        var n = new Noise(53);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The pitch starts at one and a half times hz and settles onto it, so 90 Hz begins at
            // 135 Hz.
            s[i] = o.Sine(hz * (1f + 0.5f * MathF.Exp(-t / 0.04f))) * Dsp.Perc(t, 0.001f, 0.15f) + 0.1f * n.Next() * Dsp.Perc(t, 0.0005f, 0.01f);
        }
        Dsp.Fade(s, 0f, 0.03f);
        return s;
    }

    public static float[] Crash()
    {
        var s = new float[Dsp.Frames(1.6f)];
        var n = new Noise(59);
        Svf f = default, g = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var x = f.Hp(n.Next(), 4000f);
            // The second filter takes the already high-passed noise and adds back a narrow band
            // near 9 kHz for a metallic edge.
            s[i] = (x + 0.3f * g.Bp(x, 9000f, 2f)) * Dsp.Perc(t, 0.002f, 0.45f);
        }
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }
}
