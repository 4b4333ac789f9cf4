namespace Menagerie.Engine.Desktop;

/// <summary>
/// The engine's world is left-handed (+Z forward); raylib is right-handed. The desktop backend draws the world
/// with X negated, which turns one into the other without mirroring the picture. Everything drawn with raylib
/// inside a render pass (particles, trails) must go through these helpers.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The mirror applied to every world matrix: scale(−1, 1, 1).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A world point or direction as raylib sees it.</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A raylib point back in world space (the mirror is its own inverse).</summary>
    public static Vector3 ToWorld(Vector3 raylib) => new(-raylib.X, raylib.Y, raylib.Z);

    /// <summary>
    /// A world matrix (System.Numerics, row vectors) as the column-major matrix raylib and GL expect:
    /// transpose(world × mirror).
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>Colour conversion with rounding and clamping.</summary>
    public static Raylib_cs.Color ToRaylib(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>The view being drawn right now, for render passes that draw world things with raylib.</summary>
public static class RenderView
{
    /// <summary>The camera in raylib space (already mirrored), as set for the current 3D pass.</summary>
    public static Raylib_cs.Camera3D Camera { get; internal set; }

    /// <summary>The engine camera being drawn (null while no 3D pass runs).</summary>
    public static Menagerie.Engine.Camera? EngineCamera { get; internal set; }

    /// <summary>Size of the target in pixels (the supersampled size during the frame).</summary>
    public static int TargetWidth { get; internal set; }
    public static int TargetHeight { get; internal set; }

    /// <summary>True inside the 3D pass of a frame or of an offscreen picture.</summary>
    public static bool InPass { get; internal set; }
}
