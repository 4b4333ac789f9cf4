/*
 * Tests the pacing rules on hand-written battle records, then on a game that the bot really plays.
 * Pacing takes the battles and the worlds' unlock values, and Problems returns one text for each
 * broken rule. The long test plays ten main stages, checks them with the same rules, then plays
 * the first three again with the same seed on an empty save directory and compares the records.
 */
using Menagerie.Game;
using Xunit.Abstractions;

namespace Menagerie.Tests.Combat;

/// <summary>The bot player on a new save, and the pacing rules the shipped data is tuned to.</summary>
public class BotPacingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Grid 0 is named Main and any other grid Canyon. A win passes `left` and a defeat 0, so the
    /// default win keeps 3 of 4 units, while the close win below passes 2 of 4.
    /// </summary>
    static BattleRecord Battle(int grid, int stage, int attempt, bool won, int units = 4, int left = 3)
        => new(1, "balanced", grid == 0 ? "Main" : "Canyon", grid, stage, attempt, won ? "victory" : "defeat", 20f, units, 4, won ? left : 0, won ? 0 : 2,
            0, 10, 0, 0, 1, 0, 0, 0, 0, 1, 1, true, 0);

    /// <summary>Main stages 1 to <paramref name="n"/>, each won at the first try by a clear margin.</summary>
    static List<BattleRecord> EasyMain(int n) => Enumerable.Range(1, n).Select(s => Battle(0, s, 1, true)).ToList();

    /// <summary>
    /// The last value is the start of the expected problem, or null for none. The close win row
    /// runs through stages 1, 2, 3, 5 and 6, as Skip(3) leaves stages 4 and 5 and `with` moves each
    /// up by one.
    /// </summary>
    public static TheoryData<string, List<BattleRecord>, string?> Runs => new()
    {
        { "four easy stages", EasyMain(4), null },
        { "five easy stages in a row", EasyMain(5), "main stages 1 to 5 were won at the first try" },
        { "a close win breaks the stretch", [.. EasyMain(2), Battle(0, 3, 1, true, units: 4, left: 2), .. EasyMain(5).Skip(3).Select(b => b with { Stage = b.Stage + 1 })], null },
        { "a retry breaks the stretch", [.. EasyMain(2), Battle(0, 3, 1, false), Battle(0, 3, 2, true), Battle(0, 4, 1, true), Battle(0, 5, 1, true)], null },
        { "four attempts", [Battle(0, 1, 1, false), Battle(0, 1, 2, false), Battle(0, 1, 3, false), Battle(0, 1, 4, true)], "main stage 1 took 4 attempts" },
        { "never won", [Battle(0, 1, 1, false), Battle(0, 1, 2, false)], "main stage 1 was not won" },
        { "a first world stage harder than its opener", [.. EasyMain(2), Battle(1, 1, 1, false), Battle(1, 1, 2, true)], "Canyon stage 1 took 2 attempts, main stage 2 that opens it 1" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_pacing_rules_find_what_breaks_them(string name, List<BattleRecord> battles, string? problem)
    {
        // The single unlock value 1 describes one side world, which the last row's expected text
        // pairs with main stage 2.
        var problems = new Pacing(battles, [1]).Problems();
        output.WriteLine($"{name}: {string.Join("; ", problems)}");
        // A null problem demands an empty list. Otherwise one text must begin with the expected
        // words, and further problems are allowed.
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_bot_wins_the_first_ten_main_stages_within_the_pacing_rules_and_a_seed_repeats_its_game()
    {
        // The new Guid gives each run its own directory, so no earlier save is picked up.
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bot-" + Guid.NewGuid().ToString("N"));
        List<BattleRecord> first;
        try
        {
            using (var bot = new BotPlayer(BotStrategy.Balanced, 1, dir))
            {
                bot.Play(10, finishSideMaps: false);
                first = bot.Records;
                foreach (var r in first) output.WriteLine(r.ToCsv());
                Assert.Null(bot.StuckAt);
                Assert.Equal(10, bot.MainStagesWon);
                var problems = new Pacing(first, bot.Gm.worldList.Select(w => w.Unlock).ToList()).Problems();
                Assert.True(problems.Count == 0, string.Join("; ", problems));
                // It played the way a person does: recruited, merged past the first level, and upgraded.
                Assert.Contains(first, r => r.Recruits > 0);
                Assert.Contains(first, r => r.TopUnitLevel >= 4);
                Assert.Contains(first, r => r.StatLevels > 0);
            }
            // Without this the second bot would find the first one's save and not begin a new
            // game.
            Directory.Delete(dir, true);
            using (var again = new BotPlayer(BotStrategy.Balanced, 1, dir))
            {
                again.Play(3, finishSideMaps: false);
                // The second game stops at stage 3, so both lists are cut to main stages 1 to 3.
                // The rows are compared in order, so a differing number of attempts fails too.
                Assert.Equal(first.Where(r => r.Grid == 0 && r.Stage <= 3).Select(r => r.ToCsv()), again.Records.Where(r => r.Grid == 0 && r.Stage <= 3).Select(r => r.ToCsv()));
            }
        }
        finally
        {
            // A directory that is already gone also raises an IOException, and swallowing it keeps
            // the clean-up from hiding the test's own failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
