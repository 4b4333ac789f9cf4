/*
 * Reads a recipe file's JSON into rigs and models, and refuses the whole file at the first thing
 * wrong. Parse walks the document and hands each rig and model to the nested Reader, which turns
 * JSON elements into recipe objects; Parse itself checks what spans entries, such as duplicates
 * and rig references. The helpers pass along a 'where' text that grows with depth, and Fail turns
 * it into both the message and the JSON path of a RecipeException. Proportions stay expression
 * texts here and are not evaluated, so a malformed formula passes loading.
 */
using System.Globalization;
using System.Text.Json;

namespace Menagerie.Game;

/// <summary>A recipe file that cannot be used; the message names the file and the place in it.</summary>
public sealed class RecipeException(string message, string? path = null, string? reason = null) : Exception(message)
{
    /// <summary>The place in the file as a JSON path ("models[3].attacks[0]"); null for a file that is not JSON.</summary>
    public string? Path { get; } = path;

    /// <summary>What is wrong there, without the place.</summary>
    public string Reason { get; } = reason ?? message;
}

/// <summary>The rigs and model recipes of one recipe file.</summary>
public sealed class RecipeBook
{
    /// <summary>The shipped recipe file, a resource path under the data folder.</summary>
    public const string ResourcePath = "Content/UnitModels";

    public Dictionary<string, RigRecipe> Rigs { get; } = new();
    public List<ModelRecipe> Models { get; } = new();

    /// <summary>
    /// An id match anywhere in the list wins over a template match, even one that comes earlier.
    /// Both comparisons are exact and case-sensitive, and the result is null when neither finds a
    /// model.
    /// </summary>
    public ModelRecipe? Find(string idOrTemplate)
        => Models.FirstOrDefault(m => m.Id == idOrTemplate) ?? Models.FirstOrDefault(m => m.Template == idOrTemplate);

    /// <summary>Loads the shipped recipes.</summary>
    public static RecipeBook LoadShipped()
    {
        var text = Menagerie.Engine.Resources.LoadText(ResourcePath)
            ?? throw new RecipeException($"The model recipes '{ResourcePath}.json' are missing from the data folder.");
        // The file name only labels error messages; nothing is opened by it here.
        return Parse(text, ResourcePath + ".json");
    }

    public static RecipeBook Parse(string json, string fileName = "recipes")
    {
        JsonDocument doc;
        // Comments and trailing commas are allowed because recipes are edited by hand as well as
        // read. A syntax error is rethrown without a path, which leaves RecipeException.Path null.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new RecipeException($"{fileName}: not valid JSON ({e.Message})."); }
        // JSON elements are only valid until the document is disposed. The book keeps just
        // strings, numbers and enums copied out of them, so it can outlive this block; a recipe
        // field holding a JsonElement would not.
        using (doc)
        {
            var book = new RecipeBook();
            var r = new Reader(fileName);
            var root = doc.RootElement;
            r.Expect(root, JsonValueKind.Object, "the file");
            // Rigs are read before models, whatever their order in the file, because each model's
            // rig name is looked up in book.Rigs below.
            foreach (var (rig, i) in r.Array(root, "rigs", "the file").Select((e, i) => (e, i)))
            {
                var parsed = r.Rig(rig, $"rigs[{i}]");
                if (!book.Rigs.TryAdd(parsed.Name, parsed)) throw r.Fail($"rigs[{i}]", $"a second rig named '{parsed.Name}'");
            }
            foreach (var (model, i) in r.Array(root, "models", "the file").Select((e, i) => (e, i)))
            {
                var m = r.Model(model, $"models[{i}]");
                if (!book.Rigs.ContainsKey(m.Rig)) throw r.Fail($"models[{i}] ({m.Id})", $"no rig named '{m.Rig}'");
                // Only models already added are compared, so the later of two duplicates is the
                // one reported.
                if (book.Models.Any(o => o.Id == m.Id)) throw r.Fail($"models[{i}]", $"a second model with id '{m.Id}'");
                if (book.Models.Any(o => o.Template == m.Template)) throw r.Fail($"models[{i}] ({m.Id})", $"template name '{m.Template}' is used twice");
                book.Models.Add(m);
            }
            return book;
        }
    }

