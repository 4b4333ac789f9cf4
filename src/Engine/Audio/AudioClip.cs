namespace Menagerie.Engine;

/// <summary>
/// A sound as PCM samples made at run time (synthesised or decoded): one or two interleaved channels at a sample
/// rate. Samples are floats in -1..1; 16-bit input is scaled on the way in.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples / (float)Frequency;

    internal float[] Data => _data;

    /// <summary>A clip from interleaved float samples; the data is copied.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Check(name, interleaved.Length, channels, frequency);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
        _data = interleaved.ToArray();
    }

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        Check(name, data.Length, channels, frequency);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        _data = data;
    }

    /// <summary>A clip from interleaved signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        var data = new float[interleaved.Length];
        for (var i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>A silent clip of the given length, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}' needs at least one sample.");
        return new AudioClip(name, new float[checked(lengthSamples * channels)], channels, frequency);
    }

    /// <summary>Writes interleaved samples starting at a frame. Best done before the clip plays.</summary>
    public void SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + interleaved.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Clip '{Name}': {interleaved.Length} samples at frame {offsetSamples} do not fit its {Samples} frames.");
        interleaved.CopyTo(_data.AsSpan(start));
    }

    /// <summary>Reads interleaved samples starting at a frame.</summary>
    public void GetData(Span<float> interleaved, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + interleaved.Length > _data.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"Clip '{Name}': {interleaved.Length} samples at frame {offsetSamples} lie outside its {Samples} frames.");
        _data.AsSpan(start, interleaved.Length).CopyTo(interleaved);
    }

    static void Check(string name, int length, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; only mono and stereo are played.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': sample rate {frequency}.");
        if (length == 0) throw new ArgumentException($"Clip '{name}' has no samples.");
        if (length % channels != 0) throw new ArgumentException($"Clip '{name}': {length} samples do not split into {channels} channels.");
    }

    public override string ToString() => Name;
}

/// <summary>Sounds by name, so data files and designer lists can name them; the content generators fill it at start-up.</summary>
public static class AudioClipLibrary
{
    static readonly Dictionary<string, AudioClip> Clips = new();
    static readonly Dictionary<string, Func<AudioClip>> Lazy = new();

    public static void Register(AudioClip clip) { lock (Clips) { Clips[clip.Name] = clip; Lazy.Remove(clip.Name); } }

    /// <summary>Registers a clip synthesised on first use, so start-up does not render every sound.</summary>
    public static void RegisterLazy(string name, Func<AudioClip> make) { lock (Clips) { Lazy[name] = make; Clips.Remove(name); } }

    public static bool Exists(string name) { lock (Clips) return Clips.ContainsKey(name) || Lazy.ContainsKey(name); }

    public static AudioClip? Get(string name)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var c)) return c;
            if (!Lazy.TryGetValue(name, out var make)) return null;
            c = make();
            Clips[name] = c;
            Lazy.Remove(name);
            return c;
        }
    }

    public static IReadOnlyCollection<string> Names { get { lock (Clips) return Clips.Keys.Concat(Lazy.Keys).ToArray(); } }
}
