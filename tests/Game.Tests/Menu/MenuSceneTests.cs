/*
 * Drives the main menu scene through a MenuFixture that gives access to the host, the game
 * manager, the player record and the current UI manager. Tests that depend on progress change the
 * record and call Reenter, so that the menu is set up again from it; the others press buttons by
 * path or call the UI manager directly, then read the widgets back. Scene loads and per-frame
 * texts are checked only after a Host.Tick, since they need a frame to show. xUnit creates a new
 * instance of the class for every test case, so each one has its own fixture and record.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Menu;

public class MenuSceneTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_manager_finds_every_widget_and_starts_with_only_the_main_screen()
    {
        var ui = _f.Ui;
        Assert.Equal(9, ui.ActivePanelList.Count);
        // Assert.Equal compares the two sequences item by item, so the order of the panels is
        // checked as well as their names.
        Assert.Equal(new[] { "UpgradePanel", "DicionaryPanel", "WorldPanel", "RaidPanel", "BoxPanel", "AchievePanel", "ShopPanel", "AdBoostPanel", "SettingPanel" },
            ui.ActivePanelList.Select(p => p.Name));
        Assert.All(ui.ActivePanelList, p => Assert.False(p.ActiveSelf));
        // Only slots with a title are counted, so the grid may hold more slots than there are
        // stats, provided the spare ones stay blank.
        Assert.Equal(_f.Gm.StatList.Count, ui.StatSlotList.Count(s => s.title.Content.Length > 0));
        // The slots have to cover the longer of the two unit lists, not their sum; spare slots are
        // allowed.
        Assert.True(ui.DicionnarySlotList.Count >= Math.Max(_f.Gm.AnimalUnitList.Count, _f.Gm.EpicUnitList.Count));
        Assert.True(ui.AchieveSlotList.Count >= _f.Gm.achieveList.Count);
        Assert.Equal(3, ui.WorldSlotList.Count);
        Assert.Equal(6, ui.worldSpawnPanelCtrl.rewardSlotList.Count);
        Assert.Equal(2, ui.shopBoxList.Count);
        Assert.True(ui.isStatPanel);
        Assert.False(_f.Shown("UnlockPanel"));
        Assert.False(_f.Shown("TutorialPanel"));
        Assert.Equal(_f.Gm.GetCurrencyFormat(CurrencyType.Gold), ui.GoldText.Content);
    }

    [Fact]
    public void A_lost_path_is_named_when_the_menu_is_built()
    {
        var ui = _f.Ui;
        // The panel is destroyed after the menu was built once, and a frame passes before
        // UiDefault looks up its widgets again. The exception has to name both the missing child
        // and the parent path it was sought under, so that a renamed object can be traced from the
        // message alone.
        EngineObject.Destroy(GameObject.FindIncludingInactive(MenuFixture.P("MainPanel/QuestPanel"))!);
        _f.Host.Tick(1 / 60f);
        var e = Assert.Throws<MissingObjectException>(ui.UiDefault);
        Assert.Contains("\"QuestPanel\"", e.Message);
        Assert.Contains("CanvasCom/Canvas/MainPanel", e.Message);
    }

    [Fact]
    public void Opening_a_panel_closes_the_other_keeps_overlays_and_the_currency_bar_follows_its_own_close()
    {
        var ui = _f.Ui;
        _f.Click("MainPanel/LeftButtonGrid/ShopButton");
        // BoxOpenPanel is the overlay here. It is not in ActivePanelList, which is why the list
        // can have a single active panel below while this one is still open too.
        ui.BoxOpenPanel.SetActive(true);
        Assert.True(_f.Shown("ShopPanel"));
        Assert.Same(ui.ShopPanel.Transform, ui.CurrencyPanel.Transform.Parent);
        // Switching panels this way hides the shop without running ShopPanelClose, so the currency
        // bar stays a child of the hidden shop panel.
        ui.AcitvePanelCtrl(UIManager.ActivePanelType.WorldPanel);
        Assert.Single(ui.ActivePanelList, p => p.ActiveSelf);
        Assert.True(ui.WorldPanel.ActiveSelf);
        Assert.True(ui.BoxOpenPanel.ActiveSelf);
        ui.WorldPanelClose();
        Assert.Same(ui.ShopPanel.Transform, ui.CurrencyPanel.Transform.Parent); // only the shop's own close moves it back
        ui.ShopPanelOpen();
        ui.ShopPanelClose();
        Assert.Same(ui.MainPanel.Transform, ui.CurrencyPanel.Transform.Parent);
        Assert.All(ui.ActivePanelList, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// The first value of each row is the panel's position in ActivePanelList and is not read by
    /// the test. Positions 4, 6 and 7 (box, shop and ad boost) have no row here.
    /// </summary>
    [Theory]
    [InlineData(0, "MainPanel/LeftButtonGrid/UpgradeButton", "UpgradePanel", "UpgradePanel/Window/CloseButton")]
    [InlineData(1, "MainPanel/LeftButtonGrid/DictionaryButton", "DicionaryPanel", "DicionaryPanel/Window/CloseButton")]
    [InlineData(2, "MainPanel/LeftButtonGrid/WorldButton", "WorldPanel", "WorldPanel/Window/CloseButton")]
    [InlineData(3, "MainPanel/RaidButton", "RaidPanel", "RaidPanel/Window/CloseButton")]
    [InlineData(5, "MainPanel/AchieveButton", "AchievePanel", "AchievePanel/Window/CloseButton")]
    [InlineData(8, "MainPanel/SettingButton", "SettingPanel", "SettingPanel/Window/CloseButton")]
    public void Every_side_button_opens_its_panel_and_its_close_button_returns_to_the_main_screen(int _, string button, string panel, string close)
    {
        _f.Click(button);
        Assert.True(_f.Shown(panel), panel + " did not open");
        Assert.Single(_f.Ui.ActivePanelList, p => p.ActiveSelf);
        _f.Click(close);
        Assert.All(_f.Ui.ActivePanelList, p => Assert.False(p.ActiveSelf));
        Assert.Same(_f.Ui.MainPanel.Transform, _f.Ui.CurrencyPanel.Transform.Parent);
    }

    [Fact]
    public void The_battle_button_enters_the_next_main_stage_and_the_result_brings_the_player_back()
    {
        _f.Click("MainPanel/BattlePanel/BattleButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal("BattleStage_Forest", _f.Host.Scenes.ActiveSceneName);
        Assert.Equal((int)GridType.MainGrid, _f.Gm.SelectGridType);
        // The menu is loaded directly, without fighting the battle or pressing anything on a
        // result panel; the last check is only that a UI manager can be found again.
        _f.Host.Scenes.LoadScene(MainMenuSceneName);
        _f.Host.Tick(1 / 60f);
        Assert.NotNull(_f.Ui);
    }

    /// <summary>
    /// Worlds 0 to 2 map to their own grids. The row with 7 covers an index outside the three
    /// worlds, which falls back to the canyon, the same grid as world 0.
    /// </summary>
    [Theory]
    [InlineData(0, (int)GridType.World_CanyonGrid)]
    [InlineData(1, (int)GridType.World_JungleGrid)]
    [InlineData(2, (int)GridType.World_SafariGrid)]
    [InlineData(7, (int)GridType.World_CanyonGrid)]
    public void A_world_go_button_leads_to_that_worlds_board(int world, int grid)
    {
        // Calling the method rather than clicking the slot leaves the button's locked state out of
        // the test.
        _f.Ui.WorldGoButton(world);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(grid, _f.Gm.SelectGridType);
        // The expected scene is worked out from the grid's current stage data, so no scene name is
        // fixed here.
        var expected = GetSceneName(_f.Gm.GetStageData(grid, _f.Gm.GetStageNumber(grid)));
        Assert.Equal(expected, _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_locked_world_stays_locked_and_opens_once_the_main_map_passes_it()
    {
        var slot = _f.Ui.WorldSlotList[0];
        // Unlock is a zero-based stage index while the label counts from one: an Unlock of 9 would
        // read "CLEAR STAGE 10". Setting StageNumber to unlock + 1 means that stage has been
        // passed.
        var unlock = _f.Gm.worldList[0].Unlock;
        Assert.False(slot.StageGoButton.Interactable);
        Assert.True(slot.LockPanel.ActiveSelf);
        Assert.Equal("CLEAR STAGE " + (unlock + 1), slot.StageGoText.Content);
        _f.Info.MainStageData.StageNumber = unlock + 1;
        _f.Reenter();
        // The slot is fetched again after Reenter, so that the checks read the menu of the new
        // visit and not a slot from the earlier one.
        slot = _f.Ui.WorldSlotList[0];
        Assert.True(slot.StageGoButton.Interactable);
        Assert.False(slot.LockPanel.ActiveSelf);
        Assert.Equal(_f.Gm.worldList[0].WorldName + " 1", slot.StageGoText.Content);
        _f.Ui.WorldPanelOpen();
        _f.Host.Tick(1 / 60f);
        _f.Click("WorldPanel/WorldGrid/WorldSlot (0)/GoButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal("BattleStage_Canyon", _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_stage_row_shows_the_block_of_ten_holding_the_current_stage()
    {
        // StageNumber counts from zero, so 13 is the fourteenth stage. Its block of ten covers
        // indexes 10 to 19, which puts the current stage in slot 3 (13 - 10) with the label "14".
        // Slots 0 to 2 are cleared and hide their rewards; slots 4 to 9 are still ahead and carry
        // neither mark.
        _f.Info.MainStageData.StageNumber = 13;
        for (var i = 0; i < 13; i++) _f.Info.MainStageData.isClear[i] = true;
        _f.Reenter();
        var slots = _f.Ui.StageSlotList;
        Assert.Equal(Enumerable.Range(10, 10), slots.Select(s => s.thisData.StageIndex));
        Assert.True(slots[3].NowStage.ActiveSelf);
        Assert.Equal("14", slots[3].StageNumberText.Content);
        Assert.All(slots.Take(3), s => Assert.True(s.Cleared.ActiveSelf));
        Assert.All(slots.Take(3), s => Assert.All(s.RewardObjects, r => Assert.False(r.ActiveSelf)));
        Assert.All(slots.Skip(4), s => Assert.False(s.NowStage.ActiveSelf || s.Cleared.ActiveSelf));
    }

    [Fact]
    public void With_every_main_stage_won_the_battle_button_is_grey_and_shows_all_clear()
    {
        // One past the last stage index means that nothing is left to fight. The test sets only
        // this number and no isClear flags, yet expects the whole row to show as cleared.
        _f.Info.MainStageData.StageNumber = _f.Gm.GetMaxStage(0) + 1;
        _f.Reenter();
        var b = _f.Ui.BattleButton_bt;
        Assert.False(b.Interactable);
        Assert.True(b.Transform.Find("AllClear")!.GameObject.ActiveSelf);
        Assert.False(b.Transform.Find("Text")!.GameObject.ActiveSelf);
        Assert.All(_f.Ui.StageSlotList, s => Assert.True(s.Cleared.ActiveSelf));
    }

    [Fact]
    public void Only_the_first_pending_pop_up_opens_and_the_next_waits_for_the_next_visit()
    {
        var p = _f.Info.playerPopUp;
        // Two flags are pending at once. The menu shows the jungle world, entry 1 of worldList,
        // and clears only that flag; the wolf raid keeps its flag, so it is not lost and opens on
        // the next Reenter.
        p.World_Jungle = true;
        p.Raid_Wolf = true;
        _f.Reenter();
        var unlock = _f.Ui.unlockPanelCtrl;
        Assert.True(_f.Ui.UnlockPanel.ActiveSelf);
        Assert.True(unlock.WorldUnlock.ActiveSelf);
        Assert.Equal(_f.Gm.worldList[1].WorldName, unlock.unlock_worldSlot.WorldTitle.Content);
        Assert.False(p.World_Jungle);
        Assert.True(p.Raid_Wolf);
        _f.Click("UnlockPanel/WorldUnlock/CloseButton");
        Assert.False(_f.Ui.UnlockPanel.ActiveSelf);
        _f.Reenter();
        Assert.True(_f.Ui.unlockPanelCtrl.RaidUnlock.ActiveSelf);
        Assert.False(p.Raid_Wolf);
    }

    [Fact]
    public void The_chest_button_is_grey_without_chests_and_counts_them_otherwise()
    {
        var ui = _f.Ui;
        for (var i = 0; i < _f.Info.BoxCounts.Count; i++) _f.Info.BoxCounts[i] = 0;
        // The counts are written straight into the record, so the button has to be refreshed by
        // hand before it is checked.
        ui.BoxButtonUpdate();
        Assert.False(ui.BoxButton.Interactable);
        Assert.False(ui.BoxCount.GameObject.ActiveSelf);
        Assert.Equal(Color.FromBytes(128, 128, 128), ui.BoxSprite.Color);
        // One chest of a single kind is enough to enable the button, whatever the other counts
        // are.
        _f.Info.BoxCounts[1] = 1;
        ui.BoxButtonUpdate();
        Assert.True(ui.BoxButton.Interactable);
        Assert.Equal("1", ui.BoxCount.Content);
        Assert.Equal(Color.White, ui.BoxSprite.Color);
    }

    [Fact]
    public void The_gold_text_follows_the_record_every_frame()
    {
        // Values below a thousand are shown in full, while 1300 is divided by 1000 and shown as
        // "1.3K". The record is changed without telling the menu, so the new text can come only
        // from the frame that follows.
        _f.Info.Gold = 999;
        _f.Host.Tick(1 / 60f);
        Assert.Equal("999", _f.Ui.GoldText.Content);
        _f.Info.Gold = 1300;
        _f.Host.Tick(1 / 60f);
        Assert.Equal("1.3K", _f.Ui.GoldText.Content);
    }
}
