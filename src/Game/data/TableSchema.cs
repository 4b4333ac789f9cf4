/*
 * Describes the expected columns of the game's tables and checks raw table text against them
 * before its values are relied on. Check first compares the header with Columns and stops there if
 * a column is missing; otherwise it walks the rows, passing each expected cell through CSVReader
 * and then CheckValue. Findings go to the caller's DataProblems with a line and a cell number,
 * both counted from 1, and bad content does not stop the check with an exception. The list it
 * returns links kept rows back to source lines, so later checks can point at the right place.
 */
namespace Menagerie.Game;

/// <summary>What a table column must hold.</summary>
public enum ColumnKind
{
    /// <summary>A whole number.</summary>
    Integer,

    /// <summary>A whole or decimal number.</summary>
    Number,

    /// <summary>A text that does not read as a number.</summary>
    Text,

    /// <summary>The name of a member of an enumeration.</summary>
    Name,
}

/// <summary>
/// Enum must be set when Kind is Name, because the check and the message text read it without a
/// null test. AllowEmpty only has an effect on Text columns.
/// </summary>
public sealed record TableColumn(string Header, ColumnKind Kind, Type? Enum = null, bool AllowEmpty = false);

/// <summary>The columns of one of the nine tables, and the check of a table text against them.</summary>
public sealed class TableSchema
{
    public string Resource { get; }
    public IReadOnlyList<TableColumn> Columns { get; }

    /// <summary>
    /// Private, so the schemas are the ones built in All and For can find each of them.
    /// </summary>
    TableSchema(string resource, params TableColumn[] columns)
    {
        Resource = resource;
        Columns = columns;
    }

    public const string MainStage = "0.StageData/QZ_DB_STAGE - MAIN_STAGE";
    public const string CanyonStage = "0.StageData/QZ_DB_STAGE - CANYON_STAGE";
    public const string JungleStage = "0.StageData/QZ_DB_STAGE - JUNGLE_STAGE";
    public const string SafariStage = "0.StageData/QZ_DB_STAGE - SAFARI_STAGE";
    public const string EpicStage = "0.StageData/QZ_DB_STAGE - EPIC_STAGE";
    public const string AnimalUnit = "2.UnitData/QZ_DB - ANIMAL_UNIT";
    public const string HumanUnit = "2.UnitData/QZ_DB - HUMAN_UNIT";
    public const string EpicUnit = "2.UnitData/QZ_DB - EPIC_UNIT";
    public const string Quest = "3.QuestData/QZ_DB - QUEST";

    /// <summary>
    /// Unit may be empty because a stage need not give a unit as a reward.
    /// </summary>
    static TableColumn[] StageColumns() =>
    [
        new("Stage", ColumnKind.Integer), new("World", ColumnKind.Integer), new("UnitLv", ColumnKind.Integer),
        new("DropGold", ColumnKind.Integer), new("RewardGold", ColumnKind.Integer), new("RewardGem", ColumnKind.Integer),
        new("Box", ColumnKind.Integer), new("SpawnRank", ColumnKind.Integer), new("Unit", ColumnKind.Text, AllowEmpty: true),
    ];

    static TableColumn[] UnitColumns() =>
    [
        new("UnitName", ColumnKind.Text), new("LocalIndex", ColumnKind.Integer), new("id", ColumnKind.Text),
        new("Price", ColumnKind.Integer), new("SizeX", ColumnKind.Integer), new("SizeY", ColumnKind.Integer),
        new("HP", ColumnKind.Number), new("ATK", ColumnKind.Number), new("SPEED", ColumnKind.Number),
        new("ATK SPD", ColumnKind.Number), new("ROTATION", ColumnKind.Number), new("RUN SPD", ColumnKind.Number),
        new("SPECIAL SPD", ColumnKind.Number), new("HpbarHeight", ColumnKind.Number), new("ShadowScale", ColumnKind.Number),
        new("AI", ColumnKind.Name, typeof(UnitData.UnitAiype)),
    ];

    /// <summary>The nine tables in the order the game reads them.</summary>
    public static readonly IReadOnlyList<TableSchema> All =
    [
        new(MainStage, StageColumns()), new(CanyonStage, StageColumns()), new(JungleStage, StageColumns()),
        new(SafariStage, StageColumns()), new(EpicStage, StageColumns()),
        new(AnimalUnit, UnitColumns()), new(HumanUnit, UnitColumns()), new(EpicUnit, UnitColumns()),
        new(Quest,
            new("QuestName", ColumnKind.Text), new("Index", ColumnKind.Integer), new("TargetCount", ColumnKind.Integer),
            new("IncrementAmount", ColumnKind.Integer), new("Reward", ColumnKind.Integer),
            new("QuestSort", ColumnKind.Name, typeof(QuestData.QuestSort)), new("ProcessType", ColumnKind.Integer)),
    ];

    /// <summary>
    /// Needs the exact resource name, as in the constants above, and returns null for a name that
    /// has no schema.
    /// </summary>
    public static TableSchema? For(string resource) => All.FirstOrDefault(s => s.Resource == resource);

