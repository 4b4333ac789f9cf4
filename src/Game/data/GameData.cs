using System.Collections.ObjectModel;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Every loaded table of the game: the designer lists and the records built from the nine tables. Made once from
/// the files (or, in development mode, from the downloaded sheets) and never changed afterwards: each list is a
/// read-only copy of what it was given, so one loaded set can be shared by every scene, tool and test. A change
/// means a new <see cref="GameData"/> (<c>with</c>).
/// </summary>
public sealed partial record GameData
{
    /// <summary>Nothing loaded: every list empty, the grid and recruit settings at their defaults.</summary>
    public static readonly GameData Empty = new();

    static IReadOnlyList<T> Freeze<T>(IEnumerable<T>? items) => new ReadOnlyCollection<T>((items ?? []).ToArray());

    readonly IReadOnlyList<AchieveData> _achieveList = [];
    readonly IReadOnlyList<UnitGameData> _unitGameDataList = [];
    readonly IReadOnlyList<ProjectileData> _projectileList = [];
    readonly IReadOnlyList<StatData> _statList = [];
    readonly IReadOnlyList<DataStatData> _dataStatList = [];
    readonly IReadOnlyList<UnitData> _animalUnitList = [], _humanUnitList = [], _epicUnitList = [];
    readonly IReadOnlyList<BuildData> _buildingList = [];
    readonly IReadOnlyList<QuestData> _questList = [];
    readonly IReadOnlyList<StageData> _mainStageList = [], _canyonStageList = [], _jungleStageList = [], _safariStageList = [], _epicStageList = [];
    readonly IReadOnlyList<WorldData> _worldList = [];
    readonly IReadOnlyList<RaidStageData> _raidList = [];
    readonly IReadOnlyList<Color> _unitColors = [];
    readonly IReadOnlyList<BoxData> _boxList = [];
    readonly IReadOnlyList<string> _epicBoxPossibleUnits = [];

    // Designer lists.
    public IReadOnlyList<StatData> StatList { get => _statList; init => _statList = Freeze(value); }
    public IReadOnlyList<DataStatData> DataStatList { get => _dataStatList; init => _dataStatList = Freeze(value); }
    public IReadOnlyList<AchieveData> achieveList { get => _achieveList; init => _achieveList = Freeze(value); }
    public IReadOnlyList<WorldData> worldList { get => _worldList; init => _worldList = Freeze(value); }
    public IReadOnlyList<RaidStageData> raidList { get => _raidList; init => _raidList = Freeze(value); }
    public IReadOnlyList<BoxData> BoxList { get => _boxList; init => _boxList = Freeze(value); }
    public IReadOnlyList<BuildData> BuildingList { get => _buildingList; init => _buildingList = Freeze(value); }
    public IReadOnlyList<Color> UnitColors { get => _unitColors; init => _unitColors = Freeze(value); }
    public IReadOnlyList<UnitGameData> UnitGameDataList { get => _unitGameDataList; init => _unitGameDataList = Freeze(value); }
    public IReadOnlyList<ProjectileData> ProjectileList { get => _projectileList; init => _projectileList = Freeze(value); }
    public NamedSpriteList UnitSpawnRankSprites { get; init; } = new();
    public UnitSpawnGoldData spawnGoldData { get; init; } = new();
    public GridSetting gridSetting { get; init; } = new();

    // Records built from the tables.
    public IReadOnlyList<UnitData> AnimalUnitList { get => _animalUnitList; init => _animalUnitList = Freeze(value); }
    public IReadOnlyList<UnitData> HumanUnitList { get => _humanUnitList; init => _humanUnitList = Freeze(value); }
    public IReadOnlyList<UnitData> EpicUnitList { get => _epicUnitList; init => _epicUnitList = Freeze(value); }
    public IReadOnlyList<QuestData> QuestList { get => _questList; init => _questList = Freeze(value); }
    public IReadOnlyList<StageData> MainStageList { get => _mainStageList; init => _mainStageList = Freeze(value); }
    public IReadOnlyList<StageData> CanyonStageList { get => _canyonStageList; init => _canyonStageList = Freeze(value); }
    public IReadOnlyList<StageData> JungleStageList { get => _jungleStageList; init => _jungleStageList = Freeze(value); }
    public IReadOnlyList<StageData> SafariStageList { get => _safariStageList; init => _safariStageList = Freeze(value); }
    public IReadOnlyList<StageData> EpicStageList { get => _epicStageList; init => _epicStageList = Freeze(value); }
    public IReadOnlyList<string> EpicBoxPossibleUnits { get => _epicBoxPossibleUnits; init => _epicBoxPossibleUnits = Freeze(value); }
    public string EpicUnitNames { get; init; } = "";

