/*
 * Turns designer settings into configured components on three kinds of template: units, buildings
 * and pooled projectiles. Attach builds what all units share, then the special attack, and last
 * the one behaviour named by the settings, because some behaviours take the special attack's
 * record. AttachBuilding splits traps from barriers, and RegisterProjectiles passes Arm to the
 * projectile looks, finding each weapon's settings by its enum value as a list position, with
 * defaults past the end. The class holds no state; everything is written to the objects passed in.
 * Text settings that match no enum name fall back to a default or leave the present value.
 */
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


    /// <summary>Adds and sets up the combat components of a unit template.</summary>
    public static Body Attach(GameObject go, UnitTemplateInfo info)
    {
        // Existing components are reused and only missing ones added, so a model may bring its
        // own.
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The box is sized from the model's own figures. Without a collider or a ModelInfo none is
        // made, and Body then skips its trigger switching.
        if (go.GetComponent<Collider>() == null && go.GetComponent<ModelInfo>() is { } model)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = model.ColliderSize;
            box.Center = model.ColliderCenter;
        }
        var body = go.GetComponent<Body>() ?? go.AddComponent<Body>();
        // Parsing is case-sensitive: "big" matches the enum and "Big" does not. Text that fails to
        // parse leaves the body's current size class.
        if (Enum.TryParse<Body.MeshType>(info.MeshType, out var mesh)) body.meshType = mesh;
        if (go.GetComponent<DragAndCombine>() == null) go.AddComponent<DragAndCombine>();

        var attack = go.GetComponent<AttackCtrl>() ?? go.AddComponent<AttackCtrl>();
        attack.ColiderPos = info.Attack.Center;
        attack.ColiderSize = info.Attack.Size;
        // Called once both the position and the size of the box are in place.
        attack.RefreshBox();
        // An unreadable power becomes Normal, and an unreadable direction below becomes BackUp, so
        // a blow has both values set.
        attack.impulseType.TargetPower = Enum.TryParse<ImpulseAttack.ImpulsePower>(info.Attack.Power, out var p) ? p : ImpulseAttack.ImpulsePower.Normal;
        attack.impulseType.TargetDirection = Enum.TryParse<ImpulseAttack.ImpulseDirection>(info.Attack.Direction, out var d) ? d : ImpulseAttack.ImpulseDirection.BackUp;

        // Runs for each role because it also sets up the attack and the skill area; only the deer
        // and the normal unit receive the returned record.
        var special = Special(go, info, attack);
        switch (info.Behaviour)
        {
            case "RangerAi": Ranger(go, info); break;
            // Both names share one set-up; Dasher reads the name again to choose the component
            // class.
            case "DashUnitAi":
            case "DireWolfAi": Dasher(go, info, attack); break;
            case "GoldenDeerAi":
                var deer = go.GetComponent<GoldenDeerAi>() ?? go.AddComponent<GoldenDeerAi>();
                deer.isDarkDeer = info.DarkDeer;
                deer.specificAttackInfo = special;
                break;
            // Catches any other name, a misspelled one included, so the unit still gets a
            // behaviour.
            default:
                (go.GetComponent<NormalUnitAi>() ?? go.AddComponent<NormalUnitAi>()).specificAttackInfo = special;
                break;
        }
        return body;
    }

    /// <summary>The special attack record and, when there is one, the skill area under the "SkillPos" anchor.</summary>
    static SpeicifcAttackInfo Special(GameObject go, UnitTemplateInfo info, AttackCtrl attack)
    {
        var s = info.Special;
        // No special attack: the record keeps its defaults, the attack's skill type is left alone
        // and no area is built.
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
        // A model can place the anchor itself; otherwise one is made at the unit's origin.
        var anchor = go.Transform.Find(AttackCtrl.SkillPosName);
        if (anchor == null)
        {
            anchor = new GameObject(AttackCtrl.SkillPosName, go.Transform).Transform;
            anchor.LocalPosition = Vector3.Zero;
        }
        var area = new GameObject(SkillAreaName, anchor);
        // Keeps the skill area as the anchor's first child, ahead of anything the model already
        // put there.
        area.Transform.SetAsFirstSibling();
        var skill = area.AddComponent<LowRangedSkillCtrl>();
        skill.AreaSize = s.Area;
        // A negative sound number means silence: -1 gives SoundOn false and index 0, while 0 plays
        // index 0. The clamp keeps the index from going negative.
        skill.SoundOn = s.Sound >= 0;
        skill.SoundIndex = Math.Max(0, s.Sound);
        var kind = attack.lowType.skillType switch
        {
            LowRangedSkillType.SkillType.Hill => EffectTemplates.SkillLook.Hill,
            LowRangedSkillType.SkillType.Impulse => EffectTemplates.SkillLook.Impulse,
            LowRangedSkillType.SkillType.DoteDamage => EffectTemplates.SkillLook.DoteDamage,
            _ => EffectTemplates.SkillLook.NormalHit,
        };
        // The look gets half the longer ground side as its radius: an area of 4 by 6 gives 3.
        // Height plays no part.
        EffectTemplates.BuildSkill(area.Transform, kind, MathF.Max(s.Area.X, s.Area.Z) * 0.5f);
        return record;
    }

    static void Dasher(GameObject go, UnitTemplateInfo info, AttackCtrl attack)
    {
        var dash = info.Dash ?? new DashSettings();
        // The wolf is a kind of DashUnitAi, so the settings below are written once for both.
        DashUnitAi ai = info.Behaviour == "DireWolfAi"
            ? go.GetComponent<DireWolfAi>() ?? go.AddComponent<DireWolfAi>()
            : go.GetComponent<DashUnitAi>() ?? go.AddComponent<DashUnitAi>();
        ai.TargetDetectMin = dash.DetectMin;
        ai.TargetDetectMax = dash.DetectMax;
        ai.AcceltionSpeed = dash.Acceleration;
        ai.AcceltionSpeedMax = dash.MaxSpeed;
        // The trigger speed doubles as the switch: zero or less turns the jump off. The charge
        // below follows the same rule.
        ai.JumpPossible = dash.JumpTriggerSpeed > 0f;
        ai.JumpTrggierSpeed = dash.JumpTriggerSpeed;
        ai.JumpSpeed = dash.JumpSpeed;
        ai.charger.ActiveCharger = dash.ChargeTriggerSpeed > 0f;
        ai.charger.ChargingTiggerSpeed = dash.ChargeTriggerSpeed;
        // The charger shares the unit's one AttackCtrl, so its blows use the box and impulse set
        // in Attach.
        ai.charger.attackCtrl = attack;
        if (ai is DireWolfAi wolf) wolf.attackCtrl = attack;
    }

    static void Ranger(GameObject go, UnitTemplateInfo info)
    {
        var ai = go.GetComponent<RangerAi>() ?? go.AddComponent<RangerAi>();
        ai.MinRange = info.MinRange;
        ai.RangerAttackRange = info.AttackRange;
        // An unknown weapon name keeps the type the gun already has.
        if (Enum.TryParse<MemoryPoolManager.RangerWeaponType>(info.WeaponType, out var w)) ai.rangedWeapon.weaponType = w;
        ai.rangedWeapon.EffectDuration = info.FlashTime;
        var model = go.GetComponent<ModelInfo>();
        // The model's declared muzzle comes first, then a child found by name at any depth, and
        // last a point made below.
        var muzzle = model?.Muzzle ?? go.Transform.FindDeep(ModelPlan.MuzzleName);
        if (muzzle == null)
        {
            var bounds = go.GetComponent<Collider>()?.Bounds;
            // Sets the muzzle at 65% of the collider's height, so a unit 2 high fires from 1.3;
            // with no collider or a flat one it uses 0.8.
            var h = bounds is { } b && b.Size.Y > 0 ? b.Size.Y * 0.65f : 0.8f;
            muzzle = new GameObject(ModelPlan.MuzzleName, go.Transform).Transform;
            muzzle.LocalPosition = new Vector3(0f, h, 0.55f);
        }
        ai.rangedWeapon.FirePos = muzzle.GameObject;
        // A model may bring its own muzzle flash; otherwise a small glow stands in.
        var flash = muzzle.Find(FlashName)?.GameObject;
        if (flash == null)
        {
            // Parented to the muzzle so it follows the gun, and stretched slightly along the
            // firing axis.
            var glow = MeshRenderer.CreatePrimitive(FlashName, Mesh.Sphere, new Color(1f, 0.85f, 0.35f), muzzle);
            glow.Unlit = true;
            glow.Emission = 1f;
            glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
            glow.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.3f);
            flash = glow.GameObject;
        }
        // Applies to a model's own flash as well, so no unit starts with its flash showing.
        flash.SetActive(false);
        ai.rangedWeapon.GunEffect = flash;
        if (info.Turret)
        {
            ai.turretUser.activated = true;
            ai.turretUser.TurretObject = (model?.Turret ?? go.Transform.FindDeep(ModelPlan.TurretName))?.GameObject;
        }
        // Reads the parsed weapon type, so it must stay after that step.
        if (ai.rangedWeapon.weaponType == MemoryPoolManager.RangerWeaponType.TankBullet && go.GetComponent<TankDieSound>() == null) go.AddComponent<TankDieSound>();
        // A model whose animator sits below the root hands its firing events to the gun through the connector.
        var animator = go.GetComponentInChildren<Animator>(includeInactive: true);
        // Needed only when the animator is on a child object; an existing connector is kept.
        if (animator != null && animator.GameObject != go && animator.GetComponent<AnimationEventConnector>() == null)
        {
            var plain = animator.GetComponent<AnimationEventForwarder>();
            // The connector takes the plain forwarder's place on this object.
            if (plain != null) EngineObject.Destroy(plain);
            animator.GameObject.AddComponent<AnimationEventConnector>();
        }
    }

    /// <summary>Adds and sets up the components of a building template: a trap, or a barrier with hit points.</summary>
    public static void AttachBuilding(GameObject go, BuildData building)
    {
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        // Kinematic, so pushes and blows do not move the building through physics.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // Index 0 is the trap: units pass through its trigger collider, and it returns without a
        // Body, so it has no stats or side. Other indices become barriers.
        if (building.BuildIndex == 0)
        {
            if (go.GetComponent<Collider>() is { } c) c.IsTrigger = true;
            if (go.GetComponent<TrapAi>() == null) go.AddComponent<TrapAi>();
            return;
        }
        var body = go.GetComponent<Body>() ?? go.AddComponent<Body>();
        // The size class the building's model declares (a steel barricade is Super, the others big).
        if (go.GetComponent<ModelInfo>() is { } model && Enum.TryParse<Body.MeshType>(model.SizeClass.ToString(), out var mesh)) body.meshType = mesh;
        if (go.GetComponent<MeshDestroyer>() == null) go.AddComponent<MeshDestroyer>();
        if (go.GetComponent<BarrierAi>() == null) go.AddComponent<BarrierAi>();
    }

    /// <summary>
    /// Builds the name from the enum member, so TankBullet gives "Projectile/TankBullet"; renaming
    /// a member changes the key.
    /// </summary>
    public static string ProjectileTemplate(MemoryPoolManager.RangerWeaponType type) => $"Projectile/{type}";

    /// <summary>Registers the pooled projectile of every weapon type: the weapon's look armed with its controller and settings.</summary>
    public static void RegisterProjectiles(IReadOnlyList<ProjectileData> list)
        => ProjectileLooks.Register((go, type) => Arm(go, type, list.ElementAtOrDefault((int)type) ?? new ProjectileData { WeaponType = type.ToString() }));

    /// <summary>Gives a shot's look its flight and its blow.</summary>
    public static void Arm(GameObject go, MemoryPoolManager.RangerWeaponType type, ProjectileData d)
    {
        // Moved by hand each frame; a kinematic body lets its trigger meet units and the ground.
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // Either the settings or the look can make the shot a rocket; it returns early and never
        // gets a BulletCtrl.
        if (d.Kind == "Rocket" || ProjectileLooks.IsRocket(type))
        {
            var boom = go.Transform.Find(RocketCtrl.ExplosionName)?.GameObject;
            // The explosion child is optional; without it the rocket still flies but has no blast
            // size to set.
            if (boom != null)
            {
                var blast = boom.GetComponent<ExplosionObjectCtrl>() ?? boom.AddComponent<ExplosionObjectCtrl>();
                blast.Size = new Vector3(d.BlastSize, d.BlastSize, d.BlastSize);
            }
            // Controllers are added without looking for an existing one, so a look must be armed
            // only once.
            var rocket = go.AddComponent<RocketCtrl>();
            rocket.BulletSpeed = d.Speed;
            rocket.DestroyTime = d.Lifetime;
            // Takes the longer time, so the end phase is never shorter than the explosion effect.
            rocket.TrailEndTime = MathF.Max(d.BlastTime, EffectTemplates.ExplosionSeconds);
            rocket.ExplosionIndex = d.ExplosionSound;
            return;
        }
        var bullet = go.AddComponent<BulletCtrl>();
        bullet.trailType = Enum.TryParse<BulletCtrl.TrailType>(d.Trail, out var t) ? t : BulletCtrl.TrailType.None;
        bullet.trail = go.GetComponent<TrailRenderer>();
        // A trail renderer on the look overrides a None setting, whether it was written or came
        // from the fallback; another named type stays.
        if (bullet.trail != null && bullet.trailType == BulletCtrl.TrailType.None) bullet.trailType = BulletCtrl.TrailType.TrailRenderer;
        bullet.BulletSpeed = d.Speed;
        bullet.AutoDestroyTime = d.Lifetime;
        // Only the exact text "Delay" selects the delayed end; anything else, null included, is
        // Instant.
        bullet.destroyType = d.Destroy == "Delay" ? BulletCtrl.DestroyType.Delay : BulletCtrl.DestroyType.Instant;
        bullet.BulletEndDelayTime = d.Linger;
    }
}

