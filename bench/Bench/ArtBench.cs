/*
 * Times the making of the game's pictures and prints the figures to the console. Run registers the
 * whole set twice, has MakeAll time each entry as painted, and if a display exists opens a
 * short-lived window and calls MakeAll again from inside its frame loop. The painted round must
 * come before the window host is created, since that round is meant to run without a picture
 * service.
 */
using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterArt()
    {
        Program.Add("art", ArtBench.Run);
    }
}

/// <summary>
/// What the pictures cost: `art` times registering every picture (what start-up pays), then making each kind of
/// picture painted, and, when a display is there (xvfb-run), rendered from the models in the window.
/// </summary>
static class ArtBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

        var sw = Stopwatch.StartNew();
        var count = GameArt.RegisterAll();
        var register = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        // Repeats the call on an already filled registry, which shows what a redundant
        // registration costs.
        GameArt.RegisterAll();
        var again = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"register {count} pictures: {register:F2} ms first time, {again:F3} ms again");

        Console.WriteLine("painted (no picture service):");
        MakeAll();

        // A machine without a display still gives the painted figures and counts as a success, so
        // the exit code stays 0.
        if (!DesktopRunner.HasDisplay(out var reason))
        {
            Console.WriteLine($"rendered: skipped ({reason})");
            return 0;
        }
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bench-art-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        using var host = new GameHost(540, 960);
        new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        var frame = 0;
        DesktopRunner.Run(host, new DesktopOptions
        {
            MaxFrames = 3,
            BeforeFrame = () =>
            {
                // Only the second of the three frames does the work, so the loop has already gone
                // round once by then.
                if (++frame != 2) return;
                GameArt.Reset();
                Console.WriteLine("rendered from the models (window):");
                MakeAll();
            },
        });
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    static void MakeAll()
    {
        // Without this, pictures kept from the earlier round could be handed back and the timings
        // would show lookups.
        UnitPictures.ClearCache();
        var byKind = new Dictionary<string, (int n, double ms)>();
        var total = Stopwatch.StartNew();
        foreach (var e in GameArt.Entries)
        {
            var sw = Stopwatch.StartNew();
            e.Make();
            var ms = sw.Elapsed.TotalMilliseconds;
            // Adds to the running count and sum of the kind: two pictures of 3 ms and 5 ms end as
            // (2, 8), printed as 4.0 ms each.
            byKind[e.Kind] = byKind.TryGetValue(e.Kind, out var k) ? (k.n + 1, k.ms + ms) : (1, ms);
        }
        foreach (var (kind, (n, ms)) in byKind)
            Console.WriteLine($"  {kind,-10} {n,3} pictures  {ms,8:F1} ms  ({ms / n:F1} ms each)");
        Console.WriteLine($"  all        {GameArt.Entries.Count,3} pictures  {total.Elapsed.TotalMilliseconds,8:F1} ms");
    }
}
