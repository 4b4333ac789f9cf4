namespace Menagerie.Game;

/// <summary>The body plan of a model: it decides which clips the model plays.</summary>
public enum ModelKind
{
    /// <summary>Four legs, a head and a tail (every animal and epic animal).</summary>
    Quadruped,
    /// <summary>Two legs and two arms (the humans).</summary>
    Biped,
    /// <summary>A hull on treads with a turret.</summary>
    Vehicle,
    /// <summary>A spring trap lying on the ground.</summary>
    Trap,
    /// <summary>A standing obstacle: barricades, towers, hedges.</summary>
    Barrier,
}

/// <summary>How a model fights, which decides its attack clips.</summary>
public enum ModelStyle
{
    /// <summary>Blows in contact: three attack variants and a special.</summary>
    Melee,
    /// <summary>Aims and fires from a muzzle.</summary>
    Ranged,
    /// <summary>Does not fight by itself (buildings).</summary>
    Static,
}

/// <summary>
/// The size class the combat code reads (knock-back forces, recovery time, Super bodies immune to knock-back).
/// Member names and values follow the body's size classes, lower-case "big" included.
/// </summary>
public enum ModelSize
{
    Small = 0,
    Medium = 1,
    big = 2,
    Super = 3,
}

/// <summary>Primitive a part is made of. Every mesh is centred on the part's joint plus its offset.</summary>
public enum PartShape { Empty, Box, Sphere, Dome, Capsule, Cylinder, Cone }

/// <summary>
/// One part of a recipe as written: every field may be missing, so a model can change only what differs from its
/// rig. Numbers are kept as expression texts until the model is resolved.
/// </summary>
public sealed class PartRecipe
{
    public string Name = "";
    public string? Parent;
    public PartShape? Shape;
    public string[]? Pos;
    public string[]? Rot;
    public string[]? Size;
    public string[]? Offset;
    public string? Color;
    public string? Emission;
    public string? Taper;
    public bool? Mirror;
    public bool? Unlit;

    /// <summary>Fields of <paramref name="over"/> that are set replace these.</summary>
    public PartRecipe MergedWith(PartRecipe over) => new()
    {
        Name = Name,
        Parent = over.Parent ?? Parent,
        Shape = over.Shape ?? Shape,
        Pos = over.Pos ?? Pos,
        Rot = over.Rot ?? Rot,
        Size = over.Size ?? Size,
        Offset = over.Offset ?? Offset,
        Color = over.Color ?? Color,
        Emission = over.Emission ?? Emission,
        Taper = over.Taper ?? Taper,
        Mirror = over.Mirror ?? Mirror,
        Unlit = over.Unlit ?? Unlit,
    };
}

/// <summary>A reusable body plan: parameters with defaults, colour slots and parts.</summary>
public sealed class RigRecipe
{
    public string Name = "";
    public ModelKind Kind;
    public List<KeyValuePair<string, string>> Params = new();
    public Dictionary<string, string> Colors = new();
    public List<PartRecipe> Parts = new();
}

/// <summary>One unit's or building's look: a rig, its proportions, colours, extra parts and combat points.</summary>
public sealed class ModelRecipe
{
    /// <summary>The unit id ("0_3") or, for a building, "3_" and its building index.</summary>
    public string Id = "";

    /// <summary>The template name the data files refer to.</summary>
    public string Template = "";
    public string DisplayName = "";
    public string Race = "";
    public string Rig = "";
    public ModelStyle Style;
    public ModelSize SizeClass;

    /// <summary>Board cells covered: x across (world X), y along the facing (world Z).</summary>
    public int FootprintX = 1, FootprintY = 1;

    /// <summary>Uniform scale of every length after the parameters are worked out.</summary>
    public float Scale = 1f;

    public List<KeyValuePair<string, string>> Params = new();
    public Dictionary<string, string> Colors = new();
    public List<PartRecipe> Parts = new();
    public List<string> Remove = new();

    /// <summary>The event each of the three attack variants calls at its blow.</summary>
    public string[] Attacks = [];

    /// <summary>Events the special attack calls at its cast, between its start and end events.</summary>
    public string[] Special = [];

    /// <summary>Events the death clip calls as the body falls.</summary>
    public string[] Death = [];

    public override string ToString() => $"{Id} {DisplayName}";
}
