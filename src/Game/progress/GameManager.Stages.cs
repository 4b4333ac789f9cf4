using Menagerie.Engine;
using static Menagerie.Game.AchieveData;

namespace Menagerie.Game;

// What a finished battle changes: rewards, the map's progress, and what that progress opens.
public sealed partial class GameManager
{
    /// <summary>Pays a won stage's rewards: gold, gems, a chest, a spawn rank, and a unit if the id names one.</summary>
    public void AddStageRewards(IReadOnlyList<int> rewards, string? unitId)
    {
        for (var t = (int)ClearRewardType.Gold; t <= (int)ClearRewardType.SpawnRank && t < rewards.Count; t++)
            if (rewards[t] > 0) AddRewardByType((ClearRewardType)t, rewards[t]);

        if (unitId != null && unitId.Length > 2)
        {
            var unit = GetUnit_UsingId(unitId);
            if (unit != null) AddUnitInventory(unit, true); // no room: the unit is lost, as designed
        }
    }

    public void AddRewardByType(ClearRewardType rewardType, int rewardValue)
    {
        switch (rewardType)
        {
            case ClearRewardType.Gold:
                AddStageClearGold(rewardValue);
                break;
            case ClearRewardType.Gem:
                AddCurrency(CurrencyType.Dia, rewardValue);
                break;
            case ClearRewardType.Box:
                var box = GetBoxIndex(rewardValue);
                if (box >= 0 && box < player.info.BoxCounts.Count) player.info.BoxCounts[box] += 1;
                else Log.Error($"Chest reward {rewardValue} names no chest (1 silver, 2 gold, 3 epic); nothing paid.");
                break;
            case ClearRewardType.SpawnRank:
                DataLvUpgrade(rewardValue, DataLvType.SpawnRank);
                break;
        }
    }

    /// <summary>Records a won stage and opens what the new progress unlocks.</summary>
    public void PlayerClearStage(StageData stageData)
    {
        var g = stageData.gridType;
        var p = GetPlayerStagaeData(g);
        MarkCleared(p, stageData.StageIndex);

        if (g == (int)GridType.EpicGrid)
        {
            UnlockEpicStage(stageData.StageIndex);
        }
        else
        {
            p.StageNumber += 1;
            if (g is (int)GridType.World_CanyonGrid or (int)GridType.World_JungleGrid or (int)GridType.World_SafariGrid)
            {
                AddQuestProcess(QuestProceeType.World_Clear);
                UnlockWorldStage(ConvertGridToWorld(g));
            }
            else
            {
                PlayerAchieveProcessAdd(AchieveType.ReachStage, 1);
                AddQuestProcess(QuestProceeType.Stage_Clear);
                UnlockMainStage(p.StageNumber);
            }
        }

        AddQuestProcess(QuestProceeType.Victory);
        PlayerAchieveProcessAdd(AchieveType.Win, 1);

        // From the sixth counted win on, interstitial ads may be shown; the flag never goes back.
        var i = player.info;
        if (!i.ShowScreenAdPossible)
        {
            i.ShowScreenAdPoSssibleStack += 1;
            if (i.ShowScreenAdPoSssibleStack > 5) i.ShowScreenAdPossible = true;
        }
    }

    static void MarkCleared(PlayerStageData p, int stageIndex)
    {
        if (stageIndex < 0) return;
        while (p.isClear.Count <= stageIndex) p.isClear.Add(false);
        p.isClear[stageIndex] = true;
    }

    static readonly AchieveType[] WorldAchievements = { AchieveType.WorldCanyonClear, AchieveType.WorldJungleClear, AchieveType.WorldSavannaClear };

    /// <summary>What <paramref name="TargetStageNumber"/> main stages won open: region achievements, at most one world, a raid.</summary>
    public void UnlockMainStage(int TargetStageNumber)
    {
        var n = TargetStageNumber;
        switch (n)
        {
            case 15: PlayerAchieveProcessAdd(AchieveType.ClearForest, 1); PlayerAchieveUnlock(AchieveType.ClearViliage); break;
            case 30: PlayerAchieveProcessAdd(AchieveType.ClearViliage, 1); PlayerAchieveUnlock(AchieveType.ClearCity); break;
            case 45: PlayerAchieveProcessAdd(AchieveType.ClearCity, 1); PlayerAchieveUnlock(AchieveType.ClearArmyBase); break;
            case 60: PlayerAchieveProcessAdd(AchieveType.ClearArmyBase, 1); break;
        }

        var popUp = player.info.playerPopUp;
        for (var w = 0; w < WorldAchievements.Length && w < worldList.Count; w++)
        {
            var a = WorldAchievements[w];
            if (GetPlayerAchive((int)a).isAchievementUnlocked || worldList[w].Unlock >= n) continue;
            PlayerAchieveUnlock(a);
            switch (w)
            {
                case 0: popUp.World_Canyon = true; break;
                case 1: popUp.World_Jungle = true; break;
                default: popUp.World_Savanna = true; break;
            }
            break; // at most one world opens per win
        }

        for (var r = 0; r < raidList.Count; r++)
        {
            if (n - 1 != raidList[r].RaidUnlockIndex) continue;
            if (r == 0) { popUp.Raid_Wolf = true; PlayerAchieveUnlock(AchieveType.RaidNormalClear); break; }
            if (r == 1) { popUp.Raid_Griffin = true; break; }
            if (r == 2) { popUp.Raid_WhiteDeer = true; break; }
        }
    }

    /// <summary>What a world's new progress opens: its reward slots; and the world's achievement counts the win.</summary>
    public void UnlockWorldStage(int targetWorld)
    {
        var w = targetWorld;
        if (w < 0 || w >= WorldAchievements.Length) return;
        if (w < worldList.Count)
        {
            var n = PlayerWorldStageData(w).StageNumber;
            var world = worldList[w];
            if (world.spawnSlot0.UnlockStageIndex < n) OpenWorldSpawn(2 * w, world.spawnSlot0);
            if (world.spawnSlot1.UnlockStageIndex < n) OpenWorldSpawn(2 * w + 1, world.spawnSlot1);
        }
        PlayerAchieveProcessAdd(WorldAchievements[w], 1);
    }

    static readonly AchieveType[] RaidAchievements = { AchieveType.RaidNormalClear, AchieveType.RaidHardClear, AchieveType.RaidVeryHardClear, AchieveType.RaidInsaneClear };

    /// <summary>A won raid stage counts for its difficulty and opens the next difficulty's achievement.</summary>
    public void UnlockEpicStage(int TargetStageIndex)
    {
        if (TargetStageIndex < 0) return;
        var d = TargetStageIndex % 4;
        PlayerAchieveProcessAdd(RaidAchievements[d], 1);
        if (d < 3) PlayerAchieveUnlock(RaidAchievements[d + 1]);
    }

    /// <summary>The <see cref="BoxType"/> of a chest reward value (1 silver, 2 gold, 3 epic).</summary>
    public int GetBoxIndex(int originRewardIndex) => originRewardIndex - 1;
}
