/*
 * Turns the battles of all simulated runs into per-stage means and renders them twice, as files
 * and as console tables. The constructor computes the Main rows once; Write and PrintSummary only
 * read them, so either can be called alone or in any order. Side maps and pacing are worked out
 * from the raw runs each time they are asked for. The pacing verdicts come from Pacing, which sees
 * a run's battles and world unlocks but not whether it got stuck or failed, so those two are
 * reported beside the verdict.
 */
using System.Globalization;
using System.Text;
using Menagerie.Game;
using Spectre.Console;

namespace Menagerie.App.Simulation;

/// <summary>The balance report of a simulation: every battle as a CSV row, a summary per stage, the pacing rules, a chart.</summary>
public sealed class BalanceReport
{
    /// <summary>
    /// Seeds counts the runs that fought this stage, not all runs, and the means are taken over
    /// those. Seconds, units and levels come from won battles only and are 0 when nobody won the
    /// stage.
    /// </summary>
    public sealed record StageRow(int Stage, int Seeds, double Attempts, int MaxAttempts, double FirstTryShare, double GoldBefore,
        double GoldEarned, double Seconds, double PlayerUnits, double EnemyUnits, double StatLevels, double TopLevel);

    readonly BotStrategy _strategy;
    /// <summary>
    /// Seeds must be unique here, since Markdown and PrintSummary look a run up again by its seed.
    /// </summary>
    readonly List<(int Seed, IReadOnlyList<BattleRecord> Battles, int[] WorldUnlocks, string? Stuck, string? Failure)> _runs;
    /// <summary>
    /// Rows are in ascending stage order, and a main stage that no run fought has no row.
    /// </summary>
    public readonly List<StageRow> Main = new();

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public BalanceReport(BotStrategy strategy, List<(int, IReadOnlyList<BattleRecord>, int[], string?, string?)> runs)
    {
        _strategy = strategy;
        _runs = runs;
        // Grid 0 is the main map; battles on other grids reach the report through SideMaps.
        var main = runs.SelectMany(r => r.Item2).Where(b => b.Grid == 0).ToList();
        foreach (var g in main.GroupBy(b => b.Stage).OrderBy(g => g.Key))
        {
            // Each battle is one attempt, so the size of a seed's group is its attempts at the
            // stage. With one seed winning at once and another needing three battles, the row gets
            // a mean of 2.0, a maximum of 3 and a first-try share of 0.5.
            var perSeed = g.GroupBy(b => b.Seed).ToList();
            var wins = g.Where(b => b.Won).ToList();
            // Grouping keeps the order of the list, so First is the earliest attempt only while
            // each run's battles stay in the order they were fought. Gold before the stage is read
            // from that attempt, whereas gold earned is summed over all of a seed's attempts.
            var firsts = perSeed.Select(s => s.First()).ToList();
            // Average throws on an empty sequence of doubles; the default of 0 covers a stage
            // without a win.
            double Avg(IEnumerable<double> v) => v.DefaultIfEmpty(0).Average();
            Main.Add(new StageRow(g.Key, perSeed.Count, perSeed.Average(s => s.Count()), perSeed.Max(s => s.Count()),
                perSeed.Count(s => s.First().Won) / (double)perSeed.Count, Avg(firsts.Select(b => (double)b.GoldBefore)),
                Avg(perSeed.Select(s => (double)s.Sum(b => b.GoldEarned))), Avg(wins.Select(b => (double)b.Seconds)),
                Avg(wins.Select(b => (double)b.PlayerUnits)), Avg(wins.Select(b => (double)b.EnemyUnits)),
                Avg(wins.Select(b => (double)b.StatLevels)), Avg(wins.Select(b => (double)b.TopUnitLevel))));
        }
    }

    /// <summary>
    /// The query is lazy and builds new Pacing objects on every enumeration, so nothing should be
    /// stored on one in the hope of finding it later.
    /// </summary>
    IEnumerable<(int Seed, Pacing Pacing)> Pacings => _runs.Select(r => (r.Seed, new Pacing(r.Battles, r.WorldUnlocks)));

