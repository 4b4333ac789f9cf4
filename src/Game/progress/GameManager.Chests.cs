using Menagerie.Engine;
using static Menagerie.Game.AchieveData;

namespace Menagerie.Game;

// Chests: each kind draws one unit from its pool. Silver draws from the animals already discovered, epic from all
// epic animals, gold from either with the designer's epic share.
public sealed partial class GameManager
{
    /// <summary>The chests' random whole number from the first bound up to but not including the second.</summary>
    internal Func<int, int, int> BoxRandom = GameRandom.Range;

    /// <summary>
    /// Opens one chest and returns the unit won. Nothing is opened (null) when no chest of the kind is held or its pool
    /// is empty, so a chest is never spent for nothing.
    /// </summary>
    public UnitData? BoxOpen(BoxType targetBox, IProgressPanels? ui)
    {
        var t = (int)targetBox;
        var counts = player.info.BoxCounts;
        if (t < 0 || t >= counts.Count || counts[t] <= 0) return null;

        // The draw comes first so that an empty pool spends nothing; it does not depend on the steps it passes.
        var unit = BoxOpen_UnitResult(targetBox);
        if (unit == null) return null;
        counts[t] -= 1;
        BoxAchiveCtrl(targetBox);
        if (unit.GlobalIndex != (int)UnitRace.Animal) PlayerGetEpicUnit(unit);
        else AddUnitInventory(unit, true);
        return unit;
    }

    /// <summary>Draws the unit a chest gives, or null (with an error line) when its pool holds no unit.</summary>
    public UnitData? BoxOpen_UnitResult(BoxType targetBox)
    {
        IReadOnlyList<string> pool = GetSilverBoxPossibleUnits();
        if (targetBox == BoxType.EpicBox) pool = EpicBoxPossibleUnits;
        else if (targetBox == BoxType.GoldBox)
        {
            var a = BoxRandom(0, 101);
            var epicPer = BoxList.Count > (int)BoxType.GoldBox ? BoxList[(int)BoxType.GoldBox].EpicPer : 0;
            if (100 - epicPer < a) pool = EpicBoxPossibleUnits;
        }
        if (pool.Count == 0)
        {
            Log.Error($"The {targetBox} has no unit to give (its pool is empty).");
            return null;
        }
        return GetUnit_UsingId(pool[BoxRandom(0, pool.Count)]);
    }

    /// <summary>Opening a chest opens its achievement and counts toward it.</summary>
    public void BoxAchiveCtrl(BoxType targetBox)
    {
        AchieveType a;
        switch (targetBox)
        {
            case BoxType.SilverBox: a = AchieveType.WoodChestOpen; break;
            case BoxType.GoldBox: a = AchieveType.GoldChestOpen; break;
            case BoxType.EpicBox: a = AchieveType.EpicChestOpen; break;
            default: return;
        }
        if (!GetPlayerAchive((int)a).isAchievementUnlocked) PlayerAchieveUnlock(a);
        PlayerAchieveProcessAdd(a, 1);
    }

    /// <summary>The discovered animals, in dictionary order: the silver chest's pool.</summary>
    public List<string> GetSilverBoxPossibleUnits()
    {
        var pool = new List<string>();
        foreach (var id in player.info.discoveredUnitIndices)
            if (TryReadId(id, out var race, out _) && race == (int)UnitRace.Animal) pool.Add(id);
        return pool;
    }

    public int GetPlayerBoxCount(BoxType targetBox) => player.info.BoxCounts[(int)targetBox];

    public int GetPlayerBoxTotalCount() => player.info.BoxCounts.Sum();
}
