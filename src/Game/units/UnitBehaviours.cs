using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Puts the fighting components on a unit or building template from its designer settings, in one place, so every
/// model (built from content or a stand-in) fights the same way: the body, its blows, its behaviour with the
/// settings of its role, the skill area of a special attack, and a shooter's muzzle, flash and turret.
/// </summary>
public static class UnitBehaviours
{
    public const string FlashName = "GunEffect";
    public const string SkillAreaName = "SkillArea";

    static readonly Color HealColour = new(0.45f, 1f, 0.55f, 0.45f);
    static readonly Color HurtColour = new(1f, 0.55f, 0.2f, 0.45f);
    static readonly Color PoisonColour = new(0.7f, 0.35f, 1f, 0.45f);

    /// <summary>Adds and sets up the combat components of a unit template.</summary>
    public static Body Attach(GameObject go, UnitTemplateInfo info)
    {
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        if (go.GetComponent<Collider>() == null && go.GetComponent<ModelInfo>() is { } model)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = model.ColliderSize;
            box.Center = model.ColliderCenter;
        }
        var body = go.GetComponent<Body>() ?? go.AddComponent<Body>();
        if (Enum.TryParse<Body.MeshType>(info.MeshType, out var mesh)) body.meshType = mesh;
        if (go.GetComponent<DragAndCombine>() == null) go.AddComponent<DragAndCombine>();

        var attack = go.GetComponent<AttackCtrl>() ?? go.AddComponent<AttackCtrl>();
        attack.ColiderPos = info.Attack.Center;
        attack.ColiderSize = info.Attack.Size;
        attack.RefreshBox();
        attack.impulseType.TargetPower = Enum.TryParse<ImpulseAttack.ImpulsePower>(info.Attack.Power, out var p) ? p : ImpulseAttack.ImpulsePower.Normal;
        attack.impulseType.TargetDirection = Enum.TryParse<ImpulseAttack.ImpulseDirection>(info.Attack.Direction, out var d) ? d : ImpulseAttack.ImpulseDirection.BackUp;

