/*
 * Checks how CSV text becomes tables: CSVReader gives a list of rows keyed by header, with typed
 * values, and StageCSVReader gives a grid of whole numbers. Tests of the parsing rules pass text
 * straight to Read_Test, while those of Read and MapLearders first write a file through
 * DataFixture and then name it without its .csv ending. A missing resource shows as an error line
 * in Log.Lines, and a bad number in a map as an exception.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

public sealed class CsvReaderTests : IDisposable
{
    readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds the type's name to each value, so the number 3 ("Lv=3:Int32") and the text "3"
    /// ("Lv=3:String") do not compare as equal.
    /// </summary>
    static string Rows(List<Dictionary<string, object>> table)
        => string.Join(" | ", table.Select(r => string.Join(",", r.Select(kv => $"{kv.Key}={kv.Value}:{kv.Value.GetType().Name}"))));

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\n\r")]
    public void Every_line_ending_splits_rows_alike_with_or_without_a_final_one(string eol)
    {
        var body = string.Join(eol, "Name,Lv", "Fox,3", "Bear,9");
        var expected = "Name=Fox:String,Lv=3:Int32 | Name=Bear:String,Lv=9:Int32";

        Assert.Equal(expected, Rows(CSVReader.Read_Test(body)));
        Assert.Equal(expected, Rows(CSVReader.Read_Test(body + eol)));
    }

    /// <summary>
    /// Outer quotes go before the type is chosen, so a quoted 7 is a whole number, and a quoted
    /// comma does not split the cell. Backslashes are dropped, doubled quotes inside a cell stay
    /// doubled, and "NaN" stays text although a float parser could accept it.
    /// </summary>
    [Theory]
    [InlineData("0_3", "0_3")]
    [InlineData("12", 12)]
    [InlineData("1.5", 1.5f)]
    [InlineData("\"7\"", 7)]
    [InlineData("a\\b", "ab")]
    [InlineData("-4", -4)]
    [InlineData("NaN", "NaN")]
    [InlineData("\"x,y\"", "x,y")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"\"hi")]
    public void Cells_become_whole_numbers_decimals_or_texts(string cell, object expected)
    {
        var row = Assert.Single(CSVReader.Read_Test("A,B\nkey," + cell));

        Assert.Equal(expected, row["B"]);
        Assert.Equal(expected.GetType(), row["B"].GetType());
    }

    [Fact]
    public void A_row_with_an_empty_first_cell_is_skipped_even_when_filled_elsewhere()
    {
        var table = CSVReader.Read_Test("Id,Name\n1,Fox\n,Ghost\n\n2,Bear");

        Assert.Equal(new object[] { 1, 2 }, table.Select(r => r["Id"]));
    }

    /// <summary>
    /// A short row has no key at all for its missing columns: with "1,2", reading row["C"] would
    /// throw. Cells beyond the header are dropped.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,4,5", 3)]
    [InlineData("1,2", 2)]
    public void Rows_take_no_more_cells_than_the_header_has(string line, int expectedValues)
    {
        var row = Assert.Single(CSVReader.Read_Test("A,B,C\n" + line));

        Assert.Equal(expectedValues, row.Count);
        Assert.Equal(new[] { "A", "B", "C" }.Take(expectedValues), row.Keys);
    }

    [Theory]
    [InlineData("A,B,C")]
    [InlineData("A,B,C\n")]
    [InlineData("")]
    public void A_text_without_rows_gives_an_empty_table(string text) => Assert.Empty(CSVReader.Read_Test(text));

    [Fact]
    public void Header_cells_keep_their_quotes_and_a_repeated_header_keeps_the_last_value()
    {
        // Unlike value cells, a header cell keeps its quotes, so they are part of the key. Both X
        // columns write to one key, and the 3 replaces the 2.
        var row = Assert.Single(CSVReader.Read_Test("\"Q\",X,X\n1,2,3"));

        Assert.Equal(1, row["\"Q\""]);
        Assert.Equal(3, row["X"]);
    }

    [Fact]
    public void Read_takes_a_resource_and_a_missing_one_gives_no_rows_with_an_error_line()
    {
        _f.Write("3.QuestData/Q.csv", "QuestName,Index\nWin,0");

        Assert.Equal("Win", Assert.Single(CSVReader.Read("3.QuestData/Q"))["QuestName"]);
        Assert.Empty(CSVReader.Read("3.QuestData/None"));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("\"3.QuestData/None\""));
    }

    [Fact]
    public void The_old_map_reader_makes_a_grid_of_whole_numbers()
    {
        _f.Write("Map.csv", "1,2,3\n4,5,6\n");

        var grid = StageCSVReader.MapLearders("Map");

        // The line ending at the end of the file must not add a third row.
        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, grid);
    }

    [Fact]
    public void The_old_map_reader_names_the_cell_that_is_not_a_number()
    {
        _f.Write("Map.csv", "1,2\n3,x");

        var e = Assert.Throws<FormatException>(() => StageCSVReader.MapLearders("Map"));
        Assert.Contains("Map:2:2", e.Message);
    }
}
