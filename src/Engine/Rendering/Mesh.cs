namespace Menagerie.Engine;

/// <summary>
/// Triangle mesh data (positions, normals, texture coordinates, indices). Built-in primitives are shared
/// instances; a renderer uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    /// <summary>
    /// Starts at 0 and goes up by one with each successful Set; changing Name, Lods or single array
    /// elements does not raise it.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Coarser copies of this mesh, finest first, drawn instead of it when it is small on screen (a part of a distant
    /// unit a few pixels wide does not need hundreds of triangles). They should fill the same bounds.
    /// </summary>
    public Mesh[]? Lods { get; set; }

    /// <summary>Half extents of the mesh's bounds around its origin.</summary>
    public Vector3 BoundsMin { get; private set; }
    /// <summary>
    /// The corner with the largest coordinates, as BoundsMin is the one with the smallest. The two
    /// need not mirror each other: Cone runs from y 0 to y 1.
    /// </summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Every check runs before the first assignment, so a rejected call leaves the previous
    /// geometry, bounds and Version as they were. The arrays are kept, not copied: editing one
    /// afterwards updates neither the bounds nor Version, so call Set again instead.
    /// </summary>
    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length) throw new ArgumentException("Normals and uvs must match the vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form triangles.");
        // The unsigned cast lets one comparison catch both ends: -1 becomes 4294967295, which is
        // beyond any array length.
        foreach (var i in indices) if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} outside {vertices.Length} vertices.");
        Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // With no vertices min and max still hold their inverted starting extremes, so an empty
        // mesh gets zero bounds instead.
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
        Version++;
    }

    static Mesh? _cube, _sphere, _cylinder, _capsule, _plane, _quad, _cone;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => _cube ??= MeshBuilder.Box(Vector3.One, "Cube");
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere ??= MeshBuilder.Sphere(0.5f, 16, 12, "Sphere");
    /// <summary>A cylinder of diameter 1 and height 2, standing on Y.</summary>
    public static Mesh Cylinder => _cylinder ??= MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 16, "Cylinder");
    /// <summary>A capsule of diameter 1 and height 2, standing on Y.</summary>
    public static Mesh Capsule => _capsule ??= MeshBuilder.Capsule(0.5f, 2f, 16, 6, "Capsule");
    /// <summary>A 10 × 10 plane facing up.</summary>
    public static Mesh Plane => _plane ??= MeshBuilder.Plane(10f, 10f, "Plane");
    /// <summary>A 1 × 1 quad facing −Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad => _quad ??= MeshBuilder.Quad("Quad");
    /// <summary>A cone of diameter 1 and height 1, its base at y 0.</summary>
    public static Mesh Cone => _cone ??= MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 16, "Cone", baseAtZero: true);
}

