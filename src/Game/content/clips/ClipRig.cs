using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// What clip making needs of one model: the path of each part from the animated object, its dimensions, and
/// helpers that add a track only where the part exists and mirror a right-side motion onto the left.
/// </summary>
internal sealed class ClipRig
{
    public ModelPlan Plan { get; }
    public ModelRecipe Recipe => Plan.Recipe;

    /// <summary>Top of the model.</summary>
    public float Height { get; }

    /// <summary>Front-to-back and side-to-side extent of the model.</summary>
    public float Length { get; }
    public float Width { get; }

    readonly Dictionary<string, string> _paths = new();

    public ClipRig(ModelPlan plan)
    {
        Plan = plan;
        Height = MathF.Max(0.1f, plan.BoundsMax.Y);
        Length = MathF.Max(0.1f, plan.BoundsMax.Z - plan.BoundsMin.Z);
        Width = MathF.Max(0.1f, plan.BoundsMax.X - plan.BoundsMin.X);
        foreach (var (name, path) in plan.Paths)
        {
            if (!plan.AnimatorOnPivot) _paths[name] = path;
            else if (name == ModelPlan.PivotName) _paths[name] = "";
            else _paths[name] = path[(ModelPlan.PivotName.Length + 1)..];
        }
    }

    public bool Has(string part) => _paths.ContainsKey(part);

    /// <summary>The path of a part as the animator looks it up.</summary>
    public string Path(string part) => _paths[part];

    /// <summary>A recipe parameter in world units (lengths are scaled like the parts), or the fallback.</summary>
    public float Param(string param, float fallback)
        => Plan.Model.Parameters.TryGetValue(param, out var v) ? v * Recipe.Scale : fallback;

    public const string Pivot = ModelPlan.PivotName;

    public void Rot(AnimationClip c, string part, Func<float, Vector3> euler)
    {
        if (Has(part)) c.Rotate(Path(part), euler);
    }

    public void Move(AnimationClip c, string part, Func<float, Vector3> offset)
    {
        if (Has(part)) c.Move(Path(part), offset);
    }

    public void Scale(AnimationClip c, string part, Func<float, Vector3> factor)
    {
        if (Has(part)) c.Scale(Path(part), factor);
    }

    /// <summary>Turns the right part by <paramref name="right"/> and its left twin by the mirror image.</summary>
    public void RotSides(AnimationClip c, string baseName, Func<float, Vector3> right)
    {
        Rot(c, baseName + "_R", right);
        Rot(c, baseName + "_L", t => { var e = right(t); return new Vector3(e.X, -e.Y, -e.Z); });
    }

    /// <summary>Each side its own motion (legs in step), written for the right; the left's is mirrored.</summary>
    public void RotEach(AnimationClip c, string baseName, Func<float, Vector3> right, Func<float, Vector3> left)
    {
        Rot(c, baseName + "_R", right);
        Rot(c, baseName + "_L", t => { var e = left(t); return new Vector3(e.X, -e.Y, -e.Z); });
    }

    public void MoveSides(AnimationClip c, string baseName, Func<float, Vector3> right)
    {
        Move(c, baseName + "_R", right);
        Move(c, baseName + "_L", t => { var v = right(t); return new Vector3(-v.X, v.Y, v.Z); });
    }

    public void ScaleSides(AnimationClip c, string baseName, Func<float, Vector3> factor)
    {
        Scale(c, baseName + "_R", factor);
        Scale(c, baseName + "_L", factor);
    }

    /// <summary>Tints a part's renderer (fading a wreck to soot); a no-op for parts without a mesh.</summary>
    public void Tint(AnimationClip c, string part, Func<float, Color> color)
    {
        if (!Has(part)) return;
        var resolved = Plan.Model.Find(part);
        if (resolved == null || resolved.Shape == PartShape.Empty) return;
        c.Property<MeshRenderer, Color>(Path(part), static (r, v) => r.Color = v, color);
    }

    /// <summary>The rest colour of a part.</summary>
    public Color ColorOf(string part) => Plan.Model.Find(part)?.Color ?? Color.White;

    /// <summary>Every part whose name starts with <paramref name="prefix"/> (numbered rows of spikes, stripes…).</summary>
    public IEnumerable<string> PartsStartingWith(string prefix) => _paths.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order();
}

/// <summary>Small shaping functions for clip curves.</summary>
internal static class Shape
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A value that eases between keys given as time, value pairs: holds the first value before the first key and
    /// the last after the last, and moves smoothly (ease in and out) in between.
    /// </summary>
    public static Func<float, float> Keys(params float[] timeValue)
    {
        if (timeValue.Length < 2 || timeValue.Length % 2 != 0) throw new ArgumentException("Keys come in time, value pairs.");
        var n = timeValue.Length / 2;
        var times = new float[n]; var values = new float[n];
        for (var i = 0; i < n; i++)
        {
            times[i] = timeValue[2 * i]; values[i] = timeValue[2 * i + 1];
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("Keys must be in time order.");
        }
        return t =>
        {
            if (t <= times[0]) return values[0];
            for (var i = 1; i < n; i++)
                if (t <= times[i])
                {
                    var span = times[i] - times[i - 1];
                    var u = span <= 0f ? 1f : (t - times[i - 1]) / span;
                    u = u * u * (3f - 2f * u);
                    return values[i - 1] + (values[i] - values[i - 1]) * u;
                }
            return values[n - 1];
        };
    }

    /// <summary>A sine that completes <paramref name="cycles"/> whole cycles over a loop, so the loop has no seam.</summary>
    public static float Wave(float t, float loop, float cycles, float phase = 0f) => MathF.Sin(Tau * (cycles * t / loop + phase));

    public static Func<float, Vector3> X(Func<float, float> f) => t => new Vector3(f(t), 0, 0);
    public static Func<float, Vector3> Y(Func<float, float> f) => t => new Vector3(0, f(t), 0);
    public static Func<float, Vector3> Z(Func<float, float> f) => t => new Vector3(0, 0, f(t));
}
