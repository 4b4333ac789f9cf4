namespace Menagerie.Game;

// The stats a unit fights with: a player's unit from the status levels, epic level and running boosts; an enemy
// from its stage's enemy level. All single precision.
public sealed partial class GameManager
{
    int Lv(StatType t) => player.info.statLvList[(int)t];

    /// <summary>Fills the battle stats of one of the player's units.</summary>
    public void ApplyStatModifiers(UnitStat TargetInputStat, UnitData TargetData)
    {
        var b = TargetData.unitStatInfo;
        float hp = b.Hp * (gs.hpVariable * Lv(StatType.Hp) / 100f + 1f);
        float dmg = b.Damage * (gs.atkVariable * Lv(StatType.Atk) / 100f + 1f);

        if (TargetData.GlobalIndex == (int)UnitRace.EpicAnimal)
        {
            float e = gs.epivLvVariable * GetUnitLv(TargetData.GlobalIndex, TargetData.LocalIndex).Lv;
            hp = hp + hp * e;
            dmg = dmg + dmg * e;
        }

        // Boosts apply to units set up while they run; the stats stay fixed afterwards.
        if (CheckBoostAd(BoostType.Hp)) hp = hp + hp;
        if (CheckBoostAd(BoostType.Attack)) dmg = dmg + dmg;

        var s = TargetInputStat;
        s.Hp = hp;
        s.Damage = dmg;
        s.AttackSpeed = b.AttackSpeed * (gs.adkSpdVariable * Lv(StatType.AtkSpd) / 100f + 1f);
        s.Speed = b.Speed * (gs.spdVriable * Lv(StatType.MovSpd) / 100f + 1f);
        s.DamageResist = gs.resistVariable * Lv(StatType.DamageResist);
        s.Miss = gs.missVariable * Lv(StatType.Miss);
        s.LifeSteal = gs.lifeStealVariable * Lv(StatType.LifeSteal);
        s.DefaultSpeed = s.Speed;
        s.DefaultHp = s.Hp;
        s.RotationSpeed = b.RotationSpeed;
    }

    /// <summary>Fills the battle stats of an enemy: health and attack grow with the stage's enemy level.</summary>
    public void ApplyStatTotalModifires_Enemy(StageData targetStage, UnitStat TargetInputStat, UnitData TargetData)
    {
        var b = TargetData.unitStatInfo;
        float k = targetStage.StageUnitLv;
        var s = TargetInputStat;
        s.Hp = b.Hp * (gs.hpVariable * k / 100f + 1f);
        s.Damage = b.Damage * (gs.atkVariable * k / 100f + 1f);
        s.DefaultHp = s.Hp;
        s.AttackSpeed = b.AttackSpeed;
        s.Speed = b.Speed;
        s.DefaultSpeed = b.Speed;
        s.RotationSpeed = b.RotationSpeed;
        s.DamageResist = 0f;
        s.Miss = 0f;
        s.LifeSteal = 0f;
    }

    /// <summary>A value raised by a status level: (level × factor ÷ 100 + 1) × value.</summary>
    public float ReturnStatusValue(float originValue, StatType targetType, float variable)
        => (Lv(targetType) * variable / 100f + 1f) * originValue;

    /// <summary>A value raised by the stage's enemy level (the stat type plays no part).</summary>
    public float ReturnStatusValue_Enemy(float originValue, StatType targetType, float variable, StageData targetStage)
        => (targetStage.StageUnitLv * variable / 100f + 1f) * originValue;

    /// <summary>A status level times a factor.</summary>
    public float ReturnStatusPersentage(StatType targetType, float variable) => Lv(targetType) * variable;
}
