using System.Globalization;

namespace Menagerie.Game;

/// <summary>
/// The block format of the board-layout files: a header line "Stage,n" and the rows after it, up to the next header,
/// a blank line (which is the block's last row) or the last line of the file (likewise).
/// </summary>
public static class BoardLayout
{
    public const string Header = "Stage";

    /// <summary>
    /// What the layout files write in a cell that places nothing: a row whose first cell is empty would end its
    /// block, so empty cells are not left blank.
    /// </summary>
    public const string EmptyCell = ".";

    /// <summary>Finds the rows of stage <paramref name="stageNumber"/>: lines <paramref name="start"/> up to, not including, <paramref name="end"/>.</summary>
    public static bool FindBlock(string[] lines, int stageNumber, out int start, out int end)
    {
        var number = stageNumber.ToString(CultureInfo.InvariantCulture);
        int? found = null;
        start = end = 0;
        for (var k = 0; k < lines.Length; k++)
        {
            // Only the first two cells decide, so the line is not split (the files are read for every stage).
            var line = lines[k].AsSpan();
            var comma = line.IndexOf(',');
            var first = comma < 0 ? line : line[..comma];
            if (comma >= 0 && first.SequenceEqual(Header))
            {
                var rest = line[(comma + 1)..];
                var next = rest.IndexOf(',');
                if ((next < 0 ? rest : rest[..next]).SequenceEqual(number))
                {
                    found = k + 1;
                    continue;
                }
            }
            if (found == null) continue;
            var blank = first.IsWhiteSpace();
            if (first.StartsWith(Header, StringComparison.Ordinal) || k == lines.Length - 1 || blank)
            {
                start = found.Value;
                end = !blank && k < lines.Length - 1 ? k : k + 1;
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a cell names an enemy ("#1_4"), and which: race and local index.</summary>
    public static bool TryParseEnemy(string cell, out int race, out int localIndex)
    {
        race = localIndex = 0;
        if (!cell.StartsWith('#')) return false;
        var parts = cell[1..].Split('_');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out race)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out localIndex);
    }
}

/// <summary>The side of a battle that the stage layout is handed to (the stage manager).</summary>
public interface IStageLoadTarget
{
    /// <summary>Records an enemy unit to create at a layout position.</summary>
    void AddEnemyUnitList(Menagerie.Engine.Vector2Int basePos, UnitData unitData);

    /// <summary>Records an enemy building to create at a layout position.</summary>
    void AddBuildUnit(Menagerie.Engine.Vector2Int basePos, BuildData buildData);

    /// <summary>Creates everything recorded; called once, after the whole layout.</summary>
    void EnemyTotalInstantiate();
}
