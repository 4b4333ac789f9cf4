/*
 * Builds the game's battlefields in code, one object tree per map type. RegisterAll files a
 * builder for each enum value under the name from TemplateName, and that builder calls Build.
 * Build makes the root, its look component and a dresser, hands both to the one map method the
 * switch selects, and finishes with the dresser's KeepPropsOutside. A map method first fills the
 * look through Sky, then lays ground detail, then places props. Random choices are drawn from the
 * dresser, so adding, removing or reordering a draw can change what is drawn after it in that map.
 */
using Menagerie.Engine;
using static Menagerie.Game.PropKit;
using Side = Menagerie.Game.BattlefieldDresser.Side;

namespace Menagerie.Game;

/// <summary>
/// The eight battlefields, registered as "Battlefield/&lt;MapType&gt;": each a tree of ground detail, props around the
/// field and a <see cref="BattlefieldLook"/> with the place's sky, fog and sun.
/// </summary>
public static class BattlefieldContent
{
    /// <summary>
    /// The key uses the enum member's own spelling, so City gives "Battlefield/City" and Viliage
    /// gives "Battlefield/Viliage". Renaming a member renames its template, and code that asks for
    /// the old string has to change too.
    /// </summary>
    public static string TemplateName(GameManager.MapType map) => $"Battlefield/{map}";

    /// <summary>
    /// Registers a delegate for each map rather than a finished tree; the parent arrives as p when
    /// the delegate is called.
    /// </summary>
    public static void RegisterAll()
    {
        // Walking the enum means a new map type is registered without an edit here, though Build
        // gives it the Forest until it has a case of its own.
        foreach (var map in Enum.GetValues<GameManager.MapType>())
        {
            // The lambda captures m, a variable local to this pass of the loop, so each template
            // keeps its own map.
            var m = map;
            Templates.Register(TemplateName(m), p => Build(m, p));
        }
    }

    /// <summary>
    /// Creates a new tree on each call and returns its root. With no parent given, null is passed
    /// on to the GameObject constructor.
    /// </summary>
    public static GameObject Build(GameManager.MapType map, Transform? parent = null)
    {
        var root = new GameObject("Battlefield_" + map, parent);
        // The look sits on the root itself, so code holding the returned object can find the sky,
        // fog and sun settings there.
        var look = root.AddComponent<BattlefieldLook>();
        // The second argument differs per map: enum value 0 gives 1000, value 3 gives 1000 + 3 *
        // 77 = 1231. Reordering the enum members therefore changes the number a map gets.
        var d = new BattlefieldDresser(root.Transform, 1000 + (int)map * 77);
        // Each case fills the same two objects, d for the scenery and look for the light, so the
        // map methods return nothing.
        switch (map)
        {
            case GameManager.MapType.Viliage: Village(d, look); break;
            case GameManager.MapType.City: City(d, look); break;
            case GameManager.MapType.MilitaryBase: Military(d, look); break;
            case GameManager.MapType.Canyon: Canyon(d, look); break;
            case GameManager.MapType.Jungle: Jungle(d, look); break;
            case GameManager.MapType.Safari: Safari(d, look); break;
            case GameManager.MapType.EpicMap: Epic(d, look); break;
            // Forest has no case of its own; it is also the fallback for a value not listed above.
            default: Forest(d, look); break;
        }
        // Has to come after the switch, because the props it works on are placed by the map
        // methods.
        d.KeepPropsOutside();
        return root;
    }

    /// <summary>
    /// Copies one map's colours and light settings into the look. The string arguments are hex
    /// colours, and with so many strings in a row a swapped pair still compiles, so check the
    /// order: sky, ground, ambient, fog, then sun after the density.
    /// </summary>
    static void Sky(BattlefieldLook l, string sky, string ground, string ambient, string fog, float density, string sun, float intensity, Vector3 sunEuler)
    {
        l.Sky = Hex(sky);
        // The stored ground colour is the given one scaled by 0.78, so the hex passed in is not
        // what ends up in the look. The terrain colour is a separate value that each map passes to
        // d.Terrain, and changing one leaves the other as it was.
        l.Ground = Hex(ground) * 0.78f;
        l.Ambient = Hex(ambient);
        l.FogColor = Hex(fog);
        // The maps range from 0.006 in the Village to 0.012 in the Jungle, so small steps in the
        // third decimal already matter.
        l.FogDensity = density;
        l.SunColor = Hex(sun);
        // Runs from 0.74 in the Epic arena to 0.94 in the Canyon and the Safari.
        l.SunIntensity = intensity;
        l.SunEuler = sunEuler;
    }

    // ---- Forest: pines and oaks in a deep ring, a leafy trail, flowers in the grass ----

