namespace Menagerie.Engine;

/// <summary>Where the mix goes: a sound device, nowhere, or a recorder. Whatever it is, it keeps the mixer's clock moving.</summary>
public interface IAudioOutput : IDisposable
{
    AudioMixer Mixer { get; }

    /// <summary>True when nothing reaches a speaker.</summary>
    bool IsSilent { get; }

    int SampleRate { get; }
}

/// <summary>
/// Pulls the mix once per frame, as much as the frame's real time holds, and throws it away: without a device the
/// sounds still end, loop and start after their delays when they would have.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly GameHost? _host;

    public AudioMixer Mixer { get; }
    public bool IsSilent => true;
    public int SampleRate => 48000;

    public SilentAudioOutput(AudioMixer mixer, GameHost? host = null)
    {
        Mixer = mixer;
        _host = host ?? GameHost.Current;
        if (_host != null) _host.EndOfFrame += OnEndOfFrame;
    }

    void OnEndOfFrame() => Mixer.Advance(Time.unscaledDeltaTime);

    public void Dispose()
    {
        if (_host != null) _host.EndOfFrame -= OnEndOfFrame;
    }
}

/// <summary>
/// Pulls the mix at a fixed sample rate, as much per frame as the frame's real time holds, and keeps every sample and
/// every start, so tests can measure what was heard and when.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly GameHost? _host;
    readonly List<float> _samples = new();
    readonly List<AudioPlayEvent> _played = new();
    double _carry;
    float[] _chunk = Array.Empty<float>();

    public AudioMixer Mixer { get; }
    public bool IsSilent => false;
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples recorded so far.</summary>
    public IReadOnlyList<float> Samples => _samples;

    /// <summary>Every sound started while recording, in order.</summary>
    public IReadOnlyList<AudioPlayEvent> Played { get { lock (_played) return _played.ToArray(); } }

    /// <summary>Recorded frames.</summary>
    public int Frames => _samples.Count / Channels;

    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Records from the mixer; with a host it pulls at the end of every frame, otherwise only through <see cref="Pull"/>.</summary>
    public RecordingAudioOutput(AudioMixer mixer, int sampleRate = 44100, int channels = 1, GameHost? host = null, bool followFrames = true)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        Mixer = mixer;
        SampleRate = sampleRate;
        Channels = channels;
        mixer.VoiceStarted += OnStarted;
        if (followFrames)
        {
            _host = host ?? GameHost.Current;
            if (_host != null) _host.EndOfFrame += OnEndOfFrame;
        }
    }

    void OnStarted(AudioPlayEvent e) { lock (_played) _played.Add(e); }

    void OnEndOfFrame()
    {
        var want = Time.unscaledDeltaTime * (double)SampleRate + _carry;
        var frames = (int)Math.Floor(want + 1e-6);
        _carry = want - frames;
        Pull(frames);
    }

    /// <summary>Mixes and keeps the next frames.</summary>
    public void Pull(int frames)
    {
        if (frames <= 0) return;
        var n = frames * Channels;
        if (_chunk.Length < n) _chunk = new float[n];
        var span = _chunk.AsSpan(0, n);
        Mixer.Mix(span, SampleRate, Channels);
        foreach (var s in span) _samples.Add(s);
    }

    /// <summary>Root mean square of the samples between two times (all channels).</summary>
    public float Rms(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        var (a, b) = Range(fromSeconds, toSeconds);
        if (b <= a) return 0f;
        double sum = 0;
        for (var i = a; i < b; i++) sum += _samples[i] * (double)_samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>Largest absolute sample between two times.</summary>
    public float Peak(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        var (a, b) = Range(fromSeconds, toSeconds);
        var peak = 0f;
        for (var i = a; i < b; i++) peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        return peak;
    }

    /// <summary>The samples of one channel between two times.</summary>
    public float[] Channel(int channel, double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        var (a, b) = Range(fromSeconds, toSeconds);
        var list = new List<float>();
        for (var i = a + channel; i < b; i += Channels) list.Add(_samples[i]);
        return list.ToArray();
    }

    (int from, int to) Range(double fromSeconds, double toSeconds)
    {
        var total = Frames;
        var f0 = (int)Math.Clamp(Math.Round(fromSeconds * SampleRate), 0, total);
        var f1 = (int)Math.Clamp(Math.Round(Math.Min(toSeconds, 1e9) * SampleRate), 0, total);
        return (f0 * Channels, f1 * Channels);
    }

    public void Clear()
    {
        _samples.Clear();
        lock (_played) _played.Clear();
    }

    public void Dispose()
    {
        Mixer.VoiceStarted -= OnStarted;
        if (_host != null) _host.EndOfFrame -= OnEndOfFrame;
    }
}
