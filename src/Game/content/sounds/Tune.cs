namespace Menagerie.Game;

/// <summary>
/// A short looping piece: a tempo, a number of bars and tracks written as step patterns. It renders into one loop
/// whose note tails wrap round to the start, so the last sample leads into the first as smoothly as any two
/// neighbours inside the piece.
/// </summary>
internal sealed class Tune
{
    /// <summary>
    /// One voice of the piece. The pattern is one token per step of <see cref="Step"/> sixteenths: a note such as
    /// "C5", "F#3" or a chord "C4+E4+G4" starts a note, "-" holds the previous one, "." is a rest. Drum tracks use
    /// the drum letters of <see cref="Drums"/> ("K+H").
    /// </summary>
    public sealed record Track(string Pattern, int Step, Func<float, float, float[]>? Voice, float Gain);

    public readonly string Name;
    public readonly float Bpm;
    public readonly int Bars;
    public readonly List<Track> Tracks = new();
    public Dictionary<string, Func<float[]>> Drums = new();
    public float ReverbWet = 0.12f;

    public Tune(string name, float bpm, int bars)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
    }

    public Tune Add(string pattern, int step, Func<float, float, float[]> voice, float gain)
    {
        Tracks.Add(new Track(pattern, step, voice, gain));
        return this;
    }

    public Tune AddDrums(string pattern, float gain)
    {
        Tracks.Add(new Track(pattern, 1, null, gain));
        return this;
    }

    public float SixteenthSeconds => 60f / Bpm / 4f;

    public int LoopFrames => (int)Math.Round(Bars * 16 * SixteenthSeconds * (double)Dsp.Rate);

    /// <summary>The notes of a track: start step, length in steps and the notes sounding (MIDI numbers or drum letters).</summary>
    public IEnumerable<(int start, int length, string[] notes)> Events(Track track)
    {
        var tokens = track.Pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var total = Bars * 16 / track.Step;
        if (tokens.Length != total)
            throw new InvalidOperationException($"Tune '{Name}': a track has {tokens.Length} steps, its {Bars} bars need {total}.");
        for (var i = 0; i < tokens.Length; i++)
        {
            var tok = tokens[i];
            if (tok is "-" or ".") continue;
            var len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            yield return (i * track.Step, len * track.Step, tok.Split('+'));
        }
    }

    public float[] Render()
    {
        var n = LoopFrames;
        var step = SixteenthSeconds;
        // Each track renders on its own (in parallel) and the tracks are summed in a fixed order: the same every run.
        var parts = new float[Tracks.Count][];
        Parallel.For(0, Tracks.Count, ti =>
        {
            var track = Tracks[ti];
            var buf = new float[n];
            var cache = new Dictionary<(string, int), float[]>();
            foreach (var (start, length, notes) in Events(track))
            {
                var at = (int)Math.Round(start * step * (double)Dsp.Rate);
                foreach (var note in notes)
                {
                    if (!cache.TryGetValue((note, length), out var sound))
                    {
                        sound = track.Voice == null
                            ? (Drums.TryGetValue(note, out var drum) ? drum() : throw new InvalidOperationException($"Tune '{Name}': no drum '{note}'."))
                            : track.Voice(Dsp.Hz(Midi(note)), length * step);
                        cache[(note, length)] = sound;
                    }
                    Dsp.Mix(buf, sound, at, track.Gain, wrap: true);
                }
            }
            parts[ti] = buf;
        });
        var mix = new float[n];
        foreach (var p in parts)
            for (var i = 0; i < n; i++) mix[i] += p[i];
        if (ReverbWet > 0f) Dsp.Reverb(mix, ReverbWet, 1f, loop: true);
        // Gentle saturation keeps the drum peaks from towering over the tune; the loop stays periodic.
        var peak = Dsp.Peak(mix);
        if (peak > 1e-6f)
            for (var i = 0; i < n; i++) mix[i] = Dsp.Saturate(mix[i] / peak, 1.4f);
        return mix;
    }

    static readonly Dictionary<char, int> Semitone = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>"A4" is 69, "C#5" 73, "Bb2" 46.</summary>
    public static int Midi(string note)
    {
        if (note.Length < 2 || !Semitone.TryGetValue(note[0], out var s)) throw new FormatException($"Not a note: '{note}'.");
        var i = 1;
        if (note[i] == '#') { s++; i++; }
        else if (note[i] == 'b') { s--; i++; }
        if (!int.TryParse(note.AsSpan(i), out var octave)) throw new FormatException($"Not a note: '{note}'.");
        return (octave + 1) * 12 + s;
    }
}
