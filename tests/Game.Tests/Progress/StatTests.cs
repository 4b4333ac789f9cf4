/*
 * Checks the numbers a unit fights with, worked out from its table values and the player's levels
 * or the stage's level. Health, attack and both speeds grow by a percentage per level, while
 * resistance, miss and life steal are points per level. Player units also gain from ad boosts, and
 * epic units from their epic level; enemies use the stage level alone. Each test sets the
 * per-level factors it needs, applies them to a blank or pre-filled UnitStat and compares the
 * result with a sum done by hand.
 */
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class StatTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public StatTests() => ProgressData.Fill(_f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// GiveBoost takes the kind of boost from boostType, so that has to be set first.
    /// </summary>
    void Boost(BoostType t)
    {
        _f.Gm.boostType = (int)t;
        _f.Gm.GiveBoost(null);
    }

    /// <summary>
    /// The factors multiply each other. Epic level 1 at 0.5 per level gives 1.5, and a boost
    /// doubles it to 3; level 2 gives 2, or 4 with a boost. Each boost touches only its own stat.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 1f, 1f)]
    [InlineData(2, false, false, 2f, 2f)]
    [InlineData(2, true, false, 4f, 2f)]
    [InlineData(2, false, true, 2f, 4f)]
    [InlineData(2, true, true, 4f, 4f)]
    [InlineData(1, true, true, 3f, 3f)]
    public void Epic_level_and_ad_boosts_multiply_the_upgraded_health_and_attack(int epicLv, bool hpBoost, bool atkBoost, float hpFactor, float dmgFactor)
    {
        _f.Gs.hpVariable = 10;
        _f.Gs.atkVariable = 10;
        _f.Gs.epivLvVariable = 0.5f;
        // Three levels at 10 percent lift health from 100 to 130; the five attack levels below
        // lift attack from 10 to 15.
        _f.Info.statLvList[(int)StatType.Hp] = 3;
        _f.Info.statLvList[(int)StatType.Atk] = 5;
        // Faction 2, entry 1 belongs to EpicUnitList[1], the unit used below.
        _f.Info.playerFactionsLv[2].factionLv[1].Lv = epicLv;
        if (hpBoost) Boost(BoostType.Hp);
        if (atkBoost) Boost(BoostType.Attack);
        var stat = new UnitStat();

        _f.Gm.ApplyStatModifiers(stat, _f.Gm.EpicUnitList[1]);

        Assert.Equal(130f * hpFactor, stat.Hp, 3);
        Assert.Equal(15f * dmgFactor, stat.Damage, 3);
        // The default has to include the upgrades and boosts, not just the table value.
        Assert.Equal(stat.Hp, stat.DefaultHp);
    }

    [Fact]
    public void An_animal_ignores_the_epic_level_table_and_a_gold_boost()
    {
        // A level is planted in the animal's own entry to show that only epic units read theirs.
        // All status levels are 0, so the plain table values must come out.
        _f.Info.playerFactionsLv[0].factionLv[1].Lv = 4;
        Boost(BoostType.Gold);
        var stat = new UnitStat();
        _f.Gm.ApplyStatModifiers(stat, _f.Gm.AnimalUnitList[1]);
        Assert.Equal(100f, stat.Hp);
        Assert.Equal(10f, stat.Damage);
    }

    [Fact]
    public void The_other_player_stats_come_from_their_own_levels_and_factors()
    {
        _f.Gs.adkSpdVariable = 10;
        _f.Gs.spdVriable = 20;
        _f.Gs.resistVariable = 3;
        _f.Gs.missVariable = 2;
        _f.Gs.lifeStealVariable = 1.5f;
        var lv = _f.Info.statLvList;
        lv[(int)StatType.AtkSpd] = 5;
        lv[(int)StatType.MovSpd] = 5;
        lv[(int)StatType.DamageResist] = 4;
        lv[(int)StatType.Miss] = 6;
        lv[(int)StatType.LifeSteal] = 2;
        var stat = new UnitStat();

        _f.Gm.ApplyStatModifiers(stat, _f.Gm.AnimalUnitList[0]);

        // Five levels at 10 percent turn 1 into 1.5, and five at 20 percent turn a speed of 2 into
        // 4.
        Assert.Equal(1.5f, stat.AttackSpeed, 4);
        Assert.Equal(4f, stat.Speed, 4);
        Assert.Equal(stat.Speed, stat.DefaultSpeed);
        // Points per level with no base to multiply: 4 levels of 3 give 12, 6 of 2 give 12, and 2
        // of 1.5 give 3.
        Assert.Equal(12f, stat.DamageResist, 4);
        Assert.Equal(12f, stat.Miss, 4);
        Assert.Equal(3f, stat.LifeSteal, 4);
        Assert.Equal(5f, stat.RotationSpeed);
    }

    [Theory]
    [InlineData(0, 100f, 10f)]
    [InlineData(5, 150f, 15f)]
    [InlineData(20, 300f, 30f)]
    public void Enemies_grow_with_the_stage_level_and_never_with_the_player_levels(int stageLv, float hp, float dmg)
    {
        _f.Gs.hpVariable = 10;
        _f.Gs.atkVariable = 10;
        // Gives the player high levels and a boost that would show up at once if the enemy sums
        // read them.
        for (var k = 0; k < 7; k++) _f.Info.statLvList[k] = 9;
        Boost(BoostType.Hp);
        // Filled with 7s to prove that these three are reset to 0 for an enemy and not merely left
        // alone.
        var stat = new UnitStat { DamageResist = 7, Miss = 7, LifeSteal = 7 };

        _f.Gm.ApplyStatTotalModifires_Enemy(ProgressData.Stage(GridType.MainGrid, 0, stageLv), stat, _f.Gm.HumanUnitList[0]);

        // Stage level 5 at 10 percent a level makes 100 into 150, and level 20 makes it 300.
        Assert.Equal(hp, stat.Hp, 3);
        Assert.Equal(dmg, stat.Damage, 3);
        Assert.Equal(hp, stat.DefaultHp, 3);
        Assert.Equal((1f, 2f, 2f, 5f), (stat.AttackSpeed, stat.Speed, stat.DefaultSpeed, stat.RotationSpeed));
        Assert.Equal((0f, 0f, 0f), (stat.DamageResist, stat.Miss, stat.LifeSteal));
    }

    [Fact]
    public void Status_value_helpers_scale_by_the_level_or_the_stage_level()
    {
        _f.Info.statLvList[(int)StatType.Atk] = 4;
        // Level 4 at 5 percent adds 20 percent: 50 becomes 60. Health is still at level 0, so the
        // next line gets 50 back.
        Assert.Equal(60f, _f.Gm.ReturnStatusValue(50f, StatType.Atk, 5f), 4);
        Assert.Equal(50f, _f.Gm.ReturnStatusValue(50f, StatType.Hp, 5f), 4);
        // Uses the stage level of 10, not the player's: 50 plus 50 percent is 75.
        Assert.Equal(75f, _f.Gm.ReturnStatusValue_Enemy(50f, StatType.Hp, 5f, ProgressData.Stage(GridType.MainGrid, 0, 10)), 4);
        Assert.Equal(20f, _f.Gm.ReturnStatusPersentage(StatType.Atk, 5f), 4);
        Assert.Equal(1.5f, _f.Gm.EpicLvVariable(3));
    }
}
