/*
 * Fills the stage row and the world slots from the player's record when the menu starts, and hands
 * out the units that worlds offer over time. Both fill methods compare a grid's stage number with
 * its highest stage: a number above the maximum means everything there is cleared.
 * GetSpawnRewardData answers a claim at any later time and reports its outcome through the shared
 * warning line.
 */
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// Where the player fights next: the main-map stage row, the worlds, their spawn offers and the unlock pop-up.
public sealed partial class UIManager
{
    public void StagePanelDefault()
    {
        var main = (int)GridType.MainGrid;
        var c = gm.GetStageNumber(main);
        // Integer division finds the start of the current block of ten: stage 37 gives 30, so the
        // slots show 30, 31 and so on, and slot 7 is marked as the current one.
        var first = c / 10 * 10;
        var record = gm.GetPlayerStagaeData(main);
        if (gm.GetMaxStage(main) < record.StageNumber)
        {
            for (var i = 0; i < StageSlotList.Count; i++)
            {
                StageSlotList[i].Default(gm.GetMainStageData(first + i));
                StageSlotList[i].CheckClearedStage();
            }
            BattleButtonAllClearCtrl();
            return;
        }
        for (var i = 0; i < StageSlotList.Count; i++)
        {
            StageSlotList[i].Default(gm.GetMainStageData(first + i));
            var k = first + i;
            // The clear list may be shorter than the stage range; a stage beyond its end counts as
            // not cleared.
            if (k < record.isClear.Count && record.isClear[k]) StageSlotList[i].CheckClearedStage();
            if (k == c) StageSlotList[i].CheckNowStage();
        }
    }

    static readonly Color AllClearTint = Color.FromBytes(137, 137, 137);

    public void BattleButtonAllClearCtrl()
    {
        BattleButton_bt.Interactable = false;
        BattleButton_bt.GetComponent<Image>()!.Color = AllClearTint;
        MenuFind.Obj(BattleButton_bt.Transform, "Text").SetActive(false);
        MenuFind.Obj(BattleButton_bt.Transform, "AllClear").SetActive(true);
    }

    public void WorldPanelDefault()
    {
        for (var i = 0; i < WorldSlotList.Count && i < gm.worldList.Count; i++) WorldSlotList[i].Default(gm.worldList[i]);
        var m = gm.player.info.MainStageData.StageNumber;
        for (var i = 0; i < WorldSlotList.Count && i < gm.worldList.Count; i++)
        {
            var g = gm.ConvertWorldToGrid(i);
            var s = gm.GetStageNumber(g);
            var max = gm.GetMaxStage(g);
            // With a maximum of 9 and a stage number of 10 the world is all cleared, and
            // Math.Min(9, 9) picks stage 9.
            var allClear = max < s;
            // An all-cleared world has no next stage; its last stage stands in so the slot still reads a record.
            var current = allClear ? gm.GetStageData(g, Math.Min(max, s - 1)) : GetTargetStage((GridType)g);
            // The second argument needs a stage left to fight and a main stage number strictly
            // above Unlock: with Unlock at 20, main stage 20 gives false and 21 gives true.
            WorldSlotList[i].WorldSlotUpdate(current, max >= s && gm.worldList[i].Unlock < m, allClear);
        }
        worldSpawnPanelCtrl.Default(this, gm);
    }

    public void GetSpawnRewardData(WorldSpawnData targetData)
    {
        if (gm.CheckUnitInventorySpace())
        {
            var index = targetData.SpawnDataIndex;
            // An index outside the saved list counts as nothing waiting, which leads to the
            // countdown message instead of a failed lookup.
            var waiting = index >= 0 && index < gm.player.info.worldSpawns.Count ? gm.GetPlayerWorldSpawnRewardData(index).AvailbeCount : 0;
            if (waiting <= 0)
            {
                // Rounding up keeps a part of a second from showing as zero: 75.2 seconds becomes
                // 76 and reads 01:16.
                var wait = TimeSpan.FromSeconds(Math.Ceiling(gm.GetWorldSpawnWaitSeconds(targetData)));
                InvenctoryWarning("Next one in " + wait.ToString(wait.TotalHours >= 1 ? @"h\:mm\:ss" : @"mm\:ss", System.Globalization.CultureInfo.InvariantCulture));
                MenuFind.Sound(SoundManager.MainSFXType.CloseClick);
                return;
            }
            MenuFind.Sound(SoundManager.MainSFXType.EpicReward);
            gm.PlayerGetWorldSpawnReward(targetData);
            worldSpawnPanelCtrl.Refresh();
        }
        // Reached when the inventory has no space and also after a claim, so the player sees the
        // count against the limit in both cases.
        InvenctoryWarning(GetInventoryString());
    }
}
