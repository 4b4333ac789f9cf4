namespace Menagerie.Engine;

/// <summary>
/// Plays clips on the mixer: one main clip (<see cref="Play"/>, <see cref="PlayDelayed"/>, optionally looping) and
/// any number of overlapping one-shots. Volume, pitch and mute act at once, on one-shots too. Delays run in audio
/// time, which is real time: pausing the game does not hold a delayed start back.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    int _priority = 128;
    AudioMixer? _mixer;
    AudioMixer.Voice? _main;
    readonly List<AudioMixer.Voice> _oneShots = new();

    /// <summary>The mixer this source plays on (the host's mixer unless set).</summary>
    public AudioMixer Mixer
    {
        get => _mixer ??= AudioMixer.Current;
        set
        {
            if (_mixer == value) return;
            Stop();
            _mixer = value;
        }
    }

    /// <summary>The main clip. Changing it stops the main clip (one-shots play on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            lock (Mixer.Gate)
            {
                if (_main != null) { Mixer.RemoveVoice(_main); _main = null; }
                _clip = value;
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>Playback speed and so pitch, 0..3 (1 normal, 2 an octave up). 0 holds the sound.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0f, 3f); }

    public bool Loop { get; set; }

    /// <summary>The group whose volume scales this source as well (music, effects); none plays at the source's own volume.</summary>
    public AudioGroup? OutputGroup { get; set; }

    /// <summary>Silences the source; playback goes on unheard, so unmuting resumes where it would be.</summary>
    public bool Mute { get; set; }

    /// <summary>0 (most important) to 256; when voices run out the least important are not heard.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Starts the main clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether the main clip plays (or waits for its delayed start) or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_mixer == null) return false;
            lock (_mixer.Gate) return _main != null || _oneShots.Count > 0;
        }
    }

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time
    {
        get
        {
            if (_mixer == null || _clip == null) return 0f;
            lock (_mixer.Gate) return _main == null ? 0f : (float)(_main.Position / _clip.Frequency);
        }
        set
        {
            if (_clip == null) return;
            lock (Mixer.Gate)
                if (_main != null) _main.Position = Math.Clamp(value * (double)_clip.Frequency, 0, _clip.Samples - 1);
        }
    }

    /// <summary>Position of the main clip in sample frames.</summary>
    public int TimeSamples
    {
        get
        {
            if (_mixer == null) return 0;
            lock (_mixer.Gate) return _main == null ? 0 : (int)_main.Position;
        }
    }

    /// <summary>Plays the main clip from the start (restarting it if it plays).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the main clip from the start after <paramref name="delaySeconds"/> of audio (real) time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var mixer = Mixer;
        lock (mixer.Gate)
        {
            if (_main != null) mixer.RemoveVoice(_main);
            _main = mixer.AddVoice(this, _clip, oneShot: false, 1f, float.IsNaN(delaySeconds) ? 0 : delaySeconds);
        }
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var mixer = Mixer;
        lock (mixer.Gate) _oneShots.Add(mixer.AddVoice(this, clip, oneShot: true, Mathf.Clamp01(volumeScale), 0));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_mixer == null) return;
        lock (_mixer.Gate)
        {
            if (_main != null) { _mixer.RemoveVoice(_main); _main = null; }
            foreach (var v in _oneShots) _mixer.RemoveVoice(v);
            _oneShots.Clear();
        }
    }

    internal bool IsAudibleNow(AudioMixer.Voice v) => !Mute && v.Gain > 0f && _pitch > 0f;

    /// <summary>Called by the mixer (under its lock) when a voice has played to its end.</summary>
    internal void VoiceEnded(AudioMixer.Voice v)
    {
        if (_main == v) _main = null;
        else _oneShots.Remove(v);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}

/// <summary>
/// A volume shared by many sources, such as all music or all effects: a player's volume slider sets it, and the
/// sources' own volumes (fades, per-sound levels) stay as the game sets them.
/// </summary>
public sealed class AudioGroup(string name)
{
    float _volume = 1f;

    public string Name { get; } = name;

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
}