    /// <summary>
    /// The shipped data, read from the resource folder without a game host: the designer files into
    /// <paramref name="settings"/> and the lists, then the nine tables (or the already parsed
    /// <paramref name="tables"/>). Problems of the designer files are collected in <paramref name="problems"/>; a
    /// broken table throws as <see cref="CSVReader"/> does.
    /// </summary>
    internal static GameData LoadShipped(GameSetting settings, DataProblems problems, CsvDatas? tables = null)
    {
        var designer = new DesignerDataLoader(problems).LoadDesigner(settings);
        return designer.Build(tables ?? CsvDatas.ReadShipped());
    }

    /// <summary>
    /// The tables' records built from <paramref name="tables"/> and linked with this data's designer lists (which
    /// are numbered in place: the designer records belong to the data being made).
    /// </summary>
    public GameData Build(CsvDatas tables)
    {
        for (var i = 0; i < StatList.Count; i++) StatList[i].StatType = i;
        for (var i = 0; i < DataStatList.Count; i++) DataStatList[i].dataStatType = i;
        for (var i = 0; i < achieveList.Count; i++)
        {
            achieveList[i].index = i;
            achieveList[i].achieveType = i;
        }

        var epicStages = StageRows(tables.EpicStageCSVdata, GameManager.GridType.EpicGrid);
        for (var r = 0; r < raidList.Count; r++)
        {
            var raid = raidList[r];
            raid.stageList.Clear();
            for (var d = 0; d < 4; d++)
            {
                var n = r * 4 + d;
                if (n < epicStages.Count) raid.stageList.Add(epicStages[n]);
                else Log.Error($"Raid {r} \"{raid.RaidName}\" has no {(GameManager.RaidDifficulty)d} stage: the epic stage table ends at {epicStages.Count} rows.");
            }
        }

        var animals = UnitRows(tables.AnimalUnitCSVdata, GameManager.UnitRace.Animal);
        var epics = UnitRows(tables.EpicUnitCSVdata, GameManager.UnitRace.EpicAnimal);
        for (var i = 0; i < BuildingList.Count; i++) BuildingList[i].BuildIndex = i;

        LinkWorldSlot(0, 3, 4, animals);
        LinkWorldSlot(1, 6, 7, animals);
        LinkWorldSlot(2, 9, 10, animals);

        return this with
        {
            // The quests and epic ids are appended, as the start-up reads the tables once.
            QuestList = QuestList.Concat(Enumerable.Range(0, tables.QuestCSVdata.Count).Select(i => QuestRow(i, tables.QuestCSVdata))).ToList(),
            MainStageList = StageRows(tables.MainStageCSVdata, GameManager.GridType.MainGrid),
            CanyonStageList = StageRows(tables.CanyonStageCSVdata, GameManager.GridType.World_CanyonGrid),
            JungleStageList = StageRows(tables.JungleStageCSVdata, GameManager.GridType.World_JungleGrid),
            SafariStageList = StageRows(tables.SafariStageCSVdata, GameManager.GridType.World_SafariGrid),
            EpicStageList = epicStages,
            AnimalUnitList = animals,
            HumanUnitList = UnitRows(tables.HumanUnitCSVdata, GameManager.UnitRace.Human),
            EpicUnitList = epics,
            EpicBoxPossibleUnits = EpicBoxPossibleUnits.Concat(epics.Select(u => u.Unit_ID)).ToList(),
            EpicUnitNames = string.Join("/", epics.Select(u => u.Name)),
        };
    }

