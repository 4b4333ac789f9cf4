using System.Runtime.InteropServices;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// The GL driver's queue of drawing. A software rasteriser holds its work until the queue is flushed: handing it
/// over early lets its threads draw one part of the frame while this thread prepares the next, and waiting for it
/// after each phase of a frame is the only way to tell what that phase cost.
/// </summary>
internal static unsafe class GlQueue
{
    static readonly delegate* unmanaged<void> FinishCall = Resolve("glFinish");
    static readonly delegate* unmanaged<void> FlushCall = Resolve("glFlush");

    /// <summary>Waits until everything queued so far is drawn (returns at once where the GL library was not found).</summary>
    public static void Finish()
    {
        if (FinishCall != null) FinishCall();
    }

    /// <summary>Hands everything queued so far to the driver without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }

    static delegate* unmanaged<void> Resolve(string entry)
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, entry, out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
