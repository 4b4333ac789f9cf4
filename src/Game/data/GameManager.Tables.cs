using Menagerie.Engine;

namespace Menagerie.Game;

// Turning the nine tables into records and linking the designer lists with them (the work is GameData's).
public sealed partial class GameManager
{
    /// <summary>Builds every record list from the stored tables into a new data set; called once after the tables are read.</summary>
    public void SetCSVData()
    {
        Data = Data.Build(csvDatas);
        if (edittingSetting.CSVOnline)
        {
            editDatas.MainGrids = edit_GetAllStage(editDatas.MainGridCSV);
            editDatas.JungleGrids = edit_GetAllStage(editDatas.JungleGridCSV);
            editDatas.SafariGrids = edit_GetAllStage(editDatas.SafariGridCSV);
            editDatas.CanonyGrids = edit_GetAllStage(editDatas.CanonyGridCSV);
            editDatas.EpicGrids = edit_GetAllStage(editDatas.EpicGridCSV);
        }
    }

    /// <summary>Rebuilds one stage list from one table, in row order.</summary>
    public void StagesSetCsv(List<StageData> stageLists, List<Dictionary<string, object>> targetCSV, GridType targetGrid)
    {
        stageLists.Clear();
        for (var i = 0; i < targetCSV.Count; i++) stageLists.Add(ReturnCsvStageData(i, targetCSV, targetGrid));
    }

    /// <summary>The stage of row <paramref name="CSVindex"/>.</summary>
    public StageData ReturnCsvStageData(int CSVindex, List<Dictionary<string, object>> targetCSV, GridType targetGrid)
        => GameData.StageRow(CSVindex, targetCSV, targetGrid);

    /// <summary>Rebuilds one unit list from one table, in row order.</summary>
    public void UnitFactionSetCsv(List<UnitData> unitLists, List<Dictionary<string, object>> targetCSV, UnitRace targetRace)
    {
        unitLists.Clear();
        for (var i = 0; i < targetCSV.Count; i++) unitLists.Add(SetUnitData_Csv(i, targetCSV, targetRace));
    }

    /// <summary>The unit type of row <paramref name="CSVindex"/>, with its model and pictures.</summary>
    public UnitData SetUnitData_Csv(int CSVindex, List<Dictionary<string, object>> targetCSV, UnitRace targetRace)
        => Data.UnitRow(CSVindex, targetCSV, targetRace);

    /// <summary>The quest of row <paramref name="CSVindex"/>.</summary>
    public QuestData ReturnCsvQuestData(int CSVindex, List<Dictionary<string, object>> targetCSV)
        => GameData.QuestRow(CSVindex, targetCSV);
}
