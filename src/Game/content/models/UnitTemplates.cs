using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Turns a built model into the template the battle copies: the model with its collider and animator, then the
/// fighting components its designer data asks for, attached by <see cref="UnitBehaviours"/> (the one place that
/// knows behaviours, so a model never decides how its unit fights).
/// </summary>
public static class UnitTemplates
{
    /// <summary>A copy of a unit's template.</summary>
    public static GameObject BuildUnit(ModelPlan plan, UnitTemplateInfo? info, Transform? parent)
    {
        var root = Model(plan, parent);
        var body = UnitBehaviours.Attach(root, info ?? new UnitTemplateInfo { MeshType = plan.Recipe.SizeClass.ToString() });
        // The shot leaves from the muzzle the model was built with.
        if (root.GetComponent<ModelInfo>()!.Muzzle is { } muzzle) body.FirePos = muzzle.GameObject;
        return root;
    }

    /// <summary>A copy of a building's template: a trap or a barrier, as the building's row says.</summary>
    public static GameObject BuildBuilding(ModelPlan plan, BuildData? building, Transform? parent)
    {
        var root = Model(plan, parent);
        UnitBehaviours.AttachBuilding(root, building ?? new BuildData { BuildIndex = plan.Model.Kind == ModelKind.Trap ? 0 : 1 });
        return root;
    }

    /// <summary>The model, a rigid body, the collider that fills its footprint, and the animator.</summary>
    static GameObject Model(ModelPlan plan, Transform? parent)
    {
        var root = ModelBuilder.Build(plan, parent);
        root.AddComponent<Rigidbody>().UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = plan.ColliderCenter;
        box.Size = plan.ColliderSize;
        box.IsTrigger = plan.ColliderIsTrigger;
        UnitAnimation.Attach(root, plan);
        return root;
    }
}
