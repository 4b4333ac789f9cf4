using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests;

/// <summary>Renderers cull back faces, so every primitive's triangles must turn the same way as its normals say.</summary>
public sealed class MeshWindingTests
{
    public static TheoryData<string> Primitives => new() { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Cone", "Disc" };

    /// <summary>
    /// "Disc" has no arm of its own: any name not listed here yields the disc, so a new primitive
    /// needs an arm as well as an entry above.
    /// </summary>
    static Mesh Get(string name) => name switch
    {
        "Cube" => Mesh.Cube, "Sphere" => Mesh.Sphere, "Cylinder" => Mesh.Cylinder, "Capsule" => Mesh.Capsule,
        "Plane" => Mesh.Plane, "Quad" => Mesh.Quad, "Cone" => Mesh.Cone, _ => MeshBuilder.Disc(0.5f, 16),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Front_faces_agree_with_the_normals(string name)
    {
        var m = Get(name);
        var agree = 0; var disagree = 0;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Triangles with practically no area have no usable direction, so they count on
            // neither side.
            if (face.LengthSquared() < 1e-12f) continue;
            var d = Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]);
            // Only the sign matters; a face exactly at right angles to its summed normals counts
            // as disagreeing.
            if (d > 0) agree++; else disagree++;
        }
        Assert.True(agree > 0, $"{name} has no triangles.");
        Assert.Equal(0, disagree);
    }

    public static TheoryData<string> RoundSolids => new() { "ball 16x12", "ball 8x4", "ball 4x2", "capsule 16x6", "capsule 4x2" };

    static Mesh Solid(string name) => name switch
    {
        "ball 16x12" => Mesh.Sphere, "ball 8x4" => MeshBuilder.Sphere(0.5f, 8, 4), "ball 4x2" => MeshBuilder.Sphere(0.5f, 4, 2),
        "capsule 16x6" => Mesh.Capsule, _ => MeshBuilder.Capsule(0.5f, 2f, 4, 2),
    };

    /// <summary>
    /// A closed solid with no triangle of no area: every edge, counted by where its ends are, is shared by exactly two
    /// triangles. A triangle left over at a pole shows as a lone edge, and one missing as an edge used once.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundSolids))]
    public void Round_solids_are_closed_with_no_empty_triangles(string name)
    {
        var m = Solid(name);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Adding zero turns -0 into 0, which would otherwise hash as another point.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var t = new[] { Key(m.Vertices[m.Indices[i]]), Key(m.Vertices[m.Indices[i + 1]]), Key(m.Vertices[m.Indices[i + 2]]) };
            Assert.True(t[0] != t[1] && t[1] != t[2] && t[0] != t[2], $"{name}: triangle {i / 3} has no area ({t[0]}, {t[1]}, {t[2]})");
            for (var e = 0; e < 3; e++)
            {
                var (p, q) = (t[e], t[(e + 1) % 3]);
                var key = string.CompareOrdinal(p.ToString(), q.ToString()) < 0 ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        var open = edges.Where(kv => kv.Value != 2).Take(3).Select(kv => $"{kv.Key} x{kv.Value}").ToList();
        Assert.True(open.Count == 0, $"{name}: edges not shared by two triangles: {string.Join("; ", open)}");
    }
}
