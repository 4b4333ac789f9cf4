/*
 * Checks how a block of a CSV layout file becomes a board and how its enemies are placed, along
 * with the look-ups from a map number to its file, world, stages and player record. The layout
 * tests write a small grid file through DataFixture, LeadMap cuts out one stage's block as a
 * row-by-column array, and LoadStage hands the enemies to a RecordingStage, whose Calls list shows
 * what was placed and in which order. The constructor fills the unit and building lists first,
 * because a cell is placed only if they hold its entry.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public sealed class BoardLayoutTests : IDisposable
{
    /// <summary>
    /// This is the path ReturnGridName(0) gives, with the .csv ending added. Inside this class the
    /// constant hides System.IO.File, so files are written through the fixture.
    /// </summary>
    const string File = "1.GridData/QZ_DB_GRID - MAIN_GRID.csv";
    readonly DataFixture _f = new();
    GameManager Gm => _f.Gm;

    public BoardLayoutTests()
    {
        // Two humans and three buildings, enough for the layouts below.
        Gm.HumanUnitList = [new UnitData { Unit_ID = "1_0" }, new UnitData { Unit_ID = "1_1" }];
        // In a cell such as "#1_1" the first number picks the list (0 animals, 1 humans, 2 epics,
        // 3 buildings) and the second the entry in it. Shortening a list makes the cells that name
        // its last entry fail.
        Gm.AnimalUnitList = [new UnitData { Unit_ID = "0_0" }];
        Gm.EpicUnitList = [new UnitData { Unit_ID = "2_0" }];
        Gm.BuildingList = [new BuildData { BuildIndex = 0 }, new BuildData { BuildIndex = 1 }, new BuildData { BuildIndex = 2 }];
    }

    public void Dispose() => _f.Dispose();

    static string Lines(params string[] lines) => string.Join("\n", lines);

    /// <summary>
    /// Turns the two-dimensional array into one array per row, so that rows can be joined and
    /// compared as text. A missing layout fails here as an assertion.
    /// </summary>
    static string[][] Rows(string[,]? grid)
    {
        Assert.NotNull(grid);
        return Enumerable.Range(0, grid.GetLength(0))
            .Select(r => Enumerable.Range(0, grid.GetLength(1)).Select(c => grid[r, c]).ToArray()).ToArray();
    }

    /// <summary>
    /// Each entry holds the file's text, the stage asked for and the expected rows, with their
    /// cells joined by commas. An empty line shows up as "," because it is padded to the block's
    /// two columns.
    /// </summary>
    public static TheoryData<string, int, string[]> BlockEnds => new()
    {
        // ended by the next header: the header is no row
        { Lines("Stage,0", "a,b", "c,d", "Stage,1", "e,f"), 0, ["a,b", "c,d"] },
        // ended by a line of empty cells, which is the block's last row
        { Lines("Stage,0", "a,b", ",", "Stage,1", "e,f"), 0, ["a,b", ","] },
        // ended by a row whose first cell is blank, also kept as the last row
        { Lines("Stage,0", "a,b", " ,x", "c,d"), 0, ["a,b", " ,x"] },
        // ended by the end of the file: the last line is the last row
        { Lines("Stage,0", "a,b", "Stage,1", "e,f", "g,h"), 1, ["e,f", "g,h"] },
        // a final line ending leaves an empty last line, which becomes a further row
        { Lines("Stage,1", "e,f", "g,h", ""), 1, ["e,f", "g,h", ","] },
        // "10" and "01" are not stage 1
        { Lines("Stage,10", "x,x", "Stage,01", "y,y", "Stage,1", "z,z"), 1, ["z,z"] },
        { Lines("Stage,1", "z,z", "Stage,10", "x,x"), 10, ["x,x"] },
    };

    [Theory]
    [MemberData(nameof(BlockEnds))]
    public void A_block_runs_from_its_header_to_the_next_header_a_blank_line_or_the_end(string text, int stage, string[] expected)
    {
        _f.Write(File, text);

        var rows = Rows(Gm.LeadMap(Gm.ReturnGridName(0), stage));

        Assert.Equal(expected, rows.Select(r => string.Join(",", r)));
    }

    [Fact]
    public void A_short_row_is_padded_and_a_long_one_cut_with_an_error_line()
    {
        _f.Write(File, Lines("Stage,0", "a,b,c", "d", "e,f,g,h"));

        var rows = Rows(Gm.LeadMap(Gm.ReturnGridName(0), 0));

        Assert.Equal(new[] { "a,b,c", "d,,", "e,f,g" }, rows.Select(r => string.Join(",", r)));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("line 4"));
    }

    /// <summary>
    /// The three texts hold only another stage, a header with no rows under it, and a header
    /// without a stage number.
    /// </summary>
    [Theory]
    [InlineData("Stage,1\na,b")]
    [InlineData("Stage,0")]
    [InlineData("Stage\na,b")]
    public void A_stage_without_a_block_logs_the_error_line_and_gives_no_layout(string text)
    {
        _f.Write(File, text);

        Assert.Null(Gm.LeadMap(Gm.ReturnGridName(0), 0));
        Assert.True(Log.Contains(GameManager.StageNotFoundLog, Log.Level.Error));
    }

    [Fact]
    public void Enemies_are_handed_over_row_by_row_with_y_counted_from_the_last_row()
    {
        _f.Write(File, Lines(
            "Stage,0",
            "#1_0,.,.,#3_2",
            ".,3_2,.,.",
            ".,.,#2_0,.",
            ".,.,.,.",
            "#3_1,.,#0_0,#1_1"));

        var stage = new RecordingStage();
        Gm.LoadStage(Gm.LeadMap(Gm.ReturnGridName(0), 0), stage);

        // The board has five rows, so a cell in file row r, counted from 0, gets y = 4 - r: "#2_0"
        // in row 2, column 2 lands at 2,2, and the top row at y 4. "3_2" lacks the "#" and places
        // nothing. The instantiate call comes once, after the last enemy.
        Assert.Equal(new[]
        {
            "unit 1_0 0,4", "building 2 3,4",
            "unit 2_0 2,2",
            "building 1 0,0", "unit 0_0 2,0", "unit 1_1 3,0",
            "instantiate",
        }, stage.Calls);
    }

    [Fact]
    public void The_last_cell_of_a_line_keeps_a_carriage_return_and_still_places_its_enemy()
    {
        // Rows split at the line feed, so the enemy's cell reads "#1_1" plus a carriage return and
        // must still give index 1. The comma after "Stage,0" keeps the header's own carriage
        // return out of the stage number.
        _f.Write(File, "Stage,0,\r\n.,#1_1\r\n.,.");

        var stage = new RecordingStage();
        Gm.LoadStage(Gm.LeadMap(Gm.ReturnGridName(0), 0), stage);

        Assert.Equal(new[] { "unit 1_1 1,1", "instantiate" }, stage.Calls);
    }

    [Fact]
    public void Cells_naming_nothing_are_reported_and_skipped()
    {
        // Each cell fails in its own way: human 7 and building 9 are not in the lists, "x" is no
        // number, and there is no race 9. That makes four error lines, and the stage is still
        // instantiated.
        var stage = new RecordingStage();

        Gm.LoadStage(new[,] { { "#1_7", "#3_9", "#x_1", "#9_0" } }, stage);

        Assert.Equal(new[] { "instantiate" }, stage.Calls);
        Assert.Equal(4, Log.Lines.Count(l => l.Level == Log.Level.Error));
    }

    [Fact]
    public void No_layout_creates_no_enemies()
    {
        // LeadMap gives null for a stage without a block, so LoadStage must accept null and still
        // instantiate the stage.
        var stage = new RecordingStage();

        Gm.LoadStage(null, stage);

        Assert.Equal(new[] { "instantiate" }, stage.Calls);
    }

    /// <summary>
    /// Numbers outside 0 to 4 fall back to the main map's file.
    /// </summary>
    [Theory]
    [InlineData(0, "MAIN_GRID")]
    [InlineData(1, "CANYON_GRID")]
    [InlineData(2, "JUNGLE_GRID")]
    [InlineData(3, "SAFARI_GRID")]
    [InlineData(4, "EPIC_GRID")]
    [InlineData(5, "MAIN_GRID")]
    [InlineData(-1, "MAIN_GRID")]
    public void Each_map_has_its_layout_file(int grid, string name)
        => Assert.Equal("1.GridData/QZ_DB_GRID - " + name, Gm.ReturnGridName(grid));

    /// <summary>
    /// Worlds 0 to 2 are maps 1 to 3, one higher because map 0 is the main map. An unknown world
    /// such as 7 gives map 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(7, 1)]
    public void Worlds_convert_to_maps(int world, int grid) => Assert.Equal(grid, Gm.ConvertWorldToGrid(world));

    /// <summary>
    /// Maps 0 and 4 belong to no world and give 0, the same answer as map 1, so a result of 0 does
    /// not prove that the map was map 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    public void Maps_convert_to_worlds(int grid, int world) => Assert.Equal(world, Gm.ConvertGridToWorld(grid));

    /// <summary>
    /// Maps 0 to 3 return the four settings assigned in the test. Map 4 gives 1 without one of
    /// them, and unknown maps give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 59)]
    [InlineData(1, 19)]
    [InlineData(2, 18)]
    [InlineData(3, 17)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void The_last_stage_of_each_map_comes_from_the_settings(int grid, int last)
    {
        (_f.Gs.MaxMainStage, _f.Gs.MaxCanyonStage, _f.Gs.MaxJungleStage, _f.Gs.MaxSafriaStage) = (59, 19, 18, 17);

        Assert.Equal(last, Gm.GetMaxStage(grid));
    }

    [Fact]
    public void Stage_look_ups_pick_the_map_and_fall_back_to_the_first_main_stage()
    {
        StageData S(int grid, int i) => new() { gridType = grid, StageIndex = i };
        Gm.MainStageList = [S(0, 0), S(0, 1)];
        Gm.CanyonStageList = [S(1, 0)];
        Gm.JungleStageList = [S(2, 0)];
        Gm.SafariStageList = [S(3, 0), S(3, 1)];
        Gm.EpicStageList = [S(4, 0)];

        Assert.Same(Gm.SafariStageList[1], Gm.GetStageData(3, 1));
        Assert.Same(Gm.EpicStageList[0], Gm.GetStageData(4, 0));
        // An unknown map gives main stage 0 whatever the index, while a known map with an index
        // past its end gives null. GetMainStageData differs: past the end it returns stage 0.
        Assert.Same(Gm.MainStageList[0], Gm.GetStageData(9, 1));
        Assert.Null(Gm.GetStageData(1, 1));
        Assert.Same(Gm.MainStageList[1], Gm.GetMainStageData(1));
        Assert.Same(Gm.MainStageList[0], Gm.GetMainStageData(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Player_progress_is_read_from_the_record_of_the_map(int grid)
    {
        var info = Gm.player.info;
        var records = new[] { info.MainStageData, info.World_CanyonData, info.World_JungleData, info.World_SafariData, info.EpicStageData };
        // The numbers 10 to 14 are all different, so a look-up that picks the wrong record cannot
        // pass by chance.
        for (var i = 0; i < records.Length; i++) records[i].StageNumber = 10 + i;
        var expected = grid is >= 0 and <= 4 ? records[grid] : info.MainStageData;

        Assert.Same(expected, Gm.GetPlayerStagaeData(grid));
        Assert.Equal(expected.StageNumber, Gm.GetStageNumber(grid));
    }

    [Fact]
    public void Raid_rewards_are_read_by_raid_stage_number()
    {
        // The flag is set on entry 6 alone, so the test relies on raid stage number (1, 2) leading
        // to that entry.
        Gm.player.info.EpicRewardData[6].GetGemReward = true;

        Assert.True(Gm.GetPlayerRaidRewardData(Gm.GetRaidStageNumber(1, 2)).GetGemReward);
    }

    [Fact]
    public void The_next_stage_of_the_map_is_loaded_from_its_file()
    {
        _f.Write("1.GridData/QZ_DB_GRID - SAFARI_GRID.csv", Lines("Stage,0", "#1_0,.", "Stage,1", ".,#1_1", ".,."));
        // StageNumber 1 selects the second block, whose two rows put "#1_1" at 1,1. The first
        // block would give unit 1_0 at 0,0, so a wrong choice shows.
        Gm.player.info.World_SafariData.StageNumber = 1;

        var stage = new RecordingStage();
        Gm.LoadTargetstage((int)GameManager.GridType.World_SafariGrid, stage);

        Assert.Equal(new[] { "unit 1_1 1,1", "instantiate" }, stage.Calls);
    }
}
