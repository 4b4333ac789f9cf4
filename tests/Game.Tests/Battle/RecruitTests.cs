/*
 * Exercises recruiting on the battle board: what a press costs, how many units it places, and
 * which limits stop it. xUnit builds a new instance for each test case, so each one starts with
 * its own BattleFixture and disposes it afterwards. A test usually sets levels and save values on
 * the fixture's Info, calls Enter to load the battle, then recruits through a click on the button
 * or a direct call to the grid. Results are read from the unit list, the save values, the log and
 * the price label, which is checked after a Tick.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

public class RecruitTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up through the fixture on each use, so after a second Enter it gives the label the
    /// interface holds then.
    /// </summary>
    Text Price => _f.Ui.SpawnGoldText!;

    [Fact]
    public void The_first_three_recruits_are_free_and_then_cost_gold_in_the_right_colour()
    {
        _f.Enter();
        var enemies = _f.Stage.EnemysCount;
        // The frame runs before the label is read, and the press follows, so the three passes see
        // the price at 0, 1 and 2 recruits made.
        for (var i = 0; i < 3; i++)
        {
            _f.Host.Tick(1 / 60f);
            Assert.Equal("FREE", Price.Content);
            _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/UnitGenerateButton");
        }
        _f.Host.Tick(1 / 60f);
        Assert.Equal(3, _f.Grid.FieldUnitList.Count);
        Assert.Equal(3, _f.Stage.PlayersCount);
        Assert.Equal(enemies, _f.Stage.EnemysCount);
        Assert.Equal(0, _f.Info.Gold);
        // Three recruits have raised the step to 3, the first step with a price, while gold is
        // still 0. The label therefore shows the cost in the colour for a price that can't be
        // paid.
        var cost = _f.Gm.GetSpawnGoldCost(3);
        Assert.True(cost > 0);
        Assert.Equal(cost.ToString(), Price.Content);
        Assert.Equal(StageUiManager.PopOringColor, Price.Color);

        // Short of gold: only a log line, nothing changes.
        Log.Clear();
        _f.Grid.UnitSpawnButton_New();
        Assert.True(Log.Contains(GridManager.NotEnoughGoldLog));
        Assert.Equal(3, _f.Info.PlayerSpawnGoldLv);
        Assert.Equal(3, _f.Grid.FieldUnitList.Count);

        // Gold equal to the price is enough: the colour changes, and the recruit brings the
        // balance back to exactly 0.
        _f.Gm.AddCurrency(GameManager.CurrencyType.Gold, cost);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(StageUiManager.PopProcessColor, Price.Color);
        _f.Grid.UnitSpawnButton_New();
        Assert.Equal(0, _f.Info.Gold);
        Assert.Equal(4, _f.Grid.FieldUnitList.Count);
        Assert.All(_f.Grid.FieldUnitList, u => Assert.Equal(_f.Gm.GetDataLv(GameManager.DataLvType.SpawnRank), u.returnData!.LocalIndex));
        // The saved board must match the units on the grid after recruiting, not just at the end
        // of a battle.
        Assert.Equal(BattleFixture.Saved(_f.Info), _f.Board());
        // Only presses that placed a unit count: three free and one paid take Pop from 7 to 3, and
        // the refused press took nothing.
        Assert.Equal(7 - 4, _f.Info.Pop);
    }

    /// <summary>
    /// Twenty presses give 20 units at level 0 and 40 at level 50. Level 60 also gives 40, so going
    /// past 50 adds no third unit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 2)]
    [InlineData(60, 2)]
    public void The_clone_level_decides_between_one_and_two_units(int cloneLevel, int unitsPerRecruit)
    {
        _f.Info.dataLv.CloneChanceLv = cloneLevel;
        _f.Info.Gold = 10_000_000;
        _f.Gm.gs.DefaultFieldLimit = 1000; // forty units: about clones, not the field limit
        _f.Enter();
        for (var i = 0; i < 20; i++) _f.Grid.UnitSpawnButton_New();
        Assert.Equal(20 * unitsPerRecruit, _f.Grid.FieldUnitList.Count);
        // Pop falls once per press, not once per unit, and this kind of recruit may push it below
        // zero: 7 - 20 = -13 in all three cases.
        Assert.Equal(7 - 20, _f.Info.Pop);
    }

    [Fact]
    public void A_clone_with_room_for_one_places_one_warns_once_and_counts_once()
    {
        _f.Info.dataLv.CloneChanceLv = 50;
        _f.Enter();
        // 159 cells are taken, so of the two units a press makes at level 50 the first fills cell
        // 160 and the second has nowhere to go.
        FillBoardBut(1);
        var pop = _f.Info.Pop;
        Log.Clear();
        _f.Grid.UnitSpawnButton_New();
        Assert.Equal(160, _f.Grid.FieldUnitList.Count);
        Assert.Equal(1, Log.Lines.Count(l => l.Text == GridManager.NoSpaceWarning));
        Assert.Equal(GridManager.NoSpaceWarning, _f.Ui.WarningText!.Content);
        Assert.Equal(pop - 1, _f.Info.Pop);
    }

    [Fact]
    public void A_full_board_still_takes_the_price_and_raises_the_step()
    {
        _f.Enter();
        FillBoardBut(0);
        _f.Info.PlayerSpawnGoldLv = 5;
        var cost = _f.Gm.GetSpawnGoldCost(5);
        // The 7 left over shows that exactly the price was taken. Payment and the step from 5 to 6
        // happen even though no unit finds a cell, unlike the field limit, which refuses before
        // payment.
        _f.Info.Gold = cost + 7;
        Log.Clear();
        _f.Grid.UnitSpawnButton_New();
        Assert.Equal(7, _f.Info.Gold);
        Assert.Equal(6, _f.Info.PlayerSpawnGoldLv);
        Assert.True(Log.Contains(GridManager.NoSpaceWarning));
        Assert.Equal(160, _f.Grid.FieldUnitList.Count);
    }

    [Fact]
    public void Recruits_of_the_pop_counter_stop_at_zero_with_a_warning()
    {
        _f.Enter();
        _f.Info.Pop = 0;
        Log.Clear();
        // Unlike UnitSpawnButton_New, this path checks the counter first and places nothing at 0.
        _f.Grid.UnitSpawnButton_ByPop();
        Assert.True(Log.Contains(GridManager.NoPopWarning));
        Assert.Empty(_f.Grid.FieldUnitList);
    }

    [Fact]
    public void During_the_tutorial_new_units_cannot_be_dragged()
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = 1;
        _f.Enter();
        _f.Grid.UnitSpawnButton_New();
        var unit = Assert.Single(_f.Grid.FieldUnitList);
        // The unit's drag component is switched off, so the drag below must neither move it nor
        // leave a slot action running.
        Assert.False(unit.Enabled);
        var before = unit.Transform.Position;
        _f.DragWorld(before, _f.Grid.Grid[10, 5].Transform.Position);
        Assert.Equal(before, unit.Transform.Position);
        Assert.False(_f.Grid.UnitSlotActioning);
    }

    [Fact]
    public void The_tutorial_recruit_step_counts_to_seven_then_points_at_battle()
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = 1;
        _f.Enter();
        _f.Info.Gold = 1_000_000;
        _f.Run(1.1f);
        // The component is kept in a variable because the label is inactive by the last checks,
        // and it must still be readable then.
        var text = GameObject.Find("CanvasCom/Canvas/TutorialPanel/RecruitText")!.GetComponent<Text>()!;
        Assert.Equal("Recruit Wolves ( 0 / 7 )", text.Content);
        // Eight recruits against a goal of seven: the label stops at 7 / 7 instead of counting on.
        for (var i = 0; i < 8; i++) _f.Grid.UnitSpawnButton_New();
        _f.Run(0.1f);
        Assert.Equal("Recruit Wolves ( 7 / 7 )", text.Content);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.True(GameObject.Find("CanvasCom/Canvas/TutorialPanel/BattleArrow") != null);
        // A button is highlighted by moving it under the tutorial panel, so its parent tells
        // whether the step has reached it.
        Assert.Equal("TutorialPanel", _f.Ui.BattleButton_Button!.Transform.Parent!.GameObject.Name);
    }

    /// <summary>Fills every slot but <paramref name="free"/> with field mice (saved-board placement, no effects).</summary>
    /// <summary>Fills the board up to <paramref name="free"/> cells; the field limit is lifted, since these cases are about the board's room.</summary>
    void FillBoardBut(int free)
    {
        // With the default limit of 20 in force, later recruits would be refused for the limit and
        // not for lack of cells.
        _f.Gm.gs.DefaultFieldLimit = 1000;
        var left = 160 - free;
        // Fills row by row over 16 x 10 = 160 cells. With free = 1, rows 0 to 14 take 150 units,
        // row 15 takes 9, and only cell (15, 9) stays empty.
        for (var r = 0; r < 16 && left > 0; r++)
            for (var c = 0; c < 10 && left > 0; c++, left--)
                _f.Place(_f.Animal(0), r, c);
    }

    const string Recruit = "CanvasCom/Canvas/MainPanel/BottomPanel/UnitGenerateButton";

    /// <summary>
    /// The two cases fit a base of 20 plus two per level: 20 + 2 * 3 = 26.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(3, 26)]
    public void The_field_limit_refuses_recruits_and_bench_units_beyond_it_before_anything_is_paid(int fieldLevel, int limit)
    {
        _f.Info.dataLv.FieldLimitLv = fieldLevel;
        _f.Info.Gold = 1_000_000;
        _f.Info.InventIndices.Add("0_2");
        _f.Enter();
        Assert.Equal(limit, _f.Gm.GetFieldLimit());
        for (var i = 0; i < limit; i++) _f.Grid.UnitSpawnButton_New();
        Assert.Equal(limit, _f.Grid.FieldUnitList.Count);
        var gold = _f.Info.Gold;
        var step = _f.Info.PlayerSpawnGoldLv;
        Log.Clear();
        _f.Grid.UnitSpawnButton_New();
        Assert.Equal(limit, _f.Grid.FieldUnitList.Count);
        // Gold and step are compared as a pair, so a refusal that charged the player or raised the
        // next price would fail here.
        Assert.Equal((gold, step), (_f.Info.Gold, _f.Info.PlayerSpawnGoldLv));
        Assert.Equal(GridManager.FieldLimitWarning, _f.Ui.WarningText!.Content);

        // The bench keeps its unit while the field is full, and lets it out once a merge makes room.
        _f.Ui.InvenSlotDown(_f.Gm.GetUnit_UsingId("0_2")!);
        Assert.Equal(["0_2"], _f.Info.InventIndices);
        // One merge turns two units into one. With a limit of 20 the field goes from 20 to 19, and
        // the bench unit brings it back to 20.
        _f.Grid.AutoMerge_PerUnits();
        _f.Ui.InvenSlotDown(_f.Gm.GetUnit_UsingId("0_2")!);
        Assert.Empty(_f.Info.InventIndices);
        Assert.Equal(limit, _f.Grid.FieldUnitList.Count);
    }

    [Fact]
    public void Free_recruits_come_back_every_battle_and_do_not_raise_the_price()
    {
        // This level grants the two free recruits. They are separate from the price step, which
        // starts at 10 and must still be 10 once both are used.
        _f.Info.dataLv.RecruitLimitLv = 2;
        _f.Info.PlayerSpawnGoldLv = 10;
        _f.Enter();
        var price = _f.Gm.GetSpawnGoldCost(10);
        Assert.True(price > 0);
        for (var i = 0; i < 2; i++)
        {
            _f.Host.Tick(1 / 60f);
            Assert.Equal("FREE", Price.Content);
            _f.Click(Recruit);
        }
        _f.Host.Tick(1 / 60f);
        Assert.Equal(2, _f.Grid.FieldUnitList.Count);
        Assert.Equal(10, _f.Info.PlayerSpawnGoldLv);
        Assert.Equal(price.ToString(), Price.Content);
        _f.Grid.UnitSpawnButton_New(); // no gold, no free recruit left
        Assert.Equal(2, _f.Grid.FieldUnitList.Count);

        _f.Enter(); // the next battle brings the free recruits back
        _f.Host.Tick(1 / 60f);
        Assert.Equal("FREE", Price.Content);
        _f.Click(Recruit);
        // Two units return with the saved board and the new free recruit makes three.
        Assert.Equal(3, _f.Grid.FieldUnitList.Count);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(4, 0.8f)]
    [InlineData(10, 0.5f)]
    public void Recruit_speed_takes_five_percent_a_level_off_the_gold_price(int speedLevel, float share)
    {
        // Taken before the speed level is set, so it is the undiscounted price. Level 4 leaves 1 -
        // 4 * 0.05 = 0.8 of it; the expected value rounds halves to the even number, so 12.5 would
        // become 12.
        var full = _f.Gm.GetSpawnGoldCost(40);
        _f.Info.dataLv.RecruitSpeedLv = speedLevel;
        Assert.Equal((int)MathF.Round(full * share, MidpointRounding.ToEven), _f.Gm.GetSpawnGoldCost(40));
        Assert.Equal(0, _f.Gm.GetSpawnGoldCost(2));
        _f.Enter();
        _f.Info.PlayerSpawnGoldLv = 40;
        // Holding just the discounted price and ending at 0 shows that the recruit charges the
        // same reduced amount that GetSpawnGoldCost reports.
        _f.Info.Gold = _f.Gm.GetSpawnGoldCost(40);
        _f.Grid.UnitSpawnButton_New();
        Assert.Equal(0, _f.Info.Gold);
        Assert.Single(_f.Grid.FieldUnitList);
    }
}
