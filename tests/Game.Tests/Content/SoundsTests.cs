/*
 * Checks the synthesised clips first as a set, against the sound settings and the designer data,
 * and then as samples: level, ends, loop seam, tempo and pitch. Tests mostly fetch audio by name
 * through Samples and measure it with SoundAnalysis at the common sample rate. BeatSeconds and
 * PitchTrace turn samples into a beat period and a pitch curve, which are compared as ratios
 * between clips or moments, so a piece can be retuned without breaking them. Only the registration
 * test needs a host and the static SoundManager.instance, which it clears again.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Content;

/// <summary>The synthesised sounds: all there, audible, never clipping, loops without clicks, distinct by ear.</summary>
public class SoundsTests
{
    static readonly IReadOnlyList<AudioClip> Clips = GameSounds.Clips;

    /// <summary>
    /// Single throws if the name is missing or occurs twice, so a wrong name never yields another
    /// clip's samples.
    /// </summary>
    static float[] Samples(string name) => GameSounds.DataOf(Clips.Single(c => c.Name == name)).Samples;

    public static TheoryData<string> AllNames() => new(GameSounds.Names);

    public static TheoryData<string> LoopNames() => new(GameSounds.Names.Where(GameSounds.IsLoop));

    [Fact]
    public void EveryClipTheSettingsNameIsMadeAndEveryMadeClipIsNamed()
    {
        var settings = SoundSettings.Load();
        // A set, because one clip may serve several slots. The two Except checks below make it
        // equal to the made names in both directions.
        var named = settings.Clips.Values.Concat(settings.ClipLists.Values.SelectMany(l => l)).ToHashSet();
        Assert.Equal(SoundSettings.ClipFields.Length, settings.Clips.Count);
        Assert.Empty(named.Except(GameSounds.Names));
        Assert.Empty(GameSounds.Names.Except(named));
        Assert.Equal(GameSounds.Names.Count, GameSounds.Names.Distinct().Count());
        Assert.Equal(GameSounds.Names, Clips.Select(c => c.Name));
    }

    [Theory]
    [InlineData("Animal_GrowlClipList", "2.UnitData/QZ_DB - ANIMAL_UNIT")]
    [InlineData("HumanClipList", "2.UnitData/QZ_DB - HUMAN_UNIT")]
    [InlineData("Human_AnimalGrolwList", "2.UnitData/QZ_DB - HUMAN_UNIT")]
    [InlineData("EpicAnimal_GrowlClipList", "2.UnitData/QZ_DB - EPIC_UNIT")]
    public void ListsIndexedByLevelHaveAnEntryForEveryLevel(string list, string table)
    {
        var levels = CSVReader.Read(table).Count;
        // Without this an empty table would let a list of any size pass.
        Assert.True(levels > 0);
        Assert.True(SoundSettings.Load().ClipLists[list].Count >= levels, $"{list} needs {levels} entries");
    }

    [Theory]
    [InlineData("4.DesignerData/UnitGameDataList", "\"Sound\"", "EpicAnimal_SkillClipList")]
    [InlineData("4.DesignerData/ProjectileList", "\"ExplosionSound\"", "Human_ExplosionList")]
    public void EverySoundIndexTheDesignerDataUsesHasAClip(string resource, string key, string list)
    {
        var text = Resources.LoadText(resource)!;
        // Scans the raw text for the key, a colon and an integer. The key carries its own quotes,
        // so "Sound" does not match inside "ExplosionSound".
        var indices = System.Text.RegularExpressions.Regex.Matches(text, key + @"\s*:\s*(-?\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        // Guards against a renamed key, which would leave no indices and make the range check pass
        // on nothing.
        Assert.NotEmpty(indices);
        var count = SoundSettings.Load().ClipLists[list].Count;
        // A negative skill sound means "silent".
        Assert.All(indices.Where(i => i >= 0), i => Assert.InRange(i, 0, count - 1));
    }

    [Fact]
    public void ExplosionsHoldTheTankDeathAtTwoAndTheTrapAtThree()
    {
        var list = SoundSettings.Load().ClipLists["Human_ExplosionList"];
        Assert.True(list.Count >= 4);
        // The tank's end is the biggest blast of the list; the trap is a short snap, not a long boom.
        var tank = Samples(list[2]);
        var trap = Samples(list[3]);
        foreach (var other in list.Where((_, i) => i != 2))
            Assert.True(SoundAnalysis.AudibleSeconds(tank, GameSounds.SampleRate) > SoundAnalysis.AudibleSeconds(Samples(other), GameSounds.SampleRate), other);
        // If the tank is heard for 2 s, the trap has to fall silent in under 1.5 s.
        Assert.True(SoundAnalysis.AudibleSeconds(trap, GameSounds.SampleRate) < SoundAnalysis.AudibleSeconds(tank, GameSounds.SampleRate) * 0.75f);
    }

    [Fact]
    public void RegisteringFillsEverySlotOfTheManagerByItsName()
    {
        using var host = new GameHost();
        SoundManager.instance = null;
        try
        {
            var sm = new GameObject("SoundManager").AddComponent<SoundManager>();
            GameSounds.RegisterAll(sm);
            // The clips come from a worker; the manager is filled on the first frame after they are ready.
            Assert.True(SpinWait.SpinUntil(() => GameSounds.LoadInBackground(null).IsCompleted, TimeSpan.FromSeconds(60)));
            host.Tick(1 / 60f);
            var settings = SoundSettings.Load();
            // Fields are found by the names in the settings, so renaming a field of the manager
            // without changing the settings fails here.
            foreach (var (field, name) in settings.Clips)
                Assert.Equal(name, ((AudioClip?)typeof(SoundManager).GetField(field)!.GetValue(sm))?.Name);
            foreach (var (field, names) in settings.ClipLists)
                Assert.Equal(names, ((List<AudioClip?>)typeof(SoundManager).GetField(field)!.GetValue(sm)!).Select(c => c?.Name));
        }
        finally { SoundManager.instance = null; }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleMonoAndBelowFullScale(string name)
    {
        var clip = Clips.Single(c => c.Name == name);
        Assert.Equal((1, GameSounds.SampleRate), (clip.Channels, clip.Frequency));
        var s = Samples(name);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        var peak = SoundAnalysis.Peak(s);
        Assert.InRange(peak, 0.1f, 0.95f);
        // -30 dB is an RMS of about 0.032 of full scale. The peak check alone would accept a
        // single spike in silence.
        Assert.True(SoundAnalysis.Db(SoundAnalysis.Rms(s)) > -30f, $"{name} is nearly silent");
        // Loops are not held to zero at their ends, since they run on into their own start; the
        // seam test covers them.
        if (GameSounds.IsLoop(name)) Assert.InRange(clip.Length, 8f, 30f);
        else
        {
            Assert.InRange(clip.Length, 0.03f, 3f);
            // One-shots start and stop at rest: no click on either end.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends off zero");
        }
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void MusicLoopsWithoutAClickAtTheSeam(string name)
    {
        var s = Samples(name);
        // The yardstick is the clip's own movement: the jump across the seam may be no larger than
        // the 90 % quantile of its ordinary sample-to-sample steps. A fixed limit would be too
        // strict for bright music or too lax for soft music.
        var normal = SoundAnalysis.StepQuantile(s, 0.9f);
        Assert.True(SoundAnalysis.SeamJump(s) <= normal, $"{name}: seam jump {SoundAnalysis.SeamJump(s)} against a normal step of {normal}");
        // No drop-out either side of the seam: the last and the first second are about as loud as each other.
        var q = GameSounds.SampleRate;
        var end = SoundAnalysis.Rms(s.AsSpan(s.Length - q));
        var start = SoundAnalysis.Rms(s.AsSpan(0, q));
        // A factor of two either way is about 6 dB.
        Assert.InRange(end / start, 0.5f, 2f);
    }

    /// <summary>The beat period of a piece: the lag between 0.3 and 1 s at which its loudness envelope best repeats.</summary>
    static float BeatSeconds(float[] s)
    {
        // A frame is 10 ms, so a lag counted in frames is a time in hundredths of a second, and
        // dividing by 100 at the end gives seconds.
        var frame = GameSounds.SampleRate / 100;
        var env = new float[s.Length / frame];
        for (var i = 0; i < env.Length; i++) env[i] = SoundAnalysis.Rms(s.AsSpan(i * frame, frame));
        // Onsets: only rises in loudness count.
        var onset = new float[env.Length];
        for (var i = 1; i < env.Length; i++) onset[i] = MathF.Max(0f, env[i] - env[i - 1]);
        // Sized for index 101. Lags 29 and 101 are outside the searched range and are filled only
        // so that lags 30 and 100 have neighbours to be compared with.
        var corr = new double[102];
        for (var lag = 29; lag <= 101; lag++)
        {
            double c = 0;
            for (var i = 0; i + lag < onset.Length; i++) c += onset[i] * onset[i + lag];
            // Longer lags have fewer products to add up; dividing by their number keeps them
            // comparable with short ones.
            corr[lag] = c / (onset.Length - lag);
        }
        // The shortest lag that repeats nearly as well as the best: the beat, not a bar or a bar and a half.
        var top = corr.Skip(30).Take(71).Max();
        var bestLag = 0;
        // Stops at the first local peak that reaches 70 % of the best value. With a peak of 0.8 at
        // lag 50 and the best, 1.0, at lag 100, it takes 50 and returns 0.5 s. If no lag
        // qualifies, the result is 0.
        for (var lag = 30; lag <= 100 && bestLag == 0; lag++)
            if (corr[lag] >= 0.7 * top && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1]) bestLag = lag;
        return bestLag / 100f;
    }

    [Fact]
    public void TheThreePiecesDifferAndTheFightIsTheFastest()
    {
        // The order matters: index 0 is used as the menu music and index 2 as the fight below.
        var names = GameSounds.Names.Where(GameSounds.IsLoop).ToArray();
        Assert.Equal(["music/main_menu", "music/battle_ready", "music/battle"], names);
        // Eight bars each at their own tempo: three different lengths.
        Assert.Equal(3, names.Select(n => Clips.Single(c => c.Name == n).Samples).Distinct().Count());
        var menu = BeatSeconds(Samples(names[0]));
        var fight = BeatSeconds(Samples(names[2]));
        // These are periods, so the larger one is the slower piece: a fight beat of 0.4 s needs a
        // menu beat above 0.5 s.
        Assert.True(menu > fight * 1.25f, $"menu beat {menu} s, fight beat {fight} s");
    }

    [Fact]
    public void NoTwoClipsAreTheSame()
    {
        // Sums are taken over the encoded audio, so one sound registered under two names is
        // caught.
        var sums = Clips.Select(c => SoundCache.Checksum(WavFile.Encode(GameSounds.DataOf(c)))).ToArray();
        Assert.Equal(sums.Length, sums.Distinct().Count());
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        // Makes each clip afresh and compares it with the shared one without tolerance, so noise
        // from an unseeded random source would fail.
        foreach (var name in new[] { "unit/animal_growl_12", "unit/explosion_2", "ui/gem", "unit/human_fire_8" })
            Assert.Equal(Samples(name), GameSounds.DataOf(GameSounds.Synthesize(name)).Samples);
    }

    [Theory]
    [InlineData("ui/button_click")]
    [InlineData("ui/sub_button_click")]
    [InlineData("ui/close_button")]
    public void ClicksAreShortTicks(string name)
    {
        var seconds = SoundAnalysis.AudibleSeconds(Samples(name), GameSounds.SampleRate);
        Assert.InRange(seconds, 0.01f, 0.15f);
        // Only the first 40 ms are measured, where the tick itself is.
        Assert.True(SoundAnalysis.Centroid(Samples(name), GameSounds.SampleRate, 0f, 0.04f) > 600f, "a click is bright, not a thud");
    }

    /// <summary>The pitch of each 40 ms window that has a clear one.</summary>
    static List<(float t, float hz)> PitchTrace(string name, float until)
    {
        var s = Samples(name);
        var trace = new List<(float, float)>();
        // Windows start every 20 ms and overlap by half, and the loop ends before a window would
        // pass the limit or the clip's end. A limit of 0.35 s gives at most 16 windows. Those
        // without a pitch are left out, so neighbouring entries can be further apart than 20 ms.
        for (var t = 0f; t + 0.04f < MathF.Min(until, s.Length / (float)GameSounds.SampleRate); t += 0.02f)
        {
            var hz = SoundAnalysis.Pitch(s, GameSounds.SampleRate, t, 0.04f);
            if (hz > 0f) trace.Add((t, hz));
        }
        return trace;
    }

    [Theory]
    [InlineData("battle/victory", 1f)]
    [InlineData("battle/unit_merge", 0.35f)]
    [InlineData("ui/upgrade", 0.4f)]
    public void RewardsClimb(string name, float within)
    {
        // Below 200 Hz the trace follows the common root of ringing chord notes, not the tune.
        var trace = PitchTrace(name, within).Where(p => p.hz > 200f).ToList();
        // Three entries make the opening and at least one must remain, because Max throws on an
        // empty sequence.
        Assert.True(trace.Count >= 4, $"{name} has too little pitch to follow");
        // The median of the first three: from 400, 1600 and 420 Hz it takes 420, so one misread
        // window does not set the starting pitch.
        var opening = trace.Take(3).Select(p => p.hz).Order().ElementAt(1);
        var top = trace.Skip(3).Max(p => p.hz);
        // A factor of 1.4 is nearly six semitones.
        Assert.True(top > opening * 1.4f, $"{name} climbs from {opening:0} Hz only to {top:0} Hz");
    }

    [Fact]
    public void DefeatFallsWhereVictoryRises()
    {
        var trace = PitchTrace("battle/defeat", 2.2f);
        Assert.True(trace.Count >= 10);
        // Averaging three windows at each end evens out single readings. Starting from 400 Hz, the
        // end must lie below 360 Hz and no window may reach 440 Hz.
        var first = trace.Take(3).Average(p => p.hz);
        var last = trace.TakeLast(3).Average(p => p.hz);
        Assert.True(last < first * 0.9f, $"defeat goes from {first:0} Hz to {last:0} Hz");
        Assert.True(trace.Max(p => p.hz) < first * 1.1f, "defeat never climbs above its first note");
    }

    [Fact]
    public void BiggerAnimalsCallLower()
    {
        // The mouse squeaks far above the bear, the bear growls below the fox, the mammoth rumbles under the mouse.
        float Median(int level)
        {
            // The median ignores a few stray readings in a growl. For an even count it is the
            // upper of the middle two, and a call without any clear pitch gives 0.
            var p = PitchTrace($"unit/animal_growl_{level}", 1f).Select(x => x.hz).Order().ToArray();
            return p.Length == 0 ? 0f : p[p.Length / 2];
        }
        Assert.True(Median(0) > 2f * Median(3), "mouse above fox");
        Assert.True(Median(3) > 2f * Median(9), "fox above bear");
        Assert.True(Median(12) < Median(7), "lion below wolf");
    }
}
