/*
 * Checks the geometry of the battle board and the records that tie units to slots. xUnit builds a
 * new instance for each test, so the fixture in _f starts fresh and Dispose tears it down
 * afterwards. Tests that touch the grid first call Enter to load a battle scene, then place units
 * through the fixture and compare slots, base corners and world positions. The overlap box test
 * needs no scene, because it calls a static calculation. AssertNear is shared with other battle
 * test classes.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

public class BoardGridTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_board_has_160_slots_laid_out_row_by_row_from_the_grid_parent()
    {
        _f.Enter();
        var g = _f.Grid;
        Assert.Equal(160, g.SlotList.Count);
        var parent = GameObject.Find(GridManager.PlayerGridParentName)!.Transform.Position;
        Assert.Equal(new Vector3(-3.5f, 0.1f, -3.5f), parent);
        for (var r = 0; r < 16; r++)
            for (var c = 0; c < 10; c++)
            {
                var s = g.Grid[r, c];
                // The flat list is row-major: slot (r, c) sits at r * 10 + c, so (15, 9) is the
                // last entry, 159.
                Assert.Same(g.SlotList[r * 10 + c], s);
                Assert.Equal(new Vector2Int(r, c), s.Position);
                Assert.True(s.CompareTag(Tags.SLOT));
                Assert.Equal(Layers.SLOT, s.GameObject.Layer);
                Assert.False(s.CheckObject!.ActiveSelf || s.MergeSlotObject!.ActiveSelf || s.MergePossibleObject!.ActiveSelf);
            }
        AssertNear(parent, g.Grid[0, 0].Transform.Position);
        // Slots are 1.2 apart: 15 rows give 18 along X and 9 columns give 10.8 along Z, so rows
        // run along X.
        AssertNear(parent + new Vector3(18f, 0, 10.8f), g.Grid[15, 9].Transform.Position);
    }

    [Fact]
    public void Slot_records_keep_their_invariants_through_add_and_remove()
    {
        _f.Enter();
        var g = _f.Grid;
        var unit = _f.Place(_f.Animal(8), 4, 6); // a 2 x 2 animal
        var slots = unit.GetOccpiedSlots().ToList();
        Assert.Equal(4, slots.Count);
        Assert.All(slots, s => Assert.Same(unit, s.slotUnit));
        Assert.Equal(new Vector2Int(4, 6), unit.returnData!.BasePos);
        AssertNear((g.Grid[4, 6].Transform.Position + g.Grid[5, 7].Transform.Position) / 2f, unit.Transform.Position);

        // Any order of the same footprint gives the same corner.
        unit.RemoveFromSlots();
        Assert.All(slots, s => Assert.Null(s.slotUnit));
        // Leaving the slots clears their slotUnit but keeps the unit's recorded corner.
        Assert.Equal(new Vector2Int(4, 6), unit.returnData.BasePos);
        // The far corner (5, 7) comes first here, so the base must come from the smallest row and
        // column, not from the first slot passed.
        unit.AddSlots([g.Grid[5, 7], g.Grid[4, 7], g.Grid[5, 6], g.Grid[4, 6]]);
        Assert.Equal(new Vector2Int(4, 6), unit.returnData.BasePos);
    }

    [Fact]
    public void A_one_by_two_unit_stands_midway_between_its_slots()
    {
        _f.Enter();
        var unit = _f.Place(_f.Animal(4), 2, 3);
        var g = _f.Grid;
        AssertNear((g.Grid[2, 3].Transform.Position + g.Grid[2, 4].Transform.Position) / 2f, unit.Transform.Position);
    }

    [Theory]
    [InlineData(1, 1, 1.2f / 1.4f * 2.5f, 1.2f / 1.4f * 2.5f)]
    [InlineData(1, 2, 11f, 3.5f)]
    [InlineData(2, 2, 3.5f, 3.5f)]
    [InlineData(2, 4, 3.7f, 2.7f)]
    [InlineData(3, 4, 3f, 2.6f)]
    [InlineData(3, 3, 2f, 2f)]
    public void The_overlap_box_of_a_footprint_uses_its_divisors(int x, int y, float dx, float dz)
    {
        var v = DragAndCombine.ComputePosVariable(new Vector2Int(x, y), 1.2f);
        Assert.Equal(x * y, v.GridSize);
        Assert.Equal(dx, v.BoxSizeXVariable, 4);
        Assert.Equal(dz, v.BoxSizeZVariable, 4);
        // A half extent is the footprint's span divided by its divisor. For 1 x 1 the span is 1
        // and the divisor 1.2 / 1.4 * 2.5 = 2.143, which gives 0.467.
        Assert.Equal((1.2f * (x - 1) + 1) / dx, v.HalfExtents.X, 4);
        if (x == 1 && y == 1) Assert.Equal(0.467f, v.HalfExtents.X, 3);
    }

    [Fact]
    public void Saved_units_that_no_longer_fit_are_skipped()
    {
        _f.Enter();
        var g = _f.Grid;
        Assert.False(g.PlaceObjectInGrid_Load(_f.Animal(8), new Vector2Int(15, 0))); // reaches row 16
        Assert.False(g.PlaceObjectInGrid_Load(_f.Animal(4), new Vector2Int(0, 9)));  // reaches column 10
        _f.Place(_f.Animal(0), 3, 3);
        Assert.False(g.PlaceObjectInGrid_Load(_f.Animal(8), new Vector2Int(2, 2)));  // overlaps
        // Only the animal at (3, 3) is listed, so a refused load leaves no half-placed unit
        // behind.
        Assert.Single(g.FieldUnitList);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