    static void Forest(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#8FCFF2", "#5E9E45", "#687177", "#BFE2F2", 0.0065f, "#FFF3DA", 0.86f, new(52, -30, 0));
        d.Terrain(Hex("#4F8A3B"));
        d.Sprinkle(70, (x, z) => d.Patch(x, z, d.Range(1.5f, 4f), d.Range(1.5f, 4f), d.Chance(0.5f) ? Hex("#56953F") : Hex("#69AC4C")));
        // The trail is two bands on one path: a darker one 2.2 wide, then a lighter one 1.3 wide
        // that leaves a rim of 0.45 on each side. Both Meander calls need the same arguments, or
        // the light band leaves the dark one.
        d.Band(d.Meander(30f, 5f), 2.2f, Hex("#A58A5C"));
        d.Band(d.Meander(30f, 5f), 1.3f, Hex("#B79A68"));
        d.Sprinkle(180, (x, z) =>
        {
            Color[] petals = [Hex("#FFFFFF"), Hex("#FFE066"), Hex("#F7A8C8"), Hex("#C6A8F7")];
            // The index is drawn from the array's length, so a petal colour can be added above
            // without touching this line.
            d.Dot(x, z, d.Range(0.08f, 0.16f), petals[d.Rng.Next(petals.Length)]);
        });
        d.Sprinkle(40, (x, z) => d.Dot(x, z, d.Range(0.15f, 0.3f), Hex("#C9742F")));  // fallen leaves
        // around the board: clover and tufts, flower clumps, mushrooms, leaves, and the shade of the trees beyond
        d.NearBoard(160, (x, z) => d.Patch(x, z, d.Range(0.3f, 0.9f), d.Range(0.3f, 0.9f), d.Chance(0.5f) ? Hex("#4C8A37") : Hex("#78B856")));
        Color[] clumps = [Hex("#FFFFFF"), Hex("#FFE066"), Hex("#F7A8C8"), Hex("#B9A0F5")];
        d.NearBoard(40, (x, z) => d.Cluster(x, z, 6, 0.45f, 0.11f, clumps[d.Rng.Next(clumps.Length)]));
        // The white dot is shifted by 0.05 and is only 0.06 in size, so it stays within the red
        // cap of 0.2.
        d.NearBoard(14, (x, z) => { d.Dot(x, z, 0.2f, Hex("#D8463C")); d.Dot(x + 0.05f, z, 0.06f, Hex("#FFFFFF")); });
        d.NearBoard(50, (x, z) => d.Dot(x, z, d.Range(0.14f, 0.24f), d.Chance(0.5f) ? Hex("#D98A32") : Hex("#B3582A")));
        // These six centres are fixed rather than drawn, three at low x (-8 to -7) and three at
        // high x (21 to 23); only the patch sizes vary.
        foreach (var (x, z) in new[] { (-8f, -4f), (22f, 4f), (-7f, 14f), (23f, 24f), (-8f, 34f), (21f, 44f) })
            d.Patch(x, z, d.Range(3f, 4.5f), d.Range(2.5f, 4f), Hex("#3E7A30"));

        // The draws below use Next(3), which yields 0 to 2, so the literal 3 must follow the
        // length of this array if colours are added or removed.
        Color[] greens = [Hex("#2F6B3A"), Hex("#3C7D3F"), Hex("#2A5E35")];
        foreach (var side in new[] { Side.Far, Side.Left, Side.Right, Side.Back })
        {
            // Far and Back share one span, -45 to 60, and Left and Right another, -30 to 100; the
            // same two spans serve the City and Jungle rows.
            var (from, to) = side is Side.Far or Side.Back ? (-45f, 60f) : (-30f, 100f);
            d.Row(side, 0f, from, to, 3.6f, 1.8f, (p, yaw) =>
            {
                // About 60% of the row is pines and the rest round trees. The shade of green is
                // drawn only when a pine is chosen.
                if (d.Chance(0.6f)) Pine(d.Props, p, yaw + d.Range(0, 60), d.Range(1f, 1.5f), greens[d.Rng.Next(3)]);
                else RoundTree(d.Props, p, yaw, d.Range(0.9f, 1.3f), Hex("#4E9A3A"));
            });
        }
        d.Scatter(110, 2f, (p, yaw) =>
        {
            // Pines take 55%. Of the remaining 45%, three in ten are orange, so about 13.5% of
            // these trees (0.45 * 0.3) stand out in autumn colour.
            if (d.Chance(0.55f)) Pine(d.Props, p, yaw, d.Range(1.1f, 1.9f), greens[d.Rng.Next(3)]);
            else RoundTree(d.Props, p, yaw, d.Range(1f, 1.6f), d.Chance(0.3f) ? Hex("#D9953A") : Hex("#4E9A3A"));
        }, 3f, 40f);
        d.Scatter(30, 1.2f, (p, yaw) => Bush(d.Props, p, yaw, d.Range(0.8f, 1.3f), Hex("#4B8C3A")), 0f, 6f);
        d.Scatter(14, 1.2f, (p, yaw) => Rock(d.Props, p, yaw, d.Range(0.8f, 1.6f), Hex("#8E9290"), d.Rng.Next(5)), 0f, 10f);
        // distant hills close the view
        for (var i = 0; i < 7; i++)
            Part(d.Props, "Hill", WorldMeshes.Blob, Hex("#3F7A45"), new Vector3(-50 + i * 20f, -6f, Body.MaxZ + 60f + d.Range(0, 15)), new Vector3(d.Range(30, 45), d.Range(20, 30), 25));
    }

    // ---- Village: cottages along the edges, fences, crop fields and a cart road ----

