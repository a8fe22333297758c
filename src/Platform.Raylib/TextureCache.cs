using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The GPU copies of a texture, kept in <see cref="EngineTexture.BackendHandle"/>: the full picture and smaller ones,
/// each loaded only when something is drawn at about its size. Freed on the main thread once its texture is gone.
/// </summary>
internal sealed class GpuTexture
{
    /// <summary>Copies halve in size this many times at most.</summary>
    public const int MaxShrink = 3;

    internal static readonly ConcurrentQueue<RlTexture> Retired = new();
    /// <summary>By how many times halved: [0] the full picture.</summary>
    public readonly RlTexture[] Levels = new RlTexture[MaxShrink + 1];
    /// <summary>The picture could not be had; drawn plain white.</summary>
    public bool Failed;
    /// <summary>Every pixel of the picture is opaque: drawn over something, it hides it entirely.</summary>
    public bool Opaque;
    /// <summary>
    /// The picture's file being read and decoded on a worker thread, ahead of its first drawing; when
    /// <see cref="ReadShrink"/> is 0 or more, also halved that many times with its mipmaps made, ready to upload.
    /// </summary>
    public Task<(Raylib_cs.Image image, bool opaque)>? Reading;
    public int ReadShrink = -1;
    /// <summary>The read is of a bigger copy than those loaded, which are drawn until it is done.</summary>
    public bool Upgrading;
    public int LastUsedFrame;

    ~GpuTexture() => Retire();

    /// <summary>Hands every copy to the main thread for freeing.</summary>
    public void Retire()
    {
        for (int i = 0; i < Levels.Length; i++)
        {
            if (Levels[i].Id != 0) Retired.Enqueue(Levels[i]);
            Levels[i] = default;
        }
    }
}

/// <summary>
/// Loads engine textures into GPU textures on first use (files by path, made-up textures from their pixels), at the
/// size they are drawn: a picture shown small gets a smaller copy, the full one only when it is shown large.
/// </summary>
internal sealed class TextureCache
{
    readonly GameLog _log;
    readonly HashSet<string> _reported = new();
    // Weak, so a texture the game lets go of still goes; its copies are freed at the next release.
    readonly List<(WeakReference<EngineTexture> texture, GpuTexture gpu)> _loaded = new();
    RlTexture _white;

    public TextureCache(GameLog log)
    {
        _log = log;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RlTexture White => _white;

    /// <summary>The frame being drawn, to tell which textures are still in use.</summary>
    public int Frame
    {
        get => _frame;
        set
        {
            _frame = value;
            if (_waitingForLike.Count > 0) Resolve(value);
        }
    }
    int _frame;

    /// <summary>The full-size copy.</summary>
    public RlTexture Get(EngineTexture? texture) => Get(texture, 0, out _);

    /// <summary>
    /// A copy good for drawing a <paramref name="regionWidth"/> by <paramref name="regionHeight"/> part of the picture
    /// (in its own pixels) into <paramref name="shownWidth"/> by <paramref name="shownHeight"/> screen pixels;
    /// <paramref name="scale"/> turns the picture's pixel coordinates into the copy's.
    /// </summary>
    public RlTexture Get(EngineTexture? texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight, out float scale)
    {
        int shrink = texture != null ? ShrinkFor(texture, regionWidth, regionHeight, shownWidth, shownHeight) : 0;
        return Get(texture, shrink, out scale);
    }

    /// <summary>How many times a copy may be halved to draw that part of the picture into that many screen pixels.</summary>
    static int ShrinkFor(EngineTexture texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight)
    {
        int shrink = 0;
        if (shownWidth <= 0 || shownHeight <= 0) return 0;
        float ratio = MathF.Min(regionWidth / shownWidth, regionHeight / shownHeight);
        while (shrink < GpuTexture.MaxShrink && ratio >= 2f && Math.Min(texture.width, texture.height) >> (shrink + 1) >= 16)
        {
            ratio /= 2f;
            shrink++;
        }
        return shrink;
    }

    RlTexture Get(EngineTexture? texture, int shrink, out float scale)
    {
        scale = 1f;
        if (texture == null) return _white;
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            _loaded.Add((new WeakReference<EngineTexture>(texture), gpu));
        }
        gpu.LastUsedFrame = Frame;
        if (gpu.Failed) return _white;
        if (gpu.Upgrading) TakeUpgrade(gpu);
        // The smallest copy loaded that is at least as big as asked for; else load the one asked for.
        for (int level = shrink; level >= 0; level--)
            if (gpu.Levels[level].Id != 0) return CopyAt(texture, gpu, level, out scale);
        // Shown bigger than any copy made yet (a card coming nearer, a picture growing): the biggest smaller copy is
        // drawn a few frames more while the bigger one is read, halved and mipmapped on a worker. Reading it here
        // stopped the frame for 5 to 17 milliseconds, each time a card grew past a size.
        for (int level = shrink + 1; level <= GpuTexture.MaxShrink; level++)
        {
            if (gpu.Levels[level].Id == 0) continue;
            if (gpu.Reading == null && texture.Path is { } file && texture.Pixels == null) StartUpgrade(gpu, file, shrink);
            if (gpu.Upgrading) return CopyAt(texture, gpu, level, out scale);
            break;
        }
        if (TakeReadAhead(gpu)) return Get(texture, shrink, out scale);
        var t = Load(texture, shrink, gpu, out bool opaque);
        gpu.Opaque = opaque;
        if (t.Id == 0)
        {
            gpu.Failed = true;
            return _white;
        }
        gpu.Levels[shrink] = t;
        return CopyAt(texture, gpu, shrink, out scale);
    }

