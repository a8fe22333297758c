namespace CardRunner.Platform;

/// <summary>Draws one of the built-in meshes with its materials. A copy made by Instantiate gets its own materials.</summary>
public sealed class MeshRenderer : Component
{
    Material[] _materials = [new Material()];

    public PrimitiveType mesh = PrimitiveType.Cube;
    public bool enabled = true;
    public bool castShadows = true;

    /// <summary>The first material.</summary>
    public Material material
    {
        get => _materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    public Material sharedMaterial { get => material; set => material = value; }

    public Material[] materials
    {
        get => _materials;
        set => _materials = value is { Length: > 0 } ? value : [new Material()];
    }

    /// <summary>The merged batch that draws this mesh, when it was combined; null when it is drawn on its own.</summary>
    public StaticBatch? staticBatch { get; internal set; }
    internal int staticBatchIndex = -1;

    /// <summary>Drawn by its batch rather than on its own (a copy of a combined object is not in any batch).</summary>
    public bool isPartOfStaticBatch =>
        staticBatch is { IsDestroyed: false } b && (uint)staticBatchIndex < (uint)b.parts.Count && ReferenceEquals(b.parts[staticBatchIndex].renderer, this);

    /// <summary>Drawn when enabled and its object is active.</summary>
    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    private protected override void OnCloned()
    {
        _materials = _materials.Select(m => new Material(m)).ToArray();
        staticBatch = null;
        staticBatchIndex = -1;
    }
}
