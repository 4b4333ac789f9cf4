using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// A new player's first three main stages won in the real window by the input script: consent, menu, recruits, a
/// merge, each battle to its "Victory!" panel and back to the menu, with pictures taken in the middle of the first fight.
/// </summary>
[Collection(ProcessWide.Name)]
public class FirstStagesTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("first-stages");
    readonly bool _console = Log.ToConsole;

    public FirstStagesTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    [Trait("Category", "Window")]
    public void TheFirstThreeStagesAreWonFromANewSave()
    {
        WindowRun.RequireDisplay();
        var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "first-stages.txt"));
        var shots = Path.Combine(_dir, "shots");
        var script = Path.Combine(_dir, "first-stages.txt");
        File.WriteAllText(script, source.Replace("docs/shots/", shots + "/"));
        var data = Path.Combine(_dir, "data");

        // The script waits for the result panel (up to four minutes of fighting) and the menu; any miss exits with 1.
        var exit = Program.Main(["--data-dir", data, "--size", "540x960", "--seed", "1", "--script", script]);
        var log = File.ReadAllLines(Path.Combine(data, "menagerie.log"));
        Assert.True(exit == 0, string.Join("\n", log.Where(l => l.StartsWith("script line", StringComparison.Ordinal))));
        // The first visit, the one made again when the tutorial is skipped, and one after each of the three wins.
        Assert.Equal(5, log.Count(l => l == "Scene loaded: MainMenu"));

        var save = PlayerJson.Read(File.ReadAllText(Path.Combine(data, "SaveFolder", "SaveFile.txt")));
        Assert.Equal(3, save.info.MainStageData.StageNumber);
        Assert.Equal(new[] { true, true, true, false }, save.info.MainStageData.isClear.Take(4));
        // The merged pair, the third mouse and the mice bought with the winnings stay on the board.
        Assert.True(save.info.unitSaveList.Count >= 5, $"{save.info.unitSaveList.Count} units on the board");

        var first = Picture.Load(Path.Combine(shots, "battle-fight-1.png"));
        var second = Picture.Load(Path.Combine(shots, "battle-fight-2.png"));
        foreach (var (name, pic) in new[] { ("first", first), ("second", second) })
        {
            Assert.True(pic.DistinctColours() > 40, $"the {name} fight picture should not be blank");
        }
        // Between the two pictures the units have moved and fought.
        var changed = 0;
        for (var y = 120; y < first.Height; y += 2)
            for (var x = 0; x < first.Width; x += 2)
                if (first.At(x, y) != second.At(x, y)) changed++;
        Assert.True(changed > 30, $"expected the fight to move between the pictures, {changed} sampled pixels changed");

        var result = Picture.Load(Path.Combine(shots, "battle-result.png"));
        Assert.True(result.DistinctColours() > 20, "the result panel should be drawn");
    }
}
