using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterSounds() => Program.Add("sounds", SoundsBench.Run);
}

/// <summary>
/// The game's synthesised sounds by numbers: per clip its length, peak, RMS and, for loops, the jump at the seam
/// against the largest step inside; then the time to synthesise everything (first run with the JIT, then warm).
/// `sounds [runs]`, or `sounds trace [--step SECONDS] NAME…` for one clip's course.
/// </summary>
public static class SoundsBench
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "trace") return Trace(args[1..]);
        if (args.Length > 1 && args[0] == "read") return ColdRead(args[1]);
        var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        var cold = Stopwatch.StartNew();
        var clips = GameSounds.Synthesize();
        var coldMs = cold.Elapsed.TotalMilliseconds;

        Console.WriteLine($"{"clip",-28} {"seconds",8} {"peak dB",8} {"RMS dB",8} {"seam",8} {"max step",9}");
        double total = 0;
        foreach (var clip in clips)
        {
            var s = GameSounds.DataOf(clip).Samples;
            var peak = s.Max(MathF.Abs);
            var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
            var maxStep = 0f;
            for (var i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            var seam = GameSounds.IsLoop(clip.Name) ? $"{MathF.Abs(s[0] - s[^1]):0.0000}" : "-";
            total += clip.Length;
            Console.WriteLine($"{clip.Name,-28} {clip.Length,8:0.000} {Db(peak),8:0.0} {Db(rms),8:0.0} {seam,8} {maxStep,9:0.0000}");
        }
        Console.WriteLine($"{clips.Length} clips, {total:0.0} s of sound at {GameSounds.SampleRate} Hz");

        // One at a time, to see which clips cost the most.
        var each = GameSounds.Names.Select(n => { var w = Stopwatch.StartNew(); GameSounds.Synthesize(n); return (n, ms: w.Elapsed.TotalMilliseconds); })
            .OrderByDescending(x => x.ms).ToList();
        Console.WriteLine($"one at a time: {each.Sum(x => x.ms):0} ms in all; slowest: " + string.Join(", ", each.Take(8).Select(x => $"{x.n} {x.ms:0} ms")));

        var times = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var w = Stopwatch.StartNew();
            GameSounds.Synthesize();
            times.Add(w.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Later starts read the WAV cache in the data folder instead.
        var folder = Path.Combine(Path.GetTempPath(), "menagerie-sound-bench-" + Environment.ProcessId);
        SoundCache.Save(folder, "bench", clips);
        var reads = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var w = Stopwatch.StartNew();
            if (SoundCache.TryLoad(folder, "bench", GameSounds.Names, out var problem) == null) throw new InvalidOperationException(problem);
            reads.Add(w.Elapsed.TotalMilliseconds);
        }
        reads.Sort();
        var bytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Directory.Delete(folder, true);
        Console.WriteLine($"cache: {bytes / 1048576.0:0.0} MiB, read and checked in median {reads[reads.Count / 2]:0} ms, best {reads[0]:0} ms");
        Console.WriteLine($"synthesis: first {coldMs:0} ms (with JIT), then median {times[times.Count / 2]:0} ms, best {times[0]:0} ms over {runs} runs, {Environment.ProcessorCount} cores");
        return 0;
    }

    /// <summary>`sounds read FOLDER`: one read of a cache in a fresh process, as a start of the game does it.</summary>
    static int ColdRead(string folder)
    {
        if (Environment.GetEnvironmentVariable("SOUND_READ_PARTS") == "1")
        {
            var p = Stopwatch.StartNew();
            var files = GameSounds.Names.Select(n => Path.Combine(folder, GameSounds.FileName(n))).ToArray();
            var all = files.Select(File.ReadAllBytes).ToArray();
            Console.WriteLine($"read {p.Elapsed.TotalMilliseconds:0} ms");
            p.Restart();
            foreach (var b in all) SoundCache.Checksum(b);
            Console.WriteLine($"sha {p.Elapsed.TotalMilliseconds:0} ms");
            p.Restart();
            foreach (var b in all) WavFile.Decode(b, "x");
            Console.WriteLine($"decode {p.Elapsed.TotalMilliseconds:0} ms");
            p.Restart();
            Parallel.For(0, 100, _ => { });
            Console.WriteLine($"parallel warm-up {p.Elapsed.TotalMilliseconds:0} ms");
        }
        var w = Stopwatch.StartNew();
        var clips = SoundCache.TryLoad(folder, SoundCache.Fingerprint, GameSounds.Names, out var problem);
        Console.WriteLine(clips == null ? $"not read: {problem ?? "no cache"}" : $"{clips.Length} clips read cold in {w.Elapsed.TotalMilliseconds:0} ms");
        return clips == null ? 1 : 0;
    }

    /// <summary>`sounds trace NAME…`: level, pitch and brightness of each clip in 50 ms steps.</summary>
    static int Trace(string[] names)
    {
        var step = 0.05f;
        if (names.Length > 1 && names[0] == "--step") { step = float.Parse(names[1], System.Globalization.CultureInfo.InvariantCulture); names = names[2..]; }
        foreach (var name in names)
        {
            var clip = GameSounds.Synthesize(name);
            var s = GameSounds.DataOf(clip).Samples;
            var rate = clip.Frequency;
            Console.WriteLine($"{name}: {clip.Length:0.000} s, audible {SoundAnalysis.AudibleSeconds(s, rate):0.000} s");
            for (var t = 0f; t < clip.Length; t += step)
            {
                var from = (int)(t * rate);
                var len = Math.Min((int)(step * rate), s.Length - from);
                if (len <= 64) break;
                var rms = SoundAnalysis.Rms(s.AsSpan(from, len));
                Console.WriteLine($"  {t,5:0.00}s {SoundAnalysis.Db(rms),6:0.0} dB  pitch {SoundAnalysis.Pitch(s, rate, t, step),6:0} Hz  centroid {SoundAnalysis.Centroid(s, rate, t, step),6:0} Hz");
            }
        }
        return 0;
    }

    static float Db(float x) => 20f * MathF.Log10(MathF.Max(1e-9f, x));
}
