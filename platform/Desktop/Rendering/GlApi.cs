using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FourSides.Desktop;

/// <summary>
/// The few OpenGL entry points the renderer calls itself (instanced draws and their buffer), taken from the
/// pointers raylib's loader filled in, and a count of every draw call and triangle the window issues: the draw
/// entry points are wrapped once, so raylib's own batches are counted as well as ours.
/// </summary>
internal static unsafe class GlApi
{
    public const uint ArrayBuffer = 0x8892, StreamDraw = 0x88E0, Float = 0x1406, Triangles = 0x0004, UnsignedShort = 0x1403;
    private const uint TriangleStrip = 0x0005, TriangleFan = 0x0006;

    // The process has one window and one OpenGL context at a time: its entry points and counters are the process's.
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteBuffers;
    private static delegate* unmanaged<uint, uint, void> _bindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> _bufferData;
    private static delegate* unmanaged<uint, nint, nint, void*, void> _bufferSubData;
    private static delegate* unmanaged<uint, int, uint, byte, int, void*, void> _vertexAttribPointer;
    private static delegate* unmanaged<uint, void> _enableAttrib;
    private static delegate* unmanaged<uint, void> _disableAttrib;
    private static delegate* unmanaged<uint, uint, void> _attribDivisor;
    private static delegate* unmanaged<uint, void> _bindVertexArray;
    private static void* _drawElementsInstanced;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<void> _flush;

    // The wrapped draw entry points.
    private static void* _drawArrays, _drawElements, _drawArraysInstanced;

    private static bool _counting;

    /// <summary>Whether the instancing entry points were found (OpenGL 3.3 has them all).</summary>
    public static bool Instancing { get; private set; }
    /// <summary>Whether draw calls are being counted.</summary>
    public static bool Counting => _counting;
    /// <summary>Draw calls issued since the window opened.</summary>
    public static long DrawCalls { get; private set; }
    /// <summary>Triangles submitted since the window opened.</summary>
    public static long TrianglesDrawn { get; private set; }

    /// <summary>
    /// Reads the entry points and wraps the draw calls; call once a window's context exists (again for each new
    /// window: opening one loads the entry points afresh).
    /// </summary>
    public static void Load()
    {
        _genBuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Entry("glad_glGenBuffers");
        _deleteBuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.Entry("glad_glDeleteBuffers");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)GlInfo.Entry("glad_glBindBuffer");
        _bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)GlInfo.Entry("glad_glBufferData");
        _bufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)GlInfo.Entry("glad_glBufferSubData");
        _vertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)GlInfo.Entry("glad_glVertexAttribPointer");
        _enableAttrib = (delegate* unmanaged<uint, void>)GlInfo.Entry("glad_glEnableVertexAttribArray");
        _disableAttrib = (delegate* unmanaged<uint, void>)GlInfo.Entry("glad_glDisableVertexAttribArray");
        _attribDivisor = (delegate* unmanaged<uint, uint, void>)GlInfo.Entry("glad_glVertexAttribDivisor");
        _bindVertexArray = (delegate* unmanaged<uint, void>)GlInfo.Entry("glad_glBindVertexArray");
        _finish = (delegate* unmanaged<void>)GlInfo.Entry("glad_glFinish");
        _flush = (delegate* unmanaged<void>)GlInfo.Entry("glad_glFlush");

        _counting = Wrap("glad_glDrawArrays", (delegate* unmanaged<uint, int, int, void>)&CountDrawArrays, ref _drawArrays)
            & Wrap("glad_glDrawElements", (delegate* unmanaged<uint, int, uint, void*, void>)&CountDrawElements, ref _drawElements);
        Wrap("glad_glDrawArraysInstanced", (delegate* unmanaged<uint, int, int, int, void>)&CountDrawArraysInstanced, ref _drawArraysInstanced);
        if (!Wrap("glad_glDrawElementsInstanced", (delegate* unmanaged<uint, int, uint, void*, int, void>)&CountDrawElementsInstanced, ref _drawElementsInstanced))
            _drawElementsInstanced = null;
        Instancing = _genBuffers != null && _deleteBuffers != null && _bindBuffer != null && _bufferData != null && _bufferSubData != null
            && _vertexAttribPointer != null && _enableAttrib != null && _disableAttrib != null && _attribDivisor != null
            && _bindVertexArray != null && _drawElementsInstanced != null;
    }

    /// <summary>Puts <paramref name="wrapper"/> in glad's pointer <paramref name="name"/>, keeping the real entry point in <paramref name="original"/>.</summary>
    private static bool Wrap(string name, void* wrapper, ref void* original)
    {
        var variable = GlInfo.Variable(name);
        if (variable == null || *variable == null) return false;
        if (*variable != wrapper)
        {
            original = *variable;
            *variable = wrapper;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Count(uint mode, int count, int instances)
    {
        DrawCalls++;
        long per = mode switch
        {
            Triangles => count / 3,
            TriangleStrip or TriangleFan => Math.Max(0, count - 2),
            _ => 0,
        };
        TrianglesDrawn += per * instances;
    }

    [UnmanagedCallersOnly]
    private static void CountDrawArrays(uint mode, int first, int count) { Count(mode, count, 1); ((delegate* unmanaged<uint, int, int, void>)_drawArrays)(mode, first, count); }

    [UnmanagedCallersOnly]
    private static void CountDrawElements(uint mode, int count, uint type, void* indices) { Count(mode, count, 1); ((delegate* unmanaged<uint, int, uint, void*, void>)_drawElements)(mode, count, type, indices); }

    [UnmanagedCallersOnly]
    private static void CountDrawArraysInstanced(uint mode, int first, int count, int instances) { Count(mode, count, instances); ((delegate* unmanaged<uint, int, int, int, void>)_drawArraysInstanced)(mode, first, count, instances); }

    [UnmanagedCallersOnly]
    private static void CountDrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count(mode, count, instances);
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)_drawElementsInstanced)(mode, count, type, indices, instances);
    }

    public static uint GenBuffer() { uint id = 0; _genBuffers(1, &id); return id; }
    public static void DeleteBuffer(uint id) { if (id != 0 && _deleteBuffers != null) _deleteBuffers(1, &id); }
    public static void BindBuffer(uint target, uint id) => _bindBuffer(target, id);
    public static void BufferData(uint target, nint size, void* data, uint usage) => _bufferData(target, size, data, usage);
    public static void BufferSubData(uint target, nint offset, nint size, void* data) => _bufferSubData(target, offset, size, data);
    public static void VertexAttribPointer(uint index, int size, uint type, bool normalized, int stride, nint offset) => _vertexAttribPointer(index, size, type, normalized ? (byte)1 : (byte)0, stride, (void*)offset);
    public static void EnableAttrib(uint index) => _enableAttrib(index);
    public static void DisableAttrib(uint index) => _disableAttrib(index);
    public static void AttribDivisor(uint index, uint divisor) => _attribDivisor(index, divisor);
    public static void BindVertexArray(uint id) => _bindVertexArray(id);

    /// <summary>glDrawElementsInstanced with the indices of the bound vertex array, counted.</summary>
    public static void DrawElementsInstanced(uint mode, int count, uint type, int instances)
    {
        Count(mode, count, instances);
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)_drawElementsInstanced)(mode, count, type, null, instances);
    }

    /// <summary>Waits until the GPU has finished every command sent so far (no-op when the entry point is missing).</summary>
    public static void Finish() { if (_finish != null) _finish(); }

    /// <summary>Hands the commands sent so far to the GPU without waiting for them (no-op when the entry point is missing).</summary>
    public static void Flush() { if (_flush != null) _flush(); }
}
