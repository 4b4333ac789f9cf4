/*
 * Composes icon outlines from Painter's primitives by union, subtraction, intersection and
 * rotation, and returns them as Sdf functions; nothing is painted or stored here. A caller passes
 * a centre and a size and then paints the result in a colour of its choice, as Scenery.SpawnRank
 * does with Star. Offsets are fractions of s, so an outline scales as a whole. Since y grows
 * downwards, negative offsets lie above the centre. Values below zero count as inside, which
 * matters where Trophy supplies a function of its own.
 */
namespace Menagerie.Game;

/// <summary>The glyph shapes of the icons, each centred on (cx, cy) and about <c>s</c> units across.</summary>
public static class Shapes
{
    static (float, float) Pt(float x, float y) => (x, y);

    public static Sdf Heart(float cx, float cy, float s)
    {
        // The radius is larger than the 0.23s by which the circles stand off the middle, so they
        // overlap there and leave only the notch at the top. Together they reach 0.23s + 0.27s =
        // 0.5s to either side.
        var r = s * 0.27f;
        return Painter.Union(
            Painter.Circle(cx - s * 0.23f, cy - s * 0.12f, r),
            Painter.Circle(cx + s * 0.23f, cy - s * 0.12f, r),
            Painter.Polygon([Pt(cx - s * 0.47f, cy - s * 0.04f), Pt(cx + s * 0.47f, cy - s * 0.04f), Pt(cx, cy + s * 0.44f)], s * 0.04f));
    }

    /// <summary>A sword pointing up, turned by <paramref name="degrees"/>.</summary>
    public static Sdf Sword(float cx, float cy, float s, float degrees = 45f)
    {
        // The parts overlap from top to bottom: the blade ends at 0.14s inside the guard, the
        // guard runs into the grip and the grip into the pommel. Move one and its neighbours must
        // follow, or the sword falls into pieces.
        var blade = Painter.Polygon([Pt(cx, cy - s * 0.5f), Pt(cx + s * 0.075f, cy - s * 0.38f), Pt(cx + s * 0.075f, cy + s * 0.14f), Pt(cx - s * 0.075f, cy + s * 0.14f), Pt(cx - s * 0.075f, cy - s * 0.38f)], s * 0.01f);
        var guard = Painter.RoundRect(cx, cy + s * 0.17f, s * 0.22f, s * 0.045f, s * 0.04f);
        var grip = Painter.RoundRect(cx, cy + s * 0.29f, s * 0.045f, s * 0.1f, s * 0.03f);
        var pommel = Painter.Circle(cx, cy + s * 0.42f, s * 0.07f);
        // The sword is built upright and turned only once joined, so the offsets above are
        // measured along its own axis. It reaches 0.5s up and 0.49s down, which keeps it centred
        // at any angle.
        return Painter.Rotate(Painter.Union(blade, guard, grip, pommel), cx, cy, degrees);
    }

    /// <summary>
    /// The points follow the outline in order, and changing the order would make edges cross. The
    /// last three are roughly the first three turned half round the centre, which gives the zigzag.
    /// </summary>
    public static Sdf Bolt(float cx, float cy, float s) => Painter.Polygon(
    [
        Pt(cx + s * 0.12f, cy - s * 0.5f), Pt(cx - s * 0.3f, cy + s * 0.06f), Pt(cx - s * 0.02f, cy + s * 0.06f),
        Pt(cx - s * 0.14f, cy + s * 0.5f), Pt(cx + s * 0.32f, cy - s * 0.1f), Pt(cx + s * 0.04f, cy - s * 0.1f),
    ], s * 0.03f);

    /// <summary>Two chevrons pointing right (speed).</summary>
    public static Sdf Chevrons(float cx, float cy, float s)
    {
        // One chevron is 0.28s deep with its tip on the right. The two stand 0.36s apart, so the
        // second starts at 0.06s, just past the first one's tip at -0.02s.
        Sdf One(float x) => Painter.Stroke([Pt(x - s * 0.14f, cy - s * 0.3f), Pt(x + s * 0.14f, cy), Pt(x - s * 0.14f, cy + s * 0.3f)], s * 0.085f);
        return Painter.Union(One(cx - s * 0.16f), One(cx + s * 0.2f));
    }

