/*
 * Draws the per-stage rows of a BalanceReport into one PNG with two vertical scales. Attempts use
 * the left axis directly, while gold is plotted as its base-10 logarithm on the right axis, whose
 * tick labels turn it back into amounts. The two halves of that conversion, in GoldLine and in the
 * label formatter, have to change together.
 */
using ScottPlot;

namespace Menagerie.App.Simulation;

/// <summary>The report's chart: attempts per main stage as bars, the gold a player brings to each stage as a line.</summary>
public static class BalanceChart
{
    public static void Save(string path, IReadOnlyList<BalanceReport.StageRow> stages, string strategy, int seeds)
    {
        var plt = new Plot();
        var xs = stages.Select(s => (double)s.Stage).ToArray();

        // Stage numbers are the x positions, so a stage without a row leaves a gap.
        var bars = plt.Add.Bars(xs, stages.Select(s => s.Attempts).ToArray());
        bars.Color = Color.FromHex("#6BAF5B");
        bars.LegendText = "attempts (mean)";
        foreach (var b in bars.Bars) b.Size = 0.8;
        var max = plt.Add.ScatterPoints(xs, stages.Select(s => (double)s.MaxAttempts).ToArray());
        max.Color = Color.FromHex("#C0392B");
        max.MarkerSize = 6;
        max.LegendText = "attempts (most, any seed)";

        // Gold grows by orders of magnitude along the map, so its axis is logarithmic.
        void GoldLine(Func<BalanceReport.StageRow, double> value, string colour, string legend, LinePattern pattern)
        {
            // Amounts below 1 are raised to 1, because the logarithm of 0 has no finite value: 0
            // gold plots at 0 and 1000 gold at 3.
            var line = plt.Add.Scatter(xs, stages.Select(s => Math.Log10(Math.Max(1, value(s)))).ToArray());
            line.Axes.YAxis = plt.Axes.Right;
            line.Color = Color.FromHex(colour);
            line.LineWidth = 2;
            line.MarkerSize = 4;
            line.LinePattern = pattern;
            line.LegendText = legend;
        }
        GoldLine(s => s.GoldBefore, "#D4A017", "gold before the stage (mean)", LinePattern.Solid);
        GoldLine(s => s.GoldEarned, "#3A7CA5", "gold earned at the stage (mean)", LinePattern.Dashed);

        // Integer ticks fall on whole powers of ten, so position 3 is labelled 1,000.
        plt.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            LabelFormatter = v => Math.Pow(10, v).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
        };
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plt.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plt.Axes.Right.Label.Text = "gold";
        plt.Axes.Left.Label.Text = "attempts";
        plt.Axes.Bottom.Label.Text = "main stage";
        plt.Title($"Main map, {strategy} bot, {seeds} seeds");
        plt.Axes.SetLimitsX(0, xs.DefaultIfEmpty(0).Max() + 1);
        // The top is at least 4, which keeps the limit line at 3 in view; a worst stage of 6
        // attempts gives 7. DefaultIfEmpty lets an empty stage list through Max.
        plt.Axes.SetLimitsY(0, Math.Max(4, stages.Select(s => s.MaxAttempts).DefaultIfEmpty(1).Max() + 1), plt.Axes.Left);
        var line = plt.Add.HorizontalLine(3, 1, Color.FromHex("#C0392B"), LinePattern.Dotted);
        line.LegendText = "the 3-attempt limit";
        plt.ShowLegend(Alignment.UpperLeft);
        plt.SavePng(path, 1400, 650);
    }
}
