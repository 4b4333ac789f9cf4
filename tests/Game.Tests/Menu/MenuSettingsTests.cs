using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Menu;

/// <summary>The settings panel's volume sliders and full-screen switch, pressed and dragged with the pointer.</summary>
public class MenuSettingsTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        VolumeSettings.Music.Volume = 1f;
        VolumeSettings.Effects.Volume = 1f;
        Screen.FullScreen = false;
    }

    const string Sound = "SettingPanel/Contents/SoundContents/";
    string PrefsPath => Path.Combine(_f.DataDir, PlayerPrefs.FileName);

    /// <summary>Presses the bar at <paramref name="from"/> (0 = left end, 1 = right end), drags to <paramref name="to"/> and lets go.</summary>
    void Drag(string bar, float from, float to)
    {
        _f.Host.Tick(1 / 60f);
        var go = _f.Obj(bar);
        var canvas = go.GetComponentInParent<Canvas>()!;
        var c = go.RectTransform.GetWorldCorners();
        Vector2 At(float u) => canvas.CanvasToScreen(c[0] + (c[3] - c[0]) * u + (c[1] - c[0]) * 0.5f);
        Input.SetPointer(At(from), true);
        _f.Host.Tick(1 / 60f);
        for (var i = 1; i <= 6; i++)
        {
            Input.SetPointer(At(from + (to - from) * i / 6f), true);
            _f.Host.Tick(1 / 60f);
        }
        Input.SetPointer(At(to), false);
        _f.Host.Tick(1 / 60f);
    }

    [Fact]
    public void The_volume_sliders_set_music_and_effects_at_once_and_are_remembered_when_let_go()
    {
        var sm = SoundManager.instance!;
        _f.Click("MainPanel/SettingButton");
        Assert.Equal(100f, _f.Ui.MusicVolumeSlider.Value);
        Assert.Equal("100%", _f.Ui.MusicVolumeText.Content);

        Drag(Sound + "MusicRow/MusicVolume", 1f, 0.25f);
        Assert.Equal(25, (int)_f.Ui.MusicVolumeSlider.Value);
        Assert.Equal("25%", _f.Ui.MusicVolumeText.Content);
        Assert.Equal(0.25f, VolumeSettings.Music.Volume, 2);
        Assert.Same(VolumeSettings.Music, sm.BGMSource!.OutputGroup);
        // The slider scales the music; the sound manager's own level (and its fades) and the mute switch stay as they were.
        Assert.Equal(sm.DefaultMusicVolume, sm.BGMSource.Volume);
        Assert.False(_f.Info.BGMMute);
        Assert.Equal(1f, VolumeSettings.Effects.Volume);
        Assert.Contains("\"MusicVolume\": 25", File.ReadAllText(PrefsPath));

        // Effects down to nothing: every effect source follows, music does not.
        Drag(Sound + "Sound effectsRow/SfxVolume", 0.5f, -0.2f);
        Assert.Equal("0%", _f.Ui.SfxVolumeText.Content);
        Assert.Equal(0f, VolumeSettings.Effects.Volume);
        Assert.All(sm.unitsSourceTotalList.Append(sm.Main_SFX_Source!).Append(sm.Battle_SFX_Source!), s => Assert.Same(VolumeSettings.Effects, s.OutputGroup));
        Assert.Contains("\"EffectsVolume\": 0", File.ReadAllText(PrefsPath));

        // The next visit (and the next start, which reads the preferences again) shows what was set.
        PlayerPrefs.Reload();
        VolumeSettings.Load();
        _f.Reenter();
        Assert.Equal(25f, _f.Ui.MusicVolumeSlider.Value);
        Assert.Equal(0f, _f.Ui.SfxVolumeSlider.Value);
        Assert.Equal("25%", _f.Ui.MusicVolumeText.Content);
    }

    [Theory]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    public void A_volume_out_of_range_in_the_preferences_is_brought_back_into_it(int stored, int shown)
    {
        PlayerPrefs.SetInt(VolumeSettings.MusicKey, stored);
        VolumeSettings.Load();
        Assert.Equal(shown / 100f, VolumeSettings.Music.Volume);
        _f.Reenter();
        _f.Click("MainPanel/SettingButton");
        Assert.Equal(shown, (int)_f.Ui.MusicVolumeSlider.Value);
        Assert.Equal($"{shown}%", _f.Ui.MusicVolumeText.Content);
    }

    [Fact]
    public void The_full_screen_switch_asks_for_full_screen_and_follows_the_window()
    {
        var asked = new List<bool>();
        Screen.FullScreenRequested += asked.Add;
        try
        {
            _f.Click("MainPanel/SettingButton");
            Assert.True(_f.Ui.FullScreenOffCheckMask.ActiveSelf);
            Assert.False(_f.Ui.FullScreenOnCheckMask.ActiveSelf);
            _f.Click("SettingPanel/Contents/DisplayContents/FullScreenOnButton");
            Assert.Equal(new[] { true }, asked);
            Assert.True(_f.Ui.FullScreenOnCheckMask.ActiveSelf);
            Assert.False(_f.Ui.FullScreenOffCheckMask.ActiveSelf);

            // F11 in the window switches back: the open panel shows it on the next frame.
            Screen.FullScreen = false;
            _f.Host.Tick(1 / 60f);
            Assert.True(_f.Ui.FullScreenOffCheckMask.ActiveSelf);
            // Each side sets its own mode: OFF in a window asks for nothing, ON asks for full screen again.
            _f.Click("SettingPanel/Contents/DisplayContents/FullScreenOffButton");
            Assert.Equal(new[] { true }, asked);
            Assert.True(_f.Ui.FullScreenOffCheckMask.ActiveSelf);
            _f.Click("SettingPanel/Contents/DisplayContents/FullScreenOnButton");
            Assert.Equal(new[] { true, true }, asked);
        }
        finally { Screen.FullScreenRequested -= asked.Add; }
    }

    [Fact]
    public void The_battle_speed_chosen_in_the_settings_is_the_speed_the_next_battle_starts_at()
    {
        _f.Click("MainPanel/SettingButton");
        Assert.Equal(new[] { true, false, false }, _f.Ui.BattleSpeedCheckMasks.Select(m => m.ActiveSelf));
        _f.Click("SettingPanel/Contents/BattleSpeedContents/Speed4Button");
        Assert.Equal(new[] { false, false, true }, _f.Ui.BattleSpeedCheckMasks.Select(m => m.ActiveSelf));
        Assert.Contains($"\"{StageUiManager.BattleSpeedPref}\": 4", File.ReadAllText(PrefsPath));

        _f.Click("SettingPanel/Window/CloseButton");
        _f.Host.Scenes.LoadScene("BattleStage_Forest");
        Assert.True(_f.Host.RunUntil(() => GameObject.FindObjectOfType<StageUiManager>() != null, 5f));
        _f.Host.Tick(1 / 60f);
        Assert.Equal(4, GameObject.FindObjectOfType<StageUiManager>()!.BattleSpeed);
    }
}
