using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Plays the music and every sound effect. One instance lives on "0.StartScene" and survives every scene change.
/// It owns a music source, a source for menu sounds, one for battle-stage sounds and one per family of unit sounds.
/// Unit sounds are rate-limited per family: while a family is playing or resting, its further requests are dropped,
/// so dozens of units fighting at once do not stack the same sound.
/// </summary>
public sealed partial class SoundManager : Component
{
    public enum BGMType { Mainmenu = 0, BattleReady = 1, BattleStart = 2 }

    public enum MainSFXType
    {
        Button = 0, SubClick = 1, CloseClick = 2, Gold = 3, GemSound = 4, GemUsing = 5, Upgrade = 6, QuestReward = 7,
        ContentsWoosh = 8, ContentsUnlock = 9, BoxStart = 10, BoxMiddle = 11, BoxLast = 12, EpicReward = 13,
    }

    public enum BattleStageSFXType { BattleStartClip = 0, UnitPut = 1, UnitMerge = 2, GameVictory = 3, GameDefeat = 4, UnitFound = 5 }

    /// <summary>The single instance (one per host).</summary>
    public static SoundManager? instance { get => Instance.Value; set => Instance.Value = value; }
    static readonly HostLocal<SoundManager?> Instance = new();

    /// <summary>
    /// Where the parameterless mute switches read the player's saved flags; the game manager sets it once the player
    /// record is loaded.
    /// </summary>
    public static Func<(bool bgm, bool sfx)>? MuteSource { get => Mute.Value; set => Mute.Value = value; }
    static readonly HostLocal<Func<(bool bgm, bool sfx)>?> Mute = new();

    public GameManager? gm;

    /// <summary>Music volume; <see cref="DefaultMusicVolume"/> is the same after scaling and is restored before every music start.</summary>
    public float MusicVolume, DefaultMusicVolume, UISFXVolume;

    /// <summary>A percentage added to every volume once when the manager wakes.</summary>
    public float SoundTotalVariable;

    public AudioClip? MainMenuMusicClip, BattleReadyClip, BattleMusicClip;
    public AudioSource? BGMSource;

    public AudioClip? ButtonClickClip, SubButtonClickClip, CloseButtonClip, GemClip, GemUsingClip, UpgradeClip, QuestRewardClip,
        ContentsWooshClip, ContentsUnlockClip, BoxStartClip, BoxMiddleClip, BoxLastClip, EpicRewardClip;
    public AudioSource? Main_SFX_Source;

    public AudioClip? BattleStartClip, UnitPutClip, UnitMergeClip, GameVictoryClip, GameDefeatClip, UnitFoundClip;
    public AudioSource? Battle_SFX_Source;

    public AudioSetting audioSetting = new();

    public List<AudioClip?> Animal_GrowlClipList = new();
    public List<AudioClip?> Animal_NormalClipsList = new();
    public List<AudioClip?> Animal_ChargingClipList = new();
    public List<AudioClip?> HumanClipList = new();
    public List<AudioClip?> Human_ExplosionList = new();
    public List<AudioClip?> Human_AnimalGrolwList = new();

    /// <summary>Every family source, for muting.</summary>
    public List<AudioSource> unitsSourceTotalList = new();

    public List<AudioClip?> EpicAnimal_GrowlClipList = new();
    public List<AudioClip?> EpicAnimal_SkillClipList = new();

    /// <summary>Index 0: a music fade runs; 1 to 10: a unit sound family is closed; 11 unused.</summary>
    public List<bool> CrunningList = new();

    /// <summary>Volume lost per second by a music fade.</summary>
    public float BgmFadeSpeed;

    readonly Random _rng = new(9151);
    readonly Dictionary<string, string> _clipNames = new();
    readonly Dictionary<string, List<string>> _clipListNames = new();
    readonly HashSet<string> _reported = new();
    Coroutine? _fade;
    bool _settingsApplied;

