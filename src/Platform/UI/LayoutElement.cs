namespace CardRunner.Platform;

/// <summary>Per-child settings for layout groups; negative sizes mean "use the child's own size".</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
}
