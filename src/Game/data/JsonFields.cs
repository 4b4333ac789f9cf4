/*
 * Turns the fields of one parsed JSON object into typed values and collects what is wrong instead
 * of stopping. The typed readers go through Get, which finds the field, notes its name as used and
 * records its position; the reader then checks kind and range, and on a failure reports it and
 * returns a fallback, so one run can report many mistakes. Readers for nested objects share the
 * same DataProblems and extend the path. Done belongs after the last read, because it treats names
 * not asked for by then as unknown.
 */
using System.Text.Json;

namespace Menagerie.Game;

/// <summary>
/// Reads the fields of one JSON object of a designer file by name and kind, reporting every missing field, value of
/// the wrong kind and unknown field (usually a typo) with its position.
/// </summary>
internal sealed class JsonFields
{
    readonly DataProblems _problems;
    /// <summary>
    /// Names passed to Get, whether or not the object has them; Done compares the object's fields
    /// with this set.
    /// </summary>
    readonly HashSet<string> _used = new();

    public string File { get; }
    public LocatedJson Node { get; }

    /// <summary>The object's place in the file, for messages ("worldList[1].spawnSlot0").</summary>
    public string Path { get; }

    /// <summary>
    /// When this is false the constructor has already reported the value, so Get and Done stay
    /// silent and one wrong value does not cause a report for each field expected inside it.
    /// </summary>
    public bool IsObject => Node.Kind == JsonValueKind.Object;

    public JsonFields(DataProblems problems, string file, LocatedJson node, string path)
    {
        _problems = problems;
        File = file;
        Node = node;
        Path = path;
        if (!IsObject) Problem(node, $"{path} must be an object {{ ... }}, found {node.KindName}");
    }

    public void Problem(LocatedJson at, string message) => _problems.Add(File, at.Line, at.Column, message);

