using System.Runtime.InteropServices;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Waits until the GL driver has finished everything queued so far. A software rasteriser defers its work until the
/// frame is flushed, so only a wait after each phase of the frame tells what that phase cost.
/// </summary>
internal static unsafe class GlWait
{
    static readonly delegate* unmanaged<void> Finish = Resolve();

    /// <summary>False where the GL library could not be found; <see cref="All"/> then returns at once.</summary>
    public static bool Available => Finish != null;

    public static void All()
    {
        if (Finish != null) Finish();
    }

    static delegate* unmanaged<void> Resolve()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
