/*
 * Checks the raid, collection and world-offer panels of the menu, including what they refuse. The
 * tests prepare progress by writing to the stage records in a fresh MenuFixture, usually reload
 * the menu with Reenter so that its badges and panels are built from them, then press through the
 * pointer and compare the widgets with the record and the shipped tables. Raid progress sits in
 * one epic stage record that holds the stages of several raids, which the Epic property reads and
 * ClearEpic marks.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Menu;

public class MenuRaidWorldTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Stage indexes in this record run across raids and difficulties: 0 is the first raid on
    /// Normal, 4 the second raid on Normal and 5 the second raid on Hard.
    /// </summary>
    PlayerStageData Epic => _f.Gm.GetPlayerStagaeData((int)GridType.EpicGrid);

    /// <summary>
    /// Pads the list with uncleared stages until index n exists, as a new player's list may be too
    /// short. On an empty list, n = 4 leaves five entries with only the last one true.
    /// </summary>
    void ClearEpic(int n)
    {
        while (Epic.isClear.Count <= n) Epic.isClear.Add(false);
        Epic.isClear[n] = true;
    }

    [Fact]
    public void Raid_one_at_hard_selects_epic_stage_five_and_entering_loads_it()
    {
        Assert.True(_f.Gm.raidList.Count >= 2);
        // RaidUnlockIndex counts from zero, so the stage number has to be one above it for the
        // raid to be open.
        _f.Info.MainStageData.StageNumber = _f.Gm.raidList[1].RaidUnlockIndex + 1;
        ClearEpic(4); // raid 1 Normal cleared, so Hard is reachable
        _f.Reenter();
        _f.Click("MainPanel/RaidButton");
        _f.Click("RaidPanel/Top/RightButton");
        Assert.Equal(_f.Gm.raidList[1].RaidName, _f.Ui.raidPanelCtrl.TopText.Content);
        Assert.True(_f.Ui.raidPanelCtrl.DifficultyRightButton.ActiveSelf);
        _f.Click("RaidPanel/Contents/DifficultyPanel/RightButton");
        Assert.Equal("Hard", _f.Ui.raidPanelCtrl.DifficultyTitle.Content);
        Assert.Equal(5, Epic.StageNumber);
        Assert.False(_f.Ui.raidPanelCtrl.DifficultyRightButton.ActiveSelf); // Hard not cleared yet
        _f.Click("RaidPanel/Contents/EnterButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal((int)GridType.EpicGrid, _f.Gm.SelectGridType);
        Assert.Equal("BattleStage_EpicStage", _f.Host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Nothing is unlocked here: a new player's stage number is below what the first raid needs, so
    /// the enter button carries the requirement, counted from one, in place of its usual label.
    /// </summary>
    [Fact]
    public void A_locked_raid_cannot_be_entered_and_names_the_stage_that_opens_it()
    {
        _f.Ui.RaidPanelOpen();
        var raid = _f.Gm.raidList[0];
        var ctrl = _f.Ui.raidPanelCtrl;
        Assert.False(ctrl.EnterButton.Interactable);
        Assert.True(ctrl.RaidLockObject.ActiveSelf);
        Assert.Equal("CLEAR STAGE " + (raid.RaidUnlockIndex + 1), MenuFind.Get<Text>(ctrl.EnterButton.Transform, "Text").Content);
        Assert.False(ctrl.TopLeftButton.ActiveSelf);
        Assert.False(ctrl.DifficultyLeftButton.ActiveSelf);
        Assert.False(ctrl.DifficultyRightButton.ActiveSelf);
    }

    [Fact]
    public void A_cleared_raid_lights_the_badge_and_pays_each_reward_once()
    {
        _f.Info.MainStageData.StageNumber = _f.Gm.raidList[0].RaidUnlockIndex + 1;
        ClearEpic(0);
        _f.Reenter();
        Assert.True(_f.Ui.RaidPopUp.ActiveSelf); // before the panel was ever opened
        _f.Click("MainPanel/RaidButton");
        // Opening the panel is enough to put the badge out, although no reward has been claimed
        // yet.
        Assert.False(_f.Ui.RaidPopUp.ActiveSelf);
        var stage = _f.Gm.raidList[0].stageList[0];
        var ctrl = _f.Ui.raidPanelCtrl;
        Assert.Equal("CLEARED", MenuFind.Get<Text>(ctrl.EnterButton.Transform, "Text").Content);
        Assert.False(ctrl.EnterButton.Interactable);

        var gold = _f.Info.Gold;
        _f.Click("RaidPanel/Contents/RewardPanel/GoldReward");
        Assert.Equal(gold + stage.IntRewards[0], _f.Info.Gold);
        var goldSlot = ctrl.raidRewardSlotList[0];
        Assert.False(goldSlot.thisButton.Interactable);
        Assert.True(goldSlot.RewardStateObjects[1].ActiveSelf && goldSlot.RewardStateObjects[2].ActiveSelf);
        // Claims again from code, past the disabled button, so the method's own check has to keep
        // the gold from being paid twice.
        _f.Ui.GetRaidReward(_f.Gm.raidList[0], goldSlot, ClearRewardType.Gold, RaidDifficulty.Normal);
        Assert.Equal(gold + stage.IntRewards[0], _f.Info.Gold);

        var unit = _f.Gm.GetUnit_UsingId(stage.UnitReward)!;
        var inventory = _f.Gm.GetInventroy().Count;
        _f.Click("RaidPanel/Contents/RewardPanel/UnitReward");
        Assert.True(_f.Gm.GetUnitLv(unit.GlobalIndex, unit.LocalIndex).isUnlock);
        Assert.Equal(inventory + 1, _f.Gm.GetInventroy().Count);
        Assert.True(_f.Ui.EpicOpenPanel.ActiveSelf);
        Assert.Equal(unit.Name, _f.Ui.epicOpenPanelCtrl.UnitTitle.Content);
        Assert.False(_f.Ui.epicOpenPanelCtrl.LevelTextInfoPanel.ActiveSelf);
        Assert.True(_f.Gm.GetPlayerRaidRewardData(0).GetEpicReward);
    }

    [Fact]
    public void The_first_epic_copy_waits_for_room_in_a_full_inventory()
    {
        _f.Info.MainStageData.StageNumber = _f.Gm.raidList[0].RaidUnlockIndex + 1;
        ClearEpic(0);
        while (_f.Gm.CheckUnitInventorySpace()) _f.Gm.GetInventroy().Add("0_0");
        _f.Reenter();
        _f.Ui.RaidPanelOpen();
        _f.Click("RaidPanel/Contents/RewardPanel/UnitReward");
        // The reward must stay unclaimed and its button live, so the player can come back once
        // there is room.
        Assert.False(_f.Gm.GetPlayerRaidRewardData(0).GetEpicReward);
        Assert.True(_f.Ui.raidPanelCtrl.raidRewardSlotList[2].thisButton.Interactable);
        Assert.Equal(_f.Ui.GetInventoryString(), _f.Ui.WarningText.Content);
    }

    [Fact]
    public void A_new_player_sees_one_named_animal_and_silhouettes_and_the_epic_page_is_fixed()
    {
        _f.Click("MainPanel/LeftButtonGrid/DictionaryButton");
        var slots = _f.Ui.DicionnarySlotList;
        var animals = _f.Gm.GetRaceTotalCount((int)UnitRace.Animal);
        Assert.Equal("NORMAL", _f.Ui.DicionaryTitle.Content);
        Assert.Equal(_f.Gm.GetUnit(0, 0)!.Name, slots[0].UnitTitle.Content);
        Assert.Equal(Color.White, slots[0].UnitSprite.Color);
        // The first slot is the known animal, so animals - 1 slots follow it as silhouettes; with
        // 10 animals that is slots 1 to 9.
        Assert.All(slots.Skip(1).Take(animals - 1), s => { Assert.Equal("???", s.UnitTitle.Content); Assert.Equal(Color.Black, s.UnitSprite.Color); });
        // Both pages draw on the same slots, so those beyond the current page's count must be
        // hidden.
        Assert.All(slots.Skip(animals), s => Assert.False(s.GameObject.ActiveSelf));
        Assert.False(_f.Ui.DicionaryLeftButton.ActiveSelf);

        _f.Click("DicionaryPanel/Top/RightButton");
        var epics = _f.Gm.GetRaceTotalCount((int)UnitRace.EpicAnimal);
        Assert.Equal("EPIC", _f.Ui.DicionaryTitle.Content);
        Assert.False(_f.Ui.DicionaryScroll.Vertical);
        Assert.All(slots.Take(epics), s =>
        {
            Assert.Equal(Color.FromBytes(89, 20, 108, 78), s.Glow.Color);
            Assert.True(s.EpicBackground.ActiveSelf);
        });
        Assert.Equal(epics, slots.Count(s => s.GameObject.ActiveSelf));
        _f.Ui.DiconaryTypeChangeButton(false); // already there: nothing changes
        Assert.Equal(UIManager.DiconaryType.EPIC, _f.Ui.diconaryType);
    }

    [Fact]
    public void An_open_world_offer_hands_out_a_unit_counts_down_and_says_the_inventory_count()
    {
        var world = _f.Gm.worldList[0];
        // The offer opens by progress on the world's own grid, not the main stage, so world 0 is
        // first converted to its grid number.
        _f.Gm.GetPlayerStagaeData(_f.Gm.ConvertWorldToGrid(0)).StageNumber = world.spawnSlot0.UnlockStageIndex + 1;
        _f.Reenter();
        var slot = _f.Ui.worldSpawnPanelCtrl.rewardSlotList[0];
        Assert.False(slot.isLock);
        Assert.Equal($"{world.spawnSlot0.MaxCount} / {world.spawnSlot0.MaxCount}", slot.CountText.Content);
        Assert.True(_f.Ui.worldSpawnPanelCtrl.rewardSlotList[1].isLock);
        Assert.Equal(world.WorldName + " " + (world.spawnSlot1.UnlockStageIndex + 1), _f.Ui.worldSpawnPanelCtrl.rewardSlotList[1].UnlockText.Content);
        _f.Ui.WorldPanelOpen();
        // The offers lie inside the world panel, so that is opened first; Click finds only visible
        // objects.
        _f.Ui.WorldSpawnPanelOpen();
        var inventory = _f.Gm.GetInventroy().Count;
        _f.Click("WorldPanel/WorldSpawnRewardPanel/WorldSpecialReward/Grid/World (0)/Slot (0)");
        Assert.Equal(inventory + 1, _f.Gm.GetInventroy().Count);
        Assert.Equal(world.spawnSlot0.TargetUnit!.Unit_ID, _f.Gm.GetInventroy()[^1]);
        Assert.Equal(_f.Ui.GetInventoryString(), _f.Ui.WarningText.Content);
        // One copy is used up, so an offer of 3 goes from 3 / 3 to 2 / 3.
        Assert.Equal($"{world.spawnSlot0.MaxCount - 1} / {world.spawnSlot0.MaxCount}", slot.CountText.Content);
    }
}
