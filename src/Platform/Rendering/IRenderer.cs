namespace CardRunner.Platform;

/// <summary>Draws a world's 3D objects and UI; implemented by a backend.</summary>
public interface IRenderer
{
    void Draw(World world);

    /// <summary>
    /// The frame's work is done, its saves included; a backend may hand its picture over now, so the GPU's work on it
    /// does not compete with the frame's last steps. When a scene switch is to follow, this comes before it, and the
    /// picture should be shown now: the next frame is a load away.
    /// </summary>
    void FrameDone(bool sceneSwitchFollows) { }

    /// <summary>
    /// A texture that will probably be drawn soon (the next level's card picture, say): a backend may start reading
    /// it now, away from the frame, so showing it does not stall one. <paramref name="shownLike"/>, when given, is a
    /// texture drawn now at about the size this one will be.
    /// </summary>
    void Prefetch(Texture2D texture, Texture2D? shownLike = null) { }

    /// <summary>The same, for a texture that will be drawn whole into about that many screen pixels.</summary>
    void Prefetch(Texture2D texture, float shownWidth, float shownHeight) { }
}
