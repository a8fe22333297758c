namespace CardRunner.Game;

/// <summary>Progress of one special girl's card; stored whole under "OpponentCardDB". Special girls have no stage, so no level.</summary>
public class OpponentCardDB
{
    public List<int> currentCardPower = new();
    public List<int> currentCardAmount = new();
}
