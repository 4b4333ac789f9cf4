/*
 * Turns a unit's data into a flat drawing without touching a model. Draw is the way in: it derives
 * a body size and a colour from the subject, lets PlanOf choose one of five drawing routines, and
 * converts the finished Painter into a texture. The routines share no state beyond the Painter
 * they are handed, and they paint back to front, so the order of fills decides what covers what.
 * Coordinates are drawing units on a field about 100 wide with y growing downward, and most bodies
 * stand near y = 86.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A painted stand-in for a unit's rendered picture: the outline of its body plan (a four-legged animal, a person,
/// a tank, a trap or a barrier) in the race colour, stronger-looking with every level. Used where no model can be
/// rendered (headless runs, a unit without a recipe).
/// </summary>
public static class PaintedSilhouette
{
    /// <summary>
    /// Each value selects one drawing routine in Draw; Barrier is reached there through the default
    /// branch.
    /// </summary>
    enum Plan { Beast, Person, Tank, Trap, Barrier }

    /// <summary>
    /// Race is tested before mesh type, so an animal whose mesh is "Super" still becomes a Beast.
    /// Among buildings only index 0 is a trap, which is why Barrier counts its variants from 1.
    /// </summary>
    static Plan PlanOf(UnitPictureSubject s) => s.Race switch
    {
        GameManager.UnitRace.Animal or GameManager.UnitRace.EpicAnimal => Plan.Beast,
        GameManager.UnitRace.Building => s.LocalIndex == 0 ? Plan.Trap : Plan.Barrier,
        _ => s.Template.Contains("Tank", StringComparison.OrdinalIgnoreCase) || s.MeshType == "Super" ? Plan.Tank : Plan.Person,
    };

    /// <summary>
    /// The match is case-sensitive, and any other mesh name gets the smallest factor, 0.74.
    /// </summary>
    static float SizeOf(string meshType) => meshType switch
    {
        "Medium" => 0.84f,
        "big" => 0.93f,
        "Super" => 1f,
        _ => 0.74f,
    };

    public static Texture2D Draw(UnitPictureSubject s, int size)
    {
        var p = ArtStyle.Canvas(size, size);
        // Only Beast and Person receive this factor; tanks, traps and barriers are drawn at one
        // fixed size.
        var k = SizeOf(s.MeshType);
        // Each level turns the race colour's hue a step and darkens it a little, so no two units look the same.
        var i = s.LocalIndex;
        // The hue offset stays between -60 and 59 for indexes from zero up: 0 gives -60, 1 gives
        // -23, 2 gives 14, 3 gives 51, and 4 wraps round to -32. Brightness runs 1, 0.94, 0.88,
        // 0.82 and then starts over. Trap and Barrier use their own colours instead.
        var main = ArtStyle.Shift(UnitPictures.RaceColour(s.Race), (i * 37) % 120 - 60, 1f - 0.06f * (i % 4));
        // Ordinary animals also grow with level, from 0.86 of their mesh size at index 0 to the
        // full size at 19; the cap stops higher indexes from growing further.
        if (s.Race == GameManager.UnitRace.Animal) k *= 0.86f + 0.14f * Math.Min(i, 19) / 19f;
        switch (PlanOf(s))
        {
            case Plan.Beast: Beast(p, s, main, k); break;
            case Plan.Person: Person(p, s, main, k); break;
            case Plan.Tank: Tank(p, main); break;
            case Plan.Trap: Trap(p); break;
            default: Barrier(p, s.LocalIndex); break;
        }
        return p.ToTexture(s.Template);
    }

    /// <summary>Shapes scaled about the feet, so smaller bodies stand on the same ground.</summary>
    static Sdf At(Sdf shape, float k) => Painter.Scale(shape, 50, 86, k);

    /// <summary>
    /// Features pile up with level: horns from 8, back spikes from 12, antler tines from 14, a
    /// golden halo from 17. An epic animal gets the whole set whatever its level. Outline pieces
    /// must join the parts list before the union is built, or they are not drawn.
    /// </summary>
    static void Beast(Painter p, UnitPictureSubject s, Color main, float k)
    {
        var epic = s.Race == GameManager.UnitRace.EpicAnimal;
        var lv = s.LocalIndex;
        var belly = ArtStyle.Lighter(main, 0.45f);
        // Painted first so it stays behind the animal, and not scaled by k, so a small body gets
        // the same halo.
        if (epic || lv >= 17)
            p.Fill(Painter.Circle(50, 55, 44), Painter.Radial(Color.FromBytes(0xFF, 0xE3, 0x8A, 0xB0), Color.FromBytes(0xFF, 0xE3, 0x8A, 0), 50, 55, 44), 6f);

        var legs = new List<Sdf>();
        foreach (var x in new[] { 30f, 38f, 60f, 68f })
            legs.Add(Painter.Segment(x, 62, x + (x < 50 ? -1 : 1), 83, 4.2f));
        var body = Painter.Ellipse(49, 58, 27, 15);
        var head = Painter.Circle(75, 42, 12.5f);
        var snout = Painter.Ellipse(86, 47, 7.5f, 5.5f);
        var ears = Painter.Union(
            Painter.Polygon([(67f, 35f), (71f, 22f), (76f, 33f)], 1.2f),
            Painter.Polygon([(76f, 32f), (82f, 21f), (84f, 35f)], 1.2f));
        // With 90 degrees pointing down, the arc from 20 to 200 starts at the rump near (28, 48),
        // dips to y = 56 and rises again at the left.
        var tail = Painter.Stroke(Painter.Arc(20, 44, 9, 12, 20, 200), 3.2f);
        var parts = new List<Sdf> { body, head, snout, ears, tail };
        parts.AddRange(legs);
        if (lv >= 8 || epic)
        {
            // Horns, or antlers for the strongest.
            parts.Add(Painter.Stroke([(70f, 32f), (66f, 20f), (60f, 14f)], 2.2f));
            parts.Add(Painter.Stroke([(80f, 31f), (84f, 18f), (90f, 12f)], 2.2f));
            if (epic || lv >= 14)
            {
                parts.Add(Painter.Segment(65.5f, 19, 70, 13, 1.8f));
                parts.Add(Painter.Segment(85, 17, 82, 10, 1.8f));
            }
        }
        if (lv >= 12 || epic)
            for (var i = 0; i < 4; i++)
                parts.Add(Painter.Polygon([(30f + i * 9, 47f - (i == 1 || i == 2 ? 1 : 0)), (34.5f + i * 9, 37f), (39f + i * 9, 46f)], 0.8f));
        // Joining the parts before painting makes them one shape, so no edges show where legs,
        // head and body overlap.
        var all = At(Painter.Union(parts.ToArray()), k);
        // The ellipse is centred on the point At scales about, so multiplying its radii by k is
        // enough.
        p.Fill(Painter.Ellipse(50, 86, 32 * k, 5.5f * k), Color.Black, 3f, 0.25f);
        // The vertical span follows the scaled body: at k = 0.74 it starts at 34.2 instead of 16.
        ArtStyle.Solid(p, all, main, 86 - 70 * k, 86, shadow: false);
        // Intersecting with the body keeps the lighter patch from spilling over the outline.
        p.Fill(At(Painter.Intersect(Painter.Ellipse(52, 63, 22, 8), body), k), belly.WithAlpha(0.8f));
        p.Fill(At(snout, k), belly);
        p.Fill(At(Painter.Circle(90.5f, 45, 2.2f), k), ArtStyle.Ink);
        p.Fill(At(Painter.Circle(77, 39, 2.6f), k), ArtStyle.Ink);
        p.Fill(At(Painter.Circle(77.8f, 38.2f, 0.9f), k), Color.White);
        if (epic)
            p.Fill(At(Painter.Stroke([(40f, 45f), (30f, 30f), (18f, 26f), (26f, 38f), (14f, 36f), (28f, 48f)], 2.5f), k), ArtStyle.Lighter(Palette.Gold, 0.2f));
    }

    static void Person(Painter p, UnitPictureSubject s, Color main, float k)
    {
        var skin = Color.FromBytes(0xF1, 0xC2, 0x9A);
        var dark = ArtStyle.Darker(main, 0.35f);
        p.Fill(Painter.Ellipse(50, 86, 20 * k, 4.5f * k), Color.Black, 3f, 0.25f);
        var legs = Painter.Union(Painter.Segment(43, 66, 42, 83, 5), Painter.Segment(57, 66, 58, 83, 5));
        var torso = Painter.RoundRect(50, 55, 14, 15, 6);
        var arms = Painter.Union(Painter.Segment(36, 46, 31, 64, 4.2f), Painter.Segment(64, 46, 70, 62, 4.2f));
        var head = Painter.Circle(50, 30, 10);
        ArtStyle.Solid(p, At(Painter.Union(legs, torso, arms), k), main, 40, 86, shadow: false);
        // The legs were already painted as part of the whole figure; this second fill only darkens
        // them.
        p.Fill(At(legs, k), ArtStyle.Darker(main, 0.45f));
        ArtStyle.Solid(p, At(head, k), skin, 20, 40, shadow: false);
        // Headgear by rank (hood, cap, peaked cap, helmet), a belt, and a weapon for those who shoot.
        var helmet = ((s.LocalIndex / 3) % 4) switch
        {
            0 => Painter.Polygon([(38f, 30f), (50f, 12f), (62f, 30f)], 1.5f),
            1 => Painter.Union(Painter.Intersect(Painter.Circle(50, 28, 11), (x, y) => y - 27), Painter.RoundRect(56, 27, 9, 1.6f, 1.5f)),
            2 => Painter.Union(Painter.RoundRect(50, 21, 12, 5, 3), Painter.RoundRect(50, 27, 11, 1.8f, 1.5f)),
            _ => Painter.Intersect(Painter.Circle(50, 29, 13), (x, y) => y - 30),
        };
        ArtStyle.Solid(p, At(helmet, k), dark, 14, 30, shadow: false);
        p.Fill(At(Painter.RoundRect(50, 62, 14, 2, 1), k), ArtStyle.Ink.WithAlpha(0.7f));
        // The eyes come after the headgear, whose lower edge can reach their height.
        p.Fill(At(Painter.Union(Painter.Circle(46.5f, 32, 1.5f), Painter.Circle(53.5f, 32, 1.5f)), k), ArtStyle.Ink);
        if (s.Behaviour == "RangerAi")
            ArtStyle.Solid(p, At(Painter.Union(Painter.RoundRect(74, 54, 14, 3, 1.5f), Painter.RoundRect(66, 58, 3, 5, 1)), k), Color.FromBytes(0x4A, 0x4E, 0x58), 50, 62, shadow: false);
    }

    static void Tank(Painter p, Color main)
    {
        // The blend keeps 40 percent of the race colour, so tanks of different races still differ.
        var olive = Color.Lerp(main, Color.FromBytes(0x6B, 0x7A, 0x3F), 0.6f);
        p.Fill(Painter.Ellipse(50, 86, 40, 6), Color.Black, 3f, 0.28f);
        var treads = Painter.RoundRect(50, 76, 38, 9, 9);
        var hull = Painter.Polygon([(14f, 68f), (86f, 68f), (80f, 56f), (22f, 56f)], 2f);
        var turret = Painter.Intersect(Painter.Ellipse(48, 56, 18, 14), (x, y) => y - 57);
        var barrel = Painter.RoundRect(76, 48, 20, 3, 1.5f);
        // The barrel goes first because the turret, spanning x 30 to 66, has to cover its inner
        // end at 56.
        ArtStyle.Solid(p, barrel, Color.FromBytes(0x55, 0x5C, 0x48), 45, 51, shadow: false);
        ArtStyle.Solid(p, treads, Color.FromBytes(0x3A, 0x3C, 0x42), 67, 85, shadow: false);
        for (var i = 0; i < 6; i++) p.Fill(Painter.Circle(22 + i * 11.2f, 77, 4.5f), Color.FromBytes(0x7C, 0x80, 0x88));
        ArtStyle.Solid(p, hull, olive, 56, 68, shadow: false);
        ArtStyle.Solid(p, turret, olive, 42, 57, shadow: false);
        p.Fill(Painter.Star(48, 62, 4, 1.6f), Palette.Cream);
    }

    static void Trap(Painter p)
    {
        var steel = Color.FromBytes(0x9A, 0xA3, 0xAE);
        p.Fill(Painter.Ellipse(50, 80, 38, 8), Color.Black, 3f, 0.25f);
        ArtStyle.Solid(p, Painter.Ellipse(50, 76, 34, 9), Color.FromBytes(0x6A, 0x55, 0x42), 67, 85, shadow: false);
        var teeth = new List<Sdf>();
        // Seven teeth spaced 9.3 apart run from x = 22 to 77.8, within the jaw ring's 17 to 83.
        for (var i = 0; i < 7; i++)
        {
            var x = 22 + i * 9.3f;
            teeth.Add(Painter.Polygon([(x - 4, 70f), (x + 4, 70f), (x, 56f)], 0.6f));
        }
        var jaws = Painter.Union(Painter.Ring(Painter.Ellipse(50, 72, 33, 7), 2.2f), Painter.Union(teeth.ToArray()));
        ArtStyle.Solid(p, jaws, steel, 55, 80, shadow: false);
        ArtStyle.Solid(p, Painter.Circle(50, 74, 5), Palette.Gold, 69, 79, shadow: false);
    }

    static void Barrier(Painter p, int index)
    {
        p.Fill(Painter.Ellipse(50, 86, 40, 6), Color.Black, 3f, 0.25f);
        // Index 1 gives planks, 2 sandbags, 3 the tower, 4 the hedge, 5 steel, and 6 planks again.
        switch ((index - 1) % 5)
        {
            case 0: // wooden planks
                var wood = Color.FromBytes(0xA8, 0x74, 0x46);
                foreach (var x in new[] { 24f, 40f, 56f, 72f })
                    ArtStyle.Solid(p, Painter.RoundRect(x, 64, 7, 21, 3), wood, 43, 85, shadow: false);
                // A negative angle lifts the right end, by about 8 units here, which matches the
                // span 56 to 72.
                ArtStyle.Solid(p, Painter.Rotate(Painter.RoundRect(50, 64, 38, 4, 2), 50, 64, -12), ArtStyle.Darker(wood, 0.15f), 56, 72, shadow: false);
                break;
            case 1: // sandbags
                var sand = Color.FromBytes(0xC9, 0xB0, 0x7C);
                // Rows of 4, 3 and 2 bags, each shifted by 8, half the bag spacing, so a bag rests
                // over the joint below.
                for (var row = 0; row < 3; row++)
                    for (var i = 0; i < 4 - row; i++)
                        ArtStyle.Solid(p, Painter.Ellipse(26 + row * 8 + i * 16, 78 - row * 11, 9, 6), sand, 70 - row * 11, 84 - row * 11, shadow: false);
                break;
            case 2: // tower
                var timber = Color.FromBytes(0x8E, 0x62, 0x3C);
                ArtStyle.Solid(p, Painter.Union(Painter.Segment(36, 84, 42, 36, 2.6f), Painter.Segment(64, 84, 58, 36, 2.6f),
                    Painter.Segment(38, 70, 62, 52, 1.8f), Painter.Segment(62, 70, 38, 52, 1.8f)), timber, 36, 84, shadow: false);
                // The platform is painted over the leg tops, which end at y = 36 inside its 21 to
                // 39.
                ArtStyle.Solid(p, Painter.RoundRect(50, 30, 16, 9, 2), ArtStyle.Lighter(timber, 0.1f), 21, 39, shadow: false);
                ArtStyle.Solid(p, Painter.Polygon([(30f, 22f), (70f, 22f), (50f, 8f)], 1.5f), Palette.Berry, 8, 22, shadow: false);
                break;
            case 3: // hedge
                var leaf = Palette.Leaf;
                ArtStyle.Solid(p, Painter.Union(Painter.Circle(30, 68, 15), Painter.Circle(50, 62, 18), Painter.Circle(70, 68, 15), Painter.RoundRect(50, 76, 34, 9, 6)), leaf, 44, 85, shadow: false);
                foreach (var (x, y) in new[] { (40f, 60f), (58f, 56f), (68f, 70f), (30f, 72f) })
                    p.Fill(Painter.Circle(x, y, 2.2f), ArtStyle.Lighter(leaf, 0.45f));
                break;
            default: // steel
                var steel = Color.FromBytes(0x8A, 0x94, 0xA0);
                ArtStyle.Solid(p, Painter.RoundRect(50, 66, 36, 18, 3), steel, 48, 84, shadow: false);
                for (var i = 0; i < 5; i++)
                    p.Fill(Painter.Rotate(Painter.RoundRect(22 + i * 14, 66, 3.5f, 18, 0), 22 + i * 14, 66, 25), new Color(1, 0.85f, 0.2f, 0.9f));
                // The rim comes last so that the stripes do not cover it.
                p.Fill(Painter.Ring(Painter.RoundRect(50, 66, 36, 18, 3), 1.2f), ArtStyle.Ink);
                break;
        }
    }
}
