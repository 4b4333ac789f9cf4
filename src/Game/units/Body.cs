using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The shared state of every fighting thing: its table row, side, live stats, behaviour state, target and overlays.
/// The same body stands idle on the merge board and fights once the stage manager releases it.
/// </summary>
public sealed partial class Body : Component
{
    public enum UnitTeam { Player = 0, Enemy = 1 }
    public enum MeshType { Small = 0, Medium = 1, big = 2, Super = 3 }

    /// <summary>The unit's current target and the side it fights.</summary>
    public sealed class TargetCtrl
    {
        public Body? TargetingBody;
        public string TargetName = "";
        public int TargetLayer;
        public int TargetLayerMask;
    }

    /// <summary>No overlay pair lent.</summary>
    public const int NoUiIndex = -1;

    /// <summary>The battlefield box every unit is kept inside.</summary>
    public const float MinX = -23.1f, MaxX = 35.5f, MinZ = -16.4f, MaxZ = 65.2f;

    public StageManager? stage;
    public bool BattleReady;
    public MeshType meshType;
    public UnitData unitData = new();
    public UnitTeam unitTeam;
    public UnitData.UnitAiype aiType;
    public UnitState state = new();
    public UnitStat stat = new();
    public int AttackIndex;
    public TargetCtrl targetCtrl = new();
    public float HeavyMeshWeight = 100f;
    public GameObject? FirePos;
    public Vector3 TargetPos;
    public int AttackId, MovingId, AttackTypeId, DashingId;
    public int UnitUIIndex = NoUiIndex;
    public float HpbarHeight;
    public float ShadowScale;
    public HpBarCtrl? hpBarCtrl;
    public float LimitX = 30f, LimtZ = 30f;
    public Vector3 Look;

    protected override void Awake()
    {
        targetCtrl = new TargetCtrl();
        AttackId = ParameterId("Attack");
        MovingId = ParameterId("Moving");
        AttackTypeId = ParameterId("AttackType");
        DashingId = ParameterId("Dashing");
        FindParts();
    }

    partial void FindParts();

    /// <summary>Animation parameter names are hashed once, as the animator hashes them.</summary>
    public static int ParameterId(string name) => Animator.StringToHash(name);

    /// <summary>Set-up for a side: stats, animation speeds, tag and layer, rest pose; the unit waits for the battle.</summary>
    public void Default(UnitData _unitData, UnitTeam _unitTeam, StageManager? _stage)
    {
        // Parts added to the template after the body (its animator, a collider) are found now.
        FindParts();
        stage = _stage;
        unitData = _unitData;
        unitTeam = _unitTeam;
        aiType = (UnitData.UnitAiype)_unitData.aiType;
        stat = new UnitStat();
        var gm = GameManager.instance;
        if (gm != null)
        {
            if (unitTeam == UnitTeam.Enemy) gm.ApplyStatTotalModifires_Enemy(stage?.GetCurrentStage() ?? new StageData(), stat, unitData);
            else gm.ApplyStatModifiers(stat, unitData);
        }
        else
        {
            // Outside a game (tools, tests of a lone unit) the unit fights with its table values.
            var b = unitData.unitStatInfo;
            stat.Hp = stat.DefaultHp = b.Hp;
            stat.Damage = b.Damage;
            stat.Speed = stat.DefaultSpeed = b.Speed;
            stat.RotationSpeed = b.RotationSpeed;
            stat.AttackSpeed = b.AttackSpeed;
        }
        SetAnimationFloats();
        HeavyMeshWeight = unitData.unitStatInfo.MeshWeight * 100f;
        HpbarHeight = unitData.HpBarHeight;
        ShadowScale = unitData.ShadowScale;
        TargetSetCtrl(unitTeam);
        DefaultState(unitTeam);
        BattleReady = true;
        SetColliderTrigger(true);
    }

    partial void SetAnimationFloats();

