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

    /// <summary>No unit, however hard it is thrown, gets higher than this.</summary>
    const float MaxHeight = 20f;

    static (bool? won, float seconds, int players, int enemies, float top, string scene) Fight(int grid, int stage, int seed, int[]? levels = null)
    {
        using var f = new BattleFixture();
        f.Gm.GetPlayerStagaeData(grid).StageNumber = stage;
        var data = f.Gm.GetStageData(grid, stage);
        var scene = GameManager.GetSceneName(data);
        f.Enter(scene, grid);
        if (levels == null)
            foreach (var (level, row, col) in Board) f.Place(f.Animal(level), row, col);
        else
            foreach (var level in levels) PlaceAnywhere(f, f.Animal(level));
        GameRandom.Seed(seed);
        f.Host.Tick(1 / 30f);
        var start = Time.time;
        f.Stage.BattleStart();
        var units = f.Stage.PlayersList.Concat(f.Stage.EnemiesList).ToArray();
        var top = 0f;
        f.Host.RunUntil(() =>
        {
            foreach (var u in units) top = MathF.Max(top, u.Transform.Position.Y);
            return f.Stage.Result != null;
        }, MaxBattleSeconds, 1 / 30f);
        return (f.Stage.Result, Time.time - start, f.Stage.PlayersCount, f.Stage.EnemysCount, top, scene);
    }

    /// <summary>Puts a unit on the first free place from the front row, as a player filling the board would.</summary>
    static void PlaceAnywhere(BattleFixture f, UnitData unit)
    {
        var g = f.Grid;
        for (var r = g.Grid.GetLength(0) - 1; r >= 0; r--)
            for (var c = 0; c < g.Grid.GetLength(1); c++)
                if (g.PlaceObjectInGrid_Load(unit, new Vector2Int(r, c))) return;
        Assert.Fail($"no room left for {unit}");
    }

    /// <summary>
    /// The fixed board above is weak for the later maps and loses there; the animals a player would have merged by
    /// the time a map opens must be able to win its first stages.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 14, 13, 13, 12, 12, 11, 11, 10, 10, 9 })]
    [InlineData(2, new[] { 15, 14, 14, 13, 13, 12, 12, 11, 11, 10 })]
    [InlineData(3, new[] { 17, 16, 16, 15, 15, 14, 14, 13, 13, 12 })]
    [InlineData(4, new[] { 19, 19, 18, 18, 17, 17, 16, 16, 15, 15 })]
    public void A_board_of_the_animals_a_player_has_by_then_wins_the_first_stage_of_each_later_map(int grid, int[] levels)
    {
        var r = Fight(grid, 0, 1000, levels);
        output.WriteLine($"grid {grid} stage 0 with [{string.Join(", ", levels)}]: {r.won} after {r.seconds:0.0} s ({r.players} v {r.enemies})");
        Assert.True(r.won == true, $"grid {grid}: {(r.won == false ? "defeat" : "no result")} after {r.seconds:0.0} s ({r.players} v {r.enemies})");
    }

    /// <summary>Main map (forest, village, city and military base stages), canyon, jungle, safari, epic.</summary>
    public static TheoryData<int> Grids => new() { 0, 1, 2, 3, 4 };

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
        var scenes = new HashSet<string>();
        for (var stage = 0; stage < count; stage++)
        {
            var r = Fight(grid, stage, 1000 + stage);
            output.WriteLine($"grid {grid} stage {stage} {r.scene}: {(r.won == true ? "victory" : r.won == false ? "defeat" : "none")} after {r.seconds:0.0} s ({r.players} v {r.enemies}), highest {r.top:0.0}");
            Assert.True(r.won != null, $"grid {grid} stage {stage} found no result within {MaxBattleSeconds} s ({r.players} players, {r.enemies} enemies left)");
            Assert.True(r.top < MaxHeight, $"grid {grid} stage {stage}: a unit rose to {r.top}");
            scenes.Add(r.scene);
            if (r.won == true) wins++;
            if (stage == 0 || stage == count - 1)
            {
                var again = Fight(grid, stage, 1000 + stage);
                Assert.Equal((r.won, r.players, r.enemies), (again.won, again.players, again.enemies));
                Assert.Equal(r.seconds, again.seconds, 3);
            }
        }
        output.WriteLine($"{wins} of {count} won in {clock.Elapsed.TotalSeconds:0.0} s wall");
        // The main map runs through four regions, each with its own battlefield.
        if (grid == 0)
            Assert.Equal(["BattleStage_City", "BattleStage_Forest", "BattleStage_MilitaryBase", "BattleStage_Viliage"], scenes.Order().ToArray());
    }
}
