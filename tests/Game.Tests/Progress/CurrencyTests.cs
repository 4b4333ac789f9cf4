/*
 * Checks the arithmetic on balances, prices and upgrade levels, and which of those changes move
 * the achievement counters. Each test starts from a new player record and the tables ProgressData
 * fills in, then overrides the few table entries or balances it depends on. Upgrades come in two
 * tables: a true flag selects StatList and false selects DataStatList, in the cost, unlock and
 * requirement lookups alike.
 */
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class CurrencyTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public CurrencyTests() => ProgressData.Fill(_f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The numeric value of the enum is the position in achieveList, so the order of both must
    /// agree.
    /// </summary>
    int Counter(AchieveType t) => _f.Info.achieveList[(int)t].CurrentCount;

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_250, "1.3K")]
    [InlineData(2_000, "2K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_340_000, "2.3M")]
    [InlineData(99_999_999, "100M")]
    [InlineData(100_000_000, "1B")]
    [InlineData(150_000_000, "1.5B")]
    [InlineData(1_000_000_000, "10B")]
    [InlineData(-40, "-40")]
    public void Balances_are_shortened_in_steps_of_K_M_and_a_hundred_million_B(long balance, string text)
    {
        // The suffix is chosen from the raw balance and rounding comes after, which is why 999,999
        // becomes 999.999 and then 1000K instead of 1M. 1,250 is 1.25 and rounds up to 1.3K. B
        // divides by 100,000,000, so 150,000,000 reads 1.5B.
        _f.Info.Gold = balance;
        _f.Info.Dia = balance;
        Assert.Equal(text, _f.Gm.GetCurrencyFormat(CurrencyType.Gold));
        Assert.Equal(text, _f.Gm.GetCurrencyFormat(CurrencyType.Dia));
    }

    [Theory]
    [InlineData(CurrencyType.Gold, 50, 50, 0, 7)]
    [InlineData(CurrencyType.Gold, -20, 0, 0, 7)]
    [InlineData(CurrencyType.Dia, 7, 0, 7, 7)]
    [InlineData(CurrencyType.Dia, -3, 0, 0, 7)]
    [InlineData(CurrencyType.Pop, -1, 0, 0, 6)]
    [InlineData(CurrencyType.Pop, 4, 0, 0, 11)]
    [InlineData((CurrencyType)9, 5, 0, 0, 7)]
    public void Adding_currency_counts_only_gold_and_gem_gains_toward_achievements(CurrencyType type, int value, int goldCounter, int gemCounter, long pop)
    {
        // A new player starts with a Pop of 7, so adding -1 leaves 6 and adding 4 leaves 11.
        // Losses are applied in full and may take a balance below zero, but they do not lower the
        // counters. The undefined type 9 changes nothing and reads back as 0.
        _f.Gm.AddCurrency(type, value);

        Assert.Equal(type == CurrencyType.Gold ? value : 0, _f.Info.Gold);
        Assert.Equal(type == CurrencyType.Dia ? value : 0, _f.Info.Dia);
        Assert.Equal(pop, _f.Info.Pop);
        Assert.Equal(goldCounter, Counter(AchieveType.Gold));
        Assert.Equal(gemCounter, Counter(AchieveType.Gem));
        Assert.Equal(type switch { CurrencyType.Gold => value, CurrencyType.Dia => value, CurrencyType.Pop => pop, _ => 0 }, _f.Gm.GetCurrency(type));
    }

    [Theory]
    [InlineData(120, 120)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Battle_gold_counts_toward_the_gold_achievement_only_when_gained(int value, int counter)
    {
        // A negative amount still lowers the gold itself; just the counter ignores it.
        _f.Gm.AddStageClearGold(value);
        Assert.Equal(value, _f.Info.Gold);
        Assert.Equal(counter, Counter(AchieveType.Gold));
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, false)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, false)]
    public void A_balance_covers_a_price_up_to_its_whole_amount(long balance, int price, bool enough)
    {
        _f.Info.Gold = balance;
        Assert.Equal(enough, _f.Gm.CheckCurrency(CurrencyType.Gold, price));
    }

    [Theory]
    [InlineData(0.25f, 0, 100)] // the first level costs the base price
    [InlineData(0.25f, 1, 100)] // 0.5 rounds to 0
    [InlineData(0.25f, 2, 102)] // 1.5 rounds to 2
    [InlineData(1.25f, 1, 102)] // 2.5 rounds to 2
    [InlineData(1.75f, 1, 104)] // 3.5 rounds to 4
    [InlineData(2.5f, 3, 130)]
    public void Upgrade_prices_grow_with_the_level_and_round_halves_to_even(float additional, int level, int price)
    {
        // The price is the base plus AdditionalCost × level × (level + 1), with the added part
        // rounded. For 2.5 at level 3 that is 100 + 2.5 × 12 = 130. StatList[2] gets its base of
        // 100 from the filled tables, while DataStatList[4] is given the same base below so both
        // can share one expected price.
        _f.Gm.StatList[2].AdditionalCost = additional;
        _f.Gm.DataStatList[4].AdditionalCost = additional;
        _f.Gm.DataStatList[4].BaseCost = 100;
        Assert.Equal(price, _f.Gm.GetUpgradeCost(2, level, true));
        Assert.Equal(price, _f.Gm.GetUpgradeCost(4, level, false));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 54)]  // 50 + 12 × 0.375 = 50 + 4.5, rounded to 4
    [InlineData(4, 58)]  // 50 + 20 × 0.375 = 50 + 7.5, rounded to 8
    [InlineData(5, 61)]  // 50 + 30 × 0.375 = 50 + 11.25
    public void The_first_three_recruits_are_free_then_the_price_grows(int bought, int price)
        => Assert.Equal(price, _f.Gm.GetSpawnGoldCost(bought));

    [Fact]
    public void The_flat_recruit_price_is_the_setting_and_gold_must_cover_it()
    {
        _f.Gs.DefaultSpawnPrice = 10;
        _f.Info.Gold = 9;
        Assert.Equal(10, _f.Gm.GetSpawnPrice());
        Assert.False(_f.Gm.CheckSpawnPurchase());
        _f.Info.Gold = 10;
        Assert.True(_f.Gm.CheckSpawnPurchase());
    }

    [Fact]
    public void A_spawn_rank_reward_sets_the_rank_even_below_the_current_one()
    {
        _f.Info.dataLv.SpawnRankLv = 7;
        // Spawn rank takes the value as the new level, whereas the other account upgrades add it
        // to the current one.
        _f.Gm.DataLvUpgrade(5, DataLvType.SpawnRank);
        Assert.Equal(5, _f.Gm.GetDataLv(DataLvType.SpawnRank));
    }

    [Theory]
    [InlineData(DataLvType.InventoryLv, 1)]
    [InlineData(DataLvType.RecruitLimit, 0)]
    [InlineData(DataLvType.RecruitSpeed, 0)]
    [InlineData(DataLvType.FieldLimit, 0)]
    [InlineData(DataLvType.DeathReduction, 0)]
    [InlineData(DataLvType.CloneChance, 1)]
    public void Account_upgrades_raise_their_level_and_count_only_when_visible(DataLvType type, int counted)
    {
        // The amounts add up, 2 + 1 = 3, but the counter moves by one per call whatever the
        // amount, hence 2 for the counted types. An undefined type reads as level 0.
        _f.Gm.DataLvUpgrade(2, type);
        _f.Gm.DataLvUpgrade(1, type);
        Assert.Equal(3, _f.Gm.GetDataLv(type));
        Assert.Equal(2 * counted, Counter(AchieveType.UpgradeStat));
        Assert.Equal(0, _f.Gm.GetDataLv((DataLvType)12));
    }

    [Fact]
    public void Derived_values_follow_the_account_levels()
    {
        _f.Gm.DataLvUpgrade(3, DataLvType.InventoryLv);
        _f.Gm.DataLvUpgrade(4, DataLvType.CloneChance);
        // The starting capacity of 5 plus 3 levels gives 8 places; 4 clone levels at 2 each give
        // 8.
        Assert.Equal(8, _f.Gm.GetMaxInventroy());
        Assert.Equal(8f, _f.Gm.GetClonePersentage());
        Assert.Equal(50, _f.Gm.GetMaxStatusLv(true));
        Assert.Equal(10, _f.Gm.GetMaxStatusLv(false));
    }

    [Fact]
    public void A_status_upgrade_raises_its_level_and_counts_once()
    {
        _f.Gm.StatusUpgrade(1, StatType.Miss);
        _f.Gm.StatusUpgrade(2, StatType.Miss);
        Assert.Equal(3, _f.Gm.GetStatusLv(StatType.Miss));
        Assert.Equal(0, _f.Gm.GetStatusLv(StatType.Hp));
        Assert.Equal(2, Counter(AchieveType.UpgradeStat));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    public void An_upgrade_stays_locked_until_more_stages_than_its_index_are_cleared(int mainStagesWon, bool open)
    {
        // The index counts from zero, so index 9 is the tenth stage: the upgrade opens once
        // StageNumber is greater than 9, and the message shows 9 + 1.
        _f.Gm.StatList[0].ClearMainStageIndex = 9;
        _f.Gm.DataStatList[3].ClearMainStageIndex = 9;
        _f.Info.MainStageData.StageNumber = mainStagesWon;
        Assert.Equal(open, _f.Gm.StatUnlockCheck(0, true));
        Assert.Equal(open, _f.Gm.StatUnlockCheck(3, false));
        Assert.Equal("CLEAR STAGE 10", _f.Gm.StatUnlockRequirement(0, true));
        Assert.Equal("CLEAR STAGE 10", _f.Gm.StatUnlockRequirement(3, false));
    }
}
