/*
 * Drives the mixer through recorded or silent outputs and checks what is heard. A test creates a
 * GameHost, attaches an output to AudioMixer.Current, starts sources whose clips have a known
 * level or pitch, then measures RMS, peak, frequency or the list of started voices. The host is
 * declared first and so is disposed last, after the outputs that use its mixer. Audio time moves
 * with rec.Pull, except where the recorder follows frames or the silent output is used; there
 * host.Run moves it.
 */
using Menagerie.Engine;
using static Menagerie.Tests.Audio.AudioTestClips;

namespace Menagerie.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Equals the default rate of the generated clips, so at pitch 1 one clip sample fills one
    /// output sample, and pulling Rate / n from a mono recorder gives 1/n of a second.
    /// </summary>
    const int Rate = 8000;

    /// <summary>
    /// Reads AudioMixer.Current at the moment of the call, so a test has to create its host before
    /// it calls this.
    /// </summary>
    static RecordingAudioOutput Recorder(int channels = 1, bool followFrames = false)
        => new(AudioMixer.Current, Rate, channels, followFrames: followFrames);

    /// <summary>
    /// A constant signal has an RMS equal to its value, so the expected level is 0.5 times the
    /// capped volume: 1.7 gives 0.5, not 0.85.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(1.7f, false, 0.5f)] // volume is capped at 1
    public void Volume_and_mute_set_the_level(float volume, bool mute, float expectedRms)
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var s = Source("s", Constant("dc", 0.5f, 1f));
        s.Volume = volume;
        s.Mute = mute;
        s.Play();
        // Only half of the one-second clip is pulled, so no silence after its end lowers the RMS
        // and the source must still be playing, even when muted or at volume 0.
        rec.Pull(Rate / 2);
        Assert.Equal(expectedRms, rec.Rms(), 3);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_group_volume_scales_its_sources_on_top_of_their_own_and_acts_at_once()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var music = new AudioGroup("Music") { Volume = 0.5f };
        var inGroup = Source("in", Constant("dc", 0.4f, 1f));
        inGroup.Volume = 0.5f;
        inGroup.OutputGroup = music;
        var outside = Source("out", Constant("dc2", 0.2f, 1f));
        inGroup.Play();
        outside.Play();
        rec.Pull(Rate / 4);
        // Constant levels simply add up: 0.4 * 0.5 * 0.5 = 0.1 from the group plus 0.2 from
        // outside makes 0.3.
        Assert.Equal(0.4f * 0.5f * 0.5f + 0.2f, rec.Rms(), 3);

        // The slider moves while the music plays: the next samples follow, the source's own volume is untouched.
        music.Volume = 0f;
        // A second recorder starts with an empty recording; in the first one the earlier 0.3 would
        // be averaged into the RMS.
        using var after = Recorder();
        after.Pull(Rate / 4);
        Assert.Equal(0.2f, after.Rms(), 3);
        Assert.Equal(0.5f, inGroup.Volume);
    }

    [Theory]
    [InlineData(1f, Rate)]
    [InlineData(2f, Rate)]
    [InlineData(0.5f, Rate)]
    [InlineData(1f, Rate / 2)] // a clip at another sample rate is resampled, not sped up
    [InlineData(1.5f, 22050)]
    public void Pitch_changes_speed_and_frequency(float pitch, int clipRate)
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var s = Source("s", Sine("tone", 200f, 1f, 0.5f, clipRate));
        s.Pitch = pitch;
        s.Play();
        // Three seconds cover the slowest case, pitch 0.5, where the clip lasts two, so the source
        // has ended in every case.
        rec.Pull(Rate * 3);
        var all = rec.Channel(0);
        // The one-second clip lasts 1 / pitch seconds, 0.5 at pitch 2, whatever its own sample
        // rate is.
        Assert.Equal(1.0 / pitch, AudibleSpan(all, Rate), 2);
        // The window stays inside the tone, since silence at the end would lower the crossings
        // counted per second. At pitch 2 it runs from 0.05 to 0.45 of a 0.5 second tone.
        var body = rec.Channel(0, 0.05, 0.9 / pitch);
        Assert.Equal(200f * pitch, Frequency(body, Rate), 200f * pitch * 0.03f);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_looping_clip_plays_on_and_a_plain_one_ends(bool loop)
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var s = Source("s", Sine("tone", 100f, 0.5f));
        s.Loop = loop;
        s.Play();
        rec.Pull(Rate * 2);
        Assert.Equal(loop, s.IsPlaying);
        // The clip is over after 0.5 s, so the second half of the recording has sound only if it
        // loops. A sine of amplitude 0.5 has an RMS near 0.35, hence the 0.3 limit.
        Assert.Equal(loop, rec.Rms(1.0, 2.0) > 0.3f);
        Assert.True(rec.Rms(0, 0.5) > 0.3f);
        // Going round the loop does not count as another start.
        Assert.Single(rec.Played);
    }

    [Fact]
    public void A_delayed_start_waits_in_real_time_even_with_the_game_paused()
    {
        using var host = new GameHost();
        // Nothing is pulled here: the recorder advances with the host's frames, which go on in
        // real time at time scale 0.
        using var rec = Recorder(followFrames: true);
        var s = Source("s", Constant("dc", 0.5f, 1f));
        Time.timeScale = 0f;
        s.PlayDelayed(0.5f);
        // A source still waiting for its delay already counts as playing.
        Assert.True(s.IsPlaying);
        host.Run(60);
        var start = Assert.Single(rec.Played);
        Assert.Equal(0.5, start.Time, 3);
        Assert.Equal(0f, rec.Peak(0, 0.49));
        Assert.Equal(0.5f, rec.Rms(0.51, 1.0), 3);
    }

    [Fact]
    public void Play_again_restarts_and_a_new_delay_replaces_the_old_one()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var s = Source("s", Constant("dc", 0.5f, 1f));
        s.PlayDelayed(0.2f);
        s.PlayDelayed(0.6f);
        rec.Pull(Rate);
        // One start at 0.6 and none at 0.2 shows that the second call cancelled the first; Played
        // lists actual starts, not requests.
        Assert.Equal(0.6, Assert.Single(rec.Played).Time, 3);
        s.Play();
        rec.Pull(Rate / 10);
        Assert.Equal(2, rec.Played.Count);
        // The delayed clip had reached 0.4 s by now, so without a restart this would read 0.5.
        Assert.Equal(0.1f, s.Time, 2);
    }

    /// <summary>
    /// A lower number is more important: two voices keep 0.2 and 0.4, one keeps only the quieter
    /// 0.2. With source 1 muted, two places go to 0.1 and 0.4. A muted index of -1 matches no
    /// source.
    /// </summary>
    [Theory]
    // levels 0.1 (priority 200), 0.2 (priority 0), 0.4 (priority 128)
    [InlineData(3, -1, 0.7f)]
    [InlineData(2, -1, 0.6f)]
    [InlineData(1, -1, 0.2f)]
    [InlineData(2, 1, 0.5f)] // a muted voice does not take a place from an audible one
    [InlineData(1, 2, 0.2f)]
    public void Past_the_voice_limit_the_least_important_are_not_heard(int maxVoices, int muted, float expected)
    {
        using var host = new GameHost();
        using var rec = Recorder();
        AudioMixer.Current.MaxVoices = maxVoices;
        (float level, int priority)[] setup = [(0.1f, 200), (0.2f, 0), (0.4f, 128)];
        for (var i = 0; i < setup.Length; i++)
        {
            var s = Source("s" + i, Constant("dc" + i, setup[i].level, 1f));
            s.Priority = setup[i].priority;
            s.Mute = i == muted;
            s.Play();
        }
        rec.Pull(Rate / 4);
        Assert.Equal(expected, rec.Rms(), 3);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_ends_them_all()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var shot = Constant("shot", 0.2f, 1f);
        var s = Source("s", Constant("main", 0.1f, 1f));
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        rec.Pull(Rate / 10);
        // 0.2 at full volume plus 0.2 * 0.5 makes 0.3, with the main clip not yet started.
        Assert.Equal(0.3f, rec.Rms(), 3);
        s.Play();
        rec.Pull(Rate / 10);
        // Measures only the stretch after Play, where the main clip adds its 0.1 to the shots.
        Assert.Equal(0.4f, rec.Rms(0.1, 0.2), 3);
        // All three clips last a second and would still sound in the next window, so silence there
        // can only come from this call.
        s.Stop();
        Assert.False(s.IsPlaying);
        rec.Pull(Rate / 10);
        Assert.Equal(0f, rec.Peak(0.2, 0.3));
    }

    [Fact]
    public void Volume_and_pitch_changes_reach_one_shots_already_playing()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        // The source has no clip of its own; the one-shot brings one.
        var s = Source("s");
        s.PlayOneShot(Constant("shot", 0.4f, 1f));
        rec.Pull(Rate / 10);
        s.Volume = 0.5f;
        s.Pitch = 2f;
        rec.Pull(Rate);
        Assert.Equal(0.2f, rec.Rms(0.1, 0.5), 3);
        // 0.1 s at normal speed, then the remaining 0.9 s of clip at double speed
        Assert.Equal(0.55, AudibleSpan(rec.Channel(0), Rate), 2);
    }

    /// <summary>
    /// Mono goes unchanged to both outputs, and stereo to mono is the average: (0.2 - 0.4) / 2 =
    /// -0.1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 0.3f })]
    [InlineData(1, 2, new[] { 0.3f, 0.3f })]
    [InlineData(2, 2, new[] { 0.2f, -0.4f })]
    [InlineData(2, 1, new[] { -0.1f })]
    public void Channels_are_mapped_between_clip_and_output(int clipChannels, int outChannels, float[] expected)
    {
        using var host = new GameHost();
        using var rec = Recorder(outChannels);
        var frames = 800;
        var data = new float[frames * clipChannels];
        for (var i = 0; i < frames; i++)
        {
            // Stereo samples are interleaved, left at even and right at odd indexes.
            if (clipChannels == 1) data[i] = 0.3f;
            else { data[2 * i] = 0.2f; data[2 * i + 1] = -0.4f; }
        }
        Source("s", new AudioClip("c", data, clipChannels, Rate)).Play();
        rec.Pull(400);
        for (var c = 0; c < outChannels; c++)
            Assert.All(rec.Channel(c), v => Assert.Equal(expected[c], v, 4));
    }

    [Fact]
    public void The_sum_is_clipped_to_full_scale()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        Source("a", Constant("a", 0.8f, 1f)).Play();
        Source("b", Constant("b", 0.8f, 1f)).Play();
        rec.Pull(100);
        // The unclipped sum would be 1.6.
        Assert.Equal(1f, rec.Peak());
    }

    [Fact]
    public void Hiding_or_destroying_the_object_stops_its_sounds()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var a = Source("a", Constant("a", 0.1f, 1f));
        var b = Source("b", Constant("b", 0.2f, 1f));
        a.Play();
        b.Play();
        a.GameObject.SetActive(false);
        b.GameObject.Destroy();
        host.Tick(1 / 60f); // destruction lands at the end of the frame
        Assert.False(a.IsPlaying);
        rec.Pull(100);
        Assert.Equal(0f, rec.Peak());
        // Silence alone would not prove this: the voices must be gone, not merely inaudible.
        Assert.Equal(0, AudioMixer.Current.ActiveVoiceCount);
        a.Play(); // an inactive source cannot play
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_source_plays_its_clip_when_enabled_if_asked_to()
    {
        using var host = new GameHost();
        var go = new GameObject("s");
        // Hidden first, so that the clip is in place before the source is enabled. The Source
        // helper does not fit here, as it switches PlayOnAwake off.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Constant("dc", 0.5f, 1f);
        Assert.True(s.PlayOnAwake);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Without_a_device_sounds_still_end_and_delayed_ones_still_start()
    {
        using var host = new GameHost();
        using var silent = new SilentAudioOutput(AudioMixer.Current);
        var starts = new List<AudioPlayEvent>();
        AudioMixer.Current.VoiceStarted += starts.Add;
        var s = Source("s", Constant("dc", 0.5f, 0.5f));
        s.PlayDelayed(0.25f);
        // Thirty frames are 0.5 s: the voice started at 0.25 and ends at 0.75, inside the second
        // run of thirty.
        host.Run(30);
        Assert.Single(starts);
        Assert.True(s.IsPlaying);
        host.Run(30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        using var host = new GameHost();
        using var rec = Recorder();
        var s = Source("s", Constant("a", 0.5f, 1f));
        s.Play();
        s.Clip = Constant("b", 0.5f, 1f);
        // Assigning a clip stops the old sound and does not start the new one.
        Assert.False(s.IsPlaying);
        rec.Pull(100);
        Assert.Equal(0f, rec.Peak());
    }
}
