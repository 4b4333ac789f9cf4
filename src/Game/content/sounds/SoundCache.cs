using System.Globalization;
using System.Security.Cryptography;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The synthesised clips kept as WAV files in the data folder, so later starts read them instead of synthesising.
/// A manifest names the build that made them and each clip's length and checksum; a cache from another build, a
/// missing or unreadable file or a wrong checksum is reported and the whole set is made again and rewritten.
/// </summary>
public static class SoundCache
{
    public const string FolderName = "SoundCache";
    public const string ManifestName = "manifest.txt";
    const string Header = "menagerie-sounds";

    /// <summary>Changes whenever the game's code does, so a cache never outlives the recipes that made it.</summary>
    public static string Fingerprint => $"{typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId:N}-{Dsp.Rate}";

    public static AudioClip[] LoadOrMake(string folder, string fingerprint, IReadOnlyList<string> names, Func<AudioClip[]> make, out bool fromCache)
    {
        var loaded = TryLoad(folder, fingerprint, names, out var problem);
        if (loaded != null)
        {
            fromCache = true;
            return loaded;
        }
        fromCache = false;
        if (problem != null) Log.Info($"Sound cache {folder}: {problem}; making the sounds again.");
        var clips = make();
        Save(folder, fingerprint, clips);
        return clips;
    }

    /// <summary>The cached clips in the order of <paramref name="names"/>, or null with the reason (null reason: no cache yet).</summary>
    public static AudioClip[]? TryLoad(string folder, string fingerprint, IReadOnlyList<string> names, out string? problem)
    {
        problem = null;
        var manifestPath = Path.Combine(folder, ManifestName);
        if (!File.Exists(manifestPath)) return null;
        try
        {
            var lines = File.ReadAllLines(manifestPath);
            if (lines.Length == 0 || lines[0] != $"{Header} {fingerprint}")
            {
                problem = "made by another version of the game";
                return null;
            }
            var entries = new Dictionary<string, (int frames, string sum)>();
            for (var i = 1; i < lines.Length; i++)
            {
                var parts = lines[i].Split('\t');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || parts[2].Length != 64)
                {
                    problem = $"{ManifestName} line {i + 1} is not 'name, frames, checksum'";
                    return null;
                }
                entries[parts[0]] = (frames, parts[2]);
            }
            foreach (var name in names)
                if (!entries.ContainsKey(name)) { problem = $"'{name}' is not in the cache"; return null; }
            // Files are read and checked in parallel; the first problem found (in clip order) is the one reported.
            var clips = new AudioClip?[names.Count];
            var problems = new string?[names.Count];
            Parallel.For(0, names.Count, GameSounds.Workers, i =>
            {
                try { clips[i] = LoadOne(folder, names[i], entries[names[i]], out problems[i]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { problems[i] = e.Message; }
            });
            problem = problems.FirstOrDefault(p => p != null);
            if (problem != null) return null;
            return clips!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }

    static AudioClip? LoadOne(string folder, string name, (int frames, string sum) entry, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, GameSounds.FileName(name));
        if (!File.Exists(path)) { problem = $"{path} is missing"; return null; }
        var bytes = File.ReadAllBytes(path);
        if (Checksum(bytes) != entry.sum) { problem = $"{path} does not match its checksum"; return null; }
        var data = WavFile.Decode(bytes, path);
        if (data.Channels != 1 || data.Frequency != Dsp.Rate || data.Samples.Length != entry.frames)
        {
            problem = $"{path} holds {data.Samples.Length / data.Channels} frames of {data.Channels} channel(s) at {data.Frequency} Hz, not {entry.frames} mono frames at {Dsp.Rate} Hz";
            return null;
        }
        return new AudioClip(name, data.Samples, 1, Dsp.Rate);
    }

    /// <summary>Writes the clips and, last, the manifest; a cache that cannot be written is reported and the game goes on.</summary>
    public static void Save(string folder, string fingerprint, IReadOnlyList<AudioClip> clips)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // The old manifest goes first, so a write cut short leaves no cache that looks whole.
            var manifestPath = Path.Combine(folder, ManifestName);
            File.Delete(manifestPath);
            var lines = new List<string> { $"{Header} {fingerprint}" };
            foreach (var clip in clips)
            {
                var data = GameSounds.DataOf(clip);
                var path = Path.Combine(folder, GameSounds.FileName(clip.Name));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var bytes = WavFile.Encode(data);
                File.WriteAllBytes(path, bytes);
                lines.Add($"{clip.Name}\t{clip.Samples.ToString(CultureInfo.InvariantCulture)}\t{Checksum(bytes)}");
            }
            var temp = manifestPath + ".tmp";
            File.WriteAllLines(temp, lines);
            File.Move(temp, manifestPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound cache {folder} could not be written ({e.Message}); the sounds will be made again next start.");
        }
    }

    /// <summary>SHA-256 of the whole file, in hex.</summary>
    public static string Checksum(ReadOnlySpan<byte> file) => Convert.ToHexStringLower(SHA256.HashData(file));
}