    /// <summary>
    /// Apart from the top and bottom points on the centre line, the points come in mirrored pairs;
    /// change both of a pair to keep the shield even.
    /// </summary>
    public static Sdf Shield(float cx, float cy, float s) => Painter.Polygon(
    [
        Pt(cx - s * 0.38f, cy - s * 0.4f), Pt(cx, cy - s * 0.48f), Pt(cx + s * 0.38f, cy - s * 0.4f),
        Pt(cx + s * 0.36f, cy + s * 0.02f), Pt(cx + s * 0.2f, cy + s * 0.3f), Pt(cx, cy + s * 0.48f),
        Pt(cx - s * 0.2f, cy + s * 0.3f), Pt(cx - s * 0.36f, cy + s * 0.02f),
    ], s * 0.05f);

    /// <summary>Three swept strokes (a quick dodge).</summary>
    public static Sdf Swirl(float cx, float cy, float s) => Painter.Union(
        Painter.Stroke(Painter.Arc(cx - s * 0.05f, cy + s * 0.05f, s * 0.36f, s * 0.3f, 200, 340), s * 0.07f),
        Painter.Stroke(Painter.Arc(cx + s * 0.05f, cy - s * 0.02f, s * 0.24f, s * 0.2f, 20, 200), s * 0.07f),
        Painter.Stroke([Pt(cx - s * 0.46f, cy + s * 0.34f), Pt(cx + s * 0.2f, cy + s * 0.34f)], s * 0.06f),
        Painter.Stroke([Pt(cx - s * 0.3f, cy - s * 0.4f), Pt(cx + s * 0.1f, cy - s * 0.4f)], s * 0.05f));

    /// <summary>
    /// The triangle's base is 0.29s to either side at 0.02s below the centre, where the circle is
    /// about 0.297s wide on each side. The corners therefore sit just within the circle and the
    /// sides run into it without a step.
    /// </summary>
    public static Sdf Drop(float cx, float cy, float s) => Painter.Union(
        Painter.Circle(cx, cy + s * 0.14f, s * 0.32f),
        Painter.Polygon([Pt(cx, cy - s * 0.5f), Pt(cx + s * 0.29f, cy + s * 0.02f), Pt(cx - s * 0.29f, cy + s * 0.02f)], s * 0.02f));

    /// <summary>
    /// The outer radius is half of s, so s is the size from tip to opposite side only roughly. The
    /// badge stars use s = 13, giving radii of 6.5 and about 3.
    /// </summary>
    public static Sdf Star(float cx, float cy, float s) => Painter.Star(cx, cy, s * 0.5f, s * 0.23f, 5, s * 0.05f);

    /// <summary>A paw print: a pad and four toes.</summary>
    public static Sdf Paw(float cx, float cy, float s) => Painter.Union(
        Painter.Ellipse(cx, cy + s * 0.16f, s * 0.24f, s * 0.2f),
        Painter.Ellipse(cx - s * 0.33f, cy - s * 0.08f, s * 0.1f, s * 0.13f),
        Painter.Ellipse(cx - s * 0.13f, cy - s * 0.3f, s * 0.1f, s * 0.13f),
        Painter.Ellipse(cx + s * 0.13f, cy - s * 0.3f, s * 0.1f, s * 0.13f),
        Painter.Ellipse(cx + s * 0.33f, cy - s * 0.08f, s * 0.1f, s * 0.13f));

    /// <summary>
    /// The thickness w is a fraction of s, not a length: s = 50 with the default passes 6 to the
    /// segments.
    /// </summary>
    public static Sdf Plus(float cx, float cy, float s, float w = 0.12f) => Painter.Union(
        Painter.Segment(cx - s * 0.5f, cy, cx + s * 0.5f, cy, s * w),
        Painter.Segment(cx, cy - s * 0.5f, cx, cy + s * 0.5f, s * w));

    /// <summary>
    /// Turning the plus keeps its arms 0.5s long, so along x and y they reach only about 0.35s. A
    /// cross therefore looks smaller than a plus of the same s.
    /// </summary>
    public static Sdf Cross(float cx, float cy, float s, float w = 0.12f) => Painter.Rotate(Plus(cx, cy, s, w), cx, cy, 45);

    public static Sdf Check(float cx, float cy, float s) =>
        Painter.Stroke([Pt(cx - s * 0.4f, cy), Pt(cx - s * 0.1f, cy + s * 0.3f), Pt(cx + s * 0.42f, cy - s * 0.32f)], s * 0.11f);