    /// <summary>
    /// Takes the designer values: volumes, fade speed, the families and the clip names. Call it before the manager
    /// wakes (the scene builder does); otherwise it wakes with the shipped settings. Clips already assigned stay.
    /// </summary>
    public void ApplySettings(SoundSettings settings)
    {
        _settingsApplied = true;
        MusicVolume = settings.MusicVolume;
        UISFXVolume = settings.UISFXVolume;
        SoundTotalVariable = settings.SoundTotalVariable;
        BgmFadeSpeed = settings.BgmFadeSpeed;
        foreach (var name in AudioSetting.FamilyNames)
        {
            var from = settings.Families[name];
            var to = audioSetting[name];
            to.Priority = from.Priority;
            to.DefaultVolume = from.DefaultVolume;
            to.MinDelay = from.MinDelay;
            to.MaxDelay = from.MaxDelay;
            to.Flag = from.Flag;
            to.MinPitch = from.MinPitch;
            to.MaxPitch = from.MaxPitch;
        }
        foreach (var (field, clip) in settings.Clips) _clipNames[field] = clip;
        foreach (var (field, names) in settings.ClipLists) _clipListNames[field] = names.ToList();
        LoadClips();
    }

    /// <summary>Fills every clip still missing from the clip library, by the names of the settings; assigned clips stay.</summary>
    public void LoadClips()
    {
        foreach (var (field, name) in _clipNames)
        {
            ref var slot = ref ClipField(field);
            slot ??= AudioClipLibrary.Get(name);
        }
        foreach (var (field, names) in _clipListNames)
        {
            // A list assigned by the content keeps its length; an empty one takes the named entries.
            var list = ClipList(field);
            if (list.Count == 0) list.AddRange(names.Select(_ => (AudioClip?)null));
            for (var i = 0; i < Math.Min(list.Count, names.Count); i++) list[i] ??= AudioClipLibrary.Get(names[i]);
        }
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        gm = GameManager.instance;
        if (!_settingsApplied)
        {
            try { ApplySettings(SoundSettings.Load()); }
            catch (InvalidDataException e) { Log.Error(e.Message); }
        }
        VolumeDefault();
        SourceMakerDefault();
        CrunningList = Enumerable.Repeat(false, 12).ToList();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void VolumeDefault()
    {
        var a = SoundTotalVariable / 100f + 1f;
        MusicVolume *= a;
        UISFXVolume *= a;
        foreach (var f in audioSetting.All) f.DefaultVolume *= a;
    }

    void SourceMakerDefault()
    {
        DefaultMusicVolume = MusicVolume;
        VolumeSettings.Load();
        BGMSource = NewSource(MusicVolume, 1);
        BGMSource.Loop = true;
        BGMSource.OutputGroup = VolumeSettings.Music;
        Battle_SFX_Source = NewSource(UISFXVolume, 2);
        Main_SFX_Source = NewSource(UISFXVolume, 3);
        unitsSourceTotalList.Clear();
        foreach (var f in new[]
                 {
                     audioSetting.AnimalNormalAttacks, audioSetting.AnimalGrolws, audioSetting.AnimalChargingAttacks, audioSetting.EpicSkills,
                     audioSetting.Army_Explosion, audioSetting.Army_Tank, audioSetting.Army_Roket, audioSetting.Army_Sniper,
                     audioSetting.Army_Rifle, audioSetting.Polices, audioSetting.ForestHumans,
                 })
        {
            f.targetSource = NewSource(f.DefaultVolume, f.Priority);
            unitsSourceTotalList.Add(f.targetSource);
        }
    }

    AudioSource NewSource(float volume, int priority)
    {
        var s = AddComponent<AudioSource>();
        s.OutputGroup = VolumeSettings.Effects;
        s.PlayOnAwake = false;
        s.Loop = false;
        s.Volume = volume;
        s.Priority = priority;
        return s;
    }

    /// <summary>An amount with the overall percentage added.</summary>
    public float GetVariableVolum(float origin) => origin * (1f + SoundTotalVariable / 100f);

    // ----- music -----

    /// <summary>
    /// Plays a music piece after a delay. The menu and battle-ready pieces go on undisturbed when already playing;
    /// the battle piece always restarts. A running fade is called off, so the new music is not faded out by it.
    /// </summary>
    public void BGMPlay(BGMType targetType, float targetDelay)
    {
        if (BGMSource == null) return;
        var clip = targetType switch
        {
            BGMType.Mainmenu => Clip(ref MainMenuMusicClip, nameof(MainMenuMusicClip)),
            BGMType.BattleReady => Clip(ref BattleReadyClip, nameof(BattleReadyClip)),
            _ => Clip(ref BattleMusicClip, nameof(BattleMusicClip)),
        };
        CancelFade();
        BGMSource.Volume = DefaultMusicVolume;
        // Same piece already set: it goes on, but a stopped one is started again rather than left silent.
        if (targetType is BGMType.Mainmenu or BGMType.BattleReady && clip != null && BGMSource.Clip == clip && BGMSource.IsPlaying) return;
        BGMSource.Stop();
        BGMSource.Clip = clip;
        if (clip != null) BGMSource.PlayDelayed(targetDelay);
    }

    public void BGMStop() => BGMSource?.Stop();

    /// <summary>Fades the music out at <see cref="BgmFadeSpeed"/> and stops it, then restores its volume.</summary>
    public void BGMFadeStop()
    {
        if (CrunningList.Count == 0 || CrunningList[0] || BGMSource == null || !GameObject.ActiveInHierarchy) return;
        _fade = StartCoroutine(BgmFade());
    }

    IEnumerator BgmFade()
    {
        CrunningList[0] = true;
        var remembered = MusicVolume;
        while (true)
        {
            if (BGMSource!.Volume <= 0f)
            {
                BGMSource.Stop();
                CrunningList[0] = false;
                BGMSource.Volume = remembered;
                _fade = null;
                yield break;
            }
            BGMSource.Volume -= Time.deltaTime * BgmFadeSpeed;
            yield return null;
        }
    }

    void CancelFade()
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
        if (CrunningList.Count > 0) CrunningList[0] = false;
    }

