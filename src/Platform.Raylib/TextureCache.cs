using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>A GPU copy of a texture, kept in <see cref="EngineTexture.BackendHandle"/>; freed on the main thread once its texture is gone.</summary>
internal sealed class GpuTexture
{
    internal static readonly ConcurrentQueue<RlTexture> Retired = new();
    public RlTexture Texture;
    readonly bool _owned;

    public GpuTexture(RlTexture texture, bool owned) { Texture = texture; _owned = owned; }

    ~GpuTexture()
    {
        if (_owned && Texture.Id != 0) Retired.Enqueue(Texture);
    }
}

/// <summary>Loads engine textures into GPU textures on first use: files by path, made-up textures from their pixels.</summary>
internal sealed class TextureCache
{
    readonly GameLog _log;
    readonly HashSet<string> _reported = new();
    RlTexture _white;

    public TextureCache(GameLog log)
    {
        _log = log;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RlTexture White => _white;

    public RlTexture Get(EngineTexture? texture)
    {
        if (texture == null) return _white;
        if (texture.BackendHandle is GpuTexture gpu) return gpu.Texture;
        var loaded = Load(texture);
        texture.BackendHandle = loaded;
        return loaded.Texture;
    }

    GpuTexture Load(EngineTexture texture)
    {
        if (texture.Pixels is { } pixels && pixels.Length >= texture.width * texture.height * 4 && texture.width > 0 && texture.height > 0)
            return new GpuTexture(FromPixels(pixels, texture.width, texture.height), true);
        if (texture.Path is { } path)
        {
            if (File.Exists(path))
            {
                var image = LoadImage(path);
                var t = image.Width > 0 ? Upload(ref image) : default;
                UnloadImage(image);
                if (t.Id != 0) return new GpuTexture(t, true);
            }
            if (_reported.Add(path)) _log.Error($"Texture \"{texture.name}\" could not be loaded from {path}; drawn plain");
        }
        else if (_reported.Add(texture.name)) _log.Error($"Texture \"{texture.name}\" has neither a file nor pixels; drawn plain");
        return new GpuTexture(_white, false);
    }

    public static unsafe RlTexture FromPixels(byte[] rgba, int width, int height)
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
            // A copy raylib owns, which it may grow by the mipmaps.
            var image = ImageCopy(pinned);
            var t = Upload(ref image);
            UnloadImage(image);
            return t;
        }
        finally { handle.Free(); }
    }

    /// <summary>
    /// A texture of the picture with mipmaps and trilinear filtering, so it stays smooth when drawn small. The mipmaps
    /// are made here on the CPU: a software rasteriser's own mipmap pass is many times slower and stalls the frame.
    /// The image gains its mipmaps; the caller still unloads it.
    /// </summary>
    public static unsafe RlTexture Upload(ref Raylib_cs.Image image)
    {
        bool mip = image.Width > 1 && image.Height > 1;
        if (mip) fixed (Raylib_cs.Image* p = &image) ImageMipmaps(p);
        var t = LoadTextureFromImage(image);
        if (t.Id == 0) return t;
        SetTextureFilter(t, mip ? TextureFilter.Trilinear : TextureFilter.Point);
        SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Frees GPU copies of textures that no longer exist.</summary>
    public static void FreeRetired()
    {
        while (GpuTexture.Retired.TryDequeue(out var t)) UnloadTexture(t);
    }
}
