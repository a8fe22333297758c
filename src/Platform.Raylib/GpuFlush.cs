using System.Runtime.InteropServices;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Hands the commands sent so far to the GPU without waiting for them. raylib has no call for it, so the OpenGL
/// function is taken from the pointer raylib's loader keeps, or else from the system's OpenGL library; where
/// neither is found it does nothing, which only loses the head start.
/// </summary>
internal static unsafe class GpuFlush
{
    static delegate* unmanaged<void> _flush;
    static bool _looked;

    /// <summary>Only once a window is open: raylib's pointer is filled in when it makes the OpenGL context.</summary>
    public static void Now()
    {
        if (!_looked)
        {
            _flush = Find();
            _looked = true;
        }
        if (_flush != null) _flush();
    }

    static delegate* unmanaged<void> Find()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot) && *(nint*)slot != 0)
                return (delegate* unmanaged<void>)*(nint*)slot;
            foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
                    return (delegate* unmanaged<void>)flush;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
        }
        return null;
    }
}
