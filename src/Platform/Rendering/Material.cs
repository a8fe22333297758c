namespace CardRunner.Platform;

/// <summary>How a mesh is coloured: a tint and textures by name ("_MainTex" is the main texture).</summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public string name = "Material";
    public Color color = Color.white;
    public float metallic;
    public float glossiness = 0.5f;
    /// <summary>Drawn after opaque meshes, blended by alpha.</summary>
    public bool transparent;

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
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public void SetTexture(string textureName, Texture2D? texture) => _textures[textureName] = texture;

    public Texture2D? GetTexture(string textureName) => _textures.TryGetValue(textureName, out var t) ? t : null;

    public bool HasTexture(string textureName) => _textures.ContainsKey(textureName);

    public override string ToString() => name;
}
