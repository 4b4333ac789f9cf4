using System.Globalization;
using System.Text.RegularExpressions;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Turns a comma-separated table with a header row into rows that map each header cell to a whole number, a
/// decimal number or a text. The tables use "." as the decimal point and no thousands separators, whatever the
/// machine's language.
/// </summary>
public static class CSVReader
{
    /// <summary>A comma outside double quotes (followed by an even number of quotes up to the end of the line).</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    /// <summary>Any of the four line endings, the two-character ones first.</summary>
    public const string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";

    public const char TRIM_CHARS = '"';

    static readonly Regex Split = new(SPLIT_RE, RegexOptions.Compiled);
    static readonly Regex LineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled);

    /// <summary>The table of a text resource ("2.UnitData/QZ_DB - ANIMAL_UNIT"); a missing resource is logged and gives no rows.</summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var text = Resources.LoadText(file);
        if (text == null)
        {
            Log.Error($"Table \"{file}\" is missing from {Resources.Root}: it has no rows.");
            return new();
        }
        return Parse(text);
    }

    /// <summary>The table of a text (a downloaded sheet).</summary>
    public static List<Dictionary<string, object>> Read_Test(string file) => Parse(file ?? "");

    /// <summary>Splits a text into lines the way the tables are read (empty pieces stay).</summary>
    public static string[] SplitLines(string text) => LineSplit.Split(text);

    /// <summary>Splits one line into cells (commas inside double quotes do not split).</summary>
    public static string[] SplitCells(string line) => Split.Split(line);

    /// <summary>A cell as the tables store it: outer quotes and every backslash removed.</summary>
    public static string CleanCell(string cell) => cell.Trim(TRIM_CHARS).Replace("\\", "");

    /// <summary>A cleaned cell as a whole number, else a decimal number, else the text.</summary>
    public static object ParseValue(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        // "NaN" and "Infinity" would parse as numbers; a name is never meant as one.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return value;
    }

    static List<Dictionary<string, object>> Parse(string text)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = SplitLines(text);
        if (lines.Length <= 1) return list;
        var header = SplitCells(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var values = SplitCells(lines[i]);
            if (values.Length == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, object>();
            for (var j = 0; j < header.Length && j < values.Length; j++)
                entry[header[j]] = ParseValue(CleanCell(values[j]));
            list.Add(entry);
        }
        return list;
    }
}

/// <summary>An older reader that turns a text of whole numbers into a grid; the game itself no longer uses it.</summary>
public static class StageCSVReader
{
    /// <summary>The grid of a text resource: one row per line, as many columns as the first line has cells.</summary>
    public static int[,] MapLearders(string file)
    {
        var text = Resources.LoadText(file) ?? throw new FileNotFoundException($"Map \"{file}\" is missing from {Resources.Root}.");
        var lines = text.Split('\n');
        // A final line ending is not a row of its own.
        if (lines.Length > 1 && lines[^1].Length == 0) lines = lines[..^1];
        var columns = lines[0].Split(',').Length;
        var grid = new int[lines.Length, columns];
        for (var i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            if (cells.Length > columns)
                throw new FormatException($"{file}:{i + 1}: the line has {cells.Length} cells, the first line only {columns}.");
            for (var j = 0; j < cells.Length; j++)
            {
                if (!int.TryParse(cells[j], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"{file}:{i + 1}:{j + 1}: \"{cells[j].Trim()}\" is not a whole number.");
                grid[i, j] = v;
            }
        }
        return grid;
    }
}