    /// <summary>Stops every routine of the manager and opens every family; the music stops too unless kept.</summary>
    public void SoundDefault(bool mainTainBgm)
    {
        StopAllCoroutines();
        _fade = null;
        for (var i = 0; i < CrunningList.Count; i++) CrunningList[i] = false;
        if (!mainTainBgm) BGMSource?.Stop();
    }

    // ----- menu and battle-stage sounds (never limited) -----

    public void MainMenuSFXPlay(MainSFXType targetType)
    {
        var clip = targetType switch
        {
            MainSFXType.SubClick => Clip(ref SubButtonClickClip, nameof(SubButtonClickClip)),
            MainSFXType.CloseClick => Clip(ref CloseButtonClip, nameof(CloseButtonClip)),
            MainSFXType.GemSound => Clip(ref GemClip, nameof(GemClip)),
            MainSFXType.GemUsing => Clip(ref GemUsingClip, nameof(GemUsingClip)),
            MainSFXType.Upgrade => Clip(ref UpgradeClip, nameof(UpgradeClip)),
            MainSFXType.QuestReward => Clip(ref QuestRewardClip, nameof(QuestRewardClip)),
            MainSFXType.ContentsWoosh => Clip(ref ContentsWooshClip, nameof(ContentsWooshClip)),
            MainSFXType.ContentsUnlock => Clip(ref ContentsUnlockClip, nameof(ContentsUnlockClip)),
            MainSFXType.BoxStart => Clip(ref BoxStartClip, nameof(BoxStartClip)),
            MainSFXType.BoxMiddle => Clip(ref BoxMiddleClip, nameof(BoxMiddleClip)),
            MainSFXType.BoxLast => Clip(ref BoxLastClip, nameof(BoxLastClip)),
            MainSFXType.EpicReward => Clip(ref EpicRewardClip, nameof(EpicRewardClip)),
            // Button, Gold and anything else: the plain click.
            _ => Clip(ref ButtonClickClip, nameof(ButtonClickClip)),
        };
        Main_SFX_Source?.PlayOneShot(clip);
    }

