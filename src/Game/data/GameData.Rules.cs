using Menagerie.Engine;

namespace Menagerie.Game;

// The rules that read only the loaded tables: prices of upgrades, unit and stage look-ups, the map conversions.
// They need no scene and no host; the game manager's operations of the same names forward here.
public sealed partial record GameData
{
    /// <summary>Price of the level after <paramref name="currentLevel"/> of a status (<paramref name="isStat"/>) or account upgrade.</summary>
    public int GetUpgradeCost(int StatIndex, int currentLevel, bool isStat)
    {
        int baseCost;
        float additional;
        if (isStat) { baseCost = StatList[StatIndex].BaseCost; additional = StatList[StatIndex].AdditionalCost; }
        else { baseCost = DataStatList[StatIndex].BaseCost; additional = DataStatList[StatIndex].AdditionalCost; }
        return baseCost + GrowthTerm(additional, currentLevel);
    }

    /// <summary>additional × (L + 1) × L in single precision, in that order, rounded halves to even.</summary>
    public static int GrowthTerm(float additional, int level)
    {
        float t = additional * (level + 1);
        t *= level;
        return Mathf.RoundToInt(t);
    }

    /// <summary>A unit type: race 0 animals, 1 humans, 2 epic animals (nothing past the list's end); any other race the first animal.</summary>
    public UnitData? GetUnit(int unitRace, int LocalIndex)
    {
        var list = UnitsOf(unitRace);
        if (list == null) return AnimalUnitList.Count > 0 ? AnimalUnitList[0] : null;
        return LocalIndex >= 0 && LocalIndex < list.Count ? list[LocalIndex] : null;
    }

    /// <summary>The unit list of a race (0 animals, 1 humans, 2 epic animals), or null for any other value.</summary>
    public IReadOnlyList<UnitData>? UnitsOf(int unitRace) => unitRace switch
    {
        (int)GameManager.UnitRace.Animal => AnimalUnitList,
        (int)GameManager.UnitRace.Human => HumanUnitList,
        (int)GameManager.UnitRace.EpicAnimal => EpicUnitList,
        _ => null,
    };

    /// <summary>The stage list of a map, or null for a value outside 0 to 4.</summary>
    public IReadOnlyList<StageData>? StagesOf(int targetGrid) => targetGrid switch
    {
        (int)GameManager.GridType.MainGrid => MainStageList,
        (int)GameManager.GridType.World_CanyonGrid => CanyonStageList,
        (int)GameManager.GridType.World_JungleGrid => JungleStageList,
        (int)GameManager.GridType.World_SafariGrid => SafariStageList,
        (int)GameManager.GridType.EpicGrid => EpicStageList,
        _ => null,
    };

    /// <summary>
    /// The stage at index <paramref name="StageNumber"/> of a map (a map outside 0 to 4 gives the first main stage),
    /// or null when the map has no such stage.
    /// </summary>
    public StageData? GetStageData(int targetGrid, int StageNumber)
    {
        var list = StagesOf(targetGrid);
        if (list == null) return MainStageList.Count > 0 ? MainStageList[0] : null;
        if (StageNumber >= 0 && StageNumber < list.Count) return list[StageNumber];
        Log.Error($"Map {(GameManager.GridType)targetGrid} has no stage {StageNumber} (it has {list.Count}).");
        return null;
    }

    /// <summary>Main stage <paramref name="StageIndex"/>, or the first main stage past the end of the list.</summary>
    public StageData GetMainStageData(int StageIndex)
        => StageIndex >= 0 && StageIndex < MainStageList.Count ? MainStageList[StageIndex] : MainStageList[0];

    /// <summary>The board-layout resource of a map.</summary>
    public static string ReturnGridName(int targetGrid)
    {
        var name = targetGrid switch
        {
            (int)GameManager.GridType.World_CanyonGrid => "CANYON_GRID",
            (int)GameManager.GridType.World_JungleGrid => "JUNGLE_GRID",
            (int)GameManager.GridType.World_SafariGrid => "SAFARI_GRID",
            (int)GameManager.GridType.EpicGrid => "EPIC_GRID",
            _ => "MAIN_GRID",
        };
        return "1.GridData/QZ_DB_GRID - " + name;
    }

    /// <summary>The epic map's stage number of a raid at a difficulty.</summary>
    public static int GetRaidStageNumber(int RaidIndex, int targetDifficulty) => RaidIndex * 4 + targetDifficulty;

    /// <summary>The index of a map's last stage (from the settings; the epic map 1, an unknown map 0).</summary>
    public static int GetMaxStage(GameSetting gs, int targetGrid) => targetGrid switch
    {
        (int)GameManager.GridType.MainGrid => gs.MaxMainStage,
        (int)GameManager.GridType.World_CanyonGrid => gs.MaxCanyonStage,
        (int)GameManager.GridType.World_JungleGrid => gs.MaxJungleStage,
        (int)GameManager.GridType.World_SafariGrid => gs.MaxSafriaStage,
        (int)GameManager.GridType.EpicGrid => 1,
        _ => 0,
    };

    /// <summary><see cref="GameManager.WorldType"/> to <see cref="GameManager.GridType"/>.</summary>
    public static int ConvertWorldToGrid(int worldIndex) => worldIndex switch
    {
        (int)GameManager.WorldType.Jungle => (int)GameManager.GridType.World_JungleGrid,
        (int)GameManager.WorldType.Safari => (int)GameManager.GridType.World_SafariGrid,
        _ => (int)GameManager.GridType.World_CanyonGrid,
    };

    /// <summary><see cref="GameManager.GridType"/> to <see cref="GameManager.WorldType"/>.</summary>
    public static int ConvertGridToWorld(int targetGrid) => targetGrid switch
    {
        (int)GameManager.GridType.World_SafariGrid => (int)GameManager.WorldType.Safari,
        (int)GameManager.GridType.World_JungleGrid => (int)GameManager.WorldType.Jungle,
        _ => (int)GameManager.WorldType.Canyon,
    };
}
