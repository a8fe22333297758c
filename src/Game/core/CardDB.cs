namespace CardRunner.Game;

/// <summary>Progress of one ordinary girl's card; stored whole under "CardDB".</summary>
public class CardDB
{
    /// <summary>The level this girl's card has reached in her stage (0 to 3).</summary>
    public int currentCardLevel;
    /// <summary>Trade value per level.</summary>
    public List<int> currentCardPower = new();
    /// <summary>Copies the player owns per level.</summary>
    public List<int> currentCardAmount = new();
}
