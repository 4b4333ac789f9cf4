namespace Menagerie.Game;

/// <summary>
/// The three loops: a sunny meadow tune for the menu, a marching camp tune while the board is set up, and a fast
/// driving piece for the fight. They differ in key, tempo, drums and voices, so the player hears where they are.
/// </summary>
internal static class MusicPieces
{
    /// <summary>C major, 104 beats a minute: plucked melody, round bass, soft pad, light drums and shaker.</summary>
    public static Tune MainMenu()
    {
        var t = new Tune("main_menu", 104, 8) { ReverbWet = 0.18f };
        t.Drums["K"] = () => Instruments.Kick(0.7f);
        t.Drums["S"] = Instruments.Clap;
        t.Drums["H"] = Instruments.Shaker;
        // Melody in eighths: C | Am | F | G | C | Em | F | G.
        t.Add("""
            G4 .  C5 D5 E5 -  E5 .
            E5 D5 C5 -  A4 -  .  .
            F4 .  A4 C5 F5 -  E5 D5
            D5 -  -  .  B4 -  G4 .
            G4 .  C5 D5 E5 -  G5 .
            G5 E5 B4 -  E5 -  D5 .
            C5 .  A4 C5 F5 -  A5 G5
            F5 -  D5 -  B4 -  D5 -
            """, 2, (hz, len) => Instruments.Pluck(hz, len, (uint)hz, 0.7f), 0.55f);
        t.Add("""
            C3 - . C3 G2 - C3 .
            A2 - . A2 E2 - A2 .
            F2 - . F2 C3 - F2 .
            G2 - . G2 D3 - G2 .
            C3 - . C3 G2 - C3 .
            E2 - . E2 B2 - E2 .
            F2 - . F2 C3 - F2 .
            G2 - . G2 B2 - D3 .
            """, 2, Instruments.RoundBass, 0.5f);
        t.Add("C4+E4+G4 A3+C4+E4 F3+A3+C4 G3+B3+D4 C4+E4+G4 G3+B3+E4 F3+A3+C4 G3+B3+D4", 16,
            (hz, len) => Instruments.Pad(hz, len, 1100f), 0.12f);
        const string bar = "K . H . S . H . K . H K S . H . ";
        const string fill = "K . H . S . H . K . S . S . S S ";
        t.AddDrums(string.Concat(Enumerable.Repeat(bar, 7)) + fill, 0.45f);
        return t;
    }

    /// <summary>A minor, 112 beats a minute: staccato pulse lead, pulsing bass, strings, a marching snare.</summary>
    public static Tune BattleReady()
    {
        var t = new Tune("battle_ready", 112, 8) { ReverbWet = 0.14f };
        t.Drums["K"] = () => Instruments.Kick(0.9f);
        t.Drums["S"] = () => Instruments.Snare(0.8f);
        t.Drums["G"] = () => Scaled(Instruments.Snare(0.5f), 0.35f);
        t.Drums["H"] = () => Instruments.Hat(false);
        t.Drums["T"] = () => Instruments.Tom(110f);
        t.Drums["L"] = () => Instruments.Tom(80f);
        // Melody in eighths: Am | Am | F | G | Am | Am | F | E.
        t.Add("""
            A4 .  A4 C5 E5 -  D5 C5
            B4 -  A4 -  E4 -  .  .
            F4 .  A4 C5 F5 -  E5 D5
            D5 -  B4 -  G4 -  .  .
            A4 .  C5 E5 A5 -  G5 E5
            F5 -  E5 -  C5 -  .  .
            D5 .  C5 D5 F5 -  E5 D5
            E5 -  -  -  G#4 - B4 -
            """, 2, (hz, len) => Instruments.PulseLead(hz, len * 0.8f, 0.25f, 0.6f), 0.36f);
        t.Add("""
            A2 A2 A2 A2 A2 A2 A2 A2
            A2 A2 A2 A2 A2 A2 A2 A2
            F2 F2 F2 F2 F2 F2 F2 F2
            G2 G2 G2 G2 G2 G2 G2 G2
            A2 A2 A2 A2 A2 A2 A2 A2
            A2 A2 A2 A2 A2 A2 A2 A2
            F2 F2 F2 F2 F2 F2 F2 F2
            E2 E2 E2 E2 E2 E2 E2 E2
            """, 2, (hz, len) => Instruments.SawBass(hz, len * 0.6f), 0.32f);
        t.Add("A3+C4+E4 - F3+A3+C4 G3+B3+D4 A3+C4+E4 - F3+A3+D4 E3+G#3+B3", 16,
            (hz, len) => Instruments.Pad(hz, len, 1800f), 0.1f);
        const string march = "K . G G S . G . K . K . S . G G ";
        const string fill = "K . G G S . G . T . T T L . L L ";
        t.AddDrums(string.Concat(Enumerable.Repeat(march, 7)) + fill, 0.5f);
        t.AddDrums(string.Concat(Enumerable.Repeat("H . H . H . H . H . H . H . H . ", 8)), 0.18f);
        return t;
    }

    /// <summary>E minor, 150 beats a minute: brassy lead, octave saw bass, four-on-the-floor drums with a crash.</summary>
    public static Tune Battle()
    {
        var t = new Tune("battle", 150, 8) { ReverbWet = 0.1f };
        t.Drums["K"] = () => Instruments.Kick(1.2f);
        t.Drums["S"] = () => Instruments.Snare(1f);
        t.Drums["H"] = () => Instruments.Hat(false);
        t.Drums["O"] = () => Instruments.Hat(true);
        t.Drums["X"] = Instruments.Crash;
        // Melody in eighths: Em | C | D | B | Em | C | D | B.
        t.Add("""
            E5  -   B4  -   E5  F#5 G5  -
            G5  F#5 E5  -   C5  -   E5  -
            F#5 -   D5  -   A4  -   D5  F#5
            D#5 -   -   -   B4  -   -   -
            E5  -   G5  -   B5  -   A5  G5
            A5  -   G5  -   E5  -   C5  -
            D5  -   F#5 -   A5  -   G5  F#5
            F#5 -   D#5 -   B4  -   F#5 -
            """, 2, Instruments.Brass, 0.36f);
        t.Add("""
            E2 E3 E2 E3 E2 E3 E2 E3
            C2 C3 C2 C3 C2 C3 C2 C3
            D2 D3 D2 D3 D2 D3 D2 D3
            B1 B2 B1 B2 B1 B2 B1 B2
            E2 E3 E2 E3 E2 E3 E2 E3
            C2 C3 C2 C3 C2 C3 C2 C3
            D2 D3 D2 D3 D2 D3 D2 D3
            B1 B2 B1 B2 B1 B2 D#2 F#2
            """, 2, (hz, len) => Instruments.SawBass(hz, len * 0.7f), 0.3f);
        const string beat = "K . H . S . H . K . H . S . O . ";
        t.AddDrums("X . H . S . H . K . H . S . O . " + string.Concat(Enumerable.Repeat(beat, 6)) + "K . H . S . H . K . S . S S S S ", 0.5f);
        t.AddDrums(string.Concat(Enumerable.Repeat("K . . . K . . . K . . . K . . . ", 8)), 0.55f);
        return t;
    }

    static float[] Scaled(float[] s, float g)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }
}
