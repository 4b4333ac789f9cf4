/*
 * Reads the shared, already built GameData of the shipped files and checks its links, its
 * immutability, its cost formula and its look-ups. The data set is shared between tests, so none
 * may change it: a test that needs other values makes a copy with a "with" expression. The last
 * test hands the same data to a GameManager and shows that replacing a list there gives the
 * manager a new data set.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>The loaded tables and the rules that read only them, with no game host running.</summary>
public sealed class GameDataTests
{
    static GameData D => ShippedData.Data;

    [Fact]
    public void The_shipped_data_loads_without_a_host_and_without_problems()
    {
        Assert.Null(GameHost.Current);
        Assert.Empty(ShippedData.Problems);
        Assert.True(D.AnimalUnitList.Count >= 11);
        Assert.Equal(22, D.achieveList.Count);
        Assert.Equal(3, D.worldList.Count);
        Assert.NotEmpty(D.MainStageList);
        // The links the build makes: world slots name animals of the built list, raids their epic stages.
        Assert.Same(D.AnimalUnitList[3], D.worldList[0].spawnSlot0.TargetUnit);
        // Raids take their epic stages in blocks of four, so raid 1, stage 1 is row 1 × 4 + 1 = 5.
        // Assert.Same demands the very object from the list, not an equal copy.
        Assert.Same(D.EpicStageList[5], D.raidList[1].stageList[1]);
        Assert.Equal(string.Join("/", D.EpicUnitList.Select(u => u.Name)), D.EpicUnitNames);
    }

    [Fact]
    public void Every_list_is_read_only_even_through_a_cast_and_a_copy_keeps_its_own_lists()
    {
        // The casts get past the read-only static type, so the list object itself has to refuse
        // the write. Adding, clearing and replacing an element are each tried on a different list.
        Assert.Throws<NotSupportedException>(() => ((IList<UnitData>)D.AnimalUnitList).Add(new UnitData()));
        Assert.Throws<NotSupportedException>(() => ((IList<StageData>)D.MainStageList).Clear());
        Assert.Throws<NotSupportedException>(() => ((IList<StatData>)D.StatList)[0] = new StatData());

        // A list handed in is copied: changing the caller's list later changes nothing in the data.
        var mine = new List<StageData> { new() { StageIndex = 7 } };
        var copy = D with { MainStageList = mine };
        // Clearing the caller's list after the copy was made shows whether the copy still depends
        // on it; one stage must remain.
        mine.Clear();
        Assert.Single(copy.MainStageList);
        Assert.Equal(D.CanyonStageList, copy.CanyonStageList);
        Assert.NotEqual(D.MainStageList.Count, copy.MainStageList.Count);
    }

    [Fact]
    public void Upgrade_costs_follow_the_growth_rule_from_the_designer_lists()
    {
        // The cost is the base plus the rounded product of additional cost, level + 1 and level.
        // Level 0 makes the product 0 and leaves the base cost alone; level 7 multiplies the
        // additional cost by 8 × 7 = 56.
        for (var s = 0; s < D.StatList.Count; s++)
            foreach (var level in new[] { 0, 1, 2, 7, 30 })
            {
                var stat = D.StatList[s];
                Assert.Equal(stat.BaseCost + (int)MathF.Round(stat.AdditionalCost * (level + 1) * level, MidpointRounding.ToEven),
                    D.GetUpgradeCost(s, level, true));
            }
        // Passing false prices from DataStatList instead of StatList; level 3 gives the factor 4 ×
        // 3.
        var account = D.DataStatList[1];
        Assert.Equal(account.BaseCost + (int)MathF.Round(account.AdditionalCost * 4 * 3, MidpointRounding.ToEven), D.GetUpgradeCost(1, 3, false));
        // Halves round to the even neighbour: 0.25 × 3 × 2 = 1.5 → 2, 0.25 × 2 × 1 = 0.5 → 0.
        var halves = D with { StatList = [new StatData { BaseCost = 10, AdditionalCost = 0.25f }] };
        Assert.Equal(12, halves.GetUpgradeCost(0, 2, true));
        Assert.Equal(10, halves.GetUpgradeCost(0, 1, true));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(4, 5, 4)]
    [InlineData(9, 1, 0)]  // a map outside 0 to 4: the first main stage
    [InlineData(-1, 4, 0)]
    public void Stage_look_ups_take_the_row_of_the_map(int grid, int number, int expectedGrid)
    {
        var stage = D.GetStageData(grid, number);
        Assert.NotNull(stage);
        Assert.Equal(expectedGrid, stage!.gridType);
        // For an unknown map the number is ignored too: map 9 with number 1 gives main stage 0,
        // not main stage 1.
        Assert.Same(grid is >= 0 and <= 4 ? D.StagesOf(grid)![number] : D.MainStageList[0], stage);
    }

    [Fact]
    public void A_stage_past_the_end_is_null_and_units_are_found_by_race_and_index()
    {
        // An index equal to the count is the first one past the end. GetStageData answers null
        // there, while GetMainStageData falls back to the first main stage.
        Assert.Null(D.GetStageData(1, D.CanyonStageList.Count));
        Assert.Same(D.MainStageList[0], D.GetMainStageData(D.MainStageList.Count));
        Assert.Same(D.HumanUnitList[2], D.GetUnit(1, 2));
        // An unknown race gives the first animal whatever the index, so index 3 plays no part. A
        // known race with an index past its list gives null instead.
        Assert.Same(D.AnimalUnitList[0], D.GetUnit(7, 3));
        Assert.Null(D.GetUnit(2, D.EpicUnitList.Count));
        Assert.Equal(ShippedData.Settings.MaxJungleStage, GameData.GetMaxStage(ShippedData.Settings, 2));
        // Map 4 has a fixed maximum of 1 here, whereas map 2 takes its maximum from the settings.
        Assert.Equal(1, GameData.GetMaxStage(ShippedData.Settings, 4));
    }

    [Fact]
    public void A_game_manager_reads_and_prices_through_the_data_it_is_given()
    {
        // The manager is created directly, without a host or an object, so prices and lists can
        // come only from the data handed to UseData.
        var gm = new GameManager();
        gm.UseData(ShippedData.Data);
        Assert.Same(D.StatList, gm.StatList);
        Assert.Equal(D.GetUpgradeCost(3, 4, true), gm.GetUpgradeCost(3, 4, true));
        // Replacing one list through the front door swaps in a new data set and leaves the shared one alone.
        gm.BoxList = [];
        Assert.Empty(gm.BoxList);
        Assert.Equal(3, D.BoxList.Count);
        Assert.NotSame(D, gm.Data);
    }
}
