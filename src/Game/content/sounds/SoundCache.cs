using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The synthesised clips kept as WAV files in the data folder, so later starts read them instead of synthesising.
/// A manifest names the build that made them and each clip's length and checksum; a cache from another build, a
/// missing or unreadable file or a wrong checksum is reported and the whole set is made again and rewritten.
/// </summary>
internal static class SoundCache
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
            var entries = new Dictionary<string, (int frames, uint sum)>();
            for (var i = 1; i < lines.Length; i++)
            {
                var parts = lines[i].Split('\t');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
                    || !uint.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var sum))
                {
                    problem = $"{ManifestName} line {i + 1} is not 'name, frames, checksum'";
                    return null;
                }
                entries[parts[0]] = (frames, sum);
            }
            var clips = new AudioClip[names.Count];
            for (var i = 0; i < names.Count; i++)
            {
                var name = names[i];
                if (!entries.TryGetValue(name, out var entry)) { problem = $"'{name}' is not in the cache"; return null; }
                var path = Path.Combine(folder, GameSounds.FileName(name));
                if (!File.Exists(path)) { problem = $"{path} is missing"; return null; }
                var bytes = File.ReadAllBytes(path);
                var data = WavFile.Decode(bytes, path);
                if (data.Channels != 1 || data.Frequency != Dsp.Rate || data.Samples.Length != entry.frames)
                {
                    problem = $"{path} holds {data.Samples.Length / data.Channels} frames of {data.Channels} channel(s) at {data.Frequency} Hz, not {entry.frames} mono frames at {Dsp.Rate} Hz";
                    return null;
                }
                if (Checksum(data.Samples) != entry.sum) { problem = $"{path} does not match its checksum"; return null; }
                clips[i] = new AudioClip(name, data.Samples, 1, Dsp.Rate);
            }
            return clips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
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
                File.WriteAllBytes(path, WavFile.Encode(data));
                lines.Add($"{clip.Name}\t{clip.Samples.ToString(CultureInfo.InvariantCulture)}\t{Checksum(data.Samples):x8}");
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

    /// <summary>FNV-1a over the 16-bit samples, as they are stored.</summary>
    public static uint Checksum(ReadOnlySpan<float> samples)
    {
        var h = 2166136261u;
        foreach (var v in samples)
        {
            var q = (ushort)WavFile.ToPcm16(v);
            h = (h ^ (byte)q) * 16777619u;
            h = (h ^ (byte)(q >> 8)) * 16777619u;
        }
        return h;
    }
}
