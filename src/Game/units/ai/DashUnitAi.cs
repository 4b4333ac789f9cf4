using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A dasher: walks up to its target until it is inside the dash band, then accelerates at it and either leaps onto
/// it, charges straight through everything ahead, or simply rams it.
/// </summary>
public class DashUnitAi : UnitAi
{
    /// <summary>Charge settings and the state of the charge under way.</summary>
    public sealed class Charger
    {
        public bool ActiveCharger;
        public float ChargingTiggerSpeed;
        public float ChargingTime;
        public Vector3 OriginRotation;
        public AttackCtrl? attackCtrl;
    }

    /// <summary>How long a charge lasts.</summary>
    public const float ChargeSeconds = 1.5f;

    /// <summary>Charging runs faster than walking.</summary>
    public const float ChargeFactor = 50f;

    /// <summary>A leap ends once the unit is this close to its landing point.</summary>
    public const float LandingDistance = 0.5f;

    public Charger charger = new();
    public bool JumpPossible;
    public float JumpSpeed = 2f;
    public float JumpTrggierSpeed;
    public float AcceltionSpeedMax = 9f;
    public float AcceltionSpeed = 6f;
    public Coroutine? JumpC;
    public bool dasherJump;
    public Vector3 TargetPos;
    public float TargetDetectMax = 7f;
    public float TargetDetectMin = 2f;

    protected override void Awake()
    {
        base.Awake();
        if (body != null) body.Knocked += OnKnocked;
    }

    protected override void OnDestroy()
    {
        if (body != null) body.Knocked -= OnKnocked;
    }

    /// <summary>A knock-back cuts short a leap or a charge; the next charge starts its clock afresh.</summary>
    void OnKnocked()
    {
        StopJump();
        charger.ChargingTime = 0f;
    }

    protected virtual bool AlwaysJumps => false;
    protected virtual bool Charges => charger.ActiveCharger;

    protected override void Synchronise() => body!.FixedCtrlDasher();

    protected override void BeforeDeath() => StopJump();

    protected override void Touching(Collision contact) => body!.ColiisionStay_Dasher(contact);

    void StopJump()
    {
        if (!dasherJump && JumpC == null) return;
        dasherJump = false;
        StopCoroutine(JumpC);
        JumpC = null;
        Airborne(false);
        // The leap's nose-up tilt goes with it: a thrown unit tilted into the ground would be shot out of it.
        var p = Transform.Position;
        Transform.SetPositionAndRotation(new Vector3(p.X, MathF.Max(p.Y, 0f), p.Z), Vec.Euler(0f, Transform.EulerAngles.Y, 0f));
    }

    // A leap moves the unit by hand, up and tilted, while its body's height and tilt are locked: a solid contact
    // with someone below could then only be solved sideways and would fling both. In the air it passes over others;
    // blows still find it, and it touches down solid again.
    void Airborne(bool inAir)
    {
        var co = body?.co;
        if (co != null) co.IsTrigger = inAir;
    }

    public override void Activity()
    {
        var b = body!;
        if (Charges && State == UnitState.State.Charging)
        {
            ChargeStep();
            return;
        }
        b.state.Dashing = State == UnitState.State.Dashing;
        switch (State)
        {
            case UnitState.State.None:
                b.ChargeDefault();
                b.AutoFindTarget();
                break;
            case UnitState.State.Trace:
                if (!ChaseTarget()) break;
                FindingDashedObject();
                break;
            case UnitState.State.Attack:
                FaceTarget();
                break;
            case UnitState.State.HitCharging:
                StopJump();
                b.HitChargingState();
                break;
            case UnitState.State.Dashing:
                DashStep();
                break;
        }
    }

    /// <summary>Starts a dash when the target is inside the band (never at or inside its lower end).</summary>
    void FindingDashedObject()
    {
        var d = Vector3.Distance(Transform.Position, body!.GetTargetPos());
        if (d > TargetDetectMin && d <= TargetDetectMax) State = UnitState.State.Dashing;
    }

