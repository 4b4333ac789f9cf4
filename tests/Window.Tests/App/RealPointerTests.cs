using System.Diagnostics;
using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// The game played with the X server's own pointer (xdotool), as a person with a mouse plays it: every click is a
/// real press and release on the window, read back through the window's input like any other.
/// </summary>
[Collection(ProcessWide.Name)]
public class RealPointerTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("real-pointer");
    readonly bool _console = Log.ToConsole;
    string? _window;

    public RealPointerTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        InputScript.RealPointer = null;
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static (int code, string output) Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return (p.ExitCode, output.Trim());
    }

    /// <summary>A quick click (press and release straight after each other) at a game-view point of the game's window.</summary>
    bool Click(Vector2 view)
    {
        if (_window == null)
        {
            var (code, found) = Xdo("search", "--name", "^Menagerie$");
            if (code != 0 || found.Length == 0) return false;
            _window = found.Split('\n')[0];
        }
        var at = Letterbox.ViewToWindow(view, DesktopRunner.ViewBox, Screen.Width, Screen.Height);
        return Xdo("mousemove", "--window", _window, ((int)at.X).ToString(), ((int)at.Y).ToString(), "click", "1").code == 0;
    }

    /// <summary>Six stages won (so every battle end now offers an ad) and recruits strong enough for the seventh.</summary>
    static void SaveAfterSixWins(string data)
    {
        var player = Player.NewRecord();
        player.SaveFileVersion = 3;
        var info = player.info;
        info.MainStageData.StageNumber = 6;
        for (var i = 0; i < 6; i++) info.MainStageData.isClear[i] = true;
        info.ShowScreenAdPossible = true;
        info.ShowScreenAdPoSssibleStack = 6;
        info.Gold = 50_000;
        info.PlayerSpawnGoldLv = 3;
        info.dataLv.SpawnRankLv = 4;
        // Upgrades a player who has won six stages can have bought: the seventh stage is fought in earnest.
        for (var s = 0; s < info.statLvList.Count; s++) info.statLvList[s] = 10;
        for (var l = 1; l <= 4; l++) info.discoveredUnitIndices.Add("0_" + l);
        var folder = Path.Combine(data, "SaveFolder");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "SaveFile.txt"), PlayerJson.Write(player));
    }

    [Fact]
    [Trait("Category", "Window")]
    public void Stage_seven_is_won_and_its_ad_is_closed_with_the_real_pointer()
    {
        WindowRun.RequireDisplay();
        Assert.True(Xdo("version").code == 0, "xdotool is needed for real pointer input (apt-get install xdotool)");
        var data = Path.Combine(_dir, "data");
        SaveAfterSixWins(data);
        var shot = Path.Combine(_dir, "ad.png");
        const string Bottom = "CanvasCom/Canvas/MainPanel/BottomPanel/";
        var script = Path.Combine(_dir, "stage-seven.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait-until-scene Privacy 10",
            "wait 0.5",
            "real-click MainCanvas/TermsPanel/DetailContent/PrivacyButton",
            "real-click MainCanvas/TermsPanel/DetailContent/TermsButton",
            "real-click MainCanvas/TermsPanel/PlayButton",
            "wait-until-scene MainMenu 30",
            "wait 1",
            "real-click CanvasCom/Canvas/MainPanel/BattlePanel/BattleButton",
            "wait-until-scene BattleStage_Forest 10",
            "wait 1.2",
            "expect-text " + Bottom + "BattleButton/Text \"Stage 7\"",
            "real-click " + Bottom + "UnitGenerateButton",
            "real-click " + Bottom + "UnitGenerateButton",
            "real-click " + Bottom + "UnitGenerateButton",
            "real-click " + Bottom + "UnitGenerateButton",
            "real-click " + Bottom + "UnitGenerateButton",
            "real-click " + Bottom + "UnitGenerateButton",
            "wait 0.5",
            "real-click " + Bottom + "BattleButton",
            // The battle ends with the house ad over the result panel.
            "wait-until-active AdCanvas 240",
            "wait-until-active CanvasCom/Canvas/StageClearPanel/BackButton 5",
            "expect-text CanvasCom/Canvas/StageClearPanel/VictoryPanel/Title \"Victory!\"",
            // A press where "Continue" lies under the ad reaches the ad, not the panel.
            "real-click CanvasCom/Canvas/StageClearPanel/BackButton",
            "wait 0.5",
            "expect-scene BattleStage_Forest",
            "wait-until-active AdCanvas/CloseButton 30",
            "screenshot \"" + shot + "\"",
            "wait 0.2",
            "real-click AdCanvas/CloseButton",
            "wait 0.5",
            "expect-scene BattleStage_Forest",
            "real-click CanvasCom/Canvas/StageClearPanel/BackButton",
            "wait-until-scene MainMenu 20",
            "wait 0.5",
            "quit"));
        InputScript.RealPointer = Click;

        var exit = Program.Main(["--data-dir", data, "--size", "540x960", "--seed", "1", "--script", script]);
        var log = File.ReadAllLines(Path.Combine(data, "menagerie.log"));
        Assert.True(exit == 0, string.Join("\n", log.Where(l => l.StartsWith("script line", StringComparison.Ordinal))));
        Assert.Contains(GameManager.InterstitialClosedLog, log);
        var save = PlayerJson.Read(File.ReadAllText(Path.Combine(data, "SaveFolder", "SaveFile.txt")));
        Assert.Equal(7, save.info.MainStageData.StageNumber);
        // The ad was on top when the picture was taken: its gold title band, not the battle.
        Assert.True(Picture.Load(shot).DistinctColours() > 20);
    }
}
