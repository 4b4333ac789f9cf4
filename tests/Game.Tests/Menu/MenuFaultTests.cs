using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Menu;

/// <summary>Faults a new player met in the menu, each pressed through the pointer as a player does.</summary>
public class MenuFaultTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    const string Sound = "SettingPanel/Contents/SoundContents/";

    // Presses in order, and the muted state after each: ON only switches on, OFF only switches off.
    [Theory]
    [InlineData("Off Off On On", "1 1 0 0")]
    [InlineData("On Off On Off", "0 1 0 1")]
    public void TheOnAndOffButtonsSetTheirOwnStateAndSaveIt(string presses, string muted)
    {
        _f.Click("MainPanel/SettingButton");
        var expected = muted.Split(' ').Select(m => m == "1").ToArray();
        var steps = presses.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            _f.Click(Sound + (steps[i] == "On" ? "SoundOnButton" : "SoundOffButton"));
            _f.Click(Sound + (steps[i] == "On" ? "SfxOnButton" : "SfxOffButton"));
            var saved = PlayerJson.Read(File.ReadAllText(_f.SavePath)).info;
            Assert.Equal((expected[i], expected[i]), (_f.Info.BGMMute, _f.Info.SFXMute));
            Assert.Equal((expected[i], expected[i]), (saved.BGMMute, saved.SFXMute));
            Assert.Equal(expected[i], SoundManager.instance!.BGMSource!.Mute);
            Assert.Equal(expected[i], _f.Ui.SoundOffCheckMask.ActiveSelf);
            Assert.Equal(!expected[i], _f.Ui.SfxOnCheckMask.ActiveSelf);
        }
    }
}