    static void Village(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#A3D6F4", "#7DAA4E", "#696D73", "#CDE6F2", 0.006f, "#FFEFD2", 0.89f, new(50, -40, 0));
        d.Terrain(Hex("#749E48"));
        // crop rows at both flanks of the field
        foreach (var x0 in new[] { -22f, 27f })
            for (var k = 0; k < 10; k++)
                d.Stripe(new Vector3(x0 + k * 0.8f, 0, 12f), new Vector3(x0 + k * 0.8f, 0, 60f), 0.42f, k % 2 == 0 ? Hex("#8F7048") : Hex("#9CC25A"));
        d.Band(d.Meander(36f, 3f, phase: 1f), 3.2f, Hex("#B89A6A"));
        // A side road: it starts at z 36, the value given to Meander for the main road above, and
        // runs on to z 64. Moving the main road means moving this first point too.
        d.Band(new List<Vector3> { new(5f, 0, 36f), new(6f, 0, 50f), new(4f, 0, 64f) }, 2.4f, Hex("#B89A6A"));
        d.Sprinkle(50, (x, z) => d.Patch(x, z, d.Range(1.2f, 3f), d.Range(1.2f, 3f), d.Chance(0.5f) ? Hex("#86B457") : Hex("#D3C07A")));
        d.Sprinkle(90, (x, z) => d.Dot(x, z, d.Range(0.08f, 0.14f), d.Chance(0.5f) ? Hex("#FFFFFF") : Hex("#FFD54A")));
        // the cart road past the top of the board, wheel ruts, a strip of crops below it and daisies
        d.Band(new List<Vector3> { new(17f, 0, -16f), new(17.3f, 0, 10f), new(16.8f, 0, 30f), new(17.2f, 0, 65f) }, 2.6f, Hex("#B89A6A"));
        // The two ruts run straight at x 16.5 and 17.7 while the road's centre points shift
        // between 16.8 and 17.3. At 2.6 wide the road still covers x 16.0 to 18.1 at each of those
        // points, so both ruts stay on it; a stronger bend or a narrower road would leave them in
        // the grass.
        d.Stripe(new Vector3(16.5f, 0, -16f), new Vector3(16.5f, 0, 65f), 0.18f, Hex("#9C7F55"));
        d.Stripe(new Vector3(17.7f, 0, -16f), new Vector3(17.7f, 0, 65f), 0.18f, Hex("#9C7F55"));
        // Six rows from x -4.4 down to -7.9. The step is 0.7 and the width 0.35, so bare ground as
        // wide as a row shows between them; even k is soil and odd k is green.
        for (var k = 0; k < 6; k++)
            d.Stripe(new Vector3(-4.4f - k * 0.7f, 0, -16f), new Vector3(-4.4f - k * 0.7f, 0, 65f), 0.35f, k % 2 == 0 ? Hex("#8F7048") : Hex("#A6CC5E"));
        d.NearBoard(140, (x, z) => d.Patch(x, z, d.Range(0.3f, 0.8f), d.Range(0.3f, 0.8f), d.Chance(0.5f) ? Hex("#6F9E44") : Hex("#98C462")));
        d.NearBoard(30, (x, z) => d.Cluster(x, z, 5, 0.4f, 0.1f, d.Chance(0.6f) ? Hex("#FFFFFF") : Hex("#FFD54A")));

        // Walls and roofs are drawn independently, giving 16 possible pairs. The literal 4 in the
        // draws below must match the length of both arrays.
        Color[] walls = [Hex("#F1E3C6"), Hex("#E8D2B0"), Hex("#F4EEE2"), Hex("#D9C3A0")];
        Color[] roofs = [Hex("#B5523B"), Hex("#8C4A35"), Hex("#5E6E8C"), Hex("#A8653D")];
        // The turn of up to 8 either way keeps the cottages from standing in a strict line.
        d.Row(Side.Far, 1.5f, -36f, 50f, 7.5f, 2.6f, (p, yaw) =>
            Cottage(d.Props, p, yaw + d.Range(-8, 8), d.Range(1f, 1.25f), walls[d.Rng.Next(4)], roofs[d.Rng.Next(4)]));
        d.Row(Side.Left, 1.5f, -10f, 90f, 8f, 2.6f, (p, yaw) =>
            Cottage(d.Props, p, yaw + d.Range(-8, 8), d.Range(1f, 1.2f), walls[d.Rng.Next(4)], roofs[d.Rng.Next(4)]));
        // The fence pieces keep the row's yaw without the cottages' random turn, so that
        // neighbouring pieces line up.
        d.Row(Side.Right, 0f, -20f, 90f, 6f, 3.6f, (p, yaw) => Fence(d.Props, p, yaw, 5, Hex("#8A6A45")));
        d.Row(Side.Back, 0f, -30f, 45f, 6f, 3.6f, (p, yaw) => Fence(d.Props, p, yaw, 5, Hex("#8A6A45")));
        Windmill(d.Props, d.Spot(Side.Right, 3f, 8f, 10f), 200f, 1.3f);
        Windmill(d.Props, d.Spot(Side.Far, 3f, 18f, 22f), 170f, 1.1f);
        d.Scatter(24, 1.2f, (p, yaw) => HayBale(d.Props, p, yaw, d.Range(0.9f, 1.2f)), 1f, 12f);
        d.Scatter(40, 2f, (p, yaw) => RoundTree(d.Props, p, yaw, d.Range(1f, 1.5f), d.Chance(0.5f) ? Hex("#5DA04A") : Hex("#6FB052")), 8f, 35f);
        d.Scatter(24, 1.2f, (p, yaw) => Bush(d.Props, p, yaw, d.Range(0.8f, 1.2f), Hex("#5C9A44")), 0f, 10f);
        // The hills stand 22 apart, from x -45 to 65, while their x scale is 35 to 50, so they run
        // into one another as a single ridge. The negative y sinks them so that only the upper
        // part shows, and Body.MaxZ keeps them beyond the field if its limit moves.
        for (var i = 0; i < 6; i++)
            Part(d.Props, "Hill", WorldMeshes.Blob, Hex("#6FA04E"), new Vector3(-45 + i * 22f, -7f, Body.MaxZ + 62f + d.Range(0, 10)), new Vector3(d.Range(35, 50), d.Range(18, 26), 25));
    }

    // ---- City: asphalt streets with markings, towers on every side, lamps and parked cars ----

