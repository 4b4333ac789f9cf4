/*
 * Checks the menu's upgrade, chest, quest, achievement, sound and shop panels against both the
 * player's record and what the widgets show. xUnit builds a new class instance for each test case,
 * and with it a fresh MenuFixture that has started the game and reached the menu. A test typically
 * edits the record through _f.Info or _f.Gm, opens or refreshes a panel so that its widgets are
 * drawn from those values, then presses by canvas path and reads the outcome. Balances to compare
 * against are read before the press, because a successful press changes them.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Menu;

public class MenuPanelTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    const string StatSlot0 = "UpgradePanel/Content/StatGrid/Slot (0)";

    /// <summary>
    /// Changes the record only and does not rebuild the menu, so a panel shows the new stage once
    /// it is opened or refreshed.
    /// </summary>
    public MenuPanelTests() => _f.Info.MainStageData.StageNumber = 1; // the status upgrades open after the first win

    [Fact]
    public void An_upgrade_bought_from_the_panel_spends_the_shown_price_and_raises_the_level()
    {
        _f.Info.Gold = 10_000;
        _f.Click("MainPanel/LeftButtonGrid/UpgradeButton");
        var slot = _f.Ui.StatSlotList[0];
        // The second argument is the level being left: the cost from level 0 is what the slot must
        // show now, and the cost from level 1 is what it must offer after the purchase.
        var price = _f.Gm.GetUpgradeCost(0, 0, true);
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), slot.GoldText.Content);
        _f.Click(StatSlot0 + "/UpgradeButton");
        Assert.Equal(1, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal(10_000 - price, _f.Info.Gold);
        Assert.Equal("Lvl.1", slot.LvText.Content);
        Assert.Equal(_f.Gm.GetUpgradeCost(0, 1, true), slot.UpgradeCost);
        // The bar fills one segment of the next tier's colour.
        Assert.Equal(slot.UpgradeBarColors[1], slot.UpgradeBarList[0].Color);
        Assert.Equal(slot.UpgradeBarColors[0], slot.UpgradeBarList[1].Color);
    }

    /// <summary>
    /// Tests both sides of the limit: one coin below the price must be refused with nothing spent,
    /// and exactly the price must be accepted and leave zero.
    /// </summary>
    [Fact]
    public void Short_of_gold_the_upgrade_is_grey_refused_and_says_why()
    {
        var price = _f.Gm.GetUpgradeCost(0, 0, true);
        _f.Info.Gold = price - 1;
        _f.Click("MainPanel/LeftButtonGrid/UpgradeButton");
        var slot = _f.Ui.StatSlotList[0];
        Assert.False(slot.UpgradeButton_Button.Interactable);
        Assert.Equal(slot.UpgradeButtonGreyColor[0], slot.UpgradeButtonImage.Color);
        // The button is not interactable, yet the press must still bring up the warning, so a
        // refusal is answered and not silently swallowed.
        _f.Click(StatSlot0 + "/UpgradeButton");
        Assert.Equal(0, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal(price - 1, _f.Info.Gold);
        Assert.Equal("Not enough gold", _f.Ui.WarningText.Content);

        // Exactly the price is enough.
        _f.Info.Gold = price;
        // Gold was written straight to the record, so the slots have to be redrawn by hand; true
        // picks the gold-paid status slots, false the gem-paid account slots.
        _f.Ui.UpgradeSlotsUpdate(true);
        Assert.True(slot.UpgradeButton_Button.Interactable);
        _f.Click(StatSlot0 + "/UpgradeButton");
        Assert.Equal(1, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal(0, _f.Info.Gold);
    }

    [Fact]
    public void At_the_cap_the_slot_reads_max_and_a_purchase_is_refused()
    {
        var cap = _f.Gm.GetMaxStatusLv(true);
        _f.Info.statLvList[0] = cap - 1;
        _f.Info.Gold = int.MaxValue / 2;
        _f.Ui.OpenUpgradePanel();
        _f.Click(StatSlot0 + "/UpgradeButton");
        var slot = _f.Ui.StatSlotList[0];
        Assert.Equal(cap, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal("Max", slot.GoldText.Content);
        Assert.False(slot.UpgradeButton_Button.Interactable);
        var gold = _f.Info.Gold;
        // Calls the purchase directly, past the disabled button, to check that the method itself
        // refuses at the cap and takes no gold.
        _f.Ui.StatUpgrade(0, 1, true);
        Assert.Equal(cap, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal(gold, _f.Info.Gold);
    }

    [Fact]
    public void The_account_page_is_paid_in_gems_hides_the_death_reduction_slot_and_locks_by_stage()
    {
        _f.Info.Dia = 5_000;
        _f.Click("MainPanel/LeftButtonGrid/UpgradeButton");
        _f.Click("UpgradePanel/Tabs/DataTab");
        Assert.False(_f.Ui.StatGrid.ActiveSelf);
        Assert.True(_f.Ui.DataStatGrid.ActiveSelf);
        // The enum value serves as the row number, so DataLvType, DataStatList and
        // DataStatSlotList must keep the same order.
        Assert.False(_f.Ui.DataStatSlotList[(int)DataLvType.DeathReduction].GameObject.ActiveSelf);
        // ClearMainStageIndex counts from zero and the constructor's StageNumber of 1 means only
        // index 0 is won, so a visible row that asks for index 1 or more is still locked.
        var lockedRow = _f.Gm.DataStatList.FindIndex(d => d.isVisible && d.ClearMainStageIndex > 0);
        Assert.True(lockedRow >= 0, "the shipped data should lock an account upgrade behind a stage");
        var locked = _f.Ui.DataStatSlotList[lockedRow];
        Assert.True(locked.LockButton.ActiveSelf);
        Assert.False(locked.UpgradeButton_Button.GameObject.ActiveSelf);
        // The label counts stages from one: an index of 4 reads CLEAR STAGE 5.
        Assert.Equal("CLEAR STAGE " + (_f.Gm.DataStatList[lockedRow].ClearMainStageIndex + 1), locked.LockText.Content);

        var row = (int)DataLvType.InventoryLv;
        var before = _f.Gm.GetDataLv(DataLvType.InventoryLv);
        // Winning the stage at index n leaves StageNumber at n + 1, which is what opens the row;
        // the refresh after it replaces the lock with the buy button.
        _f.Info.MainStageData.StageNumber = _f.Gm.DataStatList[row].ClearMainStageIndex + 1;
        _f.Ui.UpgradeSlotsUpdate(false);
        var price = _f.Ui.DataStatSlotList[row].UpgradeCost;
        _f.Click($"UpgradePanel/Content/DataStatGrid/Slot ({row})/UpgradeButton");
        Assert.Equal(before + 1, _f.Gm.GetDataLv(DataLvType.InventoryLv));
        Assert.Equal(5_000 - price, _f.Info.Dia);
    }

    [Fact]
    public void Buying_a_spawn_rank_raises_it_by_one_instead_of_setting_it_to_one()
    {
        var row = (int)DataLvType.SpawnRank;
        _f.Info.MainStageData.StageNumber = _f.Gm.DataStatList[row].ClearMainStageIndex + 1;
        // Starting at level 3 makes the two outcomes differ: raising by one gives 4, setting to
        // one gives 1. From level 0 both would give 1.
        _f.Info.dataLv.SpawnRankLv = 3;
        _f.Info.Dia = 100_000;
        _f.Ui.UpgradePanelTypeChange(false);
        _f.Click($"UpgradePanel/Content/DataStatGrid/Slot ({row})/UpgradeButton");
        Assert.Equal(4, _f.Gm.GetDataLv(DataLvType.SpawnRank));
        Assert.Equal("Lvl.4", _f.Ui.DataStatSlotList[row].LvText.Content);
    }

    [Fact]
    public void Opening_the_last_chest_shows_the_unit_hides_the_panel_and_greys_the_chest_button()
    {
        // Empties every kind of chest first, so the one silver chest added next is the last one
        // and the main-screen button must go grey once it is opened.
        for (var i = 0; i < _f.Info.BoxCounts.Count; i++) _f.Info.BoxCounts[i] = 0;
        _f.Info.BoxCounts[(int)BoxType.SilverBox] = 1;
        _f.Ui.BoxButtonUpdate();
        var inventory = _f.Gm.GetInventroy().Count;
        _f.Click("MainPanel/BoxButton");
        Assert.True(_f.Shown("BoxPanel"));
        Assert.Equal("Count : 1", _f.Ui.BoxSoltList[0].CountText.Content);
        _f.Click("BoxPanel/Contents/Grid/BoxSlot (0)/OpenButton");
        Assert.Equal(0, _f.Info.BoxCounts[0]);
        Assert.Equal(inventory + 1, _f.Gm.GetInventroy().Count);
        Assert.True(_f.Ui.BoxOpenPanel.ActiveSelf);
        Assert.False(_f.Ui.BoxPanel.ActiveSelf);
        // A won unit is appended to the inventory as an id string, so the last entry tells which
        // unit came out without fixing the draw.
        var won = _f.Gm.GetUnit_UsingId(_f.Gm.GetInventroy()[^1])!;
        Assert.Equal(won.Name, _f.Ui.boxOpenPanelCtrl.UnitTitle.Content);
        Assert.False(_f.Ui.boxOpenPanelCtrl.LevelTextInfoPanel.ActiveSelf);
        Assert.False(_f.Ui.BoxButton.Interactable);
        _f.Run(2f); // the opening animation plays through
        _f.Click("BoxOpenPanel/CloseButton");
        Assert.False(_f.Ui.BoxOpenPanel.ActiveSelf);
    }

    [Fact]
    public void A_full_inventory_keeps_the_chest_and_shows_the_count()
    {
        _f.Info.BoxCounts[(int)BoxType.GoldBox] = 2;
        // The loop that follows adds copies straight to the list GetInventroy returns, so it ends
        // only because that list is the live inventory.
        var max = _f.Gm.GetMaxInventroy();
        while (_f.Gm.GetInventroy().Count < max) _f.Gm.GetInventroy().Add("0_0");
        _f.Ui.BoxPanelOpen();
        _f.Click("BoxPanel/Contents/Grid/BoxSlot (1)/OpenButton");
        Assert.Equal(2, _f.Info.BoxCounts[1]);
        Assert.Equal($"{max} / {max}", _f.Ui.WarningText.Content);
        Assert.False(_f.Ui.BoxOpenPanel.ActiveSelf);
    }

    [Fact]
    public void One_help_box_is_open_at_a_time_and_the_gold_chest_shows_both_odds()
    {
        for (var i = 0; i < 3; i++) _f.Info.BoxCounts[i] = 1;
        _f.Ui.BoxPanelOpen();
        _f.Click("BoxPanel/Contents/Grid/BoxSlot (0)/help");
        _f.Click("BoxPanel/Contents/Grid/BoxSlot (1)/help");
        var slots = _f.Ui.BoxSoltList;
        Assert.False(slots[0].helpBox.GameObject.ActiveSelf);
        Assert.True(slots[1].helpBox.GameObject.ActiveSelf);
        // EpicPer is a percentage and the normal chance is the rest, so 20 would read 80% and 20%.
        var epicPer = _f.Gm.BoxList[1].EpicPer;
        Assert.True(slots[1].helpBox.NormalSlot.ActiveSelf && slots[1].helpBox.EpicSlot.ActiveSelf);
        Assert.Equal((100 - epicPer) + "%", slots[1].helpBox.NormalPer.Content);
        Assert.Equal(epicPer + "%", slots[1].helpBox.EpicPer.Content);
        Assert.False(slots[0].helpBox.EpicSlot.ActiveSelf);
        Assert.False(slots[2].helpBox.NormalSlot.ActiveSelf);
        _f.Click("BoxPanel/Contents/Grid/BoxSlot (1)/HelpBox");
        Assert.False(slots[1].helpBox.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_finished_quest_is_claimed_from_the_main_screen_and_the_next_quest_is_shown()
    {
        var quest = _f.Gm.GetCurrentQuest()!;
        Assert.False(_f.Ui.questCtrl.RewardButton.Interactable);
        var reward = _f.Gm.GetQuestReward(quest);
        // Each call counts as one step of progress, so goal calls finish the quest; passing the UI
        // lets the panel light up without a separate refresh.
        for (var i = 0; i < _f.Gm.GetQuestGoal(quest); i++) _f.Gm.AddQuestProcess((QuestProceeType)quest.processType, _f.Ui);
        Assert.True(_f.Ui.questCtrl.RewardAvaibleObject.ActiveSelf);
        var gold = _f.Info.Gold;
        _f.Click("MainPanel/QuestPanel");
        Assert.Equal(gold + reward, _f.Info.Gold);
        Assert.Equal(1, _f.Info.quest.currentQuestIndex);
        Assert.Equal(_f.Gm.QuestList[1].QuestName, _f.Ui.questCtrl.QuestTitle.Content);
        Assert.False(_f.Ui.questCtrl.RewardButton.Interactable);
    }

    [Fact]
    public void A_reached_achievement_lights_the_badge_pays_gems_once_and_moves_behind_the_open_ones()
    {
        // The achievement type doubles as the index into achieveList, the player's records and the
        // slot list.
        var a = (int)AchieveData.AchieveType.Gold;
        var p = _f.Gm.GetPlayerAchive(a);
        p.isAchievementUnlocked = true;
        p.CurrentCount = _f.Gm.achieveList[a].TargetCounts[0];
        _f.Ui.AchievePanelUpdate();
        Assert.True(_f.Ui.AchievePopUp.ActiveSelf);
        _f.Click("MainPanel/AchieveButton");
        var slot = _f.Ui.AchieveSlotList[a];
        Assert.True(slot.RewardButton_Button.Interactable);
        var gems = _f.Info.Dia;
        var points = _f.Gm.GetPlayerArchiveRewardProcess();
        // Presses the button object itself, not through the pointer, so it does not matter where
        // the row lies in the scroll area.
        slot.RewardButton_Button.Press();
        Assert.Equal(gems + _f.Gm.achieveList[a].reward, _f.Info.Dia);
        Assert.Equal(points + _f.Gm.achieveList[a].ProcessAmount, _f.Gm.GetPlayerArchiveRewardProcess());
        Assert.Equal(1, p.CycleCount);
        Assert.False(slot.RewardButton_Button.Interactable);
        _f.Ui.AchieveRewardButton(a); // a second claim of the same goal pays nothing
        Assert.Equal(1, p.CycleCount);
        // Inactive achievements sit after every active one in the list's layout order.
        var order = _f.Ui.AchieveSlotList.OrderBy(s => s.Transform.GetSiblingIndex()).Take(_f.Gm.achieveList.Count).ToList();
        // FindIndex gives -1 when every slot is active, and then there is nothing to check.
        // Otherwise all slots from that position on must be inactive: active, inactive, active
        // would fail.
        var firstInactive = order.FindIndex(s => !s.ActiveState);
        Assert.True(firstInactive < 0 || order.Skip(firstInactive).All(s => !s.ActiveState));
    }

    /// <summary>
    /// The points fill a bar of 100. At 29 no ticket is open, at 60 the first two are, and at 100
    /// all three; 60 points give a fill of 0.6.
    /// </summary>
    [Theory]
    [InlineData(60, true, true, false)]
    [InlineData(29, false, false, false)]
    [InlineData(100, true, true, true)]
    public void The_archive_tickets_follow_the_points_and_a_claim_adds_its_chest(int points, bool t0, bool t1, bool t2)
    {
        _f.Info.playerArchiveProcess.CurrentProcess = points;
        _f.Ui.AchievePanelOpen();
        var bar = _f.Ui.archiveProRewardCtrl;
        Assert.Equal(points / 100f, bar.ProcessBar.FillAmount, 3);
        Assert.Equal(new[] { t0, t1, t2 }, bar.processBoxList.Select(b => b.thisButton.Interactable));
        if (!t0) return;
        var silver = _f.Info.BoxCounts[0];
        _f.Click("AchievePanel/ProcessRewardPanel/RewardButtonGrid/Ticket (0)");
        Assert.Equal(silver + 1, _f.Info.BoxCounts[0]);
        Assert.Equal(ArchiveProcessBoxCtrl.ArchiveProcessRewardState.Check, bar.processBoxList[0].thisState);
        Assert.True(_f.Ui.BoxButton.Interactable);
    }

    [Fact]
    public void The_sound_switches_mute_the_sound_manager_and_are_saved_each_time()
    {
        var sm = SoundManager.instance!;
        _f.Click("MainPanel/SettingButton");
        Assert.True(_f.Ui.SoundOnCheckMask.ActiveSelf);
        Assert.False(_f.Ui.SoundOffCheckMask.ActiveSelf);
        var written = File.GetLastWriteTimeUtc(_f.SavePath);
        File.SetLastWriteTimeUtc(_f.SavePath, written.AddMinutes(-5));
        _f.Click("SettingPanel/Contents/SoundContents/SoundOffButton");
        Assert.True(_f.Info.BGMMute);
        Assert.True(sm.BGMSource!.Mute);
        Assert.True(_f.Ui.SoundOffCheckMask.ActiveSelf);
        Assert.False(_f.Ui.SoundOnCheckMask.ActiveSelf);
        Assert.True(PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.BGMMute);

        _f.Click("SettingPanel/Contents/SoundContents/SfxOffButton");
        Assert.True(_f.Info.SFXMute);
        Assert.True(sm.Main_SFX_Source!.Mute);
        // Passes only while the music is still muted: switching the effects off must leave the
        // music as it was.
        Assert.False(sm.BGMSource.Mute == false);
        Assert.True(PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.SFXMute);

        _f.Click("SettingPanel/Contents/SoundContents/SoundOnButton");
        Assert.False(_f.Info.BGMMute);
        Assert.False(sm.BGMSource.Mute);
        Assert.True(_f.Ui.SoundOnCheckMask.ActiveSelf);
        var saved = PlayerJson.Read(File.ReadAllText(_f.SavePath)).info;
        Assert.False(saved.BGMMute);
        Assert.True(saved.SFXMute);

        // The next visit draws the switches from the record.
        _f.Reenter();
        Assert.True(_f.Ui.SfxOffCheckMask.ActiveSelf);
        Assert.False(_f.Ui.SfxOnCheckMask.ActiveSelf);
    }

    [Fact]
    public void Buying_a_bundle_spends_gems_adds_its_chests_saves_and_is_refused_when_short()
    {
        var offer = ShopBundleData.Normal;
        _f.Info.Dia = offer.Price;
        var before = _f.Info.BoxCounts.ToArray();
        _f.Click("MainPanel/LeftButtonGrid/ShopButton");
        _f.Click("ShopPanel/Bundles/NormalBundle/BuyButton");
        Assert.Equal(0, _f.Info.Dia);
        Assert.Equal(before[0] + 3, _f.Info.BoxCounts[0]);
        Assert.Equal(before[1] + 5, _f.Info.BoxCounts[1]);
        Assert.Equal(before[2], _f.Info.BoxCounts[2]);
        Assert.Equal("Purchase Successful", _f.Ui.WarningText.Content);
        Assert.Equal(0, PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.Dia);
        Assert.True(_f.Ui.BoxButton.Interactable);

        // One gem short. The first bundle added nothing to the third chest count, so before[2] is
        // still the right number to compare with.
        _f.Info.Dia = ShopBundleData.Epic.Price - 1;
        _f.Click("ShopPanel/Bundles/EpicBundle/BuyButton");
        Assert.Equal(ShopBundleData.Epic.Price - 1, _f.Info.Dia);
        Assert.Equal(before[2], _f.Info.BoxCounts[2]);
    }

    [Fact]
    public void Each_kind_of_action_plays_its_own_menu_cue()
    {
        var sm = SoundManager.instance!;
        // Empties the log of sounds played so far; each later call returns only the cues since the
        // one before, so comparing with a one-element array means exactly one cue per action.
        _f.TakeMenuSounds();
        _f.Info.Gold = 10_000;
        _f.Click("MainPanel/LeftButtonGrid/UpgradeButton");
        Assert.Equal(new[] { sm.ButtonClickClip!.Name }, _f.TakeMenuSounds());
        _f.Click(StatSlot0 + "/UpgradeButton");
        Assert.Equal(new[] { sm.UpgradeClip!.Name }, _f.TakeMenuSounds());
        _f.Info.Gold = 0;
        _f.Ui.UpgradeSlotsUpdate(true);
        _f.Click(StatSlot0 + "/UpgradeButton"); // refused: a different, short cue and the banner
        Assert.Equal(new[] { sm.CloseButtonClip!.Name }, _f.TakeMenuSounds());
        _f.Ui.CloseUpgradePanel();
        // Throws away whatever closing the panel played, so it does not mix with the purchase cue.
        _f.TakeMenuSounds();
        _f.Info.Dia = ShopBundleData.Normal.Price;
        _f.Ui.BundlePurchase(ShopBundleData.Normal);
        Assert.Equal(new[] { sm.GemUsingClip!.Name }, _f.TakeMenuSounds());
    }
}
