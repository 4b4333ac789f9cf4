using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A shooting unit: it stops at shooting range, aims and fires projectiles from the scene's pools, its shots timed
/// by its firing animation. The stage manager counts guns per weapon type to size the pools and hands each gun the
/// scene's pools when the unit joins a side.
/// </summary>
public sealed class RangerAi : UnitAi
{
    /// <summary>The gun of a shooting unit.</summary>
    public sealed class RangedWeapon
    {
        /// <summary>The scene's pools; set by the stage manager when the unit joins a side.</summary>
        public MemoryPoolManager? memory;
        public MemoryPoolManager.RangerWeaponType weaponType;
        public GameObject? FirePos;
        public GameObject? GunEffect;
        public float EffectDuration = 0.08f;
        public bool CRunning;
    }

    /// <summary>A part of the model that turns towards the target while the unit itself stands still.</summary>
    public sealed class TurrentUser
    {
        public bool activated;
        public GameObject? TurretObject;
        public float RotationSpeed = 4f;
        public Vector3 TurretLook;
    }

    /// <summary>Mass and drags while aiming or firing: the shooter stands firm.</summary>
    public const float AimWeight = 100f;

    public RangedWeapon rangedWeapon = new();
    public TurrentUser turretUser = new();

    /// <summary>Closest and farthest shooting distance (inclusive).</summary>
    public float MinRange;
    public float RangerAttackRange = 10f;

    public float AttackdelayTime;
    public float TargetAttackTime;

    protected override void Awake()
    {
        base.Awake();
        TargetAttackTime = 1f + GameRandom.Range(0.3f, 1f);
        rangedWeapon.GunEffect?.SetActive(false);
    }

    protected override void Start()
    {
        if (turretUser.activated && body?.rigid != null) body.rigid.IsKinematic = true;
    }

    protected override void Touching(Collision contact) => body!.ColiisionStay_Ranged(contact);

    /// <summary>
    /// Close enough to shoot. A target that has come inside the minimum range is shot at as well: walking into it
    /// would only push against it, and two such units could push at each other for ever.
    /// </summary>
    public bool InRange()
    {
        if (!ValidTarget) return false;
        return Vector3.Distance(Transform.Position, body!.GetTargetPos()) <= RangerAttackRange;
    }

    /// <summary>
    /// The ready signal stays up until the firing clip starts. The animator looks once a frame, and at a higher game
    /// speed a frame runs several physics steps: a signal up for one step only would often be missed, and the shot
    /// with it.
    /// </summary>
    bool _shotOwed;

    public override void Activity()
    {
        var b = body!;
        AttackdelayTime += Time.fixedDeltaTime;
        if (_shotOwed && State != UnitState.State.RangerAttackReady)
        {
            // Left aiming before the clip began (target gone, out of range, thrown): the shot is still owed.
            _shotOwed = false;
            SetReady(false);
            AttackdelayTime = MathF.Max(AttackdelayTime, TargetAttackTime);
        }
        if (turretUser.activated && ValidTarget) TurnTurret();
        switch (State)
        {
            case UnitState.State.None:
                b.AutoFindTarget();
                break;
            case UnitState.State.Trace:
                if (!ChaseTarget()) break;
                if (InRange()) State = UnitState.State.RangerAttackReady;
                break;
            case UnitState.State.HitCharging:
                b.HitChargingState();
                break;
            case UnitState.State.RangerAttackReady:
                if (!FaceTarget()) break;
                b.RigidCtrl(AimWeight);
                if (InRange())
                {
                    if (_shotOwed) break;
                    if (AttackdelayTime >= TargetAttackTime)
                    {
                        AttackdelayTime = 0f;
                        TargetAttackTime = GameRandom.Range(0.3f, 1f);
                        _shotOwed = true;
                        SetReady(true);
                    }
                    else SetReady(false);
                }
                else State = UnitState.State.Trace;
                break;
            case UnitState.State.RangerAttack:
                b.RigidCtrl(AimWeight);
                Moving(false, true);
                break;
        }
    }

    void SetReady(bool ready)
    {
        var ani = body!.ani;
        if (ani != null && ani.HasParameter(UnitAnimParams.AttackReady)) ani.SetBool(UnitAnimParams.AttackReady, ready);
    }

    void TurnTurret()
    {
        var turret = turretUser.TurretObject;
        if (turret == null) return;
        var t = turret.Transform;
        turretUser.TurretLook = body!.GetTargetPos() - t.Position;
        var flat = new Vector3(turretUser.TurretLook.X, 0f, turretUser.TurretLook.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var q = Vec.LookRotation(flat);
        t.Rotation = Quaternion.Slerp(t.Rotation, q, Time.fixedDeltaTime * turretUser.RotationSpeed);
    }

    /// <summary>Animation event: back to aiming.</summary>
    public void RangerAttackReady()
    {
        if (Alive) State = UnitState.State.RangerAttackReady;
    }

    /// <summary>Animation event: the firing clip has begun.</summary>
    public void RangerAttackStart()
    {
        if (_shotOwed)
        {
            _shotOwed = false;
            SetReady(false);
        }
        if (Alive) State = UnitState.State.RangerAttack;
    }

    bool Alive => body != null && body.stat.Hp > 0f && State != UnitState.State.HitCharging && !body.CompareTag(Tags.DEATH);

    /// <summary>Animation event: one shot leaves the muzzle.</summary>
    public void RangeAttack()
    {
        var b = body;
        if (b == null || !Alive) return;
        var target = b.GetTargetBody_a();
        if (target == null) return;
        var muzzle = rangedWeapon.FirePos != null ? rangedWeapon.FirePos.Transform : Transform;
        rangedWeapon.memory?.RangedAttack(rangedWeapon.weaponType, muzzle, target, b.stat.Damage, b.targetCtrl.TargetName);
        SoundManager.instance?.HumanFireSound(b.unitData.LocalIndex);
        if (!rangedWeapon.CRunning && rangedWeapon.GunEffect != null) StartCoroutine(Flash());
    }

    IEnumerator Flash()
    {
        rangedWeapon.CRunning = true;
        rangedWeapon.GunEffect!.SetActive(true);
        yield return new WaitForSeconds(rangedWeapon.EffectDuration);
        if (rangedWeapon.GunEffect != null) rangedWeapon.GunEffect.SetActive(false);
        rangedWeapon.CRunning = false;
    }
}

/// <summary>
/// Sits on a ranged unit's model that carries the animator and hands the three firing events to the unit's
/// <see cref="RangerAi"/>; other events go up to the unit as usual.
/// </summary>
public sealed class AnimationEventConnector : AnimationEventForwarder
{
    public RangerAi? rangerAi;

    protected override void Awake() => rangerAi = GetComponentInParent<RangerAi>();

    public void RangerAttackReady() => rangerAi?.RangerAttackReady();
    public void RangerAttackStart() => rangerAi?.RangerAttackStart();
    public void RangeAttack() => rangerAi?.RangeAttack();
}
