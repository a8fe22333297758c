namespace CardRunner.Platform;

/// <summary>A whole texture (or a part of it given by <see cref="uvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>Part of the texture shown, 0..1, y up.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
