using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>An ordinary girl's card picture per level (0 to 3).</summary>
public class GirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}