    /// <summary>
    /// The folder must already exist, as the file calls do not create it; Simulator.RunAll makes it
    /// first. Existing reports of the same names are overwritten.
    /// </summary>
    public void Write(string dir)
    {
        var csv = new StringBuilder();
        csv.Append(BattleRecord.CsvHeader).Append('\n');
        // Sorting by seed makes the row order independent of the order of the runs passed in;
        // within a seed the battles keep their own order.
        foreach (var r in _runs.OrderBy(r => r.Seed))
            foreach (var b in r.Battles) csv.Append(b.ToCsv()).Append('\n');
        File.WriteAllText(Path.Combine(dir, "battles.csv"), csv.ToString());
        File.WriteAllText(Path.Combine(dir, "summary.md"), Markdown());
        BalanceChart.Save(Path.Combine(dir, "chart.png"), Main, _strategy.Name, _runs.Count);
    }

    /// <summary>Seconds a person needs to the end of the main map: battles at normal speed and the time between them.</summary>
    List<double> PlayTimes() => Pacings.Where(p => p.Pacing.Main.Count > 0 && p.Pacing.Main.All(s => s.Won)).Select(p => p.Pacing.PlaySecondsToMainEnd).ToList();

    /// <summary>How far the play times reach: the end of the main map, or the last main stage the runs were asked to win.</summary>
    string PlayTimeGoal => Main.Count == 0 ? "the main map" : $"main stage {Main.Max(s => s.Stage)}";

    /// <summary>
    /// Rounds to whole minutes, so 5400 seconds reads "90 min".
    /// </summary>
    static string Minutes(double s) => (s / 60).ToString("0", Inv) + " min";

