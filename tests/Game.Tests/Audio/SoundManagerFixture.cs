using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Audio;

/// <summary>A host with a recorder on its mixer and a sound manager built the way a scene builds it.</summary>
public abstract class SoundManagerFixture : GameTestBase
{
    protected const int Rate = 8000;
    protected readonly RecordingAudioOutput Recorder;

    protected SoundManagerFixture() : base("sound")
    {
        SoundManager.instance = null;
        SoundManager.MuteSource = null;
        Recorder = new RecordingAudioOutput(AudioMixer.Current, Rate, 1);
    }

    protected override void CleanUp()
    {
        foreach (var go in Host.Scenes.AllObjects().Where(g => g.Transform.Parent == null).ToArray()) go.Destroy();
        Recorder.Dispose();
        SoundManager.instance = null;
        SoundManager.MuteSource = null;
    }

    /// <summary>A test tone: a constant level, easy to measure, two seconds long.</summary>
    protected static AudioClip Tone(string name, float level = 0.5f, float seconds = 2f)
    {
        var data = new float[(int)(Rate * seconds)];
        Array.Fill(data, level);
        return new AudioClip(name, data, 1, Rate);
    }

    protected static List<AudioClip?> Tones(string prefix, int count)
        => Enumerable.Range(0, count).Select(i => (AudioClip?)Tone(prefix + i)).ToList();

    /// <summary>
    /// A sound manager with the shipped settings (or <paramref name="settings"/>), designer values changed by
    /// <paramref name="setup"/> before it wakes.
    /// </summary>
    protected static SoundManager Make(Action<SoundManager>? setup = null, SoundSettings? settings = null)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var sm = go.AddComponent<SoundManager>();
        sm.ApplySettings(settings ?? SoundSettings.Load());
        setup?.Invoke(sm);
        go.SetActive(true);
        return sm;
    }

    /// <summary>Every clip field holds a tone named after the field, every list tones named after the list.</summary>
    protected static void AllTones(SoundManager sm)
    {
        foreach (var field in SoundSettings.ClipFields)
            typeof(SoundManager).GetField(field)!.SetValue(sm, Tone(field));
        sm.Animal_NormalClipsList = [Tone("attack")];
        sm.Animal_ChargingClipList = [Tone("charging")];
        sm.Animal_GrowlClipList = Tones("animalGrowl", 20);
        sm.Human_AnimalGrolwList = Tones("humanGrowl", 11);
        sm.EpicAnimal_GrowlClipList = Tones("epicGrowl", 8);
        sm.HumanClipList = Tones("human", 16);
        sm.Human_ExplosionList = Tones("explosion", 4);
        sm.EpicAnimal_SkillClipList = Tones("skill", 8);
    }

    protected List<AudioPlayEvent> Played(string clip) => Recorder.Played.Where(e => e.ClipName == clip).ToList();

    protected void Seconds(float s) => Host.Run((int)MathF.Round(s * 60));
}
