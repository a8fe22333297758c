using EngineTexture = CardRunner.Platform.Texture2D;

namespace CardRunner.Platform.Raylib;

/// <summary>
/// The size a picture is read and loaded at: the copy drawn is about as big as the picture is shown, halved up to
/// <see cref="MaxShrink"/> times and never below <see cref="SmallestSide"/> pixels.
/// </summary>
internal static class TextureSizes
{
    /// <summary>Copies halve in size this many times at most.</summary>
    public const int MaxShrink = 3;
    /// <summary>No copy's shorter side is halved below this many pixels.</summary>
    public const int SmallestSide = 16;

    /// <summary>How many times a copy may be halved to draw that part of the picture into that many screen pixels.</summary>
    public static int For(EngineTexture texture, float regionWidth, float regionHeight, float shownWidth, float shownHeight)
    {
        int shrink = 0;
        if (shownWidth <= 0 || shownHeight <= 0) return 0;
        float ratio = MathF.Min(regionWidth / shownWidth, regionHeight / shownHeight);
        while (shrink < MaxShrink && ratio >= 2f && Math.Min(texture.width, texture.height) >> (shrink + 1) >= SmallestSide)
        {
            ratio /= 2f;
            shrink++;
        }
        return shrink;
    }

    /// <summary>The halving of another texture's copy, for this one read at the same size: no smaller than drawing would make.</summary>
    public static int Like(EngineTexture texture, int shrink)
    {
        while (shrink > 0 && Math.Min(texture.width, texture.height) >> shrink < SmallestSide) shrink--;
        return shrink;
    }
}
