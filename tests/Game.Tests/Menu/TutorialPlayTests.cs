using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Menu;

/// <summary>
/// A new player's whole tutorial, from a new data folder to its reward, played by pressing where things are on the
/// screen: every press goes through the pointer pipeline and the tutorial's input-blocking overlay.
/// </summary>
public class TutorialPlayTests : IDisposable
{
    readonly MenuFixture _f = new(tutorial: true);
    public void Dispose() => _f.Dispose();

    /// <summary>A press and release where an object is on the screen, whatever lies on top there.</summary>
    void Tap(GameObject go)
    {
        _f.Host.Tick(1 / 60f);
        Assert.True(go.ActiveInHierarchy, $"{go.Transform.GetPath()} is not shown");
        var at = EventSystem.ScreenPositionOf(go)!.Value;
        Input.SetPointer(at, true);
        _f.Host.Tick(1 / 60f);
        Input.SetPointer(at, false);
        _f.Host.Tick(1 / 60f);
    }

    void WaitFor(Func<bool> condition, float seconds, string what)
        => Assert.True(_f.Host.RunUntil(condition, seconds), $"{what} within {seconds} s (scene {_f.Host.Scenes.ActiveSceneName}, step {_f.Info.TutorialIndex})");

    StageUiManager Battle => GameObject.FindObjectOfType<StageUiManager>()!;

    /// <summary>Fights the battle the arrow points at and comes back to the menu through the result panel.</summary>
    void FightAndReturn()
    {
        Tap(Battle.BattleButton_Button!.GameObject);
        WaitFor(() => GameObject.Find("CanvasCom/Canvas/StageClearPanel/BackButton") != null, 240f, "the result panel");
        Assert.Equal("Victory!", GameObject.Find("CanvasCom/Canvas/StageClearPanel/VictoryPanel/Title")!.GetComponent<Text>()!.Content);
        Tap(GameObject.Find("CanvasCom/Canvas/StageClearPanel/BackButton")!);
        WaitFor(() => _f.Host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 5f, "the menu");
    }

    [Fact]
    public void A_new_player_plays_the_whole_tutorial_through_its_overlay_to_the_reward()
    {
        Assert.True(_f.Info.PlayerTutorial);
        _f.Run(1.1f);
        var ui = _f.Ui;
        // Under the dim layer only the lifted battle button answers: the settings button does not open.
        Tap(_f.Obj("MainPanel/SettingButton"));
        Assert.False(_f.Shown("SettingPanel"));
        Tap(ui.BattleButton_bt.GameObject);
        WaitFor(() => Battle != null && Battle.TutorialPanel!.ActiveSelf, 5f, "the battle's tutorial");

        // Step 1: seven recruits, paid for by the tutorial, then the battle.
        _f.Run(1.1f);
        for (var guard = 0; guard < 12 && GameObject.FindObjectOfType<StageManager>()!.PlayersCount < StageUiManager.TutorialRecruitGoal; guard++)
            Tap(Battle.UnitGenerateButton!.GameObject);
        Assert.Equal($"Recruit Wolves ( 7 / 7 )", Battle.TutorialPanel!.Transform.Find("RecruitText")!.GameObject.GetComponent<Text>()!.Content);
        _f.Run(0.2f);
        Assert.True(Battle.TutorialPanel.Transform.Find("BattleArrow")!.GameObject.ActiveSelf);
        FightAndReturn();
        Assert.Equal(2, _f.Info.TutorialIndex);

        // Step 2: the first quest is claimed from under the dim layer, then the arrow points at the battle button.
        _f.Run(1.1f);
        Tap(_f.Ui.questCtrl.RewardButton.GameObject);
        Assert.Equal(3, _f.Info.TutorialIndex);
        Tap(_f.Ui.BattleButton_bt.GameObject);
        WaitFor(() => Battle != null && Battle.TutorialPanel!.ActiveSelf, 5f, "the second battle's tutorial");

        // Step 4: two merges, seven recruits, the battle.
        _f.Run(1.1f);
        Tap(Battle.UnitMergeButton!.GameObject);
        var popUp = GameObject.Find("CanvasCom/Canvas/PopUpPanel/CloseButton");
        if (popUp != null) Tap(popUp); // a new animal found by the merge shows above the tutorial
        Tap(Battle.UnitMergeButton.GameObject);
        popUp = GameObject.Find("CanvasCom/Canvas/PopUpPanel/CloseButton");
        if (popUp != null) Tap(popUp);
        _f.Run(0.1f);
        for (var i = 0; i < StageUiManager.TutorialRecruitGoal; i++) Tap(Battle.UnitGenerateButton!.GameObject);
        _f.Run(0.2f);
        Assert.True(Battle.TutorialPanel!.Transform.Find("BattleArrow")!.GameObject.ActiveSelf);
        FightAndReturn();
        Assert.Equal(5, _f.Info.TutorialIndex);

        // Step 5: the quest if it can be claimed, then the upgrade steps on the overlay's own buttons.
        _f.Run(1.1f);
        ui = _f.Ui;
        if (ui.QuestPanel.Transform.Parent == ui.TutorialPanel.Transform) Tap(ui.questCtrl.RewardButton.GameObject);
        Assert.Equal(6, _f.Info.TutorialIndex);
        Tap(ui.upgradeButton_object);
        Assert.True(_f.Shown("UpgradePanel"));
        var press = ui.TutorialPanel.Transform.Find("StatUpgradeButton")!.GameObject;
        for (var i = 0; i < 10; i++) Tap(press);
        Tap(ui.TutorialPanel.Transform.Find("NextButton")!.GameObject);
        for (var i = 0; i < 5; i++) Tap(press);
        Tap(ui.TutorialPanel.Transform.Find("CloseButton")!.GameObject);
        Assert.False(_f.Shown("UpgradePanel"));
        if (ui.QuestPanel.Transform.Parent == ui.TutorialPanel.Transform) Tap(ui.questCtrl.RewardButton.GameObject);

        // The end: the reward is collected once and the tutorial is over.
        var get = ui.TutorialPanel.Transform.Find("TutorialEndPanel/Contents/GetButton")!.GameObject;
        var gold = _f.Info.Gold;
        var gems = _f.Info.Dia;
        Tap(get);
        Assert.Equal((gold + 1000, gems + 200), (_f.Info.Gold, _f.Info.Dia));
        Assert.False(_f.Info.PlayerTutorial);
        Assert.False(ui.TutorialPanel.ActiveSelf);
        Assert.False(PlayerJson.Read(File.ReadAllText(_f.SavePath)).info.PlayerTutorial || _f.Info.PlayerTutorial);
        // The menu answers again everywhere.
        Tap(_f.Obj("MainPanel/SettingButton"));
        Assert.True(_f.Shown("SettingPanel"));
    }

