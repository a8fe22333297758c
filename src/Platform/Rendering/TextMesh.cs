namespace CardRunner.Platform;

/// <summary>A text label in the 3D scene, centred on its object and facing along its forward axis (readable from -z).</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>World height of one line of text before the transform's scale.</summary>
    public float characterSize = 1f;
    public bool bold;
    public bool enabled = true;
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness as a fraction of the line height.</summary>
    public float outlineWidth = 0.06f;

    public bool isVisible => enabled && !string.IsNullOrEmpty(text) && !IsDestroyed && gameObject.activeInHierarchy;
}
