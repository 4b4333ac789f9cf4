/*
 * Starts the game through Program.Main inside the test process and judges it by its exit code,
 * log, save file and, with a window, its screenshot. Script writes the player's input into the
 * test's own temp folder, which the game also gets as its data folder, so a run begins as a first
 * start. The scripts therefore open with PassConsent, which gets past the Privacy scene.
 * Log.ToConsole and Resources.Root belong to the whole process, so they are put back after use.
 */
using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>The whole app from its command line, as a player (or CI) starts it.</summary>
[Collection(ProcessWide.Name)]
public class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test, so each gets a fresh name here. The folder itself
    /// is made later, by Script or by whatever first writes into it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-app-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor turns the console off.
    /// </summary>
    readonly bool _console = Log.ToConsole;

    public AppRunTests() { Log.ToConsole = false; }

    /// <summary>
    /// DirectoryNotFoundException is an IOException too, so a folder that was never made, or a file
    /// still held open, does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string[] LogLines() => File.ReadAllLines(Path.Combine(_dir, "menagerie.log"));

    /// <summary>
    /// Compares the whole list of loaded scenes, so an extra, missing or reordered load fails as
    /// well. With the tutorial skipped, MainMenu has to appear twice at the end.
    /// </summary>
    void AssertFirstStart(bool tutorialSkipped = false)
    {
        // Keeps what follows the prefix: "Scene loaded: Privacy" becomes "Privacy".
        var scenes = LogLines().Where(l => l.StartsWith("Scene loaded: ")).Select(l => l["Scene loaded: ".Length..]).ToArray();
        // Skipping the tutorial makes the menu again.
        var expected = new[] { "Privacy", "0.StartScene", "1.LoadingScene", "MainMenu" };
        Assert.Equal(tutorialSkipped ? expected.Append("MainMenu") : expected, scenes);
        var save = PlayerJson.Read(File.ReadAllText(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")));
        Assert.Equal(3, save.SaveFileVersion);
        Assert.Contains("0_0", save.info.discoveredUnitIndices);
        Assert.Equal(100, save.info.achieveList.Count);
    }

    /// <summary>What a new player does on the consent screen: tick both boxes, then Play.</summary>
    public const string PassConsent =
        "wait-until-scene Privacy 10\nwait 0.3\n" +
        "click MainCanvas/TermsPanel/DetailContent/PrivacyButton\n" +
        "click MainCanvas/TermsPanel/DetailContent/TermsButton\n" +
        "click MainCanvas/TermsPanel/PlayButton\n";

    /// <summary>
    /// Must run before Program.Main: it creates the folder as well as the file whose path goes to
    /// --script.
    /// </summary>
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
        var script = Script(PassConsent);
        // The script stops at the Play click without waiting for the menu, so the loading scenes
        // have to pass within the 600 frames.
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", _dir, "--frames", "600", "--script", script]));
        AssertFirstStart();
    }

    [Fact]
    public void AHeadlessScriptThatExpectsTheWrongSceneExitsWithOneAndSaysWhy()
    {
        // Waiting for MainMenu first settles which scene the last line finds, so the test can
        // match the whole message.
        var script = Script(PassConsent + "wait-until-scene MainMenu 20\nexpect-scene BattleStage_Forest\n");
        Assert.Equal(1, Program.Main(["--headless", "--data-dir", _dir, "--script", script]));
        Assert.Contains(LogLines(), l => l.Contains("expected scene 'BattleStage_Forest', found 'MainMenu'"));
    }

    [Fact]
    public void AHeadlessScriptThatFindsTheMenuEndsCleanly()
    {
        var script = Script(PassConsent + "wait-until-scene MainMenu 20\nexpect-text CanvasCom/Canvas/MainPanel/Title Menagerie\nexpect-text CanvasCom/Canvas/MainPanel/CurrencyGrid/Gold/Text 0\n");
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", _dir, "--script", script]));
    }

    [Fact]
    public void OnBrokenDataTheGameDoesNotStartAndTheLogNamesTheCell()
    {
        // Kept so that the finally block can point the process back at the real data, even when an
        // assertion throws.
        var original = Resources.Root;
        var copy = Path.Combine(_dir, "Resources");
        foreach (var f in Directory.GetFiles(original, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(original, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        // The log counts lines and columns from 1: lines[2] and cells[1] here are the ":3:2:"
        // expected below.
        var table = Path.Combine(copy, "2.UnitData", "QZ_DB - ANIMAL_UNIT.csv");
        var lines = File.ReadAllLines(table);
        var cells = lines[2].Split(',');
        cells[1] = "abc"; // LocalIndex of the second animal
        lines[2] = string.Join(',', cells);
        File.WriteAllLines(table, lines);
        Resources.Root = copy;
        try
        {
            Assert.Equal(1, Program.Main(["--headless", "--data-dir", _dir, "--frames", "60"]));
            Assert.Contains(LogLines(), l => l.StartsWith("2.UnitData/QZ_DB - ANIMAL_UNIT.csv:3:2:"));
            // The check has to come before any scene is built, so neither a scene line nor a save
            // may exist.
            Assert.DoesNotContain(LogLines(), l => l.StartsWith("Scene loaded: "));
            Assert.False(File.Exists(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")));
        }
        finally { Resources.Root = original; }
    }

    [Fact]
    [Trait("Category", "Window")]
    public void TheWindowShowsTheMenuAndTheScreenshotHasItsTitle()
    {
        WindowRun.RequireDisplay();
        var shot = Path.Combine(_dir, "menu.png");
        // The menu as it stands once a new player has skipped the tutorial's dim layer.
        var script = Script(PassConsent + "wait-until-scene MainMenu 30\nwait-until-active CanvasCom/Canvas/TutorialPanel/SkipButton 5\nclick CanvasCom/Canvas/TutorialPanel/SkipButton\n");
        Assert.Equal(0, Program.Main(["--data-dir", _dir, "--size", "540x960", "--frames", "600", "--screenshot", shot, "--script", script]));
        AssertFirstStart(tutorialSkipped: true);
        var pic = Picture.Load(shot);
        Assert.True(pic.DistinctColours() > 20, "the menu should not be blank");
        // The gold title sits in the upper fifth of the screen; the meadow fills the bottom corner.
        var goldish = pic.Region(0, (int)(pic.Height * 0.11f), pic.Width - 1, (int)(pic.Height * 0.19f)).Count(c => Picture.Near(c, Palette.Gold, 30));
        // In a picture 960 rows tall the band searched is rows 105 to 182, across the full width.
        Assert.True(goldish > 500, $"expected the gold title text, found {goldish} gold pixels");
        // Looks at a single pixel, 8 in from the left and 8 up from the bottom, with little
        // tolerance for its colour.
        Assert.True(Picture.Near(pic.At(8, pic.Height - 8), MainMenuSceneBuilder.GroundColor, 8), "expected the meadow at the bottom of the menu");
    }

    [Fact]
    [Trait("Category", "Window")]
    public void AWindowScriptWaitsForTheMenuAndTakesAScreenshot()
    {
        WindowRun.RequireDisplay();
        var shot = Path.Combine(_dir, "scripted.png");
        // No --frames is passed here, so the script's own quit ends the run; the short wait keeps
        // frames running between the screenshot request and the end.
        var script = Script(PassConsent + $"wait-until-scene MainMenu 30\nwait 0.5\nscreenshot \"{shot}\"\nwait 0.1\nquit\n");
        Assert.Equal(0, Program.Main(["--data-dir", _dir, "--script", script]));
        Assert.True(Picture.Load(shot).DistinctColours() > 20);
    }
}
