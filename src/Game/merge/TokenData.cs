using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>One item kind at one level.</summary>
public sealed class TokenData
{
    public int level;
    public Sprite? sprite;
    public int favorValue;
}