    static void City(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#B4CADB", "#6F767D", "#696C71", "#C6D1DA", 0.008f, "#F6F4FF", 0.82f, new(58, -25, 0));
        d.Terrain(Hex("#5F656B"));
        var sidewalk = Hex("#A3A7AA");
        var line = Hex("#F2F2EE");
        var yellow = Hex("#F2C94C");
        // sidewalks along both flanks and a cross street through the middle
        d.Stripe(new Vector3(-20.5f, 0, -16f), new Vector3(-20.5f, 0, 65f), 4.5f, sidewalk);
        d.Stripe(new Vector3(33f, 0, -16f), new Vector3(33f, 0, 65f), 4.5f, sidewalk);
        // The cross street is centred on z 34 and 9 wide, so it covers z 29.5 to 38.5. The centre
        // dashes, the yellow edge lines, the crosswalks and the gap in the lanes below are all
        // written for that span and have to move with it.
        d.Stripe(new Vector3(-23f, 0, 34f), new Vector3(35.5f, 0, 34f), 9f, Hex("#5B6167"));
        // Dashes 2 long with gaps of 2, starting at x -21; the last one starts at 31 and ends at
        // 33.
        for (var x = -21f; x < 35f; x += 4f) d.Stripe(new Vector3(x, 0, 34f), new Vector3(x + 2f, 0, 34f), 0.25f, line);
        // At 0.22 wide, the yellow lines at z 29.6 and 38.4 sit right on the two edges of the
        // street.
        d.Stripe(new Vector3(-23f, 0, 29.6f), new Vector3(35.5f, 0, 29.6f), 0.22f, yellow);
        d.Stripe(new Vector3(-23f, 0, 38.4f), new Vector3(35.5f, 0, 38.4f), 0.22f, yellow);
        // crosswalks at both ends of the cross street
        foreach (var cx in new[] { -14f, 26f })
            for (var k = 0; k < 7; k++)
                d.Stripe(new Vector3(cx - 1.5f, 0, 30.5f + k * 1.2f), new Vector3(cx + 1.5f, 0, 30.5f + k * 1.2f), 0.6f, line);
        // lanes along the length of the field
        for (var z = -14f; z < 64f; z += 5f)
        {
            // Leaves the crossing clear. With steps of 5 from -14, the dashes at z 31 and 36 are
            // dropped; the one at 26 ends at 28.5, before the street begins, and the next starts
            // at 41, past its far edge.
            if (z is > 28f and < 40f) continue;
            d.Stripe(new Vector3(-8f, 0, z), new Vector3(-8f, 0, z + 2.5f), 0.25f, line);
            d.Stripe(new Vector3(22f, 0, z), new Vector3(22f, 0, z + 2.5f), 0.25f, line);
        }
        d.Sprinkle(14, (x, z) => d.Dot(x, z, 0.45f, Hex("#3C4146")));  // manholes
        d.Sprinkle(30, (x, z) => d.Patch(x, z, d.Range(1f, 2.5f), d.Range(1f, 2.5f), d.Chance(0.5f) ? Hex("#676E75") : Hex("#777E85")));
        // a little park corner with grass
        d.Patch(-17f, 55f, 4f, 5f, Hex("#6BA34E"));
        d.Patch(30f, -8f, 4f, 4f, Hex("#6BA34E"));
        // the board sits on a parking lot: painted bays, a kerb line and oil stains
        for (var z = -6f; z <= 46f; z += 2.4f)
        {
            // Each pass paints one line on either side of the board, so the parking bays are 2.4
            // deep; the lines lie at the same z on both sides.
            d.Stripe(new Vector3(-6.5f, 0, z), new Vector3(-4.5f, 0, z), 0.12f, line);
            d.Stripe(new Vector3(16f, 0, z), new Vector3(18f, 0, z), 0.12f, line);
        }
        d.Stripe(new Vector3(-5.6f, 0, -10f), new Vector3(-5.6f, 0, 48f), 0.9f, sidewalk);
        // Together with the next stripe this is a double yellow line: each is 0.2 wide with 0.3
        // between them, just past x 18, where the right-hand bay lines end.
        d.Stripe(new Vector3(18.3f, 0, -10f), new Vector3(18.3f, 0, 48f), 0.2f, yellow);
        d.Stripe(new Vector3(18.8f, 0, -10f), new Vector3(18.8f, 0, 48f), 0.2f, yellow);
        d.NearBoard(40, (x, z) => d.Patch(x, z, d.Range(0.3f, 0.8f), d.Range(0.3f, 0.7f), Hex("#54595E")));
        d.NearBoard(16, (x, z) => d.Dot(x, z, 0.35f, Hex("#3A3E42")));
        // The end point is always at least 0.5 further along z, so a crack cannot shrink to a
        // point even when the x shift is near zero.
        d.NearBoard(24, (x, z) => d.Stripe(new Vector3(x, 0, z), new Vector3(x + d.Range(-0.8f, 0.8f), 0, z + d.Range(0.5f, 1.2f)), 0.06f, Hex("#4B5055")));

        foreach (var side in new[] { Side.Far, Side.Left, Side.Right, Side.Back })
        {
            var (from, to) = side is Side.Far or Side.Back ? (-45f, 60f) : (-30f, 100f);
            // Declared outside the lambda so that it counts up along the row, and inside the loop
            // so that each side starts again at 0. With the random 0 to 4 added, the first tower
            // gets a number from 0 to 4 and the second one from 1 to 5.
            var v = 0;
            d.Row(side, 0.5f, from, to, 8f, 4.2f, (p, yaw) =>
            {
                // The Back row stays between 5 and 9 high, where the other three sides reach up to
                // 24.
                var h = side == Side.Back ? d.Range(5f, 9f) : d.Range(8f, 24f);
                Tower(d.Props, p, yaw, d.Range(5.5f, 7f), d.Range(5.5f, 7f), h, v++ + d.Rng.Next(5));
            });
        }
        // These towers are 14 to 40 high, so many rise above the rows, which stop at 24.
        d.Scatter(40, 4.2f, (p, yaw) => Tower(d.Props, p, yaw, d.Range(5f, 8f), d.Range(5f, 8f), d.Range(14f, 40f), d.Rng.Next(10)), 9f, 45f);
        d.Row(Side.Left, -0.6f, -15f, 85f, 9f, 0.5f, (p, yaw) => StreetLamp(d.Props, p, yaw));
        d.Row(Side.Right, -0.6f, -15f, 85f, 9f, 0.5f, (p, yaw) => StreetLamp(d.Props, p, yaw));
        Color[] paints = [Hex("#D6453D"), Hex("#3D7BD6"), Hex("#F2C94C"), Hex("#EDEDED"), Hex("#2F3A45")];
        // The offered yaw is ignored: cars are turned to 0 or 90 so that they stand square to the
        // streets, which run along the two axes.
        d.Scatter(14, 2f, (p, yaw) => Car(d.Props, p, d.Chance(0.5f) ? 0f : 90f, paints[d.Rng.Next(paints.Length)]), 0f, 3f);
    }

    // ---- Military base: sandbag lines, tents, watchtowers, crates, tank tracks and a helipad ----

