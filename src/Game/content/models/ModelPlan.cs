using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Everything about a model that is the same for every copy, worked out once: its parts and meshes, part paths,
/// bounds, collider box and portrait framing. Building a copy then only makes objects.
/// </summary>
public sealed class ModelPlan
{
    /// <summary>The upright pivot under the root that every part hangs from; whole-body clips move it.</summary>
    public const string PivotName = "Model";
    public const string MuzzleName = "FirePos";
    public const string TurretName = "Turret";
    public const string SkillPosName = "SkillPos";

    /// <summary>
    /// Buildings are turned by the barrier set-up to this rotation (a model authored lying down would stand up);
    /// ours are authored standing, so their pivot turns back by the inverse and they stay upright either way.
    /// </summary>
    public static readonly Vector3 BarrierRootEuler = new(-90f, -90f, 90f);

    public ResolvedModel Model { get; }

    /// <summary>The animator controller, made on first use (see <see cref="UnitAnimation"/>).</summary>
    internal Engine.AnimatorController? Controller;
    public ModelRecipe Recipe => Model.Recipe;
    public Mesh?[] Meshes { get; }

    /// <summary>Path of each part below the root ("Model/Body/Head"), by part name.</summary>
    public IReadOnlyDictionary<string, string> Paths { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Quaternion RootRotation { get; }
    public Vector3 ColliderCenter { get; }
    public Vector3 ColliderSize { get; }
    public bool ColliderIsTrigger => Model.Kind == ModelKind.Trap;

    /// <summary>Whether the animator sits on the pivot (shooters: their event connector lives there) or on the root.</summary>
    public bool AnimatorOnPivot => Recipe.Style == ModelStyle.Ranged;

    /// <summary>Width (X) and depth (Z) of the board cells a footprint covers, with the board's 1.2 cell spacing.</summary>
    public static Vector2 FootprintExtent(int x, int y, float slotGap = 1.2f) => new(slotGap * (x - 1) + 1f, slotGap * (y - 1) + 1f);

    public ModelPlan(ResolvedModel model)
    {
        Model = model;
        Meshes = model.Parts.Select(p => PartMeshes.For(p.Shape, p.Size, p.Offset, p.Taper)).ToArray();

        var paths = new Dictionary<string, string> { [PivotName] = PivotName };
        var world = new Dictionary<string, Matrix4x4>();
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var p = model.Parts[i];
            var local = Matrix4x4.CreateFromQuaternion(Vec.Euler(p.Rotation)) * Matrix4x4.CreateTranslation(p.Position);
            var m = p.Parent == null ? local : local * world[p.Parent];
            world[p.Name] = m;
            paths[p.Name] = p.Parent == null ? $"{PivotName}/{p.Name}" : $"{paths[p.Parent]}/{p.Name}";
            if (Meshes[i] is { } mesh)
                foreach (var c in Corners(mesh.BoundsMin, mesh.BoundsMax))
                {
                    var w = Vector3.Transform(c, m);
                    min = Vector3.Min(min, w); max = Vector3.Max(max, w);
                }
        }
        if (min.X > max.X) { min = Vector3.Zero; max = new Vector3(0.1f); }
        Paths = paths;
        BoundsMin = min;
        BoundsMax = max;

        RootRotation = model.Kind == ModelKind.Barrier ? Vec.Euler(BarrierRootEuler) : Quaternion.Identity;

        // The collider fills the footprint (a little inside it, so neighbours on the board do not touch) up to the top.
        var fp = FootprintExtent(Recipe.FootprintX, Recipe.FootprintY);
        var inset = model.Kind is ModelKind.Barrier or ModelKind.Trap ? 0.95f : 0.85f;
        var height = model.Kind == ModelKind.Trap ? 0.3f : MathF.Max(0.3f, max.Y);
        var uprightCenter = new Vector3(0, height / 2f, 0);
        var uprightSize = new Vector3(fp.X * inset, height, fp.Y * inset);
        var toRoot = Quaternion.Inverse(RootRotation);
        ColliderCenter = Round(Vector3.Transform(uprightCenter, toRoot));
        ColliderSize = Vector3.Abs(Round(Vector3.Transform(uprightSize, toRoot)));
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }

    /// <summary>Portrait framing: the centre of the bounds, and a distance that fits them into a 30° view with a margin.</summary>
    public (Vector3 target, float distance) Portrait()
    {
        var centre = (BoundsMin + BoundsMax) / 2f;
        var radius = (BoundsMax - BoundsMin).Length() / 2f;
        var distance = radius / MathF.Sin(15f * MathF.PI / 180f) * 1.05f;
        return (centre, distance);
    }
}
