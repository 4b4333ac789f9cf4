using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The settings panel's sliders and the full-screen switch, beside the two sound switches.</summary>
public sealed partial class UIManager
{
    public Slider MusicVolumeSlider = null!, SfxVolumeSlider = null!;
    public Text MusicVolumeText = null!, SfxVolumeText = null!;
    public GameObject FullScreenOnCheckMask = null!, FullScreenOffCheckMask = null!;
    bool _shownFullScreen;

    /// <summary>The marks on the battle-speed buttons, in the order of <see cref="StageUiManager.BattleSpeeds"/>.</summary>
    public List<GameObject> BattleSpeedCheckMasks = new();

    void FindSettingExtras()
    {
        var speeds = MenuFind.Obj(SettingPanel.Transform, "Contents/BattleSpeedContents").Transform;
        BattleSpeedCheckMasks = StageUiManager.BattleSpeeds.Select(s => MenuFind.Obj(speeds, $"Speed{s}Button/Checkmark")).ToList();
        var sound = MenuFind.Obj(SettingPanel.Transform, "Contents/SoundContents").Transform;
        MusicVolumeSlider = MenuFind.Get<Slider>(sound, "MusicRow/MusicVolume");
        SfxVolumeSlider = MenuFind.Get<Slider>(sound, "Sound effectsRow/SfxVolume");
        MusicVolumeText = MenuFind.Get<Text>(sound, "MusicRow/Value");
        SfxVolumeText = MenuFind.Get<Text>(sound, "Sound effectsRow/Value");
        var display = MenuFind.Obj(SettingPanel.Transform, "Contents/DisplayContents").Transform;
        FullScreenOnCheckMask = MenuFind.Obj(display, "FullScreenOnButton/Checkmark");
        FullScreenOffCheckMask = MenuFind.Obj(display, "FullScreenOffButton/Checkmark");
    }

    /// <summary>The sliders from the remembered volumes, the full-screen checkmarks from the window.</summary>
    void SettingExtrasDefault()
    {
        MusicVolumeSlider.Value = VolumeSettings.Percent(true);
        SfxVolumeSlider.Value = VolumeSettings.Percent(false);
        ShowVolume(true);
        ShowVolume(false);
        ShowFullScreen();
        ShowBattleSpeed();
    }

    /// <summary>The speed battles start at (the battle view's speed button changes it too); remembered at once.</summary>
    public void BattleSpeedSet(int speed)
    {
        if (Array.IndexOf(StageUiManager.BattleSpeeds, speed) < 0) return;
        PlayerPrefs.SetInt(StageUiManager.BattleSpeedPref, speed);
        PlayerPrefs.Save();
        NormalButtonSound();
        ShowBattleSpeed();
    }

    /// <summary>The battle speed a new battle starts at: the remembered one, or normal speed.</summary>
    public static int BattleSpeedDefault()
    {
        var saved = PlayerPrefs.GetInt(StageUiManager.BattleSpeedPref, 1);
        return Array.IndexOf(StageUiManager.BattleSpeeds, saved) >= 0 ? saved : 1;
    }

    void ShowBattleSpeed()
    {
        var current = BattleSpeedDefault();
        for (var i = 0; i < BattleSpeedCheckMasks.Count; i++) BattleSpeedCheckMasks[i].SetActive(StageUiManager.BattleSpeeds[i] == current);
    }

    /// <summary>A volume slider moved (dragged or pressed): the sound follows at once, the percentage is shown.</summary>
    public void VolumeChanged(bool music, float value)
    {
        VolumeSettings.Set(music, (int)MathF.Round(value));
        ShowVolume(music);
    }

    void ShowVolume(bool music)
    {
        var text = music ? MusicVolumeText : SfxVolumeText;
        text.Content = $"{VolumeSettings.Percent(music)}%";
    }

    /// <summary>The full-screen switch's ON (true) and OFF buttons; the window applies the mode and remembers it.</summary>
    public void FullScreenSet(bool on)
    {
        if (on != Screen.FullScreen) Screen.RequestFullScreen(on);
        NormalButtonSound();
        ShowFullScreen();
    }

    void ShowFullScreen()
    {
        _shownFullScreen = Screen.FullScreen;
        FullScreenOnCheckMask.SetActive(_shownFullScreen);
        FullScreenOffCheckMask.SetActive(!_shownFullScreen);
    }

    /// <summary>Each frame while the panel is open: F11 or Alt+Enter may have switched the mode meanwhile.</summary>
    void SettingExtrasUpdate()
    {
        if (SettingPanel.ActiveSelf && _shownFullScreen != Screen.FullScreen) ShowFullScreen();
    }
}
