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
