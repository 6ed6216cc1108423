using System.Runtime.InteropServices;

namespace FourSides.Desktop;

/// <summary>
/// Whether a window can open here, asked before raylib is: when raylib's window fails to open it carries on
/// into its first OpenGL call and the process dies of a segmentation fault, so whatever can be checked
/// beforehand is checked here. On Linux and the BSDs the window needs an X display (raylib's native library
/// speaks X11 only; under Wayland that is XWayland) with the GLX extension at version 1.3 or later and at least
/// one framebuffer configuration. Other systems always have a desktop to open a window on.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>What to do instead, ending every problem sentence.</summary>
    public const string Advice = "run under `xvfb-run -a`, or use --headless";

    /// <summary>Why no window can open, as one sentence; null when a window can be tried.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? $"no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); {Advice}"
                : $"no display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland); {Advice}";
        }
        return X11Problem(display);
    }

    private static string? X11Problem(string display)
    {
        string shown = display.Length > 40 ? display[..40] + "..." : display;
        if (!TryLoad(out var x11, "libX11.so.6", "libX11.so"))
            return $"no display found: the X11 client library (libX11.so.6) is not installed; {Advice}";
        var open = (delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Export(x11, "XQueryExtension");
        var defaultScreen = (delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
        if (open == null || close == null || queryExtension == null || defaultScreen == null || free == null)
            return $"no display found: the X11 client library lacks XOpenDisplay; {Advice}";

        // XOpenDisplay(NULL) reads DISPLAY itself, as GLFW will.
        nint dpy = open(null);
        if (dpy == 0) return $"no display found: the X display '{shown}' cannot be opened; {Advice}";
        try
        {
            int opcode, firstEvent, firstError;
            byte* glx = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
            if (queryExtension(dpy, glx, &opcode, &firstEvent, &firstError) == 0)
                return $"no window can open: the X display '{shown}' has no GLX (OpenGL) extension; {Advice}";

            // GLFW loads the GLX entry points from the first of these it finds.
            if (!TryLoad(out var gl, "libGLX.so.0", "libGL.so.1", "libGL.so"))
                return $"no window can open: no OpenGL library (libGL.so.1) is installed; {Advice}";
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)Export(gl, "glXQueryVersion");
            var fbConfigs = (delegate* unmanaged<nint, int, int*, void*>)Export(gl, "glXGetFBConfigs");
            if (queryVersion == null || fbConfigs == null)
                return $"no window can open: the OpenGL library lacks GLX; {Advice}";
            int major, minor;
            if (queryVersion(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"no window can open: the X display '{shown}' offers GLX older than 1.3; {Advice}";
            int count = 0;
            void* configs = fbConfigs(dpy, defaultScreen(dpy), &count);
            if (configs != null) free(configs);
            if (configs == null || count <= 0)
                return $"no window can open: the X display '{shown}' offers no OpenGL framebuffer configuration; {Advice}";
            return null;
        }
        finally { close(dpy); }
    }

    private static bool TryLoad(out nint library, params string[] names)
    {
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out library)) return true;
        library = 0;
        return false;
    }

    private static void* Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? (void*)address : null;
}
