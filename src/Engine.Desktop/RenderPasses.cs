namespace Menagerie.Engine.Desktop;

/// <summary>
/// Extra drawing the renderer runs inside its 3D pass (particles, trails, debug shapes) so those systems can live
/// in their own files. Each pass runs with the 3D camera active, after the opaque meshes.
/// </summary>
public static class RenderPasses
{
    /// <summary>Drawn after opaque meshes, with depth test on (transparent effects).</summary>
    public static readonly List<Action> AfterOpaque = new();
}
