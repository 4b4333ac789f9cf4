using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;
using Xunit.Abstractions;

namespace Menagerie.Tests.Combat;

/// <summary>
/// A new save played the way a new player plays it, through the real battle scene and its buttons: recruit whatever
/// the gold buys, auto-merge until nothing merges, fight, take the result and go on to the next main stage.
/// </summary>
public class NewPlayerPathTests(ITestOutputHelper output)
{
    const float MaxBattleSeconds = 240f;

    public sealed record StageRun(int Stage, bool Won, int Recruits, int Units, int Strength, long GoldAfter, float Seconds);

    /// <summary>Plays <paramref name="battles"/> battles (retries included) and reports each one.</summary>
    public static List<StageRun> Play(int battles, int seed)
    {
        using var f = new BattleFixture();
        Assert.False(f.Info.PlayerTutorial);
        Assert.Equal(0, f.Info.Gold);
        GameRandom.Seed(seed);
        var runs = new List<StageRun>();
        for (var b = 0; b < battles; b++)
        {
            var stage = f.Info.MainStageData.StageNumber;
            f.Enter(GameManager.GetSceneName(f.Gm.GetStageData(0, stage)), 0);
            const string bottom = "CanvasCom/Canvas/MainPanel/BottomPanel/";
            var recruits = 0;
            while (f.Info.Gold >= f.Gm.GetSpawnGoldCost(f.Info.PlayerSpawnGoldLv))
            {
                var before = f.Grid.FieldUnitList.Count;
                f.Click(bottom + "UnitGenerateButton");
                f.Host.Tick(1 / 60f);
                Assert.Equal(before + 1, f.Grid.FieldUnitList.Count);
                recruits++;
            }
            for (var merged = true; merged;)
            {
                var before = f.Grid.FieldUnitList.Count;
                f.Click(bottom + "AutoMergeButton");
                f.Host.Tick(1 / 60f);
                merged = f.Grid.FieldUnitList.Count < before;
            }
            var units = f.Grid.FieldUnitList.Count;
            // Strength in field mice: a unit of level n took 2^n recruits.
            var strength = f.Grid.FieldUnitList.Sum(u => 1 << u.returnData!.LocalIndex);
            f.Click(bottom + "BattleButton");
            var start = Time.time;
            Assert.True(f.Host.RunUntil(() => f.Stage.Result != null, MaxBattleSeconds, 1 / 30f), $"stage {stage + 1} found no result: started {f.Stage.BattleStarted}, {f.Stage.PlayersCount} v {f.Stage.EnemysCount}, units {units}");
            var seconds = Time.time - start;
            var won = f.Stage.Result == true;
            Assert.True(f.Host.RunUntil(() => GameObject.Find("CanvasCom/Canvas/StageClearPanel/BackButton") != null, 10f));
            f.Click("CanvasCom/Canvas/StageClearPanel/BackButton");
            f.Host.Tick(1 / 60f);
            Assert.Equal(GameManager.MainMenuSceneName, f.Host.Scenes.ActiveSceneName);
            runs.Add(new StageRun(stage + 1, won, recruits, units, strength, f.Info.Gold, seconds));
        }
        return runs;
    }

    [Fact]
    public void A_new_player_wins_the_first_three_stages_and_the_gold_keeps_the_army_growing()
    {
        var runs = Play(4, 11);
        foreach (var r in runs) output.WriteLine(r.ToString());
        Assert.Equal([1, 2, 3, 4], runs.Select(r => r.Stage));
        Assert.All(runs.Take(3), r => Assert.True(r.Won, $"stage {r.Stage} was lost: {r}"));
        // The free recruits only on the first stage; each win pays for at least one more recruit.
        Assert.Equal(3, runs[0].Recruits);
        Assert.All(runs.Skip(1), r => Assert.True(r.Recruits >= 1, $"nothing to recruit before stage {r.Stage}: {r}"));
        Assert.True(runs[3].Strength > runs[2].Strength && runs[2].Strength > runs[1].Strength && runs[1].Strength > runs[0].Strength,
            "the army should grow from stage to stage: " + string.Join(", ", runs.Select(r => r.Strength)));
    }
}

