/*
 * Plays a delayed tone through the real output and accepts either outcome, a working device or a
 * silent run. In both cases the mixer's time must advance and the voice must start once. A silent
 * run must also log its notice a single time, even after a restart.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;

namespace Menagerie.Tests.Audio;

[Collection(ProcessWide.Name)]
public class RaylibAudioOutputTests
{
    const string SilentLine = "No audio device: the game runs silent.";

    [Fact]
    public void The_device_plays_the_mix_or_the_game_runs_silent_and_says_so_once()
    {
        using var host = new GameHost();
        var mixer = AudioMixer.Current;
        var started = new List<AudioPlayEvent>();
        // The list is locked here and where it is counted, so the event may arrive on another
        // thread.
        mixer.VoiceStarted += e => { lock (started) started.Add(e); };
        var output = RaylibAudioOutput.Start(mixer);
        try
        {
            var go = new GameObject("Speaker");
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // 4800 samples at 48000 Hz last 0.1 s; started 0.1 s late, the tone fits inside the
            // 0.25 s awaited below.
            source.Clip = AudioClip.Create("tone", 4800, 1, 48000);
            source.PlayDelayed(0.1f);
            // A device may take a moment to start pulling; allow it a few seconds of wall time.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (mixer.Time < 0.25 && clock.Elapsed.TotalSeconds < 5) { host.Tick(1 / 60f); Thread.Sleep(16); }

            // Whether silent or not, audio time moves and the delayed sound starts.
            Assert.True(mixer.Time >= 0.25, $"audio time {mixer.Time} after {clock.Elapsed.TotalSeconds:F2} s; {string.Join(" | ", Log.Lines.Where(l => l.Level == Log.Level.Error).Select(l => l.Text))}");
            lock (started) Assert.Single(started);
            if (output.IsSilent)
            {
                // A second start is silent again but must not repeat the log line.
                RaylibAudioOutput.Stop();
                output = RaylibAudioOutput.Start(mixer);
                Assert.True(output.IsSilent);
                Assert.Equal(1, Log.Lines.Count(l => l.Text == SilentLine));
            }
            else Assert.DoesNotContain(Log.Lines, l => l.Text == SilentLine);
        }
        finally { RaylibAudioOutput.Stop(); }
    }
}
