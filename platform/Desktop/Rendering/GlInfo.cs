using System.Runtime.InteropServices;

namespace FourSides.Desktop;

/// <summary>
/// What the OpenGL context of the window runs on, read through the GL entry points raylib loaded for itself
/// (exported by the native raylib library on Linux; unknown elsewhere).
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Entry("glad_glGetString");
        if (getString == null) return null;
        var s = getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>Whether a renderer string names a rasteriser that runs on the CPU (Mesa's llvmpipe, softpipe or swrast, Windows' GDI one).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Whether the window will most likely draw on a CPU rasteriser, known before it opens: Mesa told to by its
    /// environment, or a Linux machine without any GPU render node.
    /// </summary>
    public static bool SoftwareExpected()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0" && !soft.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Turns multisampled rasterisation off (the framebuffer keeps its samples); false when it could not.</summary>
    public static bool DisableMultisample()
    {
        var disable = (delegate* unmanaged<uint, void>)Entry("glad_glDisable");
        if (disable == null) return false;
        disable(GlMultisample);
        return true;
    }

    // glad keeps each GL function in an exported pointer variable: the export is the variable's address.
    /// <summary>The GL function glad loaded under <paramref name="name"/> (such as "glad_glFinish"), or null.</summary>
    internal static void* Entry(string name)
    {
        var variable = Variable(name);
        return variable == null ? null : *variable;
    }

    /// <summary>The address of glad's pointer variable <paramref name="name"/>, or null when it is not exported.</summary>
    internal static void** Variable(string name)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, name, out var variable) || variable == 0) return null;
            return (void**)variable;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException) { return null; }
    }
}
