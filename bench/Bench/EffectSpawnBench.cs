/*
 * Splits the cost of reusing an effect copy into its two halves. For each of two templates, Run
 * makes eight copies, and Cycle takes them in turn, hiding and showing one, restarting it, or
 * both, as its flags say. Bytes wraps Cycle in a warm-up and a measured run, and three calls to it
 * give the combined cost and each half alone.
 */
using System.Diagnostics;
using System.Numerics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

/// <summary>
/// What reusing a pooled effect costs: copies of each pooled effect (dust, merge burst) are handed back and started
/// again in turn, as the pool does, and the bytes allocated and the time per start are printed.
/// `effectspawn [spawns]`.
/// </summary>
public static class EffectSpawnBench
{
    public static int Run(string[] args)
    {
        var spawns = args.Length > 0 ? int.Parse(args[0]) : 20000;
        using var host = new GameHost();
        EffectTemplates.RegisterAll();
        foreach (var name in new[] { EffectTemplates.Dirt, EffectTemplates.Merge })
        {
            var copies = new EffectCtrl[8];
            for (var i = 0; i < copies.Length; i++)
            {
                var go = Templates.Instantiate(name);
                go.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                copies[i] = go.GetComponent<EffectCtrl>()!;
            }
            // One frame runs before the passes, so what the copies' first frame costs stays out of
            // the figures.
            host.Tick(1f / 60f);
            void Cycle(int i, bool toggle, bool start)
            {
                var fx = copies[i % copies.Length];
                if (toggle)
                {
                    fx.GameObject.SetActive(false);
                    fx.GameObject.SetActive(true);
                }
                if (start) fx.Default();
                // A frame runs only once the last copy has had its turn, so its cost is spread
                // over eight reuses: 20000 spawns run 2500 frames.
                if (i % copies.Length == copies.Length - 1) host.Tick(1f / 60f);
            }
            long Bytes(bool toggle, bool start, out double us)
            {
                for (var i = 0; i < 2000; i++) Cycle(i, toggle, start); // past the JIT's tiering
                var alloc = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < spawns; i++) Cycle(i, toggle, start);
                sw.Stop();
                // Milliseconds times 1000 over the count gives microseconds each: 50 ms for 20000
                // spawns is 2.5 us.
                us = sw.Elapsed.TotalMilliseconds * 1000 / spawns;
                return GC.GetAllocatedBytesForCurrentThread() - alloc;
            }
            var both = Bytes(true, true, out var usBoth);
            var shown = Bytes(true, false, out _);
            var started = Bytes(false, true, out var usStart);
            Console.WriteLine($"{name,-12} {spawns} reuses: {both / (double)spawns,6:0} bytes each (hiding and showing the object {shown / (double)spawns:0}, " +
                              $"starting the effect {started / (double)spawns:0}); {usBoth:0.0} us per reuse, {usStart:0.0} us per start, frames included");
        }
        return 0;
    }
}
