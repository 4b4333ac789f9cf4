/*
 * Times the real menu scene without a window. StartToMenu brings the game up from its start scene,
 * and SaveBench relies on it too. Run then reloads the menu repeatedly, ticks it while idle, and
 * opens and closes each panel, collecting milliseconds that it sorts for the printed figures.
 */
using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterMenu() => Program.Add("menu", MenuBench.Run);
}

/// <summary>
/// The menu scene headless: the time to build it and run its first frame (every panel filled from the record),
/// a frame while idle, and opening and closing each panel. `menu [visits]`.
/// </summary>
public static class MenuBench
{
    /// <summary>Starts the game in <paramref name="dir"/> and runs it to an interactive menu, as a player's start does.</summary>
    public static bool StartToMenu(GameHost host, string dir)
    {
        // Set before the first scene loads, so that start-up already sees this folder as its data
        // path.
        Application.PersistentDataPath = dir;
        Log.ToConsole = false;
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(GameManager.StartSceneName);
        if (host.RunUntil(() => host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 60f)) return true;
        Console.Error.WriteLine("the game never reached the menu");
        return false;
    }

    public static int Run(string[] args)
    {
        var visits = args.Length > 0 ? int.Parse(args[0]) : 20;
        // The process id keeps benches running at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-menu-bench-" + Environment.ProcessId);
        using var host = new GameHost(1080, 1920);
        if (!MenuBench.StartToMenu(host, dir)) return 1;

        var loads = new List<double>();
        for (var v = 0; v < visits; v++)
        {
            // Loading and the first frame are timed as one, so work put off until the tick is
            // counted too.
            var w = Stopwatch.StartNew();
            host.Scenes.LoadScene(GameManager.MainMenuSceneName);
            host.Tick(1 / 60f);
            loads.Add(w.Elapsed.TotalMilliseconds);
        }

        var frames = new List<double>();
        for (var f = 0; f < 600; f++)
        {
            var w = Stopwatch.StartNew();
            host.Tick(1 / 60f);
            frames.Add(w.Elapsed.TotalMilliseconds);
        }

        // Looked up after the last reload, because the delegates below stay bound to this one
        // instance.
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        var opens = new List<(string, double)>();
        (string, Action, Action)[] panels =
        [
            ("upgrade", ui.OpenUpgradePanel, ui.CloseUpgradePanel), ("dictionary", ui.OpenDictonaryPanel, ui.CloseDictonaryPanel),
            ("worlds", ui.WorldPanelOpen, ui.WorldPanelClose), ("raids", ui.RaidPanelOpen, ui.RaidPanelClose),
            ("chests", ui.BoxPanelOpen, ui.BoxPanelClose), ("achievements", ui.AchievePanelOpen, ui.AchievePanelClose),
            ("shop", ui.ShopPanelOpen, ui.ShopPanelClose), ("settings", ui.SettingPanelOpen, ui.SettingPanelClose),
        ];
        foreach (var (name, open, close) in panels)
        {
            // One watch covers all 50 rounds. No frame follows a close directly, so any work it
            // leaves for a frame falls into the next round's tick.
            var w = Stopwatch.StartNew();
            for (var i = 0; i < 50; i++)
            {
                open();
                host.Tick(1 / 60f);
                close();
            }
            opens.Add((name, w.Elapsed.TotalMilliseconds / 50));
        }

        // Sorting in place makes the last entry the worst and the middle index the median. With
        // 600 idle frames, the 99th percentile is entry 594. At least one visit is needed, or
        // there is no entry to read.
        loads.Sort();
        frames.Sort();
        Console.WriteLine($"menu visit (build + first frame), {visits} visits: first {loads[^1]:0.0} ms worst, median {loads[loads.Count / 2]:0.0} ms, best {loads[0]:0.0} ms");
        Console.WriteLine($"idle menu frame: median {frames[frames.Count / 2]:0.000} ms, 99th {frames[(int)(frames.Count * 0.99)]:0.000} ms");
        Console.WriteLine("open + frame + close: " + string.Join(", ", opens.Select(o => $"{o.Item1} {o.Item2:0.00} ms")));
        // The results are already printed, so an IOException while deleting the folder does not
        // fail the bench.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
