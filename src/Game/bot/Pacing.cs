namespace Menagerie.Game;

/// <summary>
/// The pacing rules the data is tuned to, read from the battles of one bot run:
/// - every main stage is won within <see cref="MaxAttempts"/> attempts;
/// - no <see cref="MaxCoastingStretch"/> main stages in a row are won without needing anything new: a stage needs
///   something when its first attempt is lost (the player has to go and recruit or upgrade) or when the win is
///   close (at most half of the units fielded are left standing);
/// - the first stage of each world is no harder (in attempts) than the main stage whose win opens it.
/// </summary>
public sealed class Pacing
{
    public const int MaxAttempts = 3;
    public const int MaxCoastingStretch = 5;

    public sealed record Stage(int Number, int Attempts, bool Won, bool Close, float BattleSeconds, long GoldBefore, long GoldEarned)
    {
        /// <summary>The stage asked something of the player: a retry, or a close win.</summary>
        public bool Needed => Attempts > 1 || Close;
    }

    public readonly List<Stage> Main = new();
    /// <summary>Attempts at the first stage of each world that was played, with the main stage that opened it.</summary>
    public readonly List<(string World, int Attempts, int OpenedBy, int OpenerAttempts)> FirstWorldStages = new();
    public double PlaySecondsToMainEnd;

    /// <param name="worldUnlocks">Each world's `Unlock`: it opens once more main stages than that are won.</param>
    public Pacing(IReadOnlyList<BattleRecord> battles, IReadOnlyList<int> worldUnlocks)
    {
        foreach (var g in battles.Where(b => b.Grid == 0).GroupBy(b => b.Stage).OrderBy(g => g.Key))
        {
            var list = g.ToList();
            var win = list.FirstOrDefault(b => b.Won);
            var won = win != null;
            var close = win != null && win.PlayersLeft * 2 <= win.PlayerUnits;
            Main.Add(new Stage(g.Key, list.Count, won, close, list.Sum(b => b.Seconds), list[0].GoldBefore, list.Sum(b => b.GoldEarned)));
            if (won) PlaySecondsToMainEnd = list.First(b => b.Won).PlaySeconds;
        }
        for (var w = 0; w < worldUnlocks.Count; w++)
        {
            var grid = w + 1;
            var first = battles.Where(b => b.Grid == grid && b.Stage == 1).ToList();
            if (first.Count == 0) continue;
            var opener = worldUnlocks[w] + 1;
            var openerAttempts = Main.FirstOrDefault(s => s.Number == opener)?.Attempts ?? 0;
            FirstWorldStages.Add((first[0].Map, first.Count, opener, openerAttempts));
        }
    }

    /// <summary>The longest run of main stages won in a row that needed nothing new.</summary>
    public int LongestCoastingStretch(out int endsAt)
    {
        int best = 0, run = 0;
        endsAt = 0;
        foreach (var s in Main)
        {
            run = s.Won && !s.Needed ? run + 1 : 0;
            if (run > best) (best, endsAt) = (run, s.Number);
        }
        return best;
    }

    /// <summary>Every broken rule, in words; empty when the run keeps them all.</summary>
    public List<string> Problems()
    {
        var list = new List<string>();
        foreach (var s in Main)
        {
            if (!s.Won) list.Add($"main stage {s.Number} was not won in {s.Attempts} attempts");
            else if (s.Attempts > MaxAttempts) list.Add($"main stage {s.Number} took {s.Attempts} attempts (at most {MaxAttempts})");
        }
        var stretch = LongestCoastingStretch(out var end);
        if (stretch >= MaxCoastingStretch) list.Add($"main stages {end - stretch + 1} to {end} were won at the first try without a close fight ({stretch} in a row, fewer than {MaxCoastingStretch} wanted)");
        foreach (var (world, attempts, opener, openerAttempts) in FirstWorldStages)
            if (attempts > Math.Max(1, openerAttempts))
                list.Add($"{world} stage 1 took {attempts} attempts, main stage {opener} that opens it {openerAttempts}");
        return list;
    }
}
