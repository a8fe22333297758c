namespace CardRunner.Game.Content;

/// <summary>One cell of the merge board; its ID equals its position on the board.</summary>
public sealed record SlotContent(int SlotID, bool IsLocked);
