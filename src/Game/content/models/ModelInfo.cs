using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// What a built model says about itself: which unit it is, its size class, its height, the box its collider
/// fills, its combat points and where a portrait camera should look. Sits on the model's root object.
/// </summary>
public sealed class ModelInfo : Component
{
    public string Id { get; internal set; } = "";
    public string TemplateName { get; internal set; } = "";
    public string DisplayName { get; internal set; } = "";
    public string Race { get; internal set; } = "";
    public ModelKind Kind { get; internal set; }
    public ModelStyle Style { get; internal set; }

    /// <summary>The body size class for the combat code.</summary>
    public ModelSize SizeClass { get; internal set; }

    public int FootprintX { get; internal set; } = 1;
    public int FootprintY { get; internal set; } = 1;

    /// <summary>Top of the model above its feet, in world units.</summary>
    public float Height { get; internal set; }

    /// <summary>Bounds of every part's mesh in the root's upright frame (before any building turn).</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    /// <summary>The collider's box in the root's own frame.</summary>
    public Vector3 ColliderCenter { get; internal set; }
    public Vector3 ColliderSize { get; internal set; }

    /// <summary>The point a portrait camera looks at, in the upright frame.</summary>
    public Vector3 PortraitTarget { get; internal set; }

    /// <summary>Distance from <see cref="PortraitTarget"/> at which a 30° field of view shows the whole model.</summary>
    public float PortraitDistance { get; internal set; }

    /// <summary>Direction from the target to the camera: a three-quarter view from the front right, a little above.</summary>
    public Vector3 PortraitDirection { get; internal set; } = Vector3.Normalize(new Vector3(0.62f, 0.42f, 0.66f));

    /// <summary>The object that carries the animator ("" is the root itself).</summary>
    public string AnimatorPath { get; internal set; } = "";

    /// <summary>Paths below the root of the muzzle, the turret and the skill anchor, or null.</summary>
    public string? MuzzlePath { get; internal set; }
    public string? TurretPath { get; internal set; }
    public string? SkillPosPath { get; internal set; }

    public Transform? Muzzle { get; internal set; }
    public Transform? Turret { get; internal set; }
    public Transform? SkillPos { get; internal set; }

    /// <summary>Every part by name, the root's upright pivot "Model" included.</summary>
    public IReadOnlyDictionary<string, Transform> Parts { get; internal set; } = new Dictionary<string, Transform>();

    public Transform? Part(string name) => Parts.GetValueOrDefault(name);
}
