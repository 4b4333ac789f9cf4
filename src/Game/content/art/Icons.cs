/*
 * Paints the icons in a design space 100 units high, so the same drawing code serves any pixel
 * size. The methods that return a texture open a canvas, through Draw or directly for the wide
 * button, paint on it and convert it under the given name. Layers go on from back to front:
 * shadow, ink outline, fill, details, gloss; changing that order hides parts. The coin, gem and
 * chest painters take the caller's Painter with a centre and size, which lets the chest set a gem
 * in its lock plate. The names and the arrow and button tables are also what GameArt loops over to
 * fill its catalogue.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The painted icons: currencies, chests, stats, account upgrades and the small interface marks.</summary>
public static class Icons
{
    /// <summary>Side of an icon in pixels.</summary>
    public const int Size = 128;

    /// <summary>Side of a chest picture in pixels (the chest panel shows them large).</summary>
    public const int ChestSize = 192;

    // Names of the interface icons the screens use; the data files name the others.
    public const string GoldName = "Icon/Gold";
    public const string GemName = "Icon/Gem";
    public const string LockName = "Icon/Lock";
    public const string BadgeName = "Icon/Badge";
    public const string CheckName = "Icon/Check";
    public const string CloseName = "Icon/Close";
    public const string StarName = "Icon/Star";
    public const string SettingsName = "Icon/Settings";
    public const string TrophyName = "Icon/Trophy";
    public const string BookName = "Icon/Book";
    public static string ArrowName(string direction) => "Icon/Arrow/" + direction;
    /// <summary>
    /// Angles grow clockwise on the screen, since y runs downward: 0 points right and 90 points
    /// down. GameArt makes one picture for each row.
    /// </summary>
    public static readonly (string direction, float degrees)[] Arrows = [("Right", 0f), ("Down", 90f), ("Left", 180f), ("Up", 270f)];
    public static string ButtonName(string colour) => "Button/" + colour;

    /// <summary>
    /// GameArt makes one button picture per row, so a colour added here gets its picture without
    /// another change there.
    /// </summary>
    public static readonly (string name, Color colour)[] ButtonColours =
    [
        ("Green", Palette.Leaf), ("Blue", Color.FromBytes(0x4A, 0x9A, 0xE6)), ("Red", Palette.Berry),
        ("Yellow", Palette.Gold), ("Grey", Color.FromBytes(0x8A, 0x93, 0x9E)),
    ];

    /// <summary>
    /// The canvas scale follows from the size: 128 pixels give 1.28 pixels per unit and 192 give
    /// 1.92, while the drawing code keeps the same coordinates.
    /// </summary>
    static Texture2D Draw(string name, int size, Action<Painter> draw)
    {
        var p = ArtStyle.Canvas(size, size);
        draw(p);
        return p.ToTexture(name);
    }

    // ---- currencies ----

    public static void PaintCoin(Painter p, float cx, float cy, float r)
    {
        // The rim is the face's circle moved down by 0.12 r and painted first, so only a crescent
        // of it shows below the face. For the icon (cy 48, r 38) the inked coin runs from 48 - 38
        // - 3.2 = 6.8 to 48 + 42.56 + 3.2 = 93.76, which is why its centre sits a little above 50.
        var gold = Palette.Gold;
        var face = Painter.Circle(cx, cy, r);
        var edge = Painter.Circle(cx, cy + r * 0.12f, r);
        p.Shadow(Painter.Grow(edge, ArtStyle.Outline), 0, 2.5f, 3.5f, 0.3f);
        // Growing the union of both circles puts one line around the whole coin and none between
        // face and rim.
        p.Fill(Painter.Grow(Painter.Union(face, edge), ArtStyle.Outline), ArtStyle.Ink);
        p.Fill(edge, ArtStyle.Darker(gold, 0.35f));
        // The light's centre lies about 0.46 r up and to the left, so the far edge of the face is
        // 1.46 r away, and the radius of 1.5 r spreads the gradient across the whole face.
        p.Fill(face, Painter.Radial(ArtStyle.Lighter(gold, 0.45f), ArtStyle.Darker(gold, 0.12f), cx - r * 0.3f, cy - r * 0.35f, r * 1.5f));
        p.Fill(Painter.Ring(Painter.Circle(cx, cy, r * 0.74f), r * 0.05f), ArtStyle.Darker(gold, 0.25f));
        var star = Shapes.Star(cx, cy + r * 0.02f, r * 0.9f);
        // A darker copy slightly lower, painted before the star, makes the star look raised.
        p.Fill(Painter.Move(star, 0, r * 0.05f), ArtStyle.Darker(gold, 0.3f));
        p.Fill(star, ArtStyle.Lighter(gold, 0.5f));
        p.Gloss(Painter.Grow(face, -r * 0.08f), cy - r, cy - r * 0.1f, 0.38f);
    }

    public static void PaintGem(Painter p, float cx, float cy, float s, Color? colour = null)
    {
        // P turns gem coordinates into canvas units, with s as the full width because x runs from
        // -0.5 to 0.5. At s = 84 around 50 the gem spans 8 to 92 across and about 19.8 to 88.6
        // down.
        var c = colour ?? Palette.Gem;
        (float, float) P(float x, float y) => (cx + x * s, cy + y * s);
        var outline = Painter.Polygon([P(-0.28f, -0.36f), P(0.28f, -0.36f), P(0.5f, -0.1f), P(0, 0.46f), P(-0.5f, -0.1f)], s * 0.02f);
        p.Shadow(Painter.Grow(outline, ArtStyle.Outline), 0, 2.5f, 3.5f, 0.3f);
        p.Fill(Painter.Grow(outline, ArtStyle.Outline), ArtStyle.Ink);
        // Facets, light from the upper left.
        p.Fill(Painter.Polygon([P(-0.28f, -0.36f), P(0.28f, -0.36f), P(0.5f, -0.1f), P(-0.5f, -0.1f)]), ArtStyle.Lighter(c, 0.35f));
        // Lies inside the crown facet painted just before it, so it has to come second to be seen.
        p.Fill(Painter.Polygon([P(-0.12f, -0.36f), P(0.12f, -0.36f), P(0.2f, -0.1f), P(-0.2f, -0.1f)]), ArtStyle.Lighter(c, 0.6f));
        // The three lower facets meet at x = -0.2 and 0.2 and share the bottom point. These
        // corners repeat those of the outline and the crown, so moving one means moving its twins,
        // or ink shows through the gap.
        p.Fill(Painter.Polygon([P(-0.5f, -0.1f), P(-0.2f, -0.1f), P(0, 0.46f)]), ArtStyle.Lighter(c, 0.1f));
        p.Fill(Painter.Polygon([P(-0.2f, -0.1f), P(0.2f, -0.1f), P(0, 0.46f)]), c);
        p.Fill(Painter.Polygon([P(0.2f, -0.1f), P(0.5f, -0.1f), P(0, 0.46f)]), ArtStyle.Darker(c, 0.3f));
        p.Fill(Painter.Star(cx - s * 0.22f, cy - s * 0.22f, s * 0.12f, s * 0.03f, 4), Color.White.WithAlpha(0.9f));
    }

    public static Texture2D Gold(string name) => Draw(name, Size, p => PaintCoin(p, 50, 48, 38));
    public static Texture2D Gem(string name) => Draw(name, Size, p => PaintGem(p, 50, 50, 84));

    // ---- chests ----

    /// <summary>Body, band and trim colours of each chest kind.</summary>
    static (Color body, Color band, Color trim, bool glow) ChestColours(GameManager.BoxType type) => type switch
    {
        GameManager.BoxType.SilverBox => (Color.FromBytes(0x9C, 0x6B, 0x40), Color.FromBytes(0xCD, 0xD6, 0xE0), Color.FromBytes(0x8E, 0x9B, 0xAA), false),
        GameManager.BoxType.GoldBox => (Color.FromBytes(0xB8, 0x3A, 0x42), Palette.Gold, Color.FromBytes(0xE0, 0x9A, 0x22), false),
        _ => (Color.FromBytes(0x6E, 0x3F, 0xB8), Palette.Gold, Color.FromBytes(0xE0, 0x9A, 0x22), true),
    };

    /// <summary>
    /// Everything is placed in fractions of s around the centre: the chest runs from -0.29 at the
    /// top of the lid to 0.37 at the foot. The outline and a few thin edges are in fixed units
    /// instead, so they look heavier on a smaller chest.
    /// </summary>
    public static void PaintChest(Painter p, GameManager.BoxType type, float cx, float cy, float s)
    {
        // Silver and gold have their own rows; every other type gets the purple chest, and that is
        // the only one with glow.
        var (body, band, trim, glow) = ChestColours(type);
        float X(float v) => cx + v * s; float Y(float v) => cy + v * s;
        if (glow)
        {
            // The halo and its rays go down before the chest, so the chest covers their middle.
            p.Fill(Painter.Circle(cx, cy, s * 0.5f), Painter.Radial(Color.FromBytes(0xE8, 0xB8, 0xFF, 0xC0), Color.FromBytes(0xA3, 0x5B, 0xD6, 0), cx, cy, s * 0.5f), s * 0.06f);
            // Eight rays 45 degrees apart, the first turned by 22.5, so that none points straight
            // up or sideways.
            for (var i = 0; i < 8; i++)
                p.Fill(Painter.Rotate(Painter.Polygon([(cx - s * 0.035f, cy), (cx + s * 0.035f, cy), (cx, cy - s * 0.5f)]), cx, cy, i * 45f + 22.5f), Color.White.WithAlpha(0.28f), 1.5f);
        }
        p.Fill(Painter.Ellipse(cx, Y(0.4f), s * 0.4f, s * 0.07f), Color.Black, 2f, 0.3f);
        // RoundRect takes a centre and half sizes: 0.17 ± 0.2 gives -0.03 to 0.37, the same limits
        // the body's gradient uses below. Change both together.
        var lower = Painter.RoundRect(cx, Y(0.17f), s * 0.37f, s * 0.2f, s * 0.05f);
        // The lid is a slab from -0.21 to 0.01 joined to the part of an ellipse above -0.1; the
        // lambda is negative above that height, which counts as inside. The slab reaches 0.04 past
        // the top of the body, so the joined silhouette has no gap.
        var lid = Painter.Union(Painter.RoundRect(cx, Y(-0.1f), s * 0.37f, s * 0.11f, s * 0.04f),
            Painter.Intersect(Painter.Ellipse(cx, Y(-0.13f), s * 0.37f, s * 0.16f), (x, y) => y - Y(-0.1f)));
        var all = Painter.Union(lower, lid);
        p.Fill(Painter.Grow(all, ArtStyle.Outline), ArtStyle.Ink);
        p.Fill(lower, Painter.Vertical(body, ArtStyle.Darker(body, 0.3f), Y(-0.03f), Y(0.37f)));
        // Painted after the body, so the lid covers the strip where the two overlap.
        p.Fill(lid, Painter.Vertical(ArtStyle.Lighter(body, 0.25f), body, Y(-0.29f), Y(0.01f)));
        // Wood planks on the body.
        foreach (var py in new[] { 0.1f, 0.24f })
            p.Fill(Painter.Segment(X(-0.35f), Y(py), X(0.35f), Y(py), s * 0.008f), ArtStyle.Darker(body, 0.35f).WithAlpha(0.7f));
        // Metal bands and the lid's rim.
        var bandPaint = Painter.Vertical(ArtStyle.Lighter(band, 0.35f), ArtStyle.Darker(band, 0.2f), Y(-0.3f), Y(0.37f));
        foreach (var bx in new[] { -0.24f, 0.24f })
        {
            // The strip is taller than the chest and is cut to its silhouette, which makes the
            // band follow the curve of the lid. The extra 0.3 units let it reach just over the
            // edge.
            var b = Painter.Intersect(Painter.RoundRect(X(bx), cy, s * 0.05f, s * 0.5f, 0), Painter.Grow(all, 0.3f));
            p.Fill(Painter.Grow(b, 1.2f), ArtStyle.Darker(band, 0.5f));
            p.Fill(b, bandPaint);
        }
        // Covers the seam between lid and body, which lies between -0.03 and 0.01. Its half width
        // of 0.39 sticks out 0.02 s beyond the chest on both sides, about 1.9 units at s = 96.
        var rim = Painter.RoundRect(cx, Y(0.0f), s * 0.39f, s * 0.035f, s * 0.02f);
        p.Fill(Painter.Grow(rim, 1.2f), ArtStyle.Ink);
        p.Fill(rim, Painter.Vertical(ArtStyle.Lighter(trim, 0.3f), trim, Y(-0.035f), Y(0.035f)));
        foreach (var (rx, ry) in new[] { (-0.32f, 0.32f), (0.32f, 0.32f), (-0.32f, -0.06f), (0.32f, -0.06f) })
            p.Fill(Painter.Circle(X(rx), Y(ry), s * 0.02f), ArtStyle.Lighter(band, 0.3f));
        // The lock plate.
        var plate = Painter.RoundRect(cx, Y(0.05f), s * 0.09f, s * 0.1f, s * 0.035f);
        p.Fill(Painter.Grow(plate, ArtStyle.Outline * 0.8f), ArtStyle.Ink);
        p.Fill(plate, Painter.Vertical(ArtStyle.Lighter(band, 0.4f), ArtStyle.Darker(band, 0.15f), Y(-0.05f), Y(0.15f)));
        // Silver shows a keyhole and the others a gem. At s = 96 that gem is about 12.5 units
        // wide, yet PaintGem still gives it the full 3.2 unit outline.
        if (type == GameManager.BoxType.SilverBox)
            p.Fill(Painter.Union(Painter.Circle(cx, Y(0.03f), s * 0.025f), Painter.RoundRect(cx, Y(0.08f), s * 0.012f, s * 0.035f, s * 0.01f)), ArtStyle.Ink);
        else
            PaintGem(p, cx, Y(0.05f), s * 0.13f, type == GameManager.BoxType.GoldBox ? Palette.Berry : Color.FromBytes(0x6F, 0xE0, 0xF5));
        p.Gloss(Painter.Grow(lid, -1.5f), Y(-0.29f), Y(-0.1f), 0.3f);
        if (glow)
            foreach (var (sx, sy, ss) in new[] { (-0.38f, -0.3f, 0.09f), (0.4f, -0.18f, 0.07f), (0.3f, -0.4f, 0.05f) })
                p.Fill(Painter.Star(X(sx), Y(sy), s * ss, s * ss * 0.25f, 4), Color.White.WithAlpha(0.95f));
    }

    /// <summary>
    /// At s = 96 the halo's radius is 48, so it reaches from 2 to 98 and just fits the canvas.
    /// </summary>
    public static Texture2D Chest(string name, GameManager.BoxType type) => Draw(name, ChestSize, p => PaintChest(p, type, 50, 50, 96));

    // ---- stats ----

    public static Color StatColour(GameManager.StatType t) => t switch
    {
        GameManager.StatType.Hp => Palette.Berry,
        GameManager.StatType.Atk => Color.FromBytes(0xF0, 0x8A, 0x2E),
        GameManager.StatType.AtkSpd => Color.FromBytes(0xE8, 0xB6, 0x1E),
        GameManager.StatType.MovSpd => Palette.Leaf,
        GameManager.StatType.DamageResist => Color.FromBytes(0x4A, 0x86, 0xC8),
        GameManager.StatType.Miss => Color.FromBytes(0x2F, 0xB5, 0xA8),
        _ => Color.FromBytes(0xB0, 0x2A, 0x4A),
    };

    /// <summary>
    /// Shapes are placed around the middle of the badge. Where two are joined, they are shifted
    /// apart so that both can be read, and the last arm serves any type not listed by cutting a
    /// heart out of a drop.
    /// </summary>
    public static Sdf StatGlyph(GameManager.StatType t) => t switch
    {
        GameManager.StatType.Hp => Shapes.Heart(50, 53, 62),
        GameManager.StatType.Atk => Shapes.Sword(50, 50, 70),
        GameManager.StatType.AtkSpd => Painter.Union(Shapes.Sword(44, 52, 62, 45), Shapes.Bolt(67, 36, 34)),
        GameManager.StatType.MovSpd => Shapes.Chevrons(50, 50, 62),
        GameManager.StatType.DamageResist => Shapes.Shield(50, 50, 62),
        GameManager.StatType.Miss => Shapes.Swirl(50, 50, 62),
        _ => Painter.Subtract(Shapes.Drop(50, 48, 64), Shapes.Heart(50, 58, 26)),
    };

    public static Texture2D Stat(string name, GameManager.StatType t) => Draw(name, Size, p =>
    {
        // 7 and 93 are the top and bottom of the square badge (50 ± 43), so the gradient spans
        // exactly its height. They must follow if the badge changes size.
        ArtStyle.Solid(p, ArtStyle.SquareBadge, StatColour(t), 7, 93);
        ArtStyle.Glyph(p, StatGlyph(t));
    });

    // ---- account upgrades ----

    public static Color DataStatColour(GameManager.DataLvType t) => t switch
    {
        GameManager.DataLvType.SpawnRank => Color.FromBytes(0x8E, 0x5B, 0xD6),
        GameManager.DataLvType.InventoryLv => Color.FromBytes(0xB0, 0x7A, 0x45),
        GameManager.DataLvType.RecruitLimit => Palette.Leaf,
        GameManager.DataLvType.RecruitSpeed => Color.FromBytes(0x3A, 0xA6, 0xD9),
        GameManager.DataLvType.FieldLimit => Color.FromBytes(0x56, 0x9E, 0x5E),
        GameManager.DataLvType.DeathReduction => Color.FromBytes(0x6A, 0x70, 0x80),
        _ => Color.FromBytes(0xE0, 0x6A, 0xB4),
    };

    /// <summary>
    /// Joined shapes become a single glyph, so they share one shadow and one gradient with no line
    /// between them.
    /// </summary>
    public static Sdf DataStatGlyph(GameManager.DataLvType t) => t switch
    {
        GameManager.DataLvType.SpawnRank => Painter.Union(Shapes.Star(50, 56, 56), Painter.Stroke([(36, 26), (50, 14), (64, 26)], 5)),
        GameManager.DataLvType.InventoryLv => Shapes.Backpack(50, 52, 64),
        GameManager.DataLvType.RecruitLimit => Painter.Union(Shapes.Paw(44, 54, 52), Shapes.Plus(70, 30, 24, 0.16f)),
        GameManager.DataLvType.RecruitSpeed => Shapes.Hourglass(50, 50, 58),
        GameManager.DataLvType.FieldLimit => Shapes.Board(50, 50, 60),
        GameManager.DataLvType.DeathReduction => Painter.Union(Shapes.Skull(44, 50, 54), Shapes.Arrow(72, 56, 26, 90)),
        _ => Painter.Union(Shapes.Paw(38, 58, 40), Shapes.Paw(62, 40, 40)),
    };

    public static Texture2D DataStat(string name, GameManager.DataLvType t) => Draw(name, Size, p =>
    {
        // The round badge has a radius of 44, hence the gradient from 6 to 94.
        ArtStyle.Solid(p, ArtStyle.RoundBadge, DataStatColour(t), 6, 94);
        // A faint ring inside the badge's edge, painted before the glyph so that a wide glyph lies
        // over it.
        p.Fill(Painter.Ring(Painter.Circle(50, 50, 37), 1.6f), Color.White.WithAlpha(0.28f));
        ArtStyle.Glyph(p, DataStatGlyph(t));
    });

    // ---- interface marks ----

    public static Texture2D Lock(string name) => Draw(name, Size, p =>
    {
        var steel = Color.FromBytes(0xB8, 0xC2, 0xCE);
        // The shackle and the body below are given the same centre and size, and only fit together
        // while those agree. The body is painted second and covers whatever of the shackle reaches
        // into it.
        var shackle = Shapes.LockShackle(50, 44, 70);
        p.Fill(Painter.Grow(shackle, ArtStyle.Outline), ArtStyle.Ink);
        p.Fill(shackle, Painter.Vertical(ArtStyle.Lighter(steel, 0.3f), ArtStyle.Darker(steel, 0.2f), 10, 45));
        ArtStyle.Solid(p, Shapes.LockBody(50, 44, 70), Palette.Gold, 38, 88);
    });

    /// <summary>
    /// The shape is turned, not the finished picture, so light and shadow fall from above for all
    /// four directions.
    /// </summary>
    public static Texture2D Arrow(string name, float degrees) => Draw(name, Size, p =>
        ArtStyle.Solid(p, Shapes.Arrow(50, 50, 78, degrees), Palette.Cream, 20, 80));

    /// <summary>
    /// Shared by the badge, check and close marks: a disc from 10 to 90, matching its gradient,
    /// with a white glyph on top.
    /// </summary>
    static Texture2D Round(string name, Color c, Sdf glyph) => Draw(name, Size, p =>
    {
        ArtStyle.Solid(p, Painter.Circle(50, 50, 40), c, 10, 90);
        ArtStyle.Glyph(p, glyph, Color.White);
    });

    /// <summary>The red "something new" mark on a button.</summary>
    public static Texture2D Badge(string name) => Round(name, Palette.Berry,
        Painter.Union(Painter.Segment(50, 27, 50, 56, 7), Painter.Circle(50, 71, 7.5f)));

    public static Texture2D Check(string name) => Round(name, Palette.Leaf, Shapes.Check(50, 52, 50));
    public static Texture2D Close(string name) => Round(name, Palette.Berry, Shapes.Cross(50, 50, 48, 0.14f));

    public static Texture2D Star(string name) => Draw(name, Size, p => ArtStyle.Solid(p, Shapes.Star(50, 53, 84), Palette.Gold, 10, 92));

    public static Texture2D Settings(string name) => Draw(name, Size, p => ArtStyle.Solid(p, Shapes.Gear(50, 50, 84), Color.FromBytes(0xA8, 0xB4, 0xC2), 8, 92));

    public static Texture2D Trophy(string name) => Draw(name, Size, p => ArtStyle.Solid(p, Shapes.Trophy(50, 52, 84), Palette.Gold, 10, 92));

    /// <summary>An open book, the collection's icon: a cover under two cream pages with lines of text.</summary>
    public static Texture2D Book(string name) => Draw(name, Size, p =>
    {
        // Coordinates are fractions of s around the centre, as in PaintGem; the cover reaches
        // beyond the pages at the sides and the bottom, which leaves a border of it visible.
        const float cx = 50, cy = 52, s = 84;
        (float, float) P(float x, float y) => (cx + x * s, cy + y * s);
        var cover = Painter.Polygon([P(-0.5f, -0.26f), P(0, -0.2f), P(0.5f, -0.26f), P(0.5f, 0.3f), P(0, 0.36f), P(-0.5f, 0.3f)], s * 0.03f);
        var left = Painter.Polygon([P(-0.44f, -0.32f), P(-0.02f, -0.24f), P(-0.02f, 0.28f), P(-0.44f, 0.22f)], s * 0.015f);
        var right = Painter.Polygon([P(0.02f, -0.24f), P(0.44f, -0.32f), P(0.44f, 0.22f), P(0.02f, 0.28f)], s * 0.015f);
        ArtStyle.Solid(p, cover, Color.FromBytes(0x8A, 0x3A, 0x52), cy - s * 0.3f, cy + s * 0.36f, gloss: false);
        foreach (var page in new[] { left, right })
        {
            // The pages are 0.04 s apart, about 3.4 units, and each is inked 1.92 units wide, so
            // the two outlines meet in the fold.
            p.Fill(Painter.Grow(page, ArtStyle.Outline * 0.6f), ArtStyle.Ink);
            p.Fill(page, Painter.Vertical(Palette.Cream, ArtStyle.Darker(Palette.Cream, 0.12f), cy - s * 0.32f, cy + s * 0.28f));
        }
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 4; i++)
            {
                // Gives heights -0.14, -0.04, 0.06 and 0.16. Each line ends 0.03 higher at its
                // outer end, leaning the way the page edges do, and `side` mirrors it onto the
                // other page.
                var y = -0.14f + i * 0.1f;
                p.Fill(Painter.Segment(cx + side * s * 0.1f, cy + (y - 0.02f) * s, cx + side * s * 0.36f, cy + (y - 0.05f) * s, s * 0.012f), ArtStyle.Darker(Palette.Cream, 0.45f));
            }
        // The spine comes last so that it lies over the inner edges of both pages.
        p.Fill(Painter.Segment(cx, cy - s * 0.22f, cx, cy + s * 0.3f, s * 0.012f), ArtStyle.Ink);
    });

    /// <summary>A glossy pill-shaped button face, three times as wide as tall.</summary>
    public static Texture2D Button(string name, Color c)
    {
        // Draw only makes square canvases, so the button opens its own. The scale follows the
        // height, so 384 × 128 pixels become 300 × 100 units and the middle is at x = 150.
        var p = ArtStyle.Canvas(Size * 3, Size);
        var face = Painter.RoundRect(150, 46, 144, 38, 30);
        // The same shape 4 units lower, painted first in a darker tone, shows as a thick lower
        // edge: the face spans 8 to 84 and the lip 12 to 88.
        var lip = Painter.Move(face, 0, 4);
        p.Shadow(lip, 0, 2, 4, 0.35f);
        p.Fill(Painter.Grow(Painter.Union(face, lip), ArtStyle.Outline), ArtStyle.Ink);
        p.Fill(lip, ArtStyle.Darker(c, 0.38f));
        p.Fill(face, Painter.Vertical(ArtStyle.Lighter(c, 0.25f), ArtStyle.Darker(c, 0.1f), 8, 84));
        p.Gloss(Painter.RoundRect(150, 30, 134, 16, 16), 14, 46, 0.35f);
        return p.ToTexture(name);
    }
}
