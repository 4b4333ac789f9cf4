using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The player's music and effects volumes, set by the settings sliders beside the mute switches. They are device
/// preferences (whole percentages, 100 when never set), and they act on two mixer groups, so the sound manager's own
/// levels, fades and per-family volumes stay as the designers set them; muting stays the save's switch.
/// </summary>
public static class VolumeSettings
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";

    // One pair per host: a volume set in one game never reaches another running beside it.
    public static AudioGroup Music => MusicGroup.Value;
    public static AudioGroup Effects => EffectsGroup.Value;
    static readonly HostLocal<AudioGroup> MusicGroup = new(static () => new AudioGroup("Music"));
    static readonly HostLocal<AudioGroup> EffectsGroup = new(static () => new AudioGroup("Effects"));

    /// <summary>The remembered percentage, 0 to 100 (a value out of range in the file is brought back into it).</summary>
    public static int Percent(bool music) => Math.Clamp(PlayerPrefs.GetInt(music ? MusicKey : EffectsKey, 100), 0, 100);

    /// <summary>Sets both groups from the preferences (at start, and when the data folder changes).</summary>
    public static void Load()
    {
        Music.Volume = Percent(true) / 100f;
        Effects.Volume = Percent(false) / 100f;
    }

    /// <summary>A slider moved: the group follows at once; <see cref="Save"/> writes it when the slider is let go.</summary>
    public static void Set(bool music, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        (music ? Music : Effects).Volume = percent / 100f;
        PlayerPrefs.SetInt(music ? MusicKey : EffectsKey, percent);
    }

    public static void Save()
    {
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The volume could not be remembered: {e.Message}");
        }
    }
}
