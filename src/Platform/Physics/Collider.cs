namespace CardRunner.Platform;

/// <summary>A collision or trigger volume on an object.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