    sealed class Reader(string file)
    {
        /// <summary>
        /// One 'where' serves two readers: the message keeps it whole, with ids and names for a
        /// person, while Path gets the form stripped by PathOf.
        /// </summary>
        public RecipeException Fail(string where, string why) => new($"{file}, {where}: {why}.", PathOf(where), why);

        /// <summary>"models[3] (0_3).parts[2] (Ear).pos" → "models[3].parts[2].pos"; ", part X" names the item already in the path.</summary>
        static string PathOf(string where)
        {
            // Bracketed names go first, so a comma inside one cannot cut the path short. "rigs[0]
            // (Cat), part Ear" becomes "rigs[0], part Ear" here and "rigs[0]" after the comma cut.
            var path = System.Text.RegularExpressions.Regex.Replace(where, @"\s*\([^)]*\)", "");
            var comma = path.IndexOf(", ", StringComparison.Ordinal);
            return comma >= 0 ? path[..comma] : path;
        }

        public void Expect(JsonElement e, JsonValueKind kind, string where)
        {
            if (e.ValueKind != kind) throw Fail(where, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
        }

        static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "nothing",
        };

        /// <summary>
        /// Optional covers a missing property only: one written as null still fails as "expected a
        /// list, found nothing". The method is no iterator, so it throws at the call and not when
        /// the result is walked.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement obj, string name, string where, bool optional = false)
        {
            if (!obj.TryGetProperty(name, out var a))
            {
                if (optional) return [];
                throw Fail(where, $"'{name}' is missing");
            }
            Expect(a, JsonValueKind.Array, $"{where}.{name}");
            return a.EnumerateArray().ToArray();
        }

