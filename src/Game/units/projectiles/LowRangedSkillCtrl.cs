using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The skill area of a special attack: cast on the ground at the unit's anchor, it strikes once after a delay
/// (plain damage, knock-back, or a heal of the caster's side) or, as a damage-over-time area, every 0.6 s while it
/// lasts. A strike finds what stands inside the area at that moment and touches each body once.
/// </summary>
public sealed class LowRangedSkillCtrl : Component
{
    public const float BlowWindow = 0.1f;
    public const float PulseGap = 0.5f;

    public bool Activing;
    public string OwnerTag = "";
    public string TargetName = "";
    public string ReverseTargetName = "";
    public float Damage;
    public float AutoDeleatTime;
    public float ColiderActiveTime;
    public Collider? co;
    public GameObject? RequesterSkillPos;
    public ImpulseAttack.ImpulsePower impulsePower;
    public ImpulseAttack.ImpulseDirection impulseDirection;
    public LowRangedSkillType.SkillType skillType;
    public bool TraceSkillPos;
    public bool SoundOn;
    public int SoundIndex;

    /// <summary>Full size of the area (x across, y up, z along).</summary>
    public Vector3 AreaSize = new(4f, 2f, 4f);

    /// <summary>How many strikes the area has dealt since it was cast (for the look and for checks).</summary>
    public int Strikes { get; private set; }

    Body? _caster;
    readonly Collider[] _found = new Collider[128];
    readonly HashSet<Body> _struck = new();

    static readonly int UnitLayers = LayerMask.Mask(Layers.PLAYER, Layers.ENEMY, Layers.CHARGING);

    public void DefaultSet(GameObject anchor, Body caster, AttackCtrl attackCtrl)
    {
        RequesterSkillPos = anchor;
        _caster = caster;
        GameObject.Layer = Layers.SKILL;
        co = GetComponent<Collider>();
        if (co != null) co.Enabled = false;
        OwnerTag = caster.GameObject.Tag;
        TargetName = caster.targetCtrl.TargetName;
        ReverseTargetName = caster.GameObject.Tag;
        Damage = caster.stat.Damage;
        var info = attackCtrl.lowType.specicAttack;
        AutoDeleatTime = info?.SkillDeleatTime ?? 0f;
        ColiderActiveTime = info?.SkillActiveTime ?? 0f;
        impulsePower = attackCtrl.impulseType.TargetPower;
        impulseDirection = attackCtrl.impulseType.TargetDirection;
        skillType = attackCtrl.lowType.skillType;
        TraceSkillPos = attackCtrl.lowType.TraceSkillPos;
    }

    /// <summary>The cast: the area lies on the ground at the anchor and starts its timed blows.</summary>
    public void StartCtrl()
    {
        Activing = true;
        Strikes = 0;
        var a = RequesterSkillPos != null ? RequesterSkillPos.Transform.Position : Transform.Position;
        Transform.SetPositionAndRotation(new Vector3(a.X, 0.1f, a.Z), Quaternion.Identity);
        StartCoroutine(Lifetime());
        if (skillType == LowRangedSkillType.SkillType.DoteDamage) StartCoroutine(Pulse());
    }

    IEnumerator Lifetime()
    {
        if (SoundOn) SoundManager.instance?.EpicSkillSound(SoundIndex);
        yield return new WaitForSeconds(ColiderActiveTime);
        if (skillType != LowRangedSkillType.SkillType.DoteDamage) Strike();
        yield return new WaitForSeconds(BlowWindow);
        yield return new WaitForSeconds(MathF.Max(0f, AutoDeleatTime - BlowWindow - ColiderActiveTime));
        WeaponEnd();
    }

    IEnumerator Pulse()
    {
        while (Activing)
        {
            Strike();
            yield return new WaitForSeconds(BlowWindow + PulseGap);
        }
    }

    /// <summary>One blow on everything of the right side inside the area now, each body once.</summary>
    public void Strike()
    {
        if (!Activing) return;
        Strikes++;
        var heal = skillType == LowRangedSkillType.SkillType.Hill;
        var wanted = heal ? ReverseTargetName : TargetName;
        var n = Physics.OverlapBoxNonAlloc(Transform.Position, AreaSize * 0.5f, _found, Transform.Rotation, UnitLayers, QueryTriggerInteraction.Collide);
        _struck.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            var b = c == null ? null : ShotAim.BodyOf(c);
            if (b == null || !b.CompareTag(wanted) || !_struck.Add(b)) continue;
            switch (skillType)
            {
                case LowRangedSkillType.SkillType.Hill: b.UnitHeal(Damage * 0.5f); break;
                case LowRangedSkillType.SkillType.Impulse: b.UnitHitCharging(-Damage, impulsePower, impulseDirection); break;
                default: b.UnitHit(-Damage); break;
            }
        }
        _struck.Clear();
    }

    /// <summary>Animation event: the area starts again from its cast.</summary>
    public void SkillUpdate()
    {
        StopAllCoroutines();
        StartCtrl();
    }

    /// <summary>The area is over: hidden, and back under its anchor if it was left in the world.</summary>
    public void WeaponEnd()
    {
        StopAllCoroutines();
        if (co != null) co.Enabled = false;
        Activing = false;
        if (!TraceSkillPos)
        {
            var anchor = RequesterSkillPos != null ? RequesterSkillPos.Transform : null;
            Transform.SetParent(anchor, true);
        }
        GameObject.SetActive(false);
    }
}

/// <summary>
/// A knock-back volume on a unit, switched on and off by its clips: every opponent it meets while on is struck
/// once, losing the owner's damage and thrown with the volume's power and direction.
/// </summary>
public sealed class ImpulseAttack : Component
{
    public enum ImpulsePower { Normal = 0, Hard = 1, SuperHard = 2 }
    public enum ImpulseDirection { BackUp = 0, Circle = 1 }

    public ImpulsePower impulsePower;
    public ImpulseDirection impulseDirection;
    public Body? body;

    /// <summary>Full size of the volume, centred on this object.</summary>
    public Vector3 Size = new(1.5f, 1.2f, 1.5f);

    readonly Collider[] _found = new Collider[64];
    readonly HashSet<Body> _struck = new();

    protected override void Awake()
    {
        body = GetComponentInParent<Body>();
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => _struck.Clear();

    protected override void FixedUpdate()
    {
        if (body == null || body.stat.Hp <= 0f) return;
        var name = body.targetCtrl.TargetName;
        var layer = LayerMask.NameToLayer(name);
        if (layer < 0) return;
        var mask = (1 << layer) | (1 << Layers.CHARGING);
        var n = Physics.OverlapBoxNonAlloc(Transform.Position, Size * 0.5f, _found, Transform.Rotation, mask, QueryTriggerInteraction.Collide);
        for (var i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            var b = c == null ? null : ShotAim.BodyOf(c);
            if (b == null || b == body || !b.CompareTag(name) || !_struck.Add(b)) continue;
            // The struck opponent loses the owner's damage, as with every other blow.
            b.UnitHitCharging(-body.stat.Damage, impulsePower, impulseDirection);
        }
    }
}
