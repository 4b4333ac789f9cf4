using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterBattleSpeed() => Program.Add("battle-speed", BattleSpeedBench.Run);
}

/// <summary>
/// What the speed button costs: real stages with a full board fought headless at ×1 (the floor, same run), at ×4 as
/// four ticks a frame (what the button does), and at ×4 as one tick with four times the game time (a time scale of 4,
/// faster per simulated second but another battle). ×1 is fought twice, the second time as a check that the same seed
/// repeats the battle in one process. Per way: wall ms per drawn frame (median, p99), wall ms per simulated second
/// against ×1's, and whether every round's battle came out as at ×1 (winner, gold, end time, survivors and their
/// health). `battle-speed [--rounds 3]`.
/// </summary>
static class BattleSpeedBench
{
    static readonly (int grid, int stage, int[] levels)[] Stages =
    [
        (0, 36, [17, 17, 16, 16, 15, 15, 14, 14, 13, 13, 12]),
        (0, 45, [19, 19, 19, 19, 19, 19, 18, 18, 17, 17, 16]),
        (3, 18, [19, 19, 18, 17, 16, 15, 14, 13, 13, 12, 12]),
    ];

    enum Way { Normal, NormalAgain, Ticks4, TimeScale4 }

    static readonly Dictionary<Way, string> Names = new()
    {
        [Way.Normal] = "x1", [Way.NormalAgain] = "x1 again", [Way.Ticks4] = "x4, four ticks a frame", [Way.TimeScale4] = "x4, time scale 4",
    };

    public static int Run(string[] args)
    {
        var rounds = 3;
        for (var i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
        Log.ToConsole = false;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var s in Stages) Fight(s, Way.Normal, 7); // warm-up, not counted

        Console.WriteLine("stage\tway\tframes\tframe p50 ms\tframe p99 ms\tms per sim s\tsame battle as x1");
        foreach (var s in Stages)
        {
            var results = new Dictionary<Way, List<Result>>();
            for (var r = 0; r < rounds; r++)
                foreach (var way in Enum.GetValues<Way>())
                {
                    if (!results.TryGetValue(way, out var list)) results[way] = list = new();
                    list.Add(Fight(s, way, 40 + r));
                }
            var floor = results[Way.Normal];
            foreach (var (way, list) in results)
            {
                var same = list.Zip(floor).All(p => p.First.Outcome == p.Second.Outcome);
                var times = list.SelectMany(x => x.FrameMs).ToList();
                var perSim = list.Sum(x => x.WallMs) / list.Sum(x => x.SimSeconds);
                var floorPerSim = floor.Sum(x => x.WallMs) / floor.Sum(x => x.SimSeconds);
                Console.WriteLine($"{s.grid}/{s.stage}\t{Names[way]}\t{list.Sum(x => x.FrameMs.Count)}\t{BattleBench.Pct(times, 0.5):0.00}\t{BattleBench.Pct(times, 0.99):0.00}"
                    + $"\t{perSim:0.0} ({perSim / floorPerSim:0.00}× x1)\t{(same ? "yes" : "no")}");
            }
        }
        return 0;
    }

    /// <summary>Notes the outcome at the tick the result is known (a frame of four ticks runs on a little past it).</summary>
    sealed class Outcome : Component
    {
        public StageManager? Stage;
        public string? Text;
        public float At;

        protected override void Update()
        {
            if (Text != null || Stage?.Result is not { } won) return;
            At = Time.time;
            var survivors = Stage.GetAllCharacters().Where(b => b != null && !b.CompareTag(Tags.DEATH)).Select(b => $"{b.unitData.Unit_ID}:{b.stat.Hp:R}");
            Text = $"{won} {Stage.DropGoldTotal} {At:R} {string.Join(";", survivors)}";
        }
    }

    sealed record Result(string Outcome, double WallMs, float SimSeconds, List<double> FrameMs);

    static Result Fight((int grid, int stage, int[] levels) s, Way way, int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bench-speed-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        using var host = new GameHost(540, 960);
        var gm = BattleBench.Manager(host);
        // The stage's layout draws numbers too: seeded here, not left as the last battle left it.
        GameRandom.Seed(seed);
        gm.GetPlayerStagaeData(s.grid).StageNumber = s.stage;
        gm.SelectGridType = s.grid;
        host.Scenes.LoadScene(GameManager.GetSceneName(gm.GetStageData(s.grid, s.stage)));
        host.Tick(1 / 60f);
        var stage = GameObject.FindObjectOfType<StageManager>() ?? throw new InvalidOperationException("the battle scene has no stage manager");
        var grid = GameObject.FindObjectOfType<GridManager>()!;
        foreach (var level in s.levels)
            if (!PlaceAnywhere(grid, gm.GetUnit(0, level)!)) throw new InvalidOperationException($"no room for a level {level} animal");
        var outcome = new GameObject("Outcome").AddComponent<Outcome>();
        outcome.Stage = stage;
        GameRandom.Seed(seed);
        host.Tick(1 / 60f);
        stage.BattleStart();
        host.TicksPerFrame = way == Way.Ticks4 ? 4 : 1;
        Time.timeScale = way == Way.TimeScale4 ? 4f : 1f;
        var start = Time.time;
        var frameMs = new List<double>();
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < 60 * 300 && outcome.Text == null; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Tick(1 / 60f);
            frameMs.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        wall.Stop();
        var sim = outcome.At - start;
        Time.timeScale = 1f;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Result(outcome.Text ?? "no result", wall.Elapsed.TotalMilliseconds, sim, frameMs);
    }

    static bool PlaceAnywhere(GridManager g, UnitData unit)
    {
        for (var r = g.Grid.GetLength(0) - 1; r >= 0; r--)
            for (var c = 0; c < g.Grid.GetLength(1); c++)
                if (g.PlaceObjectInGrid_Load(unit, new Vector2Int(r, c))) return true;
        return false;
    }
}
