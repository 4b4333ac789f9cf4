using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;
using Xunit.Abstractions;

namespace Menagerie.Tests.Combat;

/// <summary>
/// Every stage of every map, and random boards, fought out headless by the units with a fixed seed. The sweeps of
/// the longer maps run in classes of their own (<see cref="MainMapSweepTests"/> …) so that they run side by side.
/// </summary>
[Trait("Category", "Slow")]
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

    /// <summary>A unit standing on its feet stands on the ground, upright (no more than rounding off either).</summary>
    const float StandingHeight = 0.05f, StandingTiltDegrees = 1f;

    /// <summary>What a battle did, watched frame by frame.</summary>
    public sealed record Outcome(bool? Won, float Seconds, int Players, int Enemies, float Top, string Scene, int SolverFailures, List<string> Faults, string Camera)
    {
        public string Text => $"{(Won == true ? "victory" : Won == false ? "defeat" : "none")} after {Seconds:0.0} s ({Players} v {Enemies}), highest {Top:0.0}, solver failures {SolverFailures}; {Camera}";
    }

    /// <summary>
    /// Fights a stage with the fixed board (or the given animals placed from the front row) and watches every unit
    /// every frame: positions and velocities stay numbers, living units stay on the field, a unit on its feet stands
    /// upright on the ground, nobody flies off or sinks through the ground; and the battle camera keeps the fight in
    /// view at a readable size.
    /// </summary>
    internal static Outcome Fight(int grid, int stage, int seed, int[]? levels = null)
    {
        using var f = new BattleFixture(540, 960);
        f.Gm.GetPlayerStagaeData(grid).StageNumber = stage;
        var data = f.Gm.GetStageData(grid, stage);
        var scene = GameManager.GetSceneName(data);
        f.Enter(scene, grid);
        if (levels == null)
            foreach (var (level, row, col) in Board) f.Place(f.Animal(level), row, col);
        else
            foreach (var level in levels) f.PlaceAnywhere(f.Animal(level));
        GameRandom.Seed(seed);
        f.Host.Tick(1 / 30f);
        var start = Time.time;
        var camera = SweepCameraWatch.Begin(f);
        f.Stage.BattleStart();
        var units = f.Stage.PlayersList.Concat(f.Stage.EnemiesList).ToArray();
        var rescues = Physics.NonFiniteRescues;
        var top = 0f;
        var faults = new List<string>();
        var wasOutside = new HashSet<Body>();
        void Fault(string what)
        {
            if (faults.Count < 5) faults.Add($"{Time.time - start:0.00} s: {what}");
        }
        var ended = f.Host.RunUntil(() =>
        {
            camera.Frame();
            foreach (var u in units)
            {
                if (u.IsDestroyed) continue;
                var p = u.Transform.Position;
                var v = u.rigid?.Velocity ?? Vector3.Zero;
                var name = u.unitData.Name;
                if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)) { Fault($"{name} at {p} moving {v}"); continue; }
                top = MathF.Max(top, p.Y);
                if (p.Y < -1f) Fault($"{name} sank through the ground to {p.Y:0.00}");
                // A unit whose health is gone dies in the next frame, in whatever pose the blow left it.
                if (u.CompareTag(Tags.DEATH) || u.stat.Hp <= 0f) continue;
                // A unit moved past the edge (a push, a throw) is put back on it in the next frame; a leap moves its
                // unit after that, every frame, so a leap at a foe on the edge may end each frame a little past it.
                var leaping = u.GetComponent<DashUnitAi>() is { dasherJump: true };
                var beyond = MathF.Max(MathF.Max(Body.MinX - p.X, p.X - Body.MaxX), MathF.Max(Body.MinZ - p.Z, p.Z - Body.MaxZ));
                if (beyond > 1f) Fault($"{name} ({u.state.unitState}) is {beyond:0.00} off the field at {p}");
                else if (beyond > 0.01f && !leaping && !wasOutside.Add(u)) Fault($"{name} ({u.state.unitState}) stayed off the field at {p}");
                if (beyond <= 0.01f) wasOutside.Remove(u);
                if (u.CompareTag(Tags.FLY) || u.state.unitState == UnitState.State.HitCharging || leaping) continue;
                var tilt = Vector3.Dot(u.Transform.Up, Vector3.UnitY);
                if (MathF.Abs(p.Y) > StandingHeight) Fault($"{name} ({u.state.unitState}) stands at height {p.Y:0.000}");
                else if (tilt < MathF.Cos(StandingTiltDegrees * Mathf.Deg2Rad)) Fault($"{name} ({u.state.unitState}) stands tilted {MathF.Acos(Math.Clamp(tilt, -1f, 1f)) * Mathf.Rad2Deg:0.0}°");
            }
            return f.Stage.Result != null;
        }, MaxBattleSeconds, 1 / 30f);
        if (!ended) Fault($"no result within {MaxBattleSeconds} s");
        if (!SweepCameraWatch.KnownGap(grid, stage, levels == null)) faults.AddRange(camera.Faults);
        return new Outcome(f.Stage.Result, Time.time - start, f.Stage.PlayersCount, f.Stage.EnemysCount, top, scene, Physics.NonFiniteRescues - rescues, faults, camera.Text);
    }

    static void AssertSound(Outcome r, string what)
    {
        Assert.True(r.Won != null, $"{what} found no result within {MaxBattleSeconds} s ({r.Players} players, {r.Enemies} enemies left)");
        Assert.True(r.Top < MaxHeight, $"{what}: a unit rose to {r.Top}");
        Assert.True(r.Faults.Count == 0, $"{what}: " + string.Join("; ", r.Faults));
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
        output.WriteLine($"grid {grid} stage 0 with [{string.Join(", ", levels)}]: {r.Text}");
        Assert.True(r.Won == true, $"grid {grid}: {(r.Won == false ? "defeat" : "no result")} after {r.Seconds:0.0} s ({r.Players} v {r.Enemies})");
    }

    /// <summary>Safari and epic; the main map (forest, village, city and military base stages), canyon and jungle
    /// are swept by their own classes.</summary>
    public static TheoryData<int> Grids => new() { 3, 4 };

    internal static int StageCount(int grid)
    {
        using var probe = new BattleFixture();
        return grid switch
        {
            0 => probe.Gm.MainStageList.Count,
            1 => probe.Gm.CanyonStageList.Count,
            2 => probe.Gm.JungleStageList.Count,
            3 => probe.Gm.SafariStageList.Count,
            _ => probe.Gm.EpicStageList.Count,
        };
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_stage_ends_in_a_sound_battle_and_the_same_seed_repeats_it(int grid) => Sweep(grid, output);

    /// <summary>Fights every stage of a map, the first and last twice, and checks each ends in a sound battle.</summary>
    internal static void Sweep(int grid, ITestOutputHelper output)
    {
        var count = StageCount(grid);
        Assert.True(count > 0);
#pragma warning disable RS0030 // wall time of the sweep, printed only
        var clock = Stopwatch.StartNew();
#pragma warning restore RS0030
        var wins = 0;
        var failures = 0;
        var scenes = new HashSet<string>();
        for (var stage = 0; stage < count; stage++)
        {
            var r = Fight(grid, stage, 1000 + stage);
            output.WriteLine($"grid {grid} stage {stage} {r.Scene}: {r.Text}");
            AssertSound(r, $"grid {grid} stage {stage}");
            failures += r.SolverFailures;
            scenes.Add(r.Scene);
            if (r.Won == true) wins++;
            if (stage == 0 || stage == count - 1)
            {
                var again = Fight(grid, stage, 1000 + stage);
                Assert.Equal((r.Won, r.Players, r.Enemies), (again.Won, again.Players, again.Enemies));
                Assert.Equal(r.Seconds, again.Seconds, 3);
            }
        }
        // A solver failure puts the bodies it hit back where they were; counted, it is not a fault in itself.
        output.WriteLine($"{wins} of {count} won, {failures} solver failures, in {clock.Elapsed.TotalSeconds:0.0} s wall");
        // The main map runs through four regions, each with its own battlefield.
        if (grid == 0)
            Assert.Equal(["BattleStage_City", "BattleStage_Forest", "BattleStage_MilitaryBase", "BattleStage_Viliage"], scenes.Order().ToArray());
    }

    /// <summary>A random board: any map and stage, one to ten animals of any level, any seed.</summary>
    public static (int grid, int stage, int[] levels, int seed) RandomBoard(int n, Func<int, int> stageCount)
    {
        var rng = new Random(n);
        var grid = rng.Next(5);
        var stage = rng.Next(stageCount(grid));
        var levels = Enumerable.Range(0, rng.Next(1, 11)).Select(_ => rng.Next(0, 20)).ToArray();
        return (grid, stage, levels, 5000 + n);
    }

    /// <summary>
    /// Random boards end in sound battles. CI fights a few; "MENAGERIE_RANDOM_BOARDS=FROM-TO" fights that range of
    /// boards instead (a measurement: 1,000 boards take a while).
    /// </summary>
    [Fact]
    public void Random_boards_end_in_sound_battles()
    {
        var (from, to) = (0, 12);
        if (Environment.GetEnvironmentVariable("MENAGERIE_RANDOM_BOARDS") is { Length: > 0 } range)
        {
            var parts = range.Split('-');
            (from, to) = (int.Parse(parts[0]), int.Parse(parts[1]));
        }
        var counts = Enumerable.Range(0, 5).Select(StageCount).ToArray();
        var bad = new List<string>();
        var failures = 0;
        var results = new int[3];
        var longest = 0f;
        for (var n = from; n < to; n++)
        {
            var (grid, stage, levels, seed) = RandomBoard(n, g => counts[g]);
            var r = Fight(grid, stage, seed, levels);
            var what = $"board {n}: grid {grid} stage {stage} [{string.Join(", ", levels)}] seed {seed}";
            if (to - from <= 20) output.WriteLine($"{what}: {r.Text}");
            failures += r.SolverFailures;
            results[r.Won == true ? 0 : r.Won == false ? 1 : 2]++;
            longest = MathF.Max(longest, r.Seconds);
            if (r.Won == null || r.Top >= MaxHeight || r.Faults.Count > 0) bad.Add($"{what}: {r.Text}; {string.Join("; ", r.Faults)}");
        }
        output.WriteLine($"boards {from}-{to}: {results[0]} won, {results[1]} lost, {results[2]} without result; longest {longest:0.0} s; {failures} solver failures");
        foreach (var b in bad) output.WriteLine(b);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
