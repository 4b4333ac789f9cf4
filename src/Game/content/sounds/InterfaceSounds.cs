namespace Menagerie.Game;

/// <summary>
/// Menu and battle-stage sounds. Clicks are a few milliseconds of tick; rewards climb in major intervals and
/// sparkle; the defeat slides down in minor; each has its own shape so the player learns them by ear.
/// </summary>
internal static class InterfaceSounds
{
    /// <summary>Notes (start seconds, MIDI note, held seconds) rendered by one voice into one buffer.</summary>
    static float[] Jingle(float length, Func<float, float, float[]> voice, params (float at, float midi, float held)[] notes)
    {
        var s = new float[Dsp.Frames(length)];
        foreach (var (at, midi, held) in notes)
            Dsp.Mix(s, voice(Dsp.Hz(midi), held), Dsp.Frames(at), 1f, wrap: false);
        Dsp.Fade(s, 0f, 0.04f);
        return s;
    }

    /// <summary>A tick: a short, bright sine blip with a tiny noise transient.</summary>
    static float[] Tick(float hz, float decay, uint seed, float length = 0.06f)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default;
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = 0.8f * o.Sine(hz * (1f + 0.3f * MathF.Exp(-t / 0.004f))) * Dsp.Perc(t, 0.0008f, decay)
                   + 0.5f * f.Hp(n.Next(), 3000f) * Dsp.Perc(t, 0.0003f, 0.002f);
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    public static float[] ButtonClick() => Tick(1900f, 0.012f, 101);

    public static float[] SubButtonClick() => Tick(1300f, 0.009f, 103, 0.045f);

    /// <summary>Close: a soft two-step "bop" downwards.</summary>
    public static float[] CloseButton()
    {
        var s = new float[Dsp.Frames(0.14f)];
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = t < 0.05f ? 880f : 587f;
            var e = Dsp.Perc(t, 0.002f, 0.02f) + Dsp.Perc(t - 0.05f, 0.002f, 0.03f);
            s[i] = o.Triangle(hz) * e;
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    /// <summary>A gem: two glassy bells a fifth apart with a shimmer.</summary>
    public static float[] Gem()
        => Sparkle(Jingle(0.7f, (hz, h) => Instruments.Bell(hz, h, 0.5f), (0f, 88, 0.05f), (0.07f, 95, 0.1f)), 0.15f, 0.5f, 211);

    /// <summary>Spending gems: a quick glassy run downwards and a soft coin thud.</summary>
    public static float[] GemUsing()
    {
        var s = Jingle(0.6f, (hz, h) => Instruments.Bell(hz, h, 0.35f), (0f, 95, 0.04f), (0.05f, 91, 0.04f), (0.1f, 88, 0.04f), (0.15f, 83, 0.1f));
        Dsp.Mix(s, Thump(160f, 0.06f), Dsp.Frames(0.15f), 0.5f, wrap: false);
        return s;
    }

    /// <summary>An upgrade: a rising sweep under a climbing major arpeggio.</summary>
    public static float[] Upgrade()
    {
        var s = Jingle(0.9f, (hz, h) => Instruments.PulseLead(hz, h, 0.5f, 0.5f), (0f, 72, 0.07f), (0.07f, 76, 0.07f), (0.14f, 79, 0.07f), (0.21f, 84, 0.3f));
        Dsp.Mix(s, Riser(0.3f, 300f, 2400f, 307), 0, 0.35f, wrap: false);
        return Sparkle(s, 0.2f, 0.6f, 311);
    }

    /// <summary>A quest reward: a little bell fanfare ending on a held major chord.</summary>
    public static float[] QuestReward()
        => Sparkle(Jingle(1.3f, (hz, h) => Instruments.Bell(hz, h, 0.8f),
            (0f, 79, 0.08f), (0.1f, 84, 0.08f), (0.2f, 88, 0.08f), (0.32f, 84, 0.4f), (0.32f, 88, 0.4f), (0.32f, 91, 0.4f)), 0.3f, 0.8f, 401);

    /// <summary>A panel sliding in: a band of noise sweeping up and back down.</summary>
    public static float[] ContentsWoosh()
    {
        var s = new float[Dsp.Frames(0.4f)];
        var n = new Noise(503);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / 0.4f;
            var cut = Dsp.ExpLerp(400f, 3000f, MathF.Sin(MathF.PI * u));
            s[i] = f.Bp(n.Next(), cut, 1.5f) * MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
        }
        return s;
    }