    static void Military(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#BFC6AE", "#8A8459", "#696960", "#CFCDB6", 0.009f, "#FFF0D4", 0.86f, new(48, -20, 0));
        d.Terrain(Hex("#7D7850"));
        d.Sprinkle(60, (x, z) => d.Patch(x, z, d.Range(1.5f, 4f), d.Range(1.5f, 4f), d.Chance(0.5f) ? Hex("#7F7A50") : Hex("#98926A")));
        // tank tracks
        foreach (var (z, amp, ph) in new[] { (24f, 6f, 0f), (48f, 4f, 2f) })
        {
            // One track is two bands 1.8 apart with the same amplitude and phase, so they stay
            // parallel; for z 24 they are centred on 23.1 and 24.9.
            d.Band(d.Meander(z - 0.9f, amp, phase: ph), 0.6f, Hex("#6A6445"));
            d.Band(d.Meander(z + 0.9f, amp, phase: ph), 0.6f, Hex("#6A6445"));
        }
        // a concrete helipad with its H
        d.Patch(28f, 58f, 4.5f, 4.5f, Hex("#A7A69A"), 0);
        // The H consists of two legs at x 26.8 and 29.2 and a bar at z 58 joining them. It is
        // centred on (28, 58), the same point as the helipad patch, so the four calls have to move
        // together.
        d.Stripe(new Vector3(26.8f, 0, 56.8f), new Vector3(26.8f, 0, 59.2f), 0.4f, Hex("#F2E9C8"));
        d.Stripe(new Vector3(29.2f, 0, 56.8f), new Vector3(29.2f, 0, 59.2f), 0.4f, Hex("#F2E9C8"));
        d.Stripe(new Vector3(26.8f, 0, 58f), new Vector3(29.2f, 0, 58f), 0.4f, Hex("#F2E9C8"));
        // craters
        d.Sprinkle(10, (x, z) => { d.Patch(x, z, 1.6f, 1.6f, Hex("#5E5A3E")); d.Patch(x, z, 0.9f, 0.9f, Hex("#4D4A33")); });
        // painted lane at the near edge
        d.Stripe(new Vector3(-23f, 0, -14f), new Vector3(35.5f, 0, -14f), 0.35f, Hex("#E6C23A"));
        // the board stands on a concrete apron with painted corners; shell casings and tyre marks around it
        d.Stripe(new Vector3(5.5f, 0, -5.5f), new Vector3(5.5f, 0, 9.3f), 21f, Hex("#9E9C84"));
        // The apron above is a single stripe 21 wide around x 5.5, so it covers x -5 to 16 and z
        // -5.5 to 9.3. These four points lie just inside its corners, and each gets a cross whose
        // arms reach 0.9 both ways, partly past the edge.
        foreach (var (x, z) in new[] { (-4.8f, -5f), (15.8f, -5f), (-4.8f, 8.8f), (15.8f, 8.8f) })
        {
            d.Stripe(new Vector3(x, 0, z - 0.9f), new Vector3(x, 0, z + 0.9f), 0.3f, Hex("#E6C23A"));
            d.Stripe(new Vector3(x - 0.9f, 0, z), new Vector3(x + 0.9f, 0, z), 0.3f, Hex("#E6C23A"));
        }
        // Seven thin joints, from x -4 to 14 in steps of 3. They stop 0.1 short of the apron at
        // both ends so that they don't run onto the soil.
        for (var x = -4f; x <= 15f; x += 3f) d.Stripe(new Vector3(x, 0, -5.4f), new Vector3(x, 0, 9.2f), 0.05f, Hex("#86846E"));
        d.NearBoard(80, (x, z) => d.Patch(x, z, d.Range(0.4f, 1.1f), d.Range(0.4f, 1f), d.Chance(0.5f) ? Hex("#726C48") : Hex("#A29C72")));
        d.NearBoard(40, (x, z) => d.Cluster(x, z, 3, 0.3f, 0.06f, Hex("#C9A94A")));

        // Far, Left and Right get sandbags; the Back side gets the row of fence posts further down
        // instead.
        d.Row(Side.Far, 0f, -40f, 55f, 6.5f, 3.5f, (p, yaw) => SandbagWall(d.Props, p, yaw, 7));
        d.Row(Side.Left, 0f, -15f, 90f, 6.5f, 3.5f, (p, yaw) => SandbagWall(d.Props, p, yaw, 7));
        d.Row(Side.Right, 0f, -15f, 90f, 6.5f, 3.5f, (p, yaw) => SandbagWall(d.Props, p, yaw, 7));
        d.Scatter(16, 3.2f, (p, yaw) => Tent(d.Props, p, yaw, d.Range(0.9f, 1.2f)), 3f, 18f);
        // Far is listed twice, so it gets two watchtowers, one with the range 5 to 8 and one with
        // 12 to 15, while Left and Right get one each.
        foreach (var (side, near) in new[] { (Side.Far, 5f), (Side.Left, 4f), (Side.Right, 4f), (Side.Far, 12f) })
            Watchtower(d.Props, d.Spot(side, 2f, near, near + 3f), d.Range(0, 90), 1.2f);
        d.Scatter(22, 2f, (p, yaw) => Crates(d.Props, p, yaw), 1f, 14f);
        Hangar(d.Props, d.Spot(Side.Far, 8f, 16f, 18f), 180f, 1.3f);
        Hangar(d.Props, d.Spot(Side.Right, 8f, 10f, 12f), 100f, 1.1f);
        d.Scatter(20, 2f, (p, yaw) => Pine(d.Props, p, yaw, d.Range(1.1f, 1.5f), Hex("#4A5E38")), 20f, 45f);
        // perimeter fence posts
        d.Row(Side.Back, 0f, -35f, 50f, 2.5f, 0.3f, (p, yaw) => Part(d.Props, "FencePost", WorldMeshes.Block, Hex("#5A5E5A"), p, new Vector3(0.15f, 2.2f, 0.15f)));
        for (var i = 0; i < 6; i++)
            Part(d.Props, "Hill", WorldMeshes.Blob, Hex("#7A7A55"), new Vector3(-45 + i * 22f, -8f, Body.MaxZ + 65f + d.Range(0, 10)), new Vector3(d.Range(35, 50), d.Range(20, 28), 25));
    }

    // ---- Canyon: red sand, cracked ground, layered buttes and cacti ----

