using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Turns a built model into the template the battle copies: physics, the body with its size class, board
/// dragging, and the behaviour the designer data names for the unit. Everything a unit carries beside its model is
/// attached here and nowhere else, so a new behaviour is one entry in <see cref="Behaviours"/>.
/// </summary>
public static class UnitTemplates
{
    /// <summary>
    /// Attaches a behaviour by the name in the unit's designer data ("RangerAi"); names without an entry get no
    /// behaviour component. Called after the body, so a behaviour finds it when it wakes.
    /// </summary>
    public static readonly Dictionary<string, Action<GameObject, UnitTemplateInfo, ModelInfo>> Behaviours = new()
    {
        ["RangerAi"] = AddRanger,
    };

    /// <summary>Name of the muzzle flash object under a shooter's muzzle; hidden until a shot shows it.</summary>
    public const string GunEffectName = "GunEffect";

    /// <summary>A copy of a unit's template: its model plus the components the data asks for.</summary>
    public static GameObject BuildUnit(ModelPlan plan, UnitTemplateInfo? info, Transform? parent)
    {
        var root = ModelBuilder.Build(plan, parent);
        var model = root.GetComponent<ModelInfo>()!;
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        AddCollider(root, plan);
        UnitAnimation.Attach(root, plan);
        var body = root.AddComponent<Body>();
        body.meshType = info != null && Enum.TryParse<Body.MeshType>(info.MeshType, out var mesh) ? mesh : (Body.MeshType)(int)plan.Recipe.SizeClass;
        if (model.Muzzle != null) body.FirePos = model.Muzzle.GameObject;
        root.AddComponent<DragAndCombine>();
        if (info != null && Behaviours.TryGetValue(info.Behaviour, out var add)) add(root, info, model);
        if (info != null) UnitBehaviours.Attach(root, info);
        return root;
    }

    /// <summary>A copy of a building's template: a still body the stage manager turns into a trap or a barrier.</summary>
    public static GameObject BuildBuilding(ModelPlan plan, Transform? parent)
    {
        var root = ModelBuilder.Build(plan, parent);
        AddCollider(root, plan);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        UnitAnimation.Attach(root, plan);
        root.AddComponent<Body>().meshType = (Body.MeshType)(int)plan.Recipe.SizeClass;
        var building = GameManager.instance?.BuildingList.FirstOrDefault(b => b.PrefabName == plan.Recipe.Template);
        if (building != null) UnitBehaviours.AttachBuilding(root, building);
        return root;
    }

    static void AddCollider(GameObject root, ModelPlan plan)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Center = plan.ColliderCenter;
        box.Size = plan.ColliderSize;
        box.IsTrigger = plan.ColliderIsTrigger;
    }

    static void AddRanger(GameObject root, UnitTemplateInfo info, ModelInfo model)
    {
        var ai = root.AddComponent<RangerAi>();
        ai.MinRange = info.MinRange;
        ai.RangerAttackRange = info.AttackRange;
        if (Enum.TryParse<MemoryPoolManager.RangerWeaponType>(info.WeaponType, out var w)) ai.rangedWeapon.weaponType = w;
        if (model.Muzzle == null) return;
        ai.rangedWeapon.FirePos = model.Muzzle.GameObject;
        ai.rangedWeapon.GunEffect = MuzzleFlash(model.Muzzle, info.WeaponType);
    }

    /// <summary>A short bright cone out of the muzzle, sized for the weapon; the shot code shows and hides it.</summary>
    static GameObject MuzzleFlash(Transform muzzle, string weapon)
    {
        var (length, width, color) = weapon switch
        {
            "TankBullet" => (0.9f, 0.55f, new Color(1f, 0.72f, 0.3f)),
            "RoketLauncer" or "Seeker" => (0.6f, 0.4f, new Color(1f, 0.62f, 0.25f)),
            "Laser" => (0.35f, 0.14f, new Color(0.6f, 0.95f, 1f)),
            "Vulcan" => (0.4f, 0.22f, new Color(1f, 0.9f, 0.45f)),
            _ => (0.3f, 0.16f, new Color(1f, 0.88f, 0.4f)),
        };
        // The cone's axis is its local up; the muzzle's forward is the shot's direction.
        var mesh = PartMeshes.For(PartShape.Cone, new Vector3(width, length, width), new Vector3(0, length * 0.5f, 0), 1f)!;
        var flash = MeshRenderer.CreatePrimitive(GunEffectName, mesh, color, muzzle);
        flash.Unlit = true;
        flash.Emission = 1f;
        flash.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        flash.GameObject.SetActive(false);
        return flash.GameObject;
    }
}