/// <summary>Builds primitive meshes.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// The size is the full edge length. Each face has its own four vertices, 24 in all, because
    /// corners shared between faces could not carry a flat normal for each.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        // Adds one face spanned by the axes u and w. The caller must choose them so that u × w
        // equals the normal, or the face is wound backwards. For size (2, 4, 6), h is (1, 2, 3),
        // and the +X face has centre (1, 0, 0) and first corner (1, -2, 3).
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Taken before the corners are added, so the face's indices start at its own first
            // vertex.
            var b = v.Count;
            var c = normal * h;
            var du = u * h; var dw = w * h;
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (var i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { Name = name };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m;
    }

    public static Mesh Sphere(float radius, int segments, int rings, string name = "Sphere")
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius); n.Add(d); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        LatitudeBands(idx, segments, rings, northPole: true, southPole: true);
        var m = new Mesh { Name = name };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m;
    }

    /// <summary>A cylinder or frustum along Y, centred (or with its base at 0), with caps.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int segments, string name = "Cylinder", bool baseAtZero = false)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        var y0 = baseAtZero ? 0f : -height / 2f; var y1 = y0 + height;
        // Tilts the side normals upward when the shape narrows toward the top; equal radii give 0
        // and level normals. The height divides here, so it must not be 0.
        var slope = (bottomRadius - topRadius) / height;
        for (var s = 0; s <= segments; s++)
        {
            var th = 2 * MathF.PI * s / segments;
            var c = MathF.Cos(th); var sn = MathF.Sin(th);
            var normal = Vector3.Normalize(new Vector3(c, slope, sn));
            // Each column adds its bottom vertex and then its top one, so bottoms have even
            // indices and tops odd ones; the side triangles below rely on this.
            v.Add(new(c * bottomRadius, y0, sn * bottomRadius)); n.Add(normal); uv.Add(new((float)s / segments, 1));
            v.Add(new(c * topRadius, y1, sn * topRadius)); n.Add(normal); uv.Add(new((float)s / segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            idx.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        // The caps repeat the rim vertices because their normals point along Y, not outward. Rim
        // vertex s sits at centre + 1 + s, and the index order flips with the normal to keep both
        // caps facing out.
        void Cap(float y, float r, Vector3 normal)
        {
            var centre = v.Count;
            v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                v.Add(new(MathF.Cos(th) * r, y, MathF.Sin(th) * r)); n.Add(normal); uv.Add(new(0.5f + MathF.Cos(th) / 2, 0.5f + MathF.Sin(th) / 2));
            }
            for (var s = 0; s < segments; s++)
                if (normal.Y > 0) idx.AddRange([centre, centre + s + 2, centre + s + 1]);
                else idx.AddRange([centre, centre + s + 1, centre + s + 2]);
        }
        Cap(y0, bottomRadius, -Vector3.UnitY);
        // A top this narrow counts as a point and gets no cap; Cone, with a top radius of 0.001,
        // relies on it.
        if (topRadius > 0.0015f) Cap(y1, topRadius, Vector3.UnitY);
        var m = new Mesh { Name = name };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m;
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings, string name = "Capsule")
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        var half = MathF.Max(0f, height / 2f - radius);
        var rings = capRings * 2 + 1;
        for (var r = 0; r <= rings; r++)
        {
            float phi; float yOff;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOff = -half; }
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius + new Vector3(0, yOff, 0)); n.Add(d); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        LatitudeBands(idx, segments, rings, northPole: true, southPole: true);
        var m = new Mesh { Name = name };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m;
    }

    /// <summary>
    /// Triangles between rings of <paramref name="segments"/> + 1 vertices each, from the top ring down. Where a ring
    /// is a pole (all its vertices in one point) the triangle of each quad that would have no area is left out: on a
    /// coarse ball that is a quarter of the triangles, each still costing the rasteriser its setup.
    /// </summary>
    public static void LatitudeBands(List<int> indices, int segments, int rings, bool northPole, bool southPole)
    {
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s; var b = a + segments + 1;
                if (!(northPole && r == 0)) indices.AddRange([a, a + 1, b]);
                if (!(southPole && r == rings - 1)) indices.AddRange([a + 1, b + 1, b]);
            }
    }

    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var hw = width / 2; var hd = depth / 2;
        var m = new Mesh { Name = name };
        // The top of the texture, v 0, lies along the +Z edge.
        m.Set(
            [new(-hw, 0, -hd), new(hw, 0, -hd), new(hw, 0, hd), new(-hw, 0, hd)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            [0, 2, 1, 0, 3, 2]);
        return m;
    }

    public static Mesh Quad(string name = "Quad")
    {
        var m = new Mesh { Name = name };
        var nrm = -Vector3.UnitZ;
        m.Set(
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            [nrm, nrm, nrm, nrm],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            // Wound like every other primitive (clockwise seen from the side its normal faces), so it is not culled.
            [0, 2, 1, 0, 3, 2]);
        return m;
    }

    /// <summary>A flat disc facing up (blob shadows, rings).</summary>
    public static Mesh Disc(float radius, int segments, string name = "Disc")
    {
        var v = new List<Vector3> { Vector3.Zero }; var n = new List<Vector3> { Vector3.UnitY }; var uv = new List<Vector2> { new(0.5f, 0.5f) }; var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var th = 2 * MathF.PI * s / segments;
            v.Add(new(MathF.Cos(th) * radius, 0, MathF.Sin(th) * radius)); n.Add(Vector3.UnitY); uv.Add(new(0.5f + MathF.Cos(th) / 2, 0.5f + MathF.Sin(th) / 2));
        }
        // Vertex 0 is the centre and rim vertex s is at s + 1, so the first triangle is 0, 2, 1.
        // The repeated last rim vertex closes the circle without wrapping the index.
        for (var s = 0; s < segments; s++) idx.AddRange([0, s + 2, s + 1]);
        var m = new Mesh { Name = name };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return m;
    }
}
