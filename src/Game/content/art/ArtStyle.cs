using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The shared look of painted pictures: outline ink, badge shapes, gloss and shadows. Designs are drawn on a
/// 100 × 100 unit square (wider pictures scale their width), whatever the size in pixels.
/// </summary>
public static class ArtStyle
{
    /// <summary>Outline colour of every painted shape.</summary>
    public static readonly Color Ink = Color.FromBytes(0x1A, 0x22, 0x30);
    public const float Outline = 3.2f;

    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k).WithAlpha(c.A);
    public static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black, k).WithAlpha(c.A);

    /// <summary>The colour with its hue turned by <paramref name="degrees"/> and its brightness scaled.</summary>
    public static Color Shift(Color c, float degrees, float value = 1f)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        var h = d < 1e-5f ? 0f : max == c.R ? 60f * (((c.G - c.B) / d + 6f) % 6f) : max == c.G ? 60f * ((c.B - c.R) / d + 2f) : 60f * ((c.R - c.G) / d + 4f);
        var sat = max <= 0f ? 0f : d / max;
        var v = Math.Clamp(max * value, 0f, 1f);
        h = ((h + degrees) % 360f + 360f) % 360f;
        var chroma = v * sat;
        var x = chroma * (1f - MathF.Abs(h / 60f % 2f - 1f));
        var (r, g, b) = (int)(h / 60f) switch
        {
            0 => (chroma, x, 0f), 1 => (x, chroma, 0f), 2 => (0f, chroma, x), 3 => (0f, x, chroma), 4 => (x, 0f, chroma), _ => (chroma, 0f, x),
        };
        var m = v - chroma;
        return new Color(r + m, g + m, b + m, c.A);
    }

    /// <summary>A painter for a picture <paramref name="width"/> × <paramref name="height"/> pixels; 100 units span the height.</summary>
    public static Painter Canvas(int width, int height) => new(width, height, height / 100f);

    /// <summary>A shape filled top-light to bottom-dark with an ink outline, a soft drop shadow and a gloss.</summary>
    public static void Solid(Painter p, Sdf s, Color c, float top, float bottom, bool shadow = true, bool gloss = true, float outline = Outline)
    {
        if (shadow) p.Shadow(Painter.Grow(s, outline), 0, 2.6f, 3.5f, 0.3f);
        p.Fill(Painter.Grow(s, outline), Ink);
        p.Fill(s, Painter.Vertical(Lighter(c, 0.28f), Darker(c, 0.18f), top, bottom));
        if (gloss) p.Gloss(Painter.Grow(s, -outline * 0.4f), top, top + (bottom - top) * 0.48f, 0.32f);
    }

    /// <summary>A glyph in cream with a dark soft shadow under it, for badges.</summary>
    public static void Glyph(Painter p, Sdf s, Color? color = null)
    {
        p.Fill(Painter.Move(s, 0, 2.2f), Color.Black, 2.5f, 0.35f);
        p.Fill(Painter.Grow(s, 1.6f), Darker(color ?? Palette.Cream, 0.55f).WithAlpha(0.55f));
        p.Fill(s, Painter.Vertical(Color.White, color ?? Palette.Cream, 20, 80));
    }

    /// <summary>The rounded-square badge of the status upgrades.</summary>
    public static Sdf SquareBadge => Painter.RoundRect(50, 50, 43, 43, 22);

    /// <summary>The round badge of the account upgrades.</summary>
    public static Sdf RoundBadge => Painter.Circle(50, 50, 44);
}
