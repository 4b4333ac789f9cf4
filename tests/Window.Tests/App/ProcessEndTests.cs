using System.Diagnostics;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// The game as a separate process, ended the ways a desktop ends programs: a won stage is on the disk however the
/// process ends, and Ctrl+C or SIGTERM end it cleanly with status 0 after saving.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait("Category", "Slow")]
public class ProcessEndTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-end-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Consent, the first battle won with the three free recruits, then the game stays on the result panel.</summary>
    const string WinTheFirstStage = AppRunTests.PassConsent + """
        wait-until-scene MainMenu 30
        wait-until-active CanvasCom/Canvas/TutorialPanel/SkipButton 5
        click CanvasCom/Canvas/TutorialPanel/SkipButton
        wait 0.8
        click CanvasCom/Canvas/MainPanel/BattlePanel/BattleButton
        wait-until-scene BattleStage_Forest 10
        wait 1.2
        click CanvasCom/Canvas/MainPanel/BottomPanel/UnitGenerateButton
        wait 0.3
        click CanvasCom/Canvas/MainPanel/BottomPanel/UnitGenerateButton
        wait 0.3
        click CanvasCom/Canvas/MainPanel/BottomPanel/UnitGenerateButton
        wait 0.8
        click CanvasCom/Canvas/MainPanel/BottomPanel/BattleButton
        wait-until-active CanvasCom/Canvas/StageClearPanel/BackButton 240
        wait 36000
        """;

    string SavePath => Path.Combine(_dir, "SaveFolder", "SaveFile.txt");

    Player? ReadSave()
    {
        try { return PlayerJson.Read(File.ReadAllText(SavePath)); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return null; }
    }

    [Theory]
    [InlineData("KILL")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_won_stage_survives_the_end_of_the_process_and_signals_end_it_with_status_zero(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "win.txt");
        File.WriteAllText(script, WinTheFirstStage);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Menagerie.dll"), "--headless", "--seed", "1", "--data-dir", _dir, "--script", script })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        try
        {
            // No quit, no focus change: the win reaches the file while the game runs.
            var until = DateTime.UtcNow.AddSeconds(120);
            while (ReadSave()?.info.MainStageData.StageNumber != 1)
            {
                Assert.False(game.HasExited, $"the game ended on its own with status {(game.HasExited ? game.ExitCode : 0)}");
                Assert.True(DateTime.UtcNow < until, "the won stage never reached the save file");
                Thread.Sleep(100);
            }
            Thread.Sleep(300); // the gold paid with the win is written in the same moment
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not end after SIG" + signal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        var save = ReadSave()!;
        Assert.Equal(1, save.info.MainStageData.StageNumber);
        Assert.True(save.info.MainStageData.isClear[0]);
        Assert.True(save.info.Gold > 0, "the stage's gold was lost");
        if (signal == "KILL") return;
        Assert.Equal(0, game.ExitCode);
        // The quit handler ran: it stamps the time of leaving.
        Assert.True(long.Parse(save.info.UserOutdate) >= started);
        Assert.Contains($"SIG{signal} received: quitting as from the window's close button.", File.ReadAllLines(Path.Combine(_dir, "menagerie.log")));
    }
}
