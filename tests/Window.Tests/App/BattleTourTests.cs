using Menagerie.App;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.App;

/// <summary>
/// A new player's first battle played in the real window by the input script a person would follow: from the menu
/// into the first stage, recruits, a merge by dragging, a unit parked on the bench and brought back, then the fight.
/// </summary>
[Collection(ProcessWide.Name)]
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

        // Mid-drag on the board the merge target's slot is outlined in the merge colour. (Where each view's camera
        // points is checked headless against the slots and the enemy layout; here the pictures must show it.)
        var board = Picture.Load(Path.Combine(shots, "battle-board.png"));
        var lit = Count(board, 60, board.Height - 200, SlotTemplate.MergeColor, 20);
        Assert.True(lit > 150, $"expected the merge target outlined while dragging, found {lit} pixels");

        var bench = Picture.Load(Path.Combine(shots, "battle-inventory.png"));
        var benchTop = bench.Height - (int)(bench.Height * BattleUi.BenchPanelHeight / 1920f);
        Assert.True(Count(bench, benchTop + 5, bench.Height - 1, Palette.Panel, 16) > 20_000, "expected the bench panel at the bottom");
        Assert.True(bench.Region(0, 0, bench.Width - 1, benchTop - 5).Count(p => Picture.Near(p, Palette.Panel, 16)) < 5_000,
            "expected the board, not the bench, above the bench's edge");

        var fight = Picture.Load(Path.Combine(shots, "battle-view.png"));
        Assert.True(fight.DistinctColours() > 40, "the battle view should not be blank");
        Assert.True(fight.Region(0, fight.Height - 320, fight.Width - 1, fight.Height - 1).Count(p => Picture.Near(p, Palette.Panel, 16)) < 2_000,
            "expected the board's buttons gone in the battle view");
    }
}
