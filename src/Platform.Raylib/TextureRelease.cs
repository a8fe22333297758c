namespace CardRunner.Platform.Raylib;

/// <summary>
/// Frees what one cache put on the GPU: the copies of textures not drawn since a scene change or let go of by the
/// game, and the pictures of reads still in flight when their texture went. It frees only its own cache's copies, and
/// only on the world's main thread, where the window's GL context is current (the cache checks it): nothing is freed
/// from a finalizer or another thread, and two renderers in one process never free each other's textures.
/// </summary>
internal sealed class TextureRelease(ITextureGpu gpu)
{
    readonly List<TextureEntry> _tracked = new();
    // Reads of retired entries still on a worker: their pictures are freed once done, not waited for in the frame.
    readonly List<Task<DecodedPicture>> _unfinished = new();

    public void Track(TextureEntry entry) => _tracked.Add(entry);

    /// <summary>Entries with copies or reads to free one day.</summary>
    public int Tracked => _tracked.Count;
    /// <summary>Reads whose texture went while they ran, their pictures not freed yet.</summary>
    public int Unfinished => _unfinished.Count;

    /// <summary>Frees the pictures of released reads that are done by now; run every frame.</summary>
    public void FreeFinished()
    {
        for (int i = _unfinished.Count - 1; i >= 0; i--)
        {
            if (!_unfinished[i].IsCompleted) continue;
            if (_unfinished[i].IsCompletedSuccessfully) _unfinished[i].Result.Free();
            _unfinished.RemoveAt(i);
        }
    }

    /// <summary>
    /// Frees the copies of textures not drawn since <paramref name="frame"/>: after a scene change, what only the old
    /// scene showed. Drawn again, a texture is loaded again.
    /// </summary>
    public void ReleaseUnusedSince(int frame)
    {
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var entry = _tracked[i];
            // Not alive: the game let go of the texture, or another renderer has drawn it since with copies of its own.
            bool alive = entry.Texture.TryGetTarget(out var texture) && ReferenceEquals(texture.BackendHandle, entry);
            if (alive && entry.LastUsedFrame >= frame) continue;
            // A picture read ahead, or waiting to be, is kept for the drawing it was read for, unless its texture is gone.
            if (alive && entry.State is TextureState.Reading or TextureState.Upgrading or TextureState.WaitingForSize) continue;
            Retire(entry);
            if (alive) texture!.BackendHandle = null;
            _tracked.RemoveAt(i);
        }
    }

    void Retire(TextureEntry entry)
    {
        if (entry.DropRead() is { } read) _unfinished.Add(read);
        for (int l = 0; l < entry.Levels.Length; l++)
        {
            if (entry.Levels[l].Id != 0) gpu.Free(entry.Levels[l]);
            entry.Levels[l] = default;
        }
        entry.MoveTo(TextureState.Retired);
    }

    /// <summary>Frees every copy and picture of the cache (its renderer is closing): reads in flight are waited for.</summary>
    public void ReleaseAll()
    {
        foreach (var entry in _tracked)
        {
            Retire(entry);
            if (entry.Texture.TryGetTarget(out var texture) && ReferenceEquals(texture.BackendHandle, entry)) texture.BackendHandle = null;
        }
        _tracked.Clear();
        foreach (var read in _unfinished)
        {
            Task.WaitAny(read); // a fault is no matter here: nothing was made to free
            if (read.IsCompletedSuccessfully) read.Result.Free();
        }
        _unfinished.Clear();
    }
}
