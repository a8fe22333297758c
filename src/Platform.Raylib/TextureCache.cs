using static Raylib_cs.Raylib;
using EngineTexture = CardRunner.Platform.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Loads engine textures into GPU textures on first use (files by path, made-up textures from their pixels), at the
/// size they are drawn: a picture shown small gets a smaller copy, the full one only when it is shown large. Each
/// texture has one <see cref="TextureEntry"/> whose state the drawing, the read-ahead (<see cref="TextureReadAhead"/>),
/// the size policy (<see cref="TextureSizes"/>) and the release (<see cref="TextureRelease"/>) read and move on.
/// One cache per renderer; its GL work runs on the main thread of the world it draws.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly GameLog _log;
    readonly ITextureGpu _gpu;
    readonly HashSet<string> _reported = new();
    readonly TextureReadAhead _readAhead;
    readonly TextureRelease _release;
    readonly Func<string, int, Task<DecodedPicture>> _decode;

    /// <param name="decode">Starts a picture's read (<see cref="PictureDecoder.Start"/>); tests hold reads in flight with it.</param>
    public TextureCache(GameLog log, ITextureGpu? gpu = null, Func<string, int, Task<DecodedPicture>>? decode = null)
    {
        _log = log;
        _gpu = gpu ?? new RaylibTextureGpu();
        _decode = decode ?? PictureDecoder.Start;
        _readAhead = new TextureReadAhead(this);
        _release = new TextureRelease(_gpu);
    }

    public RlTexture White => _gpu.White;

    /// <summary>The frame being drawn, to tell which textures are still in use.</summary>
    public int Frame { get; private set; }

    /// <summary>Entries with copies or reads to free one day, and released reads whose pictures are not freed yet.</summary>
    internal (int tracked, int unfinished) Held => (_release.Tracked, _release.Unfinished);

    /// <summary>
    /// At the start of a frame drawn for <paramref name="world"/> (on its main thread): frees the pictures of released
    /// reads that are done, and starts the reads ahead whose sizing texture has been drawn.
    /// </summary>
    public void BeginFrame(World world, int frame)
    {
        world.CheckMainThread("Drawing pictures");
        _release.FreeFinished();
        Frame = frame;
        if (_readAhead.AnyWaiting) _readAhead.Resolve(frame);
    }

    /// <inheritdoc cref="TextureRelease.ReleaseUnusedSince"/>
    public void ReleaseUnusedSince(World world, int frame)
    {
        world.CheckMainThread("Freeing pictures");
        _release.ReleaseUnusedSince(frame);
    }

    /// <summary>Frees every copy; on the thread that drew (the renderer closes with its window).</summary>
    public void Dispose() => _release.ReleaseAll();

    internal Task<DecodedPicture> Decode(string path, int shrink) => _decode(path, shrink);

    /// <summary>The texture's entry in this cache, made on first use; one another cache made is replaced.</summary>
    internal TextureEntry EntryFor(EngineTexture texture)
    {
        if (texture.BackendHandle is TextureEntry entry && ReferenceEquals(entry.Owner, this)) return entry;
        entry = new TextureEntry(this, texture);
        texture.BackendHandle = entry;
        _release.Track(entry);
        return entry;
    }

    /// <summary>The texture's entry if this cache made it.</summary>
    internal TextureEntry? Own(EngineTexture? texture) =>
        texture?.BackendHandle is TextureEntry entry && ReferenceEquals(entry.Owner, this) ? entry : null;

    /// <summary>The full-size copy.</summary>
    public RlTexture Get(EngineTexture? texture) => Get(texture, 0, out _);

    /// <summary>
    /// A copy good for drawing a <paramref name="regionWidth"/> by <paramref name="regionHeight"/> part of the picture
    /// (in its own pixels) into <paramref name="shownWidth"/> by <paramref name="shownHeight"/> screen pixels;
    /// <paramref name="scale"/> turns the picture's pixel coordinates into the copy's.
    /// </summary>
    public RlTexture Get(EngineTexture? texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight, out float scale)
    {
        int shrink = texture != null ? TextureSizes.For(texture, regionWidth, regionHeight, shownWidth, shownHeight) : 0;
        return Get(texture, shrink, out scale);
    }

    RlTexture Get(EngineTexture? texture, int shrink, out float scale)
    {
        scale = 1f;
        if (texture == null) return _gpu.White;
        var entry = EntryFor(texture);
        entry.LastUsedFrame = Frame;
        switch (entry.State)
        {
            case TextureState.Failed:
                return _gpu.White;
            case TextureState.Upgrading when entry.Read!.IsCompleted:
                TakeUpgrade(entry);
                break;
            case TextureState.Reading:
                // Read ahead (waited for if it is not quite done, which is no slower than reading it now). Asked for at
                // another size (the card's next level, shown a little bigger or smaller than the one before it), the
                // drawing then takes it if it is bigger, or draws it while the bigger one is read on a worker: reading
                // the file again instead stopped the frame for 5 to 9 ms at each change of the card's level.
                TakeRead(texture, entry, shrink);
                if (entry.State == TextureState.Failed) return _gpu.White;
                break;
        }
        // The smallest copy loaded that is at least as big as asked for; else load the one asked for.
        for (int level = shrink; level >= 0; level--)
            if (entry.Levels[level].Id != 0) return CopyAt(texture, entry, level, out scale);
        // Shown bigger than any copy made yet (a card coming nearer, a picture growing): the biggest smaller copy is
        // drawn a few frames more while the bigger one is read, halved and mipmapped on a worker. Reading it here
        // stopped the frame for 5 to 17 milliseconds, each time a card grew past a size.
        for (int level = shrink + 1; level <= TextureSizes.MaxShrink; level++)
        {
            if (entry.Levels[level].Id == 0) continue;
            if (entry.State == TextureState.OnGpu && texture is { Path: { } file, Pixels: null }) entry.StartRead(file, shrink);
            if (entry.State == TextureState.Upgrading) return CopyAt(texture, entry, level, out scale);
            break;
        }
        return LoadNow(texture, entry, shrink, out scale);
    }

    static RlTexture CopyAt(EngineTexture texture, TextureEntry entry, int level, out float scale)
    {
        scale = level == 0 ? 1f : (float)entry.Levels[level].Width / Math.Max(1, texture.width);
        return entry.Levels[level];
    }

    /// <summary>The first read's picture, uploaded: at the size it was read at, or (read whole) at the size asked for.</summary>
    unsafe void TakeRead(EngineTexture texture, TextureEntry entry, int shrink)
    {
        var read = entry.EndRead();
        if (!read.Ok)
        {
            Fail(texture, entry, read.Error);
            return;
        }
        var image = read.Image;
        int level = entry.ReadShrink;
        if (level < 0)
        {
            level = shrink;
            if (shrink > 0) ImageResize(&image, Math.Max(1, image.Width >> shrink), Math.Max(1, image.Height >> shrink));
        }
        Place(entry, ref image, level, read.Opaque);
    }

    /// <summary>A bigger copy read on a worker, once it is done, uploaded beside the smaller ones.</summary>
    void TakeUpgrade(TextureEntry entry)
    {
        var read = entry.EndRead();
        entry.MoveTo(TextureState.OnGpu);
        if (!read.Ok) return; // the file went away: the smaller copy stays
        var image = read.Image;
        if (entry.Levels[entry.ReadShrink].Id == 0) entry.Levels[entry.ReadShrink] = _gpu.Upload(ref image);
        UnloadImage(image);
    }

    /// <summary>Nothing loaded or read at a size that serves: the picture is had now, in the frame.</summary>
    unsafe RlTexture LoadNow(EngineTexture texture, TextureEntry entry, int shrink, out float scale)
    {
        scale = 1f;
        Raylib_cs.Image image;
        bool opaque;
        if (texture.Pixels is { } pixels && pixels.Length >= texture.width * texture.height * 4 && texture.width > 0 && texture.height > 0)
        {
            image = TextureUpload.ImageOf(pixels, texture.width, texture.height);
            opaque = PictureDecoder.AllOpaque(image);
        }
        else if (texture.Path is { } path)
        {
            var read = PictureDecoder.Read(path, -1);
            if (!read.Ok)
            {
                Fail(texture, entry, read.Error);
                return _gpu.White;
            }
            (image, opaque) = (read.Image, read.Opaque);
        }
        else
        {
            if (_reported.Add(texture.name)) _log.Error($"Texture \"{texture.name}\" has neither a file nor pixels; drawn plain");
            entry.MoveTo(TextureState.Failed);
            return _gpu.White;
        }
        if (shrink > 0) ImageResize(&image, Math.Max(1, image.Width >> shrink), Math.Max(1, image.Height >> shrink));
        Place(entry, ref image, shrink, opaque);
        return entry.State == TextureState.Failed ? _gpu.White : CopyAt(texture, entry, shrink, out scale);
    }

    /// <summary>Uploads a picture as the copy at <paramref name="level"/> and frees the image.</summary>
    void Place(TextureEntry entry, ref Raylib_cs.Image image, int level, bool opaque)
    {
        var t = _gpu.Upload(ref image);
        UnloadImage(image);
        entry.Opaque = opaque;
        if (t.Id == 0)
        {
            entry.MoveTo(TextureState.Failed);
            return;
        }
        entry.Levels[level] = t;
        entry.MoveTo(TextureState.OnGpu);
    }

    void Fail(EngineTexture texture, TextureEntry entry, string? why)
    {
        var path = texture.Path ?? texture.name;
        if (_reported.Add(path))
            _log.Error(why != null
                ? $"Texture \"{texture.name}\" could not be loaded from {path}: {why}; drawn plain"
                : $"Texture \"{texture.name}\" could not be loaded from {path}; drawn plain");
        entry.MoveTo(TextureState.Failed);
    }

    /// <summary>
    /// Whether the texture is a picture file with no copy made nor read started: the frame that draws it would read it
    /// itself. Reads started for all of a frame's such pictures before it draws run side by side on workers.
    /// </summary>
    public static bool Unread(EngineTexture? texture)
    {
        if (texture is not { Path: not null, Pixels: null }) return false;
        return texture.BackendHandle is not TextureEntry entry || entry.State is TextureState.Unread or TextureState.WaitingForSize or TextureState.Retired;
    }

    /// <summary>Whether a texture is known to have no see-through pixel (it has been drawn, and it has none).</summary>
    public static bool IsOpaque(EngineTexture? texture) =>
        texture?.BackendHandle is TextureEntry { Opaque: true, State: TextureState.OnGpu or TextureState.Upgrading };

    /// <inheritdoc cref="TextureReadAhead.Prefetch"/>
    public void Prefetch(EngineTexture texture, EngineTexture? shownLike = null) => _readAhead.Prefetch(texture, shownLike);

    /// <summary>The same, for the full-size copy <see cref="Get(EngineTexture?)"/> will ask for.</summary>
    public void PrefetchFull(EngineTexture texture) => _readAhead.Start(texture, 0);

    /// <summary>The same, for the whole picture to be drawn into <paramref name="shownWidth"/> by <paramref name="shownHeight"/> screen pixels.</summary>
    public void Prefetch(EngineTexture texture, float shownWidth, float shownHeight) =>
        _readAhead.Start(texture, TextureSizes.For(texture, texture.width, texture.height, shownWidth, shownHeight));

    /// <summary>The same, for a region of it drawn into that many pixels: the copy <see cref="Get(EngineTexture?, float, float, float, float, out float)"/> will ask for.</summary>
    public void Prefetch(EngineTexture texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight) =>
        _readAhead.Start(texture, TextureSizes.For(texture, regionWidth, regionHeight, shownWidth, shownHeight));
}
