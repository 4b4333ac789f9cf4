using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The consent screen runs before the sound manager exists, so it plays its own clicks: it asks for the game's
/// clips (made on a worker thread, or read from the cache) as soon as the screen opens and plays one when it is ready.
/// </summary>
public sealed class ConsentSounds : Component
{
    public const string TickClip = "ui/button_click";
    public const string PlayClip = "ui/contents_woosh";

    Task<IReadOnlyList<AudioClip>>? _clips;
    AudioSource? _source;

    protected override void Awake()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.Volume = 0.8f;
        _clips = GameSounds.LoadInBackground(Application.CacheFolder(SoundCache.FolderName));
    }

    /// <summary>Whether the clips are made and a press will be heard.</summary>
    public bool Ready => _clips is { IsCompletedSuccessfully: true };

    /// <summary>Plays a clip by name; while the clips are still being made the press stays silent.</summary>
    public void Play(string clipName)
    {
        if (_source == null || _clips is not { IsCompletedSuccessfully: true } ready) return;
        foreach (var clip in ready.Result)
            if (clip.Name == clipName) { _source.PlayOneShot(clip); return; }
    }
}