    static RlTexture CopyAt(EngineTexture texture, GpuTexture gpu, int level, out float scale)
    {
        scale = level == 0 ? 1f : (float)gpu.Levels[level].Width / Math.Max(1, texture.width);
        return gpu.Levels[level];
    }

    // Apart from Get, which runs for every picture drawn: a lambda there would make its closure at every call.
    static void StartUpgrade(GpuTexture gpu, string file, int shrink)
    {
        gpu.ReadShrink = shrink;
        gpu.Upgrading = true;
        gpu.Reading = ReadOnWorker(file, shrink);
    }

    /// <summary>
    /// A picture read ahead at a size, with its mipmaps (waited for if it is not quite done, which is no slower than
    /// reading it now), uploaded as the copy of that size. Asked for at another size (the card's next level, shown a
    /// little bigger or smaller than the one before it), the drawing then takes it if it is bigger, or draws it while
    /// the bigger one is read on a worker: reading the file again instead stopped the frame for 5 to 9 ms at each
    /// change of the card's level.
    /// </summary>
    static bool TakeReadAhead(GpuTexture gpu)
    {
        if (gpu.Reading is not { } reading || gpu.Upgrading || gpu.ReadShrink < 0) return false;
        gpu.Reading = null;
        var (image, opaque) = reading.GetAwaiter().GetResult();
        if (image.Width <= 0) return false;
        var t = Upload(ref image);
        UnloadImage(image);
        gpu.Opaque = opaque;
        if (t.Id == 0) gpu.Failed = true;
        else gpu.Levels[gpu.ReadShrink] = t;
        return true;
    }

    /// <summary>A bigger copy read on a worker, once it is done, uploaded beside the smaller ones.</summary>
    static void TakeUpgrade(GpuTexture gpu)
    {
        if (gpu.Reading is not { IsCompleted: true } reading) return;
        gpu.Reading = null;
        gpu.Upgrading = false;
        var (image, _) = reading.GetAwaiter().GetResult();
        if (image.Width <= 0) return; // the file went away: the smaller copy stays
        int level = gpu.ReadShrink;
        if (gpu.Levels[level].Id == 0) gpu.Levels[level] = Upload(ref image);
        UnloadImage(image);
    }

    /// <summary>
    /// Starts reading and decoding a texture's picture file on a worker thread, unless it is loaded already. With
    /// <paramref name="shownLike"/>, a texture drawn now at the size this one will be drawn at, the copy of that size is
    /// made there too, mipmaps and all, so showing it only uploads it.
    /// </summary>
    public void Prefetch(EngineTexture texture, EngineTexture? shownLike = null)
    {
        int shrink = LoadedShrink(shownLike);
        // Not drawn yet itself (the card was just put up): the read waits for its first drawing, which tells the size.
        // Read whole now, the copy would be halved and mipmapped by the frame that first shows it, 5 to 7 ms.
        if (shrink < 0 && shownLike != null && !(shownLike.BackendHandle is GpuTexture { Failed: true }) && Unread(texture))
        {
            // The card is shown again at every gate it passes: one wait per picture.
            foreach (var (waiting, _, _) in _waitingForLike)
                if (ReferenceEquals(waiting, texture)) return;
            if (_waitingForLike.Count >= MaxWaiting) Resolve(0, force: true);
            _waitingForLike.Add((texture, shownLike, Frame));
            return;
        }
        StartReadLike(texture, shrink);
    }

