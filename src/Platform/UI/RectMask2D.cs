namespace CardRunner.Platform;

/// <summary>Clips everything under this object to its rectangle, for drawing and for hits.</summary>
public sealed class RectMask2D : Behaviour { }
