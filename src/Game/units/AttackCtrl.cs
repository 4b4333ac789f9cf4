using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Knock-back settings of a unit's knock-back blows.</summary>
public sealed class ImpulserType
{
    public ImpulseAttack.ImpulsePower TargetPower;
    public ImpulseAttack.ImpulseDirection TargetDirection;
}

/// <summary>The special attack's skill area: what it does and whether it moves with the unit.</summary>
public sealed class LowRangedSkillType
{
    public enum SkillType { NormalHit = 0, Impulse = 1, Hill = 2, DoteDamage = 3 }

    public SpeicifcAttackInfo? specicAttack;
    public SkillType skillType;
    public bool TraceSkillPos;
}

/// <summary>A melee behaviour's special attack: when it may be cast, and the skill area bound to it at start.</summary>
public sealed class SpeicifcAttackInfo
{
    public bool Activated;
    public float MaxRange;
    public float MinRange;
    public float TargetActiveTime;
    public float SkillActiveTime;
    public float SkillDeleatTime;
    public float DelayTime;
    public AttackCtrl? attackCtrl;
    public GameObject? SkillPos;
    public GameObject? SkillObject;
    public LowRangedSkillCtrl? lowRangedSkillCtrl;
}

/// <summary>
/// Deals a unit's blows. The animation clips call these operations by name at the frames where a blow lands; the
/// behaviours only put the unit in the state whose clip plays.
/// </summary>
public sealed class AttackCtrl : Component
{
    public const string SkillPosName = "SkillPos";

    public Vector3 ColiderPos = new(0f, 0.5f, 0.8f);
    public Vector3 ColiderSize = new(1.4f, 1f, 1.6f);
    public Vector3 halfSize;
    public Body? thisBody;
    public ImpulserType impulseType = new();
    public LowRangedSkillType lowType = new();
    public MemoryPoolManager? mm;

    // Reused by every area blow: the colliders found and the bodies already struck by this blow.
    readonly Collider[] _found = new Collider[64];
    readonly HashSet<Body> _struck = new();

    protected override void Awake()
    {
        thisBody = GetComponent<Body>();
        RefreshBox();
    }

    protected override void Start() => mm = GameObject.FindObjectOfType<MemoryPoolManager>();

    /// <summary>Half extents of the blow box at the unit's scale (call again after changing the box).</summary>
    public void RefreshBox()
    {
        var s = Transform.LocalScale;
        halfSize = new Vector3(ColiderSize.X * 0.5f * s.X, ColiderSize.Y * 0.5f * s.Y, ColiderSize.Z * 0.5f * s.Z);
    }

    bool Attacking => thisBody != null && thisBody.state.unitState == UnitState.State.Attack;

    float Damage => thisBody?.stat.Damage ?? 0f;

    /// <summary>One blow on the current target (only while attacking).</summary>
    public void SingleAttack()
    {
        if (!Attacking) return;
        var target = thisBody!.GetTargetBody_a();
        if (target == null) return;
        target.UnitHit(-Damage);
        LifeSteal();
        GrowlSound();
        NormalAttackSound();
    }

    /// <summary>One knock-back blow on the current target (only while attacking).</summary>
    public void SingleImpulseAttack()
    {
        if (!Attacking) return;
        var target = thisBody!.GetTargetBody_a();
        if (target == null) return;
        var flying = Thrown(target);
        target.UnitHitCharging(-Damage, impulseType.TargetPower, impulseType.TargetDirection);
        if (!flying && Thrown(target)) AfterThrow();
        LifeSteal();
        GrowlSound();
        NormalAttackSound();
    }

    /// <summary>
    /// A thrown target ends the swing: the attacker drops it and leaves its clip before the clip's own variant change,
    /// so without a new pick here every later swing would open with the same throw and the foe would never land a blow.
    /// </summary>
    void AfterThrow() => AttackIndexChange();

    static bool Thrown(Body b) => b.state.unitState == UnitState.State.HitCharging;

    public void MultipleAttackActive()
    {
        ActiveColider(false);
        GrowlSound();
    }

    public void ImpulseAttackActive() => ActiveColider(true);

    /// <summary>
    /// The blow of a charge, each physics step of it. A charging unit is out of reach of ordinary area blows, but
    /// not of another charge: two chargers rushing at each other at once would otherwise pass through each other
    /// unhurt, turn, and charge again in step for ever.
    /// </summary>
    public void ChargeImpulseAttack() => ActiveColider(true, 1 << Layers.CHARGING);

    /// <summary>
    /// An area blow on every opponent inside the box in front of the unit. Each body is struck once, however many
    /// colliders it has; colliders that belong to no body are passed over.
    /// </summary>
    public void ActiveColider(bool impulse) => ActiveColider(impulse, 0);

