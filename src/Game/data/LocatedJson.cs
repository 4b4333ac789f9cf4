/*
 * Parses JSON text into a tree of values that remember where they start, counted from one. Parse
 * encodes the text as UTF-8, notes where each line begins and lets ReadValue build the tree
 * recursively, while Position turns the reader's byte offsets into lines and columns. Code that
 * holds a tree reads the members that match a node's Kind, or uses At to find a value again by its
 * path.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Menagerie.Game;

/// <summary>
/// A JSON value with the line and column where it starts, so that a bad value in a designer file can be reported
/// where the designer typed it.
/// </summary>
internal sealed class LocatedJson
{
    /// <summary>
    /// Decides which members below are filled; the others keep their defaults.
    /// </summary>
    public JsonValueKind Kind;
    public int Line;
    public int Column;
    /// <summary>
    /// The string with its escapes resolved, or a number exactly as typed; empty for the other
    /// kinds.
    /// </summary>
    public string Text = "";
    public double Number;
    public bool Bool;
    public List<LocatedJson> Items = new();
    /// <summary>
    /// A list rather than a dictionary, so file order and repeated names survive; JsonFields.Done
    /// needs the repeats to report them.
    /// </summary>
    public List<KeyValuePair<string, LocatedJson>> Properties = new();

    public string KindName => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Text}\"",
        JsonValueKind.Number => $"the number {Text}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Parses a whole text; a syntax error comes back as <paramref name="error"/> with its position.</summary>
    public static LocatedJson? Parse(string text, out (int Line, int Column, string Message)? error)
    {
        error = null;
        var bytes = Encoding.UTF8.GetBytes(text);
        // Byte offsets of the line starts in ascending order, as the binary search in Position
        // needs. The leading 0 gives the first line an entry: "ab\ncd" gives 0 and 3.
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read())
            {
                error = (1, 1, "the file is empty; it must hold a JSON value");
                return null;
            }
            var root = ReadValue(ref reader, bytes, lineStarts);
            // One more read makes sure that nothing but white space and comments follows the
            // value.
            if (reader.Read())
            {
                var (l, c) = Position(bytes, lineStarts, (int)reader.TokenStartIndex);
                error = (l, c, "unexpected text after the end of the JSON value");
                return null;
            }
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero and may lack either, so one is added
            // and a missing number becomes 1.
            error = ((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "not valid JSON: " + FirstSentence(e.Message));
            return null;
        }
    }

    /// <summary>
    /// The library appends its own position to the message; it is cut off because the position is
    /// reported separately and counts from one.
    /// </summary>
    static string FirstSentence(string message)
    {
        var i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// On entry the reader must stand on the value's first token, and on return it stands on the
    /// last one. The reader is a struct, so it is passed by ref; with a copy, the caller would not
    /// see the progress made in nested values.
    /// </summary>
    static LocatedJson ReadValue(ref Utf8JsonReader reader, byte[] bytes, List<int> lineStarts)
    {
        var (line, col) = Position(bytes, lineStarts, (int)reader.TokenStartIndex);
        var node = new LocatedJson { Line = line, Column = col };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = JsonValueKind.Object;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString() ?? "";
                    // Moves from the property's name to the first token of its value, where
                    // ReadValue must begin.
                    reader.Read();
                    node.Properties.Add(new(key, ReadValue(ref reader, bytes, lineStarts)));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = JsonValueKind.Array;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref reader, bytes, lineStarts));
                break;
            case JsonTokenType.String:
                node.Kind = JsonValueKind.String;
                node.Text = reader.GetString() ?? "";
                break;
            case JsonTokenType.Number:
                node.Kind = JsonValueKind.Number;
                // Keeps the raw spelling, so that IsInt32 can tell 5 from 5.0 and messages show
                // what was typed.
                node.Text = Encoding.UTF8.GetString(reader.ValueSpan);
                node.Number = reader.GetDouble();
                break;
            case JsonTokenType.True:
                node.Kind = JsonValueKind.True;
                node.Bool = true;
                break;
            case JsonTokenType.False:
                node.Kind = JsonValueKind.False;
                break;
            default:
                node.Kind = JsonValueKind.Null;
                break;
        }
        return node;
    }

    static (int Line, int Column) Position(byte[] bytes, List<int> lineStarts, int offset)
    {
        var idx = lineStarts.BinarySearch(offset);
        if (idx < 0) idx = ~idx - 1;
        var start = lineStarts[idx];
        // Counts characters rather than bytes, so an accented letter of two bytes moves the column
        // by one.
        return (idx + 1, Encoding.UTF8.GetCharCount(bytes, start, offset - start) + 1);
    }

    /// <summary>
    /// The value at a path such as "models[3].parts[2].pos" or "Families.Polices.MinDelay"; where the path leaves
    /// the file (a missing field), the deepest value on the way, so a report still points into the right object.
    /// </summary>
    public LocatedJson At(string path)
    {
        var node = this;
        // Group 1 matches a name and group 2 an index in brackets, so "models[3].pos" is walked as
        // models, 3, pos.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(path, @"([^.\[\]]+)|\[(\d+)\]"))
        {
            // Stays null when the name is missing, the index is past the end or the node is of the
            // wrong kind; the walk then ends at the current node, so the result is not null.
            LocatedJson? next = null;
            if (m.Groups[2].Success)
            {
                var i = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (node.Kind == JsonValueKind.Array && i < node.Items.Count) next = node.Items[i];
            }
            else if (node.Kind == JsonValueKind.Object)
                next = node.Properties.FirstOrDefault(p => p.Key == m.Groups[1].Value).Value;
            if (next == null) return node;
            node = next;
        }
        return node;
    }

    /// <summary>Whether the number is whole and fits a 32-bit integer.</summary>
    public bool IsInt32(out int value)
    {
        value = 0;
        if (Kind != JsonValueKind.Number) return false;
        // Parses the typed text rather than Number, so 5.0, 1e3 and 2147483648 are all refused,
        // and value is 0 then.
        return int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
