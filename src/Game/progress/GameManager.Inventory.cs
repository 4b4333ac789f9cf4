using System.Globalization;
using System.Text;
using Menagerie.Engine;

namespace Menagerie.Game;

// Unit types by race and id, and the player's three places for units: the board (saved layout), the inventory and,
// for epic animals, the ownership table; plus the dictionary of unit types ever had.
public sealed partial class GameManager
{
    /// <summary>A unit type: race 0 animals, 1 humans, 2 epic animals (nothing past the list's end); any other race the first animal.</summary>
    public UnitData? GetUnit(int unitRace, int LocalIndex) => Data.GetUnit(unitRace, LocalIndex);

    /// <summary>Reads a unit id "race_local" into its two numbers.</summary>
    static bool TryReadId(string? id, out int race, out int local)
    {
        race = local = 0;
        if (id == null) return false;
        var parts = id.Split('_');
        return parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out race)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out local);
    }

    public UnitData? GetUnit_UsingId(string targetString)
    {
        if (TryReadId(targetString, out var race, out var local)) return GetUnit(race, local);
        Log.Error($"Unit id \"{targetString}\" is not a race number and a local index joined by \"_\".");
        return null;
    }

    /// <summary>The race number of a unit id, or -1 when the id cannot be read.</summary>
    public int GetGlobalIndex_UsingId(string targetString)
    {
        if (TryReadId(targetString, out var race, out _)) return race;
        Log.Error($"Unit id \"{targetString}\" is not a race number and a local index joined by \"_\".");
        return -1;
    }

    public BuildData? GetUnit_Building(int LocalIndex)
        => LocalIndex >= 0 && LocalIndex < BuildingList.Count ? BuildingList[LocalIndex] : null;

    /// <summary>How many types a race has (3: the buildings); 0 for any other value.</summary>
    public int GetRaceTotalCount(int unitRace) => unitRace switch
    {
        (int)UnitRace.Animal => AnimalUnitList.Count,
        (int)UnitRace.Human => HumanUnitList.Count,
        (int)UnitRace.EpicAnimal => EpicUnitList.Count,
        (int)UnitRace.Building => BuildingList.Count,
        _ => 0,
    };

    public int GetMaxUnitLocalIndex(int targetRace) => Math.Max(GetRaceTotalCount(targetRace) - 1, 0);

    public List<string> GetInventroy() => player.info.InventIndices;

    public bool CheckUnitInventorySpace() => player.info.InventIndices.Count < GetMaxInventroy();

    /// <summary>Puts a unit on the inventory bench (and into the dictionary); false, changing nothing, when the bench is full.</summary>
    public bool AddUnitInventory(UnitData targetUnit, bool PopUPRequest)
    {
        if (!CheckUnitInventorySpace()) return false;
        var i = player.info;
        i.InventIndices.Add(targetUnit.Unit_ID);
        if (PopUPRequest) i.playerPopUp.InventoryNew = true;
        if (!i.discoveredUnitIndices.Contains(targetUnit.Unit_ID)) i.discoveredUnitIndices.Add(targetUnit.Unit_ID);
        return true;
    }

    /// <summary>Takes one unit of that type off the bench, if one is there.</summary>
    public void DeleatUnitInventory(UnitData targetUnit) => player.info.InventIndices.Remove(targetUnit.Unit_ID);

    public List<string> GetDictionary() => player.info.discoveredUnitIndices;

    public bool FindUnitIDictionary(UnitData targetUnit) => player.info.discoveredUnitIndices.Contains(targetUnit.Unit_ID);

    /// <summary>Adds a unit type to the dictionary and presents it on the battle screen, the first time only.</summary>
    public void DiscoverUnit(UnitData unit, IDiscoveryPopUp? stageUi)
    {
        var dict = player.info.discoveredUnitIndices;
        if (dict.Contains(unit.Unit_ID)) return;
        dict.Add(unit.Unit_ID);
        stageUi?.PopUpPanelOpen(unit);
    }

    /// <summary>The names of the discovered animals joined by "/".</summary>
    public string NormalUnitNames()
    {
        var sb = new StringBuilder();
        var dict = player.info.discoveredUnitIndices;
        for (var k = 0; k < dict.Count; k++)
        {
            if (!TryReadId(dict[k], out var race, out var local) || race != (int)UnitRace.Animal) continue;
            var unit = GetUnit(race, local);
            if (unit == null) continue;
            if (k > 0) sb.Append('/');
            sb.Append(unit.Name);
        }
        return sb.ToString();
    }

    /// <summary>Rewrites the saved board from the board's units, in the board's order.</summary>
    public void UpdatePlayerUnits(IEnumerable<IBoardUnit> targetUnitList)
    {
        var list = player.info.unitSaveList;
        list.Clear();
        foreach (var u in targetUnitList)
            list.Add(new UnitSaveInfo
            {
                UnitId = u.UnitId,
                GlobalIndex = u.GlobalIndex,
                LocalIndex = u.LocalIndex,
                BasePosition = u.BasePos,
                Size = u.UnitSize,
            });
    }

    /// <summary>Removes the first saved board unit with that id.</summary>
    public void DeleatPlayerUnits(string targetId)
    {
        var list = player.info.unitSaveList;
        var k = list.FindIndex(u => u.UnitId == targetId);
        if (k >= 0) list.RemoveAt(k);
    }

    /// <summary>
    /// Lays the saved board out again: each saved unit goes back on its cells if they are free. The saved list is left
    /// as it is; the board rewrites it at its next change. <paramref name="targetGrid"/> is the board's slot grid,
    /// which the board itself consults.
    /// </summary>
    public void LoadPlayerUnits_Grid(object? targetGrid, ISavedUnitPlacer grid)
    {
        foreach (var saved in player.info.unitSaveList.ToArray())
        {
            var unit = GetUnit(saved.GlobalIndex, saved.LocalIndex);
            if (unit == null)
            {
                Log.Error($"Saved board unit {saved.UnitId} (race {saved.GlobalIndex}, index {saved.LocalIndex}) is not in the unit tables; not placed.");
                continue;
            }
            grid.PlaceObjectInGrid_Load(unit, saved.BasePosition);
        }
    }

    /// <summary>Ownership and epic level of a unit type.</summary>
    public PlayerUnitLv GetUnitLv(int globalIndex, int localIndex) => player.info.playerFactionsLv[globalIndex].factionLv[localIndex];

    /// <summary>Gives an epic animal: the first copy is owned and benched (if there is room), each further copy raises its level.</summary>
    public void PlayerGetEpicUnit(UnitData targetUnit)
    {
        var lv = GetUnitLv(targetUnit.GlobalIndex, targetUnit.LocalIndex);
        if (!lv.isUnlock)
        {
            lv.isUnlock = true;
            AddUnitInventory(targetUnit, true);
        }
        else
        {
            lv.Lv += 1;
        }
    }

    public PlayerPopUp GetPlayerPopUp() => player.info.playerPopUp;
}
