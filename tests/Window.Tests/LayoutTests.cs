/*
 * Checks the arithmetic behind the window: fitting a 9:16 view into any window size, mapping
 * window points into that view, parsing rich text into styled glyphs and breaking those glyphs
 * into lines. The text tests go through RichText.Parse first, and those that build lines use a
 * fixed glyph width, so the expected breaks can be worked out by hand.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Engine.Desktop.Rendering;

namespace Menagerie.Tests;

/// <summary>Placement and text layout the window relies on; no display needed.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// In 800x600 the height is the limit: 600 * 9 / 16 = 337.5, rounded to 338, which leaves (800
    /// - 338) / 2 = 231 on each side. In 540x1200 the width is the limit, leaving bars of 120 above
    /// and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(800, 600, 231, 0, 338, 600)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(181, 321, 0, 0, 181, 321)]
    public void The_view_is_the_largest_centred_portrait_rect(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox.Box(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    // window point, window size → view point (lower-left origin)
    [InlineData(0f, 0f, 540, 960, 0f, 960f)]
    [InlineData(540f, 960f, 540, 960, 540f, 0f)]
    [InlineData(231f, 600f, 800, 600, 0f, 0f)]
    [InlineData(400f, 300f, 800, 600, 169f, 300f)]
    [InlineData(100f, 300f, 800, 600, -131f, 300f)]
    public void Window_points_map_into_the_view(float px, float py, int ww, int wh, float vx, float vy)
    {
        var box = Letterbox.Fit(ww, wh);
        // The view size equals the box size, so the scale is 1 and only the offset and the flipped
        // y axis count. Points on the bars are not clamped: x = 100 with a box starting at 231
        // gives -131.
        var v = Letterbox.WindowToView(new Vector2(px, py), box, box.Width, box.Height);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    /// <summary>
    /// Ten units per glyph, bold or not, so a width of 80 holds exactly eight characters.
    /// </summary>
    static readonly Func<int, bool, float> TenEach = (cp, bold) => 10f;

    static string[] Lines(string text, float width, bool wrap = true)
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse(text, Color.White, false, glyphs);
        var lines = new List<TextLine>();
        TextLayout.Build(glyphs, TenEach, width, wrap, lines);
        // Start is inclusive and End exclusive; the spaces at a break fall outside both
        // neighbouring lines.
        return lines.Select(l => new string(glyphs.Skip(l.Start).Take(l.End - l.Start).Select(g => (char)g.Codepoint).ToArray())).ToArray();
    }

    /// <summary>
    /// The | in the expected text marks a line break. A line that fits exactly is kept, as "gold
    /// and" at width 80, and a word wider than the line is cut, so "abcdefgh" at 30 becomes abc,
    /// def and gh.
    /// </summary>
    [Theory]
    [InlineData("gold and gems", 1000f, "gold and gems")]
    [InlineData("gold and gems", 80f, "gold and|gems")]
    [InlineData("gold and gems", 40f, "gold|and|gems")]
    [InlineData("merge\nthree", 1000f, "merge|three")]
    [InlineData("abcdefgh", 30f, "abc|def|gh")]
    [InlineData("a  b", 10f, "a|b")]
    [InlineData("", 100f, "")]
    public void Text_wraps_at_spaces_and_inside_long_words(string text, float width, string expected)
    {
        Assert.Equal(expected.Split('|'), Lines(text, width));
    }

    [Fact]
    public void Without_wrap_only_newlines_break()
    {
        Assert.Equal(["gold and gems", "x"], Lines("gold and gems\nx", 20f, wrap: false));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces()
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse("ab cd", Color.White, false, glyphs);
        var lines = new List<TextLine>();
        // "ab " with its space measures 30 and fits in 35, but "ab c" needs 40, so the break comes
        // there and the width reported is 20, not 30.
        TextLayout.Build(glyphs, TenEach, 35f, true, lines);
        Assert.Equal([20f, 20f], lines.Select(l => l.Width));
    }

    /// <summary>
    /// Known tags vanish from the glyphs, while unknown tags and loose angle brackets stay as plain
    /// text.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", "red plain", 3)]
    [InlineData("<b>bold</b>", "bold", 0)]
    [InlineData("a < b > c", "a < b > c", 0)]
    [InlineData("<link=\"terms\">Terms</link>", "Terms", 0)]
    [InlineData("<unknown>x", "<unknown>x", 0)]
    public void Markup_tags_style_text_and_are_not_drawn(string text, string shown, int redGlyphs)
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse(text, Color.White, false, glyphs);
        Assert.Equal(shown, new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(redGlyphs, glyphs.Count(g => g.Color == Color.Red));
    }

    [Fact]
    public void Bold_markup_marks_only_its_glyphs()
    {
        var glyphs = new List<StyledGlyph>();
        RichText.Parse("a<b>bc</b>d", Color.White, false, glyphs);
        Assert.Equal([false, true, true, false], glyphs.Select(g => g.Bold));
    }

    [Fact]
    public void Font_codepoints_cover_latin1_and_the_game_symbols()
    {
        // Only a sample is looked up, so further codepoints can be added without touching this
        // test.
        var set = FontSet.Codepoints().ToHashSet();
        foreach (var ch in "AZaz09éüß·×→★") Assert.Contains((int)ch, set);
    }
}
