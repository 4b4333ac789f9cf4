namespace Menagerie.Game;

/// <summary>
/// How a bot player shares its gold between upgrades and recruits. Everything else (merging, the bench, chests,
/// offers, worlds and raids) every strategy does alike, as any sensible player would.
/// </summary>
public sealed record BotStrategy(string Name, string Description, float UpgradeShare, bool UpgradesFirst)
{
    /// <summary>Half of the gold goes to upgrades, the rest to recruits: the default, and the one the data is tuned to.</summary>
    public static readonly BotStrategy Balanced = new("balanced", "half the gold on upgrades, the rest on recruits", 0.5f, false);

    /// <summary>Recruits first; an upgrade only when it costs no more than a fifth of the gold.</summary>
    public static readonly BotStrategy Thrifty = new("thrifty", "recruits first, upgrades only when cheap", 0.2f, false);

    /// <summary>Buys every upgrade it can, and recruits with what is left.</summary>
    public static readonly BotStrategy Upgrader = new("upgrader", "every upgrade it can afford, then recruits", 1f, true);

    public static IReadOnlyList<BotStrategy> All { get; } = [Balanced, Thrifty, Upgrader];

    public static BotStrategy? Find(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>One battle the bot fought: where, how it went, and what the player had going in.</summary>
public sealed record BattleRecord(
    int Seed, string Strategy, string Map, int Grid, int Stage, int Attempt, string Result, float Seconds,
    int PlayerUnits, int EnemyUnits, int PlayersLeft, int EnemiesLeft,
    long GoldBefore, long GoldEarned, long GoldSpent, long GemsSpent, int Recruits,
    int HpLv, int AtkLv, int StatLevels, int SpawnRank, int TopUnitLevel, int Strength, bool SomethingNew, double PlaySeconds)
{
    public bool Won => Result == "victory";

    public static readonly string CsvHeader =
        "seed,strategy,map,grid,stage,attempt,result,seconds,player_units,enemy_units,players_left,enemies_left," +
        "gold_before,gold_earned,gold_spent,gems_spent,recruits,hp_lv,atk_lv,stat_levels,spawn_rank,top_unit_level,strength,something_new,play_seconds";

    public string ToCsv() => string.Join(",",
        I(Seed), Strategy, Map, I(Grid), I(Stage), I(Attempt), Result, F(Seconds), I(PlayerUnits), I(EnemyUnits), I(PlayersLeft), I(EnemiesLeft),
        L(GoldBefore), L(GoldEarned), L(GoldSpent), L(GemsSpent), I(Recruits), I(HpLv), I(AtkLv), I(StatLevels), I(SpawnRank), I(TopUnitLevel),
        I(Strength), SomethingNew ? "1" : "0", F((float)PlaySeconds));

    public static BattleRecord FromCsv(string line)
    {
        var c = line.Split(',');
        if (c.Length != 25) throw new FormatException($"a battle row has 25 cells, not {c.Length}: '{line}'");
        int Int(int i) => int.Parse(c[i], System.Globalization.CultureInfo.InvariantCulture);
        long Long(int i) => long.Parse(c[i], System.Globalization.CultureInfo.InvariantCulture);
        float Flt(int i) => float.Parse(c[i], System.Globalization.CultureInfo.InvariantCulture);
        return new BattleRecord(Int(0), c[1], c[2], Int(3), Int(4), Int(5), c[6], Flt(7), Int(8), Int(9), Int(10), Int(11),
            Long(12), Long(13), Long(14), Long(15), Int(16), Int(17), Int(18), Int(19), Int(20), Int(21), Int(22), c[23] == "1", Flt(24));
    }

    static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    static string L(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    static string F(float v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
