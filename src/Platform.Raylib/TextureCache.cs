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
                var t = LoadTexture(path);
                if (t.Id != 0)
                {
                    Smooth(ref t);
                    return new GpuTexture(t, true);
                }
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
            var image = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = LoadTextureFromImage(image);
            Smooth(ref t);
            return t;
        }
        finally { handle.Free(); }
    }

    /// <summary>Mipmaps and trilinear filtering, so pictures stay smooth when drawn small.</summary>
    public static void Smooth(ref RlTexture t)
    {
        if (t.Width > 1 && t.Height > 1)
        {
            GenTextureMipmaps(ref t);
            SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else SetTextureFilter(t, TextureFilter.Point);
        SetTextureWrap(t, TextureWrap.Clamp);
    }

    /// <summary>Frees GPU copies of textures that no longer exist.</summary>
    public static void FreeRetired()
    {
        while (GpuTexture.Retired.TryDequeue(out var t)) UnloadTexture(t);
    }
}
