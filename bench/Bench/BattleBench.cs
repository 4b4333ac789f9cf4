using System.Diagnostics;
using System.Globalization;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterBattle() => Program.Add("battle", BattleBench.Run);
}

/// <summary>
/// Two chosen armies fought out headless in the real battle scene (the Forest stage with its layout cleared): the
/// same mix on each side of melee units, dashers and shooters, front to back. Each battle is followed in the same run
/// by its floor, a bare Jitter2 world with the same bodies dying at the same steps (<see cref="BareBattleWorld"/>),
/// and the ratio of the two is printed; over all sizes, the growth exponent of the cost with army size.
/// `battle [--sizes 30,60,100,150] [--seconds 300] [--seed 1] [--alloc-types]`.
/// </summary>
static class BattleBench
{
    // Front rows melee, middle dashers, back rows shooters; each row cycles through its ids.
    static readonly string[] Melee = ["0_4", "0_9", "1_1", "1_7", "0_2", "1_4"];
    static readonly string[] Dashers = ["0_3", "0_5", "0_6", "1_15", "0_7", "0_1"];
    static readonly string[] Ranged = ["1_0", "1_5", "1_9", "1_12", "1_6", "1_8"];

    const float Spacing = 1.8f;
    const float CentreX = 6f;

    /// <summary>Marks a point in the fixed step: placed first it marks the step's start, placed last the start of the physics.</summary>
    sealed class StepMark : Component
    {
        /// <summary>
        /// Timestamp of the latest fixed step. The PhysicsStep handler in Fight reads it, so it
        /// must be written before the physics of that step runs.
        /// </summary>
        public long At;
        protected override void FixedUpdate() => At = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks where a frame's Update and LateUpdate begin, when made before the units (their hooks run first).</summary>
    sealed class FrameMark : Component
    {
        public long UpdateAt, LateAt;
        protected override void Update() => UpdateAt = Stopwatch.GetTimestamp();
        protected override void LateUpdate() => LateAt = Stopwatch.GetTimestamp();
    }

