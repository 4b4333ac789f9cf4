using Menagerie.Engine;

namespace Menagerie.Game;

// Taking blows: plain hits, heals, misses, knock-backs and the recovery from them; and the contacts that pick targets.
public sealed partial class Body
{
    /// <summary>Height above which a knocked-back unit's recovery clock does not run.</summary>
    public const float RecoverHeight = 3.5f;

    /// <summary>Adds an amount to HP: a hit passes a negative amount. Dead and flying units take nothing.</summary>
    public void UnitHit(float amount)
    {
        if (CompareTag(Tags.DEATH) || state.unitState == UnitState.State.HitCharging) return;
        if (hpBarCtrl != null) hpBarCtrl.HpBarActiveCtrl(true);
        if (unitTeam == UnitTeam.Enemy)
        {
            stat.Hp += amount;
            return;
        }
        if (MissCheck()) return;
        stat.Hp += amount * (1f - stat.DamageResist / 100f);
    }

    /// <summary>
    /// A heal from an ally's skill: never missed, not reduced by damage resistance, and never above the unit's
    /// starting health (a heal that could stack past it would make a healer's side unkillable).
    /// </summary>
    public void UnitHeal(float amount)
    {
        if (amount <= 0f || CompareTag(Tags.DEATH) || state.unitState == UnitState.State.HitCharging || stat.Hp <= 0f) return;
        if (hpBarCtrl != null) hpBarCtrl.HpBarActiveCtrl(true);
        if (stat.Hp >= stat.DefaultHp) return;
        stat.Hp = MathF.Min(stat.DefaultHp, stat.Hp + amount);
    }

    /// <summary>A player unit's chance to avoid a hit: the draw must fall strictly below the miss chance, so 0 never misses.</summary>
    public bool MissCheck()
    {
        if (stat.Miss <= 0f) return false;
        return GameRandom.Value < stat.Miss / 100f;
    }

    /// <summary>A hit that also throws the unit into the air; flying and Super bodies are not touched at all.</summary>
    public void UnitHitCharging(float amount, ImpulseAttack.ImpulsePower power, ImpulseAttack.ImpulseDirection direction)
    {
        // A building stands on its foundations, whatever its size: the blow hurts it but nothing throws it. Thrown, it
        // would wait for a recovery no behaviour runs, flying for ever: walked through and immune to every later blow.
        if (IsBuilding)
        {
            UnitHit(amount);
            return;
        }
        if (state.unitState == UnitState.State.HitCharging || meshType == MeshType.Super) return;
        if (CompareTag(Tags.DEATH) || state.DieBool) return;
        SoundManager.instance?.AnimalChargingAttackSound();
        UnitHit(amount);
        AnimBool("HitChargingState", true);
        if (hpBarCtrl != null) hpBarCtrl.HpBarActiveCtrl(true);
        BodyTargetNull();
        RigidBodyImpulse(power, direction);
        state.MovingBool = false;
        state.Attacking = false;
        state.UnitHitChargingState = true;
        if (aiType == UnitData.UnitAiype.Dasher) ChargeDefault();
        Knocked?.Invoke();
        if (stat.Hp > 0f)
        {
            TagLayerCtrl(Tags.FLY);
            state.unitState = UnitState.State.HitCharging;
            if (ani != null && ani.HasParameter("HitCharging")) ani.SetTrigger("HitCharging");
        }
    }

    /// <summary>A barrier or other building: it has hit points but no behaviour, and is never thrown.</summary>
    public bool IsBuilding => GetComponent<BarrierAi>() != null;

    /// <summary>Told when a knock-back lands, so a behaviour can cut short what it was doing (a jump, a charge).</summary>
    public event Action? Knocked;

    static float PowerFactor(ImpulseAttack.ImpulsePower power) => power switch
    {
        ImpulseAttack.ImpulsePower.Hard => 1.6f,
        ImpulseAttack.ImpulsePower.SuperHard => 2.2f,
        _ => 1f,
    };

    /// <summary>The knock-back forces: an upward kick, a push in the unit's own frame and, for smaller bodies, a spin.</summary>
    public void RigidBodyImpulse(ImpulseAttack.ImpulsePower power, ImpulseAttack.ImpulseDirection direction)
    {
        if (rigid == null) return;
        rigid.UseGravity = true;
        rigid.Mass = 1.2f;
        rigid.Drag = 0f;
        rigid.AngularDrag = 0f;
        rigid.Constraints = RigidbodyConstraints.None;
        var factor = PowerFactor(power);
        if (meshType == MeshType.big)
        {
            var d = ReturnRandomForce(direction);
            var up = power == ImpulseAttack.ImpulsePower.SuperHard ? GameRandom.Range(2.5f, 3.0f) : GameRandom.Range(2.0f, 2.4f);
            rigid.AddForce(Vector3.UnitY * up, ForceMode.Impulse);
            rigid.AddForce(Vector3.Transform(d * 3.5f * factor, Heading), ForceMode.Impulse);
            return;
        }
        var s = GameRandom.Range(4.2f, 4.5f);
        var dir = ReturnRandomForce(direction);
        var k = meshType == MeshType.Small ? 2.4f : 1.2f;
        rigid.AddForce(Vector3.UnitY * GameRandom.Range(1.3f, 1.8f), ForceMode.Impulse);
        rigid.AddForce(Vector3.Transform(dir * k * s * factor, Heading), ForceMode.Impulse);
        rigid.MaxAngularVelocity = 10f;
        var spin = new Vector3(GameRandom.Value < 0.5f ? 1f : -1f, 0f, GameRandom.Value < 0.5f ? 1f : -1f);
        rigid.AddRelativeTorque(spin, ForceMode.Impulse);
    }

