/*
 * Drives the menu's tutorial overlay from a chosen step and checks which widget it lifts, which
 * step it records and what it pays. Each test first makes the current quest claimable, then calls
 * Start, which rebuilds the menu from the player's record. Buttons are pressed directly rather
 * than through the pointer, so what lies on top of them plays no part here. A lifted widget is
 * recognised by its parent: the tutorial panel while it is lifted, its usual container afterwards.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Menu;

public class MenuTutorialTests : IDisposable
{
    readonly MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The fixture has switched the tutorial off, so it is turned on again here. Both values must
    /// be set before Reenter, because the menu picks its step while it is being built; the run
    /// afterwards gives the step time to appear.
    /// </summary>
    void Start(int index)
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = index;
        _f.Reenter();
        _f.Run(1.1f);
    }

    void FinishQuest()
    {
        var q = _f.Gm.GetCurrentQuest()!;
        // An OnEntry quest is met by setting its count to the goal. Any other sort is met through
        // the first status level, raised by the goal on top of its present value.
        if (q.questSort == (int)QuestData.QuestSort.OnEntry) _f.Info.quest.EntryCount = _f.Gm.GetQuestGoal(q);
        else _f.Info.statLvList[0] += _f.Gm.GetQuestGoal(q);
        _f.Ui.QuestPanelUpdate();
    }

    /// <summary>The tutorial's own button sits over the slot button it presses, so the player taps where the arrow points.</summary>
    static void AssertOver(Button tutorial, Button slot)
    {
        var a = tutorial.GameObject.RectTransform.WorldCenter;
        var b = slot.GameObject.RectTransform.WorldCenter;
        Assert.True(Vector3.Distance(a, b) < 20f, $"tutorial button at {a}, slot button at {b}");
    }

    /// <summary>
    /// Looked up on each use, since Reenter replaces the menu's objects and a kept reference would
    /// go stale.
    /// </summary>
    Transform Tutorial => _f.Ui.TutorialPanel.Transform;
    bool On(string child) => Tutorial.Find(child)!.GameObject.ActiveSelf;

    [Fact]
    public void At_step_two_the_quest_is_lifted_its_claim_points_at_the_battle_button_and_battle_counts_a_step()
    {
        // The quest step lifts the quest once it can be claimed (the first battle's recruits finish it).
        FinishQuest();
        // With a quest that cannot be claimed yet, the menu would resume at step 3 instead of 2.
        Start(2);
        Assert.True(_f.Ui.TutorialPanel.ActiveSelf);
        Assert.Same(Tutorial, _f.Ui.QuestPanel.Transform.Parent);
        Assert.True(On("QuestArrow"));
        Assert.Equal(150 / 255f, _f.Ui.TutorialPanel.GetComponent<Image>()!.Color.A, 3);
        _f.Ui.questCtrl.RewardButton.Press();
        Assert.Equal(3, _f.Info.TutorialIndex);
        Assert.Same(_f.Ui.MainPanel.Transform, _f.Ui.QuestPanel.Transform.Parent);
        Assert.Same(Tutorial, _f.Ui.BattleButton_bt.Transform.Parent);
        Assert.True(On("Arrow"));
        Assert.False(On("QuestArrow"));
        _f.Ui.BattleButton_bt.Press();
        Assert.Equal(4, _f.Info.TutorialIndex);
        // The press advances the index at once; the scene is checked only after a frame has run.
        _f.Host.Tick(1 / 60f);
        Assert.Equal("BattleStage_Forest", _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_upgrade_steps_take_ten_status_presses_then_five_account_presses_and_the_end_pays_once()
    {
        FinishQuest();
        Start(5);
        _f.Info.Gold = 0; // presses without money still count
        _f.Ui.questCtrl.RewardButton.Press();
        Assert.Equal(6, _f.Info.TutorialIndex);
        Assert.Same(Tutorial, _f.Ui.upgradeButton_object.Transform.Parent);
        _f.Ui.upgradeButton_object.GetComponent<Button>()!.Press();
        Assert.True(_f.Ui.UpgradePanel.ActiveSelf);
        Assert.Same(_f.Ui.LeftButtonGRId.Transform, _f.Ui.upgradeButton_object.Transform.Parent);
        Assert.Equal(0, _f.Ui.upgradeButton_object.Transform.GetSiblingIndex());
        var press = Tutorial.Find("StatUpgradeButton")!.GameObject.GetComponent<Button>()!;
        // Lets the newly opened panel lay itself out before positions are compared.
        _f.Host.Tick(1 / 60f);
        AssertOver(press, _f.Ui.StatSlotList[0].UpgradeButton_Button);
        // The presses buy nothing without gold, so the button counts them for the player.
        string Hint() => Tutorial.Find("StatUpgradeButton/" + UIManager.TutorialTapHint + "/Text")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal("Tap 0 / 10", Hint());
        for (var i = 1; i <= 9; i++) press.Press();
        Assert.Equal("Tap 9 / 10", Hint());
        Assert.False(On("NextButton"));
        press.Press();
        Assert.True(On("NextButton"));
        Assert.False(On("StatUpgradeButton"));
        Tutorial.Find("NextButton")!.GameObject.GetComponent<Button>()!.Press();
        Assert.True(_f.Ui.DataStatGrid.ActiveSelf);
        // The counter runs on across both rounds: it stands at 11 when the hint reads 0 / 5, and
        // five more presses bring it to 16.
        Assert.Equal(11, _f.Ui.tuStack8);
        _f.Host.Tick(1 / 60f);
        AssertOver(press, _f.Ui.DataStatSlotList[2].UpgradeButton_Button);
        Assert.Equal("Tap 0 / 5", Hint());
        for (var i = 0; i < 4; i++) press.Press();
        Assert.Equal("Tap 4 / 5", Hint());
        Assert.False(On("CloseButton"));
        press.Press();
        Assert.Equal(16, _f.Ui.tuStack8);
        Assert.True(On("CloseButton"));
        FinishQuest(); // the quest is lifted for the last claim once it can be claimed
        Tutorial.Find("CloseButton")!.GameObject.GetComponent<Button>()!.Press();
        Assert.False(_f.Ui.UpgradePanel.ActiveSelf);
        Assert.Same(Tutorial, _f.Ui.QuestPanel.Transform.Parent);

        _f.Ui.questCtrl.RewardButton.Press();
        Assert.True(On("TutorialEndPanel"));
        Assert.Equal(6, _f.Ui.QuestPanel.Transform.GetSiblingIndex());
        // Read after the quest claim, so that only the end reward is measured.
        var gold = _f.Info.Gold;
        var gems = _f.Info.Dia;
        var get = Tutorial.Find("TutorialEndPanel/Contents/GetButton")!.GameObject.GetComponent<Button>()!;
        get.Press();
        Assert.Equal(gold + 1000, _f.Info.Gold);
        Assert.Equal(gems + 200, _f.Info.Dia);
        Assert.False(_f.Info.PlayerTutorial);
        Assert.False(_f.Ui.TutorialPanel.ActiveSelf);
        // A repeated call must leave the gold unchanged.
        _f.Ui.TutorialEnd();
        Assert.Equal(gold + 1000, _f.Info.Gold);
    }
}
