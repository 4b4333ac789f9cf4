using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// The window library only keeps the button state it finds once a frame, so a click whose press and release both
/// fall between two frames (a touchpad tap, a quick click during a slow frame) is never seen. On X11 this listens
/// to the server's raw button events on a second connection, on its own thread, and keeps every press and release
/// in order with the pointer position at that moment (root-window pixels). Where X11 or its input extension is
/// missing it does not start, and the window's own sampling is used.
/// </summary>
sealed unsafe class X11RawButtons : IDisposable
{
    public readonly record struct RawButton(bool Down, int RootX, int RootY);

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, void* ev);
    [DllImport(X11)] static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    readonly nint _display;
    readonly nint _root;
    readonly int _opcode;
    readonly Thread _thread;
    readonly ConcurrentQueue<RawButton> _events = new();
    volatile bool _stop;

    X11RawButtons(nint display, nint root, int opcode)
    {
        _display = display; _root = root; _opcode = opcode;
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 raw buttons" };
        _thread.Start();
    }

    /// <summary>Starts listening, or null where raw button events cannot be had (no X11, no input extension 2).</summary>
    public static X11RawButtons? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            // 2.1 or later: raw events also arrive while another client holds the pointer grab (the release of a click).
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                return null;
            }
            var root = XDefaultRootWindow(d);
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, root, &mask, 1);
            XFlush(d);
            return new X11RawButtons(d, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The left-button presses and releases since the last call, in order.</summary>
    public bool TryTake(out RawButton e) => _events.TryDequeue(out e);

    void Listen()
    {
        // An XEvent is a union of 24 longs.
        var ev = stackalloc byte[24 * 8];
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                try
                {
                    if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && ((XIRawEvent*)cookie->data)->detail == 1)
                    {
                        XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out _);
                        _events.Enqueue(new RawButton(cookie->evtype == XI_RawButtonPress, x, y));
                    }
                }
                finally { XFreeEventData(_display, cookie); }
            }
            Thread.Sleep(2);
        }
        XCloseDisplay(_display);
    }

    public void Dispose() => _stop = true;
}
