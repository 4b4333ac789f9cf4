using System.Runtime.InteropServices;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library tries: raylib's GLFW crashes
/// the process (segmentation fault) when the display it is given does not exist, so the game must know first.
/// The probe's connection stays open for the life of the process: an X server with no client left resets itself
/// (Xvfb does by default), and a window opened during that reset fails just like a missing display.
/// </summary>
public static unsafe class DisplayProbe
{
    static readonly string[] X11Names = ["libX11.so.6", "libX11.so"];
    static readonly Dictionary<string, IntPtr> Open = new();

    /// <summary>Whether an X connection to <paramref name="display"/> opens; the reason when it does not.</summary>
    public static bool CanOpen(string display, out string reason)
    {
        reason = "";
        lock (Open)
            if (Open.ContainsKey(display)) return true;
        IntPtr lib = IntPtr.Zero;
        foreach (var name in X11Names)
            if (NativeLibrary.TryLoad(name, out lib)) break;
        if (lib == IntPtr.Zero)
        {
            reason = "The window needs the X11 client library (libX11.so.6), which is not installed (Debian: apt-get install libx11-6).";
            return false;
        }
        // The library stays loaded: the window library loads it again right after.
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var bytes = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* p = bytes) connection = open(p);
        if (connection == IntPtr.Zero)
        {
            reason = $"No X server answers on DISPLAY={display}: is the display running (and may this user use it)? "
                + "Without a desktop, run under a virtual screen (xvfb-run -a -s \"-screen 0 1280x1024x24\" …) or use --headless.";
            return false;
        }
        lock (Open) Open[display] = connection;
        return true;
    }
}
