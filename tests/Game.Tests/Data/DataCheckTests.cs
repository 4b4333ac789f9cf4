/*
 * Plants faults in a copy of the shipped game data and checks what DataCheck.Run and
 * DataCheck.RunCommandLine report about them. The fixture makes the copy and points the resource
 * root at it, and xUnit builds a new instance of the class for every case, so edits cannot leak
 * from one case to another. A fault must be written before the check is run, since the check reads
 * the files as they then stand.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public sealed class DataCheckTests : IDisposable
{
    /// <summary>
    /// These paths serve twice: the fixture resolves them under its root, and they are compared
    /// with the File of a reported problem, so they must match its spelling, forward slashes
    /// included.
    /// </summary>
    const string MainStage = "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv";
    const string Humans = "2.UnitData/QZ_DB - HUMAN_UNIT.csv";
    const string Quests = "3.QuestData/QZ_DB - QUEST.csv";
    const string MainGrid = "1.GridData/QZ_DB_GRID - MAIN_GRID.csv";
    const string CanyonGrid = "1.GridData/QZ_DB_GRID - CANYON_GRID.csv";
    const string Settings = "4.DesignerData/GameSetting.json";
    const string Worlds = "4.DesignerData/worldList.json";

    readonly DataFixture _f = new(copyShipped: true);

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, string, string, int, int, string> Faults => new()
    {
        { MainStage, "\n1,0,1,8,76,", "\n1,0,one,8,76,", 3, 3, "\"UnitLv\" must be a whole number, found \"one\"" },
        { MainStage, "\n2,0,2,8,82,", "\n5,0,2,8,82,", 4, 1, "\"Stage\" is 5, but the row is stage 2" },
        { MainStage, "\n4,0,8,16,89,18,0,0,0_2", "\n4,0,8,16,89,18,0,0,0_42", 6, 9, "\"Unit\" names no unit: \"0_42\"" },
        { Humans, "1.6,0.8,Ground\nTrapper", "1.6,0.8,Walker\nTrapper", 3, 16, "\"AI\" must be one of Ground, Dasher, Ranger, found \"Walker\"" },
        { Humans, "Trapper,2,1_2,", "Trapper,2,1_3,", 4, 3, "\"id\" must be the race and the local index, 1_2, found \"1_3\"" },
        { Humans, "Villager,3,1_3,75,1,1,240,", "Villager,3,1_3,75,1,1,lots,", 5, 7, "\"HP\" must be a number" },
        { Quests, "Win battles,4,3,2,200,OnEntry,6", "Win battles,4,3,2,200,OnEntry,2", 6, 7, "never reported as an event" },
        { CanyonGrid, ".,.,.,.,#1_5,", ".,.,.,.,#1_99,", 4, 5, "\"#1_99\" names unit 99 of race 1" },
        { CanyonGrid, ".,.,.,.,#1_5,", ".,.,.,.,#7_1,", 4, 5, "names race 7" },
        { CanyonGrid, ".,.,.,.,#1_5,", ".,.,.,.,1_5,", 4, 5, "\"1_5\" places nothing" },
        { Settings, "\"MaxInventory\": 8", "\"MaxInventory\": \"eight\"", 3, 19, "GameSetting.MaxInventory must be a whole number, found the text \"eight\"" },
        { Settings, "\"MaxMainStage\": 59", "\"MaxMainStage\": 58", 9, 19, "GameSetting.MaxMainStage is 58, but the last stage" },
        { Settings, "\"MaxStatusLv\": 30,", "\"MaxStatusLv\": 30", 5, 3, "not valid JSON" },
        { Worlds, "\"Unlock\": 24", "\"Unlock\": 60", 25, 15, "worldList[1] opens after 61 main stages, but the main map has 60" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_file_is_reported_at_its_file_line_and_column(string file, string from, string to, int line, int column, string message)
    {
        // Shows that the untouched copy has no problems, so whatever is found below comes from the
        // edit.
        Assert.Empty(DataCheck.Run());
        _f.Edit(file, from, to);

        var problems = DataCheck.Run();

        // One edit may cause follow-on problems, so just the one with this message must be unique.
        var p = Assert.Single(problems, p => p.Message.Contains(message));
        Assert.Equal((file, line, column), (p.File, p.Line, p.Column));
        Assert.Equal($"{file}:{line}:{column}: {p.Message}", p.ToString());
    }

    [Fact]
    public void A_missing_layout_block_is_reported_with_the_block_it_swells()
    {
        // Without its header, the ten rows of stage 5 run on into stage 4, which then has 20.
        _f.Edit(MainGrid, "Stage,5\n", "");
        // Read after the edit, so the number already allows for the removed line. IndexOf counts
        // from 0, lines from 1.
        var nextHeader = Array.IndexOf(_f.Read(MainGrid).Split('\n'), "Stage,6") + 1;

        var problems = DataCheck.Run();

        // Reported where the block belongs: at the header that follows the block of stage 4.
        Assert.Contains(problems, p => p.File == MainGrid && p.Line == nextHeader && p.Message.StartsWith("stage 5 has no layout block: found \"Stage,6\""));
        Assert.Contains(problems, p => p.File == MainGrid && p.Line == 45 && p.Message.StartsWith("the block of stage 4 has 20 rows, the board has 10"));
    }

    [Theory]
    [InlineData("", "the block of stage 59 has 11 rows", "a line ending at the end of the file")]
    [InlineData("Stage,60\n", "stage 60 is not in", "has 60 stages")]
    public void Additions_at_the_end_of_a_layout_file_are_caught(string before, string message, string hint)
    {
        var text = _f.Read(MainGrid);
        // The shipped file has no final line ending. Adding one alone makes an eleventh row in the
        // last block; otherwise it keeps the new header off the last row, and the rows of stage 59
        // are copied under "Stage,60".
        _f.Write(MainGrid, before.Length > 0 ? text + "\n" + before + text[text.LastIndexOf("Stage,59", StringComparison.Ordinal)..].Replace("Stage,59\n", "") : text + "\n");

        var p = Assert.Single(DataCheck.Run(), p => p.Message.Contains(message));
        Assert.Contains(hint, p.Message);
    }

    [Fact]
    public void A_row_with_an_empty_first_cell_is_explained()
    {
        _f.Edit(MainGrid, "Stage,3\n.,", "Stage,3\n,");

        var p = Assert.Single(DataCheck.Run(), p => p.Message.Contains("the block of stage 3 has 1 rows"));

        // The problem is placed at the block's header, 3 * 11 + 1 = 34, not at the emptied row.
        Assert.Equal((MainGrid, 34, 1), (p.File, p.Line, p.Column));
        Assert.Contains("a row whose first cell is empty ends the block", p.Message);
    }

    [Fact]
    public void Windows_line_endings_in_a_layout_file_are_reported_once()
    {
        _f.Write(CanyonGrid, _f.Read(CanyonGrid).Replace("\n", "\r\n"));

        var p = Assert.Single(DataCheck.Run(), p => p.File == CanyonGrid);

        // Here the column counts characters: the carriage return comes right after a
        // seven-character header such as "Stage,0".
        Assert.Equal((1, 8), (p.Line, p.Column));
        Assert.Contains("carriage returns", p.Message);
    }

    [Fact]
    public void Every_problem_of_every_file_is_reported_in_one_run()
    {
        _f.Edit(MainStage, "\n1,0,1,8,76,", "\n1,0,one,8,76,");
        // Renaming a field gives two problems, one for the missing name and one for the unknown
        // name.
        _f.Edit(Settings, "\"MaxStatusLv\": 30", "\"MaxStatusLevel\": 30");
        _f.Edit(CanyonGrid, "#1_5", "#3_9");
        File.Delete(Path.Combine(_f.Root, "4.DesignerData/BoxList.json"));

        var problems = DataCheck.Run();

        Assert.Contains(problems, p => p.File == MainStage && p.Line == 3);
        Assert.Contains(problems, p => p.File == Settings && p.Message == "GameSetting has no \"MaxStatusLv\" (a whole number)");
        Assert.Contains(problems, p => p.File == Settings && p.Message == "GameSetting has an unknown field \"MaxStatusLevel\"");
        Assert.Contains(problems, p => p.File == CanyonGrid && p.Message.Contains("names building 9, but BuildingList has 6"));
        Assert.Contains(problems, p => p.File == "4.DesignerData/BoxList.json" && p.Message.StartsWith("the file is missing"));
    }

    [Fact]
    public void Lists_in_enumeration_order_catch_a_moved_entry()
    {
        _f.Edit("4.DesignerData/StatList.json", "\"StatType\": \"Atk\"", "\"StatType\": \"Miss\"");

        var p = Assert.Single(DataCheck.Run());

        Assert.Equal("StatList[1] must be the Atk entry (the list is in stat order), found Miss", p.Message);
    }

    [Fact]
    public void The_command_line_prints_the_summary_on_sound_data()
    {
        var output = new StringWriter();

        Assert.Equal(0, DataCheck.RunCommandLine(output));
        // The counts are those of the shipped data, so adding a stage, unit, quest or achievement
        // there means changing this text too.
        Assert.Equal(
            "Game data OK: stages main 60, Canyon 20, Jungle 20, Safari 20, epic 12; units animal 20, human 16, epic 7, building 6; quests 18; achievements 22." + Environment.NewLine,
            output.ToString());
    }

    [Fact]
    public void The_command_line_prints_each_problem_and_fails()
    {
        _f.Edit(Humans, "1.6,0.8,Ground\nTrapper", "1.6,0.8,Walker\nTrapper");
        var output = new StringWriter();

        Assert.Equal(1, DataCheck.RunCommandLine(output));
        // TrimEnd drops the final line ending, which would otherwise leave an empty last entry.
        // The last line is then the summary, and its count must equal the number of lines before
        // it.
        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.StartsWith(Humans + ":3:16: ", lines[0]);
        Assert.StartsWith($"{lines.Length - 1} problem", lines[^1]);
    }
}
