/*
 * Runs the sound system inside a ticking host and checks what was really played. The first class
 * goes through StartupFixture with a recorder on the current mixer; the second hands the manager a
 * clip task that the test completes itself. Clips arrive from a background task and reach the
 * manager's fields on a later frame, so the tests wait for the task and then tick before reading
 * them. SoundManager.instance and AudioClipLibrary are static and outlive a test, which is why the
 * classes clear or restore them.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Core;

namespace Menagerie.Tests.Content;

/// <summary>The synthesised sounds through the real start: the start scene fills the sound manager and a battle plays its music.</summary>
public class SoundsInGameTests : IDisposable
{
    readonly StartupFixture _f = new();
    readonly RecordingAudioOutput _recorder;

    public SoundsInGameTests()
    {
        SoundManager.instance = null;
        // Field initialisers run before this body, so the fixture already exists when the current
        // mixer is read. Dispose goes in the reverse order, recorder first.
        _recorder = new RecordingAudioOutput(AudioMixer.Current, 8000, 1);
    }

    public void Dispose()
    {
        _recorder.Dispose();
        _f.Dispose();
        SoundManager.instance = null;
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheStartSceneFillsTheManagerAndABattlePlaysItsMusicAloud()
    {
        _f.Start();
        var sm = SoundManager.instance!;
        Assert.NotNull(sm);
        Assert.True(SpinWait.SpinUntil(() => GameSounds.LoadInBackground(null).IsCompleted, TimeSpan.FromSeconds(60)));
        // A finished task alone leaves the fields unfilled; they are set during a frame.
        _f.Host.Tick(1 / 60f);
        foreach (var field in SoundSettings.ClipFields)
            Assert.NotNull(typeof(SoundManager).GetField(field)!.GetValue(sm));
        Assert.All(sm.HumanClipList, c => Assert.NotNull(c));
        Assert.Equal("unit/explosion_2", sm.Human_ExplosionList[2]!.Name);

        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        _f.Host.Scenes.LoadScene("BattleStage_Forest");
        _f.Host.Run(90);
        var music = _recorder.Played.Where(p => p.ClipName == "music/battle_ready").ToList();
        // Single also fails if the same piece was started twice.
        Assert.Single(music);
        Assert.False(music[0].OneShot);
        // The played list only shows that a clip was started. The level of the last recorded
        // second shows that sound reached the output.
        Assert.True(_recorder.Rms(_recorder.Seconds - 1, _recorder.Seconds) > 0.02f, "the battle-ready music is heard");
    }

    [Fact]
    public void The_result_panel_is_heard_as_it_opens_after_a_win_and_after_a_loss()
    {
        _f.Start();
        Assert.True(SpinWait.SpinUntil(() => GameSounds.LoadInBackground(null).IsCompleted, TimeSpan.FromSeconds(60)));
        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        _f.Host.Scenes.LoadScene("BattleStage_Forest");
        _f.Host.Run(90);
        var effects = SoundManager.instance!.Main_SFX_Source;
        var ui = GameObject.FindObjectOfType<StageUiManager>()!;
        var stage = GameManager.instance!.GetStageData(0, 0);

        // Opens the panel and returns the clips started by that opening alone: entries before the
        // remembered count are skipped, and the source filter drops music and other channels. The
        // second call therefore does not see the first one's sounds.
        List<string> HeardWhenOpened(bool won)
        {
            var before = _recorder.Played.Count;
            ui.StageClearPanelOpen(won, stage, 0);
            _f.Host.Tick(1 / 60f);
            _f.Host.Tick(1 / 60f);
            return _recorder.Played.Skip(before).Where(p => p.Source == effects).Select(p => p.ClipName).ToList();
        }

        var win = HeardWhenOpened(true);
        var loss = HeardWhenOpened(false);
        Assert.NotEmpty(win);
        Assert.NotEmpty(loss);
        Assert.NotEqual(win[0], loss[0]);   // a win rings, a loss only slides in
    }
}

/// <summary>A sound asked for while the clips are still being made waits for them instead of being lost.</summary>
public class SoundsStillLoadingTests : Menagerie.Tests.Audio.SoundManagerFixture
{
    [Fact]
    public void MusicStartedBeforeTheClipsAreReadyStillPlays()
    {
        // The test decides when the clips are ready: the task stays open until SetResult is
        // called.
        var pending = new TaskCompletionSource<IReadOnlyList<AudioClip>>();
        var sm = Make();
        try
        {
            // A manager that has no clips yet, as at the very first start.
            foreach (var field in SoundSettings.ClipFields) typeof(SoundManager).GetField(field)!.SetValue(sm, null);
            foreach (var list in SoundSettings.ClipListFields) ((List<AudioClip?>)typeof(SoundManager).GetField(list)!.GetValue(sm)!).Clear();
            GameSounds.RegisterAll(sm, pending.Task);
            // Registering must not have filled the slot yet, otherwise the test would not exercise
            // the wait.
            Assert.Null(sm.MainMenuMusicClip);
            // The result has to come from another thread, because this one goes straight on to
            // BGMPlay and a single tick, and the music must have been played by then. The 150 ms
            // pause lets BGMPlay be called while the task is still open.
            var maker = new Thread(() =>
            {
                Thread.Sleep(150);
                pending.SetResult(GameSounds.Names.Select(n => Tone(n)).ToArray());
            });
            maker.Start();
            sm.BGMPlay(SoundManager.BGMType.Mainmenu, 0f);
            Host.Tick(1 / 60f);
            Assert.Equal("music/main_menu", Assert.Single(Recorder.Played).ClipName);
            maker.Join();
            // And on the next frame every slot is filled.
            Host.Tick(1 / 60f);
            Assert.Equal("battle/unit_merge", sm.UnitMergeClip?.Name);
            Assert.Equal("unit/explosion_3", sm.Human_ExplosionList[3]?.Name);
        }
        finally
        {
            // The library is shared by the process: give it back the real clips.
            foreach (var clip in GameSounds.Clips) AudioClipLibrary.Register(clip);
        }
    }
}
