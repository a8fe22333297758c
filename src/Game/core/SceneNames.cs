namespace CardRunner.Game;

/// <summary>The game's scene names, first scene first (build index 0); what loads a scene names it by these.</summary>
public static class SceneNames
{
    public const string First = "FirstScene";
    public const string Game = "GameScene";
    public const string Trade = "TradeScene";
    public const string Merge = "MergeScene";
}
