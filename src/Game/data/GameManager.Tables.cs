using Menagerie.Engine;

namespace Menagerie.Game;

// Turning the nine tables into records and linking the designer lists with them.
public sealed partial class GameManager
{
    /// <summary>Builds every record list from the stored tables; called once after the tables are read.</summary>
    public void SetCSVData()
    {
        for (var i = 0; i < StatList.Count; i++) StatList[i].StatType = i;
        for (var i = 0; i < DataStatList.Count; i++) DataStatList[i].dataStatType = i;

        for (var i = 0; i < csvDatas.QuestCSVdata.Count; i++) QuestList.Add(ReturnCsvQuestData(i, csvDatas.QuestCSVdata));

        for (var i = 0; i < achieveList.Count; i++)
        {
            achieveList[i].index = i;
            achieveList[i].achieveType = i;
        }

        StagesSetCsv(MainStageList, csvDatas.MainStageCSVdata, GridType.MainGrid);
        StagesSetCsv(CanyonStageList, csvDatas.CanyonStageCSVdata, GridType.World_CanyonGrid);
        StagesSetCsv(JungleStageList, csvDatas.JungleStageCSVdata, GridType.World_JungleGrid);
        StagesSetCsv(SafariStageList, csvDatas.SafariStageCSVdata, GridType.World_SafariGrid);
        StagesSetCsv(EpicStageList, csvDatas.EpicStageCSVdata, GridType.EpicGrid);

        for (var r = 0; r < raidList.Count; r++)
        {
            var raid = raidList[r];
            raid.stageList.Clear();
            for (var d = 0; d < 4; d++)
            {
                var n = r * 4 + d;
                if (n < EpicStageList.Count) raid.stageList.Add(EpicStageList[n]);
                else Log.Error($"Raid {r} \"{raid.RaidName}\" has no {(RaidDifficulty)d} stage: the epic stage table ends at {EpicStageList.Count} rows.");
            }
        }

        UnitFactionSetCsv(AnimalUnitList, csvDatas.AnimalUnitCSVdata, UnitRace.Animal);
        UnitFactionSetCsv(HumanUnitList, csvDatas.HumanUnitCSVdata, UnitRace.Human);
        UnitFactionSetCsv(EpicUnitList, csvDatas.EpicUnitCSVdata, UnitRace.EpicAnimal);

        // Only the ids are listed: the names are joined below, once.
        foreach (var unit in EpicUnitList) EpicBoxPossibleUnits.Add(unit.Unit_ID);
        EpicUnitNames = string.Join("/", EpicUnitList.Select(u => u.Name));

        for (var i = 0; i < BuildingList.Count; i++) BuildingList[i].BuildIndex = i;

        LinkWorldSlot(0, 3, 4);
        LinkWorldSlot(1, 6, 7);
        LinkWorldSlot(2, 9, 10);

        if (edittingSetting.CSVOnline)
        {
            editDatas.MainGrids = edit_GetAllStage(editDatas.MainGridCSV);
            editDatas.JungleGrids = edit_GetAllStage(editDatas.JungleGridCSV);
            editDatas.SafariGrids = edit_GetAllStage(editDatas.SafariGridCSV);
            editDatas.CanonyGrids = edit_GetAllStage(editDatas.CanonyGridCSV);
            editDatas.EpicGrids = edit_GetAllStage(editDatas.EpicGridCSV);
        }
    }

    /// <summary>World w's two reward slots hand out the animals of the given local indices.</summary>
    void LinkWorldSlot(int world, int leftAnimal, int rightAnimal)
    {
        if (world >= worldList.Count)
        {
            Log.Error($"worldList has no world {world}: its reward slots cannot be linked.");
            return;
        }
        var w = worldList[world];
        w.spawnSlot0.TargetUnit = leftAnimal < AnimalUnitList.Count ? AnimalUnitList[leftAnimal] : null;
        w.spawnSlot1.TargetUnit = rightAnimal < AnimalUnitList.Count ? AnimalUnitList[rightAnimal] : null;
        if (w.spawnSlot0.TargetUnit == null || w.spawnSlot1.TargetUnit == null)
            Log.Error($"World {world} \"{w.WorldName}\" rewards animals {leftAnimal} and {rightAnimal}, but there are only {AnimalUnitList.Count} animals.");
        w.spawnSlot0.SpawnDataIndex = world * 2;
        w.spawnSlot1.SpawnDataIndex = world * 2 + 1;
    }

    /// <summary>Rebuilds one stage list from one table, in row order.</summary>
    public void StagesSetCsv(List<StageData> stageLists, List<Dictionary<string, object>> targetCSV, GridType targetGrid)
    {
        stageLists.Clear();
        for (var i = 0; i < targetCSV.Count; i++) stageLists.Add(ReturnCsvStageData(i, targetCSV, targetGrid));
    }