    /// <summary>Own tag and layer, the opposing side's name and layer, and the facing of the side.</summary>
    public void TargetSetCtrl(UnitTeam team)
    {
        var own = team == UnitTeam.Enemy ? Tags.ENEMY : Tags.PLAYER;
        TagLayerCtrl(own);
        targetCtrl.TargetName = team == UnitTeam.Enemy ? Tags.PLAYER : Tags.ENEMY;
        targetCtrl.TargetLayer = 1 << (LayerMask.NameToLayer(targetCtrl.TargetName) & 31);
        Transform.Rotation = Vec.Euler(0, team == UnitTeam.Enemy ? 180f : 0f, 0);
    }

    /// <summary>Sets the tag and, where a layer of that name exists, the layer.</summary>
    public void TagLayerCtrl(string name)
    {
        GameObject.Tag = name;
        var layer = LayerMask.NameToLayer(name);
        if (layer >= 0) GameObject.Layer = layer;
    }

    /// <summary>Resets the behaviour state, tag, physics and pose of the given side.</summary>
    public void DefaultState(UnitTeam team)
    {
        BodyTargetNull();
        state.unitState = UnitState.State.None;
        state.MovingBool = false;
        state.Attacking = false;
        state.Dashing = false;
        state.UnitHitChargingState = false;
        state.HitChargingDelay = 0f;
        TagLayerCtrl(team != UnitTeam.Player ? Tags.ENEMY : Tags.PLAYER);
        // The upright pose comes before the axes are locked again: locking a tumbled body keeps its tilt.
        var p = Transform.Position;
        Transform.SetPositionAndRotation(new Vector3(p.X, 0f, p.Z), Vec.Euler(0, Transform.EulerAngles.Y, 0));
        ResetPhysicsAndAnimation();
        if (aiType == UnitData.UnitAiype.Dasher) ChargeDefault();
    }

    partial void ResetPhysicsAndAnimation();

    /// <summary>At battle start: no more dragging, and the collider becomes solid so units touch and push.</summary>
    public void BodyRecieveBattleRequest()
    {
        var drag = GetComponent<DragAndCombine>();
        if (drag != null) drag.Enabled = false;
        SetColliderTrigger(false);
        // The board stands a little above the field and is hidden for the fight: the unit steps down onto the ground.
        var p = Transform.Position;
        if (p.Y != 0f) Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    partial void SetColliderTrigger(bool trigger);

    /// <summary>Picks the nearest opponent and the next state (run by the behaviour while in None).</summary>
    public void AutoFindTarget()
    {
        state.Attacking = false;
        var found = stage?.ReturnDistanceTargetBody_New(unitTeam, Transform.Position);
        if (found != null && !found.CompareTag(Tags.FLY))
        {
            if (aiType == UnitData.UnitAiype.Ranger)
            {
                targetCtrl.TargetingBody = found;
                state.unitState = UnitState.State.RangerAttackReady;
            }
            else
            {
                state.MovingBool = true;
                targetCtrl.TargetingBody = found;
                state.unitState = UnitState.State.Trace;
            }
            return;
        }
        state.MovingBool = false;
    }

    public bool BodyHasAvailbeTarget()
    {
        if (targetCtrl.TargetingBody == null) return false;
        return CheckTargetStrings();
    }

    /// <summary>Drops a target that died or was thrown into the air.</summary>
    public bool CheckTargetStrings()
    {
        var t = targetCtrl.TargetingBody;
        if (t == null) return false;
        if (t.CompareTag(Tags.DEATH) || t.CompareTag(Tags.FLY))
        {
            state.unitState = UnitState.State.None;
            BodyTargetNull();
            return false;
        }
        return true;
    }

    public Body? GetTargetBody_a() => targetCtrl.TargetingBody == null ? null : targetCtrl.TargetingBody;
    public GameObject? GetTargetObject() => targetCtrl.TargetingBody == null ? null : targetCtrl.TargetingBody.GameObject;
    public Vector3 GetTargetPos() => targetCtrl.TargetingBody == null ? Vector3.Zero : targetCtrl.TargetingBody.Transform.Position;
    public void BodyTargetNull() => targetCtrl.TargetingBody = null;
    public void TargetUpdate(Body? target) => targetCtrl.TargetingBody = target;
    public string GetTargetName() => targetCtrl.TargetName;
    public int GetTargetLayer() => targetCtrl.TargetLayer;

    /// <summary>One turning step about the vertical axis towards a point.</summary>
    public void Rotation(Vector3 point)
    {
        Look = point - Transform.Position;
        if (Look.LengthSquared() < 1e-10f) return;
        // The turn is about the vertical axis only; a point straight above or below gives no heading to turn to.
        var flat = new Vector3(Look.X, 0f, Look.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        // Only the turn about the vertical axis is kept, exactly: the look rotation leaves rounding noise in the
        // tilt components.
        var q = Vec.LookRotation(flat);
        q = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, q, Time.fixedDeltaTime * stat.RotationSpeed));
    }

