/*
 * Holds the shared UI colours as read-only statics, so a change here reaches each place that names
 * the colour; UiKit's Button, for instance, takes Cream for its label.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The game's colours, so every screen speaks the same look.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromBytes(0x1E, 0x2A, 0x3A);
    /// <summary>
    /// The fourth byte is alpha: 0xF0 is 240 of 255, about 94% opaque.
    /// </summary>
    public static readonly Color Panel = Color.FromBytes(0x2B, 0x3A, 0x4F, 0xF0);
    public static readonly Color PanelLight = Color.FromBytes(0x3C, 0x50, 0x6B);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF4, 0xDC);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color Gem = Color.FromBytes(0x5E, 0xD6, 0xF2);
    public static readonly Color Leaf = Color.FromBytes(0x6C, 0xC0, 0x4A);
    public static readonly Color LeafDark = Color.FromBytes(0x3F, 0x8A, 0x2E);
    public static readonly Color Berry = Color.FromBytes(0xE2, 0x4E, 0x5B);
    public static readonly Color Sky = Color.FromBytes(0x8E, 0xC9, 0xF0);
    /// <summary>
    /// The constructor takes fractions, not bytes.
    /// </summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.35f);
    public static readonly Color TextDark = Color.FromBytes(0x22, 0x22, 0x2A);
}
