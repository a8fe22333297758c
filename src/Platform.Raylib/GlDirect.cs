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
    static delegate* unmanaged<int, uint*, void> _genTextures;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static bool _looked;

    const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
    const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, MaxLevel = 0x813D;
    const int Linear = 0x2601, LinearMipmapNearest = 0x2701, ClampToEdge = 0x812F;

    /// <summary>Whether textures can be made and filled level by level here (see <see cref="MakeTexture"/>).</summary>
    public static bool CanFillLevels
    {
        get
        {
            Look();
            return _genTextures != null && _bindTexture != null && _texImage2D != null && _texSubImage2D != null && _texParameteri != null;
        }
    }

    /// <summary>
    /// An RGBA texture of the given size with mipmap levels 0 to <paramref name="topLevel"/>, smooth within the nearest
    /// level and clamped at its edges, its pixels not set: nothing is written into memory until a part is filled.
    /// Needs <see cref="CanFillLevels"/>; 0 when the driver made none.
    /// </summary>
    public static uint MakeTexture(int width, int height, int topLevel)
    {
        uint id = 0;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        for (int level = 0; level <= topLevel; level++)
            _texImage2D(Texture2D, level, (int)Rgba, Math.Max(1, width >> level), Math.Max(1, height >> level), 0, Rgba, UnsignedByte, null);
        _texParameteri(Texture2D, MinFilter, LinearMipmapNearest);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _texParameteri(Texture2D, MaxLevel, topLevel);
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Writes RGBA pixels into a rectangle of one mipmap level of a texture.</summary>
    public static void FillLevel(uint texture, int level, int x, int y, int width, int height, void* rgba)
    {
        _bindTexture(Texture2D, texture);
        _texSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, rgba);
        _bindTexture(Texture2D, 0);
    }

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
        _genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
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
