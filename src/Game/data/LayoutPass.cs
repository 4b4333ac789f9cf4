/*
 * Compares the text of the board-layout files with the loaded stage, unit and building lists and
 * with the board's size, adding each mismatch to the problem list. For each map, Run first
 * collects the header lines by stage number, then looks up the block of each stage in the table
 * and hands its rows to Block; WhereBlockBelongs picks the line to report when there is no block.
 * The record lists must be built before Run, since their counts decide which stage and unit
 * numbers are valid. The tables array must hold the five stage tables in map order, followed by
 * the unit tables in race order.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The check of the five board-layout files: headers, blocks of the board's size, cells, and the enemies and
/// buildings they name. A stage without a block is named where its block belongs.
/// </summary>
internal sealed class LayoutPass(GameManager gm, DataProblems problems, DataCheck.TableFile[] tables)
{
    IReadOnlyList<StageData> StageList(int grid) => gm.Data.StagesOf(grid) ?? gm.EpicStageList;

    IReadOnlyList<UnitData> UnitList(int race) => gm.Data.UnitsOf(race) ?? gm.EpicUnitList;

    public void Run()
    {
        // The setting's columns are the lines of a block and its rows are the cells within a line;
        // swapping them would misjudge any board that is not square.
        int rowCount = gm.gridSetting.columns, cellCount = gm.gridSetting.rows;
        for (var g = 0; g < 5; g++)
        {
            // The checks below rely on the map's stage count, so a map whose table does not fit is
            // passed over.
            if (!tables[g].Fits) continue;
            var resource = gm.ReturnGridName(g);
            var full = Resources.FindFile(resource);
            if (full == null)
            {
                problems.Add(resource + ".csv", 1, 1, $"the board-layout file is missing from {Resources.Root}");
                continue;
            }
            var file = DesignerDataLoader.RelativeName(full);
            // Splitting at line feeds only keeps carriage returns in the lines, where the test
            // below can find them. A file that ends with a line feed gives one more, empty, line.
            var lines = File.ReadAllText(full).Split('\n');
            var stages = StageList(g).Count;
            // Stage number to the zero-based indexes of its header lines, in file order; more than
            // one index means a repeated block.
            var headers = new Dictionary<int, List<int>>();
            var reportedCr = false;
            for (var k = 0; k < lines.Length; k++)
            {
                if (!reportedCr && lines[k].Contains('\r'))
                {
                    problems.Add(file, k + 1, lines[k].IndexOf('\r') + 1, "the file has Windows line endings (carriage returns); save it with line feeds only, or the game cannot match \"Stage\" headers");
                    reportedCr = true;
                }
                var cells = lines[k].Split(',');
                // The loose test comes first so that near misses such as "Stage " or "Stages" are
                // reported below rather than passed over as ordinary rows.
                if (!cells[0].StartsWith(BoardLayout.Header, StringComparison.Ordinal)) continue;
                if (cells[0] != BoardLayout.Header)
                {
                    problems.Add(file, k + 1, 1, $"a header must start with the cell \"Stage\" exactly, found \"{cells[0].TrimEnd()}\" (it still ends the block above)");
                    continue;
                }
                var number = cells.Length > 1 ? cells[1].TrimEnd('\r') : "";
                // Printing the number again and comparing catches leading zeros: "07" parses as 7
                // but prints as "7". NumberStyles.None already refuses signs and spaces.
                if (number.Length == 0 || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n.ToString(CultureInfo.InvariantCulture) != number)
                {
                    problems.Add(file, k + 1, 2, $"the header's second cell must be the stage number without sign or leading zeros, found \"{number}\"");
                    continue;
                }
                // Numbers beyond the table are recorded too, so they can still serve as landmarks
                // in WhereBlockBelongs.
                if (!headers.TryGetValue(n, out var at)) headers[n] = at = new();
                at.Add(k);
                if (n >= stages) problems.Add(file, k + 1, 2, $"stage {n} is not in {tables[g].Name}, which has {stages} stages");
                // Testing for exactly two gives one report per stage, however many further blocks
                // follow.
                if (at.Count == 2) problems.Add(file, k + 1, 1, $"stage {n} has a second block (the first is at line {at[0] + 1}); the game reads only the first");
            }
            // With carriage returns the headers do not match at all; one report says it all.
            if (reportedCr) continue;
            for (var n = 0; n < stages; n++)
            {
                if (!headers.ContainsKey(n))
                {
                    var (line, found) = WhereBlockBelongs(headers, n, lines.Length);
                    problems.Add(file, line, 1, $"stage {n} has no layout block: found {found}, expected a line \"Stage,{n}\" followed by {rowCount} rows of {cellCount} cells");
                    continue;
                }
                // The header exists at this point, so a failure here means that no row follows it.
                if (!BoardLayout.FindBlock(lines, n, out var start, out var end))
                {
                    problems.Add(file, headers[n][0] + 1, 1, $"the block of stage {n} has no rows: the header is the file's last line");
                    continue;
                }
                Block(file, lines, n, start, end, rowCount, cellCount);
            }
        }
    }

    /// <summary>
    /// Where the missing block of stage <paramref name="n"/> should start: at the header that follows the block of
    /// stage n − 1, or else at the first header of a later stage; the end of the file when there is neither.
    /// </summary>
    static (int Line, string Found) WhereBlockBelongs(Dictionary<int, List<int>> headers, int n, int lineCount)
    {
        // The dictionary groups headers by stage, so they are flattened and sorted back into file
        // order before the search.
        var all = headers.SelectMany(h => h.Value.Select(k => (Stage: h.Key, Line: k))).OrderBy(h => h.Line).ToList();
        (int Stage, int Line)? next = null;
        if (headers.TryGetValue(n - 1, out var before))
        {
            foreach (var h in all)
                if (h.Line > before[0]) { next = h; break; }
        }
        else
        {
            foreach (var h in all)
                if (h.Stage > n) { next = h; break; }
        }
        // An index needs one added to become a line number, while the line count already is the
        // number of the last line.
        return next is { } x ? (x.Line + 1, $"\"Stage,{x.Stage}\"") : (lineCount, "the end of the file");
    }

    /// <summary>
    /// Checks the rows from start up to, but not including, end. Both are zero-based, so start used
    /// as a line number in a report means the line just above the first row.
    /// </summary>
    void Block(string file, string[] lines, int stage, int start, int end, int rowCount, int cellCount)
    {
        // A wrong row count is reported once for the block, and the cells of the rows present are
        // still checked.
        if (end - start != rowCount)
            problems.Add(file, start, 1, $"the block of stage {stage} has {end - start} rows, the board has {rowCount}"
                + (end - start > rowCount ? " (a blank line, or a line ending at the end of the file, is taken as a further row)"
                   : string.IsNullOrWhiteSpace(lines[end - 1].Split(',')[0]) ? $" (a row whose first cell is empty ends the block; write \"{BoardLayout.EmptyCell}\" in empty cells)" : ""));
        // Counts cells that name an existing unit of race 0 to 2; buildings are left out.
        var units = 0;
        for (var k = start; k < end; k++)
        {
            var cells = lines[k].TrimEnd('\r').Split(',');
            // The column is a cell number, not a character position. On a board of 10 cells, a row
            // of 12 is reported at 11, the first surplus cell, and a row of 8 at 9, the first
            // missing one.
            if (cells.Length != cellCount)
                problems.Add(file, k + 1, Math.Min(cells.Length, cellCount) + 1, $"the row has {cells.Length} cells, the board has {cellCount}");
            for (var c = 0; c < cells.Length; c++)
            {
                var cell = cells[c].Trim();
                if (cell.Length == 0 || cell == BoardLayout.EmptyCell) continue;
                if (!cell.StartsWith('#'))
                {
                    problems.Add(file, k + 1, c + 1, $"\"{cell}\" places nothing; write #race_index (such as #1_4) for an enemy or \"{BoardLayout.EmptyCell}\" for an empty cell");
                    continue;
                }
                if (!BoardLayout.TryParseEnemy(cell, out var race, out var local) || race < 0 || local < 0)
                {
                    problems.Add(file, k + 1, c + 1, $"\"{cell}\" must be # followed by the race (0 animal, 1 human, 2 epic animal, 3 building), \"_\" and the index");
                    continue;
                }
                if (race > 3)
                {
                    problems.Add(file, k + 1, c + 1, $"\"{cell}\" names race {race}; races are 0 animal, 1 human, 2 epic animal and 3 building");
                    continue;
                }
                if (race == 3)
                {
                    if (local >= gm.BuildingList.Count)
                        problems.Add(file, k + 1, c + 1, $"\"{cell}\" names building {local}, but BuildingList has {gm.BuildingList.Count}");
                    continue;
                }
                // The unit tables follow the five stage tables, so race 2 is tables[7].
                if (!tables[5 + race].Fits) continue;
                // Indexes start at zero, so an index equal to the count is already outside the
                // list.
                if (local >= UnitList(race).Count)
                    problems.Add(file, k + 1, c + 1, $"\"{cell}\" names unit {local} of race {race}, but {tables[5 + race].Name} has {UnitList(race).Count}");
                else units++;
            }
        }
        if (units == 0)
            problems.Add(file, start, 1, $"the block of stage {stage} has no enemy unit (buildings do not count), so the battle would be won at once");
    }
}
