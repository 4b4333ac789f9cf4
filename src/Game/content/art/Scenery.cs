/*
 * Paints three kinds of picture in code: spawn-rank badges, world cards and raid banners. Each
 * method opens an ArtStyle canvas, fills shapes from back to front and turns the result into a
 * named texture, so the order of the calls decides what covers what. Coordinates run from 0 to 100
 * down the picture whatever its pixel size, and y grows downwards. SpawnRank and Raid also lay in
 * an animal from UnitPictures.Cutout, which keeps one cut-out per model template; a null subject
 * leaves the animal out.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The wide pictures: world cards, raid banners and the spawn-rank badges that frame an animal.</summary>
public static class Scenery
{
    /// <summary>
    /// The ratio 320 / 200 = 1.6 fixes the width of 160 drawing units that World and Raid use;
    /// change the size and their w and shape coordinates must follow.
    /// </summary>
    public const int WideWidth = 320, WideHeight = 200;
    public const int RankSize = 160;

    /// <summary>Frame colours of the spawn ranks, five ranks to a tier: bronze, silver, gold, amethyst.</summary>
    public static Color RankTier(int rank) => (rank / 5) switch
    {
        0 => Color.FromBytes(0xC8, 0x82, 0x4A),
        1 => Color.FromBytes(0xB4, 0xC0, 0xCE),
        2 => Palette.Gold,
        _ => Color.FromBytes(0xA3, 0x5B, 0xD6),
    };

    /// <summary>
    /// The rank counts from 0. Rank 7 gives 7 / 5 = 1, so a silver frame and one star, while the
    /// ribbon reads 8.
    /// </summary>
    public static Texture2D SpawnRank(string name, int rank, UnitPictureSubject? animal)
    {
        var p = ArtStyle.Canvas(RankSize, RankSize);
        var tier = RankTier(rank);
        var frame = Painter.Polygon([(50f, 4f), (91f, 22f), (91f, 64f), (50f, 96f), (9f, 64f), (9f, 22f)], 6f);
        ArtStyle.Solid(p, frame, tier, 0, 100);
        var inner = Painter.Polygon([(50f, 13f), (83f, 27f), (83f, 61f), (50f, 87f), (17f, 61f), (17f, 27f)], 4f);
        p.Fill(inner, Painter.Radial(ArtStyle.Lighter(Palette.Sky, 0.45f), ArtStyle.Darker(Palette.PanelLight, 0.1f), 50, 38, 52));
        // The animal fills x 13 to 87 and y 8 to 82 and is not clipped to the plate. The ring and
        // the ribbon are painted after it, so the plate's edge stays visible and the ribbon covers
        // its lowest part.
        if (animal != null) p.DrawImage(UnitPictures.Cutout(animal), 13, 8, 74, 74);
        p.Fill(Painter.Ring(inner, 1.2f), ArtStyle.Darker(tier, 0.5f));
        // The rank on a ribbon across the bottom; stars for every full tier above the first.
        var ribbon = Painter.RoundRect(50, 80, 30, 10, 5);
        ArtStyle.Solid(p, ribbon, Palette.Berry, 70, 90, shadow: false);
        var label = (rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var digits = Glyphs.Number(label, 50, 80, 12, 0.15f);
        // A copy grown by 1.4 units goes under the digits and shows round them as a dark outline;
        // it has to be painted first.
        p.Fill(Painter.Grow(digits, 1.4f), ArtStyle.Ink);
        p.Fill(digits, Palette.Cream);
        for (var i = 0; i < rank / 5; i++)
        {
            // Centres the row of stars on x = 50 with 13 units between them. Rank 12 has two
            // stars, at 50 - 0.5 * 13 = 43.5 and 56.5; rank 17 has three, at 37, 50 and 63.
            var sx = 50 + (i - (rank / 5 - 1) / 2f) * 13;
            ArtStyle.Solid(p, Shapes.Star(sx, 10, 13), Palette.Gold, 4, 16, shadow: false, outline: 1.8f);
        }
        return p.ToTexture(name);
    }

    /// <summary>The card of a world: its landscape in rounded corners.</summary>
    public static Texture2D World(string name, GameManager.WorldType world)
    {
        var p = ArtStyle.Canvas(WideWidth, WideHeight);
        const float w = 160f;
        // Takes a centre and half sizes, so the card covers x 2 to 158 and y 2 to 98.
        var card = Painter.RoundRect(w / 2, 50, w / 2 - 2, 48, 10);
        // The landscape shapes run out to the canvas edges, at 0, 160 and 100; cutting them to the
        // card keeps its rounded corners and margin clear.
        Sdf Clip(Sdf s) => Painter.Intersect(s, card);
        switch (world)
        {
            case GameManager.WorldType.Canyon:
                p.Fill(card, Painter.Vertical(Color.FromBytes(0xFF, 0xC9, 0x8A), Color.FromBytes(0xFF, 0xEB, 0xC8), 0, 60));
                p.Fill(Clip(Painter.Circle(118, 26, 10)), Color.FromBytes(0xFF, 0xF6, 0xD8));
                p.Fill(Clip(Painter.Polygon([(0f, 62f), (14f, 34f), (40f, 32f), (52f, 60f), (80f, 58f), (92f, 28f), (126f, 26f), (140f, 56f), (160f, 54f), (160f, 100f), (0f, 100f)], 1)),
                    Painter.Vertical(Color.FromBytes(0xD8, 0x6C, 0x3E), Color.FromBytes(0xA8, 0x45, 0x2A), 26, 70));
                // Three thin, mostly see-through lines starting at y 44, 50 and 56 on the left and
                // ending 2 units higher on the right. The foreground comes after them.
                for (var i = 0; i < 3; i++)
                    p.Fill(Clip(Painter.Segment(0, 44 + i * 6, 160, 42 + i * 6, 0.8f)), Color.FromBytes(0xFF, 0xC0, 0x90, 0x50));
                p.Fill(Clip(Painter.Polygon([(0f, 74f), (50f, 66f), (110f, 70f), (160f, 64f), (160f, 100f), (0f, 100f)])),
                    Painter.Vertical(Color.FromBytes(0xE8, 0x9A, 0x5A), Color.FromBytes(0xC0, 0x6A, 0x3A), 64, 100));
                foreach (var x in new[] { 30f, 104f })
                    p.Fill(Clip(Painter.Union(Painter.RoundRect(x, 72, 2, 10, 2), Painter.RoundRect(x - 4, 70, 1.5f, 5, 1.5f), Painter.RoundRect(x + 4, 68, 1.5f, 5, 1.5f))), Color.FromBytes(0x4F, 0x8A, 0x3A));
                break;
            case GameManager.WorldType.Jungle:
                p.Fill(card, Painter.Vertical(Color.FromBytes(0x9E, 0xE0, 0xC8), Color.FromBytes(0x4F, 0xA8, 0x7A), 0, 100));
                p.Fill(Clip(Painter.Union(Painter.Circle(20, 50, 26), Painter.Circle(60, 40, 28), Painter.Circle(104, 46, 26), Painter.Circle(146, 38, 28))), Color.FromBytes(0x2F, 0x7A, 0x4A));
                // The water widens from 12 units at y 62 to 42 at the bottom edge, which makes it
                // seem to run towards the viewer.
                p.Fill(Clip(Painter.Polygon([(60f, 100f), (74f, 62f), (86f, 62f), (102f, 100f)])), Painter.Vertical(Color.FromBytes(0x7F, 0xD0, 0xE8), Color.FromBytes(0x4A, 0xA0, 0xC8), 62, 100));
                p.Fill(Clip(Painter.Union(Painter.Circle(10, 86, 22), Painter.Circle(40, 96, 18), Painter.Circle(124, 96, 18), Painter.Circle(156, 84, 24))), Color.FromBytes(0x1F, 0x5E, 0x36));
                // The remainder varies the vertical radius without a second list: 34 and 118 leave
                // 6, giving 36, while 52 and 136 leave 3, giving 33.
                foreach (var x in new[] { 34f, 52f, 118f, 136f })
                    p.Fill(Clip(Painter.Stroke(Painter.Arc(x, 0, 3, 30 + (x % 7), 100, 80), 1.2f)), Color.FromBytes(0x3F, 0x8A, 0x2E));
                foreach (var (x, y) in new[] { (28f, 70f), (136f, 66f), (70f, 30f) })
                    p.Fill(Clip(Painter.Union(Painter.Ellipse(x - 3, y, 4, 2.2f), Painter.Ellipse(x + 3, y, 4, 2.2f))), Color.FromBytes(0xFF, 0x7A, 0x9A));
                break;
            default:
                p.Fill(card, Painter.Vertical(Color.FromBytes(0xFF, 0xB4, 0x5E), Color.FromBytes(0xFF, 0xE6, 0xA8), 0, 66));
                // The disc reaches down to y 78 and the ground filled next begins near y 61 there,
                // so the sun seems to stand half sunk on the horizon.
                p.Fill(Clip(Painter.Circle(80, 58, 20)), Color.FromBytes(0xFF, 0xF0, 0xC0, 0xE0));
                p.Fill(Clip(Painter.Polygon([(0f, 64f), (40f, 58f), (90f, 62f), (160f, 56f), (160f, 100f), (0f, 100f)])),
                    Painter.Vertical(Color.FromBytes(0xD9, 0xB4, 0x5A), Color.FromBytes(0xB8, 0x8A, 0x3A), 56, 100));
                // An acacia: flat crown on a forked trunk.
                var acacia = Painter.Union(Painter.Stroke([(120f, 80f), (118f, 60f), (110f, 48f)], 1.8f), Painter.Stroke([(118f, 60f), (128f, 48f)], 1.5f),
                    Painter.Ellipse(118, 44, 24, 5.5f), Painter.Ellipse(106, 46, 10, 4));
                p.Fill(Clip(acacia), Color.FromBytes(0x4A, 0x3A, 0x26));
                foreach (var x in new[] { 10f, 26f, 44f, 64f, 84f, 140f, 152f })
                    p.Fill(Clip(Painter.Union(Painter.Segment(x, 92, x - 2, 84, 0.7f), Painter.Segment(x + 2, 92, x + 3, 85, 0.7f))), Color.FromBytes(0x9A, 0x7A, 0x30));
                break;
        }
        // Gloss and outline come last so that they lie over the whole landscape; the ring follows
        // the same card edge that Clip cuts to.
        p.Gloss(card, 2, 30, 0.18f);
        p.Fill(Painter.Ring(card, 1.2f), ArtStyle.Ink);
        return p.ToTexture(name);
    }

    /// <summary>A raid's banner: its epic animal before a sky of the raid's mood.</summary>
    public static Texture2D Raid(string name, int index, UnitPictureSubject? boss)
    {
        var p = ArtStyle.Canvas(WideWidth, WideHeight);
        const float w = 160f;
        var card = Painter.RoundRect(w / 2, 50, w / 2 - 2, 48, 10);
        Sdf Clip(Sdf s) => Painter.Intersect(s, card);
        // Three moods repeat through the raids: index 4 gives 4 % 3 = 1, the same colours as index
        // 1.
        var (top, bottom, ground, glow) = (index % 3) switch
        {
            0 => (Color.FromBytes(0x1E, 0x22, 0x4A), Color.FromBytes(0x5A, 0x4A, 0x8A), Color.FromBytes(0x22, 0x2A, 0x3E), Color.FromBytes(0xE8, 0xF0, 0xFF)),
            1 => (Color.FromBytes(0x5A, 0x9A, 0xD8), Color.FromBytes(0xD8, 0xEC, 0xFF), Color.FromBytes(0x7A, 0x70, 0x6A), Color.FromBytes(0xFF, 0xFF, 0xFF)),
            _ => (Color.FromBytes(0x2F, 0x6A, 0x4A), Color.FromBytes(0xC8, 0xE0, 0x9A), Color.FromBytes(0x2A, 0x4A, 0x30), Color.FromBytes(0xFF, 0xF4, 0xC0)),
        };
        p.Fill(card, Painter.Vertical(top, bottom, 0, 80));
        // The halo fades to the same colour at alpha 0, so only its strength changes on the way
        // out. The solid disc is filled over it next.
        p.Fill(Clip(Painter.Circle(40, 30, 16)), Painter.Radial(glow, glow.WithAlpha(0), 40, 30, 22), 6);
        p.Fill(Clip(Painter.Circle(40, 30, 9)), glow);
        p.Fill(Clip(Painter.Polygon([(0f, 80f), (24f, 56f), (44f, 70f), (70f, 46f), (100f, 68f), (128f, 50f), (160f, 70f), (160f, 100f), (0f, 100f)], 1)), ArtStyle.Darker(ground, 0.2f));
        p.Fill(Clip(Painter.Ellipse(112, 92, 46, 12)), ground);
        // The animal's box covers x 70 to 160 and y -4 to 86, so its foot overlaps the mound,
        // whose top is at y 80. It is not clipped to the card.
        if (boss != null) p.DrawImage(UnitPictures.Cutout(boss), 70, -4, 90, 90);
        // The function is negative, and so inside, where y is greater than 70. This limits the
        // shade to the bottom strip, where it darkens from nothing to 0.35 over ground and animal
        // alike.
        p.Fill(Painter.Intersect(card, (x, y) => 70 - y), Painter.Vertical(Color.Black.WithAlpha(0), Color.Black.WithAlpha(0.35f), 70, 100));
        p.Gloss(card, 2, 26, 0.14f);
        p.Fill(Painter.Ring(card, 1.2f), ArtStyle.Ink);
        return p.ToTexture(name);
    }
}
