/*
 * Follows a battle from the enemy layout through targeting, the start, deaths and the result to
 * the rewards. Tests enter a stage through BattleFixture, place units, and start the battle either
 * with the interface's button, which fades first, or with BattleStart on the stage manager.
 * Simulated time then has to pass, because release, the win check and the result panel each come
 * after a wait. ClearEnemies removes foes without paying their drops, so tests use it to force an
 * ending and Die when the gold matters.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

public class StageFlowTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the stage manager through the fixture each time, so it refers to the stage the fixture
    /// currently holds.
    /// </summary>
    StageManager S => _f.Stage;

    [Fact]
    public void The_first_stage_lays_out_its_enemies_facing_the_player()
    {
        _f.Enter();
        Assert.Equal(1, S.EnemysCount);
        Assert.All(S.EnemiesList, e =>
        {
            Assert.True(e.CompareTag(Tags.ENEMY));
            Assert.Equal(Layers.ENEMY, e.GameObject.Layer);
            Assert.Equal(Tags.PLAYER, e.targetCtrl.TargetName);
            // Compared to two decimals, since the angle is worked out from a rotation.
            Assert.Equal(180f, e.Transform.EulerAngles.Y, 2);
            Assert.True(e.BattleReady);
            // An enemy passes whether it has no drag component or a disabled one; either way the
            // player can't pick it up.
            Assert.False(e.GetComponent<DragAndCombine>()?.Enabled ?? false);
            Assert.True(e.UnitUIIndex >= 0);
        });
        // "#1_0" in row 7 of a 10-row block lies at column 6, y = 2.
        var parent = GameObject.Find(GridManager.EnemyGridParentName)!.Transform.Position;
        // Rows are written from the top, so row 7 of 10 becomes y = 9 - 7 = 2. At 1.2 per cell the
        // enemy stands at (7.2, 0, 2.4) from the grid parent; the tolerance covers float rounding.
        Assert.Contains(S.EnemiesList, e => Vector3.Distance(e.Transform.Position, parent + new Vector3(1.2f * 6, 0, 1.2f * 2)) < 1e-3f);
    }

    [Fact]
    public void Targets_are_the_nearest_living_opponent_earlier_on_ties_and_flying_ones_last()
    {
        _f.Enter();
        _f.ClearEnemies();
        var a = S.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(2, 0), Body.UnitTeam.Enemy)!;
        var b = S.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(4, 0), Body.UnitTeam.Enemy)!;
        var c = S.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(3, 5), Body.UnitTeam.Enemy)!;
        // The midpoint lies equally far from a and b, while c is five rows away. The first answer
        // therefore depends only on list order, and a was added first.
        var mid = (a.Transform.Position + b.Transform.Position) / 2f;
        Assert.Same(a, S.ReturnDistanceTargetBody_New(Body.UnitTeam.Player, mid));
        // The team argument is the side that searches, so Player looks through the enemies. Once a
        // flies, b wins the tie; once b is dead, even the distant c on the ground goes before the
        // nearer flying a.
        a.TagLayerCtrl(Tags.FLY);
        Assert.Same(b, S.ReturnDistanceTargetBody_New(Body.UnitTeam.Player, mid));
        b.TagLayerCtrl(Tags.DEATH);
        Assert.Same(c, S.ReturnDistanceTargetBody_New(Body.UnitTeam.Player, mid));
        c.TagLayerCtrl(Tags.FLY);
        Assert.Same(c, S.ReturnDistanceTargetBody_New(Body.UnitTeam.Player, mid)); // last flying one in list order
        // Taking both remaining candidates out of the stage's lists leaves only the dead b, which
        // doesn't count as a target.
        S.BatchBodyCtrl(a, true);
        S.BatchBodyCtrl(c, true);
        Assert.Null(S.ReturnDistanceTargetBody_New(Body.UnitTeam.Player, mid));
        Assert.Null(S.ReturnDistanceTargetBody_New(Body.UnitTeam.Enemy, mid)); // no player units
    }

    [Fact]
    public void A_found_target_sets_the_next_state_and_a_dead_target_is_dropped()
    {
        _f.Enter();
        var unit = _f.Place(_f.Animal(0), 5, 5).GetComponent<Body>()!;
        unit.AutoFindTarget();
        Assert.Equal(UnitState.State.Trace, unit.state.unitState);
        Assert.True(unit.state.MovingBool);
        var target = unit.GetTargetBody_a()!;
        Assert.Contains(target, S.EnemiesList);
        target.TagLayerCtrl(Tags.DEATH);
        // This check does more than answer: on a dead target it also clears the target and resets
        // the state, so it has to run before the two assertions below.
        Assert.False(unit.BodyHasAvailbeTarget());
        Assert.Equal(UnitState.State.None, unit.state.unitState);
        Assert.Null(unit.GetTargetBody_a());
    }

    [Fact]
    public void The_battle_releases_every_unit_and_a_win_pays_and_opens_the_result_after_the_waits()
    {
        _f.Enter();
        // A second foe, so the battle goes on after the first one falls.
        S.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(9, 2), Body.UnitTeam.Enemy);
        var unit = _f.Place(_f.Animal(0), 5, 5);
        var stage = S.stageData!;
        var goldBefore = _f.Info.Gold;
        _f.Host.Tick(1 / 60f);
        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/BattleButton");
        // By 0.8 s the fade has given way to the battle: dragging is off, the unit's collider is
        // solid, the player's grid is hidden and the camera has moved to its battle position.
        _f.Run(0.8f);
        Assert.True(S.BattleStarted);
        Assert.False(unit.Enabled);
        Assert.False(unit.GetComponent<Collider>()!.IsTrigger);
        Assert.False(GameObject.Find(GridManager.PlayerGridParentName) != null);
        Assert.Equal(StageUiManager.StageUiType.Batte, _f.Ui.stageUiType);
        BoardGridTests.AssertNear(GameObject.Find("CameraPosList/Battle")!.Transform.Position, Camera.main!.Transform.Position);
        // Units are let go slightly after BattleStarted is set, so this check needs a little more
        // time than the ones above.
        _f.Run(0.05f);
        Assert.All(S.GetAllCharacters(), b => Assert.False(b.BattleReady));

        // One enemy falls: its drop is counted and floats up as a gold text.
        var enemy = S.EnemiesList[0];
        enemy.stat.Hp = 0;
        enemy.Die();
        Assert.True(enemy.CompareTag(Tags.DEATH));
        // One enemy came with the stage and one was added, so a single death leaves 1 and the
        // battle goes on.
        Assert.Equal(1, S.EnemysCount);
        Assert.Equal(stage.DropGold, S.DropGoldTotal);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(stage.DropGold.ToString(), _f.Ui.CurrentGoldText!.Content);
        var loot = GameObject.FindObjectOfType<LootTextCtrl>()!;
        Assert.Equal("+" + stage.DropGold, loot.GoldText!.Content);

        _f.ClearEnemies();
        // The end is found at a check about 0.51 s apart and acted on 0.5 s later, so 1.1 s is
        // just enough.
        Assert.True(_f.Host.RunUntil(() => S.Result != null, 1.1f));
        Assert.True(S.Result);
        Assert.Equal(1, _f.Info.MainStageData.StageNumber);
        // The second enemy was cleared, not killed, so one drop and the stage's gold reward are
        // paid.
        Assert.Equal(goldBefore + stage.DropGold + stage.IntRewards[0], _f.Info.Gold);
        var clear = GameObject.FindIncludingInactive("CanvasCom/Canvas/StageClearPanel")!;
        // The panel is still closed 3 s after the result and open by 3.2 s. It was looked up
        // including inactive objects because it starts hidden.
        _f.Run(3f);
        Assert.False(clear.ActiveSelf);
        _f.Run(0.2f);
        Assert.True(clear.ActiveSelf);
        Assert.True(clear.Transform.Find("VictoryPanel")!.GameObject.ActiveSelf);
        Assert.False(clear.Transform.Find("DefeatPanel")!.GameObject.ActiveSelf);
        // The first slot adds the drops and the stage reward into one amount, matching what was
        // paid into the save.
        var goldSlot = clear.Transform.Find("RewardGrid")!.GetChild(0).GameObject;
        Assert.True(goldSlot.ActiveSelf);
        Assert.Equal($"x {stage.DropGold + stage.IntRewards[0]}", goldSlot.GetComponentInChildren<Text>()!.Content);

        _f.Click("CanvasCom/Canvas/StageClearPanel/BackButton");
        _f.Host.Tick(1 / 60f);
        Assert.Equal(GameManager.MainMenuSceneName, _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_empty_player_side_is_a_defeat_even_when_the_enemies_are_gone_too_and_the_gold_is_still_paid()
    {
        _f.Enter();
        var unit = _f.Place(_f.Animal(0), 5, 5).GetComponent<Body>()!;
        // The boost doubles each drop, so one enemy's death adds 2 * DropGold.
        S.checkGoldBoostAd = true;
        _f.Ui.BattleStartButton();
        _f.Run(0.8f);
        S.EnemiesList[0].Die();
        Assert.Equal(2 * S.stageData!.DropGold, S.DropGoldTotal);
        // Both sides are empty before the next check, which must then decide for defeat. Only the
        // collected drops are paid; the stage reward is withheld and the stage number stays at 0.
        unit.Die();
        _f.ClearEnemies();
        Assert.True(_f.Host.RunUntil(() => S.Result != null, 1f));
        Assert.False(S.Result);
        Assert.Equal(2 * S.stageData.DropGold, _f.Info.Gold);
        Assert.Equal(0, _f.Info.MainStageData.StageNumber);
        Assert.Contains(GameObject.FindObjectsOfType<KillFeedTextCtrl>(), l => l.thisText!.Content.EndsWith("fainted") && l.thisText.Color == KillFeedTextCtrl.PlayerDieColor);
        Assert.Contains(GameObject.FindObjectsOfType<KillFeedTextCtrl>(), l => l.thisText!.Content.EndsWith("defeated") && l.thisText.Color == KillFeedTextCtrl.EnemyDieColor);
    }

    [Fact]
    public void A_stage_of_only_buildings_is_won_at_the_first_check()
    {
        _f.Enter();
        _f.Place(_f.Animal(0), 5, 5);
        _f.ClearEnemies();
        S.UnitInstantiate_Stage_Build(_f.Gm.BuildingList[1], new Vector2Int(3, 3));
        // Buildings stand on the enemy side but aren't counted as enemies, so this battle has
        // nothing left to beat when it starts.
        Assert.Equal(0, S.EnemysCount);
        var t0 = Time.time;
        S.BattleStart();
        Assert.True(_f.Host.RunUntil(() => S.Result != null, 2f));
        // Found at the first check, 0.51 s after the start, and acted on 0.5 s after that check.
        Assert.InRange(Time.time - t0, 1.0f, 1.06f);
        Assert.True(S.Result);
    }

    [Fact]
    public void An_epic_stage_won_clears_without_paying_stage_rewards()
    {
        _f.Info.EpicStageData.StageNumber = 0;
        _f.Enter("BattleStage_EpicStage", (int)GameManager.GridType.EpicGrid);
        Assert.Equal("Battle", _f.Ui.BattleButtonStageTitle!.Content);
        var stage = S.stageData!;
        Assert.Equal((int)GameManager.GridType.EpicGrid, stage.gridType);
        _f.Place(_f.Animal(0), 5, 5);
        _f.ClearEnemies();
        S.BattleStart();
        Assert.True(_f.Host.RunUntil(() => S.Result != null, 2f));
        // No enemy died here, so there are no drops either, and any gold or Dia would have to come
        // from the stage rewards. The win is recorded in isClear at the stage's index instead.
        Assert.Equal(0, _f.Info.Gold);
        Assert.Equal(0, _f.Info.Dia);
        Assert.True(_f.Info.EpicStageData.isClear[0]);
    }

    [Fact]
    public void A_second_press_of_the_battle_button_during_the_fade_changes_nothing()
    {
        _f.Info.PlayerTutorial = true;
        _f.Info.TutorialIndex = 1;
        _f.Enter();
        _f.Place(_f.Animal(0), 5, 5);
        // Presses fall at 0, 0.2 and 0.8 s: before the fade, during it, and once the battle has
        // begun. Only the first may count, so the tutorial goes from 1 to 2 and the scene is
        // loaded once.
        _f.Ui.BattleStartButton();
        _f.Run(0.2f);
        _f.Ui.BattleStartButton();
        _f.Run(0.6f);
        _f.Ui.BattleStartButton();
        _f.Run(0.6f);
        Assert.Equal(2, _f.Info.TutorialIndex);
        Assert.True(S.BattleStarted);
        Assert.Equal(1, Log.Lines.Count(l => l.Text == "Scene loaded: BattleStage_Forest"));
        Assert.False(_f.Ui.fadePanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_battle_button_does_nothing_without_player_units()
    {
        _f.Enter();
        _f.Ui.BattleStartButton();
        // Well beyond the 0.8 s in which a battle with units has started, so a late start would
        // show up too.
        _f.Run(1.5f);
        Assert.False(S.BattleStarted);
        Assert.Equal(StageUiManager.StageUiType.Main, _f.Ui.stageUiType);
    }

    /// <summary>
    /// Maps 0 to 3 put the stage number after a name. Map 4, the epic grid's case, gives plain
    /// "Battle" and drops the number.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Stage 1")]
    [InlineData(0, 3, "Stage 3")]
    [InlineData(1, 1, "Canyon 1")]
    [InlineData(2, 4, "Jungle 4")]
    [InlineData(3, 2, "Savanna 2")]
    [InlineData(4, 9, "Battle")]
    public void The_battle_button_names_the_map_and_stage(int grid, int n, string title)
        => Assert.Equal(title, StageUiManager.BattleTitle(grid, n));
}
