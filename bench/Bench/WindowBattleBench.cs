/*
 * Measures what a battle costs per frame in the real window, against the same battlefield standing
 * empty. Run reads the options, sets the engine's global settings and hands control to
 * DesktopRunner.Run, whose BeforeFrame callback does the rest. On each call it first records the
 * frame just finished, then moves a small state machine from load to empty to battle. The
 * counters, lists and phase name are locals shared by the callbacks and read again for the printed
 * summary once the loop ends.
 */
using System.Diagnostics;
using System.Globalization;
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Engine.Desktop.Rendering;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterWindowBattle() => Program.Add("window-battle", WindowBattleBench.Run);
}

/// <summary>
/// The battle of the `battle` bench drawn in the real window, frame by frame: first the empty battlefield from the
/// battle camera (the floor of the same run, same supersampling), then the two armies fighting it out. Every frame is
/// written to a log (phase, frame time, drawing and showing time, draw calls, triangles, physics steps, living units).
/// `window-battle [--size 150] [--supersample 2] [--empty 240] [--seconds 60] [--log FILE] [--phases]`; needs a display
/// (xvfb-run on a machine without one). `--phases` has the renderer wait after each phase of a frame and logs what each
/// cost (meshes, the effects after them, UI, filtering down): slower frames, but it shows where a battle frame goes.
/// </summary>
static class WindowBattleBench
{
    public static int Run(string[] args)
    {
        var perSide = 150;
        var supersample = 2;
        var emptyFrames = 240;
        var seconds = 60f;
        string? logPath = null;
        // This flag has no value, so it is taken out before the loop below, which reads name and
        // value in pairs and would otherwise fall out of step.
        var phases = args.Contains("--phases");
        args = args.Where(a => a != "--phases").ToArray();
        // A last name without a value is not read: with "--size 100 --log" the loop stops at index
        // 2, because index 3 does not exist.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--size": perSide = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--supersample": supersample = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--empty": emptyFrames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "--log": logPath = v; break;
            }
        }
        if (!DesktopRunner.HasDisplay(out var reason)) { Console.Error.WriteLine(reason); return 2; }
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bench-window-battle-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        logPath ??= Path.Combine(dir, "frames.tsv");
        // The full path is taken first because a bare file name has an empty folder part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logPath))!);
        Log.ToConsole = false;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

        using var host = new GameHost(540, 960);
        Application.TargetFrameRate = 0;
        QualitySettings.vSyncCount = 0;
        var gm = BattleBench.Manager(host);
        gm.SelectGridType = 0;

        StageManager? stage = null;
        var steps = 0;
        host.PhysicsStep += _ => steps++;
        // Lines stay in the writer's buffer, so most frames are timed without a disk write for
        // their own row.
        var log = new StreamWriter(logPath) { AutoFlush = false };
        log.WriteLine("frame\tphase\tframe_ms\tdraw_ms\tshow_ms\tdraw_calls\ttriangles\tsteps\tliving\tmeshes_ms\teffects_ms\tui_ms\tdown_ms");
        var phaseSums = new Dictionary<string, (double meshes, double effects, double ui, double down, int n)>();
        var empty = new List<double>();
        var battle = new List<double>();
        var frame = 0;
        var phase = "load";
        var phaseStart = 0;
        var last = Stopwatch.GetTimestamp();
        var stepsBefore = 0;
        // The limit counts frames at 60 to the second, not clock time: 60 seconds gives 3600
        // frames, which take two minutes if the window manages 30 a second.
        var maxBattleFrames = (int)(seconds * 60f);
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            SizeFromCommandLine = true, RememberWindowSize = false, FeedMouse = false, Supersample = supersample, AdaptiveSupersample = false,
            ScreenshotPath = Path.Combine(dir, "battle.png"),
            WindowReady = () => host.Scenes.LoadScene(GameManager.GetSceneName(gm.GetStageData(0, 0))),
            BeforeFrame = () =>
            {
                // The time runs from one callback to the next, so it covers the whole previous
                // frame, including the work this callback did after its last reading.
                var now = Stopwatch.GetTimestamp();
                var ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
                // The first call has no finished frame behind it and writes no row.
                if (frame > 0 && host.Renderer is RaylibRenderer rr)
                {
                    var living = stage == null ? 0 : stage.PlayersCount + stage.EnemysCount;
                    // The row belongs to the frame before, hence frame - 1, and phase still holds
                    // that frame's value because the switch below has not run yet.
                    log.WriteLine(string.Join('\t', frame - 1, phase, ms.ToString("0.00", CultureInfo.InvariantCulture),
                        rr.LastTimings.view.ToString("0.00", CultureInfo.InvariantCulture), rr.LastTimings.present.ToString("0.00", CultureInfo.InvariantCulture),
                        rr.LastDrawCalls, rr.LastTriangles, steps - stepsBefore, living,
                        Ms(rr.LastPhases.Meshes), Ms(rr.LastPhases.AfterMeshes), Ms(rr.LastPhases.Ui), Ms(rr.LastPhases.Downsample)));
                    // Differences 0 to 30 are left out of the figures, though not out of the log.
                    // The first of those frames carries the cost of the phase change itself. With
                    // 240 empty frames, differences 31 to 239 count, which makes 209 samples.
                    if (phases && frame - phaseStart > 30 && phase is "empty" or "battle")
                    {
                        var p = phaseSums.GetValueOrDefault(phase);
                        var lp = rr.LastPhases;
                        phaseSums[phase] = (p.meshes + lp.Meshes, p.effects + lp.AfterMeshes, p.ui + lp.Ui, p.down + lp.Downsample, p.n + 1);
                    }
                    if (phase == "empty" && frame - phaseStart > 30) empty.Add(ms);
                    if (phase == "battle" && frame - phaseStart > 30) battle.Add(ms);
                }
                // Taken after the row is written, so the next row shows only the physics steps
                // made in between.
                stepsBefore = steps;
                frame++;
                if (host.Renderer is RaylibRenderer measured) measured.MeasurePhases = phases;
                switch (phase)
                {
                    case "load" when frame > 5:
                        stage = GameObject.FindObjectOfType<StageManager>() ?? throw new InvalidOperationException("the battle scene has no stage manager");
                        // Enemies and buildings of the loaded stage are cleared so that the floor
                        // is measured without them and only the bench's armies fight. The loop
                        // walks a copy, which lets the list change meanwhile.
                        foreach (var e in stage.EnemiesList.ToArray()) stage.BatchBodyCtrl(e, true);
                        foreach (var b in stage.Buildings) b.Destroy();
                        stage.Buildings.Clear();
                        // The battle camera's post, as the battle button leaves it (the button's own fade would start the battle).
                        var ui = GameObject.FindObjectOfType<StageUiManager>();
                        // If the UI, the camera or the battle post is not there, the camera stays
                        // where the scene put it.
                        if (ui != null && Camera.main is { } cam && ui.CameraPostList.Count > (int)StageUiManager.CameraType.Battle)
                        {
                            var post = ui.CameraPostList[(int)StageUiManager.CameraType.Battle];
                            cam.Transform.SetPositionAndRotation(post.Position, post.Rotation);
                            if (CameraViewPoint.LensOf(post) is { } lens) cam.FieldOfView = lens;
                        }
                        phase = "empty";
                        phaseStart = frame;
                        break;
                    case "empty" when frame - phaseStart >= emptyFrames:
                        foreach (var team in new[] { Body.UnitTeam.Player, Body.UnitTeam.Enemy })
                            foreach (var (id, pos) in BattleBench.Army(perSide, team))
                            {
                                var unit = gm.GetUnit_UsingId(id) ?? throw new InvalidOperationException($"no unit {id}");
                                var body = stage!.UnitInstantiate_Stage(unit, Vector2Int.zero, team) ?? throw new InvalidOperationException($"unit {id} could not be made");
                                // The unit is made at cell zero and then moved, so the army's
                                // layout decides where it stands.
                                body.Transform.Position = pos;
                            }
                        // Seeded after the armies are made, so random numbers drawn while making
                        // them cannot shift the battle's own sequence.
                        GameRandom.Seed(1);
                        stage!.BattleStart();
                        phase = "battle";
                        phaseStart = frame;
                        break;
                    // Ends on a result or at the frame limit, whichever comes first; at the limit
                    // the result may still be null, printed as "none yet".
                    case "battle" when stage!.Result != null || frame - phaseStart >= maxBattleFrames:
                        host.RequestQuit();
                        break;
                }
            },
        });
        // Writes out the buffered rows before the summary names the log.
        log.Dispose();
        var e50 = BattleBench.Pct(empty, 0.5);
        var b50 = BattleBench.Pct(battle, 0.5);
        Console.WriteLine($"window-battle {perSide} v {perSide}, supersample {supersample}, 540 x 960: log of every frame in {logPath}");
        Console.WriteLine($"  empty battlefield  {empty.Count} frames: p50 {e50:0.0} ms  p99 {BattleBench.Pct(empty, 0.99):0.0} ms");
        Console.WriteLine($"  battle             {battle.Count} frames: p50 {b50:0.0} ms  p99 {BattleBench.Pct(battle, 0.99):0.0} ms  max {(battle.Count > 0 ? battle.Max() : 0):0.0} ms"
            + $" (result {(stage?.Result switch { true => "player side won", false => "enemy side won", null => "none yet" })})");
        // The ratio sets the battle against its floor: 12 ms over 8 ms prints 1.50×.
        Console.WriteLine($"  battle / empty     p50 {b50 / e50:0.00}×");
        // An entry is made only when a frame is added to it, so n is at least 1 here; without
        // --phases nothing is printed.
        foreach (var (name, p) in phaseSums)
            Console.WriteLine($"  {name,-18} means: meshes {p.meshes / p.n:0.0} ms, effects {p.effects / p.n:0.0} ms, UI {p.ui / p.n:0.0} ms, filtering down {p.down / p.n:0.0} ms");
        return code;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the log on every machine.
    /// </summary>
    static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);
}
