/*
 * Measures the game's synthesised sounds from the command line, with Run as the entry that
 * BenchRegistry adds under the name "sounds". Run picks a mode from the first argument: trace
 * prints a clip's course over time, read times one load of an existing cache folder, spectrogram
 * writes a picture, and anything else is taken as a run count for the full table. The full run
 * goes from a first synthesis to per-clip figures, single-clip timings, warm repeats and a save
 * and load through SoundCache. Spectrogram builds its image by hand through Png, Chunk and Crc.
 */
using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    /// <summary>
    /// Implements a partial method, so the call to it simply vanishes when this body is taken out
    /// and the registry still builds.
    /// </summary>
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
        if (args.Length > 2 && args[0] == "spectrogram") return Spectrogram(args[1], args[2]);
        // Has to be at least 1: the medians and best times below index into lists that hold one
        // entry per run.
        var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        // This must stay the first synthesis in the process, because only the first pays for the
        // JIT; any earlier call would make the cold figure too low.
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
            // A loop jumps from its last sample straight to its first. A seam no larger than the
            // max step column is no sharper than movement the clip already contains; a much larger
            // one would be heard as a click.
            var seam = GameSounds.IsLoop(clip.Name) ? $"{MathF.Abs(s[0] - s[^1]):0.0000}" : "-";
            total += clip.Length;
            Console.WriteLine($"{clip.Name,-28} {clip.Length,8:0.000} {Db(peak),8:0.0} {Db(rms),8:0.0} {seam,8} {maxStep,9:0.0000}");
        }
        Console.WriteLine($"{clips.Length} clips, {total:0.0} s of sound at {GameSounds.SampleRate} Hz");

        // One at a time, to see which clips cost the most.
        var each = GameSounds.Names.Select(n => { var w = Stopwatch.StartNew(); GameSounds.Synthesize(n); return (n, ms: w.Elapsed.TotalMilliseconds); })
            .OrderByDescending(x => x.ms).ToList();
        // The timings were put in a list by ToList, so Sum and Take read stored numbers. Left as a
        // lazy query, each of them would synthesise the clips again.
        Console.WriteLine($"one at a time: {each.Sum(x => x.ms):0} ms in all; slowest: " + string.Join(", ", each.Take(8).Select(x => $"{x.n} {x.ms:0} ms")));

        var times = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var w = Stopwatch.StartNew();
            GameSounds.Synthesize();
            times.Add(w.Elapsed.TotalMilliseconds);
        }
        // Sorted so that index 0 is the best and Count / 2 the median: index 2 of 5 runs, and with
        // 4 runs the upper of the two middle ones.
        times.Sort();
        // Later starts read the WAV cache in the data folder instead.
        var folder = Path.Combine(Path.GetTempPath(), "menagerie-sound-bench-" + Environment.ProcessId);
        // The key "bench" must be the same here and in TryLoad below. The process id in the folder
        // name keeps benches running side by side apart.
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

    /// <summary>
    /// `sounds spectrogram NAME OUT.png`: time across, pitch up (log scale, 40 Hz to 12 kHz), loudness as brightness,
    /// so melodies, bass lines and drum hits can be seen.
    /// </summary>
    static int Spectrogram(string name, string output)
    {
        var s = GameSounds.DataOf(GameSounds.Synthesize(name)).Samples;
        var rate = GameSounds.SampleRate;
        const int size = 4096, height = 360;
        // One column per 256 samples within the limits: 441000 samples would give 1722, so the
        // width becomes 1600 and each column advances 275.6 samples.
        var width = Math.Clamp(s.Length / 256, 200, 1600);
        var hop = s.Length / (double)width;
        // Each row is one PNG filter byte followed by three bytes a pixel. The filter byte stays
        // 0, which means unfiltered.
        var px = new byte[height * (width * 3 + 1)];
        for (var x = 0; x < width; x++)
        {
            // The window is centred on the column's moment, so the first one starts at sample
            // -2048 and Spectrum is asked for samples before the clip begins.
            var mag = SoundAnalysis.Spectrum(s, (int)(x * hop) - size / 2, size);
            for (var y = 0; y < height; y++)
            {
                // Equal steps in y are equal pitch ratios: the top row is 12000 Hz, the bottom row
                // 40 Hz and the middle about 693 Hz.
                var hz = 40.0 * Math.Pow(12000.0 / 40.0, (height - 1 - y) / (double)(height - 1));
                var bin = Math.Clamp((int)(hz * size / rate), 1, mag.Length - 1);
                // A magnitude of size / 4, here 1024, counts as 0 dB, and the 1e-9 keeps the
                // logarithm of silence finite. The next line maps -80 to 0 dB onto 0 to 1, so -40
                // dB gives 0.5.
                var db = 20 * Math.Log10(mag[bin] / (size / 4.0) + 1e-9);
                var v = Math.Clamp((db + 80) / 80, 0, 1);
                var row = y * (width * 3 + 1);
                // Dark blue through orange to white.
                px[row + 1 + x * 3] = (byte)(255 * Math.Min(1, v * 1.6));
                px[row + 2 + x * 3] = (byte)(255 * Math.Clamp(v * 1.6 - 0.5, 0, 1));
                px[row + 3 + x * 3] = (byte)(255 * Math.Clamp(0.35 - v + Math.Max(0, v - 0.8) * 3, 0, 1));
            }
        }
        File.WriteAllBytes(output, Png(width, height, px));
        Console.WriteLine($"{name}: {width}x{height} spectrogram written to {output}");
        return 0;
    }

    /// <summary>
    /// Wraps the pixels as a PNG. The rows must already carry their filter byte, height * (width *
    /// 3 + 1) bytes in all.
    /// </summary>
    static byte[] Png(int width, int height, byte[] rows)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits a channel and colour type 2, plain RGB. The three header bytes left at 0
        // select deflate, the standard filters and no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor has to be disposed before ToArray, since closing it writes the last
            // block and the checksum; otherwise the image data would be cut short.
            using (var d = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) d.Write(rows);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit, lowest bit first, starting from all
    /// ones and inverted at the end.
    /// </summary>
    static uint Crc(byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in b)
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>`sounds read FOLDER`: one read of a cache in a fresh process, as a start of the game does it.</summary>
    static int ColdRead(string folder)
    {
        // Splits the load into reading, checksum, decoding and starting the parallel loop. These
        // passes touch the same files first, so the total printed afterwards is only a cold figure
        // when the variable is not set.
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
                // Ends the trace when too little is left to measure. It also ends it at once for a
                // zero or negative step, which would otherwise never reach the clip's end.
                if (len <= 64) break;
                var rms = SoundAnalysis.Rms(s.AsSpan(from, len));
                Console.WriteLine($"  {t,5:0.00}s {SoundAnalysis.Db(rms),6:0.0} dB  pitch {SoundAnalysis.Pitch(s, rate, t, step),6:0} Hz  centroid {SoundAnalysis.Centroid(s, rate, t, step),6:0} Hz");
            }
        }
        return 0;
    }

    /// <summary>
    /// The floor of 1e-9 turns silence into -180 dB instead of minus infinity; a level of 0.5 gives
    /// -6.0 dB.
    /// </summary>
    static float Db(float x) => 20f * MathF.Log10(MathF.Max(1e-9f, x));
}