    static void Canyon(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#F4C08C", "#C88656", "#766354", "#F1C7A0", 0.0075f, "#FFD8A6", 0.94f, new(40, -50, 0));
        d.Terrain(Hex("#B9774A"));
        d.Sprinkle(70, (x, z) => d.Patch(x, z, d.Range(1.5f, 4.5f), d.Range(1f, 3f), d.Chance(0.5f) ? Hex("#D39766") : Hex("#B8764A")));
        // wind ripples in the sand
        d.Sprinkle(60, (x, z) => d.Stripe(new Vector3(x, 0, z), new Vector3(x + d.Range(2f, 4f), 0, z + d.Range(-0.4f, 0.4f)), 0.12f, Hex("#E0AA78")));
        // cracks: short zig-zags
        d.Sprinkle(30, (x, z) =>
        {
            // The crack is a walk of four segments, with a holding the end of the last one. Each
            // step adds 0.6 to 1.4 along z and at most 1.2 sideways, so the line zig-zags but
            // never doubles back, and ends 2.4 to 5.6 further on.
            var a = new Vector3(x, 0, z);
            for (var k = 0; k < 4; k++)
            {
                var b = a + new Vector3(d.Range(-1.2f, 1.2f), 0, d.Range(0.6f, 1.4f));
                d.Stripe(a, b, 0.09f, Hex("#8A5234"));
                // Carries the end point over; without it the four segments would fan out from one
                // spot.
                a = b;
            }
        });
        d.Sprinkle(50, (x, z) => d.Dot(x, z, d.Range(0.12f, 0.28f), Hex("#9C6440")));
        d.NearBoard(120, (x, z) => d.Patch(x, z, d.Range(0.3f, 1f), d.Range(0.2f, 0.6f), d.Chance(0.5f) ? Hex("#E3A873") : Hex("#B06A40")));
        d.NearBoard(50, (x, z) => d.Stripe(new Vector3(x, 0, z), new Vector3(x + d.Range(1.5f, 3f), 0, z + d.Range(-0.3f, 0.3f)), 0.1f, Hex("#E8B686")));
        d.NearBoard(30, (x, z) => d.Cluster(x, z, 4, 0.4f, 0.13f, Hex("#8E5535")));
        d.NearBoard(16, (x, z) =>
        {
            // The same walk as above with five shorter steps, covering 2.5 to 6 along z, in a
            // thinner and darker line.
            var a = new Vector3(x, 0, z);
            for (var k = 0; k < 5; k++)
            {
                var b = a + new Vector3(d.Range(-1f, 1f), 0, d.Range(0.5f, 1.2f));
                d.Stripe(a, b, 0.08f, Hex("#7E4A2E"));
                a = b;
            }
        });

        // The row's yaw is replaced by a full random turn, so that neighbouring mesas show
        // different faces. The Back side gets no such row.
        d.Row(Side.Far, 4f, -50f, 65f, 11f, 5f, (p, yaw) => Mesa(d.Props, p, d.Range(0, 360), d.Range(1.4f, 2.3f), d.Rng.Next(5)));
        d.Row(Side.Left, 4f, -25f, 100f, 11f, 5f, (p, yaw) => Mesa(d.Props, p, d.Range(0, 360), d.Range(1.2f, 2f), d.Rng.Next(5)));
        d.Row(Side.Right, 4f, -25f, 100f, 11f, 5f, (p, yaw) => Mesa(d.Props, p, d.Range(0, 360), d.Range(1.2f, 2f), d.Rng.Next(5)));
        d.Scatter(30, 1.5f, (p, yaw) => Rock(d.Props, p, yaw, d.Range(1f, 2.4f), d.Chance(0.5f) ? Hex("#A65E3A") : Hex("#C27A4A"), d.Rng.Next(5)), 0f, 6f);
        d.Scatter(18, 1.2f, (p, yaw) => Cactus(d.Props, p, yaw, d.Range(0.9f, 1.4f)), 0f, 5f);
        d.Scatter(14, 1f, (p, yaw) => Bush(d.Props, p, yaw, d.Range(0.5f, 0.8f), Hex("#9A8A4E")), 0f, 4f);
        // The largest mesas: scales of 2.5 to 4, where the rows above stop at 2.3.
        d.Scatter(12, 12f, (p, yaw) => Mesa(d.Props, p, yaw, d.Range(2.5f, 4f), d.Rng.Next(5)), 22f, 55f);
    }

    // ---- Jungle: giant trees, palms and ferns, mud, a stream ----

    static void Jungle(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#9DD8BE", "#3F7E3A", "#55665B", "#A6D4BC", 0.012f, "#F0FFDC", 0.82f, new(62, -30, 0));
        d.Terrain(Hex("#356C32"));
        d.Sprinkle(80, (x, z) => d.Patch(x, z, d.Range(1.5f, 4f), d.Range(1.5f, 4f), d.Chance(0.5f) ? Hex("#356F33") : Hex("#4C8E40")));
        d.Sprinkle(18, (x, z) => d.Patch(x, z, d.Range(1.5f, 3f), d.Range(1f, 2f), Hex("#6A5436")));  // mud
        // The stream is built from the widest band inwards: mud 3.4, water 2.4, and a bright
        // streak 0.5. That leaves 0.5 of mud on each bank. The streak is shifted by only 0.2, so
        // it stays on the water as long as all three calls keep the same amplitude and phase.
        d.Band(d.Meander(44f, 6f, phase: 2.5f), 3.4f, Hex("#6A5436"));
        d.Band(d.Meander(44f, 6f, phase: 2.5f), 2.4f, Hex("#3E8FA0"));
        d.Band(d.Meander(44.2f, 6f, phase: 2.5f), 0.5f, Hex("#7FC6D2"));
        d.Sprinkle(70, (x, z) =>
        {
            // The leaf goes under d.Detail, not d.Props, as it belongs to the ground; it is
            // flattened to 0.05, lifted by 0.025 and turned at random.
            var r = PropKit.Part(d.Detail, "FallenLeaf", WorldMeshes.Leaf, d.Chance(0.5f) ? Hex("#2E6B2E") : Hex("#5E9A3A"),
                new Vector3(x, 0.025f, z), new Vector3(0.5f, 0.05f, 0.9f), new Vector3(0, d.Range(0, 360), 0));
        });
        d.Sprinkle(60, (x, z) => d.Dot(x, z, d.Range(0.08f, 0.14f), d.Chance(0.5f) ? Hex("#FF6A6A") : Hex("#FFB23E")));
        // a creek along the top of the board, big leaves and moss all around, bright blossoms
        d.Band(new List<Vector3> { new(17.5f, 0, -16f), new(16.8f, 0, 6f), new(18f, 0, 22f), new(17f, 0, 44f), new(17.8f, 0, 65f) }, 3.2f, Hex("#6A5436"));
        // Repeats the five points of the mud band above; the two lists must be edited together or
        // the water leaves its bed. The widths of 3.2 and 2.2 leave a bank of 0.5 on each side.
        d.Band(new List<Vector3> { new(17.5f, 0, -16f), new(16.8f, 0, 6f), new(18f, 0, 22f), new(17f, 0, 44f), new(17.8f, 0, 65f) }, 2.2f, Hex("#3C94A6"));
        d.NearBoard(130, (x, z) => d.Patch(x, z, d.Range(0.4f, 1.1f), d.Range(0.4f, 1f), d.Chance(0.5f) ? Hex("#2F6A2E") : Hex("#55A044")));
        d.NearBoard(60, (x, z) => PropKit.Part(d.Detail, "FallenLeaf", WorldMeshes.Leaf, d.Chance(0.5f) ? Hex("#24602A") : Hex("#4E9436"),
            new Vector3(x, 0.025f, z), new Vector3(0.7f, 0.05f, 1.3f), new Vector3(0, d.Range(0, 360), 0)));
        d.NearBoard(24, (x, z) => d.Cluster(x, z, 4, 0.35f, 0.13f, d.Chance(0.5f) ? Hex("#FF5A7A") : Hex("#FFB23E")));

        // As in the Forest, the draws below use Next(3), which has to match this array's length.
        Color[] leaves = [Hex("#2E7A36"), Hex("#3B8F3A"), Hex("#276B34")];
        foreach (var side in new[] { Side.Far, Side.Left, Side.Right, Side.Back })
        {
            var (from, to) = side is Side.Far or Side.Back ? (-45f, 60f) : (-30f, 100f);
            d.Row(side, 1f, from, to, 5.5f, 3f, (p, yaw) =>
            {
                // Vines and palms are equally likely, and only the vines vary in leaf colour.
                if (d.Chance(0.5f)) Vines(d.Props, p, yaw + d.Range(0, 90), d.Range(0.9f, 1.3f), leaves[d.Rng.Next(3)]);
                else Palm(d.Props, p, yaw + d.Range(-60, 60), d.Range(1f, 1.4f), Hex("#3E9A3E"));
            });
        }
        d.Scatter(40, 1.2f, (p, yaw) => Fern(d.Props, p, yaw, d.Range(1f, 1.8f), Hex("#3F9A40")), 0f, 4f);
        d.Scatter(60, 3f, (p, yaw) =>
        {
            if (d.Chance(0.5f)) Vines(d.Props, p, yaw, d.Range(1.1f, 1.8f), leaves[d.Rng.Next(3)]);
            else Palm(d.Props, p, yaw, d.Range(1.1f, 1.6f), Hex("#46A244"));
        }, 5f, 40f);
        d.Scatter(20, 1.2f, (p, yaw) => Bush(d.Props, p, yaw, d.Range(1f, 1.4f), Hex("#2F7A35")), 0f, 8f);
        d.Scatter(8, 1.4f, (p, yaw) => Rock(d.Props, p, yaw, d.Range(1f, 1.8f), Hex("#6E7F6A"), d.Rng.Next(5)), 0f, 6f);
    }

