using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A ground unit that walks up to its target and fights in contact, with an optional special attack.</summary>
public sealed class NormalUnitAi : MeleeAi
{
    /// <summary>Without its clip's end event a special attack ends this long after the clip's length.</summary>
    const float SpecialGrace = 0.1f;

    float _specificTime;
    float _specificLimit;
    bool _inSpecific;

    public override void Activity()
    {
        TickSpecial();
        var b = body!;
        if (State != UnitState.State.SpecificAttacking) _inSpecific = false;
        switch (State)
        {
            case UnitState.State.None:
                b.AutoFindTarget();
                break;
            case UnitState.State.Trace:
                if (!ChaseTarget()) break;
                SpecialCheck();
                break;
            case UnitState.State.Attack:
                if (!FaceTarget()) break;
                SpecialCheck();
                break;
            case UnitState.State.HitCharging:
                b.HitChargingState();
                break;
            case UnitState.State.SpecificAttacking:
                Specific();
                break;
        }
    }

    void Specific()
    {
        var b = body!;
        if (!_inSpecific)
        {
            _inSpecific = true;
            _specificTime = 0f;
            _specificLimit = SpecialClipSeconds() + SpecialGrace;
        }
        if (b.targetCtrl.TargetingBody != null && b.CheckTargetStrings()) Turn();
        Moving(false, true);
        if (b.CompareTag(Tags.FLY))
        {
            State = UnitState.State.HitCharging;
            b.HitChargingState();
            return;
        }
        if (State != UnitState.State.SpecificAttacking) return;
        // A clip that ends without its end event must not leave the unit standing in its special attack for ever.
        _specificTime += Time.fixedDeltaTime;
        if (_specificTime >= _specificLimit) State = UnitState.State.Trace;
    }

    /// <summary>How long the special clip plays at its speed; a second and a half without a clip.</summary>
    float SpecialClipSeconds()
    {
        var ani = body!.ani;
        var s = ani?.Controller?.FindState(UnitStates.Special);
        if (s == null) return 1.5f;
        var speed = s.Speed * (s.SpeedParameter != null && ani!.HasParameter(s.SpeedParameter) ? ani.GetFloat(s.SpeedParameter) : 1f);
        return speed > 0.01f ? s.Length / speed : s.Length;
    }

    void SpecialCheck()
    {
        if (!body!.ReturnSpecificAvailbe(specificAttackInfo)) return;
        specificAttackInfo.DelayTime = 0f;
        var ani = body.ani;
        if (ani != null && ani.HasParameter(UnitAnimParams.SpecificActivate)) ani.SetTrigger(UnitAnimParams.SpecificActivate);
        State = UnitState.State.SpecificAttacking;
    }

    /// <summary>Animation event: the special attack has begun.</summary>
    public void SpecificStart()
    {
        if (body != null && body.stat.Hp > 0f && State != UnitState.State.HitCharging) State = UnitState.State.SpecificAttacking;
    }

    /// <summary>Animation event: the special attack is over.</summary>
    public void SpecificEnd()
    {
        if (body != null && body.stat.Hp > 0f && State == UnitState.State.SpecificAttacking) State = UnitState.State.Trace;
    }
}

/// <summary>
/// The golden deer casts its skill area on a timer wherever its target is; the dark deer waits with its timer full
/// until its target is inside its band. Otherwise it fights as a ground unit.
/// </summary>
public sealed class GoldenDeerAi : MeleeAi
{
    public bool isDarkDeer;

    public override void Activity()
    {
        TickSpecial();
        var b = body!;
        var info = specificAttackInfo;
        var attack = info.attackCtrl;
        if (info.Activated && info.DelayTime >= info.TargetActiveTime && attack != null)
        {
            if (isDarkDeer)
            {
                var d = Vector3.Distance(Transform.Position, b.GetTargetPos());
                if (d > info.MinRange && d <= info.MaxRange)
                {
                    attack.LowSkillAttack_Watiging();
                    info.DelayTime = 0f;
                }
            }
            else
            {
                attack.LowSkillAttack();
                info.DelayTime = 0f;
            }
        }
        switch (State)
        {
            case UnitState.State.None:
                b.AutoFindTarget();
                break;
            case UnitState.State.Trace:
                ChaseTarget();
                break;
            case UnitState.State.Attack:
                FaceTarget();
                break;
            case UnitState.State.HitCharging:
                b.HitChargingState();
                break;
        }
    }
}