    [Fact]
    public void The_skip_button_ends_the_tutorial_in_the_menu_and_in_battle()
    {
        _f.Run(1.1f);
        Tap(_f.Ui.BattleButton_bt.GameObject);
        WaitFor(() => Battle != null && Battle.TutorialPanel!.ActiveSelf, 5f, "the battle's tutorial");
        Tap(Battle.TutorialPanel!.Transform.Find(StageUiManager.TutorialSkipButton)!.GameObject);
        _f.Run(0.2f);
        Assert.False(_f.Info.PlayerTutorial);
        Assert.False(Battle.TutorialPanel!.ActiveSelf);
        Assert.Equal("BattleStage_Forest", _f.Host.Scenes.ActiveSceneName);
        // Nothing blocks the bottom bar now: the bench opens.
        Tap(GameObject.Find("CanvasCom/Canvas/MainPanel/BottomPanel/InventroyButton")!);
        _f.Run(0.6f);
        Assert.True(Battle.InvenMode);
    }

    // A record saved at a step the menu does not start (a battle left before it was fought, a visit left halfway
    // through the upgrades) resumes at a step that has something to press.
    [Theory]
    [InlineData(1, 0, "battle")]
    [InlineData(2, 3, "battle")] // the first quest cannot be claimed yet: on to the battle button
    [InlineData(4, 3, "battle")]
    [InlineData(7, 6, "upgrade")]
    public void A_record_saved_mid_tutorial_resumes_at_a_step_with_something_to_press(int saved, int resumed, string lifted)
    {
        _f.Info.TutorialIndex = saved;
        _f.Gm.PlayerSave();
        _f.Gm.PlayerLoad();
        _f.Reenter();
        _f.Run(1.1f);
        var ui = _f.Ui;
        Assert.True(_f.Info.PlayerTutorial);
        Assert.Equal(resumed, _f.Info.TutorialIndex);
        var widget = lifted == "battle" ? ui.BattleButton_bt.GameObject : ui.upgradeButton_object;
        Assert.Same(ui.TutorialPanel.Transform, widget.Transform.Parent);
        Tap(widget);
        if (lifted == "battle") Assert.Equal("BattleStage_Forest", _f.Host.Scenes.ActiveSceneName);
        else Assert.True(_f.Shown("UpgradePanel"));
    }
}