    /// <summary>
    /// Checks a table text cell by cell, reading it exactly as the game does. Returns the source line number of each
    /// row the game keeps (row i of the table came from line result[i]).
    /// </summary>
    internal List<int> Check(string file, string text, DataProblems problems)
    {
        var rowLines = new List<int>();
        var lines = CSVReader.SplitLines(text);
        if (lines.Length == 0 || lines[0].Trim().Length == 0)
        {
            problems.Add(file, 1, 1, "the first line must be the header row with the column names");
            return rowLines;
        }
        var header = CSVReader.SplitCells(lines[0]);
        // Holds the first position of each header name for now; it is rewritten with the last
        // position once the header has passed.
        var index = new Dictionary<string, int>();
        for (var j = 0; j < header.Length; j++)
        {
            if (!index.TryAdd(header[j], j) && Columns.Any(c => c.Header == header[j]))
                problems.Add(file, 1, j + 1, $"column \"{header[j]}\" is in the header twice; the game keeps only the last");
        }
        // A header cell that is no column of the table is usually a typo of the one that is missing: both are
        // reported at that cell, so the designer sees what was written and what was meant.
        var unknown = new List<int>();
        for (var j = 0; j < header.Length; j++)
            if (Columns.All(c => c.Header != header[j])) unknown.Add(j);
        var missing = false;
        // Pairs missing columns, in schema order, with unknown header cells from left to right. If
        // "UnitLevel" stands third where "UnitLv" is wanted, one problem at cell 3 names both. The
        // pairing goes by order alone, not by similar spelling.
        var typos = new Queue<int>(unknown);
        foreach (var c in Columns)
            if (!index.ContainsKey(c.Header))
            {
                if (typos.TryDequeue(out var at))
                    problems.Add(file, 1, at + 1, $"the header has no column \"{c.Header}\" ({KindText(c)}): found \"{header[at]}\" in its place");
                else
                    problems.Add(file, 1, header.Length + 1, $"the header has no column \"{c.Header}\" ({KindText(c)}): found the end of the header after {header.Length} columns");
                // Reported one past the last header cell when no unknown cell is left to blame,
                // but the loop goes on so that all missing columns are listed in one run.
                missing = true;
            }
        // Only the unknown cells not paired above are left here. They do not set missing, so an
        // extra column is reported and the rows are still checked.
        foreach (var j in typos)
            problems.Add(file, 1, j + 1, $"found column \"{header[j]}\", which the game does not read; expected only {string.Join(", ", Columns.Select(c => $"\"{c.Header}\""))}");
        // Past this point each schema column has an entry in index, which is what makes the lookup
        // in the row loop safe from a missing key.
        if (missing) return rowLines;
        // Overwrites from left to right, so a duplicated column is read at its last position, as
        // the duplicate message says.
        for (var j = 0; j < header.Length; j++) index[header[j]] = j;

        for (var i = 1; i < lines.Length; i++)
        {
            var cells = CSVReader.SplitCells(lines[i]);
            var line = i + 1;
            // Tests the raw first cell, so one holding only a space does not skip the row. A
            // skipped row is reported only if some other cell has content; a blank line passes
            // silently.
            if (cells.Length == 0 || cells[0] == "")
            {
                if (cells.Any(c => CSVReader.CleanCell(c).Trim().Length > 0))
                    problems.Add(file, line, 1, $"the first cell (\"{header[0]}\") is empty, so the game skips this whole row");
                continue;
            }
            rowLines.Add(line);
            foreach (var c in Columns)
            {
                var j = index[c.Header];
                if (j >= cells.Length)
                {
                    // Points one past the last cell present. A short row gives one such problem
                    // for each column it does not reach.
                    problems.Add(file, line, cells.Length + 1, $"the row has {cells.Length} cells, so \"{c.Header}\" is missing ({KindText(c)})");
                    continue;
                }
                var cell = CSVReader.CleanCell(cells[j]);
                var message = CheckValue(c, CSVReader.ParseValue(cell), cell);
                if (message != null) problems.Add(file, line, j + 1, message);
            }
            for (var j = header.Length; j < cells.Length; j++)
                if (CSVReader.CleanCell(cells[j]).Trim().Length > 0)
                {
                    problems.Add(file, line, j + 1, $"the cell \"{cells[j]}\" lies beyond the header's {header.Length} columns and is ignored");
                    // One problem is enough for the row, however many filled cells follow.
                    break;
                }
        }
        return rowLines;
    }

    /// <summary>
    /// Returns null when the cell fits, otherwise the message. The tests follow the parsed type, as
    /// the readers in TableValues do: a Text cell "12" parses as a number and is refused, since
    /// TableValues.Text would throw on it. A Number column takes "3" as well as "3.5".
    /// </summary>
    static string? CheckValue(TableColumn c, object value, string cell)
    {
        switch (c.Kind)
        {
            case ColumnKind.Integer:
                return value is int ? null : $"\"{c.Header}\" must be a whole number, found \"{cell}\"";
            case ColumnKind.Number:
                return value is int or float ? null : $"\"{c.Header}\" must be a number (\".\" as the decimal point), found \"{cell}\"";
            case ColumnKind.Text:
                if (value is not string s) return $"\"{c.Header}\" must be a text, but \"{cell}\" reads as a number";
                if (!c.AllowEmpty && s.Trim().Length == 0) return $"\"{c.Header}\" must not be empty";
                return null;
            default:
                // Names are compared with exact case, so "Ranger" fits UnitAiype but "ranger" does
                // not. A number is refused even if it is a member's value.
                var names = System.Enum.GetNames(c.Enum!);
                return value is string n && names.Contains(n) ? null : $"\"{c.Header}\" must be one of {string.Join(", ", names)}, found \"{cell}\"";
        }
    }

    static string KindText(TableColumn c) => c.Kind switch
    {
        ColumnKind.Integer => "a whole number",
        ColumnKind.Number => "a number",
        ColumnKind.Text => c.AllowEmpty ? "a text or empty" : "a text",
        _ => "one of " + string.Join(", ", System.Enum.GetNames(c.Enum!)),
    };
}
