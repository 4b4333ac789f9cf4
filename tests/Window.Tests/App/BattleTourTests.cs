using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// A new player's first battle played in the real window by the input script a person would follow: from the menu
/// into the first stage, recruits, a merge by dragging, a unit parked on the bench and brought back, then the fight.
/// </summary>
public class BattleTourTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("battle-tour");
    readonly bool _console = Log.ToConsole;

    public BattleTourTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Dark runs (slots) between light gaps along one row of pixels: a row of board slots.</summary>
    static int SlotRuns(Picture pic, int y)
    {
        var runs = 0;
        var inSlot = false;
        for (var x = 0; x < pic.Width; x++)
        {
            var g = pic.At(x, y).g;
            if (!inSlot && g < 245) { inSlot = true; runs++; }
            else if (inSlot && g >= 250) inSlot = false;
        }
        return runs;
    }

    /// <summary>The most slots found on any one pixel row of a band.</summary>
    static int SlotRunsIn(Picture pic, int y0, int y1) => Enumerable.Range(y0, y1 - y0 + 1).Max(y => SlotRuns(pic, y));

    static int Count(Picture pic, int y0, int y1, Color c, int tolerance)
        => pic.Region(0, y0, pic.Width - 1, y1).Count(p => Picture.Near(p, c, tolerance));

    [Fact]
    [Trait("Category", "Window")]
    public void TheFirstBattleIsPlayableFromTheMenuToTheBattleView()
    {
        WindowRun.RequireDisplay();
        var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "battle-tour.txt"));
        var shots = Path.Combine(_dir, "shots");
        var script = Path.Combine(_dir, "battle-tour.txt");
        File.WriteAllText(script, source.Replace("docs/shots/", shots + "/"));
        var data = Path.Combine(_dir, "data");

        // The script checks the counters, the price, the bench count and the scenes as it goes; any miss exits with 1.
        var exit = Program.Main(["--data-dir", data, "--size", "540x960", "--script", script]);
        var log = File.ReadAllLines(Path.Combine(data, "menagerie.log"));
        Assert.True(exit == 0, string.Join("\n", log.Where(l => l.StartsWith("script line", StringComparison.Ordinal))));
        Assert.Contains("Merge성공", log);
        Assert.Contains("Image has entered the drop zone!", log);

        var save = PlayerJson.Read(File.ReadAllText(Path.Combine(data, "SaveFolder", "SaveFile.txt")));
        Assert.Empty(save.info.InventIndices);
        Assert.Equal(new[] { "0_0", "0_1" }, save.info.unitSaveList.Select(u => u.UnitId).Order());

        // Mid-drag on the board: the merge target's slot is lit in the merge colour (overlays are unlit).
        var board = Picture.Load(Path.Combine(shots, "battle-board.png"));
        Assert.True(Count(board, 60, board.Height - 200, SlotTemplate.MergeColor, 20) > 40, "expected the merge target lit while dragging");
        Assert.True(SlotRunsIn(board, 70, 140) >= 10, "expected the board's first row of ten slots under the top bar");

        // The bench view keeps the whole board above the bench: the last row of slots just above its top edge.
        var bench = Picture.Load(Path.Combine(shots, "battle-inventory.png"));
        var benchTop = bench.Height - (int)(bench.Height * BattleUi.BenchPanelHeight / 1920f);
        Assert.True(SlotRunsIn(bench, benchTop - 40, benchTop - 5) >= 10, "expected the last row of ten slots just above the bench");
        Assert.True(SlotRunsIn(bench, 0, 40) >= 9, "expected the first row of slots at the top of the bench view");
        Assert.True(Count(bench, benchTop + 5, bench.Height - 1, Palette.Panel, 16) > 20_000, "expected the bench panel at the bottom");

        // The battle view frames both camps: the enemy camp's duller ground in the upper half, the player's field
        // (a brighter green) in the lower half.
        var fight = Picture.Load(Path.Combine(shots, "battle-view.png"));
        var camp = fight.Region(0, 100, fight.Width - 1, fight.Height / 2).Count(p => p.r > 150 && p.g < 225 && p.b < 140);
        Assert.True(camp > 20_000, $"expected the enemy camp in the upper half, found {camp} pixels");
        var field = fight.Region(0, fight.Height * 2 / 3, fight.Width - 1, fight.Height - 1).Count(p => p.g >= 240);
        Assert.True(field > 40_000, $"expected the player's field in the lower third, found {field} pixels");
    }
}
