using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>The whole app from its command line, as a player (or CI) starts it.</summary>
public class AppRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-app-" + Guid.NewGuid().ToString("N")[..8]);
    readonly bool _console = Log.ToConsole;

    public AppRunTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string[] LogLines() => File.ReadAllLines(Path.Combine(_dir, "menagerie.log"));

    void AssertFirstStart()
    {
        var scenes = LogLines().Where(l => l.StartsWith("Scene loaded: ")).Select(l => l["Scene loaded: ".Length..]).ToArray();
        Assert.Equal(new[] { "0.StartScene", "1.LoadingScene", "MainMenu" }, scenes);
        var save = PlayerJson.Read(File.ReadAllText(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")));
        Assert.Equal(3, save.SaveFileVersion);
        Assert.Contains("0_0", save.info.discoveredUnitIndices);
        Assert.Equal(100, save.info.achieveList.Count);
    }

    string Script(string text)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void HeadlessRunReachesTheMenuAndWritesTheFirstSave()
    {
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", _dir, "--frames", "600"]));
        AssertFirstStart();
    }

    [Fact]
    public void AHeadlessScriptThatExpectsTheWrongSceneExitsWithOneAndSaysWhy()
    {
        var script = Script("wait-until-scene MainMenu 20\nexpect-scene BattleStage_Forest\n");
        Assert.Equal(1, Program.Main(["--headless", "--data-dir", _dir, "--script", script]));
        Assert.Contains(LogLines(), l => l.Contains("expected scene 'BattleStage_Forest', found 'MainMenu'"));
    }

    [Fact]
    public void AHeadlessScriptThatFindsTheMenuEndsCleanly()
    {
        var script = Script("wait-until-scene MainMenu 20\nexpect-text Canvas/Title Menagerie\nexpect-text Canvas/CurrencyBar/GoldPanel/Text 0\n");
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", _dir, "--script", script]));
    }

    [Fact]
    [Trait("Category", "Window")]
    public void TheWindowShowsTheMenuAndTheScreenshotHasItsTitle()
    {
        WindowRun.RequireDisplay();
        var shot = Path.Combine(_dir, "menu.png");
        Assert.Equal(0, Program.Main(["--data-dir", _dir, "--size", "540x960", "--frames", "600", "--screenshot", shot]));
        AssertFirstStart();
        var pic = Picture.Load(shot);
        Assert.True(pic.DistinctColours() > 20, "the menu should not be blank");
        // The gold title sits at 70 % of the height, on the dark background.
        var goldish = pic.Region(0, (int)(pic.Height * 0.27f), pic.Width - 1, (int)(pic.Height * 0.33f)).Count(c => Picture.Near(c, Palette.Gold, 30));
        Assert.True(goldish > 500, $"expected the gold title text, found {goldish} gold pixels");
        Assert.True(Picture.Near(pic.At(pic.Width / 2, pic.Height - 20), Palette.Night, 8), "expected the dark menu background");
    }

    [Fact]
    [Trait("Category", "Window")]
    public void AWindowScriptWaitsForTheMenuAndTakesAScreenshot()
    {
        WindowRun.RequireDisplay();
        var shot = Path.Combine(_dir, "scripted.png");
        var script = Script($"wait-until-scene MainMenu 30\nwait 0.5\nscreenshot \"{shot}\"\nwait 0.1\nquit\n");
        Assert.Equal(0, Program.Main(["--data-dir", _dir, "--script", script]));
        Assert.True(Picture.Load(shot).DistinctColours() > 20);
    }
}