    // ---- Safari: golden grass, acacias and a baobab, termite mounds, a watering hole ----

    static void Safari(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#F6D898", "#C9A95A", "#746E5B", "#F3DCAE", 0.0065f, "#FFE3AA", 0.94f, new(42, -55, 0));
        d.Terrain(Hex("#BC9C50"));
        d.Sprinkle(80, (x, z) => d.Patch(x, z, d.Range(1.5f, 4.5f), d.Range(1.5f, 3.5f), d.Chance(0.5f) ? Hex("#D4B767") : Hex("#B8974C")));
        d.Sprinkle(30, (x, z) => d.Patch(x, z, d.Range(1f, 2.5f), d.Range(1f, 2.5f), Hex("#C7A578")));  // bare dust
        // a watering hole with a muddy rim
        d.Patch(30f, 52f, 5.5f, 4f, Hex("#8E7448"), 20);
        // The water shares the rim's centre and its last argument of 20, so the two shapes line up
        // and the mud shows all round; the lighter patch that follows is smaller still and set
        // slightly off centre.
        d.Patch(30f, 52f, 4.2f, 3f, Hex("#5B9DB0"), 20);
        d.Patch(29.5f, 52.4f, 2f, 1.2f, Hex("#8CC6D4"), 20);
        // animal trails
        d.Band(d.Meander(20f, 4f, phase: 1.2f), 0.9f, Hex("#CDB27A"));
        d.Band(d.Meander(56f, 3f, phase: 0.3f), 0.9f, Hex("#CDB27A"));
        // dry grass strokes
        d.Sprinkle(160, (x, z) => d.Stripe(new Vector3(x, 0, z), new Vector3(x + d.Range(-0.3f, 0.3f), 0, z + d.Range(0.5f, 1f)), 0.1f, d.Chance(0.5f) ? Hex("#E2C676") : Hex("#A88A40")));
        d.NearBoard(220, (x, z) => d.Stripe(new Vector3(x, 0, z), new Vector3(x + d.Range(-0.4f, 0.4f), 0, z + d.Range(0.5f, 1.1f)), 0.09f, d.Chance(0.5f) ? Hex("#EED48A") : Hex("#9C7E38")));
        d.NearBoard(60, (x, z) => d.Patch(x, z, d.Range(0.5f, 1.4f), d.Range(0.4f, 1.1f), d.Chance(0.5f) ? Hex("#D7BC72") : Hex("#B49246")));
        // hoof prints along a trail below the board
        for (var z = -9f; z < 46f; z += 0.9f)
        {
            // Each pass makes a left and a right print, the right one 0.45 further on, which is
            // half the step of 0.9, so the prints alternate. The sine sways both lines by up to
            // 0.3: at z -9 the left print lands at x 16.2 - 0.12, about 16.08.
            d.Dot(16.2f + 0.3f * MathF.Sin(z), z, 0.12f, Hex("#8E7440"));
            d.Dot(16.8f + 0.3f * MathF.Sin(z + 0.4f), z + 0.45f, 0.12f, Hex("#8E7440"));
        }

        // One shared colour for the crowns, so the acacias differ only in place, turn and size.
        var canopy = Hex("#6E8E3A");
        d.Scatter(26, 3f, (p, yaw) => Acacia(d.Props, p, yaw, d.Range(1.1f, 1.7f), canopy), 2f, 40f);
        Baobab(d.Props, d.Spot(Side.Far, 2.5f, 6f, 8f), 0, 1.6f);
        Baobab(d.Props, d.Spot(Side.Left, 2.5f, 4f, 8f), 60, 1.3f);
        d.Scatter(140, 0.6f, (p, yaw) => GrassClump(d.Props, p, yaw, d.Range(0.9f, 1.5f), Hex("#D9B85E")), 0f, 20f);
        d.Scatter(10, 1.2f, (p, yaw) =>
        {
            // Mound and Spire are both parented to this root, so they turn and scale as one, and
            // their offsets are relative to it. The spire is lower than the mound, 2 against 3.2,
            // and shows at its side.
            var t = Root(d.Props, "TermiteMound", p, yaw, d.Range(0.9f, 1.4f)).Transform;
            Part(t, "Mound", WorldMeshes.Cone6, Hex("#B07A4A"), Vector3.Zero, new Vector3(1.8f, 3.2f, 1.8f));
            Part(t, "Spire", WorldMeshes.Cone6, Hex("#9C6A40"), new Vector3(0.4f, 0, 0.2f), new Vector3(0.9f, 2f, 0.9f));
        }, 1f, 15f);
        d.Scatter(14, 3f, (p, yaw) => Rock(d.Props, p, yaw, d.Range(1.6f, 3f), Hex("#A38C72"), d.Rng.Next(5)), 3f, 25f);
        // a far ridge of flat-topped hills
        for (var i = 0; i < 8; i++)
            Part(d.Props, "Ridge", WorldMeshes.Blob, Hex("#B49A6A"), new Vector3(-55 + i * 18f, -5f, Body.MaxZ + 75f + d.Range(0, 12)), new Vector3(d.Range(30, 40), d.Range(14, 20), 22));
    }

