/*
 * Compares the winding of each primitive's triangles with its stored normals, one mesh per test
 * case. Names are used as the test data and Get turns them into meshes.
 */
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
}
