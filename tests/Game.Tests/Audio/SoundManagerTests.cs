/*
 * Checks which clip the SoundManager plays, on which source, at what pitch and volume, and when it
 * refuses to play. Make builds a manager and applies the setup before it wakes, AllTones fills it
 * with clips named after their fields, and the recorder on the mixer notes what was started and
 * how loud the output was. Sounds come in families that close a gate for a rest after playing;
 * CrunningList holds these gates, with entry 0 standing for the music fade. Requests are made
 * directly and time is moved on by ticking the host, so the order of calls and waits in a test
 * matters.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.SoundManager;

namespace Menagerie.Tests.Audio;

public class SoundManagerTests : SoundManagerFixture
{
    [Fact]
    public void A_family_closed_for_its_rest_drops_requests_and_then_reopens()
    {
        var sm = Make(s =>
        {
            AllTones(s);
            // Equal limits turn the random rest into exactly half a second, so the waits below can
            // be placed around its end.
            s.audioSetting.AnimalNormalAttacks.MinDelay = s.audioSetting.AnimalNormalAttacks.MaxDelay = 0.5f;
        });
        sm.AnimalNormalAttackSound();
        // Dropped, not queued: the gate closed with the request before, and this one is not made
        // up for later.
        sm.AnimalNormalAttackSound();
        Assert.True(sm.CrunningList[1]);
        Seconds(0.25f);
        sm.AnimalNormalAttackSound();
        // 0.45 seconds in, the gate is still closed and only the first request has sounded. The
        // next wait passes 0.5 and opens it.
        Seconds(0.2f);
        Assert.Single(Played("attack"));
        Seconds(0.1f);
        Assert.False(sm.CrunningList[1]);
        sm.AnimalNormalAttackSound();
        Host.Tick(1 / 60f);
        Assert.Equal(2, Played("attack").Count);
    }

    [Fact]
    public void Forest_and_police_gunfire_share_a_gate_that_other_families_do_not()
    {
        // Level 0 is a forest shot, 3 a police shot and 7 an army rifle. The first closes the gate
        // that the second also needs, so the police shot is dropped, while the rifle has a gate of
        // its own.
        var sm = Make(AllTones);
        sm.HumanFireSound(0);
        sm.HumanFireSound(3);
        sm.HumanFireSound(7);
        Host.Tick(1 / 60f);
        Assert.Equal(["human0", "human7"], Recorder.Played.Select(e => e.ClipName).Order().ToArray());
        Assert.Same(sm.audioSetting.ForestHumans.targetSource, Played("human0")[0].Source);
        // The shared flag is what joins the two families: it is the index of their common gate in
        // CrunningList.
        Assert.Equal(4, sm.audioSetting.ForestHumans.Flag);
        Assert.Equal(4, sm.audioSetting.Polices.Flag);

        // Once the longest possible rest of the forest family is over, the police shot passes and
        // plays on its own family's source. The gate is shared, the source is not.
        Seconds(sm.audioSetting.ForestHumans.MaxDelay + 0.05f);
        sm.HumanFireSound(3);
        Host.Tick(1 / 60f);
        Assert.Same(sm.audioSetting.Polices.targetSource, Assert.Single(Played("human3")).Source);
    }

    /// <summary>
    /// Levels 0 to 2 are forest, 3 to 6 police, and 7 to 10 have one army family each. Level 11
    /// without a table and a negative level must stay silent without logging an error.
    /// </summary>
    [Theory]
    [InlineData(0, "ForestHumans")]
    [InlineData(2, "ForestHumans")]
    [InlineData(3, "Polices")]
    [InlineData(6, "Polices")]
    [InlineData(7, "Army_Rifle")]
    [InlineData(8, "Army_Sniper")]
    [InlineData(9, "Army_Roket")]
    [InlineData(10, "Army_Tank")]
    [InlineData(11, null)]
    [InlineData(-1, null)]
    public void A_human_shot_sounds_by_its_level(int level, string? family)
    {
        var sm = Make(AllTones);
        var before = GameManager.instance;
        GameManager.instance = null; // no table loaded: levels past 10 have no weapon to go by
        // The instance is static, so it is put back even when an assertion fails; otherwise later
        // tests would see the change.
        try { AssertShot(sm, level, family); }
        finally { GameManager.instance = before; }
    }

    /// <summary>
    /// Above level 10 the weapon named in the human table picks the family, while the clip still
    /// follows the level: level 12 plays "human12" whichever weapon it has. An unknown weapon is
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("Vulcan", "Army_Rifle")]
    [InlineData("Bullet", "Army_Rifle")]
    [InlineData("Laser", "Army_Sniper")]
    [InlineData("RoketLauncer", "Army_Roket")]
    [InlineData("Seeker", "Army_Roket")]
    [InlineData("TankBullet", "Army_Tank")]
    [InlineData("", null)]
    public void Levels_past_ten_sound_by_their_weapon(string weapon, string? family)
    {
        var sm = Make(AllTones);
        var before = GameManager.instance;
        var go = new GameObject("GameManager");
        // The object is switched off before the component is added, so the GameManager does not
        // wake and the test can fill in just the table it needs.
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        var humans = new UnitGameData { RaceName = "Human" };
        // Indices 0 to 13 exist and only 12 carries a weapon, so level 14 is one past the last
        // row.
        for (var i = 0; i < 14; i++) humans.TemplateInfoList.Add(new UnitTemplateInfo { WeaponType = i == 12 ? weapon : "" });
        gm.UnitGameDataList = [new UnitGameData { RaceName = "Animal" }, humans];
        GameManager.instance = gm;
        try
        {
            // The silent case comes first, because AssertShot looks at everything recorded so far
            // and would count an earlier shot.
            AssertShot(sm, 14, null); // no row for that level
            AssertShot(sm, 12, family);
        }
        finally { GameManager.instance = before; }
    }

    /// <summary>
    /// Fires one shot and checks its clip and source, or its complete silence when the family is
    /// null. Nothing may have been recorded before the call. The log is cleared first so that only
    /// errors from the shot itself count.
    /// </summary>
    void AssertShot(SoundManager sm, int level, string? family)
    {
        Log.Clear();
        sm.HumanFireSound(level);
        Host.Tick(1 / 60f);
        if (family == null)
        {
            Assert.Empty(Recorder.Played);
            Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
            return;
        }
        var shot = Assert.Single(Recorder.Played);
        Assert.Equal("human" + level, shot.ClipName);
        Assert.Same(sm.audioSetting[family].targetSource, shot.Source);
    }

    [Theory]
    [InlineData("normal", "AnimalNormalAttacks", 1f, 1.05f)]
    [InlineData("charging", "AnimalChargingAttacks", 1f, 1.05f)]
    [InlineData("forest", "ForestHumans", 1.1f, 1.2f)]
    [InlineData("police", "Polices", 0.9f, 0.95f)]
    [InlineData("rifle", "Army_Rifle", 1f, 1.1f)]
    [InlineData("sniper", "Army_Sniper", 1f, 1.05f)]
    [InlineData("tank", "Army_Tank", 1f, 1.05f)]
    [InlineData("explosion", "Army_Explosion", 1f, 1.05f)]
    [InlineData("epic", "EpicSkills", 1f, 1.05f)]
    public void Each_family_plays_at_a_random_pitch_in_its_range(string sound, string family, float min, float max)
    {
        var sm = Make(AllTones);
        Action play = sound switch
        {
            "normal" => sm.AnimalNormalAttackSound,
            "charging" => sm.AnimalChargingAttackSound,
            "forest" => () => sm.GunFireSound_Forest(1),
            "police" => () => sm.GunFireSound_Police(4),
            "rifle" => () => sm.RifleFireSound(7),
            "sniper" => () => sm.SniperFireSound(8),
            "tank" => () => sm.TankFireSound(10),
            "explosion" => () => sm.Human_ExplosionSound(2),
            _ => () => sm.EpicSkillSound(3),
        };
        // Each wait outlasts the family's longest rest, so none of the 12 requests is dropped and
        // the count below can be exact.
        for (var i = 0; i < 12; i++)
        {
            play();
            Seconds(sm.audioSetting[family].MaxDelay + 0.05f);
        }
        var pitches = Recorder.Played.Select(e => e.Pitch).ToArray();
        Assert.Equal(12, pitches.Length);
        // The small margin only covers float rounding at the ends of the range.
        Assert.All(pitches, p => Assert.InRange(p, min - 1e-4f, max + 1e-4f));
        // Twelve random draws that all match are practically impossible, so this fails only when
        // the pitch is fixed.
        Assert.True(pitches.Distinct().Count() > 1, "the pitch should vary");
        Assert.All(Recorder.Played, e => Assert.Same(sm.audioSetting[family].targetSource, e.Source));
    }

    /// <summary>
    /// The gate closes with the request, although the sound follows later. That is why the second
    /// growl is dropped and only clip 1 is heard. Race 3 has no list, so it neither sounds nor
    /// closes the gate.
    /// </summary>
    [Theory]
    [InlineData(0, "animalGrowl")]
    [InlineData(1, "humanGrowl")]
    [InlineData(2, "epicGrowl")]
    [InlineData(3, null)]
    public void A_growl_closes_its_family_at_once_and_sounds_a_moment_later_from_its_race_list(int race, string? prefix)
    {
        var sm = Make(AllTones);
        sm.UnitGrowlSound(race, 1);
        sm.UnitGrowlSound(race, 2);
        Assert.Equal(prefix != null, sm.CrunningList[3]);
        // One frame is shorter than the growl's delay, so nothing may have started yet; a quarter
        // of a second more is enough.
        Host.Tick(1 / 60f);
        Assert.Empty(Recorder.Played);
        Seconds(0.25f);
        if (prefix == null) { Assert.Empty(Recorder.Played); return; }
        var growl = Assert.Single(Recorder.Played);
        Assert.Equal(prefix + "1", growl.ClipName);
        Assert.InRange(growl.Pitch, 1f, 1.05f);
        Assert.Same(sm.audioSetting.AnimalGrolws.targetSource, growl.Source);
    }

    /// <summary>
    /// The indices lie past the end of a list or below zero, such as 99 in a list of 4. Asking
    /// twice must give one error that names the list, so that repeated shots do not flood the log.
    /// </summary>
    [Theory]
    [InlineData("explosion", 99, "Human_ExplosionList")]
    [InlineData("epic", -1, "EpicAnimal_SkillClipList")]
    [InlineData("growl", 50, "Animal_GrowlClipList")]
    [InlineData("human", 5, "HumanClipList")]
    public void A_clip_index_outside_its_list_plays_nothing_and_logs_one_error(string sound, int index, string list)
    {
        // The human list is cut after AllTones has filled it; the other order would bring back 16
        // clips and make index 5 valid.
        var sm = Make(s => { AllTones(s); s.HumanClipList = Tones("human", 3); });
        Log.Clear();
        Action play = sound switch
        {
            "explosion" => () => sm.Human_ExplosionSound(index),
            "epic" => () => sm.EpicSkillSound(index),
            "growl" => () => sm.UnitGrowlSound(0, index),
            _ => () => sm.HumanFireSound(index),
        };
        play();
        play();
        // The wait is longer than the growl's delay, so a sound that was merely late would be
        // caught as well.
        Seconds(0.3f);
        Assert.Empty(Recorder.Played);
        var errors = Log.Lines.Where(l => l.Level == Log.Level.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(list, errors[0].Text);
        // A request that plays nothing must not leave its family closed, or valid sounds after it
        // would be dropped.
        Assert.All(sm.CrunningList, closed => Assert.False(closed));
    }

    [Fact]
    public void A_missing_clip_is_reported_once_by_name_and_plays_once_it_is_registered()
    {
        var settings = SoundSettings.Load();
        // A random name cannot be in the clip library already, nor have been reported missing by
        // another test.
        var name = "test/upgrade_" + Guid.NewGuid().ToString("N");
        settings.Clips["UpgradeClip"] = name;
        var sm = Make(settings: settings);
        Log.Clear();
        sm.MainMenuSFXPlay(MainSFXType.Upgrade);
        sm.MainMenuSFXPlay(MainSFXType.Upgrade);
        Host.Tick(1 / 60f);
        Assert.Empty(Recorder.Played);
        var line = Assert.Single(Log.Lines, l => l.Text.Contains(name));
        // The line names the field as well as the clip, so the setting to correct can be found
        // from the log.
        Assert.Contains("UpgradeClip", line.Text);

        // The manager made earlier has to find the clip now, so a failed lookup must not be
        // remembered as final.
        AudioClipLibrary.Register(Tone(name));
        sm.MainMenuSFXPlay(MainSFXType.Upgrade);
        Host.Tick(1 / 60f);
        Assert.Single(Played(name));
    }

    [Fact]
    public void Muting_effects_silences_menu_battle_and_unit_sounds_but_not_the_music()
    {
        var sm = Make(AllTones);
        sm.BGMPlay(BGMType.Mainmenu, 0);
        sm.SetSFXMute(true);
        sm.MainMenuSFXPlay(MainSFXType.Button);
        sm.BattleStageSFXPlay(BattleStageSFXType.UnitPut);
        sm.AnimalNormalAttackSound();
        Seconds(0.5f);
        // A constant tone of 0.5 has an RMS of 0.5 times its volume. An exact match with the music
        // alone shows that the three muted effects add nothing.
        Assert.Equal(0.5f * sm.DefaultMusicVolume, Recorder.Rms(0.1, 0.5), 3);
        Assert.False(sm.BGMSource!.Mute);
        Assert.True(sm.Main_SFX_Source!.Mute);
        Assert.True(sm.Battle_SFX_Source!.Mute);
        Assert.Equal(11, sm.unitsSourceTotalList.Count);
        Assert.All(sm.unitsSourceTotalList, s => Assert.True(s.Mute));

        sm.SetBGMMute(true);
        Seconds(0.25f);
        // Music and effects are now both muted. The window from 0.55 to 0.75 starts a little after
        // the switch at 0.5.
        Assert.Equal(0f, Recorder.Peak(0.55, 0.75));
        sm.SetSFXMute(false);
        Seconds(0.25f);
        // Muting does not stop a source: the two-second tones started at 0 are still running at
        // 0.8 and are heard again without a new request.
        Assert.True(Recorder.Rms(0.8, 1.0) > 0.1f, "the effects still playing are heard again");
    }

    /// <summary>
    /// The four cases cover both switches in each position, so a swapped pair or one switch driving
    /// both would show.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_saved_mute_switches_are_applied_at_start_up(bool bgm, bool sfx)
    {
        var sm = Make();
        // The switches are supplied after the manager has been made, so they are applied by an
        // explicit call.
        SoundManager.MuteSource = () => (bgm, sfx);
        sm.ApplyMuteSettings();
        Assert.Equal(bgm, sm.BGMSource!.Mute);
        Assert.Equal(sfx, sm.Main_SFX_Source!.Mute);
        Assert.Equal(sfx, sm.Battle_SFX_Source!.Mute);
        Assert.All(sm.unitsSourceTotalList, s => Assert.Equal(sfx, s.Mute));
    }

    /// <summary>
    /// Menu and ready music already playing is left alone by a second request, while battle music
    /// starts over. After a stop, each of the three plays from the beginning again.
    /// </summary>
    [Theory]
    [InlineData(BGMType.Mainmenu, false, 1)]
    [InlineData(BGMType.BattleReady, false, 1)]
    [InlineData(BGMType.BattleStart, false, 2)]
    [InlineData(BGMType.Mainmenu, true, 2)] // stopped, the same piece plays again rather than staying silent
    [InlineData(BGMType.BattleReady, true, 2)]
    [InlineData(BGMType.BattleStart, true, 2)]
    public void Asking_for_the_piece_already_set_restarts_only_the_battle_music_or_a_stopped_one(BGMType type, bool stopBetween, int starts)
    {
        var sm = Make(AllTones);
        var clip = type switch { BGMType.Mainmenu => "MainMenuMusicClip", BGMType.BattleReady => "BattleReadyClip", _ => "BattleMusicClip" };
        sm.BGMPlay(type, 0);
        Seconds(0.5f);
        if (stopBetween) sm.BGMStop();
        sm.BGMPlay(type, 0);
        Seconds(0.25f);
        Assert.Equal(starts, Played(clip).Count);
        Assert.True(sm.BGMSource!.IsPlaying);
        // The position tells the two outcomes apart: a piece left alone has run 0.5 + 0.25 = 0.75
        // seconds, a restarted one only 0.25.
        Assert.Equal(starts == 1 ? 0.75f : 0.25f, sm.BGMSource.Time, 1);
    }

    [Fact]
    public void Battle_music_starts_after_its_delay_in_place_of_the_music_before()
    {
        var sm = Make(AllTones);
        sm.BGMPlay(BGMType.BattleReady, 0);
        Seconds(0.5f);
        // The recorder's clock at the time of the request; the delay is measured from here.
        var asked = Recorder.Seconds;
        sm.BGMPlay(BGMType.BattleStart, 0.5f);
        Seconds(1f);
        Assert.Equal(asked + 0.5, Assert.Single(Played("BattleMusicClip")).Time, 2);
        // The old music stops at the request and not when the new piece starts, so the gap is
        // silent. The window leaves 0.02 seconds free at both ends.
        Assert.Equal(0f, Recorder.Peak(asked + 0.02, asked + 0.48));
        Assert.Same(sm.BattleMusicClip, sm.BGMSource!.Clip);
    }

    [Fact]
    public void A_fade_lowers_the_music_to_silence_then_stops_it_and_restores_its_volume()
    {
        // At speed 1 the volume falls by 1 a second, so 0.2 seconds take off 0.2. A second fade
        // running alongside would take off twice that.
        var sm = Make(s => { AllTones(s); s.BgmFadeSpeed = 1f; });
        sm.BGMPlay(BGMType.Mainmenu, 0);
        var full = sm.BGMSource!.Volume;
        sm.BGMFadeStop();
        sm.BGMFadeStop(); // a second request does not run a second fade
        Assert.True(sm.CrunningList[0]);
        Seconds(0.2f);
        Assert.Equal(full - 0.2f, sm.BGMSource.Volume, 1);
        // Together with the first wait this is 0.3 seconds more than the fade needs from full
        // volume to zero.
        Seconds(full + 0.1f);
        Assert.False(sm.BGMSource.IsPlaying);
        Assert.False(sm.CrunningList[0]);
        // The volume is put back after the stop, or the next piece would start silent.
        Assert.Equal(sm.MusicVolume, sm.BGMSource.Volume);
    }

    [Fact]
    public void A_new_music_request_calls_off_a_running_fade()
    {
        // The fade is 0.2 seconds along when the new piece is asked for. Left running, it would go
        // on lowering the new music and then stop it, so the long wait and the full volume
        // afterwards show that it was ended.
        var sm = Make(s => { AllTones(s); s.BgmFadeSpeed = 1f; });
        sm.BGMPlay(BGMType.Mainmenu, 0);
        sm.BGMFadeStop();
        Seconds(0.2f);
        sm.BGMPlay(BGMType.BattleReady, 0);
        Seconds(1.5f);
        Assert.True(sm.BGMSource!.IsPlaying);
        Assert.Same(sm.BattleReadyClip, sm.BGMSource.Clip);
        Assert.Equal(sm.DefaultMusicVolume, sm.BGMSource.Volume);
        Assert.False(sm.CrunningList[0]);
        Assert.Equal(0.5f * sm.DefaultMusicVolume, Recorder.Rms(1.2, 1.7), 3);
    }

    /// <summary>
    /// A number outside the known types, such as 99, falls back to the plain button click. Two
    /// requests in one frame must give two plays, because menu sounds have no rest between them.
    /// </summary>
    [Theory]
    [InlineData(0, "ButtonClickClip")]
    [InlineData(1, "SubButtonClickClip")]
    [InlineData(2, "CloseButtonClip")]
    [InlineData(3, "ButtonClickClip")] // gold plays the plain click
    [InlineData(4, "GemClip")]
    [InlineData(5, "GemUsingClip")]
    [InlineData(6, "UpgradeClip")]
    [InlineData(7, "QuestRewardClip")]
    [InlineData(8, "ContentsWooshClip")]
    [InlineData(9, "ContentsUnlockClip")]
    [InlineData(10, "BoxStartClip")]
    [InlineData(11, "BoxMiddleClip")]
    [InlineData(12, "BoxLastClip")]
    [InlineData(13, "EpicRewardClip")]
    [InlineData(99, "ButtonClickClip")]
    public void Menu_sounds_play_their_clip_on_the_menu_source_every_time(int type, string clip)
    {
        var sm = Make(AllTones);
        sm.MainMenuSFXPlay((MainSFXType)type);
        sm.MainMenuSFXPlay((MainSFXType)type);
        Host.Tick(1 / 60f);
        var played = Played(clip);
        Assert.Equal(2, played.Count);
        Assert.All(played, e => Assert.Same(sm.Main_SFX_Source, e.Source));
    }

    /// <summary>
    /// An unknown type such as -4 falls back to the unit-put sound. As with the menu, both requests
    /// of the same frame are played.
    /// </summary>
    [Theory]
    [InlineData(0, "BattleStartClip")]
    [InlineData(1, "UnitPutClip")]
    [InlineData(2, "UnitMergeClip")]
    [InlineData(3, "GameVictoryClip")]
    [InlineData(4, "GameDefeatClip")]
    [InlineData(5, "UnitFoundClip")]
    [InlineData(-4, "UnitPutClip")]
    public void Battle_stage_sounds_play_their_clip_on_the_battle_source_every_time(int type, string clip)
    {
        var sm = Make(AllTones);
        sm.BattleStageSFXPlay((BattleStageSFXType)type);
        sm.BattleStageSFXPlay((BattleStageSFXType)type);
        Host.Tick(1 / 60f);
        var played = Played(clip);
        Assert.Equal(2, played.Count);
        Assert.All(played, e => Assert.Same(sm.Battle_SFX_Source, e.Source));
    }

    /// <summary>
    /// 20 percent turns 0.5 into 0.5 * 1.2 = 0.6 and 0.25 into 0.3; adding it twice would give 0.72
    /// and 0.36. The values are set before the manager wakes, since the increase is applied as it
    /// starts.
    /// </summary>
    [Fact]
    public void The_overall_percentage_is_added_to_every_volume_once()
    {
        var sm = Make(s =>
        {
            s.SoundTotalVariable = 20;
            s.MusicVolume = 0.5f;
            s.UISFXVolume = 0.25f;
            s.audioSetting.Army_Tank.DefaultVolume = 0.5f;
        });
        Assert.Equal(0.6f, sm.MusicVolume, 5);
        Assert.Equal(0.6f, sm.DefaultMusicVolume, 5);
        Assert.Equal(0.6f, sm.BGMSource!.Volume, 5);
        Assert.Equal(0.3f, sm.Main_SFX_Source!.Volume, 5);
        Assert.Equal(0.6f, sm.audioSetting.Army_Tank.targetSource!.Volume, 5);
        // The helper does not cap its result at 1.
        Assert.Equal(1.2f, sm.GetVariableVolum(1f), 5);
    }

    [Fact]
    public void Sources_are_made_once_with_the_families_priorities()
    {
        var sm = Make();
        // One source each for music, menu and battle, plus one for each of the 11 unit families.
        Assert.Equal(14, sm.GetComponents<AudioSource>().Length);
        Assert.True(sm.BGMSource!.Loop);
        Assert.Equal([1, 2, 3], new[] { sm.BGMSource.Priority, sm.Battle_SFX_Source!.Priority, sm.Main_SFX_Source!.Priority });
        foreach (var name in AudioSetting.FamilyNames)
        {
            var f = sm.audioSetting[name];
            Assert.Equal(f.Priority, f.targetSource!.Priority);
            Assert.False(f.targetSource.IsPlaying);
        }
        // Other code reaches the gates by a fixed index, so the list has to have its full length
        // from the start.
        Assert.Equal(12, sm.CrunningList.Count);
    }

    /// <summary>
    /// No frame runs between the first attack and the reset, so its rest cannot have ended by
    /// itself. The second attack is played only because the reset opened the gate.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resetting_opens_every_family_and_keeps_the_music_only_if_asked(bool keepMusic)
    {
        var sm = Make(AllTones);
        sm.BGMPlay(BGMType.Mainmenu, 0);
        sm.AnimalNormalAttackSound();
        sm.HumanFireSound(9);
        sm.SoundDefault(keepMusic);
        Assert.All(sm.CrunningList, closed => Assert.False(closed));
        Assert.Equal(keepMusic, sm.BGMSource!.IsPlaying);
        sm.AnimalNormalAttackSound();
        Host.Tick(1 / 60f);
        Assert.Equal(2, Played("attack").Count);
    }

    [Fact]
    public void The_single_instance_survives_scene_loads_and_a_second_one_removes_itself()
    {
        var clip = Tone("attack");
        // Both scenes create a manager of their own, as moving between real scenes would. The
        // loaders run only when LoadScene is called.
        foreach (var scene in new[] { "0.StartScene", "MainMenu" })
            Host.Scenes.Register(scene, _ =>
            {
                var sm = new GameObject("SoundManager").AddComponent<SoundManager>();
                sm.Animal_NormalClipsList = [clip];
            });
        Host.Scenes.LoadScene("0.StartScene");
        var first = SoundManager.instance!;
        // A fixed rest of half a second is sure to be still running when the next scene is loaded.
        first.audioSetting.AnimalNormalAttacks.MinDelay = first.audioSetting.AnimalNormalAttacks.MaxDelay = 0.5f;
        first.AnimalNormalAttackSound();
        Host.Scenes.LoadScene("MainMenu");
        Host.Tick(1 / 60f);
        Assert.Same(first, SoundManager.instance);
        Assert.True(first.GameObject != null);
        // The manager from the second scene has to be gone, not merely passed over as the
        // instance.
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.True(first.CrunningList[1]);
        Seconds(0.6f);
        Assert.False(first.CrunningList[1]); // the rest begun in one scene ends in the next
    }
}