    // ---- Epic: a dusk arena of stone tiles with glowing runes, crystals, ruined pillars and braziers ----

    static void Epic(BattlefieldDresser d, BattlefieldLook l)
    {
        Sky(l, "#3F3A6B", "#4B4B63", "#514F6C", "#4E4780", 0.011f, "#CBC2FF", 0.74f, new(60, -20, 0));
        d.Terrain(Hex("#3D3C52"));
        // flagstones
        for (var x = -22f; x < 35f; x += 3f)
            for (var z = -15f; z < 64f; z += 3f)
                if (d.Chance(0.55f))
                    PropKit.Part(d.Detail, "Flagstone", WorldMeshes.Block, d.Chance(0.5f) ? Hex("#5E5C7C") : Hex("#403F58"),
                        new Vector3(x + 1.5f, 0.003f, z + 1.5f), new Vector3(2.7f, 0.006f, 2.7f));
        // rune circles that glow
        foreach (var (x, z, r) in new[] { (5.5f, 30f, 9f), (5.5f, 30f, 6.5f), (-14f, 55f, 3.5f), (26f, 8f, 3.5f) })
        {
            // Only x and z take r, so the ring grows without getting thicker. Its y of 0.012 keeps
            // it above the flagstones, which reach 0.009 at most.
            var ring = PropKit.Part(d.Detail, "Rune", WorldMeshes.Ring(0.93f), Hex("#8C7CFF"), new Vector3(x, 0.012f, z), new Vector3(r, 1f, r));
            // Unlit shows the colour without shading from the dim dusk light, which is what makes
            // the ring seem to glow.
            ring.Unlit = true;
        }
        for (var k = 0; k < 8; k++)
        {        d.NearBoard(20, (x, z) => d.Dot(x, z, d.Range(0.08f, 0.16f), Hex("#9FE6FF"), glow: true));
        foreach (var (x, z) in new[] { (-6.5f, 2f), (18f, 2f), (-6.5f, 24f), (18f, 24f), (-6.5f, 42f), (18f, 42f) })
        {
            PropKit.Part(d.Detail, "Sigil", WorldMeshes.Ring(0.85f), Hex("#8C7CFF"), new Vector3(x, 0.012f, z), new Vector3(1.6f, 1f, 1.6f)).Unlit = true;
            d.Dot(x, z, 0.45f, Hex("#5FD3FF"), glow: true);
        }

            // Spaces eight dots evenly, 45 degrees apart, on a circle of radius 7.8 around (5.5,
            // 30), the centre of the two large rune rings. For k 0 the dot is at (13.3, 30), for k
            // 2 at (5.5, 37.8). If the rings move, this centre has to follow.
            var a = k * MathF.Tau / 8f;
            d.Dot(5.5f + MathF.Cos(a) * 7.8f, 30f + MathF.Sin(a) * 7.8f, 0.5f, Hex("#B8A8FF"), glow: true);
        }
        // glowing cracks
        d.Sprinkle(24, (x, z) =>
        {
            // Three joined segments, each starting where the last ended, so a crack runs 2.4 to
            // 4.8 along z.
            var a = new Vector3(x, 0, z);
            for (var k = 0; k < 3; k++)
            {
                var b = a + new Vector3(d.Range(-1.5f, 1.5f), 0, d.Range(0.8f, 1.6f));
                // Stripe returns the piece it made, so it can be set unlit right here.
                d.Stripe(a, b, 0.1f, Hex("#6FD6FF")).Unlit = true;
                a = b;
            }
        });

        // The main crystal colour: about 70% of the clusters take it and the other 30% are light
        // blue.
        var glow = Hex("#8E7BFF");
        d.Scatter(30, 2.5f, (p, yaw) => CrystalCluster(d.Props, p, yaw, d.Range(1f, 2f), d.Chance(0.3f) ? Hex("#5FD3FF") : glow), 0f, 30f);
        d.Row(Side.Far, 1f, -40f, 55f, 7f, 1.3f, (p, yaw) => RuinPillar(d.Props, p, yaw, d.Range(1f, 1.3f), d.Chance(0.4f)));
        d.Row(Side.Left, 1f, -15f, 90f, 8f, 1.3f, (p, yaw) => RuinPillar(d.Props, p, yaw, d.Range(1f, 1.3f), d.Chance(0.4f)));
        d.Row(Side.Right, 1f, -15f, 90f, 8f, 1.3f, (p, yaw) => RuinPillar(d.Props, p, yaw, d.Range(1f, 1.3f), d.Chance(0.4f)));
        // Nine braziers in all, three on each listed side; the Back side has none.
        foreach (var side in new[] { Side.Far, Side.Left, Side.Right })
            for (var i = 0; i < 3; i++) Brazier(d.Props, d.Spot(side, 0.8f, 0f, 2f), Hex("#FF9A4A"));
        d.Scatter(16, 1.5f, (p, yaw) => Rock(d.Props, p, yaw, d.Range(1f, 2f), Hex("#57536E"), d.Rng.Next(5)), 0f, 15f);
        // dark peaks around the arena
        for (var i = 0; i < 9; i++)
            Part(d.Props, "Peak", WorldMeshes.Cone6, Hex("#2E2B48"), new Vector3(-60 + i * 17f, 0, Body.MaxZ + 55f + d.Range(0, 20)), new Vector3(d.Range(20, 30), d.Range(25, 45), 20), new Vector3(0, d.Range(0, 60), 0));
    }
}
