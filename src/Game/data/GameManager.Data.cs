using Menagerie.Engine;

namespace Menagerie.Game;

// The data the game manager owns: designer settings and lists (read from the designer files by LoadDesignerData)
// and the records built from the nine tables (SetCSVData).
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

    /// <summary>One achievement per <see cref="AchieveData.AchieveType"/>, in order.</summary>
    public List<AchieveData> achieveList = new();

    /// <summary>Per race (Animal, Human, EpicAnimal): unit template and picture names.</summary>
    public List<UnitGameData> UnitGameDataList = new();

    /// <summary>Projectile settings per <c>RangerWeaponType</c>, in value order.</summary>
    public List<ProjectileData> ProjectileList = new();

    /// <summary>One picture per spawn rank.</summary>
    public NamedSpriteList UnitSpawnRankSprites = new();

    /// <summary>The rows of the nine tables.</summary>
    public CsvDatas csvDatas = new();

    /// <summary>Status upgrades in <see cref="StatType"/> order.</summary>
    public List<StatData> StatList = new();

    /// <summary>Account upgrades in <see cref="DataLvType"/> order.</summary>
    public List<DataStatData> DataStatList = new();

    public List<UnitData> AnimalUnitList = new();
    public List<UnitData> HumanUnitList = new();
    public List<UnitData> EpicUnitList = new();

    public List<BuildData> BuildingList = new();

    public List<QuestData> QuestList = new();

    /// <summary>The recruit price rule.</summary>
    public UnitSpawnGoldData spawnGoldData = new();

    public GridSetting gridSetting = new();

    /// <summary>The <see cref="GridType"/> whose battle the next battle scene plays; set by the menu.</summary>
    public int SelectGridType;

    public List<StageData> MainStageList = new();
    public List<StageData> CanyonStageList = new();
    public List<StageData> JungleStageList = new();
    public List<StageData> SafariStageList = new();
    public List<StageData> EpicStageList = new();

    /// <summary>Canyon, Jungle, Safari.</summary>
    public List<WorldData> worldList = new();

    /// <summary>The raids; each raid's four stages are linked when the tables are built.</summary>
    public List<RaidStageData> raidList = new();

    /// <summary>One colour per race (<see cref="UnitRace"/> value as index).</summary>
    public List<Color> UnitColors = new();

    /// <summary>Silver, gold and epic chest.</summary>
    public List<BoxData> BoxList = new();

    /// <summary>The names of all epic units joined by "/".</summary>
    public string EpicUnitNames = "";

    /// <summary>The ids of all epic units.</summary>
    public List<string> EpicBoxPossibleUnits = new();

    /// <summary>The settings component.</summary>
    public GameSetting GetGs() => gs;
}
