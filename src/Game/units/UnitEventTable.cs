using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Every animation event a unit's clips may fire and the component that takes it. The clips of every unit and
/// building model deliver through this table only, so the names in the model file can reach nothing else.
/// </summary>
public static class UnitEventTable
{
    public static readonly AnimationEventTable Table = new AnimationEventTable()
        .On<AttackCtrl>(UnitEvents.SingleAttack, a => a.SingleAttack())
        .On<AttackCtrl>(UnitEvents.SingleImpulseAttack, a => a.SingleImpulseAttack())
        .On<AttackCtrl>(UnitEvents.MultipleAttackActive, a => a.MultipleAttackActive())
        .On<AttackCtrl>(UnitEvents.ImpulseAttackActive, a => a.ImpulseAttackActive())
        .On<AttackCtrl>(UnitEvents.AttackIndexChange, a => a.AttackIndexChange())
        .On<AttackCtrl>(UnitEvents.LowSkillAttack, a => a.LowSkillAttack())
        .On<AttackCtrl>(UnitEvents.LowSkillAttackWaiting, a => a.LowSkillAttack_Watiging())
        .On<NormalUnitAi>(UnitEvents.SpecificStart, a => a.SpecificStart())
        .On<NormalUnitAi>(UnitEvents.SpecificEnd, a => a.SpecificEnd())
        .On<RangerAi>(UnitEvents.RangerAttackStart, a => a.RangerAttackStart())
        .On<RangerAi>(UnitEvents.RangeAttack, a => a.RangeAttack())
        .On<RangerAi>(UnitEvents.RangerAttackReady, a => a.RangerAttackReady())
        .On<AnimationEventConnector>(UnitEvents.RangerAttackStart, a => a.RangerAttackStart())
        .On<AnimationEventConnector>(UnitEvents.RangeAttack, a => a.RangeAttack())
        .On<AnimationEventConnector>(UnitEvents.RangerAttackReady, a => a.RangerAttackReady())
        .On<TankDieSound>(UnitEvents.DieSound, t => t.DieSound());
}
