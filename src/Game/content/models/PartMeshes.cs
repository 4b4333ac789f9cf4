using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Meshes of model parts, baked to their size and offset so every part transform keeps a scale of one (children
/// and clips then turn about clean joints). Equal parts share one mesh across every model and copy.
/// </summary>
public static class PartMeshes
{
    readonly record struct Key(PartShape Shape, int X, int Y, int Z, int Ox, int Oy, int Oz, int Taper);

    static readonly Dictionary<Key, Mesh> Cache = new();

    /// <summary>
    /// Segments around and rings of round parts: full detail, then the coarser copies. A ball's rings run half way
    /// round, so half as many rings as segments gives the same step both ways; more rings would add triangles that
    /// leave the outline no rounder.
    /// </summary>
    static readonly (int segments, int rings)[] Detail = [(14, 10), (8, 4), (5, 3), (4, 2)];
    const float Grain = 1000f;

    static int Q(float v) => (int)MathF.Round(v * Grain);

    public static int CachedCount { get { lock (Cache) return Cache.Count; } }

    /// <summary>The mesh of a part, or null for an empty joint.</summary>
    public static Mesh? For(PartShape shape, Vector3 size, Vector3 offset, float taper)
    {
        if (shape == PartShape.Empty) return null;
        var key = new Key(shape, Q(size.X), Q(size.Y), Q(size.Z), Q(offset.X), Q(offset.Y), Q(offset.Z), shape == PartShape.Cylinder ? Q(taper) : 0);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            m = Build(shape, size, offset, taper, Detail[0]);
            // Coarser copies for a part small on screen; a box has nothing to spare.
            if (shape != PartShape.Box) m.Lods = Detail[1..].Select(d => Build(shape, size, offset, taper, d)).ToArray();
            Cache[key] = m;
            return m;
        }
    }

    static Mesh Build(PartShape shape, Vector3 size, Vector3 offset, float taper, (int segments, int rings) detail)
    {
        var (segments, rings) = detail;
        // Zero sizes would give degenerate normals; a hair of thickness keeps the lighting sane.
        size = Vector3.Max(size, new Vector3(0.002f));
        Mesh unit;
        Vector3 scale;
        switch (shape)
        {
            case PartShape.Box:
                unit = Mesh.Cube; scale = size; break;
            case PartShape.Sphere:
                unit = MeshBuilder.Sphere(0.5f, segments, rings); scale = size; break;
            case PartShape.Dome:
                unit = Dome(segments, Math.Max(2, rings * 6 / 10)); scale = size; break;
            case PartShape.Cylinder:
                unit = MeshBuilder.Cylinder(0.5f, 0.5f * MathF.Max(taper, 0.001f), 1f, segments); scale = size; break;
            case PartShape.Cone:
                unit = MeshBuilder.Cylinder(0.5f, 0.0005f, 1f, segments); scale = size; break;
            case PartShape.Capsule:
            {
                // Round ends stay round: the capsule is built at its real height, then widened per axis.
                var d = MathF.Min(size.X, size.Z);
                unit = MeshBuilder.Capsule(d / 2f, MathF.Max(size.Y, d), segments, Math.Max(2, rings / 2));
                scale = new Vector3(size.X / d, 1f, size.Z / d);
                break;
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
        var v = unit.Vertices; var n = unit.Normals;
        var nv = new Vector3[v.Length]; var nn = new Vector3[n.Length];
        var inv = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (var i = 0; i < v.Length; i++)
        {
            nv[i] = v[i] * scale + offset;
            var k = n[i] * inv;
            nn[i] = k.LengthSquared() > 1e-12f ? Vector3.Normalize(k) : n[i];
        }
        var mesh = new Mesh { Name = $"{shape} {size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}" };
        mesh.Set(nv, nn, (Vector2[])unit.Uvs.Clone(), (int[])unit.Indices.Clone());
        return mesh;
    }

    static readonly Dictionary<(int, int), Mesh> Domes = new();

    /// <summary>The upper half of a sphere of diameter 1 with a flat floor, its floor at y 0 (helmets, caps, shells).</summary>
    static Mesh Dome(int segments, int rings)
    {
        if (Domes.TryGetValue((segments, rings), out var made)) return made;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI / 2 * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * 0.5f); n.Add(d); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        MeshBuilder.LatitudeBands(idx, segments, rings, northPole: true, southPole: false);
        var centre = v.Count;
        v.Add(Vector3.Zero); n.Add(-Vector3.UnitY); uv.Add(new(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var th = 2 * MathF.PI * s / segments;
            v.Add(new Vector3(MathF.Cos(th), 0, MathF.Sin(th)) * 0.5f); n.Add(-Vector3.UnitY); uv.Add(new(0.5f + MathF.Cos(th) / 2, 0.5f + MathF.Sin(th) / 2));
        }
        for (var s = 0; s < segments; s++) idx.AddRange([centre, centre + s + 1, centre + s + 2]);
        var m = new Mesh { Name = "Dome" };
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return Domes[(segments, rings)] = m;
    }
}