    void DashStep()
    {
        var b = body!;
        if (!ValidTarget) { State = UnitState.State.None; return; }
        Moving(true, false);
        Walk();
        Turn();
        if (b.stat.Speed <= AcceltionSpeedMax) b.stat.Speed += Time.fixedDeltaTime * AcceltionSpeed;
        else b.stat.Speed = AcceltionSpeedMax;
        if (JumpPossible || AlwaysJumps)
        {
            // The leap marks itself under way and clears the mark when it lands (at once, from its own mark).
            if (b.stat.Speed >= JumpTrggierSpeed && !dasherJump) DasherJump();
        }
        else if (Charges && b.stat.Speed >= charger.ChargingTiggerSpeed)
        {
            State = UnitState.State.Charging;
            charger.ChargingTime = 0f;
            charger.OriginRotation = Transform.EulerAngles;
        }
    }

    void ChargeStep()
    {
        var b = body!;
        b.GameObject.Layer = Layers.CHARGING;
        charger.attackCtrl?.ChargeImpulseAttack();
        // Met head-on by another charge and thrown: the charge is over.
        if (State != UnitState.State.Charging) return;
        b.BodyTargetNull();
        Moving(true, false);
        b.state.Dashing = true;
        Walk(ChargeFactor);
        Transform.Rotation = Vec.Euler(charger.OriginRotation.X, charger.OriginRotation.Y, charger.OriginRotation.Z);
        charger.ChargingTime += Time.fixedDeltaTime;
        if (charger.ChargingTime >= ChargeSeconds - 1e-4f)
        {
            State = UnitState.State.None;
            charger.ChargingTime = 0f;
            var layer = LayerMask.NameToLayer(b.GameObject.Tag);
            if (layer >= 0) b.GameObject.Layer = layer;
        }
    }

    /// <summary>Leaps at where the target stands now.</summary>
    public void DasherJump()
    {
        dasherJump = true;
        TargetPos = body!.GetTargetPos();
        Airborne(true);
        JumpC = StartCoroutine(Parabola());
    }

    /// <summary>Called after each flying frame's move and once at landing (the dire wolf strikes around itself).</summary>
    protected virtual void WhileFlying() { }

    /// <summary>The leap: nose up at first and less and less as the landing point nears, moved frame by frame.</summary>
    IEnumerator Parabola()
    {
        dasherJump = true;
        var tp = TargetPos;
        tp.X += GameRandom.Range(-0.25f, 0.25f);
        tp.Z += GameRandom.Range(-0.25f, 0.25f);
        tp.Y = 0f;
        TargetPos = tp;
        var d0 = Vector3.Distance(Transform.Position, TargetPos);
        // Already on the landing point: land at once (a zero distance has no direction to look along).
        var flying = d0 >= LandingDistance;
        while (flying)
        {
            var to = TargetPos - Transform.Position;
            var d = to.Length();
            if (d < 1e-4f) break;
            var r = MathF.Min(d / d0, 1f);
            var pitch = Math.Clamp(-25f * r, -42f, 42f);
            // Straight above its mark the unit keeps its heading and only drops.
            if (to.X * to.X + to.Z * to.Z > 1e-8f)
                Transform.Rotation = Vec.LookRotation(to / d) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad);
            else Transform.Rotation = Vec.Euler(0f, Transform.EulerAngles.Y, 0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            if (d < LandingDistance) flying = false;
            var step = MathF.Min(Time.deltaTime * 5f * JumpSpeed, d);
            Transform.Position += Transform.Forward * step;
            WhileFlying();
            yield return null;
        }
        Land();
    }

    void Land()
    {
        var b = body!;
        // The unit comes down on its mark, upright.
        Transform.Position = new Vector3(TargetPos.X, 0f, TargetPos.Z);
        Transform.Rotation = Vec.Euler(0f, Transform.EulerAngles.Y, 0f);
        dasherJump = false;
        JumpC = null;
        Airborne(false);
        WhileFlying();
        b.BodyTargetNull();
        State = UnitState.State.None;
    }
}

/// <summary>A dasher that always leaps, striking everything around it with knock-back blows for the whole leap.</summary>
public sealed class DireWolfAi : DashUnitAi
{
    public AttackCtrl? attackCtrl;

    protected override bool AlwaysJumps => true;
    protected override bool Charges => false;

    protected override void Start() => attackCtrl ??= GetComponent<AttackCtrl>();

    protected override void WhileFlying() => attackCtrl?.ActiveColider(true);
}
