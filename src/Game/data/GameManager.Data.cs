using Menagerie.Engine;

namespace Menagerie.Game;

// The settings the game manager owns, and the front door to its loaded tables (a read-only GameData: the designer
// lists read by LoadDesignerData, the records built from the nine tables by SetCSVData).
public sealed partial class GameManager
{
    /// <summary>Publish mode (the shipped game) or development mode (online tables, development keys).</summary>
    public bool PublishMode = true;

    /// <summary>The game time scale; forced to 1 in publish mode.</summary>
    public float TagetTimeScale = 1f;

    /// <summary>The balance settings component on this object.</summary>
    public GameSetting gs = null!;

    public EdittingSetting edittingSetting = new();

    /// <summary>Development mode: the downloaded board layouts and their addresses.</summary>
    public EditCsvDatas editDatas = new();

    /// <summary>
    /// Every loaded table, read-only; replaced as a whole when the tables are (re)built. The list members below are
    /// its front door: reading one reads this data, setting one swaps in a copy of it with that list replaced.
    /// </summary>
    public GameData Data { get; private set; } = GameData.Empty;

    /// <summary>Takes <paramref name="data"/> as the loaded tables (the shipped set shared by several managers, or a new one).</summary>
    public void UseData(GameData data) => Data = data;

    /// <summary>One achievement per <see cref="AchieveData.AchieveType"/>, in order.</summary>
    public IReadOnlyList<AchieveData> achieveList { get => Data.achieveList; set => Data = Data with { achieveList = value }; }

    /// <summary>Per race (Animal, Human, EpicAnimal): unit template and picture names.</summary>
    public IReadOnlyList<UnitGameData> UnitGameDataList { get => Data.UnitGameDataList; set => Data = Data with { UnitGameDataList = value }; }

    /// <summary>Projectile settings per <c>RangerWeaponType</c>, in value order.</summary>
    public IReadOnlyList<ProjectileData> ProjectileList { get => Data.ProjectileList; set => Data = Data with { ProjectileList = value }; }

    /// <summary>One picture per spawn rank.</summary>
    public NamedSpriteList UnitSpawnRankSprites { get => Data.UnitSpawnRankSprites; set => Data = Data with { UnitSpawnRankSprites = value }; }

    /// <summary>The rows of the nine tables as read, and the development mode's download addresses.</summary>
    public CsvDatas csvDatas = new();

    /// <summary>Status upgrades in <see cref="StatType"/> order.</summary>
    public IReadOnlyList<StatData> StatList { get => Data.StatList; set => Data = Data with { StatList = value }; }

    /// <summary>Account upgrades in <see cref="DataLvType"/> order.</summary>
    public IReadOnlyList<DataStatData> DataStatList { get => Data.DataStatList; set => Data = Data with { DataStatList = value }; }

    public IReadOnlyList<UnitData> AnimalUnitList { get => Data.AnimalUnitList; set => Data = Data with { AnimalUnitList = value }; }
    public IReadOnlyList<UnitData> HumanUnitList { get => Data.HumanUnitList; set => Data = Data with { HumanUnitList = value }; }
    public IReadOnlyList<UnitData> EpicUnitList { get => Data.EpicUnitList; set => Data = Data with { EpicUnitList = value }; }

    public IReadOnlyList<BuildData> BuildingList { get => Data.BuildingList; set => Data = Data with { BuildingList = value }; }

    public IReadOnlyList<QuestData> QuestList { get => Data.QuestList; set => Data = Data with { QuestList = value }; }

    /// <summary>The recruit price rule.</summary>
    public UnitSpawnGoldData spawnGoldData { get => Data.spawnGoldData; set => Data = Data with { spawnGoldData = value }; }

    public GridSetting gridSetting { get => Data.gridSetting; set => Data = Data with { gridSetting = value }; }

    /// <summary>The <see cref="GridType"/> whose battle the next battle scene plays; set by the menu.</summary>
    public int SelectGridType;

    public IReadOnlyList<StageData> MainStageList { get => Data.MainStageList; set => Data = Data with { MainStageList = value }; }
    public IReadOnlyList<StageData> CanyonStageList { get => Data.CanyonStageList; set => Data = Data with { CanyonStageList = value }; }
    public IReadOnlyList<StageData> JungleStageList { get => Data.JungleStageList; set => Data = Data with { JungleStageList = value }; }
    public IReadOnlyList<StageData> SafariStageList { get => Data.SafariStageList; set => Data = Data with { SafariStageList = value }; }
    public IReadOnlyList<StageData> EpicStageList { get => Data.EpicStageList; set => Data = Data with { EpicStageList = value }; }

    /// <summary>Canyon, Jungle, Safari.</summary>
    public IReadOnlyList<WorldData> worldList { get => Data.worldList; set => Data = Data with { worldList = value }; }

    /// <summary>The raids; each raid's four stages are linked when the tables are built.</summary>
    public IReadOnlyList<RaidStageData> raidList { get => Data.raidList; set => Data = Data with { raidList = value }; }

    /// <summary>One colour per race (<see cref="UnitRace"/> value as index).</summary>
    public IReadOnlyList<Color> UnitColors { get => Data.UnitColors; set => Data = Data with { UnitColors = value }; }

    /// <summary>Silver, gold and epic chest.</summary>
    public IReadOnlyList<BoxData> BoxList { get => Data.BoxList; set => Data = Data with { BoxList = value }; }

    /// <summary>The names of all epic units joined by "/".</summary>
    public string EpicUnitNames { get => Data.EpicUnitNames; set => Data = Data with { EpicUnitNames = value }; }

    /// <summary>The ids of all epic units.</summary>
    public IReadOnlyList<string> EpicBoxPossibleUnits { get => Data.EpicBoxPossibleUnits; set => Data = Data with { EpicBoxPossibleUnits = value }; }

    /// <summary>The settings component.</summary>
    public GameSetting GetGs() => gs;
}
