namespace CardRunner.Platform;

/// <summary>A picture with a size; the backend keeps its GPU copy in <see cref="BackendHandle"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, string? path = null)
    {
        this.name = name; this.width = width; this.height = height; Path = path;
    }

    public string name;
    public int width { get; }
    public int height { get; }
    /// <summary>The file it was read from; null for made-up textures.</summary>
    public string? Path { get; }
    /// <summary>Raw RGBA pixels for textures made in code (solid colours, gradients).</summary>
    public byte[]? Pixels { get; init; }
    public object? BackendHandle { get; set; }
    /// <summary>Stands in for a file that could not be read (drawn magenta).</summary>
    public bool IsPlaceholder { get; init; }
    public override string ToString() => name;
}

/// <summary>A region of a texture drawn as a picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float x, float y, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        this.texture = texture;
        rect = (x, y, w, h);
        pivot = (pivotX, pivotY);
    }

    public Texture2D texture { get; }
    public (float x, float y, float width, float height) rect { get; }
    public (float x, float y) pivot { get; }
    public string name => texture.name;
    /// <summary>Border in texture pixels that a sliced image keeps unscaled unless the image sets its own: left, bottom, right, top.</summary>
    public (float left, float bottom, float right, float top) border { get; init; }

    /// <summary>A sprite covering the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, 0, 0, texture.width, texture.height);

    public override string ToString() => name;
}

/// <summary>A sound; the backend keeps its device copy in <see cref="BackendHandle"/>.</summary>
public sealed class AudioClip(string name, string? path, float lengthSeconds)
{
    public string name { get; } = name;
    public string? Path { get; } = path;
    public float length { get; } = lengthSeconds;
    public object? BackendHandle { get; set; }
    /// <summary>Stands in for a file that could not be read (silent).</summary>
    public bool IsPlaceholder { get; init; }
    public override string ToString() => name;
}
