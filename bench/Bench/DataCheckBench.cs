using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterDataCheck() => Program.Add("datacheck", DataCheckBench.Run);
}

/// <summary>
/// What the data check costs at start-up: the first run (cold: files, parsers and the code itself) and the median
/// of later runs, in milliseconds. `datacheck [runs]`.
/// </summary>
public static class DataCheckBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0]) : 20;
        Log.ToConsole = false;
        var w = Stopwatch.StartNew();
        var first = DataCheck.Analyze();
        var cold = w.Elapsed.TotalMilliseconds;
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            w.Restart();
            DataCheck.Analyze();
            times.Add(w.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"data check: {first.Problems.Count} problems; first run {cold:F1} ms, median of {runs} later runs {times[runs / 2]:F1} ms");
        return first.Problems.Count == 0 ? 0 : 1;
    }
}
