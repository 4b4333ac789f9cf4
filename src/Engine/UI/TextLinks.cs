namespace Menagerie.Engine;

/// <summary>
/// How wide the window's font draws each character. The window backend sets <see cref="Advance"/> to its real
/// font; without one (headless runs) a plain estimate is used, so hit tests still land on the right words.
/// </summary>
public static class TextMetrics
{
    /// <summary>Glyph height per point of <see cref="Text.FontSize"/>.</summary>
    public const float EmToLineHeight = 1.164f;

    /// <summary>Advance in pixels of a codepoint drawn at a pixel size: (codepoint, bold, size) → width.</summary>
    public static Func<int, bool, float, float>? Advance { get => EngineState.Current.Hook.TextAdvance; set => EngineState.Current.Hook.TextAdvance = value; }

    public static float AdvanceOf(int codepoint, bool bold, float size)
        => Advance?.Invoke(codepoint, bold, size) ?? size * (codepoint == ' ' ? 0.32f : bold ? 0.62f : 0.56f);
}

/// <summary>Finds which &lt;link="id"&gt; span of a text lies under a screen point, laying the text out as it is drawn.</summary>
public static class TextLinks
{
    /// <summary>The link id under <paramref name="screen"/> (pixels, origin lower-left), or null.</summary>
    public static string? FindLink(Text text, Vector2 screen)
    {
        if (string.IsNullOrEmpty(text.Content)) return null;
        var rt = text.RectTransform;
        if (!rt.ScreenPointToLocalPoint(screen, out var local)) return null;
        var r = rt.Rect;
        if (!r.Contains(local)) return null;

        var glyphs = new List<StyledGlyph>();
        RichText.Parse(text.Content, text.Color, text.Bold, glyphs);
        if (!glyphs.Exists(g => g.Link != null)) return null;

        // Laid out in canvas units: the font scales with the canvas, so the layout is the same at every window size.
        var size = text.FontSize * TextMetrics.EmToLineHeight;
        var lines = new List<TextLine>();
        Layout(glyphs, size, r.Width, text.Wrap, lines);
        if (text.BestFit)
        {
            var min = size * 0.25f;
            while (size > min && (lines.Count * size > r.Height + 0.5f || lines.Max(l => l.Width) > r.Width + 0.5f))
            {
                size *= 0.92f;
                Layout(glyphs, size, r.Width, text.Wrap, lines);
            }
        }

        // From the rect's upper-left corner, y growing downwards as lines are stacked.
        var px = local.X - r.X;
        var py = r.Y + r.Height - local.Y;
        var (hAlign, vAlign) = Split(text.Alignment);
        var blockH = lines.Count * size;
        var y = vAlign switch { 0 => 0f, 1 => (r.Height - blockH) / 2f, _ => r.Height - blockH };
        foreach (var line in lines)
        {
            if (py >= y && py < y + size)
            {
                var x = hAlign switch { 0 => 0f, 1 => (r.Width - line.Width) / 2f, _ => r.Width - line.Width };
                for (var i = line.Start; i < line.End; i++)
                {
                    var g = glyphs[i];
                    var a = TextMetrics.AdvanceOf(g.Codepoint, g.Bold, size);
                    if (px >= x && px < x + a) return g.Link;
                    x += a;
                }
                return null;
            }
            y += size;
        }
        return null;
    }

    static void Layout(List<StyledGlyph> glyphs, float size, float width, bool wrap, List<TextLine> lines)
        => TextLayout.Build(glyphs, (cp, bold) => TextMetrics.AdvanceOf(cp, bold, size), width, wrap, lines);

    static (int h, int v) Split(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (1, 0), TextAnchor.UpperRight => (2, 0),
        TextAnchor.MiddleLeft => (0, 1), TextAnchor.MiddleCenter => (1, 1), TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 2), TextAnchor.LowerCenter => (1, 2), _ => (2, 2),
    };
}