    /// <summary>
    /// The end plates meet the glass at 0.38s above and below the centre. The two inner shapes are
    /// cut out, not coloured, so whatever lies behind shows through as the hollow upper part and a
    /// small gap in the lower.
    /// </summary>
    public static Sdf Hourglass(float cx, float cy, float s) => Painter.Union(
        Painter.RoundRect(cx, cy - s * 0.44f, s * 0.32f, s * 0.06f, s * 0.04f),
        Painter.RoundRect(cx, cy + s * 0.44f, s * 0.32f, s * 0.06f, s * 0.04f),
        Painter.Subtract(
            Painter.Polygon([Pt(cx - s * 0.25f, cy - s * 0.38f), Pt(cx + s * 0.25f, cy - s * 0.38f), Pt(cx + s * 0.04f, cy), Pt(cx + s * 0.25f, cy + s * 0.38f), Pt(cx - s * 0.25f, cy + s * 0.38f), Pt(cx - s * 0.04f, cy)], s * 0.04f),
            Painter.Union(
                Painter.Polygon([Pt(cx - s * 0.16f, cy - s * 0.3f), Pt(cx + s * 0.16f, cy - s * 0.3f), Pt(cx, cy - s * 0.08f)]),
                Painter.Polygon([Pt(cx - s * 0.03f, cy + s * 0.1f), Pt(cx + s * 0.03f, cy + s * 0.1f), Pt(cx + s * 0.05f, cy + s * 0.18f), Pt(cx - s * 0.05f, cy + s * 0.18f)]))));

    /// <summary>A 3 × 3 board of tiles.</summary>
    public static Sdf Board(float cx, float cy, float s)
    {
        // The tiles are 0.26s wide and 0.32s apart, which leaves gaps of 0.06s. The board spans 2
        // * (0.32s + 0.13s) = 0.9s.
        var tiles = new List<Sdf>();
        for (var i = -1; i <= 1; i++)
            for (var j = -1; j <= 1; j++)
                tiles.Add(Painter.RoundRect(cx + i * s * 0.32f, cy + j * s * 0.32f, s * 0.13f, s * 0.13f, s * 0.05f));
        return Painter.Union(tiles.ToArray());
    }

    public static Sdf Skull(float cx, float cy, float s)
    {
        var head = Painter.Union(
            Painter.Ellipse(cx, cy - s * 0.08f, s * 0.4f, s * 0.36f),
            Painter.RoundRect(cx, cy + s * 0.28f, s * 0.22f, s * 0.14f, s * 0.06f));
        // Eyes, nose and two tooth slits are joined so that one subtraction opens them all. The
        // slits run down to 0.44s, past the jaw's edge at 0.42s, so they are open at the bottom.
        var holes = Painter.Union(
            Painter.Ellipse(cx - s * 0.16f, cy - s * 0.04f, s * 0.11f, s * 0.12f),
            Painter.Ellipse(cx + s * 0.16f, cy - s * 0.04f, s * 0.11f, s * 0.12f),
            Painter.Polygon([Pt(cx, cy + s * 0.1f), Pt(cx + s * 0.05f, cy + s * 0.18f), Pt(cx - s * 0.05f, cy + s * 0.18f)]),
            Painter.Segment(cx - s * 0.08f, cy + s * 0.32f, cx - s * 0.08f, cy + s * 0.44f, s * 0.025f),
            Painter.Segment(cx + s * 0.08f, cy + s * 0.32f, cx + s * 0.08f, cy + s * 0.44f, s * 0.025f));
        return Painter.Subtract(head, holes);
    }

    public static Sdf Backpack(float cx, float cy, float s)
    {
        var body = Painter.RoundRect(cx, cy + s * 0.06f, s * 0.36f, s * 0.4f, s * 0.16f);
        // The handle loop reaches down to -0.28s and the body starts at -0.34s, so the two overlap
        // and join as one shape.
        var handle = Painter.Ring(Painter.RoundRect(cx, cy - s * 0.38f, s * 0.14f, s * 0.1f, s * 0.08f), s * 0.045f);
        // The flap line spans the body's full half width of 0.36s and so parts it from edge to
        // edge; the ring below it outlines a pocket.
        var cut = Painter.Union(
            Painter.Segment(cx - s * 0.36f, cy - s * 0.1f, cx + s * 0.36f, cy - s * 0.1f, s * 0.03f),
            Painter.Ring(Painter.RoundRect(cx, cy + s * 0.22f, s * 0.18f, s * 0.12f, s * 0.06f), s * 0.025f));
        return Painter.Union(Painter.Subtract(body, cut), Painter.Subtract(handle, Painter.RoundRect(cx, cy - s * 0.2f, s * 0.3f, s * 0.06f, 0)));
    }

