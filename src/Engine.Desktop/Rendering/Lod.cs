namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Coarser copies of the engine's round primitives for parts that are small on screen: an eye a few pixels
/// wide does not need four hundred triangles. The shared built-in meshes have them here; a made mesh carries its
/// own in <see cref="Mesh.Lods"/>, or is drawn as it is.
/// </summary>
internal sealed class Lod
{
    /// <summary>
    /// Below these round radii (<see cref="RoundRadius"/>) in pixels the next coarser copy is used. With 14, 8, 5 and
    /// 4 segments around, the outline strays from the true curve by at most about 2 pixels at each switch, and by
    /// under a pixel on the smallest parts.
    /// </summary>
    public const float FineBelow = 28f, CoarseBelow = 8f, TinyBelow = 3f;

    readonly Dictionary<Mesh, Mesh[]> _levels = new();

    public Lod()
    {
        _levels[Mesh.Sphere] = [MeshBuilder.Sphere(0.5f, 10, 8, "Sphere LOD1"), MeshBuilder.Sphere(0.5f, 7, 5, "Sphere LOD2"), MeshBuilder.Sphere(0.5f, 4, 3, "Sphere LOD3")];
        _levels[Mesh.Capsule] = [MeshBuilder.Capsule(0.5f, 2f, 10, 4, "Capsule LOD1"), MeshBuilder.Capsule(0.5f, 2f, 7, 2, "Capsule LOD2"), MeshBuilder.Capsule(0.5f, 2f, 4, 2, "Capsule LOD3")];
        _levels[Mesh.Cylinder] = [MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 10, "Cylinder LOD1"), MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 7, "Cylinder LOD2"), MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 4, "Cylinder LOD3")];
        _levels[Mesh.Cone] = [MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 10, "Cone LOD1", baseAtZero: true), MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 7, "Cone LOD2", baseAtZero: true), MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 4, "Cone LOD3", baseAtZero: true)];
    }

    /// <summary>Below this radius in pixels a part is not drawn at all: it would cover less than a pixel.</summary>
    public const float UnseenBelow = 0.6f;

    /// <summary>
    /// The radius of curvature that faceting shows on, in world units: the middle one of the part's three half
    /// extents. A limb's outline is as round as its thickness, not its length, and a flat disc seen face on is as
    /// round as its width; the largest extent would overrate a limb, the smallest underrate a disc.
    /// </summary>
    public static float RoundRadius(Mesh mesh, in Matrix4x4 world)
    {
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var x = half.X * new Vector3(world.M11, world.M12, world.M13).Length();
        var y = half.Y * new Vector3(world.M21, world.M22, world.M23).Length();
        var z = half.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Max(MathF.Min(x, y), MathF.Min(MathF.Max(x, y), z));
    }

    public bool Has(Mesh mesh) => mesh.Lods is { Length: > 0 } || _levels.ContainsKey(mesh);

    /// <param name="radiusPixels">The part's <see cref="RoundRadius"/> on screen, in pixels.</param>
    public Mesh Pick(Mesh mesh, float radiusPixels)
    {
        var step = radiusPixels >= FineBelow ? 0 : radiusPixels >= CoarseBelow ? 1 : radiusPixels >= TinyBelow ? 2 : 3;
        if (step == 0) return mesh;
        // A mesh with fewer copies draws its coarsest one below that.
        var copies = mesh.Lods is { Length: > 0 } own ? own : _levels[mesh];
        return copies[Math.Min(step, copies.Length) - 1];
    }
}