    void StartReadLike(EngineTexture texture, int shrink)
    {
        // As small as that copy, no smaller than the copies drawing makes.
        while (shrink > 0 && Math.Min(texture.width, texture.height) >> shrink < 16) shrink--;
        StartRead(texture, shrink);
    }

    /// <summary>The biggest halving of the copies loaded (the size it is drawn at), or -1 with none.</summary>
    static int LoadedShrink(EngineTexture? texture)
    {
        if (texture?.BackendHandle is GpuTexture gpu)
            for (int l = GpuTexture.MaxShrink; l >= 0; l--)
                if (gpu.Levels[l].Id != 0) return l;
        return -1;
    }

    /// <summary>A read ahead waits this many frames at most for the texture it is sized by to be drawn; then it is read whole.</summary>
    const int WaitFrames = 300;
    const int MaxWaiting = 64;
    readonly List<(EngineTexture texture, EngineTexture like, int since)> _waitingForLike = new();

    /// <summary>Starts the reads ahead whose sizing texture has been drawn by now (or waited too long).</summary>
    void Resolve(int frame, bool force = false)
    {
        for (int i = _waitingForLike.Count - 1; i >= 0; i--)
        {
            var (texture, like, since) = _waitingForLike[i];
            int shrink = LoadedShrink(like);
            bool gaveUp = force || frame - since > WaitFrames || like.BackendHandle is GpuTexture { Failed: true };
            if (shrink < 0 && !gaveUp) continue;
            _waitingForLike.RemoveAt(i);
            if (Unread(texture)) StartReadLike(texture, shrink);
        }
    }

    /// <summary>
    /// Whether the texture is a picture file with no copy made nor read started: the frame that draws it would read it
    /// itself. Reads started for all of a frame's such pictures before it draws run side by side on workers.
    /// </summary>
    public static bool Unread(EngineTexture? texture)
    {
        if (texture is not { Path: not null, Pixels: null }) return false;
        if (texture.BackendHandle is not GpuTexture gpu) return true;
        return !gpu.Failed && gpu.Reading == null && LoadedShrink(texture) < 0;
    }

    /// <summary>The same, for the full-size copy <see cref="Get(EngineTexture?)"/> will ask for.</summary>
    public void PrefetchFull(EngineTexture texture) => StartRead(texture, 0);

    /// <summary>The same, for the whole picture to be drawn into <paramref name="shownWidth"/> by <paramref name="shownHeight"/> screen pixels.</summary>
    public void Prefetch(EngineTexture texture, float shownWidth, float shownHeight) =>
        StartRead(texture, ShrinkFor(texture, texture.width, texture.height, shownWidth, shownHeight));

    /// <summary>The same, for a region of it drawn into that many pixels: the copy <see cref="Get(EngineTexture?, float, float, float, float, out float)"/> will ask for.</summary>
    public void Prefetch(EngineTexture texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight) =>
        StartRead(texture, ShrinkFor(texture, regionWidth, regionHeight, shownWidth, shownHeight));