    /// <summary>The stage of row <paramref name="CSVindex"/>.</summary>
    public StageData ReturnCsvStageData(int CSVindex, List<Dictionary<string, object>> targetCSV, GridType targetGrid)
    {
        var row = targetCSV[CSVindex];
        var where = $"{targetGrid} stage table, row {CSVindex + 1}";
        var stage = new StageData
        {
            StageIndex = TableValues.Int(row, "Stage", where),
            WorldIndex = TableValues.Int(row, "World", where),
            StageUnitLv = TableValues.Int(row, "UnitLv", where),
            DropGold = TableValues.Int(row, "DropGold", where),
            gridType = (int)targetGrid,
            UnitReward = TableValues.Text(row, "Unit", where),
        };
        stage.IntRewards.Add(TableValues.Int(row, "RewardGold", where));
        stage.IntRewards.Add(TableValues.Int(row, "RewardGem", where));
        stage.IntRewards.Add(TableValues.Int(row, "Box", where));
        stage.IntRewards.Add(TableValues.Int(row, "SpawnRank", where));
        return stage;
    }

    /// <summary>Rebuilds one unit list from one table, in row order.</summary>
    public void UnitFactionSetCsv(List<UnitData> unitLists, List<Dictionary<string, object>> targetCSV, UnitRace targetRace)
    {
        unitLists.Clear();
        for (var i = 0; i < targetCSV.Count; i++) unitLists.Add(SetUnitData_Csv(i, targetCSV, targetRace));
    }

    /// <summary>The unit type of row <paramref name="CSVindex"/>, with its model and pictures.</summary>
    public UnitData SetUnitData_Csv(int CSVindex, List<Dictionary<string, object>> targetCSV, UnitRace targetRace)
    {
        var row = targetCSV[CSVindex];
        var where = $"{targetRace} unit table, row {CSVindex + 1}";
        var unit = new UnitData
        {
            Name = TableValues.Text(row, "UnitName", where),
            LocalIndex = TableValues.Int(row, "LocalIndex", where),
            Unit_ID = TableValues.Text(row, "id", where),
            UnitPrice = TableValues.Int(row, "Price", where),
            Size = new Vector2Int(TableValues.Int(row, "SizeX", where), TableValues.Int(row, "SizeY", where)),
            GlobalIndex = (int)targetRace,
            unitStatInfo = new UnitStatInfo
            {
                Hp = TableValues.Float(row, "HP", where),
                Damage = TableValues.Float(row, "ATK", where),
                Speed = TableValues.Float(row, "SPEED", where),
                AttackSpeed = TableValues.Float(row, "ATK SPD", where),
                RotationSpeed = TableValues.Float(row, "ROTATION", where),
                IdleRunSpeed = TableValues.Float(row, "RUN SPD", where),
                AttackSpeedSpecial = TableValues.Float(row, "SPECIAL SPD", where),
                MeshWeight = 1f,
            },
            HpBarHeight = TableValues.Float(row, "HpbarHeight", where),
            ShadowScale = TableValues.Float(row, "ShadowScale", where),
        };

        var race = (int)targetRace;
        if (race < UnitGameDataList.Count)
        {
            var names = UnitGameDataList[race];
            unit.PrefabName = ItemOrEmpty(names.PrefabList, unit.LocalIndex);
            unit.UnitSpriteName = ItemOrEmpty(names.SprtieList, unit.LocalIndex);
            unit.PopUpSpriteName = ItemOrEmpty(names.PopUpSpriteList, unit.LocalIndex);
        }
        if (unit.PrefabName.Length == 0)
            Log.Error($"{unit.Unit_ID} \"{unit.Name}\" has no model in UnitGameDataList (race {race}, entry {unit.LocalIndex}).");

        unit.aiType = (int)TableValues.Name<UnitData.UnitAiype>(row, "AI", where);
        return unit;
    }

    static string ItemOrEmpty(List<string> list, int index) => index >= 0 && index < list.Count ? list[index] : "";

    /// <summary>The quest of row <paramref name="CSVindex"/>.</summary>
    public QuestData ReturnCsvQuestData(int CSVindex, List<Dictionary<string, object>> targetCSV)
    {
        var row = targetCSV[CSVindex];
        var where = $"quest table, row {CSVindex + 1}";
        return new QuestData
        {
            QuestName = TableValues.Text(row, "QuestName", where),
            QuestIndex = TableValues.Int(row, "Index", where),
            TargetCount = TableValues.Int(row, "TargetCount", where),
            IncrementAmount = TableValues.Int(row, "IncrementAmount", where),
            Reward = TableValues.Int(row, "Reward", where),
            questSort = (int)TableValues.Name<QuestData.QuestSort>(row, "QuestSort", where),
            processType = TableValues.Int(row, "ProcessType", where),
        };
    }
}
