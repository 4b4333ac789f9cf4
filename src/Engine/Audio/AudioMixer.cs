using System.Runtime.CompilerServices;

namespace Menagerie.Engine;

/// <summary>A sound that started to be heard (or would have been, had it been audible), for logs and tests.</summary>
public readonly record struct AudioPlayEvent(string ClipName, AudioSource Source, double Time, float Pitch, float Volume, bool OneShot);

/// <summary>
/// Mixes every playing source into a float buffer on demand. An output backend pulls it: a device from its audio
/// thread, a recorder from the frame loop. The mixer's clock counts the samples mixed, so delayed starts are timed in
/// real (audio) time, whatever the game's time scale, and come out at the same sample in every run.
/// <para>
/// Sources change on the main thread and the device mixes on its own, so every state change goes through one lock.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    static readonly ConditionalWeakTable<GameHost, AudioMixer> PerHost = new();

    internal readonly object Gate = new();
    readonly List<Voice> _voices = new();
    readonly List<Voice> _order = new();
    readonly List<AudioPlayEvent> _started = new();
    long _nextOrder;
    double _clock;
    int _maxVoices = 32;
    float _masterVolume = 1f;

    /// <summary>The mixer of the running host (each host, so each test, gets a fresh one).</summary>
    public static AudioMixer Current
    {
        get
        {
            var host = GameHost.Current;
            if (host != null) return PerHost.GetValue(host, static _ => new AudioMixer());
            return EngineState.Current.DetachedMixer ??= new AudioMixer();
        }
    }

    /// <summary>Most voices heard at once; beyond it the least important are kept running but not heard.</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Max(1, value);
    }

    /// <summary>Volume of everything, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Mathf.Clamp01(value);
    }

    /// <summary>Seconds of audio mixed (or skipped) so far.</summary>
    public double Time { get { lock (Gate) return _clock; } }

    /// <summary>Voices playing or waiting for their delayed start.</summary>
    public int ActiveVoiceCount { get { lock (Gate) return _voices.Count; } }

    /// <summary>Raised on the mixing thread when a voice starts; the recorder keeps these.</summary>
    public event Action<AudioPlayEvent>? VoiceStarted;

    /// <summary>Mixes the next <c>buffer.Length / channels</c> frames into <paramref name="buffer"/> (interleaved, cleared first).</summary>
    public void Mix(Span<float> buffer, int sampleRate, int channels = 2)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo output only.");
        buffer.Clear();
        var frames = buffer.Length / channels;
        if (frames == 0) return;
        lock (Gate)
        {
            Render(buffer, frames, sampleRate, channels, audible: true);
        }
        var master = _masterVolume;
        for (var i = 0; i < frames * channels; i++) buffer[i] = Math.Clamp(buffer[i] * master, -1f, 1f);
        RaiseStarted();
    }

    /// <summary>Moves playback on by some seconds without producing sound (an output that has no device).</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        const int rate = 48000;
        var frames = (int)Math.Round(seconds * rate);
        if (frames <= 0) return;
        lock (Gate) Render(Span<float>.Empty, frames, rate, 1, audible: false);
        RaiseStarted();
    }

    void RaiseStarted()
    {
        AudioPlayEvent[] started;
        lock (Gate)
        {
            if (_started.Count == 0) return;
            started = _started.ToArray();
            _started.Clear();
        }
        var handler = VoiceStarted;
        if (handler == null) return;
        foreach (var e in started) handler(e);
    }

    void Render(Span<float> buffer, int frames, int rate, int channels, bool audible)
    {
        var end = _clock + frames / (double)rate;
        // Which voices are heard: the most important first (lower priority number), then the loudest, then the newest.
        _order.Clear();
        foreach (var v in _voices)
            if (v.StartAt < end && v.Source.IsAudibleNow(v)) _order.Add(v);
        _order.Sort(static (a, b) =>
        {
            var p = a.Source.Priority.CompareTo(b.Source.Priority);
            if (p != 0) return p;
            var g = b.Gain.CompareTo(a.Gain);
            return g != 0 ? g : b.Order.CompareTo(a.Order);
        });
        for (var i = 0; i < _order.Count; i++) _order[i].Heard = audible && i < _maxVoices;

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Started)
            {
                if (v.StartAt >= end) { v.Heard = false; continue; }
            }
            Play(v, buffer, frames, rate, channels);
            v.Heard = false;
            if (v.Finished)
            {
                _voices.RemoveAt(i);
                v.Source.VoiceEnded(v);
            }
        }
        _clock = end;
    }

    void Play(Voice v, Span<float> buffer, int frames, int rate, int channels)
    {
        var first = 0;
        if (!v.Started)
        {
            first = Math.Clamp((int)Math.Ceiling((v.StartAt - _clock) * rate - 1e-9), 0, frames);
            v.Started = true;
            _started.Add(new AudioPlayEvent(v.Clip.Name, v.Source, _clock + first / (double)rate, v.Source.Pitch, v.Gain, v.OneShot));
        }
        var clip = v.Clip;
        var len = clip.Samples;
        var step = v.Source.Pitch * clip.Frequency / (double)rate;
        if (step <= 0) return;
        var loop = v.Loops;
        var n = frames - first;
        if (!v.Heard)
        {
            // Not heard: keep time moving so it ends (or loops) when it would have.
            v.Position += step * n;
            if (v.Position >= len)
            {
                if (loop) v.Position %= len;
                else v.Finished = true;
            }
            return;
        }

        var data = clip.Data;
        var gain = v.Gain;
        var cc = clip.Channels;
        var pos = v.Position;
        for (var f = first; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!loop) { v.Finished = true; break; }
                pos %= len;
            }
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            var o = f * channels;
            if (cc == 1)
            {
                var s = (data[i0] + (data[i1] - data[i0]) * t) * gain;
                buffer[o] += s;
                if (channels == 2) buffer[o + 1] += s;
            }
            else
            {
                var l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                var r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                if (channels == 2) { buffer[o] += l * gain; buffer[o + 1] += r * gain; }
                else buffer[o] += (l + r) * 0.5f * gain;
            }
            pos += step;
        }
        if (!v.Finished && pos >= len && !loop) v.Finished = true;
        v.Position = pos;
    }

    internal Voice AddVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double delaySeconds)
    {
        var v = new Voice(source, clip, oneShot, volumeScale) { StartAt = _clock + Math.Max(0, delaySeconds), Order = _nextOrder++ };
        _voices.Add(v);
        return v;
    }

    internal void RemoveVoice(Voice v) => _voices.Remove(v);

    /// <summary>One sound being played by a source: its main clip or a one-shot.</summary>
    internal sealed class Voice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly bool OneShot = oneShot;
        public readonly float VolumeScale = volumeScale;
        public double StartAt;
        public long Order;
        public double Position;
        public bool Started;
        public bool Finished;
        public bool Heard;

        public bool Loops => !OneShot && Source.Loop;
        public float Gain => Source.Volume * VolumeScale * (Source.OutputGroup?.Volume ?? 1f);
    }
}
