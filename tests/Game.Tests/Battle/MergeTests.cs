/*
 * Covers merging two equal units into the next level: which pairs may merge, where the larger
 * result goes, and what remains when a merge fails. The usual path is CheckInteraction for the
 * verdict, GetMergedUnitData for the resulting unit data, then MergeProcess, which replaces the
 * pair on the board and returns whether it did. Several tests enlarge Animal(4) before entering
 * the scene, so that two level 3 units outgrow the target's single slot. The last tests reach the
 * same logic through the auto-merge button and a drag.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

public class MergeTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    GridManager G => _f.Grid;

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        // The 19 cases are levels 0 to 18, each merged into n + 1, so the table must hold a level
        // 19.
        for (var n = 0; n < 19; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Two_animals_of_a_level_merge_into_one_of_the_next(int n)
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(n), 0, 0);
        // The pair stands far apart so that the footprints of the bigger animals do not overlap.
        var b = _f.Place(_f.Animal(n), 6, 5);
        Assert.Equal(GridManager.CheckState.Merge, G.CheckInteraction(a, b.GetOccpiedSlots()[0]));
        var next = G.GetMergedUnitData(a, b);
        Assert.Same(_f.Animal(n + 1), next);
        Assert.True(G.MergeProcess(next, a, b));
        var merged = Assert.Single(G.FieldUnitList);
        Assert.Equal(n + 1, merged.returnData!.LocalIndex);
        // Two units leave and one joins, so the stage's player count must drop from 2 to 1 along
        // with the list.
        Assert.Equal(1, _f.Stage.PlayersCount);
    }

    [Fact]
    public void The_last_level_and_other_races_never_merge()
    {
        _f.Enter();
        var last = _f.Gm.GetRaceTotalCount(0) - 1;
        var a = _f.Place(_f.Animal(last), 0, 0);
        var b = _f.Place(_f.Animal(last), 5, 0);
        Assert.Null(G.GetMergedUnitData(a, b));
        Assert.Equal(GridManager.CheckState.NoAction, G.CheckInteraction(a, b.GetOccpiedSlots()[0]));
        var c = _f.Place(_f.Animal(1), 10, 0);
        var d = _f.Place(_f.Animal(2), 12, 0);
        Assert.Equal(GridManager.CheckState.NoAction, G.CheckInteraction(c, d.GetOccpiedSlots()[0]));
        // A unit over its own slot meets itself, an equal unit, yet the verdict is a move and not
        // a merge.
        Assert.Equal(GridManager.CheckState.Move, G.CheckInteraction(c, c.GetOccpiedSlots()[0]));
        // There is no merged data for this pair, so MergeProcess is handed null and must refuse
        // without removing either unit.
        Assert.False(G.MergeProcess(G.GetMergedUnitData(c, d), c, d));
        Assert.Equal(4, G.FieldUnitList.Count);
    }

    [Fact]
    public void A_pair_growing_to_two_by_two_keeps_the_targets_corner_when_it_fits()
    {
        // Changes the unit data that GetMergedUnitData hands back, so the merge sees the new size.
        // The 2 x 2 result needs three slots beyond the target's own.
        _f.Animal(4).Size = new Vector2Int(2, 2);
        _f.Enter();
        var a = _f.Place(_f.Animal(3), 10, 8);
        var target = _f.Place(_f.Animal(3), 4, 4);
        Assert.True(G.MergeProcess(G.GetMergedUnitData(a, target), a, target));
        Assert.Equal(new Vector2Int(4, 4), Assert.Single(G.FieldUnitList).returnData!.BasePos);
    }

    [Fact]
    public void A_pair_growing_to_two_by_two_moves_off_the_targets_slot_when_a_neighbour_blocks()
    {
        _f.Animal(4).Size = new Vector2Int(2, 2);
        _f.Enter();
        var a = _f.Place(_f.Animal(3), 12, 8);
        var target = _f.Place(_f.Animal(3), 4, 4);
        _f.Place(_f.Animal(0), 4, 5); // third unit on (r0, c0 + 1)
        Assert.True(G.MergeProcess(G.GetMergedUnitData(a, target), a, target));
        var merged = G.FieldUnitList.Single(u => u.returnData!.LocalIndex == 4);
        // Corner (4, 4) would need the occupied (4, 5). The corner taken is one row on, and its
        // block from (5, 4) to (6, 5) no longer covers the target's old slot.
        Assert.Equal(new Vector2Int(5, 4), merged.returnData!.BasePos);
    }

    [Fact]
    public void With_no_corner_around_the_target_the_merge_takes_the_first_free_block_of_the_board()
    {
        _f.Animal(4).Size = new Vector2Int(2, 2);
        _f.Enter();
        // Row 0 is full (mice and the requester); the target sits in a corner it cannot grow from.
        for (var c = 1; c < 10; c++) _f.Place(_f.Animal(0), 0, c);
        var requester = _f.Place(_f.Animal(3), 0, 0);
        // From (15, 9) a 2 x 2 block would reach row 16 and column 10. The free block at (14, 8)
        // is not taken either; the search goes on to the board scan.
        var target = _f.Place(_f.Animal(3), 15, 9);
        Assert.True(G.MergeProcess(G.GetMergedUnitData(requester, target), requester, target));
        var merged = G.FieldUnitList.Single(u => u.returnData!.LocalIndex == 4);
        // Row by row, the first free 2 x 2 block (the requester's cell counting as free) starts at (1, 0).
        Assert.Equal(new Vector2Int(1, 0), merged.returnData!.BasePos);
    }

    [Fact]
    public void A_merge_with_no_room_anywhere_keeps_both_units_and_warns()
    {
        // The result would need all 160 slots, so the single animal at (5, 5) is enough to rule
        // out every position.
        _f.Animal(4).Size = new Vector2Int(16, 10);
        _f.Enter();
        var a = _f.Place(_f.Animal(3), 0, 0);
        var b = _f.Place(_f.Animal(3), 1, 0);
        _f.Place(_f.Animal(0), 5, 5);
        // Clears earlier messages, so a warning found afterwards must come from this merge.
        Log.Clear();
        Assert.False(G.MergeProcess(G.GetMergedUnitData(a, b), a, b));
        Assert.True(Log.Contains(GridManager.NoSpaceWarning));
        Assert.Equal(3, G.FieldUnitList.Count);
        // The space check has to come out negative without costing the requester its slot.
        Assert.Same(a, G.Grid[0, 0].slotUnit);
    }

    [Fact]
    public void Auto_merge_merges_one_lowest_pair_per_press_and_nothing_without_a_pair()
    {
        _f.Enter();
        _f.Place(_f.Animal(2), 0, 0);
        _f.Place(_f.Animal(0), 3, 3);
        _f.Place(_f.Animal(2), 6, 6);
        _f.Place(_f.Animal(0), 9, 1);
        _f.Place(_f.Animal(5), 12, 2);
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/AutoMergeButton");
        _f.Host.Tick(1 / 60f);
        // Levels 0, 0, 2, 2, 5 become 1, 2, 2, 5: the pair of 0s goes first although a 2 was
        // placed before them, and the pair of 2s waits for another press.
        Assert.Equal(new[] { 1, 2, 2, 5 }, G.FieldUnitList.Select(u => u.returnData!.LocalIndex).OrderBy(x => x));
        Assert.Equal(BattleFixture.Saved(_f.Info).OrderBy(x => x.Item4.x), _f.Board().OrderBy(x => x.Item4.x));
        Assert.Contains("0_1", _f.Info.discoveredUnitIndices);
        Assert.True(GameObject.Find("CanvasCom/Canvas/PopUpPanel") != null);

        // The first of these two presses turns the 2s into a 3. The second finds 1, 3, 5 without a
        // pair and changes nothing.
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/AutoMergeButton");
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/AutoMergeButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(new[] { 1, 3, 5 }, G.FieldUnitList.Select(u => u.returnData!.LocalIndex).OrderBy(x => x));
        var before = _f.Board().ToList();
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/AutoMergeButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(before, _f.Board());
    }

    [Fact]
    public void A_merge_into_a_unit_that_cannot_be_made_fails_and_keeps_both_units()
    {
        // The data for the next level exists, so the pair still counts as mergeable; the failure
        // comes only when the unit is to be made from a prefab name that leads nowhere.
        _f.Animal(1).PrefabName = "Unit/Animal/Rabbbit";
        _f.Enter();
        var a = _f.Place(_f.Animal(0), 0, 0);
        var b = _f.Place(_f.Animal(0), 6, 5);
        // Writes the board to the save first, so that the later comparison has a known state to
        // match.
        _f.Gm.UpdatePlayerUnits(G.FieldUnitList);
        var saved = BattleFixture.Saved(_f.Info).ToList();
        var gold = _f.Info.Gold;

        // By hand, and by the auto-merge button as a player presses it.
        _f.DragWorld(a.Transform.Position, b.Transform.Position);
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/AutoMergeButton");
        _f.Run(0.2f);

        Assert.False(G.MergeProcess(_f.Animal(1), a, b));
        // Sorted by row because only the survival of both objects matters, not their order in the
        // list after the failed attempts.
        Assert.Equal(new[] { a, b }, G.FieldUnitList.OrderBy(u => u.GetOccpiedSlots()[0].Position.x));
        Assert.False(a.IsDestroyed || b.IsDestroyed);
        Assert.Equal(2, _f.Stage.PlayersCount);
        Assert.Equal(saved, BattleFixture.Saved(_f.Info));
        Assert.Equal(gold, _f.Info.Gold);
        Assert.DoesNotContain("0_1", _f.Info.discoveredUnitIndices);
        // The player sees a warning, while the log names the bad prefab so that the data error can
        // be found.
        Assert.Equal(GridManager.CannotMakeWarning, _f.Ui.WarningText!.Content);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("'Unit/Animal/Rabbbit'"));
    }
}
