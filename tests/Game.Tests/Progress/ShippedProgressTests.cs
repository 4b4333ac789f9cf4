/*
 * Plays through the shipped tables and designer lists instead of the small test data. The
 * constructor loads both, fixes the random seed and starts a player. One test then wins every
 * stage map by map, spending chests, achievements and quests after each of the four ordered maps,
 * and checks what has opened by the end. The other compares list lengths, because the game's lists
 * and the player's saved lists are matched up by index.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

/// <summary>The progress rules over the tables and designer lists the game ships with.</summary>
public sealed class ShippedProgressTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public ShippedProgressTests()
    {
        _f.Gm.LoadDesignerData();
        var tables = _f.Gm.ReadTables();
        // ReadTables hands back an enumerator that does its work as it is stepped, so it has to be
        // run to the end before a player is loaded over the tables.
        while (tables.MoveNext()) { }
        // A fixed seed makes the random draws, such as chest contents, repeat from run to run.
        GameRandom.Seed(11);
        _f.Gm.PlayerLoad();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Pays the stage's rewards first and then records the win. Raid stages skip the reward list
    /// here and only have their win recorded.
    /// </summary>
    void Win(GridType grid, StageData stage)
    {
        if (grid != GridType.EpicGrid) _f.Gm.AddStageRewards(stage.IntRewards, stage.UnitReward);
        _f.Gm.PlayerClearStage(stage);
    }

    [Fact]
    public void Every_stage_of_every_map_can_be_won_in_order_and_opens_what_it_should()
    {
        var gm = _f.Gm;
        Assert.NotEmpty(gm.MainStageList);
        // The main map comes first, and each map is finished before the next one starts.
        foreach (var (grid, list) in new[] { (GridType.MainGrid, gm.MainStageList), (GridType.World_CanyonGrid, gm.CanyonStageList), (GridType.World_JungleGrid, gm.JungleStageList), (GridType.World_SafariGrid, gm.SafariStageList) })
        {
            for (var n = 0; n < list.Count; n++)
            {
                // Winning stage n must leave the number at n + 1, or the next round fails here.
                Assert.Equal(n, gm.GetStageNumber((int)grid));
                Win(grid, gm.GetStageData((int)grid, n)!);
                Assert.True(gm.GetPlayerStagaeData((int)grid).isClear[n]);
            }
            // Open chests and claim what is claimable as a player would between battles.
            for (var t = 0; t < 3; t++)
                while (gm.GetPlayerBoxCount((BoxType)t) > 0 && gm.CheckUnitInventorySpace()) Assert.NotNull(gm.BoxOpen((BoxType)t, null));
            // One achievement can be claimable several times over, so each is claimed until its
            // check says no.
            for (var a = 0; a < gm.achieveList.Count; a++)
                while (gm.CheckAchieveComplete(a)) gm.AchieveRewardComplited(a);
            while (gm.CheckQuestComplete(gm.GetCurrentQuest())) gm.QuestRewardComplited(gm.GetCurrentQuest()!);
            // Chest opening stops when the bench is full, so it is emptied to make room for the
            // next map's units.
            _f.Info.InventIndices.Clear();
        }
        foreach (var stage in gm.EpicStageList) Win(GridType.EpicGrid, stage);

        var i = _f.Info;
        // The number ends one past the last index once the whole map is won.
        Assert.Equal(gm.MainStageList.Count, i.MainStageData.StageNumber);
        // World and raid wins must not add to this count, and claiming rewards must not lower it.
        Assert.Equal(gm.MainStageList.Count, i.achieveList[(int)AchieveType.ReachStage].CurrentCount);
        var p = i.playerPopUp;
        Assert.True(p.World_Canyon && p.World_Jungle && p.World_Savanna, "every world opens by the end of the main map");
        Assert.Equal(gm.raidList.Count >= 3, p.Raid_Wolf && p.Raid_Griffin && p.Raid_WhiteDeer);
        Assert.All(i.worldSpawns, s => Assert.True(s.IsUnlock));
        // Index k stands for world k / 2, left side when k is even: k = 5 is the right slot of
        // world 2. Nothing was taken from the slots, so each is still full.
        Assert.All(Enumerable.Range(0, 6), k => Assert.Equal(gm.GetWorldSpawnData(k / 2, k % 2 == 0)!.MaxCount, gm.GetPlayerWorldSpawnRewardData(k).AvailbeCount));
        Assert.All(i.BoxCounts, c => Assert.True(c >= 0));
        Assert.True(i.ShowScreenAdPossible);
        Assert.True(i.Gold > 0);
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);

        _f.Restart();
        // The finished map's number, one past the last stage, has to survive saving and loading.
        Assert.Equal(gm.MainStageList.Count, gm.GetStageNumber(0));
    }

    [Fact]
    public void Shipped_lists_fit_the_player_record()
    {
        var gm = _f.Gm;
        var i = _f.Info;
        // The record may have spare places but never too few, since an entry's index in the game
        // list is also its index in the record.
        Assert.True(gm.achieveList.Count <= i.achieveList.Count);
        Assert.True(gm.StatList.Count <= i.statLvList.Count);
        Assert.True(gm.EpicUnitList.Count <= i.playerFactionsLv[2].factionLv.Count);
        Assert.True(gm.EpicStageList.Count <= i.EpicStageData.isClear.Count);
        Assert.True(gm.MainStageList.Count <= i.MainStageData.isClear.Count);
        Assert.Equal(3, gm.BoxList.Count);
        Assert.All(gm.worldList, w => Assert.NotNull(w.spawnSlot0.TargetUnit));
    }
}
