namespace CardRunner.Platform;

/// <summary>Clips everything under this object to its rectangle; the object's own graphic is drawn only when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
