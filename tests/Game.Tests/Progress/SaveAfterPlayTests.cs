/*
 * Plays a long mixed session through the manager and checks that the saved record reads back
 * unchanged. The session touches stages, upgrades, boxes, quests, achievements, worlds, boosts and
 * the board, so that many parts of the record differ from a new one. The record is written to text
 * before and after a restart, and the two texts are compared.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class SaveAfterPlayTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public SaveAfterPlayTests()
    {
        ProgressData.Fill(_f);
        _f.Gs.MaxInventory = 20;
        _f.Gm.EpicUnitList[0].Size = new Vector2Int(2, 2); // the footprint the saved board below gives it
        // A fixed seed keeps random results, such as box contents, the same on each run.
        GameRandom.Seed(3);
    }

    public void Dispose() => _f.Dispose();

    sealed record BoardUnit(string UnitId, int GlobalIndex, int LocalIndex, Vector2Int BasePos, Vector2Int UnitSize) : IBoardUnit;

    [Fact]
    public void A_save_written_after_a_session_of_play_reads_back_with_the_same_progress()
    {
        var gm = _f.Gm;
        gm.PlayerLoad(); // first start

        for (var k = 0; k < 21; k++)
        {
            var stage = ProgressData.Stage(GridType.MainGrid, gm.GetStageNumber(0));
            // The rewards vary with the stage so the totals are not uniform; stage 7 alone fills
            // the fourth entry and stage 9 alone gives a unit.
            stage.IntRewards = new List<int> { 40 + k, k % 3, k % 4, k == 7 ? 2 : 0 };
            stage.UnitReward = k == 9 ? "0_5" : "";
            gm.AddStageClearGold(15);
            gm.AddStageRewards(stage.IntRewards, stage.UnitReward);
            gm.PlayerClearStage(stage);
        }
        gm.PlayerClearStage(ProgressData.Stage(GridType.World_CanyonGrid, 0));
        _f.Info.EpicStageData.StageNumber = 6;
        gm.PlayerClearStage(ProgressData.Stage(GridType.EpicGrid, 6));
        gm.GetPlayerRaidRewardData(6).GetGoldReward = true;
        gm.AddStageClearGold(5); // a lost battle

        gm.StatusUpgrade(1, StatType.Atk);
        gm.DataLvUpgrade(2, DataLvType.CloneChance);
        gm.AddCurrency(CurrencyType.Pop, -3);
        _f.Info.PlayerSpawnGoldLv = 4;

        _f.Info.BoxCounts[0] += 1;
        gm.BoxOpen(BoxType.SilverBox, null);
        gm.BoxOpen(BoxType.EpicBox, null);
        gm.PlayerGetEpicUnit(gm.EpicUnitList[0]);
        gm.PlayerGetEpicUnit(gm.EpicUnitList[0]);

        gm.QuestRewardComplited(gm.GetCurrentQuest()!);
        gm.AchieveRewardComplited((int)AchieveType.Win);
        // Adding 30 points reaches the silver ticket's threshold whatever the claim above has
        // already paid.
        _f.Info.playerArchiveProcess.CurrentProcess += 30;
        gm.GetTiketReward(BoxType.SilverBox, null);

        gm.PlayerGetWorldSpawnReward(gm.GetWorldSpawnData(0, true)!);
        gm.boostType = (int)BoostType.Gold;
        gm.GiveBoost(null);
        _f.Host.Run(30);

        gm.UpdatePlayerUnits(new[] { new BoardUnit("0_3", 0, 3, new Vector2Int(2, 4), new Vector2Int(1, 1)), new BoardUnit("2_0", 2, 0, new Vector2Int(5, 5), new Vector2Int(2, 2)) });
        gm.DiscoverUnit(gm.AnimalUnitList[8], null);
        _f.Info.BGMMute = true;

        var before = PlayerJson.Write(_f.P);
        // Guards against an empty comparison: if the session had changed nothing, two new records
        // would match as well.
        Assert.NotEqual(PlayerJson.Write(Player.NewRecord()), before);

        // Restart saves, swaps in a new record, moves the clock on by 600 seconds and loads, so
        // the equality below also shows that this absence alters nothing in the record.
        _f.Restart(600);

        Assert.Equal(before, PlayerJson.Write(_f.P));
        Assert.Equal(21, gm.GetStageNumber(0));
        Assert.True(gm.CheckBoostAd(BoostType.Gold));
    }
}
