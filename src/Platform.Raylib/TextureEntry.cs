using EngineTexture = CardRunner.Platform.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>Where one texture's picture is on its way to the GPU, in one <see cref="TextureCache"/>.</summary>
internal enum TextureState
{
    /// <summary>Nothing read, nothing loaded: the frame that draws it would read it itself.</summary>
    Unread,
    /// <summary>A read ahead was asked for; it waits for the texture it is sized by to be drawn.</summary>
    WaitingForSize,
    /// <summary>Its file read and decoded on a worker (or done, waiting for the frame that uploads it); no copy loaded.</summary>
    Reading,
    /// <summary>One or more copies on the GPU.</summary>
    OnGpu,
    /// <summary>Copies on the GPU, drawn while a bigger one is read and decoded on a worker.</summary>
    Upgrading,
    /// <summary>The picture could not be had; drawn plain white.</summary>
    Failed,
    /// <summary>Its copies freed and its read, if any, given to the release; drawn again, the texture gets a new entry.</summary>
    Retired,
}

/// <summary>
/// One texture's read state in one cache, kept in <see cref="EngineTexture.BackendHandle"/>: the state, the copies on
/// the GPU (the full picture and smaller ones, each loaded only when something is drawn at about its size), the read in
/// flight and the size it is read at. Only the main thread changes it; a worker only fills the read's task.
/// </summary>
internal sealed class TextureEntry
{
    public TextureEntry(TextureCache owner, EngineTexture texture)
    {
        Owner = owner;
        Texture = new WeakReference<EngineTexture>(texture);
    }

    /// <summary>The cache whose GPU copies these are; another cache drawing the texture makes its own entry.</summary>
    public readonly TextureCache Owner;
    /// <summary>Weak, so a texture the game lets go of still goes; its copies are freed at the next release.</summary>
    public readonly WeakReference<EngineTexture> Texture;
    public TextureState State { get; private set; }
    /// <summary>By how many times halved: [0] the full picture.</summary>
    public readonly RlTexture[] Levels = new RlTexture[TextureSizes.MaxShrink + 1];
    /// <summary>Every pixel of the picture is opaque: drawn over something, it hides it entirely.</summary>
    public bool Opaque;
    public int LastUsedFrame;
    /// <summary>The read in flight, while <see cref="TextureState.Reading"/> or <see cref="TextureState.Upgrading"/>.</summary>
    public Task<DecodedPicture>? Read { get; private set; }
    /// <summary>How many times the read's picture is halved (with its mipmaps made, ready to upload); -1: whole, as in its file.</summary>
    public int ReadShrink { get; private set; } = -1;

    /// <summary>Starts reading <paramref name="path"/> on a worker: the first copy, or with copies loaded a bigger one.</summary>
    public void StartRead(string path, int shrink)
    {
        var next = State == TextureState.OnGpu ? TextureState.Upgrading : TextureState.Reading;
        Check(next);
        ReadShrink = shrink;
        Read = Owner.Decode(path, shrink);
        State = next;
    }

    /// <summary>Takes the read's picture, waiting for it if it is not quite done; the caller then moves the entry on.</summary>
    public DecodedPicture EndRead()
    {
        var read = Read ?? throw new InvalidOperationException($"No read in flight while {State}");
        Read = null;
        // A fault in the decoding is the picture's fault: told like any picture that cannot be read.
        try { return read.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OperationCanceledException) { return new DecodedPicture(default, false, e.Message); }
    }

    /// <summary>Takes the read in flight away unfinished, for the release to free its picture once it is done.</summary>
    public Task<DecodedPicture>? DropRead()
    {
        var read = Read;
        Read = null;
        return read;
    }

    public void MoveTo(TextureState next)
    {
        Check(next);
        if (Read != null && next != State) throw new InvalidOperationException($"A texture leaves {State} for {next} with its read in flight");
        State = next;
    }

    void Check(TextureState next)
    {
        if (!Allowed(State, next)) throw new InvalidOperationException($"A texture cannot go from {State} to {next}");
    }

    static bool Allowed(TextureState from, TextureState to) => (from, to) switch
    {
        (TextureState.Retired, _) => false,
        (_, TextureState.Retired) => true,
        (TextureState.Unread, TextureState.WaitingForSize or TextureState.Reading or TextureState.OnGpu or TextureState.Failed) => true,
        (TextureState.WaitingForSize, TextureState.Reading or TextureState.OnGpu or TextureState.Failed) => true,
        (TextureState.Reading, TextureState.OnGpu or TextureState.Failed) => true,
        // Another copy of made-up pixels is loaded beside the others; one that fails leaves the texture plain.
        (TextureState.OnGpu, TextureState.OnGpu or TextureState.Upgrading or TextureState.Failed) => true,
        (TextureState.Upgrading, TextureState.OnGpu) => true,
        _ => false,
    };

    /// <summary>The biggest halving of the copies loaded (the size it is drawn at), or -1 with none.</summary>
    public int LoadedShrink
    {
        get
        {
            for (int l = TextureSizes.MaxShrink; l >= 0; l--)
                if (Levels[l].Id != 0) return l;
            return -1;
        }
    }
}
