/*
 * Runs in two roles chosen by AppOptions.SimulateOne. The parent, RunAll, starts one child process
 * per seed through RunChild; the child, RunOne, plays its save and prints prefixed lines on
 * standard output. RunChild parses those lines into that seed's SeedRun while a progress bar
 * follows along. One lock, the gate, guards the SeedRun objects and the bar during the parallel
 * part. After all children have exited, RunAll hands the collected runs to BalanceReport without
 * locking.
 */
using System.Diagnostics;
using System.Globalization;
using Menagerie.Engine;
using Menagerie.Game;
using Spectre.Console;

namespace Menagerie.App.Simulation;

/// <summary>
/// <c>--simulate</c>: plays new saves with the bot, one process per seed (the engine keeps its host in static
/// state), several at a time, and writes the balance report from the battles they report.
/// </summary>
public static class Simulator
{
    /// <summary>
    /// Each message is one line starting with one of these prefixes, and the trailing space belongs
    /// to the prefix. Both roles use the same constants, and RunChild ignores lines that match
    /// none.
    /// </summary>
    const string BattleLine = "BATTLE ", PlanLine = "PLAN ", DoneLine = "DONE ", FailLine = "FAIL ";

    public static int Run(AppOptions o)
    {
        var strategy = BotStrategy.Find(o.Strategy ?? BotStrategy.Balanced.Name);
        if (strategy == null)
        {
            Console.Error.WriteLine($"Menagerie: unknown strategy '{o.Strategy}'; strategies: {string.Join(", ", BotStrategy.All.Select(s => s.Name))}");
            return 2;
        }
        return o.SimulateOne is { } seed ? RunOne(strategy, seed, o.Until) : RunAll(strategy, o);
    }

    /// <summary>One seed in this process; every battle goes to standard output as a line the parent reads.</summary>
    static int RunOne(BotStrategy strategy, int seed, int? until)
    {
        // Standard output carries the messages to the parent, so log text is kept off the console.
        Log.ToConsole = false;
        // The seed and process id keep children that run at the same time out of each other's
        // saves.
        var dir = Path.Combine(Path.GetTempPath(), $"menagerie-sim-{seed}-{Environment.ProcessId}");
        try
        {
            using var bot = new BotPlayer(strategy, seed, dir);
            var mainCount = bot.Gm.GetMaxStage((int)GameManager.GridType.MainGrid) + 1;
            var unlocks = string.Join(",", bot.Gm.worldList.Select(w => w.Unlock.ToString(CultureInfo.InvariantCulture)));
            // Sent before play starts, so the parent can size its bar early. The target is capped
            // at the stages that exist: with 30 main stages, asking for 50 announces 30.
            Console.Out.WriteLine($"{PlanLine}{Math.Min(until ?? mainCount, mainCount)} {unlocks}");
            Console.Out.Flush();
            bot.BattleFought = r =>
            {
                Console.Out.WriteLine(BattleLine + r.ToCsv());
                // Redirected output may be buffered, and flushing lets the parent count the battle
                // at once.
                Console.Out.Flush();
            };
            bot.Play(until ?? int.MaxValue);
            Console.Out.WriteLine(DoneLine + (bot.StuckAt ?? ""));
            return 0;
        }
        catch (Exception e)
        {
            // Line breaks are replaced because the parent reads one message per line; the full
            // exception goes to the error output instead.
            Console.Out.WriteLine(FailLine + e.Message.ReplaceLineEndings(" "));
            Console.Error.WriteLine(e);
            return 1;
        }
        finally
        {
            // The bot is disposed before this runs, since its using scope ends with the try block.
            // A missing or busy folder raises an IOException, which does not change the exit
            // status.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Filled by RunChild while its process runs and read by Update from other threads, so access
    /// in that phase needs the gate. Target stays 0 until the PLAN line arrives.
    /// </summary>
    sealed class SeedRun(int seed)
    {
        public readonly int Seed = seed;
        public readonly List<BattleRecord> Battles = new();
        public int Target;
        public int[] WorldUnlocks = [];
        public string? Stuck;
        public string? Failure;
        public bool Done;
    }

    static int RunAll(BotStrategy strategy, AppOptions o)
    {
        var seeds = o.Seeds ?? 8;
        // More jobs than seeds would be idle, so 16 jobs for 8 seeds become 8. Clamp throws if
        // seeds is below 1.
        var jobs = Math.Clamp(o.Jobs ?? Environment.ProcessorCount, 1, seeds);
        var outDir = Path.GetFullPath(o.Out ?? "balance-report");
        Directory.CreateDirectory(outDir);
        var runs = Enumerable.Range(1, seeds).Select(s => new SeedRun(s)).ToList();
        AnsiConsole.MarkupLine($"Simulating [bold]{seeds}[/] new saves with the [bold]{strategy.Name}[/] bot ({Markup.Escape(strategy.Description)}), {jobs} at a time.");

        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var bar = ctx.AddTask("main stages won", maxValue: seeds * 1.0);
                var gate = new object();
                void Update()
                {
                    lock (gate)
                    {
                        // A run that has not announced its target is counted with the largest one
                        // known, so the bar does not start far too short. With 8 seeds and two
                        // plans of 30, the target is 240.
                        var target = runs.Sum(r => r.Target > 0 ? r.Target : runs.Max(x => x.Target));
                        bar.MaxValue = Math.Max(1, target);
                        bar.Value = runs.Sum(r => r.Battles.Count(b => b.Grid == 0 && b.Won));
                        var battles = runs.Sum(r => r.Battles.Count);
                        bar.Description = $"main stages won ({battles} battles, {runs.Count(r => r.Done)}/{seeds} runs done)";
                    }
                }
                // Blocks until every child has ended, each holding one worker for its whole life.
                // This is why jobs limits the number of processes.
                Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run => RunChild(run, strategy, o.Until, gate, Update));
                Update();
                // Stuck or failed runs leave the count short of the target, so the bar is filled
                // by hand at the end.
                bar.Value = bar.MaxValue;
            });

