using System.Diagnostics;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Every sound and tune of the game, synthesised in code under the names "Sound/AudioSetting.json" gives the sound
/// manager. Synthesis runs once per process, clips in parallel; each clip is deterministic on its own, so the
/// result is the same whatever the order of the threads.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>How loud a clip is made: never above its peak, and no louder on average than its RMS (dBFS).</summary>
    readonly record struct Level(float Peak, float RmsDb);

    /// <summary>How a clip is made: its name, its recipe, its level and whether it loops.</summary>
    sealed record Recipe(string Name, Func<float[]> Make, Level Level, bool Loop);

    // Peaks stay well under full scale. The RMS cap evens out loudness: a held whistle is not allowed to blare
    // while a gunshot, all attack, still reaches its peak.
    static readonly Level Click = new(0.5f, -24f), Soft = new(0.65f, -20f), Effect = new(0.8f, -16f), Big = new(0.9f, -14f),
        Music = new(0.8f, 0f);

    static readonly Recipe[] Catalogue = Build();

    static Recipe[] Build()
    {
        var list = new List<Recipe>
        {
            new("music/main_menu", () => MusicPieces.MainMenu().Render(), Music, true),
            new("music/battle_ready", () => MusicPieces.BattleReady().Render(), Music, true),
            new("music/battle", () => MusicPieces.Battle().Render(), Music, true),
            new("ui/button_click", InterfaceSounds.ButtonClick, Click, false),
            new("ui/sub_button_click", InterfaceSounds.SubButtonClick, Click with { Peak = 0.4f }, false),
            new("ui/close_button", InterfaceSounds.CloseButton, Click, false),
            new("ui/gem", InterfaceSounds.Gem, Effect, false),
            new("ui/gem_using", InterfaceSounds.GemUsing, Effect, false),
            new("ui/upgrade", InterfaceSounds.Upgrade, Effect, false),
            new("ui/quest_reward", InterfaceSounds.QuestReward, Effect, false),
            new("ui/contents_woosh", InterfaceSounds.ContentsWoosh, Soft, false),
            new("ui/contents_unlock", InterfaceSounds.ContentsUnlock, Effect, false),
            new("ui/box_start", InterfaceSounds.BoxStart, Effect, false),
            new("ui/box_middle", InterfaceSounds.BoxMiddle, Effect, false),
            new("ui/box_last", InterfaceSounds.BoxLast, Big, false),
            new("ui/epic_reward", InterfaceSounds.EpicReward, Big, false),
            new("battle/battle_start", InterfaceSounds.BattleStart, Big, false),
            new("battle/unit_put", InterfaceSounds.UnitPut, Soft, false),
            new("battle/unit_merge", InterfaceSounds.UnitMerge, Effect, false),
            new("battle/victory", InterfaceSounds.GameVictory, Big, false),
            new("battle/defeat", InterfaceSounds.GameDefeat, Big, false),
            new("battle/unit_found", InterfaceSounds.UnitFound, Effect, false),
        };
        void Series(string prefix, Func<float[]>[] makes, Level level)
        {
            for (var i = 0; i < makes.Length; i++) list.Add(new Recipe($"{prefix}_{i}", makes[i], level, false));
        }
        Series("unit/animal_growl", UnitSounds.AnimalGrowls, Effect);
        Series("unit/animal_attack", UnitSounds.AnimalAttacks, Effect);
        Series("unit/animal_charging", UnitSounds.AnimalCharges, Big);
        Series("unit/human_fire", UnitSounds.HumanAttacks, Effect);
        Series("unit/explosion", UnitSounds.Explosions, Big);
        Series("unit/human_growl", UnitSounds.HumanCries, Effect);
        Series("unit/epic_growl", UnitSounds.EpicGrowls, Big);
        Series("unit/epic_skill", UnitSounds.EpicSkills, Big);
        return list.ToArray();
    }

    /// <summary>Every clip name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Catalogue.Select(r => r.Name).ToArray();

    /// <summary>Whether the named clip is a music loop (its end leads straight into its start).</summary>
    public static bool IsLoop(string name) => Catalogue.Any(r => r.Name == name && r.Loop);

    static readonly object Gate = new();
    static AudioClip[]? _clips;

    /// <summary>Wall time taken to make (or read back) <see cref="Clips"/>, and whether they came from the cache.</summary>
    public static TimeSpan LoadTime { get; private set; }
    public static bool LoadedFromCache { get; private set; }

    /// <summary>Every clip, synthesised on first use and kept for the rest of the process.</summary>
    public static IReadOnlyList<AudioClip> Clips => Load(null);

    /// <summary>
    /// Every clip, read from the WAV cache in <paramref name="cacheFolder"/> when it is whole and was made by this
    /// build, otherwise synthesised and written there; kept for the rest of the process.
    /// </summary>
    public static IReadOnlyList<AudioClip> Load(string? cacheFolder)
    {
        lock (Gate)
        {
            if (_clips != null) return _clips;
            // Timed for the start-up log line only.
#pragma warning disable RS0030
            var watch = Stopwatch.StartNew();
            var fromCache = false;
            _clips = cacheFolder == null
                ? Synthesize()
                : SoundCache.LoadOrMake(cacheFolder, SoundCache.Fingerprint, Names, Synthesize, out fromCache);
            LoadTime = watch.Elapsed;
#pragma warning restore RS0030
            LoadedFromCache = fromCache;
            Log.Info($"Sounds: {_clips.Length} clips {(fromCache ? "read from the cache" : "synthesised")} in {LoadTime.TotalMilliseconds:0} ms.");
            return _clips;
        }
    }

    /// <summary>All cores but one: the game's own thread keeps a core while the sounds are made behind it.</summary>
    internal static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };

    /// <summary>Synthesises every clip afresh (the benchmark measures this).</summary>
    public static AudioClip[] Synthesize()
    {
        var clips = new AudioClip[Catalogue.Length];
        Parallel.For(0, Catalogue.Length, Workers, i => clips[i] = Make(Catalogue[i]));
        return clips;
    }

    /// <summary>Synthesises one clip by name afresh.</summary>
    public static AudioClip Synthesize(string name)
        => Make(Catalogue.FirstOrDefault(r => r.Name == name) ?? throw new ArgumentException($"No sound named '{name}'."));

    static AudioClip Make(Recipe r)
    {
        var s = r.Make();
        if (!r.Loop)
        {
            // A loop must stay periodic; one-shots lose any offset and start and end at rest.
            Dsp.RemoveDc(s);
            s = Dsp.TrimTail(s, 60f);
            Dsp.Fade(s, 0.001f, 0.005f);
        }
        foreach (var v in s)
            if (!float.IsFinite(v)) throw new InvalidOperationException($"Sound '{r.Name}' came out with a sample that is not a number.");
        Dsp.Normalize(s, r.Level.Peak);
        if (!r.Loop)
        {
            var rms = Dsp.Rms(s);
            var cap = MathF.Pow(10f, r.Level.RmsDb / 20f);
            if (rms > cap)
                for (var i = 0; i < s.Length; i++) s[i] *= cap / rms;
        }
        // Kept at the 16 bits of the files, so a clip sounds the same synthesised, cached or exported.
        for (var i = 0; i < s.Length; i++) s[i] = WavFile.ToPcm16(s[i]) / 32768f;
        return new AudioClip(r.Name, s, 1, SampleRate);
    }

    static Task<IReadOnlyList<AudioClip>>? _background;

    /// <summary>Starts <see cref="Load"/> on a worker thread (once per process) and answers its task.</summary>
    public static Task<IReadOnlyList<AudioClip>> LoadInBackground(string? cacheFolder)
    {
        lock (Gate) return _background ??= Task.Run(() => Load(cacheFolder));
    }

    /// <summary>
    /// Fills the manager's clip fields and lists, by the names of its settings, with the game's clips. Call it where
    /// the sound manager is made. The clips are read from the cache folder or synthesised on a worker thread,
    /// so start-up does not wait for them; they are filled in on the first frame they are ready, and a sound asked
    /// for before that waits for them rather than being lost.
    /// </summary>
    public static void RegisterAll(SoundManager manager)
        => RegisterAll(manager, LoadInBackground(Application.CacheFolder(SoundCache.FolderName)));

    internal static void RegisterAll(SoundManager manager, Task<IReadOnlyList<AudioClip>> task)
    {
        if (task.IsCompleted)
        {
            Fill(manager, task);
            return;
        }
        foreach (var name in Names)
            AudioClipLibrary.RegisterLazy(name, () => Wait(task).First(c => c.Name == name));
        manager.StartCoroutine(FillWhenReady(manager, task));
    }

    static System.Collections.IEnumerator FillWhenReady(SoundManager manager, Task<IReadOnlyList<AudioClip>> task)
    {
        while (!task.IsCompleted) yield return null;
        Fill(manager, task);
    }

    static void Fill(SoundManager manager, Task<IReadOnlyList<AudioClip>> task)
    {
        foreach (var clip in Wait(task)) AudioClipLibrary.Register(clip);
        manager.LoadClips();
    }

    static IReadOnlyList<AudioClip> Wait(Task<IReadOnlyList<AudioClip>> task)
    {
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidOperationException($"The game's sounds could not be made: {e.Message}", e);
        }
    }

    /// <summary>The file an exported clip goes to, relative to the export folder ("music/battle.wav").</summary>
    public static string FileName(string clipName) => clipName.Replace('/', Path.DirectorySeparatorChar) + ".wav";

    /// <summary>
    /// Writes every clip as a 16-bit PCM WAV file under <paramref name="dir"/> (made if missing) and answers the
    /// files written. A folder that cannot be used fails with an <see cref="IOException"/> naming it.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string dir)
    {
        var root = Path.GetFullPath(dir);
        if (File.Exists(root)) throw new IOException($"Cannot export sounds to {root}: it is a file, not a folder.");
        var written = new List<string>();
        try
        {
            Directory.CreateDirectory(root);
            foreach (var clip in Clips)
            {
                var path = Path.Combine(root, FileName(clip.Name));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, WavFile.Encode(DataOf(clip)));
                written.Add(path);
            }
        }
        catch (UnauthorizedAccessException e) { throw new IOException($"Cannot export sounds to {root}: {e.Message}", e); }
        catch (IOException e) when (!e.Message.StartsWith("Cannot export", StringComparison.Ordinal))
        {
            throw new IOException($"Cannot export sounds to {root}: {e.Message}", e);
        }
        return written;
    }

    /// <summary>The samples of a clip.</summary>
    public static AudioClipData DataOf(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return new AudioClipData(data, clip.Channels, clip.Frequency);
    }
}
