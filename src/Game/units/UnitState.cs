namespace Menagerie.Game;

/// <summary>What a unit is doing; read and written by its behaviour, the attack code and the animation events.</summary>
public sealed class UnitState
{
    public enum State
    {
        None = 0,
        Trace = 1,
        Attack = 2,
        Dashing = 3,
        Charging = 4,
        ImpulsingAttacking = 5,
        HitCharging = 6,
        ReturnToNone = 7,
        RangerAttackReady = 8,
        RangerAttack = 9,
        SpecificAttacking = 10,
        BattleEnd = 11,
        HitAndRun = 12,
    }

    public bool MovingBool;
    public bool Attacking;
    public bool UnitImpulsingAttacking;
    public bool DieBool;
    public bool UnitHitChargingState;
    public float HitChargingDelay;
    public bool Dashing;
    public State unitState = State.None;
}