    string Markdown()
    {
        var sb = new StringBuilder();
        sb.Append(Inv, $"# Balance report: {_strategy.Name} bot, {_runs.Count} seeds\n\n");
        sb.Append(Inv, $"Strategy: {_strategy.Description}. Every run starts from a new save and plays the main map with the worlds and raids as they open. ");
        sb.Append("\n\n");
        sb.Append("## Pacing rules\n\n");
        foreach (var (seed, p) in Pacings)
        {
            var problems = p.Problems();
            var run = _runs.First(r => r.Seed == seed);
            var stretch = p.LongestCoastingStretch(out _);
            sb.Append(Inv, $"- seed {seed}: {p.Main.Count(s => s.Won)} main stages won, at most {p.Main.Select(s => s.Attempts).DefaultIfEmpty(0).Max()} attempts a stage, longest stretch needing nothing new {stretch}");
            foreach (var w in p.FirstWorldStages) sb.Append(Inv, $", {w.World} 1 in {w.Attempts} (main {w.OpenedBy} in {w.OpenerAttempts})");
            if (run.Stuck != null) sb.Append(Inv, $"; stuck at {run.Stuck}");
            if (run.Failure != null) sb.Append(Inv, $"; FAILED: {run.Failure}");
            // The verdict depends on the pacing problems alone, so a line can name a stuck or
            // failed run and still end with the rules kept.
            sb.Append(problems.Count == 0 ? ": all rules kept\n" : ": " + string.Join("; ", problems) + "\n");
        }
        var times = PlayTimes();
        // PlayTimes leaves out runs with no main stage or with one not won. If none remain the
        // sentence is dropped, which also keeps Average, Min and Max from throwing on an empty
        // list.
        if (times.Count > 0)
            sb.Append(Inv, $"\nPlay time to {PlayTimeGoal} (battles at ×1 plus {BotPlayer.SecondsBetweenBattles:0} s around each): {Minutes(times.Average())} on average, {Minutes(times.Min())} to {Minutes(times.Max())}.\n");
        sb.Append("\n## Main stages (mean over the seeds)\n\n");
        sb.Append("| stage | seeds | attempts | max | won first try | gold before | gold earned | battle s | units | enemies | status levels | top unit Lv |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var s in Main)
            sb.Append(Inv, $"| {s.Stage} | {s.Seeds} | {s.Attempts:0.0} | {s.MaxAttempts} | {s.FirstTryShare:P0} | {s.GoldBefore:0} | {s.GoldEarned:0} | {s.Seconds:0.0} | {s.PlayerUnits:0.0} | {s.EnemyUnits:0.0} | {s.StatLevels:0.0} | {s.TopLevel:0.0} |\n");
        sb.Append("\n## Worlds and raids\n\n| map | stages won (mean) | battles (mean) | most attempts at a stage |\n|---|---:|---:|---:|\n");
        foreach (var (map, won, battles, most) in SideMaps())
            sb.Append(Inv, $"| {map} | {won:0.0} | {battles:0.0} | {most} |\n");
        return sb.ToString();
    }

    IEnumerable<(string Map, double Won, double Battles, int Most)> SideMaps()
    {
        // These names must equal BattleRecord.Map exactly, and their order is the order of the
        // table rows.
        foreach (var map in new[] { "Canyon", "Jungle", "Safari", "Raid" })
        {
            var per = _runs.Select(r => r.Battles.Where(b => b.Map == map).ToList()).ToList();
            // A map nobody fought on gets no row. With no runs at all this is true as well, so the
            // averages below never see an empty list.
            if (per.All(l => l.Count == 0)) continue;
            // Grouping happens inside each run, so attempts of different seeds at the same stage
            // are not added together.
            var most = per.SelectMany(l => l.GroupBy(b => b.Stage).Select(g => g.Count())).DefaultIfEmpty(0).Max();
            // Both means divide by all runs, including those that never reached the map: 4 wins in
            // one run and none in another give 2.0.
            yield return (map, per.Average(l => l.Count(b => b.Won)), per.Average(l => l.Count), most);
        }
    }

    public void PrintSummary()
    {
        var t = new Table().Border(TableBorder.Rounded).Title($"Main stages, {_strategy.Name} bot, {_runs.Count} seeds (means)");
        foreach (var c in new[] { "stage", "seeds", "attempts", "max", "1st try", "gold before", "gold earned", "battle s", "units", "enemies", "stat Lv", "top Lv" })
            t.AddColumn(new Spectre.Console.TableColumn(c).RightAligned());
        foreach (var s in Main)
        {
            // The square brackets are Spectre.Console markup that colours the cell, here for a
            // stage over the pacing limit.
            var attempts = s.MaxAttempts > Pacing.MaxAttempts ? $"[red]{s.MaxAttempts}[/]" : s.MaxAttempts.ToString(Inv);
            t.AddRow(s.Stage.ToString(Inv), s.Seeds.ToString(Inv), s.Attempts.ToString("0.0", Inv), attempts, s.FirstTryShare.ToString("P0", Inv),
                s.GoldBefore.ToString("0", Inv), s.GoldEarned.ToString("0", Inv), s.Seconds.ToString("0.0", Inv), s.PlayerUnits.ToString("0.0", Inv),
                s.EnemyUnits.ToString("0.0", Inv), s.StatLevels.ToString("0.0", Inv), s.TopLevel.ToString("0.0", Inv));
        }
        AnsiConsole.Write(t);
        var side = new Table().Border(TableBorder.Rounded).Title("Worlds and raids (means)");
        side.AddColumns("map", "stages won", "battles", "most attempts");
        foreach (var (map, won, battles, most) in SideMaps())
            side.AddRow(map, won.ToString("0.0", Inv), battles.ToString("0.0", Inv), most.ToString(Inv));
        AnsiConsole.Write(side);
        foreach (var (seed, p) in Pacings)
        {
            var problems = p.Problems();
            var run = _runs.First(r => r.Seed == seed);
            // A failure hides a stuck stage when a run has both. The texts are escaped because a
            // bracket in them would otherwise be parsed as markup, which can throw.
            var tail = run.Failure != null ? $" [red]failed: {Markup.Escape(run.Failure)}[/]" : run.Stuck != null ? $" [yellow]stuck at {Markup.Escape(run.Stuck)}[/]" : "";
            AnsiConsole.MarkupLine(problems.Count == 0
                ? $"seed {seed}: [green]pacing rules kept[/]{tail}"
                : $"seed {seed}: [red]{Markup.Escape(string.Join("; ", problems))}[/]{tail}");
        }
        var times = PlayTimes();
        if (times.Count > 0)
            AnsiConsole.MarkupLine($"Play time to {PlayTimeGoal}: [bold]{Minutes(times.Average())}[/] on average ({Minutes(times.Min())} to {Minutes(times.Max())}).");
    }
}