    /// <summary>Keeps the unit on the battlefield.</summary>
    public void FxiedLimitPos()
    {
        var p = Transform.Position;
        var c = new Vector3(Math.Clamp(p.X, MinX, MaxX), p.Y, Math.Clamp(p.Z, MinZ, MaxZ));
        if (c != p) Transform.Position = c;
    }

    public void ChargeDefault()
    {
        stat.Speed = stat.DefaultSpeed;
        state.Dashing = false;
        SetAnimatorBool("Dashing", false);
    }

    public void ChargingEnd()
    {
        stat.Speed = stat.DefaultSpeed;
        state.unitState = UnitState.State.None;
    }

    partial void SetAnimatorBool(string name, bool value);

    /// <summary>Starts dying once; the dying routine reports the death to the stage at once.</summary>
    public void Die()
    {
        if (state.DieBool) return;
        state.DieBool = true;
        StopAllCoroutines();
        StartCoroutine(DieRoutine());
    }

    IEnumerator DieRoutine()
    {
        var wasKnockedBack = state.unitState == UnitState.State.HitCharging;
        ApplyDeathPhysics(wasKnockedBack);
        TagLayerCtrl(Tags.DEATH);
        TriggerDeathAnimation();
        BodyTargetNull();
        state.unitState = UnitState.State.None;
        state.MovingBool = false;
        state.Attacking = false;
        state.UnitHitChargingState = false;
        state.HitChargingDelay = 0f;
        Transform.Rotation = Vec.Euler(0, Transform.EulerAngles.Y, 0);
        if (aiType == UnitData.UnitAiype.Dasher) ChargeDefault();
        stage?.UnitDie(this);
        yield break;
    }

    partial void ApplyDeathPhysics(bool wasKnockedBack);
    partial void TriggerDeathAnimation();

    /// <summary>Removes the unit object at once (offered to animation events).</summary>
    public void Die_Slot() => GameObject.Destroy();

    public void SetUnitUICtrl(int index, HpBarCtrl? bar)
    {
        UnitUIIndex = index;
        hpBarCtrl = bar;
    }

    public void DeleatUnitUICtrl()
    {
        hpBarCtrl = null;
        UnitUIIndex = NoUiIndex;
    }

    public UnitData ReturnUnitData() => unitData;
    public int ReturnUnitUIIndex() => UnitUIIndex;
    public float ReturnHpBarHeight() => HpbarHeight;
    public float ReturnShadowScale() => ShadowScale;
    public string ReturnDefaultLayer() => GameObject.Tag;
    public string ReturnThisTag() => GameObject.Tag;

    /// <summary>The gun of a shooting unit, or null.</summary>
    public RangerAi.RangedWeapon? RangedWeapon => aiType == UnitData.UnitAiype.Ranger ? GetComponent<RangerAi>()?.rangedWeapon : null;
}
