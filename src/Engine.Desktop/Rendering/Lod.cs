namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Coarser copies of the engine's round primitives for parts that are small on screen: an eye a few pixels
/// wide does not need four hundred triangles. The shared built-in meshes have them here; a made mesh carries its
/// own in <see cref="Mesh.Lods"/>, or is drawn as it is.
/// </summary>
internal sealed class Lod
{
    /// <summary>Below these radii in pixels the next coarser copy is used.</summary>
    public const float FineBelow = 48f, CoarseBelow = 14f;

    readonly Dictionary<Mesh, Mesh[]> _levels = new();

    public Lod()
    {
        _levels[Mesh.Sphere] = [Mesh.Sphere, MeshBuilder.Sphere(0.5f, 10, 8, "Sphere LOD1"), MeshBuilder.Sphere(0.5f, 7, 5, "Sphere LOD2")];
        _levels[Mesh.Capsule] = [Mesh.Capsule, MeshBuilder.Capsule(0.5f, 2f, 10, 4, "Capsule LOD1"), MeshBuilder.Capsule(0.5f, 2f, 7, 2, "Capsule LOD2")];
        _levels[Mesh.Cylinder] = [Mesh.Cylinder, MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 10, "Cylinder LOD1"), MeshBuilder.Cylinder(0.5f, 0.5f, 2f, 7, "Cylinder LOD2")];
        _levels[Mesh.Cone] = [Mesh.Cone, MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 10, "Cone LOD1", baseAtZero: true), MeshBuilder.Cylinder(0.5f, 0.001f, 1f, 7, "Cone LOD2", baseAtZero: true)];
    }

    /// <summary>Below this radius in pixels a part is not drawn at all: it would cover less than a pixel.</summary>
    public const float UnseenBelow = 0.6f;

    public bool Has(Mesh mesh) => mesh.Lods is { Length: > 0 } || _levels.ContainsKey(mesh);

    public Mesh Pick(Mesh mesh, float radiusPixels)
    {
        if (radiusPixels >= FineBelow) return mesh;
        if (mesh.Lods is { Length: > 0 } own) return radiusPixels >= CoarseBelow || own.Length == 1 ? own[0] : own[1];
        var levels = _levels[mesh];
        return radiusPixels >= CoarseBelow ? levels[1] : levels[2];
    }
}
