/*
 * Drives the stage interface by clicking buttons at their scene paths and checking panels, labels
 * and button parents. The tutorial highlights a button by moving it from the bottom panel into the
 * tutorial panel, so the path to click changes with the step. GameObject.Find serves here as a
 * visibility check: a hidden object gives null, and tests that need one look it up including
 * inactive objects or keep a reference from before. The last test joins the pieces into the full
 * loop from menu to battle and back.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>The stage interface through the real scene: tutorial steps, pause and home, the pop-up, the result row, the loop.</summary>
public sealed class StageInterfaceTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both prefixes end in a slash so that an object name can be added directly.
    /// </summary>
    const string Bottom = "CanvasCom/Canvas/MainPanel/BottomPanel/";
    const string Tutorial = "CanvasCom/Canvas/TutorialPanel/";

    /// <summary>
    /// Usable only while the tutorial panel is active, since Find returns nothing for a hidden one.
    /// </summary>
    Image TutorialImage => GameObject.Find("CanvasCom/Canvas/TutorialPanel")!.GetComponent<Image>()!;
    /// <summary>
    /// Gives the direct parent's name, which shows whether a button is lifted into the tutorial or
    /// back in its own panel.
    /// </summary>
    string Parent(Button? b) => b!.Transform.Parent!.GameObject.Name;

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_recruit_steps_dim_the_screen_except_the_second_time(int step, bool dims)
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = step;
        _f.Enter();
        // The dimming comes with a delay: right after entering the image is clear, and 1.1 s later
        // step 1 has dimmed it while step 3 leaves it clear.
        Assert.Equal(0f, TutorialImage.Color.A);
        _f.Run(1.1f);
        Assert.Equal(dims ? StageUiManager.TutorialDim : Color.Clear, TutorialImage.Color);
        Assert.Equal("TutorialPanel", Parent(_f.Ui.UnitGenerateButton));
        Assert.False(_f.Ui.PauseButton!.Interactable);
        // The first recruit press, on the lifted button, lifts the dimming.
        _f.Click(Tutorial + "UnitGenerateButton");
        Assert.Equal(0f, TutorialImage.Color.A);
    }

    [Fact]
    public void The_merge_step_takes_two_merge_presses_then_seven_recruits_then_points_at_battle()
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = 4;
        _f.Enter();
        _f.Info.Gold = 1_000_000;
        // Four equal units make two pairs, enough for exactly two merges: 4, then 3, then 2 units.
        _f.Place(_f.Animal(0), 0, 0);
        _f.Place(_f.Animal(0), 0, 1);
        _f.Place(_f.Animal(0), 2, 0);
        _f.Place(_f.Animal(0), 2, 1);
        _f.Run(1.1f);
        Assert.Equal(StageUiManager.TutorialDim, TutorialImage.Color);
        Assert.NotNull(GameObject.Find(Tutorial + "MergeArrow"));
        Assert.Equal("TutorialPanel", Parent(_f.Ui.UnitMergeButton));

        _f.Click(Tutorial + "AutoMergeButton");
        // The first press brings the pop-up in front of the tutorial, so the new unit's card shows above it.
        var canvas = GameObject.Find("CanvasCom/Canvas")!.Transform;
        // The last child of the canvas is drawn over its siblings, so its position decides whether
        // the card is visible above the tutorial.
        Assert.Equal("PopUpPanel", canvas.GetChild(canvas.ChildCount - 1).GameObject.Name);
        Assert.True(GameObject.Find("CanvasCom/Canvas/PopUpPanel") != null, "the merged unit is new: its card opens");
        _f.Click("CanvasCom/Canvas/PopUpPanel/CloseButton");
        Assert.Null(GameObject.Find("CanvasCom/Canvas/PopUpPanel"));
        // The path still runs through the tutorial panel, because the merge button goes back only
        // after the second press.
        _f.Click(Tutorial + "AutoMergeButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(2, _f.Grid.FieldUnitList.Count);
        // Takes the last part of the Bottom path, "BottomPanel", as the expected parent.
        Assert.Equal(Bottom.TrimEnd('/').Split('/').Last(), Parent(_f.Ui.UnitMergeButton));
        Assert.Null(GameObject.Find(Tutorial + "MergeArrow"));
        Assert.Equal(0f, TutorialImage.Color.A);
        var text = GameObject.Find(Tutorial + "RecruitText")!.GetComponent<Text>()!;
        // The count starts at 0 although two merged units are on the field: it counts recruits
        // made in this step, not units present.
        Assert.Equal("Recruit Wolves ( 0 / 7 )", text.Content);

        // Six presses must not bring up the arrow; the seventh does, and with it the recruit
        // button goes back and the battle button is lifted.
        for (var i = 0; i < 6; i++) _f.Click(Tutorial + "UnitGenerateButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal("Recruit Wolves ( 6 / 7 )", text.Content);
        Assert.Null(GameObject.Find(Tutorial + "BattleArrow"));
        _f.Click(Tutorial + "UnitGenerateButton");
        _f.Host.Tick(1 / 60f);
        Assert.NotNull(GameObject.Find(Tutorial + "BattleArrow"));
        Assert.False(text.GameObject.ActiveSelf);
        Assert.Equal("BottomPanel", Parent(_f.Ui.UnitGenerateButton));
        Assert.Equal("TutorialPanel", Parent(_f.Ui.BattleButton_Button));

        _f.Click(Tutorial + "BattleButton");
        // Pressing battle moves the tutorial from step 4 to 5 and puts away both the lifted button
        // and the panel.
        Assert.Equal(5, _f.Info.TutorialIndex);
        Assert.Equal("BottomPanel", Parent(_f.Ui.BattleButton_Button));
        Assert.False(GameObject.FindIncludingInactive("CanvasCom/Canvas/TutorialPanel")!.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_time_resume_restores_it_and_home_leaves_at_normal_speed()
    {
        _f.Enter();
        _f.Place(_f.Animal(0), 5, 5);
        _f.Click(Bottom + "BattleButton");
        // Lets the fade end and the battle panel with its pause button appear.
        _f.Run(1.5f);
        const string panel = "CanvasCom/Canvas/BattlePanel/";
        _f.Click(panel + "PauseButton");
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(GameObject.Find(panel + "PauseButton"));
        var t = Time.time;
        // A second's worth of frames passes, yet game time stands still at time scale 0.
        _f.Run(1f);
        Assert.Equal(t, Time.time);
        _f.Click(panel + "PausePanel/PlayButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(GameObject.Find(panel + "PauseButton"));
        Assert.Null(GameObject.Find(panel + "PausePanel"));

        // Leaves from a paused battle, the case in which the time scale is 0. It is shared by all
        // scenes, so home has to set it back to 1 or the menu would stay frozen.
        _f.Click(panel + "PauseButton");
        _f.Click(panel + "PausePanel/HomeButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// A loss shows its gold even at 0 and hides the other rewards, though the stage lists them. A
    /// win hides whatever is 0 and adds the stage's gold to the earned gold: 30 + 100 = 130. The
    /// third reward picks a kind of box, not an amount, so a value of 2 still reads "x 1".
    /// </summary>
    public static TheoryData<bool, int, int[], string, string?[]> Rows => new()
    {
        // win, gold earned, IntRewards, unit reward, texts of the five slots (null = hidden)
        { false, 120, [500, 5, 1, 1], "0_3", ["x 120", null, null, null, null] },
        { false, 0, [500, 5, 1, 1], "", ["x 0", null, null, null, null] },
        { true, 0, [0, 0, 2, 0], "", [null, null, "x 1", null, null] },
        { true, 30, [100, 5, 0, 1], "0_3", ["x 130", "x 5", null, "Rank Up", "x 1"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_result_panel_shows_only_what_the_battle_paid_and_a_loss_always_its_gold(bool win, int gold, int[] rewards, string unit, string?[] texts)
    {
        _f.Enter();
        // The zero appended gives the reward list a fifth entry. The panel is opened directly, so
        // no battle or waiting is involved.
        var stage = new StageData { IntRewards = rewards.Append(0).ToList(), UnitReward = unit };
        _f.Ui.StageClearPanelOpen(win, stage, gold);
        var clear = GameObject.Find("CanvasCom/Canvas/StageClearPanel")!.Transform;
        Assert.Equal(win, clear.Find("VictoryPanel")!.GameObject.ActiveSelf);
        Assert.Equal(!win, clear.Find("DefeatPanel")!.GameObject.ActiveSelf);
        Assert.Null(GameObject.Find("CanvasCom/Canvas/MainPanel"));
        var row = clear.Find("RewardGrid")!;
        for (var i = 0; i < 5; i++)
        {
            var slot = row.GetChild(i).GameObject;
            Assert.Equal(texts[i] != null, slot.ActiveSelf);
            if (texts[i] != null) Assert.Equal(texts[i], slot.GetComponentInChildren<Text>()!.Content);
        }
        // The reward value counts boxes from 1 and the list from 0, so 2 means BoxList[1]. The
        // slot must show that very sprite object.
        if (texts[2] != null)
            Assert.Same(_f.Gm.BoxList[rewards[2] - 1].BoxSprite, row.GetChild(2).Find("Sprite")!.GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_menu_button_enters_the_next_main_stage_and_the_result_leads_back_to_the_menu()
    {
        _f.Host.Scenes.LoadScene(GameManager.MainMenuSceneName);
        _f.Host.Tick(1 / 60f);
        // Round 1 wins the stage with index 0 and round 2 the one with index 1, so the title and
        // the saved stage number both follow the round.
        for (var round = 1; round <= 2; round++)
        {
            _f.Click("CanvasCom/Canvas/MainPanel/BattlePanel/BattleButton");
            _f.Host.Tick(1 / 60f);
            Assert.Equal("BattleStage_Forest", _f.Host.Scenes.ActiveSceneName);
            Assert.Equal($"Stage {round}", _f.Ui.BattleButtonStageTitle!.Content);
            if (round == 1) _f.Click(Bottom + "UnitGenerateButton");
            Assert.NotEmpty(_f.Grid.FieldUnitList); // the board comes back from the save in the second round
            _f.Click(Bottom + "BattleButton");
            _f.Run(0.8f);
            _f.ClearEnemies();
            // The result takes about 1 s and its panel a little over 3 s more, which fits within 5
            // s.
            Assert.True(_f.Host.RunUntil(() => GameObject.Find("CanvasCom/Canvas/StageClearPanel/BackButton") != null, 5f));
            _f.Click("CanvasCom/Canvas/StageClearPanel/BackButton");
            _f.Host.Tick(1 / 60f);
            Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
            Assert.Equal(round, _f.Info.MainStageData.StageNumber);
        }

        // A stage on another map takes the player to that map's scene.
        var next = Enumerable.Range(0, 200).First(i => _f.Gm.GetStageData(0, i) is { WorldIndex: 1 });
        _f.Info.MainStageData.StageNumber = next;
        _f.Click("CanvasCom/Canvas/MainPanel/BattlePanel/BattleButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal("BattleStage_Viliage", _f.Host.Scenes.ActiveSceneName);
        // The saved number is a zero-based index, so the title shows one more.
        Assert.Equal($"Stage {next + 1}", _f.Ui.BattleButtonStageTitle!.Content);
    }
}
