/*
 * Checks unit lookup, the bench (InventIndices), the dictionary of discovered types and the saved
 * board layout. Units are named by ids of the form race_index: the filled tables hold 12 animals
 * as race 0, three units as race 1, three epics as race 2 and two buildings as race 3. The bench
 * may hold the same id several times, while the dictionary holds it once and starts with 0_0.
 * Small fakes stand in for the pop-up and the board, recording what the game manager asks of them.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

public sealed class InventoryTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public InventoryTests() => ProgressData.Fill(_f);

    public void Dispose() => _f.Dispose();

    UnitData Animal(int k) => _f.Gm.AnimalUnitList[k];
    UnitData Epic(int k) => _f.Gm.EpicUnitList[k];

    /// <summary>
    /// Records the ids it is asked to present, so a test can tell how often a discovery was shown.
    /// </summary>
    sealed class FakePopUp : IDiscoveryPopUp
    {
        public readonly List<string> Shown = new();
        public void PopUpPanelOpen(UnitData targetData) => Shown.Add(targetData.Unit_ID);
    }

    /// <summary>
    /// The positional parameters become the properties that IBoardUnit asks for, so a test can
    /// describe a board without real board objects.
    /// </summary>
    sealed record BoardUnit(string UnitId, int GlobalIndex, int LocalIndex, Vector2Int BasePos, Vector2Int UnitSize) : IBoardUnit;

    sealed class FakeBoard : ISavedUnitPlacer
    {
        public readonly HashSet<Vector2Int> Taken = new();
        public readonly List<(string Id, Vector2Int Pos)> Placed = new();
        public bool PlaceObjectInGrid_Load(UnitData targetUnit, Vector2Int basePos)
        {
            // Returning false is how a placer refuses a unit. Placed cells are not added to Taken,
            // so a test lists occupied cells itself.
            if (Taken.Contains(basePos)) return false;
            Placed.Add((targetUnit.Unit_ID, basePos));
            return true;
        }
    }

    [Theory]
    [InlineData(0, 0, "0_0")]
    [InlineData(0, 11, "0_11")]
    [InlineData(0, 12, null)]
    [InlineData(0, -1, null)]
    [InlineData(1, 2, "1_2")]
    [InlineData(1, 3, null)]
    [InlineData(2, 1, "2_1")]
    [InlineData(3, 0, "0_0")]
    [InlineData(-1, 5, "0_0")]
    public void Unit_types_are_looked_up_by_race_and_index(int race, int local, string? id)
    {
        // An index outside a known race gives null, but a race other than 0 to 2 falls back to the
        // first animal whatever the index. The lookup by id is therefore compared for races 0 to 2
        // alone.
        Assert.Equal(id, _f.Gm.GetUnit(race, local)?.Unit_ID);
        if (race is >= 0 and <= 2) Assert.Equal(id, _f.Gm.GetUnit_UsingId($"{race}_{local}")?.Unit_ID);
    }

    [Theory]
    [InlineData("")]
    [InlineData("07")]
    [InlineData("a_1")]
    [InlineData("0_x")]
    public void An_unreadable_id_names_no_unit_and_is_reported(string id)
    {
        Assert.Null(_f.Gm.GetUnit_UsingId(id));
        // No race is numbered -1, so callers can tell a failed lookup from race 0.
        Assert.Equal(-1, _f.Gm.GetGlobalIndex_UsingId(id));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains($"\"{id}\""));
    }

    [Theory]
    [InlineData(0, 12, 11)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 0, 0)]
    public void Races_count_their_types(int race, int count, int maxIndex)
    {
        Assert.Equal(count, _f.Gm.GetRaceTotalCount(race));
        // The highest index is the count minus one, but stays at 0 for a race without types, as
        // race 4 shows.
        Assert.Equal(maxIndex, _f.Gm.GetMaxUnitLocalIndex(race));
    }

    [Fact]
    public void Buildings_and_race_numbers_are_looked_up()
    {
        // Buildings have their own lookup, because GetUnit answers race 3 with the first animal.
        Assert.Same(_f.Gm.BuildingList[1], _f.Gm.GetUnit_Building(1));
        Assert.Null(_f.Gm.GetUnit_Building(2));
        Assert.Equal(2, _f.Gm.GetGlobalIndex_UsingId("2_0"));
    }

    [Fact]
    public void Adding_a_unit_benches_it_marks_the_bench_new_and_records_the_type_once()
    {
        // The second argument decides whether the bench is marked as new; the unit is added either
        // way.
        Assert.True(_f.Gm.AddUnitInventory(Animal(3), false));
        Assert.False(_f.Info.playerPopUp.InventoryNew);
        Assert.True(_f.Gm.AddUnitInventory(Animal(3), true));
        Assert.True(_f.Info.playerPopUp.InventoryNew);
        Assert.Equal(new[] { "0_3", "0_3" }, _f.Gm.GetInventroy());
        // 0_3 was added twice but is listed once, after the 0_0 every new player knows.
        Assert.Equal(new[] { "0_0", "0_3" }, _f.Gm.GetDictionary());
        Assert.True(_f.Gm.FindUnitIDictionary(Animal(3)));
        Assert.False(_f.Gm.FindUnitIDictionary(Animal(4)));
    }

    [Fact]
    public void A_full_inventory_refuses_and_leaves_the_dictionary_and_marker_alone()
    {
        // Five units fill the starting capacity, so the next one must be refused.
        for (var k = 0; k < 5; k++) Assert.True(_f.Gm.AddUnitInventory(Animal(0), false));
        Assert.False(_f.Gm.CheckUnitInventorySpace());

        // Space has to be checked before anything is recorded; otherwise a refused unit would
        // still count as discovered.
        Assert.False(_f.Gm.AddUnitInventory(Animal(6), true));

        Assert.Equal(5, _f.Info.InventIndices.Count);
        Assert.DoesNotContain("0_6", _f.Info.discoveredUnitIndices);
        Assert.False(_f.Info.playerPopUp.InventoryNew);

        // One inventory level adds one place, which is enough for the unit refused above.
        _f.Gm.DataLvUpgrade(1, GameManager.DataLvType.InventoryLv);
        Assert.True(_f.Gm.AddUnitInventory(Animal(6), true));
    }

    [Fact]
    public void Removing_takes_one_unit_of_the_type_and_ignores_types_not_held()
    {
        _f.Gm.AddUnitInventory(Animal(2), false);
        _f.Gm.AddUnitInventory(Animal(5), false);
        _f.Gm.AddUnitInventory(Animal(2), false);

        // The first match goes and the rest keep their order: 0_2, 0_5, 0_2 becomes 0_5, 0_2.
        _f.Gm.DeleatUnitInventory(Animal(2));
        Assert.Equal(new[] { "0_5", "0_2" }, _f.Info.InventIndices);
        _f.Gm.DeleatUnitInventory(Animal(7));
        Assert.Equal(new[] { "0_5", "0_2" }, _f.Info.InventIndices);
    }

    [Fact]
    public void A_discovery_is_recorded_and_presented_only_the_first_time()
    {
        var popUp = new FakePopUp();
        _f.Gm.DiscoverUnit(Animal(1), popUp);
        _f.Gm.DiscoverUnit(Animal(1), popUp);
        // 0_0 is in the dictionary from the start, so it is not presented even on this first call.
        _f.Gm.DiscoverUnit(Animal(0), popUp);
        Assert.Equal(new[] { "0_1" }, popUp.Shown);
        Assert.Equal(new[] { "0_0", "0_1" }, _f.Info.discoveredUnitIndices);
    }

    [Fact]
    public void Animal_names_of_the_dictionary_are_joined_in_order()
    {
        // The epic 2_1 is left out of the names, and the animals follow the order of discovery,
        // not of their index.
        _f.Info.discoveredUnitIndices.AddRange(new[] { "2_1", "0_3", "0_1" });
        Assert.Equal("Animal0/Animal3/Animal1", _f.Gm.NormalUnitNames());
    }

    [Fact]
    public void The_saved_board_is_rewritten_from_the_board_and_laid_out_again()
    {
        _f.Gm.UpdatePlayerUnits(new[]
        {
            new BoardUnit("0_2", 0, 2, new Vector2Int(0, 0), new Vector2Int(1, 1)),
            new BoardUnit("2_1", 2, 1, new Vector2Int(4, 6), new Vector2Int(2, 2)),
            new BoardUnit("0_2", 0, 2, new Vector2Int(9, 1), new Vector2Int(1, 1)),
        });
        var saved = _f.Info.unitSaveList;
        Assert.Equal(new[] { "0_2", "2_1", "0_2" }, saved.Select(u => u.UnitId));
        Assert.Equal((2, 1, new Vector2Int(4, 6), new Vector2Int(2, 2)), (saved[1].GlobalIndex, saved[1].LocalIndex, saved[1].BasePosition, saved[1].Size));

        var board = new FakeBoard();
        board.Taken.Add(new Vector2Int(4, 6)); // that cell is no longer free
        // A refused position skips that unit and the layout goes on with the next. The saved list
        // itself is not touched by loading.
        _f.Gm.LoadPlayerUnits_Grid(null, board);

        Assert.Equal(new[] { ("0_2", new Vector2Int(0, 0)), ("0_2", new Vector2Int(9, 1)) }, board.Placed);
        Assert.Equal(3, saved.Count); // kept until the board next changes

        // An empty board must empty the list, since each update replaces the saved units instead
        // of adding to them.
        _f.Gm.UpdatePlayerUnits(Array.Empty<IBoardUnit>());
        Assert.Empty(_f.Info.unitSaveList);
    }

    [Fact]
    public void A_saved_unit_missing_from_the_tables_is_skipped_with_a_message()
    {
        // Index 40 lies beyond the 12 animals, so the lookup gives null. It is put first to show
        // that loading carries on to the valid unit after it.
        _f.Info.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_40", GlobalIndex = 0, LocalIndex = 40 });
        _f.Info.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_1", GlobalIndex = 0, LocalIndex = 1 });
        var board = new FakeBoard();

        _f.Gm.LoadPlayerUnits_Grid(null, board);

        Assert.Equal(new[] { "0_1" }, board.Placed.Select(p => p.Id));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("0_40"));
    }

    [Fact]
    public void Deleting_a_saved_board_unit_removes_the_first_with_that_id()
    {
        // Both entries share an id, so their positions tell which one was removed.
        _f.Info.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_1", BasePosition = new Vector2Int(1, 1) });
        _f.Info.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_1", BasePosition = new Vector2Int(2, 2) });
        _f.Gm.DeleatPlayerUnits("0_1");
        _f.Gm.DeleatPlayerUnits("0_9");
        Assert.Equal(new Vector2Int(2, 2), Assert.Single(_f.Info.unitSaveList).BasePosition);
    }

    [Fact]
    public void A_second_copy_of_an_epic_animal_raises_its_level_instead_of_benching_it()
    {
        _f.Gm.PlayerGetEpicUnit(Epic(1));
        // The level entry is the live object, so the second copy's gain shows through this same
        // variable below.
        var lv = _f.Gm.GetUnitLv(2, 1);
        Assert.True(lv.isUnlock);
        Assert.Equal(0, lv.Lv);
        Assert.Equal(new[] { "2_1" }, _f.Info.InventIndices);

        _f.Gm.PlayerGetEpicUnit(Epic(1));
        Assert.Equal(1, lv.Lv);
        Assert.Equal(new[] { "2_1" }, _f.Info.InventIndices);
    }

    [Fact]
    public void A_first_epic_copy_with_a_full_inventory_is_owned_but_not_benched()
    {
        for (var k = 0; k < 5; k++) _f.Gm.AddUnitInventory(Animal(0), false);
        // Ownership is recorded apart from the bench, so the unlock survives even though there is
        // no place for the unit.
        _f.Gm.PlayerGetEpicUnit(Epic(0));
        Assert.True(_f.Gm.GetUnitLv(2, 0).isUnlock);
        Assert.DoesNotContain("2_0", _f.Info.InventIndices);
        Assert.Same(_f.Info.playerPopUp, _f.Gm.GetPlayerPopUp());
    }
}
