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
        foreach (var field in SoundSettings.ClipFields)
            Assert.NotNull(typeof(SoundManager).GetField(field)!.GetValue(sm));
        Assert.All(sm.HumanClipList, c => Assert.NotNull(c));
        Assert.Equal("unit/explosion_2", sm.Human_ExplosionList[2]!.Name);

        Assert.True(_f.RunToScene(GameManager.MainMenuSceneName));
        _f.Host.Scenes.LoadScene("BattleStage_Forest");
        _f.Host.Run(90);
        var music = _recorder.Played.Where(p => p.ClipName == "music/battle_ready").ToList();
        Assert.Single(music);
        Assert.False(music[0].OneShot);
        Assert.True(_recorder.Rms(_recorder.Seconds - 1, _recorder.Seconds) > 0.02f, "the battle-ready music is heard");
    }
}
