namespace CardRunner.Platform;

/// <summary>How a mesh is coloured: a tint and textures by name ("_MainTex" is the main texture).</summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    // Made when the first texture is set: most materials of a track have none, and there are thousands of them.
    Dictionary<string, Texture2D?>? _textures;

    public string name = "Material";
    public Color color = Color.white;
    public float metallic;
    public float glossiness = 0.5f;
    /// <summary>Drawn after opaque meshes, blended by alpha.</summary>
    public bool transparent;

    /// <summary>Drawn blended, after the opaque meshes: marked transparent or not quite fully opaque.</summary>
    internal bool Blended => transparent || color.a < 0.999f;

    public Material() { }

    public Material(Color color) { this.color = color; }

    /// <summary>A copy with its own texture table.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        metallic = source.metallic;
        glossiness = source.glossiness;
        transparent = source.transparent;
        if (source._textures != null) _textures = new Dictionary<string, Texture2D?>(source._textures, StringComparer.Ordinal);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public void SetTexture(string textureName, Texture2D? texture) => (_textures ??= new(StringComparer.Ordinal))[textureName] = texture;

    public Texture2D? GetTexture(string textureName) => _textures != null && _textures.TryGetValue(textureName, out var t) ? t : null;

    public bool HasTexture(string textureName) => _textures != null && _textures.ContainsKey(textureName);

    public override string ToString() => name;
}