    /// <summary>The value of a field, or null (reported) when it is missing.</summary>
    public LocatedJson? Get(string key, string kindText, bool optional = false)
    {
        if (!IsObject) return null;
        // Marked before the search and before any check of the value, so a field of the wrong kind
        // is not also reported as unknown.
        _used.Add(key);
        // The first field of that name wins; Done reports the later ones.
        foreach (var p in Node.Properties)
            if (p.Key == key)
            {
                // Stored under the full path, such as "worldList[1].spawnSlot0", even if the value
                // then fails its check, so that later checks can find the place by path.
                _problems.Locations[$"{Path}.{key}"] = (File, p.Value.Line, p.Value.Column);
                return p.Value;
            }
        // A missing field has no position of its own, so the report points to the start of the
        // object that lacks it.
        if (!optional) Problem(Node, $"{Path} has no \"{key}\" ({kindText})");
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive. The fallback is returned as it is, without a range check, so a
    /// caller can pass one outside the range to recognise a missing or bad value.
    /// </summary>
    public int Int(string key, int min = int.MinValue, int max = int.MaxValue, bool optional = false, int fallback = 0)
    {
        var v = Get(key, "a whole number", optional);
        if (v == null) return fallback;
        // The test works on the number as it was typed, so 2.0 and 1e3 are refused although their
        // values are whole.
        if (!v.IsInt32(out var i))
        {
            Problem(v, $"{Path}.{key} must be a whole number, found {v.KindName}");
            return fallback;
        }
        if (i < min || i > max)
        {
            Problem(v, $"{Path}.{key} must be {RangeText(min, max)}, found {i}");
            return fallback;
        }
        return i;
    }

    public float Float(string key, float min = float.MinValue, float max = float.MaxValue, bool optional = false, float fallback = 0f)
    {
        var v = Get(key, "a number", optional);
        if (v == null) return fallback;
        if (v.Kind != JsonValueKind.Number)
        {
            Problem(v, $"{Path}.{key} must be a number, found {v.KindName}");
            return fallback;
        }
        var f = (float)v.Number;
        // Narrowing to float can overflow: 1e39 is a finite double but becomes infinity here, and
        // is refused even when the caller gave no bounds.
        if (!float.IsFinite(f) || f < min || f > max)
        {
            Problem(v, $"{Path}.{key} must be {RangeText(min, max)}, found {v.Text}");
            return fallback;
        }
        return f;
    }

    public bool Bool(string key, bool optional = false, bool fallback = false)
    {
        var v = Get(key, "true or false", optional);
        if (v == null) return fallback;
        if (v.Kind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Problem(v, $"{Path}.{key} must be true or false, found {v.KindName}");
            return fallback;
        }
        return v.Bool;
    }

    public string Text(string key, bool allowEmpty = true, bool optional = false, string fallback = "")
    {
        var v = Get(key, "a text in double quotes", optional);
        if (v == null) return fallback;
        if (v.Kind != JsonValueKind.String)
        {
            Problem(v, $"{Path}.{key} must be a text in double quotes, found {v.KindName}");
            return fallback;
        }
        // Text made only of white space counts as empty, but accepted text is returned untrimmed.
        if (!allowEmpty && v.Text.Trim().Length == 0)
        {
            Problem(v, $"{Path}.{key} must not be empty");
            return fallback;
        }
        return v.Text;
    }

    /// <summary>The name of a member of <typeparamref name="TEnum"/>, written exactly.</summary>
    public TEnum Name<TEnum>(string key, bool optional = false, TEnum fallback = default) where TEnum : struct, Enum
    {
        var v = Get(key, $"one of {string.Join(", ", Enum.GetNames<TEnum>())}", optional);
        if (v == null) return fallback;
        // The name is compared with the exact member names first because Enum.Parse alone would
        // also accept a number such as "1" or a list separated by commas.
        if (v.Kind != JsonValueKind.String || !Enum.GetNames<TEnum>().Contains(v.Text))
        {
            Problem(v, $"{Path}.{key} must be one of {string.Join(", ", Enum.GetNames<TEnum>())}, found {v.KindName}");
            return fallback;
        }
        return Enum.Parse<TEnum>(v.Text);
    }

    /// <summary>A text that must be one of <paramref name="names"/>.</summary>
    public string OneOf(string key, IReadOnlyList<string> names, bool optional = false, string fallback = "")
    {
        var v = Get(key, $"one of {string.Join(", ", names)}", optional);
        if (v == null) return fallback;
        if (v.Kind != JsonValueKind.String || !names.Contains(v.Text))
        {
            Problem(v, $"{Path}.{key} must be one of {string.Join(", ", names)}, found {v.KindName}");
            return fallback;
        }
        return v.Text;
    }

    /// <summary>
    /// Bad items are reported and left out, so the result can be shorter than the list in the file:
    /// [4, "x", 7] gives 4 and 7, with 7 at index 1.
    /// </summary>
    public List<int> IntList(string key, int min = int.MinValue)
    {
        var list = new List<int>();
        var v = Get(key, "a list of whole numbers");
        if (v == null) return list;
        if (v.Kind != JsonValueKind.Array)
        {
            Problem(v, $"{Path}.{key} must be a list of whole numbers [ ... ], found {v.KindName}");
            return list;
        }
        for (var i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            if (!item.IsInt32(out var n)) Problem(item, $"{Path}.{key}[{i}] must be a whole number, found {item.KindName}");
            else if (n < min) Problem(item, $"{Path}.{key}[{i}] must be {RangeText(min, int.MaxValue)}, found {n}");
            else list.Add(n);
        }
        return list;
    }

    /// <summary>A point or size written [x, y, z].</summary>
    public System.Numerics.Vector3 Vector(string key, System.Numerics.Vector3 fallback, bool optional = true, float min = float.MinValue)
    {
        var v = Get(key, "a list of three numbers [x, y, z]", optional);
        if (v == null) return fallback;
        if (v.Kind != JsonValueKind.Array || v.Items.Count != 3 || v.Items.Any(i => i.Kind != JsonValueKind.Number))
        {
            Problem(v, $"{Path}.{key} must be a list of three numbers [x, y, z], found {v.KindName}");
            return fallback;
        }
        var r = new System.Numerics.Vector3((float)v.Items[0].Number, (float)v.Items[1].Number, (float)v.Items[2].Number);
        // Adding the parts tests all three at once, since an infinite or NaN part makes the sum
        // infinite or NaN. The minimum applies to each part separately.
        if (!float.IsFinite(r.X + r.Y + r.Z) || r.X < min || r.Y < min || r.Z < min)
        {
            Problem(v, $"{Path}.{key} must hold numbers of {RangeText(min, float.MaxValue)}");
            return fallback;
        }
        return r;
    }

    /// <summary>An object that may be left out (null then).</summary>
    public JsonFields? OptionalObject(string key)
    {
        // Only a missing field gives null. A value of another kind, JSON null included, gives a
        // reader whose constructor reports it and whose reads return their fallbacks.
        var v = Get(key, "an object { ... }", optional: true);
        return v == null ? null : new JsonFields(_problems, File, v, $"{Path}.{key}");
    }

    /// <summary>
    /// Unlike OptionalObject, this reports a missing field, but the result is still null then, so
    /// the caller must handle it.
    /// </summary>
    public JsonFields? Object(string key)
    {
        var v = Get(key, "an object { ... }");
        return v == null ? null : new JsonFields(_problems, File, v, $"{Path}.{key}");
    }

    /// <summary>
    /// A missing or wrong value gives a new empty list, so the caller can loop without a test.
    /// Otherwise this is the node's own list, not a copy, and the kinds of its items are unchecked.
    /// </summary>
    public List<LocatedJson> Array(string key)
    {
        var v = Get(key, "a list [ ... ]");
        if (v == null) return new();
        if (v.Kind != JsonValueKind.Array)
        {
            Problem(v, $"{Path}.{key} must be a list [ ... ], found {v.KindName}");
            return new();
        }
        return v.Items;
    }

    /// <summary>Reports the fields nobody asked for.</summary>
    public void Done()
    {
        if (!IsObject) return;
        // Covers this object's own fields only; a reader made for a nested object needs its own
        // call of Done.
        foreach (var p in Node.Properties)
            if (!_used.Contains(p.Key)) Problem(p.Value, $"{Path} has an unknown field \"{p.Key}\"");
        var seen = new HashSet<string>();
        // Reports each repeat after the first, so a name written three times gives two reports.
        foreach (var p in Node.Properties)
            if (!seen.Add(p.Key)) Problem(p.Value, $"{Path} has \"{p.Key}\" twice");
    }

    /// <summary>
    /// A bound beyond one thousand million either way counts as no limit, which keeps defaults such
    /// as int.MinValue out of messages: 0 with int.MaxValue gives "at least 0".
    /// </summary>
    static string RangeText(double min, double max)
    {
        var lo = min > -1e9;
        var hi = max < 1e9;
        if (lo && hi) return $"from {min} to {max}";
        if (lo) return $"at least {min}";
        if (hi) return $"at most {max}";
        return "a valid value";
    }
}
