/*
 * Builds meshes in code and hands out one shared instance per key. A public accessor passes a key
 * and a build delegate to Cached; on a miss the delegate computes corner points, feeds them to a
 * Builder as triangles or quads, and the resulting Mesh is stored in the static Cache. Callers
 * with the same key get the same object, so changing a returned mesh changes it for each of them.
 * Tiles and frames lie in XY facing -Z, while the ground shapes use Y as up. Shape variation comes
 * from Hash, so a given variant has the same form in every run.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The low-poly meshes the battlefields and the board are dressed with. Each is built once and shared by every
/// copy, so a forest of a few hundred trees is a handful of meshes drawn many times.
/// </summary>
public static class WorldMeshes
{
    /// <summary>
    /// Entries are not removed here, so a mesh stays referenced once built. The "tile:" and
    /// "frame:" prefixes keep equal caller keys apart, but the key leaves out size, radius,
    /// thickness and width: a second call with the same key and other dimensions gets the first
    /// mesh back. Ring keys hold two decimals, so inner radii that round alike share a mesh.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();

    static Mesh Cached(string key, Func<Mesh> build)
    {
        // The build runs inside the lock, so two threads asking for the same new key cannot both
        // build it; other callers wait meanwhile.
        lock (Cache)
        {
            // The entry is stored only after build returns. If it throws, the key stays absent and
            // the next call tries again.
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = build();
            return m;
        }
    }

    /// <summary>A rounded, bevelled tile in its own XY plane, its top facing -Z (up once a slot is laid flat).</summary>
    public static Mesh RoundedTile(float size, float radius, float thickness, string key)
        => Cached("tile:" + key, () => BuildRoundedTile(size, radius, thickness));

    /// <summary>A flat rounded-rectangle ring (an outline) in the XY plane facing -Z.</summary>
    public static Mesh RoundedFrame(float size, float radius, float width, string key)
        => Cached("frame:" + key, () => BuildRoundedFrame(size, radius, width));

    /// <summary>A lumpy, flat-shaded stone about one unit across, sitting on y = 0.</summary>
    public static Mesh Rock(int variant) => Cached("rock" + variant, () => BuildRock(variant));

    /// <summary>A gable roof (triangular prism) one unit wide, deep and high, its base at y = 0.</summary>
    public static Mesh Roof => Cached("roof", BuildRoof);

    /// <summary>A long eight-faced crystal, one unit high, base at y = 0.</summary>
    public static Mesh Crystal => Cached("crystal", BuildCrystal);

    /// <summary>A tapering leaf blade along +Z, one unit long, drawn from both sides.</summary>
    public static Mesh Leaf => Cached("leaf", BuildLeaf);

    /// <summary>An irregular flat patch facing up, radius about one (ground detail: puddles, grass, sand).</summary>
    public static Mesh Patch(int variant) => Cached("patch" + variant, () => BuildPatch(variant));

    /// <summary>A flat ring facing up, outer radius 1 (skill circles on the ground).</summary>
    public static Mesh Ring(float inner) => Cached("ring" + inner.ToString("0.00"), () => BuildRing(inner, 1f, 40));

    public static Mesh Cone6 => Cached("cone6", () => MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 6, "Cone6", baseAtZero: true));
    public static Mesh Cone8 => Cached("cone8", () => MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 8, "Cone8", baseAtZero: true));
    public static Mesh Post => Cached("post", () => MeshBuilder.Cylinder(0.5f, 0.5f, 1f, 8, "Post", baseAtZero: true));
    public static Mesh Frustum => Cached("frustum", () => MeshBuilder.Cylinder(0.5f, 0.36f, 1f, 9, "Frustum", baseAtZero: true));
    public static Mesh Blob => Cached("blob", () => MeshBuilder.Sphere(0.5f, 9, 6, "Blob"));
    public static Mesh Block => Cached("block", () => BoxOnGround());
    public static Mesh Disc => Cached("disc", () => MeshBuilder.Disc(1f, 28, "Disc"));

    // ---- builders ----

    sealed class Builder
    {
        /// <summary>
        /// Parallel lists: entry k of positions, normals and UVs describes one vertex, so they must
        /// grow together. Triangles do not share vertices, which lets each keep its own normal and
        /// gives the flat-shaded look.
        /// </summary>
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _i = new();

        /// <summary>One flat triangle whose front faces <paramref name="outward"/> (the winding is chosen to match).</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so this drops slivers
            // before Normalize would divide by about zero. The builders rely on it when corners
            // coincide, as in a frame whose inner outline shrinks to a point.
            if (n.LengthSquared() < 1e-12f) return;
            n = Vector3.Normalize(n);
            // A normal pointing against outward means the corners run the wrong way round, so two
            // are swapped and the normal negated together. Outward need not be exact or unit
            // length, only on the correct side of the triangle's plane.
            if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
            var k = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _uv.Add(Vector2.Zero); _uv.Add(Vector2.UnitX); _uv.Add(Vector2.UnitY);
            _i.Add(k); _i.Add(k + 1); _i.Add(k + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            // The corners must follow the perimeter, because the split runs along the a-c
            // diagonal. Each half is oriented and given a normal on its own, so a slightly bent
            // quad is accepted and shows a crease there.
            Tri(a, b, c, outward);
            Tri(a, c, d, outward);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { Name = name };
            m.Set(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
            return m;
        }
    }

    static Mesh BoxOnGround()
    {
        var b = new Builder();
        // Y runs from 0 to 1 rather than -0.5 to 0.5, so scaling the height grows the box upward
        // from its base.
        var lo = new Vector3(-0.5f, 0, -0.5f);
        var hi = new Vector3(0.5f, 1, 0.5f);
        Vector3 P(int x, int y, int z) => new(x == 0 ? lo.X : hi.X, y == 0 ? lo.Y : hi.Y, z == 0 ? lo.Z : hi.Z);
        b.Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), Vector3.UnitX);
        b.Quad(P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), -Vector3.UnitX);
        b.Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.UnitY);
        b.Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), -Vector3.UnitY);
        b.Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.UnitZ);
        b.Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), -Vector3.UnitZ);
        return b.Build("Block");
    }

    /// <summary>Points of a rounded rectangle (square of side <paramref name="size"/>) counter-clockwise in XY.</summary>
    static List<Vector2> RoundedOutline(float size, float radius, int perCorner = 5)
    {
        var h = size / 2f;
        // A larger radius would push the corner centres past each other and make the outline cross
        // itself.
        radius = MathF.Min(radius, h);
        var pts = new List<Vector2>();
        Vector2[] centres = [new(h - radius, h - radius), new(-h + radius, h - radius), new(-h + radius, -h + radius), new(h - radius, -h + radius)];
        for (var c = 0; c < 4; c++)
            for (var k = 0; k <= perCorner; k++)
            {
                // Corner c sweeps from c * 90 to c * 90 + 90 degrees, both ends included. The
                // default of 5 gives 6 points per corner and 24 in all; the straight sides are
                // simply the gaps between one corner's last point and the next one's first.
                var a = (c * 90f + 90f * k / perCorner) * Mathf.Deg2Rad;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts;
    }

    static Mesh BuildRoundedTile(float size, float radius, float thickness)
    {
        var b = new Builder();
        var outer = RoundedOutline(size, radius);
        // With thickness 0.05 the bevel is 0.05, the top lies at z = -0.05 and the outer rim at
        // -0.05 + 0.04 = -0.01, leaving a wall 0.01 high. Capping the bevel at the thickness keeps
        // the rim from passing z = 0.
        var bevel = MathF.Min(0.06f, thickness);
        var inner = RoundedOutline(size - bevel * 2f, MathF.Max(0.01f, radius - bevel));
        var top = -thickness;  // -Z is up once laid flat
        var up = -Vector3.UnitZ;
        var centre = new Vector3(0, 0, top);
        for (var i = 0; i < inner.Count; i++)
        {
            // Both outlines use the same perCorner, so index i names matching points on each. The
            // modulo joins the last point to the first.
            var j = (i + 1) % inner.Count;
            b.Tri(centre, new Vector3(inner[i], top), new Vector3(inner[j], top), up);
            // bevel from the top face down to the outer rim
            var a0 = new Vector3(inner[i], top); var a1 = new Vector3(inner[j], top);
            var b0 = new Vector3(outer[i], top + bevel * 0.8f); var b1 = new Vector3(outer[j], top + bevel * 0.8f);
            // The tile is centred on the origin, so an edge's midpoint also serves as its outward
            // direction.
            var mid = (outer[i] + outer[j]) / 2f;
            var outward = Vector3.Normalize(new Vector3(mid, 0) + up * 0.8f);
            b.Quad(a0, a1, b1, b0, outward);
            // side wall down to the ground
            var c0 = new Vector3(outer[i], 0); var c1 = new Vector3(outer[j], 0);
            b.Quad(b0, b1, c1, c0, new Vector3(mid, 0));
        }
        return b.Build("RoundedTile");
    }

    static Mesh BuildRoundedFrame(float size, float radius, float width)
    {
        var b = new Builder();
        var outer = RoundedOutline(size, radius);
        // A width of half the size fills the shape: size 0.88 and width 0.44 give an inner size of
        // 0, all inner points fall on the centre, and each quad keeps just one triangle, forming a
        // fan.
        var inner = RoundedOutline(size - width * 2f, MathF.Max(0.01f, radius - width));
        var up = -Vector3.UnitZ;
        for (var i = 0; i < outer.Count; i++)
        {
            var j = (i + 1) % outer.Count;
            b.Quad(new Vector3(inner[i], 0), new Vector3(inner[j], 0), new Vector3(outer[j], 0), new Vector3(outer[i], 0), up);
        }
        return b.Build("RoundedFrame");
    }

    static float Hash(int a, int b)
    {
        // Relies on integer overflow wrapping around. The low 16 bits of the mixed value are
        // scaled to 0 to 1, both ends included.
        var h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static Mesh BuildRock(int variant)
    {
        const int seg = 7, rings = 5;
        var b = new Builder();
        var pts = new Vector3[rings + 1, seg];
        for (var r = 0; r <= rings; r++)
            for (var s = 0; s < seg; s++)
            {
                var phi = MathF.PI * 0.5f * r / rings;  // a dome: from the ground rim to the top
                // Odd rows are turned by half a step, so corners sit between those of the row
                // below.
                var th = MathF.Tau * (s + 0.5f * (r % 2)) / seg;
                // Scales the radius by 0.78 to 1.22, so a ground-row point lies about 0.43 to 0.67
                // from the axis.
                var k = 0.78f + 0.44f * Hash(variant * 31 + r, s);
                var rad = MathF.Cos(phi) * 0.55f * k;
                var y = MathF.Sin(phi) * 0.7f * (0.8f + 0.4f * Hash(s, variant + r * 7));
                pts[r, s] = new Vector3(MathF.Cos(th) * rad, r == 0 ? 0f : y, MathF.Sin(th) * rad);
            }
        // A point inside the stone; the direction from it to a triangle's centroid tells Tri which
        // side is outside.
        var centre = new Vector3(0, 0.3f, 0);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < seg; s++)
            {
                var s1 = (s + 1) % seg;
                var a = pts[r, s]; var c = pts[r, s1]; var d = pts[r + 1, s]; var e = pts[r + 1, s1];
                b.Tri(a, c, d, (a + c + d) / 3f - centre);
                b.Tri(c, e, d, (c + e + d) / 3f - centre);
            }
        var topC = new Vector3(0, 0.72f + 0.1f * Hash(variant, 99), 0);
        for (var s = 0; s < seg; s++)
        {
            var a = pts[rings, s]; var c = pts[rings, (s + 1) % seg];
            b.Tri(a, c, topC, Vector3.UnitY + (a + c) * 0.3f);
        }
        return b.Build("Rock" + variant);
    }

    static Mesh BuildRoof()
    {
        var b = new Builder();
        Vector3 l0 = new(-0.5f, 0, -0.5f), r0 = new(0.5f, 0, -0.5f), t0 = new(0, 1, -0.5f);
        Vector3 l1 = new(-0.5f, 0, 0.5f), r1 = new(0.5f, 0, 0.5f), t1 = new(0, 1, 0.5f);
        b.Tri(l0, r0, t0, -Vector3.UnitZ);
        b.Tri(l1, r1, t1, Vector3.UnitZ);
        // The slope rises along (0.5, 1), and (-1, 0.5) is perpendicular to it, pointing out and
        // up.
        b.Quad(l0, t0, t1, l1, new Vector3(-1, 0.5f, 0));
        b.Quad(r0, t0, t1, r1, new Vector3(1, 0.5f, 0));
        b.Quad(l0, r0, r1, l1, -Vector3.UnitY);
        return b.Build("Roof");
    }

    static Mesh BuildCrystal()
    {
        var b = new Builder();
        // Six sides around two rings: radius 0.3 at height 0.7 and radius 0.24 at height 0.12,
        // closed by a point at each end.
        const int n = 6;
        var top = new Vector3(0, 1, 0);
        var bottom = new Vector3(0, 0, 0);
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n; var a1 = MathF.Tau * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * 0.3f, 0.7f, MathF.Sin(a0) * 0.3f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.3f, 0.7f, MathF.Sin(a1) * 0.3f);
            var q0 = new Vector3(p0.X * 0.8f, 0.12f, p0.Z * 0.8f);
            var q1 = new Vector3(p1.X * 0.8f, 0.12f, p1.Z * 0.8f);
            // Flattened to a horizontal outward direction for the sides; the tip and base
            // triangles tilt it up or down by 0.5.
            var mid = (p0 + p1) / 2f; mid.Y = 0;
            b.Tri(p0, p1, top, mid + Vector3.UnitY * 0.5f);
            b.Quad(q0, q1, p1, p0, mid);
            b.Tri(q0, q1, bottom, mid - Vector3.UnitY * 0.5f);
        }
        return b.Build("Crystal");
    }

    static Mesh BuildLeaf()
    {
        var b = new Builder();
        // Pairs of distance along Z and half-width. Zero half-width at both ends brings the left
        // and right edges together.
        var pts = new[] { (0f, 0f), (0.35f, 0.16f), (0.7f, 0.12f), (1f, 0f) };
        for (var i = 0; i < pts.Length - 1; i++)
        {
            var (z0, w0) = pts[i]; var (z1, w1) = pts[i + 1];
            // The drop grows with the square of the distance: about 0.12 at z = 0.7 and 0.25 at
            // the tip. The spine stays 0.03 above the edges, folding the blade along its middle.
            var droop0 = -0.25f * z0 * z0; var droop1 = -0.25f * z1 * z1;
            var a = new Vector3(-w0, droop0, z0); var c = new Vector3(w0, droop0, z0);
            var d = new Vector3(-w1, droop1, z1); var e = new Vector3(w1, droop1, z1);
            var spine0 = new Vector3(0, droop0 + 0.03f, z0); var spine1 = new Vector3(0, droop1 + 0.03f, z1);
            foreach (var side in new[] { 1f, -1f })
            {
                var up = Vector3.UnitY * side;
                b.Quad(a, spine0, spine1, d, up);
                b.Quad(spine0, c, e, spine1, up);
            }
        }
        return b.Build("Leaf");
    }

    static Mesh BuildPatch(int variant)
    {
        var b = new Builder();
        const int n = 14;
        var pts = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            // The radius stays within 0.55 to 1.15; the sine adds two opposite bulges whose
            // direction shifts with variant. Multiplying by 17, more than the 14 points, keeps
            // different variants from reusing the same hash inputs.
            var r = 0.7f + 0.3f * Hash(variant * 17 + i, 3) + 0.15f * MathF.Sin(a * 2 + variant);
            pts[i] = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        // A fan from the origin works because the points go round it in angle order at a positive
        // radius.
        for (var i = 0; i < n; i++) b.Tri(Vector3.Zero, pts[i], pts[(i + 1) % n], Vector3.UnitY);
        return b.Build("Patch" + variant);
    }

    static Mesh BuildRing(float inner, float outer, int segments)
    {
        var b = new Builder();
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments; var a1 = MathF.Tau * (s + 1) / segments;
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0, MathF.Sin(a0) * inner);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0, MathF.Sin(a1) * inner);
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0, MathF.Sin(a0) * outer);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0, MathF.Sin(a1) * outer);
            // With inner at 0 both inner corners meet at the origin, so one triangle of each quad
            // is dropped and the ring becomes a full disc.
            b.Quad(i0, i1, o1, o0, Vector3.UnitY);
        }
        return b.Build("Ring");
    }
}
