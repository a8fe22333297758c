namespace CardRunner.Game.Content;

/// <summary>One girl of the card collection: her trade values, starting copies and picture per level (index = level 0..3).</summary>
public sealed record GirlContent(
    int Index,
    string Name,
    bool IsSpecial,
    IReadOnlyList<int> CurrentCardPower,
    IReadOnlyList<int> CurrentCardAmount,
    IReadOnlyList<string> Pictures);