    /// <summary>An arrow pointing right, turned by <paramref name="degrees"/> (90 points down).</summary>
    public static Sdf Arrow(float cx, float cy, float s, float degrees = 0f) => Painter.Rotate(Painter.Polygon(
    [
        Pt(cx - s * 0.42f, cy - s * 0.14f), Pt(cx + s * 0.02f, cy - s * 0.14f), Pt(cx + s * 0.02f, cy - s * 0.38f),
        Pt(cx + s * 0.46f, cy), Pt(cx + s * 0.02f, cy + s * 0.38f), Pt(cx + s * 0.02f, cy + s * 0.14f), Pt(cx - s * 0.42f, cy + s * 0.14f),
    ], s * 0.05f), cx, cy, degrees);

    /// <summary>
    /// Give this and LockShackle the same centre and size, since they are laid out to fit together.
    /// The keyhole is a real hole, a circle joined to a slot that widens downwards.
    /// </summary>
    public static Sdf LockBody(float cx, float cy, float s) => Painter.Subtract(
        Painter.RoundRect(cx, cy + s * 0.16f, s * 0.38f, s * 0.3f, s * 0.1f),
        Painter.Union(Painter.Circle(cx, cy + s * 0.1f, s * 0.08f), Painter.Polygon([Pt(cx - s * 0.05f, cy + s * 0.12f), Pt(cx + s * 0.05f, cy + s * 0.12f), Pt(cx + s * 0.08f, cy + s * 0.3f), Pt(cx - s * 0.08f, cy + s * 0.3f)])));

    /// <summary>
    /// The arc runs over the top from left to right, and the added end points extend it into
    /// straight legs. These end at -0.02s, while the body's top is at -0.14s, so the legs reach
    /// 0.12s into the body.
    /// </summary>
    public static Sdf LockShackle(float cx, float cy, float s) => Painter.Stroke(
        Painter.Arc(cx, cy - s * 0.16f, s * 0.24f, s * 0.26f, 180, 360).Prepend((cx - s * 0.24f, cy - s * 0.02f)).Append((cx + s * 0.24f, cy - s * 0.02f)).ToList(), s * 0.085f);

    public static Sdf Gear(float cx, float cy, float s)
    {
        // The hub's radius of 0.34s goes past the teeth's inner edge at 0.3s, so they join without
        // a gap. Eight teeth at 45 degrees fill the circle; another count needs a step of 360
        // divided by it. The hole is cut last.
        var teeth = new List<Sdf> { Painter.Circle(cx, cy, s * 0.34f) };
        for (var i = 0; i < 8; i++)
            teeth.Add(Painter.Rotate(Painter.RoundRect(cx, cy - s * 0.4f, s * 0.1f, s * 0.1f, s * 0.03f), cx, cy, i * 45f));
        return Painter.Subtract(Painter.Union(teeth.ToArray()), Painter.Circle(cx, cy, s * 0.15f));
    }

    /// <summary>
    /// The bowl is an ellipse whose top is cut off flat: the added function is negative, and so
    /// inside, only below cy - 0.38s. The handles are rings centred on the bowl's sides, so their
    /// inner halves disappear into it. Stem and foot overlap or touch in turn down to 0.46s.
    /// </summary>
    public static Sdf Trophy(float cx, float cy, float s) => Painter.Union(
        Painter.Intersect(Painter.Ellipse(cx, cy - s * 0.22f, s * 0.3f, s * 0.36f), (x, y) => (cy - s * 0.38f) - y),
        Painter.Ring(Painter.Circle(cx - s * 0.3f, cy - s * 0.2f, s * 0.13f), s * 0.04f),
        Painter.Ring(Painter.Circle(cx + s * 0.3f, cy - s * 0.2f, s * 0.13f), s * 0.04f),
        Painter.RoundRect(cx, cy + s * 0.2f, s * 0.06f, s * 0.1f, s * 0.02f),
        Painter.RoundRect(cx, cy + s * 0.38f, s * 0.24f, s * 0.08f, s * 0.04f));
}