        var special = Special(go, info, attack);
        switch (info.Behaviour)
        {
            case "RangerAi": Ranger(go, info); break;
            case "DashUnitAi":
            case "DireWolfAi": Dasher(go, info, attack); break;
            case "GoldenDeerAi":
                var deer = go.AddComponent<GoldenDeerAi>();
                deer.isDarkDeer = info.DarkDeer;
                deer.specificAttackInfo = special;
                break;
            default:
                go.AddComponent<NormalUnitAi>().specificAttackInfo = special;
                break;
        }
        return body;
    }

    /// <summary>The special attack record and, when there is one, the skill area under the "SkillPos" anchor.</summary>
    static SpeicifcAttackInfo Special(GameObject go, UnitTemplateInfo info, AttackCtrl attack)
    {
        var s = info.Special;
        if (s == null) return new SpeicifcAttackInfo();
        var record = new SpeicifcAttackInfo
        {
            Activated = true,
            MinRange = s.MinRange,
            MaxRange = s.MaxRange,
            TargetActiveTime = s.Every,
            SkillActiveTime = s.HitAfter,
            SkillDeleatTime = s.Lasts,
        };
        attack.lowType.skillType = Enum.TryParse<LowRangedSkillType.SkillType>(s.Skill, out var k) ? k : LowRangedSkillType.SkillType.NormalHit;
        attack.lowType.TraceSkillPos = s.FollowsUnit;
        var anchor = go.Transform.Find(AttackCtrl.SkillPosName);
        if (anchor == null)
        {
            anchor = new GameObject(AttackCtrl.SkillPosName, go.Transform).Transform;
            anchor.LocalPosition = Vector3.Zero;
        }
        var area = new GameObject(SkillAreaName, anchor);
        area.Transform.SetAsFirstSibling();
        var skill = area.AddComponent<LowRangedSkillCtrl>();
        skill.AreaSize = s.Area;
        skill.SoundOn = s.Sound >= 0;
        skill.SoundIndex = Math.Max(0, s.Sound);
        var look = area.AddComponent<SkillAreaLook>();
        look.Colour = attack.lowType.skillType switch
        {
            LowRangedSkillType.SkillType.Hill => HealColour,
            LowRangedSkillType.SkillType.DoteDamage => PoisonColour,
            _ => HurtColour,
        };
        var disc = MeshRenderer.CreatePrimitive("Ring", Mesh.Cylinder, look.Colour, area.Transform);
        disc.Unlit = true;
        disc.Transform.LocalScale = new Vector3(s.Area.X, 0.01f, s.Area.Z);
        look.Disc = disc;
        return record;
    }

    static void Dasher(GameObject go, UnitTemplateInfo info, AttackCtrl attack)
    {
        var dash = info.Dash ?? new DashSettings();
        DashUnitAi ai = info.Behaviour == "DireWolfAi" ? go.AddComponent<DireWolfAi>() : go.AddComponent<DashUnitAi>();
        ai.TargetDetectMin = dash.DetectMin;
        ai.TargetDetectMax = dash.DetectMax;
        ai.AcceltionSpeed = dash.Acceleration;
        ai.AcceltionSpeedMax = dash.MaxSpeed;
        ai.JumpPossible = dash.JumpTriggerSpeed > 0f;
        ai.JumpTrggierSpeed = dash.JumpTriggerSpeed;
        ai.JumpSpeed = dash.JumpSpeed;
        ai.charger.ActiveCharger = dash.ChargeTriggerSpeed > 0f;
        ai.charger.ChargingTiggerSpeed = dash.ChargeTriggerSpeed;
        ai.charger.attackCtrl = attack;
        if (ai is DireWolfAi wolf) wolf.attackCtrl = attack;
    }

    static void Ranger(GameObject go, UnitTemplateInfo info)
    {
        var ai = go.AddComponent<RangerAi>();
        ai.MinRange = info.MinRange;
        ai.RangerAttackRange = info.AttackRange;
        if (Enum.TryParse<MemoryPoolManager.RangerWeaponType>(info.WeaponType, out var w)) ai.rangedWeapon.weaponType = w;
        ai.rangedWeapon.EffectDuration = info.FlashTime;
        var model = go.GetComponent<ModelInfo>();
        var muzzle = model?.Muzzle ?? go.Transform.FindDeep(ModelPlan.MuzzleName);
        if (muzzle == null)
        {
            var bounds = go.GetComponent<Collider>()?.Bounds;
            var h = bounds is { } b && b.Size.Y > 0 ? b.Size.Y * 0.65f : 0.8f;
            muzzle = new GameObject(ModelPlan.MuzzleName, go.Transform).Transform;
            muzzle.LocalPosition = new Vector3(0f, h, 0.55f);
        }
        ai.rangedWeapon.FirePos = muzzle.GameObject;
        var flash = MeshRenderer.CreatePrimitive(FlashName, Mesh.Sphere, new Color(1f, 0.85f, 0.35f), muzzle);
        flash.Unlit = true;
        flash.Emission = 1f;
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        flash.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.3f);
        flash.GameObject.SetActive(false);
        ai.rangedWeapon.GunEffect = flash.GameObject;
        if (info.Turret)
        {
            ai.turretUser.activated = true;
            ai.turretUser.TurretObject = (model?.Turret ?? go.Transform.FindDeep(ModelPlan.TurretName))?.GameObject;
        }
        if (ai.rangedWeapon.weaponType == MemoryPoolManager.RangerWeaponType.TankBullet) go.AddComponent<TankDieSound>();
        // A model whose animator sits below the root hands its firing events to the gun through the connector.
        var animator = go.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null && animator.GameObject != go && animator.GetComponent<AnimationEventConnector>() == null)
        {
            var plain = animator.GetComponent<AnimationEventForwarder>();
            if (plain != null) EngineObject.Destroy(plain);
            animator.GameObject.AddComponent<AnimationEventConnector>();
        }
    }

    /// <summary>Adds and sets up the components of a building template: a trap, or a barrier with hit points.</summary>
    public static void AttachBuilding(GameObject go, BuildData building)
    {
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        if (building.BuildIndex == 0)
        {
            if (go.GetComponent<Collider>() is { } c) c.IsTrigger = true;
            if (go.GetComponent<TrapAi>() == null) go.AddComponent<TrapAi>();
            return;
        }
        if (go.GetComponent<Body>() == null) go.AddComponent<Body>();
        if (go.GetComponent<MeshDestroyer>() == null) go.AddComponent<MeshDestroyer>();
        if (go.GetComponent<BarrierAi>() == null) go.AddComponent<BarrierAi>();
    }

    public static string ProjectileTemplate(MemoryPoolManager.RangerWeaponType type) => $"Projectile/{type}";

    /// <summary>Registers the pooled projectile of every weapon type from its settings.</summary>
    public static void RegisterProjectiles(IReadOnlyList<ProjectileData> list)
    {
        foreach (var type in Enum.GetValues<MemoryPoolManager.RangerWeaponType>())
        {
            var data = list.ElementAtOrDefault((int)type) ?? new ProjectileData { WeaponType = type.ToString() };
            Templates.Register(ProjectileTemplate(type), p => data.Kind == "Rocket" ? Rocket(p, type, data) : Bullet(p, type, data));
        }
    }

    static Color ColourOf(ProjectileData d) => Color.TryParseHex(d.Color, out var c) ? c : new Color(1f, 0.9f, 0.5f);

    static GameObject ShotRoot(Transform? parent, string name)
    {
        var go = new GameObject(name, parent);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.25f, 0.25f, 0.4f);
        box.IsTrigger = true;
        return go;
    }

    static GameObject Bullet(Transform? parent, MemoryPoolManager.RangerWeaponType type, ProjectileData d)
    {
        var go = ShotRoot(parent, type.ToString());
        var trailType = Enum.TryParse<BulletCtrl.TrailType>(d.Trail, out var t) ? t : BulletCtrl.TrailType.None;
        var colour = ColourOf(d);
        if (trailType == BulletCtrl.TrailType.ParticleTrail)
        {
            // The first child is the spark shown where the bullet ends.
            var spark = MeshRenderer.CreatePrimitive("Spark", Mesh.Sphere, colour, go.Transform);
            spark.Unlit = true;
            spark.Emission = 1f;
            spark.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
            spark.GameObject.SetActive(false);
        }
        var slug = MeshRenderer.CreatePrimitive("Slug", Mesh.Capsule, colour, go.Transform);
        slug.Unlit = true;
        slug.Emission = 1f;
        slug.Transform.LocalRotation = Vec.Euler(90f, 0f, 0f);
        slug.Transform.LocalScale = new Vector3(0.08f, d.Length * 0.5f, 0.08f);
        if (trailType == BulletCtrl.TrailType.TrailRenderer) Trail(go, colour, 0.08f);
        var ctrl = go.AddComponent<BulletCtrl>();
        ctrl.trailType = trailType;
        ctrl.trail = go.GetComponent<TrailRenderer>();
        if (trailType == BulletCtrl.TrailType.ParticleTrail) ctrl.ActiveObject = go.Transform.GetChild(0).GameObject;
        ctrl.BulletSpeed = d.Speed;
        ctrl.AutoDestroyTime = d.Lifetime;
        ctrl.destroyType = d.Destroy == "Delay" ? BulletCtrl.DestroyType.Delay : BulletCtrl.DestroyType.Instant;
        ctrl.BulletEndDelayTime = d.Linger;
        return go;
    }

    static void Trail(GameObject go, Color colour, float width)
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.Color = colour;
    }

    static GameObject Rocket(Transform? parent, MemoryPoolManager.RangerWeaponType type, ProjectileData d)
    {
        var go = ShotRoot(parent, type.ToString());
        var colour = ColourOf(d);
        var active = new GameObject(RocketCtrl.ActiveObjectName, go.Transform);
        var shell = MeshRenderer.CreatePrimitive("Shell", Mesh.Capsule, new Color(0.3f, 0.32f, 0.3f), active.Transform);
        shell.Transform.LocalRotation = Vec.Euler(90f, 0f, 0f);
        shell.Transform.LocalScale = new Vector3(0.14f, d.Length * 0.5f, 0.14f);
        var flame = MeshRenderer.CreatePrimitive("Flame", Mesh.Sphere, colour, active.Transform);
        flame.Unlit = true;
        flame.Emission = 1f;
        flame.Transform.LocalPosition = new Vector3(0f, 0f, -d.Length * 0.5f);
        flame.Transform.LocalScale = new Vector3(0.14f, 0.14f, 0.22f);
        if (d.Trail != "None") Trail(go, new Color(0.85f, 0.85f, 0.85f, 0.7f), 0.14f);
        var boom = new GameObject(RocketCtrl.ExplosionName, go.Transform);
        var blast = boom.AddComponent<ExplosionObjectCtrl>();
        blast.Size = new Vector3(d.BlastSize, d.BlastSize, d.BlastSize);
        var fire = MeshRenderer.CreatePrimitive("Fireball", Mesh.Sphere, new Color(1f, 0.55f, 0.15f, 0.8f), boom.Transform);
        fire.Unlit = true;
        fire.Emission = 1f;
        fire.Transform.LocalScale = new Vector3(d.BlastSize, d.BlastSize, d.BlastSize) * 0.8f;
        boom.AddComponent<BlastLook>().Life = d.BlastTime;
        var ctrl = go.AddComponent<RocketCtrl>();
        ctrl.BulletSpeed = d.Speed;
        ctrl.DestroyTime = d.Lifetime;
        ctrl.TrailEndTime = d.BlastTime;
        ctrl.ExplosionIndex = d.ExplosionSound;
        return go;
    }
}

