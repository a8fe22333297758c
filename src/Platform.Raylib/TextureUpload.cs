using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>Where a cache puts its copies: the GPU in the window, a stand-in in tests.</summary>
internal interface ITextureGpu
{
    /// <summary>Drawn for a texture that is not there or could not be had.</summary>
    RlTexture White { get; }
    /// <summary>A copy of the image (which may gain mipmaps; the caller still frees it); id 0 if it could not be made.</summary>
    RlTexture Upload(ref Raylib_cs.Image image);
    void Free(RlTexture texture);
}

/// <summary>The window's GPU: calls it only from the thread whose GL context is current (the world's main thread).</summary>
internal sealed class RaylibTextureGpu : ITextureGpu
{
    public RlTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    public RlTexture Upload(ref Raylib_cs.Image image) => TextureUpload.Upload(ref image);
    public void Free(RlTexture texture) => UnloadTexture(texture);
}

/// <summary>Pictures made into GPU textures: with mipmaps and smooth filtering, or from made-up pixels.</summary>
internal static class TextureUpload
{
    const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// A texture of the picture with mipmaps and smooth filtering, so it stays smooth when drawn small. The mipmaps
    /// are made here on the CPU: a software rasteriser's own mipmap pass is many times slower and stalls the frame.
    /// The image gains its mipmaps; the caller still unloads it.
    /// </summary>
    public static unsafe RlTexture Upload(ref Raylib_cs.Image image)
    {
        bool mip = image.Width > 1 && image.Height > 1;
        if (mip && image.Mipmaps <= 1) fixed (Raylib_cs.Image* p = &image) ImageMipmaps(p);
        var t = LoadTextureFromImage(image);
        if (t.Id == 0) return t;
        if (mip)
        {
            // Smooth within the nearest mipmap level, not blended across two: pictures are loaded at about the size
            // they are shown, so the blend is not seen, and it doubles the texture reads of every pixel drawn.
            SetTextureFilter(t, TextureFilter.Bilinear);
            Rlgl.TextureParameters(t.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        }
        else SetTextureFilter(t, TextureFilter.Point);
        SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>A copy raylib owns of made-up pixels, which it may resize and grow by mipmaps.</summary>
    public static unsafe Raylib_cs.Image ImageOf(byte[] rgba, int width, int height)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var pinned = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return ImageCopy(pinned);
        }
        finally { handle.Free(); }
    }

    public static RlTexture FromPixels(byte[] rgba, int width, int height)
    {
        var image = ImageOf(rgba, width, height);
        var t = Upload(ref image);
        UnloadImage(image);
        return t;
    }
}
