using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>A special girl's card picture per level (0 to 3).</summary>
public class SpecialGirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}
