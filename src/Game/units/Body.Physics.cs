/*
 * Holds the part of a unit that drives its rigidbody, collider and animator from the behaviour
 * state kept elsewhere in the class. FindParts fills the three references, which may stay null, so
 * the methods here test them before use. DefaultState calls ResetPhysicsAndAnimation to put the
 * unit into its rest pose; after that CommonFixedCtrl or FixedCtrlDasher copies the state to the
 * animator and sets mass and drag to suit it. DieRoutine ends this with ApplyDeathPhysics, then
 * TriggerDeathAnimation.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

// The body's physics and animation: found once, reset to the rest pose, synchronised once per frame, and let go at death.
public sealed partial class Body
{
    public Animator? ani;
    public Rigidbody? rigid;
    public Collider? co;

    /// <summary>
    /// Locks height and tilt but leaves sliding along X and Z and turning about Y free.
    /// RigidBodyImpulse lifts these locks for a throw, and ResetPhysicsAndAnimation restores them.
    /// </summary>
    const RigidbodyConstraints RestConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    partial void FindParts()
    {
        rigid = GetComponent<Rigidbody>();
        ani = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        co = GetComponent<Collider>();
    }

    public Animator? ReturnAni() => ani;
    public Rigidbody? ReturnRigid() => rigid;
    public Collider? ReturnCo() => co;

    void AnimFloat(string name, float v) { if (ani != null && ani.HasParameter(name)) ani.SetFloat(name, v); }
    void AnimBool(string name, bool v) { if (ani != null && ani.HasParameter(name)) ani.SetBool(name, v); }
    void AnimInt(string name, int v) { if (ani != null && ani.HasParameter(name)) ani.SetInteger(name, v); }

    // The parameters every released unit sets every frame, by hash: whether its controller has each is looked up
    // once per controller instead of by name twice a call.
    enum FrameParameter { Attack, Moving, HitChargingState, AttackType, Dashing }
    /// <summary>
    /// Indexed by the enum's value, so the members must stay numbered from 0 without gaps, and
    /// their names must match the controller's parameter names exactly.
    /// </summary>
    static readonly int[] FrameParameterIds = Enum.GetNames<FrameParameter>().Select(Animator.StringToHash).ToArray();
    AnimatorController? _frameParametersOf;
    int _frameParameters;

    /// <summary>
    /// Keeps one bit per parameter and rebuilds the mask when the animator's controller changes. A
    /// controller with only Attack (0) and Moving (1) gives mask 3; Dashing (4) tests bit 16 and is
    /// false. Callers must check ani for null first.
    /// </summary>
    bool Has(FrameParameter p)
    {
        var controller = ani!.Controller;
        if (!ReferenceEquals(controller, _frameParametersOf))
        {
            _frameParametersOf = controller;
            _frameParameters = 0;
            foreach (var q in Enum.GetValues<FrameParameter>())
                if (ani.HasParameter(q.ToString())) _frameParameters |= 1 << (int)q;
        }
        return (_frameParameters & (1 << (int)p)) != 0;
    }

    void AnimBool(FrameParameter p, bool v) { if (ani != null && Has(p)) ani.SetBool(FrameParameterIds[(int)p], v); }
    void AnimInt(FrameParameter p, int v) { if (ani != null && Has(p)) ani.SetInteger(FrameParameterIds[(int)p], v); }

    partial void SetAnimationFloats()
    {
        AnimFloat("AttackSpeed", stat.AttackSpeed);
        AnimFloat("AttackSpeedSpecial", unitData.unitStatInfo.AttackSpeedSpecial);
        AnimFloat("IdleRunSpeed", unitData.unitStatInfo.IdleRunSpeed);
    }

    partial void ResetPhysicsAndAnimation()
    {
        if (rigid != null)
        {
            RigidCtrl(1f);
            rigid.UseGravity = false;
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
            rigid.Constraints = RestConstraints;
        }
        if (ani != null) ani.Speed = 1f;
        // Reads the state fields, so DefaultState has to clear them before calling this.
        AnimBool("Attack", state.Attacking);
        AnimBool("Moving", state.MovingBool);
    }

    partial void SetColliderTrigger(bool trigger)
    {
        if (co != null) co.IsTrigger = trigger;
    }

    partial void SetAnimatorBool(string name, bool value) => AnimBool(name, value);

    /// <summary>Mass, drag and angular drag together.</summary>
    public void RigidCtrl(float value)
    {
        if (rigid == null) return;
        rigid.Mass = value;
        rigid.Drag = value;
        rigid.AngularDrag = value;
    }

    /// <summary>Per-frame synchronisation of a released unit: battlefield limits, animation, mass and drags.</summary>
    public void CommonFixedCtrl()
    {
        FxiedLimitPos();
        AnimBool(FrameParameter.Attack, state.Attacking);
        AnimBool(FrameParameter.Moving, state.MovingBool);
        AnimBool(FrameParameter.HitChargingState, state.UnitHitChargingState);
        AnimInt(FrameParameter.AttackType, AttackIndex);
        // Returning here keeps the light mass and zero drag set by RigidBodyImpulse; the 4 below
        // would brake the throw in mid-air.
        if (state.unitState == UnitState.State.HitCharging)
        {
            state.UnitHitChargingState = true;
            return;
        }
        state.UnitHitChargingState = false;
        // An attacker is made heavy so that others hardly shove it: a MeshWeight of 2 gives 200
        // for mass and both drags, against 4 otherwise.
        RigidCtrl(state.unitState == UnitState.State.Attack ? HeavyMeshWeight : 4f);
    }

    public void FixedCtrl() => CommonFixedCtrl();

    public void FixedCtrlDasher()
    {
        CommonFixedCtrl();
        AnimBool(FrameParameter.Dashing, state.Dashing);
        // Must come after CommonFixedCtrl, which has just set 4. Once the dash ends, the next call
        // brings the 4 back.
        if (state.unitState == UnitState.State.Dashing) RigidCtrl(0.2f);
    }

    /// <summary>A corpse slower than this (units and radians per second) for a second lies still for good.</summary>
    const float CorpseRest = 0.3f;

    partial void ApplyDeathPhysics(bool wasKnockedBack)
    {
        // Piles of the fallen would otherwise be simulated to the end of the battle.
        if (rigid != null) rigid.SleepThreshold = CorpseRest;
        var p = Transform.Position;
        // A body higher than this keeps the gravity, drag and constraints it already has.
        if (p.Y > 3f) return;
        if (p.Y <= 0f) Transform.Position = new Vector3(p.X, 0f, p.Z);
        // Super bodies keep their constraints, so they do not topple.
        if (meshType == MeshType.Super || rigid == null) return;
        rigid.UseGravity = true;
        if (wasKnockedBack) RigidCtrl(1f);
        else
        {
            rigid.Mass = 1.2f;
            rigid.Drag = 0.1f;
            rigid.AngularDrag = 0.1f;
        }
        rigid.Constraints = RigidbodyConstraints.None;
    }

    partial void TriggerDeathAnimation()
    {
        if (ani != null && ani.HasParameter("Death")) ani.SetTrigger("Death");
        // Cleared by hand because DieRoutine resets the matching state fields only after this
        // call.
        AnimBool("Attack", false);
        AnimBool("Moving", false);
        AnimBool("HitChargingState", false);
    }
}
