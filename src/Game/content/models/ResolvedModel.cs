/*
 * Turns a model's recipe and the rig it builds on into a flat list of parts with final numbers.
 * Resolve works in a fixed order: parameters, colour slots, the merged part list, the check on
 * parents, then a loop that emits parts parent first and splits mirrored ones into left and right
 * copies. Its local functions read the dictionaries and sets filled by earlier steps, so a step
 * can't move ahead of what it reads. UnitModels.Plan calls it and caches the plan made from the
 * result.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A part with every number worked out, in world units, ready to build.</summary>
public sealed record ResolvedPart(
    string Name,
    string? Parent,
    PartShape Shape,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    Vector3 Offset,
    float Taper,
    Color Color,
    float Emission,
    bool Unlit);

/// <summary>A recipe applied to its rig: parts in build order (every parent before its children).</summary>
public sealed class ResolvedModel
{
    public ModelRecipe Recipe { get; }
    public ModelKind Kind { get; }
    public IReadOnlyList<ResolvedPart> Parts { get; }
    public IReadOnlyDictionary<string, float> Parameters { get; }

    ResolvedModel(ModelRecipe recipe, ModelKind kind, List<ResolvedPart> parts, Dictionary<string, float> parameters)
    {
        Recipe = recipe;
        Kind = kind;
        Parts = parts;
        Parameters = parameters;
    }

    /// <summary>
    /// Matches the final name exactly, so one side of a mirrored part is found as "Arm_L", not
    /// "Arm"; null when there is no such part.
    /// </summary>
    public ResolvedPart? Find(string name) => Parts.FirstOrDefault(p => p.Name == name);

    public static ResolvedModel Resolve(ModelRecipe recipe, RigRecipe rig)
    {
        string Where(string what) => $"model {recipe.Id} ({recipe.DisplayName}): {what}";

        // Parameters: the rig's in order, the model's replacing or adding; each may use those before it.
        var order = rig.Params.Select(p => p.Key).ToList();
        var texts = rig.Params.ToDictionary(p => p.Key, p => p.Value);
        foreach (var (k, v) in recipe.Params)
        {
            // An overridden parameter keeps the rig's place in the order, so later rig parameters
            // see the new value: with h = 1 and w twice h in the rig, a model that sets h = 3 gets
            // w = 6.
            if (!texts.ContainsKey(k)) order.Add(k);
            texts[k] = v;
        }
        var values = new Dictionary<string, float>();
        foreach (var k in order)
        {
            try { values[k] = ModelExpression.Evaluate(texts[k], values); }
            catch (FormatException e) { throw new RecipeException(Where($"parameter '{k}': {e.Message}")); }
        }

        var colors = new Dictionary<string, Color>();
        foreach (var (k, v) in rig.Colors) colors[k] = Parse(v);
        foreach (var (k, v) in recipe.Colors) colors[k] = Parse(v);

        // Parts: the rig's, each changed by the model's part of the same name, then the model's new parts.
        foreach (var name in recipe.Remove)
            if (rig.Parts.All(p => p.Name != name)) throw new RecipeException(Where($"removes '{name}', which the rig '{rig.Name}' does not have"));
        var written = new List<PartRecipe>();
        foreach (var p in rig.Parts)
        {
            if (recipe.Remove.Contains(p.Name)) continue;
            var over = recipe.Parts.FirstOrDefault(o => o.Name == p.Name);
            written.Add(over == null ? p : p.MergedWith(over));
        }
        foreach (var p in recipe.Parts)
            if (rig.Parts.All(r => r.Name != p.Name))
            {
                // A rig part without a shape resolves to Empty, but a new part has to state one.
                if (p.Shape == null) throw new RecipeException(Where($"new part '{p.Name}' needs a shape"));
                written.Add(p);
            }
        // A removed part takes its children with it.
        var removed = new HashSet<string>(recipe.Remove);
        bool changed;
        do
        {
            changed = false;
            // Repeats until a pass adds nothing, because a child may be written before its parent.
            // Add returns true only for a name not yet in the set, so the loop ends.
            foreach (var p in written.ToArray())
                if (p.Parent != null && removed.Contains(p.Parent) && removed.Add(p.Name)) changed = true;
        } while (changed);
        written.RemoveAll(p => removed.Contains(p.Name));

        var byName = written.ToDictionary(p => p.Name);
        // A part may hang from one side of a mirrored pair ("Arm_R"): a weapon in one hand.
        string? BaseOf(string? parent)
        {
            // An exact name wins over the side reading, so a part really called "Arm_R" is taken
            // as itself. Otherwise the suffix counts only if the base part sets Mirror itself, not
            // if it merely inherits its two sides.
            if (parent == null || byName.ContainsKey(parent)) return parent;
            if ((parent.EndsWith("_L", StringComparison.Ordinal) || parent.EndsWith("_R", StringComparison.Ordinal))
                && byName.TryGetValue(parent[..^2], out var twin) && twin.Mirror == true) return twin.Name;
            return null;
        }
        foreach (var p in written)
            if (p.Parent != null && BaseOf(p.Parent) == null)
                throw new RecipeException(Where($"part '{p.Name}' hangs from '{p.Parent}', which the model does not have"));

        float Num(string? text, float fallback, string what)
        {
            if (text == null) return fallback;
            try { return ModelExpression.Evaluate(text, values); }
            catch (FormatException e) { throw new RecipeException(Where($"{what}: {e.Message}")); }
        }
        // The fallback replaces a missing vector as a whole; within a given one, a null entry
        // counts as 0. A given array needs three entries.
        Vector3 Vec3(string[]? t, Vector3 fallback, string what)
            => t == null ? fallback : new Vector3(Num(t[0], 0, what + ".x"), Num(t[1], 0, what + ".y"), Num(t[2], 0, what + ".z"));

        Color ColorOf(PartRecipe p)
        {
            // Returns before the colour text is read, so an unknown slot on an Empty part is no
            // error.
            if ((p.Shape ?? PartShape.Empty) == PartShape.Empty) return Color.White;
            var text = p.Color ?? "main";
            if (text.StartsWith('#'))
            {
                if (!Color.TryParseHex(text, out var c)) throw new RecipeException(Where($"part '{p.Name}': '{text}' is not a colour"));
                return c;
            }
            // "slot" or "slot*factor" (a darker or lighter shade of a slot).
            var star = text.IndexOf('*');
            var slot = star < 0 ? text : text[..star].Trim();
            if (!colors.TryGetValue(slot, out var baseColor)) throw new RecipeException(Where($"part '{p.Name}': no colour slot '{slot}'"));
            if (star < 0) return baseColor;
            if (!float.TryParse(text[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || k < 0)
                throw new RecipeException(Where($"part '{p.Name}': '{text}' needs a factor after '*'"));
            // Channels are capped at 1 and alpha is kept: "main*1.5" turns a red of 0.5 into 0.75
            // and one of 0.8 into 1.
            return new Color(MathF.Min(1, baseColor.R * k), MathF.Min(1, baseColor.G * k), MathF.Min(1, baseColor.B * k), baseColor.A);
        }

        var s = recipe.Scale;
        var resolved = new List<ResolvedPart>();
        var placed = new HashSet<string>();
        var mirroredParents = new HashSet<string>();

        // Adds one finished part, or one side of a pair when side is "_L" or "_R". Scale applies
        // to position, size and offset, but not to rotation or taper.
        void Emit(PartRecipe p, string? side)
        {
            var what = $"part '{p.Name}'";
            var pos = Vec3(p.Pos, Vector3.Zero, what + " pos") * s;
            var rot = Vec3(p.Rot, Vector3.Zero, what + " rot");
            var size = Vec3(p.Size, Vector3.One * 0.2f, what + " size") * s;
            var offset = Vec3(p.Offset, Vector3.Zero, what + " offset") * s;
            if (size.X < 0 || size.Y < 0 || size.Z < 0) throw new RecipeException(Where($"{what} has a negative size"));
            var name = p.Name;
            var parent = p.Parent;
            if (side != null)
            {
                name += side;
                // Only a parent that was itself split gets the suffix. The top of a pair keeps its
                // single parent, so both arms hang from the same body.
                if (parent != null && mirroredParents.Contains(parent)) parent += side;
                if (side == "_L")
                {
                    // The left copy is the right one reflected across the body's middle.
                    pos.X = -pos.X;
                    offset.X = -offset.X;
                    // Reflection across X keeps turns about X and reverses those about Y and Z:
                    // (10, 20, 30) becomes (10, -20, -30).
                    rot = new Vector3(rot.X, -rot.Y, -rot.Z);
                }
            }
            resolved.Add(new ResolvedPart(name, parent, p.Shape ?? PartShape.Empty, pos, rot, size, offset,
                Num(p.Taper, 1f, what + " taper"), ColorOf(p), Num(p.Emission, 0f, what + " emission"), p.Unlit ?? false));
        }

        // Parents first, keeping the written order otherwise.
        var pending = new List<PartRecipe>(written);
        while (pending.Count > 0)
        {
            // Takes the first part whose parent is already placed, with "Arm_R" waiting for "Arm".
            // BaseOf can't give null here, since the parents were checked above. If nothing
            // qualifies, the parts left depend on each other; otherwise each pass removes one
            // part, so the loop ends.
            var next = pending.FirstOrDefault(p => p.Parent == null || placed.Contains(BaseOf(p.Parent)!))
                ?? throw new RecipeException(Where($"parts hang from each other in a loop ({string.Join(", ", pending.Select(p => p.Name))})"));
            pending.Remove(next);
            placed.Add(next.Name);
            // Only a part hanging from the pair as a whole is copied to both sides.
            var inherited = next.Parent != null && mirroredParents.Contains(next.Parent);
            if (next.Mirror == true && inherited) throw new RecipeException(Where($"part '{next.Name}' is mirrored and hangs from a mirrored part"));
            if (next.Mirror == true || inherited)
            {
                // Inheriting parts are added too, so the split carries down: with Arm mirrored and
                // Hand under it, a Claw under Hand also gets two copies, and Hand_L hangs from
                // Arm_L.
                mirroredParents.Add(next.Name);
                Emit(next, "_L");
                Emit(next, "_R");
            }
            else Emit(next, null);
        }

        // Written names are already unique through byName, but suffixes can still clash, as when a
        // part written as "Arm_L" stands beside a mirrored "Arm".
        var names = new HashSet<string>();
        foreach (var p in resolved)
            if (!names.Add(p.Name)) throw new RecipeException(Where($"two parts end up named '{p.Name}'"));
        return new ResolvedModel(recipe, rig.Kind, resolved, values);

        // An unreadable slot colour becomes white without an error, unlike a bad hex colour
        // written on a part.
        Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
    }
}
