/*
 * Builds each prop by hand from tinted, stretched copies of a few meshes. A builder calls Root for
 * an empty object that carries the prop's place, turn and size, calls Part for each piece in that
 * object's local space, and returns the root object. Hex and Shade supply the colours, mostly as
 * lighter and darker versions of one base. Nothing is random and no state changes between calls,
 * so the same arguments give the same prop, and variety comes from the caller's yaw, scale, colour
 * or variant. BattlefieldDresser also calls Part directly, for its flat ground detail.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The props that set a battlefield's place: trees, houses, towers, rocks, palms, grass. Each stands on y = 0 at its
/// position, turned by its yaw, and is made of a few shared low-poly meshes.
/// </summary>
public static class PropKit
{
    /// <summary>
    /// A string that does not parse gives gray instead of an exception, so a mistyped colour shows
    /// up as a gray piece on the field.
    /// </summary>
    public static Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : Color.Gray;

    /// <summary>
    /// Position, scale and rotation are local to the parent, so a prop's own scale and yaw apply on
    /// top of them. Without an euler the rotation stays as CreatePrimitive left it. The renderer is
    /// returned so that callers can go on to set Emission or Unlit on that one piece.
    /// </summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var r = MeshRenderer.CreatePrimitive(name, mesh, color, parent);
        r.Transform.LocalPosition = pos;
        r.Transform.LocalScale = scale;
        if (euler is { } e) r.Transform.LocalRotation = Vec.Euler(e);
        return r;
    }

    /// <summary>
    /// One object per prop keeps its pieces together: KeepPropsOutside measures and shifts the
    /// direct children of Props, so a piece parented there by itself would be moved alone. The
    /// scale is the same on all axes, which keeps tilted pieces from shearing, and it also
    /// stretches the distances between them: at scale 2 a piece placed at y = 3 sits 6 units up.
    /// </summary>
    public static GameObject Root(Transform parent, string name, Vector3 pos, float yaw, float scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = Vec.Euler(0, yaw, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        return go;
    }

    /// <summary>
    /// Factors above 1 lighten and below 1 darken, while alpha is kept. Each channel is clamped on
    /// its own, so lightening an already bright colour can shift its hue: red 0.95 times 1.12 stops
    /// at 1 while the other channels still grow.
    /// </summary>
    static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    static readonly Color Bark = Hex("#6B4A2F");

    // ---- trees and plants ----

    public static GameObject Pine(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "Pine", pos, yaw, s).Transform;
        Part(t, "Trunk", WorldMeshes.Frustum, Bark, Vector3.Zero, new Vector3(0.5f, 1.6f, 0.5f));
        // Three cones narrow upwards with widths 3.2, 2.35 and 1.5. They start at 1.3, 2.65 and
        // 4.0, a step of 1.35 against a height of 2.4, so each sinks into the one below and no gap
        // shows. The 20-degree turns keep their edges from lining up.
        for (var i = 0; i < 3; i++)
        {
            var w = 3.2f - i * 0.85f;
            Part(t, "Crown" + i, WorldMeshes.Cone8, Shade(leaves, 0.9f + i * 0.08f), new Vector3(0, 1.3f + i * 1.35f, 0), new Vector3(w, 2.4f, w), new Vector3(0, i * 20f, 0));
        }
        return t.GameObject;
    }

    public static GameObject RoundTree(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        // The object is named "Oak", not after the method, so a search by name has to use that.
        var t = Root(p, "Oak", pos, yaw, s).Transform;
        Part(t, "Trunk", WorldMeshes.Frustum, Bark, Vector3.Zero, new Vector3(0.55f, 2.2f, 0.55f));
        Part(t, "Crown", WorldMeshes.Blob, leaves, new Vector3(0, 3.1f, 0), new Vector3(3.2f, 2.8f, 3.2f));
        Part(t, "CrownL", WorldMeshes.Blob, Shade(leaves, 1.1f), new Vector3(-0.9f, 3.6f, 0.4f), new Vector3(2f, 1.9f, 2f));
        Part(t, "CrownR", WorldMeshes.Blob, Shade(leaves, 0.88f), new Vector3(0.8f, 2.7f, -0.5f), new Vector3(2.1f, 1.8f, 2.1f));
        return t.GameObject;
    }

    /// <summary>
    /// Three overlapping blobs in slightly different shades; the side ones are off centre in both X
    /// and Z, so the outline changes with the yaw.
    /// </summary>
    public static GameObject Bush(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "Bush", pos, yaw, s).Transform;
        Part(t, "A", WorldMeshes.Blob, leaves, new Vector3(0, 0.45f, 0), new Vector3(1.5f, 1.1f, 1.4f));
        Part(t, "B", WorldMeshes.Blob, Shade(leaves, 1.12f), new Vector3(0.6f, 0.35f, 0.3f), new Vector3(1f, 0.8f, 1f));
        Part(t, "C", WorldMeshes.Blob, Shade(leaves, 0.9f), new Vector3(-0.5f, 0.3f, -0.3f), new Vector3(1f, 0.7f, 0.9f));
        return t.GameObject;
    }

    public static GameObject Palm(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "Palm", pos, yaw, s).Transform;
        var lean = 0f;
        var at = Vector3.Zero;
        // The trunk is a chain of six segments. Each tilts 3.5 degrees more than the last, from
        // 3.5 up to 21, and "at" holds the point where the next one starts.
        for (var i = 0; i < 6; i++)
        {
            lean += 3.5f;
            Part(t, "Trunk" + i, WorldMeshes.Frustum, Shade(Hex("#8A6A45"), i % 2 == 0 ? 1f : 0.86f), at, new Vector3(0.42f - i * 0.03f, 0.95f, 0.42f - i * 0.03f), new Vector3(lean, 0, 0));
            // The step must use the same lean as the segment just placed, or the chain comes
            // apart. It is 0.9 long against a segment height of 0.95, and that small overlap hides
            // the joints.
            var q = Vec.Euler(lean, 0, 0);
            at += Vector3.Transform(new Vector3(0, 0.9f, 0), q);
        }
        // After the loop "at" is the tip of the trunk, about 5.25 up and 1.14 off to one side, so
        // the crown follows any change to the chain. Seven fronds stand about 51.4 degrees apart,
        // with pitches alternating between -10 and -2 degrees; as seven is odd, the last and the
        // first share a pitch.
        for (var k = 0; k < 7; k++)
            Part(t, "Frond" + k, WorldMeshes.Leaf, Shade(leaves, 0.9f + 0.04f * (k % 3)), at, new Vector3(1.6f, 1.6f, 2.8f), new Vector3(-10f + 8f * (k % 2), k * 360f / 7f, 0));
        Part(t, "Nuts", WorldMeshes.Blob, Hex("#5A4526"), at - new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.35f, 0.45f));
        return t.GameObject;
    }

    public static GameObject Fern(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "Fern", pos, yaw, s).Transform;
        // Shades repeat every three fronds and the fronds are 60 degrees apart, so opposite
        // fronds, such as 0 and 3, have the same shade.
        for (var k = 0; k < 6; k++)
            Part(t, "Frond" + k, WorldMeshes.Leaf, Shade(leaves, 0.85f + 0.05f * (k % 3)), new Vector3(0, 0.15f, 0), new Vector3(0.9f, 1.4f, 1.6f), new Vector3(-35f, k * 60f, 0));
        return t.GameObject;
    }

    public static GameObject Acacia(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "Acacia", pos, yaw, s).Transform;
        Part(t, "Trunk", WorldMeshes.Frustum, Hex("#5E4630"), Vector3.Zero, new Vector3(0.45f, 2.6f, 0.45f), new Vector3(0, 0, 6));
        // Both branches start at 2.4, below the top of the 2.6 trunk, so their feet are hidden
        // inside it. The unequal angles, 38 and 35 degrees, keep the tree from looking mirrored.
        Part(t, "BranchL", WorldMeshes.Frustum, Hex("#5E4630"), new Vector3(-0.2f, 2.4f, 0), new Vector3(0.25f, 1.6f, 0.25f), new Vector3(0, 0, 38));
        Part(t, "BranchR", WorldMeshes.Frustum, Hex("#5E4630"), new Vector3(0.2f, 2.4f, 0), new Vector3(0.25f, 1.6f, 0.25f), new Vector3(0, 0, -35));
        // The canopy is 5.2 wide on a trunk of 0.45, so the footprint that matters for keeping
        // clear of the field is the crown's, about 2.6 in radius at scale 1.
        Part(t, "Canopy", WorldMeshes.Blob, leaves, new Vector3(0, 3.55f, 0), new Vector3(5.2f, 0.8f, 4.2f));
        Part(t, "CanopyTop", WorldMeshes.Blob, Shade(leaves, 1.12f), new Vector3(0.3f, 3.85f, 0.2f), new Vector3(3.6f, 0.6f, 3f));
        return t.GameObject;
    }

    public static GameObject Baobab(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Baobab", pos, yaw, s).Transform;
        Part(t, "Trunk", WorldMeshes.Frustum, Hex("#9A8068"), Vector3.Zero, new Vector3(1.9f, 3.4f, 1.9f));
        // All five branches start from the same point inside the trunk, so only their yaw, 72
        // degrees apart, spreads them into a ring.
        for (var k = 0; k < 5; k++)
            Part(t, "Branch" + k, WorldMeshes.Frustum, Hex("#8C735C"), new Vector3(0, 3.2f, 0), new Vector3(0.3f, 1.5f, 0.3f), new Vector3(40, k * 72f, 0));
        Part(t, "Leaves", WorldMeshes.Blob, Hex("#7C8C3E"), new Vector3(0, 4.4f, 0), new Vector3(3.4f, 0.9f, 3.4f));
        return t.GameObject;
    }

    public static GameObject GrassClump(Transform p, Vector3 pos, float yaw, float s, Color grass)
    {
        var t = Root(p, "Grass", pos, yaw, s).Transform;
        for (var k = 0; k < 7; k++)
        {
            // The angle is in radians: 2.4 is about 137.5 degrees, so successive blades land well
            // apart without forming rows.
            var a = k * 2.4f;
            // The distance from the centre cycles through 0, 0.12 and 0.24. Blades 0, 3 and 6
            // therefore share the centre, and only their tilt and shade tell them apart. Height
            // below uses the same k % 3, so the centre blades are the shortest at 0.9 and the
            // outer ones reach 1.4.
            var off = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.12f * (k % 3));
            Part(t, "Blade" + k, WorldMeshes.Cone6, Shade(grass, 0.85f + 0.06f * (k % 4)), off, new Vector3(0.14f, 0.9f + 0.25f * (k % 3), 0.14f), new Vector3(12f * MathF.Cos(a), 0, 12f * MathF.Sin(a)));
        }
        return t.GameObject;
    }

    public static GameObject Cactus(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Cactus", pos, yaw, s).Transform;
        var green = Hex("#5F8F4A");
        // Trunks elsewhere are placed by their foot at y = 0, but these capsules are placed by
        // their middle, so changing a capsule's height means changing its y as well. Each arm is
        // two capsules, a low one near the stem and a higher one further out.
        Part(t, "Stem", Mesh.Capsule, green, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 1.35f, 0.7f));
        Part(t, "ArmL", Mesh.Capsule, Shade(green, 1.08f), new Vector3(-0.55f, 1.5f, 0), new Vector3(0.4f, 0.45f, 0.4f));
        Part(t, "ArmL2", Mesh.Capsule, Shade(green, 1.08f), new Vector3(-0.7f, 1.95f, 0), new Vector3(0.38f, 0.5f, 0.38f));
        Part(t, "ArmR", Mesh.Capsule, Shade(green, 0.92f), new Vector3(0.55f, 1.1f, 0), new Vector3(0.38f, 0.4f, 0.38f));
        Part(t, "ArmR2", Mesh.Capsule, Shade(green, 0.92f), new Vector3(0.68f, 1.45f, 0), new Vector3(0.35f, 0.45f, 0.35f));
        return t.GameObject;
    }

    /// <summary>
    /// The pebble takes the shape two places on from the stone's, so the two differ for any
    /// variant: variant 4 gives shapes 4 and 1. Pass zero or more, since % keeps the sign of a
    /// negative number.
    /// </summary>
    public static GameObject Rock(Transform p, Vector3 pos, float yaw, float s, Color stone, int variant)
    {
        var t = Root(p, "Rock", pos, yaw, s).Transform;
        Part(t, "Stone", WorldMeshes.Rock(variant % 5), stone, Vector3.Zero, new Vector3(1.6f, 1.2f, 1.4f));
        Part(t, "Pebble", WorldMeshes.Rock((variant + 2) % 5), Shade(stone, 0.9f), new Vector3(0.9f, 0, 0.5f), new Vector3(0.6f, 0.45f, 0.55f));
        return t.GameObject;
    }

    /// <summary>A layered sandstone butte, as tall as a house or a hill.</summary>
    public static GameObject Mesa(Transform p, Vector3 pos, float yaw, float s, int variant)
    {
        var t = Root(p, "Mesa", pos, yaw, s).Transform;
        Color[] bands = [Hex("#B5643A"), Hex("#C97B48"), Hex("#A9573A"), Hex("#D89563")];
        var y = 0f;
        var w = 6f;
        // The bound of 4 matches the number of band colours, so both have to change together.
        for (var i = 0; i < 4; i++)
        {
            // The band height cycles through 1.6, 2.1 and 2.6, and the variant shifts where the
            // cycle starts: variant 0 gives 1.6, 2.1, 2.6, 1.6, and variant 1 gives 2.1, 2.6, 1.6,
            // 2.1.
            var h = 1.6f + 0.5f * ((variant + i) % 3);
            Part(t, "Band" + i, WorldMeshes.Rock((variant + i) % 5), bands[i], new Vector3(0.3f * (i % 2), y, 0), new Vector3(w, h * 1.45f, w * 0.85f), new Vector3(0, i * 37f, 0));
            // The next band starts only 0.92 of h higher, while this one is scaled to 1.45 of h,
            // so neighbouring bands sink into each other. Each is also 16 percent narrower than
            // the one below, which makes the steps: 6, 5.04, 4.23, 3.56.
            y += h * 0.92f;
            w *= 0.84f;
        }
        return t.GameObject;
    }

    // ---- buildings ----

    public static GameObject Cottage(Transform p, Vector3 pos, float yaw, float s, Color walls, Color roof)
    {
        var t = Root(p, "Cottage", pos, yaw, s).Transform;
        Part(t, "Walls", WorldMeshes.Block, walls, Vector3.Zero, new Vector3(3.4f, 2.2f, 2.8f));
        Part(t, "Roof", WorldMeshes.Roof, roof, new Vector3(0, 2.2f, 0), new Vector3(3.8f, 1.6f, 3.2f), new Vector3(0, 90, 0));
        // The front is the side towards local -Z. The wall's face lies at -1.4 and the door and
        // windows are centred at -1.41, so they stand slightly proud of it instead of flickering
        // in the same plane.
        Part(t, "Door", WorldMeshes.Block, Hex("#6B4426"), new Vector3(0, 0, -1.41f), new Vector3(0.7f, 1.3f, 0.06f));
        Part(t, "WindowL", WorldMeshes.Block, Hex("#F4E2A0"), new Vector3(-1.05f, 1.05f, -1.41f), new Vector3(0.6f, 0.55f, 0.05f)).Emission = 0.25f;
        Part(t, "WindowR", WorldMeshes.Block, Hex("#F4E2A0"), new Vector3(1.05f, 1.05f, -1.41f), new Vector3(0.6f, 0.55f, 0.05f)).Emission = 0.25f;
        Part(t, "Chimney", WorldMeshes.Block, Hex("#8E6D5A"), new Vector3(0.9f, 2.6f, 0.6f), new Vector3(0.45f, 1.3f, 0.45f));
        return t.GameObject;
    }

    /// <summary>
    /// The fence starts at pos and runs along its local +X, so the yaw swings it around its first
    /// post, not its middle. It needs at least two posts, because the rails span the gaps between
    /// them.
    /// </summary>
    public static GameObject Fence(Transform p, Vector3 pos, float yaw, int posts, Color wood)
    {
        var t = Root(p, "Fence", pos, yaw, 1f).Transform;
        for (var i = 0; i < posts; i++)
            Part(t, "Post" + i, WorldMeshes.Block, wood, new Vector3(i * 1.2f, 0, 0), new Vector3(0.16f, 1f, 0.16f));
        // Posts are 1.2 apart, so there is one gap fewer than posts: five posts give 4.8. The
        // rails are centred at half of that, 2.4.
        var len = (posts - 1) * 1.2f;
        Part(t, "RailLow", WorldMeshes.Block, wood, new Vector3(len / 2f, 0.35f, 0), new Vector3(len, 0.1f, 0.08f));
        Part(t, "RailHigh", WorldMeshes.Block, wood, new Vector3(len / 2f, 0.75f, 0), new Vector3(len, 0.1f, 0.08f));
        return t.GameObject;
    }

    public static GameObject HayBale(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "HayBale", pos, yaw, s).Transform;
        // The quarter turn about X lays the upright post down along Z. Starting at -0.55 with
        // length 1.1 centres it on the prop, and y = 0.6, half its width of 1.2, rests it on the
        // ground.
        Part(t, "Bale", WorldMeshes.Post, Hex("#D9B45A"), new Vector3(0, 0.6f, -0.55f), new Vector3(1.2f, 1.1f, 1.2f), new Vector3(90, 0, 0));
        return t.GameObject;
    }

    public static GameObject Windmill(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Windmill", pos, yaw, s).Transform;
        Part(t, "Tower", WorldMeshes.Frustum, Hex("#EFE6D2"), Vector3.Zero, new Vector3(3f, 7f, 3f));
        Part(t, "Cap", WorldMeshes.Cone8, Hex("#A8503A"), new Vector3(0, 7f, 0), new Vector3(2.6f, 1.8f, 2.6f));
        var hub = new Vector3(0, 6.4f, -1.3f);
        // Each sail starts at the hub and reaches 4.2 outwards, and turns of 45, 135, 225 and 315
        // degrees form an X. The lower tips reach down about 2.97 from the hub at 6.4, so they
        // stay some 3.4 above the ground.
        for (var k = 0; k < 4; k++)
            Part(t, "Sail" + k, WorldMeshes.Block, Hex("#F7F1E3"), hub, new Vector3(0.7f, 4.2f, 0.08f), new Vector3(0, 0, 45f + 90f * k));
        Part(t, "Hub", WorldMeshes.Blob, Hex("#6B4426"), hub, new Vector3(0.5f, 0.5f, 0.5f));
        return t.GameObject;
    }

    static readonly Color[] Facades = [Hex("#C9B79C"), Hex("#9FB3C8"), Hex("#D6D0C4"), Hex("#B98B72"), Hex("#8E9AA6")];

    /// <summary>
    /// Sizes are given directly in units, so the root's scale stays 1 and window strips keep their
    /// thickness on any building. The variant sets facade (mod 5), glass (mod 2) and roof tank (mod
    /// 3) independently, so looks repeat only after 30: variant 6 has the second facade, warm glass
    /// and a tank. It must not be negative, as it indexes the facade array.
    /// </summary>
    public static GameObject Tower(Transform p, Vector3 pos, float yaw, float width, float depth, float height, int variant)
    {
        var t = Root(p, "Building", pos, yaw, 1f).Transform;
        var face = Facades[variant % Facades.Length];
        Part(t, "Body", WorldMeshes.Block, face, Vector3.Zero, new Vector3(width, height, depth));
        Part(t, "Roof", WorldMeshes.Block, Shade(face, 0.7f), new Vector3(0, height, 0), new Vector3(width + 0.3f, 0.35f, depth + 0.3f));
        var glass = variant % 2 == 0 ? Hex("#FCE9A8") : Hex("#A9D4F0");
        // Each floor takes 1.8 once 1 unit is set aside, and a low building still gets one. Height
        // 12 gives 11 / 1.8 = 6.1, so 6 floors, with strips starting from 1.2 up to 10.2.
        var floors = Math.Max(1, (int)((height - 1f) / 1.8f));
        for (var f = 0; f < floors; f++)
        {
            var y = 1.2f + f * 1.8f;
            // One lit strip of windows per floor and side that faces the field.
            Part(t, "WinF" + f, WorldMeshes.Block, glass, new Vector3(0, y, -depth / 2f - 0.03f), new Vector3(width * 0.8f, 0.7f, 0.05f)).Emission = 0.35f;
            // Strips are 0.05 thick and centred 0.03 off the wall, so their inner face clears it
            // by 0.005 and never shares its plane. The wall towards +Z gets none.
            Part(t, "WinS" + f, WorldMeshes.Block, glass, new Vector3(-width / 2f - 0.03f, y, 0), new Vector3(0.05f, 0.7f, depth * 0.8f)).Emission = 0.35f;
            Part(t, "WinE" + f, WorldMeshes.Block, glass, new Vector3(width / 2f + 0.03f, y, 0), new Vector3(0.05f, 0.7f, depth * 0.8f)).Emission = 0.35f;
        }
        if (variant % 3 == 0) Part(t, "Tank", WorldMeshes.Post, Hex("#7A5C48"), new Vector3(width * 0.2f, height + 0.35f, 0), new Vector3(1.2f, 1.4f, 1.2f));
        return t.GameObject;
    }

    public static GameObject StreetLamp(Transform p, Vector3 pos, float yaw)
    {
        var t = Root(p, "StreetLamp", pos, yaw, 1f).Transform;
        Part(t, "Pole", WorldMeshes.Post, Hex("#3E4650"), Vector3.Zero, new Vector3(0.16f, 4.2f, 0.16f));
        // The arm reaches from the pole towards local +Z and the lamp hangs near its end, so the
        // yaw decides what the lamp overhangs. The glow is only the lamp's own emission; no light
        // is added here.
        Part(t, "Arm", WorldMeshes.Block, Hex("#3E4650"), new Vector3(0, 4.1f, 0.45f), new Vector3(0.1f, 0.1f, 1f));
        var lamp = Part(t, "Lamp", WorldMeshes.Blob, Hex("#FFF2B8"), new Vector3(0, 3.95f, 0.9f), new Vector3(0.42f, 0.25f, 0.42f));
        lamp.Emission = 1f;
        return t.GameObject;
    }

    public static GameObject Car(Transform p, Vector3 pos, float yaw, Color paint)
    {
        var t = Root(p, "Car", pos, yaw, 1f).Transform;
        Part(t, "Body", WorldMeshes.Block, paint, new Vector3(0, 0.25f, 0), new Vector3(1.7f, 0.6f, 3.6f));
        Part(t, "Cabin", WorldMeshes.Block, Hex("#B8D8EC"), new Vector3(0, 0.85f, -0.1f), new Vector3(1.5f, 0.55f, 1.9f));
        // A post stands upright, so the 90 degrees about Z lay it on its side with the axle across
        // the car; 0.6 is then the wheel's diameter and 0.2 its thickness.
        foreach (var (x, z) in new[] { (-0.8f, 1.1f), (0.8f, 1.1f), (-0.8f, -1.1f), (0.8f, -1.1f) })
            Part(t, "Wheel", WorldMeshes.Post, Hex("#22262B"), new Vector3(x, 0.35f, z), new Vector3(0.6f, 0.2f, 0.6f), new Vector3(0, 0, 90));
        return t.GameObject;
    }

    // ---- military ----

    public static GameObject SandbagWall(Transform p, Vector3 pos, float yaw, int bags)
    {
        var t = Root(p, "Sandbags", pos, yaw, 1f).Transform;
        var bag = Hex("#B9A577");
        // The middle row has one bag fewer and is shifted by 0.47, about half the 0.95 spacing, so
        // its bags sit over the joints below: 4 bags give rows of 4, 3 and 4. Rows rise by 0.36
        // while a bag is 0.45 high, which presses them together. The wall runs from pos along
        // local +X.
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < bags - row % 2; i++)
                Part(t, $"Bag{row}_{i}", WorldMeshes.Blob, Shade(bag, 0.9f + 0.1f * ((i + row) % 2)),
                    new Vector3(i * 0.95f + (row % 2) * 0.47f, 0.22f + row * 0.36f, 0), new Vector3(1f, 0.45f, 0.62f));
        return t.GameObject;
    }

    public static GameObject Tent(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Tent", pos, yaw, s).Transform;
        Part(t, "Canvas", WorldMeshes.Roof, Hex("#6E7748"), Vector3.Zero, new Vector3(3.6f, 2.4f, 5f));
        // The canvas ends at -2.5, and the thin flap is centred at -2.51 so that it shows in front
        // of it as the dark opening.
        Part(t, "Flap", WorldMeshes.Roof, Hex("#3C4228"), new Vector3(0, 0, -2.51f), new Vector3(1.2f, 1.5f, 0.02f));
        return t.GameObject;
    }

    public static GameObject Watchtower(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Watchtower", pos, yaw, s).Transform;
        var wood = Hex("#7B5B3A");
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, "Leg", WorldMeshes.Block, wood, new Vector3(x, 0, z), new Vector3(0.22f, 5.2f, 0.22f));
        Part(t, "Deck", WorldMeshes.Block, Shade(wood, 1.1f), new Vector3(0, 5f, 0), new Vector3(2.8f, 0.25f, 2.8f));
        Part(t, "Rail", WorldMeshes.Block, Hex("#6E7748"), new Vector3(0, 5.25f, 0), new Vector3(2.7f, 0.8f, 2.7f));
        Part(t, "Roof", WorldMeshes.Roof, Hex("#4F5632"), new Vector3(0, 6.6f, 0), new Vector3(3.2f, 1f, 3.2f));
        // Roof posts start at 5.2, inside the deck, and end at 6.65, just inside the roof that
        // begins at 6.6. Moving the deck or the roof means adjusting both numbers, or a gap opens.
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            Part(t, "RoofPost", WorldMeshes.Block, wood, new Vector3(x, 5.2f, z), new Vector3(0.12f, 1.45f, 0.12f));
        return t.GameObject;
    }

    public static GameObject Crates(Transform p, Vector3 pos, float yaw)
    {
        var t = Root(p, "Crates", pos, yaw, 1f).Transform;
        var wood = Hex("#8C6B3F");
        Part(t, "A", WorldMeshes.Block, wood, new Vector3(0, 0, 0), new Vector3(1.1f, 1.1f, 1.1f));
        Part(t, "B", WorldMeshes.Block, Shade(wood, 0.9f), new Vector3(1.2f, 0, 0.1f), new Vector3(1.1f, 1.1f, 1.1f), new Vector3(0, 12, 0));
        // The top crate's y equals the 1.1 height of the two below, and x = 0.6 is midway between
        // them, so it rests on both.
        Part(t, "C", WorldMeshes.Block, Shade(wood, 1.08f), new Vector3(0.6f, 1.1f, 0), new Vector3(1f, 1f, 1f), new Vector3(0, -8, 0));
        Part(t, "Barrel", WorldMeshes.Post, Hex("#4E5A36"), new Vector3(-1.2f, 0, 0.4f), new Vector3(0.8f, 1.2f, 0.8f));
        Part(t, "Barrel2", WorldMeshes.Post, Hex("#5D4A2E"), new Vector3(-1.3f, 0, -0.6f), new Vector3(0.8f, 1.2f, 0.8f));
        return t.GameObject;
    }

    /// <summary>
    /// The vault's axis lies at ground level, so its width of 7 leaves an arch 3.5 high. Raising
    /// the prop would uncover the buried lower half.
    /// </summary>
    public static GameObject Hangar(Transform p, Vector3 pos, float yaw, float s)
    {
        var t = Root(p, "Hangar", pos, yaw, s).Transform;
        // a half-buried drum lying along Z: an arched roof
        Part(t, "Vault", WorldMeshes.Post, Hex("#7D8474"), new Vector3(0, 0, -4.5f), new Vector3(7f, 9f, 7f), new Vector3(90, 0, 0));
        Part(t, "Door", WorldMeshes.Block, Hex("#4D5348"), new Vector3(0, 0, -4.55f), new Vector3(4.5f, 2.8f, 0.1f));
        return t.GameObject;
    }

    // ---- jungle and epic ----

    public static GameObject Vines(Transform p, Vector3 pos, float yaw, float s, Color leaves)
    {
        var t = Root(p, "BigTree", pos, yaw, s).Transform;
        Part(t, "Trunk", WorldMeshes.Frustum, Hex("#5A4632"), Vector3.Zero, new Vector3(1.1f, 6.5f, 1.1f));
        Part(t, "Root1", WorldMeshes.Frustum, Hex("#5A4632"), new Vector3(0.5f, 0, 0), new Vector3(0.5f, 1.4f, 0.5f), new Vector3(0, 0, -35));
        Part(t, "Root2", WorldMeshes.Frustum, Hex("#5A4632"), new Vector3(-0.4f, 0, 0.3f), new Vector3(0.5f, 1.4f, 0.5f), new Vector3(25, 0, 30));
        Part(t, "Canopy", WorldMeshes.Blob, leaves, new Vector3(0, 6.8f, 0), new Vector3(6f, 2.6f, 6f));
        Part(t, "Canopy2", WorldMeshes.Blob, Shade(leaves, 1.15f), new Vector3(1.4f, 7.4f, 0.8f), new Vector3(3.6f, 1.8f, 3.6f));
        Part(t, "Canopy3", WorldMeshes.Blob, Shade(leaves, 0.85f), new Vector3(-1.6f, 6.4f, -0.6f), new Vector3(3.4f, 1.6f, 3.4f));
        // The vines begin 3.4 above the ground and are 3.2 long, so their tops end at 6.6, hidden
        // inside the canopy centred at 6.8.
        for (var k = 0; k < 3; k++)
            Part(t, "Vine" + k, WorldMeshes.Post, Shade(leaves, 0.7f), new Vector3(-1.6f + k * 1.5f, 3.4f, -1.2f + k * 0.6f), new Vector3(0.07f, 3.2f, 0.07f));
        return t.GameObject;
    }

    public static GameObject CrystalCluster(Transform p, Vector3 pos, float yaw, float s, Color glow)
    {
        var t = Root(p, "Crystals", pos, yaw, s).Transform;
        Part(t, "Base", WorldMeshes.Rock(3), Hex("#3E3A52"), Vector3.Zero, new Vector3(2.4f, 0.8f, 2.2f));
        (float x, float z, float h, float tilt)[] shards = [(0, 0, 3.4f, 0), (0.6f, 0.3f, 2.2f, 22), (-0.6f, 0.2f, 1.8f, -25), (0.1f, -0.6f, 1.5f, 30)];
        // The loop follows the table, so adding a shard there is enough. Shades run 0.85, 0.95,
        // 1.05, 1.15, making the tall middle shard the darkest. All start at 0.2, inside the base
        // rock, which hides the feet of the tilted ones.
        for (var i = 0; i < shards.Length; i++)
        {
            var (x, z, h, tilt) = shards[i];
            var r = Part(t, "Shard" + i, WorldMeshes.Crystal, Shade(glow, 0.85f + 0.1f * i), new Vector3(x, 0.2f, z), new Vector3(0.9f, h, 0.9f), new Vector3(tilt, i * 70f, tilt * 0.5f));
            r.Emission = 0.6f;
        }
        return t.GameObject;
    }

    public static GameObject RuinPillar(Transform p, Vector3 pos, float yaw, float s, bool broken)
    {
        var t = Root(p, "Pillar", pos, yaw, s).Transform;
        var stone = Hex("#8D8AA3");
        Part(t, "Plinth", WorldMeshes.Block, Shade(stone, 0.85f), Vector3.Zero, new Vector3(1.6f, 0.5f, 1.6f));
        // The shaft's height also places the capital, at 0.5 + 5.5 = 6 on a whole pillar. A broken
        // one has no capital and gets a piece of rubble beside it.
        var h = broken ? 2.6f : 5.5f;
        Part(t, "Shaft", WorldMeshes.Post, stone, new Vector3(0, 0.5f, 0), new Vector3(1.1f, h, 1.1f));
        if (!broken) Part(t, "Capital", WorldMeshes.Block, Shade(stone, 0.9f), new Vector3(0, 0.5f + h, 0), new Vector3(1.6f, 0.45f, 1.6f));
        else Part(t, "Rubble", WorldMeshes.Rock(1), Shade(stone, 0.8f), new Vector3(1.2f, 0, 0.4f), new Vector3(1.1f, 0.7f, 0.9f));
        return t.GameObject;
    }

    public static GameObject Brazier(Transform p, Vector3 pos, Color flame)
    {
        var t = Root(p, "Brazier", pos, 0, 1f).Transform;
        Part(t, "Stand", WorldMeshes.Frustum, Hex("#4A4458"), Vector3.Zero, new Vector3(0.7f, 1.4f, 0.7f));
        Part(t, "Bowl", WorldMeshes.Post, Hex("#5B546B"), new Vector3(0, 1.4f, 0), new Vector3(1.1f, 0.3f, 1.1f));
        Part(t, "Flame", WorldMeshes.Cone8, flame, new Vector3(0, 1.65f, 0), new Vector3(0.7f, 1.1f, 0.7f)).Unlit = true;
        // embers rise from the bowl, not the foot of the stand
        var emitter = new GameObject("Embers", t);
        emitter.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var ps = emitter.AddComponent<ParticleSystem>();
        // At 10 embers a second living at most 1.1 seconds, about 11 are alive at once, so this
        // cap is not reached. Raising the rate or the lifetime far enough would make it the limit.
        ps.MaxParticles = 24;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.EmissionRate = 10f;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = flame;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.25f;
        ps.ConeAngle = 12f;
        // The -90 degrees about X swing local +Z to straight up, so the embers rise instead of
        // leaving sideways.
        ps.ShapeRotation = new Vector3(-90, 0, 0);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.1f);
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        ps.Blend = EffectBlend.Additive;
        return t.GameObject;
    }
}
