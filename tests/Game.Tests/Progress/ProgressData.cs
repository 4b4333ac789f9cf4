/*
 * Builds the game tables that the progress tests run on, together with a panel object that records
 * redraw calls. Fill writes the unit, stat, achievement, world, raid, box and quest lists into the
 * fixture's inactive manager and the limits into its settings, with Unit making the rows of the
 * unit lists. Tests then adjust single rows or limits for their own case and hand the results of
 * Stage to the manager. Expected numbers in the tests rest on these values, so a change here can
 * break them.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

/// <summary>A small, complete set of tables and designer lists for the progress rules.</summary>
public static class ProgressData
{
    public const int Animals = 12;
    public const int Epics = 3;

    public static UnitData Unit(int race, int local, string name, float hp = 100, float dmg = 10) => new()
    {
        Name = name,
        Unit_ID = $"{race}_{local}",
        GlobalIndex = race,
        LocalIndex = local,
        unitStatInfo = new UnitStatInfo { Hp = hp, Damage = dmg, Speed = 2, RotationSpeed = 5, AttackSpeed = 1, IdleRunSpeed = 1, AttackSpeedSpecial = 1 },
    };

    public static void Fill(ProgressFixture f)
    {
        var gm = f.Gm;
        var gs = f.Gs;
        // The unit lists come first because the epic box list and the worlds below take their
        // entries from them.
        gm.AnimalUnitList = Enumerable.Range(0, Animals).Select(k => Unit(0, k, "Animal" + k)).ToList();
        gm.HumanUnitList = Enumerable.Range(0, 3).Select(k => Unit(1, k, "Human" + k)).ToList();
        gm.EpicUnitList = Enumerable.Range(0, Epics).Select(k => Unit(2, k, "Epic" + k)).ToList();
        gm.EpicBoxPossibleUnits = gm.EpicUnitList.Select(u => u.Unit_ID).ToList();
        gm.BuildingList = [new BuildData { BuildIndex = 0 }, new BuildData { BuildIndex = 1 }];

        gm.StatList = Enumerable.Range(0, 7).Select(k => new StatData { StatType = k, BaseCost = 100, AdditionalCost = 2.5f, ClearMainStageIndex = k }).ToList();
        gm.DataStatList = Enumerable.Range(0, 7)
            .Select(k => new DataStatData { dataStatType = k, BaseCost = 10, AdditionalCost = 1f, ClearMainStageIndex = k, isVisible = k is 0 or 1 or 6 }).ToList();

        // Two goals per achievement let a count of 60 pass both at once, with each claim paying 5.
        gm.achieveList = Enumerable.Range(0, 22)
            .Select(k => new AchieveData { index = k, achieveType = k, TargetCounts = new List<int> { 10, 50 }, reward = 5, ProcessAmount = 10 }).ToList();

        // World w takes entries 2w and 2w + 1, so world 1 spawns Animal6 and Animal7 and has
        // Unlock 4 + 5 * 1 = 9. The largest entry is 10, so Animals must stay at 11 or more.
        var slotUnits = new[] { 3, 4, 6, 7, 9, 10 };
        gm.worldList = Enumerable.Range(0, 3).Select(w => new WorldData
        {
            Index = w,
            Unlock = 4 + 5 * w,
            spawnSlot0 = new WorldSpawnData { TargetUnit = gm.AnimalUnitList[slotUnits[2 * w]], MaxCount = 3, TargetSpawnTime = 3600, UnlockStageIndex = 0, SpawnDataIndex = 2 * w },
            spawnSlot1 = new WorldSpawnData { TargetUnit = gm.AnimalUnitList[slotUnits[2 * w + 1]], MaxCount = 3, TargetSpawnTime = 3600, UnlockStageIndex = 4, SpawnDataIndex = 2 * w + 1 },
        }).ToList();
        gm.raidList = Enumerable.Range(0, 4).Select(r => new RaidStageData { Index = r, RaidUnlockIndex = 19 + 10 * r }).ToList();

        gm.BoxList = [new BoxData { boxType = 0 }, new BoxData { boxType = 1, EpicPer = 20 }, new BoxData { boxType = 2 }];

        gm.spawnGoldData = new UnitSpawnGoldData { BaseCost = 50, AdditionalCost = 0.375f };

        // The list is longer than twelve because the first pass stops after twelve quests; with
        // only twelve rows, the first and later passes would look the same.
        gm.QuestList = Enumerable.Range(0, 14).Select(q => new QuestData
        {
            QuestIndex = q, TargetCount = 3, IncrementAmount = 2, Reward = 100,
            questSort = (int)QuestData.QuestSort.OnEntry, processType = (int)GameManager.QuestProceeType.Victory,
        }).ToList();

        gs.MaxInventory = 5;
        gs.MaxStatusLv = 50;
        gs.MaxDataStatLv = 10;
        gs.hpVariable = 10;
        gs.QuestRewardVariable = 0.5f;
    }

    public static StageData Stage(GameManager.GridType grid, int index, int unitLv = 0) => new()
    {
        StageIndex = index,
        gridType = (int)grid,
        StageUnitLv = unitLv,
        IntRewards = new List<int> { 0, 0, 0, 0 },
    };
}

/// <summary>Counts the menu's redraw calls, in order.</summary>
public sealed class FakePanels : IProgressPanels
{
    public readonly List<string> Calls = new();
    public void QuestPanelUpdate() => Calls.Add(nameof(QuestPanelUpdate));
    public void BoxUpdate() => Calls.Add(nameof(BoxUpdate));
    public void AchievePanelUpdate() => Calls.Add(nameof(AchievePanelUpdate));
}
