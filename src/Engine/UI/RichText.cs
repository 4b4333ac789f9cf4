namespace Menagerie.Engine;

/// <summary>One character to draw with its colour and weight, and the id of the link it belongs to (or null).</summary>
public readonly record struct StyledGlyph(int Codepoint, Color Color, bool Bold, string? Link = null);

/// <summary>A laid-out line: glyphs [Start, End) and the drawn width in pixels (trailing spaces excluded).</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Text markup the designers use in labels: &lt;color=#RRGGBB&gt;…&lt;/color&gt; (or a colour name), &lt;b&gt;…&lt;/b&gt;,
/// &lt;link="id"&gt;…&lt;/link&gt; (the glyphs carry the id, see <see cref="TextLinks"/>), and &lt;i&gt;, &lt;u&gt;, &lt;size&gt;
/// tags, which are dropped while their text stays. Anything else that looks like a tag is shown as written.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.65f, 0f), ["cyan"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f),
    };

    public static void Parse(string text, Color baseColor, bool baseBold, List<StyledGlyph> into)
    {
        into.Clear();
        var colors = new Stack<Color>();
        var links = new Stack<string>();
        var boldDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                var known = true;
                switch (name)
                {
                    case "color":
                        if (closing) { if (colors.Count > 0) colors.Pop(); }
                        else if (value != null && TryColor(value, out var c)) colors.Push(c with { A = c.A * baseColor.A });
                        else known = false;
                        break;
                    case "b":
                        boldDepth = Math.Max(0, boldDepth + (closing ? -1 : 1));
                        break;
                    case "link":
                        if (closing) { if (links.Count > 0) links.Pop(); }
                        else links.Push(value ?? "");
                        break;
                    case "i": case "u": case "size": case "s":
                        break;
                    default:
                        known = false;
                        break;
                }
                if (known) { i = end; continue; }
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else cp = text[i++];
            if (cp == '\r') continue;
            into.Add(new StyledGlyph(cp, colors.Count > 0 ? colors.Peek() : baseColor, baseBold || boldDepth > 0, links.Count > 0 ? links.Peek() : null));
        }
    }

    static bool TryTag(string s, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = 0; name = ""; value = null; closing = false;
        var close = s.IndexOf('>', start + 1);
        if (close < 0 || close - start > 64) return false;
        // Tags are written tight ("<b>", "</color>", "<color=#fff>"): "a < b > c" stays text.
        var body = s.Substring(start + 1, close - start - 1);
        if (body.StartsWith('/')) { closing = true; body = body[1..]; }
        var eq = body.IndexOf('=');
        if (eq >= 0)
        {
            value = body[(eq + 1)..].Trim('"', '\'');
            body = body[..eq];
        }
        if (body.Length == 0 || !body.All(char.IsLetter)) return false;
        name = body.ToLowerInvariant();
        end = close + 1;
        return true;
    }

    static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHex(v, out c);
        return Named.TryGetValue(v, out c);
    }
}

/// <summary>Breaks styled text into lines that fit a width, at spaces where it can and inside long words where it must.</summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size (DejaVu's ascent plus descent).</summary>
    public const float LineSpacing = 1.17f;

    public static void Build(List<StyledGlyph> glyphs, Func<int, bool, float> advance, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < glyphs.Count)
        {
            var g = glyphs[i];
            if (g.Codepoint == '\n')
            {
                lines.Add(Line(glyphs, lineStart, i, advance));
                i++;
                lineStart = i; x = 0; lastSpace = -1;
                continue;
            }
            var a = advance(g.Codepoint, g.Bold);
            var isSpace = g.Codepoint == ' ';
            if (wrap && !isSpace && x + a > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(Line(glyphs, lineStart, lastSpace, advance));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    lines.Add(Line(glyphs, lineStart, i, advance));
                    lineStart = i;
                }
                // Spaces at the start of a wrapped line are not drawn.
                while (lineStart < glyphs.Count && glyphs[lineStart].Codepoint == ' ') lineStart++;
                lastSpace = -1;
                x = 0;
                for (var k = lineStart; k < i; k++) x += advance(glyphs[k].Codepoint, glyphs[k].Bold);
                if (i < lineStart) i = lineStart;
                continue;
            }
            if (isSpace) lastSpace = i;
            x += a;
            i++;
        }
        lines.Add(Line(glyphs, lineStart, glyphs.Count, advance));
    }

    /// <summary>A line without its trailing spaces: they are not drawn and do not count for alignment.</summary>
    static TextLine Line(List<StyledGlyph> glyphs, int start, int end, Func<int, bool, float> advance)
    {
        while (end > start && glyphs[end - 1].Codepoint == ' ') end--;
        var w = 0f;
        for (var k = start; k < end; k++) w += advance(glyphs[k].Codepoint, glyphs[k].Bold);
        return new TextLine(start, end, w);
    }
}