    void StartRead(EngineTexture texture, int shrink)
    {
        if (texture.Path is not { } path || texture.Pixels != null) return;
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            _loaded.Add((new WeakReference<EngineTexture>(texture), gpu));
        }
        if (gpu.Failed || gpu.Reading != null || Array.Exists(gpu.Levels, l => l.Id != 0)) return;
        gpu.ReadShrink = shrink;
        // Decoding, resizing and mipmaps touch no GPU state, so they may run on any thread; the upload stays on the main thread.
        gpu.Reading = ReadOnWorker(path, shrink);
    }

    // Its own method: a closure over this one's parameters was made on every call, read or not (64 bytes a card a frame).
    static Task<(Raylib_cs.Image image, bool opaque)> ReadOnWorker(string path, int shrink) => Task.Run(() => Read(path, shrink));

    static unsafe (Raylib_cs.Image, bool) Read(string path, int shrink)
    {
        if (!File.Exists(path)) return (default, false);
        if (PngShrink.Read(path, shrink) is var (small, allOpaque))
        {
            if (small.Width > 1 && small.Height > 1) ImageMipmaps(&small);
            return (small, allOpaque);
        }
        var image = LoadImage(path);
        if (image.Width <= 0) return (image, false);
        bool opaque = AllOpaque(image);
        if (shrink < 0) return (image, opaque);
        if (shrink > 0) ImageResize(&image, Math.Max(1, image.Width >> shrink), Math.Max(1, image.Height >> shrink));
        if (image.Width > 1 && image.Height > 1) ImageMipmaps(&image);
        return (image, opaque);
    }

    /// <summary>Whether a texture is known to have no see-through pixel (it has been drawn, and it has none).</summary>
    public static bool IsOpaque(EngineTexture? texture) => texture?.BackendHandle is GpuTexture { Failed: false, Opaque: true };

    static unsafe bool AllOpaque(in Raylib_cs.Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
            case PixelFormat.UncompressedR8G8B8:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
                // Alpha is the top byte of each little-endian pixel.
                foreach (uint p in pixels)
                    if (p < 0xFF000000u) return false;
                return true;
            default:
                return false;
        }
    }

    unsafe RlTexture Load(EngineTexture texture, int shrink, GpuTexture gpu, out bool opaque)
    {
        opaque = false;
        bool opacityKnown = false;
        Raylib_cs.Image image = default;
        if (texture.Pixels is { } pixels && pixels.Length >= texture.width * texture.height * 4 && texture.width > 0 && texture.height > 0)
            image = ImageOf(pixels, texture.width, texture.height);
        else if (texture.Path is { } path)
        {
            if (gpu.Reading is { } reading)
            {
                // Read ahead whole, as it is in its file (a copy of a size is taken by TakeReadAhead).
                gpu.Reading = null;
                gpu.Upgrading = false;
                (image, opaque) = reading.GetAwaiter().GetResult();
                // The worker looked at every pixel of the picture already.
                opacityKnown = image.Width > 0;
            }
            if (image.Width <= 0 && File.Exists(path)) image = LoadImage(path);
            if (image.Width <= 0)
            {
                if (_reported.Add(path)) _log.Error($"Texture \"{texture.name}\" could not be loaded from {path}; drawn plain");
                return default;
            }
        }
        else
        {
            if (_reported.Add(texture.name)) _log.Error($"Texture \"{texture.name}\" has neither a file nor pixels; drawn plain");
            return default;
        }
        if (!opacityKnown) opaque = AllOpaque(image);
        if (shrink > 0) ImageResize(&image, Math.Max(1, image.Width >> shrink), Math.Max(1, image.Height >> shrink));
        var t = Upload(ref image);
        UnloadImage(image);
        return t;
    }

    /// <summary>
    /// Frees the copies of textures not drawn since <paramref name="frame"/>: after a scene change, what only the old
    /// scene showed. Drawn again, a texture is loaded again.
    /// </summary>
    public void ReleaseUnusedSince(int frame)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var (weak, gpu) = _loaded[i];
            bool alive = weak.TryGetTarget(out var texture) && ReferenceEquals(texture!.BackendHandle, gpu);
            if (alive && gpu.LastUsedFrame >= frame) continue;
            // A picture read ahead is kept for the drawing it was read for, unless its texture is gone.
            if (gpu.Reading is { } reading)
            {
                if (alive) continue;
                var (image, _) = reading.GetAwaiter().GetResult();
                if (image.Width > 0) UnloadImage(image);
                gpu.Reading = null;
                gpu.Upgrading = false;
            }
            for (int l = 0; l < gpu.Levels.Length; l++)
            {
                if (gpu.Levels[l].Id != 0) UnloadTexture(gpu.Levels[l]);
                gpu.Levels[l] = default;
            }
            if (alive) texture!.BackendHandle = null;
            _loaded.RemoveAt(i);
        }
    }

    /// <summary>A copy raylib owns of made-up pixels, which it may resize and grow by mipmaps.</summary>
    internal static unsafe Raylib_cs.Image ImageOf(byte[] rgba, int width, int height)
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

    /// <summary>Frees GPU copies of textures that no longer exist.</summary>
    public static void FreeRetired()
    {
        while (GpuTexture.Retired.TryDequeue(out var t)) UnloadTexture(t);
    }
}
