namespace CardRunner.Game;

/// <summary>A character's item kinds, one per level from 1 to the count.</summary>
public sealed class FavorItem
{
    public List<TokenData> ItemSet = new();
}