    public void BattleStageSFXPlay(BattleStageSFXType targetType)
    {
        var clip = targetType switch
        {
            BattleStageSFXType.BattleStartClip => Clip(ref BattleStartClip, nameof(BattleStartClip)),
            BattleStageSFXType.UnitMerge => Clip(ref UnitMergeClip, nameof(UnitMergeClip)),
            BattleStageSFXType.GameVictory => Clip(ref GameVictoryClip, nameof(GameVictoryClip)),
            BattleStageSFXType.GameDefeat => Clip(ref GameDefeatClip, nameof(GameDefeatClip)),
            BattleStageSFXType.UnitFound => Clip(ref UnitFoundClip, nameof(UnitFoundClip)),
            _ => Clip(ref UnitPutClip, nameof(UnitPutClip)),
        };
        Battle_SFX_Source?.PlayOneShot(clip);
    }

    // ----- unit sounds (one per family at a time) -----

    public void AnimalNormalAttackSound()
        => LimitedOneShot(audioSetting.AnimalNormalAttacks, () => RandomEntry(Animal_NormalClipsList, nameof(Animal_NormalClipsList)));

    public void AnimalChargingAttackSound()
        => LimitedOneShot(audioSetting.AnimalChargingAttacks, () => RandomEntry(Animal_ChargingClipList, nameof(Animal_ChargingClipList)));

    /// <summary>A unit's growl by its race (<see cref="GameManager.UnitRace"/> number) and level.</summary>
    public void UnitGrowlSound(int GrobalIndex, int LocalIndex)
    {
        var family = audioSetting.AnimalGrolws;
        if (!IsOpen(family)) return;
        var clip = GrobalIndex switch
        {
            (int)GameManager.UnitRace.Animal => Entry(Animal_GrowlClipList, nameof(Animal_GrowlClipList), LocalIndex),
            (int)GameManager.UnitRace.Human => Entry(Human_AnimalGrolwList, nameof(Human_AnimalGrolwList), LocalIndex),
            (int)GameManager.UnitRace.EpicAnimal => Entry(EpicAnimal_GrowlClipList, nameof(EpicAnimal_GrowlClipList), LocalIndex),
            _ => null,
        };
        if (clip == null) return;
        StartCoroutine(GrowlC(family, clip));
    }

    IEnumerator GrowlC(AudioSettingData family, AudioClip clip)
    {
        CrunningList[family.Flag] = true;
        yield return new WaitForSeconds(Range(0.05f, 0.2f));
        family.targetSource!.Pitch = Range(family.MinPitch, family.MaxPitch);
        family.targetSource.PlayOneShot(clip);
        yield return new WaitForSeconds(Range(family.MinDelay, family.MaxDelay));
        CrunningList[family.Flag] = false;
    }

    public void GunFireSound_Forest(int SoundIndex) => HumanShot(audioSetting.ForestHumans, SoundIndex);
    public void GunFireSound_Police(int SoundIndex) => HumanShot(audioSetting.Polices, SoundIndex);
    public void RifleFireSound(int SoundIndex) => HumanShot(audioSetting.Army_Rifle, SoundIndex);
    public void SniperFireSound(int SoundIndex) => HumanShot(audioSetting.Army_Sniper, SoundIndex);
    public void RoketFireSound(int soundIndex) => HumanShot(audioSetting.Army_Roket, soundIndex);
    public void TankFireSound(int soundIndex) => HumanShot(audioSetting.Army_Tank, soundIndex);

    public void ExplosionFireSound(int soundIndex)
        => LimitedOneShot(audioSetting.Army_Explosion, () => Entry(Human_ExplosionList, nameof(Human_ExplosionList), soundIndex));

    public void epicSkillSound(int soundIndex)
        => LimitedOneShot(audioSetting.EpicSkills, () => Entry(EpicAnimal_SkillClipList, nameof(EpicAnimal_SkillClipList), soundIndex));