    public static int Run(string[] args)
    {
        var sizes = new[] { 30, 60, 100, 150 };
        var seconds = 300f;
        var seed = 1;
        if (args.Contains("--alloc-types")) { _sampler = new AllocationSampler(); args = args.Where(a => a != "--alloc-types").ToArray(); }
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--sizes") sizes = args[i + 1].Split(',').Select(int.Parse).ToArray();
            else if (args[i] == "--seconds") seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1]);
        }
        Log.ToConsole = false;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

        // Battles first so the numbers below are not the JIT's: the runtime optimises hot code in stages, and one
        // short small battle left the first measured one still running partly on code not yet optimised.
        Fight(20, 20f, seed, print: false);
        Fight(60, 30f, seed, print: false);
        var costs = new List<(int n, double game, double bare)>();
        foreach (var n in sizes) costs.Add(Fight(n, seconds, seed, print: true));
        if (costs.Count >= 2)
        {
            Console.WriteLine($"growth with army size ({string.Join(", ", costs.Select(c => c.n))} a side): wall ms per simulated s "
                + $"game {string.Join(" / ", costs.Select(c => c.game.ToString("0")))}, bare {string.Join(" / ", costs.Select(c => c.bare.ToString("0")))}; "
                + $"exponent game {Exponent(costs.Select(c => (c.n, c.game))):0.00}, bare {Exponent(costs.Select(c => (c.n, c.bare))):0.00} (1 = linear)");
        }
        return 0;
    }

    /// <summary>
    /// Null unless --alloc-types was given, which is why Fight uses it through null-conditional
    /// calls. One sampler serves all battles, as Start clears the earlier counts.
    /// </summary>
    static AllocationSampler? _sampler;

    /// <summary>The slope of log cost over log size, least squares.</summary>
    static double Exponent(IEnumerable<(int n, double cost)> points)
    {
        // A cost that grows as size to the power k is a straight line of slope k in logarithms.
        // Sizes 30 and 60 with costs 100 and 400 give ln 4 / ln 2 = 2, which is quadratic growth.
        var p = points.Select(x => (x: Math.Log(x.n), y: Math.Log(x.cost))).ToList();
        var mx = p.Average(q => q.x);
        var my = p.Average(q => q.y);
        // The divisor is the spread of the sizes, so at least two of them must differ for the
        // result to be a number.
        return p.Sum(q => (q.x - mx) * (q.y - my)) / p.Sum(q => (q.x - mx) * (q.x - mx));
    }

    /// <summary>Fights one battle, then its bare-world floor; returns the wall milliseconds per simulated second of both.</summary>
    static (int n, double game, double bare) Fight(int perSide, float maxSeconds, int seed, bool print)
    {
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bench-battle-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        using var host = new GameHost();
        var gm = Manager(host);
        var data = gm.GetStageData(0, 0);
        gm.SelectGridType = 0;
        host.Scenes.LoadScene(GameManager.GetSceneName(data));
        host.Tick(1 / 60f);
        var stage = GameObject.FindObjectOfType<StageManager>() ?? throw new InvalidOperationException("the battle scene has no stage manager");
        foreach (var e in stage.EnemiesList.ToArray()) stage.BatchBodyCtrl(e, true);
        foreach (var b in stage.Buildings) b.Destroy();
        stage.Buildings.Clear();
        host.Tick(1 / 60f);

        var first = new GameObject("StepStart").AddComponent<StepMark>();
        var marks = first.GameObject.AddComponent<FrameMark>();
        var mix = new Dictionary<UnitData.UnitAiype, int>();
        foreach (var team in new[] { Body.UnitTeam.Player, Body.UnitTeam.Enemy })
            foreach (var (id, pos) in Army(perSide, team))
            {
                var unit = gm.GetUnit_UsingId(id) ?? throw new InvalidOperationException($"no unit {id}");
                var body = stage.UnitInstantiate_Stage(unit, Vector2Int.zero, team) ?? throw new InvalidOperationException($"unit {id} could not be made");
                body.Transform.Position = pos;
                if (team == Body.UnitTeam.Player) mix[body.aiType] = mix.GetValueOrDefault(body.aiType) + 1;
            }
        GameRandom.Seed(seed);
        host.Tick(1 / 60f);
        stage.BattleStart();
        var fighters = stage.PlayersList.Concat(stage.EnemiesList).ToList();
        var described = fighters.Select(b => Describe(b, -1)).ToList();
        var diedAt = new int[fighters.Count];
        Array.Fill(diedAt, -1);
        var steps = 0;
        var physicsStart = new GameObject("PhysicsStart").AddComponent<StepMark>();

        var fixedTimes = new List<double>();
        var physicsTimes = new List<double>();
        host.PhysicsStep += _ =>
        {
            var end = Stopwatch.GetTimestamp();
            fixedTimes.Add(Ms(first.At, end));
            physicsTimes.Add(Ms(physicsStart.At, end));
            steps++;
        };
        // How the cost moves as the fight goes on: per five simulated seconds, the median step, the living and the fallen.
        var windows = new List<string>();
        var windowStart = 0;

        const float frame = 1f / 60f;
        var frameTimes = new List<double>();
        // Where the wall time of the frames goes: fixed-step behaviours, physics (step and callbacks), Update and
        // frame routines, LateUpdate and the end of the frame; what is left is input, starts and pointer events.
        double updateMs = 0, lateMs = 0;
        var frameBytes = new List<long>();
        long peakManaged = 0;
        // Each battle starts from a collected heap: a collection counted below is the battle's own, not one the
        // set-ups of the battles before it left due.
        CollectAll();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var start = Time.time;
        float? emptied = null;
        _sampler?.Start();
        var wall = Stopwatch.StartNew();
        var frames = (int)MathF.Ceiling(maxSeconds / frame);
        for (var f = 0; f < frames && stage.Result == null; f++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Tick(frame);
            var t1 = Stopwatch.GetTimestamp();
            frameTimes.Add(Ms(t0, t1));
            updateMs += Ms(marks.UpdateAt, marks.LateAt);
            lateMs += Ms(marks.LateAt, t1);
            frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            if (emptied == null && (stage.PlayersCount <= 0 || stage.EnemysCount <= 0)) emptied = Time.time - start;
            for (var i = 0; i < fighters.Count; i++)
                if (diedAt[i] < 0 && fighters[i].state.DieBool) diedAt[i] = steps;
            if (f % 30 == 0) peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
            if ((f + 1) % 300 == 0)
            {
                var w = physicsTimes.GetRange(windowStart, physicsTimes.Count - windowStart);
                windowStart = physicsTimes.Count;
                var fallen = GameObject.FindObjectsOfType<Body>().Count(b => b.CompareTag(Tags.DEATH));
                windows.Add($"{Time.time - start,4:0}s {Pct(w, 0.5),6:0.00}ms {stage.PlayersCount + stage.EnemysCount,3}/{fallen,-3}");
            }
        }
        wall.Stop();
        var gen0Battle = GC.CollectionCount(0) - gen0;
        var gen2Battle = GC.CollectionCount(2) - gen2;
        var sampled = _sampler?.Stop(12);
        var simulated = Time.time - start;
        peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
        var process = Process.GetCurrentProcess();
        process.Refresh();

        // The floor, in the same run: the same bodies, dying at the same steps.
        var bare = new BareBattleWorld(described.Select((u, i) => u with { DeathStep = diedAt[i] }).ToList());
        CollectAll();
        var bareWall = Stopwatch.StartNew();
        var bareTimes = bare.Run(steps);
        bareWall.Stop();
        var gameCost = wall.Elapsed.TotalMilliseconds / simulated;
        var bareCost = bareWall.Elapsed.TotalMilliseconds / (steps * Time.fixedDeltaTime);
        if (!print) { try { Directory.Delete(dir, true); } catch (IOException) { } return (perSide, gameCost, bareCost); }

        var result = stage.Result switch
        {
            true => $"ended at {emptied:0.0} s simulated, player side won with {stage.PlayersCount} left (result shown at {simulated:0.0} s)",
            false => $"ended at {emptied:0.0} s simulated, enemy side won with {stage.EnemysCount} left (result shown at {simulated:0.0} s)",
            null => $"did NOT end within {maxSeconds:0} s simulated: {stage.PlayersCount} v {stage.EnemysCount} left",
        };
        Console.WriteLine($"battle {perSide} v {perSide} (each side {string.Join(", ", mix.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}), seed {seed}");
        Console.WriteLine($"  {result}");
        Console.WriteLine($"  speed       {simulated / wall.Elapsed.TotalSeconds:0.0} simulated s per wall s ({frameTimes.Count} frames of 1/60 s, {wall.Elapsed.TotalSeconds:0.00} s wall)");
        Console.WriteLine($"  fixed step  median {Pct(fixedTimes, 0.5):0.000} ms  p99 {Pct(fixedTimes, 0.99):0.000} ms  max {fixedTimes.Max():0.000} ms  ({fixedTimes.Count} steps of {Time.fixedDeltaTime * 1000:0} ms; behaviours + physics)");
        Console.WriteLine($"  physics     median {Pct(physicsTimes, 0.5):0.000} ms  p99 {Pct(physicsTimes, 0.99):0.000} ms  max {physicsTimes.Max():0.000} ms  (world step and contacts alone)");
        Console.WriteLine($"  frame       median {Pct(frameTimes, 0.5):0.000} ms  p99 {Pct(frameTimes, 0.99):0.000} ms  max {frameTimes.Max():0.000} ms  (headless: no drawing)");
        Console.WriteLine($"  allocations mean {frameBytes.Average():0} B/frame  median {Pct(frameBytes.Select(b => (double)b).ToList(), 0.5):0} B/frame  p99 {Pct(frameBytes.Select(b => (double)b).ToList(), 0.99):0} B/frame; gen0 {gen0Battle}, gen2 {gen2Battle} collections");
        Console.WriteLine($"  memory      peak managed {peakManaged / 1048576.0:0.0} MB, process working set {process.WorkingSet64 / 1048576.0:0.0} MB (peak {process.PeakWorkingSet64 / 1048576.0:0.0} MB)");
        Console.WriteLine($"  physics median per 5 s (time, step, living/fallen): {string.Join(" | ", windows)}");
        if (sampled != null) Console.WriteLine($"  allocated by type (sampled): {string.Join(", ", sampled.Select(t => $"{t.type} {t.bytes / 1024} KB"))}");
        double PerSecond(double ms) => ms / simulated;
        var physicsMs = physicsTimes.Sum();
        var behavioursMs = fixedTimes.Sum() - physicsMs;
        var otherMs = frameTimes.Sum() - physicsMs - behavioursMs - updateMs - lateMs;
        Console.WriteLine($"  frame parts ms per simulated s: physics {PerSecond(physicsMs):0.0}, fixed-step behaviours {PerSecond(behavioursMs):0.0}, "
            + $"Update {PerSecond(updateMs):0.0}, LateUpdate and end of frame {PerSecond(lateMs):0.0}, the rest {PerSecond(otherMs):0.0}");
        Console.WriteLine($"  bare world  step median {Pct(bareTimes, 0.5):0.000} ms  p99 {Pct(bareTimes, 0.99):0.000} ms  ({steps} steps; the same bodies dying at the same steps, plain Jitter2)");
        Console.WriteLine($"  floor       game {gameCost:0.0} ms, bare world {bareCost:0.0} ms per simulated s: the game's whole frame is {gameCost / bareCost:0.00}× the bare world"
            + $" (bare speed {1000.0 / bareCost:0.0} simulated s per wall s)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (perSide, gameCost, bareCost);
    }

    /// <summary>A fighter as the bare world needs it: where it starts, its side, speed and collider, and when it died.</summary>
    static BareBattleWorld.Unit Describe(Body b, int diedAt)
    {
        // Colliders are stored unscaled, so sizes and centres are multiplied by the world scale. A
        // capsule takes the wider of its two horizontal scales, since its radius must stay round.
        // Any other collider, or none, becomes a capsule of radius 0.5 and height 2 standing on
        // the ground.
        var t = b.Transform;
        var s = t.LossyScale;
        return b.co switch
        {
            CapsuleCollider c => new(t.Position, t.EulerAngles.Y, b.unitTeam == Body.UnitTeam.Player, b.stat.DefaultSpeed,
                c.Radius * MathF.Max(s.X, s.Z), c.Height * s.Y, Vector3.Zero, c.Center * s, true, diedAt),
            BoxCollider c => new(t.Position, t.EulerAngles.Y, b.unitTeam == Body.UnitTeam.Player, b.stat.DefaultSpeed,
                0f, 0f, c.Size * s, c.Center * s, false, diedAt),
            _ => new(t.Position, t.EulerAngles.Y, b.unitTeam == Body.UnitTeam.Player, b.stat.DefaultSpeed, 0.5f, 2f, Vector3.Zero, new Vector3(0f, 1f, 0f), true, diedAt),
        };
    }

    /// <summary>The army of a side: rows of melee at the front, then dashers, then shooters, centred on the field.</summary>
    internal static IEnumerable<(string id, Vector3 pos)> Army(int count, Body.UnitTeam team)
    {
        // Makes the block wider than it is deep: 60 units give the root of 90, rounded up to 10
        // columns, and 6 rows. The lower limit of 1 keeps the divisions below valid for a count of
        // zero.
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 1.5f)));
        var rows = (count + columns - 1) / columns;
        // About 40% of the rows are melee and 30% dashers, and the shooters get what is left. Six
        // rows round to 2 and 2, leaving 2.
        var meleeRows = Math.Max(1, (int)MathF.Round(rows * 0.4f));
        var dashRows = Math.Max(0, (int)MathF.Round(rows * 0.3f));
        // The player side stands in front of its grid origin facing +z, the enemies behind theirs facing -z.
        var front = team == Body.UnitTeam.Player ? 4f : BattleSceneBuilder.EnemyGridOrigin.Z + 3f;
        // Each further row steps away from the enemy, towards -z for the player and +z for the
        // other side.
        var back = team == Body.UnitTeam.Player ? -1f : 1f;
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var col = i % columns;
            var ids = row < meleeRows ? Melee : row < meleeRows + dashRows ? Dashers : Ranged;
            // Centres the columns on CentreX: with 10 of them, x runs from -2.1 to 14.1.
            var x = CentreX + (col - (columns - 1) / 2f) * Spacing;
            var z = front + back * row * Spacing;
            // With six ids in a list, 7 per row moves the cycle on by one, so the same unit does
            // not stand straight behind itself. Row 0 starts with the first id of its list, row 1
            // with the second.
            yield return (ids[(row * 7 + col) % ids.Length], new Vector3(x, 0f, z));
        }
    }

    /// <summary>
    /// Builds a game manager by hand with just what a battle needs. The host must exist already,
    /// and PersistentDataPath should be set before the save location is prepared here.
    /// </summary>
    internal static GameManager Manager(GameHost host)
    {
        var go = new GameObject("GameManager");
        // Switched off before the components are added and left off, so the loading steps are
        // called explicitly below in the order they are needed.
        go.SetActive(false);
        var gs = go.AddComponent<GameSetting>();
        var gm = go.AddComponent<GameManager>();
        gm.gs = gs;
        gm.LoadDesignerData();
        var tables = gm.ReadTables();
        // ReadTables hands back an enumerator, so it is run to its end here to have the tables
        // complete before the player record is made.
        while (tables.MoveNext()) { }
        gm.InitSaveLocation();
        gm.player = Player.NewRecord();
        GameManager.instance = gm;
        // The manager has to outlive the scene load that Fight does next.
        EngineObject.DontDestroyOnLoad(go);
        BattleScenes.Register(host.Scenes);
        host.Scenes.Register(GameManager.MainMenuSceneName, MainMenuSceneBuilder.Build);
        return gm;
    }

    static void CollectAll()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts a copy and picks by rank without interpolating. For 100 values, 0.5 takes index 50 and
    /// 0.99 takes index 99, the largest; an empty list gives 0.
    /// </summary>
    internal static double Pct(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * p))];
    }
}
