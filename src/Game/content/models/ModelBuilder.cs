using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Makes the object tree of a model from its plan.</summary>
public static class ModelBuilder
{
    /// <summary>
    /// Builds one copy: a root named after the template carrying <see cref="ModelInfo"/>, an upright pivot "Model"
    /// with every part below it, a skill anchor "SkillPos" on the ground, the collider and the animator.
    /// </summary>
    public static GameObject Build(ModelPlan plan, Transform? parent = null)
    {
        var recipe = plan.Recipe;
        var root = new GameObject(recipe.Template, parent);
        root.Transform.LocalRotation = plan.RootRotation;

        var pivot = new GameObject(ModelPlan.PivotName, root.Transform);
        pivot.Transform.LocalRotation = Quaternion.Inverse(plan.RootRotation);

        var parts = new Dictionary<string, Transform> { [ModelPlan.PivotName] = pivot.Transform };
        var model = plan.Model;
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            var under = p.Parent == null ? pivot.Transform : parts[p.Parent];
            GameObject go;
            if (plan.Meshes[i] is { } mesh)
            {
                var r = MeshRenderer.CreatePrimitive(p.Name, mesh, p.Color, under);
                r.Emission = p.Emission;
                r.Unlit = p.Unlit;
                go = r.GameObject;
            }
            else go = new GameObject(p.Name, under);
            go.Transform.LocalPosition = p.Position;
            go.Transform.LocalEulerAngles = p.Rotation;
            parts[p.Name] = go.Transform;
        }

        // The skill anchor stays on the ground at the unit's centre: skill areas are cast from there.
        var skill = new GameObject(ModelPlan.SkillPosName, root.Transform);
        skill.Transform.LocalRotation = Quaternion.Inverse(plan.RootRotation);

        var info = root.AddComponent<ModelInfo>();
        info.Id = recipe.Id;
        info.TemplateName = recipe.Template;
        info.DisplayName = recipe.DisplayName;
        info.Race = recipe.Race;
        info.Kind = model.Kind;
        info.Style = recipe.Style;
        info.SizeClass = recipe.SizeClass;
        info.FootprintX = recipe.FootprintX;
        info.FootprintY = recipe.FootprintY;
        info.BoundsMin = plan.BoundsMin;
        info.BoundsMax = plan.BoundsMax;
        info.Height = plan.BoundsMax.Y;
        info.ColliderCenter = plan.ColliderCenter;
        info.ColliderSize = plan.ColliderSize;
        var (target, distance) = plan.Portrait();
        info.PortraitTarget = target;
        info.PortraitDistance = distance;
        info.Parts = parts;
        info.SkillPos = skill.Transform;
        info.SkillPosPath = ModelPlan.SkillPosName;
        if (parts.TryGetValue(ModelPlan.MuzzleName, out var muzzle))
        {
            info.Muzzle = muzzle;
            info.MuzzlePath = plan.Paths[ModelPlan.MuzzleName];
        }
        if (parts.TryGetValue(ModelPlan.TurretName, out var turret))
        {
            info.Turret = turret;
            info.TurretPath = plan.Paths[ModelPlan.TurretName];
        }
        info.AnimatorPath = plan.AnimatorOnPivot ? ModelPlan.PivotName : "";
        return root;
    }
}