    /// <summary>
    /// The unit's frame for the knock-back push: its heading only. A leaping unit is pitched nose up, and a push
    /// "backwards" in that frame would shoot it high into the air or drive it into the ground.
    /// </summary>
    Quaternion Heading => Vec.Euler(0f, Transform.EulerAngles.Y, 0f);

    /// <summary>The knock-back direction in the unit's own frame: straight back, or a random diagonal.</summary>
    public static Vector3 ReturnRandomForce(ImpulseAttack.ImpulseDirection direction)
    {
        if (direction == ImpulseAttack.ImpulseDirection.BackUp) return new Vector3(0f, 0f, -1f);
        var x = GameRandom.Value < 0.5f ? -1f : 1f;
        var z = GameRandom.Value < 0.5f ? -1f : 1f;
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// How far below the ground a thrown body's pivot must be before it is lifted back onto it. A body resting on the
    /// ground sits a little into it; lifting it every step would restart its contact with the ground every step, so
    /// nothing would grip it: a unit thrown onto its feet slid on as if on ice (sinking ever faster between the
    /// lifts) until it recovered.
    /// </summary>
    public const float SunkDepth = 0.05f;

    /// <summary>One physics step of a knocked-back unit: it recovers once it has been near the ground long enough.</summary>
    public void HitChargingState()
    {
        state.MovingBool = false;
        state.Attacking = false;
        state.UnitHitChargingState = true;
        state.HitChargingDelay += Time.fixedDeltaTime;
        if (ani != null) ani.Speed = 0.2f;
        var p = Transform.Position;
        if (LowestPoint > RecoverHeight)
        {
            state.HitChargingDelay = 0f;
            return;
        }
        if (p.Y < -SunkDepth) Transform.Position = new Vector3(p.X, 0f, p.Z);
        var needed = meshType == MeshType.big ? 1.0f : 1.5f;
        if (state.HitChargingDelay >= needed) DefaultState(unitTeam);
    }

    /// <summary>
    /// How high the body is off the ground: its lowest point, not its pivot. A big animal thrown onto its back lies on
    /// the ground with its feet, and its pivot, high in the air; judged by the pivot it would never get up.
    /// </summary>
    public float LowestPoint => co != null && co.Enabled ? MathF.Min(co.Bounds.Min.Y, Transform.Position.Y) : Transform.Position.Y;

    /// <summary>Whether the target may be struck by the special attack now: low enough and inside the band.</summary>
    public bool ReturnSpecificAvailbe(SpeicifcAttackInfo info)
    {
        if (!info.Activated || info.DelayTime < info.TargetActiveTime || !BodyHasAvailbeTarget()) return false;
        var t = GetTargetPos();
        if (t.Y >= 1.5f) return false;
        var d = Vector3.Distance(Transform.Position, t);
        return d > info.MinRange && d <= info.MaxRange;
    }

    Body? OpponentOf(Collision contact)
    {
        var other = contact.GameObject;
        if (!other.CompareTag(targetCtrl.TargetName)) return null;
        return other.GetComponent<Body>() ?? other.GetComponentInParent<Body>();
    }

    /// <summary>Melee: touching an opponent while tracing makes it the target and starts the attack.</summary>
    public void ColiisionStay_Normal(Collision contact)
    {
        if (state.unitState != UnitState.State.Trace) return;
        var o = OpponentOf(contact);
        if (o == null) return;
        targetCtrl.TargetingBody = o;
        state.unitState = UnitState.State.Attack;
    }

    /// <summary>Dashers: a dash ends on the first opponent touched; while tracing they fight like melee units.</summary>
    public void ColiisionStay_Dasher(Collision contact)
    {
        var s = state.unitState;
        if (s != UnitState.State.Dashing && s != UnitState.State.Trace) return;
        var o = OpponentOf(contact);
        if (o == null) return;
        targetCtrl.TargetingBody = o;
        state.unitState = UnitState.State.Attack;
        if (s == UnitState.State.Dashing) ChargingEnd();
    }

    /// <summary>Ranged units: an opponent pressing against them becomes the target.</summary>
    public void ColiisionStay_Ranged(Collision contact)
    {
        var s = state.unitState;
        if (s != UnitState.State.Trace && s != UnitState.State.Attack) return;
        var o = OpponentOf(contact);
        if (o != null) targetCtrl.TargetingBody = o;
    }

    /// <summary>
    /// Leaving the target one was attacking drops it, so the unit looks for the nearest again; but not while it still
    /// stands within the blow's reach. Two units shoving each other lose and regain contact every few steps, and each
    /// drop restarted the swing before its blow, so neither ever struck.
    /// </summary>
    public void CollisionExit(Collision contact)
    {
        if (state.unitState != UnitState.State.Attack) return;
        var other = contact.GameObject;
        if (!other.CompareTag(targetCtrl.TargetName)) return;
        var t = targetCtrl.TargetingBody;
        if (t == null || t.GameObject != other) return;
        if (GetComponent<AttackCtrl>() is { } attack && attack.Reaches(t)) return;
        BodyTargetNull();
        state.unitState = UnitState.State.None;
    }
}
