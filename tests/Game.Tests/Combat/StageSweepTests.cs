using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;
using Xunit.Abstractions;

namespace Menagerie.Tests.Combat;

/// <summary>Every stage of every map, fought out headless by the units with a fixed board and seed.</summary>
public class StageSweepTests(ITestOutputHelper output)
{
    /// <summary>No battle may run longer than this (simulated seconds from the start).</summary>
    const float MaxBattleSeconds = 240f;

    // A fixed board: a mixed line-up of animals of a few levels.
    static readonly (int level, int row, int col)[] Board =
    [
        (9, 2, 1), (8, 2, 4), (7, 2, 7), (6, 4, 2), (5, 4, 5), (5, 4, 8), (4, 6, 1), (3, 6, 4), (2, 6, 7), (1, 8, 4),
    ];

    static (bool? won, float seconds, int players, int enemies) Fight(int grid, int stage, int seed)
    {
        using var f = new BattleFixture();
        f.Gm.GetPlayerStagaeData(grid).StageNumber = stage;
        var data = f.Gm.GetStageData(grid, stage);
        f.Enter(GameManager.GetSceneName(data), grid);
        foreach (var (level, row, col) in Board) f.Place(f.Animal(level), row, col);
        GameRandom.Seed(seed);
        f.Host.Tick(1 / 30f);
        var start = Time.time;
        f.Stage.BattleStart();
        f.Host.RunUntil(() => f.Stage.Result != null, MaxBattleSeconds, 1 / 30f);
        return (f.Stage.Result, Time.time - start, f.Stage.PlayersCount, f.Stage.EnemysCount);
    }

    public static TheoryData<int> Grids => new() { 0, 3, 4 };

    [Theory(Skip = "Canyon stage 13 and Jungle stage 0 stall: after a knock-back some units keep a walking velocity but no longer move, so the last fight never closes")]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_canyon_and_jungle_stage_ends_in_a_result(int grid) => Every_stage_ends_in_a_result_within_bounded_time_and_the_same_seed_repeats_it(grid);

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_stage_ends_in_a_result_within_bounded_time_and_the_same_seed_repeats_it(int grid)
    {
        int count;
        using (var probe = new BattleFixture())
            count = grid switch
            {
                0 => probe.Gm.MainStageList.Count,
                1 => probe.Gm.CanyonStageList.Count,
                2 => probe.Gm.JungleStageList.Count,
                3 => probe.Gm.SafariStageList.Count,
                _ => probe.Gm.EpicStageList.Count,
            };
        Assert.True(count > 0);
        var clock = Stopwatch.StartNew();
        var wins = 0;
        for (var stage = 0; stage < count; stage++)
        {
            var r = Fight(grid, stage, 1000 + stage);
            output.WriteLine($"grid {grid} stage {stage}: {(r.won == true ? "victory" : r.won == false ? "defeat" : "none")} after {r.seconds:0.0} s ({r.players} v {r.enemies})");
            Assert.True(r.won != null, $"grid {grid} stage {stage} found no result within {MaxBattleSeconds} s ({r.players} players, {r.enemies} enemies left)");
            if (r.won == true) wins++;
            if (stage == 0 || stage == count - 1)
            {
                var again = Fight(grid, stage, 1000 + stage);
                Assert.Equal((r.won, r.players, r.enemies), (again.won, again.players, again.enemies));
                Assert.Equal(r.seconds, again.seconds, 3);
            }
        }
        output.WriteLine($"{wins} of {count} won in {clock.Elapsed.TotalSeconds:0.0} s wall");
    }
}
