using System.Runtime.InteropServices;

namespace FourSides.Desktop;

/// <summary>
/// Counts presses of the first mouse button on an X display as the X server reports them (XInput 2's raw events),
/// on a connection of its own. raylib reads the button's state once a frame, so a press and release that both come
/// between two frames (a touchpad's tap, a quick click) leave no trace there; these counts still have it. Where X
/// or XInput 2 is not there (Windows, macOS, Wayland without X), it counts nothing and says so in one log line.
/// </summary>
internal sealed unsafe class X11RawClicks : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint CookieId; public void* Data;
    }

    // XIRawEvent, as far as its button number: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public ulong Time; public int DeviceId; public int SourceId; public int Detail;
    }

    private IntPtr _display;
    private readonly int _opcode;

    private X11RawClicks(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>Opens the counter on the display in DISPLAY; null (with one log line) where it cannot.</summary>
    public static X11RawClicks? Open(FourSides.Engine.ILog log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d); // always 0
                log.Info("Input: the X server has no XInput 2; a click shorter than a frame may be missed.");
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var m = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(d, XDefaultRootWindow(d), &m, 1) != 0)
            {
                // Without the selection no raw press ever arrives: say so rather than count nothing.
                _ = XCloseDisplay(d);
                log.Info("Input: the X server refused raw button events; a click shorter than a frame may be missed.");
                return null;
            }
            _ = XFlush(d); // the number of requests flushed
            return new X11RawClicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Input: no XInput 2 ({e.Message}); a click shorter than a frame may be missed.");
            return null;
        }
    }

    /// <summary>Presses of the first button since the last call.</summary>
    public int TakePresses()
    {
        if (_display == IntPtr.Zero) return 0;
        int presses = 0;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev); // always 0
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType == XI_RawButtonPress && ((RawEvent*)cookie->Data)->Detail == 1) presses++;
            XFreeEventData(_display, cookie);
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