/// <summary>A skill area's ring: it grows in when cast and pulses while it lasts.</summary>
public sealed class SkillAreaLook : Component
{
    public Color Colour;
    public MeshRenderer? Disc;
    float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        if (Disc == null) return;
        _t += Time.deltaTime;
        var grow = Mathf.Clamp01(_t / 0.2f);
        var pulse = 0.75f + 0.25f * MathF.Sin(_t * 10f);
        Disc.Color = Colour.WithAlpha(Colour.A * pulse);
        var s = Disc.Transform.LocalScale;
        var baseScale = GetComponent<LowRangedSkillCtrl>()?.AreaSize ?? new Vector3(s.X, 0f, s.Z);
        Disc.Transform.LocalScale = new Vector3(baseScale.X * grow, 0.01f, baseScale.Z * grow);
    }
}

/// <summary>A rocket's fireball: it swells and fades over its life.</summary>
public sealed class BlastLook : Component
{
    public float Life = 0.5f;
    float _t;
    Vector3 _scale;
    readonly List<MeshRenderer> _parts = new();

    protected override void Awake()
    {
        _parts.AddRange(GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        _scale = _parts.Count > 0 ? _parts[0].Transform.LocalScale : Vector3.One;
    }

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var k = Mathf.Clamp01(_t / MathF.Max(0.01f, Life));
        foreach (var r in _parts)
        {
            r.Transform.LocalScale = _scale * (0.4f + 0.8f * MathF.Sqrt(k));
            r.Color = r.Color.WithAlpha(0.85f * (1f - k));
        }
    }
}