    /// <summary>A ranged human's shot by its level, which is also the index of its clip.</summary>
    public void HumanFireSound(int LocalIndex)
    {
        switch (LocalIndex)
        {
            case >= 0 and <= 2: GunFireSound_Forest(LocalIndex); break;
            case >= 3 and <= 6: GunFireSound_Police(LocalIndex); break;
            case 7: RifleFireSound(7); break;
            case 8: SniperFireSound(8); break;
            case 9: RoketFireSound(9); break;
            case 10: TankFireSound(10); break;
            case > 10: HeavyWeaponSound(LocalIndex); break;
        }
    }

    /// <summary>
    /// Our human table goes past level 10 (heavy gunners, rocket troops, missile launchers, tanks): those shots take
    /// the family of their weapon, so the strongest shooters are not the silent ones. A level with no row plays nothing.
    /// </summary>
    void HeavyWeaponSound(int level)
    {
        var infos = GameManager.instance?.UnitGameDataList.ElementAtOrDefault((int)GameManager.UnitRace.Human)?.TemplateInfoList;
        var weapon = infos?.ElementAtOrDefault(level)?.WeaponType;
        switch (weapon)
        {
            case "Bullet" or "Vulcan": RifleFireSound(level); break;
            case "Laser": SniperFireSound(level); break;
            case "RoketLauncer" or "Seeker": RoketFireSound(level); break;
            case "TankBullet": TankFireSound(level); break;
        }
    }

    public void Human_ExplosionSound(int ExplosionIndex) => ExplosionFireSound(ExplosionIndex);

    public void EpicSkillSound(int soundIndex) => epicSkillSound(soundIndex);

    void HumanShot(AudioSettingData family, int index)
        => LimitedOneShot(family, () => Entry(HumanClipList, nameof(HumanClipList), index));

    /// <summary>
    /// Plays once on the family's source and closes the family for its rest, all within the request, so a second
    /// request in the same frame already finds it closed. Nothing to play leaves the family open.
    /// </summary>
    void LimitedOneShot(AudioSettingData family, Func<AudioClip?> pick)
    {
        if (!IsOpen(family)) return;
        var clip = pick();
        if (clip == null) return;
        StartCoroutine(SoundLimitGeneric(family, clip));
    }

    IEnumerator SoundLimitGeneric(AudioSettingData family, AudioClip clip)
    {
        if (CrunningList[family.Flag]) yield break;
        CrunningList[family.Flag] = true;
        family.targetSource!.Pitch = Range(family.MinPitch, family.MaxPitch);
        family.targetSource.PlayOneShot(clip);
        yield return new WaitForSeconds(Range(family.MinDelay, family.MaxDelay));
        CrunningList[family.Flag] = false;
    }

    bool IsOpen(AudioSettingData family)
        => family.Flag is >= 1 and <= 10 && CrunningList.Count > family.Flag && !CrunningList[family.Flag]
           && family.targetSource != null && GameObject.ActiveInHierarchy;

    // ----- mute switches -----

    /// <summary>Applies the player's saved music flag (read through <see cref="MuteSource"/>).</summary>
    public void SetBGMMute()
    {
        if (MuteSource != null) SetBGMMute(MuteSource().bgm);
    }

    /// <summary>Applies the player's saved effects flag (read through <see cref="MuteSource"/>).</summary>
    public void SetSFXMute()
    {
        if (MuteSource != null) SetSFXMute(MuteSource().sfx);
    }

    /// <summary>The music is muted exactly when <paramref name="muted"/>.</summary>
    public void SetBGMMute(bool muted)
    {
        if (BGMSource != null) BGMSource.Mute = muted;
    }

    /// <summary>The menu, battle-stage and every unit family source are muted exactly when <paramref name="muted"/>; the music is not touched.</summary>
    public void SetSFXMute(bool muted)
    {
        if (Main_SFX_Source != null) Main_SFX_Source.Mute = muted;
        if (Battle_SFX_Source != null) Battle_SFX_Source.Mute = muted;
        foreach (var s in unitsSourceTotalList) s.Mute = muted;
    }

    /// <summary>The start-up sound step: both saved mute switches applied.</summary>
    public void ApplyMuteSettings()
    {
        SetBGMMute();
        SetSFXMute();
    }

