namespace CardRunner.Platform;

/// <summary>The player's text size: "large" sets every smaller text of the UI up to one size, the bigger ones as laid out.</summary>
public static class TextSize
{
    public const string Normal = "normal";
    public const string Large = "large";

    /// <summary>
    /// Cap height, in reference pixels (the 1920-high layout), that large text brings every smaller text up to:
    /// 12.5 window pixels when the game area is 800 high, as on a handheld.
    /// </summary>
    public const float LargeCapReference = 30f;

    /// <summary>The font size to draw at, in window pixels.</summary>
    /// <param name="fontSize">The text's size in the layout.</param>
    /// <param name="pixelScale">Window pixels per layout pixel.</param>
    /// <param name="capRatio">The font's cap height per pixel of size.</param>
    public static float Drawn(float fontSize, float pixelScale, float capRatio, bool large)
    {
        float size = MathF.Max(1f, fontSize * pixelScale);
        if (!large || capRatio <= 0f) return size;
        return MathF.Max(size, LargeCapReference * pixelScale / capRatio);
    }
}
