using Menagerie.Engine;

namespace Menagerie.Game;

// Board layouts of the stages, and the small look-ups between maps, worlds and stages.
public sealed partial class GameManager
{
    /// <summary>The error line written when a stage has no layout block.</summary>
    public const string StageNotFoundLog = "해당 스테이지를 찾을 수 없습니다.";

    /// <summary>The board-layout resource of a map.</summary>
    public string ReturnGridName(int targetGrid) => GameData.ReturnGridName(targetGrid);

    /// <summary>The layout grid of stage <paramref name="stageNumber"/> in the board-layout resource <paramref name="file"/>, or null.</summary>
    public string[,]? LeadMap(string file, int stageNumber)
    {
        var text = Resources.LoadText(file);
        if (text == null)
        {
            Log.Error($"Board layout \"{file}\" is missing from {Resources.Root}.");
            Log.Error(StageNotFoundLog);
            return null;
        }
        var lines = text.Split('\n');
        if (!BoardLayout.FindBlock(lines, stageNumber, out var start, out var end))
        {
            Log.Error(StageNotFoundLog);
            return null;
        }
        var columns = lines[start].Split(',').Length;
        var grid = new string[end - start, columns];
        for (var r = 0; r < end - start; r++)
        {
            var cells = lines[start + r].Split(',');
            for (var c = 0; c < columns; c++) grid[r, c] = c < cells.Length ? cells[c] : "";
            if (cells.Length > columns)
                Log.Error($"{file}, line {start + r + 1}: the row has {cells.Length} cells, more than the block's first row ({columns}); the rest is ignored.");
        }
        return grid;
    }

    /// <summary>Hands every enemy and building of a layout to the stage, row by row from the first, then creates them.</summary>
    public void LoadStage(string[,]? targetGrid, IStageLoadTarget stage)
    {
        if (targetGrid != null)
        {
            var rows = targetGrid.GetLength(0);
            for (var i = 0; i < rows; i++)
                for (var j = 0; j < targetGrid.GetLength(1); j++)
                {
                    var cell = targetGrid[i, j] ?? "";
                    if (!cell.StartsWith('#')) continue;
                    var position = new Vector2Int(j, rows - 1 - i);
                    if (!BoardLayout.TryParseEnemy(cell.TrimEnd(), out var race, out var local))
                    {
                        Log.Error($"Layout cell \"{cell.TrimEnd()}\" (row {i + 1}, cell {j + 1}) does not name an enemy as #race_index.");
                        continue;
                    }
                    if (race == (int)UnitRace.Building)
                    {
                        if (local >= 0 && local < BuildingList.Count) stage.AddBuildUnit(position, BuildingList[local]);
                        else Log.Error($"Layout cell \"{cell.TrimEnd()}\" names building {local}, but there are {BuildingList.Count}.");
                        continue;
                    }
                    var unit = GetUnit(race, local);
                    if (unit != null) stage.AddEnemyUnitList(position, unit);
                    else Log.Error($"Layout cell \"{cell.TrimEnd()}\" names no unit.");
                }
        }
        stage.EnemyTotalInstantiate();
    }

    /// <summary>
    /// The stage at index <paramref name="StageNumber"/> of a map (a map outside 0 to 4 gives the first main stage),
    /// or null when the map has no such stage.
    /// </summary>
    public StageData? GetStageData(int targetGrid, int StageNumber) => Data.GetStageData(targetGrid, StageNumber);

    /// <summary>Main stage <paramref name="StageIndex"/>, or the first main stage past the end of the list.</summary>
    public StageData GetMainStageData(int StageIndex) => Data.GetMainStageData(StageIndex);

    /// <summary>The epic map's stage number of a raid at a difficulty.</summary>
    public int GetRaidStageNumber(int RaidIndex, int targetDifficulty) => GameData.GetRaidStageNumber(RaidIndex, targetDifficulty);

    /// <summary>The index of a map's last stage (from the settings; the epic map 1, an unknown map 0).</summary>
    public int GetMaxStage(int targetGrid) => GameData.GetMaxStage(gs, targetGrid);

    /// <summary><see cref="WorldType"/> to <see cref="GridType"/>.</summary>
    public int ConvertWorldToGrid(int worldIndex) => GameData.ConvertWorldToGrid(worldIndex);

    /// <summary><see cref="GridType"/> to <see cref="WorldType"/>.</summary>
    public int ConvertGridToWorld(int targetGrid) => GameData.ConvertGridToWorld(targetGrid);
}
