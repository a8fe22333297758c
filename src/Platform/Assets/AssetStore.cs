namespace CardRunner.Platform;

/// <summary>
/// Loads textures, sprites, sounds and text from the assets folder, once each (cached by path).
/// Only headers are read here (PNG size, WAV length), so it works without a GPU or sound device; the backend
/// makes the device copies lazily through <see cref="TextureLoader"/> / <see cref="ClipLoader"/> and
/// <see cref="GetTextureHandle"/> / <see cref="GetClipHandle"/>. A file that is missing or unreadable gives one
/// error line naming it and a placeholder (a 2x2 magenta texture, a silent clip) — never an exception.
/// </summary>
public sealed partial class AssetStore
{
    readonly GameLog _log;
    readonly object _lock = new();
    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<Color, Texture2D> _solids = new();

    public AssetStore(GameLog log)
    {
        _log = log;
    }

    /// <summary>Folder that relative paths start from; defaults to <see cref="AssetPaths.Root"/>.</summary>
    public string? RootOverride { get; set; }

    /// <summary>Set by the backend: makes the GPU copy of a texture (from <see cref="Texture2D.Path"/> or <see cref="Texture2D.Pixels"/>).</summary>
    public Func<Texture2D, object?>? TextureLoader { get; set; }
    /// <summary>Set by the backend: makes the device copy of a sound from <see cref="AudioClip.Path"/>.</summary>
    public Func<AudioClip, object?>? ClipLoader { get; set; }

    public static readonly Color PlaceholderColor = new(1f, 0f, 1f);

    /// <summary>Full path of an asset; absolute paths are kept as they are.</summary>
    public string FullPath(string relativePath)
    {
        var rel = relativePath.Replace('\\', '/');
        if (Path.IsPathRooted(rel)) return rel;
        return Path.GetFullPath(Path.Combine(RootOverride ?? AssetPaths.Root, rel));
    }

    // "cards/a.png", "./cards/a.png" and "cards\\a.png" are one asset.
    string Key(string relativePath)
    {
        try { return FullPath(relativePath); }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException or NotSupportedException) { return relativePath; }
    }

    public Texture2D LoadTexture(string relativePath)
    {
        lock (_lock)
        {
            var key = Key(relativePath);
            if (_textures.TryGetValue(key, out var cached)) return cached;
            var tex = ReadTexture(relativePath);
            _textures[key] = tex;
            return tex;
        }
    }

    public Sprite LoadSprite(string relativePath)
    {
        lock (_lock)
        {
            var key = Key(relativePath);
            if (_sprites.TryGetValue(key, out var cached)) return cached;
            var tex = LoadTexture(relativePath);
            float b = SliceBorderOf(relativePath);
            var sprite = new Sprite(tex, 0, 0, tex.width, tex.height) { border = (b, b, b, b) };
            _sprites[key] = sprite;
            return sprite;
        }
    }

    public AudioClip LoadClip(string relativePath)
    {
        lock (_lock)
        {
            var key = Key(relativePath);
            if (_clips.TryGetValue(key, out var cached)) return cached;
            var clip = ReadClip(relativePath);
            _clips[key] = clip;
            return clip;
        }
    }

    /// <summary>A 1x1 texture of one colour (shared per colour).</summary>
    public Texture2D SolidTexture(Color color)
    {
        lock (_lock)
        {
            if (_solids.TryGetValue(color, out var t)) return t;
            t = CreateTexture($"solid {color}", 1, 1, Fill(1, 1, color));
            _solids[color] = t;
            return t;
        }
    }

    /// <summary>A texture made in code from RGBA bytes (row by row, top row first).</summary>
    public static Texture2D CreateTexture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name} needs {width * height * 4} bytes, got {rgba.Length}");
        return new Texture2D(name, width, height) { Pixels = rgba };
    }

    /// <summary>The text of an asset file; a missing file is an error line and "".</summary>
    public string ReadText(string relativePath) => TryReadText(relativePath, out var text) ? text : "";

    public bool TryReadText(string relativePath, out string text)
    {
        text = "";
        try
        {
            text = File.ReadAllText(FullPath(relativePath));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DirectoryNotFoundException or ArgumentException)
        {
            _log.Error($"Asset file \"{relativePath}\" could not be read: {Reason(e)}");
            return false;
        }
    }

    public bool Exists(string relativePath)
    {
        try { return File.Exists(FullPath(relativePath)); }
        catch (DirectoryNotFoundException) { return false; }
    }

    /// <summary>The backend's copy of a texture, made on first use by <see cref="TextureLoader"/>.</summary>
    public object? GetTextureHandle(Texture2D texture)
    {
        if (texture.BackendHandle != null || TextureLoader == null) return texture.BackendHandle;
        try { texture.BackendHandle = TextureLoader(texture); }
        catch (Exception e)
        {
            _log.Error($"Texture \"{texture.Path ?? texture.name}\" could not be loaded by the backend: {e.Message}");
            texture.BackendHandle = null;
        }
        return texture.BackendHandle;
    }

    public object? GetClipHandle(AudioClip clip)
    {
        if (clip.BackendHandle != null || ClipLoader == null || clip.IsPlaceholder) return clip.BackendHandle;
        try { clip.BackendHandle = ClipLoader(clip); }
        catch (Exception e) { _log.Error($"Sound \"{clip.Path ?? clip.name}\" could not be loaded by the backend: {e.Message}"); }
        return clip.BackendHandle;
    }

    /// <summary>Textures loaded so far (the backend may free their copies on shutdown).</summary>
    public IReadOnlyCollection<Texture2D> LoadedTextures { get { lock (_lock) return _textures.Values.Concat(_solids.Values).ToList(); } }
    public IReadOnlyCollection<AudioClip> LoadedClips { get { lock (_lock) return _clips.Values.ToList(); } }

    // ---------- reading ----------

    Texture2D ReadTexture(string relativePath)
    {
        string full;
        try { full = FullPath(relativePath); }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException)
        {
            _log.Error($"Texture \"{relativePath}\" could not be loaded: {Reason(e)}; a placeholder is used");
            return Placeholder(relativePath);
        }
        try
        {
            var (w, h) = ImageHeader.ReadSize(full);
            return new Texture2D(Path.GetFileNameWithoutExtension(full), w, h, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            _log.Error($"Texture \"{relativePath}\" could not be loaded: {Reason(e)}; a placeholder is used");
            return Placeholder(relativePath);
        }
    }

    static Texture2D Placeholder(string relativePath) =>
        new(Path.GetFileNameWithoutExtension(relativePath), 2, 2) { Pixels = Fill(2, 2, PlaceholderColor), IsPlaceholder = true };

    AudioClip ReadClip(string relativePath)
    {
        string full;
        try { full = FullPath(relativePath); }
        catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException)
        {
            _log.Error($"Sound \"{relativePath}\" could not be loaded: {Reason(e)}; it stays silent");
            return new AudioClip(Path.GetFileNameWithoutExtension(relativePath), null, 0f) { IsPlaceholder = true };
        }
        try
        {
            float length = SoundHeader.ReadLength(full);
            return new AudioClip(Path.GetFileNameWithoutExtension(full), full, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            _log.Error($"Sound \"{relativePath}\" could not be loaded: {Reason(e)}; it stays silent");
            return new AudioClip(Path.GetFileNameWithoutExtension(relativePath), null, 0f) { IsPlaceholder = true };
        }
    }

    static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "the file does not exist",
        DirectoryNotFoundException => "its folder does not exist",
        _ => e.Message,
    };

    static byte[] Fill(int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
