namespace CardRunner.Game;

/// <summary>The last action of one side of the trade.</summary>
public enum TradeState
{
    Default = 0,
    Deny = 1,
    Negotiate = 2,
    Deal = 3,
}