    void ActiveColider(bool impulse, int alsoLayers)
    {
        if (thisBody == null) return;
        var n = Physics.OverlapBoxNonAlloc(ReturnLocalColiderPos(), halfSize, _found, Transform.Rotation, thisBody.targetCtrl.TargetLayer | alsoLayers,
            QueryTriggerInteraction.Collide);
        _struck.Clear();
        var target = thisBody.GetTargetBody_a();
        var targetFlying = target != null && Thrown(target);
        var amount = -Damage;
        for (var i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            if (c == null) continue;
            var b = c.GetComponent<Body>() ?? c.GetComponentInParent<Body>();
            // Bodies found on another layer than the opposing side's are struck only if they carry its tag.
            if (b == null || b == thisBody || !b.CompareTag(thisBody.targetCtrl.TargetName) || !_struck.Add(b)) continue;
            // Two charges meeting strike each other at once, whichever of the two happens to be stepped first.
            var rams = alsoLayers != 0 && b.GameObject.Layer == Layers.CHARGING ? b.GetComponent<AttackCtrl>() : null;
            if (impulse) b.UnitHitCharging(amount, impulseType.TargetPower, impulseType.TargetDirection);
            else
            {
                NormalAttackSound();
                b.UnitHit(amount);
            }
            if (rams != null) thisBody.UnitHitCharging(-rams.Damage, rams.impulseType.TargetPower, rams.impulseType.TargetDirection);
        }
        _struck.Clear();
        if (impulse && target != null && !targetFlying && Thrown(target)) AfterThrow();
    }

    /// <summary>Whether a body stands inside the blow box, so a swing begun on it would still land.</summary>
    public bool Reaches(Body target)
    {
        if (thisBody == null) return false;
        var n = Physics.OverlapBoxNonAlloc(ReturnLocalColiderPos(), halfSize, _found, Transform.Rotation, thisBody.targetCtrl.TargetLayer,
            QueryTriggerInteraction.Collide);
        var found = false;
        for (var i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            if (c != null && !found) found = (c.GetComponent<Body>() ?? c.GetComponentInParent<Body>()) == target;
        }
        return found;
    }

    /// <summary>Picks a different attack variant for the next swing.</summary>
    public void AttackIndexChange()
    {
        if (thisBody != null) thisBody.AttackIndex = RandomAttackIndex();
    }

    public int RandomAttackIndex()
    {
        var current = thisBody?.AttackIndex ?? 0;
        int next;
        do next = GameRandom.Range(0, 3);
        while (next == current);
        return next;
    }

    public void LifeSteal()
    {
        if (thisBody == null) return;
        thisBody.stat.Hp += thisBody.stat.Damage * thisBody.stat.LifeSteal / 100f;
    }

    public void GrowlSound()
    {
        if (thisBody != null) SoundManager.instance?.UnitGrowlSound(thisBody.unitData.GlobalIndex, thisBody.unitData.LocalIndex);
    }

    public void NormalAttackSound() => SoundManager.instance?.AnimalNormalAttackSound();

    /// <summary>Binds the special attack to the skill area under the unit's "SkillPos" anchor.</summary>
    public void SetLowSkillSetting(SpeicifcAttackInfo info)
    {
        lowType.specicAttack = info;
        info.DelayTime = GameRandom.Range(info.TargetActiveTime * 0.5f, info.TargetActiveTime / 1.5f);
        info.attackCtrl ??= this;
        var pos = Transform.Find(SkillPosName);
        info.SkillPos = pos?.GameObject;
        info.SkillObject = pos != null && pos.ChildCount > 0 ? pos.GetChild(0).GameObject : null;
        info.lowRangedSkillCtrl = info.SkillObject?.GetComponent<LowRangedSkillCtrl>();
        if (info.lowRangedSkillCtrl == null || info.SkillPos == null || thisBody == null)
        {
            Log.Error($"'{GameObject.Name}' has a special attack but no skill area under \"{SkillPosName}\"; it will not cast");
            return;
        }
        info.lowRangedSkillCtrl.DefaultSet(info.SkillPos, thisBody, this);
        info.SkillObject!.SetActive(false);
    }

    /// <summary>Casts the skill area, restarting it if it is still working.</summary>
    public void LowSkillAttack()
    {
        var info = lowType.specicAttack;
        var skill = info?.lowRangedSkillCtrl;
        if (skill == null) return;
        if (skill.Activing) skill.WeaponEnd();
        Cast(skill);
    }

    /// <summary>Casts the skill area unless it is still working.</summary>
    public void LowSkillAttack_Watiging()
    {
        var skill = lowType.specicAttack?.lowRangedSkillCtrl;
        if (skill == null || skill.Activing) return;
        Cast(skill);
    }

    void Cast(LowRangedSkillCtrl skill)
    {
        skill.GameObject.SetActive(true);
        if (!lowType.TraceSkillPos) skill.Transform.SetParent(null, true);
        skill.StopAllCoroutines();
        skill.StartCtrl();
    }

    /// <summary>The blow box's centre in the world.</summary>
    public Vector3 ReturnLocalColiderPos() => Transform.TransformPoint(ColiderPos);
}