    /// <summary>World w's two reward slots hand out the animals of the given local indices.</summary>
    void LinkWorldSlot(int world, int leftAnimal, int rightAnimal, List<UnitData> animals)
    {
        if (world >= worldList.Count)
        {
            Log.Error($"worldList has no world {world}: its reward slots cannot be linked.");
            return;
        }
        var w = worldList[world];
        w.spawnSlot0.TargetUnit = leftAnimal < animals.Count ? animals[leftAnimal] : null;
        w.spawnSlot1.TargetUnit = rightAnimal < animals.Count ? animals[rightAnimal] : null;
        if (w.spawnSlot0.TargetUnit == null || w.spawnSlot1.TargetUnit == null)
            Log.Error($"World {world} \"{w.WorldName}\" rewards animals {leftAnimal} and {rightAnimal}, but there are only {animals.Count} animals.");
        w.spawnSlot0.SpawnDataIndex = world * 2;
        w.spawnSlot1.SpawnDataIndex = world * 2 + 1;
    }

    /// <summary>One stage per row, in row order.</summary>
    public static List<StageData> StageRows(List<Dictionary<string, object>> table, GameManager.GridType grid)
        => Enumerable.Range(0, table.Count).Select(i => StageRow(i, table, grid)).ToList();

    /// <summary>One unit type per row, in row order, with the models and pictures of this data's designer lists.</summary>
    public List<UnitData> UnitRows(List<Dictionary<string, object>> table, GameManager.UnitRace race)
        => Enumerable.Range(0, table.Count).Select(i => UnitRow(i, table, race)).ToList();

    /// <summary>The stage of row <paramref name="index"/>.</summary>
    public static StageData StageRow(int index, List<Dictionary<string, object>> table, GameManager.GridType grid)
    {
        var row = table[index];
        var where = $"{grid} stage table, row {index + 1}";
        var stage = new StageData
        {
            StageIndex = TableValues.Int(row, "Stage", where),
            WorldIndex = TableValues.Int(row, "World", where),
            StageUnitLv = TableValues.Int(row, "UnitLv", where),
            DropGold = TableValues.Int(row, "DropGold", where),
            gridType = (int)grid,
            UnitReward = TableValues.Text(row, "Unit", where),
        };
        stage.IntRewards.Add(TableValues.Int(row, "RewardGold", where));
        stage.IntRewards.Add(TableValues.Int(row, "RewardGem", where));
        stage.IntRewards.Add(TableValues.Int(row, "Box", where));
        stage.IntRewards.Add(TableValues.Int(row, "SpawnRank", where));
        return stage;
    }

    /// <summary>The unit type of row <paramref name="index"/>, with its model and pictures.</summary>
    public UnitData UnitRow(int index, List<Dictionary<string, object>> table, GameManager.UnitRace race)
    {
        var row = table[index];
        var where = $"{race} unit table, row {index + 1}";
        var unit = new UnitData
        {
            Name = TableValues.Text(row, "UnitName", where),
            LocalIndex = TableValues.Int(row, "LocalIndex", where),
            Unit_ID = TableValues.Text(row, "id", where),
            UnitPrice = TableValues.Int(row, "Price", where),
            Size = new Vector2Int(TableValues.Int(row, "SizeX", where), TableValues.Int(row, "SizeY", where)),
            GlobalIndex = (int)race,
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

        var r = (int)race;
        if (r < UnitGameDataList.Count)
        {
            var names = UnitGameDataList[r];
            unit.PrefabName = ItemOrEmpty(names.PrefabList, unit.LocalIndex);
            unit.UnitSpriteName = ItemOrEmpty(names.SprtieList, unit.LocalIndex);
            unit.PopUpSpriteName = ItemOrEmpty(names.PopUpSpriteList, unit.LocalIndex);
        }
        if (unit.PrefabName.Length == 0)
            Log.Error($"{unit.Unit_ID} \"{unit.Name}\" has no model in UnitGameDataList (race {r}, entry {unit.LocalIndex}).");

        unit.aiType = (int)TableValues.Name<UnitData.UnitAiype>(row, "AI", where);
        return unit;
    }

    static string ItemOrEmpty(List<string> list, int index) => index >= 0 && index < list.Count ? list[index] : "";

    /// <summary>The quest of row <paramref name="index"/>.</summary>
    public static QuestData QuestRow(int index, List<Dictionary<string, object>> table)
    {
        var row = table[index];
        var where = $"quest table, row {index + 1}";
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