    /// <summary>An unlock: a latch clack, then a bright rising pair of bells.</summary>
    public static float[] ContentsUnlock()
    {
        var s = Jingle(0.9f, (hz, h) => Instruments.Bell(hz, h, 0.6f), (0.08f, 84, 0.05f), (0.15f, 91, 0.2f));
        Dsp.Mix(s, Clack(2200f, 0.01f, 601), 0, 0.8f, wrap: false);
        Dsp.Mix(s, Clack(1500f, 0.012f, 607), Dsp.Frames(0.035f), 0.6f, wrap: false);
        return s;
    }

    /// <summary>The chest starts to shake: three wooden knocks.</summary>
    public static float[] BoxStart()
    {
        var s = new float[Dsp.Frames(0.55f)];
        for (var k = 0; k < 3; k++) Dsp.Mix(s, WoodKnock(220f + k * 15f, (uint)(701 + k)), Dsp.Frames(k * 0.14f), 1f - k * 0.15f, wrap: false);
        return s;
    }

    /// <summary>The chest gathers: a rising whistle over a rattling noise riser.</summary>
    public static float[] BoxMiddle()
    {
        var s = Riser(0.7f, 200f, 4000f, 801);
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / 0.7f;
            var rattle = 0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * 18f * t);
            s[i] = s[i] * rattle + 0.35f * o.Triangle(Dsp.ExpLerp(300f, 1200f, u)) * u;
        }
        Dsp.Fade(s, 0.01f, 0.03f);
        return s;
    }

    /// <summary>The chest bursts open: a pop, a major chord and sparkles.</summary>
    public static float[] BoxLast()
    {
        var s = Jingle(1.2f, (hz, h) => Instruments.Bell(hz, h, 0.9f), (0.02f, 72, 0.3f), (0.02f, 76, 0.3f), (0.02f, 79, 0.3f), (0.1f, 84, 0.4f));
        Dsp.Mix(s, Thump(120f, 0.08f), 0, 0.9f, wrap: false);
        return Sparkle(s, 0.5f, 1f, 811);
    }

    /// <summary>An epic reward: a brass fanfare over a big bell chord, bathed in a hall.</summary>
    public static float[] EpicReward()
    {
        var s = Jingle(2.2f, Instruments.Brass, (0f, 67, 0.12f), (0.13f, 72, 0.12f), (0.26f, 76, 0.12f), (0.4f, 79, 0.9f), (0.4f, 72, 0.9f), (0.4f, 76, 0.9f));
        Dsp.Mix(s, Jingle(2f, (hz, h) => Instruments.Bell(hz, h, 1.2f), (0.4f, 84, 0.5f), (0.4f, 91, 0.5f)), 0, 0.6f, wrap: false);
        Dsp.Mix(s, Thump(70f, 0.25f), Dsp.Frames(0.4f), 0.6f, wrap: false);
        s = Sparkle(s, 0.45f, 1.4f, 901);
        Dsp.Reverb(s, 0.35f, 1.3f, loop: false);
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    /// <summary>The battle starts: a drum hit and a horn call rising a fourth, then a fifth.</summary>
    public static float[] BattleStart()
    {
        var s = Jingle(1.5f, Instruments.Brass, (0.05f, 62, 0.18f), (0.25f, 67, 0.18f), (0.45f, 74, 0.6f), (0.45f, 67, 0.6f));
        Dsp.Mix(s, Instruments.Tom(90f), 0, 1.2f, wrap: false);
        Dsp.Mix(s, Instruments.Tom(90f), Dsp.Frames(0.45f), 1.2f, wrap: false);
        Dsp.Mix(s, Instruments.Crash(), Dsp.Frames(0.45f), 0.3f, wrap: false);
        Dsp.Reverb(s, 0.2f, 1.1f, loop: false);
        Dsp.Fade(s, 0f, 0.08f);
        return s;
    }

    /// <summary>A unit set down on the board: a soft, low plop.</summary>
    public static float[] UnitPut()
    {
        var s = Thump(210f, 0.05f, 0.15f);
        Dsp.Mix(s, Clack(900f, 0.006f, 1001), 0, 0.25f, wrap: false);
        return s;
    }

    /// <summary>A merge: a quick glide upwards, then three bright notes climbing a major chord, and sparkle.</summary>
    public static float[] UnitMerge()
    {
        var s = new float[Dsp.Frames(0.8f)];
        Osc o = default, h = default;
        var glide = Dsp.Frames(0.12f);
        for (var i = 0; i < glide; i++)
        {
            var t = i * Dsp.Dt;
            var hz = Dsp.ExpLerp(Dsp.Hz(64), Dsp.Hz(76), t / 0.12f);
            s[i] = (0.8f * o.Sine(hz) + 0.2f * h.Triangle(hz * 2f)) * MathF.Min(1f, t / 0.005f) * 0.7f;
        }
        (float at, int midi)[] notes = [(0.12f, 84), (0.19f, 88), (0.26f, 91)];
        foreach (var (at, midi) in notes) Dsp.Mix(s, Chip(Dsp.Hz(midi), 0.06f), Dsp.Frames(at), 0.8f, wrap: false);
        Dsp.Mix(s, Instruments.Bell(Dsp.Hz(96), 0.1f, 0.4f), Dsp.Frames(0.33f), 0.35f, wrap: false);
        Dsp.Mix(s, Riser(0.14f, 800f, 6000f, 1101), 0, 0.2f, wrap: false);
        Dsp.Fade(s, 0f, 0.05f);
        return Sparkle(s, 0.3f, 0.45f, 1103);
    }

    /// <summary>A short bright note: sine with a touch of octave, dying fast.</summary>
    static float[] Chip(float hz, float decay)
    {
        var s = new float[Dsp.Frames(decay * 6f)];
        Osc a = default, b = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = (a.Sine(hz) + 0.25f * b.Sine(hz * 2f)) * Dsp.Perc(t, 0.002f, decay);
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    /// <summary>Victory: a bright major fanfare, climbing to the octave and holding the chord.</summary>
    public static float[] GameVictory()
    {
        var s = Jingle(2.6f, Instruments.Brass,
            (0f, 60, 0.14f), (0.16f, 64, 0.14f), (0.32f, 67, 0.14f), (0.48f, 72, 0.3f), (0.8f, 67, 0.12f), (0.94f, 72, 1.1f), (0.94f, 76, 1.1f), (0.94f, 79, 1.1f));
        Dsp.Mix(s, Jingle(2.4f, (hz, h) => Instruments.Bell(hz, h, 1f), (0.94f, 84, 0.6f)), 0, 0.5f, wrap: false);
        Dsp.Mix(s, Instruments.Crash(), Dsp.Frames(0.94f), 0.25f, wrap: false);
        Dsp.Reverb(s, 0.25f, 1.2f, loop: false);
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    /// <summary>Defeat: a muted horn sliding down in minor steps, the last note sagging and wobbling.</summary>
    public static float[] GameDefeat()
    {
        var s = new float[Dsp.Frames(2.4f)];
        (float at, float midi, float held)[] notes = [(0f, 67, 0.35f), (0.4f, 66, 0.35f), (0.8f, 65, 0.35f), (1.2f, 64, 1.0f)];
        for (var k = 0; k < notes.Length; k++)
        {
            var (at, midi, held) = notes[k];
            var last = k == notes.Length - 1;
            var note = new float[Dsp.Frames(held + 0.15f)];
            Osc o = default;
            Svf f = default;
            var hz0 = Dsp.Hz(midi);
            for (var i = 0; i < note.Length; i++)
            {
                var t = i * Dsp.Dt;
                var sag = last ? Dsp.ExpLerp(1f, 0.94f, t / held) * (1f + 0.02f * MathF.Sin(Dsp.TwoPi * 6f * t) * MathF.Min(1f, t / 0.2f)) : 1f;
                // A "wah" mute: the filter opens and closes on each note.
                var wah = MathF.Sin(MathF.PI * MathF.Min(1f, t / (held + 0.15f)));
                note[i] = f.Lp(o.Saw(hz0 * sag), 300f + 1200f * wah, 2f) * Dsp.Gate(t, held + 0.15f, 0.03f, 0.15f);
            }
            Dsp.Mix(s, note, Dsp.Frames(at), 1f, wrap: false);
        }
        Dsp.Mix(s, Instruments.Tom(70f), Dsp.Frames(1.2f), 0.5f, wrap: false);
        Dsp.Reverb(s, 0.2f, 1.1f, loop: false);
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    /// <summary>A new unit found: a "ta-da" of two bell chords with sparkle.</summary>
    public static float[] UnitFound()
        => Sparkle(Jingle(1.2f, (hz, h) => Instruments.Bell(hz, h, 0.9f),
            (0f, 74, 0.1f), (0f, 79, 0.1f), (0.14f, 79, 0.5f), (0.14f, 83, 0.5f), (0.14f, 86, 0.5f)), 0.14f, 0.9f, 1201);

    // ----- pieces shared by several sounds -----

    /// <summary>A low sine thump with a falling pitch.</summary>
    public static float[] Thump(float hz, float decay, float length = 0.3f)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = o.Sine(hz * (0.6f + 0.6f * MathF.Exp(-t / 0.02f))) * Dsp.Perc(t, 0.002f, decay);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>A hard little click of plastic or metal: resonant noise, very short.</summary>
    public static float[] Clack(float hz, float decay, uint seed)
    {
        var s = new float[Dsp.Frames(decay * 8f + 0.01f)];
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = f.Bp(n.Next(), hz, 6f) * Dsp.Perc(t, 0.0003f, decay) * 3f;
        }
        Dsp.Fade(s, 0f, 0.005f);
        return s;
    }

    public static float[] WoodKnock(float hz, uint seed)
    {
        var s = new float[Dsp.Frames(0.15f)];
        var n = new Noise(seed);
        Svf f = default;
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = 0.8f * o.Sine(hz) * Dsp.Perc(t, 0.001f, 0.03f) + f.Bp(n.Next(), hz * 4f, 3f) * Dsp.Perc(t, 0.0005f, 0.01f) * 2f;
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    /// <summary>Noise through a band that sweeps from <paramref name="from"/> to <paramref name="to"/> Hz while it swells.</summary>
    public static float[] Riser(float length, float from, float to, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / length;
            s[i] = f.Bp(n.Next(), Dsp.ExpLerp(from, to, u), 2f) * u * u;
        }
        Dsp.Fade(s, 0.005f, 0.02f);
        return s;
    }

    /// <summary>Adds tiny high sine glints scattered from <paramref name="at"/> over <paramref name="spread"/> seconds.</summary>
    public static float[] Sparkle(float[] s, float at, float spread, uint seed)
    {
        var n = new Noise(seed);
        var count = (int)(spread * 18f);
        for (var k = 0; k < count; k++)
        {
            var start = at + n.Unit() * spread;
            var hz = Dsp.Hz(96 + (int)(n.Unit() * 12f));
            var len = Dsp.Frames(0.08f);
            var glint = new float[len];
            var gain = 0.18f * (1f - (start - at) / (spread + 0.01f));
            for (var i = 0; i < len; i++) glint[i] = MathF.Sin(Dsp.TwoPi * hz * i * Dsp.Dt) * Dsp.Perc(i * Dsp.Dt, 0.001f, 0.02f);
            Dsp.Mix(s, glint, Dsp.Frames(start), gain, wrap: false);
        }
        return s;
    }
}
