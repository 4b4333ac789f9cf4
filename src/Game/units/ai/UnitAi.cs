using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The frame every behaviour shares: nothing while the unit waits on the board; once released, the body is
/// synchronised each frame and the state machine runs each physics step while the unit lives; a unit whose HP is
/// gone dies in the next frame.
/// </summary>
public abstract class UnitAi : Component
{
    public Body? body;
    public Vector3 dir;

    /// <summary>Walking speed factor: velocity = forward × step × speed × this.</summary>
    public const float WalkFactor = 40f;

    protected override void Awake() => body = GetComponent<Body>();

    protected override void Update()
    {
        if (body == null || body.BattleReady) return;
        KeepFinite();
        if (body.stat.Hp > 0f)
        {
            dir = Transform.Forward;
            Synchronise();
            return;
        }
        BeforeDeath();
        body.Die();
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.BattleReady) return;
        KeepFinite();
        if (body.stat.Hp <= 0f) return;
        Activity();
    }

    Vector3 _goodPosition;
    Quaternion _goodRotation = Quaternion.Identity;

    /// <summary>
    /// A crowd of bodies locked upright can, rarely, be solved into non-numbers by the physics; such a unit is put
    /// back where it last stood, at rest, instead of vanishing and poisoning everything it touches.
    /// </summary>
    void KeepFinite()
    {
        var t = Transform;
        var p = t.Position;
        var q = t.Rotation;
        var v = body!.rigid?.Velocity ?? Vector3.Zero;
        if (float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W + v.X + v.Y + v.Z))
        {
            _goodPosition = p;
            _goodRotation = q;
            return;
        }
        t.SetPositionAndRotation(_goodPosition, _goodRotation);
        if (body.rigid != null)
        {
            body.rigid.Velocity = Vector3.Zero;
            body.rigid.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>One physics step of the state machine.</summary>
    public abstract void Activity();

    protected virtual void Synchronise() => body!.CommonFixedCtrl();

    /// <summary>Runs once HP is gone, before the body starts dying (a dasher stops its jump).</summary>
    protected virtual void BeforeDeath() { }

    protected bool ValidTarget => body!.BodyHasAvailbeTarget();

    protected void Walk(float factor = WalkFactor)
    {
        var rb = body!.rigid;
        if (rb == null) return;
        // A body that lay still (recovering on the ground) falls asleep, and a set velocity alone does not wake it.
        if (rb.IsSleeping()) rb.WakeUp();
        rb.Velocity = dir * Time.fixedDeltaTime * body.stat.Speed * factor;
    }

    protected void Turn() => body!.Rotation(body.GetTargetPos());

    protected void Moving(bool moving, bool attacking)
    {
        body!.state.MovingBool = moving;
        body.state.Attacking = attacking;
    }

    /// <summary>
    /// The Trace step every behaviour shares: without a valid target the unit goes back to None (false); otherwise
    /// it walks towards the target, turning as it goes (true).
    /// </summary>
    protected bool ChaseTarget()
    {
        if (!ValidTarget) { State = UnitState.State.None; return false; }
        Moving(true, false);
        Turn();
        Walk();
        return true;
    }

    /// <summary>The standing step of Attack and aiming: back to None without a valid target (false), else face it (true).</summary>
    protected bool FaceTarget()
    {
        if (!ValidTarget) { State = UnitState.State.None; return false; }
        Moving(false, true);
        Turn();
        return true;
    }

    protected UnitState.State State
    {
        get => body!.state.unitState;
        set => body!.state.unitState = value;
    }

    /// <summary>Contacts with other colliders pick targets; the first touch counts as well as the lasting one.</summary>
    protected abstract void Touching(Collision contact);

    protected override void OnCollisionEnter(Collision collision) { if (Live) Touching(collision); }
    protected override void OnCollisionStay(Collision collision) { if (Live) Touching(collision); }
    protected override void OnCollisionExit(Collision collision) { if (Live) body!.CollisionExit(collision); }

    bool Live => body != null && !body.BattleReady && body.stat.Hp > 0f;
}

/// <summary>Shared by the close-combat behaviours that may carry a special attack.</summary>
public abstract class MeleeAi : UnitAi
{
    public SpeicifcAttackInfo specificAttackInfo = new();

    protected override void Start()
    {
        if (!specificAttackInfo.Activated) return;
        var attack = GetComponent<AttackCtrl>();
        specificAttackInfo.attackCtrl = attack;
        attack?.SetLowSkillSetting(specificAttackInfo);
    }

    protected override void Touching(Collision contact) => body!.ColiisionStay_Normal(contact);

    protected void TickSpecial()
    {
        if (specificAttackInfo.Activated) specificAttackInfo.DelayTime += Time.fixedDeltaTime;
    }
}
