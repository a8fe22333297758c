namespace CardRunner.Platform;

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    public bool enabled = true;
    /// <summary>Light that reaches every face, also those turned away.</summary>
    public Color ambientColor = new(0.45f, 0.45f, 0.5f);

    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;
}
