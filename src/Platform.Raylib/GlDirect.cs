using System.Runtime.InteropServices;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// OpenGL calls raylib has no form of. Each function is taken from the pointer raylib's loader keeps, or else from
/// the system's OpenGL library; where neither is found the call falls back to what raylib offers, or does nothing.
/// </summary>
internal static unsafe class GlDirect
{
    const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, void> _clear;
    static bool _looked;

    /// <summary>Hands the commands sent so far to the GPU without waiting for them.</summary>
    public static void Flush()
    {
        Look();
        if (_flush != null) _flush();
    }

    /// <summary>
    /// Clears colour, depth and stencil to the colour given. Stencil too, though nothing uses it: the depth and stencil
    /// share each pixel's word, and clearing depth alone makes a software rasteriser keep the stencil bits of every
    /// pixel, one pixel at a time, where the whole word is otherwise filled at once (a third of its clearing time).
    /// </summary>
    public static void Clear(Raylib_cs.Color color)
    {
        Look();
        if (_clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Only once a window is open: raylib's pointers are filled in when it makes the OpenGL context.</summary>
    static void Look()
    {
        if (_looked) return;
        _flush = (delegate* unmanaged<void>)Find("glFlush");
        _clear = (delegate* unmanaged<uint, void>)Find("glClear");
        _looked = true;
    }

    static nint Find(string name)
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(nint*)slot != 0)
                return *(nint*)slot;
            foreach (var library in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var function))
                    return function;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
        }
        return 0;
    }
}
