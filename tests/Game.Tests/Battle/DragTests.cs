/*
 * Exercises dragging units over the board, onto each other and to the bench. Most tests feed
 * pointer positions and tick the host, so that the game's own input path picks up, moves and drops
 * the unit; two call SlotActionStart, CheckOverlappingSlots and SlotActionEnd directly to hold an
 * exact position. The outcome is read from the grid's checkState, the slots' slotUnit and the
 * saved player data, which has to match the live board after a change. The last test carries that
 * saved board into another scene.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

public class DragTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    GridManager G => _f.Grid;
    /// <summary>
    /// Reads the live grid, so it works only after Enter has loaded a scene.
    /// </summary>
    Vector3 SlotPos(int r, int c) => G.Grid[r, c].Transform.Position;

    [Fact]
    public void Dragging_a_unit_onto_an_equal_one_merges_them_there()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(0), 2, 2);
        _f.Place(_f.Animal(0), 9, 6);
        _f.Host.Tick(1 / 60f);
        _f.DragWorld(a.Transform.Position, SlotPos(9, 6));
        _f.Host.Tick(1 / 60f);
        var merged = Assert.Single(G.FieldUnitList);
        Assert.Equal(1, merged.returnData!.LocalIndex);
        Assert.Equal(new Vector2Int(9, 6), merged.returnData.BasePos);
        // The merge has to reach the saved data as well as the scene, otherwise the next scene
        // would lay out the old pair.
        Assert.Equal(BattleFixture.Saved(_f.Info), _f.Board());
        Assert.Contains("0_1", _f.Info.discoveredUnitIndices);
        Assert.False(G.UnitSlotActioning);
        // The drop must switch off the three markers on all 160 slots, including those lit for
        // partners far from the drop point.
        Assert.All(G.SlotList, s => Assert.False(s.CheckObject!.ActiveSelf || s.MergeSlotObject!.ActiveSelf || s.MergePossibleObject!.ActiveSelf));
    }

    [Fact]
    public void While_dragging_the_board_shows_partners_and_the_target_then_a_move_lands_on_the_free_slot()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(0), 2, 2);
        var partner = _f.Place(_f.Animal(0), 12, 8);
        _f.Host.Tick(1 / 60f);
        var from = _f.ScreenOf(a.Transform.Position);
        var to = _f.ScreenOf(SlotPos(7, 3));
        // The drag is fed by hand, one press and then ten steps of a tenth of the way, because the
        // board has to be inspected while the pointer is still down.
        Input.SetPointer(from, true);
        _f.Host.Tick(1 / 60f);
        for (var i = 1; i <= 10; i++) { Input.SetPointer(Vector2.Lerp(from, to, i / 10f), true); _f.Host.Tick(1 / 60f); }
        Assert.True(G.UnitSlotActioning);
        // The partner at (12, 8) is lit although the drag goes to (7, 3): the hint marks where a
        // merge is possible, not what lies under the unit.
        Assert.True(partner.GetOccpiedSlots()[0].MergePossibleObject!.ActiveSelf);
        Assert.Equal(GridManager.CheckState.Move, G.checkState);
        Assert.True(G.Grid[7, 3].CheckObject!.ActiveSelf, $"unit at {a.Transform.Position}, slot at {SlotPos(7, 3)}, moves {string.Join(",", G.TargetMoveSlot)}");
        // A held unit is lifted to height 1; the drop brings it back down to slot height.
        Assert.Equal(1f, a.Transform.Position.Y, 3);
        Input.SetPointer(to, false);
        _f.Host.Tick(1 / 60f);
        Assert.Same(a, G.Grid[7, 3].slotUnit);
        // A move must free the old slot too, or the unit would occupy two places.
        Assert.Null(G.Grid[2, 2].slotUnit);
        BoardGridTests.AssertNear(SlotPos(7, 3), a.Transform.Position);
        Assert.Equal(BattleFixture.Saved(_f.Info), _f.Board());
    }

    /// <summary>
    /// Picking up starts on the press itself, without any movement, so a plain tap also has to go
    /// through the whole start and end of a slot action.
    /// </summary>
    [Fact]
    public void A_press_and_release_without_movement_returns_the_unit()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(0), 5, 5);
        _f.Host.Tick(1 / 60f);
        var p = _f.ScreenOf(a.Transform.Position);
        Input.SetPointer(p, true);
        _f.Host.Tick(1 / 60f);
        Assert.True(G.UnitSlotActioning);
        Input.SetPointer(p, false);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(GridManager.CheckState.NoAction, G.checkState);
        BoardGridTests.AssertNear(SlotPos(5, 5), a.Transform.Position);
    }

    [Fact]
    public void A_drag_half_over_its_own_slot_and_half_over_another_units_gives_no_action()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(4), 5, 2);   // 1 x 2 on (5, 2) and (5, 3)
        _f.Place(_f.Animal(1), 5, 4);           // a different animal next to it
        _f.Host.Tick(1 / 60f);
        G.SlotActionStart(a);
        // Centred between columns 3 and 4, the 1 x 2 unit covers one slot of its own and one held
        // by the other animal. The extra height of 1 matches that of a held unit.
        a.Transform.Position = (SlotPos(5, 3) + SlotPos(5, 4)) / 2f + new Vector3(0, 1, 0);
        a.CheckOverlappingSlots();
        Assert.Equal(GridManager.CheckState.NoAction, G.checkState);
        // With no target slots recorded, ending the action can only restore the unit to both of
        // its old slots.
        Assert.Empty(G.TargetMoveSlot);
        G.SlotActionEnd(a);
        Assert.Same(a, G.Grid[5, 2].slotUnit);
        Assert.Same(a, G.Grid[5, 3].slotUnit);
    }

    /// <summary>
    /// The unit's own slot counts as a valid target, so dropping it there is handled as a move with
    /// one target and not as a refusal.
    /// </summary>
    [Fact]
    public void A_one_by_one_over_its_own_slot_is_a_move_onto_that_slot()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(0), 3, 3);
        _f.Host.Tick(1 / 60f);
        G.SlotActionStart(a);
        a.CheckOverlappingSlots();
        Assert.Equal(GridManager.CheckState.Move, G.checkState);
        Assert.Equal(new[] { G.Grid[3, 3] }, G.TargetMoveSlot);
        G.SlotActionEnd(a);
    }

    [Fact]
    public void The_drop_zone_takes_a_unit_to_the_bench_and_the_bench_brings_it_back()
    {
        _f.Enter();
        var a = _f.Place(_f.Animal(2), 8, 4);
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/InventroyButton");
        // The panel needs time to open before the drop zone's screen position is read, since the
        // drag aims at that position.
        _f.Run(0.6f);
        Assert.True(_f.Ui.InvenMode);
        Assert.False(_f.Ui.CurrencyGridPanel!.ActiveSelf);
        Assert.False(_f.Ui.UnitCountPanel!.ActiveSelf);
        var zone = GameObject.Find("CanvasCom/Canvas/MainPanel/InvenPanel/DropZone")!;
        var zoneScreen = EventSystem.ScreenPositionOf(zone)!.Value;
        _f.DragScreen(_f.ScreenOf(a.Transform.Position), zoneScreen, 14);
        _f.Host.Tick(1 / 60f);
        Assert.Empty(G.FieldUnitList);
        // The bench stores units as race and level, here race 0 and level 2, not as scene objects.
        // Taking one back therefore builds a unit from that text.
        Assert.Equal(new[] { "0_2" }, _f.Info.InventIndices);
        Assert.Empty(_f.Info.unitSaveList);
        Assert.Equal(0, _f.Stage.PlayersCount);
        var benchSlot = _f.Ui.InvenSlotList[0];
        Assert.True(benchSlot.GameObject.ActiveSelf);
        Assert.False(_f.Ui.InvenSlotList[1].GameObject.ActiveSelf);
        _f.Host.Tick(1 / 60f);
        Assert.Equal($"1 / {_f.Gm.GetMaxInventroy()}", _f.Ui.InvenCountText!.Content);

        _f.Click(benchSlot.Transform.GetPath());
        _f.Host.Tick(1 / 60f);
        // The level must survive the round trip. The slot it returns to is not fixed, so only the
        // match between board and save is checked.
        var back = Assert.Single(G.FieldUnitList);
        Assert.Equal(2, back.returnData!.LocalIndex);
        Assert.Empty(_f.Info.InventIndices);
        Assert.False(benchSlot.GameObject.ActiveSelf);
        Assert.Equal(BattleFixture.Saved(_f.Info), _f.Board());

        _f.Click("CanvasCom/Canvas/MainPanel/InvenPanel/CloseButton");
        _f.Run(0.6f);
        Assert.False(_f.Ui.InvenMode);
        Assert.True(_f.Ui.CurrencyGridPanel!.ActiveSelf);
    }

    [Fact]
    public void A_drop_on_the_zone_with_a_full_bench_puts_the_unit_back()
    {
        _f.Enter();
        // Fills the bench to exactly its limit in the saved data, so the next unit is the first
        // that cannot fit.
        for (var i = 0; i < _f.Gm.GetMaxInventroy(); i++) _f.Info.InventIndices.Add("0_0");
        var a = _f.Place(_f.Animal(2), 8, 4);
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/InventroyButton");
        _f.Run(0.6f);
        var zone = GameObject.Find("CanvasCom/Canvas/MainPanel/InvenPanel/DropZone")!;
        _f.DragScreen(_f.ScreenOf(a.Transform.Position), EventSystem.ScreenPositionOf(zone)!.Value, 14);
        // It must be the same object, not a copy rebuilt after a failed transfer.
        Assert.Same(a, Assert.Single(G.FieldUnitList));
        BoardGridTests.AssertNear(SlotPos(8, 4), a.Transform.Position);
    }

    [Fact]
    public void The_saved_board_is_laid_out_again_in_a_new_scene()
    {
        // Pays for the six spawns below.
        _f.Info.Gold = 100_000;
        _f.Enter();
        for (var i = 0; i < 6; i++) _f.Grid.UnitSpawnButton_New();
        _f.Place(_f.Animal(8), 12, 7);
        _f.Grid.AutoMerge_PerUnits();
        // Sorted by row * 100 + column, which is unique per slot because columns stay below 10.
        // The lists may hold the units in different orders before and after the scene change.
        var board = _f.Board().OrderBy(x => x.Item4.x * 100 + x.Item4.y).ToList();
        Assert.Equal(BattleFixture.Saved(_f.Info).OrderBy(x => x.Item4.x * 100 + x.Item4.y), board);
        _f.Enter("BattleStage_Viliage");
        Assert.Equal(board, _f.Board().OrderBy(x => x.Item4.x * 100 + x.Item4.y));
        Assert.Equal(board.Count, _f.Stage.PlayersCount);
    }
}
