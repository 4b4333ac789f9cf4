using Menagerie.Engine;

namespace Menagerie.Game;

// Board layouts of the stages, and the small look-ups between maps, worlds and stages.
public sealed partial class GameManager
{
    /// <summary>The error line written when a stage has no layout block.</summary>
    public const string StageNotFoundLog = "해당 스테이지를 찾을 수 없습니다.";

    /// <summary>The board-layout resource of a map.</summary>
    public string ReturnGridName(int targetGrid)
    {
        var name = targetGrid switch
        {
            (int)GridType.World_CanyonGrid => "CANYON_GRID",
            (int)GridType.World_JungleGrid => "JUNGLE_GRID",
            (int)GridType.World_SafariGrid => "SAFARI_GRID",
            (int)GridType.EpicGrid => "EPIC_GRID",
            _ => "MAIN_GRID",
        };
        return "1.GridData/QZ_DB_GRID - " + name;
    }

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
                    var list = race switch
                    {
                        (int)UnitRace.Animal => AnimalUnitList,
                        (int)UnitRace.Human => HumanUnitList,
                        (int)UnitRace.EpicAnimal => EpicUnitList,
                        _ => null,
                    };
                    if (list != null && local >= 0 && local < list.Count) stage.AddEnemyUnitList(position, list[local]);
                    else Log.Error($"Layout cell \"{cell.TrimEnd()}\" names no unit.");
                }
        }
        stage.EnemyTotalInstantiate();
    }

    /// <summary>
    /// The stage at index <paramref name="StageNumber"/> of a map (a map outside 0 to 4 gives the first main stage),
    /// or null when the map has no such stage.
    /// </summary>
    public StageData? GetStageData(int targetGrid, int StageNumber)
    {
        var list = targetGrid switch
        {
            (int)GridType.MainGrid => MainStageList,
            (int)GridType.World_CanyonGrid => CanyonStageList,
            (int)GridType.World_JungleGrid => JungleStageList,
            (int)GridType.World_SafariGrid => SafariStageList,
            (int)GridType.EpicGrid => EpicStageList,
            _ => null,
        };
        if (list == null) return MainStageList.Count > 0 ? MainStageList[0] : null;
        if (StageNumber >= 0 && StageNumber < list.Count) return list[StageNumber];
        Log.Error($"Map {(GridType)targetGrid} has no stage {StageNumber} (it has {list.Count}).");
        return null;
    }

    /// <summary>Main stage <paramref name="StageIndex"/>, or the first main stage past the end of the list.</summary>
    public StageData GetMainStageData(int StageIndex)
        => StageIndex >= 0 && StageIndex < MainStageList.Count ? MainStageList[StageIndex] : MainStageList[0];

    /// <summary>The epic map's stage number of a raid at a difficulty.</summary>
    public int GetRaidStageNumber(int RaidIndex, int targetDifficulty) => RaidIndex * 4 + targetDifficulty;

    /// <summary>The index of a map's last stage (from the settings; the epic map 1, an unknown map 0).</summary>
    public int GetMaxStage(int targetGrid) => targetGrid switch
    {
        (int)GridType.MainGrid => gs.MaxMainStage,
        (int)GridType.World_CanyonGrid => gs.MaxCanyonStage,
        (int)GridType.World_JungleGrid => gs.MaxJungleStage,
        (int)GridType.World_SafariGrid => gs.MaxSafriaStage,
        (int)GridType.EpicGrid => 1,
        _ => 0,
    };

    /// <summary><see cref="WorldType"/> to <see cref="GridType"/>.</summary>
    public int ConvertWorldToGrid(int worldIndex) => worldIndex switch
    {
        (int)WorldType.Jungle => (int)GridType.World_JungleGrid,
        (int)WorldType.Safari => (int)GridType.World_SafariGrid,
        _ => (int)GridType.World_CanyonGrid,
    };

    /// <summary><see cref="GridType"/> to <see cref="WorldType"/>.</summary>
    public int ConvertGridToWorld(int targetGrid) => targetGrid switch
    {
        (int)GridType.World_SafariGrid => (int)WorldType.Safari,
        (int)GridType.World_JungleGrid => (int)WorldType.Jungle,
        _ => (int)WorldType.Canyon,
    };
}