        /// <summary>
        /// Returns null only for a missing optional property. A blank text fails even when
        /// optional, and a good one is returned untrimmed.
        /// </summary>
        string? Text(JsonElement obj, string name, string where, bool optional)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                if (optional) return null;
                throw Fail(where, $"'{name}' is missing");
            }
            Expect(v, JsonValueKind.String, $"{where}.{name}");
            var s = v.GetString()!;
            if (s.Trim().Length == 0) throw Fail($"{where}.{name}", "is empty");
            return s;
        }

        /// <summary>A number or an expression text, kept as text.</summary>
        static string? NumberText(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Number => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
            JsonValueKind.String => v.GetString(),
            _ => null,
        };

        /// <summary>
        /// Null means the field was not written, which MergedWith relies on to keep the rig's
        /// value; a value of the wrong kind throws instead.
        /// </summary>
        string? Number(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) return null;
            return NumberText(v) ?? throw Fail($"{where}.{name}", "expected a number or an expression text");
        }

        /// <summary>
        /// Entries may mix numbers and formulas: [0, "legLen", 1.5] becomes "0", "legLen", "1.5". A
        /// vector is all or nothing, so changing one axis in a model means writing all three.
        /// </summary>
        string[]? Vector(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail($"{where}.{name}", "expected a list of three numbers");
            var result = new string[3];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                result[i] = NumberText(item) ?? throw Fail($"{where}.{name}[{i}]", "expected a number or an expression text");
                i++;
            }
            return result;
        }

        bool? Bool(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{where}.{name}", "expected true or false");
            return v.GetBoolean();
        }

        /// <summary>
        /// A fallback makes the field optional; without one, a missing field throws inside Text and
        /// the null branch is not reached.
        /// </summary>
        T Enum<T>(JsonElement obj, string name, string where, T? fallback = null) where T : struct, System.Enum
        {
            var s = Text(obj, name, where, fallback.HasValue);
            if (s == null) return fallback!.Value;
            // Names are compared one by one because Enum.Parse alone would also take numbers such
            // as "2" and comma-separated lists. The match is case-sensitive: for ModelSize "big"
            // passes and "Big" fails.
            foreach (var n in System.Enum.GetNames<T>())
                if (n == s) return System.Enum.Parse<T>(n);
            throw Fail($"{where}.{name}", $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        /// <summary>
        /// A list keeps the parameters in the order of the file, which a dictionary does not
        /// promise. A name written twice stays in it twice.
        /// </summary>
        List<KeyValuePair<string, string>> Params(JsonElement obj, string where)
        {
            var list = new List<KeyValuePair<string, string>>();
            if (!obj.TryGetProperty("params", out var p)) return list;
            Expect(p, JsonValueKind.Object, $"{where}.params");
            foreach (var prop in p.EnumerateObject())
            {
                var v = NumberText(prop.Value) ?? throw Fail($"{where}.params.{prop.Name}", "expected a number or an expression text");
                list.Add(new(prop.Name, v));
            }
            return list;
        }

        Dictionary<string, string> Colors(JsonElement obj, string where)
        {
            var d = new Dictionary<string, string>();
            if (!obj.TryGetProperty("colors", out var p)) return d;
            Expect(p, JsonValueKind.Object, $"{where}.colors");
            foreach (var prop in p.EnumerateObject())
            {
                Expect(prop.Value, JsonValueKind.String, $"{where}.colors.{prop.Name}");
                var s = prop.Value.GetString()!;
                // The hex text is parsed only to check it; the text itself is stored. A slot
                // written twice keeps its last colour.
                if (!Menagerie.Engine.Color.TryParseHex(s, out _)) throw Fail($"{where}.colors.{prop.Name}", $"'{s}' is not a colour written \"#RRGGBB\"");
                d[prop.Name] = s;
            }
            return d;
        }

        /// <summary>
        /// A missing list gives an empty array, never null, so callers can read Length directly.
        /// Blank entries are not refused here.
        /// </summary>
        string[] Names(JsonElement obj, string name, string where)
        {
            var list = new List<string>();
            var i = 0;
            foreach (var e in Array(obj, name, where, optional: true))
            {
                Expect(e, JsonValueKind.String, $"{where}.{name}[{i++}]");
                list.Add(e.GetString()!);
            }
            return list.ToArray();
        }

        /// <summary>
        /// The closed list turns a misspelt field into an error instead of a silently ignored
        /// setting. A new part field has to be added here as well as read in Part and carried over
        /// in PartRecipe.MergedWith.
        /// </summary>
        static readonly HashSet<string> PartFields = ["name", "parent", "shape", "pos", "rot", "size", "offset", "color", "emission", "taper", "mirror", "unlit"];

        PartRecipe Part(JsonElement e, string where)
        {
            Expect(e, JsonValueKind.Object, where);
            foreach (var prop in e.EnumerateObject())
                if (!PartFields.Contains(prop.Name)) throw Fail($"{where}.{prop.Name}", $"unknown field '{prop.Name}'");
            // The name is read before the other fields so that their errors can show it, as in
            // "parts[2] (Ear).pos".
            var name = Text(e, "name", where, false)!;
            where = $"{where} ({name})";
            // Unwritten fields stay null, meaning "not set", so no defaults are filled in here.
            // Shape is tested for presence first because Enum throws on a missing field.
            return new PartRecipe
            {
                Name = name,
                Parent = Text(e, "parent", where, true),
                Shape = e.TryGetProperty("shape", out _) ? Enum<PartShape>(e, "shape", where) : null,
                Pos = Vector(e, "pos", where),
                Rot = Vector(e, "rot", where),
                Size = Vector(e, "size", where),
                Offset = Vector(e, "offset", where),
                Color = Text(e, "color", where, true),
                Emission = Number(e, "emission", where),
                Taper = Number(e, "taper", where),
                Mirror = Bool(e, "mirror", where),
                Unlit = Bool(e, "unlit", where),
            };
        }

        List<PartRecipe> Parts(JsonElement obj, string where)
        {
            var list = new List<PartRecipe>();
            var i = 0;
            foreach (var e in Array(obj, "parts", where, optional: true))
            {
                var p = Part(e, $"{where}.parts[{i++}]");
                // Names must be unique within one list only; a model part may repeat a rig part's
                // name.
                if (list.Any(o => o.Name == p.Name)) throw Fail(where, $"part '{p.Name}' is listed twice");
                list.Add(p);
            }
            return list;
        }

        public RigRecipe Rig(JsonElement e, string where)
        {
            Expect(e, JsonValueKind.Object, where);
            var rig = new RigRecipe { Name = Text(e, "name", where, false)! };
            where = $"{where} ({rig.Name})";
            rig.Kind = Enum<ModelKind>(e, "kind", where);
            rig.Params = Params(e, where);
            rig.Colors = Colors(e, where);
            rig.Parts = Parts(e, where);
            // Part lets the shape be missing because a model's part may change only some fields of
            // a rig part. A rig part has nothing beneath it to supply one, so the rule is enforced
            // here.
            foreach (var p in rig.Parts)
                if (p.Shape == null) throw Fail($"{where}, part {p.Name}", "a rig part needs a shape");
            return rig;
        }

        /// <summary>
        /// These are the names as written in the file, and some differ from the recipe's fields:
        /// "name" fills DisplayName and "meshType" fills SizeClass. A new field must be added here
        /// too, or every model using it is refused.
        /// </summary>
        static readonly HashSet<string> ModelFields = ["id", "template", "name", "race", "rig", "style", "meshType", "footprint", "scale", "params", "colors", "parts", "remove", "attacks", "special", "death"];

        public ModelRecipe Model(JsonElement e, string where)
        {
            Expect(e, JsonValueKind.Object, where);
            var id = Text(e, "id", where, false)!;
            where = $"{where} ({id})";
            foreach (var prop in e.EnumerateObject())
                if (!ModelFields.Contains(prop.Name)) throw Fail($"{where}.{prop.Name}", $"unknown field '{prop.Name}'");
            var m = new ModelRecipe
            {
                Id = id,
                Template = Text(e, "template", where, false)!,
                DisplayName = Text(e, "name", where, false)!,
                Race = Text(e, "race", where, false)!,
                Rig = Text(e, "rig", where, false)!,
                Style = Enum<ModelStyle>(e, "style", where),
                SizeClass = Enum<ModelSize>(e, "meshType", where),
                Params = Params(e, where),
                Colors = Colors(e, where),
                Parts = Parts(e, where),
                Remove = Names(e, "remove", where).ToList(),
                Attacks = Names(e, "attacks", where),
                Special = Names(e, "special", where),
                Death = Names(e, "death", where),
            };
            // Without this field the footprint stays 1 by 1; [2, 1] means two cells across and one
            // along the facing.
            if (e.TryGetProperty("footprint", out var fp))
            {
                // The kind checks must come before TryGetInt32, which throws on an element that is
                // not a number. For a fraction such as 1.5 it returns false, which ends in the
                // same failure.
                if (fp.ValueKind != JsonValueKind.Array || fp.GetArrayLength() != 2
                    || fp[0].ValueKind != JsonValueKind.Number || fp[1].ValueKind != JsonValueKind.Number
                    || !fp[0].TryGetInt32(out m.FootprintX) || !fp[1].TryGetInt32(out m.FootprintY) || m.FootprintX < 1 || m.FootprintY < 1)
                    throw Fail($"{where}.footprint", "expected two whole numbers of cells, at least 1");
            }
            if (e.TryGetProperty("scale", out var sc))
            {
                // The value is tested as a float, so a number too small for one rounds to zero and
                // is refused too.
                if (sc.ValueKind != JsonValueKind.Number || !(sc.GetSingle() > 0f)) throw Fail($"{where}.scale", "expected a positive number");
                m.Scale = sc.GetSingle();
            }
            // Events are a closed list of the game's own: a recipe can never name any other method of a unit.
            Closed(m.Attacks, "attacks", UnitEvents.Blows, "a blow");
            Closed(m.Special, "special", UnitEvents.SpecialCasts, "a special cast");
            Closed(m.Death, "death", UnitEvents.DeathCalls, "a death call");
            // Attacks has exactly three entries for melee and none otherwise, so a ranged or
            // static model simply leaves the field out. Special and death have no required count.
            if (m.Style == ModelStyle.Melee && m.Attacks.Length != 3) throw Fail(where, "a melee model names the event of each of its three attacks in 'attacks'");
            if (m.Style != ModelStyle.Melee && m.Attacks.Length != 0) throw Fail(where, "only melee models have 'attacks'");
            return m;

            void Closed(string[] names, string field, string[] allowed, string what)
            {
                // Matching is exact, and the first unknown name is reported with its index. An
                // empty list passes, and a name may be repeated, so two attack variants can share
                // an event.
                for (var k = 0; k < names.Length; k++)
                    if (System.Array.IndexOf(allowed, names[k]) < 0)
                        throw Fail($"{where}.{field}[{k}]", $"found '{names[k]}', which is not {what} the game defines; expected one of {string.Join(", ", allowed)}");
            }
        }
    }
}