        var all = runs.SelectMany(r => r.Battles).ToList();
        var report = new BalanceReport(strategy, runs.Select(r => (r.Seed, (IReadOnlyList<BattleRecord>)r.Battles, r.WorldUnlocks, r.Stuck, r.Failure)).ToList());
        report.Write(outDir);
        report.PrintSummary();
        AnsiConsole.MarkupLine($"Report written to [bold]{Markup.Escape(outDir)}[/] (battles.csv, summary.md, chart.png).");
        // A failed run makes the status 1 although the report is still written; a stuck run does
        // not count as failed.
        return runs.Any(r => r.Failure != null) ? 1 : 0;
    }

    static void RunChild(SeedRun run, BotStrategy strategy, int? until, object gate, Action update)
    {
        var start = ChildStart();
        start.ArgumentList.Add("--simulate-one");
        start.ArgumentList.Add(run.Seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--strategy");
        start.ArgumentList.Add(strategy.Name);
        if (until != null)
        {
            start.ArgumentList.Add("--until");
            start.ArgumentList.Add(until.Value.ToString(CultureInfo.InvariantCulture));
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start a simulation process");
        var errors = new System.Text.StringBuilder();
        // Errors are drained in the background while this thread reads standard output; otherwise
        // a child filling the error pipe would block and both sides would wait forever. The
        // handler runs on another thread, hence the lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        // ReadLine returns null once the child's output is closed, which ends the loop.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            lock (gate)
            {
                if (line.StartsWith(BattleLine, StringComparison.Ordinal)) run.Battles.Add(BattleRecord.FromCsv(line[BattleLine.Length..]));
                else if (line.StartsWith(PlanLine, StringComparison.Ordinal))
                {
                    var parts = line[PlanLine.Length..].Split(' ');
                    run.Target = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    // "PLAN 30 10,20" gives a target of 30 and unlocks 10 and 20. An empty second
                    // part gives an empty array instead of a failed parse.
                    run.WorldUnlocks = parts.Length > 1 && parts[1].Length > 0 ? parts[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [];
                }
                else if (line.StartsWith(DoneLine, StringComparison.Ordinal))
                {
                    var stuck = line[DoneLine.Length..];
                    run.Stuck = stuck.Length > 0 ? stuck : null;
                }
                else if (line.StartsWith(FailLine, StringComparison.Ordinal)) run.Failure = line[FailLine.Length..];
            }
            update();
        }
        // Without a timeout this also waits for the redirected error output to end, so the text
        // used below is complete.
        p.WaitForExit();
        lock (gate)
        {
            run.Done = true;
            // Covers a child that ended without a FAIL line, such as one killed from outside; a
            // reported reason is kept over the exit code.
            if (p.ExitCode != 0 && run.Failure == null) run.Failure = $"exit code {p.ExitCode}: {errors.ToString().Trim()}";
        }
        update();
    }

    /// <summary>This program again: the app host, or the dotnet host with this assembly.</summary>
    static ProcessStartInfo ChildStart()
    {
        var exe = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell where this program is");
        if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var s = new ProcessStartInfo(exe);
            // The dotnet host needs the assembly path as its first argument, so it is added before
            // RunChild appends the options.
            s.ArgumentList.Add(typeof(Simulator).Assembly.Location);
            return s;
        }
        return new ProcessStartInfo(exe);
    }
}