    // ----- clips -----

    float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    AudioClip? Clip(ref AudioClip? field, string fieldName)
    {
        if (field != null) return field;
        if (_clipNames.TryGetValue(fieldName, out var name)) field = AudioClipLibrary.Get(name);
        if (field == null) ReportMissing(fieldName, name);
        return field;
    }

    AudioClip? Entry(List<AudioClip?> list, string listName, int index)
    {
        if (index < 0 || index >= list.Count)
        {
            if (_reported.Add($"{listName}[{index}]"))
                Log.Error($"Sound index {index} is outside {listName} ({list.Count} clips); nothing plays.");
            return null;
        }
        var clip = list[index];
        if (clip != null) return clip;
        string? name = null;
        if (_clipListNames.TryGetValue(listName, out var names) && index < names.Count)
        {
            name = names[index];
            clip = list[index] = AudioClipLibrary.Get(name);
        }
        if (clip == null) ReportMissing($"{listName}[{index}]", name);
        return clip;
    }

    AudioClip? RandomEntry(List<AudioClip?> list, string listName)
    {
        if (list.Count == 0)
        {
            if (_reported.Add(listName)) Log.Info($"Sound list {listName} is empty; nothing plays.");
            return null;
        }
        return Entry(list, listName, _rng.Next(list.Count));
    }

    void ReportMissing(string what, string? name)
    {
        if (!_reported.Add(what)) return;
        Log.Info(name == null
            ? $"Sound clip for {what} is not set; nothing plays."
            : $"Sound clip '{name}' for {what} is not loaded; nothing plays.");
    }

    ref AudioClip? ClipField(string field)
    {
        switch (field)
        {
            case nameof(MainMenuMusicClip): return ref MainMenuMusicClip;
            case nameof(BattleReadyClip): return ref BattleReadyClip;
            case nameof(BattleMusicClip): return ref BattleMusicClip;
            case nameof(ButtonClickClip): return ref ButtonClickClip;
            case nameof(SubButtonClickClip): return ref SubButtonClickClip;
            case nameof(CloseButtonClip): return ref CloseButtonClip;
            case nameof(GemClip): return ref GemClip;
            case nameof(GemUsingClip): return ref GemUsingClip;
            case nameof(UpgradeClip): return ref UpgradeClip;
            case nameof(QuestRewardClip): return ref QuestRewardClip;
            case nameof(ContentsWooshClip): return ref ContentsWooshClip;
            case nameof(ContentsUnlockClip): return ref ContentsUnlockClip;
            case nameof(BoxStartClip): return ref BoxStartClip;
            case nameof(BoxMiddleClip): return ref BoxMiddleClip;
            case nameof(BoxLastClip): return ref BoxLastClip;
            case nameof(EpicRewardClip): return ref EpicRewardClip;
            case nameof(BattleStartClip): return ref BattleStartClip;
            case nameof(UnitPutClip): return ref UnitPutClip;
            case nameof(UnitMergeClip): return ref UnitMergeClip;
            case nameof(GameVictoryClip): return ref GameVictoryClip;
            case nameof(GameDefeatClip): return ref GameDefeatClip;
            case nameof(UnitFoundClip): return ref UnitFoundClip;
            default: throw new ArgumentException($"No clip field '{field}'.");
        }
    }

    List<AudioClip?> ClipList(string field) => field switch
    {
        nameof(Animal_GrowlClipList) => Animal_GrowlClipList,
        nameof(Animal_NormalClipsList) => Animal_NormalClipsList,
        nameof(Animal_ChargingClipList) => Animal_ChargingClipList,
        nameof(HumanClipList) => HumanClipList,
        nameof(Human_ExplosionList) => Human_ExplosionList,
        nameof(Human_AnimalGrolwList) => Human_AnimalGrolwList,
        nameof(EpicAnimal_GrowlClipList) => EpicAnimal_GrowlClipList,
        nameof(EpicAnimal_SkillClipList) => EpicAnimal_SkillClipList,
        _ => throw new ArgumentException($"No clip list '{field}'."),
    };
}
