namespace CardRunner.Platform.Ads;

/// <summary>A banner size in density-independent points.</summary>
public sealed record AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}
