using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// Reads pictures on workers ahead of the frame that first draws them (<see cref="IRenderer.Prefetch(EngineTexture, EngineTexture?)"/>,
/// and the drawing passes for what they are about to draw), at the size they will be drawn at, so drawing them only
/// uploads them. Reads started for all of a frame's new pictures before it draws run side by side.
/// </summary>
internal sealed class TextureReadAhead(TextureCache cache)
{
    /// <summary>A read ahead waits this many frames at most for the texture it is sized by to be drawn; then it is read whole.</summary>
    const int WaitFrames = 300;
    const int MaxWaiting = 64;
    readonly List<(TextureEntry entry, EngineTexture texture, EngineTexture like, int since)> _waiting = new();

    /// <summary>
    /// Starts reading and decoding a texture's picture file on a worker thread, unless it is loaded already. With
    /// <paramref name="shownLike"/>, a texture drawn now at the size this one will be drawn at, the copy of that size is
    /// made there too, mipmaps and all, so showing it only uploads it.
    /// </summary>
    public void Prefetch(EngineTexture texture, EngineTexture? shownLike)
    {
        int shrink = cache.Own(shownLike)?.LoadedShrink ?? -1;
        // Not drawn yet itself (the card was just put up): the read waits for its first drawing, which tells the size.
        // Read whole now, the copy would be halved and mipmapped by the frame that first shows it, 5 to 7 ms.
        if (shrink < 0 && shownLike != null && cache.Own(shownLike) is not { State: TextureState.Failed } && TextureCache.Unread(texture))
        {
            var entry = cache.EntryFor(texture);
            // The card is shown again at every gate it passes: one wait per picture.
            if (entry.State == TextureState.WaitingForSize) return;
            if (_waiting.Count >= MaxWaiting) Resolve(0, force: true);
            entry.MoveTo(TextureState.WaitingForSize);
            _waiting.Add((entry, texture, shownLike, cache.Frame));
            return;
        }
        Start(texture, TextureSizes.Like(texture, shrink));
    }

    /// <summary>Starts the reads ahead whose sizing texture has been drawn by now (or waited too long).</summary>
    public void Resolve(int frame, bool force = false)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var (entry, texture, like, since) = _waiting[i];
            var sizedBy = cache.Own(like);
            int shrink = sizedBy?.LoadedShrink ?? -1;
            bool gaveUp = force || frame - since > WaitFrames || sizedBy is { State: TextureState.Failed };
            if (shrink < 0 && !gaveUp) continue;
            _waiting.RemoveAt(i);
            // Drawn, or read at its drawn size, meanwhile: nothing more to start.
            if (entry.State == TextureState.WaitingForSize) Start(texture, TextureSizes.Like(texture, shrink));
        }
    }

    public bool AnyWaiting => _waiting.Count > 0;

    /// <summary>Starts the read of a picture file at a size (-1: whole), unless anything of it is loaded or read already.</summary>
    public void Start(EngineTexture texture, int shrink)
    {
        if (texture.Path is not { } path || texture.Pixels != null) return;
        var entry = cache.EntryFor(texture);
        if (entry.State is TextureState.Unread or TextureState.WaitingForSize) entry.StartRead(path, shrink);
    }
}
